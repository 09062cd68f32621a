/*
 * Drives the options screen and the key binding panel through a running menu, then checks what
 * reaches the mixer, the labels, the platform and the preference store. A restart is played by
 * disposing of one MenuFixture and building a second over the same MemoryPreferenceStore, so a
 * setting found in the second must have come through the store. Both panels are looked up under
 * the object name "Options". Volume, language and fullscreen changes are checked right after the
 * call, while a key being rebound is picked up as frames run.
 */
using Prattfeld.Engine;
using Prattfeld.Frontend;
using Prattfeld.Match;
using Xunit;

namespace Prattfeld.Tests.Frontend;

public class SettingsPanelTests
{
    private static Options Panel(MenuFixture menu) =>
        menu.Find<Options>("Options");

    [Fact]
    public void Volumes_reach_the_mixer_and_survive_a_restart()
    {
        // Declared outside the using block because it has to outlive the first menu and feed the
        // second.
        var store = new MemoryPreferenceStore();
        using (var menu = new MenuFixture(store))
        {
            var options = Panel(menu);
            Assert.Equal(1f, menu.Rt.Audio.MusicVolume);
            // One step is a tenth: two steps down from 1 give 0.8, which the label shows as the
            // percentage 80.
            options.MusicDown();
            options.MusicDown();
            options.EffectsDown();
            Assert.Equal(0.8f, menu.Rt.Audio.MusicVolume, 3);
            Assert.Equal(0.9f, menu.Rt.Audio.EffectsVolume, 3);
            Assert.Equal("80", options.MusicValue!.Text);
            // The Music flag decides which volume a source follows, so the flagged one gets 0.8
            // and the plain one 0.9.
            var music = new GameObject("M").AddComponent<AudioSource>(a => a.Music = true);
            var effect = new GameObject("E").AddComponent<AudioSource>();
            Assert.Equal(0.8f, menu.Rt.Audio.Gain(music), 3);
            Assert.Equal(0.9f, menu.Rt.Audio.Gain(effect), 3);
            // Effects stand at 0.9, so the first step reaches full volume and the other fourteen
            // must be held there. The store keeps a whole percentage, hence 100 and not 1.
            for (int i = 0; i < 15; i++) options.EffectsUp();
            Assert.Equal(100, store.GetInt(OptionsIntro.EffectsVolumeKey));
        }
        using var again = new MenuFixture(store);
        Assert.Equal(0.8f, again.Rt.Audio.MusicVolume, 3);
        Assert.Equal(1f, again.Rt.Audio.EffectsVolume, 3);
    }

    [Fact]
    public void A_picked_language_switches_the_screen_at_once_and_is_kept_apart_from_the_system_one()
    {
        var store = new MemoryPreferenceStore();
        using var menu = new MenuFixture(store);
        var options = Panel(menu);
        // The label is fetched once and read again after each change, which proves that the live
        // screen is retranslated without being reopened.
        var title = options.OptionsPanel!.Transform.Find("Title")!.GameObject.GetComponent<Label>()!;
        Assert.Equal("Settings", title.Text);
        // System, then Russian, then English ... in the table's order.
        options.NextLanguage();
        Assert.Equal("Russian", store.GetString(Languages.ChoiceKey));
        // ChoiceKey records the player's pick and Key the language in use; they agree after an
        // explicit pick.
        Assert.Equal("Russian", store.GetString(Languages.Key));
        Assert.Equal("Настройки", title.Text);
        Assert.Equal("Русский", options.LanguageValue!.Text);
        options.PreviousLanguage();
        Assert.Equal("", store.GetString(Languages.ChoiceKey));
        Assert.Equal("English", store.GetString(Languages.Key));
        Assert.Equal("Settings", title.Text);
        // Stepping back from the system entry, the first in the list, wraps round to the far end.
        options.PreviousLanguage();
        Assert.Equal("ChinaT", store.GetString(Languages.ChoiceKey));
    }

    [Fact]
    public void Fullscreen_is_asked_of_the_host_and_remembered()
    {
        var store = new MemoryPreferenceStore();
        using (var menu = new MenuFixture(store))
        {
            Panel(menu).FullscreenToggle();
            Assert.True(menu.Rt.Platform.Fullscreen);
            Assert.Equal(1, store.GetInt(OptionsIntro.FullscreenKey));
        }
        using var again = new MenuFixture(store);
        // No panel is touched here, so building the menu must itself apply the stored value to the
        // platform.
        Assert.True(again.Rt.Platform.Fullscreen);
    }
}

