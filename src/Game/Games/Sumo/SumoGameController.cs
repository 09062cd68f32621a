using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Games.Sumo;

/// <summary>
/// Runs one sumo match on the shared match flow: bots are the wrestlers themselves, there is
/// no clock, and the last wrestler left on the ring wins by elimination.
/// </summary>
public sealed class SumoGameController : Behaviour, IMatchController
{
    public const int GameId = 11;
    public const string GameName = "SumoGame";

    public MatchFlow? Flow;

    // Kept for the scene's layout; this game shows its result through the flow's own markers.
    public AudioClip? Sound1, Sound2, Sound3;

    protected override void Awake() => Flow ??= GetComponent<MatchFlow>();

    public GameObject?[] Player => Flow!.Player;
    public List<GameObject> Players => Flow!.Players;
    public int ListNumber => Flow!.ListNumber;
    public List<string> Names => Flow!.Names;
    public GameObject[] ActivePlayers => Flow!.ActivePlayers;
    public bool IsStart => Flow != null && Flow.IsStart;
    public bool IsGameOver => Flow != null && Flow.IsGameOver;
    public GameObject? GameOverPanel => Flow?.GameOverPanel;

    public bool IsRedTrue => Flow != null && Flow.WinFlags[0];
    public bool IsBlueTrue => Flow != null && Flow.WinFlags[1];
    public bool IsGreenTrue => Flow != null && Flow.WinFlags[2];
    public bool IsYellowTrue => Flow != null && Flow.WinFlags[3];

    /// <summary>A wrestler that falls off reports its object name here (tournament only).</summary>
    public void AddName(string name) => Flow?.AddName(name);

    public void IGameOver() => Flow?.IGameOver();
    public void MainMenuButton() => Flow?.MainMenuButton();
    public void MainButton() => Flow?.MainButton();
    public void RestartButton() => Flow?.RestartButton();
}
