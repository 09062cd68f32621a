using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Games.Sumo;

/// <summary>Builds the sumo scene: a clay ring over water, four wrestlers and the ice spawner.</summary>
public static class SumoScene
{
    public const string SceneName = "Sumo";

    /// <summary>Radius of the clay ring as drawn.</summary>
    public const float RingRadius = 4.3f;

    // The ring counts as left once more than half the body hangs over the edge.
    public const float GroundRadius = RingRadius - 0.35f;

    /// <summary>
    /// Start spots, index = slot - 1, each toward its slot's corner (1 top left, clockwise). Every
    /// wrestler spins the same way, so the spots and facings are quarter turns of one another:
    /// each seat starts exactly as the others do.
    /// </summary>
    public static readonly Vector2[] Starts = [StartSpot(1), StartSpot(2), StartSpot(3), StartSpot(4)];

    public const float StartRadius = 2.6f;

    // Slot 1 faces across the ring but at nobody in particular; the others are turned with their spot.
    private const float FirstFacing = -65f;

    public static Vector2 StartSpot(int slot) => Mathf.FromAngle(135f - 90f * (slot - 1)) * StartRadius;

    public static float StartAngle(int slot, bool mirrored = false) => (mirrored ? 90f - FirstFacing : FirstFacing) - 90f * (slot - 1);

    // Top charging speed is about Movespeed / (mass * drag) = 6 units/s, reached in a fraction
    // of a second so even a short charge can shove.
    public const float WrestlerMass = 2f;
    public const float WrestlerDrag = 5f;
    public const float WrestlerMovespeed = 60f;
    public const float WrestlerSpin = 170f;

    public static readonly Template Splash = new("WaterSplash", BuildSplash);
    public static readonly Template Shards = new("IceShards", BuildShards);
    public static readonly Template Hazard = new("IceBlock", BuildHazard);

    [SceneBuilder(SceneName)]
    public static void Build(Scene scene)
    {
        var m = MatchScene.Build(new MatchSceneOptions
        {
            GameId = SumoGameController.GameId,
            GameName = SumoGameController.GameName,
            Rule = RankingRule.Elimination,
            Bots = BotStyle.SameObject,
            ShowScores = false,
            Joysticks = false,
            ActionButtons = true,
            ActionCaption = "PUSH",
            Background = SumoArt.Water,
            Music = false,
        });

        var music = new GameObject("BGMusic", m.Controller);
        music.AddComponent<AudioSource>(a => { a.Clip = SumoSounds.Music; a.Loop = true; a.Music = true; a.Volume = 0.45f; a.PlayOnAwake = true; });
        m.Flow.BGMusic = music;

        var controller = m.Controller.AddComponent<SumoGameController>(c => c.Flow = m.Flow);

        // Everything a bout drops is built now, so play makes nothing new.
        var pool = new GameObject("Spares").AddComponent<ObjectPool>();
        pool.Warm(Hazard, 4);
        pool.Warm(Shards, 3);
        pool.Warm(Splash, PlayerSlots.Count);

        var water = new GameObject("Water");
        water.AddComponent<SpriteRenderer>(r => { r.Sprite = SumoArt.WaterSurface(); r.SortingLayer = "Background"; });
        var foam = new GameObject("Foam");
        foam.AddComponent<SpriteRenderer>(r => { r.Sprite = SumoArt.FoamRing(RingRadius + 0.42f); r.SortingLayer = "Background"; r.SortingOrder = 1; });

        // The ring is a trigger; rays pass through it so bots only see wrestlers, ice and the edge.
        var ring = new GameObject("Ring") { Layer = LayerTable.IgnoreRaycast };
        var art = new GameObject("RingArt", ring);
        art.AddComponent<SpriteRenderer>(r => { r.Sprite = SumoArt.Ring(RingRadius, Starts); r.SortingLayer = "Ground"; });
        ring.AddComponent<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Static);
        var ground = ring.AddComponent<CircleCollider2D>(c => { c.Radius = GroundRadius; c.IsTrigger = true; });
        ring.AddComponent<AudioSource>();

