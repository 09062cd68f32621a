/*
 * Keeps a list of ad units, runs timed loads for them and hands ready ads to an AdOverlay that
 * draws them. A request marks its unit as loading and sets a due time; the overlay's per-frame
 * update calls Tick, which completes due loads, decides whether they fill and posts the matching
 * event. Showing a full-screen ad uses up the unit's readiness and opens the card, which reports
 * back through Finished, where the closed or reward event is raised. Banners instead appear as
 * strips whenever they are both loaded and wanted. Loads advance only while an overlay exists, so
 * Initialize and Load make sure there is one.
 */
using Prattfeld.Engine;

namespace Prattfeld.Services;

public enum AdPosition { BottomCenter }

public enum AdKind { Interstitial, RewardedVideo, Banner, NativeBanner }

/// <summary>
/// Our local ad mediation service. Ads are our own cards drawn in the window (see
/// <see cref="AdOverlay"/>). Whether a load fills is the run's "ads" option: "fill" (the
/// default), "none" or "random". Every event reaches its listeners on the game thread.
/// </summary>
public sealed class AdMediation
{
    /// <summary>How long a load takes, in real seconds; short so a menu rarely waits for it.</summary>
    public const float LoadSeconds = 0.25f;

    /// <summary>
    /// State of one ad id. A unit is idle, Loading or Ready; Load moves it to Loading, CompleteLoad
    /// to Ready or back to idle, and Show back to idle.
    /// </summary>
    private sealed class Unit(string id, AdKind kind)
    {
        public readonly string Id = id;
        public readonly AdKind Kind = kind;
        public bool Ready;
        public bool Loading;
        /// <summary>
        /// Due time on the unscaled clock; it has a meaning only while Loading is true.
        /// </summary>
        public float DoneAt;
        /// <summary>
        /// Sticky: Load can only switch it on, so a later request with false doesn't cancel it.
        /// </summary>
        public bool AutoReload;
        public string Scenario = "";
        /// <summary>
        /// Strips only. The wish is kept apart from Ready, so a banner asked for during its load
        /// appears once that load fills.
        /// </summary>
        public bool WantVisible;
        public int Width, Height;
    }

    private readonly GameRuntime rt;
    private readonly List<Unit> units = new();
    /// <summary>
    /// Can be null or no longer alive; go through the Overlay property to get a usable one, or test
    /// IsAlive where none should be created.
    /// </summary>
    private AdOverlay? overlay;

    private AdMediation(GameRuntime rt) => this.rt = rt;

    /// <summary>
    /// One instance is stored with the current runtime's platform and made on first use, so callers
    /// on the same platform share units and listeners.
    /// </summary>
    public static AdMediation Current
    {
        get
        {
            var rt = GameRuntime.Current;
            var m = rt.Platform.Get<AdMediation>();
            if (m == null) { m = new AdMediation(rt); rt.Platform.Set(m); }
            return m;
        }
    }

    // ---- the ten events ----
    public event Action<string>? OnSdkInitializedEvent;
    public event Action<string, float>? OnAdLoaded;
    public event Action<string, string>? OnAdLoadFailed;
    public event Action<string, string>? OnAdShowFailed;
    public event Action<string>? OnInterstitialAdLoaded;
    public event Action<string, string>? OnInterstitialAdFailed;
    public event Action<string>? OnInterstitailAdClosed;
    public event Action<string>? OnRewardedVideoAdLoaded;
    public event Action<string, string>? OnRewardedVideoAdFailed;
    public event Action<string>? OnRewardedVideoAdReward;

    /// <summary>
    /// Turns true inside the posted action, just before the initialized event is raised, not in
    /// Initialize itself.
    /// </summary>
    public bool Initialized { get; private set; }
    public string AppId { get; private set; } = "";

    // Counts for tests and summaries.
    public int InterstitialRequests { get; private set; }
    /// <summary>
    /// Counts calls, including those Load ignores because the unit is already loading or ready.
    /// Shows, by contrast, counts only cards that were opened.
    /// </summary>
    public int VideoRequests { get; private set; }
    public int Shows { get; private set; }
    public List<string> PluginsLoaded { get; } = new();
    public Dictionary<string, object> BannerExtras { get; } = new(StringComparer.Ordinal);

    /// <summary>The card on screen, if any.</summary>
    public AdOverlay Overlay => overlay != null && overlay.IsAlive ? overlay : (overlay = AdOverlay.Create(this));

    public bool IsShowing => overlay != null && overlay.IsAlive && overlay.IsOpen;

