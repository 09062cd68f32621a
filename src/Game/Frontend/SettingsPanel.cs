/*
 * Builds the settings popup once, hidden, and keeps its switches in step with OptionsIntro. Each
 * switch is a pair of buttons in the same place, of which SettingsToggles shows the one matching
 * the current state. A press changes the setting through OptionsIntro and then calls Refresh,
 * which reads the state back rather than tracking its own copy.
 */
using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Frontend;

/// <summary>The hub's settings popup: sound and vibration switches on the app-wide settings.</summary>
public static class SettingsPanel
{
    public static GameObject Build(GameObject canvas, Main main)
    {
        var root = Ui.Node(canvas, "OptionsPanel", Vector2.Zero);
        root.AddComponent<UIModal>();
        Ui.Backdrop(root);
        Ui.Panel(root, "Box", Vector2.Zero, new Vector2(9, 6.4f));
        MenuWidgets.Text(root, "Title", Texts.Settings, new Vector2(0, 2.5f), 0.7f, Palette.Paper, new Vector2(8, 1));
        // Added before the buttons because their click handlers are methods of this component; its
        // button fields are filled in as the buttons are made.
        var toggles = root.AddComponent<SettingsToggles>(t => t.Audio = main.Audio);
        MenuWidgets.Text(root, "SoundLabel", Texts.Sound, new Vector2(-1.8f, 1.0f), 0.5f, Palette.Paper, new Vector2(4, 0.8f));
        // The button shows the state and its press does the opposite: "ON" calls OffAllSound,
        // "OFF" calls OnAllSound. The vibration pair is crossed the same way.
        toggles.SoundButtonOn = Ui.Button(root, "SoundOn", "ON", new Vector2(2.2f, 1.0f), new Vector2(2.6f, 1.0f), Palette.Good, toggles.OffAllSound).GameObject;
        toggles.SoundButtonOff = Ui.Button(root, "SoundOff", "OFF", new Vector2(2.2f, 1.0f), new Vector2(2.6f, 1.0f), Palette.Muted, toggles.OnAllSound).GameObject;
        MenuWidgets.Text(root, "VibrationLabel", Texts.Vibration, new Vector2(-1.8f, -0.4f), 0.5f, Palette.Paper, new Vector2(4, 0.8f));
        toggles.VButtonOn = Ui.Button(root, "VibrationOn", "ON", new Vector2(2.2f, -0.4f), new Vector2(2.6f, 1.0f), Palette.Good, toggles.OffVibration).GameObject;
        toggles.VButtonOff = Ui.Button(root, "VibrationOff", "OFF", new Vector2(2.2f, -0.4f), new Vector2(2.6f, 1.0f), Palette.Muted, toggles.OnVibration).GameObject;
        MenuWidgets.Button(root, "Close", Texts.Close, new Vector2(0, -2.2f), new Vector2(3.4f, 1.0f), Palette.Bad, main.CloseSettings);
        root.SetActive(false);
        return root;
    }
}

/// <summary>Shows each switch in its current state and flips the app-wide settings.</summary>
public sealed class SettingsToggles : Behaviour
{
    /// <summary>
    /// Null until Build fills them, so Refresh skips those not yet set.
    /// </summary>
    public GameObject? SoundButtonOn, SoundButtonOff, VButtonOn, VButtonOff;
    public AudioSource? Audio;

    protected override void OnEnable() => Refresh();

    private void Refresh()
    {
        var o = OptionsIntro.Instance;
        // A check value of 0 means on, and so does a missing OptionsIntro. With AudioCheck at 1,
        // sound is false and the OFF button shows.
        bool sound = o == null || o.AudioCheck == 0;
        bool vib = o == null || o.VibrationCheck == 0;
        SoundButtonOn?.SetActive(sound);
        SoundButtonOff?.SetActive(!sound);
        VButtonOn?.SetActive(vib);
        VButtonOff?.SetActive(!vib);
    }

    public void OffAllSound() { OptionsIntro.Instance?.OffAllSound(); OptionsIntro.Tick(); Refresh(); }
    /// <summary>
    /// The click sound is played after sound is switched on; OffAllSound plays none. Without an
    /// OptionsIntro instance no setting changes, and Refresh shows the switch as on.
    /// </summary>
    public void OnAllSound() { OptionsIntro.Instance?.OnAllSound(); Audio?.PlayOneShot(Sfx.Button); OptionsIntro.Tick(); Refresh(); }
    public void OffVibration() { OptionsIntro.Instance?.OffVibration(); Refresh(); }
    public void OnVibration() { OptionsIntro.Instance?.OnVibration(); Refresh(); }
}
