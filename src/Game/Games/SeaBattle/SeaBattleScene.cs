/*
 * Builds the sea battle's objects in code. Build has MatchScene make the shared match objects,
 * adds the controller, then calls BuildField for the water, pool, lanes, swimmers and slingshots,
 * and hands the slingshots to the match flow by slot. Order matters because templates and
 * components capture what was made earlier: pool and effects come before the ball template, ship
 * templates before the lanes, and the ball before the slingshots. Slots run from 1 to 4, while the
 * arrays count from 0. A lane is laid out from a direction of 1 or -1, which flips its side,
 * height and heading together.
 */
using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Games.SeaBattle;

/// <summary>
/// The harbour: four slingshots on rocks, a shipping lane across the middle where ships of all
/// four colours sail past, sharks circling below and bats above.
/// </summary>
public static class SeaBattleScene
{
    public const string SceneName = "SeaBattle";
    public const int BallLayer = GameLayers.SeaBall;
    public const int ShipLayer = GameLayers.Ship;
    /// <summary>
    /// Exceeds the bots' ShootRange of 5.5, so a ship can be found while it is still in the band
    /// where a bot draws its sling. The draw has to come before the shot.
    /// </summary>
    public const float SensorRadius = 6f;
    /// <summary>
    /// The ball has unit mass, so this impulse is also its launch speed. Against BallDrag it could
    /// cover at most 28 / 3.5 = 8 units. SeaBattlePlayer.FlightTime reads both constants, so
    /// changing either one moves the bots' aim along with the ball.
    /// </summary>
    public const float BallForce = 28f;
    public const float BallDrag = 3.5f;

    // Ships start just off screen and sink past the far start, so a lane can run both ways.
    public const float SpawnX = 11.0f;
    public const float LaneY = 1.2f;
    /// <summary>
    /// Must stay clear of SpawnX, because each end of a lane has both a start and a finish line.
    /// The line is 0.6 wide, so its inner edge is at 11.9, while a ship scaled to 1.56 long and
    /// lying along the lane at 11.0 reaches only 11.78.
    /// </summary>
    public const float FinishX = 12.2f;

    /// <summary>Where each slot's slingshot stands (slot 1 to 4).</summary>
    public static Vector2 SlingshotAt(int slot) => slot switch
    {
        1 => new Vector2(-4.3f, 4.0f),
        2 => new Vector2(4.3f, 4.0f),
        3 => new Vector2(4.3f, -4.0f),
        _ => new Vector2(-4.3f, -4.0f),
    };

    [SceneBuilder(SceneName)]
    public static void Build(Scene scene)
    {
        var m = MatchScene.Build(new MatchSceneOptions
        {
            GameId = SeaBattleController.GameId, GameName = SeaBattleController.GameName,
            ClockSeconds = SeaBattleController.ClockSeconds, Rule = RankingRule.Score, Background = SeaBattleArt.Sea,
        });
        // The controller's Awake looks for MatchFlow on its own object and writes to it at once,
        // so the shared match has to be built first.
        var controller = m.Controller.AddComponent<SeaBattleController>(c =>
        {
            c.Sound1 = SeaBattleSounds.Boom; c.Sound2 = SeaBattleSounds.Splash; c.Sound3 = SeaBattleSounds.Minus;
        });
        var f = BuildField(controller);
        for (int i = 0; i < 4; i++) m.Flow.Player[i] = f.Player[i].GameObject;
        // Three entries, for slots 2 to 4: index 0 is the bot of slot 2. Slot 1 has no bot.
        m.Flow.AiPlayer = new GameObject?[3];
        for (int i = 0; i < 3; i++) m.Flow.AiPlayer[i] = f.AiPlayer[i].GameObject;
    }

