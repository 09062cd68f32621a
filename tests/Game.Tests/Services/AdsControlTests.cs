/*
 * Drives the ad control inside a running game world against a simulated ad service, and checks
 * what the player sees and what gets counted. Apart from the check of the id constants, a test
 * builds a ServiceWorld, moves it on with Seconds or Frames, and then reads the simulated service,
 * the stored preferences, the Gold counters and the recorded events. Ads need time to load, so a
 * test either starts from Ready, which waits half a second, or starts cold to see what happens
 * with nothing loaded. Reward callbacks go into lists, which keeps no call, a false and a double
 * call apart.
 */
using System.Numerics;
using Prattfeld.Engine;
using Prattfeld.Match;
using Prattfeld.Services;

namespace Prattfeld.Tests.Services;

public class AdsControlTests
{
    // Long enough for the start-up loads to finish.
    private static ServiceWorld Ready(string? ads = null)
    {
        // A null fill keeps the world's default, under which ads are loaded by the end of the half
        // second; "none" makes the loads fail instead. The caller owns the returned world and must
        // dispose it.
        var w = new ServiceWorld(ads: ads).Start();
        w.Seconds(0.5f);
        return w;
    }

    [Fact]
    public void A_video_that_runs_out_rewards_once_and_is_counted()
    {
        using var w = Ready();
        var calls = new List<bool>();
        w.Ads.ShowRewardVideo(calls.Add, AdScenarios.scenario_free_gold);
        Assert.True(w.Sdk.IsShowing);
        Assert.Equal(AdScenarios.scenario_free_gold, w.Sdk.Overlay.Scenario);

        // Brackets the video's length: still unrewarded at 4.5 s, rewarded by 5.5 s. The further 6
        // s are longer than a whole video, so a second reward would show up in the list.
        w.Seconds(4.5f);
        Assert.Empty(calls);
        w.Seconds(1f);
        Assert.Equal([true], calls);
        Assert.False(w.Sdk.IsShowing);
        w.Seconds(6f);
        Assert.Equal([true], calls);

        Assert.Equal(1f, w.Prefs.GetFloat("FirstAd"));
        Assert.Equal(1, w.Gold.JLshow);
        // JLshow counts rewarded videos. With none counted before, this one is number 1 both for
        // the day and for the first-day window, which gives the two event names below.
        Assert.Equal(1, w.Events("rv_show_1"));
        Assert.Equal(1, w.Events("rv_show_1in24hours"));
        Assert.Contains(w.Rt.Platform.Analytics.Events, e => e.Name == "rv_show" && e.Service == Analytics.AttributionService);
        // Log.Errors also receives plain progress lines such as this completion notice, so an
        // entry there does not by itself mean a failure.
        Assert.Contains("激励视频播放完成:" + AdScenarios.rewarded_unit_id, w.Rt.Log.Errors);
    }

    [Fact]
    public void A_video_closed_early_calls_nothing()
    {
        using var w = Ready();
        var calls = new List<bool>();
        w.Ads.ShowRewardVideo(calls.Add, AdScenarios.scenario_wheel_spin);
        // Two seconds is well short of the video's end, and the eight after closing run past it,
        // so a reward timer that survived the close would be caught. Closing early does not report
        // false either: the list stays empty.
        w.Seconds(2f);
        w.Sdk.Overlay.CloseButton.Click();
        w.Seconds(8f);
        Assert.Empty(calls);
        Assert.Equal(0, w.Gold.JLshow);
        Assert.Equal(0, w.Events("rv_show"));
        Assert.False(w.Prefs.HasKey("FirstAd"));
    }

