/*
 * Holds the six tracks and builds a race scene from one of them. Build starts the shared match
 * scene, smooths the corners into a closed loop, and derives the road, walls, gates, bot path and
 * grid from that one loop, so they stay lined up. Points run in driving order with the finish line
 * at index 0, and distances along the loop are measured from there. The controller is created
 * before the cars because they keep a reference to it. RaceBlast animates the pooled explosion
 * that the controller sets off.
 */
using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Games.Race;

/// <summary>One track: the loop's corner points (driven in this order) and its look.</summary>
public sealed record RaceTrack(string Scene, Vector2[] Corners, Color Grass, Color Kerb);

/// <summary>The six race tracks, all built by one builder from their corner points.</summary>
public static class RaceScene
{
    /// <summary>
    /// Road art, walls, gates, scenery and the street take their measures from this. GridSpot's
    /// offsets and the speed pad's picture are fixed numbers that need checking when it changes.
    /// </summary>
    public const float RoadWidth = 1.7f;
    public const float CornerCut = 1.0f;

    /// <summary>
    /// Corners run anticlockwise, which makes the left of the driving direction the inside; Walls
    /// names its two sides on that basis. The finish line goes halfway between the first two
    /// corners, so that edge needs room for the grid behind it.
    /// </summary>
    public static readonly RaceTrack[] Tracks =
    [
        new("RaceMap1", [new(-7, -3.4f), new(7, -3.4f), new(7, 3.4f), new(-7, 3.4f)], Color.FromHex(0x4FA45A), Color.FromHex(0xE0524A)),
        new("RaceMap2", [new(-7.5f, -3.5f), new(7.5f, -3.5f), new(7.5f, 3.4f), new(2, 3.4f), new(2, 0.3f), new(-2.5f, 0.3f), new(-2.5f, 3.4f), new(-7.5f, 3.4f)], Color.FromHex(0x3F8F6B), Color.FromHex(0xF5F5F5)),
        new("RaceMap3", [new(-6, -3.6f), new(6, -3.6f), new(8, 0), new(6, 3.5f), new(-6, 3.5f), new(-8, 0)], Color.FromHex(0xC9A24E), Color.FromHex(0x2E86DE)),
        new("RaceMap4", [new(-7.5f, -3.6f), new(-1.8f, -3.6f), new(0, -0.9f), new(1.8f, -3.6f), new(7.5f, -3.6f), new(7.5f, 3.5f), new(-7.5f, 3.5f)], Color.FromHex(0x5DA9C9), Color.FromHex(0xFFC93C)),
        new("RaceMap5", [new(-5, -3.6f), new(5, -3.6f), new(8, -0.5f), new(5, 3.5f), new(0, 1.0f), new(-5, 3.5f), new(-8, -0.5f)], Color.FromHex(0x6E9E3A), Color.FromHex(0xFF8A3D)),
        new("RaceMap6", [new(-7.6f, -3.6f), new(7.6f, -3.6f), new(7.6f, 3.5f), new(4.2f, 3.5f), new(0, -0.6f), new(-4.2f, 3.5f), new(-7.6f, 3.5f)], Color.FromHex(0xB8C4CF), Color.FromHex(0x9B59B6)),
    ];

    [SceneBuilder("RaceMap1")] private static void Map1(Scene s) => Build(Tracks[0]);
    [SceneBuilder("RaceMap2")] private static void Map2(Scene s) => Build(Tracks[1]);
    [SceneBuilder("RaceMap3")] private static void Map3(Scene s) => Build(Tracks[2]);
    [SceneBuilder("RaceMap4")] private static void Map4(Scene s) => Build(Tracks[3]);
    [SceneBuilder("RaceMap5")] private static void Map5(Scene s) => Build(Tracks[4]);
    [SceneBuilder("RaceMap6")] private static void Map6(Scene s) => Build(Tracks[5]);

