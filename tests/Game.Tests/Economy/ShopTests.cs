/*
 * Tests the shop on the real main menu: colours cost coins after a yes in the message box, a
 * decoration opens after a video, and a coin video pays 100 but is limited by a countdown and a
 * daily count. Tests act through Shop and Message, then compare the coins, the saved preferences
 * and the tiles. Player and item indexes passed to Shop start at 0, while the preference keys
 * number slots, and colours, from 1.
 */
using Prattfeld.Economy;
using Prattfeld.Engine;

namespace Prattfeld.Tests.Economy;

public class ShopTests
{
    /// <summary>
    /// Saves as well as sets, so the refused purchase can read its unchanged 499 back from the
    /// preferences.
    /// </summary>
    private static void SetCoins(EconomyWorld w, int coins)
    {
        w.Gold.goldNum = coins;
        w.Gold.SaveData();
    }

    [Theory]
    [InlineData(500, true, 0)]
    [InlineData(499, false, 499)]
    public void Buying_a_colour_needs_exactly_its_price(int coins, bool bought, int left)
    {
        using var w = new EconomyWorld().Settle();
        SetCoins(w, coins);
        w.Shop.ChangeCharater(3);
        w.Frames();
        var tile = w.Shop.selectouxiang4[4]!;

        // Answering no first changes nothing.
        w.Shop.UnLockTouxiang(4);
        Assert.Equal("Whether it costs500coins pieces to buy it?", w.Message.content!.SourceText);
        Assert.Equal("Buy it for 500 coins?", w.Message.content!.Text);
        w.Message.OnNoButton();
        Assert.Equal(coins, w.Gold.goldNum);

        w.Shop.UnLockTouxiang(4);
        w.Message.OnYesButton();
        w.Frames();

        Assert.Equal(left, w.Gold.goldNum);
        Assert.Equal(left, w.Prefs.GetInt("Goldnum"));
        // Item index 4 is stored as colour 5 of slot 4, hence color5_4, while the current choice
        // keeps the index itself, or -1 for none. Having exactly 500 buys and leaves 0; with 499
        // no unlock is written and the tile shows its notice.
        Assert.Equal(bought ? 1 : 0, w.Prefs.GetInt("color5_4"));
        Assert.Equal(bought ? 4 : -1, w.Prefs.GetInt("CurrentTouxiangid_4"));
        Assert.Equal(bought ? 1f : 0f, w.Prefs.GetFloat("FirstShop"));
        Assert.Equal(bought ? 1f : 0f, w.Prefs.GetFloat("UnlockAllColor"));
        Assert.Equal(!bought, tile.zhenzhao!.ActiveSelf);
        Assert.Equal(bought, tile.select!.ActiveSelf);
        Assert.Equal(!bought, tile.buyObj!.ActiveSelf);
        // Yellow is what slot 4 wears without a bought colour.
        Assert.Equal(bought ? w.Gold.touxiangs4[4] : Color.Yellow, w.Gold.BadgeColour(4));
        Assert.Equal(bought ? w.Gold.touxiangs4[4] : Color.Yellow, w.Shop.touxiang!.Color);

        // The notice goes away by itself.
        w.Seconds(3);
        Assert.False(tile.buyObj.ActiveSelf);
    }

    [Fact]
    public void A_bought_item_is_never_charged_twice()
    {
        using var w = new EconomyWorld().Settle();
        SetCoins(w, 2000);
        w.Shop.UnLockTouxiang(0);
        w.Message.OnYesButton();
        // The popup keeps its last action, so a stray second yes must not pay again.
        w.Message.OnYesButton();
        // 2000 less one price of 500; a second charge would leave 1000.
        Assert.Equal(1500, w.Gold.goldNum);
        Assert.Equal(1f, w.Prefs.GetFloat("UnlockAllColor"));
    }

    [Fact]
    public void Choosing_moves_the_mark_and_ignores_what_the_slot_does_not_own()
    {
        // Gives slot 4 the colours at index 1 and 5 only, as the keys count colours from 1.
        using var w = new EconomyWorld(before: EconomyWorld.Returning("20250310", 1, more: p => { p.SetInt("color2_4", 1); p.SetInt("color6_4", 1); })).Settle();
        w.Shop.ChangeCharater(3);
        w.Frames();
        var tiles = w.Shop.selectouxiang4;

        w.Shop.SelectTouxiang(1);
        w.Shop.SelectTouxiang(5);
        Assert.Equal(5, w.Prefs.GetInt("CurrentTouxiangid_4"));
        for (int k = 0; k < tiles.Length; k++) Assert.Equal(k == 5, tiles[k]!.select!.ActiveSelf);

        w.Shop.SelectTouxiang(3); // not owned
        Assert.Equal(5, w.Prefs.GetInt("CurrentTouxiangid_4"));
        Assert.True(tiles[5]!.select!.ActiveSelf);
        // Other slots keep their own choice.
        Assert.Equal(-1, w.Prefs.GetInt("CurrentTouxiangid"));
    }

