using Prattfeld.Engine;

namespace Prattfeld.Services;

/// <summary>Shows a "watch an ad" icon while its unlock key is still 0.</summary>
public sealed class AdIconShowOrHide : Behaviour
{
    public string name = "";
    public GameObject? obj;

    protected override void Update()
    {
        if (obj == null) return;
        bool shown = PlayerPrefs.GetInt(name) == 0;
        if (obj.ActiveSelf != shown) obj.SetActive(shown);
    }
}
