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
        Flow.GameStarted += HandOutPaces;
    }

    /// <summary>
    /// Bots that all ran alike shared the birds out evenly, and twenty birds between equal bots
    /// always tie (10-10, 7-7-6). Each bot gets one of these paces, drawn afresh each match so no
    /// seat keeps the quick one, and one of them usually comes out ahead.
    /// </summary>
    public static readonly float[] BotPaces = [0.85f, 1f, 1.15f];

    private void HandOutPaces()
    {
        var bots = new List<ChikkenPlayer>(BotPaces.Length);
        foreach (var go in Flow.AiPlayer)
            if (go != null && go.ActiveInHierarchy && go.GetComponent<ChikkenPlayer>() is { IsAIPlayer: true } p) bots.Add(p);
        if (bots.Count < 2) return;
        Span<float> paces = stackalloc float[BotPaces.Length];
        BotPaces.CopyTo(paces);
        for (int i = paces.Length - 1; i > 0; i--)
        {
            int j = Engine.Random.Range(0, i + 1);
            (paces[i], paces[j]) = (paces[j], paces[i]);
        }
        for (int i = 0; i < bots.Count && i < paces.Length; i++) bots[i].Pace = paces[i];
    }

    private bool ReachedLastChicken() => ChickenCount == LastChicken;
}
