/*
 * Checks the hub's banner refresh and its idle interstitial, which depend on a clock as well as on
 * frames. The ManualClock goes in before the menu loads, so the first recorded times equal Start.
 * Running frames does not move that clock, so each test advances both by hand.
 */
using Prattfeld.Engine;
using Prattfeld.Frontend;
using Prattfeld.Services;

namespace Prattfeld.Tests.Frontend;

public class HubTimingTests
{
    private static readonly DateTime Start = new(2025, 5, 1, 18, 0, 0);

    private static MenuFixture Menu(ManualClock clock) => new(before: rt => rt.Platform.Clock = clock);

    /// <summary>
    /// Rounds up to whole frames at 60 per second, so 0.5 s becomes 30 frames.
    /// </summary>
    private static void Seconds(MenuFixture f, float s) => f.Frames((int)MathF.Ceiling(s * 60));

    [Fact]
    public void Banner_is_replaced_only_once_it_is_old_enough()
    {
        var clock = new ManualClock(Start);
        using var f = Menu(clock);
        Assert.Equal(Start, f.Main.old);
        clock.Advance(TimeSpan.FromSeconds(100));
        Seconds(f, 51); // first check at 50 s: the banner is only 100 s old
        Assert.Equal(Start, f.Main.old);
        clock.Advance(TimeSpan.FromSeconds(60));
        // With the 51 s before, 101 s of frames have run, just past a second check at 100 s.
        Seconds(f, 50); // second check: 160 s old
        Assert.Equal(clock.Now, f.Main.old);
        Seconds(f, 0.5f);
        Assert.True(AdMediation.Current.IsBannerVisible(AdScenarios.banner_unit_id));
    }

    [Fact]
    public void Idle_watcher_shows_an_interstitial_after_the_quiet_minutes_and_input_resets_it()
    {
        var clock = new ManualClock(Start);
        using var f = Menu(clock);
        var idle = f.Find<LongTimeNoInput>("Managers");
        Seconds(f, 1f); // an interstitial has loaded
        int shows = AdMediation.Current.Shows;

        // Stops half a minute short of the limit; the held pointer then restarts the count.
        // Without that restart the next advance would pass the limit.
        clock.Advance(TimeSpan.FromMinutes(idle.maxTimeOffest - 0.5));
        f.Rt.Input.Pointer.Held = true;
        f.Frames();
        f.Rt.Input.Pointer.Held = false;
        clock.Advance(TimeSpan.FromMinutes(idle.maxTimeOffest - 0.1));
        f.Frames();
        Assert.Equal(shows, AdMediation.Current.Shows);

        // 0.1 minutes short plus 0.2 gives 0.1 minutes over the limit.
        clock.Advance(TimeSpan.FromMinutes(0.2));
        f.Frames();
        Assert.Equal(shows + 1, AdMediation.Current.Shows);
        Assert.Equal(clock.Now, idle.dateTime);
    }
}
