using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Economy;
using Prattfeld.Engine;
using Prattfeld.Match;
using Random = Prattfeld.Engine.Random;

namespace Prattfeld.Games.RunRace;

/// <summary>
/// Runs one run race on the shared match flow. Sits on the main camera and scrolls it; the match
/// ends at the finish line or when at most one runner is left. In a tournament every runner
/// present at the start is accounted for (finished or out) before the stage is scored.
/// </summary>
public sealed class RunGameController : Behaviour, IMatchController
{
    public const int GameId = 1;
    public const string GameName = "Run";
    public const float MoveCameraDelay = 1.7f;

    public MatchFlow? Flow;

    public int TournamentPlayerNumers;
    public int TournamentPlayerCount;
    public FreeParallax?[] FP = new FreeParallax?[2];
    public bool IsStart;
    public bool IsSMove;
    public float Movespeed = 4.5f;
    public AudioClip? Sound1, Sound2, Sound3;
    public GameObject? StartLaval;
    public Animation?[] Anim = new Animation?[PlayerSlots.Count];
    public List<Animation> AnimList = new();
    public Vector3 StartPos;
    public Vector3 EndPos;
    public List<GameObject> Players = new();
    public int ListNumber;
    public bool IsGameOver { get; set; }
    public string FinishName = "";
    public List<string> names = new();
    public List<string> NamesLuser = new();
    public List<string> NamesWinner = new();
    /// <summary>The deadly edge that trails the left of the screen, moved with the camera.</summary>
    public Transform? KillWall;
    public float KillWallOffset = -10.3f;

    private Action moveCamera = null!;

    public GameObject?[] Player => Flow!.Player;
    public GameObject[] ActivePlayers => Flow!.ActivePlayers;
    public bool IsRedWin => Flow != null && Flow.WinFlags[0];
    public bool IsBlueWin => Flow != null && Flow.WinFlags[1];
    public bool IsGreenWin => Flow != null && Flow.WinFlags[2];
    public bool IsYellowWin => Flow != null && Flow.WinFlags[3];
    public int PlayerNumers => Flow?.PlayerNumers ?? 0;
    public int NeedBot => Flow?.NeedBot ?? 0;
    private bool Tournament => PlayerPrefs.GetInt(SettingKeys.IsCups) != 0;

    protected override void Awake()
    {
        Flow ??= GetComponent<MatchFlow>();
        moveCamera = MoveCamera;
        AnimList.Clear();
        foreach (var a in Anim) if (a != null) AnimList.Add(a);
        if (Flow != null)
        {
            // The flow seats, counts in and applies results; this game runs its own end rules.
            Flow.AutoEnd = false;
            Flow.ReportGameEnd = false;
            Flow.SourceVolume = -1f;
            Flow.Seated += OnSeated;
            Flow.GameStarted += OnGameStarted;
        }
    }

    private void OnSeated()
    {
        Transform.Position = StartPos;
        MoveKillWall();
        Invoke(moveCamera, MoveCameraDelay);
        foreach (var a in AnimList) a.Play("StayAnim");
    }

    protected override void Start()
    {
        // The flow has collected the runners by now (it starts first on the same object).
        Players.Clear();
        if (Flow != null) Players.AddRange(Flow.ActivePlayers);
        TournamentPlayerNumers = Players.Count;
        ListNumber = Players.Count;
        ShuffleStart();
    }

    private void OnGameStarted()
    {
        IsSMove = true;
        StartLaval?.SetActive(false);
        foreach (var a in Anim) a?.Play("RunAnimation");
        foreach (var p in Player)
        {
            var s = p?.GetComponent<PlayerScript>();
            if (s != null) s.IsSMove = true;
        }
    }

