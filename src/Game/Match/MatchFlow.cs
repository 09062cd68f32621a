using Prattfeld.Economy;
using Prattfeld.Engine;
using Prattfeld.Services;

namespace Prattfeld.Match;

/// <summary>The ranking rule a match ends by.</summary>
public enum RankingRule { Score, Elimination, TwoTeam, FinishingOrder }

/// <summary>
/// The life of one match, shared by every mini-game. A game's controller composes it instead of
/// copying the template.
///
/// How a game uses the kit:
/// <code>
/// [SceneBuilder("ChikkenGame")]
/// static void Build(Scene s)
/// {
///     var m = MatchScene.Build(new MatchSceneOptions { GameId = 14, GameName = "ChickenGame", ClockSeconds = 60,
///                                                      Rule = RankingRule.Score, ActionButtons = false });
///     // The field, then the four players (switched off: seating switches them on), named
///     // PlayerSlots.ObjectName(slot), tagged "Player", reading SlotInput axes of their slot.
///     for (int slot = 1; slot &lt;= 4; slot++) m.Flow.Player[slot - 1] = MakePlayer(slot);
///     m.Flow.AiPlayer = [bot2, bot3, bot4];             // separate bots; or Bots = BotStyle.SameObject
///     m.Controller.AddComponent&lt;ChickenGameController&gt;(); // finds the flow with GetComponent
/// }
/// </code>
/// The flow then runs by itself: reads "PlayerNumers"/"NeedBot" on creation; on scene start asks
/// for an ad, seats the slots (<see cref="Seating"/>), sets the volume, schedules "StartAnimation"
/// (0.5 s) and "StartGame" (1.2 s), collects <see cref="ActivePlayers"/> (active objects tagged
/// "Player") and puts the badges on. "StartGame" sets <see cref="IsStart"/> and <c>IsSMove</c> on
/// every <see cref="IMatchPlayer"/> of the active players and starts the clock.
///
/// Ending a match:
/// <list type="bullet">
/// <item>Score games: add to <see cref="ColorCount"/>; the flow ends the match when the clock runs
/// out or <see cref="EndCondition"/> says so, ranks by score and applies it.</item>
/// <item>Elimination games: players call <see cref="AddName"/> as they drop out and are destroyed;
/// the flow ends the match when one or none is left.</item>
/// <item>Two-team and finishing-order games: call <see cref="EndTwoTeam"/> or
/// <see cref="EndFinishingOrder"/> when the game's rule says so.</item>
/// <item>Anything else: build a <see cref="RankResult"/> with <see cref="Ranking"/> (or by hand)
/// and call <see cref="Finish"/>.</item>
/// </list>
/// Hooks for the controller: <see cref="Seated"/>, <see cref="GameStarted"/>, <see cref="Ended"/>.
/// Set <see cref="ReportGameEnd"/> false to send the analytics pair yourself with
/// <see cref="SendGameEnd"/>, and <see cref="AutoEnd"/> false to run the end test yourself.
/// Buttons: <see cref="MainMenuButton"/> (asks first), <see cref="MainButton"/>, <see cref="RestartButton"/>.
/// </summary>
public sealed class MatchFlow : Behaviour, IMatchController
{
    /// <summary>Ad scenario of the interstitial after a match.</summary>
    public const string ScenarioGameOver = AdScenarios.scenario_game_over;

    public const float StartAnimationDelay = 0.5f;
    public const float StartGameDelay = 1.2f;
    public const float TimerInterval = 0.01667f;
    public const float ButtonsDelay = 2f;
    public const float StandingsDelay = 3f;
    public const string ConfirmHomeText = "Confirm return to home page?";
    /// <summary>The same question inside a tournament, which going home ends for good.</summary>
    public const string LeaveTournamentText = ConfirmHomeText + "\nThe tournament's points so far will be lost.";