    public static readonly AudioClip EngineClip = Synth.Clip("Engine", Synth.Mix(Synth.Tone(70, 70, 0.5f, Wave.Saw, 0.25f), Synth.Tone(140, 140, 0.5f, Wave.Square, 0.08f)));
    public static readonly AudioClip PowerUpClip = Synth.Clip("PowerUp", Synth.Tone(400, 1400, 0.25f, Wave.Triangle, 0.35f));
    public static readonly AudioClip LapClip = Synth.Clip("Lap", Synth.Sequence(Synth.Tone(784, 784, 0.08f, Wave.Square, 0.25f), Synth.Tone(1175, 1175, 0.16f, Wave.Square, 0.25f)));
    public static readonly AudioClip BoomClip = Synth.Clip("Boom", Synth.Mix(Synth.Tone(300, 40, 0.6f, Wave.Noise, 0.5f), Synth.Tone(90, 30, 0.6f, Wave.Sine, 0.5f)));

    public static readonly Template Explosion = new("Explosion", go =>
    {
        go.AddComponent<SpriteRenderer>(r => { r.Sprite = RaceArt.Blast; r.SortingLayer = "Effects"; });
        go.AddComponent<AudioSource>(a => a.Volume = 0.8f);
        go.AddComponent<RaceBlast>();
    });

    /// <summary>Centre line of the loop with the corners cut, so cars and bots take them smoothly.</summary>
    public static Vector2[] Smooth(Vector2[] corners)
    {
        // Each corner becomes two points, one on either edge, so n corners give 2n + 1 loop points
        // with the start. RaceMap1's corner (7, -3.4) turns into (6, -3.4) and (7, -2.4).
        // Neighbouring corners must differ, since normalising a zero vector gives NaN.
        var pts = new List<Vector2>();
        int n = corners.Length;
        for (int i = 0; i < n; i++)
        {
            var prev = corners[(i + n - 1) % n];
            var at = corners[i];
            var next = corners[(i + 1) % n];
            // At most 35 percent of an edge is cut at either end, so the two cuts leave at least
            // 30 percent between them and can't cross. This limit takes over on edges shorter than
            // about 2.86.
            float cutIn = MathF.Min(CornerCut, Vector2.Distance(prev, at) * 0.35f);
            float cutOut = MathF.Min(CornerCut, Vector2.Distance(at, next) * 0.35f);
            pts.Add(at + Vector2.Normalize(prev - at) * cutIn);
            pts.Add(at + Vector2.Normalize(next - at) * cutOut);
        }
        // Start the loop in the middle of the first straight, where the finish line is.
        var loop = new List<Vector2>(pts.Count + 1) { (corners[0] + corners[1]) / 2 };
        // The first two entries of pts belong to the first corner, which is driven last, so they
        // move to the end.
        for (int i = 2; i < pts.Count; i++) loop.Add(pts[i]);
        loop.Add(pts[0]);
        loop.Add(pts[1]);
        return loop.ToArray();
    }

    /// <summary>A point at a distance along the closed loop, with the road's direction there.</summary>
    public static (Vector2 at, Vector2 dir) Along(Vector2[] loop, float distance)
    {
        float total = Length(loop);
        // Wraps negative distances too: on a loop of 40, -5 gives (-5 + 40) % 40 = 35.
        distance = ((distance % total) + total) % total;
        for (int i = 0; i < loop.Length; i++)
        {
            var a = loop[i];
            var b = loop[(i + 1) % loop.Length];
            float len = Vector2.Distance(a, b);
            if (distance <= len && len > 0) return (a + (b - a) * (distance / len), Vector2.Normalize(b - a));
            distance -= len;
        }
        // Rounding can leave a little distance after the last piece; the loop closes at its start,
        // so that point is the answer.
        return (loop[0], Vector2.Normalize(loop[1] - loop[0]));
    }

    public static float Length(Vector2[] loop)
    {
        float total = 0;
        for (int i = 0; i < loop.Length; i++) total += Vector2.Distance(loop[i], loop[(i + 1) % loop.Length]);
        return total;
    }