    [Theory]
    [InlineData("none")]
    [InlineData("random")]
    public void Without_a_loaded_video_the_callback_gets_false_at_once(string fill)
    {
        // Ready is not used here: after half a second the "random" fill might have a video loaded
        // and the result would vary.
        using var w = new ServiceWorld(ads: fill).Start();
        // Before the first load has finished nothing is ready, whatever the fill setting.
        var calls = new List<bool>();
        // Taken as a baseline because start-up may already have made requests. A show call that
        // finds nothing ready must add exactly one more.
        int before = w.Sdk.VideoRequests;
        w.Ads.ShowRewardVideo(calls.Add, AdScenarios.scenario_daily_double);
        // No time has passed since the call, so the callback has run inside ShowRewardVideo
        // itself.
        Assert.Equal([false], calls);
        Assert.Equal(before + 1, w.Sdk.VideoRequests);
        Assert.False(w.Sdk.IsShowing);
    }

    [Fact]
    public void With_no_fill_nothing_ever_shows_and_the_failures_are_logged()
    {
        using var w = Ready("none");
        var calls = new List<bool>();
        w.Ads.ShowRewardVideo(calls.Add, AdScenarios.scenario_shop_video);
        w.Ads.showAds(AdScenarios.scenario_game_over);
        // Gives loads requested by the two calls above time to fail too. The list still holds a
        // single false afterwards, so a later load failure does not call back again.
        w.Seconds(1f);
        Assert.Equal([false], calls);
        Assert.False(w.Sdk.IsShowing);
        Assert.Contains("激励视频加载失败:" + AdScenarios.rewarded_unit_id + "...str2:no fill", w.Rt.Log.Errors);
        Assert.Contains("插屏加载失败:" + AdScenarios.interstitial_unit_id + "...str2:no fill", w.Rt.Log.Errors);
    }

    [Fact]
    public void Only_the_latest_request_gets_the_reward()
    {
        using var w = Ready();
        var first = new List<bool>();
        var second = new List<bool>();
        w.Ads.ShowRewardVideo(first.Add, AdScenarios.scenario_unlock_sumo);
        w.Seconds(0.5f); // the next video has loaded behind the card
        w.Ads.ShowRewardVideo(second.Add, AdScenarios.scenario_unlock_box);
        // Long enough for the second video to finish. The later request takes over the reward, and
        // the first callback gets neither true nor false.
        w.Seconds(6f);
        Assert.Empty(first);
        Assert.Equal([true], second);
    }

    [Fact]
    public void Interstitials_show_when_loaded_and_count_when_closed()
    {
        using var w = new ServiceWorld().Start();
        int before = w.Sdk.InterstitialRequests;
        // Nothing loaded yet: each call asks for a load and shows nothing.
        w.Ads.showAds(AdScenarios.scenario_idle);
        w.Ads.showAds(AdScenarios.scenario_idle);
        // Requests are not merged: the second call asks again although the first load is still
        // under way.
        Assert.Equal(before + 2, w.Sdk.InterstitialRequests);
        Assert.False(w.Sdk.IsShowing);

        w.Seconds(0.5f);
        w.Ads.showAds(AdScenarios.scenario_idle);
        Assert.True(w.Sdk.IsShowing);
        w.Seconds(1f);
        // The card has been up for a second and is not counted yet; CPshow moves only once it
        // closes.
        Assert.Equal(0, w.Gold.CPshow);
        // Enter (or the gamepad's A) presses the focused close button.
        w.Rt.Input.Navigation = NavigationKey.Submit;
        w.Frames(2);
        Assert.False(w.Sdk.IsShowing);
        Assert.Equal(1f, w.Prefs.GetFloat("FirstAd"));
        Assert.Equal(1, w.Gold.CPshow);
        Assert.Equal(1, w.Events("int_show_1"));
        Assert.Equal(1, w.Events("int_show"));

        // Left alone, an interstitial closes itself when its countdown runs out.
        w.Seconds(0.5f);
        w.Ads.showAds(AdScenarios.scenario_game_over);
        // Closing by countdown counts just like closing by hand, taking CPshow from 1 to 2.
        w.Seconds(3.5f);
        Assert.False(w.Sdk.IsShowing);
        Assert.Equal(2, w.Gold.CPshow);
    }

