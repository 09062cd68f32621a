/*
 * Turns an arena picture into a running tank match. A scene builder finds the map by scene name
 * and passes it with its mode to Build, which sets up the shared match parts, the pool, the field
 * and the spawn points, then branches into the game's own tanks and controller. Later steps use
 * what earlier ones leave in the Built object, so markers are read and bot corners shuffled before
 * a tank or light is placed. Shells and effects come from static templates shared by the arenas,
 * while the plane's template is made per build because it holds that build's pool.
 */
using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Match;
using Random = Prattfeld.Engine.Random;

namespace Prattfeld.Games.Tanks;

/// <summary>Which of the three tank games an arena is built for.</summary>
public enum TankMode { Battle, Deathmatch, Flag }

/// <summary>
/// Builds a tank arena from its picture in <see cref="TankLayouts"/>: floor, walls, crates,
/// turrets, the tanks with their buttons, the shared pool of shells and effects, and what the
/// game adds (supply planes in the battle, spawn lights in the deathmatch, bases, flags and
/// doors in the flag game).
/// </summary>
public static class TankScene
{
    /// <summary>
    /// Scales cell positions, wall runs and turret reach. Tanks, crates, turrets and muzzles have
    /// their sizes written out in world units, so another value here would not resize them to fit.
    /// </summary>
    public const float Cell = 1f;
    /// <summary>
    /// Comes to 18 * 1 / 2 = 9, so the floor spans x from -9 to 9 with the origin in the middle.
    /// </summary>
    public const float HalfWidth = TankLayouts.Columns * Cell / 2f;
    /// <summary>
    /// Comes to 5. World y grows upward while picture rows count downward, hence the subtraction in
    /// CellCentre.
    /// </summary>
    public const float HalfHeight = TankLayouts.Rows * Cell / 2f;
    public const float ShellForce = 0.85f;  // 8.5 units a second on a 0.1 mass: quick, but a tank can still turn away
    /// <summary>
    /// By the same sum as for the shell, 1.8 on a mass of 0.1 gives 18 units a second, so a bolt
    /// crosses the 18 units of floor in about one second. TankGuns.SweepSeconds (1.1) relies on
    /// that; a slower bolt would need a longer sweep there.
    /// </summary>
    public const float LaserForce = 1.8f;
    /// <summary>
    /// Shell and laser share this mass, so changing it alters both speeds unless the two forces are
    /// changed with it.
    /// </summary>
    public const float ProjectileMass = 0.1f;
    /// <summary>
    /// Multiplied by PlaneMass to get the plane's force, so the speed stays the same when the mass
    /// is changed. The route from x = -11.5 to 13.5 is 25 units, a little over six seconds at this
    /// speed.
    /// </summary>
    public const float PlaneSpeed = 4f;
    public const float PlaneMass = 1f;
    /// <summary>
    /// Used twice: as the radius of an aiming turret's sensor, and in TankGuns.KeepOut, which adds
    /// 0.8 and makes bots stay 3.3 away. Raising it closes more of the grid to the bots' path
    /// finder as well.
    /// </summary>
    public const float TurretRange = 2.5f;
    /// <summary>Faster than the default so the small body is seen shrinking and growing back.</summary>
    public const float ScalingRate = 1.5f;

    /// <summary>
    /// These names and the scene names in TankLayouts have to match letter for letter. The ! hides
    /// a failed lookup from the compiler, so a name listed here without a map fails inside Build.
    /// </summary>
    [SceneBuilder("TankMap1"), SceneBuilder("TankMap2"), SceneBuilder("TankMap3"), SceneBuilder("TankMap4"),
     SceneBuilder("TankMap5"), SceneBuilder("TankMap6"), SceneBuilder("TankMap7"), SceneBuilder("TankMap8")]
    private static void BuildBattle(Scene s) => Build(TankLayouts.Find(s.Name)!, TankMode.Battle);

    [SceneBuilder("TankDeathmatch1"), SceneBuilder("TankDeathmatch2")]
    private static void BuildDeathmatch(Scene s) => Build(TankLayouts.Find(s.Name)!, TankMode.Deathmatch);

    /// <summary>
    /// The mode isn't stored in the map; the method that lists a scene name decides it. An arena
    /// without R, B and door letters listed here would get its bases and tanks at (0, 0).
    /// </summary>
    [SceneBuilder("TankFlag1"), SceneBuilder("TankFlag2"), SceneBuilder("TankFlag3")]
    private static void BuildFlag(Scene s) => Build(TankLayouts.Find(s.Name)!, TankMode.Flag);

    /// <summary>Centre of a grid cell in the world; row 0 is the top.</summary>
    public static Vector2 CellCentre(int column, int row) =>
        new(-HalfWidth + (column + 0.5f) * Cell, HalfHeight - (row + 0.5f) * Cell);

    // ---- templates shared by every arena ----

    public static readonly Template Shell = new("TankShell", go => BuildProjectile(go, TankArt.Shell, laser: false));
    public static readonly Template Laser = new("TankLaser", go => BuildProjectile(go, TankArt.LaserBolt, laser: true));
    /// <summary>
    /// The numbers are, in order, life in seconds, ring size at start and end, and spark count;
    /// after colour and sound comes the spark size. The ring's end size also feeds the top spark
    /// speed, here 2.2 + 1.1 = 3.3.
    /// </summary>
    public static readonly Template SmallExplosion = new("TankSmallExplosion", go => BuildBlast(go, 0.5f, 0.2f, 1.1f, 14, TankArt.FireHot, TankSounds.SmallBoom, 0.12f));
    public static readonly Template BigExplosion = new("TankBigExplosion", go => BuildBlast(go, 1.1f, 0.4f, 2.8f, 46, TankArt.Fire, TankSounds.BigBoom, 0.22f));
    public static readonly Template StarEffect = new("TankStar", go => BuildBlast(go, 0.7f, 0.3f, 1.8f, 18, Palette.Gold, null, 0.14f));
    /// <summary>
    /// One colour for every arena: it equals the crate colour of the Meadow theme, and crates of
    /// other themes break into the same splinters.
    /// </summary>
    public static readonly Template Splinters = new("TankSplinters", go => BuildBlast(go, 0.6f, 0.3f, 1.2f, 20, Color.FromHex(0xC98E4E), null, 0.12f));
    /// <summary>
    /// Sorting order 3 on the Ground layer puts craters between the spawn pads (2) and the flag
    /// bases (4), with track marks (5) and wrecks (6) above them.
    /// </summary>
    public static readonly Template Crater = new("TankCrater", go =>
    {
        new GameObject("Look", go).AddComponent<SpriteRenderer>(r => { r.Sprite = TankArt.Crater; r.SortingLayer = "Ground"; r.SortingOrder = 3; });
        go.AddComponent<ReleaseAfter>(r => r.Seconds = 6f);
    });
    public static readonly Template BonusBox = new("TankBonusBox", BuildBox);

