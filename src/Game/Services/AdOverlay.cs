/*
 * Owns the on-screen side of ads: one reusable card for full-screen ads and one strip per banner
 * unit. Create builds a persistent root with the hidden card and the strip canvas, and the
 * mediation then calls Open, SetStrip and HideStrip. Update first lets the mediation finish due
 * loads, then runs the open card's countdown. The close button, the back key and the countdown's
 * end all lead to Finish, which hides the card and tells the mediation whether the ad was
 * completed.
 */
using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;

namespace Prattfeld.Services;

/// <summary>
/// Draws our stand-in ads in the window: a card for interstitials and rewarded videos (with
/// a countdown and a close button; a video rewards only when its countdown has run out) and
/// strips at the bottom for the banner and the native banner. Kept across scene loads.
/// </summary>
public sealed class AdOverlay : Behaviour
{
    /// <summary>Seconds an interstitial stays up unless closed first.</summary>
    public float InterstitialSeconds = 3f;

    /// <summary>Seconds a video must run to earn its reward.</summary>
    public float VideoSeconds = 5f;

    public const int CardSortOrder = 2000;
    public const int StripSortOrder = 900;
    private const float StripHeight = 0.8f;

    private AdMediation mediation = null!;
    private GameObject card = null!;
    private GameObject stripCanvas = null!;
    private Label title = null!, body = null!, countdown = null!, kindTag = null!;
    private Image progress = null!;
    private Button closeButton = null!;
    private Label closeCaption = null!;
    /// <summary>
    /// Keyed by unit id. Entries are hidden but never removed, so a banner destroyed and created
    /// again under the same id reuses its strip.
    /// </summary>
    private readonly Dictionary<string, GameObject> strips = new(StringComparer.Ordinal);

    private AdKind kind;
    private string unitId = "";
    private float duration, remaining;
    /// <summary>
    /// The whole second now in the countdown text; -1 matches no real value and so forces the next
    /// update to write.
    /// </summary>
    private int shownSecond = -1;
    private int houseAd;

    public bool IsOpen { get; private set; }
    public AdKind OpenKind => kind;
    public string Scenario { get; private set; } = "";
    public Button CloseButton => closeButton;
    public float Remaining => remaining;

    private static readonly (string title, string body)[] HouseAds =
    [
        ("Sumo night!", "Push your friends out of the ring. Last one standing takes the points."),
        ("Tournament time", "Three games in a row, one champion. Who tops the table tonight?"),
        ("Tanks for playing", "One button, eight arenas and no mercy for slow turners."),
        ("Catch the chickens", "Grab more birds than anyone else before the clock runs out."),
    ];

    private static readonly string[] CloseTexts = Counts("Closes in ");
    private static readonly string[] RewardTexts = Counts("Reward in ");

    /// <summary>
    /// Prepares the texts for 0 to 60 once, so the countdown doesn't build a string each time the
    /// second changes. The array's length is also the upper limit in UpdateCountdown.
    /// </summary>
    private static string[] Counts(string prefix)
    {
        var a = new string[61];
        for (int i = 0; i < a.Length; i++) a[i] = prefix + i;
        return a;
    }

    /// <summary>
    /// The mediation is assigned in the AddComponent callback because Update uses it without a null
    /// check.
    /// </summary>
    internal static AdOverlay Create(AdMediation mediation)
    {
        var root = new GameObject("AdOverlay");
        GameObject.DontDestroyOnLoad(root);
        var o = root.AddComponent<AdOverlay>(x => x.mediation = mediation);
        o.BuildCard(root);
        o.stripCanvas = Ui.Canvas("AdStrips", StripSortOrder, root);
        return o;
    }

