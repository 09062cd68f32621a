/*
 * Drives the demo match through its pause: opening it by key, button, lost window or lost
 * controller, and leaving it by resuming, restarting or going home. Demo starts the match and
 * hands back the runtime with its flow; the tests then feed input or call the pause directly and
 * run frames to let it take effect. A frozen match is recognised by a clock and a ball that have
 * not changed at all, a running one by a time scale of 1 and a clock that moves again.
 */
using System.Numerics;
using Prattfeld.Engine;
using Prattfeld.Match;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Match;

public class PauseTests
{
    /// <summary>
    /// A tuple cannot be disposed as a whole, so every caller takes the runtime out of it and puts
    /// it in a using of its own.
    /// </summary>
    private static (GameRuntime rt, MatchFlow flow) Demo(int players = 1)
    {
        var rt = MatchRun.Start(SceneNames.MatchDemo, 1, (SettingKeys.PlayerNumers, players));
        rt.Frame(MatchRun.Frame);
        return (rt, MatchRun.Flow(rt));
    }

    // A falling ball, so the test sees the physics world step or stand still.
    private static Rigidbody2D Ball(GameRuntime rt)
    {
        var go = new GameObject("Ball");
        go.Transform.Position2D = new Vector2(0, 3);
        go.AddComponent<CircleCollider2D>();
        var body = go.AddComponent<Rigidbody2D>();
        rt.Frame(MatchRun.Frame);
        return body;
    }

    /// <summary>
    /// The button is down for one frame and up for the next, so two frames pass and a second Press
    /// counts as a new press, not as a button still held.
    /// </summary>
    private static void Press(GameRuntime rt, string button)
    {
        rt.Input.SetButton(button, true);
        rt.Frame(MatchRun.Frame);
        rt.Input.SetButton(button, false);
        rt.Frame(MatchRun.Frame);
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("pause key")]
    [InlineData("pause button")]
    public void Pausing_freezes_the_clock_the_timers_and_the_physics_until_resumed(string how)
    {
        var (rt, flow) = Demo();
        using var _ = rt;
        MatchRun.Seconds(rt, 2f);
        var ball = Ball(rt);
        switch (how)
        {
            case "escape": rt.Input.BackPressed = true; rt.Frame(MatchRun.Frame); break;
            case "pause key": Press(rt, MenuButtons.Pause); break;
            default: Named(rt, "HomeButton").Click(); break;
        }
        var pause = flow.Pause!;
        Assert.True(pause.IsOpen);
        Assert.True(pause.Panel!.ActiveSelf);
        Assert.Equal(pause.ResumeButton, rt.UI.Focused);
        // Both values are taken once the pause is open and must be exactly equal 3 s later, so
        // even a single step of the clock or the physics would show.
        float clock = flow.time;
        var at = ball.Position;
        MatchRun.Seconds(rt, 3f);
        Assert.Equal(clock, flow.time);
        Assert.Equal(at, ball.Position);
        Assert.False(flow.IsGameOver);

        // Escape again, or P, resumes.
        if (how == "pause key") Press(rt, MenuButtons.Pause);
        else { rt.Input.BackPressed = true; rt.Frame(MatchRun.Frame); }
        Assert.False(pause.IsOpen);
        Assert.Equal(1f, rt.Time.TimeScale);
        MatchRun.Seconds(rt, 0.5f);
        // The match clock counts down, so running on makes it smaller, and the falling ball must
        // be lower than where it was frozen.
        Assert.True(flow.time < clock);
        Assert.True(ball.Position.Y < at.Y);
    }

    [Fact]
    public void A_players_action_key_does_not_press_their_button_through_the_pause()
    {
        var (rt, flow) = Demo();
        using var _ = rt;
        MatchRun.Seconds(rt, 2f);
        flow.Pause!.Open();
        var button = FindAction(rt);
        rt.Input.SetButton(SlotInput.ActionButton(1), true);
        rt.Frame(MatchRun.Frame);
        // Checked while the key is still down: after the release below, the button would not be
        // held in any case and the check would prove nothing.
        Assert.False(button.IsHeld);
        rt.Input.SetButton(SlotInput.ActionButton(1), false);
    }