    // ---- what the game sets ----
    public int GameId;
    public string GameName = "";
    public RankingRule Rule = RankingRule.Score;
    public BotStyle Bots = BotStyle.Separate;
    /// <summary>Scene the tournament moves on to.</summary>
    public string StandingsScene = SceneNames.Tournament;
    /// <summary>Length of the match clock in seconds; 0 = no clock.</summary>
    public float ClockSeconds;
    /// <summary>How long a match of this game usually lasts, for tools that play many; 0 = the clock, or a minute without one.</summary>
    public float NaturalSeconds;
    /// <summary>What <see cref="time"/> holds until the clock starts, so the end test cannot fire early.</summary>
    public float PlaceholderTime = 45f;
    /// <summary>Volume of <see cref="Source"/> at scene start; negative leaves it.</summary>
    public float SourceVolume = 0.8f;
    /// <summary>Send the analytics pair when the flow's end test ends the match.</summary>
    public bool ReportGameEnd = true;
    /// <summary>Whether <see cref="MainButton"/> and <see cref="RestartButton"/> write "FirstPlayGame".</summary>
    public bool WritesFirstPlayGame = true;
    /// <summary>Whether the flow runs the end test of its rule every frame.</summary>
    public bool AutoEnd = true;
    /// <summary>Whether the flow writes placement keys at all (the deathmatch writes none).</summary>
    public bool WritesPlacement = true;
    /// <summary>Whether each character gets its slot's number and shape floating above it.</summary>
    public bool SlotMarkers = true;
    /// <summary>The game's own end condition for score games, besides the clock.</summary>
    public Func<bool>? EndCondition;

    public event Action? Seated;
    public event Action? GameStarted;
    public event Action<RankResult>? Ended;

    // ---- scene objects ----
    public GameObject?[] Player = new GameObject?[PlayerSlots.Count];
    /// <summary>Separate bots: element k is the bot of slot k + 2.</summary>
    public GameObject?[] AiPlayer = [];
    public GameObject?[] JoystickObject = new GameObject?[PlayerSlots.Count];
    /// <summary>Homes or health lines; empty when the game has none.</summary>
    public GameObject?[] HomeObject = [];
    public GameObject? TimerAnimation;
    public GameObject? GameOverPanel;
    public GameObject? BGMusic;
    public GameObject?[] WinObject = new GameObject?[PlayerSlots.Count];
    public GameObject? GameOverTie;
    public GameObject? GameOverButtons;
    public Label?[] TimerText = [];
    public Label?[] ColorText = [];
    public Image?[] touxiangs = new Image?[PlayerSlots.Count];
    public Image?[] zhuangshi = new Image?[PlayerSlots.Count];
    public AudioSource? Source;
    public AudioClip? SoundGo;
    public AudioClip? TimerSound;
    public AudioClip? ButtonSound;
    /// <summary>The match's pause menu; while there is one, Escape pauses instead of asking to leave.</summary>
    public PauseMenu? Pause;

    // ---- match state ----
    public int PlayerNumers;
    public int NeedBot;
    public SeatKind[] Seats = new SeatKind[PlayerSlots.Count];
    public GameObject[] ActivePlayers = [];
    public bool IsStart;
    public bool IsGameOver { get; set; }
    public float time;
    public float CountDownSoundTimer = 2f;
    public int[] ColorCount = new int[PlayerSlots.Count];
    public int[] TournamentArray = new int[PlayerSlots.Count];
    /// <summary>Winner flags, index = slot - 1 (<c>IsRedWin</c> …).</summary>
    public bool[] WinFlags = new bool[PlayerSlots.Count];
    public List<GameObject> Players = new();
    public int ListNumber;
    public List<string> Names = new();
    /// <summary>The result applied at the end, or null while the match runs.</summary>
    public RankResult? Result;
    /// <summary>Match time at which each slot went out (elimination games); NaN while it is in.</summary>
    public float[] OutAt = [float.NaN, float.NaN, float.NaN, float.NaN];
    /// <summary>Object names in finishing order, as the game reported them.</summary>
    public List<string> FinishOrder = new();
    /// <summary>Every seated slot in its final order, once the match has ended.</summary>
    public Standing[] FinalOrder = [];

    /// <summary>Seconds of play since "StartGame"; paused time does not count.</summary>
    public float MatchTime => started ? Time.TimeSinceStart - startedAt : 0f;

    public bool IsRedWin => WinFlags[0];
    public bool IsBlueWin => WinFlags[1];
    public bool IsGreenWin => WinFlags[2];
    public bool IsYellowWin => WinFlags[3];
    public bool IsTournament => PlayerPrefs.GetInt(SettingKeys.IsCups) == 1;
    public bool IsPausedForQuestion => pausedForQuestion;

    private readonly ClockLabels clockLabels = new();
    private readonly ScoreLabels scoreLabels = new();
    // Room for a few scripts per player, so the count-in grows nothing.
    private readonly List<IMatchPlayer> scratch = new(16);
    private Action? updateTimer;
    // Who left the elimination list, in order; for the result when the game names nobody itself.
    private readonly List<string> wentOut = new(PlayerSlots.Count);
    private float lastTimerAt;
    private float startedAt;
    private bool started;
    private bool clockRunning;
    private bool pausedForQuestion;
    private float timeScaleBeforeQuestion = 1f;

