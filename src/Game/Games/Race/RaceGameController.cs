using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Match;
using Random = Prattfeld.Engine.Random;

namespace Prattfeld.Games.Race;

/// <summary>
/// Runs one race on the shared match flow. The cars count their own laps and report here; this
/// decides who is blown up in the knockout race, who wins and who gets which points.
/// </summary>
public sealed class RaceGameController : Behaviour, IMatchController
{
    public const int GameId = 5;
    public const string GameName = "Car";
    public const float ResetListDelay = 0.2f;
    /// <summary>Tournament stage: how long the others get to finish once the first car is home.</summary>
    public const float FinishWindow = 30f;

    public MatchFlow Flow = null!;
    public List<GameObject> ActivePlayers = new();
    public List<GameObject> Players = new();
    public int NeedPlayersCount;
    public int LastPlayer;
    public int Counter;
    public string PlayerName = "";
    public List<string> Names = new();
    public int ListNumber;
    public Template? ExplosionPrefab;
    public ObjectPool? Pool;
    /// <summary>Knockout race: the cars blown up so far, first out first.</summary>
    public readonly List<string> KnockedOut = new();

    public bool IsStart => Flow.IsStart;
    public bool IsGameOver => Flow.IsGameOver;
    public bool IsRedWin => Flow.IsRedWin;
    public bool IsBlueWin => Flow.IsBlueWin;
    public bool IsGreenWin => Flow.IsGreenWin;
    public bool IsYellowWin => Flow.IsYellowWin;

    private readonly Action resetList;
    private readonly Action closeStage;
    private readonly List<string> order = new();
    private bool reported;
    private bool pendingEnd;

    public RaceGameController()
    {
        resetList = ResetList;
        closeStage = CloseStage;
    }

    private static bool Knockout => PlayerPrefs.GetInt(SettingKeys.GameMode) == 1;
    private static bool Cups => PlayerPrefs.GetInt(SettingKeys.IsCups) == 1;

    protected override void Awake()
    {
        Flow = GetComponent<MatchFlow>() ?? throw new InvalidOperationException("The race controller needs the match flow on its camera.");
        // The race picks its own ending; the flow only applies it.
        Flow.AutoEnd = false;
        Flow.ReportGameEnd = false;
        Flow.Rule = RankingRule.FinishingOrder;
    }

    protected override void Start()
    {
        // The flow has seated the cars by now; human cars were built first, so they lead the list.
        ActivePlayers.Clear();
        ActivePlayers.AddRange(Flow.ActivePlayers);
        ShuffleGrid();
        if (Knockout)
        {
            Players.Clear();
            Players.AddRange(ActivePlayers);
            NeedPlayersCount = Players.Count;
        }
    }

    protected override void Update()
    {
        ActivePlayers.RemoveAll(static p => p == null || !p.IsAlive || p.IsDestroying);
        Players.RemoveAll(static p => p == null || !p.IsAlive || p.IsDestroying);
        if (pendingEnd) ResolveFreePlay();
    }

    // Both reports of a dead heat arrive within one physics step, so the result waits for the next.
    protected override void FixedUpdate()
    {
        if (pendingEnd) ResolveFreePlay();
    }

    /// <summary>The front row has the best of the start, so the cars draw their grid spots each race.</summary>
    public void ShuffleGrid()
    {
        int n = ActivePlayers.Count;
        if (n < 2) return;
        Span<System.Numerics.Vector2> spots = stackalloc System.Numerics.Vector2[n];
        for (int i = 0; i < n; i++) spots[i] = ActivePlayers[i].Transform.Position2D;
        for (int i = n - 1; i > 0; i--)
        {
            int j = Random.Range(0, i + 1);
            (spots[i], spots[j]) = (spots[j], spots[i]);
        }
        for (int i = 0; i < n; i++) ActivePlayers[i].Transform.Position2D = spots[i];
    }

    public void AddName(string name) => Names.Add(name);

    /// <summary>Knockout race: a car with one or two laps crossed the finish line.</summary>
    public void CheckPlayer()
    {
        if (Flow.IsGameOver) return;
        int l = LastPlayer;
        LastPlayer = l + 1;
        int need = NeedPlayersCount;
        if (need == 2) { IGameOver(); return; }
        if (need == 3)
        {
            Counter++;
            if (Counter % 2 == 0) NeedPlayersCount = 2;
        }
        if (need is not (3 or 4)) return;
        RemoveNamed(Players, PlayerName);
        if (l + 2 < ActivePlayers.Count)
        {
            Players.RemoveAll(static p => p == null || !p.IsAlive || p.IsDestroying);
            return;
        }
        RemovePlayer();
        LastPlayer = 0;
    }

