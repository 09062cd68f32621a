/*
 * Checks the bench command from outside and its allocation accounting from inside. BenchTests runs
 * the command line and reads its exit code and output, or boots a runtime to look at the bench
 * scene itself. BenchAllocationTests plays no game: it feeds an AllocationLog invented byte
 * counts, frame by frame, and checks how Split divides them into a steady rate and named one-off
 * events.
 */
using System.Text.Json;
using Prattfeld.Components;

namespace Prattfeld.Desktop.Tests;

/// <summary>
/// xUnit runs the classes of one collection one after another, never in parallel.
/// </summary>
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
        // 0.3 seconds at 60 frames a second gives 18 frames.
        Assert.Equal(18, settled.GetProperty("frames").GetInt32());
        double median = settled.GetProperty("medianMs").GetDouble(), max = settled.GetProperty("maxMs").GetDouble();
        // Timings differ by machine, so only their order is checked: above zero and no more than
        // the maximum.
        Assert.InRange(median, 0.0001, max);
        Assert.True(scene.GetProperty("rehearsals").GetInt32() >= 2, "rehearsed until two runs agree");
        // With --no-cold the property must be missing altogether; a null value would fail here
        // too.
        Assert.False(scene.TryGetProperty("cold", out _));
    }

    [Fact]
    public void The_tournament_bench_plays_five_stages_to_a_champion_twice()
    {
        var (code, output, error, _) = CommandLineTests.Run("bench", "--tournament");
        Assert.True(code == 0, error);
        var lines = output.Split('\n').Where(l => l.StartsWith("tournament ", StringComparison.Ordinal)).ToList();
        // Counted first, because the check on all lines below would pass on an empty list.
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
        // Set before the scene loads, so the count is already there when the scene is built.
        rt.Preferences.SetInt(BenchDriver.BodiesKey, 37);
        rt.LoadFirstScene("EngineBench");
        rt.Frame(1 / 60f);
        var driver = Engine.GameObject.Find("Bench Driver")!.GetComponent<BenchDriver>()!;
        Assert.Equal(37, driver.Targets.Length);
    }
}

public class BenchAllocationTests
{
    /// <summary>
    /// Never called: only its class and method name matter, as they make up the timer's expected
    /// label.
    /// </summary>
    private static void EndTournament() { }

    [Fact]
    public void Allocation_splits_into_the_steady_state_and_named_one_off_events()
    {
        // Each frame has 68 bytes; frame 3 adds 9000 and frame 5 adds 100,000. Frame 5 drops out
        // of the steady sum whole, while frame 3 loses only its timer bytes, so the rate is 612 /
        // 10 = 61.2.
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
            // Added to the total but not logged: the loaded flag alone must give these bytes their
            // name.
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

    /// <summary>
    /// Does nothing when called; the log only needs an owner whose type name it can print.
    /// </summary>
    private sealed class Recorder : Engine.IFrameListener
    {
        public void OnFrame(Engine.FrameSnapshot frame, Engine.FrameSounds sounds, Engine.ParticleTracker? paths) { }
    }

    [Fact]
    public void The_steady_state_is_what_still_allocates_in_the_frames_played_after()
    {
        const int frames = 20;
        var builder = new Engine.FrameBuilder();
        var recorder = new Recorder();
        var first = new Headless.Bench.AllocationLog(frames);
        var later = new Headless.Bench.AllocationLog(frames);
        var firstBytes = new long[frames];
        var laterBytes = new long[frames];
        var noLoads = Enumerable.Repeat(false, frames).ToList();
        // Logs the bytes and adds the same number to the frame's total, so no unclaimed rest shows
        // up as the engine's.
        void At(Headless.Bench.AllocationLog log, long[] bytes, int f, object owner, long n)
        {
            log.Frame = f;
            log.Allocated(Engine.FrameStep.Frame, owner, n);
            bytes[f] += n;
        }
        for (int f = 0; f < frames; f++)
        {
            // A buffer doubling four times while the scene fills up, then never again.
            if (f % 5 == 0) At(first, firstBytes, f, builder, 4096 << (f / 5));
            // New sprites met in many frames of both runs: once per sprite all the same.
            if (f % 3 == 0)
            {
                // Frames 0, 3, up to 18: seven in each run, so recurring in the later run does not
                // by itself make an allocation steady.
                At(first, firstBytes, f, builder.Sprites, 48);
                At(later, laterBytes, f, builder.Sprites, 48);
            }
            // A recorder allocating every other frame, in both runs: the steady state.
            if (f % 2 == 0)
            {
                // Ten even frames in each run, at 100 bytes first and 40 later, so the result
                // shows which run set the rate: 50 a frame or 20.
                At(first, firstBytes, f, recorder, 100);
                At(later, laterBytes, f, recorder, 40);
            }
        }

        var (steady, steadies, oneOffs) = first.Split(firstBytes, noLoads, (later, laterBytes, noLoads));

        var s = Assert.Single(steadies);
        Assert.Equal("Recorder (frame listener)", s.What);
        // The rate is the later one: the first run's extra was part of filling up.
        Assert.Equal(10 * 40 / (double)frames, steady, 6);
        Assert.Equal(["frame builder", "sprites seen first (frame builder)"], oneOffs.Select(o => o.What));
        // Growth falls on frames 0, 5, 10 and 15: 4096 × (1 + 2 + 4 + 8) = 61,440 bytes.
        Assert.Equal((4, 4096L * 15), (oneOffs[0].Frames, oneOffs[0].Bytes));
        // Without the later run the same buffer growth would have counted as steady.
        Assert.Contains("frame builder", first.Split(firstBytes, noLoads).steadies.Select(x => x.What));
    }
}
