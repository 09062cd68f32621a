using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;

namespace Prattfeld.Desktop;

/// <summary>
/// A strip across the top of the screen while the profile is not reaching the disk, so a
/// player never believes coins are safe when they are not. Hidden while saving works.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    public const string NotSavingText = "Not saving: the profile file could not be opened. This run is kept in memory only.";
    public const string SaveFailingText = "Saving failed; trying again. Nothing is lost while the game stays open.";

    private IPreferenceHealth? health;
    private GameObject? strip;
    private Label? label;
    private PreferenceHealth shown = PreferenceHealth.Saving;
    private int language = -1;

    /// <summary>What the strip says now, or null when it is hidden.</summary>
    public string? Text => strip != null && strip.ActiveSelf ? label?.Text : null;

    public static SaveNotice? Install(GameRuntime rt)
    {
        if (rt.Preferences is not IPreferenceHealth h) return null;
        rt.MakeCurrent();
        var canvas = Ui.Canvas("SaveNoticeCanvas", sortOrder: 2000);
        GameObject.DontDestroyOnLoad(canvas);
        var notice = canvas.AddComponent<SaveNotice>();
        notice.health = h;
        var strip = Ui.Node(canvas, "Strip", new Vector2(0, Ui.ScreenHeight / 2 - 0.32f));
        Ui.Image(strip, "Back", Vector2.Zero, new Vector2(12.4f, 0.5f), new Color(0.55f, 0.1f, 0.1f, 0.92f), corner: 0.12f);
        notice.label = Ui.Text(strip, "Text", "", Vector2.Zero, 0.26f, Palette.Paper, TextAlign.Center, new Vector2(12f, 0.44f));
        notice.strip = strip;
        strip.SetActive(false);
        notice.Refresh();
        return notice;
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var now = health?.Health ?? PreferenceHealth.Saving;
        // The language is picked as scenes load; a strip already up follows it.
        int lang = Frontend.Translations.Current;
        if ((now == shown && lang == language) || strip == null || label == null) return;
        shown = now;
        language = lang;
        label.Text = now == PreferenceHealth.NotSaving ? NotSavingText : SaveFailingText;
        strip.SetActive(now != PreferenceHealth.Saving);
    }
}
