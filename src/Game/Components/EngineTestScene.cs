/*
 * Builds two physics scenes in code and supplies the behaviours that run them. For the playground,
 * the builder makes the solids first, then creates renderers and labels before handing them to
 * TriggerZone and RayProbe, which only update what they are given. BodySpawner fills that scene at
 * its start and again through the button. For the bench, the builder passes its array of bodies to
 * BenchDriver, which casts a fan of rays on each fixed step and corrects body speeds on every
 * 25th. The helpers for art and random velocity are shared between the builders and these
 * behaviours.
 */
using System.Numerics;
using Prattfeld.Engine;
using Prattfeld.Match;
using Random = Prattfeld.Engine.Random;

namespace Prattfeld.Components;

/// <summary>
/// Two scenes for the physics layer: a small playground to look at, and a closed box of
/// bouncing bodies, sensors and rays that the bench command measures.
/// </summary>
public static class EngineTestScene
{
    private static readonly Color Sky = Color.FromHex(0x24304A);
    private static readonly Color Ground = Color.FromHex(0x3E4A6B);
    private static readonly Color GroundTop = Color.FromHex(0x5C6B94);
    private static readonly Color ZoneIdle = Color.FromHex(0x43C06B, 0.28f);
    private static readonly Color ZoneBusy = Color.FromHex(0xFF8A3D, 0.45f);

