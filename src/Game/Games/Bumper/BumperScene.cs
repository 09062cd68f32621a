using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Games.Bumper;

/// <summary>
/// Builds the bumper-car arena: a square with one goal per side (Red left, Blue top, Green right,
/// Yellow bottom, each next to its slot's corner), a car on a rail before each goal, and launch
/// points in the middle.
/// </summary>
public static class BumperScene
{
    public const string SceneName = "Bumpercar";

    /// <summary>Half the width of the playing floor.</summary>
    public const float Inner = 3.9f;
    /// <summary>Half the width of a goal mouth.</summary>
    public const float GoalHalf = 2.8f;
    /// <summary>Where the goal pockets end.</summary>
    public const float Pocket = 4.9f;
    /// <summary>How far in front of its goal line a car runs.</summary>
    public const float RailInset = 0.5f;
    /// <summary>Half the length of a rail's travel.</summary>
    public const float RailHalf = 2.2f;
    public const float CarSpeed = 4.5f;
    public const float BotSpeed = 2.8f;
    public const float BallSpeed = 4.2f;
    public const float SensorRadius = 7f;
    public const int BallLayer = GameLayers.Ball;

    public static readonly Template Ball = new("MetalBall", BuildBall);
    public static readonly Template Explosion = new("CarExplosion", BuildExplosion);

    /// <summary>Outward direction of each slot's goal, index = slot - 1.</summary>
    public static readonly Vector2[] Outward = [new(-1, 0), new(0, 1), new(1, 0), new(0, -1)];

    [SceneBuilder(SceneName)]
    public static void Build(Scene scene)
    {
        var m = MatchScene.Build(new MatchSceneOptions
        {
            GameId = BumperCarGameController.GameId,
            GameName = BumperCarGameController.GameName,
            Rule = RankingRule.Elimination,
            Bots = BotStyle.SameObject,
            ShowScores = false,
            Joysticks = false,
            ActionButtons = true,
            ActionCaption = "TURN",
            Background = BumperArt.Night,
        });

        var pool = new GameObject("Pool").AddComponent<ObjectPool>();
        var c = m.Controller.AddComponent<BumperCarGameController>(b =>
        {
            b.Flow = m.Flow;
            b.BallPrefab = Ball;
            b.ExplosionPrefab = Explosion;
            b.Pool = pool;
        });
        pool.Warm(Ball, 7);
        pool.Warm(Explosion, 3);

        Art("Backdrop", BumperArt.Backdrop(), Vector2.Zero, 0, "Background", 0);
        Art("Frame", BumperArt.Frame(Pocket, Pocket + 0.3f), Vector2.Zero, 0, "Background", 1);
        Art("Floor", BumperArt.FloorArt(Inner), Vector2.Zero, 0, "Ground", 0);

        var arena = new GameObject("Arena") { Layer = GameLayers.Wall };
        arena.AddComponent<Rigidbody2D>(r => r.BodyType = RigidbodyType2D.Static);
        // The outer frame behind the pockets.
        float o = Pocket + 0.15f, len = (Pocket + 0.3f) * 2;
        Solid(arena, "FrameLeft", new Vector2(-o, 0), new Vector2(0.3f, len));
        Solid(arena, "FrameRight", new Vector2(o, 0), new Vector2(0.3f, len));
        Solid(arena, "FrameTop", new Vector2(0, o), new Vector2(len, 0.3f));
        Solid(arena, "FrameBottom", new Vector2(0, -o), new Vector2(len, 0.3f));
        foreach (var (sx, sy) in new[] { (1f, 1f), (-1f, 1f), (-1f, -1f), (1f, -1f) }) CornerBlock(arena, sx, sy);

        var lines = new GameObject?[4];
        var walls = new GameObject?[4];
        var areas = new List<GameObject?>();
        for (int slot = 1; slot <= PlayerSlots.Count; slot++)
        {
            var (line, area, wall) = BuildGoal(slot, arena);
            lines[BumperCarGameController.LineIndex(slot)] = line;
            walls[slot - 1] = wall;
            areas.Add(area);
        }
        c.PlayerLines = lines;
        c.WallLines = walls;
        c.Colliders = areas.ToArray();

        var launches = new Transform[8];
        for (int i = 0; i < launches.Length; i++)
        {
            float dir = 22.5f + i * 45f;
            var p = new GameObject("BallTransform" + i);
            p.Transform.Position2D = Mathf.FromAngle(dir) * 0.35f;
            p.Transform.Angle = dir - 90f;
            launches[i] = p.Transform;
        }
        c.BallTransform = launches;

        for (int slot = 1; slot <= PlayerSlots.Count; slot++)
        {
            var car = BuildCar(slot);
            m.Flow.Player[slot - 1] = car.GameObject;
            m.ActionButtons[slot - 1]?.OnPress(car.PressButton);
            var label = new GameObject("CountText" + PlayerSlots.Colour(slot));
            label.Transform.Position2D = Outward[slot - 1] * (Inner - 1.6f);
            c.CountText[slot - 1] = label.AddComponent<Label>(l =>
            {
                l.Text = BumperCarGameController.StartLives.ToString(System.Globalization.CultureInfo.InvariantCulture);
                l.FontSize = 1.2f;
                l.Color = PlayerSlots.DrawColour(slot).WithAlpha(0.7f);
                l.OutlineColor = Palette.Ink.WithAlpha(0.5f);
                l.SortingLayer = "Ground";
                l.SortingOrder = 5;
            });
        }
    }

