using System.Collections;
using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Services;

/// <summary>
/// The share button. A desktop has no share sheet, so it saves a screenshot to the data
/// folder and tells the player where it is; the button is free again once that is done.
/// </summary>
public sealed class NativeShare : Behaviour
{
    public string ShareMessage = "Four friends, one screen, sixteen games: Prattfeld!";
    public string subject = "Prattfeld";
    public string url = StoreLinks.RatePage;
    /// <summary>Kept as the share routine's setting; on the desktop pictures are named by date, as F12 names them.</summary>
    public string ScreenshotName = "screenshot.png";
    public bool isProcessing;

    /// <summary>Seconds to wait after saving, so a second press can't start another save at once.</summary>
    public float SettleSeconds = 1f;

    public void Share()
    {
        if (isProcessing) return;
        OptionsIntro.Tick();
        StartCoroutine(ShareScreenshot());
    }

    /// <summary>Kept for the share button's other binding; sharing text alone means nothing here.</summary>
    public void ShareScreenshotWithText() { }

    public IEnumerator ShareScreenshot()
    {
        isProcessing = true;
        // Capture what was drawn this frame, before the notice covers it.
        yield return Wait.EndOfFrame;
        string? path = null;
        try { path = GameObject.Runtime.Platform.ScreenCapture.Capture(UniqueName()); }
        catch (Exception ex) { Debug.LogError("Screenshot failed: " + ex.Message); }
        yield return Wait.RealSeconds(SettleSeconds);
        isProcessing = false;
        var msg = Message.instance;
        if (path != null) msg?.Show_Ok(SavedText(path), null);
        else msg?.Show_Ok("The screenshot couldn't be saved.", null);
    }

    /// <summary>"Saved to" and the file's full path, as the F12 notice says it.</summary>
    public static string SavedText(string path) => "Saved to " + path;

    protected override void OnDisable() => isProcessing = false;

    // Named as F12 names its pictures, one file per share.
    private string UniqueName() => ScreenshotNames.At(GameObject.Runtime.Platform.Clock.Now);

    /// <summary>A round share button near the menu's top-right corner.</summary>
    public static NativeShare Build(GameObject canvas)
    {
        var button = Ui.Button(canvas, "ShareButton", "", new Vector2(8.75f, 3.1f), new Vector2(1f, 1f), Palette.Accent, null);
        Ui.Image(button.GameObject, "Icon", Vector2.Zero, new Vector2(0.62f, 0.62f), Palette.Paper, ShareIcon, order: 6);
        var share = button.GameObject.AddComponent<NativeShare>();
        button.OnClick(share.Share);
        return share;
    }

    private static readonly Sprite ShareIcon = new Sprite("ShareIcon", new Vector2(1, 1))
        .Line(new(-0.28f, 0f), new(0.26f, 0.3f), 0.09f, Color.White)
        .Line(new(-0.28f, 0f), new(0.26f, -0.3f), 0.09f, Color.White)
        .Circle(new(-0.28f, 0f), 0.16f, Color.White)
        .Circle(new(0.26f, 0.3f), 0.16f, Color.White)
        .Circle(new(0.26f, -0.3f), 0.16f, Color.White);
}