    /// <summary>
    /// Static, so it is shared by matches running side by side in one process and outlives a single
    /// scene. Names are compared ordinally.
    /// </summary>
    private static readonly Dictionary<string, Template> Wrecks = new(StringComparer.Ordinal);

    /// <summary>The wreck a destroyed tank of this name leaves.</summary>
    public static Template Wreck(string tankName)
    {
        // Lookup and insert must happen as one step. Otherwise two builds could each create a
        // template for the same name, and the one warmed in a pool might not be the one its tank
        // holds.
        lock (Wrecks)
        {
            if (Wrecks.TryGetValue(tankName, out var t)) return t;
            var colour = TankArt.ColourOf(tankName);
            // Drawn once, outside the setup lambda, so the wrecks made from this template share a
            // single sprite.
            var sprite = TankArt.Wreck(colour);
            t = new Template("TankWreck" + tankName, go =>
                new GameObject("Look", go).AddComponent<SpriteRenderer>(r => { r.Sprite = sprite; r.SortingLayer = "Ground"; r.SortingOrder = 6; }));
            Wrecks[tankName] = t;
            return t;
        }
    }

    /// <summary>What the build made, for tests and the controllers.</summary>
    public sealed class Built
    {
        public required MatchSceneParts Match { get; init; }
        public required ObjectPool Pool { get; init; }
        /// <summary>
        /// Index is the slot number minus one. ReadMarkers fills it and ShuffleBotSpawns may then
        /// swap entries, so it tells where a slot starts in this match, not where its digit stands
        /// in the picture.
        /// </summary>
        public Vector2[] SlotSpawns { get; } = new Vector2[4];
        /// <summary>
        /// Letters a to f give indexes 0 to 5. The flag game picks an entry through
        /// FlagGameController.SpawnIndex, by tank name and not by slot.
        /// </summary>
        public Vector2[] DoorSpawns { get; } = new Vector2[6];
        public Vector2 RedBase, BlueBase;
        /// <summary>The arena's turrets as the bots see them.</summary>
        public TankGuns Guns { get; } = new();
    }

    /// <summary>
    /// Builds the whole scene in one pass and returns the parts. The map must not be null, and the
    /// order of the calls matters because positions are copied into objects as they are made.
    /// </summary>
    public static Built Build(TankMap map, TankMode mode)
    {
        var theme = map.Theme;
        BooletScript.ResetParking();
        // Boxes number their parking places as they wake, so the count has to go back to zero
        // before the pool makes the first one. The first parks at offset 0, the second 3 units
        // further along, and the 201st shares the first one's place.
        TankBonusBox.ResetParking();
        // The switches name Battle and Deathmatch and let the default arm stand for Flag, so a
        // fourth mode would silently get the flag game's settings.
        var m = MatchScene.Build(new MatchSceneOptions
        {
            GameId = mode switch { TankMode.Battle => TankGameController.GameId, TankMode.Deathmatch => TankDeathmatchController.GameId, _ => FlagGameController.GameId },
            GameName = mode switch { TankMode.Battle => TankGameController.GameName, TankMode.Deathmatch => TankDeathmatchController.GameName, _ => FlagGameController.GameName },
            Rule = mode switch { TankMode.Battle => RankingRule.Elimination, TankMode.Deathmatch => RankingRule.Score, _ => RankingRule.TwoTeam },
            Bots = mode == TankMode.Flag ? BotStyle.Custom : BotStyle.Separate,
            ClockSeconds = mode == TankMode.Deathmatch ? TankDeathmatchController.ClockSeconds : 0f,
            StandingsScene = mode == TankMode.Flag ? SceneNames.TournamentVS : SceneNames.Tournament,
            ShowScores = mode == TankMode.Deathmatch,
            Joysticks = false,
            ActionButtons = true,
            ActionCaption = "FIRE",
            Background = theme.Back,
        });
        // The tank games leave the controller's volume as it is.
        m.Flow.SourceVolume = -1f;
        // One button drives a tank: the controls cards show only the action key.
        foreach (var card in m.ControlsCards)
        {
            if (card == null) continue;
            // Switches off the parent of each move key, so what is drawn around the key goes with
            // it. A missing key or parent is passed over.
            foreach (var key in card.MoveKeys) key?.Transform.Parent?.GameObject.SetActive(false);
            card.MoveLabel?.GameObject.SetActive(false);
        }

        // One pool sits on the controller object for the whole match. It must exist before the
        // field is built, since crates keep a reference to it for their splinters.
        var pool = m.Controller.AddComponent<ObjectPool>();
        var built = new Built { Match = m, Pool = pool };
        BuildField(map, mode, pool, built.Guns);
        // Has to run before the shuffle and before a tank, pad or light is made, because those
        // take their positions from the arrays it fills.
        ReadMarkers(map, built);
        // The flag game is left out because its tanks start at doors tied to their names and
        // sides.
        if (mode != TankMode.Flag) ShuffleBotSpawns(built.SlotSpawns);

        switch (mode)
        {
            case TankMode.Battle: BuildBattleGame(map, built); break;
            case TankMode.Deathmatch: BuildDeathmatchGame(map, built); break;
            default: BuildFlagGame(map, built); break;
        }

        // Everything a match fires or drops is made now, so play builds nothing new.
        pool.Warm(Shell, 24);
        pool.Warm(Laser, 16);
        pool.Warm(SmallExplosion, 14);
        pool.Warm(BigExplosion, 6);
        // Far more than of the other effects, because a crater stays for 6 seconds: 40 of them
        // cover between six and seven hits a second.
        pool.Warm(Crater, 40);
        pool.Warm(StarEffect, 3);
        pool.Warm(Splinters, 4);
        return built;
    }

    // ---- the field ----

