/*
 * Draws the race's pictures from shapes and assembles the car objects. RaceScene.Build hands Road
 * and Decorate the same smoothed loop that it builds the walls from, so pictures and colliders
 * agree on where the track runs. Car builds one seat: a root with the physics body and driver
 * script, and children for the collider, the picture and the white flash shape. Sprites that don't
 * depend on a track or a slot are static and shared; the rest are made on call.
 */
using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Games.Race;

/// <summary>The race's pictures and the car rig, all drawn in code.</summary>
public static class RaceArt
{
    private static readonly Color Asphalt = Color.FromHex(0x3A3F4B);
    private static readonly Color Lane = Color.FromHex(0xF2E9D8);

    /// <summary>
    /// Strips are painted widest first, so the later ones leave only the rims of the earlier ones
    /// showing. With a road width of 1.7 they measure 2.2, 1.92 and 1.7, which leaves 0.14 of kerb
    /// and 0.11 of white on either side. The circles fill the joints between straight pieces.
    /// </summary>
    public static Sprite Road(RaceTrack track, Vector2[] loop)
    {
        var s = new Sprite("Road" + track.Scene, new Vector2(19.2f, 10.8f));
        var closed = new Vector2[loop.Length + 1];
        loop.CopyTo(closed, 0);
        closed[loop.Length] = loop[0];
        float w = RaceScene.RoadWidth;
        // Kerb stripe, tarmac, then a dashed centre lane.
        s.Polyline(track.Kerb, w + 0.5f, closed);
        foreach (var p in loop) s.Circle(p, (w + 0.5f) / 2, track.Kerb);
        s.Polyline(Color.White, w + 0.22f, closed);
        foreach (var p in loop) s.Circle(p, (w + 0.22f) / 2, Color.White);
        s.Polyline(Asphalt, w, closed);
        foreach (var p in loop) s.Circle(p, w / 2, Asphalt);
        for (int i = 0; i < loop.Length; i++)
        {
            var a = loop[i];
            var b = loop[(i + 1) % loop.Length];
            float len = Vector2.Distance(a, b);
            var d = len > 0 ? (b - a) / len : Vector2.UnitX;
            // Only dashes that fit whole are drawn. A piece 2 long gets them at 0.3 to 0.8 and 1.4
            // to 1.9, and one of 0.8 or less gets none.
            for (float t = 0.3f; t + 0.5f < len; t += 1.1f) s.Line(a + d * t, a + d * (t + 0.5f), 0.08f, Lane.WithAlpha(0.7f));
        }
        return s;
    }

    public static readonly Sprite FinishLine = Checker();

    /// <summary>
    /// Local x runs along the road once Gate has turned the sprite. The two columns sit at x -0.125
    /// and 0.125, and seven rows of about 0.243 fill the road's width, the first centred near y
    /// -0.729.
    /// </summary>
    private static Sprite Checker()
    {
        var s = new Sprite("FinishLine", new Vector2(0.5f, RaceScene.RoadWidth));
        const int rows = 7;
        float h = RaceScene.RoadWidth / rows;
        for (int c = 0; c < 2; c++)
            for (int r = 0; r < rows; r++)
                s.Rect(new Vector2(-0.125f + c * 0.25f, -RaceScene.RoadWidth / 2 + h * (r + 0.5f)), new Vector2(0.25f, h), (c + r) % 2 == 0 ? Color.White : Palette.Ink);
        return s;
    }

    public static readonly Sprite SpeedPad = new Sprite("SpeedPad", new Vector2(1.1f, 1.3f))
        .Rect(Vector2.Zero, new Vector2(1.1f, 1.3f), Color.FromHex(0x2E86DE).WithAlpha(0.85f), 0.15f)
        .Polygon(Palette.Gold, new(-0.45f, 0.45f), new(-0.05f, 0), new(-0.45f, -0.45f), new(-0.25f, 0))
        .Polygon(Palette.Gold, new(0.0f, 0.45f), new(0.4f, 0), new(0.0f, -0.45f), new(0.2f, 0));

