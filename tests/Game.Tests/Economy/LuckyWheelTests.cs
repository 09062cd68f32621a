/*
 * Checks the prize wheel from the draw to the payout. The prize sector is drawn when a spin
 * starts; the wheel then speeds up, slows down onto that sector and opens a message, and OK on
 * that message pays the coins and counts the spin. RollNum holds the counted spins of the current
 * cycle and RollReward marks that the cycle has had a top prize, which decides whether the tenth
 * spin is guaranteed one. StartRotateBtn goes through a video first, while StartTurnWheel starts
 * the spin directly.
 */
using Prattfeld.Economy;
using Prattfeld.Engine;

namespace Prattfeld.Tests.Economy;

public class LuckyWheelTests
{
    /// <summary>
    /// Both edges of every band are tested. Over draws 0 to 999 the bands hold 6, 10, 25, 25, 300,
    /// 200, 275 and 159 values, 1000 together, so moving one edge changes the odds of two prizes.
    /// Sectors count from 1, hence the minus 1 for the array.
    /// </summary>
    [Theory]
    [InlineData(0, 2000)]
    [InlineData(5, 2000)]
    [InlineData(6, 1000)]
    [InlineData(15, 1000)]
    [InlineData(16, 500)]
    [InlineData(40, 500)]
    [InlineData(41, 300)]
    [InlineData(65, 300)]
    [InlineData(66, 200)]
    [InlineData(365, 200)]
    [InlineData(366, 100)]
    [InlineData(565, 100)]
    [InlineData(566, 50)]
    [InlineData(840, 50)]
    [InlineData(841, 25)]
    [InlineData(999, 25)]
    public void Draws_map_onto_the_prize_table(int r, int coins) =>
        Assert.Equal(coins, NewLuckyRoll.Prizes[NewLuckyRoll.SectorFor(r) - 1]);

    /// <summary>
    /// The stored last visit is the world's own day, so the menu sees no new day. The caller owns
    /// the returned world and must dispose it.
    /// </summary>
    private static EconomyWorld OpenWheel(int rollNum = 0, int rollReward = 0, int seed = 1, string? ads = null)
    {
        var w = new EconomyWorld(ads: ads, seed: seed,
            before: EconomyWorld.Returning("20250310", 1, more: p => { p.SetInt("RollNum", rollNum); p.SetInt("RollReward", rollReward); }));
        w.Settle();
        w.Main.WheelOncilck();
        w.Frames();
        return w;
    }