    private static void Art(string name, Sprite sprite, Vector2 at, float angle, string layer, int order, GameObject? parent = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position2D = at;
        go.Transform.Angle = angle;
        go.AddComponent<SpriteRenderer>(r => { r.Sprite = sprite; r.SortingLayer = layer; r.SortingOrder = order; });
    }

    private static void Solid(GameObject parent, string name, Vector2 at, Vector2 size)
    {
        var go = new GameObject(name, parent) { Layer = GameLayers.Wall };
        go.Transform.Position2D = at;
        go.AddComponent<BoxCollider2D>(b => { b.Size = size; b.Friction = 0f; b.Bounciness = 0f; });
    }

    private static void CornerBlock(GameObject arena, float sx, float sy)
    {
        Vector2[] pts =
        [
            new(GoalHalf, Inner), new(Inner, GoalHalf), new(Pocket, GoalHalf), new(Pocket, Pocket), new(GoalHalf, Pocket),
        ];
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector2(pts[i].X * sx, pts[i].Y * sy);
        // A mirror flips the winding; keep the outline counter-clockwise.
        if (sx * sy < 0) Array.Reverse(pts);
        var go = new GameObject("Corner", arena) { Layer = GameLayers.Wall };
        go.AddComponent<PolygonCollider2D>(p => { p.Points = pts; p.Friction = 0f; p.Bounciness = 0f; });
        go.AddComponent<SpriteRenderer>(r => { r.Sprite = BumperArt.Corner(pts); r.SortingLayer = "Objects"; r.SortingOrder = 2; });
    }

