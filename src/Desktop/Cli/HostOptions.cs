using System.Globalization;

namespace Prattfeld.Desktop.Cli;

/// <summary>One preference given on the command line, already typed.</summary>
public readonly record struct PreferenceSetting(string Key, object Value);

/// <summary>Everything the command line decided, for the window and the headless runs alike.</summary>
public sealed class HostOptions
{
    public string? Scene { get; set; }
    public List<PreferenceSetting> Settings { get; } = new();
    public string? DataDir { get; set; }
    public string Language { get; set; } = "en-US";
    public int? Seed { get; set; }
    public string Ads { get; set; } = "fill";
    public bool Fullscreen { get; set; }

    /// <summary>--windowed: start in a window even if the last run ended fullscreen.</summary>
    public bool Windowed { get; set; }
    public bool Monkey { get; set; }

    /// <summary>The monkey may also press the buttons that leave its scene.</summary>
    public bool MonkeyMayLeave { get; set; }
    public float Seconds { get; set; } = 10f;
    public List<float> Shots { get; } = new();
    public string ShotsDir { get; set; } = "shots";
    public int Speed { get; set; } = 1;

    /// <summary>--record FILE: write the run's frames and sounds as a replay.</summary>
    public string? Record { get; set; }

    /// <summary>The recording `prattfeld replay` plays instead of a scene.</summary>
    public Engine.ReplayData? Replay { get; set; }

    /// <summary>Keep real time even while taking --shots (a room's guests run in real time too).</summary>
    public bool Realtime { get; set; }

    /// <summary>Runs once the window is open, before the first scene loads (opening or joining a room).</summary>
    public Action<Engine.GameRuntime>? Prepare { get; set; }
}

/// <summary>A mistake in the arguments: printed as is, exit code 2.</summary>
public sealed class UsageException(string message) : Exception(message);

public static class ArgumentParsing
{
    /// <summary>
    /// Whole-number keys the game reads with a meaning only inside a range: a value outside
    /// it (or not a whole number at all) would be stored and then read as something else, so
    /// it is refused.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, (int Low, int High)> KnownIntKeys = new Dictionary<string, (int, int)>(StringComparer.Ordinal)
    {
        ["Goldnum"] = (0, int.MaxValue),
        ["PlayerNumers"] = (1, 4),
        ["NeedBot"] = (0, 1),
        ["GameMode"] = (0, 1),
        ["IsCups"] = (0, 1),
        ["IsBigTournament"] = (0, 1),
        ["TournamentLevelCount"] = (0, 4),
    };

    /// <summary>
    /// Reads KEY=VALUE: a whole number is stored as int, a number with a point as float,
    /// anything else as string. Digits that do not fit an int are refused rather than kept as
    /// text (--set-string keeps them), and so is a value outside the range of a known key.
    /// </summary>
    public static PreferenceSetting ParseSetting(string text)
    {
        int eq = text.IndexOf('=', StringComparison.Ordinal);
        if (eq <= 0) throw new UsageException($"--set expects KEY=VALUE, got '{text}'.");
        string key = text[..eq];
        string value = text[(eq + 1)..];
        var setting = Typed(key, value);
        if (KnownIntKeys.TryGetValue(key, out var range))
        {
            if (setting.Value is not int i)
                throw new UsageException($"--set {key} takes a whole number from {range.Low} to {range.High}, not '{value}'.");
            if (i < range.Low || i > range.High)
                throw new UsageException($"--set {key}={value} is out of range: {key} goes from {range.Low} to {range.High}.");
        }
        return setting;
    }

    private static PreferenceSetting Typed(string key, string value)
    {
        if (int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i))
            return new PreferenceSetting(key, i);
        if (LooksWhole(value))
            throw new UsageException($"--set {key}={value}: a whole number must lie between {int.MinValue} and {int.MaxValue}; use --set-string to store it as text.");
        if (value.Contains('.', StringComparison.Ordinal)
            && float.TryParse(value, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float f))
        {
            if (!float.IsFinite(f)) throw new UsageException($"--set {key}={value}: the number is too large to store.");
            return new PreferenceSetting(key, f);
        }
        return new PreferenceSetting(key, value);
    }

    private static bool LooksWhole(string value)
    {
        var digits = value.Length > 0 && value[0] is '-' or '+' ? value[1..] : value;
        return digits.Length > 0 && digits.All(char.IsAsciiDigit);
    }

    /// <summary>Reads KEY=VALUE and keeps the value as a string, digits or not.</summary>
    public static PreferenceSetting ParseStringSetting(string text)
    {
        int eq = text.IndexOf('=', StringComparison.Ordinal);
        if (eq <= 0) throw new UsageException($"--set-string expects KEY=VALUE, got '{text}'.");
        var key = text[..eq];
        // Text under a whole-number key reads back as 0: 0 coins for Goldnum.
        if (KnownIntKeys.TryGetValue(key, out var range))
            throw new UsageException($"--set-string {key} would store text where a whole number from {range.Low} to {range.High} belongs; use --set {key}=N.");
        return new PreferenceSetting(key, text[(eq + 1)..]);
    }

    /// <summary>Reads "1,2.5,4" as ascending simulated seconds.</summary>
    public static List<float> ParseShots(string text)
    {
        var list = new List<float>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!float.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out float t) || t < 0 || !float.IsFinite(t))
                throw new UsageException($"--shots expects seconds such as 0.5,2,4; '{part}' is not one.");
            list.Add(t);
        }
        if (list.Count == 0) throw new UsageException("--shots needs at least one time.");
        list.Sort();
        return list;
    }

    /// <summary>The system language as a culture name: LC_ALL, then LANG, then the current culture.</summary>
    public static string DefaultLanguage(Func<string, string?> env)
    {
        foreach (var name in new[] { "LC_ALL", "LANG" })
        {
            var v = FromPosixLocale(env(name));
            if (v != null) return v;
        }
        var culture = CultureInfo.CurrentUICulture.Name;
        return string.IsNullOrEmpty(culture) ? "en-US" : culture;
    }

    /// <summary>"ru_RU.UTF-8" becomes "ru-RU"; "C", "POSIX" and blanks mean nothing.</summary>
    public static string? FromPosixLocale(string? value)
    {
        if (string.IsNullOrWhiteSpace(value)) return null;
        var s = value;
        int cut = s.IndexOfAny(['.', '@']);
        if (cut >= 0) s = s[..cut];
        if (s is "C" or "POSIX" || s.Length < 2) return null;
        return s.Replace('_', '-');
    }
}