    [SceneBuilder(SceneNames.EngineTest)]
    private static void BuildTest(Scene scene)
    {
        MakeCamera(Sky);
        // The floor's top lies at -4.6 + 1.6 / 2 = -3.8. The notch's base and the zone's lower
        // edge (-2.6 - 1.2) are placed at that same height, so moving the floor means moving both
        // of them.
        Solid("Floor", new Vector2(0, -4.6f), new Vector2(19.2f, 1.6f), Ground, GroundTop);
        Solid("Left Wall", new Vector2(-9.4f, 0), new Vector2(0.4f, 10.8f), Ground, GroundTop);
        Solid("Right Wall", new Vector2(9.4f, 0), new Vector2(0.4f, 10.8f), Ground, GroundTop);
        var ramp = Solid("Ramp", new Vector2(-5.5f, -2.2f), new Vector2(5f, 0.35f), Ground, GroundTop);
        ramp.Transform.Angle = -18f;
        Wedge(new Vector2(6.6f, -3.8f));

        var zone = new GameObject("Zone");
        zone.Transform.Position2D = new Vector2(2.2f, -2.6f);
        // The collider size and the sprite size below are separate values; keep both at 3.2 by 2.4
        // so the lit area is the area that senses.
        zone.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(3.2f, 2.4f); c.IsTrigger = true; });
        var zoneArt = zone.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = new Sprite("Zone", new Vector2(3.2f, 2.4f)).Rect(Vector2.Zero, new Vector2(3.2f, 2.4f), Color.White, 0.15f);
            r.Color = ZoneIdle;
            r.SortingOrder = -1;
        });
        var zoneLabel = Label(zone, "Zone Label", new Vector2(0, 0.75f), 0.32f);
        zone.AddComponent<TriggerZone>(z => { z.Art = zoneArt; z.Caption = zoneLabel; z.Idle = ZoneIdle; z.Busy = ZoneBusy; });

        var eye = new GameObject("Ray Probe");
        eye.Transform.Position2D = new Vector2(-8.6f, 3.6f);
        eye.AddComponent<SpriteRenderer>(r => r.Sprite = new Sprite("Eye", new Vector2(0.5f)).Circle(Vector2.Zero, 0.25f, Palette.Paper).Circle(Vector2.Zero, 0.11f, Palette.Ink));
        var beam = eye.AddComponent<LineRenderer>(l => { l.Width = 0.06f; l.Color = Palette.Gold; l.SortingOrder = 2; });
        var readout = Label(null, "Ray Label", new Vector2(-8.9f, 4.6f), 0.34f, TextAlign.Left);
        eye.AddComponent<RayProbe>(p => { p.Beam = beam; p.Readout = readout; });

        var spawner = new GameObject("Spawner").AddComponent<BodySpawner>();
        Label(null, "Title", new Vector2(0, 4.75f), 0.5f).Text = "Physics playground";

        var canvas = Ui.Canvas("Canvas", 10);
        // The button calls DropOne on the spawner instance made above, so the spawner has to exist
        // before the button.
        var drop = Ui.Button(canvas, "Drop Button", "Drop a body", new Vector2(7.4f, 4.4f), new Vector2(3.2f, 0.9f), Palette.Accent, spawner.DropOne);
        drop.HotKey = SlotInput.ActionButton(1);
    }

    [SceneBuilder(SceneNames.EngineBench)]
    private static void BuildBench(Scene scene)
    {
        MakeCamera(Color.FromHex(0x1B2233));
        const float w = RenderRegistry.Width, h = RenderRegistry.Height, t = 0.4f;
        // Each wall's centre is pulled in by half its thickness, which puts its outer face exactly
        // on the edge of the view and leaves no gap at the corners.
        Solid("Bottom", new Vector2(0, -h / 2 + t / 2), new Vector2(w, t), Ground, GroundTop);
        Solid("Top", new Vector2(0, h / 2 - t / 2), new Vector2(w, t), Ground, GroundTop);
        Solid("Left", new Vector2(-w / 2 + t / 2, 0), new Vector2(t, h), Ground, GroundTop);
        Solid("Right", new Vector2(w / 2 - t / 2, 0), new Vector2(t, h), Ground, GroundTop);

        var sensorArt = new Sprite("Sensor", new Vector2(0.7f)).Ring(Vector2.Zero, 0.35f, 0.05f, Color.White);
        for (int i = 0; i < BenchDriver.Sensors; i++)
        {
            var s = new GameObject("Sensor " + i);
            // Ten sensors to a row, rows going upwards: sensor 23 is column 3, row 2, at x = -8 +
            // 3 * 1.78 = -2.66 and y = -3.6 + 2 * 1.8 = 0.
            s.Transform.Position2D = new Vector2(-8f + (i % 10) * 1.78f, -3.6f + (i / 10) * 1.8f);
            s.AddComponent<CircleCollider2D>(c => { c.Radius = 0.35f; c.IsTrigger = true; });
            s.AddComponent<SpriteRenderer>(r => { r.Sprite = sensorArt; r.Color = Palette.Muted.WithAlpha(0.5f); r.SortingOrder = -1; });
            s.AddComponent<BenchSensor>();
        }

        // Four sprites of each shape are built once and shared by all the bodies, so a larger body
        // count adds no new art.
        var balls = new Sprite[4];
        var boxes = new Sprite[4];
        for (int k = 0; k < 4; k++)
        {
            balls[k] = BallArt(Palette.Slots[k], 0.15f);
            boxes[k] = BoxArt(Palette.Slots[k], new Vector2(0.3f));
        }
        // The stored preference wins over the default of 200, and anything below 1 becomes 1, so
        // there is at least one body. There is no upper limit.
        var bodies = new Rigidbody2D[Math.Max(1, PlayerPrefs.GetInt(BenchDriver.BodiesKey, BenchDriver.Bodies))];
        for (int i = 0; i < bodies.Length; i++)
        {
            var go = new GameObject("Body " + i);
            go.Transform.Position2D = new Vector2(Random.Range(-9f, 9f), Random.Range(-4.8f, 4.8f));
            bool round = i % 2 == 0;
            if (round) go.AddComponent<CircleCollider2D>(c => { c.Radius = 0.15f; c.Bounciness = 1f; c.Friction = 0f; });
            else go.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(0.3f); c.Bounciness = 1f; c.Friction = 0f; });
            // Neighbouring pairs share a colour, so each colour gets both shapes: bodies 0 and 1
            // use slot 0, 2 and 3 use slot 1, and 8 and 9 are back at slot 0.
            int slot = i / 2 % 4;
            go.AddComponent<SpriteRenderer>(r => r.Sprite = round ? balls[slot] : boxes[slot]);
            bodies[i] = go.AddComponent<Rigidbody2D>(b =>
            {
                // With no gravity or angular drag, and colliders of full bounce and zero friction,
                // bodies keep moving instead of piling up at the bottom.
                b.GravityScale = 0f;
                b.AngularDrag = 0f;
                b.Velocity = RandomVelocity();
            });
        }
        new GameObject("Bench Driver").AddComponent<BenchDriver>(d => d.Targets = bodies);
        var canvas = Ui.Canvas("Canvas", 10);
        Ui.Panel(canvas, "Title Panel", new Vector2(0, 4.75f), new Vector2(8.4f, 0.7f), Palette.Panel.WithAlpha(0.85f), 0.2f);
        // The 50 and 100 are literal text that matches BenchDriver.Sensors and
        // BenchDriver.RaysPerStep; change them together with those constants.
        Ui.Text(canvas, "Title", bodies.Length + " bodies, 50 sensors, 100 rays per step", new Vector2(0, 4.75f), 0.36f);
    }

    /// <summary>
    /// Picks a direction evenly around the circle and a speed from 2 to 5. That range lies inside
    /// the 1.5 to 8 band BenchDriver leaves alone, so a body given a new velocity is not corrected
    /// again for that speed.
    /// </summary>
    internal static Vector2 RandomVelocity()
    {
        float a = Random.Range(0f, 360f) * Mathf.Deg2Rad, speed = Random.Range(2f, 5f);
        return new Vector2(MathF.Cos(a), MathF.Sin(a)) * speed;
    }

    private static void MakeCamera(Color background)
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>(c => c.BackgroundColor = background);
    }

    private static GameObject Solid(string name, Vector2 position, Vector2 size, Color fill, Color edge)
    {
        var go = new GameObject(name);
        go.Transform.Position2D = position;
        go.AddComponent<BoxCollider2D>(c => c.Size = size);
        // The edge strip is 0.12 high and centred 0.06 below the top, so it ends flush with the
        // collider: on the 1.6 high floor it covers 0.68 to 0.8 above the centre.
        go.AddComponent<SpriteRenderer>(r => r.Sprite = new Sprite(name, size)
            .Rect(Vector2.Zero, size, fill)
            .Rect(new Vector2(0, size.Y / 2 - 0.06f), new Vector2(size.X, 0.12f), edge));
        return go;
    }

    private static void Wedge(Vector2 position)
    {
        // A concave outline: a notch on top that catches balls.
        Vector2[] outline = [new(-1.6f, 0), new(1.6f, 0), new(1.6f, 1.4f), new(0.5f, 0.5f), new(-0.5f, 0.5f), new(-1.6f, 1.4f)];
        var go = new GameObject("Notch");
        go.Transform.Position2D = position;
        go.AddComponent<PolygonCollider2D>(p => p.Points = outline);
        // The concave outline is drawn as three convex pieces, a left horn, a middle block and a
        // right horn, which together cover exactly the collider's shape. Their corners repeat
        // those of the outline, so edit both together.
        go.AddComponent<SpriteRenderer>(r => r.Sprite = new Sprite("Notch", new Vector2(3.2f, 1.4f))
            .Polygon(GroundTop, new(-1.6f, 0), new(-0.5f, 0), new(-0.5f, 0.5f), new(-1.6f, 1.4f))
            .Rect(new Vector2(0, 0.25f), new Vector2(1.0f, 0.5f), GroundTop)
            .Polygon(GroundTop, new(0.5f, 0), new(1.6f, 0), new(1.6f, 1.4f), new(0.5f, 0.5f)));
    }

    /// <summary>
    /// The position is relative to the parent, so the zone's label stays with the zone; with a null
    /// parent it is a position in the scene.
    /// </summary>
    private static Label Label(GameObject? parent, string name, Vector2 position, float size, TextAlign align = TextAlign.Center)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(position, 0);
        return go.AddComponent<Label>(l => { l.FontSize = size; l.Color = Palette.Paper; l.Align = align; l.SortingOrder = 5; });
    }

    /// <summary>
    /// The dark bar runs from the centre out to 0.9 of the radius, on one side only, which makes
    /// the ball's spin visible.
    /// </summary>
    internal static Sprite BallArt(Color color, float r) => new Sprite("Ball", new Vector2(r * 2))
        .Circle(Vector2.Zero, r, color)
        .Circle(Vector2.Zero, r * 0.72f, color.Lighter(0.2f))
        .Rect(new Vector2(r * 0.45f, 0), new Vector2(r * 0.9f, r * 0.22f), color.Darker(0.3f));

    /// <summary>
    /// The inner face is 76% of the size, leaving a darker border of 12% on each side: a box 1 wide
    /// shows 0.12 left and right.
    /// </summary>
    internal static Sprite BoxArt(Color color, Vector2 size) => new Sprite("Box", size)
        .Rect(Vector2.Zero, size, color.Darker(0.25f), Math.Min(size.X, size.Y) * 0.15f)
        .Rect(Vector2.Zero, size * 0.76f, color, Math.Min(size.X, size.Y) * 0.1f);
}

