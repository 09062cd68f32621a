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
    /// Reads KEY=VALUE: a whole number is stored as int, a number with a point as float,
    /// anything else as string.
    /// </summary>
    public static PreferenceSetting ParseSetting(string text)
    {
        int eq = text.IndexOf('=', StringComparison.Ordinal);
        if (eq <= 0) throw new UsageException($"--set expects KEY=VALUE, got '{text}'.");
        string key = text[..eq];
        string value = text[(eq + 1)..];
        if (int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i))
            return new PreferenceSetting(key, i);
        if (value.Contains('.', StringComparison.Ordinal)
            && float.TryParse(value, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float f))
            return new PreferenceSetting(key, f);
        return new PreferenceSetting(key, value);
    }

    /// <summary>Reads KEY=VALUE and keeps the value as a string, digits or not.</summary>
    public static PreferenceSetting ParseStringSetting(string text)
    {
        int eq = text.IndexOf('=', StringComparison.Ordinal);
        if (eq <= 0) throw new UsageException($"--set-string expects KEY=VALUE, got '{text}'.");
        return new PreferenceSetting(text[..eq], text[(eq + 1)..]);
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
