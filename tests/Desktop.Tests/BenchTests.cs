using System.Text.Json;
using Prattfeld.Components;

namespace Prattfeld.Desktop.Tests;

[Collection("Headless runs")]
public class BenchTests
{
    [Fact]
    public void Json_gives_settled_figures_and_passes_the_body_count_to_the_bench_scene()
    {
        var (code, output, error, _) = CommandLineTests.Run("bench", "--scene", "EngineBench", "--bodies", "30", "--players", "2", "--seconds", "0.3", "--no-cold", "--json");
        Assert.True(code == 0, error);
        var scene = Assert.Single(JsonDocument.Parse(output).RootElement.GetProperty("scenes").EnumerateArray());
        Assert.Equal("EngineBench", scene.GetProperty("scene").GetString());
        var settled = scene.GetProperty("settled");
        Assert.Equal(18, settled.GetProperty("frames").GetInt32());
        double median = settled.GetProperty("medianMs").GetDouble(), max = settled.GetProperty("maxMs").GetDouble();
        Assert.InRange(median, 0.0001, max);
        Assert.True(scene.GetProperty("rehearsals").GetInt32() >= 2, "rehearsed until two runs agree");
        Assert.False(scene.TryGetProperty("cold", out _));
    }

    [Fact]
    public void The_tournament_bench_plays_five_stages_to_a_champion_twice()
    {
        var (code, output, error, _) = CommandLineTests.Run("bench", "--tournament");
        Assert.True(code == 0, error);
        var lines = output.Split('\n').Where(l => l.StartsWith("tournament ", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, lines.Count);
        Assert.All(lines, l => Assert.DoesNotContain("NO CHAMPION", l));
        Assert.StartsWith("tournament cold", lines[0]);
        Assert.StartsWith("tournament warm", lines[1]);
    }

    [Fact]
    public void The_bench_scene_builds_the_bodies_it_is_asked_for()
    {
        using var rt = new Engine.GameRuntime();
        Boot.Configure(rt);
        rt.Preferences.SetInt(BenchDriver.BodiesKey, 37);
        rt.LoadFirstScene("EngineBench");
        rt.Frame(1 / 60f);
        var driver = Engine.GameObject.Find("Bench Driver")!.GetComponent<BenchDriver>()!;
        Assert.Equal(37, driver.Targets.Length);
    }
}

public class BenchAllocationTests
{
    private static void EndTournament() { }

    [Fact]
    public void Allocation_splits_into_the_steady_state_and_named_one_off_events()
    {
        const int frames = 10, loadFrame = 5, timerFrame = 3;
        var log = new Headless.Bench.AllocationLog(frames);
        var bytes = new long[frames];
        var loaded = new List<bool>();
        for (int f = 0; f < frames; f++)
        {
            log.Frame = f;
            log.Allocated(Engine.FrameStep.Physics, null, 60);
            bytes[f] = 60 + 8; // 8 bytes nobody claimed: the engine's
            if (f == timerFrame) { log.Allocated(Engine.FrameStep.Timer, (Action)EndTournament, 9000); bytes[f] += 9000; }
            if (f == loadFrame) bytes[f] += 100_000;
            loaded.Add(f == loadFrame);
        }

        var (steady, steadies, oneOffs) = log.Split(bytes, loaded);

        // Nine ordinary frames of 68 bytes over ten; the load and the timer are named, not averaged in.
        Assert.Equal(9 * 68 / 10.0, steady, 6);
        Assert.Equal(["physics step", "engine"], steadies.Select(s => s.What));
        Assert.Equal(["scene load", "BenchAllocationTests.EndTournament (timer)"], oneOffs.Select(o => o.What));
        Assert.Equal(9000, oneOffs[1].Bytes);
    }
}