    [Fact]
    public void The_card_takes_every_click_while_it_is_up()
    {
        using var w = Ready();
        int menuClicks = 0;
        var canvas = Components.Ui.Canvas("Menu");
        // Centred on the origin and 19 by 10 units large, so a click at Vector2.Zero lands on it
        // whenever nothing covers it. The last click of the test proves that, which gives the zero
        // count under the card its meaning.
        var under = Components.Ui.Button(canvas, "Under", "Play", Vector2.Zero, new Vector2(19f, 10f), Color.Gray, () => menuClicks++);
        w.Frames(1);

        w.Ads.showAds(AdScenarios.scenario_idle);
        w.Frames(1);
        Click(w, Vector2.Zero);
        Assert.Equal(0, menuClicks);
        Assert.True(w.Sdk.IsShowing);

        Click(w, w.Sdk.Overlay.CloseButton.Transform.Position2D);
        Assert.False(w.Sdk.IsShowing);
        Click(w, Vector2.Zero);
        Assert.Equal(1, menuClicks);
        _ = under;
    }

    /// <summary>
    /// Presses for one frame and releases at the same point in the next. The pointer is a single
    /// state that the second assignment overwrites, so without the frame in between the press would
    /// be lost.
    /// </summary>
    private static void Click(ServiceWorld w, Vector2 at)
    {
        w.Rt.Input.Pointer = new PointerState { Position = at, Pressed = true, Held = true };
        w.Frames(1);
        w.Rt.Input.Pointer = new PointerState { Position = at, Released = true };
        w.Frames(1);
    }

    [Fact]
    public void Service_events_arrive_on_the_game_thread()
    {
        using var w = Ready();
        // The world is stepped from the test's own thread, which makes that the game thread.
        // Managed thread ids are positive, so -1 below means "has not run".
        int gameThread = Environment.CurrentManagedThreadId;
        int seen = -1;
        w.Ads.ShowRewardVideo(_ => seen = Environment.CurrentManagedThreadId, AdScenarios.scenario_free_gold);
        w.Seconds(6f);
        Assert.Equal(gameThread, seen);

        // Work posted from a worker waits for the next frame and runs on the game thread.
        int ran = -1;
        var dispatcher = GameThread.Current;
        var worker = new Thread(() => dispatcher.Post(() => ran = Environment.CurrentManagedThreadId));
        worker.Start();
        // Joining guarantees that the post has already happened, so the -1 checked next shows the
        // work waiting for a frame and not merely a slow worker.
        worker.Join();
        Assert.Equal(-1, ran);
        w.Frames(1);
        Assert.Equal(gameThread, ran);
    }

    [Fact]
    public void A_second_ad_control_removes_itself_and_leaves_the_banner_alone()
    {
        using var w = Ready();
        var first = w.Ads;
        first.ShowBanner();
        first.Show_Banner();
        w.Seconds(0.5f);
        Assert.True(w.Sdk.IsBannerVisible(AdScenarios.banner_unit_id));

        var copy = new GameObject("AdsControl").AddComponent<AdsControl>();
        w.Frames(2);
        Assert.False(copy.IsAlive);
        Assert.Same(first, AdsControl.Instance);
        // The copy's removal must not tear down the banner that the first control put up.
        Assert.True(w.Sdk.IsBannerVisible(AdScenarios.banner_unit_id));

        // Only the first handles events: one reward, counted once.
        var calls = new List<bool>();
        first.ShowRewardVideo(calls.Add, AdScenarios.scenario_free_gold);
        w.Seconds(6f);
        Assert.Equal([true], calls);
        // Had the copy stayed subscribed to the service's events, this video would have been
        // counted twice.
        Assert.Equal(1, w.Gold.JLshow);
    }