    /// <summary>Blows up the car still left in <see cref="Players"/>.</summary>
    public void RemovePlayer()
    {
        if (Players.Count > 0) BlowUp(Players[0].Name);
        Players = new List<GameObject>();
        Invoke(resetList, ResetListDelay);
    }

    public void ResetList()
    {
        Players = new List<GameObject>(ActivePlayers.Count);
        foreach (var p in ActivePlayers)
            if (p != null && p.IsAlive && !p.IsDestroying) Players.Add(p);
    }

    /// <summary>A car reported three laps, or the knockout final was decided.</summary>
    public void IGameOver()
    {
        if (Flow.IsGameOver) return;
        bool knockout = Knockout;
        if (knockout)
        {
            RemoveNamed(Players, PlayerName);
            if (Players.Count > 0) BlowUp(Players[0].Name);
            Players = new List<GameObject>();
        }
        if (Cups)
        {
            if (knockout)
            {
                // The rivals blown up never finish, so the knockout ranks by how long each lasted.
                order.Clear();
                order.Add(PlayerName);
                for (int i = KnockedOut.Count - 1; i >= 0; i--) order.Add(KnockedOut[i]);
                EndTournament(order);
            }
            else if (Names.Count >= LiveCars()) EndTournament(Names);
            else
            {
                OptionsIntro.Buzz();
                // A stalled or idle car must not hold the tournament up for ever.
                if (Names.Count == 1) Invoke(closeStage, FinishWindow);
            }
            return;
        }
        ActivateGameOver();
    }

    /// <summary>Free play: the car named <see cref="PlayerName"/> has won (a second report in the same step makes it a draw).</summary>
    public void ActivateGameOver()
    {
        foreach (var car in ActivePlayers)
            if (car != null && car.IsAlive && car.Name == PlayerName && !Players.Contains(car)) Players.Add(car);
        ListNumber = Players.Count;
        pendingEnd = true;
    }

    private void ResolveFreePlay()
    {
        pendingEnd = false;
        if (Flow.IsGameOver) return;
        order.Clear();
        if (Players.Count > 0) order.Add(Players[0].Name);
        else order.Add(PlayerName);
        var result = Ranking.ByFinishingOrder(order, Flow.PlayerNumers, Flow.NeedBot, tournament: false);
        result.Draw = ListNumber >= 2;
        Flow.Finish(result);
        Report();
    }

    /// <summary>The finish window ran out: the cars still racing are placed by how far they got.</summary>
    public void CloseStage()
    {
        if (Flow.IsGameOver) return;
        order.Clear();
        order.AddRange(Names);
        var rest = new List<(string name, int progress)>();
        foreach (var car in ActivePlayers)
        {
            if (car == null || !car.IsAlive || car.IsDestroying || Names.Contains(car.Name)) continue;
            var core = CoreOf(car);
            rest.Add((car.Name, core == null ? 0 : core.Laps * 4 + core.TrackCont));
        }
        // Stable: equal progress keeps the cars' slot order.
        var sorted = rest.OrderByDescending(static r => r.progress).ToList();
        foreach (var r in sorted) order.Add(r.name);
        EndTournament(order);
    }

    public static CarCore? CoreOf(GameObject car) =>
        car.GetComponent<RaceCar>()?.Core ?? car.GetComponent<AIcarScript>()?.Core;

    private void EndTournament(List<string> finishOrder)
    {
        Flow.EndFinishingOrder(finishOrder);
        Report();
    }

    // Once per match, however many cars reach the line.
    private void Report()
    {
        if (reported) return;
        reported = true;
        Flow.SendGameEnd();
        Flow.RequestInterstitial();
    }

    private int LiveCars()
    {
        int n = 0;
        foreach (var p in ActivePlayers) if (p != null && p.IsAlive && !p.IsDestroying) n++;
        return n;
    }

    private void BlowUp(string name)
    {
        foreach (var car in ActivePlayers)
        {
            if (car == null || !car.IsAlive || car.IsDestroying || car.Name != name) continue;
            if (ExplosionPrefab != null)
            {
                if (Pool != null) Pool.Take(ExplosionPrefab, car.Transform.Position, car.Transform.Rotation);
                else ExplosionPrefab.Instantiate(car.Transform.Position, car.Transform.Rotation);
            }
            if (!KnockedOut.Contains(name)) KnockedOut.Add(name);
            GameObject.Destroy(car);
        }
    }

    private static void RemoveNamed(List<GameObject> list, string name)
    {
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i] == null || list[i].Name == name) list.RemoveAt(i);
    }
}
