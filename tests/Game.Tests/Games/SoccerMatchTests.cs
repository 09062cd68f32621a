/*
 * Plays soccer matches on the real pitch scene and checks who is seated, what a goal sets off and
 * how a match ends. Pitch starts the runtime, Game finds its controller, and Score adds goals by
 * calling the controller directly; only one test rolls a real ball into a goal. A match ends
 * either on a side's third goal or when the clock runs out, and the two differ in what they report
 * and show. Tests wait 1.5 seconds first, so that play is under way, and read points through Key.
 */
using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Games.Soccer;
using Prattfeld.Match;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Games;

/// <summary>Seating, goals, kick-offs and how a soccer match ends.</summary>
public class SoccerMatchTests
{
    /// <summary>
    /// The tournament key is added only when asked for, so in free play it is absent rather than 0.
    /// The seed is fixed at 5.
    /// </summary>
    private static GameRuntime Pitch(int players, bool tournament = false, int needBot = 0)
    {
        var settings = new List<(string, int)> { (SettingKeys.PlayerNumers, players), (SettingKeys.NeedBot, needBot) };
        if (tournament) settings.Add((SettingKeys.IsCups, 1));
        return MatchRun.Start(SoccerScene.SceneName, 5, settings.ToArray());
    }

    private static SoccerGameController Game(GameRuntime rt) => MatchRun.Find<SoccerGameController>(rt)!;

    /// <summary>
    /// Gives null when no points were ever written for the slot, which the tests need to tell apart
    /// from a written 0.
    /// </summary>
    private static int? Key(GameRuntime rt, int slot) =>
        rt.Preferences.HasKey(PlayerSlots.NewCountKey(slot)) ? rt.Preferences.GetInt(PlayerSlots.NewCountKey(slot)) : null;

    /// <summary>Scores one goal for a side, waiting out the pause unless it was the last.</summary>
    private static void Score(GameRuntime rt, SoccerGameController game, bool red)
    {
        if (red) game.RedGoal(); else game.BlueGoal();
        // Three seconds outlast the goal pause, so the next goal falls in open play. After the
        // last goal there is no kick-off to wait for.
        if (!game.IsGameOver) MatchRun.Seconds(rt, 3f);
    }

    [Theory]
    [InlineData(1, 0, new[] { "PlayerRed", "AiPlayer" })]
    [InlineData(2, 1, new[] { "PlayerRed", "PlayerBlue" })] // "NeedBot" brings no bots here
    [InlineData(3, 0, new[] { "PlayerRed", "PlayerBlue", "PlayerGreen" })]
    [InlineData(4, 0, new[] { "PlayerRed", "PlayerBlue", "PlayerGreen", "PlayerYellow" })]
    public void Seating_puts_one_bot_against_a_lone_player_and_none_otherwise(int players, int needBot, string[] expected)
    {
        using var rt = Pitch(players, needBot: needBot);
        MatchRun.Seconds(rt, 1.5f);
        var game = Game(rt);
        var flow = MatchRun.Flow(rt);
        // Both lists are sorted because only who plays matters here, not the order they were
        // seated in.
        Assert.Equal(expected.Order(), flow.ActivePlayers.Select(p => p.Name).Order());
        Assert.All(flow.ActivePlayers, p => Assert.True(p.GetComponent<SoccerPlayer>()!.IsSMove));
        Assert.Equal(players == 1, game.AiPlayer!.ActiveSelf);
        if (players == 1) Assert.True(game.AiPlayer.GetComponent<SoccerPlayer>()!.IsAIPlayer);
        // Slots count from 1 and the array from 0. Sticks go to people only, so a lone player's
        // bot gets none.
        for (int slot = 1; slot <= 4; slot++)
            Assert.Equal(slot <= players, flow.JoystickObject[slot - 1]!.ActiveSelf);
    }