    protected override void Awake()
    {
        PlayerNumers = PlayerPrefs.GetInt(SettingKeys.PlayerNumers);
        NeedBot = PlayerPrefs.GetInt(SettingKeys.NeedBot);
        time = PlaceholderTime;
    }

    protected override void Start()
    {
        // The players' keys (arrows, WASD, Enter) steer them, not the menu focus, until the end.
        GameObject.Runtime.UI.PlayMode = true;
        AdsControl.Instance?.RequestAds();
        Seats = Seating.Seat(PlayerNumers, NeedBot);
        if (Bots != BotStyle.Custom) Seating.Apply(Seats, Bots, Player, AiPlayer, JoystickObject, HomeObject);
        Seated?.Invoke();
        if (Source != null && SourceVolume >= 0) Source.Volume = SourceVolume;
        Invoke(StartAnimation, StartAnimationDelay);
        Invoke(StartGame, StartGameDelay);
        CollectActivePlayers();
        if (SlotMarkers) foreach (var p in ActivePlayers) SlotMarker.Attach(p);
        if (Rule == RankingRule.Elimination)
        {
            Players.Clear();
            Players.AddRange(ActivePlayers);
            ListNumber = Players.Count;
        }
        changeChararter();
        if (ClockSeconds > 0) clockLabels.Show(ClockSeconds, TimerText);
        scoreLabels.Show(ColorCount, ColorText);
    }

    /// <summary>Every switched-on object tagged "Player", in scene order.</summary>
    public void CollectActivePlayers() => ActivePlayers = GameObject.FindGameObjectsWithTag("Player").ToArray();

    public void changeChararter() => Badges.Apply(touxiangs, zhuangshi, Gold.instance, GameObject.Runtime.Preferences);

    public void StartAnimation()
    {
        TimerAnimation?.SetActive(true);
        if (Source != null) Source.PlayOneShot(SoundGo);
    }

    public void StartGame()
    {
        IsStart = true;
        if (!started) startedAt = Time.TimeSinceStart;
        started = true;
        SetPlayersMoving(true);
        if (ClockSeconds > 0) StartClock();
        GameStarted?.Invoke();
    }

    /// <summary>Sets <c>IsSMove</c> on the player scripts of every active player.</summary>
    public void SetPlayersMoving(bool moving)
    {
        foreach (var go in ActivePlayers)
        {
            if (go == null || !go.IsAlive) continue;
            scratch.Clear();
            go.GetComponentsInChildren(includeInactive: true, scratch);
            foreach (var p in scratch) p.IsSMove = moving;
        }
    }

    // ---- clock ----

    public void StartClock()
    {
        time = ClockSeconds;
        clockLabels.Show(time, TimerText);
        lastTimerAt = Time.TimeSinceStart;
        if (!clockRunning) InvokeRepeating(updateTimer ??= UpdateTimer, 0f, TimerInterval);
        clockRunning = true;
    }

    public void UpdateTimer()
    {
        // The time passed since the last tick, so the clock keeps real pace at any frame rate.
        float now = Time.TimeSinceStart;
        if (!IsGameOver) time -= now - lastTimerAt;
        lastTimerAt = now;
        clockLabels.Show(time, TimerText);
    }

    /// <summary>The usual length of a match, count-in included.</summary>
    public float NaturalLength => NaturalSeconds > 0 ? NaturalSeconds : ClockSeconds > 0 ? ClockSeconds + StartGameDelay : 60f;

    /// <summary>The text the clock shows now.</summary>
    public string ClockString => clockLabels.Text;

    // ---- every frame ----

    protected override void Update()
    {
        HandleBackKey();
        if (pausedForQuestion && Message.instance is { IsShown: false }) ResumeFromQuestion();

        if (Rule == RankingRule.Score)
        {
            if (time > 0 && time <= 2 && !IsGameOver && CountDownSoundTimer >= 2)
            {
                if (Source != null) Source.PlayOneShot(TimerSound);
                CountDownSoundTimer = 0;
            }
            if (AutoEnd && !IsGameOver && (time <= 0 || (IsStart && EndCondition != null && EndCondition())))
            {
                time = 0;
                GameOver();
                IsGameOver = true;
                RequestInterstitial();
                if (ReportGameEnd) SendGameEnd();
            }
        }
        else if (Rule == RankingRule.Elimination && IsStart)
        {
            NoteOuts();
            PrunePlayers();
            if (AutoEnd && ListNumber <= 1 && !IsGameOver)
            {
                IGameOver();
                IsStart = false;
                IsGameOver = true;
                RequestInterstitial();
                if (ReportGameEnd) SendGameEnd();
            }
        }
    }

