/*
 * Checks which analytics events the Gold profile sends for ads and finished games, how its
 * counters live on in the preference store, and how events reach the file. Each ServiceWorld is
 * one run of the game on a set clock. Handing the same store to a second world stands for a
 * restart, and a later start time for a later visit. w.Events counts what the current run sent,
 * while the store shows what carries over.
 */
using System.Text.Json;
using Prattfeld.Engine;
using Prattfeld.Services;

namespace Prattfeld.Tests.Services;

public class AnalyticsTests
{
    private static void CloseInterstitials(Prattfeld.Economy.Gold g, int n)
    {
        // What the ad control does for every closed interstitial.
        for (int i = 0; i < n; i++) { g.SendEvent_CP_EveryDay(); g.SendEvent_CP_New(); g.SendAFEvent("int_show"); }
    }

    [Fact]
    public void Only_the_first_ten_ads_of_a_day_are_counted_by_number()
    {
        using var w = new ServiceWorld().Start();
        // One past the limit: the eleventh ad still raises the counter and sends int_show, but
        // gets no numbered event.
        CloseInterstitials(w.Gold, 11);
        for (int i = 0; i < 15; i++) w.Gold.SendEvent_JL_EveryDay();

        Assert.Equal(11, w.Gold.CPshow);
        Assert.Equal(11, w.Prefs.GetInt("CPshow"));
        for (int n = 1; n <= 10; n++) Assert.Equal(1, w.Events("int_show_" + n));
        Assert.Equal(0, w.Events("int_show_11"));
        Assert.Equal(11, w.Events("int_show"));
        Assert.Equal(1, w.Events("rv_show_10"));
        Assert.Equal(0, w.Events("rv_show_11"));
    }

    [Fact]
    public void Daily_counts_continue_after_a_restart_and_start_again_the_next_day()
    {
        var store = new MemoryPreferenceStore();
        using (var w = new ServiceWorld(prefs: store).Start()) CloseInterstitials(w.Gold, 2);
        // Same day, three hours on: the stored count of 2 is picked up, so the next ad is number 3
        // and number 1 isn't sent again.
        using (var w = new ServiceWorld(ServiceWorld.Day1.AddHours(3), store).Start())
        {
            Assert.Equal(2, w.Gold.CPshow);
            CloseInterstitials(w.Gold, 1);
            Assert.Equal(0, w.Events("int_show_1"));
            Assert.Equal(1, w.Events("int_show_3"));
        }
        // On the next date the stored count no longer applies, and numbering begins at 1.
        using (var w = new ServiceWorld(ServiceWorld.Day1.AddDays(1), store).Start())
        {
            Assert.Equal(0, w.Gold.CPshow);
            CloseInterstitials(w.Gold, 1);
            Assert.Equal(1, w.Events("int_show_1"));
        }
    }

    [Fact]
    public void First_day_events_are_sent_once_each_and_stop_when_the_window_closes()
    {
        var store = new MemoryPreferenceStore();
        using (var w = new ServiceWorld(prefs: store).Start())
        {
            // Twelve ads send ten numbered events, yet the counter goes on to 12. Each sent event
            // also leaves a marker in the store under its own name.
            CloseInterstitials(w.Gold, 12);
            Assert.Equal(12, w.Gold.New_CPshow);
            for (int n = 1; n <= 10; n++) Assert.Equal(1, w.Events("int_show_" + n + "in24hours"));
            Assert.Equal(0, w.Events("int_show_11in24hours"));
            Assert.Equal(1, store.GetInt("int_show_3in24hours"));
        }
        // Later that day the first-day count resumes from the store.
        using (var w = new ServiceWorld(ServiceWorld.Day1.AddHours(2), store).Start())
        {
            Assert.Equal(12, w.Gold.New_CPshow);
            CloseInterstitials(w.Gold, 1);
            Assert.Equal(13, store.GetInt("New_CPshow"));
        }
        // Past the window: nothing ending in "in24hours", and the count stays.
        using (var w = new ServiceWorld(new DateTime(2025, 3, 11, 1, 0, 0), store).Start())
        {
            CloseInterstitials(w.Gold, 3);
            w.Gold.SendEvent_JL_New();
            Assert.DoesNotContain(w.Rt.Platform.Analytics.Events, e => e.Name.EndsWith("in24hours", StringComparison.Ordinal));
            Assert.Equal(13, store.GetInt("New_CPshow"));
            Assert.Equal(0, store.GetInt("New_JLshow"));
            Assert.Equal(3, w.Events("int_show"));
        }
    }

