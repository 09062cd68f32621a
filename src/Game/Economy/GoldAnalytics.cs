using Prattfeld.Engine;
using Prattfeld.Services;

namespace Prattfeld.Economy;

/// <summary>The profile's analytics events: per match, per ad, per day and in the first day.</summary>
public sealed partial class Gold
{
    /// <summary>Only the first ten ads of a day, or of the first day, are reported one by one.</summary>
    public const int CountedShows = 10;

    private static readonly Dictionary<string, string> NoValues = new();

    private static void StartReadinessCheck() => Analytics.Current.CheckDependencies();

    /// <summary>One finished match of the game with this id.</summary>
    public void SendEvent_GameCounts(int _key, string _name, string _value) =>
        Analytics.Current.LogEvent("game_end_" + _key, _name ?? "", _value ?? "");

    /// <summary>The first finished match of this game on this machine, sent once ever.</summary>
    public void SendEvent_Onlyone_New(int _key, string _name, string _value)
    {
        string marker = "game_end_" + _key + "_tf";
        if (PlayerPrefs.HasKey(marker)) return;
        Analytics.Current.LogEvent(marker, _name ?? "", _value ?? "");
        // Saved with the next scene change: this runs in the frame a match ends.
        PlayerPrefs.SetInt(marker, 1);
    }

    /// <summary>An interstitial was closed: today's count.</summary>
    public void SendEvent_CP_EveryDay()
    {
        CPshow += 1;
        PlayerPrefs.SetInt("CPshow", CPshow);
        if (CPshow <= CountedShows) Analytics.Current.LogEvent("int_show_" + CPshow, "", "");
    }

    /// <summary>A rewarded video was completed: today's count.</summary>
    public void SendEvent_JL_EveryDay()
    {
        JLshow += 1;
        PlayerPrefs.SetInt("JLshow", JLshow);
        if (JLshow <= CountedShows) Analytics.Current.LogEvent("rv_show_" + JLshow, "", "");
    }

    /// <summary>An interstitial was closed: the first day's count, each number sent once.</summary>
    public void SendEvent_CP_New() => SendFirstDay(ref New_CPshow, "New_CPshow", "int_show_");

    /// <summary>A rewarded video was completed: the first day's count, each number sent once.</summary>
    public void SendEvent_JL_New() => SendFirstDay(ref New_JLshow, "New_JLshow", "rv_show_");

    private void SendFirstDay(ref int counter, string key, string prefix)
    {
        if (!CheckFirstDay()) return;
        counter += 1;
        PlayerPrefs.SetInt(key, counter);
        if (counter > CountedShows) return;
        string marker = prefix + counter + "in24hours";
        if (PlayerPrefs.HasKey(marker)) return;
        Analytics.Current.LogEvent(marker, "", "");
        // Saved with the next scene change: this runs in the frame a match ends.
        PlayerPrefs.SetInt(marker, 1);
    }

    /// <summary>An attribution event without values.</summary>
    public void SendAFEvent(string name) => Analytics.Current.SendAttribution(name, NoValues);
}