/// <summary>Lights up while anything is inside, and says how many.</summary>
public sealed class TriggerZone : Behaviour
{
    public SpriteRenderer? Art;
    public Label? Caption;
    public Color Idle, Busy;
    /// <summary>
    /// Starts at -1, a count that cannot occur, so that Show(0) in Start gets past the equality
    /// test and sets the idle colour and caption.
    /// </summary>
    private int inside = -1;
    /// <summary>
    /// Indexed by the count, with the last entry standing for its own index and everything above: 5
    /// gives "5 inside", while 6 and 9 both give "Crowded".
    /// </summary>
    private static readonly string[] Captions = ["Empty", "1 inside", "2 inside", "3 inside", "4 inside", "5 inside", "Crowded"];

    public int Inside => Math.Max(inside, 0);

    protected override void Start() => Show(0);
    protected override void OnTriggerEnter2D(Collider2D other) => Show(Inside + 1);
    protected override void OnTriggerExit2D(Collider2D other) => Show(Math.Max(Inside - 1, 0));

    private void Show(int count)
    {
        if (count == inside) return;
        inside = count;
        if (Art != null) Art.Color = count > 0 ? Busy : Idle;
        if (Caption != null) Caption.Text = Captions[Math.Min(count, Captions.Length - 1)];
    }
}

