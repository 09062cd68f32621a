using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Games.Chicken;

/// <summary>
/// Runs one chicken match on the shared match flow: a 60 s clock, scores by home, and the
/// match ends at once when the 20th chicken is delivered.
/// </summary>
public sealed class ChickenGameController : ScoredGameController
{
    public const int LastChicken = 20;
    public const float ClockSeconds = 60f;
    public const float Placeholder = 45f;

    /// <summary>Chickens delivered into all homes together.</summary>
    public int ChickenCount;

    protected override void Awake()
    {
        base.Awake();
        Flow.PlaceholderTime = Placeholder;
        // Exactly twenty: two deliveries in one frame that jump past it leave the end to the clock.
        Flow.EndCondition = ReachedLastChicken;
    }

    private bool ReachedLastChicken() => ChickenCount == LastChicken;
}
