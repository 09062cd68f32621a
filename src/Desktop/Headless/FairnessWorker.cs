using System.Diagnostics;
using System.Globalization;
using Prattfeld.Match;

namespace Prattfeld.Desktop.Headless;

/// <summary>
/// The child side and the parent side of a fairness worker process. The parent writes one line
/// per match ("scene seed"), the child plays it and answers with one line, and so on until the
/// parent closes its input.
/// </summary>
public static class FairnessWorker
{
    private static readonly CultureInfo Ci = CultureInfo.InvariantCulture;

    /// <summary>The child: plays the matches named on <paramref name="input"/> one by one.</summary>
    public static int Serve(TextReader input, TextWriter output, FairnessSetup setup)
    {
        string? line;
        while ((line = input.ReadLine()) != null)
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 2) continue;
            var m = Fairness.Play(parts[0], int.Parse(parts[1], Ci), setup);
            output.WriteLine(Format(m));
            output.Flush();
        }
        return 0;
    }

    /// <summary>The parent: starts one child and keeps it busy until no job is left.</summary>
    internal static FairnessWorkerTime Drive(FairnessQueue queue, FairnessMatch[] results, FairnessSetup setup, Stopwatch clock)
    {
        int played = 0;
        double first = 0;
        var start = StartInfo();
        start.ArgumentList.Add("fairness");
        start.ArgumentList.Add("--worker");
        start.ArgumentList.Add("--players");
        start.ArgumentList.Add(setup.Humans.ToString(Ci));
        if (setup.Scripted) start.ArgumentList.Add("--scripted");
        if (setup.Mirror) start.ArgumentList.Add("--mirror");
        if (setup.LimitSeconds is float l)
        {
            start.ArgumentList.Add("--limit");
            start.ArgumentList.Add(l.ToString("R", Ci));
        }
        start.RedirectStandardInput = true;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        using var child = Process.Start(start) ?? throw new InvalidOperationException("Could not start a worker process.");
        var errors = new System.Text.StringBuilder();
        child.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        child.BeginErrorReadLine();
        try
        {
            string? last = null;
            int i;
            while ((i = queue.Take(last)) >= 0)
            {
                var (scene, seed) = queue.Jobs[i];
                last = scene;
                child.StandardInput.WriteLine(scene + " " + seed.ToString(Ci));
                child.StandardInput.Flush();
                var answer = child.StandardOutput.ReadLine()
                    ?? throw new InvalidOperationException($"The worker stopped at {scene} seed {seed}. {errors}");
                results[i] = Parse(answer);
                if (played++ == 0) first = clock.Elapsed.TotalSeconds;
            }
            return new FairnessWorkerTime(true, played, first, clock.Elapsed.TotalSeconds);
        }
        finally
        {
            child.StandardInput.Close();
            if (!child.WaitForExit(10_000)) child.Kill();
        }
    }

    /// <summary>The parent's own share: it plays in this process, already started and compiled.</summary>
    internal static FairnessWorkerTime PlayHere(FairnessQueue queue, FairnessMatch[] results, FairnessSetup setup, Stopwatch clock)
    {
        string? last = null;
        int i, played = 0;
        double first = 0;
        while ((i = queue.Take(last)) >= 0)
        {
            var (scene, seed) = queue.Jobs[i];
            last = scene;
            results[i] = Fairness.Play(scene, seed, setup);
            if (played++ == 0) first = clock.Elapsed.TotalSeconds;
        }
        return new FairnessWorkerTime(false, played, first, clock.Elapsed.TotalSeconds);
    }

    /// <summary>
    /// How to start a worker: this program again, or its copy compiled ahead of time when that
    /// copy is this very build, so a worker starts without compiling the game first.
    /// </summary>
    internal static ProcessStartInfo StartInfo()
    {
        string dll = typeof(FairnessWorker).Assembly.Location;
        string dir = Path.GetDirectoryName(dll) ?? ".";
        string launcherName = OperatingSystem.IsWindows() ? "prattfeld.exe" : "prattfeld";
        string? ready = ReadyCopy(dir);
        string launcher = Path.Combine(ready ?? dir, launcherName);
        ProcessStartInfo psi;
        if (File.Exists(launcher)) psi = new ProcessStartInfo(launcher);
        else
        {
            psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet");
            psi.ArgumentList.Add(dll);
        }
        // A worker lives seconds: optimised code at once pays, gathering profiles first does not.
        foreach (var (name, value) in QuickWarmUp)
            if (Environment.GetEnvironmentVariable(name) == null) psi.Environment[name] = value;
        return psi;
    }

    /// <summary>Runtime settings for worker processes (the user's own settings win).</summary>
    internal static readonly (string Name, string Value)[] QuickWarmUp =
    [
        ("DOTNET_TieredPGO", "0"),
        ("DOTNET_TC_CallCountingDelayMs", "0"),
    ];

    /// <summary>
    /// The ahead-of-time copy a Release build publishes beside its output (bin/Release/ready), if
    /// it holds the same game: the game, engine and physics assemblies must be the very ones
    /// loaded here, and its own launcher assembly no older than ours (it is compiled apart, so it
    /// never has the same identity). Null when there is none or it is stale.
    /// </summary>
    internal static string? ReadyCopy(string dir)
    {
        if (Path.GetFileName(Path.TrimEndingDirectorySeparator(dir)) == "ready") return null;
        string ready = Path.GetFullPath(Path.Combine(dir, "..", "ready"));
        try
        {
            var ours = new FileInfo(Path.Combine(dir, "prattfeld.dll"));
            var theirs = new FileInfo(Path.Combine(ready, "prattfeld.dll"));
            if (!ours.Exists || !theirs.Exists || theirs.LastWriteTimeUtc < ours.LastWriteTimeUtc) return null;
            foreach (var asm in new[] { typeof(Prattfeld.Boot).Assembly, typeof(Prattfeld.Engine.GameRuntime).Assembly, typeof(nkast.Aether.Physics2D.Dynamics.World).Assembly })
            {
                string copy = Path.Combine(ready, Path.GetFileName(asm.Location));
                if (!File.Exists(copy) || ModuleId(copy) != asm.ManifestModule.ModuleVersionId) return null;
            }
            return ready;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
        catch (BadImageFormatException) { return null; }
    }

    private static Guid ModuleId(string path)
    {
        using var file = File.OpenRead(path);
        using var pe = new System.Reflection.PortableExecutable.PEReader(file);
        var md = System.Reflection.Metadata.PEReaderExtensions.GetMetadataReader(pe);
        return md.GetGuid(md.GetModuleDefinition().Mvid);
    }

    // One match on one line: scene seed ended seconds draw exceptions, then four winners,
    // scores, places and seats; "-" for no value.
    public static string Format(FairnessMatch m)
    {
        var parts = new List<string>
        {
            m.Scene, m.Seed.ToString(Ci), m.Ended ? "1" : "0", m.Seconds.ToString("R", Ci), m.Draw ? "1" : "0", m.Exceptions.ToString(Ci),
        };
        foreach (var w in m.Winners) parts.Add(w ? "1" : "0");
        foreach (var v in m.Scores) parts.Add(v?.ToString(Ci) ?? "-");
        foreach (var v in m.Places) parts.Add(v?.ToString(Ci) ?? "-");
        foreach (var v in m.Seats) parts.Add(((int)v).ToString(Ci));
        return string.Join(' ', parts);
    }

    public static FairnessMatch Parse(string line)
    {
        var p = line.Split(' ');
        const int n = PlayerSlots.Count;
        if (p.Length != 6 + 4 * n) throw new FormatException("A worker answered with a line that is not a match: " + line);
        int at = 6;
        var winners = new bool[n];
        var scores = new int?[n];
        var places = new int?[n];
        var seats = new SeatKind[n];
        for (int i = 0; i < n; i++) winners[i] = p[at++] == "1";
        for (int i = 0; i < n; i++) scores[i] = Maybe(p[at++]);
        for (int i = 0; i < n; i++) places[i] = Maybe(p[at++]);
        for (int i = 0; i < n; i++) seats[i] = (SeatKind)int.Parse(p[at++], Ci);
        return new FairnessMatch(p[0], int.Parse(p[1], Ci), p[2] == "1", float.Parse(p[3], Ci), p[4] == "1",
            winners, scores, places, seats, int.Parse(p[5], Ci));
    }

    private static int? Maybe(string s) => s == "-" ? null : int.Parse(s, Ci);
}

