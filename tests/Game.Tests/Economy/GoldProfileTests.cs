/*
 * Checks how the player profile is created, judged against the calendar, changed and read back. A
 * ServiceWorld starts a menu over a preference store, and w.Gold is the profile living in that
 * menu. Loading the menu again, or starting a second world on the same store, makes a new profile,
 * which proves that a value was stored and not just held in a field. Time moves when a test sets
 * or advances the clock, so day changes are exact. Many checks therefore come in pairs: the field
 * first, then the stored key.
 */
using System.Globalization;
using Prattfeld.Economy;
using Prattfeld.Engine;
using Prattfeld.Tests.Services;

namespace Prattfeld.Tests.Economy;

public class GoldProfileTests
{
    /// <summary>
    /// The literal day and time strings expected below are this moment written out, so they must
    /// change together with it.
    /// </summary>
    private static readonly DateTime Day1 = ServiceWorld.Day1;

    [Fact]
    public void First_start_writes_a_fresh_profile_and_judges_it_as_a_new_day()
    {
        using var w = new ServiceWorld().Start();
        var g = w.Gold;
        Assert.Equal(100, g.goldNum);
        Assert.Equal(1, g.Continuouslogin);
        Assert.Equal(0, g.TodayGet);
        Assert.False(g.Random);
        for (int slot = 1; slot <= 4; slot++)
        {
            // The default of -9 tells a stored 0 apart from a key that was never written.
            Assert.All(g.AvatarKeys(slot), k => Assert.Equal(0, w.Prefs.GetInt(k, -9)));
            Assert.All(g.DecorationKeys(slot), k => Assert.Equal(0, w.Prefs.GetInt(k, -9)));
            Assert.Equal(-1, w.Prefs.GetInt(Gold.SlotKey("CurrentTouxiangid", slot)));
            Assert.Equal(-1, w.Prefs.GetInt(Gold.SlotKey("CurrentTouxiangZhuangshiid", slot)));
        }
        Assert.Equal("20250310", w.Prefs.GetString("FirstDay"));
        Assert.Equal("20250310", w.Prefs.GetString("LastLogIn"));
        Assert.Equal(1, w.Prefs.GetInt("FirstLogin"));
        // The field keeps the value read at start, so the menu still sees a new day.
        Assert.Equal("", g.LastLogIn);
        Assert.Equal(-1, g.CheckLastLogIn());

        // A second load on the same day reads the day just stored, so the check gives 0 and the
        // streak stays at 1 instead of growing again.
        w.Load("Menu");
        Assert.NotSame(g, w.Gold);
        Assert.Equal(0, w.Gold.CheckLastLogIn());
        Assert.Equal(1, w.Gold.Continuouslogin);
    }

    [Fact]
    public void First_start_writes_its_keys_in_the_fixed_order()
    {
        var store = new RecordingStore();
        using var w = new ServiceWorld(prefs: store).Start();

        // Slot 1 uses bare key names and slots 2 to 4 add "_2" to "_4", so players' stored
        // profiles depend on this naming. Colours of all slots come first, then decorations, then
        // the single keys.
        var expected = new List<string> { "Goldnum" };
        for (int slot = 1; slot <= 4; slot++)
        {
            string suffix = slot == 1 ? "" : "_" + slot;
            for (int c = 1; c <= 8; c++) expected.Add("color" + c + suffix);
            expected.Add("CurrentTouxiangid" + suffix);
        }
        for (int slot = 1; slot <= 4; slot++)
        {
            string suffix = slot == 1 ? "" : "_" + slot;
            expected.AddRange(w.Gold.DecorationKeys(slot));
            expected.Add("CurrentTouxiangZhuangshiid" + suffix);
        }
        expected.AddRange(["Continuouslogin", "LastLogIn", "TodayGet", "ADCounts", "LastWatch", "FirstDay",
            "CPshow", "JLshow", "New_CPshow", "New_JLshow", "RollNum", "RollReward"]);

        // Writes beyond the list are allowed. FirstLogin is one of them: it is stored on a first
        // start but is missing from the list, so it has to come after all these keys.
        Assert.Equal(expected, store.Writes.Take(expected.Count));
        // Indexes count from 0 while key names count from 1: index 5 of slot 4 is "zhuangshi6_4".
        Assert.Equal("zhuangshi1", w.Gold.DecorationKeys(1)[0]);
        Assert.Equal("zhuangshi6_4", w.Gold.DecorationKeys(4)[5]);
    }