    protected override void FixedUpdate() => scoreLabels.Show(ColorCount, ColorText);

    // ---- endings ----

    /// <summary>Ends a score game by the score rule.</summary>
    public void GameOver()
    {
        if (Result != null) return;
        for (int i = 0; i < TournamentArray.Length; i++) TournamentArray[i] = ColorCount[i];
        Array.Sort(TournamentArray);
        Array.Reverse(TournamentArray);
        Finish(Ranking.ByScore(ColorCount, ActivePlayers.Length, IsTournament));
    }

    /// <summary>Ends an elimination game: the one left in <see cref="Players"/> wins, <see cref="Names"/> ranks the rest.</summary>
    public void IGameOver()
    {
        if (Result != null) return;
        PrunePlayers();
        string? survivor = ListNumber == 1 ? Players[0].Name : null;
        Finish(Ranking.ByElimination(ListNumber, survivor, Names, PlayerNumers, NeedBot, IsTournament));
    }

    /// <summary>Drops the players that are gone from <see cref="Players"/>, noting who went out when.</summary>
    private void PrunePlayers()
    {
        for (int i = 0; i < Players.Count; i++)
        {
            var p = Players[i];
            if (p != null && p.IsAlive && !p.IsDestroying) continue;
            if (p != null) wentOut.Add(p.Name);
            Players.RemoveAt(i--);
        }
        ListNumber = Players.Count;
    }

    /// <summary>A player that drops out reports its object name here.</summary>
    public void AddName(string name)
    {
        Names.Add(name);
        NoteOut(PlayerSlots.SlotOfName(name));
    }

    // Players taken out of the scene count as out at that moment, for games that do not report names.
    private void NoteOuts()
    {
        foreach (var go in ActivePlayers)
            if (go == null || !go.IsAlive || go.IsDestroying) NoteOut(go == null ? 0 : PlayerSlots.SlotOfName(go.Name));
    }

    private void NoteOut(int slot)
    {
        if (slot > 0 && float.IsNaN(OutAt[slot - 1]) && Result == null) OutAt[slot - 1] = MatchTime;
    }

    public void EndTwoTeam(int redGoals, int blueGoals) =>
        Finish(Ranking.TwoTeam(redGoals, blueGoals, ActivePlayers.Length, IsTournament));

    public void EndFinishingOrder(IReadOnlyList<string> finishOrder)
    {
        if (Result != null) return;
        FinishOrder.Clear();
        FinishOrder.AddRange(finishOrder);
        Finish(Ranking.ByFinishingOrder(finishOrder, PlayerNumers, NeedBot, IsTournament));
    }

    /// <summary>
    /// Applies a result: panel on, music off, markers, placement keys, players frozen, then the
    /// buttons after 2 s or the standings after 3 s. Runs once per match.
    /// </summary>
    public void Finish(RankResult result)
    {
        if (Result != null) return;
        if (Rule == RankingRule.Elimination) NoteOuts();
        Complete(result);
        Result = result;
        FinalOrder = Standings.Of(this, result);
        IsGameOver = true;
        IsStart = false;
        GameObject.Runtime.UI.PlayMode = false;
        GameOverPanel?.SetActive(true);
        BGMusic?.SetActive(false);
        if (result.Draw) GameOverTie?.SetActive(true);
        for (int i = 0; i < PlayerSlots.Count; i++)
        {
            if (result.Winners[i] && i < WinObject.Length) WinObject[i]?.SetActive(true);
            WinFlags[i] = result.WinFlags[i];
        }
        // Written, not saved: a save here would cost the frame the player watches the result
        // in. The standings load (or leaving) saves it a few seconds later, as every scene change does.
        if (WritesPlacement) result.WriteTo(GameObject.Runtime.Preferences);
        SetPlayersMoving(false);
        OptionsIntro.Buzz();
        if (IsTournament && WritesPlacement) Invoke(GetCount, StandingsDelay);
        else Invoke(GetButtons, ButtonsDelay);
        Ended?.Invoke(result);
    }