    /// <summary>A slot's goal: the open line with its scoring area, and the wall that closes it.</summary>
    private static (GameObject line, GameObject area, GameObject wall) BuildGoal(int slot, GameObject arena)
    {
        var outward = Outward[slot - 1];
        float angle = Mathf.Angle(outward) + 90f; // the pocket art's mouth (+y) faces back into the arena
        var line = new GameObject("PlayerLine" + PlayerSlots.Colour(slot));
        line.Transform.Position2D = outward * Inner;
        line.Transform.Angle = angle;
        line.AddComponent<SpriteRenderer>(r => { r.Sprite = BumperArt.Goal(slot, GoalHalf * 2, Pocket - Inner); r.SortingLayer = "Ground"; r.SortingOrder = 1; });

        // A ball counts once it is well over the line, not when it grazes it.
        var area = new GameObject("GoalArea", line) { Tag = PlayerSlots.Colour(slot) + "Team", Layer = LayerTable.IgnoreRaycast };
        float depth = Pocket - Inner - 0.3f;
        area.Transform.LocalPosition = new Vector3(0, -0.3f - depth / 2, 0);
        area.AddComponent<Rigidbody2D>(r => r.BodyType = RigidbodyType2D.Static);
        area.AddComponent<BoxCollider2D>(b => { b.Size = new Vector2(GoalHalf * 2, depth); b.IsTrigger = true; });

        var wall = new GameObject("WallLine" + PlayerSlots.Colour(slot)) { Layer = GameLayers.Wall };
        wall.Transform.Position2D = outward * (Inner + 0.12f);
        wall.Transform.Angle = angle;
        wall.AddComponent<Rigidbody2D>(r => r.BodyType = RigidbodyType2D.Static);
        wall.AddComponent<PolygonCollider2D>(b => { b.Points = WallOutline(); b.Friction = 0f; b.Bounciness = 0f; });
        wall.AddComponent<SpriteRenderer>(r => { r.Sprite = BumperArt.Wall(slot, WallOutline()); r.SortingLayer = "Objects"; r.SortingOrder = 1; });
        wall.SetActive(false);

        Art("Rail" + PlayerSlots.Colour(slot), BumperArt.Rail(RailHalf * 2 + 1.2f), outward * (Inner - RailInset), angle, "Ground", 2);
        _ = arena;
        return (line, area, wall);
    }

    /// <summary>
    /// How far a closed goal's wall rises to a point in its middle. A flat wall sent every ball
    /// straight back to the car across from it; the peak turns them toward the neighbours.
    /// </summary>
    public const float WallPeak = 1.2f;
    /// <summary>How far a car's nose stands out past the ends of its front, so a flat face can't mirror every ball back to one seat.</summary>
    public const float CarBow = 0.3f;
    public const float CarHalfLength = 0.72f, CarHalfDepth = 0.32f;
    private const float WallHalfThick = 0.13f;

    /// <summary>The closed goal's wall in its own frame, the point toward +y (into the arena).</summary>
    public static Vector2[] WallOutline() =>
        [new(-GoalHalf, -WallHalfThick), new(GoalHalf, -WallHalfThick), new(GoalHalf, WallHalfThick), new(0, WallHalfThick + WallPeak), new(-GoalHalf, WallHalfThick)];

    /// <summary>The car's outline in its own frame: a flat back and a front that rises to a blunt nose toward +y.</summary>
    public static Vector2[] CarOutline() =>
        [new(-CarHalfLength, -CarHalfDepth), new(CarHalfLength, -CarHalfDepth), new(CarHalfLength, CarHalfDepth - CarBow), new(0, CarHalfDepth), new(-CarHalfLength, CarHalfDepth - CarBow)];

    /// <summary>One car, switched off until seating switches it on.</summary>
    public static BallPlayerscript BuildCar(int slot)
    {
        var outward = Outward[slot - 1];
        var go = new GameObject(PlayerSlots.ObjectName(slot)) { Tag = "Player", Layer = GameLayers.Player };
        go.Transform.Position2D = outward * (Inner - RailInset);
        // Up points into the arena, so the car's right axis runs along its rail.
        go.Transform.Angle = Mathf.Angle(-outward) - 90f;
        bool alongX = outward.Y != 0;

        var picture = new GameObject("CarObject", go);
        picture.AddComponent<SpriteRenderer>(r => { r.Sprite = BumperArt.Car(slot, CarOutline()); r.SortingLayer = "Player"; r.SortingOrder = slot; });

        var sensor = new GameObject("CheckTarget", go);
        sensor.AddComponent<Sense>(s => { s.checkRadius = SensorRadius; s.CheckLayers = (1 << LayerTable.Default) | (1 << BallLayer); });

        // The bot's reach: upper y, lower y, left x, right x.
        var holder = new GameObject("PlayerBoundaryHolder" + PlayerSlots.Colour(slot));
        var centre = outward * (Inner - RailInset);
        var reachX = alongX ? RailHalf : 0f;
        var reachY = alongX ? 0f : RailHalf;
        Marker(holder, "Up", new Vector2(centre.X, centre.Y + reachY));
        Marker(holder, "Down", new Vector2(centre.X, centre.Y - reachY));
        Marker(holder, "Left", new Vector2(centre.X - reachX, centre.Y));
        Marker(holder, "Right", new Vector2(centre.X + reachX, centre.Y));

        var rb = go.AddComponent<Rigidbody2D>(b =>
        {
            b.BodyType = RigidbodyType2D.Kinematic;
            b.GravityScale = 0f;
            b.Mass = 50f;
            b.FreezeRotation = true;
        });
        go.AddComponent<PolygonCollider2D>(b => { b.Points = CarOutline(); b.Friction = 0f; b.Bounciness = 0f; });
        var source = go.AddComponent<AudioSource>();
        var car = go.AddComponent<BallPlayerscript>(p =>
        {
            p.Speed = CarSpeed;
            p.IsXPos = alongX;
            p.MinPosition = new Vector3(centre.X - reachX, centre.Y - reachY, 0);
            p.MaxPosition = new Vector3(centre.X + reachX, centre.Y + reachY, 0);
            p.CarObject = picture;
            p.CheckTarget = sensor;
            p.PlayerBoundaryHolder = holder;
            p.rb = rb;
            p.Source = source;
            p.FlipSound = BumperSounds.Flip;
        });
        go.SetActive(false);
        return car;
    }

