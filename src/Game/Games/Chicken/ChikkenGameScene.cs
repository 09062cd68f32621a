using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;
using Random = Prattfeld.Engine.Random;
using Prattfeld.Match;

namespace Prattfeld.Games.Chicken;

/// <summary>The farmyard: four pens in the corners, a hen house and a yard full of chickens.</summary>
public static class ChikkenGameScene
{
    public const string Name = "ChikkenGame";
    /// <summary>
    /// Sizes the pen's picture, its trigger and the sign's place together. Home centres are fixed
    /// separately: slot 1's pen covers x -9.3 to -5.9 and y 2.1 to 4.9, so a larger pen soon
    /// reaches the field's edge.
    /// </summary>
    public static readonly Vector2 PenSize = new(3.4f, 2.8f);
    /// <summary>
    /// Also becomes the coop's Flock, replacing that field's own default, so the yard is refilled
    /// to this number.
    /// </summary>
    public const int StartingFlock = 5;

    /// <summary>Centre of a slot's home on the field (slot 1 to 4).</summary>
    public static Vector2 HomeCentre(int slot) => slot switch
    {
        1 => new Vector2(-7.6f, 3.5f),
        2 => new Vector2(7.6f, 3.5f),
        3 => new Vector2(7.6f, -3.5f),
        _ => new Vector2(-7.6f, -3.5f),
    };

    public static readonly Template LooseChicken = new("Chicken", go =>
    {
        go.Tag = "Chikken";
        go.Layer = GameLayers.Chicken;
        // Kinematic, because ChickenWander writes the position itself on each fixed step.
        go.AddComponent<Rigidbody2D>(b => { b.BodyType = RigidbodyType2D.Kinematic; b.GravityScale = 0; b.FreezeRotation = true; });
        go.AddComponent<CircleCollider2D>(c => c.Radius = 0.24f);
        // The picture sits on a child so ChickenWander can bob it without moving the collider;
        // with the renderer on the chicken itself, the bob is skipped. It is made before the
        // wander component, whose Awake searches for it.
        var look = new GameObject("Look", go);
        look.AddComponent<SpriteRenderer>(r => { r.Sprite = ChickenArt.Hen; r.SortingLayer = "Objects"; });
        go.AddComponent<ChickenWander>();
    });

    public static readonly Template CarriedChicken = new("CarriedChicken", go =>
    {
        // Off the Chicken layer, so the farmhands' SenseLayers mask does not include a chicken
        // already in someone's arms.
        go.Layer = LayerTable.IgnoreRaycast;
        go.AddComponent<CircleCollider2D>(c => c.Radius = 0.18f);
        go.AddComponent<SpriteRenderer>(r => { r.Sprite = ChickenArt.Hen; r.SortingLayer = "Player"; r.SortingOrder = 5; });
        go.AddComponent<MyChikkenScript>();
    });

    /// <summary>
    /// Gets no collider, tag or layer of its own here: it only shows that a delivery was made.
    /// </summary>
    public static readonly Template PennedChicken = new("PennedChicken", go =>
    {
        go.AddComponent<SpriteRenderer>(r => { r.Sprite = ChickenArt.Hen; r.SortingLayer = "Objects"; });
        go.AddComponent<PenChicken>();
    });

    /// <summary>What the controller is given to seat and score.</summary>
    public sealed class Field
    {
        public readonly ChikkenPlayer[] Player = new ChikkenPlayer[4];
        /// <summary>
        /// One shorter than Player because slot 1 has no bot: slot 2 is at index 0 and slot 4 at
        /// index 2.
        /// </summary>
        public readonly ChikkenPlayer[] AiPlayer = new ChikkenPlayer[3];
        public readonly GameObject[] HomeObject = new GameObject[4];
        public readonly ChikkenCreator[] Homes = new ChikkenCreator[4];
        public ChickenCoop Coop = null!;
    }

