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
    /// <summary>
    /// A race in which no car reaches a new checkpoint for this long is called off and placed by
    /// how far each car got: players who stop driving must not hold the party up.
    /// </summary>
    public const float StallWindow = 60f;
    /// <summary>
    /// A race still going after this long is called off the same way: cars driven at random
    /// reach a new checkpoint now and then and can keep a race going for an hour.
    /// </summary>
    public const float RaceLimit = 280f;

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
    private readonly int[] bestProgress = new int[PlayerSlots.Count];
    private float sinceProgress, raceTime;

    /// <summary>Seconds since any car last reached a checkpoint it had not reached before.</summary>
    public float SinceProgress => sinceProgress;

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
        // On the car's own roof: above it, the mark sat on the car beside it on the grid.
        SlotMarker.Offsets(ActivePlayers, System.Numerics.Vector2.Zero);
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
        WatchProgress(Time.FixedDeltaTime);
    }

    private void WatchProgress(float dt)
    {
        if (!Flow.IsStart || Flow.IsGameOver) return;
        foreach (var car in ActivePlayers)
        {
            if (car == null || !car.IsAlive || car.IsDestroying) continue;
            int slot = PlayerSlots.SlotOfName(car.Name);
            if (slot == 0 || Progress(car) <= bestProgress[slot - 1]) continue;
            bestProgress[slot - 1] = Progress(car);
            sinceProgress = 0f;
        }
        sinceProgress += dt;
        raceTime += dt;
        if (sinceProgress >= StallWindow || raceTime >= RaceLimit) CallOff();
    }

    /// <summary>Checkpoints reached so far: four a lap, counted the way the cars count them.</summary>
    public static int Progress(GameObject car) => CoreOf(car) is { } core ? core.Laps * 4 + core.TrackCont : 0;

    /// <summary>Nobody has got anywhere for a long time: the race ends with the cars placed by how far they got.</summary>
    public void CallOff()
    {
        if (Flow.IsGameOver) return;
        var finishOrder = new List<string>(Names);
        int lead = AddByProgress(finishOrder);
        if (Cups)
        {
            EndTournament(finishOrder);
            return;
        }
        var result = Ranking.ByFinishingOrder(finishOrder, Flow.PlayerNumers, Flow.NeedBot, tournament: false);
        // Two cars level at the front: nobody won, and no winner's marker shows.
        result.Draw = Names.Count == 0 && lead >= 2;
        if (result.Draw) Array.Clear(result.Winners);
        Flow.Finish(result);
        Report();
    }

    /// <summary>
    /// Appends the cars still racing that are not in <paramref name="finishOrder"/> yet, furthest
    /// first (equal progress keeps slot order); returns how many share the best progress.
    /// </summary>
    private int AddByProgress(List<string> finishOrder)
    {
        var rest = new List<(string name, int progress)>();
        foreach (var car in ActivePlayers)
        {
            if (car == null || !car.IsAlive || car.IsDestroying || finishOrder.Contains(car.Name)) continue;
            rest.Add((car.Name, Progress(car)));
        }
        // Stable: equal progress keeps the cars' slot order.
        var sorted = rest.OrderByDescending(static r => r.progress).ToList();
        int lead = 0;
        foreach (var r in sorted)
        {
            if (r.progress == sorted[0].progress) lead++;
            finishOrder.Add(r.name);
        }
        return lead;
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

    /// <summary>
    /// Knockout race: a car with one or two laps crossed the finish line. The rule goes by laps
    /// rather than by counting crossings, so a bot lapping a parked car knocks out the car that
    /// is really last.
    /// </summary>
    public void CheckPlayer()
    {
        if (Flow.IsGameOver) return;
        var car = LiveCar(PlayerName);
        if (car != null && Laps(car) >= FinalLap)
        {
            DecideFinal(PlayerName);
            return;
        }
        KnockOutLast();
    }

    /// <summary>The lap whose first finisher wins the knockout race: one fewer than the cars at the start, at most three.</summary>
    public int FinalLap => Math.Clamp(NeedPlayersCount - 1, 1, CarCore.LapsToWin);

    /// <summary>
    /// Blows up the one car every other car is a lap ahead of, as long as more than two are left
    /// (the last two race for the win). Two or more cars level at the back are all still in.
    /// </summary>
    public void KnockOutLast()
    {
        GameObject? last = null;
        int lastLaps = int.MaxValue, atBack = 0, live = 0;
        foreach (var car in ActivePlayers)
        {
            if (car == null || !car.IsAlive || car.IsDestroying) continue;
            live++;
            int l = Laps(car);
            if (l < lastLaps) { last = car; lastLaps = l; atBack = 1; }
            else if (l == lastLaps) atBack++;
        }
        if (live <= 2 || atBack != 1 || last == null) return;
        BlowUp(last.Name);
        Players.Remove(last);
    }

    /// <summary>Kept for the knockout's old call order: blows up the car that is last, if one is.</summary>
    public void RemovePlayer()
    {
        KnockOutLast();
        Invoke(resetList, ResetListDelay);
    }

    public void ResetList()
    {
        Players = new List<GameObject>(ActivePlayers.Count);
        foreach (var p in ActivePlayers)
            if (p != null && p.IsAlive && !p.IsDestroying) Players.Add(p);
    }

    /// <summary>
    /// The knockout is decided: <paramref name="winner"/> wins, every rival still on the track is
    /// blown up, and all cars are ranked: the rivals by how far they got, then the cars knocked
    /// out earlier, the first one out last.
    /// </summary>
    private void DecideFinal(string winner)
    {
        var finishOrder = new List<string> { winner };
        AddByProgress(finishOrder);
        for (int i = KnockedOut.Count - 1; i >= 0; i--)
            if (!finishOrder.Contains(KnockedOut[i])) finishOrder.Add(KnockedOut[i]);
        for (int i = 1; i < finishOrder.Count; i++) BlowUp(finishOrder[i]);
        Players = new List<GameObject>();
        OptionsIntro.Buzz();
        if (Cups)
        {
            EndTournament(finishOrder);
            return;
        }
        var result = Ranking.ByFinishingOrder(finishOrder, Flow.PlayerNumers, Flow.NeedBot, tournament: false);
        Flow.Finish(result);
        Report();
    }

    private GameObject? LiveCar(string name)
    {
        foreach (var car in ActivePlayers)
            if (car != null && car.IsAlive && !car.IsDestroying && car.Name == name) return car;
        return null;
    }

    private static int Laps(GameObject car) => CoreOf(car)?.Laps ?? 0;

    /// <summary>A car reported three laps, or the knockout final was decided.</summary>
    public void IGameOver()
    {
        if (Flow.IsGameOver) return;
        if (Knockout)
        {
            DecideFinal(PlayerName);
            return;
        }
        if (Cups)
        {
            OptionsIntro.Buzz();
            // Every car home reports its finish, as the platform counts finished races per car.
            Flow.SendGameEnd();
            Flow.RequestInterstitial();
            if (Names.Count >= LiveCars()) EndTournament(Names);
            // A stalled or idle car must not hold the tournament up for ever.
            else if (Names.Count == 1) Invoke(closeStage, FinishWindow);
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
        foreach (var car in Players)
            if (car != null && !order.Contains(car.Name)) order.Add(car.Name);
        if (order.Count == 0) order.Add(PlayerName);
        // Everyone else is placed by how far they got.
        AddByProgress(order);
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
        AddByProgress(order);
        EndTournament(order);
    }

    public static CarCore? CoreOf(GameObject car) =>
        car.GetComponent<RaceCar>()?.Core ?? car.GetComponent<AIcarScript>()?.Core;

    private void EndTournament(List<string> finishOrder)
    {
        Flow.EndFinishingOrder(finishOrder);
        // A stage that ended on its last finisher has reported every car already.
        if (!Cups || Knockout || Names.Count == 0) Report();
    }

    // Once per match in free play and for a stage nobody finished.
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
}
