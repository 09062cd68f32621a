/*
 * Builds and runs the settings panel, turning button presses into calls on OptionsIntro, which
 * applies and saves sound, volume, vibration and fullscreen; language goes through
 * Frontend.Languages. Create lays out the controls, wires them to the handlers and leaves the
 * panel closed until OpenOption. Handlers change the setting first and then refresh the display,
 * so the labels show what was really stored. ShowState covers the sound and vibration toggles,
 * ShowExtras the volumes, window mode and language.
 */
using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;

namespace Prattfeld.Match;

/// <summary>
/// The settings panel a scene places: sound and vibration toggles over <see cref="OptionsIntro"/>.
/// Build one with <see cref="Create"/> and bind a scene button to <see cref="OpenOption"/>.
/// </summary>
public sealed class Options : Behaviour
{
    public GameObject? SoundButtonOn;
    public GameObject? SoundButtonOff;
    public GameObject? VButtonOn;
    public GameObject? VButtonOff;
    public GameObject? OptionsPanel;
    public AudioClip? ButtonSound;
    public AudioClip? ButtonBackSound;
    public AudioClip? OpenOptionsSound;
    public AudioSource? Source;

    protected override void Awake() => ShowState();

    /// <summary>Shows the looks that match the saved settings.</summary>
    public void ShowState()
    {
        // The live component wins; the stored preferences serve only while no OptionsIntro exists.
        // In both, 0 means on and 1 means off, and another value leaves the buttons as they are.
        var o = OptionsIntro.Instance;
        int audio = o?.AudioCheck ?? PlayerPrefs.GetInt("AudioCheck");
        int vibration = o?.VibrationCheck ?? PlayerPrefs.GetInt("VibrationCheck");
        if (audio == 0) SoundLook(true);
        else if (audio == 1) SoundLook(false);
        if (vibration == 0) VibrationLook(true);
        else if (vibration == 1) VibrationLook(false);
    }

    public void OffAllSound()
    {
        SoundLook(false);
        OptionsIntro.Instance?.OffAllSound();
        OptionsIntro.Tick();
    }

    public void OnAllSound()
    {
        SoundLook(true);
        // Sound has to be switched on before the click is played, or the click would fall into the
        // muted state.
        OptionsIntro.Instance?.OnAllSound();
        Play(ButtonSound);
        OptionsIntro.Tick();
    }

    public void OffVibration()
    {
        VibrationLook(false);
        Play(ButtonSound);
        // No Tick follows here, since vibration has just been turned off.
        OptionsIntro.Instance?.OffVibration();
    }

    public void OnVibration()
    {
        VibrationLook(true);
        Play(ButtonSound);
        // OptionsIntro.OnVibration gives the selection tick itself, so calling Tick here as well
        // would buzz twice.
        OptionsIntro.Instance?.OnVibration();
    }

    public void OpenOption()
    {
        OptionsPanel?.SetActive(true);
        // The stored values are read again on each opening. In a panel built by Create this
        // component sits on the host, so activating the panel alone is no substitute for this
        // call.
        ShowExtras();
        Play(ButtonSound);
        Play(OpenOptionsSound);
        OptionsIntro.Tick();
    }

    public void CloseOptionsPanel()
    {
        OptionsPanel?.SetActive(false);
        Play(ButtonBackSound);
        OptionsIntro.Tick();
    }

    protected override void Update()
    {
        // Escape closes the open panel before anything else sees it.
        var input = GameObject.Runtime.Input;
        // While the key binding panel is open the back key is left unspent and this panel stays
        // open beneath it.
        if (Keys?.Panel is { } keysPanel && keysPanel.ActiveInHierarchy) return;
        // A visible Message also takes precedence, so one press does not both answer the dialog
        // and close the settings. With no Message instance the check passes.
        if (BackKey.Asked(input) && OptionsPanel != null && OptionsPanel.ActiveInHierarchy && Message.instance is not { IsShown: true })
        {
            BackKey.Spend(input);
            CloseOptionsPanel();
        }
    }

    private void SoundLook(bool on) { SoundButtonOn?.SetActive(on); SoundButtonOff?.SetActive(!on); }
    private void VibrationLook(bool on) { VButtonOn?.SetActive(on); VButtonOff?.SetActive(!on); }

    private void Play(AudioClip? clip)
    {
        if (Source != null && clip != null) Source.PlayOneShot(clip);
    }

    public Label? MusicValue;
    public Label? EffectsValue;
    public GameObject? FullscreenOn;
    public GameObject? FullscreenOff;
    public Label? LanguageValue;
    public KeyBindingPanel? Keys;

    public void OpenKeys()
    {
        Play(ButtonSound);
        Keys?.Open();
    }

    private const int VolumeStep = 10;

