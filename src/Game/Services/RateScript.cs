/*
 * Builds the rating prompt and runs it from two saved numbers, "RateCount" and "RandomCount".
 * Build makes the hidden panel and hands its objects to the script; Awake then supplies the saved
 * state, and Start decides once per scene whether and in which form to show it. While the panel is
 * up, a button or the back key leads to one of three answers, each of which saves a new
 * "RateCount" and hides the panel. CheckRate raises the same "RateCount" on each visit, so the two
 * classes must agree on its values.
 */
using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Services;

/// <summary>
/// Asks for a rating once the visit counter says it is due. The first time the player may
/// say later; afterwards the prompt offers "no thanks" instead. Rating or declining ends it.
/// </summary>
public sealed class RateScript : Behaviour
{
    public GameObject? RatePanel;
    public GameObject[] Text1 = [];
    public GameObject[] Text2 = [];
    public GameObject? LaterButton;
    public GameObject? NoButton;
    public Button? RateButton;
    public AudioClip? ButtonSound = Sfx.Button;
    public AudioClip? ButtonBack = Sfx.Back;
    public AudioClip? OpenPanelSound = Sfx.Open;

    public int RateCount;
    /// <summary>
    /// 0 until the prompt has been shown once, then 1; it selects the wording and the second
    /// button.
    /// </summary>
    public int RandomCount;

    private AudioSource? audioSource;

    /// <summary>
    /// Read from the panel itself, so there is no separate flag to keep in step with Hide.
    /// </summary>
    public bool IsShown => RatePanel != null && RatePanel.ActiveSelf;

    protected override void Awake()
    {
        audioSource = GetComponent<AudioSource>();
        // Read before the visit counter raises it, so the prompt shows one visit later.
        RateCount = PlayerPrefs.GetInt("RateCount");
        RandomCount = PlayerPrefs.GetInt("RandomCount");
    }

    protected override void Start()
    {
        // Only exactly 2 shows the prompt. Counting from 0, visit 1 reads 0 and stores 1, visit 2
        // reads 1 and stores 2, and visit 3 reads 2 and asks.
        if (RateCount != CheckRate.Due) return;
        if (RandomCount == 1)
        {
            SetAll(Text2, true);
            NoButton?.SetActive(true);
        }
        else if (RandomCount == 0)
        {
            SetAll(Text1, true);
            RandomCount = 1;
            // Saved on showing, not on answering, so a prompt left unanswered still counts as the
            // first one.
            PlayerPrefs.SetInt("RandomCount", 1);
            PlayerPrefs.Save();
            LaterButton?.SetActive(true);
        }
        Play(OpenPanelSound);
        RatePanel?.SetActive(true);
        if (RateButton != null) GameObject.Runtime.UI.SetFocus(RateButton);
    }

    protected override void Update()
    {
        // Escape or the gamepad's back button picks the gentler way out that is on offer.
        if (!IsShown) return;
        var input = GameObject.Runtime.Input;
        if (!Match.BackKey.Asked(input)) return;
        Match.BackKey.Spend(input);
        // The Later button is active only in the first form of the prompt, so its state tells
        // which answer the back key stands for.
        if (LaterButton != null && LaterButton.ActiveSelf) Later();
        else NoThanks();
    }

    public void Later()
    {
        // Back to 1, not 0: the next visit reads 1 and raises it to 2, and the one after that asks
        // again.
        PlayerPrefs.SetInt("RateCount", 1);
        PlayerPrefs.Save();
        Play(ButtonBack);
        Hide();
        OptionsIntro.Tick();
    }

    public void RateNow()
    {
        // At 3 CheckRate stops counting and Start no longer matches. It is saved before the store
        // page opens, and Open's result is not used, so the answer stands either way.
        PlayerPrefs.SetInt("RateCount", CheckRate.Done);
        PlayerPrefs.Save();
        Play(ButtonSound);
        Hide();
        StoreLinks.Open(StoreLinks.RatePage);
        OptionsIntro.Tick();
    }

    public void NoThanks()
    {
        Play(ButtonBack);
        PlayerPrefs.SetInt("RateCount", CheckRate.Done);
        PlayerPrefs.Save();
        Hide();
        OptionsIntro.Tick();
    }

    private void Hide() => RatePanel?.SetActive(false);

