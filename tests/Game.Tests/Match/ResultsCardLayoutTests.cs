/*
 * Plays a match to its result, waits for the results card's buttons and checks that nothing on the
 * card overlaps. Crowns and active buttons are both turned into boxes with a centre and a size,
 * which are then compared in pairs. Overlaps are collected and reported together at the end.
 */
using System.Numerics;
using Prattfeld.Engine;
using Prattfeld.Match;
using Prattfeld.Replay;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Match;

public class ResultsCardLayoutTests
{
    // The crown bounces up to this scale (see the card's "Bounce" clip).
    private const float CrownBounce = 1.12f;

    private readonly record struct Box(string Name, Vector2 Centre, Vector2 Size)
    {
        /// <summary>
        /// Boxes that merely touch do not overlap. With widths of 100 and 60, centres 80 apart
        /// touch and centres 79 apart overlap, provided the heights do as well.
        /// </summary>
        public bool Overlaps(Box o) =>
            MathF.Abs(Centre.X - o.Centre.X) < (Size.X + o.Size.X) / 2 && MathF.Abs(Centre.Y - o.Centre.Y) < (Size.Y + o.Size.Y) / 2;
    }

    [Fact]
    public void Crowns_at_the_top_of_their_bounce_clear_the_Replay_and_Save_buttons_and_every_button_clears_the_others()
    {
        using var rt = MatchRun.Start("ChikkenGame", 3, (SettingKeys.PlayerNumers, 1));
        rt.Platform.Options["ads"] = "none";
        var flow = MatchRun.Flow(rt);
        Assert.True(MatchRun.Until(rt, () => flow.Result != null, 120f));
        MatchRun.Seconds(rt, MatchFlow.ButtonsDelay + 0.2f);

        // Any chip may wear a crown (a tie crowns several), so every seated chip is checked.
        var crowns = new List<Box>();
        foreach (var win in flow.WinObject)
        {
            // The crown's parent is its player's chip; an inactive chip is an empty seat.
            if (win == null || !win.Transform.Parent!.GameObject.ActiveSelf) continue;
            var image = win.GetComponent<Image>()!;
            crowns.Add(new Box("crown of " + win.Transform.Parent.GameObject.Name, win.Transform.Position2D, image.Size * CrownBounce));
        }
        // Without this count, a card with no crowns would pass the loops below with nothing
        // compared.
        Assert.Equal(4, crowns.Count);

        var buttons = rt.UI.ActiveButtons().Select(b => new Box(b.GameObject.Name, b.GameObject.Transform.Position2D, b.Size)).ToList();
        Assert.Contains(buttons, b => b.Name == "ReplayButton");
        Assert.Contains(buttons, b => b.Name == "RestartButton");

        var faults = new List<string>();
        foreach (var b in buttons)
        {
            foreach (var c in crowns)
                if (b.Overlaps(c)) faults.Add($"{b.Name} and the {c.Name}");
            foreach (var other in buttons)
                if (string.CompareOrdinal(b.Name, other.Name) < 0 && b.Overlaps(other)) faults.Add($"{b.Name} and {other.Name}");
        }
        Assert.True(faults.Count == 0, "overlapping on the results card: " + string.Join("; ", faults));
        Assert.NotNull(MatchRun.Find<InstantReplay>(rt));
    }
}