/// <summary>Sweeps a ray across the playground and names what it hits.</summary>
public sealed class RayProbe : Behaviour
{
    public LineRenderer? Beam;
    public Label? Readout;
    public float Reach = 22f;
    public float SweepSpeed = 25f; // degrees per second
    private float angle = -10f;
    private int direction = -1;
    private Collider2D? shown;
    /// <summary>
    /// True together with a null collider matches no real result, so the first Update writes the
    /// readout even when the ray hits nothing.
    /// </summary>
    private bool shownAny = true;

    protected override void Start()
    {
        // Update writes points 0 and 1 by index, so the two entries must exist before it first
        // runs.
        Beam?.Points.Clear();
        Beam?.Points.Add(Vector2.Zero);
        Beam?.Points.Add(Vector2.Zero);
    }

    protected override void Update()
    {
        angle += direction * SweepSpeed * Time.DeltaTime;
        // An overshoot is set back to the limit before turning, so the next step moves inwards:
        // -59.9 less a 0.5 degree step becomes -60, then climbs. Each pass covers 55 degrees, 2.2
        // seconds at the default speed.
        if (angle < -60f) { angle = -60f; direction = 1; }
        if (angle > -5f) { angle = -5f; direction = -1; }
        var from = Transform.Position2D;
        var dir = new Vector2(MathF.Cos(angle * Mathf.Deg2Rad), MathF.Sin(angle * Mathf.Deg2Rad));
        var hit = Physics2D.Raycast(from + dir * 0.3f, dir, Reach);
        var to = hit ? hit.Point : from + dir * Reach;
        if (Beam != null) { Beam.Points[0] = from; Beam.Points[1] = to; }
        // The beam has already been moved for this frame; only the text is skipped while the ray
        // stays on the same collider.
        if (hit.Collider == shown && shownAny == hit.Hit) return;
        shown = hit.Collider;
        shownAny = hit.Hit;
        if (Readout != null) Readout.Text = hit ? HitText(hit.Collider!.GameObject.Name) : "Ray hits: nothing";
    }

    // One text per object named, so the sweep back and forth builds no new strings.
    private readonly Dictionary<string, string> hitTexts = new(StringComparer.Ordinal);

    private string HitText(string name)
    {
        if (!hitTexts.TryGetValue(name, out var text)) hitTexts[name] = text = "Ray hits: " + name;
        return text;
    }
}

/// <summary>Drops a few bodies at the start and one more on each press.</summary>
public sealed class BodySpawner : Behaviour
{
    public int StartCount = 8;
    /// <summary>
    /// Must be at least 1: with 0, the first drop would dequeue from an empty queue and throw.
    /// </summary>
    public int MaxBodies = 40;
    private readonly Queue<GameObject> dropped = new();
    /// <summary>
    /// Counts every body ever dropped and does not fall when old ones are removed, so the cycle of
    /// shapes and colours carries on unbroken.
    /// </summary>
    private int made;

    protected override void Start()
    {
        // Spreads the bodies from x = -6 to 5.2 at three heights in turn, so neighbours start
        // apart: body 4 appears at (0.4, 3.4).
        for (int i = 0; i < StartCount; i++) Drop(new Vector2(-6f + i * 1.6f, 2.5f + (i % 3) * 0.9f));
    }

