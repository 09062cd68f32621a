/*
 * Sets up a bomb match before play starts and leaves the running of it to the components it
 * attaches. Build works in dependency order: the pool, the floor and its safe spots come first,
 * then the group templates that refer to those spots, then the controller that holds the
 * templates, then the players that hold the controller, and last the pooled copies. Templates are
 * nested: a group carries the bomb template and a bomb carries the blast template, while each
 * player carries the puff of its slot. The layouts, the start cells and the walls share one grid,
 * so a change to the cell size or the floor's centre moves them together.
 */
using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Games.Bomb;

/// <summary>Builds the bomb arena: a tiled floor, the bomb groups, four players and three bots.</summary>
public static class BomberScene
{
    public const string SceneName = "BomberGame";
    public const float Cell = 2f;
    public static readonly Vector2 Centre = new(0f, -0.2f);
    /// <summary>
    /// With 7 columns, 4 rows and a cell of 2 this gives 7 and 4, so the floor runs from -7 to 7
    /// across and, around Centre, from -4.2 to 3.8 upwards.
    /// </summary>
    public const float HalfWidth = BombLayouts.Columns * Cell / 2f;
    public const float HalfHeight = BombLayouts.Rows * Cell / 2f;

    // A bot reaches about 3.5 units a second and stops within half a cell.
    public const float BotMass = 0.2f;
    /// <summary>
    /// Force 5 on mass 0.2 accelerates a bot by 25 units per second squared, and drag 7 levels that
    /// off at 25 / 7, about 3.6 units a second. Mass, drag and force only make sense tuned
    /// together.
    /// </summary>
    public const float BotDrag = 7f;
    public const float BotForce = 5f;
    /// <summary>
    /// Units per second, applied by moving the transform directly, so a person's mass and drag
    /// don't change their walking pace.
    /// </summary>
    public const float HumanSpeed = 4f;
    public const float PlayerRadius = 0.32f;
    // Just inside the cell, so a player hugging a bomb cell's edge is caught too.
    public const float BlastSize = Cell - 0.1f;

    /// <summary>Start cells, index = slot - 1: each slot's own corner.</summary>
    public static readonly (int column, int row)[] StartCells = [(0, 0), (6, 0), (6, 3), (0, 3)];

    /// <summary>Centre of a floor cell in the world; row 0 is the top.</summary>
    public static Vector2 CellCentre(int column, int row) =>
        Centre + new Vector2(-HalfWidth + (column + 0.5f) * Cell, HalfHeight - (row + 0.5f) * Cell);

    /// <summary>
    /// The builders read sprites and clips from static fields declared further down, which C# fills
    /// in after these, so no builder may run before the class has finished initialising.
    /// </summary>
    public static readonly Template Blast = new("Blast", BuildBlast);
    public static readonly Template Bomb = new("Bomb", BuildBomb);
    /// <summary>
    /// Indexed by slot - 1, like StartCells; Build reads an entry of both for each slot up to
    /// PlayerSlots.Count, so neither may be shorter than that.
    /// </summary>
    private static readonly Template[] Puffs = [Puff(1), Puff(2), Puff(3), Puff(4)];

