/*
 * Tests the menu's rating prompt and its share button. Each call to Menu is one visit: it starts a
 * fresh world on the given store, where RateCount decides whether the prompt appears. Tests that
 * need the prompt at once put 2 in the store, as if two visits had passed. The share tests swap in
 * a capture and run simulated time until the save is done.
 */
using Prattfeld.Engine;
using Prattfeld.Match;
using Prattfeld.Services;

namespace Prattfeld.Tests.Services;

public class RateAndShareTests
{
    private static ServiceWorld Menu(MemoryPreferenceStore store, FakeUrlOpener? urls = null)
    {
        var w = new ServiceWorld(prefs: store, menuServices: true);
        // The opener and the option that allows links go in before Start. Without an opener the
        // platform's defaults stay.
        if (urls != null) { w.Rt.Platform.UrlOpener = urls; w.Rt.Platform.Options["openUrls"] = "1"; }
        return w.Start();
    }

    /// <summary>
    /// Looks at the whole hierarchy, so an object under a hidden parent counts as hidden, and so
    /// does a missing one.
    /// </summary>
    private static bool Shown(GameObject? o) => o != null && o.ActiveInHierarchy;

    [Fact]
    public void The_prompt_comes_on_the_third_visit_and_after_later_comes_back_with_no_thanks()
    {
        var store = new MemoryPreferenceStore();
        using (var w = Menu(store)) Assert.False(w.Menu!.Rate.IsShown);
        using (var w = Menu(store)) Assert.False(w.Menu!.Rate.IsShown);
        Assert.Equal(2, store.GetInt("RateCount"));

        using (var w = Menu(store))
        {
            var rate = w.Menu!.Rate;
            Assert.True(rate.IsShown);
            Assert.All(rate.Text1, t => Assert.True(Shown(t)));
            Assert.All(rate.Text2, t => Assert.False(Shown(t)));
            Assert.True(Shown(rate.LaterButton));
            Assert.False(Shown(rate.NoButton));
            Assert.Equal(1, store.GetInt("RandomCount"));
            rate.LaterButton!.GetComponent<Button>()!.Click();
            Assert.False(rate.IsShown);
            // Later sets the count back to 1, not 0. The next visit makes it 2 without a prompt,
            // and the one after that asks again, now with the second text and the No button.
            Assert.Equal(1, store.GetInt("RateCount"));
        }
        using (var w = Menu(store)) Assert.False(w.Menu!.Rate.IsShown);
        using (var w = Menu(store))
        {
            var rate = w.Menu!.Rate;
            Assert.True(rate.IsShown);
            Assert.All(rate.Text2, t => Assert.True(Shown(t)));
            Assert.All(rate.Text1, t => Assert.False(Shown(t)));
            Assert.True(Shown(rate.NoButton));
            Assert.False(Shown(rate.LaterButton));
        }
    }

    [Theory]
    [InlineData("RateNow", true)]
    [InlineData("NoThanks", false)]
    public void Rating_or_declining_ends_the_prompts_for_good(string choice, bool opensStore)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("RateCount", 2);
        var urls = new FakeUrlOpener();
        using (var w = Menu(store, urls))
        {
            Assert.True(w.Menu!.Rate.IsShown);
            if (choice == "RateNow") w.Menu.Rate.RateNow(); else w.Menu.Rate.NoThanks();
            Assert.False(w.Menu.Rate.IsShown);
        }
        // Either answer leaves the count at 3, a value that neither prompts nor grows, as the four
        // visits below confirm.
        Assert.Equal(3, store.GetInt("RateCount"));
        Assert.Equal(opensStore ? ["https://play.google.com/store/apps/details?id=com.prattfeld.partygame"] : [], urls.Opened);
        for (int i = 0; i < 4; i++)
            using (var w = Menu(store)) Assert.False(w.Menu!.Rate.IsShown);
        Assert.Equal(3, store.GetInt("RateCount"));
    }

    [Fact]
    public void Links_stay_closed_when_the_run_switches_them_off()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("RateCount", 2);
        var urls = new FakeUrlOpener();
        using var w = Menu(store, urls);
        // Menu switched links on before Start, so this passes only if the option is read when the
        // link is about to open.
        w.Rt.Platform.Options["openUrls"] = "0";
        w.Menu!.Rate.RateNow();
        Assert.Empty(urls.Opened);
    }

    [Fact]
    public void Escape_on_the_first_prompt_means_later()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("RateCount", 2);
        using var w = Menu(store);
        // Back must do the same as the Later button, which also leaves the count at 1.
        w.Rt.Input.BackPressed = true;
        w.Frames(1);
        Assert.False(w.Menu!.Rate.IsShown);
        Assert.Equal(1, store.GetInt("RateCount"));
    }

    [Fact]
    public void Sharing_saves_a_screenshot_says_where_and_frees_the_button()
    {
        using var w = new ServiceWorld(menuServices: true);
        var capture = new FakeCapture("/data/prattfeld");
        w.Rt.Platform.ScreenCapture = capture;
        w.Start();
        var share = w.Menu!.Share;

        w.Menu.ShareButton.GetComponent<Button>()!.Click();
        share.Share(); // a second press while saving does nothing
        // The click began a save that is still running. The single name recorded below shows that
        // the second call took no picture.
        Assert.True(share.isProcessing);
        w.Seconds(1.2f);
        Assert.False(share.isProcessing);
        // The same names as F12's pictures.
        Assert.Equal(["prattfeld-20250310-143000.png"], capture.Names);
        Assert.True(Message.instance!.IsShown);
        Assert.Equal("Saved to " + Path.Combine("/data/prattfeld", "prattfeld-20250310-143000.png"), Message.instance.content!.Text);

        Message.instance.OnOkButton();
        // Moves the clock on so that the second picture gets a later time in its name. Its being
        // taken at all shows that the button was freed.
        w.Clock.Advance(TimeSpan.FromSeconds(5));
        share.Share();
        w.Seconds(1.2f);
        Assert.Equal(2, capture.Names.Count);
    }

    [Fact]
    public void A_failed_screenshot_is_reported_and_does_not_block_the_button()
    {
        using var w = new ServiceWorld(menuServices: true).Start(); // the default capture saves nothing
        w.Menu!.Share.Share();
        w.Seconds(1.2f);
        // The flag must be cleared after a failure as well, or every later press would be ignored
        // as a second one.
        Assert.False(w.Menu.Share.isProcessing);
        Assert.Equal("The screenshot couldn't be saved.", Message.instance!.content!.Text);
    }
}