    private static void Marker(GameObject holder, string name, Vector2 at)
    {
        var g = new GameObject(name, holder);
        g.Transform.Position2D = at;
    }

    private static void BuildBall(GameObject go)
    {
        go.Layer = LayerTable.Default;
        go.AddComponent<SpriteRenderer>(r => { r.Sprite = BumperArt.Ball; r.SortingLayer = "Objects"; r.SortingOrder = 5; });
        var rb = go.AddComponent<Rigidbody2D>(b =>
        {
            b.GravityScale = 0f;
            b.LinearDrag = 0f;
            b.FreezeRotation = true;
            // No swept motion: at ball speed a step moves it a fifth of its width, so it cannot
            // pass through anything, and the sweep allocated on every step.
            b.Mass = 0.5f;
        });
        go.AddComponent<CircleCollider2D>(cc => { cc.Radius = 0.22f; cc.Friction = 0f; cc.Bounciness = 0f; });
        var source = go.AddComponent<AudioSource>();
        go.AddComponent<MetalBallScript>(b =>
        {
            b.Speed = BallSpeed;
            b.rb = rb;
            b.Source = source;
            b.FreshLayer = BallLayer;
            b.SpawnSound = BumperSounds.Spawn;
            b.TriggerSound1 = BumperSounds.Goal1;
            b.TriggerSound2 = BumperSounds.Goal2;
            b.HitSound1 = BumperSounds.Hit1;
            b.HitSound2 = BumperSounds.Hit2;
            b.HitSound3 = BumperSounds.Hit3;
        });
    }

    private static void BuildExplosion(GameObject go)
    {
        var source = go.AddComponent<AudioSource>();
        var ring = new GameObject("Ring", go).AddComponent<SpriteRenderer>(r => { r.Sprite = BumperArt.Flash; r.SortingLayer = "Effects"; });
        var sparks = go.AddComponent<ParticleEffect>(p =>
        {
            p.Capacity = 48;
            p.Color = BumperArt.Bulb;
            p.EndColor = Palette.Accent.WithAlpha(0f);
            p.Lifetime = 0.8f;
            p.StartSpeedMin = 1.5f;
            p.StartSpeedMax = 5f;
            p.StartSize = 0.2f;
            p.EndSizeFactor = 0.3f;
            p.SortingLayer = "Effects";
            p.SortingOrder = 2;
        });
        go.AddComponent<BlastEffect>(b => { b.LifeTime = 1.2f; b.RingFrom = 0.4f; b.RingTo = 2.6f; b.RingFadePower = 1; b.Burst = 40; b.Sparks = sparks; b.Ring = ring; b.Source = source; b.Sound = BumperSounds.Boom; });
    }
}
