/*
 * Builds a test scene entirely in code and offers it to a runtime's scene catalog, so that
 * drawing, text, scrolling, clicks and sound can be judged by eye and ear. Register is the way in:
 * it hands BuildHostCheck to the catalog as the scene's builder. The builder places the world
 * objects first, using Spinner for those that show a shared sprite, and then the canvas with its
 * panel, fills, list and buttons. Small behaviours at the end keep parts of it moving, each
 * counting its own time from Time.DeltaTime.
 */
using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;

namespace Prattfeld.Desktop;

/// <summary>
/// Scenes of our own for checking the host: a test card that uses every kind of drawing,
/// text in every script the game ships, a clipped list, a button and a sound.
/// </summary>
public static class DevScenes
{
    /// <summary>
    /// Also the scene Bench falls back to when there are no built scenes to measure.
    /// </summary>
    public const string HostCheck = "HostCheck";

    // Far past the game's build order so it never takes a game's index.
    private const int HostCheckIndex = 900;

    /// <summary>
    /// The layout has room for these six: they sit 0.8 apart from 4.2 down to 0.2, and a seventh
    /// would land at -0.6, on top of the "Long" label.
    /// </summary>
    public static readonly string[] SampleTexts =
    [
        "ЗАГРУЗКА...", "YÜKLENIYOR...", "読み込み中...", "로드 중...", "载入中......", "載入中......",
    ];

    /// <summary>
    /// Adds the scene only when both its name and its index are free, so calling it again on the
    /// same runtime changes nothing and an existing scene is not displaced.
    /// </summary>
    public static void Register(GameRuntime rt)
    {
        if (rt.Scenes.Catalog.Get(HostCheck) == null && rt.Scenes.Catalog.Get(HostCheckIndex) == null)
            rt.Scenes.Catalog.Add(HostCheck, HostCheckIndex, BuildHostCheck);
    }

    private static void BuildHostCheck(Scene scene)
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>(c => c.BackgroundColor = Color.FromHex(0x2E8B57));

        // World: one of each shape, some spinning, one under a scaled parent.
        var shapes = new Sprite("Shapes", new Vector2(2, 2))
            .Rect(new Vector2(0, 0), new Vector2(1.6f, 1.0f), Color.Red, corner: 0.25f)
            .RectOutline(new Vector2(0, 0), new Vector2(1.8f, 1.2f), Color.White, 0.06f, 0.3f)
            .Circle(new Vector2(0.5f, 0.2f), 0.25f, Color.Yellow)
            .Ellipse(new Vector2(-0.4f, -0.2f), new Vector2(0.8f, 0.4f), Color.Blue, 20f)
            .Polygon(Color.Green, new Vector2(-0.2f, 0.9f), new Vector2(0.2f, 0.9f), new Vector2(0, 1.3f))
            .Line(new Vector2(-0.9f, -0.8f), new Vector2(0.9f, -0.8f), 0.08f, Palette.Paper);
        Spinner(scene, "SpinA", new Vector2(-7, 2.5f), shapes, 40f, Vector3.One);
        Spinner(scene, "SpinB", new Vector2(-4, 2.5f), shapes, -25f, new Vector3(1.4f, 0.7f, 1));
        // Unspun, so the mirroring is easy to see: the yellow circle, drawn right of centre at
        // 0.5, should appear on the left.
        var flipped = Spinner(scene, "Flipped", new Vector2(-1, 2.5f), shapes, 0f, Vector3.One);
        flipped.GetComponent<SpriteRenderer>()!.FlipX = true;

        var rings = new Sprite("Rings", new Vector2(2, 2))
            .Ring(Vector2.Zero, 0.9f, 0.15f, Palette.Gold)
            .Arc(Vector2.Zero, 0.6f, 0.2f, 0f, 270f, Palette.Accent)
            .Circle(Vector2.Zero, 0.3f, Palette.Paper);
        Spinner(scene, "Rings", new Vector2(2, 2.5f), rings, 90f, Vector3.One);

