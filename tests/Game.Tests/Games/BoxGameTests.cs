/*
 * Plays the box punching game in its real scene from a fixed seed and checks pay, the lock after a
 * hit, stuns, bots and the final ranking. Arena starts the scene and normally runs it past the
 * count-in, Pin holds a chosen face, and Boxer fetches a player by seat. A press pays nothing by
 * itself: the glove has to travel first, so tests step frames until Hits rises. The controller's
 * PressCount then holds the zero-based seat being paid, and ColorCount the scores. Time passes
 * when a test runs frames.
 */
using Prattfeld.Engine;
using Prattfeld.Games.Box;
using Prattfeld.Match;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Games;

public class BoxGameTests
{
    /// <summary>
    /// Stands in for the platform's haptics so that buzzes can be counted; selection ticks are left
    /// out of the count.
    /// </summary>
    private sealed class CountingHaptics : IHaptics
    {
        public int Vibrations;
        public void Selection() { }
        public void Vibrate() => Vibrations++;
    }

    /// <summary>
    /// Runs 1.3 s to get past the count-in; pass started: false to test inside it. With fewer than
    /// four players the remaining seats go to bots, and the caller must dispose of the runtime.
    /// </summary>
    private static GameRuntime Arena(int players = 4, bool started = true, int cups = 0)
    {
        var rt = MatchRun.Start(BoxGameScene.SceneName, 5, ("PlayerNumers", players), ("IsCups", cups));
        if (started) MatchRun.Seconds(rt, 1.3f);
        return rt;
    }

    private static BoxGameController Box(GameRuntime rt) => MatchRun.Find<BoxGameController>(rt)!;

    /// <summary>
    /// Seats are numbered from 1 but the controller's arrays from 0, so Boxer(2) scores in
    /// ColorCount[1].
    /// </summary>
    private static Boxplayer Boxer(int slot) => GameObject.Find(PlayerSlots.ObjectName(slot))!.GetComponent<Boxplayer>()!;

    /// <summary>Shows face k and keeps it there long enough for a punch to land.</summary>
    private static void Pin(BoxGameController box, int k)
    {
        box.ShowFace(k);
        // The timer counts up and a new face is due at 0.2, so starting from -10 holds this one
        // for about ten seconds.
        box.PressTimer = -10f;
    }

