namespace Prattfeld.Match;

/// <summary>
/// Every player script, human or bot, implements this: it neither moves nor acts while
/// <see cref="IsSMove"/> is false. Games whose scripts call it <c>IsMove</c> map it explicitly.
/// </summary>
public interface IMatchPlayer
{
    bool IsSMove { get; set; }
}

/// <summary>A player script that can run as a bot in its own slot (same-object bots).</summary>
public interface IBotPlayer
{
    bool IsAIPlayer { get; set; }
}

/// <summary>What tests and tools ask of a scene's match controller.</summary>
public interface IMatchController
{
    bool IsGameOver { get; }
}