    /// <summary>
    /// Each press starts from the stored percentage, not from the label. The sum may leave the
    /// range, and OptionsIntro clamps it: 100 plus 10 gives 110, which is stored as 100, and 0
    /// minus 10 is stored as 0.
    /// </summary>
    public void MusicDown() => SetMusic(OptionsIntro.Percent(OptionsIntro.MusicVolumeKey) - VolumeStep);
    public void MusicUp() => SetMusic(OptionsIntro.Percent(OptionsIntro.MusicVolumeKey) + VolumeStep);
    public void EffectsDown() => SetEffects(OptionsIntro.Percent(OptionsIntro.EffectsVolumeKey) - VolumeStep);
    public void EffectsUp() => SetEffects(OptionsIntro.Percent(OptionsIntro.EffectsVolumeKey) + VolumeStep);

    private void SetMusic(int percent)
    {
        OptionsIntro.Instance?.SetMusicVolume(percent);
        // Reads the stored value back, so the label shows the clamped number, or the unchanged one
        // when no OptionsIntro exists.
        ShowExtras();
        OptionsIntro.Tick();
    }

    private void SetEffects(int percent)
    {
        OptionsIntro.Instance?.SetEffectsVolume(percent);
        ShowExtras();
        // The effects volume is heard at once on the button's own sound.
        Play(ButtonSound);
        OptionsIntro.Tick();
    }

    public void FullscreenToggle()
    {
        // Both fullscreen buttons lead here, so the new mode comes from inverting the platform's
        // current state and not from which button was pressed.
        OptionsIntro.Instance?.SetFullscreen(!GameObject.Runtime.Platform.Fullscreen);
        Play(ButtonSound);
        ShowExtras();
    }

    public void NextLanguage() => StepLanguage(1);
    public void PreviousLanguage() => StepLanguage(-1);

    // The picker runs through "System" and then the eleven languages, each named in itself.
    private void StepLanguage(int step)
    {
        int count = Frontend.Languages.Names.Length + 1;
        // Position 0 is "System" and the names follow from 1. A choice not found in the list has a
        // negative index, which ShowExtras also displays as "System".
        int at = Frontend.Languages.IndexOf(PlayerPrefs.GetString(Frontend.Languages.ChoiceKey)) + 1;
        // Adding count before the second remainder keeps the position from going negative, as C#
        // gives -1 % 12 = -1. With eleven names count is 12: stepping back from 0 gives -1, then
        // 11, the last name; stepping forward from 11 gives 12, then 0.
        at = ((at + step) % count + count) % count;
        Frontend.Languages.Pick(GameObject.Runtime, at == 0 ? "" : Frontend.Languages.Names[at - 1]);
        Play(ButtonSound);
        ShowExtras();
        OptionsIntro.Tick();
    }

    /// <summary>Shows the volumes, the window mode and the language as stored.</summary>
    public void ShowExtras()
    {
        if (MusicValue != null) MusicValue.Text = Percent(OptionsIntro.Percent(OptionsIntro.MusicVolumeKey));
        if (EffectsValue != null) EffectsValue.Text = Percent(OptionsIntro.Percent(OptionsIntro.EffectsVolumeKey));
        // Fullscreen is taken from the platform itself, while the volumes and the language come
        // from the preferences.
        bool full = GameObject.Runtime.Platform.Fullscreen;
        FullscreenOn?.SetActive(full);
        FullscreenOff?.SetActive(!full);
        if (LanguageValue != null)
        {
            int i = Frontend.Languages.IndexOf(PlayerPrefs.GetString(Frontend.Languages.ChoiceKey));
            LanguageValue.Text = i < 0 ? "System" : Frontend.Languages.OwnNames[i];
        }
    }

    protected override void OnEnable() => ShowExtras();

    // One cached text per step, so a volume shown again costs nothing.
    private static readonly string[] Percents = BuildPercents();