    /// <summary>
    /// Everyone runs at one speed, so the spot on the grid would decide the race: the runners
    /// present draw their spots afresh each match.
    /// </summary>
    public void ShuffleStart()
    {
        var runners = Players;
        if (runners.Count < 2) return;
        Span<Vector3> spots = stackalloc Vector3[runners.Count];
        for (int i = 0; i < runners.Count; i++) spots[i] = runners[i].Transform.Position;
        for (int i = spots.Length - 1; i > 0; i--)
        {
            int j = Random.Range(0, i + 1);
            (spots[i], spots[j]) = (spots[j], spots[i]);
        }
        for (int i = 0; i < runners.Count; i++) runners[i].Transform.Position = spots[i];
    }

    public void MoveCamera()
    {
        IsStart = true;
        SetScrollers(3.5f, 3f);
    }

    private void SetScrollers(float near, float far)
    {
        if (FP.Length > 0 && FP[0] != null) FP[0]!.Speed = near;
        if (FP.Length > 1 && FP[1] != null) FP[1]!.Speed = far;
    }

    private void MoveKillWall()
    {
        if (KillWall != null) KillWall.Position = new Vector3(Transform.Position.X + KillWallOffset, Transform.Position.Y, 0);
    }

    protected override void Update()
    {
        if (IsStart)
        {
            PruneRunners();
            if (Transform.Position.X < EndPos.X)
            {
                Transform.Position += Transform.Right * (Movespeed * Time.DeltaTime);
                // One frame can overshoot; the camera never passes its end.
                if (Transform.Position.X > EndPos.X) Transform.Position = EndPos;
            }
            else
            {
                Transform.Position = EndPos;
                SetScrollers(-0.5f, 0f);
            }
            MoveKillWall();

            if (ListNumber <= 1 && !IsGameOver)
            {
                SetScrollers(-0.5f, 0f);
                TournamentPlayerCount++;
                IGameOver();
                IsStart = false;
                IsGameOver = true;
                Flow?.SendGameEnd();
                Flow?.RequestInterstitial();
            }
        }
        if (names.Count > 0 && !IsGameOver)
        {
            GetFinish();
            IsGameOver = true;
        }
    }

    protected override void FixedUpdate()
    {
        // At least as many, not exactly: runners out in the same step can push the count past the field.
        if (TournamentPlayerNumers > 0 && TournamentPlayerCount >= TournamentPlayerNumers) ScoreTournament();
        // A stage with nobody seated has no one to count out, but must still reach the standings.
        else if (TournamentPlayerNumers == 0 && IsGameOver && Tournament) ScoreTournament();
    }

    private void PruneRunners()
    {
        for (int i = Players.Count - 1; i >= 0; i--)
        {
            var p = Players[i];
            if (p != null && p.IsAlive && !p.IsDestroying) continue;
            // A runner across the line is gone too, but it finished.
            if (p != null && !wentOut.Contains(p.Name) && !NamesWinner.Contains(p.Name) && !names.Contains(p.Name)) wentOut.Add(p.Name);
            Players.RemoveAt(i);
        }
        ListNumber = Players.Count;
    }

    // Runners in the order they went out, first out first.
    private readonly List<string> wentOut = new(PlayerSlots.Count);
    private readonly List<string> placing = new(PlayerSlots.Count);

    /// <summary>
    /// Places every runner of the match: <paramref name="ahead"/> first, in order; then those still
    /// running, furthest along first; then those out, the last one out first. Also notes who went out when.
    /// </summary>
    private void PlaceAll(RankResult r, IReadOnlyList<string> ahead)
    {
        var outs = NamesLuser.Count > 0 ? NamesLuser : wentOut;
        placing.Clear();
        foreach (var n in ahead) if (!placing.Contains(n)) placing.Add(n);
        var running = new List<GameObject>(Players);
        running.Sort(static (a, b) => b.Transform.Position.X.CompareTo(a.Transform.Position.X));
        foreach (var p in running) if (!placing.Contains(p.Name) && !outs.Contains(p.Name)) placing.Add(p.Name);
        for (int i = outs.Count - 1; i >= 0; i--) if (!placing.Contains(outs[i])) placing.Add(outs[i]);
        for (int i = 0; i < placing.Count; i++)
        {
            int slot = PlayerSlots.SlotOfName(placing[i]);
            if (slot > 0 && r.Places[slot - 1] == null) r.Places[slot - 1] = i + 1;
        }
        r.OutOrder.Clear();
        foreach (var n in outs)
        {
            int slot = PlayerSlots.SlotOfName(n);
            if (slot > 0 && !r.OutOrder.Contains(slot)) r.OutOrder.Add(slot);
        }
    }

