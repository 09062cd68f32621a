/*
 * Checks the bench command from both ends: once through the command line, reading its JSON report,
 * and once by loading the bench scene directly in a runtime to see that the body count arrives.
 */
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
        // 0.3 seconds at 60 frames a second make 18 frames.
        Assert.Equal(18, settled.GetProperty("frames").GetInt32());
        double median = settled.GetProperty("medianMs").GetDouble(), max = settled.GetProperty("maxMs").GetDouble();
        Assert.InRange(median, 0.0001, max);
        Assert.True(scene.GetProperty("rehearsals").GetInt32() >= 2, "rehearsed until two runs agree");
        Assert.False(scene.TryGetProperty("cold", out _));
    }

    [Fact]
    public void The_bench_scene_builds_the_bodies_it_is_asked_for()
    {
        using var rt = new Engine.GameRuntime();
        Boot.Configure(rt);
        // The count travels as a preference, so it is written before the scene is loaded; 37 must
        // then come back as the driver's number of targets.
        rt.Preferences.SetInt(BenchDriver.BodiesKey, 37);
        rt.LoadFirstScene("EngineBench");
        rt.Frame(1 / 60f);
        var driver = Engine.GameObject.Find("Bench Driver")!.GetComponent<BenchDriver>()!;
        Assert.Equal(37, driver.Targets.Length);
    }
}
