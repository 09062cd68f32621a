using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Games.Chicken;
using Prattfeld.Match;

namespace Prattfeld.Games.Bank;

/// <summary>
/// The bank street: money appears on the plaza in front of the bank, the four homes sit
/// beyond the two roads, and the traffic never stops.
/// </summary>
public static class BankGameScene
{
    public const string Name = "BankGame";
    public static readonly Vector2 HomeSize = new(3.0f, 2.8f);

    /// <summary>
    /// How long the traffic keeps one way before every lane turns round. Which way a lane runs
    /// makes its crossing easier for the shops at one end, so each way gets half of the match.
    /// </summary>
    public const float LaneSwapSeconds = BankgameController.ClockSeconds / 4f;

    public static Vector2 HomeCentre(int slot) => slot switch
    {
        1 => new Vector2(-7.7f, 3.4f),
        2 => new Vector2(7.7f, 3.4f),
        3 => new Vector2(7.7f, -3.4f),
        _ => new Vector2(-7.7f, -3.4f),
    };

    /// <summary>
    /// Where money appears: six named points on the plaza, mirrored top to bottom and side to
    /// side and kept near the middle, so every shop is as far from each point's twin as the
    /// others are.
    /// </summary>
    public static readonly (string name, Vector2 at)[] SpawnPointList =
    [
        ("SpawnNW", new(-1.3f, 1.2f)), ("SpawnN", new(0f, 1.5f)), ("SpawnNE", new(1.3f, 1.2f)),
        ("SpawnSW", new(-1.3f, -1.2f)), ("SpawnS", new(0f, -1.5f)), ("SpawnSE", new(1.3f, -1.2f)),
    ];

    private static readonly Color[] Paints =
    [
        Color.FromHex(0xF4F4F4), Color.FromHex(0xFF8A3D), Color.FromHex(0x2EC4B6), Color.FromHex(0x8E5CD9), Color.FromHex(0x2B2D42),
    ];

    public static readonly Template[] CarTemplates = MakeCars();

