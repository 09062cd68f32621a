/*
 * Starts real scenes and checks the controls cards shown before a match. The first class checks
 * which control groups a card switches on, that a card gives way when a player is put right under
 * it, and that no two cards overlap. The second leaves the players where the scene puts them and
 * samples many scenes at three moments. Both compare positions on the screen: the player's world
 * position goes through the camera and is set against the card's centre and size.
 */
using System.Numerics;
using Prattfeld.Engine;
using Prattfeld.Match;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Match;

/// <summary>The card before a match shows the game's own controls and keeps off its player.</summary>
public class ControlsCardTests
{
    [Theory]
    [InlineData("BoxGame", false, true)]
    [InlineData("SampleScene", false, true)]
    [InlineData("Sumo", false, true)]
    [InlineData("TankMap1", false, true)]
    [InlineData("ChikkenGame", true, false)]
    [InlineData("BankGame", true, false)]
    [InlineData("Soccer", true, false)]
    [InlineData("ColorDash", true, false)]
    [InlineData("Ghost", true, false)]
    [InlineData("RaceMap1", true, false)]
    public void A_card_shows_only_the_controls_the_game_is_played_with(string scene, bool move, bool action)
    {
        using var rt = MatchRun.Start(scene, 1, (SettingKeys.PlayerNumers, 1));
        rt.Frame(MatchRun.Frame);
        var card = MatchRun.Find<ControlsCards>(rt)!.Cards[0]!;
        Assert.Equal(move, card.ShowsMove);
        Assert.Equal(action, card.ShowsAction);
        Assert.Equal(move, card.MoveGroup!.ActiveSelf);
        Assert.Equal(move, card.StickGroup!.ActiveSelf);
        Assert.Equal(action, card.ActionGroup!.ActiveSelf);
        Assert.Equal(action, card.PadActionGroup!.ActiveSelf);
        // A lone control sits in the middle of the card.
        var shown = move ? card.MoveGroup : card.ActionGroup;
        // MoveAt and ActionAt are where the groups' content sits, so the group's own offset has to
        // cancel it. With an X of -60 the group must be shifted by +60, and the sum is compared
        // with 0 to three decimals.
        var at = move ? ControlsCard.MoveAt : ControlsCard.ActionAt;
        Assert.Equal(0f, shown.Transform.LocalPosition.X + at.X, 3);
    }

    [Theory]
    [InlineData("ChikkenGame", 1)]
    [InlineData("ChikkenGame", 2)]
    [InlineData("Sumo", 2)]
    [InlineData("Sumo", 4)]
    [InlineData("TankMap1", 4)]
    public void A_card_moves_off_the_player_it_belongs_to(string scene, int humans)
    {
        using var rt = MatchRun.Start(scene, 1, (SettingKeys.PlayerNumers, humans), (SettingKeys.NeedBot, 1));
        rt.Frame(MatchRun.Frame);
        var shower = MatchRun.Find<ControlsCards>(rt)!;
        var flow = MatchRun.Flow(rt);
        var camera = Camera.Main!;
        for (int slot = 1; slot <= humans; slot++)
        {
            var card = shower.Cards[slot - 1]!;
            var player = flow.Player[slot - 1]!;
            // Stand the player right under its card.
            player.Transform.Position2D = camera.ScreenToWorld(card.Transform.LocalPosition.ToVector2());
            // The card gets one frame to react to the player's new place, so both positions are
            // read after it.
            rt.Frame(MatchRun.Frame);
            var p = camera.WorldToScreen(player.Transform.Position2D);
            var c = card.Transform.LocalPosition.ToVector2();
            // The position is the card's centre, so the player is covered only when it lies within
            // half the width and half the height at once. Clearing one axis is enough.
            Assert.False(MathF.Abs(p.X - c.X) < ControlsCard.Width / 2 && MathF.Abs(p.Y - c.Y) < ControlsCard.Height / 2,
                $"slot {slot}'s card still covers its player");
        }
        // No two cards end up on top of each other.
        for (int i = 0; i < humans; i++)
            for (int j = i + 1; j < humans; j++)
            {
                // Starting j at i + 1 compares each pair once: six pairs for four people, none for
                // one.
                var a = shower.Cards[i]!.Transform.LocalPosition;
                var b = shower.Cards[j]!.Transform.LocalPosition;
                // Two cards of the same size overlap when their centres are closer than a full
                // width and a full height, half from each card.
                Assert.False(MathF.Abs(a.X - b.X) < ControlsCard.Width && MathF.Abs(a.Y - b.Y) < ControlsCard.Height, $"cards {i + 1} and {j + 1} overlap");
            }
    }
}

