/*
 * Builds the host, join and netbench commands, which Build hangs on the root through
 * AddNetCommands. A builder declares its options, adds them to its command and sets an action; the
 * action reads the values back through the same option objects when the command runs. The actions
 * run inside Guard, so a UsageException becomes one error line and exit code 2. Host and join
 * split on --headless: with it they go to a runner that writes figures, without it they fill a
 * HostOptions, hook the room work into Prepare and open the window through PlayInWindow.
 */
using System.CommandLine;
using System.Globalization;
using Prattfeld.Desktop.Net;

namespace Prattfeld.Desktop.Cli;

/// <summary>The commands for playing together: host a room, join one, measure the stream.</summary>
public static partial class CommandLine
{
    private static void AddNetCommands(RootCommand root, TextWriter output, TextWriter error)
    {
        root.Add(HostCommand(output, error));
        root.Add(JoinCommand(output, error));
        root.Add(NetBenchCommand(output, error));
    }

    private static Command HostCommand(TextWriter output, TextWriter error)
    {
        var cmd = new Command("host", "Open a room that friends can join (headless: for tests and benchmarks, loopback only).");
        var common = new CommonOptions(sceneRequired: true);
        common.AddTo(cmd);
        var headless = new Option<bool>("--headless") { Description = "No window: run the scene on real-time frames and print figures." };
        var seconds = SecondsOption(10f);
        var port = IntOption("--port", "UDP port (the next free one is taken when it is busy).", Prattfeld.Net.NetVersion.DefaultPort);
        var seats = TextOption("--seats", "Seats open to guests, e.g. 2,3,4.", "K,...");
        var code = TextOption("--code", "A room code guests must give.", "CODE");
        var wait = IntOption("--wait", "Wait (up to 20 s) for this many guests before the scene starts.", 0);
        var discover = new Option<bool>("--discoverable") { Description = "Answer room searches (off unless asked)." };
        var json = new Option<bool>("--json") { Description = "Print the figures as JSON (the only output there is)." };
        var loopback = new Option<bool>("--loopback") { Description = "Take guests from this computer only (127.0.0.1 and ::1)." };
        var (shots, outDir) = ShotOptions();
        foreach (var opt in new Option[] { headless, seconds, port, seats, code, wait, discover, json, loopback, shots, outDir }) cmd.Add(opt);
        cmd.SetAction(pr => Guard(error, () =>
        {
            var o = common.Read(pr);
            o.Seconds = ReadSeconds(pr, seconds);
            // IntOption has only proved that these are whole numbers, so the range checks that
            // follow come before either way of running: --port 0 parses, then ends here as a usage
            // error.
            var n = new NetHostOptions { Port = pr.GetValue(port), RoomCode = pr.GetValue(code) ?? "", WaitGuests = pr.GetValue(wait), Discoverable = pr.GetValue(discover), Json = pr.GetValue(json) };
            InRange(n.Port, 1, 65535, "--port");
            InRange(n.WaitGuests, 0, Prattfeld.Net.Limits.MaxGuests, "--wait");
            // Without --seats the default of NetHostOptions stands. ParseSeats throws rather than
            // return an empty array, so a list given here cannot make Max() fail further down.
            if (pr.GetValue(seats) is { } list) n.Seats = ParseSeats(list);
            // The headless run leaves before the window's options are read, so --loopback, --shots
            // and --out take effect only in the window.
            if (pr.GetValue(headless)) return NetHostRun.Run(o, n, output, error);
            // In the window: the game as always, with the room open from the start.
            ReadShots(pr, shots, outDir, o);
            o.Realtime = true;
            // The highest open seat is stored, not the number of seats: --seats 2,4 gives 4, so
            // that seat 4 is counted in. A PlayerNumers the user gave with --set or --set-string
            // is already in the list and is kept.
            if (!o.Settings.Exists(s => s.Key == "PlayerNumers")) o.Settings.Add(new PreferenceSetting("PlayerNumers", n.Seats.Max()));
            // Only stored here. Opening the room needs the runtime, which does not exist in this
            // action and arrives as rt when Prepare is called.
            o.Prepare = rt => NetWindowCommands.OpenRoom(rt, n, pr.GetValue(loopback), error);
            return PlayInWindow(o, error, Environment.GetEnvironmentVariable);
        }));
        return cmd;
    }

