/*
 * Tests the instant replay offered on the game-over card: playing, skipping and saving it, and how
 * it holds back a tournament's standings. Ended plays a demo match until its result is known and
 * hands over the runtime, the match flow and the recorder. The caller owns that runtime and must
 * dispose it. From there each test drives fixed frames by hand, so the durations are simulated
 * time and not clock time.
 */
using System.Numerics;
using Prattfeld.Engine;
using Prattfeld.Match;
using Prattfeld.Replay;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Replay;

public class InstantReplayTests
{
    private sealed class TickingClock : IClock
    {
        private DateTime now = new(2027, 3, 4, 10, 0, 0);
        /// <summary>
        /// Each read moves the clock on a minute, so the first gives 10:01 and no two reads are
        /// equal. Files named by time therefore sort in the order they were saved.
        /// </summary>
        public DateTime Now => now = now.AddMinutes(1);
    }

    /// <summary>A demo match played to its card; the card's buttons are up.</summary>
    private static (GameRuntime rt, MatchFlow flow, InstantReplay ir) Ended(params (string, int)[] settings)
    {
        var rt = MatchRun.Start(SceneNames.MatchDemo, 2, [(SettingKeys.PlayerNumers, 1), .. settings]);
        // No stand-in advert over the card: the card is what is under test.
        rt.Platform.Options["ads"] = "none";
        rt.Frame(MatchRun.Frame);
        var flow = MatchRun.Flow(rt);
        var ir = MatchRun.Find<InstantReplay>(rt)!;
        Assert.True(ir.Recording);
        // The recorder must have stopped by the time the result is set, so what is played or saved
        // later ends with the match and not with the card.
        Assert.True(MatchRun.Until(rt, () => flow.Result != null, 40f));
        Assert.False(ir.Recording);
        return (rt, flow, ir);
    }

    /// <summary>
    /// Counts the frames run while the condition holds. The cap of 2000 frames, about 33 simulated
    /// seconds, turns a replay that never ends into a failed assertion instead of a hang.
    /// </summary>
    private static int FramesWhile(GameRuntime rt, Func<bool> condition, int max = 2000)
    {
        int n = 0;
        while (condition() && n < max) { rt.Frame(MatchRun.Frame); n++; }
        return n;
    }

    [Fact]
    public void Replay_plays_the_last_seconds_slowing_at_the_end_then_gives_the_card_back()
    {
        var (rt, flow, ir) = Ended();
        using var _ = rt;
        MatchRun.Seconds(rt, MatchFlow.ButtonsDelay + 0.1f);
        Assert.True(ir.Buttons!.ActiveSelf && flow.GameOverButtons!.ActiveSelf);
        // Taken before the replay starts, so a higher count afterwards can come only from sounds
        // played since.
        int sounds = rt.Audio.PlayCount;

        ir.Play();
        rt.Frame(MatchRun.Frame);
        Assert.True(ir.Playing);
        var shown = rt.Frames.Override;
        Assert.NotNull(shown);
        // What is on screen is the match, some seconds before its end, not the card.
        var viewer = ir.Viewer!;
        Assert.InRange(viewer.Data!.EndTime - shown.Time, InstantReplay.Seconds - 0.1f, InstantReplay.Seconds + 0.1f);
        Assert.Contains(shown.Items.ToArray(), it => it.Kind == DrawKind.Label && it.Text == InstantReplay.CaptionText);
        // The card's buttons rest while it plays.
        Assert.Empty(rt.UI.ActiveButtons());

        int frames = FramesWhile(rt, () => ir.Playing);
        // Six seconds as they were, the last two at half speed.
        float expected = InstantReplay.Seconds - InstantReplay.SlowSeconds + InstantReplay.SlowSeconds / InstantReplay.SlowSpeed;
        Assert.InRange(frames * MatchRun.Frame, expected - 0.2f, expected + 0.2f);
        // With the override gone, the screen shows the live scene again.
        Assert.Null(rt.Frames.Override);
        Assert.True(rt.Audio.PlayCount > sounds, "the replay plays the match's sounds again");
        Assert.Contains(rt.UI.ActiveButtons(), b => b.GameObject.Name == "ReplayButton");
        Assert.Equal(SceneNames.MatchDemo, rt.Scenes.Active.Name);
        Assert.True(rt.Log.Exceptions.Count == 0, string.Join("\n", rt.Log.Exceptions));
    }

