/*
 * Runs the simulate command and checks the JSON summary it prints, its repeatability and what it
 * leaves on disk. The Simulate helper adds the test scene to the given arguments, requires exit
 * code 0 and returns the parsed root element; the last test calls CommandLineTests.Run itself
 * because it needs a game scene. Simulated time advances at 60 frames a second, so frame counts
 * follow from the seconds asked for.
 */
using System.Text.Json;

namespace Prattfeld.Desktop.Tests;

/// <summary>
/// xUnit does not run classes of one collection in parallel, so these tests and SaveNoticeTests,
/// which uses the same name, take turns. Classes outside the collection may still run alongside.
/// </summary>
[Collection("Headless runs")]
public class SimulateTests
{
    /// <summary>The engine's own test scene once it is built, else the host's test card.</summary>
    internal static string TestScene
    {
        get
        {
            // A throwaway runtime, configured only to ask its catalog for the scene; each read of
            // the property builds and disposes one.
            using var rt = new Engine.GameRuntime();
            Boot.Configure(rt);
            return rt.Scenes.Catalog.Get("EngineTest") != null ? "EngineTest" : DevScenes.HostCheck;
        }
    }

    private static JsonElement Simulate(params string[] extra)
    {
        var args = new List<string> { "simulate", "--scene", TestScene };
        args.AddRange(extra);
        var (code, output, error, _) = CommandLineTests.Run([.. args]);
        Assert.True(code == 0, error);
        // Clone detaches the element from its JsonDocument, so callers can hold it without the
        // document.
        return JsonDocument.Parse(output).RootElement.Clone();
    }

    [Fact]
    public void The_summary_has_every_field_with_its_type()
    {
        var root = Simulate("--seconds", "2", "--seed", "3");
        var scene = Assert.Single(root.GetProperty("scenes").EnumerateArray());
        Assert.Equal(TestScene, scene.GetProperty("name").GetString());
        Assert.Equal(JsonValueKind.Number, scene.GetProperty("buildIndex").ValueKind);
        // The first scene is entered at simulated time zero.
        Assert.Equal(0, scene.GetProperty("at").GetDouble());
        Assert.Equal(JsonValueKind.Object, root.GetProperty("preferences").ValueKind);
        foreach (var e in root.GetProperty("analytics").EnumerateArray())
            foreach (var field in new[] { "name", "service", "param", "value", "at" }) Assert.True(e.TryGetProperty(field, out _), field);
        Assert.Equal(JsonValueKind.Array, root.GetProperty("errors").ValueKind);
        Assert.Empty(root.GetProperty("exceptions").EnumerateArray());
        // Two seconds at 60 frames a second.
        Assert.Equal(120, root.GetProperty("frames").GetInt32());
        // The 3 is the number of decimals compared, which absorbs the rounding of summed frame
        // times.
        Assert.Equal(2.0, root.GetProperty("simulatedSeconds").GetDouble(), 3);
        Assert.True(root.GetProperty("wallMs").GetDouble() >= 0);
    }

    [Fact]
    public void A_monkey_run_repeats_with_the_same_seed()
    {
        static string WithoutWallTime(JsonElement e)
        {
            // Both summaries take the same round trip through a dictionary, so comparing the
            // resulting text compares every remaining field.
            var d = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(e.GetRawText())!;
            // Real elapsed time differs from run to run, whatever the seed.
            d.Remove("wallMs");
            // The analytics readiness line is written whenever its worker thread finishes, which
            // no seed decides; every other line must repeat exactly.
            var errors = d["errors"].EnumerateArray().Select(x => x.GetString()).Where(x => x != "Analytics is ready.").ToList();
            d["errors"] = JsonSerializer.SerializeToElement(errors);
            return JsonSerializer.Serialize(d);
        }
        var a = Simulate("--seconds", "3", "--seed", "11", "--monkey");
        var b = Simulate("--seconds", "3", "--seed", "11", "--monkey");
        Assert.Equal(WithoutWallTime(a), WithoutWallTime(b));
    }

    [Fact]
    public void Without_a_data_folder_nothing_is_left_behind()
    {
        // Other tests simulate at the same time, so the check is on this run's own folder.
        Headless.Simulator.LastTempFolder = null;
        // With no data folder given, the simulator uses a temporary one and notes its path. The
        // reset to null above keeps a path left by an earlier run from satisfying the check.
        Simulate("--seconds", "0.5", "--set", "Coins=5");
        var used = Headless.Simulator.LastTempFolder;
        Assert.NotNull(used);
        Assert.False(Directory.Exists(used), used);
    }

    [Fact]
    public void A_data_folder_keeps_preferences_between_runs()
    {
        var dir = Path.Combine(Path.GetTempPath(), "prattfeld-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            Simulate("--seconds", "0.2", "--data-dir", dir, "--set", "Coins=42", "--set", "Name=Ada");
            Assert.True(File.Exists(Path.Combine(dir, Engine.SqlitePreferenceStore.FileName)));
            // This run sets nothing, so both values can only come from the folder the first run
            // filled.
            var prefs = Simulate("--seconds", "0.2", "--data-dir", dir).GetProperty("preferences");
            // The type survives too: 42 is read back as a number and Ada as text, though both were
            // given as text on the command line.
            Assert.Equal(42, prefs.GetProperty("Coins").GetInt32());
            Assert.Equal("Ada", prefs.GetProperty("Name").GetString());
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
    [Theory]
    // A game opened straight away on a new machine gets the hub's default seating, one person
    // and bots, instead of an empty match that ends at once; seating that is asked for stays.
    [InlineData(new string[0], 1, 1)]
    [InlineData(new[] { "--set", "PlayerNumers=3", "--set", "NeedBot=0" }, 3, 0)]
    public void A_game_opened_directly_has_players(string[] settings, int humans, int bots)
    {
        // No data folder is passed, so the run starts without stored seating, as on a new machine.
        var (code, output, error, _) = CommandLineTests.Run(["simulate", "--scene", "Ghost", "--seconds", "4", .. settings]);
        Assert.True(code == 0, error);
        var root = JsonDocument.Parse(output).RootElement;
        var prefs = root.GetProperty("preferences");
        Assert.Equal(humans, prefs.GetProperty("PlayerNumers").GetInt32());
        Assert.Equal(bots, prefs.GetProperty("NeedBot").GetInt32());
        // A finished match would have a result; null after four seconds means it is still being
        // played.
        Assert.Equal(JsonValueKind.Null, root.GetProperty("result").ValueKind);
    }
}