    private static Command JoinCommand(TextWriter output, TextWriter error)
    {
        var cmd = new Command("join", "Join a friend's room (headless: for tests and benchmarks).");
        var address = new Argument<string>("ADDRESS") { Description = "host, host:port, IPv4 or [IPv6]:port." };
        cmd.Add(address);
        var headless = new Option<bool>("--headless") { Description = "No window: play the seat, check every frame and print figures." };
        var seat = IntOption("--seat", "Seat to ask for, 1 to 4 (0: any free one).", 0);
        var watch = new Option<bool>("--watch") { Description = "Take no seat, only watch." };
        var bot = new Option<bool>("--bot") { Description = "Play the seat with a scripted player." };
        var seed = IntOption("--seed", "Seed of the scripted player.", 1);
        var seconds = SecondsOption(10f);
        var code = TextOption("--code", "The room code, when the room has one.", "CODE");
        var name = TextOption("--name", "The name the host shows for this seat.", "NAME");
        var json = new Option<bool>("--json") { Description = "Print the figures as JSON (the only output there is)." };
        // Hidden keeps these two out of the help; they parse like the rest. The nullable type
        // tells "not given" from 0, and on null the headless run takes NetVersion.Protocol.
        var protocol = new Option<int?>("--protocol") { Hidden = true };
        var version = new Option<string>("--game-version") { Hidden = true };
        var (shots, outDir) = ShotOptions();
        var lang = TextOption("--lang", "This copy's language, e.g. de-DE (the host's texts are shown in it).", "CULTURE");
        var dataDir = TextOption("--data-dir", "This copy's data folder (a second copy on one computer needs its own).", "DIR");
        foreach (var opt in new Option[] { headless, seat, watch, bot, seed, seconds, code, name, json, protocol, version, shots, outDir, lang, dataDir }) cmd.Add(opt);
        cmd.SetAction(pr => Guard(error, () =>
        {
            if (!pr.GetValue(headless))
            {
                // In the window: our own hub underneath, the host's frames on top while joined.
                var at = Prattfeld.Net.RoomAddress.Parse(pr.GetValue(address) ?? "", out var problem) ?? throw new UsageException(problem!);
                var w = new HostOptions { Scene = "MainMenu", Realtime = true, DataDir = pr.GetValue(dataDir), Language = pr.GetValue(lang) ?? ArgumentParsing.DefaultLanguage(Environment.GetEnvironmentVariable) };
                // Checked even when --data-dir was not given, because the resolved default folder
                // can be unusable as well.
                HostSetup.CheckDataFolder(HostSetup.ResolveDataFolder(w.DataDir));
                ReadShots(pr, shots, outDir, w);
                // --watch wins over --seat: the Watch value takes the seat's place in the request,
                // so --seat 3 --watch asks to watch.
                int wanted = pr.GetValue(watch) ? Prattfeld.Net.JoinRequest.Watch : pr.GetValue(seat);
                w.Prepare = rt => NetSessionJoin(rt, at, pr.GetValue(code) ?? "", wanted, pr.GetValue(name));
                return PlayInWindow(w, error, Environment.GetEnvironmentVariable);
            }
            var o = new NetJoinOptions
            {
                Address = pr.GetValue(address) ?? "", Seat = pr.GetValue(seat), Bot = pr.GetValue(bot), Seed = pr.GetValue(seed),
                Seconds = ReadSeconds(pr, seconds), RoomCode = pr.GetValue(code) ?? "", Name = pr.GetValue(name) ?? "Guest", Json = pr.GetValue(json),
                Protocol = pr.GetValue(protocol) ?? Prattfeld.Net.NetVersion.Protocol, Version = pr.GetValue(version),
            };
            // Must stay ahead of the next line, so that the check sees the number the user typed
            // and not the Watch value.
            InRange(o.Seat, 0, 4, "--seat");
            if (pr.GetValue(watch)) o.Seat = Prattfeld.Net.JoinRequest.Watch;
            return NetJoinRun.Run(o, output, error);
        }));
        return cmd;
    }

