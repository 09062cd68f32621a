/*
 * Builds a small coin-grabbing match and runs it on the shared match flow. The builder makes the
 * field and one runner per slot, hands the runners to the flow, and puts the coin controller on
 * the flow's own object. Once the flow starts play, runners move themselves in their update, while
 * the controller compares their positions with the coins and adds to the flow's ColorCount. The
 * flow does the rest: when its clock runs out it ranks those counts and freezes the runners. Bots
 * ask the controller for the nearest coin.
 */
using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;

namespace Prattfeld.Match;

/// <summary>
/// A tiny coin-grab match built only from the shared kit: the reference for how a game scene
/// is put together, and the scene the kit's own tests play.
/// </summary>
public static class MatchDemo
{
    /// <summary>
    /// The clock starts at StartGame, 1.2 s after the scene does, so a full match takes about 21.2
    /// s.
    /// </summary>
    public const float ClockSeconds = 20f;

    [SceneBuilder(SceneNames.MatchDemo)]
    private static void Build(Scene scene)
    {
        var m = MatchScene.Build(new MatchSceneOptions
        {
            GameName = "MatchDemo",
            Rule = RankingRule.Score,
            Bots = BotStyle.SameObject,
            ClockSeconds = ClockSeconds,
            ActionButtons = true,
            ActionCaption = "DASH",
            Background = Color.FromHex(0x35506B),
        });

        var field = new GameObject("Field");
        field.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = Sprite.Box("Field", new Vector2(12.5f, 7.6f), Color.FromHex(0x3F6E8C), 0.4f);
            r.SortingLayer = "Background";
        });

        for (int slot = 1; slot <= PlayerSlots.Count; slot++)
        {
            // Lambdas share a for loop's variable, so each pass captures its own copy.
            int s = slot;
            var go = new GameObject(PlayerSlots.ObjectName(slot)) { Tag = "Player" };
            go.Transform.Position2D = MatchScene.DefaultSpawn(slot) * 0.6f;
            go.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = new Sprite("Runner", new Vector2(0.8f)).Circle(Vector2.Zero, 0.4f, Color.White).Circle(new Vector2(0.12f, 0.1f), 0.08f, Palette.Ink).Circle(new Vector2(-0.12f, 0.1f), 0.08f, Palette.Ink);
                r.Color = PlayerSlots.DrawColour(s);
                r.SortingLayer = "Player";
            });
            var runner = go.AddComponent<DemoRunner>(d => d.Slot = s);
            // Runners start switched off. The flow collects only active objects tagged "Player",
            // so a slot nobody takes stays out of the match.
            go.SetActive(false);
            m.Flow.Player[slot - 1] = go;
            m.ActionButtons[slot - 1]?.OnPress(runner.Dash);
        }
        // Must sit on the object that holds the flow, since the controller looks for it there with
        // GetComponent.
        m.Controller.AddComponent<MatchDemoController>();
    }
}

/// <summary>Coins to grab: each pickup scores one for the slot that took it.</summary>
public sealed class MatchDemoController : Behaviour, IMatchController
{
    /// <summary>
    /// Read once in Start; changing it later adds or removes no coins.
    /// </summary>
    public int CoinCount = 5;
    public float PickupRadius = 0.6f;
    public MatchFlow? Flow;
    public readonly List<GameObject> Coins = new();

    public bool IsGameOver => Flow != null && Flow.IsGameOver;

    private static readonly Sprite CoinSprite = new Sprite("Coin", new Vector2(0.5f)).Circle(Vector2.Zero, 0.25f, Palette.Gold).Ring(Vector2.Zero, 0.18f, 0.04f, Color.FromHex(0xC99A1E));

    protected override void Awake() => Flow = GetComponent<MatchFlow>();

    protected override void Start()
    {
        for (int i = 0; i < CoinCount; i++)
        {
            var c = new GameObject("Coin") { Tag = "Coin" };
            c.AddComponent<SpriteRenderer>(r => { r.Sprite = CoinSprite; r.SortingLayer = "Objects"; });
            c.Transform.Position2D = RandomSpot();
            Coins.Add(c);
        }
    }