    public static Field BuildField()
    {
        var f = new Field();
        var ground = new GameObject("Yard");
        ground.AddComponent<SpriteRenderer>(r => { r.Sprite = ChickenArt.Yard(new Vector2(RenderRegistry.Width, RenderRegistry.Height)); r.SortingLayer = "Background"; });
        Walls(RenderRegistry.Width, RenderRegistry.Height);
        Decorate();

        // The hen house stands in the middle of the yard, as far from every home as from the
        // others, and its flock keeps round it: no seat has chickens on its doorstep.
        var coopGo = new GameObject("HenHouse");
        coopGo.Transform.Position = Vector3.Zero;
        coopGo.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1f);
        coopGo.AddComponent<SpriteRenderer>(r => { r.Sprite = ChickenArt.HenHouse; r.SortingLayer = "Ground"; });
        var door = new GameObject("Door", coopGo);
        door.Transform.LocalPosition = new Vector3(0, 0f, 0);
        // Everything a match catches, carries and pens is built now, so play makes nothing new.
        var pool = new GameObject("Spares").AddComponent<ObjectPool>();
        pool.Warm(LooseChicken, ChickenCoop.SpareChickens);
        pool.Warm(PennedChicken, ChickenGameController.LastChicken);
        f.Coop = coopGo.AddComponent<ChickenCoop>(c => { c.ChickenPrefab = LooseChicken; c.Door = door.Transform; c.Flock = StartingFlock; c.Pool = pool; });

        // One at the door and a ring round the hen house, the ring turned so that each quarter of
        // the yard gets as many as the others: an odd ring gave one side of the yard a bird more.
        int ring = StartingFlock - 1;
        for (int i = 0; i < StartingFlock; i++)
        {
            var at = i == ring ? Vector2.Zero : Mathf.FromAngle((i + 0.5f) * 360f / ring) * new Vector2(1.0f, 0.8f);
            at += Random.InsideUnitCircle * 0.1f;
            f.Coop.Adopt(LooseChicken.Instantiate(at.ToVector3(), Quaternion.Identity));
        }

