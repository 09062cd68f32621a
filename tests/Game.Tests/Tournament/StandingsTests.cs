/*
 * Plays the standings shown between tournament stages and checks scores, turns, scene changes and
 * the champion show. Open builds a configured runtime, writes the preferences a finished stage
 * would leave, and only then loads the standings scene. The tests advance game time with
 * MatchRun.Seconds and compare the script's state with the stored preferences. Many of them depend
 * on exact moments in the show, so a change to its timing moves their expectations.
 */
using Prattfeld.Economy;
using Prattfeld.Engine;
using Prattfeld.Match;
using Prattfeld.Services;
using Prattfeld.Tests.Frontend;
using Prattfeld.Tests.Support;
using Prattfeld.Tournament;

namespace Prattfeld.Tests.Tournament;

public class StandingsTests
{
    private const string NextStage = "ChikkenGame";

    /// <summary>A standings scene opened after a stage, with the totals so far and the stage's points.</summary>
    private static GameRuntime Open(string scene, int players, int needBot, int[]? totals, int?[] points, int levelCount = 0, bool big = false,
        int seed = 1, string next = NextStage, bool stubNext = true)
    {
        var rt = new GameRuntime(seed);
        Boot.Configure(rt);
        // The stub is optional so that a test can store a name that must not be treated as a
        // playable stage.
        if (stubNext) MenuFixture.StubScene(rt, next);
        var p = rt.Preferences;
        p.SetInt(SettingKeys.PlayerNumers, players);
        p.SetInt(SettingKeys.NeedBot, needBot);
        p.SetInt(SettingKeys.IsCups, 1);
        if (big) p.SetInt(SettingKeys.IsBigTournament, 1);
        // A count of 0 is left unwritten, so those tests start with the key absent rather than set
        // to zero.
        if (levelCount > 0) p.SetInt(SettingKeys.TournamentLevelCount, levelCount);
        // Stages 2 to 5 share one name, so the next scene is the same whichever stage the counter
        // selects.
        for (int s = 2; s <= 5; s++) p.SetString(SettingKeys.LevelName(s), next);
        for (int slot = 1; slot <= 4; slot++)
        {
            // Null totals leave the total keys absent, and a null entry in points leaves that
            // slot's key absent, which is a different case from a stored 0.
            if (totals != null) p.SetInt(PlayerSlots.PlayerCountKey(slot), totals[slot - 1]);
            if (points[slot - 1] is int n) p.SetInt(PlayerSlots.NewCountKey(slot), n);
        }
        rt.LoadFirstScene(scene);
        return rt;
    }

    /// <summary>
    /// Slots count from 1 and run red, blue, green, yellow, so index 0 of the result is red.
    /// </summary>
    private static int[] Totals(GameRuntime rt) =>
        Enumerable.Range(1, 4).Select(s => rt.Preferences.GetInt(PlayerSlots.PlayerCountKey(s))).ToArray();

    [Fact]
    public void Stage_points_are_added_stored_once_and_the_next_stage_loads()
    {
        using var rt = Open(SceneNames.Tournament, 4, 0, [3, 2, 1, 0], [3, 0, 2, 1]);
        var script = MatchRun.Find<TournamentScript>(rt)!;
        // Turns end 2 seconds apart, at about 2.7, 4.7, 6.7 and 8.7 seconds. At 5 seconds red has
        // 3 + 3 = 6 and blue 2 + 0 = 2, and green's turn has already added 1 + 2 = 3, while
        // yellow's point is still to come.
        MatchRun.Seconds(rt, 5f);
        // Red, blue and green have had their turn; yellow is still waiting in the dark.
        Assert.Equal([6, 2, 3, 0], script.ColorCount);
        Assert.Equal("3", script.CountText[2]!.Text);
        Assert.True(script.BlackLight[3]!.ActiveSelf);
        // Blue scored 0 in this stage, so its plus sign stays hidden although it has had its turn.
        Assert.False(script.PlusObj[1]!.ActiveSelf);
        Assert.True(script.PlusObj[0]!.ActiveSelf);

        // Nine seconds in total passes the end at 8.7, so yellow's point is stored and the scene
        // has changed.
        MatchRun.Seconds(rt, 4f);
        Assert.Equal(NextStage, rt.Scenes.Active.Name);
        Assert.Equal([6, 2, 3, 1], Totals(rt));
        Assert.Equal(1, rt.Preferences.GetInt(SettingKeys.TournamentLevelCount));
        // The stage's point keys must be gone after use, or a later stage that writes no value
        // would have the old points added again.
        for (int s = 1; s <= 4; s++) Assert.False(rt.Preferences.HasKey(PlayerSlots.NewCountKey(s)));
    }

