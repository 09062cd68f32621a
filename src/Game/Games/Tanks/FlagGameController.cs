using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Games.Tanks;

/// <summary>
/// Runs one capture-the-flag match on the shared match flow: red (Red, Orange, Yellow) against
/// blue (Blue, Violet, Green), the first flag brought home ends it. Hit tanks come back through
/// their own spawn door 8 s later. Orange and Violet are bots only.
/// </summary>
public sealed class FlagGameController : Behaviour, IMatchController
{
    public const int GameId = 3;
    public const string GameName = "Flag";
    public const float RespawnDelay = 8f;
    public const string RedTag = "PlayerRed", BlueTag = "PlayerBlue";
    public const string RedFlagTag = "RedFlag", BlueFlagTag = "BlueFlag";
    public const string RedBaseTag = "RedBase", BlueBaseTag = "BlueBase";
    public const string DoorClip = "DoorsSpawnAnimation";

    /// <summary>The six tanks by name, in spawn index order, and whether each is on the red side.</summary>
    public static readonly string[] TankNames = ["PlayerRed", "PlayerOrange", "PlayerYellow", "PlayerBlue", "PlayerViolet", "PlayerGreen"];

    public MatchFlow Flow { get; private set; } = null!;
    public int RedGoals, BlueGoals;
    /// <summary>[0] the red flag, [1] the blue flag.</summary>
    public GameObject?[] Flag = new GameObject?[2];
    /// <summary>Per spawn index: the point, the door's animation player, the waiting light.</summary>
    public Transform?[] SpawnTransform = new Transform?[6];
    public Animation?[] Anim = new Animation?[6];
    public GameObject?[] LightAnimation = new GameObject?[6];
    /// <summary>A respawn of entry i of <see cref="ActivePlayers"/> is pending.</summary>
    public readonly bool[] Pending = new bool[6];
    public AudioSource? DoorSource;
    public AudioClip? DoorSound;

    /// <summary>Respawns go on after the end, so this stays set once play starts.</summary>
    public bool IsStart { get; private set; }
    public bool IsGameOver => Flow.IsGameOver;
    public GameObject?[] Player => Flow.Player;
    /// <summary>Bots in the order Orange, Yellow, Blue, Violet, Green.</summary>
    public GameObject?[] AIPlayer => Flow.AiPlayer;
    public GameObject[] ActivePlayers => Flow.ActivePlayers;

    /// <summary>How many times a match of this controller has been ended (the end runs once).</summary>
    public int Endings { get; private set; }

    // Made once: a method group turned into a delegate at each call would allocate every respawn.
    private Action[] respawnSteps = [];

    protected override void Awake()
    {
        respawnSteps = [Active1, Active2, Active3, Active4, Active5, Active6];
        Flow = GetComponent<MatchFlow>()!;
        Flow.Bots = BotStyle.Custom;
        Flow.Rule = RankingRule.TwoTeam;
        Flow.StandingsScene = SceneNames.TournamentVS;
        Flow.Seated += Seat;
        Flow.GameStarted += GiveSides;
    }

    /// <summary>Spawn index of a tank by its name; -1 for any other name.</summary>
    public static int SpawnIndex(string name) => Array.IndexOf(TankNames, name);

    public static bool IsRedSide(string name) => SpawnIndex(name) is >= 0 and <= 2;

    /// <summary>
    /// What each seating switches on: the human slots, the bots by their index in
    /// <see cref="AIPlayer"/> (0 Orange, 1 Yellow, 2 Blue, 3 Violet, 4 Green) and the doors that open.
    /// </summary>
    public static (int[] humans, int[] bots, int[] doors) Seating(int playerNumers, int needBot)
    {
        int[] all = [0, 1, 2, 3, 4, 5];
        bool bots = needBot == 1;
        return playerNumers switch
        {
            1 => ([1], [0, 1, 2, 3, 4], all),
            2 when bots => ([1, 2], [0, 1, 3, 4], all),
            2 => ([1, 2], [], [0, 3]),
            3 when bots => ([1, 2, 3], [0, 1, 3], all),
            3 => ([1, 2, 3], [], [0, 3, 5]),
            4 when bots => ([1, 2, 3, 4], [0, 3], all),
            4 => ([1, 2, 3, 4], [], [0, 2, 3, 5]),
            _ => ([], [], []),
        };
    }