    public void Initialize(string appId)
    {
        AppId = appId ?? "";
        // Reading the property creates the overlay if needed, and with it the object whose updates
        // drive Tick.
        _ = Overlay;
        Post(() => { Initialized = true; OnSdkInitializedEvent?.Invoke("app " + AppId); });
    }

    public void LoadNetworkPlugins(string unitId) => PluginsLoaded.Add(unitId);

    // ---- interstitials ----

    public bool IsInterstitialReady(string unitId) => Find(unitId)?.Ready ?? false;

    public void RequestInterstitial(string unitId, bool autoReload)
    {
        InterstitialRequests++;
        Load(Get(unitId, AdKind.Interstitial), autoReload);
    }

    public void EnterInterstitialScenario(string unitId, string scenario) => Get(unitId, AdKind.Interstitial).Scenario = scenario ?? "";

    public void ShowInterstitial(string unitId, string scenario) => Show(Get(unitId, AdKind.Interstitial), scenario);

    // ---- rewarded videos ----

    public bool HasRewardedVideo(string unitId) => Find(unitId)?.Ready ?? false;

    public void RequestRewardedVideo(string unitId, bool autoReload)
    {
        VideoRequests++;
        Load(Get(unitId, AdKind.RewardedVideo), autoReload);
    }

    public void EnterRewardedScenario(string unitId, string scenario) => Get(unitId, AdKind.RewardedVideo).Scenario = scenario ?? "";

    public void ShowRewardedVideo(string unitId, string scenario) => Show(Get(unitId, AdKind.RewardedVideo), scenario);

    // ---- banners ----

    public void EnterBannerScenario(string unitId, string scenario) => Get(unitId, AdKind.Banner).Scenario = scenario ?? "";

    public void SetBannerExtra(string unitId, IReadOnlyDictionary<string, object> extras)
    {
        foreach (var kv in extras) BannerExtras[kv.Key] = kv.Value;
    }

    /// <summary>
    /// Starts a load but doesn't ask for visibility: the strip appears only after ShowBanner(true),
    /// whether that call comes before or after the load fills.
    /// </summary>
    public void CreateBanner(string unitId, AdPosition position, string scenario)
    {
        var u = Get(unitId, AdKind.Banner);
        u.Scenario = scenario ?? "";
        // Load returns at once for a ready unit, so readiness must be dropped first to get a new
        // load.
        u.Ready = false;
        Load(u, autoReload: false);
    }

    /// <summary>
    /// Records the wish and applies it at once if the banner is loaded. An unknown id is ignored; a
    /// unit still loading gets no failure event, because CompleteLoad will refresh the strip.
    /// </summary>
    public void ShowBanner(string unitId, bool visible)
    {
        var u = Find(unitId);
        if (u == null) return;
        u.WantVisible = visible;
        Refresh(u);
        if (visible && !u.Ready && !u.Loading)
        {
            string id = u.Id;
            Post(() => OnAdShowFailed?.Invoke(id, "not loaded"));
        }
    }

    public void DestroyBanner(string unitId) => Remove(unitId);

    public bool IsBannerVisible(string unitId) => Overlay.IsStripShown(unitId);

    // ---- native banners ----

    public void EnterNativeScenario(string unitId, string scenario) => Get(unitId, AdKind.NativeBanner).Scenario = scenario ?? "";

    public void SetNativeSize(string unitId, int width, int height)
    {
        var u = Get(unitId, AdKind.NativeBanner);
        u.Width = width;
        u.Height = height;
    }

    /// <summary>
    /// Unlike CreateBanner this sets WantVisible itself, so the strip shows as soon as the load
    /// fills.
    /// </summary>
    public void CreateNative(string unitId, AdPosition position, string scenario, string layoutName)
    {
        var u = Get(unitId, AdKind.NativeBanner);
        u.Scenario = scenario ?? "";
        u.Ready = false;
        u.WantVisible = true;
        Load(u, autoReload: false);
    }

    public void DestroyNative(string unitId) => Remove(unitId);

    // ---- inner working ----

    /// <summary>The run's fill setting: "fill" (default), "none" or "random".</summary>
    public string FillMode => rt.Platform.Options.TryGetValue("ads", out var v) && !string.IsNullOrEmpty(v) ? v : "fill";

    /// <summary>
    /// Called once per completed load, so a change of the option affects loads already under way.
    /// An unrecognised value fills, like the default.
    /// </summary>
    private bool DrawFill() => FillMode switch
    {
        "none" => false,
        "random" => rt.CosmeticRandom.Range(0, 2) == 0,
        _ => true,
    };