    public static void Build(RaceTrack track)
    {
        var m = MatchScene.Build(new MatchSceneOptions
        {
            GameId = RaceGameController.GameId,
            GameName = RaceGameController.GameName,
            Rule = RankingRule.FinishingOrder,
            ShowScores = false,
            Background = track.Grass,
        });
        var loop = Smooth(track.Corners);
        float total = Length(loop);

        var ground = new GameObject("Track");
        ground.AddComponent<SpriteRenderer>(r => { r.Sprite = RaceArt.Road(track, loop); r.SortingLayer = "Ground"; });
        Walls(loop);
        RaceArt.Decorate(track, loop);
        RaceProps.Add(track, loop);

        // Finish at the loop's start, checkpoints a quarter, a half and three quarters round.
        Gate("Finish", "Finish", loop, 0f, RaceArt.FinishLine);
        // Cars hand a gate's tag, not its name, to CarCore.Enter, which is why both speed pads can
        // share one tag.
        Gate("Track1", "Track1", loop, total * 0.25f, null);
        Gate("Track2", "Track2", loop, total * 0.5f, null);
        Gate("Track3", "Track3", loop, total * 0.75f, null);
        Gate("SpeedUp1", "SpeedUp", loop, total * 0.13f, RaceArt.SpeedPad, 1.1f);
        Gate("SpeedUp2", "SpeedUp", loop, total * 0.62f, RaceArt.SpeedPad, 1.1f);

        // The bots' waypoints: the loop's points after the finish line, in driving order.
        var path = new GameObject("Path");
        path.AddComponent<PathWay>(p => p.lineColor = Color.Yellow);
        for (int i = 1; i <= loop.Length; i++)
        {
            // The index wraps on the last node, so the finish line ends the path: nine loop points
            // give Node1 to Node9, with Node9 on the line.
            var node = new GameObject("Node" + i, path);
            node.Transform.Position2D = loop[i % loop.Length];
        }

        var pool = new GameObject("Spares").AddComponent<ObjectPool>();
        pool.Warm(Explosion, 3);

        // RaceGameController.Awake throws unless a MatchFlow sits on the same object, so it has to
        // go on the match scene's controller object.
        var rgc = m.Controller.AddComponent<RaceGameController>(c => { c.ExplosionPrefab = Explosion; c.Pool = pool; });
        var laps = LapChips(m);
        var dir = Vector2.Normalize(loop[1] - loop[0]);
        float heading = MathF.Atan2(dir.Y, dir.X) * 57.29578f;
        // Humans first, then bots: the controller relies on that order.
        for (int slot = 1; slot <= 4; slot++)
            m.Flow.Player[slot - 1] = RaceArt.Car(slot, bot: false, GridSpot(loop, slot), heading, rgc, laps[slot - 1], null);
        // Slot 1 has no bot, so bots are stored at slot - 2. A bot shares the lap label of the
        // human car in its slot.
        m.Flow.AiPlayer = new GameObject?[3];
        for (int slot = 2; slot <= 4; slot++)
            m.Flow.AiPlayer[slot - 2] = RaceArt.Car(slot, bot: true, GridSpot(loop, slot), heading, rgc, laps[slot - 1], path);
    }

    /// <summary>Two rows of two behind the finish line.</summary>
    public static Vector2 GridSpot(Vector2[] loop, int slot)
    {
        // On RaceMap1 the line is at (0, -3.4) and the direction is (1, 0): slot 1 stands at
        // (-0.8, -3.02) and slot 4 at (-1.8, -3.78). RaceGameController.ShuffleGrid may swap these
        // spots at the start.
        var dir = Vector2.Normalize(loop[1] - loop[0]);
        var left = new Vector2(-dir.Y, dir.X);
        float back = slot <= 2 ? 0.8f : 1.8f;
        float side = slot % 2 == 1 ? 0.38f : -0.38f;
        return loop[0] - dir * back + left * side;
    }

    private static Label[] LapChips(MatchSceneParts m)
    {
        var labels = new Label[4];
        for (int slot = 1; slot <= 4; slot++)
        {
            var sign = MatchScene.CornerSign(slot);
            var colour = PlayerSlots.DrawColour(slot);
            var chip = Ui.Panel(m.Corners[slot - 1], "LapChip", new Vector2(-sign.X * 1.45f, 0), new Vector2(1.5f, 0.7f), colour.Darker(0.3f), 0.3f);
            labels[slot - 1] = Ui.Text(chip, "LapsText", "0/3", Vector2.Zero, 0.45f, Palette.Paper);
        }
        return labels;
    }

