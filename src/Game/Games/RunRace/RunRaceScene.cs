/*
 * Turns a course's layout string into a playable side-scrolling level of colliders, triggers and
 * sprites, along with its runners, effects and sounds. Each scene entry point passes one course to
 * Build, which sets up the shared match, fills the object pool, adds the backdrop and controller,
 * lays out the course and then creates one runner per slot. The piece builders share the surface
 * constants and a floor/ceiling flag, so a single method serves both sides by mirroring. Tags,
 * layers and trigger flags carry the meaning of each piece: RunnerLookAhead reads them to tell
 * danger, obstacle and open path apart.
 */
using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Games.RunRace;

/// <summary>
/// One course: its look and its layout. The layout reads left to right, one character per
/// stretch of <see cref="RunRaceScene.Chunk"/> units: '.' clear, 'S'/'s' spikes on floor/ceiling,
/// 'B'/'b' a crate on floor/ceiling, 'G'/'g' a kerb then a hole in floor/ceiling, 'P'/'p' a
/// speed pad on floor/ceiling.
/// </summary>
public sealed record RunCourse(string Scene, string Layout, Color Sky, Color Hills, Color Ground, float Movespeed = 4.5f);

/// <summary>Builds the four run race courses from one builder; they differ only in their data.</summary>
public static class RunRaceScene
{
    /// <summary>
    /// Pieces are sized to fit one chunk: a kerb takes the first 0.5 units and its hole the other
    /// 2.5, so a smaller value shortens every jump between obstacles and narrows the holes.
    /// </summary>
    public const float Chunk = 3f;
    /// <summary>
    /// The two running surfaces lie 7.2 units apart and mirror each other around y = 0.
    /// RunnerLookAhead relies on that symmetry when it compares the absolute height with
    /// CeilingBottom + 0.6.
    /// </summary>
    public const float FloorTop = -3.6f;
    public const float CeilingBottom = 3.6f;
    /// <summary>
    /// Obstacle-free ground between x = 0 and the first layout character.
    /// </summary>
    public const float RunUp = 12f;
    /// <summary>
    /// With 1.4 the outer faces of floor and ceiling sit at y = -5 and y = 5, short of the pits,
    /// whose near faces are at 6.1.
    /// </summary>
    public const float Thickness = 1.4f;

    /// <summary>
    /// The order matters: Build1 to Build4 pick a course by index, and the scene name in each
    /// attribute has to match the Scene of the entry at that index.
    /// </summary>
    public static readonly RunCourse[] Courses =
    [
        new("SampleScene", "..S..s..B...S.s..P..G...b..S..s.S..g...B.b..P..S...s..S.", Color.FromHex(0x7FD3F7), Color.FromHex(0x5DB26A), Color.FromHex(0x8A5A3B)),
        new("RunMap2", "..s..S..b..B..p..S.s..G..S...s..g..B..S.s..P..b..S..s..", Color.FromHex(0xFFB877), Color.FromHex(0xD9785A), Color.FromHex(0x6E4A3A)),
        new("RunMap3", "...S.s.S..P..b..B..g..s..S..G...s.S.s..p..B..b..S..s...", Color.FromHex(0x2F3B6E), Color.FromHex(0x4C5A9A), Color.FromHex(0x3B4060)),
        new("RunMap4", "..B..s..S..G..p..s.S..b..S..s..P..g..S.s.S..B..s..S....", Color.FromHex(0xBFE8E0), Color.FromHex(0x79B8A8), Color.FromHex(0x5E6F7A)),
    ];

    /// <summary>
    /// The puffs share one recipe and differ in colour, radius and duration. BuildRunner hands
    /// runners the same Template objects that Build warms in the pool.
    /// </summary>
    public static readonly Template Dust = new("RunDust", go => Puff(go, new Color(0.9f, 0.85f, 0.75f, 0.8f), 0.18f, 0.35f));
    public static readonly Template Death = new("RunDeath", go => Puff(go, Palette.Bad.WithAlpha(0.9f), 0.5f, 0.6f));
    public static readonly Template Stars = new("RunStars", go => Puff(go, Palette.Gold, 0.45f, 0.8f));
    public static readonly Template Ghost = new("RunGhost", BuildGhost);

