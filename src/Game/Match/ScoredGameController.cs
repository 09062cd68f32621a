using Prattfeld.Engine;

namespace Prattfeld.Match;

/// <summary>
/// A game's controller on the shared match flow for games scored by home: the flow's state under
/// the names the game's scripts and bots read, and the game-over panel's buttons.
/// </summary>
public abstract class ScoredGameController : Behaviour, IMatchController
{
    public MatchFlow Flow { get; private set; } = null!;

    public int[] ColorCount => Flow.ColorCount;
    public bool IsGameOver => Flow.IsGameOver;
    public bool IsStart => Flow.IsStart;
    public float time => Flow.time;
    public GameObject[] ActivePlayers => Flow.ActivePlayers;
    public int RedValue => ColorCount[0];
    public int BlueValue => ColorCount[1];
    public int GreenValue => ColorCount[2];
    public int YellowValue => ColorCount[3];

    /// <summary>Finds the flow; a game that overrides this calls it first.</summary>
    protected override void Awake() => Flow = GetComponent<MatchFlow>()!;

    public void MainMenuButton() => Flow.MainMenuButton();
    public void MainButton() => Flow.MainButton();
    public void RestartButton() => Flow.RestartButton();
}