    private void PruneAnims() => AnimList.RemoveAll(static a => a == null || !a.IsAlive || !a.GameObject.IsAlive || a.GameObject.IsDestroying);

    /// <summary>A runner crossed the line (its name is in <see cref="FinishName"/>).</summary>
    public void FinishGame()
    {
        IsStart = false;
        names.Add(FinishName);
    }

    public void AddNameWinner(string name)
    {
        NamesWinner.Add(name);
        TournamentPlayerCount++;
    }

    public void AddNameLuser(string name)
    {
        NamesLuser.Add(name);
        TournamentPlayerCount++;
    }

    /// <summary>End by elimination: the survivor wins, or a draw when the last ones went out together.</summary>
    public void IGameOver()
    {
        if (Tournament || Flow == null) return;
        PruneRunners();
        var r = new RankResult();
        if (ListNumber == 0) r.Draw = true;
        else
        {
            var survivor = Players[0];
            int slot = PlayerSlots.SlotOfName(survivor.Name);
            if (slot > 0) r.Winners[slot - 1] = true;
            PruneAnims();
            if (AnimList.Count > 0) AnimList[0].Play("StayAnim");
            Stop(survivor);
        }
        PlaceAll(r, []);
        Flow.Finish(r);
    }

    /// <summary>End at the finish line: the one across wins; several across in one frame draw.</summary>
    public void GetFinish()
    {
        if (Tournament || Flow == null) return;
        PruneRunners();
        PruneAnims();
        var r = new RankResult();
        if (names.Count == 1)
        {
            int slot = PlayerSlots.SlotOfName(FinishName);
            if (slot > 0) r.Winners[slot - 1] = true;
        }
        else r.Draw = true;
        foreach (var a in AnimList) a.Play("StayAnim");
        foreach (var p in Players) Stop(p);
        PlaceAll(r, names);
        Flow.Finish(r);
    }

    private void ScoreTournament()
    {
        if (Flow == null || Flow.Result != null) return;
        PruneRunners();
        var r = new RankResult();
        string? winner = NamesWinner.Count > 0 ? NamesWinner[0]
            : Players.Count > 0 ? Players[0].Name
            // Everyone went out together: the last one out takes the win.
            : NamesLuser.Count > 0 ? NamesLuser[^1] : null;
        int w = PlayerSlots.SlotOfName(winner);
        if (w > 0)
        {
            r.Winners[w - 1] = true;
            r.WinFlags[w - 1] = true;
            r.Points[w - 1] = 3;
        }
        PruneAnims();
        if (Players.Count > 0)
        {
            if (AnimList.Count > 0) AnimList[0].Play("StayAnim");
            Stop(Players[0]);
        }
        for (int i = 0; i < NamesLuser.Count && i < PlayerSlots.Count; i++) Award(r, NamesLuser[i], i);
        for (int i = 0; i < NamesWinner.Count && i < PlayerSlots.Count; i++) Award(r, NamesWinner[i], 3 - i);
        PlaceAll(r, winner != null && NamesWinner.Count == 0 ? [winner] : NamesWinner);
        Flow.Finish(r);
    }

    private static void Award(RankResult r, string name, int points)
    {
        int slot = PlayerSlots.SlotOfName(name);
        if (slot == 0 || r.WinFlags[slot - 1]) return;
        r.Points[slot - 1] = points;
    }

    private static void Stop(GameObject runner)
    {
        var s = runner.GetComponent<PlayerScript>();
        if (s != null) s.IsSMove = false;
    }

    public void MainMenuButton() => Flow?.MainMenuButton();
    public void MainButton() => Flow?.MainButton();
    public void RestartButton() => Flow?.RestartButton();
}