    public static Vector2 RandomSpot() => new(Engine.Random.Range(-5.5f, 5.5f), Engine.Random.Range(-3.2f, 3.2f));

    protected override void Update()
    {
        // The flow clears IsStart when it finishes, so no coin counts after the ranking.
        if (Flow == null || !Flow.IsStart) return;
        foreach (var p in Flow.ActivePlayers)
        {
            int slot = PlayerSlots.SlotOfName(p.Name);
            // Slot 0 means the name belongs to no slot, and would index the scores at -1.
            if (slot == 0) continue;
            foreach (var c in Coins)
            {
                if (Vector2.Distance(c.Transform.Position2D, p.Transform.Position2D) > PickupRadius) continue;
                Flow.ColorCount[slot - 1]++;
                // A taken coin moves instead of being destroyed, so the count stays constant and
                // the list is not changed while it is being looped over.
                c.Transform.Position2D = RandomSpot();
                if (Flow.Source != null) Flow.Source.PlayOneShot(Sfx.Coin);
            }
        }
    }

    /// <summary>The coin nearest to a point.</summary>
    public GameObject? Nearest(Vector2 from)
    {
        GameObject? best = null;
        float bestD = float.MaxValue;
        foreach (var c in Coins)
        {
            // Squared distances give the same order without a square root. On a tie the earlier
            // coin stays, and with no coins the result is null.
            float d = Vector2.DistanceSquared(c.Transform.Position2D, from);
            if (d < bestD) { bestD = d; best = c; }
        }
        return best;
    }
}

/// <summary>A demo player: the slot's stick moves it; as a bot it walks to the nearest coin.</summary>
public sealed class DemoRunner : Behaviour, IMatchPlayer, IBotPlayer
{
    public int Slot = 1;
    public float Speed = 4f;
    public float BotSpeed = 2.6f;
    public float DashTime;

    public bool IsSMove { get; set; }
    public bool IsAIPlayer { get; set; }
    public string HorizontalAxys = "";
    public string VertivcalAxys = "";

    private MatchDemoController? game;

    protected override void Awake()
    {
        // The axis names are fixed here, so Slot has to be set before Awake runs.
        HorizontalAxys = SlotInput.HorizontalAxis(Slot);
        VertivcalAxys = SlotInput.VerticalAxis(Slot);
    }

    protected override void Start() => game = GameObject.FindWithTag("MainCamera")?.GetComponent<MatchDemoController>();

    public void Dash()
    {
        // A new press restarts the quarter second rather than adding to it.
        if (IsSMove) DashTime = 0.25f;
    }

    protected override void Update()
    {
        if (!IsSMove) return;
        Vector2 dir;
        if (IsAIPlayer)
        {
            var coin = game?.Nearest(Transform.Position2D);
            dir = coin == null ? Vector2.Zero : coin.Transform.Position2D - Transform.Position2D;
            // The length becomes 2.6 / 4 = 0.65, which Speed below turns back into 2.6 units a
            // second. Within 0.01 units of the coin the step is skipped, as normalizing a zero
            // vector gives NaN.
            if (dir.LengthSquared() > 1e-4f) dir = Vector2.Normalize(dir) * (BotSpeed / Speed);
        }
        else
        {
            dir = new Vector2(Input.GetAxis(HorizontalAxys), Input.GetAxis(VertivcalAxys));
            // Two full axes give a length of about 1.41, which would make diagonals faster;
            // gentler pushes keep their length.
            if (dir.LengthSquared() > 1f) dir = Vector2.Normalize(dir);
        }
        // Read before the timer drops, so the frame in which a dash runs out still moves at the
        // full 4 * 2.5 = 10.
        float speed = Speed * (DashTime > 0 ? 2.5f : 1f);
        DashTime = Math.Max(0, DashTime - Time.DeltaTime);
        var p = Transform.Position2D + dir * speed * Time.DeltaTime;
        // These limits lie outside the range of RandomSpot (5.5 and 3.2), so every coin can be
        // reached.
        Transform.Position2D = new Vector2(Math.Clamp(p.X, -6f, 6f), Math.Clamp(p.Y, -3.6f, 3.6f));
    }
}