    [SceneBuilder(SceneName)]
    public static void Build(Scene scene)
    {
        var m = MatchScene.Build(new MatchSceneOptions
        {
            GameId = BombGameController.GameId,
            GameName = BombGameController.GameName,
            Rule = RankingRule.Elimination,
            Bots = BotStyle.Separate,
            ShowScores = false,
            Joysticks = true,
            Background = BombArt.Night,
        });
        // This game leaves the controller's volume as it is.
        m.Flow.SourceVolume = -1f;

        // Sits on the controller's own object, which is also where BombGameController.Awake looks
        // for a pool when none was assigned.
        var pool = m.Controller.AddComponent<ObjectPool>();
        // Groups are dropped at this point and store their bomb cells relative to Centre, so it
        // has to stand exactly there or every bomb would miss its cell.
        var spawn = new GameObject("SpawnPosition");
        spawn.Transform.Position2D = Centre;

        BuildField();
        var spots = BuildSafeSpots();
        // The order here doesn't matter to play, since the controller copies the array into its
        // own list and shuffles that.
        var groups = new Template[BombLayouts.Others.Length];
        for (int i = 0; i < groups.Length; i++) groups[i] = Group(BombLayouts.Others[i].name, BombLayouts.Others[i].rows, spots);
        var opener = Group(BombLayouts.Opener.name, BombLayouts.Opener.rows, spots);
        var controller = m.Controller.AddComponent<BombGameController>(c =>
        {
            c.Pool = pool;
            // Kept out of Hazards so that it comes only once: with 11 other groups the
            // controller's counter runs from 0 (this one) through 1 to 11 and then returns to 1.
            c.hazard0 = opener;
            c.Hazards = groups;
            c.SpawnPosition = spawn.Transform;
        });

        for (int slot = 1; slot <= PlayerSlots.Count; slot++)
        {
            m.Flow.Player[slot - 1] = BuildPlayer(slot, bot: false, controller).GameObject;
            // One puff a slot is enough, because Die takes one only once per player and a slot's
            // person and bot share the template.
            pool.Warm(Puffs[slot - 1], 1);
        }
        // Slot 1 has no bot, so slot 2 goes to index 0 and the array is one shorter than the
        // player array.
        var bots = new GameObject?[PlayerSlots.Count - 1];
        for (int slot = 2; slot <= PlayerSlots.Count; slot++) bots[slot - 2] = BuildPlayer(slot, bot: true, controller).GameObject;
        m.Flow.AiPlayer = bots;

        // Everything a match drops is built now, so play makes nothing new.
        pool.Warm(opener, 1);
        foreach (var g in groups) pool.Warm(g, 1);
        // Enough for the biggest group; the pool makes more only if two groups ever overlap.
        pool.Warm(Bomb, BombLayouts.MostBombs);
        // One blast for each bomb of the fullest layout, which is Border with 7 + 2 + 2 + 7 = 18.
        pool.Warm(Blast, BombLayouts.MostBombs);
    }

    private static void BuildField()
    {
        var back = new GameObject("Backdrop");
        back.AddComponent<SpriteRenderer>(r => { r.Sprite = BombArt.Backdrop(); r.SortingLayer = "Background"; });
        var floor = new GameObject("Arena");
        floor.Transform.Position2D = Centre;
        floor.AddComponent<SpriteRenderer>(r => { r.Sprite = BombArt.Arena(BombLayouts.Columns, BombLayouts.Rows, Cell); r.SortingLayer = "Background"; r.SortingOrder = 1; });

        // Solid rims keep everyone on the floor.
        var walls = new GameObject("Walls") { Layer = GameLayers.Wall };
        // Takes its position relative to the floor's centre, unlike Put below, which takes world
        // positions.
        void Side(string name, Vector2 at, Vector2 size)
        {
            var s = new GameObject(name, walls) { Layer = GameLayers.Wall };
            s.Transform.Position2D = Centre + at;
            s.AddComponent<BoxCollider2D>(c => c.Size = size);
        }
        // Each rim is 1 thick and centred half a unit outside the floor, so its inner face lies on
        // the floor's edge: the top one spans 4 to 5 above Centre. The extra 2 in length makes the
        // rims overlap at the corners and leaves no gap there.
        Side("Top", new Vector2(0, HalfHeight + 0.5f), new Vector2(HalfWidth * 2 + 2, 1f));
        Side("Bottom", new Vector2(0, -HalfHeight - 0.5f), new Vector2(HalfWidth * 2 + 2, 1f));
        Side("Left", new Vector2(-HalfWidth - 0.5f, 0), new Vector2(1f, HalfHeight * 2 + 2));
        Side("Right", new Vector2(HalfWidth + 0.5f, 0), new Vector2(1f, HalfHeight * 2 + 2));

        var deco = new GameObject("Decoration");
        void Put(Sprite s, Vector2 at, float angle = 0)
        {
            var d = new GameObject(s.Name, deco);
            d.Transform.Position2D = at;
            d.Transform.Angle = angle;
            d.AddComponent<SpriteRenderer>(r => { r.Sprite = s; r.SortingLayer = "Ground"; });
        }
        // These stand beyond the rims' outer faces at x = -8 and 8 and have no colliders, so they
        // can't affect play.
        Put(BombArt.Barrel(), new Vector2(-8.4f, 0.9f));
        Put(BombArt.Barrel(), new Vector2(-8.6f, -0.1f), 30);
        Put(BombArt.BombPile(), new Vector2(-8.4f, -1.2f));
        Put(BombArt.Barrel(), new Vector2(8.5f, 0.6f), 10);
        Put(BombArt.BombPile(), new Vector2(8.4f, -0.6f), 180);
    }

