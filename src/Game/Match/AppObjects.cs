using Prattfeld.Economy;
using Prattfeld.Engine;
using Prattfeld.Services;

namespace Prattfeld.Match;

/// <summary>
/// Makes sure the app-wide objects exist before a scene uses them: the dialog, the settings
/// and the ad control once for the whole run, and a profile when no main menu has made one.
/// Each runtime keeps its own (see <see cref="Singleton{T}"/>), so runs side by side on one
/// thread never share them.
/// </summary>
public static class AppObjects
{
    public static void Ensure()
    {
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
}
