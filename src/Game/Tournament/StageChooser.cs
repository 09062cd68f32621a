using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Tournament;

/// <summary>
/// Players pick the stages of a tournament one game at a time. Once the last stage is picked
/// the plan is stored and the first stage starts 0.1 s later; until then the picks can be cleared.
/// </summary>
public abstract class StageChooser : Behaviour
{
    public const float StartDelay = 0.1f;

    public int GameCount;
    public string[] Levelname = [];
    public bool IsEnd;
    public AudioClip? ButtonSound;
    public AudioClip? ButtonSoundBack;
    public AudioSource? Source;

    /// <summary>The plan row: one picture and name per stage.</summary>
    public Image?[] PlanPictures = [];
    public Label?[] PlanNames = [];

    /// <summary>Stages of this tournament.</summary>
    public abstract int Stages { get; }

    private int shownCount = -1;

    protected override void Awake()
    {
        if (Levelname.Length != Stages) Levelname = new string[Stages];
        for (int i = 0; i < Levelname.Length; i++) Levelname[i] ??= "";
    }

    /// <summary>Adds one pick; false when the plan is already full.</summary>
    public bool Pick(string scene)
    {
        if (GameCount >= Stages || IsEnd) return false;
        GameCount++;
        Levelname[GameCount - 1] = scene;
        Source?.PlayOneShot(ButtonSound);
        return true;
    }

    public void ClearLevels()
    {
        if (GameCount >= Stages || IsEnd) return;
        Source?.PlayOneShot(ButtonSoundBack);
        GameCount = 0;
    }

    protected override void FixedUpdate()
    {
        if (GameCount < Stages || IsEnd) return;
        Invoke(StartGame, StartDelay);
        for (int stage = 2; stage <= Stages; stage++)
            PlayerPrefs.SetString(SettingKeys.LevelName(stage), Levelname[stage - 1]);
        WritePlan();
        PlayerPrefs.SetInt(SettingKeys.IsCups, 1);
        PlayerPrefs.Save();
        IsEnd = true;
    }

    /// <summary>What this kind of tournament stores besides the stage names.</summary>
    protected virtual void WritePlan() { }

    public void StartGame() => SceneManager.LoadScene(Levelname[0]);

    protected override void Update()
    {
        if (GameCount == shownCount) return;
        shownCount = GameCount;
        for (int i = 0; i < PlanPictures.Length; i++)
        {
            bool picked = i < GameCount;
            var pic = PlanPictures[i];
            if (pic != null)
            {
                pic.Sprite = picked ? StageArt.Picture(Levelname[i]) : null;
                pic.Color = picked ? Color.White : new Color(1, 1, 1, 0f);
            }
            var name = i < PlanNames.Length ? PlanNames[i] : null;
            if (name != null) name.Text = picked ? TournamentPlan.Title(Levelname[i]) : "";
        }
    }
}

/// <summary>The five-stage tournament chooser.</summary>
public sealed class BigTournament : StageChooser
{
    public override int Stages => TournamentPlan.LongStages;

    protected override void WritePlan() => PlayerPrefs.SetInt(SettingKeys.IsBigTournament, 1);
}

/// <summary>The versus chooser: three two-against-two games.</summary>
public sealed class VsTournamentScript : StageChooser
{
    public override int Stages => TournamentPlan.ShortStages;
}
