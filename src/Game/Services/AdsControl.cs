using Prattfeld.Engine;

namespace Prattfeld.Services;

/// <summary>The app-wide gateway to advertising.</summary>
public sealed class AdsControl : Behaviour
{
    [ThreadStatic] public static AdsControl? Instance;

    protected override void Awake()
    {
        if (Instance != null && Instance != this && Instance.IsAlive) { GameObject.Destroy(GameObject); return; }
        Instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    public void RequestAds() { }
    public void showAds(string scenario) { }
    public void ShowRewardVideo(Action<bool> callback, string scenario) => callback(false);
    public void ShowBanner() { }
    public void Show_Banner() { }
    public void Hide_Banner() { }
    public void HideBanner() { }
    public void ShowNativeBanner(string scenario) { }
    public void HideNativeBanner() { }
}