    private static Template[] MakeCars()
    {
        var list = new Template[Paints.Length];
        for (int i = 0; i < Paints.Length; i++)
        {
            var sprite = BankArt.Car(Paints[i]);
            list[i] = new Template("Car", go =>
            {
                go.Tag = "car";
                go.Layer = GameLayers.Car;
                go.AddComponent<Rigidbody2D>(b => { b.BodyType = RigidbodyType2D.Kinematic; b.GravityScale = 0; });
                go.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(1.4f, 0.66f));
                go.AddComponent<SpriteRenderer>(r => { r.Sprite = sprite; r.SortingLayer = "Foreground"; });
                go.AddComponent<CarDriver>();
            });
        }
        return list;
    }

    public static readonly Template MoneyBox = new("MoneyBox", go =>
    {
        go.Tag = "Chikken";
        go.Layer = GameLayers.Money;
        go.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(0.52f, 0.36f));
        go.AddComponent<SpriteRenderer>(r => { r.Sprite = BankArt.MoneyBox; r.SortingLayer = "Objects"; });
    });

    public static readonly Template CarriedMoney = new("CarriedMoney", go =>
    {
        go.Layer = LayerTable.IgnoreRaycast;
        go.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(0.5f, 0.34f));
        go.AddComponent<SpriteRenderer>(r => { r.Sprite = BankArt.MoneyBox; r.SortingLayer = "Player"; r.SortingOrder = 5; });
        go.AddComponent<MyMoneyScript>();
    });

    public static readonly Template Spark = new("Spark", go =>
    {
        go.AddComponent<ParticleEffect>(p =>
        {
            p.BurstOnEnable = 14;
            p.Color = BankArt.GoldCoin;
            p.EndColor = BankArt.GoldCoin.WithAlpha(0);
            p.Lifetime = 0.5f;
            p.StartSize = 0.12f;
            p.SortingLayer = "Effects";
        });
        // Timed from each switch-on, so a pooled spark can fly again.
        go.AddComponent<ReleaseAfter>(r => r.Seconds = 0.8f);
    });

    public sealed class Field
    {
        public readonly ChikkenPlayer[] Player = new ChikkenPlayer[4];
        public readonly ChikkenPlayer[] AiPlayer = new ChikkenPlayer[3];
        public readonly GameObject[] HomeObject = new GameObject[4];
        public readonly AddMoneyCountScript[] Homes = new AddMoneyCountScript[4];
        public readonly Transform[] SpawnPoints = new Transform[SpawnPointList.Length];
        public ObjectPool Pool = null!;
    }

    public static Field BuildField()
    {
        var f = new Field();
        // Everything a match picks up, carries and sparkles is built now, so play makes nothing new.
        f.Pool = new GameObject("Spares").AddComponent<ObjectPool>();
        f.Pool.Warm(MoneyBox, MoneySpawner.MaxOnField + 2);
        f.Pool.Warm(Spark, PlayerSlots.Count);
        var ground = new GameObject("Street");
        ground.AddComponent<SpriteRenderer>(r => { r.Sprite = BankArt.Street(new Vector2(RenderRegistry.Width, RenderRegistry.Height)); r.SortingLayer = "Background"; });
        ChikkenGameScene.Walls(RenderRegistry.Width, RenderRegistry.Height);

        var bank = new GameObject("Bank");
        bank.Transform.Position = new Vector3(0, 4.05f, 0);
        bank.AddComponent<SpriteRenderer>(r => { r.Sprite = BankArt.BankFront; r.SortingLayer = "Ground"; });
        Vector2[] trees = [new(-2.9f, -4.6f), new(2.9f, -4.6f), new(-7.7f, 0f), new(7.7f, 0f)];
        foreach (var t in trees)
        {
            var tree = new GameObject("Tree");
            tree.Transform.Position = t.ToVector3();
            tree.AddComponent<SpriteRenderer>(r => { r.Sprite = BankArt.Tree; r.SortingLayer = "Foreground"; r.SortingOrder = 2; });
        }

        var points = new GameObject("SpawnPoints");
        for (int i = 0; i < SpawnPointList.Length; i++)
        {
            var p = new GameObject(SpawnPointList[i].name, points);
            p.Transform.Position = SpawnPointList[i].at.ToVector3();
            f.SpawnPoints[i] = p.Transform;
        }

        foreach (var rx in BankArt.RoadX)
        {
            // Both roads alike: the lane nearer the plaza runs down, the outer one up, until they swap.
            float inward = -MathF.Sign(rx);
            Lane(new Vector2(rx + 0.5f * inward, 7f), new Vector2(0, -1));
            Lane(new Vector2(rx - 0.5f * inward, -7f), new Vector2(0, 1));
        }

        var opts = new FarmhandRig.Options
        {
            Bank = true, Carried = CarriedMoney, Spark = Spark, SenseLayers = 1 << GameLayers.Money, MoveSpeed = 3.6f, Pool = f.Pool,
        };
        for (int slot = 1; slot <= 4; slot++)
        {
            var home = HomeCentre(slot);
            f.HomeObject[slot - 1] = BuildHome(slot, home, out f.Homes[slot - 1]);
            var start = home + new Vector2(home.X < 0 ? 0.6f : -0.6f, home.Y < 0 ? 0.5f : -0.5f);
            f.Player[slot - 1] = FarmhandRig.Build(slot, bot: false, start, home, opts);
            if (slot > 1) f.AiPlayer[slot - 2] = FarmhandRig.Build(slot, bot: true, start, home, opts);
        }
        return f;
    }

    private static void Lane(Vector2 from, Vector2 dir)
    {
        var go = new GameObject("Lane");
        go.Transform.Position = from.ToVector3();
        go.AddComponent<CarLane>(l => { l.Cars = CarTemplates; l.Direction = dir; l.SwapEvery = LaneSwapSeconds; });
    }

    private static GameObject BuildHome(int slot, Vector2 at, out AddMoneyCountScript home)
    {
        var go = new GameObject("Home" + slot) { Tag = "Finish", Layer = GameLayers.Home };
        go.Transform.Position = at.ToVector3();
        go.AddComponent<SpriteRenderer>(r => { r.Sprite = BankArt.Shop(slot, HomeSize); r.SortingLayer = "Ground"; });
        go.AddComponent<BoxCollider2D>(c => { c.Size = HomeSize - new Vector2(0.3f, 0.3f); c.IsTrigger = true; });
        go.AddComponent<AudioSource>(a => a.Volume = 0.8f);
        ChikkenGameScene.AddSign(go, slot, at, HomeSize);
        home = go.AddComponent<AddMoneyCountScript>(c => { c.Count = slot - 1; c.ChikkenSound = Sfx.Coin; });
        go.SetActive(false);
        return go;
    }
}
