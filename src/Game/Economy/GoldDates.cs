using System.Globalization;

namespace Prattfeld.Economy;

/// <summary>
/// The profile's stored dates. Day stamps are eight digits (year, month, day) read back by
/// position as local midnight; the shop's video time is written in one fixed format so a
/// change of the machine's language or region never breaks reading it back.
/// </summary>
public static class GoldDates
{
    /// <summary>Format of the last shop video's time: the same on every machine.</summary>
    public const string WatchFormat = "yyyy-MM-dd HH:mm:ss";

    public static string DayText(DateTime when) => when.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture).Replace("-", "", StringComparison.Ordinal);

    /// <summary>Reads a day stamp as local midnight; false when the text is not a real date.</summary>
    public static bool TryParseDay(string? text, out DateTime midnight)
    {
        midnight = default;
        if (string.IsNullOrEmpty(text) || text.Length < 7) return false;
        if (!int.TryParse(text.AsSpan(0, 4), NumberStyles.None, CultureInfo.InvariantCulture, out int year)) return false;
        if (!int.TryParse(text.AsSpan(4, 2), NumberStyles.None, CultureInfo.InvariantCulture, out int month)) return false;
        if (!int.TryParse(text.AsSpan(6), NumberStyles.None, CultureInfo.InvariantCulture, out int day)) return false;
        if (year < 1 || month < 1 || month > 12 || day < 1 || day > DateTime.DaysInMonth(year, month)) return false;
        midnight = new DateTime(year, month, day, 0, 0, 0, DateTimeKind.Local);
        return true;
    }

    public static string WatchText(DateTime when) => when.ToString(WatchFormat, CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads the last video's time. Older saves may hold the machine's own general format, so
    /// that is accepted as a fallback.
    /// </summary>
    public static bool TryParseWatch(string? text, out DateTime when)
    {
        when = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (DateTime.TryParseExact(text, WatchFormat, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out when)) return true;
        if (DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.AssumeLocal, out when)) return true;
        return DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out when);
    }
}