    /// <summary>
    /// Calendar days decide, not elapsed hours: one minute past midnight already raises 3 to 4. A
    /// clock 15 hours before the stored day's midnight still counts as the same day, while one more
    /// than nine days before it restarts the streak at 1, as an unreadable date does.
    /// </summary>
    public static TheoryData<string, int, string, DateTime, int, bool> Days => new()
    {
        // name, streak before, last start's day, now, streak after, daily reset
        { "same day, later hour", 3, "20250310", new DateTime(2025, 3, 10, 23, 59, 0), 3, false },
        { "next day, a minute after midnight", 3, "20250310", new DateTime(2025, 3, 11, 0, 1, 0), 4, true },
        { "next day, late evening", 3, "20250310", new DateTime(2025, 3, 11, 23, 59, 0), 4, true },
        { "a day skipped", 6, "20250310", new DateTime(2025, 3, 12, 0, 0, 0), 1, true },
        { "clock set back less than a day", 3, "20250311", new DateTime(2025, 3, 10, 9, 0, 0), 3, false },
        { "clock set back by days", 3, "20250320", new DateTime(2025, 3, 10, 9, 0, 0), 1, true },
        { "across a month end", 9, "20250228", new DateTime(2025, 3, 1, 8, 0, 0), 10, true },
        { "unreadable stored date", 5, "2025-3-x", new DateTime(2025, 3, 10, 9, 0, 0), 1, true },
    };

    [Theory]
    [MemberData(nameof(Days))]
    public void A_start_judges_the_login_day(string name, int streak, string last, DateTime now, int expectedStreak, bool reset)
    {
        _ = name;
        var store = new MemoryPreferenceStore();
        // Marks the profile as an existing one; without it the start would write a fresh profile
        // over the values below.
        store.SetInt("FirstLogin", 1);
        store.SetInt("Goldnum", 250);
        store.SetString("FirstDay", "20250301");
        store.SetInt("Continuouslogin", streak);
        store.SetString("LastLogIn", last);
        store.SetInt("TodayGet", 1);
        store.SetInt("ADCounts", 4);
        store.SetString("LastWatch", "2025-03-10 12:00:00");
        store.SetInt("CPshow", 3);
        store.SetInt("JLshow", 2);
        store.SetInt("RollNum", 7);

        using var w = new ServiceWorld(now, store).Start();
        var g = w.Gold;

        Assert.Equal(expectedStreak, g.Continuouslogin);
        Assert.Equal(expectedStreak, store.GetInt("Continuouslogin"));
        Assert.Equal(250, g.goldNum);
        // The wheel's spin count is no part of the daily reset, so it keeps its 7 in all cases.
        Assert.Equal(7, g.RollNum);
        (int today, int ads, string watch, int cp, int jl) = reset ? (0, 0, "", 0, 0) : (1, 4, "2025-03-10 12:00:00", 3, 2);
        Assert.Equal((today, ads, watch, cp, jl), (g.TodayGet, g.ADCounts, g.LastWatch, g.CPshow, g.JLshow));
        Assert.Equal((today, ads, watch, cp, jl),
            (store.GetInt("TodayGet"), store.GetInt("ADCounts"), store.GetString("LastWatch"), store.GetInt("CPshow"), store.GetInt("JLshow")));
        // The stored day follows the clock even when that went backwards, so the next day is
        // counted from the new date.
        Assert.Equal(now.ToString("yyyyMMdd", CultureInfo.InvariantCulture), store.GetString("LastLogIn"));
    }

    [Fact]
    public void The_streak_keeps_growing_on_consecutive_days_and_holds_within_a_day()
    {
        using var w = new ServiceWorld(new DateTime(2025, 3, 10, 20, 0, 0)).Start();
        // Runs to 8 to show that the streak is not capped at the five reward cards. The first menu
        // load after the clock moves raises it; the second, on the same day, must not.
        for (int day = 2; day <= 8; day++)
        {
            w.Clock.Advance(TimeSpan.FromDays(1));
            w.Load("Match");
            w.Load("Menu");
            Assert.Equal(day, w.Gold.Continuouslogin);
            w.Load("Menu");
            Assert.Equal(day, w.Gold.Continuouslogin);
        }
    }

    [Fact]
    public void Coins_are_spent_only_when_affordable_and_survive_a_restart()
    {
        var store = new RecordingStore();
        using (var w = new ServiceWorld(prefs: store).Start())
        {
            var g = w.Gold;
            g.AddGold(399);
            Assert.Equal(499, g.goldNum);
            Assert.False(g.isAfford(500));
            // IncreaseGold takes coins away, whatever its name suggests. It refuses 500 from a
            // balance of 499 and changes nothing, then accepts 499, the whole balance.
            g.IncreaseGold(500);
            Assert.Equal(499, g.goldNum);
            g.IncreaseGold(499);
            Assert.Equal(0, g.goldNum);

            int saves = store.Saves;
            // Changing the field alone stores nothing by contract, so SaveData follows; the second
            // world must then find 40.
            g.goldNum += 40;
            g.SaveData();
            Assert.True(store.Saves > saves);
        }
        using var again = new ServiceWorld(prefs: store).Start();
        Assert.Equal(40, again.Gold.goldNum);
    }