    [Fact]
    public void Keyboard_and_pointer_reach_both_buttons_and_a_press_skips_the_replay()
    {
        var (rt, flow, ir) = Ended();
        using var _ = rt;
        MatchRun.Seconds(rt, MatchFlow.ButtonsDelay + 0.1f);

        // Focus moves there with the arrow keys (or a pad's stick).
        var reached = new HashSet<string>();
        // One key per frame. The names go into a set, so only whether a button was reached
        // matters, not when or how often.
        foreach (var key in new[] { NavigationKey.Up, NavigationKey.Left, NavigationKey.Right, NavigationKey.Right, NavigationKey.Up, NavigationKey.Right, NavigationKey.Left })
        {
            rt.Input.Navigation = key;
            rt.Frame(MatchRun.Frame);
            if (rt.UI.Focused != null) reached.Add(rt.UI.Focused.GameObject.Name);
        }
        Assert.Contains("ReplayButton", reached);
        Assert.Contains("SaveButton", reached);

        // A click on Replay starts it; Submit skips it, and the card does not take that press.
        var button = MatchRun.Find<InstantReplay>(rt)!.Buttons!.Transform.Find("ReplayButton")!.GameObject;
        Click(rt, button.Transform.Position2D);
        Assert.True(ir.Playing);
        MatchRun.Seconds(rt, 1f);
        rt.Input.Navigation = NavigationKey.Submit;
        rt.Frame(MatchRun.Frame);
        Assert.False(ir.Playing);
        // Time for a leaked press to show itself: if the card had taken the Submit, the replay
        // could have started again or the scene changed.
        MatchRun.Seconds(rt, 0.5f);
        Assert.Equal(SceneNames.MatchDemo, rt.Scenes.Active.Name);
        Assert.False(ir.Playing);
    }

    /// <summary>
    /// A click takes two frames at one point: pressed and held in the first, released in the
    /// second.
    /// </summary>
    private static void Click(GameRuntime rt, Vector2 at)
    {
        rt.Input.Pointer.Position = at;
        rt.Input.Pointer.Pressed = true;
        rt.Input.Pointer.Held = true;
        rt.Frame(MatchRun.Frame);
        rt.Input.Pointer.Position = at;
        rt.Input.Pointer.Released = true;
        rt.Input.Pointer.Held = false;
        rt.Frame(MatchRun.Frame);
    }

    [Fact]
    public void Save_writes_the_whole_match_to_the_replays_folder_and_keeps_the_newest_twenty()
    {
        var (rt, _, ir) = Ended();
        using var _ = rt;
        var folder = Path.Combine(Path.GetTempPath(), "prattfeld-replays-" + Guid.NewGuid().ToString("N"));
        try
        {
            rt.Platform.DataDirectory = folder;
            rt.Platform.Clock = new TickingClock();
            // Three saves more than the folder keeps. If a save reads the clock once, they are
            // stamped from 10-01 on and 10-04 is the oldest left.
            for (int i = 0; i < ReplayFolder.Keep + 3; i++) ir.Save();
            // The names begin with a date and time of fixed width, so ordinal order is time order
            // and the last entry is the newest.
            var files = Directory.GetFiles(Path.Combine(folder, ReplayFolder.Name)).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
            Assert.Equal(ReplayFolder.Keep, files.Length);
            Assert.Equal(Path.GetFileName(ir.SavedPath), files[^1]);
            Assert.Matches(@"^2027-03-04_\d\d-\d\d-\d\d_[A-Za-z0-9-]+_[A-Za-z-]+\.replay$", files[^1]);
            // The oldest three went.
            Assert.DoesNotContain(files, f => f!.StartsWith("2027-03-04_10-0", StringComparison.Ordinal) && string.CompareOrdinal(f, "2027-03-04_10-04") < 0);

            var data = ReplayFile.Read(File.ReadAllBytes(ir.SavedPath!));
            Assert.Null(data.Problem);
            // Longer than the few seconds a replay shows, so the file can't hold just that closing
            // stretch.
            Assert.True(data.Duration > 20f, $"the whole match: {data.Duration} s");
        }
        finally
        {
            // A folder that can't be removed must not hide the outcome of the test itself.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void In_a_tournament_the_standings_wait_only_for_a_replay_someone_asked_for(bool asked)
    {
        var (rt, flow, ir) = Ended((SettingKeys.IsCups, 1));
        using var _ = rt;
        Assert.True(ir.Buttons!.ActiveSelf, "the buttons come at once in a tournament");
        if (asked)
        {
            ir.Play();
            // A second past the usual delay the match scene is still up, so the running replay is
            // what holds the standings back.
            MatchRun.Seconds(rt, MatchFlow.StandingsDelay + 1f);
            Assert.Equal(SceneNames.MatchDemo, rt.Scenes.Active.Name);
            // The scene change may destroy the recorder, so a dead one counts as finished too. The
            // 15 s leave room for the slowed ending.
            Assert.True(MatchRun.Until(rt, () => !ir.IsAlive || !ir.Playing, 15f));
        }
        // After a replay the standings must follow within 2 s, without a fresh wait being allowed
        // for. If nobody asked, the normal delay applies.
        Assert.True(MatchRun.Until(rt, () => rt.Scenes.Active.Name == flow.StandingsScene, asked ? 2f : MatchFlow.StandingsDelay + 0.2f));
    }
}
