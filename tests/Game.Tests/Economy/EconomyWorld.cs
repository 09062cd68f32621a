using Prattfeld.Economy;
using Prattfeld.Engine;
using Prattfeld.Frontend;
using Prattfeld.Match;
using Prattfeld.Services;

namespace Prattfeld.Tests.Economy;

/// <summary>
/// The real main menu on a hand-set clock, with the economy panels found by name. Videos load
/// in a quarter second and pay after five, as the stand-in ad service does.
/// </summary>
internal sealed class EconomyWorld : IDisposable
{
    public static readonly DateTime Day1 = new(2025, 3, 10, 14, 30, 0);

    public GameRuntime Rt { get; }
    public ManualClock Clock { get; }
    public IPreferenceStore Prefs => Rt.Preferences;

    public EconomyWorld(IPreferenceStore? store = null, DateTime? now = null, string? ads = null, Action<IPreferenceStore>? before = null, int seed = 1)
    {
        Rt = new GameRuntime(seed: seed, preferences: store ?? new MemoryPreferenceStore());
        Clock = new ManualClock(now ?? Day1);
        Rt.Platform.Clock = Clock;
        Rt.Platform.Options["openUrls"] = "0";
        if (ads != null) Rt.Platform.Options["ads"] = ads;
        Boot.Configure(Rt);
        before?.Invoke(Rt.Preferences);
        Rt.LoadFirstScene(SceneNames.MainMenu);
        Frames(1);
    }

    /// <summary>
    /// A saved profile of someone who last opened the menu on <paramref name="lastDay"/> (eight
    /// digits) with the given streak and coins, nothing bought.
    /// </summary>
    public static Action<IPreferenceStore> Returning(string lastDay, int streak, int coins = 100, int todayGet = 0, Action<IPreferenceStore>? more = null) => p =>
    {
        p.SetInt("FirstLogin", 1);
        p.SetInt("Goldnum", coins);
        p.SetInt("Continuouslogin", streak);
        p.SetString("LastLogIn", lastDay);
        p.SetString("FirstDay", "20250301");
        p.SetInt("TodayGet", todayGet);
        for (int slot = 1; slot <= 4; slot++)
        {
            p.SetInt(Gold.SlotKey("CurrentTouxiangid", slot), -1);
            p.SetInt(Gold.SlotKey("CurrentTouxiangZhuangshiid", slot), -1);
        }
        more?.Invoke(p);
    };

    public Gold Gold => Gold.instance!;
    public Shop Shop => Shop.instance!;
    public Message Message => Message.instance!;
    public AdMediation Sdk => AdMediation.Current;
    public Main Main => Find<Main>("Managers");

    public NewLuckyRoll Wheel => Find<NewLuckyRoll>("wheelObj");
    public RewardDouble Double => RewardDouble.instance!;

    public T Find<T>(string objectName) where T : class =>
        GameObject.Find(objectName)?.GetComponent<T>() ?? FindAnywhere<T>(objectName);

    // Inactive panels are not found by name, so walk the whole scene.
    private T FindAnywhere<T>(string objectName) where T : class
    {
        var all = new List<GameObject>();
        Rt.Scenes.AllObjects(all);
        foreach (var go in all)
            if (go.Name == objectName && go.GetComponent<T>() is T c) return c;
        throw new InvalidOperationException($"{objectName} has no {typeof(T).Name}");
    }

    public EveryDay Card(int day) => Find<EveryDay>("Day" + day);

    public Achievements Row(string key) => Find<Achievements>(key);

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) Rt.Frame(1 / 60f);
    }

    public void Seconds(float s) => Frames((int)MathF.Ceiling(s * 60f));

    /// <summary>Lets the first videos load.</summary>
    public EconomyWorld Settle()
    {
        Seconds(0.5f);
        return this;
    }

    /// <summary>Runs an open video to its end, so its reward is paid.</summary>
    public void WatchVideo()
    {
        Assert.True(Sdk.IsShowing, "a video should be on screen");
        Seconds(5.5f);
        Assert.False(Sdk.IsShowing);
        Seconds(0.5f); // the next one loads
    }

    /// <summary>Loads the main menu again, as coming back from a match does.</summary>
    public void ReloadMenu()
    {
        SceneManager.LoadScene(SceneNames.MainMenu);
        Frames(2);
    }

    public void Dispose() => Rt.Dispose();
}
