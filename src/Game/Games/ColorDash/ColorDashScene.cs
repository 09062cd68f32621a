/*
 * Assembles the whole match scene in code and then leaves play to the components it attached.
 * Build makes the shared match objects first, adds the pool and the game controller to them, lays
 * the floor, walls and box spawn points, creates the painters switched off, and warms the pool
 * last. The templates are recipes that the controller, painters, boxes and rockets hold for use
 * during play, so each must build a complete object that can be used again. TileCentre turns a
 * column and row into world space and places tiles, box spots and start spots alike.
 */
using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Games.ColorDash;

/// <summary>
/// Builds the colour dash: a floor of tiles on a dark plate, spawn points for the boxes, a
/// painter per slot for people and one per bot slot, and the pools for what comes and goes.
/// </summary>
public static class ColorDashScene
{
    public const string SceneName = "ColorDash";
    public const int Columns = 14;
    public const int Rows = 7;
    /// <summary>
    /// Fourteen columns make the floor 16 units wide and seven rows make it 8 high. Plate, tiles,
    /// walls, box spots and start spots all scale with this value.
    /// </summary>
    public const float TileSize = 8f / 7f;
    /// <summary>Centre of the floor; a little low so the clock bar stays clear of it.</summary>
    public static readonly Vector2 FloorCentre = new(0, -0.2f);
    public const string TileTag = "ColorBlock";

    /// <summary>Where boxes may appear, each named uniquely.</summary>
    public static readonly Vector2[] SpawnSpots =
    [
        TileCentre(2, 5), TileCentre(6, 5), TileCentre(11, 5),
        TileCentre(4, 3), TileCentre(9, 3), TileCentre(13, 3),
        TileCentre(2, 1), TileCentre(7, 1), TileCentre(11, 1),
    ];

    /// <summary>Start spots, index = slot - 1, in each slot's corner of the floor.</summary>
    public static readonly Vector2[] Starts = [TileCentre(0, 6) + new Vector2(0.6f, -0.3f), TileCentre(13, 6) + new Vector2(-0.6f, -0.3f),
                                               TileCentre(13, 0) + new Vector2(-0.6f, 0.3f), TileCentre(0, 0) + new Vector2(0.6f, 0.3f)];

    public const float PainterRadius = 0.36f;
    public const float PainterSpeed = 4.5f;
    public const float BotSenseRadius = 4.5f;
    /// <summary>
    /// Longer than the controller's 4.3 s colour interval, so a second colour box can appear while
    /// the first still stands.
    /// </summary>
    public const float BoxLifeSeconds = 9f;
    public const int VolleySize = 8;

    /// <summary>
    /// Both kinds of box share BuildBox and differ only in tag, sprite and the isRocketBox flag.
    /// </summary>
    public static readonly Template ColorBoxTemplate = new("ColorBox", go => BuildBox(go, rocket: false));
    public static readonly Template RocketBoxTemplate = new("RocketBox", go => BuildBox(go, rocket: true));
    public static readonly Template RocketVolleyTemplate = new("RocketVolley", BuildVolley);
    public static readonly Template SparkTemplate = new("Spark", BuildSpark);
    public static readonly Template StarTemplate = new("StarPuff", BuildPuff);
    public static readonly Template ExplosionTemplate = new("SmallExplosion", BuildExplosion);
    public static readonly Template DizzyTemplate = new("DizzyStars", BuildDizzy);
    public static readonly Template CountTextTemplate = new("CountText", BuildCountText);

