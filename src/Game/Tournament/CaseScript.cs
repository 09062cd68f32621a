using Prattfeld.Economy;
using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Tournament;

/// <summary>
/// The random tournament's case: three reels spin, the case opens with three knocks, and 4 s
/// after it was shown the first drawn game starts with the other two stored as stages 2 and 3.
/// </summary>
public sealed class CaseScript : Behaviour
{
    public const float OpenAt = 2.5f;
    public const float StartAt = 4f;

    public bool IsTanks;
    public GameObject? Level1;
    public GameObject? Level2;
    public GameObject? Level3;
    public string Level1name = "";
    public string Level2name = "";
    public string Level3name = "";
    public AudioClip? ScrollSound;
    public AudioClip? OpenSound;
    /// <summary>Plays the looping scroll; a second source plays the knocks over it.</summary>
    public AudioSource? Loop;
    public AudioSource? Source;

    protected override void OnEnable()
    {
        Level1name = Level2name = Level3name = "";
        if (Loop != null && ScrollSound != null)
        {
            Loop.Clip = ScrollSound;
            Loop.Loop = true;
            Loop.Play();
        }
        Invoke(Open, OpenAt);
        Invoke(Knock, OpenAt + 0.5f);
        Invoke(Knock, OpenAt + 1f);
        Invoke(OpenLevel, StartAt);
    }

    // Leaving the screen (back key) stops the draw; nothing is stored or loaded.
    protected override void OnDisable()
    {
        CancelInvoke();
        Loop?.Stop();
    }

    public void Open()
    {
        Loop?.Stop();
        Knock();
    }

    public void Knock() => Source?.PlayOneShot(OpenSound);

    public void OpenLevel()
    {
        Level1name = NameOf(Level1);
        Level2name = NameOf(Level2);
        Level3name = NameOf(Level3);
        PlayerPrefs.SetInt(SettingKeys.IsCups, 1);
        PlayerPrefs.SetString(SettingKeys.LevelName(2), Level2name);
        PlayerPrefs.SetString(SettingKeys.LevelName(3), Level3name);
        PlayerPrefs.Save();
        if (Gold.instance != null) Gold.instance.Random = true;
        SceneManager.LoadScene(Level1name);
    }

    private string NameOf(GameObject? reel)
    {
        if (reel == null) return "";
        Reel? r = IsTanks ? reel.GetComponent<RandomLevelTanks>() : reel.GetComponent<RandomLevel>();
        return r?.LevelName ?? "";
    }
}