/// <summary>
/// Hands out matches to workers. A worker keeps to the game it played last while that game has
/// seeds left, so each process builds and compiles few games rather than every one; a worker
/// with nothing left of its game takes the game with the most seeds left.
/// </summary>
public sealed class FairnessQueue
{
    private readonly Dictionary<string, Queue<int>> byScene = new(StringComparer.Ordinal);
    private readonly object gate = new();

    public FairnessQueue(IReadOnlyList<(string scene, int seed)> jobs)
    {
        Jobs = jobs;
        for (int i = 0; i < jobs.Count; i++)
        {
            if (!byScene.TryGetValue(jobs[i].scene, out var q)) byScene[jobs[i].scene] = q = new Queue<int>();
            q.Enqueue(i);
        }
    }

    public IReadOnlyList<(string scene, int seed)> Jobs { get; }

    /// <summary>The index of the next job for a worker that last played <paramref name="lastScene"/>; -1 when none is left.</summary>
    public int Take(string? lastScene)
    {
        lock (gate)
        {
            if (lastScene != null && byScene.TryGetValue(lastScene, out var mine) && mine.Count > 0) return mine.Dequeue();
            Queue<int>? best = null;
            foreach (var q in byScene.Values) if (q.Count > 0 && (best == null || q.Count > best.Count)) best = q;
            return best?.Dequeue() ?? -1;
        }
    }
}