    public static readonly Sprite Blast = new Sprite("Blast", new Vector2(1.4f, 1.4f))
        .Circle(Vector2.Zero, 0.7f, Palette.Accent)
        .Circle(new Vector2(0.1f, 0.05f), 0.45f, Palette.Gold)
        .Circle(new Vector2(-0.05f, -0.05f), 0.22f, Color.White);

    /// <summary>A car seen from above, nose along +x.</summary>
    public static Sprite CarBody(int slot)
    {
        var c = PlayerSlots.DrawColour(slot);
        return new Sprite("Car" + slot, new Vector2(0.8f, 0.5f))
            .Rect(new Vector2(-0.22f, 0.23f), new Vector2(0.18f, 0.08f), Palette.Ink, 0.03f)
            .Rect(new Vector2(-0.22f, -0.23f), new Vector2(0.18f, 0.08f), Palette.Ink, 0.03f)
            .Rect(new Vector2(0.2f, 0.23f), new Vector2(0.18f, 0.08f), Palette.Ink, 0.03f)
            .Rect(new Vector2(0.2f, -0.23f), new Vector2(0.18f, 0.08f), Palette.Ink, 0.03f)
            .Rect(Vector2.Zero, new Vector2(0.78f, 0.42f), c, 0.12f)
            .Rect(new Vector2(0.08f, 0), new Vector2(0.2f, 0.32f), Color.FromHex(0xBFE3FF), 0.05f)
            .Rect(new Vector2(-0.2f, 0), new Vector2(0.16f, 0.3f), c.Darker(0.3f), 0.04f)
            .Rect(new Vector2(-0.02f, 0), new Vector2(0.7f, 0.06f), Color.White.WithAlpha(0.6f));
    }

    private static readonly Sprite WhiteCar = new Sprite("WhiteCar", new Vector2(0.8f, 0.5f))
        .Rect(Vector2.Zero, new Vector2(0.82f, 0.46f), Color.White, 0.13f);

