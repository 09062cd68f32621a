/*
 * Kills a child process that works on a coin profile, again and again, and checks that the file
 * holds the state after its last finished operation or the one then under way. The child reports
 * on standard output: "opened" and "start" with a ledger state, then "pending" before and "done"
 * after an operation. A reader thread collects these lines, and after the kill the test replays
 * them and compares the result with ReadLedger. All rounds share one folder, so each child goes on
 * from what the killed one left.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Prattfeld.EconomyChild;
using Prattfeld.Engine;

namespace Prattfeld.Tests.Economy;

public sealed class CoinSafetyTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "prattfeld-tests", "coins-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // IOException covers a folder that is missing or still in use, so cleanup does not fail a
        // test.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_game_killed_at_any_moment_keeps_the_coins_of_its_last_finished_operation()
    {
        // The fixed seed repeats the counts and delays from run to run; where exactly the kill
        // lands still depends on timing.
        var rng = new System.Random(20250310);
        string? onDisk = null;
        int finished = 0;
        for (int round = 0; round < 5; round++)
        {
            var lines = new BlockingCollection<string>();
            using var child = StartChild(folder, 11 + round, round * 2);
            var output = child.StandardOutput;
            // Reading on a thread of its own keeps the child from blocking on a full pipe and lets
            // the test wait with a time limit. CompleteAdding ends the loops over the lines once
            // the output closes.
            var reader = new Thread(() =>
            {
                try
                {
                    string? l;
                    while ((l = output.ReadLine()) != null) lines.Add(l);
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException) { }
                finally { lines.CompleteAdding(); }
            }) { IsBackground = true };
            reader.Start();

            // What the child found on disk is what the last one left there.
            Assert.True(lines.TryTake(out var opened, TimeSpan.FromSeconds(60)), "the child did not start");
            if (onDisk != null) Assert.Equal("opened " + onDisk, opened);
            Assert.True(lines.TryTake(out var start, TimeSpan.FromSeconds(60)), "the child did not start");
            Assert.StartsWith("start ", start);

            // Kill it somewhere in the middle of its work: after a few operations, at a random moment.
            var log = new List<string>();
            // Two to five finished operations, as Next(4) gives 0 to 3.
            int want = 2 + rng.Next(4);
            while (log.Count(l => l.StartsWith("done ", StringComparison.Ordinal)) < want && lines.TryTake(out var l, TimeSpan.FromSeconds(60))) log.Add(l);
            Thread.Sleep(rng.Next(0, 400));
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
            reader.Join(TimeSpan.FromSeconds(10));
            // Lines printed during the sleep count too. Without them a finished operation would be
            // missed and the disk would seem to be ahead.
            foreach (var l in lines.GetConsumingEnumerable()) log.Add(l);

            Assert.DoesNotContain(log, l => l.StartsWith("mismatch", StringComparison.Ordinal));
            // Holds if the log has no "done" at all: the state at the start is then the last
            // finished one.
            string last = start!["start ".Length..];
            string? inFlight = null;
            foreach (var l in log)
            {
                // For "done A, pending B" and then the kill, last is A and inFlight is B, so the
                // disk may hold either. A "done B" would leave only B.
                if (l.StartsWith("done ", StringComparison.Ordinal)) { last = l["done ".Length..]; inFlight = null; finished++; }
                else if (l.StartsWith("pending ", StringComparison.Ordinal)) inFlight = l["pending ".Length..];
            }

            onDisk = ReadLedger(folder);
            // Either the operation on its way when the process died reached the disk whole, or not at all.
            if (inFlight != null) Assert.True(onDisk == last || onDisk == inFlight, $"disk: {onDisk}\nlast done: {last}\non its way: {inFlight}");
            else Assert.Equal(last, onDisk);
        }
        // Five rounds of at least two operations reach this bound exactly, so a child that stalls
        // shows up here.
        Assert.True(finished >= 10, "too few operations ran to show anything: " + finished);
    }

    private static string ReadLedger(string dir)
    {
        using var store = SqlitePreferenceStore.Open(dir);
        return Ledger.Snapshot(store);
    }

    private static Process StartChild(string dir, int seed, int dayOffset)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "EconomyChild.exe" : "EconomyChild");
        var info = new ProcessStartInfo(exe) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { dir, seed.ToString(CultureInfo.InvariantCulture), dayOffset.ToString(CultureInfo.InvariantCulture) }) info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }
}