    private Unit? Find(string unitId)
    {
        for (int i = 0; i < units.Count; i++) if (units[i].Id == unitId) return units[i];
        return null;
    }

    /// <summary>
    /// Finds or creates the unit. Ids are matched without regard to kind, and the kind given here
    /// counts only on creation, so one id must not be used for two kinds.
    /// </summary>
    private Unit Get(string unitId, AdKind kind)
    {
        var u = Find(unitId);
        if (u == null) { u = new Unit(unitId ?? "", kind); units.Add(u); }
        return u;
    }

    /// <summary>
    /// Dropping the unit also abandons a load in progress without an event, since Tick walks only
    /// this list.
    /// </summary>
    private void Remove(string unitId)
    {
        var u = Find(unitId);
        if (u == null) return;
        units.Remove(u);
        // Tests the field, not the property, so that removing a unit never creates an overlay just
        // to hide something.
        if (overlay != null && overlay.IsAlive) overlay.HideStrip(unitId);
    }

    private void Load(Unit u, bool autoReload)
    {
        // Must come before the early return, so that a request made during a load still turns
        // reloading on.
        u.AutoReload |= autoReload;
        if (u.Ready || u.Loading) return;
        u.Loading = true;
        u.DoneAt = rt.Time.UnscaledTime + LoadSeconds;
        _ = Overlay;
    }

    private void Show(Unit u, string scenario)
    {
        // One card at a time; a loaded ad stays loaded for a later call.
        if (!u.Ready || IsShowing) return;
        // Cleared before the reload below, because Load does nothing for a ready unit.
        u.Ready = false;
        Shows++;
        Overlay.Open(u.Kind, u.Id, scenario ?? "");
        // Reloading starts when the card opens, not when it closes, so the next ad can be ready
        // while this one is still up.
        if (u.AutoReload) Load(u, true);
    }

    /// <summary>
    /// Brings the strip in line with the unit; it hides as well as shows. Full-screen kinds have no
    /// strip and are skipped.
    /// </summary>
    private void Refresh(Unit u)
    {
        if (u.Kind is not (AdKind.Banner or AdKind.NativeBanner)) return;
        Overlay.SetStrip(u.Id, u.Kind, u.Ready && u.WantVisible);
    }

    /// <summary>Finishes due loads; called every frame by the overlay's object.</summary>
    internal void Tick()
    {
        // A load requested at 10.00 is due at 10.25 and completes in the first frame whose time is
        // at least that.
        float now = rt.Time.UnscaledTime;
        for (int i = 0; i < units.Count; i++)
        {
            var u = units[i];
            if (!u.Loading || now < u.DoneAt) continue;
            CompleteLoad(u);
        }
    }

    // Kept out of the loop: a lambda capture in the loop body would allocate every frame.
    private void CompleteLoad(Unit u)
    {
        // A load without fill leaves the unit idle. AutoReload is not consulted here, so nothing
        // retries until someone requests the ad again.
        u.Loading = false;
        bool filled = DrawFill();
        u.Ready = filled;
        string id = u.Id;
        switch (u.Kind)
        {
            case AdKind.Interstitial:
                if (filled) Post(() => OnInterstitialAdLoaded?.Invoke(id));
                else Post(() => OnInterstitialAdFailed?.Invoke(id, "no fill"));
                break;
            case AdKind.RewardedVideo:
                if (filled) Post(() => OnRewardedVideoAdLoaded?.Invoke(id));
                else Post(() => OnRewardedVideoAdFailed?.Invoke(id, "no fill"));
                break;
            default:
                // The strip is updated before the event is posted; a failed reload therefore hides
                // a strip that was still showing the earlier ad.
                Refresh(u);
                if (filled) Post(() => OnAdLoaded?.Invoke(id, 0f));
                else Post(() => OnAdLoadFailed?.Invoke(id, "no fill"));
                break;
        }
    }

    // Called by the card when it is done.
    internal void Finished(AdKind kind, string unitId, bool completed)
    {
        // An interstitial reports closing however it ended, while a video reports only a full run;
        // a skipped video raises no event at all.
        if (kind == AdKind.Interstitial) Post(() => OnInterstitailAdClosed?.Invoke(unitId));
        else if (kind == AdKind.RewardedVideo && completed) Post(() => OnRewardedVideoAdReward?.Invoke(unitId));
    }

    private static void Post(Action a) => GameThread.Current.Post(a);
}
