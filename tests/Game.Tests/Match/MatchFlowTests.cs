/*
 * Covers the life of a match on the demo scene: count-in, seating, clock, ending, points and the
 * ways out. Demo returns a runtime one frame into the scene together with its MatchFlow, and each
 * test then advances simulated time and reads the flow, the preferences, the log or the scene
 * history. Timed events are checked just before and just after they are due, so a changed delay
 * shows up as a failure. Endings are forced by setting the clock, or an end condition, where
 * waiting it out adds nothing.
 */
using Prattfeld.Economy;
using Prattfeld.Engine;
using Prattfeld.Match;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Match;

public class MatchFlowTests
{
    /// <summary>
    /// Passing any setting replaces the single-player default altogether, so a caller that passes
    /// some must include the player count itself.
    /// </summary>
    private static (GameRuntime rt, MatchFlow flow) Demo(params (string, int)[] settings)
    {
        var rt = MatchRun.Start(SceneNames.MatchDemo, 1, settings.Length == 0 ? [(SettingKeys.PlayerNumers, 1)] : settings);
        rt.Frame(MatchRun.Frame); // the scene starts on its first frame
        return (rt, MatchRun.Flow(rt));
    }

    /// <summary>
    /// True for an empty list whichever value is asked for, so it proves something only when
    /// players are seated.
    /// </summary>
    private static bool AllMoving(MatchFlow flow, bool moving) =>
        flow.ActivePlayers.All(p => p.GetComponent<IMatchPlayer>()!.IsSMove == moving);

    [Fact]
    public void Start_sequence_counts_in_and_frees_the_players_at_1_2_seconds()
    {
        var (rt, flow) = Demo();
        using var _ = rt;
        // One human alone still gets four active players without NeedBot being set, unlike two or
        // three humans, who play without bots unless it is 1.
        Assert.Equal(4, flow.ActivePlayers.Length);
        Assert.Equal("00:20", flow.TimerText[0]!.Text);
        // The steps add up to 0.45, 0.55, 1.15 and 1.25 s, which brackets the "Go" at half a
        // second and the release at 1.2 s.
        MatchRun.Seconds(rt, 0.45f);
        Assert.False(flow.TimerAnimation!.ActiveSelf);
        MatchRun.Seconds(rt, 0.1f);
        Assert.True(flow.TimerAnimation.ActiveSelf);
        Assert.Contains("Go", rt.Audio.Played);
        MatchRun.Seconds(rt, 0.6f); // 1.15 s
        Assert.False(flow.IsStart);
        Assert.True(AllMoving(flow, false));
        MatchRun.Seconds(rt, 0.1f);
        Assert.True(flow.IsStart);
        Assert.True(AllMoving(flow, true));
        // About 0.05 s of play has already run off the clock, hence the tolerance.
        Assert.Equal(MatchDemo.ClockSeconds, flow.time, 0.1f);
    }

    /// <summary>
    /// The string shows the seats in slot order: H human, B bot, _ empty. Humans take the lowest
    /// slots and bots fill the rest, so 2 players with bots give HHBB.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 2, "HH__")]
    [InlineData(3, 0, 3, "HHH_")]
    [InlineData(2, 1, 4, "HHBB")]
    [InlineData(0, 0, 0, "____")]
    public void Seating_decides_the_active_players(int players, int needBot, int active, string seats)
    {
        var (rt, flow) = Demo((SettingKeys.PlayerNumers, players), (SettingKeys.NeedBot, needBot));
        using var _ = rt;
        Assert.Equal(active, flow.ActivePlayers.Length);
        Assert.Equal(seats, new string(flow.Seats.Select(s => s switch { SeatKind.Human => 'H', SeatKind.Bot => 'B', _ => '_' }).ToArray()));
        // A stick is shown only for a human seat, neither for a bot nor for an empty one.
        for (int slot = 1; slot <= 4; slot++)
            Assert.Equal(flow.Seats[slot - 1] == SeatKind.Human, flow.JoystickObject[slot - 1]!.ActiveSelf);
        // Nobody seated still runs the start sequence.
        MatchRun.Seconds(rt, 1.3f);
        Assert.True(flow.IsStart);
    }

