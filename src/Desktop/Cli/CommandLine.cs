using System.CommandLine;
using System.Globalization;
using Prattfeld.Desktop.Headless;

namespace Prattfeld.Desktop.Cli;

/// <summary>The command line: play in a window, or simulate and bench headless.</summary>
public static class CommandLine
{
    public const int UsageError = 2;

    /// <summary>Parses and runs; returns the process exit code.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error, Func<HostOptions, int>? play = null)
    {
        var root = Build(output, error, play ?? Window.WindowHost.Run);
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors) error.WriteLine(e.Message);
            error.WriteLine("Run 'prattfeld --help' to see the options.");
            return UsageError;
        }
        return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
    }

    internal static RootCommand Build(TextWriter output, TextWriter error, Func<HostOptions, int> play)
    {
        var root = new RootCommand("Prattfeld: a party game for one to four players on one screen.");
        var common = new CommonOptions();
        common.AddTo(root);
        var windowed = new Option<bool>("--windowed") { Description = "Start in a window (the default)." };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start fullscreen." };
        var shots = new Option<string>("--shots") { Description = "Save a screenshot at these simulated seconds (e.g. 1,2.5,4), then quit.", HelpName = "T1,T2,..." };
        var outDir = new Option<string>("--out") { Description = "Folder for --shots screenshots.", DefaultValueFactory = _ => "shots", HelpName = "DIR" };
        var speed = new Option<int>("--speed") { Description = "Simulation frames per drawn frame, for quick look-throughs.", DefaultValueFactory = _ => 1, HelpName = "N" };
        foreach (var opt in new Option[] { windowed, fullscreen, shots, outDir, speed }) root.Add(opt);
        root.SetAction(pr => Guard(error, () =>
        {
            var o = common.Read(pr);
            if (pr.GetValue(windowed) && pr.GetValue(fullscreen)) throw new UsageException("Choose either --windowed or --fullscreen, not both.");
            o.Fullscreen = pr.GetValue(fullscreen);
            var shotText = pr.GetValue(shots);
            if (shotText != null) o.Shots.AddRange(ArgumentParsing.ParseShots(shotText));
            o.ShotsDir = Path.GetFullPath(pr.GetValue(outDir) ?? "shots");
            o.Speed = pr.GetValue(speed);
            if (o.Speed < 1 || o.Speed > 100) throw new UsageException("--speed must be between 1 and 100.");
            return play(o);
        }));

        var simulate = new Command("simulate", "Run a scene headless (no window, no audio) and print a JSON summary.");
        var simCommon = new CommonOptions(sceneRequired: true);
        simCommon.AddTo(simulate);
        var seconds = SecondsOption(10f);
        simulate.Add(seconds);
        simulate.SetAction(pr => Guard(error, () =>
        {
            var o = simCommon.Read(pr);
            o.Seconds = ReadSeconds(pr, seconds);
            return Simulator.Run(o, output);
        }));
        root.Add(simulate);

        var bench = new Command("bench", "Measure frame cost and allocations per scene, headless.");
        var benchScene = new Option<string>("--scene") { Description = "Only this scene (default: every built scene).", HelpName = "NAME" };
        var benchSeconds = SecondsOption(Bench.DefaultSeconds);
        bench.Add(benchScene);
        bench.Add(benchSeconds);
        bench.SetAction(pr => Guard(error, () =>
        {
            var o = new HostOptions { Scene = pr.GetValue(benchScene), Seconds = ReadSeconds(pr, benchSeconds) };
            CheckScene(o.Scene);
            return Bench.Run(o, output);
        }));
        root.Add(bench);
        root.Add(FairnessCommand(output, error));
        return root;
    }

    private static Command FairnessCommand(TextWriter output, TextWriter error)
    {
        var cmd = new Command("fairness", "Play many seeded bot matches headless and count who wins, seat by seat.");
        var scene = new Option<string>("--scene") { Description = "Only this game (default: every built game).", HelpName = "NAME" };
        var matches = new Option<int>("--matches") { Description = "Matches per game, seeds 1 to N.", DefaultValueFactory = _ => Fairness.DefaultMatches, HelpName = "N" };
        var players = new Option<int>("--players") { Description = "Idle humans in the first seats; bots take the rest.", DefaultValueFactory = _ => 1, HelpName = "K" };
        var scripted = new Option<bool>("--scripted") { Description = "Four humans all given the same seeded inputs instead." };
        var mirror = new Option<bool>("--mirror") { Description = "With --scripted: each seat's stick turned toward its own corner." };
        var json = new Option<bool>("--json") { Description = "Print JSON instead of a table." };
        var workers = new Option<int>("--workers") { Description = "Matches played side by side (default: one per core).", DefaultValueFactory = _ => Environment.ProcessorCount, HelpName = "N" };
        // A worker process of a parent fairness run; not for people.
        var worker = new Option<bool>("--worker") { Hidden = true };
        var limit = new Option<float?>("--limit") { Hidden = true };
        foreach (var opt in new Option[] { scene, matches, players, scripted, mirror, json, workers, worker, limit }) cmd.Add(opt);
        cmd.SetAction(pr => Guard(error, () =>
        {
            if (pr.GetValue(worker))
                return FairnessWorker.Serve(Console.In, output, new FairnessSetup(pr.GetValue(players), pr.GetValue(scripted), pr.GetValue(mirror), pr.GetValue(limit)));
            var o = new FairnessOptions
            {
                Scene = pr.GetValue(scene), Matches = pr.GetValue(matches), Players = pr.GetValue(players),
                Scripted = pr.GetValue(scripted), Mirror = pr.GetValue(mirror), Json = pr.GetValue(json), Workers = pr.GetValue(workers),
            };
            if (o.Matches < 1 || o.Matches > 100_000) throw new UsageException("--matches must be between 1 and 100000.");
            if (o.Players < 1 || o.Players > 4) throw new UsageException("--players must be between 1 and 4.");
            if (o.Workers < 1 || o.Workers > 256) throw new UsageException("--workers must be between 1 and 256.");
            if (o.Mirror && !o.Scripted) throw new UsageException("--mirror goes with --scripted.");
            CheckScene(o.Scene);
            return Fairness.Run(o, output);
        }));
        return cmd;
    }

    private static Option<float> SecondsOption(float defaultSeconds) =>
        new("--seconds") { Description = "Simulated seconds to run.", DefaultValueFactory = _ => defaultSeconds, HelpName = "S" };

    private static float ReadSeconds(ParseResult pr, Option<float> option)
    {
        float s = pr.GetValue(option);
        if (!float.IsFinite(s) || s <= 0 || s > 24 * 3600) throw new UsageException("--seconds must be a positive number of seconds (at most a day).");
        return s;
    }

    /// <summary>Fails early on a scene name that does not exist, listing the ones that do.</summary>
    internal static void CheckScene(string? scene)
    {
        if (scene == null) return;
        using var rt = new Engine.GameRuntime();
        Boot.Configure(rt);
        DevScenes.Register(rt);
        if (rt.Scenes.Catalog.Get(scene) == null)
            throw new UsageException($"Unknown scene '{scene}'. Known scenes: {string.Join(", ", HostSetup.KnownScenes(rt))}.");
    }

    private static int Guard(TextWriter error, Func<int> body)
    {
        try { return body(); }
        catch (UsageException ex)
        {
            error.WriteLine(ex.Message);
            return UsageError;
        }
    }

    /// <summary>Options the window and simulate share.</summary>
    private sealed class CommonOptions
    {
        private readonly Option<string> scene;
        private readonly Option<string[]> set = new("--set") { Description = "Store a preference before the scene starts (whole number: int, with a point: float, else string).", HelpName = "KEY=VALUE", AllowMultipleArgumentsPerToken = true, Arity = ArgumentArity.OneOrMore };
        private readonly Option<string> dataDir = new("--data-dir") { Description = "Folder for preferences, log and screenshots.", HelpName = "DIR" };
        private readonly Option<string> lang = new("--lang") { Description = "System language as a culture name, e.g. ru-RU (default: from LC_ALL/LANG).", HelpName = "CULTURE" };
        private readonly Option<int?> seed = new("--seed") { Description = "Seed of the game's random source.", HelpName = "N" };
        private readonly Option<string> ads = new("--ads") { Description = "How the stand-in ad service answers.", DefaultValueFactory = _ => "fill" };
        private readonly Option<bool> monkey = new("--monkey") { Description = "Random input on every slot and random button clicks." };

        public CommonOptions(bool sceneRequired = false)
        {
            scene = new Option<string>("--scene") { Description = "Scene to open (default: build index 0).", HelpName = "NAME", Required = sceneRequired };
            ads.AcceptOnlyFromAmong("fill", "none", "random");
        }

        public void AddTo(Command c)
        {
            foreach (var o in new Option[] { scene, set, dataDir, lang, seed, ads, monkey }) c.Add(o);
        }

        public HostOptions Read(ParseResult pr)
        {
            var o = new HostOptions
            {
                Scene = pr.GetValue(scene),
                DataDir = pr.GetValue(dataDir),
                Seed = pr.GetValue(seed),
                Ads = pr.GetValue(ads) ?? "fill",
                Monkey = pr.GetValue(monkey),
                Language = pr.GetValue(lang) ?? ArgumentParsing.DefaultLanguage(Environment.GetEnvironmentVariable),
            };
            var given = pr.GetValue(lang);
            if (given != null && !IsCultureName(given)) throw new UsageException($"--lang expects a culture name such as en-US or ru-RU, got '{given}'.");
            foreach (var s in pr.GetValue(set) ?? []) o.Settings.Add(ArgumentParsing.ParseSetting(s));
            CheckScene(o.Scene);
            return o;
        }

        private static bool IsCultureName(string name)
        {
            try { _ = CultureInfo.GetCultureInfo(name, predefinedOnly: true); return true; }
            catch (CultureNotFoundException) { return false; }
        }
    }
}