    /// <summary>
    /// Two runtimes stand for two stages in a row. The second starts from the totals the first one
    /// stored, with red's point key missing, so red must stay at 3 while blue goes from 0 to 3.
    /// </summary>
    [Fact]
    public void A_key_the_next_match_leaves_unwritten_is_not_counted_again()
    {
        using (var first = Open(SceneNames.Tournament, 2, 0, null, [3, 0, null, null]))
        {
            MatchRun.Seconds(first, 5f);
            Assert.Equal([3, 0, 0, 0], Totals(first));
        }
        // Stage 2's match wrote blue's points but not red's: red gains nothing.
        using var second = Open(SceneNames.Tournament, 2, 0, [3, 0, 0, 0], [null, 3, null, null], levelCount: 1);
        MatchRun.Seconds(second, 5f);
        Assert.Equal([3, 3, 0, 0], Totals(second));
    }

    /// <summary>
    /// The end time is 0.7 seconds plus 2 for each turn: two turns give 4.7, three 6.7 and four
    /// 8.7. Bots fill the table to four, and a single player gets four turns even with the bot
    /// setting at 0.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 4.7f, 2)]
    [InlineData(2, 1, 8.7f, 4)]
    [InlineData(3, 0, 6.7f, 3)]
    [InlineData(3, 1, 8.7f, 4)]
    [InlineData(1, 0, 8.7f, 4)]
    [InlineData(4, 0, 8.7f, 4)]
    public void Only_seated_slots_take_a_turn_before_the_stage_ends(int players, int needBot, float endsAt, int turns)
    {
        using var rt = Open(SceneNames.Tournament, players, needBot, null, [1, 1, 1, 1]);
        var script = MatchRun.Find<TournamentScript>(rt)!;
        // Stopping 0.1 seconds before the end and then going 0.1 past it pins the scene change to
        // a window of 0.2 seconds.
        MatchRun.Seconds(rt, endsAt - 0.1f);
        Assert.Equal(SceneNames.Tournament, rt.Scenes.Active.Name);
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(i < turns, script.TookTurn[i]);
            // A seat that gets no turn stays under its black light to the end.
            Assert.Equal(i >= turns, script.BlackLight[i]!.ActiveSelf);
        }
        MatchRun.Seconds(rt, 0.2f);
        Assert.Equal(NextStage, rt.Scenes.Active.Name);
    }

    /// <summary>
    /// The stored level counts the stages finished before this one, so the stage being scored is
    /// storedLevel + 1. The last is stage 3, or stage 5 in a big tournament.
    /// </summary>
    [Theory]
    [InlineData(2, false, true)]   // stage 3 of 3
    [InlineData(2, true, false)]   // stage 3 of 5 moves on
    [InlineData(3, true, false)]   // stage 4 of 5 moves on
    [InlineData(4, true, true)]    // stage 5 of 5
    public void The_champion_is_crowned_only_after_the_last_stage(int storedLevel, bool big, bool crowned)
    {
        using var rt = Open(SceneNames.Tournament, 4, 0, [5, 4, 3, 2], [0, 3, 0, 0], levelCount: storedLevel, big: big);
        var script = MatchRun.Find<TournamentScript>(rt)!;
        MatchRun.Seconds(rt, 9f);
        if (!crowned)
        {
            Assert.Equal(NextStage, rt.Scenes.Active.Name);
            Assert.Equal(storedLevel + 1, rt.Preferences.GetInt(SettingKeys.TournamentLevelCount));
            return;
        }
        Assert.Equal(SceneNames.Tournament, rt.Scenes.Active.Name);
        Assert.True(script.ChampionShown);
        // Blue ends on 4 + 3 = 7, ahead of 5, 3 and 2, so it alone is crowned.
        Assert.Equal([false, true, false, false], script.Champions);
        Assert.True(script.Confetti[1]!.ActiveSelf);
        Assert.True(script.Anim[1]!.IsPlayingClip("Winner"));
        Assert.False(script.ButtonMenu!.ActiveSelf);
        // The menu button is still hidden at 9 seconds and must be out by 11.1.
        MatchRun.Seconds(rt, 2.1f);
        Assert.True(script.ButtonMenu.ActiveSelf);
        // Nothing is reset at the end; the menu clears the tournament when it opens.
        Assert.Equal(storedLevel, rt.Preferences.GetInt(SettingKeys.TournamentLevelCount));
    }

    /// <summary>
    /// No level count is stored, so this is the first stage and the show would not normally be due.
    /// It appears because the stored name is unknown, empty, or a scene that is not a game, such as
    /// the menu or the standings themselves.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.Tournament, "NoSuchScene")]
    [InlineData(SceneNames.Tournament, "")]
    [InlineData(SceneNames.Tournament, SceneNames.EngineTest)]
    [InlineData(SceneNames.Tournament, SceneNames.MainMenu)]
    [InlineData(SceneNames.Tournament, SceneNames.Tournament)]
    [InlineData(SceneNames.TournamentVS, "NoSuchScene")]
    [InlineData(SceneNames.TournamentVS, SceneNames.MatchDemo)]
    public void A_stored_stage_that_is_no_game_ends_the_tournament_with_the_champion_show(string standings, string stage)
    {
        using var rt = Open(standings, 4, 0, [1, 1, 1, 1], [3, 2, 1, 0], stubNext: false, next: stage);
        var script = MatchRun.Find<StandingsScript>(rt)!;
        MatchRun.Seconds(rt, 12f);
        Assert.Equal(standings, rt.Scenes.Active.Name);
        Assert.True(script.ChampionShown);
        Assert.True(script.ButtonMenu!.ActiveSelf);
        // The stored name must be turned down before a load is tried; a failed load would leave
        // this line in the log.
        Assert.DoesNotContain(rt.Log.Errors, e => e.Contains("couldn't be loaded", StringComparison.Ordinal));
        // The four-slot standings still add the points first: 1 + 3, 1 + 2, 1 + 1 and 1 + 0.
        if (script is TournamentScript four) Assert.Equal([4, 3, 2, 1], Totals(rt));
    }

    /// <summary>
    /// A stored level of 3 in a short tournament means stage 4 of 3, which is neither followed by a
    /// stage nor the last one. The points are still added, but the show stays where it is.
    /// </summary>
    [Fact]
    public void An_unexpected_stage_counter_stops_without_a_next_scene_or_buttons()
    {
        using var rt = Open(SceneNames.Tournament, 4, 0, [1, 1, 1, 1], [3, 2, 1, 0], levelCount: 3, big: false);
        var script = MatchRun.Find<TournamentScript>(rt)!;
        MatchRun.Seconds(rt, 12f);
        Assert.Equal(SceneNames.Tournament, rt.Scenes.Active.Name);
        Assert.False(script.ChampionShown);
        Assert.False(script.ButtonMenu!.ActiveSelf);
        Assert.Equal([4, 3, 2, 1], Totals(rt));
    }

    /// <summary>
    /// Champions are picked from the totals after the last points are added, and ties share the
    /// crown. In the first row blue wins with 6 + 3 = 9 but is a bot, so FirstChampion is not
    /// written. In the second, red and green tie on 6, and red, the one human, is enough to write
    /// it.
    /// </summary>
    [Theory]
    // players, bots, totals before the last stage, its points, crowned slots, "FirstChampion" written
    [InlineData(1, 0, new[] { 2, 6, 1, 1 }, new[] { 0, 3, 0, 0 }, new[] { false, true, false, false }, false)]
    [InlineData(1, 0, new[] { 6, 2, 6, 1 }, new[] { 0, 0, 0, 0 }, new[] { true, false, true, false }, true)]
    [InlineData(2, 1, new[] { 1, 2, 6, 6 }, new[] { 0, 0, 0, 0 }, new[] { false, false, true, true }, false)]
    [InlineData(3, 0, new[] { 4, 4, 4, 0 }, new[] { 0, 0, 3, 0 }, new[] { false, false, true, false }, true)]
    // Nobody scored at all: only the two seated slots share the crown, not the empty seats.
    [InlineData(2, 0, new[] { 0, 0, 0, 0 }, new[] { 0, 0, 0, 0 }, new[] { true, true, false, false }, true)]
    public void Every_slot_on_the_top_total_is_crowned_and_only_a_human_win_counts(int players, int needBot, int[] totals, int[] points,
        bool[] crowned, bool firstChampion)
    {
        using var rt = Open(SceneNames.Tournament, players, needBot, totals, points.Select(p => (int?)p).ToArray(), levelCount: 2);
        var script = MatchRun.Find<TournamentScript>(rt)!;
        MatchRun.Seconds(rt, 9f);
        Assert.True(script.ChampionShown);
        Assert.Equal(crowned, script.Champions);
        for (int i = 0; i < 4; i++) Assert.Equal(crowned[i], script.Confetti[i]!.ActiveSelf);
        Assert.Equal(firstChampion, rt.Preferences.HasKey(SettingKeys.FirstChampion));
        if (firstChampion) Assert.Equal(1f, rt.Preferences.GetFloat(SettingKeys.FirstChampion));
        string[] lines = ["冠军是red", "冠军是blue", "冠军是green", "冠军是yellow"];
        // The log line is written for human champions alone: when red and green share the crown
        // with one player, just red's line appears.
        for (int i = 0; i < 4; i++)
            Assert.Equal(crowned[i] && i < players, rt.Log.Errors.Any(e => e.Contains(lines[i])));
    }

    /// <summary>
    /// Slots 3 and 4 hold totals of 7 and points of 2 as bait. The script must start from 3 and 1
    /// and leave both 7s as they were.
    /// </summary>
    [Fact]
    public void Versus_standings_read_and_write_only_the_two_side_keys()
    {
        using var rt = Open(SceneNames.TournamentVS, 4, 0, [3, 1, 7, 7], [3, 0, 2, 2]);
        var script = MatchRun.Find<TournamentScriptVS>(rt)!;
        Assert.Equal([3, 1, 0, 0], script.ColorCount);
        MatchRun.Seconds(rt, 4.6f);
        Assert.Equal(SceneNames.TournamentVS, rt.Scenes.Active.Name);
        // Both red figures show the red side's total, both blue ones the blue side's.
        Assert.Equal(["6", "1", "1", "6"], script.CountText.Select(l => l!.Text).ToArray());
        // Both sides take their turns at once here, so every figure is lit before the scene ends,
        // between 4.6 and 4.9 seconds.
        Assert.All(script.BlackLight, b => Assert.False(b!.ActiveSelf));
        // Yellow belongs to the red side, which scored 3, so it has its star; green is on the blue
        // side, which scored nothing.
        Assert.True(script.Stars[3]!.ActiveSelf);
        Assert.False(script.Stars[2]!.ActiveSelf);
        MatchRun.Seconds(rt, 0.3f);
        Assert.Equal(NextStage, rt.Scenes.Active.Name);
        Assert.Equal([6, 1, 7, 7], Totals(rt));
    }

    /// <summary>
    /// Champions has one entry for each side, but Confetti has one for each slot. Blue's side wins
    /// 3 + 3 = 6 to 3, so the confetti is on at indices 1 and 2, for blue and green.
    /// </summary>
    [Fact]
    public void Versus_last_stage_crowns_a_side_without_the_achievement()
    {
        using var rt = Open(SceneNames.TournamentVS, 4, 0, [3, 3, 0, 0], [0, 3, 0, 0], levelCount: 2);
        var script = MatchRun.Find<TournamentScriptVS>(rt)!;
        MatchRun.Seconds(rt, 5f);
        Assert.True(script.ChampionShown);
        Assert.Equal([false, true], script.Champions);
        Assert.Equal([false, true, true, false], script.Confetti.Select(c => c!.ActiveSelf).ToArray());
        Assert.False(rt.Preferences.HasKey(SettingKeys.FirstChampion));
        MatchRun.Seconds(rt, 2.1f);
        Assert.True(script.ButtonMenu!.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Confirmed_home_leaves_the_tournament_and_no_keeps_the_show(bool versus)
    {
        using var rt = Open(versus ? SceneNames.TournamentVS : SceneNames.Tournament, 4, 0, null, [3, 2, 1, 0]);
        var gold = Gold.instance!;
        // Random is switched on as a marker: answering no must leave it on, and answering yes must
        // switch it off.
        gold.Random = true;
        MatchRun.Seconds(rt, 1f);
        var question = MatchRun.Find<HomeQuestion>(rt)!;

        question.Ask();
        Assert.True(Message.instance!.IsShown);
        Assert.Equal(MatchFlow.LeaveTournamentText, Message.instance.content!.SourceText);
        Message.instance.OnNoButton();
        MatchRun.Seconds(rt, 0.5f);
        // Half a second after the answer, the clock must be running at normal speed.
        Assert.Equal(1f, rt.Time.TimeScale);
        Assert.True(gold.Random);

        // The count is taken just before the second question, so ads shown earlier do not matter
        // and yes must add exactly one.
        int shows = AdMediation.Current.Shows;
        question.Ask();
        Message.instance.OnYesButton();
        Assert.False(gold.Random);
        Assert.Equal(shows + 1, AdMediation.Current.Shows);
        // The menu becomes the active scene after a frame has run, not inside the button call.
        rt.Frame(MatchRun.Frame);
        Assert.Equal(SceneNames.MainMenu, rt.Scenes.Active.Name);
        // Only the four-slot standings count this as a played game.
        Assert.Equal(!versus, rt.Preferences.HasKey(SettingKeys.FirstPlayGame));
    }
}
