/*
 * Turns the process arguments into one run and an exit code. Run builds the command tree, parses
 * the arguments and either prints one error line or invokes the chosen command's action. An action
 * reads its options into an options object, checks them and hands over to a runner such as the
 * play delegate, Simulator, Bench or Fairness. Bad input is caught in two stages: custom parsers
 * and validators add errors while parsing, which Describe boils down to one message, and later
 * checks throw UsageException, which Guard catches. Both stages end in the same exit code.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Prattfeld.Desktop.Headless;

namespace Prattfeld.Desktop.Cli;

/// <summary>The command line: play in a window, or simulate and bench headless.</summary>
public static partial class CommandLine
{
    /// <summary>
    /// Returned by Run when the arguments do not parse and by Guard when an action throws
    /// UsageException.
    /// </summary>
    public const int UsageError = 2;
    public const int NoDisplay = 1;

    /// <summary>Parses and runs; returns the process exit code.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error, Func<HostOptions, int>? play = null)
    {
        // A play passed in replaces the window for the root command and for replay. Host and join
        // call PlayInWindow themselves and do not go through it.
        var root = Build(output, error, play ?? (o => PlayInWindow(o, error, Environment.GetEnvironmentVariable)));
        ParseResult parsed;
        // The parser's own texts come in the system's language; ours are English, so keep it to one.
        var culture = CultureInfo.CurrentUICulture;
        // The setting belongs to the thread and would outlast this call, so the finally puts it
        // back even when Parse throws.
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
        try { parsed = root.Parse(args); }
        finally { CultureInfo.CurrentUICulture = culture; }
        // Stopping here is what lets the custom parsers return a filler 0 next to their error: no
        // action gets to run with that value.
        if (parsed.Errors.Count > 0)
        {
            error.WriteLine(OneLine(Describe(parsed)) + " Run 'prattfeld --help' to see the options.");
            return UsageError;
        }
        // With the library's handler off, an exception other than UsageException leaves Invoke and
        // reaches the caller of Run instead of being printed and turned into an exit code.
        var config = new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false };
        // Only help and version speak with the parser's texts; the game's own run keeps the culture.
        if (parsed.Action == parsed.CommandResult.Command.Action) return parsed.Invoke(config);
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
        try { return parsed.Invoke(config); }
        finally { CultureInfo.CurrentUICulture = culture; }
    }

    /// <summary>
    /// The one thing to tell about arguments that did not parse, in our words: an option that
    /// swallowed the next option's name explains the rest, then an unknown word, a missing
    /// option or value, an option given twice; else the first message our own checks gave.
    /// </summary>
    internal static string Describe(ParseResult parsed)
    {
        // This must come first. In "--out --shots 2", once --out has taken "--shots" as its value,
        // the 2 is left over, and a complaint about that 2 would hide the real mistake.
        var forgotten = parsed.Errors.FirstOrDefault(e => e.Message.Contains(ValueBefore, StringComparison.Ordinal));
        if (forgotten != null) return forgotten.Message;
        // Just the first leftover word is named. The leading dash decides the wording, so a stray
        // "-5" is called an unknown option and a stray "foo" an unexpected word.
        if (parsed.UnmatchedTokens.Count > 0)
        {
            var t = parsed.UnmatchedTokens[0];
            return t.StartsWith('-') ? $"Unknown option '{t}'." : $"Unexpected '{t}': only options and their values go here.";
        }
        var command = parsed.CommandResult;
        // An implicit result comes from a default and not from the user, so it does not count as
        // given. "simulate --seconds 5" ends here with "'prattfeld simulate' needs --scene NAME."
        foreach (var o in command.Command.Options)
            if (o.Required && !command.Children.Any(c => c is OptionResult r && r.Option == o && !r.Implicit))
                return $"'{CommandName(command)}' needs {o.Name} {o.HelpName ?? "VALUE"}.";
        foreach (var child in command.Children)
        {
            if (child is not OptionResult r || r.Implicit) continue;
            // Counts values over all uses of the option. "--speed" with nothing after it has 0 and
            // needs a value; "--speed 2 --speed 3" has 2 where one is allowed and lists them as
            // (2, 3).
            var arity = r.Option.Arity;
            if (r.Tokens.Count < arity.MinimumNumberOfValues) return $"{r.Option.Name} needs a value.";
            if (r.Tokens.Count > arity.MaximumNumberOfValues)
                return $"{r.Option.Name} takes one value; it was given {r.Tokens.Count} ({string.Join(", ", r.Tokens.Select(x => x.Value))}).";
        }
        // Needs at least one error to be present, which Run makes sure of before it calls.
        // Messages from ParseWhole, ParseNumber and the --ads check come out here.
        return parsed.Errors[0].Message;
    }

    /// <summary>
    /// Adds one name at most, which is the full path as long as commands sit directly under the
    /// root, as Build places them.
    /// </summary>
    private static string CommandName(CommandResult c) => c.Parent == null ? "prattfeld" : "prattfeld " + c.Command.Name;

    /// <summary>Messages go out on one line whatever the system put in them.</summary>
    internal static string OneLine(string text) => string.Join(' ', text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

    /// <summary>The window, once a display is known to be there: without one the window library would crash the process.</summary>
    internal static int PlayInWindow(HostOptions o, TextWriter error, Func<string, string?> env)
    {
        // Null means that a display was found. A problem ends the run before WindowHost is
        // touched.
        var problem = DisplayCheck.Problem(env);
        if (problem != null)
        {
            error.WriteLine(problem);
            return NoDisplay;
        }
        return Window.WindowHost.Run(o);
    }

    /// <summary>
    /// Only wires the tree; the actions run later, from Invoke in Run. A new option needs three
    /// steps: declare it, put it in the command's Add list and read it in the action. Left out of
    /// the list, it is unknown to the parser.
    /// </summary>
    internal static RootCommand Build(TextWriter output, TextWriter error, Func<HostOptions, int> play)
    {
        var root = new RootCommand("Prattfeld: a party game for one to four players on one screen.");
        var common = new CommonOptions();
        common.AddTo(root);
        var windowed = new Option<bool>("--windowed") { Description = "Start in a window (the default)." };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start fullscreen." };
        var shots = TextOption("--shots", "Save a screenshot at these simulated seconds (e.g. 1,2.5,4), then quit.", "T1,T2,...");
        var outDir = TextOption("--out", "Folder for --shots screenshots (default: shots in the data folder).", "DIR");
        var speed = IntOption("--speed", "Simulation frames per drawn frame, for quick look-throughs.", 1);
        var record = RecordOption();
        foreach (var opt in new Option[] { windowed, fullscreen, shots, outDir, speed, record }) root.Add(opt);
        root.SetAction(pr => Guard(error, () =>
        {
            var o = common.Read(pr);
            // The player's own folder is checked as well: $XDG_DATA_HOME may point somewhere odd.
            HostSetup.CheckDataFolder(HostSetup.ResolveDataFolder(o.DataDir));
            // Checked in the action because it concerns two options together; the parser sees
            // nothing wrong with either flag.
            if (pr.GetValue(windowed) && pr.GetValue(fullscreen)) throw new UsageException("Choose either --windowed or --fullscreen, not both.");
            o.Fullscreen = pr.GetValue(fullscreen);
            o.Windowed = pr.GetValue(windowed);
            var shotText = pr.GetValue(shots);
            var outText = pr.GetValue(outDir);
            // --out alone is refused rather than ignored, so that nobody waits for pictures that
            // were never asked for.
            if (shotText != null) o.Shots.AddRange(ArgumentParsing.ParseShots(shotText));
            else if (outText != null) throw new UsageException("--out only goes with --shots (the folder for their screenshots).");
            if (outText != null && string.IsNullOrWhiteSpace(outText)) throw new UsageException("--out needs a folder.");
            // Screenshots go to the data folder unless told otherwise, never into whatever folder the game was started from.
            o.ShotsDir = outText != null ? Path.GetFullPath(outText) : Path.Combine(HostSetup.ResolveDataFolder(o.DataDir), "shots");
            o.Speed = pr.GetValue(speed);
            // IntOption lets through any whole number, so 0 and -3 get this far and are refused
            // here, before play starts.
            InRange(o.Speed, 1, 100, "--speed");
            o.Record = ReadRecord(pr, record);
            return play(o);
        }));

        var simulate = new Command("simulate", "Run a scene headless (no window, no audio) and print a JSON summary.");
        // A second set, not the root's, because Required sits on the option object. One shared
        // --scene would be either optional here or demanded when the game is simply started.
        var simCommon = new CommonOptions(sceneRequired: true);
        simCommon.AddTo(simulate);
        var seconds = SecondsOption(10f);
        simulate.Add(seconds);
        var simRecord = RecordOption();
        simulate.Add(simRecord);
        simulate.SetAction(pr => Guard(error, () =>
        {
            var o = simCommon.Read(pr);
            o.Seconds = ReadSeconds(pr, seconds);
            o.Record = ReadRecord(pr, simRecord);
            return Simulator.Run(o, output);
        }));
        root.Add(simulate);
        root.Add(ReplayCommand(error, play));

        var bench = new Command("bench", "Measure frame cost and allocations per scene, headless.");
        var benchScene = TextOption("--scene", "Only this scene, by name or build index (default: every built scene).", "NAME");
        var benchSeconds = SecondsOption(Bench.DefaultSeconds);
        var benchSet = new Option<string[]>("--set") { Description = "Store a preference before each run, as for simulate.", HelpName = "KEY=VALUE", AllowMultipleArgumentsPerToken = true, Arity = ArgumentArity.OneOrMore };
        // The nullable type, with no default factory, keeps "not given" apart from a number. On
        // null no setting is added below, so the default named in the help is not applied here.
        // The same goes for --bodies.
        var benchPlayers = new Option<int?>("--players") { Description = "Human players, 1 to 4 (default 1).", HelpName = "N", CustomParser = r => ParseWhole(r, "--players") };
        var benchBodies = new Option<int?>("--bodies") { Description = "Bodies in EngineBench (default 200).", HelpName = "N", CustomParser = r => ParseWhole(r, "--bodies") };
        var benchJson = new Option<bool>("--json") { Description = "Print the figures as JSON." };
        var benchNoCold = new Option<bool>("--no-cold") { Description = "Skip the fresh-process runs." };
        var benchTournament = new Option<bool>("--tournament") { Description = "Time every frame of a five-stage tournament played by bots instead." };
        var benchDraw = new Option<bool>("--draw") { Description = "Measure drawn frames in a window instead (needs a display; xvfb-run -a)." };
        foreach (var opt in new Option[] { benchScene, benchSeconds, benchSet, benchPlayers, benchBodies, benchJson, benchNoCold, benchTournament, benchDraw }) bench.Add(opt);
        bench.SetAction(pr => Guard(error, () =>
        {
            var o = new HostOptions { Scene = ResolveScene(pr.GetValue(benchScene)), Seconds = ReadSeconds(pr, benchSeconds) };
            foreach (var s in pr.GetValue(benchSet) ?? []) o.Settings.Add(ArgumentParsing.ParseSetting(s));
            // Matches only when the option was given. The setting goes in after those from --set,
            // so giving both puts two entries for the same key in the list, in that order.
            if (pr.GetValue(benchPlayers) is int players)
            {
                InRange(players, 1, 4, "--players");
                o.Settings.Add(new PreferenceSetting("PlayerNumers", players));
            }
            if (pr.GetValue(benchBodies) is int bodies)
            {
                InRange(bodies, 1, 5000, "--bodies");
                o.Settings.Add(new PreferenceSetting(Bench.BodiesKey, bodies));
            }
            // The first match wins: --tournament with --draw runs the tournament. --json and
            // --no-cold are read only by the plain bench in the last line, where --no-cold is
            // turned round into Cold.
            if (pr.GetValue(benchTournament)) return TournamentBench.Run(o, output);
            if (pr.GetValue(benchDraw)) return DrawBench.Run(o, output);
            return Bench.Run(o, new BenchOptions { Json = pr.GetValue(benchJson), Cold = !pr.GetValue(benchNoCold) }, output);
        }));
        root.Add(bench);
        root.Add(FairnessCommand(output, error));
        AddNetCommands(root, output, error);
        return root;
    }

    private static Option<string> RecordOption() =>
        TextOption("--record", "Write the run's frames and sounds to FILE, for `prattfeld replay FILE`.", "FILE");

    /// <summary>
    /// Null means no recording. A relative name is made absolute at once, against the folder the
    /// program is in now: "a.rec" typed in /tmp becomes /tmp/a.rec, and a later change of the
    /// current folder cannot move it.
    /// </summary>
    private static string? ReadRecord(ParseResult pr, Option<string> option)
    {
        var text = pr.GetValue(option);
        if (text == null) return null;
        if (string.IsNullOrWhiteSpace(text)) throw new UsageException("--record needs a file.");
        return Path.GetFullPath(text);
    }

    /// <summary>`replay FILE`: plays a recording in the window, or saves pictures of it at given times.</summary>
    private static Command ReplayCommand(TextWriter error, Func<HostOptions, int> play)
    {
        var cmd = new Command("replay", "Play a recording made with --record (or saved from a match) in the window.");
        var file = new Argument<string>("FILE") { Description = "The replay file." };
        var shots = TextOption("--shots", "Save a picture at these recorded seconds (e.g. 1,2.5,4), then quit.", "T1,T2,...");
        var outDir = TextOption("--out", "Folder for the --shots pictures (default: shots in the data folder).", "DIR");
        var dataDir = TextOption("--data-dir", "Folder for preferences, log and screenshots.", "DIR");
        cmd.Add(file);
        foreach (var opt in new Option[] { shots, outDir, dataDir }) cmd.Add(opt);
        cmd.SetAction(pr => Guard(error, () =>
        {
            var path = pr.GetValue(file) ?? "";
            byte[] bytes;
            // The filter covers what a wrong path brings about: a missing file is an IOException,
            // an empty path an ArgumentException. Other exceptions are not the user's input and
            // pass through.
            try { bytes = File.ReadAllBytes(path); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                throw new UsageException($"Could not read '{path}': {ex.Message}");
            }
            Engine.ReplayData data;
            try { data = Engine.ReplayFile.Read(bytes); }
            catch (Engine.ReplayFormatException ex) { throw new UsageException(ex.Message); }
            // A recording with a problem is still played if it has frames, with the problem as a
            // warning on the error writer. With no frames it is refused, and the problem, if there
            // is one, serves as the reason.
            if (data.FrameCount == 0) throw new UsageException(data.Problem ?? "The replay has no frames.");
            if (data.Problem != null) error.WriteLine(data.Problem);
            // The language comes from the recording and not from the system, with en-US when the
            // recording names none. This command has no --lang to override it.
            var o = new HostOptions { DataDir = pr.GetValue(dataDir), Replay = data, Language = data.Info.Language.Length > 0 ? data.Info.Language : "en-US" };
            if (o.DataDir != null) HostSetup.CheckDataFolder(HostSetup.ResolveDataFolder(o.DataDir));
            var shotText = pr.GetValue(shots);
            var outText = pr.GetValue(outDir);
            if (shotText != null) o.Shots.AddRange(ArgumentParsing.ParseShots(shotText));
            else if (outText != null) throw new UsageException("--out only goes with --shots (the folder for their pictures).");
            o.ShotsDir = outText != null ? Path.GetFullPath(outText) : Path.Combine(HostSetup.ResolveDataFolder(o.DataDir), "shots");
            // Looks at the last entry alone. The 0.001 s of slack absorbs rounding: a picture at 4
            // with an end at 3.9995 passes silently, while an end at 3.99 draws the warning. The
            // replay is played either way.
            float last = o.Shots.Count > 0 ? o.Shots[^1] : 0;
            if (last > data.EndTime + 1e-3f)
                error.WriteLine(string.Format(CultureInfo.InvariantCulture, "The replay ends at {0:0.00} s; no picture after that.", data.EndTime));
            return play(o);
        }));
        return cmd;
    }

    /// <summary>A text option whose value may not be the next option's name (a forgotten value).</summary>
    internal static Option<string> TextOption(string name, string description, string helpName)
    {
        var o = new Option<string>(name) { Description = description, HelpName = helpName };
        // Runs during parsing, so a forgotten value shows up among the parse errors, where
        // Describe looks for it.
        o.Validators.Add(r => NoOptionAsValue(r, name));
        return o;
    }

    /// <summary>
    /// Ties NoOptionAsValue, which writes the message, to Describe, which finds it by this text.
    /// Both must keep using the constant, or such errors lose their place ahead of the others. With
    /// --out and --shots it reads "--out needs a value before --shots."
    /// </summary>
    private const string ValueBefore = " needs a value before ";

    /// <summary>
    /// Two dashes mark an option's name, so "-1" passes as a value, while a text that really starts
    /// with "--" cannot be given to these options.
    /// </summary>
    private static void NoOptionAsValue(OptionResult r, string name)
    {
        foreach (var t in r.Tokens)
            if (t.Value.StartsWith("--", StringComparison.Ordinal))
                r.AddError($"{name}{ValueBefore}{t.Value}.");
    }

    /// <summary>
    /// Checks the form, not the size: "NaN", "0" and "1e9" parse here and are refused later by
    /// ReadSeconds, so an action should read the value through that method. "2,5" fails here, as
    /// the invariant culture wants a point and this style allows no group separators.
    /// </summary>
    private static Option<float> SecondsOption(float defaultSeconds)
    {
        var o = new Option<float>("--seconds") { Description = "Simulated seconds to run.", DefaultValueFactory = _ => defaultSeconds, HelpName = "S" };
        o.CustomParser = r =>
        {
            var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float s)) return s;
            r.AddError($"--seconds expects a number of seconds such as 2 or 0.5, got '{text}'.");
            return 0;
        };
        return o;
    }

    /// <summary>
    /// The default factory answers when the option is absent; the custom parser handles what was
    /// typed.
    /// </summary>
    private static Option<int> IntOption(string name, string description, int defaultValue)
    {
        var o = new Option<int>(name) { Description = description, DefaultValueFactory = _ => defaultValue, HelpName = "N" };
        o.CustomParser = r => ParseWhole(r, name);
        return o;
    }

    /// <summary>
    /// Takes "-5" and "+5" but not "2.0", " 2" or "3000000000", which does not fit an int. The 0
    /// returned after an error is a filler. Limits are left to InRange, which the actions call.
    /// </summary>
    private static int ParseWhole(ArgumentResult r, string name)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)) return n;
        r.AddError($"{name} expects a whole number, got '{text}'.");
        return 0;
    }

    /// <summary>
    /// Unlike the parser of --seconds, this one tests for a finite number itself, since no later
    /// check does. "1e99" overflows to infinity without failing TryParse, so the IsFinite test is
    /// what stops it.
    /// </summary>
    private static float ParseNumber(ArgumentResult r, string name)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f)) return f;
        r.AddError($"{name} expects a number such as 2 or 0.5, got '{text}'.");
        return 0;
    }

    /// <summary>
    /// Both ends are allowed. It throws, so it belongs inside an action run by Guard, not in a
    /// parser, where problems are reported with AddError.
    /// </summary>
    private static void InRange(int value, int low, int high, string name)
    {
        if (value < low || value > high) throw new UsageException($"{name} must be between {low} and {high}.");
    }

    private static Command FairnessCommand(TextWriter output, TextWriter error)
    {
        var cmd = new Command("fairness", "Play many seeded bot matches headless and count who wins, seat by seat.");
        var scene = new Option<string>("--scene") { Description = "Only this game (default: every built game).", HelpName = "NAME" };
        var matches = new Option<int>("--matches") { Description = "Matches per game, seeds 1 to N.", DefaultValueFactory = _ => Fairness.DefaultMatches, HelpName = "N", CustomParser = r => ParseWhole(r, "--matches") };
        var players = new Option<int>("--players") { Description = "Idle humans in the first seats; bots take the rest.", DefaultValueFactory = _ => 1, HelpName = "K", CustomParser = r => ParseWhole(r, "--players") };
        var scripted = new Option<bool>("--scripted") { Description = "Four humans all given the same seeded inputs instead." };
        var mirror = new Option<bool>("--mirror") { Description = "With --scripted: each seat's stick turned toward its own corner." };
        var json = new Option<bool>("--json") { Description = "Print JSON instead of a table." };
        // The default is taken from the machine when the value is needed, so the number of matches
        // played at once differs between computers unless it is given.
        var workers = new Option<int>("--workers") { Description = "Matches played side by side (default: one per core).", DefaultValueFactory = _ => Environment.ProcessorCount, HelpName = "N", CustomParser = r => ParseWhole(r, "--workers") };
        // A worker process of a parent fairness run; not for people.
        var worker = new Option<bool>("--worker") { Hidden = true };
        var limit = new Option<float?>("--limit") { Hidden = true, CustomParser = r => ParseNumber(r, "--limit") };
        foreach (var opt in new Option[] { scene, matches, players, scripted, mirror, json, workers, worker, limit }) cmd.Add(opt);
        cmd.SetAction(pr => Guard(error, () =>
        {
            // Comes before the other checks because a worker gets its work through standard input
            // and answers on output. It uses just the four values passed here; --scene, --matches,
            // --json and --workers play no part.
            if (pr.GetValue(worker))
                return FairnessWorker.Serve(Console.In, output, new FairnessSetup(pr.GetValue(players), pr.GetValue(scripted), pr.GetValue(mirror), pr.GetValue(limit)));
            var o = new FairnessOptions
            {
                Scene = pr.GetValue(scene), Matches = pr.GetValue(matches), Players = pr.GetValue(players),
                Scripted = pr.GetValue(scripted), Mirror = pr.GetValue(mirror), Json = pr.GetValue(json), Workers = pr.GetValue(workers),
            };
            InRange(o.Matches, 1, 100_000, "--matches");
            InRange(o.Players, 1, 4, "--players");
            InRange(o.Workers, 1, 256, "--workers");
            // --mirror only changes scripted input, so alone it is refused instead of being
            // quietly dropped.
            if (o.Mirror && !o.Scripted) throw new UsageException("--mirror goes with --scripted.");
            // Left until after the number checks, because an index or an unknown name makes
            // ResolveScene build a runtime. Null stays null and stands for every built game.
            o.Scene = ResolveScene(o.Scene);
            return Fairness.Run(o, output);
        }));
        return cmd;
    }

    /// <summary>
    /// The upper limit is 24 * 3600 = 86400 and is itself allowed; 0 is not. The finite test is
    /// needed for NaN, which is neither &lt;= 0 nor &gt; 86400 and would slip past both
    /// comparisons.
    /// </summary>
    private static float ReadSeconds(ParseResult pr, Option<float> option)
    {
        float s = pr.GetValue(option);
        if (!float.IsFinite(s) || s <= 0 || s > 24 * 3600) throw new UsageException("--seconds must be a positive number of seconds (at most a day).");
        return s;
    }

    /// <summary>
    /// The scene a name or build index stands for, checked early so a typo fails before any
    /// window or store opens; an unknown one lists the known ones.
    /// </summary>
    internal static string? ResolveScene(string? scene)
    {
        // Null means that no scene was asked for; what to run then is up to the caller.
        if (scene == null) return null;
        // A known name needs no runtime; only an index or the message for an unknown one builds a catalog.
        if (Boot.BuiltScenes().Contains(scene)) return scene;
        // A runtime made just for its catalog and disposed on every way out. The registrations
        // below add scenes that BuiltScenes may not list, so a name missing above can still be
        // found.
        using var rt = new Engine.GameRuntime();
        Boot.Configure(rt);
        DevScenes.Register(rt);
        Net.PlayTogetherScene.Register(rt);
        // Text made of digits is taken as a build index. The length test matters because All is
        // true for an empty string, which goes on to the lookup by name instead.
        if (scene.Length > 0 && scene.All(char.IsAsciiDigit))
        {
            // Digits too large for an int, such as 99999999999, fail TryParse and get the same
            // message as an index nobody has. The scene's name is returned, so callers deal in
            // names from here on.
            if (int.TryParse(scene, NumberStyles.None, CultureInfo.InvariantCulture, out int index) && rt.Scenes.Catalog.Get(index) is { } byIndex)
                return byIndex.Name;
            throw new UsageException($"No scene has build index {scene}. Known scenes: {string.Join(", ", HostSetup.KnownScenes(rt))}.");
        }
        if (rt.Scenes.Catalog.Get(scene) == null)
            throw new UsageException($"Unknown scene '{scene}'. Known scenes: {string.Join(", ", HostSetup.KnownScenes(rt))}.");
        return scene;
    }

    /// <summary>
    /// Wraps the body of an action. It catches UsageException alone, so a real failure in a run is
    /// not passed off as a typing mistake. The message is squeezed onto one line, since it can
    /// quote text from the system or the user.
    /// </summary>
    private static int Guard(TextWriter error, Func<int> body)
    {
        try { return body(); }
        catch (UsageException ex)
        {
            error.WriteLine(OneLine(ex.Message));
            return UsageError;
        }
    }

    /// <summary>Options the window and simulate share.</summary>
    private sealed class CommonOptions
    {
        private readonly Option<string> scene;
        /// <summary>
        /// One name can be followed by several values and can also be repeated: "--set A=1 B=2" and
        /// "--set A=1 --set B=2" both give two entries.
        /// </summary>
        private readonly Option<string[]> set = new("--set") { Description = "Store a preference before the scene starts (whole number: int, with a point: float, else string).", HelpName = "KEY=VALUE", AllowMultipleArgumentsPerToken = true, Arity = ArgumentArity.OneOrMore };
        private readonly Option<string[]> setString = new("--set-string") { Description = "Store a preference as a string, whatever it looks like (a date such as 20261224).", HelpName = "KEY=VALUE", AllowMultipleArgumentsPerToken = true, Arity = ArgumentArity.OneOrMore };
        private readonly Option<string> dataDir = TextOption("--data-dir", "Folder for preferences, log and screenshots.", "DIR");
        private readonly Option<string> lang = TextOption("--lang", "System language as a culture name, e.g. ru-RU (default: from LC_ALL/LANG).", "CULTURE");
        private readonly Option<int?> seed = new("--seed") { Description = "Seed of the game's random source.", HelpName = "N" };
        private readonly Option<string> ads = new("--ads") { Description = "How the stand-in ad service answers: fill, none or random.", DefaultValueFactory = _ => "fill", HelpName = "fill|none|random" };
        private readonly Option<bool> monkey = new("--monkey") { Description = "Random input on every slot and random button clicks; stays in its scene." };
        private readonly Option<bool> monkeyLeave = new("--monkey-leave") { Description = "Let the monkey also press the buttons that leave the scene." };

        /// <summary>
        /// Sets up what the field initialisers leave open: --scene, whose text and Required depend
        /// on the argument, and the checks attached to options that already exist.
        /// </summary>
        public CommonOptions(bool sceneRequired = false)
        {
            scene = TextOption("--scene", sceneRequired ? "Scene to run, by name or build index." : "Scene to open, by name or build index (default: build index 0).", "NAME");
            scene.Required = sceneRequired;
            // Tests the words typed, so the default "fill" does not pass through here. The match
            // is exact: "Fill" is refused.
            ads.Validators.Add(r =>
            {
                foreach (var t in r.Tokens)
                    if (t.Value is not ("fill" or "none" or "random")) r.AddError($"--ads is one of fill, none or random, not '{t.Value}'.");
            });
            seed.CustomParser = r => ParseWhole(r, "--seed");
            set.Validators.Add(r => NoOptionAsValue(r, "--set"));
            setString.Validators.Add(r => NoOptionAsValue(r, "--set-string"));
        }

        /// <summary>
        /// The ParseResult later given to Read must come from the command these options were added
        /// to, which is why simulate, host and the root each hold their own instance.
        /// </summary>
        public void AddTo(Command c)
        {
            foreach (var o in new Option[] { scene, set, setString, dataDir, lang, seed, ads, monkey, monkeyLeave }) c.Add(o);
        }

        /// <summary>
        /// Throws UsageException on bad values, so call it inside Guard. It fills what the commands
        /// share; the caller adds its own values, such as Seconds, Record or Shots, afterwards.
        /// </summary>
        public HostOptions Read(ParseResult pr)
        {
            // --monkey-leave switches the monkey on by itself, so there is no need to give
            // --monkey too.
            var o = new HostOptions
            {
                DataDir = pr.GetValue(dataDir),
                Seed = pr.GetValue(seed),
                Ads = pr.GetValue(ads) ?? "fill",
                Monkey = pr.GetValue(monkey) || pr.GetValue(monkeyLeave),
                MonkeyMayLeave = pr.GetValue(monkeyLeave),
                Language = pr.GetValue(lang) ?? ArgumentParsing.DefaultLanguage(Environment.GetEnvironmentVariable),
            };
            // Read again because o.Language may already hold the system's fallback. Only a name
            // the user typed is checked and can be refused.
            var given = pr.GetValue(lang);
            if (given != null && !IsCultureName(given)) throw new UsageException($"--lang expects a culture name such as en-US or ru-RU, got '{given}'.");
            if (o.DataDir != null)
            {
                // The blank test comes first, so that an empty value gets a plain message before
                // the folder is resolved and checked.
                if (string.IsNullOrWhiteSpace(o.DataDir)) throw new UsageException("--data-dir needs a folder.");
                HostSetup.CheckDataFolder(HostSetup.ResolveDataFolder(o.DataDir));
            }
            // Entries from --set go in before those from --set-string, whatever order they were
            // typed in.
            foreach (var s in pr.GetValue(set) ?? []) o.Settings.Add(ArgumentParsing.ParseSetting(s));
            foreach (var s in pr.GetValue(setString) ?? []) o.Settings.Add(ArgumentParsing.ParseStringSetting(s));
            // Last on purpose: it can build a whole runtime, so the cheaper complaints about
            // language, folder and settings come first.
            o.Scene = ResolveScene(pr.GetValue(scene));
            return o;
        }

        /// <summary>
        /// predefinedOnly is needed because, without it, some platforms accept any well-formed name
        /// and make up a culture for it; a typo would then go unnoticed.
        /// </summary>
        private static bool IsCultureName(string name)
        {
            try { _ = CultureInfo.GetCultureInfo(name, predefinedOnly: true); return true; }
            catch (CultureNotFoundException) { return false; }
        }
    }
}