public class KeyBindingPanelTests
{
    [Fact]
    public void A_rebound_key_moves_the_seat_survives_a_restart_and_a_conflict_is_refused()
    {
        var store = new MemoryPreferenceStore();
        using (var menu = new MenuFixture(store))
        {
            var keys = menu.Find<KeyBindingPanel>("Options");
            keys.Open();
            keys.PickSeat(2);
            keys.Listen(KeyBindings.Action);
            menu.Frames();                       // the frame that started the wait is skipped
            menu.Rt.Input.KeyPressed = KeyCodes.W; // seat 1's up
            menu.Frames();
            Assert.Equal("That key is taken", keys.Hint!.Text);
            // The refused key leaves seat 2 on its default. The panel goes on listening, which is
            // why the next key is accepted below without a second call to Listen.
            Assert.Equal(KeyCodes.RightControl, menu.Rt.Input.Bindings.Get(2, KeyBindings.Action));
            menu.Rt.Input.KeyPressed = KeyCodes.RightAlt;
            menu.Frames();
            Assert.Equal(KeyCodes.RightAlt, menu.Rt.Input.Bindings.Get(2, KeyBindings.Action));
            Assert.Equal("R Alt", keys.KeyLabels[KeyBindings.Action]!.Text);
        }
        using var again = new MenuFixture(store);
        Assert.Equal(KeyCodes.RightAlt, again.Rt.Input.Bindings.Get(2, KeyBindings.Action));
        var panel = again.Find<KeyBindingPanel>("Options");
        // A fresh panel needs its seat chosen before the reset, since ResetSeat takes no seat and
        // acts on the picked one. Unlike AskReset, it acts at once, with no question.
        panel.PickSeat(2);
        panel.ResetSeat();
        Assert.Equal(KeyCodes.RightControl, again.Rt.Input.Bindings.Get(2, KeyBindings.Action));
    }

    [Fact]
    public void Arrow_keys_show_as_arrows_and_every_other_key_by_its_name()
    {
        using var menu = new MenuFixture();
        var keys = menu.Find<KeyBindingPanel>("Options");
        keys.Open();
        keys.PickSeat(2);
        // Action serves as the upper bound because the direction bindings are numbered below it.
        // Seat 2 has arrow keys there by default, so the picture is on and the text is blank.
        for (int a = 0; a < KeyBindings.Action; a++)
        {
            Assert.True(keys.KeyArrows[a]!.GameObject.ActiveSelf);
            Assert.Equal("", keys.KeyLabels[a]!.Text);
        }
        Assert.False(keys.KeyArrows[KeyBindings.Action]!.GameObject.ActiveSelf);
        Assert.Equal("R Ctrl", keys.KeyLabels[KeyBindings.Action]!.Text);
        // The same rows are redrawn for seat 1, so the arrow left from seat 2 must be hidden
        // again.
        keys.PickSeat(1);
        Assert.False(keys.KeyArrows[KeyBindings.Up]!.GameObject.ActiveSelf);
        Assert.Equal("W", keys.KeyLabels[KeyBindings.Up]!.Text);
    }

    [Fact]
    public void Reset_asks_first_and_the_second_action_key_can_be_changed()
    {
        using var menu = new MenuFixture();
        var keys = menu.Find<KeyBindingPanel>("Options");
        var bindings = menu.Rt.Input.Bindings;
        keys.Open();
        keys.PickSeat(2);
        Assert.Equal("R Shift", keys.KeyLabels[KeyBindings.Spare]!.Text);
        keys.Listen(KeyBindings.Spare);
        // Uses up the frame in which the wait began; a key set before it would not be read.
        menu.Frames();
        menu.Rt.Input.KeyPressed = KeyCodes.RightAlt;
        menu.Frames();
        Assert.Equal(KeyCodes.RightAlt, bindings.Get(2, KeyBindings.Spare));
        Assert.Equal("R Alt", keys.KeyLabels[KeyBindings.Spare]!.Text);

        var msg = Message.instance!;
        keys.AskReset();
        Assert.True(msg.IsShown);
        Assert.Equal(KeyBindingPanel.ConfirmResetText, msg.content!.SourceText);
        // Asking changes nothing by itself: No must leave the rebound key in place, and the
        // question has to be put again before Yes can reset the seat.
        msg.OnNoButton();
        Assert.Equal(KeyCodes.RightAlt, bindings.Get(2, KeyBindings.Spare));
        keys.AskReset();
        msg.OnYesButton();
        Assert.True(bindings.IsDefault(2));
        Assert.Equal("R Shift", keys.KeyLabels[KeyBindings.Spare]!.Text);
    }
}