    [Fact]
    public void A_goal_pauses_play_then_everybody_kicks_off_again_with_a_whistle()
    {
        using var rt = Pitch(4);
        MatchRun.Seconds(rt, 1.5f);
        var game = Game(rt);
        var red = game.Player[0]!;
        var ball = game.BallObject!;
        // Red and the ball are moved off their starting spots, so the kick-off has something to
        // put back.
        red.Transform.Position2D = new Vector2(2f, 2f);
        ball.Transform.Position2D = new Vector2(-4f, 1f);
        float clockBefore = game.time;

        game.RedGoal();
        Assert.Equal(1, game.RedGoals);
        Assert.Equal("1", game.RedGoalsText[0]!.Text);
        Assert.Equal("0", game.BlueGoalsText[0]!.Text);
        Assert.True(game.GoalAnimation[0]!.ActiveSelf);
        Assert.False(game.GoalAnimation[1]!.ActiveSelf);
        Assert.False(ball.ActiveSelf);
        Assert.Contains("SoccerGoal", rt.Audio.Played);

        // The ball is still gone at 2.4 seconds and back at 2.6, which pins the length of the
        // pause between the two.
        MatchRun.Seconds(rt, 2.4f);
        Assert.False(ball.ActiveSelf);
        // Counted just before play resumes, so whistles blown earlier don't hide whether the
        // kick-off adds exactly one.
        int whistles = rt.Audio.Played.Count(n => n == "SoccerWhistle");
        MatchRun.Seconds(rt, 0.2f);
        Assert.True(ball.ActiveSelf);
        Assert.False(game.GoalAnimation[0]!.ActiveSelf);
        // Spot 4 belongs to the ball and spot 0 to red. The ball must sit exactly on its spot,
        // while red may be up to 0.05 off.
        Assert.Equal(game.Gametransform[4]!.Position2D, ball.Transform.Position2D);
        Assert.True(Vector2.Distance(game.Gametransform[0]!.Position2D, red.Transform.Position2D) < 0.05f);
        MatchRun.Seconds(rt, 0.2f);
        Assert.Equal(whistles + 1, rt.Audio.Played.Count(n => n == "SoccerWhistle"));
        // The clock kept running through the pause.
        Assert.True(game.time < clockBefore - 2.5f);
        Assert.False(game.IsGameOver);
    }

    [Fact]
    public void A_ball_rolled_into_a_goal_scores_for_the_other_side()
    {
        using var rt = Pitch(4);
        MatchRun.Seconds(rt, 1.5f);
        var game = Game(rt);
        var ball = game.BallObject!;
        // One unit inside the left edge, level with the goal and rolling left at speed 6. Red
        // defends the left, so the point is blue's.
        ball.Transform.Position2D = new Vector2(-SoccerScene.HalfWidth + 1f, SoccerScene.CentreY);
        ball.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(-6f, 0);
        Assert.True(MatchRun.Until(rt, () => game.BlueGoals == 1, 1.5f), "the ball never went into red's goal");
        Assert.Equal(0, game.RedGoals);
        Assert.False(ball.ActiveSelf);
    }

    [Fact]
    public void The_third_goal_ends_the_match_at_once_without_an_interstitial()
    {
        using var rt = Pitch(4, tournament: true);
        MatchRun.Seconds(rt, 1.5f);
        var game = Game(rt);
        var flow = MatchRun.Flow(rt);
        Score(rt, game, red: false);
        Score(rt, game, red: true);
        Score(rt, game, red: false);
        // Three goals have fallen, but the score is 2-1: the match ends on one side's third goal,
        // not on the third overall.
        Assert.False(game.IsGameOver);
        Score(rt, game, red: false);

        Assert.True(game.IsGameOver);
        // With over 100 seconds left, the clock can't be what ended the match.
        Assert.True(game.time > 100f);
        Assert.Equal(0, flow.InterstitialRequests);
        // Markers are in slot order. Blue and green make up the winning side, so slots 2 and 3
        // light up.
        Assert.Equal([false, true, true, false], flow.WinObject.Select(w => w!.ActiveSelf));
        Assert.Equal(3, Key(rt, 2));
        Assert.Equal(0, Key(rt, 1));
        MatchRun.Seconds(rt, 2f);
        // No kick-off is left pending, and the clock no longer runs.
        Assert.False(game.BallObject!.ActiveSelf);
        // Neither the analytics pair nor its once-a-day form: only the clock's end reports a match.
        Assert.Equal(0, rt.Platform.Analytics.Count("game_end_" + SoccerGameController.GameId));
        Assert.False(rt.Preferences.HasKey("game_end_" + SoccerGameController.GameId + "_tf"));
        MatchRun.Seconds(rt, 1.5f);
        // Either a recorded move to the versus scene or the log line for that scene being missing
        // proves the stage tried to move on.
        Assert.True(rt.Scenes.History.Any(h => h.name == SceneNames.TournamentVS)
            || rt.Log.Contains(SceneChecks.MissingSceneLine(SceneNames.TournamentVS)), "the stage did not move on to the versus standings");
    }

