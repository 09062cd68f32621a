using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;

namespace Prattfeld.Match;

/// <summary>
/// A short notice at the bottom of the screen that goes by itself ("Saved to …"). It never
/// takes input, so it can show in the middle of a match. One for the whole run.
/// </summary>
public sealed class Toast : Behaviour
{
    public static Toast? instance { get => Singleton<Toast>.Value; set => Singleton<Toast>.Value = value; }

    public const float ShowSeconds = 3.5f;
    public GameObject? Panel;
    public Label? Text;

    private float left;

    public bool IsShown => Panel != null && Panel.ActiveSelf;

    protected override void Awake()
    {
        instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    /// <summary>Shows a notice on the current runtime's toast, if it has one.</summary>
    public static void Notify(string text)
    {
        var t = instance;
        if (t == null || !t.IsAlive || t.GameObject.Runtime != GameRuntime.Current) return;
        t.Show(text);
    }

    public void Show(string text)
    {
        if (Text != null) Text.Text = text;
        Panel?.SetActive(true);
        left = ShowSeconds;
    }

    protected override void Update()
    {
        if (left <= 0) return;
        // Real time: a paused match still lets the notice go.
        left -= Time.UnscaledDeltaTime;
        if (left <= 0) Panel?.SetActive(false);
    }

    public static Toast Create()
    {
        var canvas = Ui.Canvas("ToastCanvas", sortOrder: 900);
        GameObject.DontDestroyOnLoad(canvas);
        var toast = canvas.AddComponent<Toast>();
        var panel = Ui.Panel(canvas, "Toast", new Vector2(0, -4.35f), new Vector2(14f, 0.9f), Palette.Ink.WithAlpha(0.92f), 0.35f);
        toast.Text = Ui.Text(panel, "Text", "", Vector2.Zero, 0.32f, Palette.Paper, TextAlign.Center, new Vector2(13.4f, 0.8f));
        toast.Panel = panel;
        panel.SetActive(false);
        instance = toast;
        return toast;
    }
}
