/*
 * Runs long simulations under monkey input and checks that they stay in their game and raise no
 * exceptions. The main test gathers the mini-game scenes with GameScenes, gives each one its own
 * process through Simulate, and reads the JSON summary for scene times and exceptions. The other
 * test runs in process with leaving allowed and expects the main menu among the visited scenes.
 */
using System.Diagnostics;
using System.Text.Json;
using Prattfeld.Match;

namespace Prattfeld.Desktop.Tests;

/// <summary>The monkey plays the game it was put in, for a long time, without breaking it.</summary>
[Collection("Headless runs")]
public class MonkeyTests
{
    private const float MonkeySeconds = 600;

    /// <summary>Every mini-game scene of this build.</summary>
    private static List<string> GameScenes()
    {
        using var rt = new Engine.GameRuntime();
        Boot.Configure(rt);
        // The mini-games are taken to be the scenes whose build index lies strictly between the
        // main menu and the tournament, so the order of the build list decides what is tested.
        int first = SceneNames.BuildIndex(SceneNames.MainMenu) + 1, last = SceneNames.BuildIndex(SceneNames.Tournament) - 1;
        return HostSetup.KnownScenes(rt).Where(n => SceneNames.BuildIndex(n) is var i && i >= first && i <= last).ToList();
    }

    [Fact]
    public void Ten_minutes_of_monkey_on_every_game_keep_it_in_that_game_without_an_exception()
    {
        var scenes = GameScenes();
        Assert.NotEmpty(scenes);
        // Scenes that fall short are collected from the parallel workers instead of asserted
        // there, so one message can name several of them.
        var results = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.ForEach(scenes, new ParallelOptions { MaxDegreeOfParallelism = 4 }, scene =>
        {
            var root = Simulate(scene);
            var visits = root.GetProperty("scenes").EnumerateArray().ToList();
            float total = root.GetProperty("simulatedSeconds").GetSingle(), inScene = 0;
            for (int i = 0; i < visits.Count; i++)
            {
                // A visit lasts until the next one starts, or until the end of the run. With the
                // game at 0 and another scene from 570 of 600 seconds, the share is 95 %, above
                // the 90 % needed.
                float end = i + 1 < visits.Count ? visits[i + 1].GetProperty("at").GetSingle() : total;
                if (visits[i].GetProperty("name").GetString() == scene) inScene += end - visits[i].GetProperty("at").GetSingle();
            }
            int exceptions = root.GetProperty("exceptions").GetArrayLength();
            if (inScene / total < 0.9f || exceptions > 0)
                results.Add($"{scene}: {100 * inScene / total:0.#} % in the scene, {exceptions} exception(s) {root.GetProperty("exceptions")}");
        });
        Assert.True(results.IsEmpty, string.Join("\n", results));
    }

    [Fact]
    public void With_leave_allowed_the_monkey_wanders_off()
    {
        var (code, output, error, _) = CommandLineTests.Run("simulate", "--scene", "Sumo", "--seconds", "120", "--seed", "5",
            "--set", "PlayerNumers=1", "--monkey-leave");
        Assert.True(code == 0, error);
        var names = JsonDocument.Parse(output).RootElement.GetProperty("scenes").EnumerateArray().Select(e => e.GetProperty("name").GetString()).ToHashSet();
        Assert.Contains(SceneNames.MainMenu, names);
    }

    private static JsonElement Simulate(string scene)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "prattfeld.dll"));
        foreach (var a in new[] { "simulate", "--scene", scene, "--seconds", MonkeySeconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
                     "--monkey", "--seed", "5", "--set", "PlayerNumers=4" })
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Standard error is drained in the background; reading the two pipes in turn could hang
        // once the child fills the one not being read.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{scene}: exit {p.ExitCode}: {err.Result}");
        return JsonDocument.Parse(output).RootElement.Clone();
    }
}
