using System.Numerics;
using Prattfeld.Engine;
using Prattfeld.Games.RunRace;
using Prattfeld.Match;

namespace Prattfeld.Components;

/// <summary>
/// What a run race course holds besides its ground: water in the floor's holes with crates
/// bobbing in it, a spinning saw behind floor spikes, a saw that drops out of the ceiling behind
/// ceiling spikes once the leader passes its trigger, and supply planes that drop boxes.
/// </summary>
public static class RunRaceProps
{
    public const float WaterDrop = 0.9f;
    public const float WaterDepth = 1.6f;
    public const float PlaneHeight = 2.1f;
    /// <summary>World speed of a plane flying back against the scroll.</summary>
    public const float PlaneSpeed = 2f;

    public static void Add(RunCourse course, Transform camera)
    {
        var pool = new GameObject("PropSpares").AddComponent<ObjectPool>();
        string layout = course.Layout;
        for (int i = 0; i < layout.Length; i++)
        {
            float x0 = RunRaceScene.RunUp + i * RunRaceScene.Chunk;
            // Floor holes start half a unit in, after their kerb.
            if (layout[i] == 'G') Water(x0 + 0.5f, x0 + RunRaceScene.Chunk, i);
        }
        Saws(layout);
        Planes(layout, camera, pool);
    }

    private static float ChunkMid(int i) => RunRaceScene.RunUp + i * RunRaceScene.Chunk + RunRaceScene.Chunk / 2f;

    // ---- water ----