    private static void BuildField(TankMap map, TankMode mode, ObjectPool pool, TankGuns guns)
    {
        var theme = map.Theme;
        // The seed comes from the scene name, so the same arena gets the same scatter on its floor
        // in each match.
        Art("Floor", TankArt.Floor(theme, HalfWidth * 2, HalfHeight * 2, StableSeed(map.Scene)), Vector2.Zero, "Background", 1);
        Art("Rim", TankArt.Rim(theme, HalfWidth * 2, HalfHeight * 2), Vector2.Zero, "Objects", 0);

        // One static body for rim and inner walls; their colliders sit on child objects. Crates
        // and turrets are made apart from it, because a crate has to be destroyed on its own.
        var walls = new GameObject("Walls");
        walls.AddComponent<Rigidbody2D>(r => r.BodyType = RigidbodyType2D.Static);
        // Two units more than the floor, 20 by 12, so the four rim boxes overlap at the corners
        // and leave no gap. They are 1 thick and centred half a unit outside, which puts their
        // inner faces exactly on the floor's edge.
        float w = HalfWidth * 2 + 2, h = HalfHeight * 2 + 2;
        Solid(walls, "RimTop", new Vector2(0, HalfHeight + 0.5f), new Vector2(w, 1));
        Solid(walls, "RimBottom", new Vector2(0, -HalfHeight - 0.5f), new Vector2(w, 1));
        Solid(walls, "RimLeft", new Vector2(-HalfWidth - 0.5f, 0), new Vector2(1, h));
        Solid(walls, "RimRight", new Vector2(HalfWidth + 0.5f, 0), new Vector2(1, h));

        var wallSprite = TankArt.Wall(theme);
        var crateSprite = TankArt.Crate(theme);
        var turretBase = TankArt.TurretBase(theme);
        for (int r = 0; r < TankLayouts.Rows; r++)
        {
            // Runs of wall cells share one collider, so a wall is one smooth face.
            for (int c = 0; c < TankLayouts.Columns; c++)
            {
                if (TankLayouts.At(map, c, r) != '#') continue;
                // The inner loop moves c itself to the end of the run, and the outer loop goes on
                // behind it. In row 4 of TankMap2 the first run covers cells 2 to 5: centres -6.5
                // and -3.5, so the box is centred at -5, is 4 wide and spans -7 to -3. Runs join
                // along a row; a wall going down the picture stays one box per row.
                int start = c;
                while (TankLayouts.At(map, c + 1, r) == '#') c++;
                var a = CellCentre(start, r);
                var b = CellCentre(c, r);
                Solid(walls, "Wall", (a + b) / 2, new Vector2((c - start + 1) * Cell, Cell));
                // Pictures are still laid per cell, since the tile sprite is one cell in size;
                // they carry no collider of their own.
                for (int k = start; k <= c; k++) Art("WallTile", wallSprite, CellCentre(k, r), "Objects", 1, walls);
            }
            // A second pass over the row, because the wall pass skips whatever isn't '#'. Digits,
            // bases and doors are passed over here and handled by ReadMarkers.
            for (int c = 0; c < TankLayouts.Columns; c++)
            {
                char ch = TankLayouts.At(map, c, r);
                var at = CellCentre(c, r);
                if (ch == 'x') BuildCrate(at, crateSprite, pool);
                else if (ch is 'T' or 'A')
                {
                    var gun = BuildTurret(at, ch == 'A', FiresRight(c), turretBase, mode == TankMode.Deathmatch);
                    // Direction and reach matter to the bots for fixed turrets. For an aiming one
                    // TankGuns goes by the position and the keep-out circle instead.
                    guns.Add(gun, at, new Vector2(FiresRight(c) ? 1 : -1, 0), Reach(map, c, r));
                }
            }
        }
    }

