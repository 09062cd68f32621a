using System.Numerics;
using Prattfeld.Engine;
using Prattfeld.Components;
using Prattfeld.Match;

namespace Prattfeld.Games.Bumper;

/// <summary>
/// Runs one bumper-car match on the shared match flow: balls are launched into the arena, each
/// ball in a goal costs that slot a life, a slot out of lives loses its car and its goal is
/// walled up, and the last car left wins. No clock.
/// </summary>
public sealed class BumperCarGameController : Behaviour, IMatchController
{
    public const int GameId = 8;
    public const string GameName = "Bumpercar";
    public const int StartLives = 5;
    public const int MaxBalls = 4;
    public const float LaunchInterval = 2.3f;
    public const float StartTimer = 1.5f;

    public static readonly string[] PlayerNames = ["PlayerRed", "PlayerBlue", "PlayerGreen", "PlayerYellow"];

    public MatchFlow? Flow;

    /// <summary>Lives, index = slot - 1.</summary>
    public readonly int[] Lives = [StartLives, StartLives, StartLives, StartLives];
    public Label?[] CountText = new Label?[PlayerSlots.Count];
    /// <summary>The open goals in the order Red, Blue, Yellow, Green.</summary>
    public GameObject?[] PlayerLines = new GameObject?[PlayerSlots.Count];
    /// <summary>The walls that close a goal, in slot order.</summary>
    public GameObject?[] WallLines = new GameObject?[PlayerSlots.Count];
    /// <summary>Slot eliminated and its goal closed, index = slot - 1.</summary>
    public readonly bool[] Eliminated = new bool[PlayerSlots.Count];
    /// <summary>Slot's name already listed for the tournament, index = slot - 1.</summary>
    public readonly bool[] Listed = new bool[PlayerSlots.Count];

    public Template? BallPrefab;
    public Transform[] BallTransform = [];
    public int BallCount;
    public float timer = StartTimer;
    public Template? ExplosionPrefab;
    public GameObject?[] Colliders = [];
    public ObjectPool? Pool;
    public int FreshBallLayer = GameLayers.Ball;

    private readonly string[] shownLives = new string[PlayerSlots.Count];
    private readonly int[] shownValue = [-1, -1, -1, -1];

    public int RedCount { get => Lives[0]; set => Lives[0] = value; }
    public int BlueCount { get => Lives[1]; set => Lives[1] = value; }
    public int GreenCount { get => Lives[2]; set => Lives[2] = value; }
    public int YellowCount { get => Lives[3]; set => Lives[3] = value; }
    public bool IsRed => Eliminated[0];
    public bool IsBlue => Eliminated[1];
    public bool IsGreen => Eliminated[2];
    public bool IsYellow => Eliminated[3];
    public bool IsRedTrue => Listed[0];
    public bool IsBlueTrue => Listed[1];
    public bool IsGreenTrue => Listed[2];
    public bool IsYellowTrue => Listed[3];

    public GameObject?[] Player => Flow!.Player;
    public List<GameObject> Players => Flow!.Players;
    public List<string> Names => Flow!.Names;
    public int ListNumber => Flow!.ListNumber;
    public bool IsStart => Flow != null && Flow.IsStart;
    public bool IsGameOver => Flow != null && Flow.IsGameOver;

    protected override void Awake()
    {
        Flow ??= GetComponent<MatchFlow>();
        if (Flow == null) return;
        // This game runs its own end test: it reports the end itself and ranks by its own table.
        Flow.AutoEnd = false;
        Flow.ReportGameEnd = false;
        Flow.Seated += OnSeated;
    }

    protected override void Start()
    {
        timer = StartTimer;
        // Fresh balls fly through the settled ones until they are clear of the launch spot.
        Physics2D.IgnoreLayerCollision(FreshBallLayer, FreshBallLayer);
        Physics2D.IgnoreLayerCollision(FreshBallLayer, LayerTable.Default);
    }

    protected override void OnDestroy()
    {
        Physics2D.IgnoreLayerCollision(FreshBallLayer, FreshBallLayer, false);
        Physics2D.IgnoreLayerCollision(FreshBallLayer, LayerTable.Default, false);
    }

    /// <summary>Empty seats get their goal walled up and their lives label hidden from the start.</summary>
    private void OnSeated()
    {
        var seats = Flow!.Seats;
        for (int slot = 1; slot <= PlayerSlots.Count; slot++)
        {
            bool seated = seats[slot - 1] != SeatKind.Empty;
            CountText[slot - 1]?.GameObject.SetActive(seated);
            if (!seated) CloseGoal(slot);
        }
    }

    protected override void Update()
    {
        var flow = Flow;
        if (flow == null) return;
        for (int i = 0; i < Lives.Length; i++) ShowLives(i);

        if (flow.IsStart)
        {
            timer += Time.DeltaTime;
            if (timer >= LaunchInterval && BallCount <= MaxBalls - 1) LaunchBall();

            flow.Players.RemoveAll(IsGone);
            flow.ListNumber = flow.Players.Count;
            if (flow.ListNumber <= 1 && !flow.IsGameOver)
            {
                IGameOver();
                flow.IsStart = false;
                flow.IsGameOver = true;
                flow.SendGameEnd();
                flow.RequestInterstitial();
            }
        }

        EliminateNext();
    }

