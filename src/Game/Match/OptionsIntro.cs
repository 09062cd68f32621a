/*
 * Holds the sound, vibration, volume and fullscreen settings, applies them to the engine and
 * stores them in the preferences. Awake publishes the instance, keeps it across scene loads and
 * applies what was saved. Each setter then changes the running state and saves at once, while Tick
 * and Buzz check the vibration setting before using the haptics.
 */
using Prattfeld.Engine;

namespace Prattfeld.Match;

/// <summary>The app-wide sound and vibration settings, with the haptic hooks.</summary>
public sealed class OptionsIntro : Behaviour
{
    public static OptionsIntro? Instance { get => Singleton<OptionsIntro>.Value; set => Singleton<OptionsIntro>.Value = value; }

    /// <summary>
    /// For both fields 0 means on and 1 means off, the reverse of a usual flag.
    /// </summary>
    public int AudioCheck;
    public int VibrationCheck;

    protected override void Awake()
    {
        Instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
        AudioCheck = PlayerPrefs.GetInt("AudioCheck");
        VibrationCheck = PlayerPrefs.GetInt("VibrationCheck");
        // Muting works on the listener volume, apart from the music and effects volumes, so those
        // percentages survive switching the sound off and on.
        if (AudioCheck == 1) AudioListener.Volume = 0f;
        else if (AudioCheck == 0) AudioListener.Volume = 1f;
        var audio = GameObject.Runtime.Audio;
        audio.MusicVolume = Percent(MusicVolumeKey) / 100f;
        audio.EffectsVolume = Percent(EffectsVolumeKey) / 100f;
        // Only a stored 1 gives fullscreen; another value starts in a window.
        GameObject.Runtime.Platform.Fullscreen = PlayerPrefs.GetInt(FullscreenKey) == 1;
        GameObject.Runtime.Input.Bindings.Load(GameObject.Runtime.Preferences);
    }

    public const string MusicVolumeKey = "MusicVolume";
    public const string EffectsVolumeKey = "EffectsVolume";
    public const string FullscreenKey = "Fullscreen";

    /// <summary>A stored volume from 0 to 100; full volume until the player moves it.</summary>
    public static int Percent(string key) =>
        GameRuntime.Current.Preferences.HasKey(key) ? Math.Clamp(PlayerPrefs.GetInt(key), 0, 100) : 100;

    public void SetMusicVolume(int percent)
    {
        // Callers may pass values outside the range, such as -10 from a step below zero. Clamping
        // first keeps the engine and the stored value equal: 70 is saved as 70 and applied as 0.7.
        percent = Math.Clamp(percent, 0, 100);
        GameObject.Runtime.Audio.MusicVolume = percent / 100f;
        PlayerPrefs.SetInt(MusicVolumeKey, percent);
        PlayerPrefs.Save();
    }

    public void SetEffectsVolume(int percent)
    {
        percent = Math.Clamp(percent, 0, 100);
        GameObject.Runtime.Audio.EffectsVolume = percent / 100f;
        PlayerPrefs.SetInt(EffectsVolumeKey, percent);
        PlayerPrefs.Save();
    }

    public void SetFullscreen(bool on)
    {
        GameObject.Runtime.Platform.Fullscreen = on;
        PlayerPrefs.SetInt(FullscreenKey, on ? 1 : 0);
        PlayerPrefs.Save();
    }

    public void OffAllSound() { AudioCheck = 1; AudioListener.Volume = 0f; PlayerPrefs.SetInt("AudioCheck", AudioCheck); PlayerPrefs.Save(); }
    public void OnAllSound() { AudioCheck = 0; AudioListener.Volume = 1f; PlayerPrefs.SetInt("AudioCheck", AudioCheck); PlayerPrefs.Save(); }
    public void OffVibration() { VibrationCheck = 1; PlayerPrefs.SetInt("VibrationCheck", VibrationCheck); PlayerPrefs.Save(); }
    /// <summary>
    /// The tick confirms the switch at once; it is triggered directly, as the setting is known to
    /// be on.
    /// </summary>
    public void OnVibration() { VibrationCheck = 0; TriggerSelection(); PlayerPrefs.SetInt("VibrationCheck", VibrationCheck); PlayerPrefs.Save(); }

    /// <summary>
    /// Neither trigger looks at VibrationCheck, so game code that should respect the setting goes
    /// through Tick or Buzz.
    /// </summary>
    public void TriggerSelection() => GameObject.Runtime.Platform.Haptics.Selection();
    public void TriggerVibrate() => GameObject.Runtime.Platform.Haptics.Vibrate();

    /// <summary>The selection tick, called only while vibration is on.</summary>
    public static void Tick()
    {
        // Without an instance nothing happens, so callers need no check of their own.
        var o = Instance;
        if (o != null && o.VibrationCheck == 0) o.TriggerSelection();
    }

    /// <summary>The game-event vibration, called only while vibration is on.</summary>
    public static void Buzz()
    {
        var o = Instance;
        if (o != null && o.VibrationCheck == 0) o.TriggerVibrate();
    }
}
