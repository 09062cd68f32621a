using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Games.Race;

/// <summary>
/// What lies around a race track: a town street along the right edge where the track leaves
/// room for one, with traffic that honks at racers coming by, and tyre marks on the corners
/// that fade as the race goes on.
/// </summary>
public static class RaceProps
{
    public const float ScreenRight = RenderRegistry.Width / 2f;
    public const float StreetGap = 0.35f;
    public const float MinStreet = 0.85f;
    public const float TwoLanes = 1.3f;
    public const float StreetCarSpeed = 2.4f;
    public const float HornReach = 2f;

    public static readonly AudioClip Horn1 = Synth.Clip("Horn1", Synth.Mix(Synth.Tone(415, 415, 0.35f, Wave.Square, 0.14f), Synth.Tone(523, 523, 0.35f, Wave.Square, 0.1f)));
    public static readonly AudioClip Horn2 = Synth.Clip("Horn2", Synth.Sequence(Synth.Tone(460, 460, 0.12f, Wave.Square, 0.14f), Synth.Silence(0.06f), Synth.Tone(460, 460, 0.12f, Wave.Square, 0.14f)));
    public static readonly AudioClip Horn3 = Synth.Clip("Horn3", Synth.Tone(330, 310, 0.5f, Wave.Saw, 0.12f));

    public static void Add(RaceTrack track, Vector2[] loop)
    {
        Street(loop);
        TyreMarks(track);
    }

    /// <summary>Width left between the road's outer kerb and the right edge of the screen.</summary>
    public static float StreetRoom(Vector2[] loop)
    {
        // Reads the smoothed loop, whose cut corners reach less far than the raw ones: RaceMap3's
        // corner at x 8 counts as about 7.51. Half the road (0.85) and the gap (0.35) come on top,
        // so a largest x of 7 leaves ScreenRight - 8.2. The result may be negative, which Street's
        // minimum check covers.
        float maxX = float.MinValue;
        foreach (var p in loop) maxX = MathF.Max(maxX, p.X);
        return ScreenRight - (maxX + RaceScene.RoadWidth / 2f + StreetGap);
    }

    // ---- street ----

    private static void Street(Vector2[] loop)
    {
        float room = StreetRoom(loop);
        if (room < MinStreet) return;
        float left = ScreenRight - room;
        float width = room + 0.3f;
        float cx = left + width / 2f;
        bool two = room >= TwoLanes;
        // The lanes share the part of the road that is on screen; the rest runs off the edge.
        float asphalt = left + Pavement;
        float mid = (asphalt + ScreenRight) / 2f;
        float laneOff = (ScreenRight - asphalt) / 4f;
        var street = new GameObject("Street");
        street.Transform.Position2D = new Vector2(cx, 0);
        street.AddComponent<SpriteRenderer>(r => { r.Sprite = StreetLook(width, two, mid - cx); r.SortingLayer = "Ground"; r.SortingOrder = -3; });

        var pool = new GameObject("StreetSpares").AddComponent<ObjectPool>();
        var cars = new Template[CarColours.Length];
        for (int i = 0; i < cars.Length; i++)
        {
            cars[i] = StreetCar(CarColours[i]);
            // A lane holds at most three cars at once, and they may all be of one kind.
            pool.Warm(cars[i], two ? 6 : 3);
        }
        if (two)
        {
            Lane(new Vector2(mid + laneOff, -6.6f), 0f, cars, pool, 0.4f);
            Lane(new Vector2(mid - laneOff, 6.6f), 180f, cars, pool, 1.6f);
        }
        else Lane(new Vector2(mid, -6.6f), 0f, cars, pool, 0.4f);
    }

    private static void Lane(Vector2 at, float angle, Template[] cars, ObjectPool pool, float first)
    {
        var go = new GameObject("CarSpawner");
        go.Transform.Position2D = at;
        go.Transform.Angle = angle;
        go.AddComponent<CarSpawner>(s => { s.Car = cars; s.Pool = pool; s.startWait = first; s.waveWait = 0.6f; s.MinValue = 1.8f; s.MaxValue = 4f; });
    }

    private static readonly Color[] CarColours = [Color.FromHex(0xECEFF3), Color.FromHex(0x6C7A89), Color.FromHex(0x8E5EC9), Color.FromHex(0x23A6A0)];

