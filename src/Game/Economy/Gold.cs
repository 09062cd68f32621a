using System.Collections;
using Prattfeld.Engine;

namespace Prattfeld.Economy;

/// <summary>
/// The device profile: the shared coin balance, the login streak with the counters that start
/// afresh every calendar day, the lucky wheel's cycle, the random-tournament flag and the
/// catalogues the shop sells. The main menu makes a new one on every load; in the scenes in
/// between, the last one stays reachable with its in-memory state.
/// </summary>
public sealed partial class Gold : Behaviour
{
    public static Gold? instance { get => Singleton<Gold>.Value; set => Singleton<Gold>.Value = value; }

    /// <summary>True while a random tournament is played; never saved.</summary>
    public bool Random;

    public int goldNum;
    public int Continuouslogin;
    public string LastLogIn = "";
    public int TodayGet;
    public int ADCounts;
    public string LastWatch = "";
    public int RollNum;
    public int RollReward;
    public string FirstDay = "";
    public int CPshow;
    public int JLshow;
    public int New_CPshow;
    public int New_JLshow;

    /// <summary>Coins a brand-new profile starts with.</summary>
    public const int StartingGold = 100;

    /// <summary>Hours after midnight of the first day during which first-day events count.</summary>
    public const double FirstDayWindowHours = 25;

    private static DateTime Now => GameRuntime.Current.Platform.Clock.Now;

    protected override void Awake()
    {
        // The profile outlives the menu that made it: a match goes on paying into it. The
        // next menu's new profile takes over and lets this one go.
        var previous = instance;
        instance = this;
        if (previous != null && previous != this) GameObject.Destroy(previous.GameObject);
        GameObject.DontDestroyOnLoad(GameObject);
        Random = false;
        StartReadinessCheck();
        if (PlayerPrefs.HasKey("FirstLogin"))
        {
            goldNum = PlayerPrefs.GetInt("Goldnum");
            Continuouslogin = PlayerPrefs.GetInt("Continuouslogin");
            LastLogIn = PlayerPrefs.GetString("LastLogIn");
            TodayGet = PlayerPrefs.GetInt("TodayGet");
            JudgeContinuouslogin();
            FirstDay = PlayerPrefs.GetString("FirstDay");
            RollNum = PlayerPrefs.GetInt("RollNum");
            RollReward = PlayerPrefs.GetInt("RollReward");
        }
        else
        {
            WriteFirstProfile();
            JudgeContinuouslogin();
        }
        PlayerPrefs.Save();
        StartCoroutine(MarkProfileExists());
    }

    protected override void Start()
    {
        if (CheckFirstDay())
        {
            New_CPshow = PlayerPrefs.GetInt("New_CPshow");
            New_JLshow = PlayerPrefs.GetInt("New_JLshow");
        }
    }

    /// <summary>
    /// The profile of the scene being built: the one already made for it (the app-wide set-up
    /// makes one when none exists yet), or a new one. The main menu calls this first thing so
    /// every load of it judges the day again.
    /// </summary>
    public static Gold Ensure()
    {
        var scene = GameRuntime.Current.Scenes.Active;
        foreach (var root in scene.RootObjects)
        {
            var g = root.GetComponent<Gold>();
            if (g != null) return g;
        }
        return new GameObject("Gold").AddComponent<Gold>();
    }

    // A fresh profile, written key by key in a fixed order.
    private void WriteFirstProfile()
    {
        goldNum = StartingGold;
        PlayerPrefs.SetInt("Goldnum", goldNum);
        for (int slot = 1; slot <= 4; slot++)
        {
            foreach (var key in AvatarKeys(slot)) PlayerPrefs.SetInt(key, 0);
            PlayerPrefs.SetInt(SlotKey("CurrentTouxiangid", slot), -1);
        }
        for (int slot = 1; slot <= 4; slot++)
        {
            foreach (var key in DecorationKeys(slot)) PlayerPrefs.SetInt(key, 0);
            PlayerPrefs.SetInt(SlotKey("CurrentTouxiangZhuangshiid", slot), -1);
        }
        Continuouslogin = 1;
        PlayerPrefs.SetInt("Continuouslogin", Continuouslogin);
        LastLogIn = "";
        PlayerPrefs.SetString("LastLogIn", LastLogIn);
        TodayGet = 0;
        PlayerPrefs.SetInt("TodayGet", TodayGet);
        ADCounts = 0;
        PlayerPrefs.SetInt("ADCounts", ADCounts);
        LastWatch = "";
        PlayerPrefs.SetString("LastWatch", LastWatch);
        FirstDay = GoldDates.DayText(Now);
        PlayerPrefs.SetString("FirstDay", FirstDay);
        CPshow = 0;
        PlayerPrefs.SetInt("CPshow", CPshow);
        JLshow = 0;
        PlayerPrefs.SetInt("JLshow", JLshow);
        New_CPshow = 0;
        PlayerPrefs.SetInt("New_CPshow", New_CPshow);
        New_JLshow = 0;
        PlayerPrefs.SetInt("New_JLshow", New_JLshow);
        RollNum = 0;
        PlayerPrefs.SetInt("RollNum", RollNum);
        RollReward = 0;
        PlayerPrefs.SetInt("RollReward", RollReward);
    }

