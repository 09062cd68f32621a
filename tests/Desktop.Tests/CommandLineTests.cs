/*
 * Runs the real command line in-process and checks exit codes, messages, parsed settings and the
 * options handed to the window. Nearly every test goes through Run, which puts a recording
 * callback where the window would open, so a null result shows that the window was never reached.
 * Headless commands such as simulate do run, and their JSON output is parsed to see which settings
 * were stored. A few theories call ArgumentParsing directly for rules that need no whole run:
 * value typing, ranges and locale names.
 */
using System.Text.Json;
using Prattfeld.Desktop.Cli;

namespace Prattfeld.Desktop.Tests;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these runs never overlap with
/// those of the fairness classes that carry the same collection name.
/// </summary>
[Collection("Headless runs")]
public class CommandLineTests
{
    /// <summary>Runs the command line with a stand-in for the window; returns exit code, output, errors and what the window was given.</summary>
    internal static (int code, string output, string error, HostOptions? played) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        HostOptions? played = null;
        // The callback answers 0 and keeps the options, so played stays null for headless
        // commands, help and refused arguments.
        int code = CommandLine.Run(args, output, error, o => { played = o; return 0; });
        return (code, output.ToString(), error.ToString(), played);
    }

    /// <summary>
    /// Each row is one whole argument list. Some hold unknown or missing words, some a value that
    /// does not parse ("soon"), some a value that parses but is out of range ("--speed 0"), and
    /// some a clash such as "--windowed" with "--fullscreen" or "--seed" given twice.
    /// </summary>
    public static TheoryData<string[]> BadArguments => new()
    {
        { new[] { "--bogus" } },
        { new[] { "simulate" } },
        { new[] { "simulate", "--scene", DevScenes.HostCheck, "--seconds", "soon" } },
        { new[] { "simulate", "--scene", DevScenes.HostCheck, "--seconds", "-1" } },
        { new[] { "simulate", "--scene", DevScenes.HostCheck, "--set", "novalue" } },
        { new[] { "simulate", "--scene", DevScenes.HostCheck, "--set", "=3" } },
        { new[] { "simulate", "--scene", DevScenes.HostCheck, "--windowed" } },
        { new[] { "--windowed", "--fullscreen" } },
        { new[] { "--speed", "0" } },
        { new[] { "--shots", "1,later" } },
        { new[] { "--ads", "sometimes" } },
        { new[] { "--lang", "not-a-language-at-all" } },
        { new[] { "--seed", "many" } },
        { new[] { "bench", "--seconds", "0" } },
        { new[] { "bench", "--players", "5" } },
        { new[] { "bench", "--bodies", "0" } },
        { new[] { "bench", "--set", "novalue" } },
        { new[] { "extra" } },
        { new[] { "simulate", "--scene" } },
        { new[] { "simulate", "--scene", DevScenes.HostCheck, "--seed", "1", "--seed", "2" } },
        { new[] { "simulate", "--scene", DevScenes.HostCheck, "--monkey", "maybe" } },
        { new[] { "bench", "--bodies", "many" } },
        { new[] { "bench", "--players", "x" } },
        { new[] { "fairness", "--matches", "x" } },
        { new[] { "fairness", "--workers", "1.5" } },
        { new[] { "fairness", "--limit", "soon" } },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void Bad_arguments_exit_2_with_one_line_in_our_own_english_and_never_open_the_window(string[] args)
    {
        // The parser has texts of its own in the system's language; none of them may show.
        foreach (var culture in new[] { "de-DE", "ru-RU", "tr-TR" })
        {
            // The culture outlives the call, so it is put back in the finally block; a failed
            // assertion would otherwise leave later code on this thread in German, Russian or
            // Turkish.
            var was = System.Globalization.CultureInfo.CurrentUICulture;
            System.Globalization.CultureInfo.CurrentUICulture = new System.Globalization.CultureInfo(culture);
            try
            {
                var (code, output, error, played) = Run(args);
                Assert.Equal(2, code);
                Assert.Null(played);
                Assert.DoesNotContain("\"scenes\"", output);
                // Trimming drops the empty piece after the last line break and any carriage
                // return, so Single really counts messages.
                var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
                // The ASCII check catches any Russian text, but German or Turkish only where a
                // special letter occurs. The next two checks look for leaked type names such as
                // System.Int32 and for the parser's English wording.
                Assert.True(line.All(char.IsAscii), $"{culture}: {line}");
                Assert.DoesNotContain("System.", line, StringComparison.Ordinal);
                Assert.DoesNotContain("Required argument", line, StringComparison.Ordinal);
            }
            finally { System.Globalization.CultureInfo.CurrentUICulture = was; }
        }
    }

    /// <summary>
    /// The limits depend on the key: 99999999999 is beyond int's 2147483647, PlayerNumers refuses
    /// both 0 and 5, and the long Volume exceeds the largest float, about 3.4e38. The last row
    /// swaps the option for --set-string, so 12345 arrives as text and is refused for a key that
    /// wants a number.
    /// </summary>
    [Theory]
    [InlineData("Goldnum=99999999999")]
    [InlineData("Coins=-99999999999")]
    [InlineData("Goldnum=-5")]
    [InlineData("Goldnum=lots")]
    [InlineData("Goldnum=2.5")]
    [InlineData("PlayerNumers=5")]
    [InlineData("PlayerNumers=0")]
    [InlineData("NeedBot=2")]
    [InlineData("Volume=1" + "00000000000000000000000000000000000000000.5")]
    [InlineData("Goldnum=12345", "--set-string")]
    public void A_number_out_of_range_for_its_key_is_refused_and_nothing_is_stored(string setting, string option = "--set")
    {
        var data = Path.Combine(Path.GetTempPath(), "prattfeld-set-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, output, error, _) = Run("simulate", "--scene", DevScenes.HostCheck, "--seconds", "0.1", "--data-dir", data, option, setting);
            Assert.Equal(2, code);
            Assert.Equal("", output);
            // The one error line must name the key, which is the text before the first '=':
            // "Goldnum" for "Goldnum=-5".
            Assert.Contains(setting[..setting.IndexOf('=')], Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
            // A missing store file shows that the refusal comes before the preferences are
            // written.
            Assert.False(File.Exists(Path.Combine(data, Engine.SqlitePreferenceStore.FileName)));
        }
        finally { if (Directory.Exists(data)) Directory.Delete(data, recursive: true); }
    }

    /// <summary>
    /// Counterpart of the refusals above: Goldnum takes 0 but not -5, PlayerNumers takes 4 but not
    /// 5, and Coins may go down to the lowest int.
    /// </summary>
    [Theory]
    [InlineData("Goldnum=0", 0)]
    [InlineData("Goldnum=2147483647", int.MaxValue)]
    [InlineData("PlayerNumers=4", 4)]
    [InlineData("Coins=-2147483648", int.MinValue)]
    public void Numbers_at_the_ends_of_a_range_are_taken(string setting, int expected) =>
        Assert.Equal(expected, ArgumentParsing.ParseSetting(setting).Value);

    [Theory]
    [InlineData("--scene", "NoSuchScene")]
    [InlineData("simulate", "--scene", "NoSuchScene")]
    [InlineData("bench", "--scene", "NoSuchScene")]
    public void An_unknown_scene_is_named_and_the_known_ones_listed(params string[] args)
    {
        var (code, _, error, played) = Run(args);
        Assert.Equal(2, code);
        Assert.Null(played);
        Assert.Contains("Unknown scene 'NoSuchScene'", error);
        // The expected names come from a runtime set up here, not from a fixed list, so a newly
        // registered scene has to appear in the message as well.
        using var rt = new Engine.GameRuntime();
        Boot.Configure(rt);
        DevScenes.Register(rt);
        foreach (var name in HostSetup.KnownScenes(rt)) Assert.Contains(name, error);
    }

    /// <summary>
    /// Digits with an optional minus become an int, a decimal point makes a float (even "3."), and
    /// everything else stays text, including "1e5" and "1,5". Only the first '=' separates, so
    /// "Name=a=b" gives the value "a=b".
    /// </summary>
    [Theory]
    [InlineData("Count=3", 3)]
    [InlineData("Count=-12", -12)]
    [InlineData("Ratio=0.5", 0.5f)]
    [InlineData("Ratio=-2.25", -2.25f)]
    [InlineData("Ratio=3.", 3f)]
    [InlineData("Name=abc", "abc")]
    [InlineData("Name=1e5", "1e5")]
    [InlineData("Name=1,5", "1,5")]
    [InlineData("Name=", "")]
    [InlineData("Name=a=b", "a=b")]
    [InlineData("Level2name=RaceMap1", "RaceMap1")]
    public void Set_values_are_typed_by_their_look(string text, object expected)
    {
        var s = ArgumentParsing.ParseSetting(text);
        Assert.Equal(text[..text.IndexOf('=')], s.Key);
        Assert.Equal(expected.GetType(), s.Value.GetType());
        Assert.Equal(expected, s.Value);
    }

    [Fact]
    public void Set_values_reach_the_store_with_their_types()
    {
        // "Greeting=hello" has no option of its own: one --set takes several settings in a row.
        var (code, output, error, _) = Run("simulate", "--scene", DevScenes.HostCheck, "--seconds", "0.1",
            "--set", "PlayerNumers=3", "--set", "Volume=0.75", "Greeting=hello");
        Assert.True(code == 0, error);
        var prefs = JsonDocument.Parse(output).RootElement.GetProperty("preferences");
        Assert.Equal(3, prefs.GetProperty("PlayerNumers").GetInt32());
        // The raw JSON text shows the stored type: an int prints as "3" with no decimal point, a
        // float with one.
        Assert.Equal("3", prefs.GetProperty("PlayerNumers").GetRawText());
        Assert.Equal(0.75, prefs.GetProperty("Volume").GetDouble(), 4);
        Assert.Contains('.', prefs.GetProperty("Volume").GetRawText());
        Assert.Equal("hello", prefs.GetProperty("Greeting").GetString());
    }

    [Fact]
    public void Set_string_keeps_digits_as_text()
    {
        // The same digits go in through both options, so only the option can explain why one comes
        // out as a string and the other as a number.
        var (code, output, error, _) = Run("simulate", "--scene", DevScenes.HostCheck, "--seconds", "0.1",
            "--set-string", "LastLogIn=20261224", "--set", "Count=20261224");
        Assert.True(code == 0, error);
        var prefs = JsonDocument.Parse(output).RootElement.GetProperty("preferences");
        Assert.Equal(JsonValueKind.String, prefs.GetProperty("LastLogIn").ValueKind);
        Assert.Equal("20261224", prefs.GetProperty("LastLogIn").GetString());
        Assert.Equal(JsonValueKind.Number, prefs.GetProperty("Count").ValueKind);
    }

    [Fact]
    public void Screenshots_without_a_folder_go_to_the_data_folder_not_the_working_one()
    {
        var data = Path.Combine(Path.GetTempPath(), "prattfeld-shots-" + Guid.NewGuid().ToString("N"));
        // A scene may be given by number, and 0 resolves to "Intro". With no --out, the shots
        // folder is derived from --data-dir.
        var (code, _, error, played) = Run("--scene", "0", "--shots", "1", "--data-dir", data);
        Assert.True(code == 0, error);
        Assert.Equal("Intro", played!.Scene);
        Assert.Equal(Path.Combine(data, "shots"), played.ShotsDir);
        Assert.False(Directory.Exists(data), "checking the arguments creates nothing");
    }

    [Fact]
    public void Play_options_are_handed_to_the_window()
    {
        var (code, _, error, played) = Run("--scene", DevScenes.HostCheck, "--set", "NeedBot=1", "--lang", "tr-TR", "--seed", "7",
            "--ads", "none", "--fullscreen", "--shots", "2,0.5", "--speed", "4", "--monkey");
        Assert.True(code == 0, error);
        Assert.NotNull(played);
        Assert.Equal(DevScenes.HostCheck, played.Scene);
        Assert.Equal(new PreferenceSetting("NeedBot", 1), Assert.Single(played.Settings));
        Assert.Equal("tr-TR", played.Language);
        Assert.Equal(7, played.Seed);
        Assert.Equal("none", played.Ads);
        Assert.True(played.Fullscreen);
        // The times were given as "2,0.5" and arrive in ascending order.
        Assert.Equal([0.5f, 2f], played.Shots);
        Assert.Equal(4, played.Speed);
        Assert.True(played.Monkey);
    }

    /// <summary>
    /// Everything from the first '.' or '@' is cut and '_' becomes '-'. "C", "POSIX" and an empty
    /// value name no language and give null.
    /// </summary>
    [Theory]
    [InlineData("ru_RU.UTF-8", "ru-RU")]
    [InlineData("tr_TR", "tr-TR")]
    [InlineData("ja_JP.eucJP@euro", "ja-JP")]
    [InlineData("C", null)]
    [InlineData("POSIX", null)]
    [InlineData("C.UTF-8", null)]
    [InlineData("", null)]
    public void The_system_language_is_read_from_the_locale(string locale, string? expected) =>
        Assert.Equal(expected, ArgumentParsing.FromPosixLocale(locale));

    [Fact]
    public void LC_ALL_wins_over_LANG()
    {
        // The lookup is passed in as a function, so the variables of the machine running the test
        // play no part.
        var env = new Dictionary<string, string?> { ["LC_ALL"] = "ko_KR.UTF-8", ["LANG"] = "en_US.UTF-8" };
        Assert.Equal("ko-KR", ArgumentParsing.DefaultLanguage(k => env.GetValueOrDefault(k)));
        // "C" does not end the search: it names no language, so LANG is asked next.
        env["LC_ALL"] = "C";
        Assert.Equal("en-US", ArgumentParsing.DefaultLanguage(k => env.GetValueOrDefault(k)));
    }

    [Fact]
    public void Help_and_version_exit_0()
    {
        var help = Run("--help");
        Assert.Equal(0, help.code);
        Assert.Contains("simulate", help.output);
        Assert.Contains("--scene", help.output);
        Assert.Null(help.played);
        var version = Run("--version");
        Assert.Equal(0, version.code);
        Assert.Matches(@"^\d+\.\d+", version.output);
    }
}