    /// <summary>
    /// Builds the card once and leaves it inactive; Open only changes texts, progress and
    /// visibility, so it relies on the fields set here.
    /// </summary>
    private void BuildCard(GameObject root)
    {
        var canvas = Ui.Canvas("AdCardCanvas", CardSortOrder, root);
        card = Ui.Node(canvas, "AdCard", Vector2.Zero);
        card.AddComponent<UIModal>();
        Ui.Backdrop(card).GetComponent<Image>()!.Color = new Color(0, 0, 0, 0.75f);
        Ui.Panel(card, "Box", Vector2.Zero, new Vector2(11, 6.4f), Palette.Paper);
        var tag = Ui.Panel(card, "Tag", new Vector2(-4.7f, 2.75f), new Vector2(1.1f, 0.55f), Palette.Accent, 0.15f, order: 3);
        kindTag = Ui.Text(tag, "Text", "AD", Vector2.Zero, 0.3f, Palette.Paper, TextAlign.Center, new Vector2(1.0f, 0.48f), order: 6);
        // Four badges in the slot colours: the game's own face on its own ads.
        for (int i = 0; i < 4; i++)
            Ui.Image(card, "Badge" + (i + 1), new Vector2(-1.8f + i * 1.2f, 1.6f), new Vector2(0.9f, 0.9f), Palette.Slots[i], BadgeSprite, order: 3);
        title = Ui.Text(card, "Title", "", new Vector2(0, 0.55f), 0.62f, Palette.Ink);
        body = Ui.Text(card, "Body", "", new Vector2(0, -0.35f), 0.4f, Palette.Ink.Lighter(0.25f), TextAlign.Center, new Vector2(9.6f, 1.1f));
        Ui.Image(card, "ProgressBack", new Vector2(0, -1.25f), new Vector2(9f, 0.22f), Palette.Muted.Lighter(0.4f), corner: 0.1f, order: 3);
        progress = Ui.Image(card, "Progress", new Vector2(0, -1.25f), new Vector2(9f, 0.22f), Palette.Good, corner: 0.1f, order: 4);
        countdown = Ui.Text(card, "Countdown", "", new Vector2(-2.4f, -2.3f), 0.4f, Palette.Muted.Darker(0.2f));
        closeButton = Ui.Button(card, "CloseButton", "Close", new Vector2(3.0f, -2.3f), new Vector2(3.2f, 1f), Palette.Panel, Close);
        closeCaption = closeButton.GetComponentInChildren<Label>()!;
        card.SetActive(false);
    }

    /// <summary>Shows the card for an ad of this kind.</summary>
    internal void Open(AdKind adKind, string unit, string scenario)
    {
        kind = adKind;
        unitId = unit;
        Scenario = scenario;
        // The length is fixed on opening, so changing the public seconds fields affects the next
        // card, not the one on screen.
        duration = adKind == AdKind.RewardedVideo ? VideoSeconds : InterstitialSeconds;
        remaining = duration;
        // Kind, remaining time and this reset must be in place before UpdateCountdown. Without the
        // reset, a card starting at the same second as the last text could keep the other kind's
        // wording.
        shownSecond = -1;
        // Takes the texts in turn: with four entries the indices run 0, 1, 2, 3 and then 0 again,
        // whatever the ad's kind.
        var ad = HouseAds[houseAd++ % HouseAds.Length];
        title.Text = ad.title;
        body.Text = ad.body;
        kindTag.Text = adKind == AdKind.RewardedVideo ? "VIDEO" : "AD";
        closeCaption.Text = adKind == AdKind.RewardedVideo ? "Skip" : "Close";
        progress.FillAmount = 0f;
        UpdateCountdown();
        IsOpen = true;
        card.SetActive(true);
        GameObject.Runtime.UI.SetFocus(closeButton);
    }

    /// <summary>Closes the card now; a video closed before its countdown ran out earns nothing.</summary>
    public void Close() => Finish(completed: kind == AdKind.Interstitial);

    /// <summary>
    /// The single way out of an open card. For videos, completed decides the reward: Close passes
    /// false for them, and only the countdown's end passes true.
    /// </summary>
    private void Finish(bool completed)
    {
        // Makes ending happen once: a second close in the same showing reports nothing.
        if (!IsOpen) return;
        // Cleared before the mediation is told, so IsShowing is already false by the time the
        // event is raised.
        IsOpen = false;
        card.SetActive(false);
        // Gives up focus only if it is still on the close button, leaving focus that has moved
        // elsewhere alone.
        if (GameObject.Runtime.UI.Focused == closeButton) GameObject.Runtime.UI.SetFocus(null);
        mediation.Finished(kind, unitId, completed);
    }

    protected override void Update()
    {
        // Must run before the IsOpen check, otherwise loads would progress only while a card is on
        // screen.
        mediation.Tick();
        if (!IsOpen) return;
        var input = GameObject.Runtime.Input;
        // Back acts like the close button, so it ends a video without its reward. Returning here
        // also keeps the countdown from finishing in the same frame.
        if (Match.BackKey.Asked(input)) { Match.BackKey.Spend(input); Close(); return; }
        // Real time, so a paused game doesn't hold the card up.
        remaining -= Time.UnscaledDeltaTime;
        if (remaining <= 0f) { remaining = 0f; Finish(completed: true); return; }
        // Grows from 0 to 1: a 5-second video with 2 seconds left gives 1 - 2/5 = 0.6.
        progress.FillAmount = 1f - remaining / duration;
        UpdateCountdown();
    }

    private void UpdateCountdown()
    {
        // Rounding up means 2.1 seconds left reads as 3, and 1 stays until time is up. A duration
        // above 60 shows 60 until the rest falls below that.
        int s = Math.Clamp((int)MathF.Ceiling(remaining), 0, CloseTexts.Length - 1);
        if (s == shownSecond) return;
        shownSecond = s;
        countdown.Text = kind == AdKind.RewardedVideo ? RewardTexts[s] : CloseTexts[s];
    }