    /// <summary>Runs a started spin until the wheel stops.</summary>
    private static void RunToStop(EconomyWorld w, NewLuckyRoll wheel)
    {
        // The limit of 1200 frames, 20 seconds of play, makes a wheel that never stops fail the
        // check below instead of hanging the run.
        for (int i = 0; i < 60 * 20 && wheel.rollState != RollState.None; i++) w.Frames();
        Assert.Equal(RollState.None, wheel.rollState);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_tenth_spin_without_a_top_prize_gives_one_and_starts_a_new_cycle(int seed)
    {
        // Nine spins are already counted, so this one is the tenth. Several seeds make it unlikely
        // that a normal draw lands on sectors 1 or 2 by luck.
        using var w = OpenWheel(rollNum: 9, seed: seed);
        var wheel = w.Wheel;
        wheel.StartTurnWheel();
        Assert.InRange(wheel.rotateid, 1, 2);
        Assert.Equal(1, w.Prefs.GetInt("RollReward")); // marked before the prize is taken
        RunToStop(w, wheel);
        int prize = wheel.reward;
        Assert.Equal("Congratulations on getting " + prize + " coins", w.Message.content!.Text);
        w.Message.OnOkButton();
        Assert.Equal(100 + prize, w.Prefs.GetInt("Goldnum"));
        // Taking the prize counts the tenth spin, which ends the cycle: the count and the mark
        // both go back to 0.
        Assert.Equal((0, 0), (w.Prefs.GetInt("RollNum"), w.Prefs.GetInt("RollReward")));
        Assert.Equal((0, 0), (w.Gold.RollNum, w.Gold.RollReward));
    }

    [Fact]
    public void A_cycle_that_already_had_a_top_prize_draws_normally_on_its_tenth_spin()
    {
        using var w = OpenWheel(rollNum: 9, rollReward: 1);
        var seen = new HashSet<int>();
        // Draw leaves RollNum alone, so all sixty draws are made as the tenth spin. A single
        // sector above 2 proves that the guarantee is off.
        for (int i = 0; i < 60; i++) seen.Add(w.Wheel.Draw());
        Assert.Contains(seen, s => s > 2);

        // Each guaranteed draw marks the cycle, so clear the mark before each one.
        for (int i = 0; i < 30; i++)
        {
            w.Gold.RollReward = 0;
            Assert.InRange(w.Wheel.Draw(), 1, 2);
            Assert.Equal(1, w.Gold.RollReward);
        }
    }

    [Fact]
    public void A_spin_speeds_up_slows_onto_the_drawn_sector_and_counts_only_when_taken()
    {
        using var w = OpenWheel(rollNum: 3);
        var wheel = w.Wheel;
        wheel.StartRotateBtn();
        w.WatchVideo();
        Assert.Equal(RollState.SpeedUp, wheel.rollState);
        Assert.False(wheel.goBtn!.Interactable);

        // Full speed after one second: 500 degrees a second, clockwise.
        w.Seconds(1.5f);
        float a = wheel.Angle;
        w.Seconds(0.5f);
        // 500 degrees a second for half a second is 250, negative because clockwise lowers the
        // angle.
        Assert.Equal(-250f, wheel.Angle - a, 1f);

        // Slowing down never jumps and never turns back.
        float last = wheel.Angle;
        while (wheel.rollState != RollState.None)
        {
            w.Frames();
            // DeltaAngle takes the short way round, so passing a full turn does not look like a
            // jump. Full speed is about 8.3 degrees a frame; the limit of 15 leaves room for that
            // but catches a skipped sector of 45.
            float step = Mathf.DeltaAngle(last, wheel.Angle);
            Assert.InRange(step, -15f, 0f);
            last = wheel.Angle;
        }
        int k = wheel.rotateid;
        Assert.Equal(k * -45f, wheel.endAngle);
        Assert.Equal(k * -45f, wheel.Angle, 0.01f);
        // The drawn sector sits under the pointer at the top, and it alone is lit.
        var sector = wheel.rotatePanel!.Find("Sector" + k)!;
        Assert.Equal(0f, MathF.Abs(Mathf.DeltaAngle(0f, sector.Angle)), 0.5f);
        for (int i = 0; i < 8; i++) Assert.Equal(i == k - 1, wheel.rewardImg[i]!.ActiveSelf);
        // The button is back while the prize message is still open.
        Assert.True(wheel.goBtn.Interactable);
        Assert.True(w.Message.IsShown);
        // The wheel has stopped, yet the count is still 3; it becomes 4 with the OK below.
        Assert.Equal(3, w.Prefs.GetInt("RollNum"));

        w.Message.OnOkButton();
        Assert.Equal(4, w.Prefs.GetInt("RollNum"));
        Assert.Equal(100 + wheel.reward, w.Gold.goldNum);
        Assert.Equal(0f, wheel.Angle);
        Assert.All(wheel.rewardImg, h => Assert.False(h!.ActiveSelf));
        // A second OK (the popup keeps its action) pays nothing more.
        w.Message.OnOkButton();
        Assert.Equal(100 + wheel.reward, w.Gold.goldNum);
    }

    [Theory]
    [InlineData(1, -45f)]
    [InlineData(8, -360f)]
    public void Every_sector_ends_where_the_pointer_is(int sector, float end)
    {
        Assert.Equal(end, sector * -NewLuckyRoll.SectorDegrees);
        // From anywhere on the wheel the slow-down starts where the wheel is and ends going the same way.
        for (float angle = -1440f; angle <= 0f; angle += 37f)
        {
            float start = NewLuckyRoll.SlowDownStart(angle, end, 250f);
            Assert.Equal(0f, Mathf.DeltaAngle(angle, start), 0.01f);
            // At least one sector's width is left to travel, so the wheel never has to stop dead
            // or turn back.
            Assert.InRange(start - end, 45f, 450f);
        }
    }

    [Fact]
    public void Without_a_video_the_wheel_stays_put()
    {
        using var w = OpenWheel(ads: "none");
        w.Wheel.StartRotateBtn();
        w.Seconds(1);
        Assert.Equal(RollState.None, w.Wheel.rollState);
        Assert.Equal(0f, w.Wheel.Angle);
        Assert.Equal("The ads is not ready now, please wait", w.Message.content!.Text);
        Assert.Contains("加载失败。。。。。", w.Rt.Log.Errors);
    }

    [Fact]
    public void A_prize_left_untaken_does_not_count_for_the_cycle()
    {
        var store = new MemoryPreferenceStore();
        using (var w = new EconomyWorld(store))
        {
            w.Main.WheelOncilck();
            w.Frames();
            w.Wheel.StartTurnWheel();
            RunToStop(w, w.Wheel);
        }
        // The second world reads what the first one stored. Its message was never answered, so
        // neither the spin nor the coins are there.
        using var again = new EconomyWorld(store);
        Assert.Equal(0, again.Gold.RollNum);
        Assert.Equal(100, again.Gold.goldNum);
    }
}
