using Prattfeld.Economy;
using Prattfeld.Engine;
using Prattfeld.Services;

namespace Prattfeld.Match;

/// <summary>
/// Makes sure the app-wide objects exist before a scene uses them: the dialog, the settings
/// and the ad control once for the whole run, and a profile when no main menu has made one.
/// </summary>
public static class AppObjects
{
    public static void Ensure()
    {
        if (OptionsIntro.Instance == null || !OptionsIntro.Instance.IsAlive || OptionsIntro.Instance.GameObject.Runtime != GameRuntime.Current)
        {
            var go = new GameObject("OptionsIntro");
            GameObject.DontDestroyOnLoad(go);
            go.AddComponent<OptionsIntro>();
        }
        if (Message.instance == null || !Message.instance.IsAlive || Message.instance.GameObject.Runtime != GameRuntime.Current)
            MessagePopup.Create();
        if (AdsControl.Instance == null || !AdsControl.Instance.IsAlive || AdsControl.Instance.GameObject.Runtime != GameRuntime.Current)
        {
            var go = new GameObject("AdsControl");
            go.AddComponent<AdsControl>();
        }
        if (Gold.instance == null || Gold.instance.GameObject.Runtime != GameRuntime.Current)
        {
            var go = new GameObject("Gold");
            go.AddComponent<Gold>();
        }
    }
}