        var parent = new GameObject("Parent");
        parent.Transform.LocalPosition = new Vector3(-6, -2, 0);
        parent.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1);
        parent.AddComponent<Spin>(s => s.DegreesPerSecond = 30f);
        var child = new GameObject("Child", parent);
        // Under the parent's scale of 0.6 this offset of 2 comes out as 1.2 world units, and the
        // parent's 30 degrees per second carries the box round once in 12 seconds.
        child.Transform.LocalPosition = new Vector3(2, 0, 0);
        child.AddComponent<SpriteRenderer>(r => { r.Sprite = Sprite.Box("ChildBox", Vector2.One, Color.White, 0.2f); r.Color = Color.Blue; });

        var line = new GameObject("Line");
        line.AddComponent<LineRenderer>(l =>
        {
            l.Width = 0.12f;
            l.Color = Palette.Paper;
            // Thirteen points, half a unit apart, run from x -8.5 to -2.5 and wave at most 0.4
            // above or below -4.3.
            for (int i = 0; i <= 12; i++) l.Points.Add(new Vector2(-8.5f + i * 0.5f, -4.3f + MathF.Sin(i * 0.9f) * 0.4f));
        });

        var sparks = new GameObject("Sparks");
        sparks.Transform.LocalPosition = new Vector3(-2.5f, -2.5f, 0);
        sparks.AddComponent<ParticleEffect>(p => { p.RatePerSecond = 40; p.Color = Palette.Gold; p.EndColor = Palette.Accent.WithAlpha(0); p.Gravity = new Vector2(0, -3); p.StartSize = 0.2f; });

        var worldLabel = new GameObject("WorldLabel");
        worldLabel.Transform.LocalPosition = new Vector3(-4.5f, 0.3f, 0);
        worldLabel.Transform.LocalAngle = 8f;
        worldLabel.AddComponent<Label>(l => { l.Text = "Prattfeld"; l.FontSize = 0.9f; l.Color = Palette.Paper; l.OutlineColor = Palette.Ink; });

        // Screen: panel with every script, fills, a clipped list and a button.
        var canvas = Ui.Canvas("Canvas", 10);
        Ui.Panel(canvas, "Scripts", new Vector2(5.6f, 0.6f), new Vector2(7.2f, 8.6f));
        for (int i = 0; i < SampleTexts.Length; i++)
            Ui.Text(canvas, "Sample" + i, SampleTexts[i], new Vector2(5.6f, 4.2f - i * 0.8f), 0.5f, Palette.Slots[i % 4].Lighter(0.3f));
        Ui.Text(canvas, "Long", "A label that is far too long for its little box", new Vector2(5.6f, -0.6f), 0.5f, Palette.Paper, box: new Vector2(6.4f, 0.6f))
            .OutlineColor = Palette.Ink;

        var fills = new GameObject("Fills", canvas);
        // Sits on the parent of the three images because it sweeps whatever images it finds below
        // itself.
        fills.AddComponent<FillCycler>();
        Ui.Image(fills, "FillH", new Vector2(3.3f, -1.7f), new Vector2(2.2f, 0.5f), Palette.Good, corner: 0.2f).FillMethod = FillMethod.Horizontal;
        Ui.Image(fills, "FillV", new Vector2(5.2f, -1.7f), new Vector2(0.8f, 1.2f), Palette.Bad, corner: 0.1f).FillMethod = FillMethod.Vertical;
        Ui.Image(fills, "FillR", new Vector2(6.8f, -1.7f), new Vector2(1.3f, 1.3f), Palette.Gold, Sprite.Disc("Disc", 0.5f, Color.White)).FillMethod = FillMethod.Radial360;

        var list = Ui.Node(canvas, "List", new Vector2(5.6f, -3.3f));
        var view = list.AddComponent<ScrollView>(v => { v.Viewport = new Vector2(6.4f, 1.4f); v.ContentLength = 6f; });
        // Takes its size from the viewport set just above, so the background and the clipped area
        // stay equal; the ScrollView therefore has to exist first.
        list.AddComponent<Image>(i => { i.Size = view.Viewport; i.Color = Palette.PanelLight; i.Corner = 0.15f; });
        var content = Ui.Node(list, "Content", Vector2.Zero);
        view.Content = content.Transform;
        for (int i = 0; i < 8; i++)
            Ui.Text(content, "Row" + i, "Row " + (i + 1), new Vector2(0, 0.4f - i * 0.7f), 0.4f, Palette.Paper);
        list.AddComponent<AutoScroll>();

        var click = Synth.Clip("Click", Synth.Tone(520, 780, 0.08f));
        var audio = canvas.AddComponent<AudioSource>();
        var counter = Ui.Text(canvas, "Clicks", "Clicks: 0", new Vector2(-6.5f, -3.6f), 0.4f);
        // Captured by the button's handler, so the count lasts as long as that button and starts
        // at 0 each time the scene is built.
        int clicks = 0;
        Ui.Button(canvas, "Press", "Press me", new Vector2(-6.5f, -4.5f), new Vector2(2.8f, 0.9f), Palette.Accent, () =>
        {
            clicks++;
            counter.Text = "Clicks: " + clicks;
            audio.PlayOneShot(click);
        });
        // Has no click handler, which shows a button that does nothing when pressed.
        Ui.Button(canvas, "Other", "Another", new Vector2(-3.2f, -4.5f), new Vector2(2.4f, 0.9f), Palette.Panel, null);
        _ = scene;
    }

    private static GameObject Spinner(Scene scene, string name, Vector2 at, Sprite sprite, float speed, Vector3 scale)
    {
        _ = scene;
        var go = new GameObject(name);
        go.Transform.LocalPosition = new Vector3(at, 0);
        go.Transform.LocalScale = scale;
        go.AddComponent<SpriteRenderer>(r => r.Sprite = sprite);
        // A speed of 0 adds no Spin at all, so a still object costs no update.
        if (speed != 0) go.AddComponent<Spin>(s => s.DegreesPerSecond = speed);
        return go;
    }

    private sealed class Spin : Behaviour
    {
        public float DegreesPerSecond;
        protected override void Update() => Transform.Rotate(DegreesPerSecond * Time.DeltaTime);
    }

    /// <summary>Sweeps the fill amount of every image below it, so partial fills are seen.</summary>
    private sealed class FillCycler : Behaviour
    {
        private readonly List<Image> images = new();
        private float t;
        /// <summary>
        /// Gathers the images once, so one added below this object later would not be swept.
        /// </summary>
        protected override void Start() => GameObject.GetComponentsInChildren(into: images);
        protected override void Update()
        {
            t += Time.DeltaTime * 0.25f;
            // Maps the sine from -1..1 to 0.15..1, so the images never empty completely. As t
            // grows by a quarter per second, a full sweep takes four seconds.
            float fill = 0.15f + 0.85f * (0.5f + 0.5f * MathF.Sin(t * MathF.Tau));
            foreach (var i in images) i.FillAmount = fill;
        }
    }

    private sealed class AutoScroll : Behaviour
    {
        private float t;
        protected override void Update()
        {
            t += Time.DeltaTime;
            // Swings between 0 and 4.6, which is the list's content length of 6 less its viewport
            // height of 1.4; change those and these numbers must follow. The ScrollView has to be
            // on the same object.
            GetComponent<ScrollView>()!.ScrollTo(2.3f + 2.3f * MathF.Sin(t));
        }
    }
}