    private static readonly Predicate<GameObject> IsGone = static p => p == null || !p.IsAlive || p.IsDestroying;

    private void ShowLives(int i)
    {
        var label = CountText[i];
        if (label == null || shownValue[i] == Lives[i]) return;
        shownValue[i] = Lives[i];
        shownLives[i] = Lives[i].ToString(System.Globalization.CultureInfo.InvariantCulture);
        label.Text = shownLives[i];
    }

    private void LaunchBall()
    {
        timer = 0f;
        if (BallPrefab == null || BallTransform.Length == 0) return;
        var at = BallTransform[Engine.Random.Range(0, BallTransform.Length)];
        if (Pool != null) Pool.Take(BallPrefab, at.Position, at.Rotation);
        else GameObject.Instantiate(BallPrefab, at.Position, at.Rotation);
        BallCount += 1;
    }

    /// <summary>At most one slot a frame, in slot order, goes out once its lives are gone.</summary>
    private void EliminateNext()
    {
        for (int i = 0; i < PlayerSlots.Count; i++)
        {
            if (Lives[i] > 0 || Eliminated[i]) continue;
            Eliminate(i + 1);
            return;
        }
    }

    private void Eliminate(int slot)
    {
        var flow = Flow!;
        string name = PlayerNames[slot - 1];
        foreach (var car in flow.Players)
        {
            if (car == null || !car.IsAlive || car.IsDestroying || car.Name != name) continue;
            if (flow.IsTournament && !Listed[slot - 1])
            {
                Listed[slot - 1] = true;
                flow.AddName(name);
            }
            var at = car.Transform.Position;
            if (ExplosionPrefab != null)
            {
                if (Pool != null) Pool.Take(ExplosionPrefab, at, Quaternion.Identity);
                else GameObject.Instantiate(ExplosionPrefab, at, Quaternion.Identity);
            }
            GameObject.Destroy(car);
            OptionsIntro.Buzz();
            break;
        }
        CloseGoal(slot);
        Eliminated[slot - 1] = true;
    }

    /// <summary>Goal line off, wall on.</summary>
    private void CloseGoal(int slot)
    {
        PlayerLines[LineIndex(slot)]?.SetActive(false);
        WallLines[slot - 1]?.SetActive(true);
    }

    /// <summary>Where a slot's goal sits in <see cref="PlayerLines"/> (Red, Blue, Yellow, Green).</summary>
    public static int LineIndex(int slot) => slot switch { 1 => 0, 2 => 1, 3 => 3, 4 => 2, _ => throw new ArgumentOutOfRangeException(nameof(slot)) };

    // ---- goal reports ----

    public void RedTeam() => Goal(1);
    public void BlueTeam() => Goal(2);
    public void GreenTeam() => Goal(3);
    public void YellowTeam() => Goal(4);

    /// <summary>A ball went into the slot's goal.</summary>
    public void Goal(int slot)
    {
        if (BallCount > 0) BallCount -= 1;
        if (Lives[slot - 1] > 0) Lives[slot - 1] -= 1;
    }

    /// <summary>
    /// Ends the match: the arena's goal areas go dead, the last car left wins. In a tournament
    /// three human players without bots play for 3, 1 and 0.
    /// </summary>
    public void IGameOver()
    {
        var flow = Flow!;
        if (flow.Result != null) return;
        foreach (var c in Colliders) c?.SetActive(false);
        flow.Players.RemoveAll(IsGone);
        flow.ListNumber = flow.Players.Count;
        var result = Rank(flow.ListNumber, flow.ListNumber == 1 ? flow.Players[0].Name : null, flow.Names,
            flow.PlayerNumers, flow.NeedBot, flow.IsTournament);
        flow.Finish(result);
    }

    /// <summary>The elimination rule with this game's points for three players without bots.</summary>
    public static RankResult Rank(int remaining, string? survivor, IReadOnlyList<string> names, int playerNumers, int needBot, bool tournament)
    {
        if (remaining <= 0)
        {
            // Everyone out at once: a draw worth nothing to anyone.
            var draw = new RankResult { Draw = true };
            for (int i = 0; i < draw.Points.Length; i++) draw.Points[i] = 0;
            return draw;
        }
        var r = Ranking.ByElimination(remaining, survivor, names, playerNumers, needBot, tournament);
        if (tournament && Seating.Layout(playerNumers, needBot) == SeatLayout.Three && names.Count > 1)
        {
            int slot = PlayerSlots.SlotOfName(names[1]);
            if (slot > 0 && !r.WinFlags[slot - 1]) r.Points[slot - 1] = 1;
        }
        return r;
    }

    public void MainMenuButton() => Flow?.MainMenuButton();
    public void MainButton() => Flow?.MainButton();
    public void RestartButton() => Flow?.RestartButton();
}