    /// <summary>
    /// One group of bombs laid out as the rows say; it opens the safe spot of every free cell.
    /// <paramref name="spots"/> holds the floor's spots by cell, row by row.
    /// </summary>
    public static Template Group(string name, string[] rows, SafeSpot[] spots) => new("BombGroup" + name, go =>
    {
        var cells = new List<Vector2>();
        var free = new List<SafeSpot>();
        for (int r = 0; r < BombLayouts.Rows; r++)
            for (int c = 0; c < BombLayouts.Columns; c++)
            {
                // Offsets from the spawn point rather than world positions: the top left cell lies
                // at (-6, 2.8) in the world and is stored as (-6, 3).
                if (BombLayouts.IsBomb(rows, c, r)) cells.Add(CellCentre(c, r) - Centre);
                else free.Add(spots[r * BombLayouts.Columns + c]);
            }
        go.AddComponent<AudioSource>();
        go.AddComponent<HazardGroupScript>(g =>
        {
            g.BombCells = cells.ToArray();
            g.BombPrefab = Bomb;
            // References to the scene's own spots, not copies; a cell that is free in several
            // layouts is the same SafeSpot in each of those groups.
            g.SafeSpots = free.ToArray();
            g.WarningSound = BombSounds.Warning;
            g.ExplosionSound = BombSounds.Explosion;
        });
    });