        // The bots' eyes see the ring's edge: a wrestler who loses sight of its target sees the
        // edge instead and stops charging, rather than running on into the water. Wrestlers
        // pass through it.
        var edge = new GameObject("RingEdge");
        edge.AddComponent<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Static);
        var edgeLine = edge.AddComponent<EdgeCollider2D>(e => e.Points = Circle(RingRadius + 0.2f, 48));

        var notice = Ui.Panel(m.Canvas, "ShrinkNotice", new Vector2(0, 3.9f), new Vector2(6.4f, 0.9f), Palette.Accent, 0.4f);
        Ui.Text(notice, "Text", "The ring is sinking!", Vector2.Zero, 0.5f, Palette.Paper);
        notice.SetActive(false);
        var sinking = ring.AddComponent<SumoRing>(r =>
        {
            r.Controller = controller;
            r.Art = art.Transform;
            r.Ground = ground;
            r.Edge = edgeLine;
            r.Notice = notice;
            r.ShrinkSound = SumoSounds.Rumble;
        });
        var waterFx = new GameObject("WaterMotion");
        waterFx.AddComponent<SumoWater>(w => { w.Waves = water.Transform; w.Foam = foam.Transform; w.Ring = sinking; });

        // All wrestlers spin the same way, which gives the ring a handedness: the seat to one side
        // of a slow wrestler is not placed like the seat to its other side. Each bout tosses a
        // coin for the way round, so over many bouts no seat has the better side.
        bool mirrored = Engine.Random.Value < 0.5f;
        for (int slot = 1; slot <= PlayerSlots.Count; slot++)
        {
            var w = BuildWrestler(slot, controller, mirrored);
            w.Pool = pool;
            w.Ring = sinking;
            Physics2D.IgnoreCollision(edgeLine, w.GetComponent<CircleCollider2D>()!);
            m.Flow.Player[slot - 1] = w.GameObject;
            var button = m.ActionButtons[slot - 1];
            button?.OnPress(w.PressButton);
            button?.OnRelease(w.ButtonUp);
        }

        var spawner = new GameObject("IceSpawner");
        spawner.AddComponent<SumoHazardSpawner>(s => { s.Hazard = Hazard; s.Controller = controller; s.Pool = pool; });
    }

    private static Vector2[] Circle(float radius, int segments)
    {
        var points = new Vector2[segments + 1];
        for (int i = 0; i <= segments; i++) points[i] = Mathf.FromAngle(i * 360f / segments) * radius;
        return points;
    }

    /// <summary>One wrestler, switched off until seating switches it on.</summary>
    public static SumoPlayer BuildWrestler(int slot, SumoGameController? controller, bool mirrored = false)
    {
        var go = new GameObject(PlayerSlots.ObjectName(slot)) { Tag = "Player", Layer = GameLayers.Player };
        go.Transform.Position2D = Starts[slot - 1];
        go.Transform.Angle = StartAngle(slot, mirrored);

        var shadow = new GameObject("Shadow", go);
        shadow.AddComponent<SpriteRenderer>(r => { r.Sprite = SumoArt.Shadow(); r.SortingLayer = "Shadow"; });
        // The light doesn't turn with the wrestler: the shadow keeps an upright world rotation.
        shadow.Transform.Angle = 0f;
        shadow.AddComponent<freezeRotationChild>();
        var aim = new GameObject("Aim", go);
        aim.AddComponent<SpriteRenderer>(r => { r.Sprite = SumoArt.Aim(slot); r.SortingLayer = "Player"; r.SortingOrder = -1; });
        var body = new GameObject("Body", go);
        body.AddComponent<SpriteRenderer>(r => { r.Sprite = SumoArt.Wrestler(slot); r.SortingLayer = "Player"; r.SortingOrder = slot; });

        var dustNode = new GameObject("Dust", go);
        dustNode.Transform.LocalPosition = new Vector3(0, -0.45f, 0);
        var dust = dustNode.AddComponent<ParticleEffect>(p =>
        {
            p.Capacity = 24;
            p.Color = SumoArt.ClayDark.Darker(0.1f).WithAlpha(0.8f);
            p.EndColor = SumoArt.ClayDark.WithAlpha(0f);
            p.Lifetime = 0.45f;
            p.StartSpeedMin = 0.3f;
            p.StartSpeedMax = 0.9f;
            p.StartSize = 0.14f;
            p.EndSizeFactor = 2.2f;
            p.SortingLayer = "Shadow";
            p.SortingOrder = 1;
        });

        var rb = go.AddComponent<Rigidbody2D>(b =>
        {
            b.Mass = WrestlerMass;
            b.GravityScale = 0f;
            b.LinearDrag = WrestlerDrag;
            b.AngularDrag = 4f;
        });
        go.AddComponent<CircleCollider2D>(c => { c.Radius = 0.5f; c.Bounciness = 0.2f; c.Friction = 0.1f; });
        var anim = go.AddComponent<Animation>(a => a.Add(MoveClip()).Add(StopClip()));
        var source = go.AddComponent<AudioSource>();
        var iceSource = go.AddComponent<AudioSource>();

        var player = go.AddComponent<SumoPlayer>(p =>
        {
            p.Speed = mirrored ? -WrestlerSpin : WrestlerSpin;
            p.Movespeed = WrestlerMovespeed;
            p.MyScale = Vector3.One;
            p.WaterSplash = Splash;
            p.rb = rb;
            p.Anim = anim;
            p.Source = source;
            p.IceSource = iceSource;
            p.Ball1 = SumoSounds.Ball1;
            p.Ball2 = SumoSounds.Ball2;
            p.Step1 = SumoSounds.Step1;
            p.Step2 = SumoSounds.Step2;
            p.Controller = controller;
            p.Dust = dust;
        });
        go.SetActive(false);
        return player;
    }

    // The clips move the drawn body only; the wrestler's own transform belongs to physics.
    private static AnimClip MoveClip() => new(SumoPlayer.MoveAnimation, 0.36f, static (go, t) =>
    {
        var body = go.Transform.Find("Body");
        if (body == null) return;
        float w = MathF.Sin(t * MathF.PI * 2f);
        body.LocalAngle = w * 7f;
        body.LocalPosition = new Vector3(0, MathF.Abs(w) * 0.05f, 0);
        body.LocalScale = new Vector3(1f + MathF.Abs(w) * 0.04f, 1f - MathF.Abs(w) * 0.03f, 1f);
    }, loop: true);

    private static AnimClip StopClip() => new(SumoPlayer.StopAnimation, 1.4f, static (go, t) =>
    {
        var body = go.Transform.Find("Body");
        if (body == null) return;
        float b = MathF.Sin(t * MathF.PI * 2f) * 0.025f;
        body.LocalAngle = 0f;
        body.LocalPosition = Vector3.Zero;
        body.LocalScale = new Vector3(1f + b, 1f + b, 1f);
    }, loop: true);

    private static void BuildSplash(GameObject go)
    {
        go.AddComponent<AudioSource>();
        var rings = new SpriteRenderer[3];
        for (int i = 0; i < rings.Length; i++)
        {
            var r = new GameObject("Ripple" + i, go);
            rings[i] = r.AddComponent<SpriteRenderer>(sr =>
            {
                sr.Sprite = SumoArt.RippleRing(i == 0 ? Color.White : SumoArt.WaterLight.Lighter(0.4f));
                sr.SortingLayer = "Effects";
            });
        }
        go.AddComponent<ParticleEffect>(p =>
        {
            p.Color = Color.White;
            p.EndColor = SumoArt.WaterLight.WithAlpha(0f);
            p.BurstOnEnable = 28;
            p.StartSpeedMin = 1.5f;
            p.StartSpeedMax = 4f;
            p.StartSize = 0.16f;
            p.Lifetime = 0.7f;
            p.SortingLayer = "Effects";
            p.SortingOrder = 2;
        });
        go.AddComponent<SumoEffect>(e => { e.Rings = rings; e.LifeTime = 1.3f; e.RingGrowth = 2.6f; e.Sound = SumoSounds.Splash; });
    }

    private static void BuildShards(GameObject go)
    {
        go.AddComponent<AudioSource>();
        var r = new GameObject("Flash", go);
        var ring = r.AddComponent<SpriteRenderer>(sr => { sr.Sprite = SumoArt.RippleRing(SumoArt.Ice); sr.SortingLayer = "Effects"; });
        go.AddComponent<ParticleEffect>(p =>
        {
            p.Color = SumoArt.Ice;
            p.EndColor = Color.White.WithAlpha(0f);
            p.BurstOnEnable = 18;
            p.StartSpeedMin = 2f;
            p.StartSpeedMax = 5f;
            p.StartSize = 0.14f;
            p.Lifetime = 0.5f;
            p.SortingLayer = "Effects";
        });
        go.AddComponent<SumoEffect>(e => { e.Rings = [ring]; e.LifeTime = 0.6f; e.RingGrowth = 1.6f; });
    }

    private static void BuildHazard(GameObject go)
    {
        go.Tag = "Hazard";
        go.Layer = GameLayers.Hazard;
        var look = new GameObject("Look", go).AddComponent<SpriteRenderer>(r => { r.Sprite = IceSprite; r.SortingLayer = "Objects"; });
        go.AddComponent<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Static);
        go.AddComponent<CircleCollider2D>(c => c.Radius = 0.36f);
        go.AddComponent<SumoHazard>(h => { h.Shards = Shards; h.BreakSound = SumoSounds.IceBreak; h.Look = look; });
    }

    private static readonly Sprite IceSprite = SumoArt.IceBlock(0.4f);
}