    /// <summary>
    /// Fills in what a game's own result leaves out, so every game reports the same things: the
    /// rule, the end time, who went out when, the scores of a score game, and winners as first.
    /// Empty seats carry no score or place.
    /// </summary>
    private void Complete(RankResult r)
    {
        r.Rule ??= Rule;
        r.EndedAt = Time.TimeSinceStart;
        var outNames = Names.Count > 0 ? Names : wentOut;
        if (r.OutOrder.Count == 0 && outNames.Count > 0)
        {
            string? survivor = null;
            int winners = 0;
            for (int i = 0; i < PlayerSlots.Count; i++)
                if (r.Winners[i]) { winners++; survivor = PlayerSlots.ObjectName(i + 1); }
            Ranking.NoteOutOrder(r, outNames, winners == 1 ? survivor : null);
        }
        if (r.Rule == RankingRule.Score && AllNull(r.Scores))
            for (int i = 0; i < PlayerSlots.Count; i++) r.Scores[i] = ColorCount[i];
        if (AllNull(r.Places) && r.AnyWinner)
            for (int i = 0; i < PlayerSlots.Count; i++) if (r.Winners[i]) r.Places[i] = 1;
        for (int i = 0; i < PlayerSlots.Count; i++)
        {
            if (Seats[i] != SeatKind.Empty) continue;
            r.Scores[i] = null;
            r.Places[i] = null;
        }
    }

    private static bool AllNull(int?[] values)
    {
        foreach (var v in values) if (v != null) return false;
        return true;
    }

    /// <summary>The end-of-match interstitial, skipped while a random tournament runs.</summary>
    public void RequestInterstitial()
    {
        if (Gold.instance is { Random: true }) return;
        InterstitialRequests++;
        AdsControl.Instance?.showAds(ScenarioGameOver);
    }

    /// <summary>How many end-of-match interstitials this match asked for.</summary>
    public int InterstitialRequests { get; private set; }

    /// <summary>Reports one finished match of this game.</summary>
    public void SendGameEnd()
    {
        var gold = Gold.instance;
        if (gold == null) return;
        gold.SendEvent_GameCounts(GameId, GameName, "");
        gold.SendEvent_Onlyone_New(GameId, GameName, "");
    }

    public void GetButtons() => GameOverButtons?.SetActive(true);

    public void GetCount() => SceneManager.LoadScene(StandingsScene);

    // ---- buttons ----

    /// <summary>Asks before leaving; the match waits while the question is open.</summary>
    public void MainMenuButton()
    {
        var msg = Message.instance;
        OptionsIntro.Tick();
        if (msg == null) return;
        msg.Show(IsTournament ? LeaveTournamentText : ConfirmHomeText, ConfirmHome, null);
        if (!pausedForQuestion)
        {
            timeScaleBeforeQuestion = Time.TimeScale;
            Time.TimeScale = 0f;
            pausedForQuestion = true;
        }
    }

    private void ConfirmHome()
    {
        ResumeFromQuestion();
        PlayButtonSound();
        SceneManager.LoadScene(1);
        if (Gold.instance != null) Gold.instance.Random = false;
    }

    public void MainButton()
    {
        if (WritesFirstPlayGame) PlayerPrefs.SetFloat(SettingKeys.FirstPlayGame, 1f);
        PlayButtonSound();
        OptionsIntro.Tick();
        SceneManager.LoadScene(1);
    }

    /// <summary>Back to the game list with the same players, for a different game.</summary>
    public void AnotherGameButton()
    {
        if (WritesFirstPlayGame) PlayerPrefs.SetFloat(SettingKeys.FirstPlayGame, 1f);
        PlayButtonSound();
        OptionsIntro.Tick();
        Frontend.AnotherGame.Ask(GameObject.Runtime.Preferences);
        SceneManager.LoadScene(1);
    }

    public void RestartButton()
    {
        if (WritesFirstPlayGame) PlayerPrefs.SetFloat(SettingKeys.FirstPlayGame, 1f);
        PlayButtonSound();
        OptionsIntro.Tick();
        SceneManager.LoadScene(GameObject.Scene.BuildIndex);
    }

    private void PlayButtonSound()
    {
        if (Source != null) Source.PlayOneShot(ButtonSound);
    }

    private void HandleBackKey()
    {
        var input = GameObject.Runtime.Input;
        if (!input.BackPressed) return;
        // An open popup (the dialog, a settings panel) answers Escape itself.
        if (Message.instance is { IsShown: true } || GameObject.Runtime.UI.TopModal != null) return;
        if (Pause != null && Result == null) return;
        BackKey.Spend(input);
        MainMenuButton();
    }

    private void ResumeFromQuestion()
    {
        if (!pausedForQuestion) return;
        pausedForQuestion = false;
        Time.TimeScale = timeScaleBeforeQuestion;
    }

    protected override void OnDestroy()
    {
        GameObject.Runtime.UI.PlayMode = false;
        ResumeFromQuestion();
    }
}
