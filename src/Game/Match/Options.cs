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
        OptionsIntro.Instance?.OnAllSound();
        Play(ButtonSound);
        OptionsIntro.Tick();
    }

    public void OffVibration()
    {
        VibrationLook(false);
        Play(ButtonSound);
        OptionsIntro.Instance?.OffVibration();
    }

    public void OnVibration()
    {
        VibrationLook(true);
        Play(ButtonSound);
        OptionsIntro.Instance?.OnVibration();
    }

    public void OpenOption()
    {
        OptionsPanel?.SetActive(true);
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
        if (input.BackPressed && OptionsPanel != null && OptionsPanel.ActiveInHierarchy && Message.instance is not { IsShown: true })
        {
            input.BackPressed = false;
            CloseOptionsPanel();
        }
    }

    private void SoundLook(bool on) { SoundButtonOn?.SetActive(on); SoundButtonOff?.SetActive(!on); }
    private void VibrationLook(bool on) { VButtonOn?.SetActive(on); VButtonOff?.SetActive(!on); }

    private void Play(AudioClip? clip)
    {
        if (Source != null && clip != null) Source.PlayOneShot(clip);
    }

    /// <summary>Builds a closed settings panel under a canvas; open it with <see cref="OpenOption"/>.</summary>
    public static Options Create(GameObject canvas)
    {
        var host = Ui.Node(canvas, "Options", Vector2.Zero);
        var source = host.AddComponent<AudioSource>();
        var panel = Ui.Node(host, "OptionsPanel", Vector2.Zero);
        panel.AddComponent<UIModal>();
        Ui.Backdrop(panel);
        Ui.Panel(panel, "Card", Vector2.Zero, new Vector2(8.4f, 5.6f), Palette.Panel, 0.5f);
        Ui.Text(panel, "Title", "Settings", new Vector2(0, 2.1f), 0.7f, Palette.Gold);
        Ui.Text(panel, "SoundLabel", "Sound", new Vector2(-1.9f, 0.8f), 0.5f, Palette.Paper, TextAlign.Center);
        Ui.Text(panel, "VibrationLabel", "Vibration", new Vector2(-1.9f, -0.5f), 0.5f, Palette.Paper, TextAlign.Center);

        var opts = host.AddComponent<Options>(o =>
        {
            o.Source = source;
            o.ButtonSound = Sfx.Button;
            o.ButtonBackSound = Sfx.Back;
            o.OpenOptionsSound = Sfx.Open;
            o.OptionsPanel = panel;
        });
        // Each toggle shows its state; pressing it switches to the other.
        opts.SoundButtonOn = Ui.Button(panel, "SoundButtonOn", "ON", new Vector2(1.9f, 0.8f), new Vector2(2.4f, 0.95f), Palette.Good, opts.OffAllSound).GameObject;
        opts.SoundButtonOff = Ui.Button(panel, "SoundButtonOff", "OFF", new Vector2(1.9f, 0.8f), new Vector2(2.4f, 0.95f), Palette.Bad, opts.OnAllSound).GameObject;
        opts.VButtonOn = Ui.Button(panel, "VButtonOn", "ON", new Vector2(1.9f, -0.5f), new Vector2(2.4f, 0.95f), Palette.Good, opts.OffVibration).GameObject;
        opts.VButtonOff = Ui.Button(panel, "VButtonOff", "OFF", new Vector2(1.9f, -0.5f), new Vector2(2.4f, 0.95f), Palette.Bad, opts.OnVibration).GameObject;
        Ui.Button(panel, "Close", "Close", new Vector2(0, -2.0f), new Vector2(3f, 0.95f), Palette.PanelLight, opts.CloseOptionsPanel);
        opts.ShowState();
        panel.SetActive(false);
        return opts;
    }
}
