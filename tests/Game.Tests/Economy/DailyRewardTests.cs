/*
 * Drives the daily reward panel of the real main menu through an EconomyWorld, whose clock is set
 * by hand. The saved profile decides which card is collectable; Collect raises the offer to double
 * the reward, and the answer pays at once, starts a video or leaves the card open. Tests then read
 * the coins, the saved values and the looks of the five cards. Settle has to run before a test
 * asks for a video, because the first one needs a moment to load.
 */
using Prattfeld.Economy;
using Prattfeld.Engine;

namespace Prattfeld.Tests.Economy;

public class DailyRewardTests
{
    // Card looks, day 1 to 5: G collectable today, D collected, - coming.
    private static string Looks(EconomyWorld w)
    {
        // Maps the three flags of each card to one letter, so a row compares as a single string
        // such as DDG--. A combination that fits no known look becomes a question mark, which no
        // expected string holds, so a half-updated card fails the test.
        var s = new char[5];
        for (int day = 1; day <= 5; day++)
        {
            var c = w.Card(day);
            bool get = c.get!.Interactable && c.get.GameObject.ActiveSelf;
            bool today = c.select!.ActiveSelf, done = c.alreadyget!.ActiveSelf;
            s[day - 1] = (get, today, done) switch
            {
                (true, true, false) => 'G',
                (false, false, true) => 'D',
                (false, false, false) => '-',
                _ => '?',
            };
        }
        return new string(s);
    }

    public static TheoryData<string, string?, int, int, string> Days => new()
    {
        // case, last day opened (null: first start), streak then, collected that day, looks
        { "first start", null, 0, 0, "G----" },
        { "third day in a row", "20250309", 2, 0, "DDG--" },
        { "after a skipped day", "20250308", 4, 0, "G----" },
        { "collected today", "20250310", 3, 1, "DDD--" },
        { "fifth day", "20250309", 4, 0, "DDDDG" },
        { "sixth day starts the row again", "20250309", 5, 0, "G----" },
    };

    [Theory]
    [MemberData(nameof(Days))]
    public void Cards_follow_the_login_streak(string _, string? lastDay, int streak, int collected, string looks)
    {
        // The first start gets an untouched store; the other cases get a profile with the last day
        // and streak. With yesterday saved and a streak of 2, today is day 3 and gives DDG--; a
        // skipped day or a full streak of 5 begins again at card 1.
        using var w = new EconomyWorld(before: lastDay == null ? null : EconomyWorld.Returning(lastDay, streak, todayGet: collected));
        // The hub pops the panel up on a new day only.
        Assert.Equal(collected == 0, w.Main.everydayObj!.ActiveSelf);
        // On a day already collected the panel has not popped up, so it is opened here before the
        // cards are read.
        w.Main.EveryDayOncilck();
        w.Frames();
        Assert.Equal(looks, Looks(w));
        Assert.Equal("50coins", w.Card(1).rewardText!.SourceText);
        Assert.Equal("1250coins", w.Card(5).rewardText!.SourceText);
        // What the player reads has its space.
        Assert.Equal("50 coins", w.Card(1).rewardText!.Text);
    }

    [Fact]
    public void Collecting_without_the_video_pays_once_and_the_popup_stays_away_today()
    {
        using var w = new EconomyWorld().Settle();
        w.Card(1).Collect();
        Assert.Equal(EveryDay.DoubleOffer, w.Double.content!.Text);
        w.Double.OnNoButton();
        Assert.Equal(150, w.Gold.goldNum);
        Assert.Equal(1, w.Prefs.GetInt("TodayGet"));
        Assert.Equal("D----", Looks(w));

        w.Card(1).Collect(); // nothing left to collect today
        Assert.False(w.Double.IsShown);
        Assert.Equal(150, w.Gold.goldNum);

        w.ReloadMenu();
        Assert.False(w.Main.everydayObj!.ActiveSelf);
        Assert.Equal(150, w.Gold.goldNum);
    }

    [Fact]
    public void The_video_doubles_the_third_day()
    {
        using var w = new EconomyWorld(before: EconomyWorld.Returning("20250309", 2)).Settle();
        w.Card(3).Collect();
        w.Double.OnYesButton();
        Assert.Equal(Prattfeld.Services.AdScenarios.scenario_daily_double, w.Sdk.Overlay.Scenario);
        Assert.Equal(100, w.Gold.goldNum); // nothing before the video has played
        w.WatchVideo();
        // Twice the third card's 250 on top of 100; the same sum must also be saved.
        Assert.Equal(600, w.Gold.goldNum);
        Assert.Equal(600, w.Prefs.GetInt("Goldnum"));
        Assert.Equal(1, w.Gold.TodayGet);
        Assert.Equal("DDD--", Looks(w));
    }

    [Fact]
    public void Without_a_video_the_card_stays_collectable()
    {
        using var w = new EconomyWorld(ads: "none").Settle();
        w.Card(1).Collect();
        w.Double.OnYesButton();
        Assert.Equal(100, w.Gold.goldNum);
        Assert.Equal(0, w.Gold.TodayGet);
        Assert.Equal("The ads is not ready now, please wait", w.Message.content!.Text);
        Assert.Contains("加载失败。。。。。", w.Rt.Log.Errors);
        Assert.Equal("G----", Looks(w));

        // The notice is answered first; the failed try left the card open, so it can still pay its
        // plain 50.
        w.Message.OnYesButton();
        w.Card(1).Collect();
        w.Double.OnNoButton();
        Assert.Equal(150, w.Gold.goldNum);
    }

    [Fact]
    public void A_video_closed_early_pays_nothing()
    {
        using var w = new EconomyWorld().Settle();
        w.Card(1).Collect();
        w.Double.OnYesButton();
        // Videos pay after five seconds. Closing at two and waiting six more passes that moment,
        // so a payment still pending would show up in the coins.
        w.Seconds(2);
        w.Sdk.Overlay.CloseButton.Click();
        w.Seconds(6);
        Assert.Equal(100, w.Gold.goldNum);
        Assert.Equal("G----", Looks(w));
    }

    [Fact]
    public void Closing_the_panel_drops_an_unanswered_offer()
    {
        using var w = new EconomyWorld().Settle();
        w.Card(1).Collect();
        Assert.True(w.Double.IsShown);
        w.Rt.Input.Navigation = NavigationKey.Cancel;
        w.Frames();
        Assert.False(w.Main.everydayObj!.ActiveSelf);
        Assert.False(w.Double.IsShown);
        Assert.Equal(100, w.Gold.goldNum);
    }
}
