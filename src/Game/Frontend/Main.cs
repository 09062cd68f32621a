using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Economy;
using Prattfeld.Engine;
using Prattfeld.Match;
using Prattfeld.Services;

namespace Prattfeld.Frontend;

/// <summary>
/// The main menu hub: quick play into the game list, the economy panels, free gold for a
/// video, the settings, the coin balance, and the bottom banner kept fresh.
/// </summary>
public sealed class Main : Behaviour
{
    public const string FreeGoldText = "Congratulations on getting 100 gold coins";
    public const int FreeGoldCoins = 100;
    public const string ConfirmQuitText = "Quit the game?";

    /// <summary>Seconds between banner checks, and the age at which a banner is replaced.</summary>
    public const float BannerCheckInterval = 50f;
    /// <summary>
    /// Age is tested only on the 50-second checks, so a banner normally goes at the third one, or
    /// at the fourth if the clock then reads just under 150.
    /// </summary>
    public const double BannerMaxAgeSeconds = 150;

    public GameObject? mainObj;
    public GameObject? chengjiuObj;
    public GameObject? paihangObj;
    public GameObject? shopObj;
    public GameObject? everydayObj;
    public GameObject? wheelObj;
    public Options? options;
    public GameObject? beijing;
    public ParticleEffect? lizi;
    public ScrollView? content;
    public MenuController? menu;
    public Label? coinLabel;
    public Button? playButton;
    public AudioSource? Audio;

    /// <summary>When the banner was last refreshed.</summary>
    public DateTime old;

    /// <summary>
    /// Starts at a value no ordinary balance has, so the first Update that finds a Gold instance
    /// writes the label even when the balance is 0.
    /// </summary>
    private int shownCoins = int.MinValue;

    private static DateTime Now => GameRuntime.Current.Platform.Clock.Now;
    private static AdsControl? Ads => AdsControl.Instance;

    protected override void Start()
    {
        Ads?.ShowBanner();
        Ads?.Show_Banner();
        InvokeRepeating(RefreshBanner, BannerCheckInterval, BannerCheckInterval);
        old = Now;
        var gold = Gold.instance;
        // The daily panel opens by itself only when CheckLastLogIn gives a non-zero result and
        // TodayGet is still 0.
        if (gold != null && gold.CheckLastLogIn() != 0 && gold.TodayGet == 0)
        {
            Show(beijing, true);
            Show(everydayObj, true);
        }
    }

    private void RefreshBanner()
    {
        if ((Now - old).TotalSeconds < BannerMaxAgeSeconds) return;
        Ads?.HideBanner();
        Ads?.ShowBanner();
        Ads?.Show_Banner();
        old = Now;
    }