    /// <summary>
    /// The lifetime comes from the 13.2 between the lane ends at y -6.6 and 6.6: at speed 2.4 that
    /// takes 5.5 seconds, plus 0.5 to spare. Moving the lane ends means changing 13.2 as well.
    /// </summary>
    private static Template StreetCar(Color colour) => new("StreetCar", go =>
    {
        // A moving trigger reaching across to the track, on the layer the bots' sensors ignore.
        go.Layer = GameLayers.Effector;
        // Kinematic, so contacts can't push it off its lane; the circle below is a trigger and
        // blocks no one.
        go.AddComponent<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Kinematic);
        go.AddComponent<CircleCollider2D>(c => { c.Radius = HornReach; c.IsTrigger = true; });
        go.AddComponent<AudioSource>(a => a.Volume = 0.5f);
        go.AddComponent<CarHorn>(h => { h.HornSound = Horn1; h.HornSound2 = Horn2; h.HornSound3 = Horn3; });
        go.AddComponent<StreetCarScript>(s => s.Speed = StreetCarSpeed);
        go.AddComponent<SpriteRenderer>(r => { r.Sprite = CarLook(colour); r.SortingLayer = "Objects"; r.SortingOrder = 1; });
        // Gone once it has crossed the screen and its far side.
        go.AddComponent<ReleaseAfter>(r => r.Seconds = 13.2f / StreetCarSpeed + 0.5f);
    });

    private static Sprite CarLook(Color c) => new Sprite("StreetCar", new Vector2(0.5f, 0.8f))
        .Rect(new Vector2(0.23f, -0.22f), new Vector2(0.08f, 0.18f), Palette.Ink, 0.03f)
        .Rect(new Vector2(-0.23f, -0.22f), new Vector2(0.08f, 0.18f), Palette.Ink, 0.03f)
        .Rect(new Vector2(0.23f, 0.2f), new Vector2(0.08f, 0.18f), Palette.Ink, 0.03f)
        .Rect(new Vector2(-0.23f, 0.2f), new Vector2(0.08f, 0.18f), Palette.Ink, 0.03f)
        .Rect(Vector2.Zero, new Vector2(0.44f, 0.76f), c, 0.12f)
        .Rect(new Vector2(0, 0.1f), new Vector2(0.34f, 0.18f), Color.FromHex(0xBFE3FF), 0.05f)
        .Rect(new Vector2(0, -0.2f), new Vector2(0.32f, 0.14f), c.Darker(0.25f), 0.04f)
        .Rect(new Vector2(0.14f, 0.37f), new Vector2(0.08f, 0.04f), Palette.Gold)
        .Rect(new Vector2(-0.14f, 0.37f), new Vector2(0.08f, 0.04f), Palette.Gold);

    /// <summary>The pavement between the track's side and the street's asphalt.</summary>
    public const float Pavement = 0.21f;

    private static Sprite StreetLook(float width, bool twoLanes, float centreLine)
    {
        const float h = RenderRegistry.Height + 0.4f;
        var s = new Sprite("Street", new Vector2(width, h))
            .Rect(Vector2.Zero, new Vector2(width, h), Color.FromHex(0xBDB6A8))
            .Rect(new Vector2(Pavement / 2f - 0.025f, 0), new Vector2(width - Pavement - 0.05f, h), Color.FromHex(0x4A4F5C));
        if (twoLanes)
            for (float y = -h / 2f + 0.2f; y < h / 2f; y += 0.9f)
                s.Rect(new Vector2(centreLine, y + 0.25f), new Vector2(0.06f, 0.45f), Color.FromHex(0xF2D15C));
        return s;
    }

    // ---- tyre marks ----

    private static void TyreMarks(RaceTrack track)
    {
        var marks = new GameObject("TyreMarks");
        var look = MarkLook();
        for (int i = 0; i < track.Corners.Length; i++)
        {
            var mark = new GameObject("Hole" + i, marks);
            var corner = track.Corners[i];
            // Pulls the mark 7 percent towards the middle of the map, since the smoothed road cuts
            // inside the raw corner: (7, -3.4) becomes (6.51, -3.16).
            mark.Transform.Position2D = corner * 0.93f;
            // The arcs bulge outward, the way a car slides through the corner.
            mark.Transform.Angle = MathF.Atan2(corner.Y, corner.X) * 57.29578f - 70f;
            mark.AddComponent<SpriteRenderer>(r => { r.Sprite = look; r.Color = Color.White.WithAlpha(0.8f); r.SortingLayer = "Ground"; r.SortingOrder = 1; });
            mark.AddComponent<HoleScript>();
        }
    }

    /// <summary>
    /// The two larger arcs are centred on 70 degrees, the amount TyreMarks subtracts from the
    /// corner's direction. For a corner at (7, 3.4) the mark is turned by 25.9 - 70 = -44.1, which
    /// brings their middle back to 25.9. Change these angles and that 70 together.
    /// </summary>
    private static Sprite MarkLook()
    {
        var s = new Sprite("TyreMark", new Vector2(1.4f, 1.4f));
        var ink = Color.FromHex(0x15171C);
        s.Arc(Vector2.Zero, 0.5f, 0.07f, 20f, 120f, ink);
        s.Arc(Vector2.Zero, 0.32f, 0.07f, 25f, 115f, ink);
        s.Arc(new Vector2(0.05f, -0.05f), 0.62f, 0.05f, 40f, 95f, ink);
        return s;
    }
}