    /// <summary>
    /// Looks the button up by its hot key, not its name, and throws when there is none, so a
    /// missing button fails with a clear message instead of a null further on.
    /// </summary>
    private static Button FindAction(GameRuntime rt)
    {
        foreach (var b in rt.UI.Buttons) if (b.HotKey == SlotInput.ActionButton(1)) return b;
        throw new InvalidOperationException("No action button for slot 1.");
    }

    private static Button Named(GameRuntime rt, string name)
    {
        foreach (var b in rt.UI.Buttons) if (b.GameObject.Name == name) return b;
        throw new InvalidOperationException("No button " + name + ".");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Restart_and_home_ask_first_and_leave_with_time_running_again(bool restart)
    {
        var (rt, flow) = Demo();
        using var _ = rt;
        MatchRun.Seconds(rt, 2f);
        var pause = flow.Pause!;
        pause.Open();
        if (restart) pause.Restart(); else pause.Home();
        var msg = Message.instance!;
        Assert.True(msg.IsShown);
        Assert.Equal(restart ? "Restart this match?" : MatchFlow.ConfirmHomeText, msg.content!.Text);
        // The safe answer has the focus, so a hasty Enter stays in the match.
        Assert.Equal("No", rt.UI.Focused?.GameObject.Name);
        // Submit presses the focused No, which closes the question but leaves the pause open and
        // the scene as it was.
        rt.Input.Navigation = NavigationKey.Submit;
        rt.Frame(MatchRun.Frame);
        Assert.False(msg.IsShown);
        Assert.True(pause.IsOpen);
        Assert.Equal(SceneNames.MatchDemo, rt.Scenes.Active.Name);

        // The question is put a second time, now to be answered with yes; the scene change is
        // checked one frame later.
        if (restart) pause.Restart(); else pause.Home();
        msg.OnYesButton();
        rt.Frame(MatchRun.Frame);
        Assert.Equal(restart ? SceneNames.MatchDemo : SceneNames.MainMenu, rt.Scenes.Active.Name);
        Assert.Equal(1f, rt.Time.TimeScale);
        if (restart)
        {
            // A restart ends in a scene of the same name, so the name alone proves little. The
            // flow is fetched anew, because the one from Demo belongs to the match that was left,
            // and it must have started by itself.
            MatchRun.Seconds(rt, 1.5f);
            Assert.True(MatchRun.Flow(rt).IsStart);
        }
    }

    [Fact]
    public void Losing_the_window_pauses_and_coming_back_waits_for_a_player()
    {
        var (rt, flow) = Demo();
        using var _ = rt;
        MatchRun.Seconds(rt, 2f);
        rt.SetPaused(true);
        Assert.True(flow.Pause!.IsOpen);
        Assert.Equal(PauseReason.FocusLost, flow.Pause.Reason);
        float clock = flow.time;
        // This ends the runtime's own pause but not the match's: a second of frames goes by and
        // the clock still reads the same.
        rt.SetPaused(false);
        MatchRun.Seconds(rt, 1f);
        Assert.True(flow.Pause.IsOpen);
        Assert.Equal(clock, flow.time);
        Assert.NotEqual("", flow.Pause.Notice!.Text);
    }

    [Fact]
    public void No_pause_once_the_match_is_over()
    {
        var (rt, flow) = Demo();
        using var _ = rt;
        MatchRun.Seconds(rt, 2f);
        flow.GameOver();
        // Two ways into the pause are tried after the end, the lost window and the pause key, and
        // neither may open it or stop time.
        rt.SetPaused(true);
        Press(rt, MenuButtons.Pause);
        Assert.False(flow.Pause!.IsOpen);
        Assert.Equal(1f, rt.Time.TimeScale);
        // The pause button still leads home, asking first.
        Named(rt, "HomeButton").Click();
        Assert.False(flow.Pause.IsOpen);
        Assert.Equal(MatchFlow.ConfirmHomeText, Message.instance!.content!.Text);
    }

    [Fact]
    public void A_seated_players_pad_pulled_out_pauses_and_the_seat_keeps_its_score_until_a_pad_takes_it()
    {
        var (rt, flow) = Demo(players: 2);
        using var _ = rt;
        var pads = rt.Input.Pads;
        // Pads are counted from 0 and slots from 1, so pads 0 and 1 belong to the two seated
        // players and 2 and 3 are spare. The notices add one: pad 1 is "Pad 2".
        for (int p = 0; p < 4; p++) pads.Connect(p);
        MatchRun.Seconds(rt, 2f);
        // Index 1 is slot 2. The score is set by hand, so finding 3 again later shows that neither
        // the lost pad nor the change of pad reset the seat.
        flow.ColorCount[1] = 3;

        // A pad of an empty seat comes and goes unnoticed.
        pads.Disconnect(3);
        rt.Frame(MatchRun.Frame);
        Assert.False(flow.Pause!.IsOpen);

        pads.Disconnect(1);
        rt.Frame(MatchRun.Frame);
        var pause = flow.Pause;
        Assert.True(pause.IsOpen);
        Assert.Equal(PauseReason.PadLost, pause.Reason);
        Assert.Equal("Pad 2 disconnected: plug it back in, or press A on any free pad to take the seat", pause.Notice!.Text);
        MatchRun.Seconds(rt, 1f);
        Assert.Equal(3, flow.ColorCount[1]);

        // Pad 3 plays no seated slot: its A takes the seat.
        Assert.False(pads.OfferA(0));
        Assert.True(pads.OfferA(2));
        rt.Frame(MatchRun.Frame);
        // Pad 2 now plays slot 2 instead of the pad that was pulled out. Pad 0 was refused above
        // because it already plays slot 1.
        Assert.Equal(2, pads.SlotOf(2));
        Assert.Equal("", pause.Notice.Text);
        pause.Resume();
        MatchRun.Seconds(rt, 0.5f);
        Assert.Equal(3, flow.ColorCount[1]);
        Assert.Equal(SeatKind.Human, flow.Seats[1]);

        // Red's pad pulled and plugged back: the pause says so, then the pad is Red's again.
        pads.Disconnect(0);
        rt.Frame(MatchRun.Frame);
        Assert.True(pause.IsOpen);
        Assert.StartsWith("Pad 1 disconnected", pause.Notice.Text);
        pads.Connect(0);
        rt.Frame(MatchRun.Frame);
        Assert.Equal(1, pads.SlotOf(0));
        Assert.Equal("", pause.Notice.Text);
        // Getting the pad back empties the notice but does not resume the match; that takes a call
        // to Resume, as above.
        Assert.True(pause.IsOpen);
    }

    [Fact]
    public void A_guest_from_another_computer_who_drops_pauses_the_match_under_its_name_until_it_comes_back()
    {
        var (rt, flow) = Demo(players: 2);
        using var _ = rt;
        var input = rt.Input;
        input.Remote.Seat(2, "Ann", input);
        MatchRun.Seconds(rt, 2f);
        // Its controls card names the guest and shows the device-free controls, not this keyboard's keys.
        var card = flow.Pause!.Cards[1]!;
        card.Refresh();
        Assert.True(card.ShowsPad);
        Assert.Equal("Ann", card.RemoteName!.Text);
        input.Remote.Drop(2, input);
        rt.Frame(MatchRun.Frame);
        var pause = flow.Pause!;
        Assert.True(pause.IsOpen);
        Assert.Equal(PauseReason.PadLost, pause.Reason);
        Assert.Equal("Ann left: waiting… or press A on a free pad to take the seat", pause.Notice!.Text);
        // Seating the same name in the same slot is enough to empty the notice within a frame.
        input.Remote.Seat(2, "Ann", input);
        rt.Frame(MatchRun.Frame);
        Assert.Equal("", pause.Notice.Text);
    }
}
