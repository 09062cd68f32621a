using System.Numerics;
using Prattfeld.Engine;
using Prattfeld.Games.Tanks;
using Prattfeld.Match;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Games;

/// <summary>
/// Seats and seeds where a tank match used to run for ever: a bot jammed on a corner, bots
/// shot down by turrets, bots that traded their last shots and left idle people alone.
/// Every one of them must now end on its own within five minutes.
/// </summary>
public class TankStallTests
{
    public const float Limit = 300f;

    [Theory]
    [InlineData("TankMap6", 2, 5006)]    // a bot sat on a wall column's corner, its front ray slipping past it
    [InlineData("TankMap8", 2, 7014)]    // a bot nose-first under a brick block
    [InlineData("TankMap6", 1, 7009)]
    [InlineData("TankMap5", 2, 5005)]    // the last bot shot by a fixed turret while crossing its row
    [InlineData("TankMap5", 2, 5022)]
    [InlineData("TankMap8", 2, 5018)]    // the two bots took each other out
    [InlineData("TankMap3", 2, 9007)]
    [InlineData("TankMap4", 3, 5001)]    // the only bot killed by the aiming turrets in the middle
    [InlineData("TankMap4", 3, 5004)]
    [InlineData("TankMap4", 1, 5063)]
    [InlineData("TankMap7", 3, 5011)]
    [InlineData("TankFlag2", 2, 5093)]
    [InlineData("TankFlag2", 1, 9073)]   // carriers stopped short at an enemy they had just shot, then spun the long way round
    [InlineData("TankFlag2", 1, 37)]     // carriers spun the long way round by the defenders' doors, 17 flags lost in 356 s
    [InlineData("TankFlag2", 1, 198)]
    public void A_match_with_idle_people_ends_on_its_own(string scene, int people, int seed)
    {
        using var rt = TankRuleTests.Start(scene, people, needBot: 1, seed: seed);
        var flow = MatchRun.Flow(rt);
        Assert.True(MatchRun.Until(rt, () => flow.IsGameOver || MatchRun.Find<FlagGameController>(rt) is { IsGameOver: true }, Limit),
            $"{scene} with {people} idle people, seed {seed}, still runs after {Limit} s.");
    }

    [Fact]
    public void People_left_alone_who_all_sit_still_end_the_battle_in_a_draw()
    {
        using var rt = TankRuleTests.Start("TankMap1", 2);
        var flow = MatchRun.Flow(rt);
        var ctl = MatchRun.Find<TankGameController>(rt)!;
        var red = TankRuleTests.Tank<TankScript>("PlayerRed");
        var blue = TankRuleTests.Tank<TankScript>("PlayerBlue");
        MatchRun.Seconds(rt, TankGameController.StandoffSeconds - 5f);
        // A press starts the count again.
        red.PlayerButton();
        red.ButtonUp();
        MatchRun.Seconds(rt, 10f);
        Assert.False(flow.IsGameOver);
        Assert.True(MatchRun.Until(rt, () => flow.IsGameOver, TankGameController.StandoffSeconds));
        MatchRun.Seconds(rt, 0.1f);
        Assert.True(flow.Result!.Draw);
        Assert.False(red.GameObject.IsAlive);
        Assert.False(blue.GameObject.IsAlive);
        Assert.True(ctl.Standoff >= TankGameController.StandoffSeconds);
    }

    [Fact]
    public void A_bot_driving_into_a_corner_backs_off_and_turns_away()
    {
        using var rt = TankRuleTests.Start("TankMap1", 1);
        var bot = TankRuleTests.Tank<TankAI>("PlayerBlue");
        // Nose against the arena's edge, button held: the rays alone would keep it pressing.
        bot.Transform.Position2D = new Vector2(TankScene.HalfWidth - 0.45f, 0);
        bot.Transform.Angle = 0;
        bot.IsRotation = false;
        bot.IsButtonUp = false;
        bot.CanMove = false;
        bot.AImoveTime = 30f;
        MatchRun.Seconds(rt, 1.5f);
        Assert.True(bot.Jams >= 1, "The bot should have noticed it was not getting anywhere.");
        Assert.True(bot.AImoveTime < 5f, "It should have let go of its button.");
        Assert.True(MathF.Abs(Mathf.DeltaAngle(bot.Transform.Angle, 0)) > 20f, "It should have turned away from the edge.");
    }
}
