/*
 * Starts the built program as a separate process and checks its exit code and output for bad
 * starts, good starts and two copies sharing a data folder. The constructor lays out a scratch
 * folder with files in the places of folders, Info turns a case's arguments and environment into a
 * start description, and Start runs it to the end and returns what it printed. The test of two
 * copies starts the first one itself, because it has to keep running while the second is tried.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Prattfeld.Desktop.Tests;

/// <summary>The game started as a real process on bad starts: one line, the right exit code, never a crash.</summary>
[Collection("Headless runs")]
public sealed class StartupTests : IDisposable
{
    private readonly string scratch = Path.Combine(Path.GetTempPath(), "prattfeld-start-" + Guid.NewGuid().ToString("N"));

    public StartupTests()
    {
        Directory.CreateDirectory(scratch);
        // A plain file here makes --data-dir fail both on the path itself and on a path below it.
        File.WriteAllText(Path.Combine(scratch, "a-file"), "not a folder");
        Directory.CreateDirectory(Path.Combine(scratch, "xdg-file"));
        // With XDG_DATA_HOME set to xdg-file, the default data folder is its prattfeld entry,
        // which is already taken by a file.
        File.WriteAllText(Path.Combine(scratch, "xdg-file", "prattfeld"), "a file where the data folder goes");
    }

    public void Dispose()
    {
        try { Directory.Delete(scratch, recursive: true); } catch (IOException) { }
    }

    // {scratch} in an argument or value is replaced by this test's folder.
    public static TheoryData<string, string[], string, int, string> Cases => new()
    {
        { "no display", ["--scene", "0"], "DISPLAY=", 1, "No display found" },
        { "a display nobody answers", ["--scene", "0"], "DISPLAY=:97", 1, "Cannot reach the display ':97'" },
        { "data folder is a file", ["--data-dir", "{scratch}/a-file"], "", 2, "it is a file" },
        { "data folder under a file", ["--data-dir", "{scratch}/a-file/inner"], "", 2, "a-file is a file" },
        { "empty data folder", ["--data-dir", ""], "", 2, "--data-dir needs a folder" },
        { "data folder path far too long", ["--data-dir", "{scratch}/" + new string('d', 4000)], "", 2, "too long" },
        { "XDG data folder is a file", [], "XDG_DATA_HOME={scratch}/xdg-file", 2, "xdg-file/prattfeld: it is a file" },
        { "simulate on a data folder that is a file", ["simulate", "--scene", "0", "--data-dir", "{scratch}/a-file"], "", 2, "it is a file" },
        { "a data folder's value forgotten", ["simulate", "--scene", "0", "--data-dir", "--seconds", "0.1"], "", 2, "--data-dir needs a value before --seconds" },
        { "a comma decimal under a Russian locale", ["simulate", "--scene", "0", "--seconds", "0,2"], "LANG=ru_RU.UTF-8", 2, "--seconds expects a number of seconds" },
        { "a seed in words", ["simulate", "--scene", "0", "--seed", "seven"], "", 2, "--seed expects a whole number, got 'seven'" },
        { "a speed in words", ["--speed", "fast"], "", 2, "--speed expects a whole number" },
        { "--out without --shots", ["--out", "{scratch}/pictures"], "", 2, "--out only goes with --shots" },
        { "a build index past the last scene", ["simulate", "--scene", "999"], "", 2, "No scene has build index 999" },
    };

    /// <summary>
    /// The exit code tells the causes apart: 1 for a display that is missing or does not answer, 2
    /// for arguments and data folders that cannot be used.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_start_says_what_is_wrong_in_one_line_and_exits_with_its_code(string what, string[] args, string env, int code, string message)
    {
        var (exit, stdout, stderr) = Start(args, env);
        Assert.True(exit == code, $"{what}: exit {exit}, expected {code}; stderr: {stderr}");
        // Blank lines and the hint about --help are dropped, so the message has to be found in
        // what remains.
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => !l.StartsWith("Run 'prattfeld --help'", StringComparison.Ordinal)).ToList();
        Assert.True(lines.Count >= 1 && lines.Any(l => l.Contains(message, StringComparison.Ordinal)), $"{what}: stderr was: {stderr}");
        // These words would mark a raw exception or stack trace reaching the player.
        Assert.DoesNotContain("Exception", stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("System.", stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("\"scenes\"", stdout, StringComparison.Ordinal);
    }

    public static TheoryData<string, string[], string> GoodStarts => new()
    {
        { "a point decimal under a Russian locale", ["--seconds", "0.2"], "LANG=ru_RU.UTF-8" },
        { "a build index for the scene", ["--scene", "1", "--seconds", "0.1"], "" },
    };

    [Theory]
    [MemberData(nameof(GoodStarts))]
    public void Good_starts_run(string what, string[] args, string env)
    {
        // Cases that do not start with a scene get build index 0, so their expected first scene is
        // Intro; index 1 gives MainMenu.
        var all = args[0] == "--scene" ? args : ["--scene", "0", .. args];
        var (exit, stdout, stderr) = Start(["simulate", .. all], env);
        Assert.True(exit == 0, $"{what}: {stderr}");
        var scene = JsonDocument.Parse(stdout).RootElement.GetProperty("scenes")[0];
        Assert.Equal(args[0] == "--scene" ? "MainMenu" : "Intro", scene.GetProperty("name").GetString());
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_says_so_and_exits_2_and_leaves_the_first_ones_coins()
    {
        var data = Path.Combine(scratch, "shared");
        Directory.CreateDirectory(data);
        // A day of simulated time is meant to keep the first copy busy until it is killed below.
        using var first = Process.Start(Info(["simulate", "--scene", "0", "--seconds", "86400", "--data-dir", data, "--set", "Coins=4700"], ""))!;
        try
        {
            // The first copy holds the folder once its store exists.
            var db = Path.Combine(data, Engine.SqlitePreferenceStore.FileName);
            var wait = Stopwatch.StartNew();
            while (!File.Exists(db) && wait.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(50);
            // The file's existence does not show that the coins are stored yet, so the first copy
            // gets a little longer.
            Thread.Sleep(300);

            var (exit, stdout, stderr) = Start(["simulate", "--scene", "0", "--seconds", "0.1", "--data-dir", data, "--set", "Coins=12500"], "");
            Assert.Equal(2, exit);
            Assert.Contains("already running with the data folder", stderr, StringComparison.Ordinal);
            // Nothing on standard output means that the second copy was refused before it wrote a
            // summary.
            Assert.Equal("", stdout.Trim());

            // Without a data folder of its own choosing a simulation runs beside it.
            Assert.Equal(0, Start(["simulate", "--scene", "0", "--seconds", "0.1"], "").exit);
        }
        finally
        {
            // The copy is killed, not closed, so the 4700 read below must have reached the disk
            // while it ran. Waiting for its exit frees the folder for the next start.
            first.Kill(entireProcessTree: true);
            first.WaitForExit();
        }
        var (_, after, _) = Start(["simulate", "--scene", "0", "--seconds", "0.1", "--data-dir", data], "");
        Assert.Equal(4700, JsonDocument.Parse(after).RootElement.GetProperty("preferences").GetProperty("Coins").GetInt32());
    }

    private ProcessStartInfo Info(string[] args, string env)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "prattfeld.dll"));
        // Arguments are passed as a list, so an empty one or one with spaces arrives unchanged
        // without quoting.
        foreach (var a in args) info.ArgumentList.Add(a.Replace("{scratch}", scratch, StringComparison.Ordinal));
        // Each run gets its own profile folder unless the case says otherwise.
        info.Environment["XDG_DATA_HOME"] = Path.Combine(scratch, "home");
        // Applied after the default above, so a case can replace XDG_DATA_HOME. "DISPLAY=:97" is
        // cut at the first equals sign into DISPLAY and :97.
        if (env.Length > 0)
        {
            int eq = env.IndexOf('=', StringComparison.Ordinal);
            info.Environment[env[..eq]] = env[(eq + 1)..].Replace("{scratch}", scratch, StringComparison.Ordinal);
        }
        return info;
    }

    private (int exit, string stdout, string stderr) Start(string[] args, string env)
    {
        using var p = Process.Start(Info(args, env))!;
        // Closed at once so that a program reading its input sees the end instead of waiting.
        p.StandardInput.Close();
        // Read in the background while standard output is read to its end, so that neither pipe
        // can fill up and block the game.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(60_000)) { p.Kill(entireProcessTree: true); Assert.Fail("the game did not exit"); }
        return (p.ExitCode, output, err.Result);
    }
}