    private static void Water(float x0, float x1, int index)
    {
        float w = x1 - x0;
        float line = RunRaceScene.FloorTop - WaterDrop;
        var go = new GameObject("Water" + index) { Layer = LayerTable.IgnoreRaycast };
        go.Transform.Position = new Vector3((x0 + x1) / 2f, line, 0);
        go.AddComponent<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Static);
        go.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(w, WaterDepth); c.Offset = new Vector2(0, -WaterDepth / 2f); c.IsTrigger = true; });
        go.AddComponent<Buoyancy2D>(b => { b.buoyancyFactor = CrateFactor; b.dragCoefficent = 2f; b.angularDragCoefficent = 0.4f; });
        var drops = new GameObject("Droplets", go).AddComponent<ParticleEffect>(e =>
        {
            e.Capacity = 48; e.Lifetime = 0.7f; e.StartSpeedMin = 2f; e.StartSpeedMax = 4.5f; e.DirectionDegrees = 90f;
            e.SpreadDegrees = 70f; e.StartSize = 0.09f; e.EndSizeFactor = 0.5f; e.Gravity = new Vector2(0, -12f);
            e.Color = new Color(0.8f, 0.93f, 1f, 0.95f); e.EndColor = new Color(0.8f, 0.93f, 1f, 0f); e.SortingLayer = "Effects"; e.Emitting = false;
        });
        var surface = go.AddComponent<WaterSurface>(s => { s.Width = w; s.Depth = WaterDepth; s.Columns = 18; s.Droplets = drops; });
        go.AddComponent<AudioSource>();
        new GameObject("WaterTester", go).AddComponent<WaterTester>(t => { t.water = surface; t.force = 2.5f; t.size = 3; });
        // Two crates dropped in from above the line: they splash, bob and settle half under.
        Crate(go, new Vector2(-w * 0.22f, 0.9f), 10f);
        Crate(go, new Vector2(w * 0.24f, 1.4f), -15f);
    }

    public const float CrateSize = 0.4f;
    public const float CrateMass = 0.25f;
    // Enough lift that a crate rests with its centre on the water line: there the lift (half
    // of the full) equals its weight.
    public static readonly float CrateFactor = 2f * CrateMass * CrateMass / (CrateSize * CrateSize);

    private static void Crate(GameObject water, Vector2 local, float angle)
    {
        var go = new GameObject("FloatingCrate") { Layer = LayerTable.IgnoreRaycast };
        go.Transform.Position = water.Transform.Position + new Vector3(local, 0);
        go.Transform.Angle = angle;
        go.AddComponent<Rigidbody2D>(b => { b.UseAutoMass = false; b.Mass = CrateMass; });
        // A trigger: the crates float on their own and never catch a runner.
        go.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(CrateSize, CrateSize); c.IsTrigger = true; });
        go.AddComponent<FloatingObject>(f => f.floatingArea = new Vector3(CrateSize, CrateSize, CrateSize));
        go.AddComponent<SpriteRenderer>(r => { r.Sprite = CrateLook; r.SortingLayer = "Ground"; r.SortingOrder = -2; });
    }

    private static readonly Color Wood = Color.FromHex(0xC98B4B);

    private static readonly Sprite CrateLook = new Sprite("FloatingCrate", new Vector2(CrateSize, CrateSize))
        .Rect(Vector2.Zero, new Vector2(CrateSize, CrateSize), Wood.Darker(0.35f), 0.04f)
        .Rect(Vector2.Zero, new Vector2(CrateSize - 0.08f, CrateSize - 0.08f), Wood, 0.03f)
        .Line(new Vector2(-0.14f, -0.14f), new Vector2(0.14f, 0.14f), 0.06f, Wood.Darker(0.35f));

    // ---- saws ----

    public const float SawRadius = 0.5f;

    /// <summary>Index of the first chunk at or after <paramref name="from"/> holding <paramref name="kind"/>, or -1.</summary>
    public static int NextChunk(string layout, int from, char kind)
    {
        for (int i = Math.Max(0, from); i < layout.Length; i++) if (layout[i] == kind) return i;
        return -1;
    }

    // Saws spin up out of the spikes themselves and reach no further than the spikes do, so they
    // make a hazard look meaner without asking any new move of a runner or a bot.

    private static void Saws(string layout)
    {
        // A fixed saw in the first floor spikes past the start.
        int first = NextChunk(layout, 4, 'S');
        if (first >= 0) Saw("Saw", new Vector2(ChunkMid(first), RunRaceScene.FloorTop), 300f);
        // In the second half a trap: the leader's arrival brings a saw down out of the ceiling
        // into the ceiling spikes two chunks ahead.
        int trap = NextChunk(layout, Math.Max(first + 2, layout.Length / 2), 's');
        if (trap >= 2) Trap(ChunkMid(trap - 2), ChunkMid(trap));
    }

    private static GameObject Saw(string name, Vector2 at, float spin)
    {
        // The body stays still; only the blade turns, so the collider is never rebuilt.
        var go = new GameObject(name) { Tag = "Track1" };
        go.Transform.Position2D = at;
        go.AddComponent<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Static);
        go.AddComponent<CircleCollider2D>(c => c.Radius = SawRadius * 0.9f);
        var blade = new GameObject("Blade", go);
        blade.AddComponent<SpriteRenderer>(r => { r.Sprite = Blade; r.SortingLayer = "Ground"; r.SortingOrder = -1; });
        blade.AddComponent<SawScript>(s => s.RotationSpeed = spin);
        return go;
    }

    private static void Trap(float triggerX, float sawX)
    {
        float hidden = RunRaceScene.CeilingBottom + SawRadius + 0.1f;
        float shown = RunRaceScene.CeilingBottom - 0.05f;
        var saw = Saw("TrapSaw", new Vector2(sawX, hidden), -420f);
        var body = saw.GetComponent<Rigidbody2D>()!;
        body.BodyType = RigidbodyType2D.Kinematic;
        var path = new GameObject("TrapSawPath");
        new GameObject("Down", path).Transform.Position2D = new Vector2(sawX, shown);
        var route = path.AddComponent<TransformPathScript>();
        var mover = saw.AddComponent<MoveOnPathScript>(m => { m.PathToFollow = route; m.speed = 2.5f; });

        // On the layer the runners' forward rays skip, so bots do not take the area for a wall;
        // it spans the whole corridor, so the up and down rays start inside it and ignore it.
        var area = new GameObject("HazardTrigger") { Tag = "Hazard", Layer = GameLayers.Tank };
        area.Transform.Position2D = new Vector2(triggerX, 0);
        area.AddComponent<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Static);
        area.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(0.5f, RunRaceScene.CeilingBottom - RunRaceScene.FloorTop + 0.4f); c.IsTrigger = true; });
        area.AddComponent<HazardTrigger>(h => h.MS = mover);
    }

    private static readonly Sprite Blade = BladeLook();

    private static Sprite BladeLook()
    {
        var s = new Sprite("Saw", new Vector2(SawRadius * 2.2f, SawRadius * 2.2f));
        const int teeth = 12;
        var steel = Color.FromHex(0xC9D1DC);
        for (int i = 0; i < teeth; i++)
        {
            float a = i * MathF.PI * 2f / teeth;
            float b = a + MathF.PI / teeth;
            s.Polygon(steel.Darker(0.2f), new Vector2(MathF.Cos(a), MathF.Sin(a)) * SawRadius * 0.8f,
                new Vector2(MathF.Cos(b), MathF.Sin(b)) * SawRadius * 1.05f,
                new Vector2(MathF.Cos(a + MathF.PI * 2f / teeth), MathF.Sin(a + MathF.PI * 2f / teeth)) * SawRadius * 0.8f);
        }
        s.Circle(Vector2.Zero, SawRadius * 0.82f, steel);
        s.Ring(Vector2.Zero, SawRadius * 0.55f, 0.04f, steel.Darker(0.25f));
        s.Circle(Vector2.Zero, SawRadius * 0.18f, Palette.Bad);
        s.Line(new Vector2(-SawRadius * 0.5f, 0), new Vector2(SawRadius * 0.5f, 0), 0.05f, steel.Darker(0.3f));
        return s;
    }

    // ---- supply planes ----

    private static void Planes(string layout, Transform camera, ObjectPool pool)
    {
        var box = new Template("SupplyBox", go =>
        {
            go.Tag = "Box";
            // Light and slippery: a runner who meets one shoves it along or hops onto it, rather than being held up.
            go.AddComponent<Rigidbody2D>(b => { b.UseAutoMass = false; b.Mass = 0.2f; b.FreezeRotation = true; });
            go.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(0.6f, 0.6f); c.Friction = 0f; });
            go.AddComponent<SpriteRenderer>(r => { r.Sprite = BoxLook; r.SortingLayer = "Objects"; });
            go.AddComponent<ReleaseAfter>(r => r.Seconds = 14f);
        });
        var plane = new Template("SupplyPlane", go =>
        {
            go.Layer = LayerTable.IgnoreRaycast;
            go.AddComponent<Rigidbody2D>(b => { b.UseAutoMass = false; b.Mass = 1f; b.GravityScale = 0f; b.FreezeRotation = true; });
            go.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(1.4f, 0.5f); c.IsTrigger = true; });
            // The plane flies turned round; the picture is flipped back upright.
            var look = new GameObject("Look", go);
            look.AddComponent<SpriteRenderer>(r => { r.Sprite = PlaneLook; r.SortingLayer = "Foreground"; r.FlipY = true; });
            var drop = new GameObject("DropPoint", go);
            drop.Transform.LocalPosition = new Vector3(0f, 0.55f, 0f);
            go.AddComponent<PlaneScript>(p => { p.ForcePower = PlaneSpeed; p.BoxPrefab = box; p.SpawnTransform = drop; p.Pool = pool; });
        });
        pool.Warm(plane, 2);
        pool.Warm(box, 6);

        var launcher = new GameObject("SupplyPlanes").AddComponent<SupplyPlanes>(s => { s.PlanePrefab = plane; s.Pool = pool; s.Follow = camera; s.Height = PlaneHeight; });
        int areas = 0;
        for (int i = 1; i < layout.Length - 2; i++)
        {
            if (!SafeDrop(layout, i)) continue;
            var area = new GameObject("SpawnPos" + areas++) { Tag = "SpawnPos", Layer = LayerTable.IgnoreRaycast };
            area.Transform.Position2D = new Vector2(ChunkMid(i), PlaneHeight);
            area.AddComponent<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Static);
            area.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(0.6f, 1.2f); c.IsTrigger = true; });
            launcher.Drops.Add(ChunkMid(i));
        }
        // The "Finish" edge that trails the camera removes the planes.
    }

    /// <summary>First chunk a box may land on: the opening run is busy enough.</summary>
    public const int FirstDrop = 6;

    /// <summary>
    /// Whether a box may land on chunk <paramref name="i"/>: past the opening, clear before, on and
    /// after it, and the chunk after that holds nothing on the ceiling, so a runner who flips up
    /// over the box is never sent straight into a ceiling hazard or hole.
    /// </summary>
    public static bool SafeDrop(string layout, int i) =>
        i >= FirstDrop && i + 2 < layout.Length && layout[i - 1] == '.' && layout[i] == '.' && layout[i + 1] == '.'
        && layout[i + 2] is not ('s' or 'b' or 'g');

    private static readonly Sprite BoxLook = new Sprite("SupplyBox", new Vector2(0.6f, 0.6f))
        .Rect(Vector2.Zero, new Vector2(0.6f, 0.6f), Color.FromHex(0x5E7F3A), 0.06f)
        .Rect(Vector2.Zero, new Vector2(0.5f, 0.5f), Color.FromHex(0x86A84F), 0.05f)
        .Rect(Vector2.Zero, new Vector2(0.12f, 0.5f), Palette.Paper)
        .Rect(Vector2.Zero, new Vector2(0.5f, 0.12f), Palette.Paper);

    private static readonly Sprite PlaneLook = new Sprite("SupplyPlane", new Vector2(1.6f, 0.8f))
        .Ellipse(new Vector2(0f, 0f), new Vector2(1.35f, 0.36f), Color.FromHex(0xE9EEF3))
        .Polygon(Color.FromHex(0xB8C2CC), new Vector2(-0.55f, 0.05f), new Vector2(-0.75f, 0.38f), new Vector2(-0.45f, 0.05f))
        .Rect(new Vector2(0.05f, -0.02f), new Vector2(0.3f, 0.62f), Palette.Bad, 0.08f)
        .Circle(new Vector2(0.38f, 0.05f), 0.08f, Color.FromHex(0x8FD0FF))
        .Rect(new Vector2(0.72f, 0f), new Vector2(0.05f, 0.5f), Palette.Ink)
        .Circle(new Vector2(0.68f, 0f), 0.05f, Palette.Ink);
}