    private static void BuildBomb(GameObject bomb)
    {
        var warning = new GameObject("Warning", bomb).AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = WarningSprite;
            r.Color = BombArt.Danger.WithAlpha(0.6f);
            r.SortingLayer = "Ground";
        });
        // DropClip and LoopClip find this child by the name "Look"; under another name they would
        // quietly animate nothing.
        new GameObject("Look", bomb).AddComponent<SpriteRenderer>(r => { r.Sprite = BombSprite; r.SortingLayer = "Objects"; });
        var anim = bomb.AddComponent<Animation>(a => a.Add(DropClip).Add(LoopClip));
        bomb.AddComponent<HazardAnimationScript>(h => { h.ExplosionPrefab = Blast; h.Anim = anim; h.Warning = warning; });
    }

    /// <summary>One safe spot per floor cell, row by row; each waits parked until a group opens it.</summary>
    private static SafeSpot[] BuildSafeSpots()
    {
        var parent = new GameObject("SafeSpots");
        var spots = new SafeSpot[BombLayouts.Columns * BombLayouts.Rows];
        for (int r = 0; r < BombLayouts.Rows; r++)
            for (int c = 0; c < BombLayouts.Columns; c++)
            {
                // The bots' sensor looks for these; people see a soft green square.
                var spot = new GameObject("SafeSpot" + c + "_" + r, parent) { Layer = GameLayers.Home };
                // Starts away from the floor; the cell it belongs to is remembered in Home below.
                spot.Transform.Position = ObjectPool.ParkPosition;
                // A trigger, so it can be found by an overlap search without blocking anyone who
                // walks over it.
                spot.AddComponent<CircleCollider2D>(col => { col.Radius = 0.3f; col.IsTrigger = true; });
                spot.AddComponent<SpriteRenderer>(sr => { sr.Sprite = SafeSprite; sr.SortingLayer = "Ground"; });
                // Worked out inside the loop so each lambda captures its own value; r and c are
                // shared by all passes and would have moved on if a lambda ran later.
                var home = CellCentre(c, r).ToVector3();
                // Row by row, the index Group relies on: column 3 of row 2 is 2 * 7 + 3 = 17.
                spots[r * BombLayouts.Columns + c] = spot.AddComponent<SafeSpot>(sp => sp.Home = home);
            }
        return spots;
    }

    private static void BuildBlast(GameObject go)
    {
        go.Tag = BombPlayer.BlastTag;
        go.Layer = GameLayers.Hazard;
        // The area sits on a child with its own still body, so it can be moved off alone.
        var areaNode = new GameObject("Area", go) { Tag = BombPlayer.BlastTag, Layer = GameLayers.Hazard };
        // The tag on this node is what BombPlayer checks before dying. The box reaches 0.95 from
        // its centre, so with a radius of 0.32 a player is touched up to 1.27 away sideways, while
        // the next cell's centre is 2 away.
        var area = areaNode.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(BlastSize, BlastSize); c.IsTrigger = true; });
        var flash = new GameObject("Flash", go).AddComponent<SpriteRenderer>(r => { r.Sprite = FlashSprite; r.SortingLayer = "Effects"; });
        var sparks = go.AddComponent<ParticleEffect>(p =>
        {
            p.Capacity = 20;
            p.Color = BombArt.FireHot;
            p.EndColor = BombArt.Fire.WithAlpha(0f);
            p.BurstOnEnable = 16;
            p.StartSpeedMin = 2f;
            p.StartSpeedMax = 5f;
            p.StartSize = 0.14f;
            // Shorter than the blast's LifeTime, because parking clears the particles and would
            // cut off any still flying. The puff below keeps the same order, 0.8 against 1.2.
            p.Lifetime = 0.5f;
            p.SortingLayer = "Effects";
            p.SortingOrder = 2;
        });
        // Deadly for the first half only: at 0.35 the area is moved off while the flash still
        // shows at 1 - 0.5 * 0.5 = 75% of its opacity. KillTime has to stay below LifeTime, since
        // release ends the danger as well.
        go.AddComponent<BombBlast>(b => { b.Area = area; b.Flash = flash; b.Sparks = sparks; b.KillTime = 0.35f; b.LifeTime = 0.7f; });
    }

    private static Template Puff(int slot) => new("Puff" + PlayerSlots.Colour(slot), go =>
    {
        var source = go.AddComponent<AudioSource>(a => a.Volume = 0.8f);
        var smoke = new GameObject("Smoke", go).AddComponent<SpriteRenderer>(r => { r.Sprite = BombArt.SmokePuff(slot); r.SortingLayer = "Effects"; });
        var ring = new GameObject("Ring", go).AddComponent<SpriteRenderer>(r => { r.Sprite = BombArt.Ring(Palette.Slots[slot - 1]); r.SortingLayer = "Effects"; r.SortingOrder = 1; });
        var bits = go.AddComponent<ParticleEffect>(p =>
        {
            p.Capacity = 24;
            p.Color = Palette.Slots[slot - 1];
            p.EndColor = BombArt.SmokeGrey.WithAlpha(0f);
            p.BurstOnEnable = 20;
            p.StartSpeedMin = 1f;
            p.StartSpeedMax = 3.5f;
            p.StartSize = 0.16f;
            p.Lifetime = 0.8f;
            p.SortingLayer = "Effects";
            p.SortingOrder = 2;
        });
        // Area is left null, so IsDeadly stays false and the puff can't put anyone out. The ring
        // grows from scale 0.4 to 0.4 + 2.4 = 2.8 as it fades.
        go.AddComponent<BombBlast>(b =>
        {
            b.Flash = smoke;
            b.Ring = ring;
            b.RingGrowth = 2.4f;
            b.Sparks = bits;
            b.LifeTime = 1.2f;
            b.Sound = BombSounds.Out;
            b.Source = source;
        });
    });

    /// <summary>One player (person or bot) of a slot, switched off until seating.</summary>
    public static BombPlayer BuildPlayer(int slot, bool bot, BombGameController controller)
    {
        var (column, row) = StartCells[slot - 1];
        var at = CellCentre(column, row);
        var go = new GameObject(PlayerSlots.ObjectName(slot)) { Tag = "Player", Layer = GameLayers.Player };
        go.Transform.Position2D = at;
        // People face where they walk with their top, bots with their right side; both start facing the middle.
        float inward = Mathf.Angle(Centre - at);
        // Slot 1 starts 6 left of and 3 above the middle, so inward is about -27 degrees: a bot
        // gets that and a person about -117. Set before BombPlayer is added, because its Awake
        // stores the rotation it keeps while standing.
        go.Transform.Angle = bot ? inward : inward - 90f;
        // BombPlayer turns the object itself, so physics may not spin it on contact. Bots are
        // pushed by force and need their own mass and drag; for people the drag only brakes
        // shoves.
        go.AddComponent<Rigidbody2D>(b =>
        {
            b.GravityScale = 0f;
            b.FreezeRotation = true;
            b.Mass = bot ? BotMass : 1f;
            b.LinearDrag = bot ? BotDrag : 8f;
        });
        // Without friction a player pressed against a rim slides along it instead of sticking.
        go.AddComponent<CircleCollider2D>(c => { c.Radius = PlayerRadius; c.Friction = 0f; });
        go.AddComponent<AudioSource>(a => a.Volume = 0.7f);
        // Body, sound source and animation are all on the object before BombPlayer, whose Awake
        // looks them up once; a bot without a body would turn but never move.
        go.AddComponent<Animation>(a => a.Add(MoveClip).Add(StopClip));

        var ringNode = new GameObject("SlotRing", go);
        ringNode.AddComponent<SpriteRenderer>(r => { r.Sprite = BombArt.SlotRing(slot); r.SortingLayer = "Shadow"; });
        var body = new GameObject("Body", go);
        // Bots turn their right side to the target but the picture faces up, hence the quarter
        // turn. It sits on this node, not on Look, because the walking and standing clips
        // overwrite Look's angle and scale.
        body.Transform.LocalAngle = bot ? -90f : 0f;
        // Drawn a little larger than the body, so players read at a glance on the big tiles.
        body.Transform.LocalScale = new Vector3(1.3f, 1.3f, 1f);
        new GameObject("Shadow", body).AddComponent<SpriteRenderer>(r => { r.Sprite = PlayerShadowSprite; r.SortingLayer = "Shadow"; r.SortingOrder = 1; });
        new GameObject("Look", body).AddComponent<SpriteRenderer>(r => { r.Sprite = BombArt.Player(slot); r.SortingLayer = "Player"; r.SortingOrder = slot; });

        GameObjectSens? sens = null;
        if (bot)
        {
            var eyes = new GameObject("Sensor", go);
            // The floor's diagonal is about 16, so a radius of 25 covers all of it from any cell.
            // The mask limits the search to the safe spots' layer, and BombPlayer.FreeSpot reuses
            // both values.
            sens = eyes.AddComponent<GameObjectSens>(s => { s.checkRadius = 25f; s.CheckLayers = 1 << GameLayers.Home; });
        }
        var player = go.AddComponent<BombPlayer>(p =>
        {
            // Decides which fields count: bots use speed and Sence and return before reading the
            // stick, while people use MoveSpeed and the axes.
            p.IsAIPlayer = bot;
            p.HorizontalAxys = SlotInput.HorizontalAxis(slot);
            p.VertivcalAxys = SlotInput.VerticalAxis(slot);
            p.MoveSpeed = HumanSpeed;
            p.speed = BotForce;
            p.Sence = sens;
            p.Step1 = BombSounds.Step1;
            p.Step2 = BombSounds.Step2;
            p.DiePrefab = Puffs[slot - 1];
            p.Controller = controller;
        });
        // A slot's person and bot are built on the same cell, so both stay off until the match
        // picks one.
        go.SetActive(false);
        return player;
    }

    private static readonly Sprite WarningSprite = BombArt.Warning(Cell);
    /// <summary>
    /// One sprite shared by all 28 spots.
    /// </summary>
    private static readonly Sprite SafeSprite = BombArt.SafeSpot(Cell);
    private static readonly Sprite BombSprite = BombArt.BombLook();
    private static readonly Sprite FlashSprite = BombArt.Flash(Cell);
    private static readonly Sprite PlayerShadowSprite = BombArt.PlayerShadow();

    // Clips move the drawn parts only; the objects' own transforms belong to play and physics.
    private static readonly AnimClip DropClip = new(HazardAnimationScript.DropAnimation, HazardAnimationScript.LoopAfter, static (go, t) =>
    {
        var look = go.Transform.Find("Look");
        // Falls in from above and lands with a small squash.
        float fall = 1f - t;
        // Half a sine wave over the last quarter: zero at t = 0.75, widest with 0.15 at 0.875 and
        // back to zero at 1, so the bomb ends in its true shape.
        float squash = t > 0.75f ? MathF.Sin((t - 0.75f) / 0.25f * MathF.PI) * 0.15f : 0f;
        if (look != null)
        {
            look.LocalPosition = new Vector3(0, 1.4f * fall * fall, 0);
            look.LocalScale = new Vector3(1f + squash, 1f - squash, 1f);
            var r = look.GameObject.GetComponent<SpriteRenderer>();
            // LoopClip tints the bomb, and a pooled bomb may have been put away in mid-tint, so
            // each drop starts from the plain colour.
            if (r != null) r.Color = Color.White;
        }
    });

    private static readonly AnimClip LoopClip = new(HazardAnimationScript.LoopAnimation, 0.32f, static (go, t) =>
    {
        var look = go.Transform.Find("Look");
        if (look == null) return;
        float pulse = MathF.Sin(t * MathF.PI * 2f);
        // The drop's last frame may fall short of t = 1 and leave the bomb slightly raised, so the
        // loop sets it down.
        look.LocalPosition = Vector3.Zero;
        look.LocalScale = new Vector3(1f + 0.07f * pulse, 1f + 0.07f * pulse, 1f);
        var r = look.GameObject.GetComponent<SpriteRenderer>();
        // Red covers the half of the loop in which pulse is positive, so the bomb reddens as it
        // swells.
        if (r != null) r.Color = t < 0.5f ? new Color(1f, 0.45f, 0.4f) : Color.White;
    }, loop: true);

    private static readonly AnimClip MoveClip = new(BombPlayer.MoveAnimation, 0.34f, static (go, t) =>
    {
        var look = go.Transform.Find("Body")?.Find("Look");
        if (look == null) return;
        float s = MathF.Sin(t * MathF.PI * 2f);
        look.LocalAngle = s * 8f;
        // The absolute value gives a stretch on each swing, two per loop: at t = 0.25 and 0.75 the
        // body leans 8 degrees either way and is 5% wider both times.
        look.LocalScale = new Vector3(1f + MathF.Abs(s) * 0.05f, 1f - MathF.Abs(s) * 0.04f, 1f);
    }, loop: true);

    private static readonly AnimClip StopClip = new(BombPlayer.StopAnimation, 1.2f, static (go, t) =>
    {
        var look = go.Transform.Find("Body")?.Find("Look");
        if (look == null) return;
        float b = MathF.Sin(t * MathF.PI * 2f) * 0.03f;
        // Walking can stop in mid-swing, so the lean is taken out here; only a 3% breathing
        // remains.
        look.LocalAngle = 0f;
        look.LocalScale = new Vector3(1f + b, 1f + b, 1f);
    }, loop: true);
}