    [SceneBuilder(SceneName)]
    public static void Build(Scene scene)
    {
        var m = MatchScene.Build(new MatchSceneOptions
        {
            GameId = ColorGameController.GameId,
            GameName = ColorGameController.GameName,
            ClockSeconds = ColorGameController.ClockSeconds,
            Rule = RankingRule.Score,
            Background = ColorDashArt.Backdrop,
        });
        var pools = m.Controller.AddComponent<ObjectPool>();
        // Must come after the match flow on the same object: the controller's Update counts on the
        // flow having run its end test earlier in the frame.
        var controller = m.Controller.AddComponent<ColorGameController>(c =>
        {
            c.ColorBox = ColorBoxTemplate;
            c.RocketBox = RocketBoxTemplate;
            c.SpawnSound = ColorDashSounds.Spawn;
        });
        // With no pool set, the controller's Spawn would create a new box each time instead of
        // taking a spare.
        controller.Pools = pools;

        BuildFloor();
        // The controller copies this array into its list of free points in Start, so it has to be
        // filled by then.
        controller.SpawnPosition = BuildSpawnPoints();

        for (int slot = 1; slot <= PlayerSlots.Count; slot++)
        {
            m.Flow.Player[slot - 1] = BuildPainter(slot, bot: false, controller).GameObject;
        }
        // Slot 1 gets no bot, so this array is one shorter and slot 2 sits at index 0, while in
        // Player slot 2 sits at index 1.
        m.Flow.AiPlayer = new GameObject?[PlayerSlots.Count - 1];
        for (int slot = 2; slot <= PlayerSlots.Count; slot++)
        {
            m.Flow.AiPlayer[slot - 2] = BuildPainter(slot, bot: true, controller).GameObject;
        }

        // Enough spares for the busiest stretch of a match, so play itself creates nothing.
        pools.Warm(ColorBoxTemplate, 2);
        // The controller spawns while the count is at or below its limit, so a rocket limit of 2
        // lets three boxes stand at once and a colour limit of 1 lets two. Raise the spares
        // together with those limits.
        pools.Warm(RocketBoxTemplate, 3);
        pools.Warm(RocketVolleyTemplate, 5);
        pools.Warm(SparkTemplate, 4);
        pools.Warm(StarTemplate, 4);
        pools.Warm(ExplosionTemplate, 5);
        pools.Warm(DizzyTemplate, 5);
        pools.Warm(CountTextTemplate, 4);

        BuildHint(m.Canvas);
    }

    // ---- field ----

    public static Vector2 TileCentre(int column, int row) => FloorCentre + new Vector2(
        (column - (Columns - 1) / 2f) * TileSize, (row - (Rows - 1) / 2f) * TileSize);

