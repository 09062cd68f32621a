/*
 * Catches a bot in mid-chase, takes all chickens away and checks that it halts instead of walking
 * on. The chase has to be seen first, because a bot that had not yet moved would pass the later
 * checks as well. One frame after the chickens go the stop clip must be playing, and through sixty
 * more frames the walk clip may not return.
 */
using Prattfeld.Engine;
using Prattfeld.Games.Chicken;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Games;

public sealed class ChickenBotStopTests
{
    [Fact]
    public void A_chasing_bot_whose_chickens_are_all_gone_stops_walking_and_settles()
    {
        using var rt = MatchRun.Start("ChikkenGame", 3, ("PlayerNumers", 1));
        rt.Frame(MatchRun.Frame);
        var bot = GameObject.Find("PlayerBlue")!.GetComponent<ChikkenPlayer>()!;
        var anim = bot.GetComponent<Animation>()!;
        Assert.True(MatchRun.Until(rt, () => anim.Current == ChikkenPlayer.MoveAnimation && !bot.IsHaveChikken, 20f), "the bot never went after a chicken");
        Assert.True(bot.IsAIPlayer);

        // Every chicken goes, and no new one comes: the bot has nothing left to chase.
        MatchRun.Find<ChickenCoop>(rt)!.Flock = 0;
        foreach (var hen in GameObject.FindGameObjectsWithTag("Chikken")) GameObject.Destroy(hen);
        rt.Frame(MatchRun.Frame);
        Assert.Equal(ChikkenPlayer.StopAnimation, anim.Current);

        // Noted after the frame in which the bot stopped, so its last step does not count as
        // drift.
        var at = bot.Transform.Position;
        for (int i = 0; i < 60; i++)
        {
            rt.Frame(MatchRun.Frame);
            Assert.NotEqual(ChikkenPlayer.MoveAnimation, anim.Current);
        }
        Assert.Equal(at, bot.Transform.Position);
        // The stop clip eases the walking sway back to upright.
        Assert.Equal(0f, bot.Transform.Find("Body")!.Find("Look")!.LocalAngle, 3);
    }
}