    protected override void Update()
    {
        var gold = Gold.instance;
        if (coinLabel != null && gold != null && gold.goldNum != shownCoins)
        {
            shownCoins = gold.goldNum;
            coinLabel.Text = shownCoins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        var input = GameObject.Runtime.Input;
        // The open dialog and the keys panel answer Escape themselves.
        if (BackKey.Asked(input) && Message.instance is not { IsShown: true } && !KeysShown)
        {
            GoBack();
            BackKey.Spend(input);
        }

        // The panels close themselves; the dim behind them goes when the last one has.
        if (beijing != null && beijing.ActiveSelf && !AnyPopupShown()) beijing.SetActive(false);
    }

    // Keys and pads start on the play button whenever the hub is the top page.
    protected override void LateUpdate()
    {
        var ui = GameObject.Runtime.UI;
        if (playButton == null || mainObj == null || !mainObj.ActiveSelf) return;
        var top = ui.TopModal;
        // Focus is managed only while the hub is the top modal; otherwise this would pull it away
        // from a modal opened above.
        if (top == null || top.GameObject != mainObj) return;
        // Focus already somewhere under the hub is left alone, so the player can move between its
        // buttons.
        if (ui.Focused == null || !IsUnder(ui.Focused.Transform, mainObj.Transform)) ui.SetFocus(playButton);
    }

    private static bool IsUnder(Transform t, Transform ancestor)
    {
        for (var p = t; p != null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    private bool KeysShown => options?.Keys?.Panel is { } keys && keys.ActiveInHierarchy;

    private bool AnyPopupShown() =>
        Active(chengjiuObj) || Active(paihangObj) || Active(everydayObj) || Active(wheelObj) || ShopShown;

    /// <summary>
    /// CloseShop shrinks the shop to zero scale and leaves it active, so ActiveSelf alone would
    /// still report a closed shop as open.
    /// </summary>
    private bool ShopShown => shopObj != null && shopObj.ActiveSelf && shopObj.Transform.LocalScale.X > 0.5f;

    // ---- hub buttons ----

    public void QuicklyPlayOncilck()
    {
        Click();
        Ads?.Hide_Banner();
        // Hiding the hub is enough to reveal the game list, which MenuController.Start has already
        // activated on the canvas behind it.
        Show(mainObj, false);
        content?.ScrollTo(0);
    }

    /// <summary>The game list in front of the hub, as the play button opens it, without its click.</summary>
    public void OpenGameList()
    {
        Ads?.Hide_Banner();
        Show(mainObj, false);
        content?.ScrollTo(0);
    }

    public void Back_Main()
    {
        menu?.Carried = null;
        Play(Sfx.Back);
        OptionsIntro.Tick();
        Ads?.Show_Banner();
        Show(mainObj, true);
    }

    public void ChengjiuOncilck()
    {
        Click();
        Ads?.Hide_Banner();
        Show(beijing, true);
        Show(chengjiuObj, true);
    }

    public void PaihangOncilck()
    {
        Click();
        Ads?.Hide_Banner();
        Show(paihangObj, true);
    }

    public void ShopOnclick()
    {
        Click();
        Ads?.Hide_Banner();
        if (shopObj != null) { shopObj.SetActive(true); shopObj.Transform.LocalScale = Vector3.One; }
    }

    public void CloseShop()
    {
        Play(Sfx.Back);
        ShowAD();
        if (shopObj != null) shopObj.Transform.LocalScale = Vector3.Zero;
    }

    public void ShowAD() => Ads?.Show_Banner();

    public void EveryDayOncilck()
    {
        Click();
        Ads?.Hide_Banner();
        Show(everydayObj, true);
        LiziPlay();
    }

    public void WheelOncilck()
    {
        Click();
        Ads?.Hide_Banner();
        Show(beijing, true);
        Show(wheelObj, true);
    }

    public void OpenSettings() => options?.OpenOption();

    public const int LiziBurst = 80;

    public void LiziPlay() => lizi?.Emit(LiziBurst);

    public void AdsGold()
    {
        Click();
        Ads?.ShowRewardVideo(OnFreeGoldVideo, AdScenarios.scenario_free_gold);
    }

    private void OnFreeGoldVideo(bool watched)
    {
        if (!watched) { AdsControl.ShowNotReady(); return; }
        // The coins are not added here: GrantFreeGold is handed to the message and runs only when
        // the message calls it.
        Message.instance?.Show(FreeGoldText, GrantFreeGold, null);
    }

    private static void GrantFreeGold()
    {
        var gold = Gold.instance;
        if (gold == null) return;
        // The sum goes through Gold.ClampedSum instead of a plain addition, and is saved before
        // the shop redraws. The hub's label needs no call, since Update notices the new balance.
        gold.goldNum = Gold.ClampedSum(gold.goldNum, FreeGoldCoins);
        gold.SaveData();
        Shop.Instance?.Refresh();
    }

    /// <summary>The hub's Quit button and Escape on the hub: ask, then save and close the game.</summary>
    public void QuitOnclick()
    {
        Click();
        Message.instance?.Show(ConfirmQuitText, QuitGame, null);
    }

    /// <summary>Saves what is not saved yet, then asks the host to close; nothing is lost.</summary>
    public void QuitGame()
    {
        PlayerPrefs.Save();
        GameObject.Runtime.Platform.RequestQuit();
    }

    public void ShowNativeBanner(string scenario) => Ads?.ShowNativeBanner(scenario);
    public void HideNativeBanner() => Ads?.HideNativeBanner();

    /// <summary>Esc or a gamepad's back: closes the top panel, or steps the menu back one screen.</summary>
    public void GoBack()
    {
        var msg = Message.instance;
        if (msg != null && msg.IsShown) return;
        if (KeysShown) return;
        if (options != null && Active(options.OptionsPanel)) { options.CloseOptionsPanel(); return; }
        if (ShopShown) { CloseShop(); return; }
        foreach (var panel in (ReadOnlySpan<GameObject?>)[wheelObj, chengjiuObj, paihangObj, everydayObj])
        {
            if (!Active(panel)) continue;
            Play(Sfx.Back);
            panel!.SetActive(false);
            Ads?.Show_Banner();
            return;
        }
        if (Active(mainObj)) { QuitOnclick(); return; }
        if (menu != null && menu.GoBack()) return;
        Back_Main();
    }

    private void Click()
    {
        Play(Sfx.Button);
        OptionsIntro.Tick();
    }

    private void Play(AudioClip clip) => Audio?.PlayOneShot(clip);

    private static bool Active(GameObject? go) => go != null && go.ActiveSelf;

    private static void Show(GameObject? go, bool shown) => go?.SetActive(shown);
}