    /// <summary>
    /// Minutes are cut down but seconds are rounded separately, without a carry: 59.6 gives 0
    /// minutes and 60 seconds, and 119.5 gives 01:60. Exactly 60 turns into 01:00, and times below
    /// zero read as zero.
    /// </summary>
    [Theory]
    [InlineData(59.6f, "00:60")]
    [InlineData(61f, "01:01")]
    [InlineData(60f, "01:00")]
    [InlineData(85f, "01:25")]
    [InlineData(119.5f, "01:60")]
    [InlineData(0.4f, "00:00")]
    [InlineData(0f, "00:00")]
    [InlineData(-0.2f, "00:00")]
    public void Clock_text(float time, string text) => Assert.Equal(text, ClockText.Format(time));

    [Fact]
    public void Clock_runs_out_once_with_one_warning_and_reads_zero()
    {
        var (rt, flow) = Demo();
        using var _ = rt;
        // The 30 s limit only stops a match that never ends; the range below checks the actual
        // moment.
        Assert.True(MatchRun.Until(rt, () => flow.IsGameOver, 30));
        // 1.2 s of count-in plus the 20 s clock, within a frame or two.
        Assert.InRange(rt.Time.TimeSinceStart, 21.1f, 21.3f);
        Assert.Equal(0f, flow.time);
        // Running on after the end shows that the warning, the zero text and the analytics event
        // are not repeated or changed by later frames.
        MatchRun.Seconds(rt, 0.5f);
        Assert.Equal("00:00", flow.TimerText[0]!.Text);
        Assert.Equal(1, rt.Audio.Played.Count(n => n == "Timer"));
        Assert.False(flow.IsStart);
        Assert.True(AllMoving(flow, false));
        Assert.False(flow.BGMusic!.ActiveSelf);
        Assert.True(flow.GameOverPanel!.ActiveSelf);
        Assert.Equal(1, rt.Platform.Analytics.Count("game_end_0"));
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void Interstitial_is_skipped_during_a_random_tournament(bool random, int requests)
    {
        var (rt, flow) = Demo();
        using var _ = rt;
        // Set after the scene has started, so the flag must be read when the match ends, not when
        // it begins.
        Gold.instance!.Random = random;
        Assert.True(MatchRun.Until(rt, () => flow.IsGameOver, 30));
        MatchRun.Seconds(rt, 1f);
        Assert.Equal(requests, flow.InterstitialRequests);
    }

    [Fact]
    public void Free_play_shows_buttons_after_two_seconds_and_writes_no_points()
    {
        var (rt, flow) = Demo();
        using var _ = rt;
        MatchRun.Seconds(rt, 1.3f);
        // Green leads alone, and the nearly empty clock ends the match at once with a winner and
        // no draw.
        flow.ColorCount[2] = 4;
        flow.time = 0.01f;
        Assert.True(MatchRun.Until(rt, () => flow.IsGameOver, 1));
        Assert.True(flow.WinObject[2]!.ActiveSelf);
        Assert.False(flow.GameOverTie!.ActiveSelf);
        // 1.9 s and then 0.2 s more place the checks on both sides of the two-second delay.
        MatchRun.Seconds(rt, 1.9f);
        Assert.False(flow.GameOverButtons!.ActiveSelf);
        MatchRun.Seconds(rt, 0.2f);
        Assert.True(flow.GameOverButtons.ActiveInHierarchy);
        // IsCups was not set, so the win must leave no tournament points behind.
        Assert.False(rt.Preferences.HasKey("GreenNewCount"));
    }

    [Fact]
    public void Tournament_stage_writes_the_points_and_loads_the_standings_after_three_seconds()
    {
        var (rt, flow) = Demo((SettingKeys.PlayerNumers, 4), (SettingKeys.IsCups, 1));
        using var _ = rt;
        rt.Preferences.SetInt("YellowNewCount", 9); // left by an earlier stage
        MatchRun.Seconds(rt, 1.3f);
        flow.ColorCount[0] = 5; flow.ColorCount[1] = 5; flow.ColorCount[2] = 3; flow.ColorCount[3] = 1;
        // Ends the match through the flow's own condition, with most of the clock still left.
        flow.EndCondition = () => true;
        Assert.True(MatchRun.Until(rt, () => flow.IsGameOver, 1));
        // Equal scores share a place and the next place is skipped: red and blue both get 3, green
        // then gets 1, not 2, and yellow 0.
        Assert.Equal([3, 3, 1, 0], Enumerable.Range(1, 4).Select(s => rt.Preferences.GetInt(PlayerSlots.NewCountKey(s))));
        Assert.True(flow.IsRedWin && flow.IsBlueWin && !flow.IsGreenWin);
        Assert.Equal([5, 5, 3, 1], flow.TournamentArray);
        MatchRun.Seconds(rt, 2.9f);
        Assert.DoesNotContain(rt.Scenes.History, h => h.name == SceneNames.Tournament);
        Assert.False(rt.Log.Contains(SceneChecks.MissingSceneLine(SceneNames.Tournament)));
        MatchRun.Seconds(rt, 0.2f);
        Assert.True(rt.Scenes.History.Any(h => h.name == SceneNames.Tournament) || rt.Log.Contains(SceneChecks.MissingSceneLine(SceneNames.Tournament)));
        Assert.False(flow.GameOverButtons!.ActiveSelf);
    }

    [Fact]
    public void Confirmed_home_clears_the_random_tournament_and_the_other_buttons_do_not()
    {
        var (rt, flow) = Demo();
        using var _ = rt;
        MatchRun.Seconds(rt, 2f);
        Gold.instance!.Random = true;

        // Escape pauses; home asks; the match waits while the question is open; no goes back to the pause.
        rt.Input.BackPressed = true;
        rt.Frame(MatchRun.Frame);
        Assert.True(flow.Pause!.IsOpen);
        flow.Pause.Home();
        Assert.True(Message.instance!.IsShown);
        Assert.Equal(MatchFlow.ConfirmHomeText, Message.instance.content!.Text);
        float left = flow.time;
        MatchRun.Seconds(rt, 1f);
        // Exact equality is intended: the clock must not lose even one frame while the question is
        // open.
        Assert.Equal(left, flow.time);
        Message.instance.OnNoButton();
        MatchRun.Seconds(rt, 0.5f);
        Assert.Equal(left, flow.time);
        flow.Pause.Resume();
        MatchRun.Seconds(rt, 0.5f);
        Assert.True(flow.time < left);
        Assert.True(Gold.instance.Random);
        Assert.Equal(SceneNames.MatchDemo, rt.Scenes.Active.Name);

        // This route asks first, and only the yes answer clears the flag and leaves. It also
        // leaves FirstPlayGame unwritten, unlike the end-of-match buttons tested next.
        flow.MainMenuButton();
        Message.instance.OnYesButton();
        Assert.False(Gold.instance.Random);
        rt.Frame(MatchRun.Frame);
        Assert.Equal(SceneNames.MainMenu, rt.Scenes.Active.Name);
        Assert.Equal(1f, rt.Time.TimeScale);
        Assert.False(rt.Preferences.HasKey(SettingKeys.FirstPlayGame));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Main_and_restart_buttons_keep_the_tournament_flag_and_mark_a_played_game(bool restart)
    {
        var (rt, flow) = Demo();
        using var _ = rt;
        var gold = Gold.instance!;
        gold.Random = true;
        // Both act at once, without a question, so one frame is enough for the scene to change.
        if (restart) flow.RestartButton(); else flow.MainButton();
        rt.Frame(MatchRun.Frame);
        Assert.True(gold.Random);
        Assert.Equal(1f, rt.Preferences.GetFloat(SettingKeys.FirstPlayGame));
        Assert.Equal(restart ? SceneNames.MatchDemo : SceneNames.MainMenu, rt.Scenes.Active.Name);
    }

    [Fact]
    public void Restart_starts_a_fresh_match_with_the_same_settings()
    {
        var (rt, flow) = Demo((SettingKeys.PlayerNumers, 2), (SettingKeys.NeedBot, 1));
        using var _ = rt;
        // A score that would show up in the new match if any state were carried over.
        flow.ColorCount[0] = 3;
        flow.RestartButton();
        // The first frame loads the scene again and the second lets it start, after which the flow
        // must be fetched anew because the old one belongs to the previous scene.
        rt.Frame(MatchRun.Frame);
        rt.Frame(MatchRun.Frame);
        var fresh = MatchRun.Flow(rt);
        Assert.NotSame(flow, fresh);
        Assert.Equal(0, fresh.ColorCount[0]);
        Assert.Equal(4, fresh.ActivePlayers.Length);
    }
}
