using Prattfeld.Engine;

namespace Prattfeld.Match;

/// <summary>
/// A game's controller on the shared match flow for games played to the last one standing: the
/// flow's state under the names the game's scripts and bots read, and the buttons.
/// </summary>
public abstract class EliminationGameController : Behaviour, IMatchController
{
    public MatchFlow Flow { get; private set; } = null!;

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

    /// <summary>Finds the flow; a game that overrides this calls it first.</summary>
    protected override void Awake() => Flow = GetComponent<MatchFlow>()!;

    /// <summary>A player that drops out names itself here.</summary>
    public void AddName(string name) => Flow.AddName(name);

    public void IGameOver() => Flow.IGameOver();
    public void MainMenuButton() => Flow.MainMenuButton();
    public void MainButton() => Flow.MainButton();
    public void RestartButton() => Flow.RestartButton();
}