    [Fact]
    public void The_first_day_window_closes_25_hours_after_the_first_midnight()
    {
        using var w = new ServiceWorld(new DateTime(2025, 3, 10, 23, 0, 0)).Start();
        var g = w.Gold;
        // The window runs from the midnight of the first day, not from the 23:00 start. 00:59 on
        // the next day is 24 hours 59 minutes in and still inside; 01:00 is exactly 25 hours and
        // outside.
        w.Clock.Now = new DateTime(2025, 3, 11, 0, 59, 0);
        Assert.True(g.CheckFirstDay());
        w.Clock.Now = new DateTime(2025, 3, 11, 1, 0, 0);
        Assert.False(g.CheckFirstDay());
    }

    /// <summary>
    /// Two billion plus two billion is 4,000,000,000, above the int maximum of 2,147,483,647; plain
    /// int addition would wrap to -294,967,296. The last row shows that an ordinary sum is left
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 10, 1000, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(2_000_000_000, 2_000_000_000, int.MaxValue)]
    [InlineData(5, 7, 12)]
    public void A_rich_balance_stops_at_the_top_instead_of_wrapping(int balance, int added, int expected)
    {
        var store = new RecordingStore();
        using (var w = new ServiceWorld(prefs: store).Start())
        {
            w.Gold.goldNum = balance;
            w.Gold.SaveData();
            w.Gold.AddGold(added);
            Assert.Equal(expected, w.Gold.goldNum);
        }
        using var again = new ServiceWorld(prefs: store).Start();
        Assert.Equal(expected, again.Gold.goldNum);
    }

    [Fact]
    public void The_profile_clears_the_tournament_flag_on_every_menu_load_and_stays_reachable_in_matches()
    {
        using var w = new ServiceWorld().Start();
        w.Gold.Random = true;
        var menuProfile = w.Gold;
        // Loading a match keeps the menu's profile object alive, flag included. AddGold there
        // writes through to the store, which is how the new profile of the next menu load gets its
        // 105 coins while its flag is false again.
        w.Load("Match");
        Assert.Same(menuProfile, Gold.instance);
        Assert.True(Gold.instance!.Random);
        Gold.instance.AddGold(5);
        Assert.Equal(105, w.Prefs.GetInt("Goldnum"));
        w.Load("Menu");
        Assert.NotSame(menuProfile, w.Gold);
        Assert.False(w.Gold.Random);
        Assert.Equal(105, w.Gold.goldNum);
    }

    [Fact]
    public void Stored_dates_read_back_whatever_the_machine_culture()
    {
        // The culture belongs to the thread, so it is put back in the finally block; otherwise
        // later tests on this thread would run under a foreign one.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // Thai uses the Buddhist calendar: a culture-bound "yyyy" would write 2568.
            CultureInfo.CurrentCulture = new CultureInfo("th-TH");
            Assert.Equal("20250310", GoldDates.DayText(Day1));

            using var w = new ServiceWorld().Start();
            // Stamping under one culture and reading under another shows that both directions
            // ignore the machine's setting. The Saudi culture also has a non-Gregorian default
            // calendar.
            CultureInfo.CurrentCulture = new CultureInfo("ar-SA");
            w.Gold.StampLastWatch();
            string written = w.Gold.LastWatch;
            CultureInfo.CurrentCulture = new CultureInfo("en-US");
            w.Clock.Advance(TimeSpan.FromSeconds(42));
            Assert.Equal("2025-03-10 14:30:00", written);
            Assert.Equal(42, w.Gold.SecondsSinceLastWatch());
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void The_catalogue_has_eight_colours_and_the_video_decorations_in_every_slot()
    {
        using var w = new ServiceWorld().Start();
        var g = w.Gold;
        for (int slot = 1; slot <= 4; slot++)
        {
            Assert.Equal(8, g.AvatarColours(slot).Length);
            Assert.Equal(8, g.AvatarKeys(slot).Length);
            Assert.All(g.AvatarPrices(slot), p => Assert.Equal(500, p));
            Assert.True(g.Decorations(slot).Length >= 6);
            // Sprite, key and price of a decoration share one index, so the lists must be equally
            // long. The keys must also differ, or opening one decoration would open another with
            // it.
            Assert.Equal(g.Decorations(slot).Length, g.DecorationKeys(slot).Length);
            Assert.Equal(g.Decorations(slot).Length, g.DecorationPriceList(slot).Length);
            Assert.Equal(g.DecorationKeys(slot).Length, g.DecorationKeys(slot).Distinct().Count());
        }
        // With no colour chosen the slot falls back to its own default, red for slot 1. A choice
        // written straight to the store is picked up at once, as a zero-based index.
        Assert.Equal(Color.Red, g.BadgeColour(1));
        w.Prefs.SetInt("CurrentTouxiangid_3", 2);
        Assert.Equal(g.touxiangs3[2], g.BadgeColour(3));
        Assert.Null(g.BadgeDecoration(2));
    }
}