    [Fact]
    public void A_game_end_is_counted_every_time_and_its_first_time_marker_only_once()
    {
        var store = new MemoryPreferenceStore();
        using (var w = new ServiceWorld(prefs: store).Start())
        {
            // Both reports are made in every round. The plain one goes out three times, while the
            // _tf one is held back after the first by its marker in the store.
            for (int i = 0; i < 3; i++)
            {
                w.Gold.SendEvent_GameCounts(9, "ColorGame", "");
                w.Gold.SendEvent_Onlyone_New(9, "ColorGame", "");
            }
            Assert.Equal(3, w.Events("game_end_9"));
            Assert.Equal(1, w.Events("game_end_9_tf"));
            var e = w.Rt.Platform.Analytics.Events.First(x => x.Name == "game_end_9");
            Assert.Equal(("analytics", "ColorGame", ""), (e.Service, e.Param, e.Value));
            Assert.Equal(1, store.GetInt("game_end_9_tf"));
        }
        // The marker outlives the run and belongs to one game: 9 stays silent, but 14 has none yet
        // and is sent.
        using (var w = new ServiceWorld(prefs: store).Start())
        {
            w.Gold.SendEvent_Onlyone_New(9, "ColorGame", "");
            w.Gold.SendEvent_Onlyone_New(14, "ChickenGame", "");
            Assert.Equal(0, w.Events("game_end_9_tf"));
            Assert.Equal(1, w.Events("game_end_14_tf"));
        }
    }

    [Fact]
    public void Events_are_appended_as_json_lines_to_the_data_folder()
    {
        string dir = Path.Combine(Path.GetTempPath(), "prattfeld-analytics-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using var w = new ServiceWorld();
            // Set before Start, so the services come up with the folder already in place.
            w.Rt.Platform.DataDirectory = dir;
            w.Start();
            // The quotes in the name check the escaping: unescaped, they would break the JSON
            // line.
            w.Gold.SendEvent_GameCounts(14, "Chicken \"Game\"", "");
            w.Gold.SendAFEvent("rv_show");
            // Events may still be waiting to be written, so flush before reading the file.
            Analytics.Flush();

            var bytes = File.ReadAllBytes(Path.Combine(dir, Analytics.FileName));
            // A byte order mark would come before the brace and trip readers that parse line by
            // line.
            Assert.Equal((byte)'{', bytes[0]);
            var lines = File.ReadAllLines(Path.Combine(dir, Analytics.FileName));
            Assert.Equal(2, lines.Length);
            using var first = JsonDocument.Parse(lines[0]);
            Assert.Equal("game_end_14", first.RootElement.GetProperty("name").GetString());
            Assert.Equal("analytics", first.RootElement.GetProperty("service").GetString());
            Assert.Equal("Chicken \"Game\"", first.RootElement.GetProperty("param").GetString());
            using var second = JsonDocument.Parse(lines[1]);
            Assert.Equal("attribution", second.RootElement.GetProperty("service").GetString());
            Assert.True(second.RootElement.GetProperty("attribution").GetBoolean());
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_reported_once_and_the_events_still_count()
    {
        string dir = Path.Combine(Path.GetTempPath(), "prattfeld-analytics-" + Guid.NewGuid().ToString("N"));
        // A folder where the file should be: every append fails.
        Directory.CreateDirectory(Path.Combine(dir, Analytics.FileName));
        try
        {
            using var w = new ServiceWorld();
            w.Rt.Platform.DataDirectory = dir;
            w.Start();
            // Flushing every round gives the write three chances to fail, yet one error line is
            // expected. The events are counted in memory, so all three remain.
            for (int i = 0; i < 3; i++)
            {
                w.Gold.SendAFEvent("rv_show");
                Analytics.Flush();
            }
            Assert.Equal(3, w.Events("rv_show"));
            Assert.Single(w.Rt.Log.Errors, l => l.StartsWith("Analytics file could not be written", StringComparison.Ordinal));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_readiness_check_only_logs_and_the_line_lands_on_the_game_thread()
    {
        using var w = new ServiceWorld().Start();
        // The worker starts whenever the thread pool gets to it, which on a busy machine can
        // take many seconds: wait for the check itself, not for a clock.
        var check = Analytics.Current.Readiness;
        Assert.NotNull(check);
        // Blocks this thread without running a frame, and returns false on a timeout instead of
        // throwing. The cast is needed because a task implements the handle explicitly.
        Assert.True(((IAsyncResult)check).AsyncWaitHandle.WaitOne(TimeSpan.FromMinutes(5)), "the readiness check never finished");
        // Done on the worker, written on the game thread: the line is there by the next frame.
        w.Frames(1);
        Assert.Contains("Analytics is ready.", w.Rt.Log.Errors);
    }
}