        var opts = new FarmhandRig.Options { Carried = CarriedChicken, SenseLayers = 1 << GameLayers.Chicken, MoveSpeed = 3.5f, Pool = pool };
        for (int slot = 1; slot <= 4; slot++)
        {
            var home = HomeCentre(slot);
            f.HomeObject[slot - 1] = BuildHome(slot, home, pool, out f.Homes[slot - 1]);
            var start = home + new Vector2(home.X < 0 ? 1.0f : -1.0f, home.Y < 0 ? 0.3f : -0.3f);
            f.Player[slot - 1] = FarmhandRig.Build(slot, bot: false, start, home, opts);
            if (slot > 1) f.AiPlayer[slot - 2] = FarmhandRig.Build(slot, bot: true, start, home, opts);
        }
        return f;
    }

    private static GameObject BuildHome(int slot, Vector2 at, ObjectPool pool, out ChikkenCreator creator)
    {
        var go = new GameObject("Home" + slot) { Tag = "Finish", Layer = GameLayers.Home };
        go.Transform.Position = at.ToVector3();
        go.AddComponent<SpriteRenderer>(r => { r.Sprite = ChickenArt.Pen(slot, PenSize); r.SortingLayer = "Ground"; });
        // The trigger is 0.15 smaller than the picture on each side, 3.1 by 2.5, so touching the
        // fence from outside is not yet a delivery.
        go.AddComponent<BoxCollider2D>(c => { c.Size = PenSize - new Vector2(0.3f, 0.3f); c.IsTrigger = true; });
        go.AddComponent<AudioSource>(a => a.Volume = 0.8f);
        AddSign(go, slot, at, PenSize);
        var nest = new GameObject("Nest", go);
        // Away from the corner badge, so the pen's flock stays in sight.
        nest.Transform.LocalPosition = new Vector3(at.X < 0 ? -0.4f : 0.4f, at.Y < 0 ? 0.25f : -0.25f, 0);
        creator = go.AddComponent<ChikkenCreator>(c =>
        {
            // Index into the controller's ColorCount. TakeChicken skips the home's score when it
            // is out of range, though the total still rises.
            c.Count = slot - 1;
            c.ChikkenPrefab = PennedChicken;
            c.ChikkenTransform = nest.Transform;
            c.ChikkenSound = Sfx.Score;
            c.Pool = pool;
        });
        // Homes are handed over switched off, and nothing in BuildField turns them on.
        go.SetActive(false);
        return go;
    }

    /// <summary>The home's slot sign on the side facing the field, with the "+1" that pops on a score.</summary>
    public static void AddSign(GameObject home, int slot, Vector2 at, Vector2 size)
    {
        // Points from the home toward the field's centre. Slot 1 at (-7.6, 3.5) gives (1, -1),
        // which puts the sign of a 3.4 by 2.8 pen at (1.5, -1.3), its inner corner.
        var inward = new Vector2(at.X < 0 ? 1 : -1, at.Y < 0 ? 1 : -1);
        var sign = new GameObject("Sign", home);
        sign.Transform.LocalPosition = new Vector3(inward.X * (size.X / 2 - 0.2f), inward.Y * (size.Y / 2 - 0.1f), 0);
        sign.AddComponent<SpriteRenderer>(r => { r.Sprite = ChickenArt.Sign(slot); r.SortingLayer = "Objects"; r.SortingOrder = 3; });
        var plus = new GameObject("Plus", home);
        // It rises from the middle of the home and stays clear of the corner badge.
        plus.Transform.LocalPosition = new Vector3(0, inward.Y < 0 ? -0.7f : 0f, 0);
        var label = plus.AddComponent<Label>(l =>
        {
            l.Text = "+1";
            l.FontSize = 0.9f;
            l.Color = Color.White;
            l.OutlineColor = ChickenArt.Slot(slot).Darker(0.3f);
            l.SortingLayer = "Effects";
        });
        // Added last, as it needs both the sign and the label. It must be on the home itself,
        // where ChikkenCreator looks for it; if absent, a delivery simply shows no pulse.
        home.AddComponent<HomePulse>(h => { h.Sign = sign.Transform; h.Plus = label; });
    }

    /// <summary>Solid fence around the yard so nobody leaves it.</summary>
    public static void Walls(float w, float h)
    {
        var walls = new GameObject("Walls") { Layer = GameLayers.Wall };
        void Side(string name, Vector2 at, Vector2 size)
        {
            var s = new GameObject(name, walls) { Layer = GameLayers.Wall };
            s.Transform.LocalPosition = at.ToVector3();
            s.AddComponent<BoxCollider2D>(c => c.Size = size);
        }
        // Each wall is 1 thick and centred 0.3 outside the edge, so its inner face lies 0.2
        // inside: a field 10 high has its top wall from 4.8 to 5.8. The extra 2 in length makes
        // the walls overlap at the corners and leaves no gap.
        Side("Top", new Vector2(0, h / 2 + 0.3f), new Vector2(w + 2, 1f));
        Side("Bottom", new Vector2(0, -h / 2 - 0.3f), new Vector2(w + 2, 1f));
        Side("Left", new Vector2(-w / 2 - 0.3f, 0), new Vector2(1f, h + 2));
        Side("Right", new Vector2(w / 2 + 0.3f, 0), new Vector2(1f, h + 2));
    }

    private static void Decorate()
    {
        var deco = new GameObject("Decoration");
        // Places a picture without a collider, so decoration never blocks anyone. The object takes
        // its name from the sprite.
        void Put(Sprite s, Vector2 at, string layer = "Ground", float angle = 0)
        {
            var d = new GameObject(s.Name, deco);
            d.Transform.LocalPosition = at.ToVector3();
            d.Transform.LocalAngle = angle;
            d.AddComponent<SpriteRenderer>(r => { r.Sprite = s; r.SortingLayer = layer; });
        }
        // Bales go on the Objects layer, while flowers and feed keep the default Ground.
        Put(ChickenArt.HayBale, new Vector2(-2.6f, 4.4f), "Objects");
        Put(ChickenArt.HayBale, new Vector2(2.6f, 4.4f), "Objects", 8);
        Put(ChickenArt.HayBale, new Vector2(0.2f, -4.7f), "Objects", -5);
        Vector2[] flowers = [new(-5.2f, 0.2f), new(5.6f, -0.4f), new(-3.9f, -4.6f), new(4.4f, 4.7f), new(-9f, 0.3f), new(9f, -0.2f), new(-8.8f, -1f), new(8.9f, 1.1f)];
        foreach (var p in flowers) Put(ChickenArt.Flower, p);
        Vector2[] feed = [new(-1.6f, 0.6f), new(1.6f, -0.6f), new(1.3f, 1.0f), new(-1.3f, -1.0f)];
        foreach (var p in feed) Put(ChickenArt.Feed, p);
    }
}
