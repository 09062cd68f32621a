using System.Numerics;
using Prattfeld.Engine;
using Prattfeld.Games.Ninja;
using Prattfeld.Match;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Games;

/// <summary>The controls cards and the health bars share the top and bottom of the screen; they must never meet.</summary>
public class NinjaHudTests
{
    public enum Hands { Idle, Outward, Inward }

    public static TheoryData<int, Hands> Seatings()
    {
        var data = new TheoryData<int, Hands>();
        for (int humans = 1; humans <= 4; humans++)
            foreach (var hands in new[] { Hands.Idle, Hands.Outward, Hands.Inward })
                data.Add(humans, hands);
        return data;
    }

    /// <summary>Space kept between a card's edge and a bar's, in screen units (a few pixels at any size).</summary>
    private const float Gap = 0.1f;

    [Theory]
    [MemberData(nameof(Seatings))]
    public void No_controls_card_reaches_into_the_health_bars_row_while_the_cards_show(int humans, Hands hands)
    {
        using var rt = MatchRun.Start(NinjaScene.SceneName, 3, (SettingKeys.PlayerNumers, humans), (SettingKeys.NeedBot, 1));
        var shower = MatchRun.Find<ControlsCards>(rt)!;
        var flow = MatchRun.Flow(rt);
        var cardHalf = new Vector2(ControlsCard.Width + 0.14f, ControlsCard.Height + 0.14f) / 2f;
        float rowEdge = MatchScene.HalfHeight - NinjaScene.HealthLineInset.Y - NinjaScene.HealthLineSize.Y / 2f;
        string? fault = null;
        for (int f = 0; f < 60 * 6 && fault == null && shower.GameObject.ActiveInHierarchy; f++)
        {
            for (int slot = 1; slot <= humans; slot++)
            {
                // Pushing toward (or away from) the slot's own corner drags the card's player across its spots.
                var corner = MatchScene.CornerSign(slot) * (hands == Hands.Outward ? 1f : hands == Hands.Inward ? -1f : 0f);
                rt.Input.SetAxis(SlotInput.HorizontalAxis(slot), corner.X);
                rt.Input.SetAxis(SlotInput.VerticalAxis(slot), corner.Y);
            }
            rt.Frame(MatchRun.Frame);
            for (int i = 0; i < PlayerSlots.Count && fault == null; i++)
            {
                var card = shower.Cards[i];
                if (card == null || !card.GameObject.ActiveInHierarchy) continue;
                var c = card.Transform.Position2D;
                var half = cardHalf * card.Transform.LossyScale.X;
                // The bars own the top and bottom rows: a card stays out of them, bar or no bar
                // right beside it, so the two never read as touching.
                float edge = MathF.Abs(c.Y) + half.Y;
                if (edge > rowEdge - Gap)
                    fault = $"at {rt.Time.UnscaledTime:0.00} s slot {i + 1}'s card at {c} reaches {edge:0.00} into the health bars' row (from {rowEdge:0.00})";
            }
        }
        Assert.Null(fault);
    }
}