    /// <summary>What the controller seats and the tests reach.</summary>
    public sealed class Field
    {
        /// <summary>
        /// Indexed by slot - 1, whereas AiPlayer is indexed by slot - 2.
        /// </summary>
        public readonly SeaBattlePlayer[] Player = new SeaBattlePlayer[4];
        public readonly SeaBattlePlayer[] AiPlayer = new SeaBattlePlayer[3];
        public ShipSpawner Spawner = null!;
        public ShipSpawner OtherSpawner = null!;
        public ObjectPool Pool = null!;
        public Transform ShipPath = null!;
        public Template Ball = null!;
        /// <summary>
        /// Indexed by slot - 1, which is also the colour index: red, blue, green, yellow. Lane
        /// relies on this order when it fills the spawner.
        /// </summary>
        public readonly Template[] Ships = new Template[4];
    }

    /// <summary>
    /// The controller is needed only by the ball template, which passes it on to each ball's
    /// script.
    /// </summary>
    public static Field BuildField(SeaBattleController controller)
    {
        var f = new Field();
        var sea = new GameObject("Sea");
        sea.AddComponent<SpriteRenderer>(r => { r.Sprite = SeaBattleArt.SeaField(new Vector2(RenderRegistry.Width, RenderRegistry.Height)); r.SortingLayer = "Background"; });

        var poolGo = new GameObject("Pool");
        f.Pool = poolGo.AddComponent<ObjectPool>();
        var fx = Effects(f.Pool);
        f.Ball = BallTemplate(controller, f.Pool, fx);
        for (int slot = 1; slot <= 4; slot++) f.Ships[slot - 1] = ShipTemplate(slot);
        // Stocks the pool before play: 10 balls, 4 ships of each colour (16 in all) and a few of
        // each effect.
        f.Pool.Warm(f.Ball, 10);
        foreach (var t in f.Ships) f.Pool.Warm(t, 4);
        f.Pool.Warm(fx.Splash, 8);
        f.Pool.Warm(fx.Blast, 4);
        f.Pool.Warm(fx.Wreck, 4);
        f.Pool.Warm(fx.Text, 4);

        // Two lanes, each sailed both ways in turn: along a lane that runs one way, the slingshot
        // at its start would get the first shot at every ship and the one after it none.
        f.Spawner = Lane(f, "Upper", 1, [new(-7f, 1.7f), new(-2.5f, 0.7f), new(2.5f, 1.7f), new(7f, 0.7f), new(16f, 1.2f)]);
        // The upper lane's nodes with both signs flipped, so this lane starts from the right and
        // weaves below the middle. In both lanes the last node lies at 16, well past the finish at
        // 12.2. A ship's bow meets the line when its centre is near 11.1, still 4.9 from that node
        // and so outside NodeReach; a nearer node could make it wrap to the first one and turn
        // back before finishing.
        f.OtherSpawner = Lane(f, "Lower", -1, [new(7f, -1.7f), new(2.5f, -0.7f), new(-2.5f, -1.7f), new(-7f, -0.7f), new(-16f, -1.2f)]);
        f.ShipPath = f.Spawner.Path!;

        Swimmers();
        SeaProps.AddDrift(0f, -SpawnX);

        // Each island gets a human slingshot, and slots 2 to 4 also get a bot on the same spot,
        // seven in all. They are created inactive, so the two do not play over each other.
        for (int slot = 1; slot <= 4; slot++)
        {
            var at = SlingshotAt(slot);
            var island = new GameObject("Island" + slot);
            island.Transform.Position = at.ToVector3();
            island.AddComponent<SpriteRenderer>(r => { r.Sprite = SeaBattleArt.Island(slot); r.SortingLayer = "Background"; r.SortingOrder = 5; });
            f.Player[slot - 1] = Slingshot(slot, bot: false, at, f.Ball, f.Pool);
            if (slot > 1) f.AiPlayer[slot - 2] = Slingshot(slot, bot: true, at, f.Ball, f.Pool);
        }
        return f;
    }

