using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Games.Ghost;

/// <summary>
/// Runs one ghost match on the shared match flow: no clock, one ghost released at the start,
/// every catch makes one more ghost, and the last player left alive wins by elimination.
/// </summary>
public sealed class GhostGameController : Behaviour, IMatchController
{
    public const int GameId = 12;
    public const string GameName = "GhostGame";

    public MatchFlow Flow { get; private set; } = null!;
    /// <summary>Element 0 is the ghost waiting in the scene for the start.</summary>
    public GameObject?[] GhostObject = [];

    public GameObject?[] Player => Flow.Player;
    public GameObject?[] AIPlayer => Flow.AiPlayer;
    public GameObject?[] Joystick => Flow.JoystickObject;
    public List<GameObject> Players => Flow.Players;
    public int ListNumber => Flow.ListNumber;
    public List<string> Names => Flow.Names;
    public GameObject[] ActivePlayers => Flow.ActivePlayers;
    public bool IsStart => Flow.IsStart;
    public bool IsGameOver => Flow.IsGameOver;
    public bool IsRedTrue => Flow.WinFlags[0];
    public bool IsBlueTrue => Flow.WinFlags[1];
    public bool IsGreenTrue => Flow.WinFlags[2];
    public bool IsYellowTrue => Flow.WinFlags[3];

    protected override void Awake()
    {
        Flow = GetComponent<MatchFlow>()!;
        // Our scene sets its own volume; the flow leaves the source alone.
        Flow.SourceVolume = -1f;
        Flow.GameStarted += ReleaseGhost;
    }

    private void ReleaseGhost()
    {
        if (GhostObject.Length == 0 || GhostObject[0] is not { } ghost || !ghost.IsAlive) return;
        ghost.SetActive(true);
        var g = ghost.GetComponent<GhostAiPlayer>();
        if (g != null)
        {
            g.Controller ??= this;
            g.Appear();
        }
    }

    /// <summary>A caught player reports its object name here, first out first.</summary>
    public void AddName(string name) => Flow.AddName(name);

    public void IGameOver() => Flow.IGameOver();
    public void MainMenuButton() => Flow.MainMenuButton();
    public void MainButton() => Flow.MainButton();
    public void RestartButton() => Flow.RestartButton();
}
