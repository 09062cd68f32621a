using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Games.Ghost;

/// <summary>
/// Runs one ghost match on the shared match flow: no clock, one ghost released at the start,
/// every catch makes one more ghost, and the last player left alive wins by elimination.
/// </summary>
public sealed class GhostGameController : EliminationGameController
{
    public const int GameId = 12;
    public const string GameName = "GhostGame";

    /// <summary>Element 0 is the ghost waiting in the scene for the start.</summary>
    public GameObject?[] GhostObject = [];


    protected override void Awake()
    {
        base.Awake();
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
}