    private static void Gate(string name, string tag, Vector2[] loop, float distance, Sprite? look, float depth = 0.4f)
    {
        var (at, dir) = Along(loop, distance);
        var go = new GameObject(name) { Tag = tag, Layer = GameLayers.Effector };
        go.Transform.Position2D = at;
        go.Transform.Angle = MathF.Atan2(dir.Y, dir.X) * 57.29578f;
        // The trigger is 2.1 across, wider than the 1.94 between the wall faces, so a car can't
        // slip past the side of a gate.
        go.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(depth, RoadWidth + 0.4f); c.IsTrigger = true; });
        if (look != null) go.AddComponent<SpriteRenderer>(r => { r.Sprite = look; r.SortingLayer = "Ground"; r.SortingOrder = 2; });
    }

    /// <summary>Kerbs along both sides of the road, as two closed chains.</summary>
    private static void Walls(Vector2[] loop)
    {
        var walls = new GameObject("Walls") { Layer = GameLayers.Wall };
        for (int side = -1; side <= 1; side += 2)
        {
            var pts = new Vector2[loop.Length + 1];
            for (int i = 0; i < loop.Length; i++) pts[i] = Offset(loop, i, side * (RoadWidth / 2 + 0.12f));
            pts[loop.Length] = pts[0];
            var edge = new GameObject(side < 0 ? "Outer" : "Inner", walls) { Layer = GameLayers.Wall };
            // Thin boxes rather than one chain: box contacts come from the physics world's warm pools.
            for (int i = 0; i < loop.Length; i++)
            {
                var a = pts[i];
                var b = pts[i + 1];
                var kerb = new GameObject("Kerb" + i, edge) { Layer = GameLayers.Wall };
                // Moves the box half its thickness away from the road, so that its face, not its
                // middle, lies 0.97 from the centre line. The 0.2 added to its length makes it
                // overlap its neighbours at the bends.
                kerb.Transform.Position2D = (a + b) / 2 + Vector2.Normalize(new Vector2(-(b - a).Y, (b - a).X)) * (side * 0.1f);
                kerb.Transform.Angle = MathF.Atan2(b.Y - a.Y, b.X - a.X) * 57.29578f;
                kerb.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(Vector2.Distance(a, b) + 0.2f, 0.2f); c.Friction = 0.1f; });
            }
        }
    }

    /// <summary>The loop point pushed sideways (left of the driving direction for positive amounts), mitred at corners.</summary>
    public static Vector2 Offset(Vector2[] loop, int i, float amount)
    {
        // Shifts along the bisector of the two edge normals; dividing by the cosine keeps both
        // edges at the full distance. At a right angle the cosine is 0.707, so 0.97 becomes about
        // 1.37, while on a straight it stays 0.97.
        int n = loop.Length;
        var d0 = Vector2.Normalize(loop[i] - loop[(i + n - 1) % n]);
        var d1 = Vector2.Normalize(loop[(i + 1) % n] - loop[i]);
        var n0 = new Vector2(-d0.Y, d0.X);
        var n1 = new Vector2(-d1.Y, d1.X);
        var mid = n0 + n1;
        // Where the road doubles back the normals cancel, and a zero vector can't be normalised,
        // so the outgoing normal is used.
        if (mid.LengthSquared() < 1e-4f) mid = n1;
        mid = Vector2.Normalize(mid);
        // The floor of 0.35 limits the shift to about 2.86 times the amount at very sharp corners.
        float cos = MathF.Max(0.35f, Vector2.Dot(mid, n1));
        return loop[i] + mid * (amount / cos);
    }
}

/// <summary>A knocked-out car's blast: grows, fades and goes back to the spares.</summary>
public sealed class RaceBlast : Behaviour
{
    public const float Seconds = 0.6f;
    private float age;
    private SpriteRenderer? look;

    protected override void Awake() => look = GetComponent<SpriteRenderer>();

    protected override void OnEnable()
    {
        // Keeps the boom silent while the pool is being filled. Past this check the age restarts,
        // because a reused blast still holds its last value.
        if (ObjectPool.IsWarming) return;
        age = 0;
        GetComponent<AudioSource>()?.PlayOneShot(RaceScene.BoomClip);
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        float t = age / Seconds;
        // The scale grows from 0.6 to 2.2 as t runs from 0 to 1. The last frame can pass 1, hence
        // the clamp on the alpha.
        Transform.LocalScale = new Vector3(0.6f + 1.6f * t);
        if (look != null) look.Color = Color.White.WithAlpha(Math.Clamp(1 - t, 0, 1));
        if (age >= Seconds) PoolMember.Release(GameObject);
    }
}
