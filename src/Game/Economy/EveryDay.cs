using System.Globalization;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Services;

namespace Prattfeld.Economy;

/// <summary>
/// One card of the daily reward row. The card of today's streak day can be collected once a
/// day, with the offer to double it by watching a video first.
/// </summary>
public sealed class EveryDay : Behaviour
{
    public static EveryDay? instance { get => Singleton<EveryDay>.Value; set => Singleton<EveryDay>.Value = value; }

    public const string DoubleOffer = "Watch The Video To Get Double The Reward";
    public const int Cards = 5;

    public int index;
    public Button? get;
    public GameObject? alreadyget;
    public GameObject? select;
    public Label? rewardText;
    public int[] reward = [50, 125, 250, 500, 1250];

    public AudioSource? Audio;
    public Action? OnCollected;

    private static Gold? Gold => Economy.Gold.instance;

    public int Reward => index >= 1 && index <= reward.Length ? reward[index - 1] : 0;

    /// <summary>
    /// The card a streak lands on. The row starts over after five days, so a long streak
    /// keeps earning instead of locking the row.
    /// </summary>
    public static int CardDay(int streak) => streak < 1 ? 1 : (streak - 1) % Cards + 1;

    protected override void Start()
    {
        instance = this;
        JudgeDay();
    }

    public void JudgeDay()
    {
        var gold = Gold;
        if (rewardText != null) rewardText.Text = Reward.ToString(CultureInfo.InvariantCulture) + "coins";
        if (gold == null) return;
        int day = CardDay(gold.Continuouslogin);
        if (index == day && gold.TodayGet == 0) SetLook(collectable: true, today: true, collected: false);
        else if (index == day) SetLook(false, false, true);
        else if (index < day) SetLook(false, false, true);
        else SetLook(false, false, false);
    }

    private void SetLook(bool collectable, bool today, bool collected)
    {
        if (get != null)
        {
            get.Interactable = collectable;
            get.GameObject.SetActive(!collected);
            EconomyArt.Paint(get, collectable ? Palette.Good : Palette.Muted);
        }
        select?.SetActive(today);
        alreadyget?.SetActive(collected);
    }

    public void Collect()
    {
        var gold = Gold;
        if (gold == null || gold.TodayGet == 1) return;
        Audio?.PlayOneShot(Sfx.Button);
        RewardDouble.instance?.Show(DoubleOffer, WatchForDouble, () => Pay(1));
    }

    private void WatchForDouble()
    {
        var ads = AdsControl.Instance;
        if (ads == null) return;
        ads.ShowRewardVideo(ok =>
        {
            if (ok) Pay(2);
            else AdsControl.ShowNotReady();
        }, AdScenarios.scenario_daily_double);
    }

    private void Pay(int times)
    {
        var gold = Gold;
        // Collected meanwhile (a late video callback): never pay a day twice.
        if (gold == null || gold.TodayGet == 1) return;
        using (gold.Batch())
        {
            gold.AddGold(times * Reward);
            gold.SaveDate();
        }
        SetLook(false, false, true);
        Shop.instance?.Refresh();
        Audio?.PlayOneShot(Sfx.Coin);
        OnCollected?.Invoke();
    }
}