    /// <summary>
    /// Lays the plate, one trigger tile per cell and four solid walls, with sizes taken from the
    /// same grid constants so that they line up.
    /// </summary>
    private static void BuildFloor()
    {
        var size = new Vector2(Columns * TileSize, Rows * TileSize);
        var plate = new GameObject("Floor");
        plate.Transform.Position2D = FloorCentre;
        plate.AddComponent<SpriteRenderer>(r => { r.Sprite = ColorDashArt.Board(size); r.SortingLayer = "Background"; r.SortingOrder = 1; });

        var floor = new GameObject("ColorFloor").AddComponent<ColorFloor>();
        for (int row = 0; row < Rows; row++)
        {
            for (int col = 0; col < Columns; col++)
            {
                // Rays pass over the floor, so a wandering bot only sees walls, boxes and players.
                // Top-level and in one piece: there are many tiles, and every level of nesting costs each frame.
                var t = new GameObject(ColorPlayer.NeutralBlockName) { Tag = TileTag, Layer = LayerTable.IgnoreRaycast };
                t.Transform.Position2D = TileCentre(col, row);
                // The tile art is 0.96 units across, so scaled it covers about 1.10 of the 1.14
                // spacing and a thin line of plate shows between neighbours.
                t.Transform.LocalScale = new Vector3(TileSize, TileSize, 1f);
                var look = t.AddComponent<SpriteRenderer>(r => { r.Sprite = ColorDashArt.Tile; r.SortingLayer = "Ground"; r.Color = ColorDashArt.Neutral; });
                // A trigger, so painters walk over it, and smaller than the cell, so brushing a
                // tile's edge does not touch it.
                t.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(0.7f, 0.7f); c.IsTrigger = true; });
                // Every tile refers to the one shared ColorFloor and to its own renderer.
                t.AddComponent<ColorTile>(c => { c.Look = look; c.Floor = floor; });
            }
        }

        var walls = new GameObject("Walls") { Layer = GameLayers.Wall };
        // Adds one solid box under the wall root, which stays at the origin.
        void Side(string name, Vector2 at, Vector2 s)
        {
            var w = new GameObject(name, walls) { Layer = GameLayers.Wall };
            w.Transform.Position2D = at;
            w.AddComponent<BoxCollider2D>(c => c.Size = s);
        }
        float hw = size.X / 2f, hh = size.Y / 2f;
        // Walls are 1 thick and centred half a unit outside the edge, so the inner face lies flush
        // with the floor: the top wall is centred at y = 4.3 and starts at 3.8, where the tiles'
        // area ends. The extra 2 units of length close the corners.
        Side("Top", FloorCentre + new Vector2(0, hh + 0.5f), new Vector2(size.X + 2f, 1f));
        Side("Bottom", FloorCentre + new Vector2(0, -hh - 0.5f), new Vector2(size.X + 2f, 1f));
        Side("Left", FloorCentre + new Vector2(-hw - 0.5f, 0), new Vector2(1f, size.Y + 2f));
        Side("Right", FloorCentre + new Vector2(hw + 0.5f, 0), new Vector2(1f, size.Y + 2f));
    }

    /// <summary>
    /// Makes the visible marks that also serve as the controller's spawn points, in the order of
    /// SpawnSpots.
    /// </summary>
    private static GameObject[] BuildSpawnPoints()
    {
        var root = new GameObject("SpawnPoints");
        var points = new GameObject[SpawnSpots.Length];
        for (int k = 0; k < SpawnSpots.Length; k++)
        {
            // The number keeps names unique. A box takes over its point's name, and the controller
            // frees the point again by looking that name up, so a shared name would free the wrong
            // points too.
            var p = new GameObject("SpawnPoint" + (k + 1), root);
            p.Transform.Position2D = SpawnSpots[k];
            p.AddComponent<SpriteRenderer>(r => { r.Sprite = ColorDashArt.SpawnMark; r.SortingLayer = "Shadow"; });
            points[k] = p;
        }
        return points;
    }

    private static void BuildHint(GameObject canvas)
    {
        var hint = Ui.Panel(canvas, "Hint", new Vector2(0, -MatchScene.HalfHeight + 0.45f), new Vector2(9.4f, 0.66f), Palette.Panel.WithAlpha(0.85f), 0.3f);
        var text = Ui.Text(hint, "Text", "Paint tiles, then grab a colour box to cash them in!", Vector2.Zero, 0.32f, Palette.Paper);
        var panel = hint.GetComponent<Image>();
        hint.AddComponent<ColorDashEffect>(e =>
        {
            // The effect holds full strength for the first half of its life, so the hint reads
            // clearly for 3 s and fades over the next 3.
            e.LifeTime = 6f;
            e.Faders = panel != null ? [panel, text] : [text];
        });
    }

    // ---- painters ----

    private static readonly AnimClip MoveClip = new(ColorPlayer.MoveAnimation, 0.32f, static (go, t) =>
    {
        // Parts are found by name, so renaming Body or Face in BuildPainter would stop the
        // animation without an error.
        var body = go.Transform.Find("Body");
        if (body == null) return;
        float w = MathF.Sin(t * MathF.PI * 2f);
        // The absolute value squashes the body twice per sine period while the face swings once
        // each way: at t = 0.25 the body is 1.06 by 0.95 with the face at 6 degrees, at 0.75 the
        // same shape with the face at -6.
        body.LocalScale = new Vector3(1f + MathF.Abs(w) * 0.06f, 1f - MathF.Abs(w) * 0.05f, 1f);
        var face = body.Find("Face");
        if (face != null) face.LocalAngle = w * 6f;
    }, loop: true);

    /// <summary>
    /// A slow breathing of 3 percent either way. It also sets the face straight, which clears any
    /// tilt the move clip left behind.
    /// </summary>
    private static readonly AnimClip StopClip = new(ColorPlayer.StopAnimation, 1.2f, static (go, t) =>
    {
        var body = go.Transform.Find("Body");
        if (body == null) return;
        float b = MathF.Sin(t * MathF.PI * 2f) * 0.03f;
        body.LocalScale = new Vector3(1f + b, 1f + b, 1f);
        var face = body.Find("Face");
        if (face != null) face.LocalAngle = 0f;
    }, loop: true);

    /// <summary>One painter of a slot, switched off until seating switches it on.</summary>
    public static ColorPlayer BuildPainter(int slot, bool bot, ColorGameController? controller)
    {
        // Slots count from 1, and Starts has four entries, so a slot outside 1 to 4 fails on the
        // lookup below.
        var go = new GameObject(PlayerSlots.ObjectName(slot)) { Tag = "Player", Layer = GameLayers.Player };
        go.Transform.Position2D = Starts[slot - 1];
        // People face where they walk with their top; bots aim along their right side.
        float facing = Mathf.Angle(FloorCentre - Starts[slot - 1]);
        // The painter art faces +y, hence the quarter turn for people. Slot 1 starts top left and
        // looks about 25 degrees below the horizontal: a bot's root is set to -25, a person's to
        // -115.
        go.Transform.Angle = bot ? facing : facing - 90f;

        var shadow = new GameObject("Shadow", go);
        shadow.Transform.LocalPosition = new Vector3(0, -0.08f, 0);
        shadow.AddComponent<SpriteRenderer>(r => { r.Sprite = ColorDashArt.Shadow; r.SortingLayer = "Shadow"; r.SortingOrder = 2; });
        shadow.AddComponent<freezeRotationChild>();

        var body = new GameObject("Body", go);
        // Turns the bot's art back by the quarter turn its root lacks, so its face points along
        // the root's right side.
        body.Transform.LocalAngle = bot ? -90f : 0f;
        var colour = PlayerSlots.DrawColour(slot);
        // Two orders per slot keep body and face together: slot 1 uses 2 and 3, slot 2 uses 4 and
        // 5, so overlapping painters never mix their parts.
        var skin = body.AddComponent<SpriteRenderer>(r => { r.Sprite = ColorDashArt.Body; r.SortingLayer = "Player"; r.SortingOrder = 2 * slot; r.Color = colour; });
        var face = new GameObject("Face", body);
        face.AddComponent<SpriteRenderer>(r => { r.Sprite = ColorDashArt.Face(slot); r.SortingLayer = "Player"; r.SortingOrder = 2 * slot + 1; });

        // Rotation is frozen so that bumps cannot spin a painter, and drag slows one that is no
        // longer pushed.
        var rb = go.AddComponent<Rigidbody2D>(b => { b.GravityScale = 0; b.FreezeRotation = true; b.LinearDrag = 2.2f; b.Mass = 1f; });
        go.AddComponent<CircleCollider2D>(c => { c.Radius = PainterRadius; c.Friction = 0f; c.Bounciness = 0.1f; });
        go.AddComponent<AudioSource>(a => a.Volume = 0.8f);
        go.AddComponent<Animation>(a => { a.Add(MoveClip); a.Add(StopClip); });

        GameObjectSens? sens = null;
        // Bots alone get a sensor, and it is limited to the layer that BuildBox gives the boxes.
        // For people CheckTarget stays null.
        if (bot) sens = go.AddComponent<GameObjectSens>(s => { s.checkRadius = BotSenseRadius; s.CheckLayers = 1 << GameLayers.Hazard; });

        var player = go.AddComponent<ColorPlayer>(p =>
        {
            p.i = slot - 1;
            p.index = slot - 1;
            // Paint is a lighter shade than the body's tint, so a painter remains visible on tiles
            // of its own colour.
            p.MyColor = ColorDashArt.Paint(slot);
            p.BlockColor = ColorDashArt.Neutral;
            p.BlockName = PlayerSlots.Colour(slot) + "Block";
            p.MoveSpeed = PainterSpeed;
            p.IsAIPlayer = bot;
            p.HorizontalAxys = SlotInput.HorizontalAxis(slot);
            p.VertivcalAxys = SlotInput.VerticalAxis(slot);
            p.CheckTarget = sens;
            p.CountTextPrefab = CountTextTemplate;
            p.RocketPrefabPrefab = RocketVolleyTemplate;
            p.SparkPrefab = SparkTemplate;
            p.Step1 = ColorDashSounds.Step1;
            p.Step2 = ColorDashSounds.Step2;
            p.GetColor = ColorDashSounds.GetColor;
            p.StunSound = ColorDashSounds.Stun;
            p.renwu = [skin];
            p.Controller = controller;
        });
        _ = rb;
        go.SetActive(false);
        return player;
    }

    // ---- templates ----

    private static void BuildBox(GameObject go, bool rocket)
    {
        go.Tag = rocket ? "Rocket" : "Finish";
        go.Layer = GameLayers.Hazard;
        // Static and not a trigger, so a painter bumps into the box and cannot push it.
        go.AddComponent<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Static);
        go.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(0.7f, 0.7f));
        var shadow = new GameObject("Shadow", go);
        shadow.Transform.LocalPosition = new Vector3(0, -0.3f, 0);
        shadow.AddComponent<SpriteRenderer>(r => { r.Sprite = ColorDashArt.Shadow; r.SortingLayer = "Shadow"; r.SortingOrder = 1; });
        var look = new GameObject("Look", go);
        var renderer = look.AddComponent<SpriteRenderer>(r => { r.Sprite = rocket ? ColorDashArt.RocketBox : ColorDashArt.ColorBox; r.SortingLayer = "Objects"; });
        // The controller is not set here, because a template knows no match; Spawn assigns it each
        // time it hands out a box.
        go.AddComponent<BoxLifeTime>(b =>
        {
            b.LifeTime = BoxLifeSeconds;
            b.StarObject = StarTemplate;
            b.isColorGame = true;
            b.isRocketBox = rocket;
            b.Look = look.Transform;
            b.LookRenderer = renderer;
        });
    }

    private static void BuildVolley(GameObject go)
    {
        go.AddComponent<AudioSource>(a => a.Volume = 0.8f);
        var rockets = new RocketScript[VolleySize];
        for (int k = 0; k < VolleySize; k++)
        {
            // Eight rockets stand 45 degrees apart, each pointing outwards: k = 2 gives 90
            // degrees, straight up.
            float angle = k * 360f / VolleySize;
            var r = new GameObject("Rocket" + k, go) { Layer = LayerTable.IgnoreRaycast };
            // Starting clear of the painter who set them off.
            r.Transform.LocalPosition = (Mathf.FromAngle(angle) * 0.75f).ToVector3();
            r.Transform.LocalAngle = angle;
            r.AddComponent<Rigidbody2D>(b => { b.BodyType = RigidbodyType2D.Kinematic; b.GravityScale = 0; });
            // At 0.75 from the centre with this radius, a rocket's near edge is 0.59 out, beyond
            // the painter's 0.36.
            r.AddComponent<CircleCollider2D>(c => { c.Radius = 0.16f; c.IsTrigger = true; });
            r.AddComponent<SpriteRenderer>(sr => { sr.Sprite = ColorDashArt.Rocket; sr.SortingLayer = "Effects"; sr.SortingOrder = 1; });
            rockets[k] = r.AddComponent<RocketScript>(s => { s.SmallExplosion = ExplosionTemplate; s.DizzyStars = DizzyTemplate; });
            // Each rocket starts switched off, and the volley reaches them through the array.
            r.SetActive(false);
        }
        go.AddComponent<RocketVolley>(v => { v.Rockets = rockets; v.LaunchSound = ColorDashSounds.Launch; });
    }

    /// <summary>
    /// Returns the renderer because callers need both its colour to fade and its transform to grow.
    /// </summary>
    private static SpriteRenderer RingPart(GameObject go, string name, Color colour)
    {
        var ring = new GameObject(name, go);
        return ring.AddComponent<SpriteRenderer>(r => { r.Sprite = ColorDashArt.Ring; r.SortingLayer = "Effects"; r.Color = colour; });
    }

    private static ParticleEffect Burst(GameObject go, Color colour, int count, float speed)
    {
        return go.AddComponent<ParticleEffect>(p =>
        {
            p.Capacity = count;
            // Equal to the capacity, so the whole burst fits and goes off each time the object is
            // switched on.
            p.BurstOnEnable = count;
            p.Color = colour;
            p.EndColor = colour.WithAlpha(0f);
            p.StartSpeedMin = speed * 0.4f;
            p.StartSpeedMax = speed;
            p.StartSize = 0.13f;
            p.Lifetime = 0.55f;
            p.SortingLayer = "Effects";
            p.SortingOrder = 3;
        });
    }

    private static void BuildSpark(GameObject go)
    {
        go.AddComponent<AudioSource>();
        var ring = RingPart(go, "Ring", Color.White);
        Burst(go, Color.FromHex(0xFFE08A), 22, 4.5f);
        // Growth eases out: halfway through, three quarters of it is done, so the ring is at 1 +
        // 1.6 * 0.75 = 2.2 times its size. The 0.6 s life outlasts the 0.55 s particles.
        go.AddComponent<ColorDashEffect>(e => { e.LifeTime = 0.6f; e.Grower = ring.Transform; e.Growth = 2.6f; e.Faders = [ring]; });
    }

    private static void BuildPuff(GameObject go)
    {
        go.AddComponent<AudioSource>(a => a.Volume = 0.6f);
        // The effect multiplies this starting alpha as it fades, so at three quarters of its life
        // the ring is at 0.4.
        var ring = RingPart(go, "Ring", ColorDashArt.Neutral.WithAlpha(0.8f));
        Burst(go, ColorDashArt.Neutral, 12, 2f);
        // The effect plays Sound through an AudioSource on the same object, so without the one
        // added above the puff would be silent. Warming the pool plays nothing.
        go.AddComponent<ColorDashEffect>(e => { e.LifeTime = 0.6f; e.Grower = ring.Transform; e.Growth = 1.8f; e.Faders = [ring]; e.Sound = ColorDashSounds.Poof; });
    }

    private static void BuildExplosion(GameObject go)
    {
        go.AddComponent<AudioSource>(a => a.Volume = 0.8f);
        var blast = new GameObject("Blast", go);
        var look = blast.AddComponent<SpriteRenderer>(r => { r.Sprite = ColorDashArt.Blast; r.SortingLayer = "Effects"; r.SortingOrder = 2; });
        Burst(go, Color.FromHex(0xFF8A3D), 16, 4f);
        go.AddComponent<ColorDashEffect>(e => { e.LifeTime = 0.45f; e.Grower = blast.Transform; e.Growth = 2f; e.Faders = [look]; e.Sound = ColorDashSounds.Boom; });
    }

    private static void BuildDizzy(GameObject go)
    {
        var spin = new GameObject("Spin", go);
        spin.Transform.LocalPosition = new Vector3(0, 0.45f, 0);
        var stars = new Renderer[3];
        for (int k = 0; k < stars.Length; k++)
        {
            var s = new GameObject("Star" + k, spin);
            // Three stars 120 degrees apart on a flattened ring; the product works per component,
            // squeezing the height to 0.16.
            s.Transform.LocalPosition = (Mathf.FromAngle(k * 120f) * new Vector2(0.36f, 0.16f)).ToVector3();
            stars[k] = s.AddComponent<SpriteRenderer>(r => { r.Sprite = ColorDashArt.Star; r.SortingLayer = "Effects"; r.SortingOrder = 5; });
        }
        // Lasts as long as the stun itself. Resetting the root's rotation keeps the stars above
        // the head of a painter who turns, while the spin acts on the child and is kept.
        go.AddComponent<ColorDashEffect>(e => { e.LifeTime = ColorPlayer.StunSeconds; e.Spinner = spin.Transform; e.SpinSpeed = 1.2f; e.KeepUpright = true; e.Faders = stars; });
    }

    private static void BuildCountText(GameObject go)
    {
        var t = new GameObject("Text", go);
        t.Transform.LocalPosition = new Vector3(0, 0.55f, 0);
        var label = t.AddComponent<Label>(l =>
        {
            l.Text = "+0";
            l.FontSize = 0.75f;
            l.Color = Color.White;
            l.OutlineColor = ColorDashArt.Ink;
            l.SortingLayer = "Effects";
            l.SortingOrder = 8;
        });
        // Rise moves the root and Growth scales the child, so the label climbs about 1.2 units in
        // its 1.1 s while swelling by a quarter.
        go.AddComponent<ColorDashEffect>(e => { e.LifeTime = 1.1f; e.Rise = 1.1f; e.Grower = t.Transform; e.Growth = 1.25f; e.Faders = [label]; });
    }
}
