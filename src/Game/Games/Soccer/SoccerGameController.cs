using System.Numerics;
using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Games.Soccer;

/// <summary>
/// Runs one soccer match on the shared match flow: red (slots 1 and 4) against blue (2 and 3),
/// first to three goals or the most goals after two minutes, ranked by the two-team rule.
/// One person plays against a single bot; two to four people play without bots.
/// </summary>
public sealed class SoccerGameController : Behaviour, IMatchController
{
    public const int GameId = 6;
    public const string GameName = "FootBall";
    public const float ClockSeconds = 120f;
    public const int GoalsToWin = 3;
    public const float KickOffDelay = 2.5f;
    public const float WhistleDelay = 0.5f;
    public const float AfterGoalWhistleDelay = 2.7f;
    public const float WhistleVolume = 0.8f;
    public const float GoalVolume = 0.45f;

    public int RedGoals;
    public int BlueGoals;
    public Label?[] RedGoalsText = [];
    public Label?[] BlueGoalsText = [];
    /// <summary>[0] shown when red scores, [1] when blue scores.</summary>
    public GameObject?[] GoalAnimation = new GameObject?[2];
    /// <summary>Kick-off places: [0] slot 1, [1] slot 2 and the bot, [2] slot 3, [3] slot 4, [4] the ball.</summary>
    public Transform?[] Gametransform = new Transform?[5];
    public GameObject? BallObject;
    public GameObject? AiPlayer;
    public AudioClip? GoalSound;
    public AudioClip? ReferiSound;

    public MatchFlow Flow { get; private set; } = null!;

    public bool IsGameOver => Flow.IsGameOver;
    public bool IsStart => Flow.IsStart;
    public float time => Flow.time;
    public GameObject?[] Player => Flow.Player;
    public GameObject[] ActivePlayers => Flow.ActivePlayers;

    private static readonly string[] Numbers = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];
    private Action? setTransform, referi;

    protected override void Awake()
    {
        Flow = GetComponent<MatchFlow>()!;
        Flow.Bots = BotStyle.Custom;
        Flow.Rule = RankingRule.TwoTeam;
        Flow.StandingsScene = SceneNames.TournamentVS;
        Flow.ClockSeconds = ClockSeconds;
        // The clock's own length stands in until it starts, so the end test cannot fire early.
        Flow.PlaceholderTime = ClockSeconds;
        Flow.time = ClockSeconds;
        setTransform = SetTransform;
        referi = Referi;
        Flow.Seated += Seat;
        Flow.GameStarted += () => Invoke(referi, WhistleDelay);
        Flow.Ended += _ => OnEnded();
    }

    protected override void Start()
    {
        RedGoals = 0;
        BlueGoals = 0;
        ShowGoals();
    }

    /// <summary>
    /// One person gets the bot as the other side; two to four people play alone, so three
    /// people play one (slot 1) against two (slots 2 and 3). "NeedBot" is not used.
    /// </summary>
    private void Seat()
    {
        int n = Flow.PlayerNumers;
        var seats = Flow.Seats;
        for (int i = 0; i < seats.Length; i++) seats[i] = SeatKind.Empty;
        if (n is < 1 or > 4) return;
        for (int slot = 1; slot <= n; slot++)
        {
            seats[slot - 1] = SeatKind.Human;
            SetBot(Player[slot - 1], false);
            Player[slot - 1]?.SetActive(true);
            if (slot - 1 < Flow.JoystickObject.Length) Flow.JoystickObject[slot - 1]?.SetActive(true);
        }
        if (n == 1 && AiPlayer != null)
        {
            seats[1] = SeatKind.Bot;
            SetBot(AiPlayer, true);
            AiPlayer.SetActive(true);
        }
        SetTransform();
    }

    private static void SetBot(GameObject? go, bool bot)
    {
        var p = go?.GetComponent<SoccerPlayer>();
        if (p != null) p.IsAIPlayer = bot;
    }

    /// <summary>Everybody back to the kick-off places, the celebrations off and the ball back on the spot.</summary>
    public void SetTransform()
    {
        if (IsGameOver) return;
        Place(Player[0], 0);
        Place(Player[1], 1);
        Place(AiPlayer, 1);
        Place(Player[2], 2);
        Place(Player[3], 3);
        foreach (var g in GoalAnimation) g?.SetActive(false);
        if (BallObject != null)
        {
            var spot = Gametransform[4];
            if (spot != null) BallObject.Transform.Position = spot.Position;
            var body = BallObject.GetComponent<Rigidbody2D>();
            if (body != null) { body.Velocity = Vector2.Zero; body.AngularVelocity = 0; }
            BallObject.SetActive(true);
        }
    }

    private void Place(GameObject? player, int spot)
    {
        var at = Gametransform[spot];
        if (player == null || at == null) return;
        var p = player.GetComponent<SoccerPlayer>();
        if (p != null) p.PlaceAt(at.Position);
        else player.Transform.Position = at.Position;
    }

    /// <summary>The referee's whistle.</summary>
    public void Referi()
    {
        if (IsGameOver) return;
        var source = Flow.Source;
        if (source == null) return;
        source.Volume = WhistleVolume;
        source.PlayOneShot(ReferiSound);
    }

    public void RedGoal() => Goal(red: true);

    public void BlueGoal() => Goal(red: false);

    private void Goal(bool red)
    {
        // A ball still rolling after the final whistle changes nothing.
        if (IsGameOver) return;
        var source = Flow.Source;
        if (source != null)
        {
            source.Volume = GoalVolume;
            source.PlayOneShot(GoalSound);
        }
        GoalAnimation[red ? 0 : 1]?.SetActive(true);
        int goals = red ? ++RedGoals : ++BlueGoals;
        ShowGoals();
        BallObject?.SetActive(false);
        if (goals < GoalsToWin)
        {
            Invoke(setTransform!, KickOffDelay);
            Invoke(referi!, AfterGoalWhistleDelay);
        }
        // The third goal ends the match at once: only the clock's end reports the match and asks for an interstitial.
        else GameOver();
    }

    private void ShowGoals()
    {
        foreach (var l in RedGoalsText) if (l != null) l.Text = Number(RedGoals);
        foreach (var l in BlueGoalsText) if (l != null) l.Text = Number(BlueGoals);
    }

    private static string Number(int n) => n >= 0 && n < Numbers.Length ? Numbers[n] : n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void Update()
    {
        var f = Flow;
        if (f.time > 0 && f.time <= 2 && !f.IsGameOver && f.CountDownSoundTimer >= 2)
        {
            f.Source?.PlayOneShot(f.TimerSound);
            f.CountDownSoundTimer = 0;
        }
        if (f.time <= 0 && !f.IsGameOver)
        {
            f.time = 0;
            GameOver();
            f.IsGameOver = true;
            f.SendGameEnd();
            f.RequestInterstitial();
        }
    }

    /// <summary>Ends the match by the two-team rule on the goals scored.</summary>
    public void GameOver() => Flow.EndTwoTeam(RedGoals, BlueGoals);

    private void OnEnded()
    {
        CancelInvoke(setTransform!);
        CancelInvoke(referi!);
        // Nobody moves after the end, not even from a late bump.
        foreach (var go in Flow.ActivePlayers)
            if (go != null && go.IsAlive) go.GetComponent<SoccerPlayer>()?.Freeze();
    }

    public void MainMenuButton() => Flow.MainMenuButton();
    public void MainButton() => Flow.MainButton();
    public void RestartButton() => Flow.RestartButton();
}