/// <summary>
/// Faults are gathered over the sampled moments and seats instead of stopping at the first, so one
/// failure message lists them together.
/// </summary>
public class ControlsCardPlacementTests
{
    /// <summary>
    /// Sixteen scenes, each with one person and with four, make 32 cases.
    /// </summary>
    public static TheoryData<string, int> Games()
    {
        var data = new TheoryData<string, int>();
        foreach (var scene in new[] { "ChikkenGame", "BankGame", "Soccer", "ColorDash", "Ghost", "BoxGame", "RaceMap1", "TankMap1",
                     "TankDeathmatch1", "TankFlag1", "Bumpercar", "SampleScene", "Ninja", "BomberGame", "Sumo", "SeaBattle" })
            foreach (int humans in new[] { 1, 4 })
                data.Add(scene, humans);
        return data;
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void No_card_covers_its_own_player_while_the_cards_show(string scene, int humans)
    {
        using var rt = MatchRun.Start(scene, 3, (SettingKeys.PlayerNumers, humans), (SettingKeys.NeedBot, 1));
        var shower = MatchRun.Find<ControlsCards>(rt)!;
        var flow = MatchRun.Flow(rt);
        var faults = new List<string>();
        // From the first frame to "GO!" and a moment after, while nobody has moved far.
        foreach (float at in new[] { 0.1f, 1f, 2.5f })
        {
            // The moments are counted from the start of the run, so only the remainder is played:
            // once 0.1 s has passed, reaching 1 s takes another 0.9 s.
            MatchRun.Seconds(rt, at - rt.Time.UnscaledTime);
            var camera = Camera.Main!;
            for (int slot = 1; slot <= humans; slot++)
            {
                var card = shower.Cards[slot - 1];
                var player = flow.Player[slot - 1];
                // A slot without a card or player, or whose card is already hidden, has nothing to
                // cover and is passed over.
                if (card == null || player == null || !card.GameObject.ActiveInHierarchy) continue;
                // The card's local position is measured from the shower, so the shower's own
                // position is taken off the player's screen position before the two are compared.
                var p = camera.WorldToScreen(player.Transform.Position2D) - shower.Transform.Position2D;
                var c = card.Transform.LocalPosition.ToVector2();
                // Clearance widens the card's box on every side, so a player just beside the card
                // counts as covered too. The bots below are held to the same box; Skip(1) leaves
                // out slot 1's own player, and "is var d" always matches and merely names the
                // offset.
                if (MathF.Abs(p.X - c.X) < ControlsCard.Width / 2 + shower.Clearance && MathF.Abs(p.Y - c.Y) < ControlsCard.Height / 2 + shower.Clearance)
                    faults.Add($"at {at} s slot {slot}'s card covers its player");
                // With one card there is always room to leave the bots in sight too.
                if (humans == 1)
                    foreach (var bot in flow.Player.Skip(1).Concat(flow.AiPlayer))
                        if (bot != null && bot.ActiveInHierarchy
                            && (camera.WorldToScreen(bot.Transform.Position2D) - shower.Transform.Position2D - c) is var d
                            && MathF.Abs(d.X) < ControlsCard.Width / 2 + shower.Clearance && MathF.Abs(d.Y) < ControlsCard.Height / 2 + shower.Clearance)
                            faults.Add($"at {at} s slot 1's card covers {bot.Name}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("; ", faults));
    }
}
