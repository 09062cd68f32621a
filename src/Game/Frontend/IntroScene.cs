/*
 * Builds the intro as a layered canvas whose movement comes from small looping clips, each a
 * function of a time `t` that runs from 0 to 1. The title, its shadow and the loading line are
 * created empty. `IntroLanguage` fills the title and loading line in `Awake`, `CopyText` copies
 * the title to the shadow in `Start`, and `Intro` opens the main menu after `Intro.Delay`. The
 * loading bar runs for that same delay.
 */
using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Economy;
using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Frontend;

/// <summary>The first scene: the title in the player's language, four hopping players and the loading line.</summary>
public static class IntroScene
{
    private static readonly Color Sky = Color.FromHex(0x2B3A67);

    [SceneBuilder(SceneNames.Intro)]
    public static void Build(Scene scene)
    {
        // The profile belongs to the main menu. One made here would judge the login day first,
        // and the menu would then never see a new day to offer the daily reward for.
        foreach (var root in scene.RootObjects)
        {
            // Only roots that carry `Gold` are removed; the others stay.
            if (root.GetComponent<Gold>() == null) continue;
            root.SetActive(false);
            GameObject.Destroy(root);
        }

        var camObj = new GameObject("Main Camera") { Tag = "MainCamera" };
        camObj.AddComponent<Camera>(c => c.BackgroundColor = Sky);
        camObj.AddComponent<CameraManager>();

        var canvas = Ui.Canvas("Canvas");
        // One unit larger than the screen, which leaves half a unit to spare on each side. Order
        // -20 keeps it behind the circles (-15) and the confetti (-10).
        Ui.Image(canvas, "Background", Vector2.Zero, new Vector2(Ui.ScreenWidth + 1, Ui.ScreenHeight + 1), Sky, order: -20);

        // Big soft circles in the slot colours drifting behind the title.
        for (int i = 0; i < 4; i++)
        {
            var c = Palette.Slots[i];
            var blob = Ui.Image(canvas, "Glow" + (i + 1), new Vector2(-7.2f + i * 4.8f, i % 2 == 0 ? 3.2f : -3.4f), new Vector2(4.6f, 4.6f),
                new Color(c.R, c.G, c.B, 0.22f), Sprite.Disc("Glow", 1f, Color.White), order: -15);
            float phase = i * 1.3f;
            // Taken once per circle and captured by its clip. The clip sets `home` plus an offset
            // instead of adding to the current position, so the circle cannot wander off.
            var home = blob.Transform.LocalPosition;
            blob.GameObject.AddComponent<Animation>(a =>
            {
                a.Add(new AnimClip("Drift", 6f, (go, t) =>
                {
                    // One full turn per loop, so the end meets the start without a jump; `phase`
                    // puts the circles at different points of their paths.
                    float ang = t * MathF.PI * 2 + phase;
                    go.Transform.LocalPosition = home + new Vector3(MathF.Cos(ang) * 0.6f, MathF.Sin(ang) * 0.4f, 0);
                }, loop: true));
                a.PlayOnEnable = "Drift";
            });
        }

        var confetti = Ui.Node(canvas, "Confetti", new Vector2(0, 6f));
        confetti.AddComponent<ParticleEffect>(p =>
        {
            // 30 particles a second living 4 seconds make about 120 at once, which fits. Raise
            // this along with the rate or lifetime.
            p.Capacity = 160;
            p.RatePerSecond = 30;
            p.Lifetime = 4f;
            p.StartSpeedMin = 0.5f;
            p.StartSpeedMax = 2f;
            p.DirectionDegrees = 270;
            p.SpreadDegrees = 160;
            p.Gravity = new Vector2(0, -1.2f);
            p.StartSize = 0.16f;
            p.EndSizeFactor = 0.8f;
            p.Color = Palette.Gold;
            p.EndColor = new Color(1, 0.4f, 0.6f, 0);
            p.SortingOrder = -10;
        });

        // Four players hopping in turn above the title.
        for (int i = 0; i < 4; i++)
        {
            var fig = Ui.Image(canvas, "Player" + (i + 1), new Vector2(-2.7f + i * 1.8f, 2.4f), new Vector2(1.3f, 1.3f), Color.White,
                GameIcons.Figure(Palette.Slots[i]), order: 2);
            var home = fig.Transform.LocalPosition;
            // A share of the clip, not seconds: 0.18 of 0.9 s starts each player about 0.16 s
            // after the one before.
            float phase = i * 0.18f;
            fig.GameObject.AddComponent<Animation>(a =>
            {
                a.Add(new AnimClip("Hop", 0.9f, (go, t) =>
                {
                    // The added 1 keeps the value from going negative, as `%` keeps the sign in
                    // C#. For the fourth player (phase 0.54) at t = 0 this gives 0.46; without it,
                    // -0.54 would pass the `u < 0.5` test below.
                    float u = (t + 1f - phase) % 1f;
                    // Half a sine wave: up to 0.55 at u = 0.25, back down at 0.5, then on the
                    // ground for the rest of the loop.
                    float hop = u < 0.5f ? MathF.Sin(u * 2 * MathF.PI) * 0.55f : 0f;
                    float squash = u >= 0.5f && u < 0.62f ? 0.85f : 1f;
                    go.Transform.LocalPosition = home + new Vector3(0, hop, 0);
                    // Width grows by what height loses: a squash of 0.85 gives 1.15 across, just
                    // after landing.
                    go.Transform.LocalScale = new Vector3(2f - squash, squash, 1);
                }, loop: true));
                a.PlayOnEnable = "Hop";
            });
        }

        var titleRoot = Ui.Node(canvas, "Title", new Vector2(0, 0.3f));
        var shadow = Ui.Text(titleRoot, "Shadow", "", new Vector2(0.12f, -0.16f), 2.1f, new Color(0, 0, 0, 0.35f), TextAlign.Center, new Vector2(17, 2.6f), order: 4);
        var logo = Ui.Text(titleRoot, "LogoText", "", Vector2.Zero, 2.1f, Palette.Paper, TextAlign.Center, new Vector2(17, 2.6f), order: 5);
        logo.OutlineColor = Palette.Accent;
        titleRoot.AddComponent<Animation>(a =>
        {
            a.Add(new AnimClip("Pulse", 1.6f, (go, t) =>
            {
                // Scale swings between 0.96 and 1.04. The tilt of up to 2 degrees runs 0.7 radians
                // ahead, so the two do not peak together.
                float s = 1f + 0.04f * MathF.Sin(t * MathF.PI * 2);
                go.Transform.LocalScale = new Vector3(s, s, 1);
                go.Transform.Angle = 2f * MathF.Sin(t * MathF.PI * 2 + 0.7f);
            }, loop: true));
            a.PlayOnEnable = "Pulse";
        });
        // A strip of the four slot colours under the title.
        for (int i = 0; i < 4; i++)
            Ui.Image(canvas, "Stripe" + (i + 1), new Vector2(-2.25f + i * 1.5f, -1.25f), new Vector2(1.45f, 0.18f), Palette.Slots[i], corner: 0.09f, order: 3);

        var loading = Ui.Text(canvas, "LoadingText", "", new Vector2(0, -3.5f), 0.5f, Palette.Paper, TextAlign.Center, new Vector2(10, 0.8f));
        Ui.Image(canvas, "BarBack", new Vector2(0, -4.25f), new Vector2(6.2f, 0.3f), new Color(0, 0, 0, 0.35f), corner: 0.15f, order: 3);
        var bar = Ui.Image(canvas, "Bar", new Vector2(0, -4.25f), new Vector2(6f, 0.18f), Palette.Gold, corner: 0.09f, order: 4);
        bar.FillAmount = 0;
        bar.GameObject.AddComponent<Animation>(a =>
        {
            // The bar shows elapsed time, not loading progress. Using `Intro.Delay` as its length
            // makes it fill up as the menu opens, and it does not loop.
            a.Add(new AnimClip("Fill", Intro.Delay, (go, t) => { var img = go.GetComponent<Image>(); if (img != null) img.FillAmount = t; }));
            a.PlayOnEnable = "Fill";
        });

        var intro = new GameObject("Intro");
        // The labels are handed over in the setup callback because `IntroLanguage` writes to them
        // in `Awake`.
        intro.AddComponent<IntroLanguage>(l => { l.LogoText = logo; l.LoadingText = loading; });
        intro.AddComponent<Intro>();
        // The shadow copies the title once the language has been picked.
        intro.AddComponent<CopyText>(c => { c.From = logo; c.To = shadow; });
    }
}

/// <summary>Copies one label's text to another when the scene starts (drop shadows).</summary>
public sealed class CopyText : Behaviour
{
    public Label? From;
    public Label? To;

    /// <summary>
    /// This has to be `Start`: the title is written in `Awake`, and a copy made that early could
    /// still find it empty. It copies once, and does nothing when either label is missing.
    /// </summary>
    protected override void Start()
    {
        if (From != null && To != null) To.Text = From.Text;
    }
}