    /// <summary>
    /// The columns are name, players, red goals, blue goals, win markers by slot, then the points
    /// saved for slots 1 and 2, null meaning nothing written. Points need a winning side of two:
    /// blue's pair beats a lone red for 3 to 0, but a lone red beating a pair writes nothing.
    /// </summary>
    public static TheoryData<string, int, int, int, bool[], int?, int?> Endings => new()
    {
        { "lone player beats the bot", 1, 3, 0, [true, false, false, false], null, null },
        { "the bot beats a lone player", 1, 0, 3, [false, true, false, false], null, null },
        { "two of three beat one", 3, 1, 3, [false, true, true, false], 0, 3 },
        { "one of three beats two", 3, 3, 2, [true, false, false, false], null, null },
        { "red pair wins", 4, 3, 1, [true, false, false, true], 3, 0 },
        { "two players, blue wins", 2, 0, 3, [false, true, false, false], null, null },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void The_winning_side_shows_its_present_members_and_scores_only_when_complete(
        string _, int players, int red, int blue, bool[] markers, int? redKey, int? blueKey)
    {
        using var rt = Pitch(players, tournament: true);
        MatchRun.Seconds(rt, 1.5f);
        var game = Game(rt);
        var flow = MatchRun.Flow(rt);
        // Sets the winner one goal short and leaves the loser at its final score, so the real goal
        // call below is what ends the match. For 3-1, red is put at 2 and RedGoal makes it 3.
        game.RedGoals = red - (red == 3 ? 1 : 0);
        game.BlueGoals = blue - (blue == 3 ? 1 : 0);
        if (red == 3) game.RedGoal(); else game.BlueGoal();

        Assert.True(game.IsGameOver);
        Assert.Equal(markers, flow.WinObject.Select(w => w!.ActiveSelf));
        Assert.False(flow.GameOverTie!.ActiveSelf);
        Assert.Equal(redKey, Key(rt, 1));
        Assert.Equal(blueKey, Key(rt, 2));
        // Each pair's points are kept under slots 1 and 2 alone, so slots 3 and 4 stay unwritten
        // even when four play.
        Assert.Null(Key(rt, 3));
        Assert.Null(Key(rt, 4));
    }

    [Fact]
    public void A_draw_when_the_clock_runs_out_shows_the_draw_marker_and_asks_for_one_interstitial()
    {
        using var rt = Pitch(4, tournament: true);
        MatchRun.Seconds(rt, 1.5f);
        var game = Game(rt);
        var flow = MatchRun.Flow(rt);
        Score(rt, game, red: true);
        Score(rt, game, red: false);
        Score(rt, game, red: true);
        Score(rt, game, red: false);
        // The score is 2-2, one short of the limit on both sides, so only the clock can end the
        // match. Half a second is left and a full second passes.
        flow.time = 0.5f;
        MatchRun.Seconds(rt, 1f);

        Assert.True(game.IsGameOver);
        // The clock must stop at exactly zero, although more time went by than was left on it.
        Assert.Equal(0f, game.time);
        Assert.Equal("00:00", flow.ClockString);
        Assert.True(flow.GameOverTie!.ActiveSelf);
        Assert.All(flow.WinObject, w => Assert.False(w!.ActiveSelf));
        // Running out of time asks for an interstitial and reports the match, neither of which
        // happens after a third goal.
        Assert.Equal(1, flow.InterstitialRequests);
        Assert.Equal(1, rt.Platform.Analytics.Count("game_end_" + SoccerGameController.GameId));
        Assert.Contains(Sfx.Timer.Name, rt.Audio.Played);
        // A drawn stage is worth nothing to either side.
        Assert.Equal(0, Key(rt, 1));
        // Written as 0 rather than left out: Key would give null for a missing entry and fail
        // here.
        Assert.Equal(0, Key(rt, 2));
    }

    [Fact]
    public void After_the_end_nobody_moves_and_a_late_goal_counts_for_nothing()
    {
        using var rt = Pitch(1);
        MatchRun.Seconds(rt, 1.5f);
        var game = Game(rt);
        var flow = MatchRun.Flow(rt);
        // Ends the match goalless on the clock, so it stands as a draw before anything is tried on
        // it.
        flow.time = 0.1f;
        MatchRun.Seconds(rt, 0.3f);
        Assert.True(game.IsGameOver);

        var red = game.Player[0]!;
        var bot = game.AiPlayer!;
        var redAt = red.Transform.Position2D;
        var botAt = bot.Transform.Position2D;
        // Holds the stick over on both axes, so red would run off diagonally if input still
        // counted.
        rt.Input.SetAxis(SlotInput.HorizontalAxis(1), 1f);
        rt.Input.SetAxis(SlotInput.VerticalAxis(1), 1f);
        // The ball rolls on into both players.
        var ball = game.BallObject!;
        ball.Transform.Position2D = redAt + new Vector2(1.2f, 0);
        ball.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(-8f, 0);
        MatchRun.Seconds(rt, 1.5f);

        // Compared exactly, so neither the held stick nor a push from the ball may shift a player
        // at all.
        Assert.Equal(redAt, red.Transform.Position2D);
        Assert.Equal(botAt, bot.Transform.Position2D);
        Assert.All(flow.ActivePlayers, p => Assert.False(p.GetComponent<SoccerPlayer>()!.IsSMove));

        game.BlueGoal();
        // The goal is refused outright, leaving the score at 0-0 and the draw marker in place.
        Assert.Equal(0, game.BlueGoals);
        Assert.True(flow.GameOverTie!.ActiveSelf);
    }
}
