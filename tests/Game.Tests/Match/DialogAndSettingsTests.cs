/*
 * Tests the shared question popup and the sound and vibration settings inside a running demo
 * match. Demo boots a runtime, optionally on a given preference store or with counting haptics,
 * and steps one frame so that the popup and the settings singletons can be used. Tests then call
 * the button handlers directly or feed pointer and Escape input, stepping a frame for each input
 * to be handled. Message.instance and OptionsIntro.Instance are static, so they are read only
 * after the runtime under test has started.
 */
using Prattfeld.Engine;
using Prattfeld.Match;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Match;

public class DialogAndSettingsTests
{
    /// <summary>
    /// Stands in for the device's haptics and only counts calls, so a test can prove that none was
    /// made.
    /// </summary>
    private sealed class CountingHaptics : IHaptics
    {
        public int Selections, Vibrations;
        public void Selection() => Selections++;
        public void Vibrate() => Vibrations++;
    }

    /// <summary>
    /// Haptics are set before Boot.Configure so that the game never runs with another hook, and the
    /// player count is written before the scene that reads it loads. Passing the same store to two
    /// runtimes imitates closing and reopening the game.
    /// </summary>
    private static GameRuntime Demo(IPreferenceStore? prefs = null, CountingHaptics? haptics = null)
    {
        var rt = new GameRuntime(1, prefs);
        if (haptics != null) rt.Platform.Haptics = haptics;
        Boot.Configure(rt);
        rt.Preferences.SetInt(SettingKeys.PlayerNumers, 1);
        rt.LoadFirstScene(SceneNames.MatchDemo);
        rt.Frame(MatchRun.Frame);
        return rt;
    }

    [Fact]
    public void A_second_question_replaces_the_first_and_its_actions_never_run()
    {
        using var rt = Demo();
        var msg = Message.instance!;
        var ran = new List<string>();
        msg.Show("First?", () => ran.Add("yes1"), () => ran.Add("no1"));
        msg.Show("Second?", () => ran.Add("yes2"), () => ran.Add("no2"));
        Assert.Equal("Second?", msg.content!.Text);
        msg.OnNoButton();
        Assert.False(msg.IsShown);
        msg.OnYesButton(); // actions are kept after they run
        // The list holds the second question's answers in the order they were pressed. Any entry
        // from the first question would make the comparison fail.
        Assert.Equal(["no2", "yes2"], ran);
    }

    [Fact]
    public void A_notice_after_a_question_hides_yes_and_no_and_ok_runs_only_its_action()
    {
        using var rt = Demo();
        var msg = Message.instance!;
        var ran = new List<string>();
        msg.Show("Question?", () => ran.Add("yes"), () => ran.Add("no"));
        msg.Show_Ok("Notice", () => ran.Add("ok"));
        // twoObj holds Yes and No, okObj holds OK. A notice must swap them even though the
        // question before it was never answered.
        Assert.False(msg.twoObj!.ActiveSelf);
        Assert.True(msg.okObj!.ActiveSelf);
        Assert.True(msg.IsShown);
        msg.OnOkButton();
        Assert.Equal(["ok"], ran);
        Assert.False(msg.IsShown);
    }

    [Fact]
    public void Buttons_without_an_action_only_close_and_Escape_answers_no()
    {
        using var rt = Demo();
        var msg = Message.instance!;
        msg.Show("Leave?", null, null);
        msg.OnYesButton();
        Assert.False(msg.IsShown);

        bool no = false;
        // The yes action fails the test outright, so Escape can only pass by running the no
        // action.
        msg.Show("Leave?", () => Assert.Fail("yes must not run"), () => no = true);
        rt.Frame(MatchRun.Frame);
        rt.Input.BackPressed = true;
        rt.Frame(MatchRun.Frame);
        Assert.True(no);
        Assert.False(msg.IsShown);
        // The same Escape did not reopen the match's own question.
        Assert.False(msg.IsShown);
    }

    [Fact]
    public void The_popup_takes_clicks_through_its_own_buttons()
    {
        using var rt = Demo();
        var msg = Message.instance!;
        bool yes = false;
        msg.Show("Sure?", () => yes = true, null);
        var yesButton = msg.twoObj!.Transform.Find("Yes")!.GameObject.GetComponent<Button>()!;
        // A click takes two frames: pressed and held over the button, then released at the same
        // spot.
        rt.Input.Pointer.Position = yesButton.Transform.Position2D;
        rt.Input.Pointer.Held = true;
        rt.Input.Pointer.Pressed = true;
        rt.Frame(MatchRun.Frame);
        rt.Input.Pointer.Held = false;
        rt.Input.Pointer.Released = true;
        rt.Frame(MatchRun.Frame);
        Assert.True(yes);
    }