    public void DropOne() => Drop(new Vector2(Random.Range(-7f, 7f), 4.2f));

    private void Drop(Vector2 at)
    {
        // Old bodies make way so the playground never fills up.
        if (dropped.Count >= MaxBodies) GameObject.Destroy(dropped.Dequeue());
        var color = Palette.Slots[made % 4];
        // Shape follows odd and even while colour follows the remainder by 4, so the names repeat
        // as Box Red, Ball Blue, Box Green, Ball Yellow.
        bool round = made % 2 == 1;
        var go = new GameObject((round ? "Ball " : "Box ") + ColorName(made % 4));
        go.Transform.Position2D = at;
        go.Transform.Angle = Random.Range(-30f, 30f);
        if (round)
        {
            // Drawn once and kept, because the collider and the sprite must get the same radius;
            // the box branch does the same with its size.
            float r = Random.Range(0.3f, 0.5f);
            go.AddComponent<CircleCollider2D>(c => { c.Radius = r; c.Bounciness = 0.35f; });
            go.AddComponent<SpriteRenderer>(s => s.Sprite = EngineTestScene.BallArt(color, r));
        }
        else
        {
            var size = new Vector2(Random.Range(0.6f, 1.1f), Random.Range(0.6f, 1.1f));
            go.AddComponent<BoxCollider2D>(c => { c.Size = size; c.Bounciness = 0.1f; });
            go.AddComponent<SpriteRenderer>(s => s.Sprite = EngineTestScene.BoxArt(color, size));
        }
        go.AddComponent<Rigidbody2D>(b => b.AngularVelocity = Random.Range(-90f, 90f));
        dropped.Enqueue(go);
        made++;
    }

    /// <summary>
    /// Takes the same index as the Palette.Slots lookup in Drop, so the order here has to follow
    /// that table.
    /// </summary>
    private static string ColorName(int i) => i switch { 0 => "Red", 1 => "Blue", 2 => "Green", _ => "Yellow" };
}

/// <summary>Counts what passes through it; the bench only needs the hooks to run.</summary>
public sealed class BenchSensor : Behaviour
{
    /// <summary>
    /// A running total of entries; leaving the sensor does not lower it.
    /// </summary>
    public int Entered { get; private set; }
    protected override void OnTriggerEnter2D(Collider2D other) => Entered++;
}

/// <summary>Keeps the bench box busy: casts its rays every step and nudges bodies that slow down.</summary>
public sealed class BenchDriver : Behaviour
{
    public const int Bodies = 200;
    /// <summary>Preference that overrides the body count, so the bench can show how cost scales.</summary>
    public const string BodiesKey = "BenchBodies";
    public const int Sensors = 50;
    public const int RaysPerStep = 100;

    /// <summary>
    /// An empty array is valid: the rays are still cast and the speed pass has nothing to do.
    /// </summary>
    public Rigidbody2D[] Targets = [];
    private float sweep;
    private int step;

    /// <summary>
    /// Hits of the latest step alone, from 0 to RaysPerStep; it is replaced, not added up.
    /// </summary>
    public int LastRayHits { get; private set; }

    protected override void FixedUpdate()
    {
        // Rays are 3.6 degrees apart, so a turn of 3.7 puts each ray 0.1 degree past where its
        // neighbour was. Successive steps therefore test slightly different lines rather than
        // repeating the same fan.
        sweep += 3.7f;
        int hits = 0;
        for (int i = 0; i < RaysPerStep; i++)
        {
            float a = (sweep + i * (360f / RaysPerStep)) * Mathf.Deg2Rad;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            if (Physics2D.Raycast(dir * 0.5f, dir, 12f)) hits++;
        }
        LastRayHits = hits;
        // Bounces lose a little speed; bring slow bodies back up so the box never settles.
        if (++step % 25 != 0) return;
        // Reached on steps 25, 50, 75 and so on. A speed under 1.5 is replaced by a new random
        // velocity; one over 8 is scaled to exactly 5 with its direction kept, so 10 is multiplied
        // by 0.5. A body at rest takes the first branch, so the division never meets zero.
        for (int i = 0; i < Targets.Length; i++)
        {
            var b = Targets[i];
            float speed = b.Velocity.Length();
            if (speed < 1.5f) b.Velocity = EngineTestScene.RandomVelocity();
            else if (speed > 8f) b.Velocity *= 5f / speed;
        }
    }
}