    [SceneBuilder("SampleScene")] public static void Build1(Scene s) => Build(Courses[0]);
    [SceneBuilder("RunMap2")] public static void Build2(Scene s) => Build(Courses[1]);
    [SceneBuilder("RunMap3")] public static void Build3(Scene s) => Build(Courses[2]);
    [SceneBuilder("RunMap4")] public static void Build4(Scene s) => Build(Courses[3]);

    /// <summary>World x of the finish line.</summary>
    public static float FinishX(RunCourse c) => RunUp + c.Layout.Length * Chunk + 2f;

    /// <summary>
    /// Expects one of the courses above. The controller must exist before the runner loop, because
    /// each runner is given it and fills a slot in its Anim array.
    /// </summary>
    public static void Build(RunCourse course)
    {
        var m = MatchScene.Build(new MatchSceneOptions
        {
            GameId = RunGameController.GameId,
            GameName = RunGameController.GameName,
            Rule = RankingRule.FinishingOrder,
            Bots = BotStyle.SameObject,
            ShowScores = false,
            Joysticks = false,
            ActionButtons = true,
            ActionCaption = "FLIP",
            Background = course.Sky,
        });
        // For the first course, 56 characters give 12 + 56 * 3 + 2 = 182, so the end position
        // handed to the controller is x = 176.
        float finish = FinishX(course);
        var end = new Vector3(finish - 6f, 0, 0);

        var pool = new GameObject("Spares").AddComponent<ObjectPool>();
        pool.Warm(Ghost, 48);
        pool.Warm(Dust, 12);
        pool.Warm(Death, 4);
        pool.Warm(Stars, 4);

        // Both layers start with speed 0 and are handed to the controller nearest first. The far
        // layer is taller, paler and one sorting order lower, so it shows behind the near one.
        var far = Scroller("FarHills", course.Hills.Darker(0.15f).WithAlpha(0.6f), finish, 2.2f, 7f, -1);
        var near = Scroller("NearHills", course.Hills, finish, 1.2f, 4.5f, 0);

        // Carries the same "Finish" tag as the pits. It is kinematic, so gravity and collisions do
        // not move it, and the controller holds its transform. At 16 units tall it covers the
        // whole gap between floor and ceiling.
        var killWall = new GameObject("KillWall") { Tag = "Finish", Layer = LayerTable.IgnoreRaycast };
        killWall.AddComponent<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Kinematic);
        killWall.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(1f, 16f); c.IsTrigger = true; });

        var controller = m.Controller.AddComponent<RunGameController>(c =>
        {
            c.Flow = m.Flow;
            c.Movespeed = course.Movespeed;
            c.StartPos = Vector3.Zero;
            c.EndPos = end;
            c.FP = [near, far];
            c.KillWall = killWall.Transform;
            c.Sound1 = Sfx.Coin; c.Sound2 = Sfx.Score; c.Sound3 = Sfx.Win;
        });

        BuildCourse(course, finish);
        RunRaceProps.Add(course, controller.Transform);

        // Between the top controls cards and the countdown, so neither covers it.
        var hint = Ui.Panel(m.Canvas, "StartLaval", new Vector2(0, 1.6f), new Vector2(8.6f, 0.9f), Palette.Panel.WithAlpha(0.85f), 0.4f);
        Ui.Text(hint, "Text", "Press your action key to flip gravity!", Vector2.Zero, 0.4f, Palette.Paper, TextAlign.Center, new Vector2(8.2f, 0.8f));
        controller.StartLaval = hint;

        // Slots count from 1 while the Player, Anim and ActionButtons arrays count from 0, hence
        // slot - 1 throughout.
        for (int slot = 1; slot <= PlayerSlots.Count; slot++)
        {
            var runner = BuildRunner(slot, pool, out var anim);
            runner.Controller = controller;
            m.Flow.Player[slot - 1] = runner.GameObject;
            controller.Anim[slot - 1] = anim;
            // A slot may have no action button, in which case nothing is wired up.
            m.ActionButtons[slot - 1]?.OnPress(runner.PlayerButton);
        }
    }

    /// <summary>
    /// Draws one row of hills as a single wide sprite, 40 units longer than the given length.
    /// </summary>
    private static FreeParallax Scroller(string name, Color colour, float length, float height, float baseY, int order)
    {
        var go = new GameObject(name);
        var sprite = new Sprite(name, new Vector2(length + 40f, 10.8f));
        float half = (length + 40f) / 2f;
        // Seeding from the name's length gives the same hills on every build, and the two layers
        // differ because their names have 8 and 9 letters. The unsigned arithmetic is meant to
        // wrap around.
        var rng = (uint)name.Length * 2654435761u;
        for (float x = -half; x < half; x += 6f)
        {
            rng = rng * 1664525u + 1013904223u;
            // The top byte, 0 to 255, scales the height by 0.6 to 1.4, so a height of 2.2 yields
            // hills from 1.32 to 3.08.
            float h = height * (0.6f + (rng >> 24) / 255f * 0.8f);
            // Each ellipse is wider than the 6-unit spacing, so neighbours overlap into an
            // unbroken ridge.
            sprite.Ellipse(new Vector2(x, -baseY + h * 0.3f), new Vector2(7.5f, h * 2f), colour);
        }
        go.AddComponent<SpriteRenderer>(r => { r.Sprite = sprite; r.SortingLayer = "Background"; r.SortingOrder = order; });
        // Puts the left edge at x = -20 and the right edge 20 past the length: for 182, the sprite
        // is 222 wide, centred on 91 and spans -20 to 202.
        go.Transform.Position = new Vector3(half - 20f, 0, 0);
        return go.AddComponent<FreeParallax>(p => p.Speed = 0f);
    }

    /// <summary>
    /// Obstacles are created while the layout is scanned, but floor and ceiling have to wait until
    /// all holes are known.
    /// </summary>
    private static void BuildCourse(RunCourse c, float finish)
    {
        // Floor and ceiling run from behind the start to past the finish, broken by holes.
        var holesFloor = new List<(float, float)>();
        var holesCeiling = new List<(float, float)>();
        for (int i = 0; i < c.Layout.Length; i++)
        {
            // Character 2 of the first course, an 'S', starts at 12 + 2 * 3 = 18 and its spikes
            // stand in the middle of the chunk, at 19.5.
            float x0 = RunUp + i * Chunk;
            float mid = x0 + Chunk / 2f;
            // '.' and any unlisted character add nothing, leaving plain floor and ceiling.
            switch (c.Layout[i])
            {
                case 'S': Spikes(mid, floor: true); break;
                case 's': Spikes(mid, floor: false); break;
                case 'B': Crate(mid, floor: true); break;
                case 'b': Crate(mid, floor: false); break;
                case 'P': Pad(mid, floor: true); break;
                case 'p': Pad(mid, floor: false); break;
                // The hole begins where the kerb ends, so the kerb still has ground beneath it. A
                // 'G' at index 20 puts the kerb at 72 to 72.5 and the hole at 72.5 to 75. Scanning
                // left to right also keeps the list in the order Strip needs.
                case 'G': Kerb(x0, true, c.Ground); holesFloor.Add((x0 + 0.5f, x0 + Chunk)); break;
                case 'g': Kerb(x0, false, c.Ground); holesCeiling.Add((x0 + 0.5f, x0 + Chunk)); break;
            }
        }
        // Strip takes the centre height, so half the thickness is added outward to leave the inner
        // face exactly on the running surface.
        Strip("Floor", -14f, finish + 14f, holesFloor, FloorTop - Thickness / 2f, c.Ground);
        Strip("Ceiling", -14f, finish + 14f, holesCeiling, CeilingBottom + Thickness / 2f, c.Ground);

        // Falling through a hole ends the run just off screen.
        foreach (float y in new[] { -6.6f, 6.6f })
        {
            // Each pit reaches 20 units beyond the start and the finish, further than the strips
            // do.
            var pit = new GameObject("Pit") { Tag = "Finish", Layer = LayerTable.IgnoreRaycast };
            pit.Transform.Position = new Vector3(finish / 2f, y, 0);
            pit.AddComponent<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Static);
            pit.AddComponent<BoxCollider2D>(b => { b.Size = new Vector2(finish + 40f, 1f); b.IsTrigger = true; });
        }

        // Its tag differs from the "Finish" of pits and kill wall, which marks a failed run. The
        // trigger fills the full 7.2 units between the surfaces, so runners on either side cross
        // it.
        var line = new GameObject("FinishLine") { Tag = "FinishLine", Layer = LayerTable.IgnoreRaycast };
        line.Transform.Position = new Vector3(finish, 0, 0);
        line.AddComponent<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Static);
        line.AddComponent<BoxCollider2D>(b => { b.Size = new Vector2(0.6f, CeilingBottom - FloorTop); b.IsTrigger = true; });
        var flag = new Sprite("FinishFlag", new Vector2(0.8f, 7.2f));
        // Eighteen rows of 0.4 make up the 7.2 height, and the parity of row plus column
        // alternates the colours into a chequered pattern.
        for (int k = 0; k < 18; k++)
            for (int j = 0; j < 2; j++)
                flag.Rect(new Vector2(-0.2f + j * 0.4f, -3.4f + k * 0.4f), new Vector2(0.4f, 0.4f), (k + j) % 2 == 0 ? Color.White : Palette.Ink);
        line.AddComponent<SpriteRenderer>(r => { r.Sprite = flag; r.SortingLayer = "Ground"; });
    }

    /// <summary>
    /// Lays solid blocks between the holes. The holes must be sorted by x and must not overlap; an
    /// empty list gives one unbroken block.
    /// </summary>
    private static void Strip(string name, float from, float to, List<(float a, float b)> holes, float y, Color colour)
    {
        float x = from;
        foreach (var (a, b) in holes)
        {
            Block(name, x, a, y, colour);
            x = b;
        }
        Block(name, x, to, y, colour);
    }

    private static void Block(string name, float x0, float x1, float y, Color colour)
    {
        float w = x1 - x0;
        // Skips pieces of no or negative width, which would otherwise become degenerate colliders.
        if (w <= 0.01f) return;
        var go = new GameObject(name) { Tag = "Ground" };
        go.Transform.Position = new Vector3((x0 + x1) / 2f, y, 0);
        go.AddComponent<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Static);
        go.AddComponent<BoxCollider2D>(b => { b.Size = new Vector2(w, Thickness); b.Friction = 0f; });
        // The lighter band belongs on the side runners touch: the top of the floor, the bottom of
        // the ceiling. The sign of y tells which one this is, so blocks must not be centred on
        // zero.
        float edge = y < 0 ? Thickness / 2f - 0.12f : -Thickness / 2f + 0.12f;
        var sprite = new Sprite(name, new Vector2(w, Thickness))
            .Rect(Vector2.Zero, new Vector2(w, Thickness), colour)
            .Rect(new Vector2(0, edge), new Vector2(w, 0.24f), colour.Lighter(0.35f));
        go.AddComponent<SpriteRenderer>(r => { r.Sprite = sprite; r.SortingLayer = "Ground"; });
    }

    private static float Surface(bool floor) => floor ? FloorTop : CeilingBottom;
    /// <summary>
    /// The direction from a surface into the course. Multiplying by it both offsets a piece from
    /// its surface and mirrors its drawing.
    /// </summary>
    private static float Out(bool floor) => floor ? 1f : -1f;

    /// <summary>
    /// Tagged "Track1", which RunnerLookAhead counts as deadly. The collider has to stay solid,
    /// because the look-ahead ignores triggers and bots would run straight in.
    /// </summary>
    private static void Spikes(float x, bool floor)
    {
        var go = new GameObject("Spikes") { Tag = "Track1" };
        go.Transform.Position = new Vector3(x, Surface(floor) + Out(floor) * 0.35f, 0);
        go.AddComponent<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Static);
        go.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(0.9f, 0.6f));
        float s = Out(floor);
        var sprite = new Sprite("Spikes", new Vector2(1f, 0.8f));
        for (int i = 0; i < 3; i++)
        {
            float cx = -0.33f + i * 0.33f;
            // Only y is multiplied by the sign, so tips point up from the floor and down from the
            // ceiling.
            sprite.Polygon(Color.FromHex(0xD8DCE6), new Vector2(cx - 0.17f, -0.35f * s), new Vector2(cx + 0.17f, -0.35f * s), new Vector2(cx, 0.4f * s));
        }
        sprite.Rect(new Vector2(0, -0.3f * s), new Vector2(1f, 0.12f), Palette.Bad);
        go.AddComponent<SpriteRenderer>(r => { r.Sprite = sprite; r.SortingLayer = "Ground"; r.SortingOrder = 2; });
    }

    /// <summary>
    /// Solid but harmless to touch: the look-ahead reports it as an obstacle that stops the runner.
    /// The 0.6 offset is half its height, so it sits flush on the surface.
    /// </summary>
    private static void Crate(float x, bool floor)
    {
        var go = new GameObject("Crate") { Tag = "Ground2" };
        go.Transform.Position = new Vector3(x, Surface(floor) + Out(floor) * 0.6f, 0);
        go.AddComponent<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Static);
        go.AddComponent<BoxCollider2D>(b => { b.Size = new Vector2(1.2f, 1.2f); b.Friction = 0f; });
        var wood = Color.FromHex(0xC98B4B);
        var sprite = new Sprite("Crate", new Vector2(1.2f, 1.2f))
            .Rect(Vector2.Zero, new Vector2(1.2f, 1.2f), wood.Darker(0.3f), 0.08f)
            .Rect(Vector2.Zero, new Vector2(1.0f, 1.0f), wood, 0.05f)
            .Line(new Vector2(-0.45f, -0.45f), new Vector2(0.45f, 0.45f), 0.12f, wood.Darker(0.3f));
        go.AddComponent<SpriteRenderer>(r => { r.Sprite = sprite; r.SortingLayer = "Ground"; r.SortingOrder = 2; });
    }

    /// <summary>
    /// A trigger on the ignored layer, so runners pass through it and the bots' look-ahead does not
    /// see it as an obstacle. It reaches 0.9 from its surface, so a runner on the opposite side
    /// misses it.
    /// </summary>
    private static void Pad(float x, bool floor)
    {
        var go = new GameObject("SpeedPad") { Tag = "SpeedUp", Layer = LayerTable.IgnoreRaycast };
        go.Transform.Position = new Vector3(x, Surface(floor) + Out(floor) * 0.45f, 0);
        go.AddComponent<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Static);
        go.AddComponent<BoxCollider2D>(b => { b.Size = new Vector2(1.4f, 0.9f); b.IsTrigger = true; });
        go.AddComponent<AudioSource>();
        float s = Out(floor);
        var sprite = new Sprite("SpeedPad", new Vector2(1.4f, 0.9f)).Rect(new Vector2(0, -0.38f * s), new Vector2(1.4f, 0.14f), Palette.Gold);
        for (int i = 0; i < 2; i++)
        {
            float cx = -0.25f + i * 0.5f;
            // Mirroring touches y alone, so the arrows point forward along the course on both
            // surfaces.
            sprite.Polygon(Palette.Accent, new Vector2(cx - 0.2f, -0.25f * s), new Vector2(cx + 0.25f, 0.05f * s), new Vector2(cx - 0.2f, 0.35f * s));
        }
        go.AddComponent<SpriteRenderer>(r => { r.Sprite = sprite; r.SortingLayer = "Ground"; r.SortingOrder = 1; });
    }

    /// <summary>
    /// A solid step 0.5 high at the very start of the chunk, just before the hole.
    /// </summary>
    private static void Kerb(float x0, bool floor, Color colour)
    {
        var go = new GameObject("Kerb") { Tag = "Ground" };
        go.Transform.Position = new Vector3(x0 + 0.25f, Surface(floor) + Out(floor) * 0.25f, 0);
        go.AddComponent<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Static);
        go.AddComponent<BoxCollider2D>(b => { b.Size = new Vector2(0.5f, 0.5f); b.Friction = 0f; });
        go.AddComponent<SpriteRenderer>(r => { r.Sprite = Sprite.Box("Kerb", new Vector2(0.5f, 0.5f), colour.Lighter(0.2f), 0.06f); r.SortingLayer = "Ground"; });
    }

    /// <summary>One runner, switched off until seating switches it on.</summary>
    public static PlayerScript BuildRunner(int slot, ObjectPool? pool, out Animation anim)
    {
        var colour = PlayerSlots.DrawColour(slot);
        // On the layer the bots' forward rays skip, so a runner ahead is not taken for a wall.
        var go = new GameObject(PlayerSlots.ObjectName(slot)) { Tag = "Player", Layer = GameLayers.Tank };
        // Runners line up behind x = 0, slot 1 in front: slot 1 at -2.2, slot 2 at -3.5. The 1.3
        // spacing leaves 0.6 between the 0.7-wide colliders, and the height starts them 0.03 above
        // the floor.
        go.Transform.Position = new Vector3(-2.2f - (slot - 1) * 1.3f, FloorTop + 0.4f, 0);
        go.AddComponent<Rigidbody2D>(b => { b.Mass = 1f; b.FreezeRotation = true; b.GravityScale = PlayerScript.Gravity; });
        go.AddComponent<BoxCollider2D>(b => { b.Size = new Vector2(0.7f, 0.74f); b.Friction = 0f; });
        go.AddComponent<AudioSource>();

        // The picture is a child object, so the animations can squash and tilt it without changing
        // the collider on the parent.
        var body = new GameObject("Sprite", go);
        var sprite = new Sprite("Runner" + slot, new Vector2(0.8f, 0.8f))
            .Rect(Vector2.Zero, new Vector2(0.74f, 0.76f), colour.Darker(0.3f), 0.2f)
            .Rect(new Vector2(0, 0.02f), new Vector2(0.64f, 0.66f), colour, 0.16f)
            .Rect(new Vector2(0.14f, 0.12f), new Vector2(0.4f, 0.2f), Palette.Paper, 0.08f)
            .Circle(new Vector2(0.24f, 0.12f), 0.06f, Palette.Ink)
            .Rect(new Vector2(-0.12f, -0.38f), new Vector2(0.16f, 0.1f), Palette.Ink, 0.04f)
            .Rect(new Vector2(0.16f, -0.38f), new Vector2(0.16f, 0.1f), Palette.Ink, 0.04f);
        body.AddComponent<SpriteRenderer>(r => { r.Sprite = sprite; r.Color = Color.White; r.SortingLayer = "Player"; r.SortingOrder = slot; });
        anim = body.AddComponent<Animation>(a =>
        {
            a.Add(new AnimClip("StayAnim", 1.2f, (g, t) => g.Transform.LocalScale = new Vector3(1f, 1f + 0.04f * MathF.Sin(t * MathF.PI * 2f), 1f), loop: true));
            a.Add(new AnimClip("RunAnimation", 0.3f, (g, t) =>
            {
                // Width and height change in opposite directions, giving a squash and stretch
                // while the body rocks 6 degrees each way.
                float k = MathF.Sin(t * MathF.PI * 2f);
                g.Transform.LocalScale = new Vector3(1f + 0.06f * k, 1f - 0.06f * k, 1f);
                g.Transform.LocalAngle = -6f * k;
            }, loop: true));
        });

        var runner = go.AddComponent<PlayerScript>(p =>
        {
            p.MySR = body;
            p.Pool = pool;
            p.DustPrefab = Dust;
            p.DeathPrefab = Death;
            p.FinishStarsPrefab = Stars;
            p.SpeedPrefab = Ghost;
            p.Jump1 = RunSounds.FlipUp;
            p.Jump2 = RunSounds.FlipDown;
            p.Powerup = RunSounds.Boost;
        });
        // The after-image takes the slot colour from the sprite renderer's tint.
        body.GetComponent<SpriteRenderer>()!.Color = colour;
        body.GetComponent<SpriteRenderer>()!.Sprite = sprite;
        go.SetActive(false);
        return runner;
    }

    /// <summary>
    /// A disc that swells from 0.6 to 2 times its size while fading out. It is drawn white so that
    /// the renderer colour alone sets the tint.
    /// </summary>
    private static void Puff(GameObject go, Color colour, float radius, float seconds)
    {
        go.AddComponent<SpriteRenderer>(r => { r.Sprite = Sprite.Disc("Puff", radius, Color.White); r.Color = colour; r.SortingLayer = "Player"; r.SortingOrder = 10; });
        go.AddComponent<Animation>(a =>
        {
            a.Add(new AnimClip("Puff", seconds, (g, t) =>
            {
                g.Transform.LocalScale = new Vector3(0.6f + 1.4f * t);
                var sr = g.GetComponent<SpriteRenderer>();
                // Alpha is computed from the starting colour, not from the current one, so the
                // fade stays linear and a replay begins at full strength. Dust, at 0.8, is at 0.4
                // halfway through.
                if (sr != null) sr.Color = sr.Color.WithAlpha((1f - t) * colour.A);
            }));
            a.PlayOnEnable = "Puff";
        });
        // Uses the clip's own duration, so the puff is released just as it becomes invisible.
        go.AddComponent<ReleaseAfter>(r => r.Seconds = seconds);
    }

    /// <summary>
    /// A white box the size of the runner's collider, so it can be tinted to any slot colour.
    /// Sorting order 0 keeps it behind the runners, whose order is their slot number.
    /// </summary>
    private static void BuildGhost(GameObject go)
    {
        go.AddComponent<SpriteRenderer>(r => { r.Sprite = Sprite.Box("Ghost", new Vector2(0.7f, 0.74f), Color.White, 0.18f); r.SortingLayer = "Player"; r.SortingOrder = 0; });
        go.AddComponent<ReleaseAfter>(r => r.Seconds = 0.25f);
    }
}

/// <summary>The run race's own sounds.</summary>
public static class RunSounds
{
    /// <summary>
    /// The two flip sounds sweep between the same pitches in opposite directions, rising for one
    /// and falling for the other.
    /// </summary>
    public static readonly AudioClip FlipUp = Synth.Clip("RunFlipUp", Synth.Tone(420, 880, 0.12f, Wave.Triangle, 0.3f));
    public static readonly AudioClip FlipDown = Synth.Clip("RunFlipDown", Synth.Tone(880, 420, 0.12f, Wave.Triangle, 0.3f));
    public static readonly AudioClip Boost = Synth.Clip("RunBoost", Synth.Tone(300, 1500, 0.3f, Wave.Saw, 0.25f));
}
