using System.Collections;
using System.Globalization;
using Prattfeld.Economy;
using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Services;

/// <summary>
/// The one gateway to advertising: interstitials, rewarded videos, the bottom banner and the
/// native banner. It turns the reward event into the caller's yes/no callback and feeds ad
/// events into the profile's analytics counters. Lives for the whole run.
/// </summary>
public sealed class AdsControl : Behaviour
{

    public static AdsControl? Instance { get => Singleton<AdsControl>.Value; set => Singleton<AdsControl>.Value = value; }

    public bool istest;
    public bool isPermission = true;
    public string[] strs = ["android.permission.READ_PHONE_STATE"];

    public string chaping_id = AdScenarios.interstitial_unit_id;
    public string banner_id = AdScenarios.banner_unit_id;
    public string native_banner_id = AdScenarios.native_banner_unit_id;
    public string jili_id = AdScenarios.rewarded_unit_id;

    /// <summary>The callback of the latest rewarded-video request; one slot only.</summary>
    public Action<bool>? act;

    /// <summary>Seconds between permission checks while one is refused.</summary>
    public float PermissionRetrySeconds = 120f;

    private bool duplicate;
    private AdMediation? mediation;

    private AdMediation Sdk => mediation ??= AdMediation.Current;

    protected override void Awake()
    {
        StartCoroutine(CheckPermissions());
        var existing = Instance;
        if (existing != null && existing != this)
        {
            duplicate = true;
            GameObject.Destroy(GameObject);
            return;
        }
        Instance = this;
        var sdk = Sdk;
        sdk.OnSdkInitializedEvent += OnSdkInitializedEvent;
        sdk.OnAdLoaded += OnAdLoaded;
        sdk.OnAdLoadFailed += OnAdLoadFailed;
        sdk.OnAdShowFailed += OnAdShowFailed;
        sdk.OnInterstitialAdLoaded += OnInterstitialAdLoaded;
        sdk.OnInterstitialAdFailed += OnInterstitialAdFailed;
        sdk.OnInterstitailAdClosed += OnInterstitailAdClosed;
        sdk.OnRewardedVideoAdLoaded += OnRewardedVideoAdLoaded;
        sdk.OnRewardedVideoAdFailed += OnRewardedVideoAdFailed;
        sdk.OnRewardedVideoAdReward += OnRewardedVideoAdReward;
        sdk.Initialize(AdScenarios.ad_app_id);
        GameObject.DontDestroyOnLoad(GameObject);
        ReportActivation();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused && !duplicate) ReportActivation();
    }

    protected override void OnDestroy()
    {
        // A copy that removed itself leaves the live banner alone.
        if (duplicate || mediation == null) return;
        mediation.DestroyBanner(banner_id);
        mediation.OnSdkInitializedEvent -= OnSdkInitializedEvent;
        mediation.OnAdLoaded -= OnAdLoaded;
        mediation.OnAdLoadFailed -= OnAdLoadFailed;
        mediation.OnAdShowFailed -= OnAdShowFailed;
        mediation.OnInterstitialAdLoaded -= OnInterstitialAdLoaded;
        mediation.OnInterstitialAdFailed -= OnInterstitialAdFailed;
        mediation.OnInterstitailAdClosed -= OnInterstitailAdClosed;
        mediation.OnRewardedVideoAdLoaded -= OnRewardedVideoAdLoaded;
        mediation.OnRewardedVideoAdFailed -= OnRewardedVideoAdFailed;
        mediation.OnRewardedVideoAdReward -= OnRewardedVideoAdReward;
        Singleton<AdsControl>.Release(this);
    }

    private static void ReportActivation()
    {
        var social = SocialAppEvents.Current;
        if (social.IsInitialized) social.ActivateApp();
        else social.Init(social.ActivateApp);
    }

    private IEnumerator CheckPermissions()
    {
        while (true)
        {
            isPermission = true;
            yield return Wait.Seconds(0.3f);
            foreach (var p in strs)
            {
                if (!Permissions.HasUserAuthorizedPermission(p))
                {
                    isPermission = false;
                    Permissions.RequestUserPermission(p);
                }
                else isPermission = true;
            }
            if (isPermission) yield break;
            yield return Wait.Seconds(PermissionRetrySeconds);
        }
    }

    // ---- operations ----

    /// <summary>Prepares an interstitial; returns at once.</summary>
    public void RequestAds() => Sdk.RequestInterstitial(chaping_id, true);

    /// <summary>Shows an interstitial if one is loaded; otherwise asks for one and shows nothing.</summary>
    public void showAds(string sceneid)
    {
        if (!Sdk.IsInterstitialReady(chaping_id))
        {
            Sdk.RequestInterstitial(chaping_id, true);
            return;
        }
        Sdk.EnterInterstitialScenario(chaping_id, sceneid);
        Sdk.ShowInterstitial(chaping_id, sceneid);
    }

    /// <summary>
    /// Shows a rewarded video. The callback gets true once the reward is earned, false at once
    /// when no video is ready, and nothing when the video is closed early. Only the latest
    /// request's callback is kept.
    /// </summary>
    public void ShowRewardVideo(Action<bool> _act, string sceneID)
    {
        act = _act;
        if (Sdk.HasRewardedVideo(jili_id))
        {
            Sdk.EnterRewardedScenario(jili_id, sceneID);
            Sdk.ShowRewardedVideo(jili_id, sceneID);
            return;
        }
        Sdk.RequestRewardedVideo(jili_id, true);
        act?.Invoke(false);
    }

    public bool IsVideoReady() => Sdk.HasRewardedVideo(jili_id);

    /// <summary>
    /// The usual way to ask for a video: the reward runs once it is earned, and a video that
    /// isn't ready shows the not-ready notice instead.
    /// </summary>
    public void WatchForReward(string sceneID, Action reward) =>
        ShowRewardVideo(ok => { if (ok) reward(); else ShowNotReady(); }, sceneID);

    /// <summary>What every caller shows when no video was ready.</summary>
    public static void ShowNotReady()
    {
        Message.instance?.Show("The ads is not ready now, please wait", static () => { }, null);
        Debug.LogError("加载失败。。。。。");
    }

    private static readonly Dictionary<string, object> BannerSize = new() { ["width"] = 320, ["height"] = 50 };

    /// <summary>Creates the bottom banner.</summary>
    public void ShowBanner()
    {
        Sdk.EnterBannerScenario(banner_id, AdScenarios.scenario_banner);
        Sdk.SetBannerExtra(banner_id, BannerSize);
        Sdk.CreateBanner(banner_id, AdPosition.BottomCenter, AdScenarios.scenario_banner);
    }

    public void Show_Banner() => Sdk.ShowBanner(banner_id, true);
    public void Hide_Banner() => Sdk.ShowBanner(banner_id, false);

    /// <summary>Destroys the bottom banner.</summary>
    public void HideBanner() => Sdk.DestroyBanner(banner_id);

    public void ShowNativeBanner(string sceneId)
    {
        Sdk.EnterNativeScenario(native_banner_id, sceneId);
        Sdk.SetNativeSize(native_banner_id, -1, 50);
        Sdk.CreateNative(native_banner_id, AdPosition.BottomCenter, sceneId, "");
    }

    public void HideNativeBanner() => Sdk.DestroyNative(native_banner_id);

    public void ShowFB() { }
    public void RateMyGame() { }

    // ---- service events, all on the game thread ----

    private void OnSdkInitializedEvent(string str)
    {
        Debug.LogError("SDK init...." + str);
        Sdk.LoadNetworkPlugins(banner_id);
        Sdk.LoadNetworkPlugins(chaping_id);
        Sdk.LoadNetworkPlugins(jili_id);
        Sdk.LoadNetworkPlugins(native_banner_id);
        Sdk.RequestInterstitial(chaping_id, true);
        Sdk.RequestRewardedVideo(jili_id, true);
    }

    private void OnAdLoaded(string id, float value) =>
        Debug.LogError("banner加载完成:" + id + "..str2:" + value.ToString(CultureInfo.InvariantCulture));

    private void OnAdLoadFailed(string id, string error) => Debug.LogError("banner加载失败:" + id + "...str2:" + error);

    private void OnAdShowFailed(string id, string error) => Debug.LogError("banner展示失败:" + id + "...str2:" + error);

    private void OnInterstitialAdLoaded(string id) => Debug.LogError("插屏加载完成:" + id);

    private void OnInterstitialAdFailed(string id, string error) => Debug.LogError("插屏加载失败:" + id + "...str2:" + error);

    private void OnInterstitailAdClosed(string id)
    {
        PlayerPrefs.SetFloat("FirstAd", 1f);
        var gold = Gold.instance;
        if (gold != null)
        {
            gold.SendEvent_CP_EveryDay();
            gold.SendEvent_CP_New();
            gold.SendAFEvent("int_show");
        }
        PlayerPrefs.Save();
    }

    private void OnRewardedVideoAdLoaded(string id) => Debug.LogError("激励视频加载完成:" + id);

    private void OnRewardedVideoAdFailed(string id, string error) => Debug.LogError("激励视频加载失败:" + id + "...str2:" + error);

    private void OnRewardedVideoAdReward(string id)
    {
        Debug.LogError("激励视频播放完成:" + id);
        // The reward comes first; a failing reward screen must not lose the ad's bookkeeping.
        try { act?.Invoke(true); }
        catch (Exception ex) { GameObject.Runtime.Log.Exception(ex); }
        PlayerPrefs.SetFloat("FirstAd", 1f);
        var gold = Gold.instance;
        if (gold != null)
        {
            gold.SendEvent_JL_EveryDay();
            gold.SendEvent_JL_New();
            gold.SendAFEvent("rv_show");
        }
        PlayerPrefs.Save();
    }
}