    /// <summary>Per-slot keys: slot 1 has the bare name, the others a suffix "_2" to "_4".</summary>
    public static string SlotKey(string key, int slot) => slot <= 1 ? key : key + "_" + slot;

    private IEnumerator MarkProfileExists()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            // Written only when missing, so a store that writes through is not hit every frame.
            if (PlayerPrefs.GetInt("FirstLogin") != 1) { PlayerPrefs.SetInt("FirstLogin", 1); PlayerPrefs.Save(); }
        }
    }

    // ---- coins ----

    public void AddGold(int num)
    {
        goldNum = ClampedSum(goldNum, num);
        SaveData();
    }

    /// <summary>Spends coins; nothing changes when the balance is too small.</summary>
    public void IncreaseGold(int num)
    {
        if (!isAfford(num)) return;
        goldNum = ClampedSum(goldNum, -(long)num);
        SaveData();
    }

    // In long arithmetic: a huge price must not wrap into something affordable.
    public bool isAfford(int num) => (long)goldNum - num >= 0;

    /// <summary>
    /// The balance plus a change, held inside the int range: a rich player's balance stops at
    /// the top instead of wrapping to a negative number.
    /// </summary>
    public static int ClampedSum(int balance, long change) => (int)Math.Clamp(balance + change, int.MinValue, int.MaxValue);

    public void SaveData()
    {
        PlayerPrefs.SetInt("Goldnum", goldNum);
        Commit();
        goldNum = PlayerPrefs.GetInt("Goldnum");
    }

    /// <summary>Marks today's daily reward as collected.</summary>
    public void SaveDate()
    {
        TodayGet = 1;
        PlayerPrefs.SetInt("TodayGet", 1);
        Commit();
    }

    // ---- saving several writes as one ----

    private int batchDepth;

    /// <summary>
    /// Holds back saving until the returned scope ends, so a purchase or a prize (coins plus
    /// the keys that go with them) reaches the disk whole or not at all, even on a crash.
    /// </summary>
    public SaveBatch Batch()
    {
        batchDepth++;
        return new SaveBatch(this);
    }

    /// <summary>Saves now, or at the end of the batch being written.</summary>
    public void Commit()
    {
        if (batchDepth == 0) PlayerPrefs.Save();
    }

    private void EndBatch()
    {
        if (batchDepth > 0 && --batchDepth == 0) PlayerPrefs.Save();
    }

    public readonly struct SaveBatch(Gold gold) : IDisposable
    {
        public void Dispose() => gold.EndBatch();
    }

    // ---- days ----

    /// <summary>1 when the previous start was yesterday, 0 when it was today, -1 otherwise.</summary>
    public int CheckLastLogIn()
    {
        if (!GoldDates.TryParseDay(LastLogIn, out var last)) return -1;
        // Whole days, truncated toward zero: a date less than a day ahead (clock set back) is today.
        long days = (long)(Now - last).TotalDays;
        return days switch { 1 => 1, 0 => 0, _ => -1 };
    }

    public void JudgeContinuouslogin()
    {
        int r = CheckLastLogIn();
        if (r == 0)
        {
            LastWatch = PlayerPrefs.GetString("LastWatch");
            ADCounts = PlayerPrefs.GetInt("ADCounts");
            CPshow = PlayerPrefs.GetInt("CPshow");
            JLshow = PlayerPrefs.GetInt("JLshow");
        }
        else
        {
            Continuouslogin = r == 1 ? Continuouslogin + 1 : 1;
            PlayerPrefs.SetInt("Continuouslogin", Continuouslogin);
            TodayGet = 0;
            PlayerPrefs.SetInt("TodayGet", 0);
            ADCounts = 0;
            PlayerPrefs.SetInt("ADCounts", 0);
            LastWatch = "";
            PlayerPrefs.SetString("LastWatch", "");
            CPshow = 0;
            PlayerPrefs.SetInt("CPshow", 0);
            JLshow = 0;
            PlayerPrefs.SetInt("JLshow", 0);
        }
        // The field keeps the old date: the menu asks CheckLastLogIn again later this load.
        PlayerPrefs.SetString("LastLogIn", GoldDates.DayText(Now));
        PlayerPrefs.Save();
    }

    /// <summary>Whether fewer than 25 hours have passed since midnight of the first day.</summary>
    public bool CheckFirstDay()
    {
        if (!GoldDates.TryParseDay(FirstDay, out var first)) return false;
        return (Now - first).TotalHours < FirstDayWindowHours;
    }

    // ---- the shop's video time, stored the same way on every machine ----

    /// <summary>Records now as the time of the last shop video, in memory and in the store.</summary>
    public void StampLastWatch()
    {
        LastWatch = GoldDates.WatchText(Now);
        PlayerPrefs.SetString("LastWatch", LastWatch);
        Commit();
    }

    /// <summary>Whole seconds since the last shop video; -1 when there was none or it can't be read.</summary>
    public int SecondsSinceLastWatch()
    {
        if (!GoldDates.TryParseWatch(LastWatch, out var then)) return -1;
        return (int)Math.Truncate((Now - then).TotalSeconds);
    }
}
