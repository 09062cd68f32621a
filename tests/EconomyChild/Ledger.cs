using System.Globalization;
using Prattfeld.Engine;

namespace Prattfeld.EconomyChild;

/// <summary>
/// The part of a profile that coins buy or pay for, as one line, so the test can compare what
/// the child reported with what the disk holds.
/// </summary>
public static class Ledger
{
    /// <summary>
    /// Names of one-time marks. Snapshot adds "_" before reading them, so "UnlockAllColor_" is the
    /// mark and "UnlockAllColor" a separate running value.
    /// </summary>
    public static readonly string[] Rows = ["FirstPlayGame", "FirstChampion", "FirstAd", "FirstShop", "UnlockAllGame", "UnlockAllColor", "UnlockAllCrown"];

    public static string Snapshot(IPreferenceStore p)
    {
        int owned = 0, marks = 0;
        for (int slot = 1; slot <= 4; slot++)
        {
            // The first slot's keys have no suffix: "color3" belongs to slot 1, "color3_2" to slot
            // 2.
            string suffix = slot == 1 ? "" : "_" + slot.ToString(CultureInfo.InvariantCulture);
            for (int i = 1; i <= 8; i++)
            {
                // Missing keys add 0. With flags of 0 or 1 the sum over 4 slots, 8 items and 2
                // kinds stays within 64.
                owned += p.GetInt("color" + i.ToString(CultureInfo.InvariantCulture) + suffix);
                owned += p.GetInt("zhuangshi" + i.ToString(CultureInfo.InvariantCulture) + suffix);
            }
        }
        foreach (var r in Rows) marks += (int)p.GetFloat(r + "_");
        // The child's Predict splits this text on spaces and "=" and rebuilds it, so a change of
        // name, order or number format has to be made there too.
        return string.Join(' ',
            "gold=" + p.GetInt("Goldnum").ToString(CultureInfo.InvariantCulture),
            "today=" + p.GetInt("TodayGet").ToString(CultureInfo.InvariantCulture),
            "roll=" + p.GetInt("RollNum").ToString(CultureInfo.InvariantCulture),
            "videos=" + p.GetInt("ADCounts").ToString(CultureInfo.InvariantCulture),
            "owned=" + owned.ToString(CultureInfo.InvariantCulture),
            "colours=" + p.GetFloat("UnlockAllColor").ToString(CultureInfo.InvariantCulture),
            "crowns=" + p.GetFloat("UnlockAllCrown").ToString(CultureInfo.InvariantCulture),
            "marks=" + marks.ToString(CultureInfo.InvariantCulture));
    }
}

/// <summary>
/// A store whose saves take a few milliseconds after they land, like a slow disk. Each save
/// waits for the writer, so what the child reports as done is on disk.
/// </summary>
public sealed class SlowSaves(SqlitePreferenceStore inner) : IPreferenceStore
{
    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
    public void SetInt(string key, int value) => inner.SetInt(key, value);
    public void SetFloat(string key, float value) => inner.SetFloat(key, value);
    public void SetString(string key, string value) => inner.SetString(key, value);
    public bool HasKey(string key) => inner.HasKey(key);
    public void DeleteKey(string key) => inner.DeleteKey(key);
    public void DeleteAll() => inner.DeleteAll();
    public IReadOnlyDictionary<string, object> Snapshot() => inner.Snapshot();

    public void Save()
    {
        inner.Save();
        inner.Flush(TimeSpan.FromSeconds(30));
        Thread.Sleep(20);
    }
}
