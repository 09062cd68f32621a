using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Economy;
using Prattfeld.Engine;
using Prattfeld.Match;
using Prattfeld.Services;

using Random = Prattfeld.Engine.Random;

namespace Prattfeld.Tournament;

/// <summary>What both standings scenes do the same way: the figures' moves, the points label, leaving.</summary>
public static class StandingsKit
{
    public const string ConfirmHomeText = "Confirm return to home page?";

    public static readonly string[] WinDances = ["WinDance1", "WinDance2", "WinDance3", "WinDance4", "WinDance5"];
    public static readonly string[] SadAnimations = ["SadAnimation1", "SadAnimation2", "SadAnimation3"];
    public const string WinnerClip = "Winner";

    public static void Dance(Animation? figure) => figure?.Play(WinDances[Random.Range(0, WinDances.Length)]);

    public static void Sad(Animation? figure) => figure?.Play(SadAnimations[Random.Range(0, SadAnimations.Length)]);

    /// <summary>Creates the floating "+N" at a total label, with the label's position and turn.</summary>
    public static void FloatPoints(Template? prefab, Label? at, int points)
    {
        if (prefab == null || at == null) return;
        var go = prefab.Instantiate(null, null, at.Transform.Parent?.GameObject);
        go.Transform.LocalPosition = at.Transform.LocalPosition;
        go.Transform.Rotation = at.Transform.Rotation;
        var label = go.GetComponent<Label>() ?? go.GetComponentInChildren<Label>();
        if (label != null) label.Text = "+" + points.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public static void ShowTotal(Label? label, int total)
    {
        if (label != null) label.Text = total.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The placement points of a stage; a missing or negative key is a stage without points.</summary>
    public static int NewPoints(int slot) => Math.Max(0, PlayerPrefs.GetInt(PlayerSlots.NewCountKey(slot)));

    /// <summary>
    /// The stage's points are in the totals now: the keys go, so a stage whose match leaves a
    /// slot's key unwritten can never hand that slot the same points a second time.
    /// </summary>
    public static void ConsumeNewPoints()
    {
        for (int slot = 1; slot <= PlayerSlots.Count; slot++) PlayerPrefs.DeleteKey(PlayerSlots.NewCountKey(slot));
    }

    /// <summary>The confirmed way home from a tournament: an interstitial, and the random flag cleared.</summary>
    public static void LeaveTournament(AudioSource? source, AudioClip? buttonSound, bool firstPlayGame)
    {
        source?.PlayOneShot(buttonSound);
        if (firstPlayGame) PlayerPrefs.SetFloat(SettingKeys.FirstPlayGame, 1f);
        PlayerPrefs.Save();
        SceneManager.LoadScene(1);
        AdsControl.Instance?.showAds(AdScenarios.scenario_tournament_exit);
        if (Gold.instance != null) Gold.instance.Random = false;
    }

    public static void Home(AudioSource? source, AudioClip? buttonSound)
    {
        source?.PlayOneShot(buttonSound);
        OptionsIntro.Tick();
        PlayerPrefs.Save();
        SceneManager.LoadScene(1);
    }

    /// <summary>Shows the leave buttons and puts the keyboard focus on the first.</summary>
    public static void ShowButtons(GameObject? menu)
    {
        if (menu == null) return;
        menu.SetActive(true);
        var first = menu.GetComponentInChildren<Button>();
        if (first != null) menu.Runtime.UI.SetFocus(first);
    }

    internal static Vector3 Scale(float s) => new(s, s, 1f);
}

/// <summary>
/// The home question of the standings: the show waits while it is open, and Escape asks it too.
/// </summary>
public sealed class HomeQuestion : Behaviour
{
    public Action? OnYes;

    private bool paused;
    private float scaleBefore = 1f;

    public void Ask()
    {
        OptionsIntro.Tick();
        var msg = Message.instance;
        if (msg == null) return;
        msg.Show(MatchFlow.LeaveTournamentText, Yes, null);
        if (paused) return;
        scaleBefore = Time.TimeScale;
        Time.TimeScale = 0f;
        paused = true;
    }

    private void Yes()
    {
        Resume();
        OnYes?.Invoke();
    }

    protected override void Update()
    {
        if (paused && Message.instance is { IsShown: false }) Resume();
        var input = GameObject.Runtime.Input;
        if (!input.BackPressed) return;
        if (Message.instance is { IsShown: true } || GameObject.Runtime.UI.TopModal != null) return;
        BackKey.Spend(input);
        Ask();
    }

    private void Resume()
    {
        if (!paused) return;
        paused = false;
        Time.TimeScale = scaleBefore;
    }

    protected override void OnDestroy() => Resume();
}

/// <summary>A slot's points bar: grows toward its total so each gain is seen.</summary>
public sealed class StandingsBar : Behaviour
{
    public Image? Bar;
    public int Value;
    /// <summary>Bar height of one point.</summary>
    public float Unit = 0.2f;
    public float Bottom;
    public float GrowSpeed = 1.6f;

    private float shown = -1f;

    protected override void Update()
    {
        if (Bar == null) return;
        float target = Math.Max(0.12f, Value * Unit);
        if (shown < 0) shown = 0.12f;
        if (Math.Abs(shown - target) < 1e-4f && Bar.Size.Y == shown) return;
        shown = shown < target ? Math.Min(target, shown + GrowSpeed * Time.DeltaTime) : Math.Max(target, shown - GrowSpeed * Time.DeltaTime);
        Bar.Size = new Vector2(Bar.Size.X, shown);
        Bar.Transform.LocalPosition = new Vector3(0, Bottom + shown / 2f, 0);
    }

    /// <summary>The height the bar stands at now.</summary>
    public float Shown => shown;
}

/// <summary>The floating "+N": rises, swells a little and fades, then goes.</summary>
public sealed class FloatUp : Behaviour
{
    public float LifeTime = 1.3f;
    public float Rise = 1.3f;

    private float age;
    private Vector3 start;
    private Label? label;

    protected override void Start()
    {
        start = Transform.LocalPosition;
        label = GetComponent<Label>();
        GameObject.Destroy(GameObject, LifeTime);
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        float t = Math.Min(1f, age / LifeTime);
        Transform.LocalPosition = start + new Vector3(0.35f * t, Rise * (1f - (1f - t) * (1f - t)), 0);
        Transform.LocalScale = StandingsKit.Scale(1f + 0.4f * t);
        if (label != null) label.Color = label.Color.WithAlpha(1f - t * t);
    }
}