    [Fact]
    public void Decoration_four_of_slot_two_opens_with_a_video_and_no_coins()
    {
        using var w = new EconomyWorld().Settle();
        w.Shop.ChangeCharater(1);
        w.Shop.SelectTag(1);
        w.Frames();
        w.Shop.UnLockZhuangshi(4);
        Assert.Equal(Prattfeld.Services.AdScenarios.scenario_shop_unlock_2, w.Sdk.Overlay.Scenario);
        w.WatchVideo();

        // The unlock is kept under two keys, the second read from Gold's own list. FirstShop stays
        // absent because this way in, unlike a purchase with coins, does not set it.
        Assert.Equal(1, w.Prefs.GetInt("2Pzhuangshi4"));
        Assert.Equal(1, w.Prefs.GetInt(w.Gold.touxiang_zhuangshi2[4]));
        Assert.Equal(1f, w.Prefs.GetFloat("UnlockAllCrown"));
        Assert.False(w.Prefs.HasKey("FirstShop"));
        Assert.Equal(100, w.Gold.goldNum);
        Assert.Equal(4, w.Prefs.GetInt("CurrentTouxiangZhuangshiid_2"));
        Assert.False(w.Shop.seleczhuangshi2[4]!.zhenzhao!.ActiveSelf);
        Assert.Same(w.Gold.touxiangs_zhuangshi2[4], w.Shop.zhuangshi!.Sprite);
    }

    [Fact]
    public void Without_a_video_nothing_opens_and_the_notice_shows()
    {
        using var w = new EconomyWorld(ads: "none").Settle();
        // Tries both uses of a video, the unlock and the coins; neither may change a saved value
        // or the day's count.
        w.Shop.UnLockZhuangshi(3);
        w.Shop.ShowAds();
        Assert.Equal(0, w.Prefs.GetInt("1Pzhuangshi3"));
        Assert.Equal(0, w.Prefs.GetInt(w.Gold.touxiang_zhuangshi[3]));
        Assert.Equal(100, w.Gold.goldNum);
        Assert.Equal(0, w.Gold.ADCounts);
        Assert.Equal("The ads is not ready now, please wait", w.Message.content!.Text);
        Assert.Contains("加载失败。。。。。", w.Rt.Log.Errors);
    }

    [Fact]
    public void A_coin_video_pays_and_counts_down_thirty_seconds()
    {
        using var w = new EconomyWorld().Settle();
        Assert.True(w.Shop.video!.Interactable);
        Assert.Equal("0/10", w.Shop.counts!.Text);
        w.Shop.ShowAds();
        w.WatchVideo();

        Assert.Equal(200, w.Gold.goldNum);
        Assert.Equal(1, w.Prefs.GetInt("ADCounts"));
        Assert.Equal("1/10", w.Shop.counts.Text);
        Assert.False(w.Shop.video.Interactable);
        // Half a second after the reward: 29.5 s left.
        Assert.Equal("29s", w.Shop.ADtime!.Text);
        // Longer than the 29.5 seconds left, so the text empties and the button opens.
        w.Seconds(29.6f);
        Assert.Equal("", w.Shop.ADtime.Text);
        Assert.True(w.Shop.video.Interactable);
    }

    [Fact]
    public void Reopening_the_shop_twenty_seconds_after_a_video_waits_out_a_minute()
    {
        using var w = new EconomyWorld().Settle();
        w.Shop.ShowAds();
        w.WatchVideo();
        w.Clock.Advance(TimeSpan.FromSeconds(20));
        w.ReloadMenu();

        // A reloaded menu counts 60 seconds from the video instead of 30. With 20 gone, a little
        // under 40 remain, which shows as 39s.
        Assert.False(w.Shop.video!.Interactable);
        Assert.Equal("39s", w.Shop.ADtime!.Text);
        Assert.Equal("1/10", w.Shop.counts!.Text);
        // These two waits bracket the end: 39.5 seconds is still too early, 40.5 is enough.
        w.Seconds(39.5f);
        Assert.False(w.Shop.video.Interactable);
        w.Seconds(1f);
        Assert.True(w.Shop.video.Interactable);
    }

    [Fact]
    public void The_tenth_video_of_a_day_closes_the_button_until_the_next_day()
    {
        using var w = new EconomyWorld(before: EconomyWorld.Returning("20250310", 1, more: p => p.SetInt("ADCounts", 9))).Settle();
        Assert.Equal("9/10", w.Shop.counts!.Text);
        w.Shop.ShowAds();
        w.WatchVideo();
        Assert.Equal(200, w.Gold.goldNum);
        Assert.Equal("10/10", w.Shop.counts.Text);
        // Longer than both the 30 and the 60 second wait, so only the daily limit of 10 can still
        // hold the button, and no countdown is shown for it.
        w.Seconds(70);
        Assert.False(w.Shop.video!.Interactable);
        Assert.Equal("", w.Shop.ADtime!.Text);

        // The count goes back to 0 when the menu loads on a later day.
        w.Clock.Advance(TimeSpan.FromDays(1));
        w.ReloadMenu();
        Assert.Equal("0/10", w.Shop.counts!.Text);
        Assert.True(w.Shop.video!.Interactable);
    }

    [Fact]
    public void Each_player_tab_shows_only_its_own_page()
    {
        using var w = new EconomyWorld().Settle();
        w.Shop.ChangeCharater(2);
        w.Shop.SelectTag(1);
        // Goes through the eight pages, two tabs for each of four players, and lets just the third
        // player's second tab be active.
        for (int s = 0; s < 4; s++)
            for (int tab = 0; tab < 2; tab++)
                Assert.Equal(s == 2 && tab == 1, w.Shop.Pages(s)[tab]!.ActiveSelf);
        Assert.True(w.Shop.btnSelect[1]!.ActiveSelf);
        Assert.False(w.Shop.btnSelect[0]!.ActiveSelf);
        Assert.Equal(Color.Green, w.Shop.touxiang!.Color);
    }
}
