using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Games.Bank;

/// <summary>Runs one bank match on the shared match flow: 85 s on the clock, scores by home.</summary>
public sealed class BankgameController : ScoredGameController
{
    public const float ClockSeconds = 85f;
    public const float Placeholder = 60f;

    protected override void Awake()
    {
        base.Awake();
        Flow.PlaceholderTime = Placeholder;
    }
}