    private static void BuildCrate(Vector2 at, Sprite sprite, ObjectPool pool)
    {
        // The tag comes from BooletScript, so the projectile code and the crate have to go on
        // using the same constant.
        var crate = new GameObject("Crate") { Tag = BooletScript.HazardTag };
        crate.Transform.Position2D = at;
        // A little smaller than its cell, leaving 0.07 on each side. Two crates side by side have
        // a gap of 0.14, far too narrow for a tank.
        crate.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(0.86f, 0.86f));
        crate.AddComponent<SpriteRenderer>(r => { r.Sprite = sprite; r.SortingLayer = "Objects"; r.SortingOrder = 2; });
        crate.AddComponent<TankCrate>(t => { t.Splinters = Splinters; t.Pool = pool; });
    }

    /// <summary>A turret on the left half faces right, one on the right half faces left.</summary>
    public static bool FiresRight(int column) => column < TankLayouts.Columns / 2;

    /// <summary>How far a fixed turret's bolts fly along its row before a wall stops them (crates break).</summary>
    private static float Reach(TankMap map, int column, int row)
    {
        // Starts one cell beside the turret, because the turret's own letter would end the walk at
        // once. In TankMap5 the T in column 0 meets the T in column 17 and gets 17. In
        // TankDeathmatch2 the T in column 8 runs to column 18, off the grid, and gets 10.
        int dir = FiresRight(column) ? 1 : -1, k = column + dir;
        while (TankLayouts.At(map, k, row) is not ('#' or 'T' or 'A')) k += dir;
        return MathF.Abs(k - column) * Cell;
    }

    private static TurrelScript BuildTurret(Vector2 at, bool aims, bool firesRight, Sprite baseSprite, bool deathmatch)
    {
        // Both parts share the turret's name, so its own bolts fly out through its base.
        var foot = new GameObject("Turret");
        foot.Transform.Position2D = at;
        foot.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(0.9f, 0.9f));
        foot.AddComponent<SpriteRenderer>(r => { r.Sprite = baseSprite; r.SortingLayer = "Objects"; r.SortingOrder = 2; });

        // A separate object, not a child of the foot, so turning the head leaves the base and its
        // collider as they are.
        var head = new GameObject("Turret");
        head.Transform.Position2D = at;
        head.Transform.Angle = firesRight ? 0 : 180;
        head.AddComponent<SpriteRenderer>(r => { r.Sprite = TankArt.TurretHead; r.SortingLayer = "Objects"; r.SortingOrder = 4; });
        var m1 = new GameObject("LaserTransform1", head);
        // Given relative to the head, so both muzzles turn with it. At 0.62 forward they lie
        // outside the foot, which reaches 0.45 from the centre.
        m1.Transform.LocalPosition = new Vector3(0.62f, 0.09f, 0);
        var m2 = new GameObject("LaserTransform2", head);
        m2.Transform.LocalPosition = new Vector3(0.62f, -0.09f, 0);
        GameObject? check = null;
        if (aims)
        {
            // Fixed turrets get no sensor and keep a null CheckTarget. The layer mask lets this
            // one notice objects on the Tank layer alone.
            check = new GameObject("CheckTarget", head);
            check.AddComponent<Sense>(s => { s.checkRadius = TurretRange; s.CheckLayers = 1 << GameLayers.Tank; });
        }
        var source = head.AddComponent<AudioSource>(a => a.Volume = 0.5f);
        return head.AddComponent<TurrelScript>(t =>
        {
            // The bots' timing depends on the 4.5. TankGuns calls a row quiet from 1.1 seconds
            // after a volley until 1.0 before the next, so a crossing may start between 1.1 and
            // 3.5. A cycle shorter than 2.1 seconds would leave no such window, and bots would not
            // enter the row.
            t.ShootTime = aims ? 2.2f : 4.5f;
            t.LaserPrefab = Laser;
            t.LaserTransform = [m1.Transform, m2.Transform];
            t.IsNeedRotation = aims;
            t.CheckTarget = check;
            t.IsDeathMatch = deathmatch;
            t.Source = source;
            t.ShotSound = TankSounds.LaserShot;
        });
    }

    private static void ReadMarkers(TankMap map, Built built)
    {
        for (int r = 0; r < TankLayouts.Rows; r++)
            for (int c = 0; c < TankLayouts.Columns; c++)
            {
                char ch = TankLayouts.At(map, c, r);
                var at = CellCentre(c, r);
                // Subtracting the first character turns the marker into an index, so '3' goes to
                // entry 2.
                if (ch is >= '1' and <= '4') built.SlotSpawns[ch - '1'] = at;
                else if (ch is >= 'a' and <= 'f') built.DoorSpawns[ch - 'a'] = at;
                else if (ch == 'R') built.RedBase = at;
                else if (ch == 'B') built.BlueBase = at;
            }
    }

    /// <summary>
    /// The bots draw their corners among themselves each match: no arena is the same from every
    /// corner, and a bot seat must not win more just for where it starts. People keep their own.
    /// </summary>
    private static void ShuffleBotSpawns(Vector2[] spawns)
    {
        // Reads the same two settings that decide the seating, so it knows before a tank is built
        // which slots will be bots.
        var seats = Seating.Seat(PlayerPrefs.GetInt(SettingKeys.PlayerNumers), PlayerPrefs.GetInt(SettingKeys.NeedBot));
        Span<int> bots = stackalloc int[4];
        int n = 0;
        // Packs the bot slots to the front of the list. With people in slots 1 and 2 and bots in 3
        // and 4 it becomes 2, 3 with n = 2.
        for (int i = 0; i < seats.Length; i++) if (seats[i] == SeatKind.Bot) bots[n++] = i;
        // A Fisher-Yates shuffle over the bot slots. With fewer than two bots it does nothing, and
        // entries of people are not touched since their indexes aren't in the list.
        for (int k = n - 1; k > 0; k--)
        {
            // The upper bound is exclusive, so j runs from 0 to k. Including k, which leaves the
            // entry in place, is what makes each order equally likely.
            int j = Random.Range(0, k + 1);
            (spawns[bots[k]], spawns[bots[j]]) = (spawns[bots[j]], spawns[bots[k]]);
        }
    }

    /// <summary>Facing toward the middle of the arena, along the long axis.</summary>
    private static float FacingIn(Vector2 at) => at.X <= 0 ? 0f : 180f;

    // ---- the three games ----

    private static void BuildBattleGame(TankMap map, Built built)
    {
        var m = built.Match;
        var pool = built.Pool;
        var bots = BuildSlotTanks(built, TankMode.Battle);
        // One wreck per name is enough, because a destroyed tank doesn't come back in this game
        // and seating switches on just one of the two tanks that share a name.
        for (int slot = 1; slot <= 4; slot++) pool.Warm(Wreck(PlayerSlots.ObjectName(slot)), 1);
        // Needs the tanks first: BuildSlotTanks has just filled Flow.Player, and the list of
        // rivals is copied here. It holds people and bots together, including the bot that
        // receives it.
        GiveWays(map, built.Guns, [.. m.Flow.Player, .. bots], bots, HuntAimDegrees);

        var plane = BuildPlaneRoute(map, pool);
        m.Controller.AddComponent<TankGameController>(c =>
        {
            c.Pool = pool;
            c.PlanePrefab = plane.template;
            c.PlaneStartPos = plane.starts;
        });
        // Done here and not with the other effects in Build, because planes and boxes belong to
        // the battle game alone.
        pool.Warm(plane.template, 2);
        pool.Warm(BonusBox, 10);
    }

    private static void BuildDeathmatchGame(TankMap map, Built built)
    {
        var spawns = new Transform?[4];
        var lights = new GameObject?[4];
        // Light k of the controller stands at the spawn of entry 3, 1, 2, 0 in turn.
        int[] entryOfLight = [3, 1, 2, 0];
        for (int i = 0; i < 4; i++)
        {
            var at = built.SlotSpawns[i];
            spawns[i] = SpawnPoint(i, at);
            // Colour follows the slot, not the corner. After a shuffle, pad, light and tank of a
            // slot still stand together.
            Art("SpawnPad", TankArt.SpawnPad(PlayerSlots.DrawColour(i + 1)), at, "Ground", 2);
        }
        // Light 0 stands at entry 3, in the colour of slot 4. The table applies to place and
        // colour alike, so the two can't drift apart.
        for (int k = 0; k < 4; k++) lights[k] = Light("LightAnimation" + k, built.SlotSpawns[entryOfLight[k]], PlayerSlots.DrawColour(entryOfLight[k] + 1));

        var bots = BuildSlotTanks(built, TankMode.Deathmatch);
        GiveWays(map, built.Guns, [.. built.Match.Flow.Player, .. bots], bots, HuntAimDegrees);
        built.Match.Controller.AddComponent<TankDeathmatchController>(c =>
        {
            c.SpawnTransform = spawns;
            c.LightAnimation = lights;
        });
    }

    /// <summary>
    /// A tank per slot on the slot's spawn, bound to the slot's button, and bots for slots 2 to 4
    /// on the same spawns (seating switches on one of each pair); returns the bots.
    /// </summary>
    private static GameObject?[] BuildSlotTanks(Built built, TankMode mode)
    {
        var m = built.Match;
        // Slots count from 1 and arrays from 0, hence the minus one. The cast holds because
        // BuildTank adds a TankScript whenever bot is false.
        for (int slot = 1; slot <= 4; slot++)
        {
            var tank = BuildTank(PlayerSlots.ObjectName(slot), bot: false, mode, built.SlotSpawns[slot - 1], built.Pool);
            m.Flow.Player[slot - 1] = tank.GameObject;
            Bind(m, slot, (TankScript)tank);
        }
        // Three entries, because slot 1 has no bot: slot 2 goes to index 0 and slot 4 to index 2.
        var bots = new GameObject?[3];
        for (int slot = 2; slot <= 4; slot++)
            bots[slot - 2] = BuildTank(PlayerSlots.ObjectName(slot), bot: true, mode, built.SlotSpawns[slot - 1], built.Pool).GameObject;
        m.Flow.AiPlayer = bots;
        return bots;
    }

    private static Transform SpawnPoint(int index, Vector2 at)
    {
        var p = new GameObject("SpawnTransform" + (index + 1));
        p.Transform.Position2D = at;
        p.Transform.Angle = FacingIn(at);
        return p.Transform;
    }

    /// <summary>Each bot gets its own way-finder over the arena and the list of tanks it may hunt.</summary>
    private static void GiveWays(TankMap map, TankGuns guns, GameObject?[] everyone, GameObject?[] bots, float aimDegrees)
    {
        foreach (var bot in bots)
        {
            var ai = bot?.GetComponent<TankAI>();
            // Empty entries and objects without a TankAI are skipped, so the list may have gaps.
            if (ai == null) continue;
            // Not shared between bots, because a TankPaths keeps the cost field of one goal at a
            // time. Bots with different goals would make each other recompute it again and again.
            // The guns below hold no such state and are shared.
            ai.Paths = new TankPaths(map);
            ai.Guns = guns;
            ai.Rivals = everyone;
            ai.GoalAimDegrees = aimDegrees;
        }
    }

    private static void BuildFlagGame(TankMap map, Built built)
    {
        var m = built.Match;
        var pool = built.Pool;
        // Both flags come first, since the tanks built further down take references to them.
        var redFlag = BuildBase(built.RedBase, true);
        var blueFlag = BuildBase(built.BlueBase, false);

        var spawns = new Transform?[6];
        var doors = new Animation?[6];
        var lights = new GameObject?[6];
        for (int i = 0; i < 6; i++)
        {
            var at = built.DoorSpawns[i];
            // Indexes 0 to 2 are the doors a to c, the red side; the rest are blue.
            var teamColour = i <= 2 ? Color.Red : Color.Blue;
            spawns[i] = SpawnPoint(i, at);
            doors[i] = Door("Door" + (i + 1), at, teamColour);
            lights[i] = Light("LightAnimation" + (i + 1), at, TankArt.ColourOf(FlagGameController.TankNames[i]));
        }

        // Humans in slot order, then the bots Orange, Yellow, Blue, Violet, Green: the order the
        // scene hands out its tanks.
        for (int slot = 1; slot <= 4; slot++)
        {
            string name = PlayerSlots.ObjectName(slot);
            // Starts at the door that belongs to the tank's name, so changing a name moves the
            // tank to another door and possibly to the other side.
            var tank = BuildTank(name, bot: false, TankMode.Flag, built.DoorSpawns[FlagGameController.SpawnIndex(name)], pool, redFlag, blueFlag, built);
            m.Flow.Player[slot - 1] = tank.GameObject;
            Bind(m, slot, (TankScript)tank);
        }
        // The order is passed on in Flow.AiPlayer, so sorting this list would change which tank
        // the scene hands out when.
        string[] botNames = ["PlayerOrange", "PlayerYellow", "PlayerBlue", "PlayerViolet", "PlayerGreen"];
        var bots = new GameObject?[botNames.Length];
        for (int k = 0; k < botNames.Length; k++)
            bots[k] = BuildTank(botNames[k], bot: true, TankMode.Flag, built.DoorSpawns[FlagGameController.SpawnIndex(botNames[k])], pool, redFlag, blueFlag, built).GameObject;
        m.Flow.AiPlayer = bots;
        GiveWays(map, built.Guns, [.. m.Flow.Player, .. bots], bots, FlagBotAimDegrees);

        var doorSource = m.Controller.AddComponent<AudioSource>(a => a.Volume = 0.6f);
        m.Controller.AddComponent<FlagGameController>(c =>
        {
            // Red first, then blue; code that indexes this array depends on that order.
            c.Flag = [redFlag, blueFlag];
            c.SpawnTransform = spawns;
            c.Anim = doors;
            c.LightAnimation = lights;
            c.DoorSource = doorSource;
            c.DoorSound = TankSounds.Door;
        });
    }

    /// <summary>A base pad with its flag standing on it; returns the flag.</summary>
    private static GameObject BuildBase(Vector2 at, bool red)
    {
        var colour = red ? Color.Red : Color.Blue;
        var pad = new GameObject(red ? "RedBase" : "BlueBase") { Tag = red ? FlagGameController.RedBaseTag : FlagGameController.BlueBaseTag, Layer = GameLayers.Effector };
        pad.Transform.Position2D = at;
        // At 1.6 it reaches 0.3 beyond its cell on each side. As a trigger it reports tanks
        // without stopping them.
        pad.AddComponent<BoxCollider2D>(b => { b.Size = new Vector2(1.6f, 1.6f); b.IsTrigger = true; });
        pad.AddComponent<SpriteRenderer>(r => { r.Sprite = TankArt.Base(colour, 1.8f); r.SortingLayer = "Ground"; r.SortingOrder = 4; });

        // Not a child of the pad, so the flag can be moved while its base stays.
        var flag = new GameObject(red ? "RedFlag" : "BlueFlag") { Tag = red ? FlagGameController.RedFlagTag : FlagGameController.BlueFlagTag, Layer = GameLayers.Effector };
        flag.Transform.Position2D = at;
        flag.AddComponent<CircleCollider2D>(c => { c.Radius = 0.35f; c.IsTrigger = true; });
        var look = new GameObject("Look", flag);
        look.AddComponent<SpriteRenderer>(r => { r.Sprite = TankArt.Flag(colour); r.SortingLayer = "Objects"; r.SortingOrder = 6; });
        look.AddComponent<Animation>(a =>
        {
            // Moves the Look child, so the trigger on the flag itself keeps its size. The width
            // swings between 0.92 and 1.08 through one full sine turn, which lets the loop join
            // without a jump.
            a.Add(new AnimClip("Wave", 1.2f, (go, t) => go.Transform.LocalScale = new Vector3(1f + 0.08f * MathF.Sin(t * MathF.PI * 2), 1f, 1f), loop: true));
            a.PlayOnEnable = "Wave";
        });
        return flag;
    }

    private static Animation Door(string name, Vector2 at, Color colour)
    {
        var door = new GameObject(name);
        door.Transform.Position2D = at;
        var look = door.AddComponent<SpriteRenderer>(r => { r.Sprite = TankArt.Door(colour); r.SortingLayer = "Ground"; r.SortingOrder = 2; });
        // The door flashes open and settles back.
        return door.AddComponent<Animation>(a => a.Add(new AnimClip(FlagGameController.DoorClip, 0.8f, (go, t) =>
        {
            var sr = go.GetComponent<SpriteRenderer>();
            if (sr != null) sr.Color = Color.Lerp(Color.White.WithAlpha(0.3f), Color.White, t);
            // Half a sine turn: size 1 at the start, 1.25 at the middle and 1 again at the end, so
            // the door needs no reset afterwards.
            go.Transform.LocalScale = new Vector3(1f + 0.25f * MathF.Sin(t * MathF.PI));
        })));
    }

    private static GameObject Light(string name, Vector2 at, Color colour)
    {
        var light = new GameObject(name);
        light.Transform.Position2D = at;
        light.AddComponent<SpriteRenderer>(r => { r.Sprite = TankArt.SpawnLight(colour); r.SortingLayer = "Effects"; r.SortingOrder = 1; });
        light.AddComponent<Animation>(a =>
        {
            a.Add(new AnimClip("Pulse", 0.6f, (go, t) => go.Transform.LocalScale = new Vector3(0.8f + 0.3f * MathF.Sin(t * MathF.PI * 2)), loop: true));
            a.PlayOnEnable = "Pulse";
        });
        // Starts hidden. Because the pulse plays on enable, switching the light on is enough to
        // start it.
        light.SetActive(false);
        return light;
    }

    /// <summary>
    /// A slot without an action button is passed over, and its tank then stays unbound.
    /// </summary>
    private static void Bind(MatchSceneParts m, int slot, TankScript tank)
    {
        // Press fires and starts driving; release goes back to spinning.
        m.ActionButtons[slot - 1]?.OnPress(tank.PressButton).OnPress(tank.PlayerButton).OnRelease(tank.ButtonUp);
    }

    // ---- tanks ----

    /// <summary>One tank, switched off until seating switches it on.</summary>
    public static TankBase BuildTank(string name, bool bot, TankMode mode, Vector2 at, ObjectPool pool,
        GameObject? redFlag = null, GameObject? blueFlag = null, Built? built = null)
    {
        // The name decides more than the label: colour and wreck come from it, and in the flag
        // game the side too.
        var colour = TankArt.ColourOf(name);
        var go = new GameObject(name) { Tag = TankBase.PlayerTag0, Layer = GameLayers.Tank };
        go.Transform.Position2D = at;
        go.Transform.Angle = FacingIn(at);
        // No gravity, as the arena is seen from above. Collisions can't turn the tank because its
        // rotation is frozen, so its angle is left to the script, and the strong drag stops it
        // soon after the drive ends.
        go.AddComponent<Rigidbody2D>(b =>
        {
            b.BodyType = RigidbodyType2D.Dynamic;
            b.GravityScale = 0f;
            b.FreezeRotation = true;
            b.LinearDrag = 12f;
            b.Mass = 1f;
        });
        // TankPaths.Margin (0.28) and the margins in TankGuns are chosen for this size; its
        // half-diagonal is about 0.49. A larger box would have to be matched there, or bots would
        // plan runs they can't fit through. Without friction the tank slides along walls.
        go.AddComponent<BoxCollider2D>(b => { b.Size = new Vector2(0.78f, 0.6f); b.Friction = 0f; b.Bounciness = 0f; });

        var trails = new GameObject?[2];
        for (int i = 0; i < 2; i++)
        {
            var trail = new GameObject("Trail" + (i + 1), go);
            // Near the rear, one on each side. As children of the tank the two points follow it
            // and draw one line per tread.
            trail.Transform.LocalPosition = new Vector3(-0.3f, i == 0 ? 0.22f : -0.22f, 0);
            var line = trail.AddComponent<LineRenderer>(l =>
            {
                l.Width = 0.12f;
                l.Color = Color.Black.WithAlpha(0.16f);
                l.SortingLayer = "Ground";
                l.SortingOrder = 5;
            });
            trail.AddComponent<TankTrail>(t => t.Line = line);
            trails[i] = trail;
        }

        if (mode == TankMode.Flag)
        {
            // A ring in the side's colour under the tank, so the teams read at a glance.
            var side = FlagGameController.IsRedSide(name) ? Color.Red : Color.Blue;
            var ring = new GameObject("TeamRing", go);
            ring.AddComponent<SpriteRenderer>(r => { r.Sprite = Sprite.Disc("TeamRing", 0.55f, side.WithAlpha(0.35f)); r.SortingLayer = "Shadow"; });
        }

        // Body and turrets hang under this child so that the clips can shift and scale the picture
        // while collider, muzzles and shield stay as they are.
        var look = new GameObject("Look", go);
        look.AddComponent<SpriteRenderer>(r => { r.Sprite = TankArt.Body(colour); r.SortingLayer = "Player"; r.SortingOrder = 1; });
        var head = new GameObject("TankHead", look);
        head.AddComponent<SpriteRenderer>(r => { r.Sprite = TankArt.Turret(colour); r.SortingLayer = "Player"; r.SortingOrder = 3; });
        // Both turrets are made now, with the laser one hidden; the script gets the pair as
        // TankHead, normal one first.
        var laserHead = new GameObject("TankHeadLaser", look);
        laserHead.AddComponent<SpriteRenderer>(r => { r.Sprite = TankArt.LaserTurret(colour); r.SortingLayer = "Player"; r.SortingOrder = 3; });
        laserHead.SetActive(false);
        var anim = look.AddComponent<Animation>(a => a.Add(ShootClip(TankBase.ShootClip, 0.12f)).Add(ShootClip(TankBase.ShootLaserClip, 0.06f)).Add(NewClip()));

        var shield = new GameObject("Shield", go);
        shield.AddComponent<SpriteRenderer>(r => { r.Sprite = TankArt.Shield; r.SortingLayer = "Effects"; });
        shield.AddComponent<Animation>(a =>
        {
            a.Add(new AnimClip("Shimmer", 0.5f, (g, t) => g.Transform.LocalScale = new Vector3(1f + 0.05f * MathF.Sin(t * MathF.PI * 2)), loop: true));
            a.PlayOnEnable = "Shimmer";
        });
        shield.SetActive(false);

        GameObject? carried = null;
        if (mode == TankMode.Flag)
        {
            // The pennant has the other side's colour, because the flag a tank carries is the
            // enemy's.
            var enemy = FlagGameController.IsRedSide(name) ? Color.Blue : Color.Red;
            carried = new GameObject("Flag", go);
            carried.Transform.LocalPosition = new Vector3(-0.2f, 0, 0);
            carried.AddComponent<SpriteRenderer>(r => { r.Sprite = TankArt.Pennant(enemy); r.SortingLayer = "Effects"; r.SortingOrder = 2; });
            carried.SetActive(false);
        }

        var magazine = new GameObject("Magazine", go);
        // TankHud takes its parent as the tank when it wakes, so the magazine must be a direct
        // child of the tank.
        magazine.AddComponent<TankHud>();
        var icons = new GameObject?[TankBase.MagazineSize];
        for (int i = 0; i < icons.Length; i++)
        {
            var icon = new GameObject("Bullet" + i, magazine);
            // Spaced 0.13 apart with icon 2 in the middle, so icon 0 is at -0.26. The row is
            // centred for five icons; with another magazine size the 2 has to change.
            icon.Transform.LocalPosition = new Vector3((i - 2) * 0.13f, 0, 0);
            icon.AddComponent<SpriteRenderer>(r => { r.Sprite = TankArt.MagazineShell; r.SortingLayer = "Effects"; r.SortingOrder = 3; });
            icons[i] = icon;
        }

        var muzzle = new GameObject("BulletTransform", go);
        // The tank's front is at 0.39. A shell of radius 0.13 starting at 0.6 reaches back to
        // 0.47, clear of the tank that fires it.
        muzzle.Transform.LocalPosition = new Vector3(0.6f, 0, 0);
        var l1 = new GameObject("LaserTransform1", go);
        l1.Transform.LocalPosition = new Vector3(0.6f, 0.1f, 0);
        var l2 = new GameObject("LaserTransform2", go);
        l2.Transform.LocalPosition = new Vector3(0.6f, -0.1f, 0);

        var source = go.AddComponent<AudioSource>(a => a.Volume = 0.7f);
        // A second source, so that the engine sound and the shots don't have to share one.
        var engine = go.AddComponent<AudioSource>();

        // Passed as the setup step for TankScript and called from TankAI's, so people and bots get
        // the same parts. What a bot needs on top is set after it.
        void Fill(TankBase t)
        {
            t.Bullet = icons;
            t.BulletPrefab = Shell;
            t.BulletTransform = muzzle.Transform;
            t.LaserPrefab = Laser;
            t.LaserTransform = [l1.Transform, l2.Transform];
            t.TankHead = [head, laserHead];
            t.Shield = shield;
            t.StarEffect = StarEffect;
            // Wreck returns the cached template, the same object that BuildBattleGame warms in the
            // pool.
            t.TankBody = Wreck(name);
            t.BigExplosion = BigExplosion;
            t.Trails = trails;
            t.scalingRate = ScalingRate;
            t.Deathmatch = mode == TankMode.Deathmatch;
            t.IsCaptureFlag = mode == TankMode.Flag;
            t.Source = source;
            t.FireSource = engine;
            t.ShotFiring = TankSounds.Shot;
            t.LaserShootSound = TankSounds.LaserShot;
            t.LaserBonusSound = TankSounds.LaserBonus;
            t.ShieldOnSound = TankSounds.ShieldOn;
            t.ToySound = TankSounds.Toy;
            t.powerUp = TankSounds.PowerUp;
            t.TankSound = TankSounds.EngineLoop;
            t.Anim = anim;
            t.Pool = pool;
            if (mode == TankMode.Flag)
            {
                bool red = FlagGameController.IsRedSide(name);
                t.isRed = red;
                // FlagTag names the flag to take, so it is the other side's, while MyBaseTag is
                // the tank's own base.
                t.FlagTag = red ? FlagGameController.BlueFlagTag : FlagGameController.RedFlagTag;
                t.MyBaseTag = red ? FlagGameController.RedBaseTag : FlagGameController.BlueBaseTag;
                // Despite its name this takes the opposite side's tag: BlueTag for a red tank.
                // StartTag below takes the tank's own side.
                t.MyTag = red ? FlagGameController.BlueTag : FlagGameController.RedTag;
                t.StartTag = red ? FlagGameController.RedTag : FlagGameController.BlueTag;
                t.Flag = carried;
            }
        }

        TankBase script;
        if (bot)
        {
            script = go.AddComponent<TankAI>(t =>
            {
                Fill(t);
                if (mode == TankMode.Flag && built != null)
                {
                    bool red = FlagGameController.IsRedSide(name);
                    t.EnemyFlag = (red ? blueFlag : redFlag)?.Transform;
                    t.OwnBase = (red ? redFlag : blueFlag)?.Transform;
                    t.GoalAimDegrees = FlagBotAimDegrees;
                }
            });
        }
        else script = go.AddComponent<TankScript>(Fill);
        // Comes last, after the parts are attached. The four people's tanks and the bots are all
        // built, and those not seated stay off.
        go.SetActive(false);
        return script;
    }

    /// <summary>How closely a flag bot must face its goal to dash for it (0: rays only).</summary>
    public const float FlagBotAimDegrees = 10f;

    /// <summary>How closely a battle bot must face the way to its nearest enemy to dash (0: rays only).</summary>
    public const float HuntAimDegrees = 10f;

    private static AnimClip ShootClip(string name, float kick) => new(name, 0.22f, (go, t) =>
    {
        // The body kicks back and settles.
        float k = t < 0.3f ? t / 0.3f : 1f - (t - 0.3f) / 0.7f;
        // Sets the position outright, so Look has to rest at zero. The kick peaks at t = 0.3,
        // about 0.07 seconds into the clip, and is back at zero when t reaches 1.
        go.Transform.LocalPosition = new Vector3(-kick * k, 0, 0);
    });

    private static AnimClip NewClip() => new(TankBase.NewClip, 0.6f, (go, t) =>
    {
        // Grows from 0.3 to 1.15 in the first 60 percent, then settles to 1. Both halves give 1.15
        // at t = 0.6, so there is no jump between them.
        float s = t < 0.6f ? 0.3f + 0.85f * (t / 0.6f) : 1.15f - 0.15f * ((t - 0.6f) / 0.4f);
        go.Transform.LocalScale = new Vector3(s);
    });

    // ---- templates ----

    private static void BuildProjectile(GameObject go, Sprite sprite, bool laser)
    {
        go.Layer = GameLayers.Shot;
        new GameObject("Look", go).AddComponent<SpriteRenderer>(r => { r.Sprite = sprite; r.SortingLayer = "Effects"; r.SortingOrder = 4; });
        go.AddComponent<Rigidbody2D>(b =>
        {
            b.GravityScale = 0f;
            // Without drag a projectile keeps its starting speed, which the bots' volley timing
            // counts on.
            b.LinearDrag = 0f;
            b.FreezeRotation = true;
            b.Mass = ProjectileMass;
        });
        // Triggers, so a hit is reported but the shot pushes nothing. The laser's box is long and
        // thin like a bolt.
        if (laser) go.AddComponent<BoxCollider2D>(b => { b.Size = new Vector2(0.5f, 0.1f); b.IsTrigger = true; });
        else go.AddComponent<CircleCollider2D>(c => { c.Radius = 0.13f; c.IsTrigger = true; });
        go.AddComponent<BooletScript>(s =>
        {
            s.ForcePower = laser ? LaserForce : ShellForce;
            s.ExplosionPrefab = SmallExplosion;
            s.BigExplosion = BigExplosion;
            // Lasers leave no crater.
            s.HolePrefab = laser ? null : Crater;
        });
    }

    /// <summary>
    /// Run option: sparks per blast in percent of each blast's standard count. Effects only;
    /// a test turns it to show the match does not care.
    /// </summary>
    public const string SparksOption = "tankSparks";

    private static int Sparks(int standard)
    {
        var options = GameRuntime.Current.Platform.Options;
        // A missing option, or one that isn't a whole number, leaves the standard count as it is.
        if (!options.TryGetValue(SparksOption, out var v)
            || !int.TryParse(v, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int percent)) return standard;
        // Whole-number division rounds down: 50 percent of 14 gives 7, and 10 percent gives 1. A
        // negative percentage ends at zero.
        return Math.Max(0, standard * percent / 100);
    }

    private static void BuildBlast(GameObject go, float life, float ringFrom, float ringTo, int burst, Color colour, AudioClip? sound, float size)
    {
        // Must come before the capacity is set, so that the particle buffer and the burst go by
        // the same number.
        burst = Sparks(burst);
        var source = go.AddComponent<AudioSource>(a => a.Volume = 0.6f);
        var ring = new GameObject("Ring", go).AddComponent<SpriteRenderer>(r => { r.Sprite = TankArt.Flash; r.SortingLayer = "Effects"; r.SortingOrder = 6; });
        var sparks = go.AddComponent<ParticleEffect>(p =>
        {
            p.Capacity = burst + 4;
            p.Color = colour;
            p.EndColor = TankArt.Smoke.WithAlpha(0f);
            // Sparks end slightly before the effect does: with a life of 0.5 they last 0.45
            // seconds.
            p.Lifetime = life * 0.9f;
            p.StartSpeedMin = 1f;
            p.StartSpeedMax = 2.2f + ringTo;
            p.StartSize = size;
            p.EndSizeFactor = 0.3f;
            p.SortingLayer = "Effects";
            p.SortingOrder = 7;
        });
        go.AddComponent<BlastEffect>(b =>
        {
            b.LifeTime = life;
            b.RingFrom = ringFrom;
            b.RingTo = ringTo;
            b.Burst = burst;
            b.Sparks = sparks;
            b.Ring = ring;
            b.Source = source;
            b.Sound = sound;
        });
    }

    private static void BuildBox(GameObject go)
    {
        go.Tag = TankBase.BoxTag;
        go.Layer = GameLayers.Effector;
        go.AddComponent<BoxCollider2D>(b => { b.Size = new Vector2(0.6f, 0.6f); b.IsTrigger = true; });
        // A child, because TankBonusBox scales and blinks it while the trigger keeps its size.
        var look = new GameObject("Look", go).AddComponent<SpriteRenderer>(r => { r.Sprite = TankArt.BonusBox; r.SortingLayer = "Objects"; r.SortingOrder = 5; });
        go.AddComponent<TankBonusBox>(b => b.Look = look);
    }

    /// <summary>
    /// The plane's two routes: in from the left along one lane and in from the right along the
    /// other, with drop areas over open floor and a finish area past each far side.
    /// </summary>
    private static (Template template, Transform?[] starts) BuildPlaneRoute(TankMap map, ObjectPool pool)
    {
        var starts = new Transform?[2];
        for (int lane = 0; lane < 2; lane++)
        {
            int row = map.PlaneRows[lane];
            float y = CellCentre(0, row).Y;
            int dir = lane == 0 ? 1 : -1;
            var start = new GameObject("PlaneStartPos" + (lane + 1));
            // Starts 2.5 units outside the floor on the side it comes from: x = -11.5 for lane 0
            // and 11.5 for lane 1. The finish lies 4.5 past the far edge, so the plane is well out
            // of the arena when it gets there.
            start.Transform.Position2D = new Vector2(-dir * (HalfWidth + 2.5f), y);
            start.Transform.Angle = dir > 0 ? 0 : 180;
            starts[lane] = start.Transform;

            var finish = new GameObject("PlaneFinish" + (lane + 1)) { Tag = "Finish", Layer = GameLayers.Effector };
            finish.Transform.Position2D = new Vector2(dir * (HalfWidth + 4.5f), y);
            finish.AddComponent<BoxCollider2D>(b => { b.Size = new Vector2(1f, 1.5f); b.IsTrigger = true; });

            // Wanted columns in flight order. They are wishes: DropColumn may shift one by up to
            // three cells.
            int[] targets = dir > 0 ? [3, 8, 12] : [14, 9, 5];
            foreach (int want in targets)
            {
                int c = DropColumn(map, row, want, dir);
                // No suitable floor near the wish, so this lane simply gets one drop area fewer.
                if (c < 0) continue;
                var area = new GameObject("DropArea") { Tag = "SpawnPos", Layer = GameLayers.Effector };
                area.Transform.Position2D = CellCentre(c, row);
                area.AddComponent<BoxCollider2D>(b => { b.Size = new Vector2(0.2f, 0.8f); b.IsTrigger = true; });
            }
        }
        var template = new Template("SupplyPlane", go =>
        {
            go.Layer = GameLayers.Effector;
            go.AddComponent<Rigidbody2D>(b => { b.GravityScale = 0f; b.LinearDrag = 0f; b.FreezeRotation = true; b.Mass = PlaneMass; });
            go.AddComponent<BoxCollider2D>(b => { b.Size = new Vector2(0.6f, 0.3f); b.IsTrigger = true; });
            new GameObject("Look", go).AddComponent<SpriteRenderer>(r => { r.Sprite = TankArt.Plane; r.SortingLayer = "Foreground"; r.SortingOrder = 2; });
            var hum = go.AddComponent<AudioSource>(a => { a.Clip = TankSounds.PlaneHum; a.Loop = true; a.Volume = 0.35f; });
            go.AddComponent<PlaneHum>(h => h.Source = hum);
            go.AddComponent<PlaneScript>(p =>
            {
                p.ForcePower = PlaneSpeed * PlaneMass;
                p.BoxPrefab = BonusBox;
                p.Pool = pool;
            });
        });
        return (template, starts);
    }

    /// <summary>
    /// A drop column near <paramref name="want"/> whose next cells in the flight direction are
    /// open, since the box lands a little after the plane crosses the area; -1 when none is.
    /// </summary>
    public static int DropColumn(TankMap map, int row, int want, int dir)
    {
        // Tries the wished column, then one to three cells to the right and left of it, right
        // first. In row 1 of TankMap8, flying right, the wish for 8 fails on the crate in column
        // 9, and so do 9 and 7; column 10 has 10 to 13 open and is taken.
        for (int off = 0; off < 4; off++)
            foreach (int c in new[] { want + off, want - off })
            {
                bool open = true;
                // Four cells must be plain '.', so starts and doors count as taken too. Cells past
                // the edge read as wall, which refuses columns too near the far side.
                for (int k = 0; k <= 3 && open; k++) open = TankLayouts.At(map, c + dir * k, row) is '.';
                if (open) return c;
            }
        return -1;
    }

    // ---- small builders ----

    // string.GetHashCode changes from run to run; the floor's scatter should not.
    private static int StableSeed(string s)
    {
        // The usual multiply-by-31 string hash. The mask keeps the result between 0 and 65535 even
        // when the sum has wrapped to a negative number.
        int h = 17;
        foreach (char ch in s) h = h * 31 + ch;
        return h & 0xFFFF;
    }

    private static void Art(string name, Sprite sprite, Vector2 at, string layer, int order, GameObject? parent = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position2D = at;
        go.AddComponent<SpriteRenderer>(r => { r.Sprite = sprite; r.SortingLayer = layer; r.SortingOrder = order; });
    }

    private static void Solid(GameObject parent, string name, Vector2 at, Vector2 size)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position2D = at;
        // Has no body of its own; the static one on the parent carries it. Zero friction and
        // bounce let tanks glide along a wall.
        go.AddComponent<BoxCollider2D>(b => { b.Size = size; b.Friction = 0f; b.Bounciness = 0f; });
    }
}