    private static Command NetBenchCommand(TextWriter output, TextWriter error)
    {
        var cmd = new Command("netbench", "Measure the frame stream per game scene: bytes per guest, encode and decode cost, largest datagram.");
        var scene = TextOption("--scene", "Only this scene (default: every built scene).", "NAME");
        var seconds = SecondsOption(NetBench.DefaultSeconds);
        var json = new Option<bool>("--json") { Description = "Print the figures as JSON." };
        var live = new Option<bool>("--live") { Description = "A host and a guest at real time on loopback, straight and through a lossy relay: latency, freezes, recovery." };
        foreach (var opt in new Option[] { scene, seconds, json, live }) cmd.Add(opt);
        // ResolveScene passes null through, which leaves the choice of scenes to the bench. It is
        // evaluated before ReadSeconds, so a mistyped scene is reported ahead of bad seconds.
        // --json is read only without --live.
        cmd.SetAction(pr => Guard(error, () => pr.GetValue(live)
            ? NetBenchLive.Run(ResolveScene(pr.GetValue(scene)), ReadSeconds(pr, seconds), output)
            : NetBench.Run(ResolveScene(pr.GetValue(scene)), ReadSeconds(pr, seconds), pr.GetValue(json), output)));
        return cmd;
    }

    private static void NetSessionJoin(Engine.GameRuntime rt, System.Net.IPEndPoint at, string code, int seat, string? name) =>
        NetSession.Join(rt, at, code, seat, name);

    /// <summary>
    /// Makes new option objects on every call, so host and join own separate pairs. ReadShots must
    /// get the pair that was added to the running command, because values are looked up by option
    /// object.
    /// </summary>
    private static (Option<string> Shots, Option<string> Out) ShotOptions() =>
        (TextOption("--shots", "Save a screenshot at these seconds of the host's game (e.g. 2,4), then quit.", "T1,T2,..."),
         TextOption("--out", "Folder for --shots screenshots.", "DIR"));

    /// <summary>
    /// Call it after o.DataDir is set: the default folder is "shots" under the resolved data
    /// folder. Without --shots it leaves o untouched, and --out then has no effect.
    /// </summary>
    private static void ReadShots(ParseResult pr, Option<string> shots, Option<string> outDir, HostOptions o)
    {
        if (pr.GetValue(shots) is not { } text) return;
        o.Shots.AddRange(ArgumentParsing.ParseShots(text));
        o.ShotsDir = Path.GetFullPath(pr.GetValue(outDir) ?? Path.Combine(HostSetup.ResolveDataFolder(o.DataDir), "shots"));
    }

    /// <summary>
    /// Keeps the order given and drops repeats and empty entries: "3, 2,3," gives 3 and 2.
    /// NumberStyles.None refuses signs, so "+3" fails like "5" does. Text with no entries, such as
    /// ",", gets through the loop and is caught by the count check.
    /// </summary>
    internal static int[] ParseSeats(string text)
    {
        var seats = new List<int>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int s) || s is < 1 or > 4)
                throw new UsageException($"--seats expects seat numbers 1 to 4 such as 2,3,4, got '{text}'.");
            if (!seats.Contains(s)) seats.Add(s);
        }
        if (seats.Count == 0) throw new UsageException("--seats needs at least one seat.");
        return seats.ToArray();
    }
}
