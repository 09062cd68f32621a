using Prattfeld.Economy;
using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Tests.Support;

/// <summary>
/// The bot-played smoke test every mini-game gets. A game's test is one small class:
/// <code>
/// public class ChickenSmokeTest : BotMatchSmokeTest
/// {
///     protected override string SceneName => "ChikkenGame";
///     protected override int GameId => 14;
/// }
/// </code>
/// It plays the scene on fixed 1/60 s frames (one idle-ish human, three bots by default) until
/// the controller reports <c>IsGameOver</c>, then a few seconds more, and checks the end state.
/// Override <see cref="DriveHumans"/> to script the human slots, the settings, the limits or the
/// expected error lines as the game needs.
/// </summary>
public abstract class BotMatchSmokeTest
{
    protected abstract string SceneName { get; }
    protected abstract int GameId { get; }

    /// <summary>Simulated seconds a match may take before the test gives up.</summary>
    protected virtual float MaxMatchSeconds => 240f;
    protected virtual string StandingsScene => SceneNames.Tournament;
    protected virtual bool PlaysInTournament => true;
    protected virtual int PlayerNumers => 1;
    protected virtual int NeedBot => 0;
    protected virtual int Seed => 7;

    /// <summary>False for a game whose rules send the game-end report on some ends only.</summary>
    protected virtual bool EveryEndIsReported => true;

    /// <summary>Error-level lines the run may write (the standings scene may not be built yet).</summary>
    protected virtual IEnumerable<string> ExpectedErrors => [SceneChecks.MissingSceneLine(StandingsScene)];

    /// <summary>Feeds the human slots each frame. The default wanders the stick and taps the action key.</summary>
    protected virtual void DriveHumans(GameRuntime rt, int frame, int humans)
    {
        for (int slot = 1; slot <= humans; slot++)
        {
            float t = frame / 60f + slot;
            rt.Input.SetAxis(SlotInput.HorizontalAxis(slot), MathF.Sin(t * 1.3f));
            rt.Input.SetAxis(SlotInput.VerticalAxis(slot), MathF.Cos(t * 0.9f));
            rt.Input.SetButton(SlotInput.ActionButton(slot), frame % 40 < 3);
        }
    }

    /// <summary>Whether the scene's controller says the match is over.</summary>
    protected virtual bool IsGameOver(GameRuntime rt)
    {
        var c = MatchRun.Find<IMatchController>(rt);
        return c != null && c.IsGameOver;
    }

    protected GameRuntime Play(bool tournament, out int framesToEnd)
    {
        var settings = new List<(string, int)> { (SettingKeys.PlayerNumers, PlayerNumers), (SettingKeys.NeedBot, NeedBot) };
        if (tournament) settings.Add((SettingKeys.IsCups, 1));
        var rt = MatchRun.Start(SceneName, Seed, settings.ToArray());
        int limit = (int)(MaxMatchSeconds * 60);
        framesToEnd = -1;
        for (int f = 0; f < limit; f++)
        {
            DriveHumans(rt, f, PlayerNumers);
            rt.Frame(MatchRun.Frame);
            if (rt.Scenes.Active.Name != SceneName) break;
            if (IsGameOver(rt)) { framesToEnd = f; break; }
        }
        return rt;
    }

    [Fact]
    public void Free_play_ends_with_a_result_and_the_buttons()
    {
        using var rt = Play(tournament: false, out int end);
        Assert.True(end >= 0, $"{SceneName}: the match did not end within {MaxMatchSeconds} s.");
        var flow = MatchRun.Find<MatchFlow>(rt);
        Assert.NotNull(flow);
        AssertResultShown(flow);
        MatchRun.Seconds(rt, MatchFlow.ButtonsDelay + 0.5f);
        Assert.True(flow.GameOverButtons is { ActiveInHierarchy: true }, "The game-over buttons did not show.");
        AssertGameEndReported(rt);
        AssertClean(rt);
    }

    [Fact]
    public void Tournament_stage_writes_placement_points_and_moves_on()
    {
        if (!PlaysInTournament) return;
        using var rt = Play(tournament: true, out int end);
        Assert.True(end >= 0, $"{SceneName}: the stage did not end within {MaxMatchSeconds} s.");
        var flow = MatchRun.Find<MatchFlow>(rt);
        Assert.NotNull(flow);
        AssertResultShown(flow);
        var points = Enumerable.Range(1, PlayerSlots.Count).Select(s => rt.Preferences.HasKey(PlayerSlots.NewCountKey(s))
            ? rt.Preferences.GetInt(PlayerSlots.NewCountKey(s)) : (int?)null).ToArray();
        Assert.Contains(points, p => p != null);
        Assert.All(points, p => Assert.True(p is null or >= 0 and <= 3, $"Placement points out of range: {p}"));
        if (!flow.Result!.Draw) Assert.Contains(points, p => p == 3);
        MatchRun.Seconds(rt, MatchFlow.StandingsDelay + 0.5f);
        bool asked = rt.Scenes.History.Any(h => h.name == StandingsScene) || rt.Log.Contains(SceneChecks.MissingSceneLine(StandingsScene));
        Assert.True(asked, $"The stage did not move on to {StandingsScene}.");
        AssertClean(rt);
    }

    [Fact]
    public void The_same_seed_plays_the_same_match()
    {
        var settings = new[] { (SettingKeys.PlayerNumers, PlayerNumers), (SettingKeys.NeedBot, NeedBot) };
        ulong a = SceneHash.Run(SceneName, Seed, 600, settings);
        ulong b = SceneHash.Run(SceneName, Seed, 600, settings);
        Assert.Equal(a, b);
    }

    private static void AssertResultShown(MatchFlow flow)
    {
        bool winner = flow.WinObject.Any(w => w is { ActiveSelf: true });
        bool draw = flow.GameOverTie is { ActiveSelf: true };
        Assert.True(winner || draw, "Neither a winner marker nor the draw marker is shown.");
    }

    private void AssertGameEndReported(GameRuntime rt)
    {
        if (!EveryEndIsReported || !AnalyticsRecorded()) return; // the profile does not report yet
        Assert.Equal(1, rt.Platform.Analytics.Count("game_end_" + GameId));
    }

    private void AssertClean(GameRuntime rt)
    {
        Assert.True(rt.Log.Exceptions.Count == 0, string.Join("\n", rt.Log.Exceptions));
        var errors = SceneChecks.UnexpectedErrors(rt, ExpectedErrors);
        Assert.True(errors.Count == 0, "Unexpected error lines: " + string.Join(" | ", errors));
    }

    /// <summary>Whether the profile's game-end report reaches the analytics log in this build.</summary>
    private static bool AnalyticsRecorded()
    {
        var outer = GameRuntime.HasCurrent ? GameRuntime.Current : null;
        using (var probe = new GameRuntime(1))
        {
            Boot.Configure(probe);
            var go = new GameObject("Gold");
            var gold = go.AddComponent<Gold>();
            gold.SendEvent_GameCounts(99, "Probe", "");
            bool recorded = probe.Platform.Analytics.Events.Count > 0;
            outer?.MakeCurrent();
            return recorded;
        }
    }
}
