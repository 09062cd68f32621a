using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Games.Chicken;

/// <summary>
/// Runs one chicken match on the shared match flow: a 60 s clock, scores by home, and the
/// match ends at once when the 20th chicken is delivered.
/// </summary>
public sealed class ChickenGameController : Behaviour, IMatchController
{
    public const int LastChicken = 20;
    public const float ClockSeconds = 60f;
    public const float Placeholder = 45f;

    /// <summary>Chickens delivered into all homes together.</summary>
    public int ChickenCount;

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

    protected override void Awake()
    {
        Flow = GetComponent<MatchFlow>()!;
        Flow.PlaceholderTime = Placeholder;
        // Exactly twenty: two deliveries in one frame that jump past it leave the end to the clock.
        Flow.EndCondition = ReachedLastChicken;
    }

    private bool ReachedLastChicken() => ChickenCount == LastChicken;

    public void MainMenuButton() => Flow.MainMenuButton();
    public void MainButton() => Flow.MainButton();
    public void RestartButton() => Flow.RestartButton();
}