    [Fact]
    public void Muting_survives_a_restart_of_the_game()
    {
        // Three runtimes use this store one after another, each disposed before the next boots, so
        // only saved preferences can carry the sound state across.
        var store = new MemoryPreferenceStore();
        using (var rt = Demo(store))
        {
            Assert.Equal(1f, rt.Audio.MasterVolume);
            OptionsIntro.Instance!.OffAllSound();
            Assert.Equal(0f, rt.Audio.MasterVolume);
            // A later scene stays muted.
            MatchRun.Flow(rt).RestartButton();
            rt.Frame(MatchRun.Frame);
            Assert.Equal(0f, rt.Audio.MasterVolume);
        }
        using (var again = Demo(store))
        {
            // AudioCheck is 1 when muted and 0 when sound is on.
            Assert.Equal(1, OptionsIntro.Instance!.AudioCheck);
            Assert.Equal(0f, again.Audio.MasterVolume);
            OptionsIntro.Instance.OnAllSound();
            Assert.Equal(1f, again.Audio.MasterVolume);
        }
        using (var third = Demo(store)) Assert.Equal(1f, third.Audio.MasterVolume);
    }

    [Fact]
    public void With_vibration_off_no_haptic_hook_is_called()
    {
        var haptics = new CountingHaptics();
        using var rt = Demo(haptics: haptics);
        var options = Options.Create(Ui_Canvas());
        options.OffVibration();
        // Boot and the switch itself may already have called the hooks, so the counters restart
        // here and cover only what happens while vibration is off.
        haptics.Selections = haptics.Vibrations = 0;

        options.OpenOption();
        options.CloseOptionsPanel();
        options.OffAllSound();
        options.OnAllSound();
        var flow = MatchRun.Flow(rt);
        flow.MainMenuButton();
        Message.instance!.OnNoButton();
        // One point for slot 1 gives the ranking a sole leader, so Finish runs a win, not a draw,
        // with vibration off.
        flow.ColorCount[0] = 1;
        flow.Finish(Ranking.ByScore(flow.ColorCount, 4, false));
        Assert.Equal(0, haptics.Selections);
        Assert.Equal(0, haptics.Vibrations);

        // Switching back on gives one selection tick itself, and opening the panel adds the
        // second. VibrationCheck follows AudioCheck's sense: 0 means on.
        options.OnVibration();
        Assert.Equal(1, haptics.Selections);
        options.OpenOption();
        Assert.Equal(2, haptics.Selections);
        Assert.Equal(0, OptionsIntro.Instance!.VibrationCheck);
        Assert.Equal(0, rt.Preferences.GetInt("VibrationCheck"));
    }

    [Fact]
    public void Settings_panel_shows_the_saved_looks_and_toggles_them()
    {
        var store = new MemoryPreferenceStore();
        // Written before boot, so the panel has to read the muted state from the store. The
        // vibration key is left absent, which must show as on.
        store.SetInt("AudioCheck", 1);
        using var rt = Demo(store);
        var options = Options.Create(Ui_Canvas());
        Assert.False(options.SoundButtonOn!.ActiveSelf);
        Assert.True(options.SoundButtonOff!.ActiveSelf);
        Assert.True(options.VButtonOn!.ActiveSelf);
        options.OpenOption();
        Assert.True(options.OptionsPanel!.ActiveSelf);
        options.OnAllSound();
        Assert.True(options.SoundButtonOn.ActiveSelf);
        Assert.Equal(0, store.GetInt("AudioCheck"));
        Assert.Contains("Button", rt.Audio.Played);
        rt.Input.BackPressed = true;
        rt.Frame(MatchRun.Frame);
        Assert.False(options.OptionsPanel.ActiveSelf);
        // Escape closed the panel and nothing else: no question about leaving.
        Assert.False(Message.instance!.IsShown);
    }

    private static GameObject Ui_Canvas() => Prattfeld.Components.Ui.Canvas("TestCanvas", 5);
}