    /// <summary>
    /// Faces are numbered from 1 and differ from their worth: face 4 pays 5, and face 5 is the bomb
    /// that takes 5 away.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "+1")]
    [InlineData(4, 5, "+5")]
    [InlineData(5, -5, "-5")]
    public void A_punch_on_the_button_pays_the_face_shown(int face, int value, string text)
    {
        using var rt = Arena();
        var box = Box(rt);
        Pin(box, face);
        Boxer(2).PressButton();
        Assert.True(MatchRun.Until(rt, () => box.Hits == 1, 0.5f), "the glove never reached the button");

        Assert.Equal([0, value, 0, 0], box.ColorCount);
        Assert.True(box.BoxLight[1]!.ActiveSelf);
        Assert.True(box.PressButton);
        // Single also fails if a hit leaves two popups showing.
        var popup = SceneChecks.AllObjects(rt).Single(o => o.Name == "ValuePopup" && o.ActiveSelf);
        Assert.Equal(text, popup.Transform.Find("Text")!.GameObject.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void Bombs_can_take_a_score_below_zero()
    {
        using var rt = Arena();
        var box = Box(rt);
        for (int i = 0; i < 2; i++)
        {
            // Pinned afresh each round because the box draws a new face when its lock opens. Each
            // bomb takes 5, so two give -10 with no floor at zero.
            Pin(box, 5);
            Boxer(1).PressButton();
            Assert.True(MatchRun.Until(rt, () => box.Hits == i + 1, 0.5f));
            MatchRun.Seconds(rt, 1.2f); // wait out the lock; two slow punches leave no streak
        }
        Assert.Equal(-10, box.ColorCount[0]);
    }

    [Fact]
    public void Only_the_first_punch_inside_the_lock_is_paid_but_both_buttons_go_down_and_buzz()
    {
        using var rt = Arena();
        var haptics = new CountingHaptics();
        rt.Platform.Haptics = haptics;
        var box = Box(rt);
        Pin(box, 3);
        var red = Boxer(1);
        var blue = Boxer(2);
        // The resting position, kept to tell when the button goes down and whether it comes back.
        var blueUp = blue.ButtonObject!.Transform.Position;

        red.PressButton();
        Assert.True(MatchRun.Until(rt, () => box.Hits == 1, 0.5f));
        // Red's hit has just locked the box for 0.8 s, and blue's glove lands within that time.
        // Blue's button must still move to Transform2 and buzz, giving two vibrations but one paid
        // hit.
        blue.PressButton();
        Assert.True(MatchRun.Until(rt, () => blue.ButtonObject!.Transform.Position != blueUp, 0.5f), "blue's button never went down");
        Assert.Equal(blue.Transform2!.Position, blue.ButtonObject!.Transform.Position);
        MatchRun.Seconds(rt, 0.3f);

        Assert.Equal([3, 0, 0, 0], box.ColorCount);
        Assert.Equal(1, box.Hits);
        Assert.Equal(2, haptics.Vibrations);
        Assert.Equal(blueUp, blue.ButtonObject.Transform.Position); // sprung back after 0.2 s
    }

    [Fact]
    public void The_box_freezes_its_face_while_locked_and_draws_a_new_one_when_it_opens()
    {
        using var rt = Arena();
        var box = Box(rt);
        Pin(box, 2);
        // Calling BoxButton directly skips the glove's flight, so the seat to be paid must be set
        // first.
        box.PressCount = 0;
        box.BoxButton();
        // Forty frames are about 0.67 s, still inside the 0.8 s lock; the 0.2 s afterwards carries
        // the test past its end.
        for (int i = 0; i < 40; i++)
        {
            rt.Frame(MatchRun.Frame);
            Assert.Equal(2, box.BlockCount);
            Assert.True(box.Img[1]!.ActiveSelf);
        }
        // 0.8 s after the hit the box opens and a face is drawn the next frame.
        MatchRun.Seconds(rt, 0.2f);
        Assert.False(box.PressButton);
        Assert.All(box.BoxLight, l => Assert.False(l!.ActiveSelf));
        // The pin left the timer far below zero, so a value in this range proves that it was
        // restarted by a fresh draw.
        Assert.InRange(box.PressTimer, 0f, 0.2f);
        Assert.Single(box.Img, f => f!.ActiveSelf);
    }

    [Fact]
    public void Faces_change_five_times_a_second_and_all_five_turn_up()
    {
        using var rt = Arena();
        var box = Box(rt);
        var seen = new HashSet<int>();
        int changes = 0;
        for (int f = 0; f < 600; f++)
        {
            float before = box.PressTimer;
            rt.Frame(MatchRun.Frame);
            // A drop in the timer marks a draw, which also counts draws that repeat the same face.
            if (box.PressTimer < before) changes++;
            int shown = Array.FindIndex(box.Img, i => i!.ActiveSelf);
            Assert.Equal(BoxGameController.FaceValues[shown], box.BlockCount);
            Assert.Equal(shown == 4, box.IsBomb);
            seen.Add(shown);
        }
        Assert.Equal(5, seen.Count);
        Assert.InRange(changes, 45, 50); // ten seconds at one change per 0.2 s (frames round it up)
    }

    [Fact]
    public void Four_quick_punches_make_a_boxer_dizzy_for_three_seconds()
    {
        using var rt = Arena();
        var red = Boxer(1);
        MatchRun.Seconds(rt, 1.2f); // a long pause first
        // The first punch after a pause leaves the count at 0 and each quick one adds 1, so the
        // fourth brings it to 3 and stuns.
        int[] streak = [0, 1, 2, 3];
        for (int i = 0; i < 4; i++)
        {
            red.PressButton();
            Assert.Equal(streak[i], red.PunchCount);
            Assert.Equal(0f, red.Timer);
            rt.Frame(MatchRun.Frame);
            // The frame already run is taken off to keep presses 0.5 s apart. After the fourth
            // there is no extra wait, so the stun must show within that single frame.
            if (i < 3) MatchRun.Seconds(rt, 0.5f - MatchRun.Frame);
        }
        // Dizzy in the frame of the fourth punch.
        Assert.False(red.IsMove);
        Assert.True(red.Dizzy!.ActiveSelf);
        Assert.Contains(BoxSounds.Hurt.Name, rt.Audio.Played);

        red.PressButton();
        // A press while dizzy is ignored and does not lengthen the streak. The waits below then
        // look just before and just after the three seconds are up.
        Assert.Equal(3, red.PunchCount);
        MatchRun.Seconds(rt, 2.9f);
        Assert.False(red.IsMove);
        MatchRun.Seconds(rt, 0.2f);
        Assert.True(red.IsMove);
        Assert.Equal(0, red.PunchCount);
        Assert.False(red.Dizzy.ActiveSelf);
    }

    [Fact]
    public void A_press_inside_the_cooldown_does_nothing()
    {
        using var rt = Arena();
        var red = Boxer(1);
        MatchRun.Seconds(rt, 1.2f);
        red.PressButton();
        MatchRun.Seconds(rt, 0.1f);
        // An accepted punch sets Timer back to 0, so unchanged timers and an unchanged sound count
        // show that the press was dropped.
        float timer = red.Timer, wait = red.WaitTimer;
        int plays = rt.Audio.PlayCount;
        red.PressButton();
        Assert.Equal(timer, red.Timer);
        Assert.Equal(wait, red.WaitTimer);
        Assert.Equal(0, red.PunchCount);
        Assert.Equal(plays, rt.Audio.PlayCount);
    }

    [Fact]
    public void A_bot_ignores_the_human_button_and_a_human_the_bot_punch()
    {
        using var rt = Arena(players: 1);
        var human = Boxer(1);
        var bot = Boxer(2);
        Assert.True(bot.IsAIPlayer);
        Assert.False(human.IsAIPlayer);
        bot.AiTimer = -100f; // keep it from punching by itself
        MatchRun.Seconds(rt, 0.5f);
        bot.PressButton();
        human.AiButton();
        // Half a second has passed, so a timer above 0.4 means that neither wrong call started a
        // punch. The bot's own call then zeroes it and draws its next waiting time.
        Assert.True(bot.Timer > 0.4f);
        Assert.True(human.Timer > 0.4f);
        bot.AiButton();
        Assert.Equal(0f, bot.Timer);
        Assert.InRange(bot.RandomCount, Boxplayer.BotWaitMin, Boxplayer.BotWaitMax);
    }

    [Fact]
    public void Punches_in_the_count_in_pay_nothing_but_still_count_toward_a_stun()
    {
        using var rt = Arena(started: false);
        rt.Frame(MatchRun.Frame);
        var box = Box(rt);
        var red = Boxer(1);
        Assert.True(red.IsMove);
        // The box is held locked during the count-in, which is why gloves can land without paying
        // while boxers are free to punch.
        Assert.True(box.PressButton);
        for (int i = 0; i < 4; i++)
        {
            red.PressButton();
            MatchRun.Seconds(rt, 0.2f);
        }
        Assert.True(red.IsDizzy);
        Assert.Equal(0, box.Hits);
        Assert.Equal([0, 0, 0, 0], box.ColorCount);

        // The match starting does not wake a stunned boxer early.
        MatchRun.Seconds(rt, 0.6f);
        // About 1.4 s have run by now. The stun began near 0.6 s and lasts three, so it must
        // outlive the start of the match.
        Assert.True(box.IsStart);
        Assert.True(red.IsDizzy);
        Assert.False(red.IsMove);
    }

    [Fact]
    public void A_boxer_stunned_at_the_bell_stays_frozen_and_nothing_is_paid_after_it()
    {
        using var rt = Arena();
        var box = Box(rt);
        var flow = MatchRun.Flow(rt);
        var red = Boxer(1);
        for (int i = 0; i < 4; i++) { red.PressButton(); MatchRun.Seconds(rt, 0.2f); }
        Assert.True(red.IsDizzy);
        // Cuts the clock short so that the bell rings while the stun still has most of its three
        // seconds left.
        flow.time = 0.01f;
        MatchRun.Seconds(rt, 0.1f);
        Assert.True(box.IsGameOver);
        // Copied, because comparing the live array with itself would pass whatever was paid later.
        var final = box.ColorCount.ToArray();

        // Long enough for the stun to run out. The dizziness clears, but the finished match must
        // keep the boxer from moving again.
        MatchRun.Seconds(rt, 3.5f);
        Assert.False(red.IsDizzy);
        Assert.False(red.IsMove);
        Pin(box, 4);
        box.PressCount = 1;
        box.BoxButton();
        Assert.Equal(final, box.ColorCount);
    }

    /// <summary>
    /// Points for these rows: the top score earns 3, even when shared, and the others earn one for
    /// each lower score. In the second row -3 gets 3, both -5 seats beat just the -10 and get 1,
    /// and -10 gets 0. A top score of 0 is a draw and pays nobody.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, -5, -5, 0 }, true, new[] { 0, 0, 0, 0 })]
    [InlineData(new[] { -5, -3, -10, -5 }, false, new[] { 1, 3, 0, 1 })] // tied non-winners share the lower rank
    [InlineData(new[] { 6, 6, -5, 2 }, false, new[] { 3, 3, 0, 1 })]
    public void Negative_scores_rank_like_any_other_and_a_top_score_of_zero_is_a_draw(int[] scores, bool draw, int[] points)
    {
        using var rt = Arena(cups: 1);
        var box = Box(rt);
        var flow = MatchRun.Flow(rt);
        // Writes the scores straight into the controller's array, then lets the clock run out so
        // that the normal ending ranks them.
        scores.CopyTo(box.ColorCount, 0);
        flow.time = 0.01f;
        MatchRun.Seconds(rt, 0.1f);

        Assert.True(box.IsGameOver);
        Assert.Equal(draw, flow.GameOverTie!.ActiveSelf);
        Assert.Equal(points, Enumerable.Range(1, 4).Select(s => rt.Preferences.GetInt(PlayerSlots.NewCountKey(s))).ToArray());
        // Several frames run after the bell, so this also checks that the end is reported once and
        // not on each frame.
        Assert.Equal(1, rt.Platform.Analytics.Count("game_end_10"));
        Assert.All(Enumerable.Range(1, 4), s => Assert.False(Boxer(s).IsMove));
    }

    [Fact]
    public void The_action_key_throws_the_punch_through_the_corner_button()
    {
        using var rt = Arena(players: 2);
        var box = Box(rt);
        Pin(box, 3);
        // Held for one frame and released, so it counts as one press. It goes in through the input
        // layer, where other tests call PressButton on the boxer.
        rt.Input.SetButton(SlotInput.ActionButton(2), true);
        rt.Frame(MatchRun.Frame);
        rt.Input.SetButton(SlotInput.ActionButton(2), false);
        Assert.True(MatchRun.Until(rt, () => box.Hits == 1, 0.5f));
        Assert.Equal(3, box.ColorCount[1]);
        Assert.Equal(1, box.PressCount);
    }

    [Fact]
    public void Punches_that_land_together_are_shared_out_not_won_by_the_first_seat()
    {
        using var rt = Arena();
        var box = Box(rt);
        var paid = new int[PlayerSlots.Count];
        // Four people pressing on the very same frame, slowly enough never to get dizzy.
        while (box.IsStart && box.time > 2f)
        {
            int hits = box.Hits;
            for (int slot = 1; slot <= 4; slot++) rt.Input.SetButton(SlotInput.ActionButton(slot), true);
            rt.Frame(MatchRun.Frame);
            for (int slot = 1; slot <= 4; slot++) rt.Input.SetButton(SlotInput.ActionButton(slot), false);
            // PressCount is read as soon as the hit registers, while it still names the seat just
            // paid. The lock lets one of the four gloves score per round, and the wait below lets
            // it open again.
            if (MatchRun.Until(rt, () => box.Hits > hits, 0.5f)) paid[box.PressCount]++;
            MatchRun.Seconds(rt, 0.8f);
        }
        Assert.True(paid.Sum() >= 20, $"only {paid.Sum()} hits");
        // With 24 hits each seat must have between 3 and 12. If the first seat won each tie, the
        // others would have 0 and fail.
        Assert.All(paid, n => Assert.InRange(n, paid.Sum() / 8, paid.Sum() / 2));
    }
}