    private static string[] BuildPercents()
    {
        // 101 entries, because both 0 and 100 are valid percentages.
        var p = new string[101];
        for (int i = 0; i <= 100; i++) p[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return p;
    }

    /// <summary>
    /// The clamp keeps the index inside the table for whatever value is passed.
    /// </summary>
    private static string Percent(int value) => Percents[Math.Clamp(value, 0, 100)];

    /// <summary>Builds a closed settings panel under a canvas; open it with <see cref="OpenOption"/>.</summary>
    public static Options Create(GameObject canvas)
    {
        var host = Ui.Node(canvas, "Options", Vector2.Zero);
        var source = host.AddComponent<AudioSource>();
        var panel = Ui.Node(host, "OptionsPanel", Vector2.Zero);
        panel.AddComponent<UIModal>();
        Ui.Backdrop(panel);
        Ui.Panel(panel, "Card", Vector2.Zero, new Vector2(10.4f, 9.2f), Palette.Panel, 0.5f);
        Ui.Text(panel, "Title", "Settings", new Vector2(0, 3.85f), 0.7f, Palette.Gold);

        // The component must exist before the buttons are built, since their handlers are its
        // methods. The button and label fields are therefore filled in afterwards.
        var opts = host.AddComponent<Options>(o =>
        {
            o.Source = source;
            o.ButtonSound = Sfx.Button;
            o.ButtonBackSound = Sfx.Back;
            o.OpenOptionsSound = Sfx.Open;
            o.OptionsPanel = panel;
        });
        const float labelX = -2.4f, valueX = 2.1f;
        var toggle = new Vector2(2.6f, 0.85f);
        var small = new Vector2(0.85f, 0.85f);
        // Six rows step down by 1.05 from 2.75 and end at -2.50. A seventh would land at -3.55, on
        // top of the Close and Keys buttons at -3.75, so a new row needs a new layout.
        float y = 2.75f;
        const float row = 1.05f;

        Row(panel, "SoundLabel", "Sound", labelX, y);
        // Each toggle shows its state; pressing it switches to the other.
        opts.SoundButtonOn = Ui.Button(panel, "SoundButtonOn", "ON", new Vector2(valueX, y), toggle, Palette.Good, opts.OffAllSound).GameObject;
        // Shares its position with the ON button; SoundLook activates one of the pair and
        // deactivates the other.
        opts.SoundButtonOff = Ui.Button(panel, "SoundButtonOff", "OFF", new Vector2(valueX, y), toggle, Palette.Bad, opts.OnAllSound).GameObject;
        y -= row;
        Row(panel, "MusicLabel", "Music", labelX, y);
        opts.MusicValue = Stepper(panel, "Music", valueX, y, small, opts.MusicDown, opts.MusicUp);
        y -= row;
        Row(panel, "EffectsLabel", "Effects", labelX, y);
        opts.EffectsValue = Stepper(panel, "Effects", valueX, y, small, opts.EffectsDown, opts.EffectsUp);
        y -= row;
        // On the desktop the game buzzes through the pads, so the setting says so.
        Row(panel, "VibrationLabel", "Gamepad rumble", labelX, y);
        opts.VButtonOn = Ui.Button(panel, "VButtonOn", "ON", new Vector2(valueX, y), toggle, Palette.Good, opts.OffVibration).GameObject;
        opts.VButtonOff = Ui.Button(panel, "VButtonOff", "OFF", new Vector2(valueX, y), toggle, Palette.Bad, opts.OnVibration).GameObject;
        y -= row;
        Row(panel, "FullscreenLabel", "Fullscreen", labelX, y);
        opts.FullscreenOn = Ui.Button(panel, "FullscreenOn", "ON", new Vector2(valueX, y), toggle, Palette.Good, opts.FullscreenToggle).GameObject;
        opts.FullscreenOff = Ui.Button(panel, "FullscreenOff", "OFF", new Vector2(valueX, y), toggle, Palette.Bad, opts.FullscreenToggle).GameObject;
        y -= row;
        Row(panel, "LanguageLabel", "Language", labelX, y);
        // Language names need more room than numbers, so the value field is 2.2 wide instead of
        // the default 1.6, which also moves the arrows outward.
        opts.LanguageValue = Stepper(panel, "Language", valueX, y, small, opts.PreviousLanguage, opts.NextLanguage, "<", ">", 2.2f);

        Ui.Button(panel, "Close", "Close", new Vector2(-1.8f, -3.75f), new Vector2(3f, 0.95f), Palette.PanelLight, opts.CloseOptionsPanel);
        Ui.Button(panel, "KeysButton", "Keys", new Vector2(1.8f, -3.75f), new Vector2(3f, 0.95f), Palette.Accent, opts.OpenKeys);
        opts.Keys = KeyBindingPanel.Create(host, panel);
        // The controls were assigned after the component was added, so their looks and texts are
        // set here, once the references exist.
        opts.ShowState();
        opts.ShowExtras();
        panel.SetActive(false);
        return opts;
    }

    private static void Row(GameObject panel, string name, string caption, float x, float y) =>
        Ui.Text(panel, name, caption, new Vector2(x, y), 0.46f, Palette.Paper, TextAlign.Center, new Vector2(4.2f, 0.8f));

    // A value between a minus and a plus button.
    private static Label Stepper(GameObject panel, string name, float x, float y, Vector2 button, Action down, Action up,
        string less = "-", string more = "+", float valueWidth = 1.6f)
    {
        // Distance from the middle of the value to the middle of each button: half of both widths
        // plus a gap of 0.1. With the defaults and a 0.85 button that is 0.8 + 0.425 + 0.1 =
        // 1.325.
        float half = valueWidth / 2 + button.X / 2 + 0.1f;
        Ui.Button(panel, name + "Down", less, new Vector2(x - half, y), button, Palette.PanelLight, down);
        Ui.Button(panel, name + "Up", more, new Vector2(x + half, y), button, Palette.PanelLight, up);
        // The text starts empty and the label is returned so that ShowExtras can fill it.
        return Ui.Text(panel, name + "Value", "", new Vector2(x, y), 0.42f, Palette.Gold, TextAlign.Center, new Vector2(valueWidth, 0.8f));
    }
}
