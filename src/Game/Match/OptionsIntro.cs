using Prattfeld.Engine;

namespace Prattfeld.Match;

/// <summary>The app-wide sound and vibration settings, with the haptic hooks.</summary>
public sealed class OptionsIntro : Behaviour
{
    [ThreadStatic] public static OptionsIntro? Instance;

    public int AudioCheck;
    public int VibrationCheck;

    protected override void Awake()
    {
        Instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
        AudioCheck = PlayerPrefs.GetInt("AudioCheck");
        VibrationCheck = PlayerPrefs.GetInt("VibrationCheck");
        if (AudioCheck == 1) AudioListener.Volume = 0f;
        else if (AudioCheck == 0) AudioListener.Volume = 1f;
    }

    public void OffAllSound() { AudioCheck = 1; AudioListener.Volume = 0f; PlayerPrefs.SetInt("AudioCheck", AudioCheck); PlayerPrefs.Save(); }
    public void OnAllSound() { AudioCheck = 0; AudioListener.Volume = 1f; PlayerPrefs.SetInt("AudioCheck", AudioCheck); PlayerPrefs.Save(); }
    public void OffVibration() { VibrationCheck = 1; PlayerPrefs.SetInt("VibrationCheck", VibrationCheck); PlayerPrefs.Save(); }
    public void OnVibration() { VibrationCheck = 0; TriggerSelection(); PlayerPrefs.SetInt("VibrationCheck", VibrationCheck); PlayerPrefs.Save(); }

    public void TriggerSelection() => GameObject.Runtime.Platform.Haptics.Selection();
    public void TriggerVibrate() => GameObject.Runtime.Platform.Haptics.Vibrate();

    /// <summary>The selection tick, called only while vibration is on.</summary>
    public static void Tick()
    {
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