    [Fact]
    public void The_banner_shows_hides_and_goes_away()
    {
        using var w = Ready();
        string id = AdScenarios.banner_unit_id;
        w.Ads.ShowBanner();
        w.Ads.Show_Banner();
        Assert.False(w.Sdk.IsBannerVisible(id)); // still loading
        w.Seconds(0.5f);
        Assert.True(w.Sdk.IsBannerVisible(id));
        Assert.Equal(320, w.Sdk.BannerExtras["width"]);
        Assert.Contains("banner加载完成:" + id + "..str2:0", w.Rt.Log.Errors);

        // Once loaded, the banner is hidden and shown again at once, with no wait for another
        // load. It also has to survive the scene change below.
        w.Ads.Hide_Banner();
        Assert.False(w.Sdk.IsBannerVisible(id));
        w.Ads.Show_Banner();
        Assert.True(w.Sdk.IsBannerVisible(id));
        w.Load("Match");
        Assert.True(w.Sdk.IsBannerVisible(id));
        w.Ads.HideBanner();
        Assert.False(w.Sdk.IsBannerVisible(id));

        w.Ads.ShowNativeBanner(AdScenarios.scenario_back_to_players);
        w.Seconds(0.5f);
        Assert.True(w.Sdk.IsBannerVisible(AdScenarios.native_banner_unit_id));
        w.Ads.HideNativeBanner();
        Assert.False(w.Sdk.IsBannerVisible(AdScenarios.native_banner_unit_id));
    }

    [Fact]
    public void Start_up_initialises_the_service_and_reports_activations_on_start_and_resume()
    {
        using var w = Ready();
        Assert.True(w.Sdk.Initialized);
        // The comparison is ordered, so changing the sequence in which the units are loaded at
        // start-up breaks this test.
        Assert.Equal(
            [AdScenarios.banner_unit_id, AdScenarios.interstitial_unit_id, AdScenarios.rewarded_unit_id, AdScenarios.native_banner_unit_id],
            w.Sdk.PluginsLoaded);
        Assert.True(w.Ads.isPermission);
        Assert.Equal(1, SocialAppEvents.Current.Activations);
        // Pausing adds nothing; only the resume reports again, so the count goes 1, 1, 2.
        w.Rt.SetPaused(true);
        Assert.Equal(1, SocialAppEvents.Current.Activations);
        w.Rt.SetPaused(false);
        w.Frames(1);
        Assert.Equal(2, SocialAppEvents.Current.Activations);
        Assert.True(w.Ads.IsVideoReady());
        Assert.Equal(2, w.Rt.Log.Lines.Count(l => l.Text == "App activation reported"));
    }

    [Fact]
    public void Ad_ids_are_hex_strings_of_the_expected_lengths()
    {
        // IsLiteral keeps only const fields. Any public constant not named scenario_ is treated as
        // an id and must be 32 hex digits, and adding a constant of either kind means raising the
        // matching count below.
        var fields = typeof(AdScenarios).GetFields().Where(f => f.IsLiteral).ToList();
        var scenarios = fields.Where(f => f.Name.StartsWith("scenario_", StringComparison.Ordinal)).Select(f => (string)f.GetValue(null)!).ToList();
        var ids = fields.Where(f => !f.Name.StartsWith("scenario_", StringComparison.Ordinal)).Select(f => (string)f.GetValue(null)!).ToList();
        Assert.Equal(15, scenarios.Count);
        Assert.Equal(5, ids.Count);
        Assert.All(scenarios, s => Assert.Matches("^[0-9a-f]{14}$", s));
        Assert.All(ids, s => Assert.Matches("^[0-9a-f]{32}$", s));
        Assert.Equal(scenarios.Count, scenarios.Distinct().Count());
    }
}

public class RewardConventionTests
{
    [Fact]
    public void A_missing_video_shows_the_not_ready_notice_and_grants_nothing()
    {
        using var w = new ServiceWorld(ads: "none").Start();
        int rewards = 0;
        // WatchForReward takes a plain action instead of a bool callback: the action is skipped
        // when no video is ready, and the player gets the notice straight away, without a frame
        // passing.
        w.Ads.WatchForReward(AdScenarios.scenario_daily_double, () => rewards++);
        Assert.Equal(0, rewards);
        Assert.True(Message.instance!.IsShown);
        Assert.Equal("The ads is not ready now, please wait", Message.instance.content!.Text);
        Assert.Contains("加载失败。。。。。", w.Rt.Log.Errors);
    }
}