    private void Play(AudioClip? clip)
    {
        if (audioSource != null && clip != null) audioSource.PlayOneShot(clip);
    }

    private static void SetAll(GameObject[] objects, bool shown)
    {
        foreach (var o in objects) o?.SetActive(shown);
    }

    /// <summary>The prompt on its own layer above the menu, hidden until it is due.</summary>
    public static RateScript Build(GameObject parent)
    {
        var canvas = Ui.Canvas("RateCanvas", sortOrder: 500, parent: parent);
        var host = Ui.Node(canvas, "RateScript", Vector2.Zero);
        // Added before the script, whose Awake looks for it on the same object. The host sits
        // beside the panel, so hiding the panel leaves script and sound active.
        host.AddComponent<AudioSource>();
        var rate = host.AddComponent<RateScript>();

        var panel = Ui.Node(canvas, "RatePanel", Vector2.Zero);
        panel.AddComponent<UIModal>();
        Ui.Backdrop(panel);
        Ui.Panel(panel, "Box", Vector2.Zero, new Vector2(10, 5.6f), Palette.Panel);
        // Five stars across the top, drawn in code.
        var stars = Ui.Node(panel, "Stars", new Vector2(0, 1.75f));
        // Centres the row on zero: i - 2 runs from -2 to 2, giving x from -1.9 to 1.9.
        for (int i = 0; i < 5; i++)
            Ui.Image(stars, "Star" + (i + 1), new Vector2((i - 2) * 0.95f, 0), new Vector2(0.8f, 0.8f), Palette.Gold, StarSprite, order: 4);

        var first = new[]
        {
            Ui.Text(panel, "Title1", "Enjoying Prattfeld?", new Vector2(0, 0.85f), 0.62f, Palette.Paper).GameObject,
            Ui.Text(panel, "Body1", "A quick rating helps other groups of friends find the game.", new Vector2(0, 0.05f), 0.4f, Palette.Muted, TextAlign.Center, new Vector2(8.6f, 1.2f)).GameObject,
        };
        var later = new[]
        {
            Ui.Text(panel, "Title2", "Still having fun?", new Vector2(0, 0.85f), 0.62f, Palette.Paper).GameObject,
            Ui.Text(panel, "Body2", "If Prattfeld made your game night, tell the store. It takes a moment.", new Vector2(0, 0.05f), 0.4f, Palette.Muted, TextAlign.Center, new Vector2(8.6f, 1.2f)).GameObject,
        };
        foreach (var t in first) t.SetActive(false);
        foreach (var t in later) t.SetActive(false);

        var rateButton = Ui.Button(panel, "RateNow", "Rate now", new Vector2(-2.1f, -1.55f), new Vector2(3.6f, 1.1f), Palette.Good, rate.RateNow);
        var laterButton = Ui.Button(panel, "LaterButton", "Later", new Vector2(2.1f, -1.55f), new Vector2(3.6f, 1.1f), Palette.PanelLight, rate.Later);
        // Shares its place with the Later button; both start hidden and Start switches on just
        // one.
        var noButton = Ui.Button(panel, "NoButton", "No thanks", new Vector2(2.1f, -1.55f), new Vector2(3.6f, 1.1f), Palette.PanelLight, rate.NoThanks);
        laterButton.GameObject.SetActive(false);
        noButton.GameObject.SetActive(false);
        panel.SetActive(false);

        rate.RatePanel = panel;
        rate.Text1 = first;
        rate.Text2 = later;
        rate.LaterButton = laterButton.GameObject;
        rate.NoButton = noButton.GameObject;
        rate.RateButton = rateButton;
        return rate;
    }

    /// <summary>
    /// Four overlapping triangles: the top point, the wide bar with both side points, and the two
    /// legs.
    /// </summary>
    private static readonly Sprite StarSprite = new Sprite("RateStar", new Vector2(1, 1))
        .Polygon(Color.White, new(0, 0.5f), new(-0.12f, 0.16f), new(0.12f, 0.16f))
        .Polygon(Color.White, new(-0.48f, 0.15f), new(0.48f, 0.15f), new(0, -0.14f))
        .Polygon(Color.White, new(0, -0.06f), new(-0.3f, -0.45f), new(-0.1f, 0.14f))
        .Polygon(Color.White, new(0, -0.06f), new(0.1f, 0.14f), new(0.3f, -0.45f));
}