    // ---- strips ----

    internal void SetStrip(string unit, AdKind stripKind, bool shown)
    {
        // A strip is built on its first showing; hiding one that was never shown builds nothing.
        // The kind matters only at that point, as later calls reuse the stored strip.
        if (!strips.TryGetValue(unit, out var strip))
        {
            if (!shown) return;
            strip = BuildStrip(unit, stripKind);
            strips[unit] = strip;
        }
        strip.SetActive(shown);
        StackStrips();
    }

    internal void HideStrip(string unit)
    {
        if (strips.TryGetValue(unit, out var strip)) strip.SetActive(false);
        // Restacks after hiding, so a native banner drops back to the bottom when the banner below
        // it goes away.
        StackStrips();
    }

    // Both sit at the bottom centre; when both are up the native banner rests on the banner.
    private void StackStrips()
    {
        // Reads each strip's active state, so callers must switch strips on or off first. The node
        // names given in BuildStrip tell the two kinds apart.
        bool bannerUp = false;
        GameObject? native = null;
        foreach (var s in strips.Values)
        {
            if (s.Name == "Banner") bannerUp |= s.ActiveSelf;
            else native = s;
        }
        // Only the native strip ever moves; the banner keeps the bottom position it was built
        // with.
        if (native == null) return;
        // Half a strip (0.4) above the screen's lower edge, plus 0.85 when the banner is up: its
        // height of 0.8 and a gap of 0.05.
        float y = -Ui.ScreenHeight / 2 + StripHeight / 2 + (bannerUp ? StripHeight + 0.05f : 0f);
        native.Transform.LocalPosition = new Vector3(0, y, 0);
    }

    internal bool IsStripShown(string unit) => strips.TryGetValue(unit, out var s) && s.ActiveSelf;

    /// <summary>
    /// Any kind other than Banner gets the full-width native layout. Both start at the bottom, and
    /// SetStrip then restacks them.
    /// </summary>
    private GameObject BuildStrip(string unit, AdKind stripKind)
    {
        const float height = StripHeight;
        float y = -Ui.ScreenHeight / 2 + height / 2;
        if (stripKind == AdKind.Banner)
        {
            var s = Ui.Node(stripCanvas, "Banner", new Vector2(0, y));
            Ui.Image(s, "Back", Vector2.Zero, new Vector2(8f, height), Palette.Paper, corner: 0.12f, order: 0);
            var tag = Ui.Image(s, "Tag", new Vector2(-3.55f, 0), new Vector2(0.7f, 0.42f), Palette.Accent, corner: 0.1f, order: 1);
            Ui.Text(tag.GameObject, "Text", "AD", Vector2.Zero, 0.24f, Palette.Paper, TextAlign.Center, new Vector2(0.64f, 0.38f), order: 3);
            Ui.Text(s, "Text", "Prattfeld tournaments: three games, one champion", new Vector2(0.35f, 0), 0.3f, Palette.Ink, TextAlign.Center, new Vector2(6.8f, 0.6f), order: 2);
            return s;
        }
        // StackStrips treats every strip not named "Banner" as native, so renaming either node
        // affects the stacking.
        var n = Ui.Node(stripCanvas, "NativeBanner", new Vector2(0, y));
        Ui.Image(n, "Back", Vector2.Zero, new Vector2(Ui.ScreenWidth, height), Palette.Panel, order: 4);
        for (int i = 0; i < 4; i++)
            Ui.Image(n, "Badge" + (i + 1), new Vector2(-8.9f + i * 0.55f, 0), new Vector2(0.45f, 0.45f), Palette.Slots[i], BadgeSprite, order: 5);
        Ui.Text(n, "Text", "Sponsored: bring three friends, the bots will keep the score honest", new Vector2(0.8f, 0), 0.3f, Palette.Paper, TextAlign.Center, new Vector2(15f, 0.6f), order: 6);
        return n;
    }

    /// <summary>
    /// A disc with two eyes and an arc for the mouth, shared by the card's badges and the native
    /// strip.
    /// </summary>
    private static readonly Sprite BadgeSprite = new Sprite("AdBadge", new Vector2(1, 1))
        .Circle(Vector2.Zero, 0.5f, Color.White)
        .Circle(new(-0.15f, 0.08f), 0.08f, Color.FromHex(0x1E2433))
        .Circle(new(0.15f, 0.08f), 0.08f, Color.FromHex(0x1E2433))
        .Arc(new(0, -0.05f), 0.22f, 0.06f, 200f, 340f, Color.FromHex(0x1E2433));
}
