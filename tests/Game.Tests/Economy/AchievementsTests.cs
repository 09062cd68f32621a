/*
 * Checks the achievement rows (progress text, bar, prize and Go button) and the tabs of the
 * ranking page against a running game world. Most of the tests start from Open, which seeds the
 * saved preferences, lets the world settle and opens the achievements page. After a preference or
 * the screen changes, frames must run before the rows or pages are read.
 */
using Prattfeld.Economy;
using Prattfeld.Engine;
using Prattfeld.Tests.Frontend;

namespace Prattfeld.Tests.Economy;

public class AchievementsTests
{
    /// <summary>
    /// The progress callback writes into the preferences before the world starts, so the rows find
    /// the values there on their first read.
    /// </summary>
    private static EconomyWorld Open(Action<IPreferenceStore>? progress = null)
    {
        var w = new EconomyWorld(before: EconomyWorld.Returning("20250310", 1, more: progress)).Settle();
        w.Main.ChengjiuOncilck();
        w.Frames();
        return w;
    }

    [Fact]
    public void A_prize_is_paid_once_at_the_target_and_never_below_it()
    {
        using var w = Open(p => p.SetFloat("UnlockAllColor", 7));
        var row = w.Row("UnlockAllColor");
        // At 7 of 8 this must do nothing: the balance stays at its starting 100 and the paid mark
        // stays hidden.
        row.Collect();
        Assert.Equal(100, w.Gold.goldNum);
        Assert.False(row.ok!.GameObject.ActiveSelf);

        // Written straight to the preferences; the row picks it up in the frames that follow.
        w.Prefs.SetFloat("UnlockAllColor", 8);
        w.Frames();
        Assert.Equal("8/8", row.processText!.Text);
        row.Collect();
        // Called again with no frame in between, so the first call must itself have made the row
        // unpayable.
        row.Collect();
        w.Frames();
        Assert.Equal(100 + row.prizeNum, w.Gold.goldNum);
        Assert.Equal(100 + row.prizeNum, w.Prefs.GetInt("Goldnum"));
        // The key with a trailing underscore records that the prize was paid, apart from the
        // progress.
        Assert.Equal(1f, w.Prefs.GetFloat("UnlockAllColor_"));
        Assert.True(row.ok.GameObject.ActiveSelf);
    }

    [Fact]
    public void Progress_beyond_the_target_keeps_a_full_bar_and_shows_the_count()
    {
        // 11 of 8 would fill the bar to 1.375; it stops at 1 while the text keeps the true count.
        using var w = Open(p => { p.SetFloat("UnlockAllColor", 11); p.SetFloat("FirstShop", 1); });
        Assert.Equal("11/8", w.Row("UnlockAllColor").processText!.Text);
        Assert.Equal(1f, w.Row("UnlockAllColor").processBar!.FillAmount);
        Assert.Equal("0/8", w.Row("UnlockAllCrown").processText!.Text);
        Assert.Equal(0f, w.Row("UnlockAllCrown").processBar!.FillAmount);
        Assert.Equal("1/1", w.Row("FirstShop").processText!.Text);
    }

    [Fact]
    public void The_game_count_starts_at_twelve_and_a_video_unlock_makes_it_thirteen()
    {
        using var f = new MenuFixture(stubScenes: ["Sumo"]);
        Assert.Equal(12f, f.Rt.Preferences.GetFloat("UnlockAllGame"));
        f.Frames(30);
        f.Menu.SumoGameButton();
        // Leaves 360 frames for the video and the unlock to run through before the count is read.
        f.Frames(6 * 60);
        Assert.Equal(13f, f.Rt.Preferences.GetFloat("UnlockAllGame"));
        f.Main.ChengjiuOncilck();
        f.Frames();
        var row = GameObject.Find("UnlockAllGame")!.GetComponent<Achievements>()!;
        Assert.Equal("13/15", row.processText!.Text);
    }

    public static TheoryData<string, bool, bool> GoTargets => new()
    {
        // key, shop open afterwards, hub shown afterwards
        { "FirstPlayGame", false, false },
        { "UnlockAllGame", false, false },
        { "FirstChampion", false, false },
        { "FirstAd", false, true },
        { "FirstShop", true, true },
        { "UnlockAllColor", true, true },
        { "UnlockAllCrown", true, true },
    };

    [Theory]
    [MemberData(nameof(GoTargets))]
    public void Go_leads_to_where_the_counter_grows(string key, bool shop, bool hub)
    {
        using var w = Open();
        w.Row(key).Go();
        w.Frames();
        Assert.False(w.Main.chengjiuObj!.ActiveSelf);
        // The shop is open or closed by scale, unlike the other two pages, which are switched
        // active or inactive; 0.5 splits the two states.
        Assert.Equal(shop, w.Main.shopObj!.Transform.LocalScale.X > 0.5f);
        Assert.Equal(hub, w.Main.mainObj!.ActiveSelf);
    }

    [Fact]
    public void Ranking_tabs_show_one_page_at_a_time()
    {
        using var w = new EconomyWorld().Settle();
        w.Main.PaihangOncilck();
        w.Frames();
        var ranking = w.Find<PaiHang>("paihangObj");
        ranking.ChangeBtn(1);
        Assert.False(ranking.contents[0]!.ActiveSelf);
        Assert.True(ranking.contents[1]!.ActiveSelf);
        // select[0] is the look of the chosen tab and select[1] that of the others, so after
        // choosing tab 1 the indexes cross over.
        Assert.Same(ranking.select[0], ranking.btn[1]!.Sprite);
        Assert.Same(ranking.select[1], ranking.btn[0]!.Sprite);
    }
}
