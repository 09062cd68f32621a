using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Tournament;

/// <summary>
/// What both standings screens share: each slot's figure, texts and effects, the sounds, the
/// stage names read from the settings, and the buttons shown at the end.
/// </summary>
public abstract class StandingsScript : Behaviour
{
    public const float FirstStepDelay = 0.2f;
    public const float StepDelay = 2f;
    public const float EndDelay = 2.5f;
    public const float ButtonsDelay = 2f;

    public int[] ColorCount = new int[PlayerSlots.Count];
    public Label?[] CountText = new Label?[PlayerSlots.Count];
    public Animation?[] Anim = new Animation?[PlayerSlots.Count];
    public GameObject?[] BlackLight = new GameObject?[PlayerSlots.Count];
    public GameObject?[] PlusObj = new GameObject?[PlayerSlots.Count];
    public GameObject?[] Stars = new GameObject?[PlayerSlots.Count];
    public GameObject?[] Confetti = new GameObject?[PlayerSlots.Count];
    public Template? TextPrefab;
    public GameObject? ButtonMenu;
    public AudioClip? CountPlusSound;
    public AudioClip? LuserSound;
    public AudioClip? WinnerSound;
    public AudioClip? ButtonSound;
    public AudioSource? Source;

    public int PlayerNumers;
    public string Level2name = "";
    public string Level3name = "";
    public string Level4name = "";
    public string Level5name = "";
    public int TournamentLevelCount;

    /// <summary>The look around the rule: bars, the champion banner, what is shown while it runs.</summary>
    public StandingsBar?[] Bars = new StandingsBar?[PlayerSlots.Count];
    public StandingsBoard? Board;

    public bool ChampionShown { get; protected set; }

    /// <summary>Which stage this is, the scenes of the stages to come, and how many play.</summary>
    protected void ReadStage()
    {
        TournamentLevelCount = PlayerPrefs.GetInt(SettingKeys.TournamentLevelCount) + 1;
        Level2name = PlayerPrefs.GetString(SettingKeys.LevelName(2));
        Level3name = PlayerPrefs.GetString(SettingKeys.LevelName(3));
        Level4name = PlayerPrefs.GetString(SettingKeys.LevelName(4));
        Level5name = PlayerPrefs.GetString(SettingKeys.LevelName(5));
        PlayerNumers = PlayerPrefs.GetInt(SettingKeys.PlayerNumers);
    }

    public void GetButtons() => StandingsKit.ShowButtons(ButtonMenu);

    /// <summary>Asks first; yes goes home with the tournament's exit interstitial.</summary>
    public void MainMenuButton() => GetComponent<HomeQuestion>()?.Ask();

    public abstract void ConfirmHome();

    public void MainButton() => StandingsKit.Home(Source, ButtonSound);
}