    /// <summary>
    /// A car: body on the root (tagged "Player", named after the slot), the shape other cars bump
    /// into on a "Wheels" child. Human cars steer their y axis, bots drive along x; the art turns to match.
    /// </summary>
    public static GameObject Car(int slot, bool bot, Vector2 at, float heading, RaceGameController rgc, Label laps, GameObject? path)
    {
        var go = new GameObject(PlayerSlots.ObjectName(slot)) { Tag = "Player", Layer = GameLayers.Car };
        go.Transform.Position2D = at;
        // RaceCar steers the root's y axis, so a human root is turned 90 degrees back and its
        // children 90 forward again. With heading 0 the root stands at -90 and the art at -90 + 90
        // = 0; a bot needs neither turn.
        float artTurn = bot ? 0 : -90;
        go.Transform.Angle = heading + artTurn;
        go.AddComponent<Rigidbody2D>(b => { b.GravityScale = 0; b.Mass = 1.5f; b.LinearDrag = 1.1f; b.AngularDrag = 6f; });
        var source = go.AddComponent<AudioSource>();
        var skid = new GameObject("Skid", go).AddComponent<AudioSource>();

        // The collider has its own child beside Body, so the pulse animation on Body doesn't scale
        // the contact shape.
        var wheels = new GameObject("Wheels", go) { Tag = "Wheels", Layer = GameLayers.Car };
        wheels.Transform.LocalAngle = -artTurn;
        wheels.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(0.74f, 0.4f); c.Bounciness = 0.3f; c.Friction = 0.1f; });

        var body = new GameObject("Body", go);
        body.Transform.LocalAngle = -artTurn;
        body.AddComponent<SpriteRenderer>(r => { r.Sprite = CarBody(slot); r.SortingLayer = "Player"; r.SortingOrder = slot; });
        body.AddComponent<Animation>(a => a.Add(new AnimClip(RaceCar.DriveAnimation, 0.3f,
            (g, t) => g.Transform.LocalScale = new Vector3(1f + 0.03f * MathF.Sin(t * MathF.PI * 2), 1f - 0.03f * MathF.Sin(t * MathF.PI * 2), 1f), loop: true)));
        // A child of Body, so it takes on the same turn and pulse. Order 10 + slot gives 11 to 14,
        // above the four bodies at 1 to 4.
        var white = new GameObject("WhiteBody", body);
        white.AddComponent<SpriteRenderer>(r => { r.Sprite = WhiteCar; r.SortingLayer = "Player"; r.SortingOrder = 10 + slot; r.Color = Color.White.WithAlpha(0.85f); });
        white.SetActive(false);

        void Sounds(CarCore core)
        {
            core.Source = source;
            core.SkidSource = skid;
            core.EngineSound = RaceScene.EngineClip;
            core.WheelColSound = Sfx.Hit;
            core.WheelColSound2 = Sfx.Step;
            core.LapsPlus = RaceScene.LapClip;
            core.PowerUpSound = RaceScene.PowerUpClip;
        }

        if (bot)
        {
            go.AddComponent<AIcarScript>(c => { c.Path = path; c.WhiteBody = white; c.RGC = rgc; c.LapsText = laps; Sounds(c.Core); });
        }
        else
        {
            go.AddComponent<RaceCar>(c =>
            {
                c.RGC = rgc;
                c.HorizontalAxys = SlotInput.HorizontalAxis(slot);
                c.VertivcalAxys = SlotInput.VerticalAxis(slot);
                c.LapsText = laps;
                c.WhiteBody = white;
                Sounds(c.Core);
            });
        }
        // Slots 2 to 4 get both a human and a bot car on the same spot under the same name, so
        // cars are handed back inactive and only one of a pair should be switched on.
        go.SetActive(false);
        return go;
    }

    /// <summary>Trees and tyre stacks on the grass, kept off the road.</summary>
    public static void Decorate(RaceTrack track, Vector2[] loop)
    {
        var deco = new GameObject("Decoration");
        var tree = new Sprite("Tree", new Vector2(0.9f, 0.9f))
            .Circle(new Vector2(0.06f, -0.06f), 0.42f, Color.Black.WithAlpha(0.18f))
            .Circle(Vector2.Zero, 0.4f, track.Grass.Darker(0.35f))
            .Circle(new Vector2(-0.1f, 0.1f), 0.22f, track.Grass.Darker(0.15f));
        var tyres = new Sprite("Tyres", new Vector2(0.6f, 0.6f))
            .Ring(new Vector2(-0.15f, 0), 0.16f, 0.09f, Palette.Ink)
            .Ring(new Vector2(0.15f, 0), 0.16f, 0.09f, Palette.Ink)
            .Ring(new Vector2(0, 0.22f), 0.16f, 0.09f, track.Kerb);
        int placed = 0;
        // A fixed scatter, so every visit to a track looks the same.
        for (int i = 0; i < 60 && placed < 16; i++)
        {
            // The remainders keep x from -8.8 up to 8.8 and y from -4.9 up to 4.9. For i = 3,
            // 21.93 % 17.6 = 4.33 and 11.31 % 9.8 = 1.51, which gives (-4.47, -3.39).
            var p = new Vector2(-8.8f + (i * 7.31f) % 17.6f, -4.9f + (i * 3.77f) % 9.8f);
            // A rejected spot uses up a try but not a place, so a track with little grass may end
            // with fewer than 16 pieces. The limit is 0.85 + 0.8 = 1.65 from the centre line,
            // while the painted kerb ends at 1.1.
            if (NearRoad(loop, p, RaceScene.RoadWidth / 2 + 0.8f)) continue;
            var d = new GameObject("Deco" + placed, deco);
            d.Transform.Position2D = p;
            var look = placed % 3 == 2 ? tyres : tree;
            d.AddComponent<SpriteRenderer>(r => { r.Sprite = look; r.SortingLayer = "Objects"; });
            placed++;
        }
    }

    /// <summary>
    /// Measures to the nearest point of each piece, including the closing one back to the start.
    /// Clamping t keeps that point on the piece: from (0, 0) to (10, 0), a p of (12, 1) gives t
    /// 1.2, held to 1, and a distance of about 2.24. A zero-length piece uses its start.
    /// </summary>
    private static bool NearRoad(Vector2[] loop, Vector2 p, float distance)
    {
        for (int i = 0; i < loop.Length; i++)
        {
            var a = loop[i];
            var b = loop[(i + 1) % loop.Length];
            var ab = b - a;
            float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1) : 0;
            if (Vector2.Distance(p, a + ab * t) < distance) return true;
        }
        return false;
    }
}
