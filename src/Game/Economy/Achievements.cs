using System.Globalization;
using Prattfeld.Engine;
using Prattfeld.Frontend;
using Prattfeld.Services;

namespace Prattfeld.Economy;

/// <summary>
/// One row of the achievements panel: a progress counter from the preferences store, its
/// target, a prize collected once, and a go button to the place where the counter grows.
/// </summary>
public sealed class Achievements : Behaviour
{
    public const string UnlockAllGameKey = "UnlockAllGame";
    /// <summary>Games open from the start, so the unlock count starts there.</summary>
    public const float GamesOpenAtStart = 12f;

    public string processkey = "";
    public float processMax = 1f;
    public int prizeNum;
    public Main? main;
    public MenuController? menu;
    public Label? processText;
    public Image? processBar;
    public Image? ok;

    private Button? collectButton;
    private Label? readyLabel;
    private float shownValue = float.NaN;
    private bool shownCollected;

    public static string CollectedKey(string processkey) => processkey + "_";

    public float Value => PlayerPrefs.GetFloat(processkey);

    public bool Collected => PlayerPrefs.GetFloat(CollectedKey(processkey)) == 1f;

    /// <summary>
    /// Starts the game-unlock counter at the games that are open from the start. Done when the
    /// main menu is built rather than when the row first shows, so a game unlocked before the
    /// panel was ever opened still counts on top of the twelve.
    /// </summary>
    public static void SeedProgress()
    {
        if (PlayerPrefs.GetFloat(UnlockAllGameKey) == 0f) PlayerPrefs.SetFloat(UnlockAllGameKey, GamesOpenAtStart);
    }

    protected override void Start()
    {
        main ??= EconomyPanels.FindMain();
        menu ??= main?.menu;
        var prize = Find("prizeNum")?.GetComponent<Label>();
        if (prize != null) prize.Text = prizeNum.ToString(CultureInfo.InvariantCulture);
        collectButton = Find("collectionBtn")?.GetComponent<Button>();
        collectButton?.OnClick(Collect);
        readyLabel = Find("collectionBtn")?.Transform.FindDeep("Caption")?.GameObject.GetComponent<Label>();
        processText = Find("processText")?.GetComponent<Label>();
        processBar = Find("processBar")?.GetComponent<Image>();
        ok = Find("ok")?.GetComponent<Image>();
        Find("followBtn")?.GetComponent<Button>()?.OnClick(Go);
        if (processkey == UnlockAllGameKey) SeedProgress();
        Redraw();
    }

    private GameObject? Find(string name) => Transform.FindDeep(name)?.GameObject;

    protected override void Update() => Redraw();

    private void Redraw()
    {
        float value = Value;
        bool collected = Collected;
        if (value == shownValue && collected == shownCollected) return;
        shownValue = value;
        shownCollected = collected;
        if (processText != null) processText.Text = value.ToString(CultureInfo.InvariantCulture) + "/" + processMax.ToString(CultureInfo.InvariantCulture);
        if (processBar != null) processBar.FillAmount = processMax > 0 ? Math.Clamp(value / processMax, 0f, 1f) : 1f;
        ok?.GameObject.SetActive(collected);
        bool ready = value >= processMax && !collected;
        collectButton?.GameObject.SetActive(!collected);
        if (readyLabel != null) readyLabel.Color = ready ? Components.Palette.Paper : Components.Palette.Muted;
        EconomyArt.Paint(collectButton, ready ? Components.Palette.Good : Components.Palette.PanelLight);
    }

    public void Collect()
    {
        var gold = Gold.instance;
        if (gold == null || Value < processMax || Collected) return;
        using (gold.Batch())
        {
            gold.AddGold(prizeNum);
            PlayerPrefs.SetFloat(CollectedKey(processkey), 1f);
        }
        Shop.instance?.Refresh();
        main?.LiziPlay();
        Redraw();
    }

    /// <summary>Runs the operation named like the row's key.</summary>
    public void Go()
    {
        switch (processkey)
        {
            case "FirstPlayGame": FirstPlayGame(); break;
            case "FirstChampion": FirstChampion(); break;
            case "FirstAd": FirstAd(); break;
            case "FirstShop": FirstShop(); break;
            case "UnlockAllGame": UnlockAllGame(); break;
            case "UnlockAllColor": UnlockAllColor(); break;
            case "UnlockAllCrown": UnlockAllCrown(); break;
        }
    }

    public void FirstPlayGame() => ToQuickPlay();

    public void UnlockAllGame() => ToQuickPlay();

    public void FirstChampion()
    {
        HidePanel(withBackdrop: true);
        // The tournament choice lies under the hub, so the hub steps aside first.
        main?.QuicklyPlayOncilck();
        menu?.TournamentButton();
        main?.ShowNativeBanner(AdScenarios.scenario_back_to_players);
    }

    public void FirstAd()
    {
        HidePanel(withBackdrop: true);
        main?.Back_Main();
    }

    public void FirstShop() => ToShop();

    public void UnlockAllColor() => ToShop();

    public void UnlockAllCrown() => ToShop();

    private void ToQuickPlay()
    {
        HidePanel(withBackdrop: true);
        main?.QuicklyPlayOncilck();
    }

    private void ToShop()
    {
        HidePanel(withBackdrop: false);
        main?.ShopOnclick();
    }

    private void HidePanel(bool withBackdrop)
    {
        main?.chengjiuObj?.SetActive(false);
        if (withBackdrop) main?.beijing?.SetActive(false);
    }
}
