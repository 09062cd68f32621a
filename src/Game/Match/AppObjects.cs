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
        // A thread can run several runtimes one after another (tests); what an earlier one
        // registered is not ours, and must not stop this runtime from making its own.
        if (!Ours(OptionsIntro.Instance)) OptionsIntro.Instance = null;
        if (!Ours(Message.instance)) Message.instance = null;
        if (!Ours(AdsControl.Instance)) AdsControl.Instance = null;
        if (!Ours(Toast.instance)) Toast.instance = null;
        if (Gold.instance != null && Gold.instance.GameObject.Runtime != GameRuntime.Current) Gold.instance = null;

        if (OptionsIntro.Instance == null)
        {
            var go = new GameObject("OptionsIntro");
            GameObject.DontDestroyOnLoad(go);
            go.AddComponent<OptionsIntro>();
        }
        if (Message.instance == null) MessagePopup.Create();
        if (Toast.instance == null) Toast.Create();
        if (AdsControl.Instance == null)
        {
            var go = new GameObject("AdsControl");
            go.AddComponent<AdsControl>();
        }
        if (Gold.instance == null)
        {
            var go = new GameObject("Gold");
            go.AddComponent<Gold>();
        }
    }

    private static bool Ours(Behaviour? b) => b != null && b.IsAlive && b.GameObject.Runtime == GameRuntime.Current;
}