    private void Seat()
    {
        var (humans, bots, doors) = Seating(Flow.PlayerNumers, Flow.NeedBot);
        foreach (int slot in humans)
        {
            Player[slot - 1]?.SetActive(true);
            Flow.JoystickObject[slot - 1]?.SetActive(true);
        }
        foreach (int k in bots)
            if (k < AIPlayer.Length) AIPlayer[k]?.SetActive(true);
        foreach (int d in doors) Anim[d]?.Play(DoorClip);
    }

    /// <summary>"StartGame": every tank gets its side's tag; from now on they find each other by it.</summary>
    private void GiveSides()
    {
        foreach (var tank in ActivePlayers)
        {
            string side = IsRedSide(tank.Name) ? RedTag : BlueTag;
            tank.Tag = side;
            var script = tank.GetComponent<TankBase>();
            if (script != null) script.StartTag = side;
        }
        IsStart = true;
    }

    protected override void Update()
    {
        if (!IsStart) return;
        var entries = ActivePlayers;
        if (entries.Length > 0 && Down(entries, 0)) Schedule(entries, 0);
        else if (entries.Length > 1 && Down(entries, 1)) Schedule(entries, 1);
        if (entries.Length > 2 && Down(entries, 2)) Schedule(entries, 2);
        if (entries.Length > 3 && Down(entries, 3)) Schedule(entries, 3);
        if (entries.Length > 4 && Down(entries, 4)) Schedule(entries, 4);
        if (entries.Length > 5 && Down(entries, 5)) Schedule(entries, 5);
    }

    private bool Down(GameObject[] entries, int i) => entries[i] is { IsAlive: true, ActiveSelf: false } && !Pending[i];

    private void Schedule(GameObject[] entries, int i)
    {
        int spawn = SpawnIndex(entries[i].Name);
        if (spawn >= 0)
        {
            LightAnimation[spawn]?.SetActive(true);
            var at = SpawnTransform[spawn];
            if (at != null)
            {
                entries[i].Transform.Position = at.Position;
                entries[i].Transform.Rotation = at.Rotation;
            }
        }
        Invoke(respawnSteps[i], RespawnDelay);
        Pending[i] = true;
    }

    public void Active1() => Activate(0);
    public void Active2() => Activate(1);
    public void Active3() => Activate(2);
    public void Active4() => Activate(3);
    public void Active5() => Activate(4);
    public void Active6() => Activate(5);

    private void Activate(int entry)
    {
        var entries = ActivePlayers;
        if (entry >= entries.Length) return;
        var tank = entries[entry];
        int spawn = SpawnIndex(tank.Name);
        if (spawn >= 0)
        {
            Anim[spawn]?.Play(DoorClip);
            LightAnimation[spawn]?.SetActive(false);
        }
        DoorSource?.PlayOneShot(DoorSound);
        if (tank.IsAlive) tank.SetActive(true);
        Pending[entry] = false;
    }

    public void ActiveRedFlag() => Flag[0]?.SetActive(true);
    public void ActiveBlueFlag() => Flag[1]?.SetActive(true);

    /// <summary>A carrier reached its own base. After the end a frozen tank can still roll onto it: that counts for nothing.</summary>
    public void FlagHome(bool red)
    {
        if (IsGameOver) return;
        if (red) RedGoals += 1;
        else BlueGoals += 1;
        GameOver();
    }

    /// <summary>The first goal ends the match, once: events, ad and placement points are sent a single time.</summary>
    public void GameOver()
    {
        if (Flow.IsGameOver || Flow.Result != null) return;
        Endings++;
        Flow.SendGameEnd();
        Flow.RequestInterstitial();
        Flow.EndTwoTeam(RedGoals, BlueGoals);
    }

    public void MainMenuButton() => Flow.MainMenuButton();
    public void MainButton() => Flow.MainButton();
    public void RestartButton() => Flow.RestartButton();
}
