/*
 * Covers the moving parts of the bumper game: launches by the controller, a ball entering a goal,
 * the human's one-button car and the bot's steering. Tests that need a single known ball clear
 * BallPrefab and create their own from the scene's prefab. The rest let the controller launch, or
 * use no ball at all.
 */
using System.Numerics;
using Prattfeld.Engine;
using Prattfeld.Games.Bumper;
using Prattfeld.Match;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Games;

/// <summary>Ball launches, the one-button car, the bot and the ball's goals.</summary>
public class BumperPlayTests
{
    private static GameRuntime Start(int players = 4) =>
        MatchRun.Start(BumperScene.SceneName, 9, (SettingKeys.PlayerNumers, players), (SettingKeys.NeedBot, 0));

    /// <summary>
    /// The pattern drops objects without a ball script as well as balls that are not in play, so
    /// the list holds no nulls.
    /// </summary>
    private static List<MetalBallScript> LiveBalls(GameRuntime rt) =>
        SceneChecks.AllObjects(rt).Select(o => o.GetComponent<MetalBallScript>()).Where(b => b is { InPlay: true }).ToList()!;

    [Fact]
    public void The_first_ball_comes_soon_after_the_start_and_at_most_four_are_counted()
    {
        using var rt = Start();
        var c = MatchRun.Find<BumperCarGameController>(rt)!;
        MatchRun.Seconds(rt, 1.9f);
        Assert.Equal(0, c.BallCount);
        // Together the two waits bracket the first launch: none by 1.9 s and one by 2.15 s.
        MatchRun.Seconds(rt, 0.25f);
        Assert.Equal(1, c.BallCount);
        Assert.Single(LiveBalls(rt));
        // Keep the goals shut so no ball is ever taken off the count.
        foreach (var a in c.Colliders) a!.SetActive(false);
        MatchRun.Seconds(rt, 15f);
        // No ball leaves the count, so it must stop at the limit, and the balls really in play
        // must agree with it.
        Assert.Equal(BumperCarGameController.MaxBalls, c.BallCount);
        Assert.Equal(BumperCarGameController.MaxBalls, LiveBalls(rt).Count);
    }

    [Fact]
    public void A_ball_in_a_goal_counts_once_and_leaves_after_three_seconds()
    {
        using var rt = Start();
        var c = MatchRun.Find<BumperCarGameController>(rt)!;
        c.BallPrefab = null;
        MatchRun.Seconds(rt, 1.5f);
        // Roll a ball straight into Red's goal, past where Red's car waits.
        var red = GameObject.Find("PlayerRed")!;
        // Slides Red's car up its own side, away from the ball's path at y -1.5, so that it cannot
        // block the shot.
        red.Transform.Position2D = new Vector2(red.Transform.Position2D.X, 2.2f);
        var ball = BumperScene.Ball.Instantiate(new Vector3(-1.5f, -1.5f, 0), Mathf.EulerZ(90f)).GetComponent<MetalBallScript>()!;
        // This ball did not come from the controller, so it is counted by hand; the goal then
        // brings the count back to 0.
        c.BallCount = 1;
        MatchRun.Seconds(rt, 2f);
        Assert.True(ball.Scored, $"ball at {ball.Transform.Position} v {ball.rb!.Velocity} inplay {ball.InPlay}");
        Assert.Equal(4, c.RedCount);
        Assert.Equal(0, c.BallCount);
        MatchRun.Seconds(rt, 0.5f);
        Assert.Equal(4, c.RedCount);
        // At 2.5 s the ball has scored but is still there. By 4 s it must be gone, or at least
        // marked for destruction.
        Assert.True(ball.GameObject.IsAlive && !ball.GameObject.IsDestroying);
        MatchRun.Seconds(rt, 1.5f);
        Assert.True(!ball.GameObject.IsAlive || ball.GameObject.IsDestroying);
    }

    [Fact]
    public void The_button_starts_the_car_and_flips_it_while_the_rail_holds_it()
    {
        using var rt = Start();
        MatchRun.Seconds(rt, 1.5f);
        var car = GameObject.Find("PlayerYellow")!.GetComponent<BallPlayerscript>()!;
        var x0 = car.Transform.Position.X;
        MatchRun.Seconds(rt, 0.5f);
        // The car stands still until its first press, even with the match running.
        Assert.Equal(x0, car.Transform.Position.X, 3);
        car.PressButton();
        Assert.Equal(-car.Speed, car.curSpeed);
        MatchRun.Seconds(rt, 0.2f);
        float afterFirst = car.Transform.Position.X;
        Assert.True(afterFirst < x0, "The first press sends the car toward its own -x side.");
        car.PressButton();
        Assert.Equal(car.Speed, car.curSpeed);
        Assert.Equal(0, car.RandomSpeed);
        // Three seconds are enough to reach the end of the rail, where the car must stop at
        // MaxPosition and still be on its line.
        MatchRun.Seconds(rt, 3f);
        Assert.Equal(car.MaxPosition.X, car.Transform.Position.X, 2);
        Assert.Equal(car.RailLine, car.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_bot_slides_toward_the_nearest_ball_and_ignores_the_button()
    {
        using var rt = MatchRun.Start(BumperScene.SceneName, 9, (SettingKeys.PlayerNumers, 1));
        var c = MatchRun.Find<BumperCarGameController>(rt)!;
        c.BallPrefab = null;
        MatchRun.Seconds(rt, 1.5f);
        var bot = GameObject.Find("PlayerYellow")!.GetComponent<BallPlayerscript>()!;
        Assert.True(bot.IsAIPlayer);
        bot.PressButton();
        // IsStart stays false after the press, so the human button did not set the bot going.
        Assert.False(bot.IsStart);
        var ball = BumperScene.Ball.Instantiate(new Vector3(1.8f, -1f, 0), Mathf.EulerZ(0f)).GetComponent<MetalBallScript>()!;
        MatchRun.Seconds(rt, 0.1f);
        // With no rotation the ball moves along y, so stopping it leaves a fixed target at x 1.8
        // for the bot to line up with.
        ball.rb!.Velocity = Vector2.Zero;
        MatchRun.Seconds(rt, 2f);
        Assert.Equal(1.8f, bot.Transform.Position.X, 1);
        Assert.Equal(bot.RailLine, bot.Transform.Position.Y, 2);
    }
}