    /// <summary>A spawner off one side of the screen, its path across, and the finish line at the far side.</summary>
    private static ShipSpawner Lane(Field f, string name, int dir, Vector2[] nodes)
    {
        // Direction 1 gives the upper lane at 1.2, sailing right from -11 to the line at 12.2.
        // Direction -1 gives the lower lane at -1.2, sailing left from 11 to -12.2.
        float y = LaneY * dir;
        var path = PathOf(name + "ShipPath", nodes);
        var spawnerGo = new GameObject(name + "ShipSpawner");
        spawnerGo.Transform.Position = new Vector3(-SpawnX * dir, y, 0);
        spawnerGo.Transform.Angle = dir > 0 ? 0 : 180;
        var spawner = spawnerGo.AddComponent<ShipSpawner>(s =>
        {
            s.Path = path;
            s.ShipRed = f.Ships[0]; s.ShipBlue = f.Ships[1]; s.ShipGreen = f.Ships[2]; s.ShipYellow = f.Ships[3];
            s.Pool = f.Pool;
            // Staggers the lanes by 1.5 s, so their first ships do not set out together.
            s.startWait = dir > 0 ? 0.3f : 1.8f;
        });
        // SharkScript releases a ship when it enters a trigger with exactly this tag. The box is
        // 2.2 tall around the lane's height, covering 0.1 to 2.3 in the upper lane, so it takes in
        // the weave between 0.7 and 1.7 without reaching the other lane.
        var finish = new GameObject(name + "Finish") { Tag = "Finish", Layer = LayerTable.IgnoreRaycast };
        finish.Transform.Position = new Vector3(FinishX * dir, y, 0);
        finish.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(0.6f, 2.2f); c.IsTrigger = true; });

        // The way back: the same weave mirrored, from the far end to past the near one.
        var back = new Vector2[nodes.Length];
        // Only X changes sign, so the return trip keeps to its own side of the water: (-7, 1.7)
        // becomes (7, 1.7), and the last node moves from 16 to -16.
        for (int i = 0; i < nodes.Length; i++) back[i] = new Vector2(-nodes[i].X, nodes[i].Y);
        var backEnd = new GameObject(name + "ShipSpawnerBack");
        backEnd.Transform.Position = new Vector3(SpawnX * dir, y, 0);
        backEnd.Transform.Angle = dir > 0 ? 180 : 0;
        spawner.OtherEnd = backEnd.Transform;
        spawner.OtherPath = PathOf(name + "ShipPathBack", back);
        var backFinish = new GameObject(name + "FinishBack") { Tag = "Finish", Layer = LayerTable.IgnoreRaycast };
        backFinish.Transform.Position = new Vector3(-FinishX * dir, y, 0);
        backFinish.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(0.6f, 2.2f); c.IsTrigger = true; });
        return spawner;
    }

    /// <summary>
    /// Makes one child per point, in array order. SharkScript reads the children in that same
    /// order, so the array is the route.
    /// </summary>
    private static Transform PathOf(string name, Vector2[] points)
    {
        var path = new GameObject(name);
        for (int i = 0; i < points.Length; i++)
        {
            var n = new GameObject("Node" + i, path);
            n.Transform.Position = points[i].ToVector3();
        }
        return path.Transform;
    }

    /// <summary>
    /// Spaces the points evenly round an ellipse, counter-clockwise from the phase angle. With a
    /// count of 6 they lie 60 degrees apart before the radii stretch them.
    /// </summary>
    private static Vector2[] Loop(Vector2 centre, Vector2 radii, int count, float phase)
    {
        var pts = new Vector2[count];
        for (int i = 0; i < count; i++)
        {
            float a = phase + i * MathF.PI * 2 / count;
            pts[i] = centre + new Vector2(MathF.Cos(a) * radii.X, MathF.Sin(a) * radii.Y);
        }
        return pts;
    }

    private static void Swimmers()
    {
        // Phase 0 puts the first node at (7.5, -1.6), where Shark1 starts; Shark2 starts at the
        // opposite point. The bats' loop begins at pi, so its first node is (-8.5, 1.4), where
        // Bat1 starts.
        var sharkLoop = PathOf("SharkPath", Loop(new Vector2(0, -1.6f), new Vector2(7.5f, 2.4f), 6, 0));
        var batLoop = PathOf("BatPath", Loop(new Vector2(0, 1.4f), new Vector2(8.5f, 3.2f), 6, MathF.PI));
        Swimmer("Shark1", SeaBattleArt.Shark, sharkLoop, new Vector2(7.5f, -1.6f), bats: false, "Ground");
        Swimmer("Shark2", SeaBattleArt.Shark, sharkLoop, new Vector2(-7.5f, -1.6f), bats: false, "Ground");
        Swimmer("Bat1", SeaBattleArt.Bat, batLoop, new Vector2(-8.5f, 1.4f), bats: true, "Foreground");
    }

    private static void Swimmer(string name, Sprite look, Transform path, Vector2 at, bool bats, string layer)
    {
        var go = new GameObject(name);
        go.Transform.Position = at.ToVector3();
        // Faces along the counter-clockwise loop: up when starting on the right, down when
        // starting on the left.
        go.Transform.Angle = at.X > 0 ? 90 : -90;
        // Swimmers have a body but no collider, so balls and ships pass through them.
        go.AddComponent<Rigidbody2D>(b => { b.GravityScale = 0; b.LinearDrag = 0.6f; b.FreezeRotation = true; b.UseAutoMass = false; b.Mass = 1; });
        go.AddComponent<SpriteRenderer>(r => { r.Sprite = look; r.SortingLayer = layer; r.SortingOrder = 2; });
        // Here speed is the pushing force, not a velocity. Against a drag of 0.6, forces of 3 and
        // 4 would settle at 5 and about 6.7, so the cap of 3 in SharkScript is what holds them
        // back.
        go.AddComponent<SharkScript>(s => { s.Path = path; s.IsBats = bats; s.MaxSpeed = 3f; s.speed = bats ? 4f : 3f; });
    }

    /// <summary>
    /// The template's name is the colour's identity: ColourOfName turns it back into an index, and
    /// a ball carries the same name as its owner's ship. Path stays unset here because it depends
    /// on the lane and direction; a ship without one does not move.
    /// </summary>
    private static Template ShipTemplate(int slot) => new(SeaBattleController.ShipName(slot), go =>
    {
        go.Layer = ShipLayer;
        go.AddComponent<Rigidbody2D>(b => { b.GravityScale = 0; b.LinearDrag = 0.4f; b.FreezeRotation = true; b.UseAutoMass = false; b.Mass = 1; });
        // Size before scaling. SharkScript shrinks a ship to 0.65, which leaves a hull of about
        // 1.56 by 0.72.
        go.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(2.4f, 1.1f));
        var look = new GameObject("Look", go);
        look.AddComponent<SpriteRenderer>(r => { r.Sprite = SeaBattleArt.Ship(slot); r.SortingLayer = "Objects"; });
        go.AddComponent<SharkScript>(s => s.IsShip = true);
    });

    public sealed class Fx
    {
        public Template Splash = null!, Blast = null!, Wreck = null!, Text = null!;
    }

    private static Fx Effects(ObjectPool pool)
    {
        _ = pool;
        // The renderer is made first because SeaFx needs it as Look and reads its colour in Awake.
        // Passing no sound leaves out the AudioSource, as the wreck does.
        static Template Simple(string name, Sprite sprite, SeaFx.Kind kind, float life, AudioClip? sound) => new(name, go =>
        {
            var r = go.AddComponent<SpriteRenderer>(r => { r.Sprite = sprite; r.SortingLayer = "Effects"; });
            if (sound != null) go.AddComponent<AudioSource>(a => { a.Clip = sound; a.PlayOnAwake = true; a.Volume = 0.8f; });
            go.AddComponent<SeaFx>(x => { x.Style = kind; x.Life = life; x.Look = r; });
        });
        return new Fx
        {
            Splash = Simple("Splash", SeaBattleArt.Splash, SeaFx.Kind.Splash, 0.6f, SeaBattleSounds.Splash),
            Blast = Simple("BigExplosion", SeaBattleArt.Blast, SeaFx.Kind.Blast, 0.45f, SeaBattleSounds.Boom),
            Wreck = Simple("ShipRuin", SeaBattleArt.Wreck, SeaFx.Kind.Wreck, 1.4f, null),
            Text = new Template("TextPrefab", go =>
            {
                var t = new GameObject("Text", go);
                var l = t.AddComponent<Label>(l =>
                {
                    l.Text = CannonBallScript.PlusText; l.FontSize = 0.8f; l.Color = Color.White;
                    l.OutlineColor = Palette.Ink; l.SortingLayer = "Foreground"; l.SortingOrder = 5;
                });
                go.AddComponent<SeaFx>(x => { x.Style = SeaFx.Kind.Text; x.Life = 0.9f; x.Text = l; });
            }),
        };
    }

    private static Template BallTemplate(SeaBattleController controller, ObjectPool pool, Fx fx) => new("CannonBall", go =>
    {
        go.Layer = BallLayer;
        go.AddComponent<Rigidbody2D>(b =>
        {
            // Unit mass keeps the launch impulse equal to the speed, which the bots' flight time
            // assumes. IsBullet matters at this pace: with 50 physics steps a second, a ball would
            // move 0.56 in one step, over three times its radius.
            b.GravityScale = 0; b.LinearDrag = BallDrag; b.UseAutoMass = false; b.Mass = 1; b.IsBullet = true; b.FreezeRotation = true;
        });
        go.AddComponent<CircleCollider2D>(c => c.Radius = 0.17f);
        go.AddComponent<SpriteRenderer>(r => { r.Sprite = SeaBattleArt.Ball; r.SortingLayer = "Player"; r.SortingOrder = 4; });
        go.AddComponent<CannonBallScript>(c =>
        {
            c.ForcePower = BallForce; c.Controller = controller; c.Pool = pool;
            c.Splash = fx.Splash; c.BigExplosion = fx.Blast; c.ShipRuin = fx.Wreck; c.TextPrefab = fx.Text;
        });
    });

    /// <summary>
    /// One slingshot. A human's ball leaves along the slingshot's up (the stick pulls the opposite
    /// way); a bot's along its right, where it aims.
    /// </summary>
    private static SeaBattlePlayer Slingshot(int slot, bool bot, Vector2 at, Template ball, ObjectPool pool)
    {
        var go = new GameObject(PlayerSlots.ObjectName(slot)) { Tag = "Player", Layer = LayerTable.IgnoreRaycast };
        go.Transform.Position = at.ToVector3();
        // Points at the water, with the sideways part cut to 0.4 so the sling faces the lanes more
        // than the centre. Slot 1 at (-4.3, 4) gives atan2(-4, 1.72), about -67 degrees, instead
        // of -43.
        float towardsSea = MathF.Atan2(-at.Y, -at.X * 0.4f) * Mathf.Rad2Deg;
        go.Transform.Angle = bot ? towardsSea : towardsSea - 90f;

        var look = new GameObject("Look", go);
        // Undoes the 90 degrees taken off a human's root, so the fork and its launch point face
        // the same way for both kinds. For slot 1 that is -157 + 90 = -67.
        look.Transform.LocalAngle = bot ? 0 : 90;
        look.AddComponent<SpriteRenderer>(r => { r.Sprite = SeaBattleArt.Fork(slot); r.SortingLayer = "Default"; r.SortingOrder = 10; });
        var launch = new GameObject("Balltransform", look);
        launch.Transform.LocalPosition = new Vector3(0.6f, 0, 0);
        var tipL = new GameObject("TipLeft", look);
        tipL.Transform.LocalPosition = new Vector3(0.45f, 0.38f, 0);
        var tipR = new GameObject("TipRight", look);
        tipR.Transform.LocalPosition = new Vector3(0.45f, -0.38f, 0);
        var pouch = new GameObject("Pouch", look);
        pouch.Transform.LocalPosition = new Vector3(RestPouch, 0, 0);
        pouch.AddComponent<SpriteRenderer>(r => { r.Sprite = SeaBattleArt.Pouch; r.SortingLayer = "Default"; r.SortingOrder = 16; });
        var endL = new GameObject("PouchLeft", pouch);
        endL.Transform.LocalPosition = new Vector3(0, 0.15f, 0);
        var endR = new GameObject("PouchRight", pouch);
        endR.Transform.LocalPosition = new Vector3(0, -0.15f, 0);
        var fake = new GameObject("FakeBall", pouch);
        fake.Transform.LocalPosition = new Vector3(0.05f, 0, 0);
        fake.AddComponent<SpriteRenderer>(r => { r.Sprite = SeaBattleArt.Ball; r.SortingLayer = "Default"; r.SortingOrder = 17; });

        LineRenderer Band(string name)
        {
            var b = new GameObject(name, go);
            return b.AddComponent<LineRenderer>(l => { l.Width = 0.07f; l.Color = SeaBattleArt.Slot(slot).Darker(0.3f); });
        }
        var left = Band("LeftLine");
        var right = Band("RightLine");

        go.AddComponent<AudioSource>(a => a.Volume = 0.8f);
        var anim = go.AddComponent<Animation>();
        var p = pouch.Transform;
        // Draws the pouch back from 0.42 to -0.03. The band ends and the shown ball are its
        // children, so they move with it.
        anim.Add(new AnimClip(bot ? SeaBattlePlayer.AiPullAnim : SeaBattlePlayer.PullAnim, 0.25f,
            (_, t) => p.LocalPosition = new Vector3(RestPouch - 0.45f * t, 0, 0)));
        // Starts where the pull ended, at -0.03, snaps forward to 0.72 by t = 0.4, then eases back
        // to 0.42. Both halves give 0.72 at the switch, so the pouch does not jump.
        anim.Add(new AnimClip(bot ? SeaBattlePlayer.AiShootAnim : SeaBattlePlayer.ShootAnim, 0.25f,
            (_, t) => p.LocalPosition = new Vector3(t < 0.4f ? RestPouch - 0.45f + 0.75f * (t / 0.4f) : RestPouch + 0.3f * (1 - (t - 0.4f) / 0.6f), 0, 0)));

        GameObjectSens? sens = null;
        // CheckLayers is a bit mask, hence the shift; the plain layer number would select other
        // layers.
        if (bot) sens = go.AddComponent<GameObjectSens>(s => { s.checkRadius = SensorRadius; s.CheckLayers = 1 << ShipLayer; });

        var player = go.AddComponent<SeaBattlePlayer>(pl =>
        {
            pl.IsAIPlayer = bot;
            pl.CannonBall = ball;
            pl.Pool = pool;
            pl.Balltransform = launch.Transform;
            // Shoot gives this name to the ball, which ties it to the slot's colour.
            pl.BolletName = SeaBattleController.ShipName(slot);
            pl.FakeBall = fake;
            pl.LeftLine = left;
            pl.RightLine = right;
            // Order matters: DrawBands joins entry 0 to 2 and entry 1 to 3, so both tips come
            // first, then both pouch ends, left before right.
            pl.LineTransforms = [tipL.Transform, tipR.Transform, endL.Transform, endR.Transform];
            // Set for bots too, though only HumanControl reads the axes and a bot's Update skips
            // it.
            pl.HorizontalAxys = SlotInput.HorizontalAxis(slot);
            pl.VertivcalAxys = SlotInput.VerticalAxis(slot);
            pl.Anim = anim;
            pl.CheckTarget = sens;
            pl.RopeSound = SeaBattleSounds.Rope;
            pl.ShootSound1 = SeaBattleSounds.Shoot1;
            pl.ShootSound2 = SeaBattleSounds.Shoot2;
            pl.ReloadSound = SeaBattleSounds.Reload;
        });
        go.SetActive(false);
        return player;
    }

    /// <summary>
    /// Where the pouch rests along the fork. Both clips are worked out from it, so the pull starts
    /// and the shot ends at the idle pose.
    /// </summary>
    private const float RestPouch = 0.42f;
}
