/*
 * Formats finished fairness reports and worker timings, through WriteTable as aligned text or
 * through WriteJson as one JSON document. Both ask Sides for the extra lines of a two-team game,
 * and Sides asks PlayedByTeams whether the scene is one. That answer comes from loading the scene
 * in a temporary GameRuntime, so printing can start a game the first time a scene is seen;
 * afterwards it comes from a cache shared by the whole process. Nothing here changes the reports.
 */
using System.Globalization;
using System.Text.Json;
using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Desktop.Headless;

/// <summary>Prints fairness reports as a table for people or as JSON for tools.</summary>
public static class FairnessOutput
{
    /// <summary>
    /// Keeps the decimal point the same whatever the machine's language settings.
    /// </summary>
    private static readonly CultureInfo Ci = CultureInfo.InvariantCulture;

    /// <summary>
    /// Writes one block per report, then a closing line for the whole run; the match total is added
    /// up along the way.
    /// </summary>
    public static void WriteTable(IReadOnlyList<FairnessReport> reports, double wallSeconds, IReadOnlyList<FairnessWorkerTime> workers, TextWriter output)
    {
        int matches = 0;
        foreach (var r in reports)
        {
            matches += r.Matches;
            string who = r.Scripted ? "4 identical scripted players" + (r.Mirror ? ", each toward its own corner" : "") : $"{r.Humans} idle human{(r.Humans == 1 ? "" : "s")}, bots in the free seats";
            output.WriteLine(string.Format(Ci, "{0}: {1} matches, {2}", r.Scene, r.Matches, who));
            // These column widths repeat in the row format below; change both together or the
            // columns drift apart.
            output.WriteLine(string.Format(Ci, "  {0,-7} {1,-6} {2,5} {3,6} {4,6} {5,9} {6,10} {7,10}",
                "slot", "seat", "wins", "win %", "share", "bot share", "mean score", "mean place"));
            foreach (var s in r.Slots)
            {
                // Shares arrive as fractions and print as percentages, 0.25 as 25.0. The last
                // three columns are turned into text first so that a missing value can show as a
                // dash: bot share for a seat without a bot, the means when no ended match supplied
                // a number. A dash is therefore different from 0.
                output.WriteLine(string.Format(Ci, "  {0,-7} {1,-6} {2,5} {3,6:0.0} {4,6:0.0} {5,9} {6,10} {7,10}",
                    PlayerSlots.Colour(s.Slot), MatchWatch.SeatName(s.Seat), s.Wins, 100 * s.WinRate, 100 * s.Share,
                    s.BotShare is double b ? (100 * b).ToString("0.0", Ci) : "-",
                    s.MeanScore is double m ? m.ToString("0.00", Ci) : "-",
                    s.MeanPlace is double p ? p.ToString("0.00", Ci) : "-"));
            }
            // In a game of two sides a seat only wins with its side: the side's share is the figure that counts.
            foreach (var side in Sides(r))
                output.WriteLine(string.Format(Ci, "  side {0,-5} ({1}): wins {2}, share {3:0.0} %",
                    side.Side, string.Join(", ", side.Slots.Select(PlayerSlots.Colour)), side.Wins, 100 * side.Share));
            // The draw percentage is taken over all matches, those that did not end included,
            // while the lengths cover ended matches only. Seeds of matches that did not end are
            // listed so that each can be played again.
            output.WriteLine(string.Format(Ci, "  draws {0} ({1:0.0} %), length median {2:0.0} s, p95 {3:0.0} s, did not end within {4:0} s: {5}{6}",
                r.Draws, r.Matches > 0 ? 100.0 * r.Draws / r.Matches : 0, r.MedianSeconds, r.P95Seconds, r.LimitSeconds,
                r.NotEnded.Count, r.NotEnded.Count > 0 ? " (seeds " + string.Join(", ", r.NotEnded) + ")" : ""));
            if (r.Exceptions > 0) output.WriteLine(string.Format(Ci, "  exceptions: {0}", r.Exceptions));
            output.WriteLine();
        }
        // Counts the workers that ran, which can be fewer than were asked for: PlayAll starts no
        // more than there are matches.
        output.WriteLine(string.Format(Ci, "{0} matches in {1:0.0} s on {2} worker{3}", matches, wallSeconds, workers.Count, workers.Count == 1 ? "" : "s"));
        // With a single worker there is no spread to show.
        if (workers.Count > 1) output.WriteLine(Spread(workers));
    }

    /// <summary>
    /// Where a run with several workers lost its time: late first matches are the price of
    /// starting processes, a wide spread of finishing times is one long game holding the end.
    /// </summary>
    public static string Spread(IReadOnlyList<FairnessWorkerTime> workers)
    {
        // The minimums start at the largest value so that the first worker replaces them, so call
        // this with at least one worker. First matches back after 0.4 and 1.2 seconds print as
        // 0.40-1.20.
        double firstMin = double.MaxValue, firstMax = 0, doneMin = double.MaxValue, doneMax = 0;
        int fewest = int.MaxValue, most = 0;
        foreach (var t in workers)
        {
            firstMin = Math.Min(firstMin, t.FirstSeconds); firstMax = Math.Max(firstMax, t.FirstSeconds);
            doneMin = Math.Min(doneMin, t.DoneSeconds); doneMax = Math.Max(doneMax, t.DoneSeconds);
            fewest = Math.Min(fewest, t.Matches); most = Math.Max(most, t.Matches);
        }
        return string.Format(Ci, "  each worker: first match back after {0:0.00}-{1:0.00} s, out of work after {2:0.00}-{3:0.00} s, {4}-{5} matches",
            firstMin, firstMax, doneMin, doneMax, fewest, most);
    }

    /// <summary>
    /// The document is built in memory and written in one go, so an exception on the way leaves the
    /// output without half a document.
    /// </summary>
    public static void WriteJson(IReadOnlyList<FairnessReport> reports, double wallSeconds, IReadOnlyList<FairnessWorkerTime> workers, TextWriter output)
    {
        using var stream = new MemoryStream();
        // This using has its own block because disposing the writer flushes it; the stream is
        // complete only after that, when it is read below.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("games");
            foreach (var r in reports)
            {
                w.WriteStartObject();
                w.WriteString("scene", r.Scene);
                w.WriteNumber("matches", r.Matches);
                w.WriteNumber("humans", r.Humans);
                w.WriteBoolean("scripted", r.Scripted);
                w.WriteBoolean("mirror", r.Mirror);
                w.WriteNumber("draws", r.Draws);
                w.WriteNumber("medianSeconds", Math.Round(r.MedianSeconds, 3));
                w.WriteNumber("p95Seconds", Math.Round(r.P95Seconds, 3));
                // The limit is a float, and widening it to double brings stray digits; rounding
                // turns 180.10000610 back into 180.1.
                w.WriteNumber("limitSeconds", Math.Round(r.LimitSeconds, 3));
                w.WriteStartArray("notEnded");
                foreach (var s in r.NotEnded) w.WriteNumberValue(s);
                w.WriteEndArray();
                w.WriteNumber("exceptions", r.Exceptions);
                w.WriteStartArray("slots");
                foreach (var s in r.Slots)
                {
                    w.WriteStartObject();
                    w.WriteNumber("slot", s.Slot);
                    w.WriteString("colour", PlayerSlots.Colour(s.Slot));
                    w.WriteString("seat", MatchWatch.SeatName(s.Seat));
                    w.WriteNumber("wins", s.Wins);
                    // Rates and shares stay fractions here, unlike in the table: 0.25, not 25.0.
                    w.WriteNumber("winRate", Math.Round(s.WinRate, 4));
                    w.WriteNumber("share", Math.Round(s.Share, 4));
                    // These three keys are written even without a value, as null, so every slot
                    // has the same keys.
                    Maybe(w, "botShare", s.BotShare);
                    Maybe(w, "meanScore", s.MeanScore);
                    Maybe(w, "meanPlace", s.MeanPlace);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                var sides = Sides(r);
                // The whole "sides" key is left out for a game without teams, so readers must
                // allow for its absence.
                if (sides.Count > 0)
                {
                    w.WriteStartArray("sides");
                    foreach (var side in sides)
                    {
                        w.WriteStartObject();
                        w.WriteString("side", side.Side);
                        w.WriteStartArray("slots");
                        foreach (int slot in side.Slots) w.WriteNumberValue(slot);
                        w.WriteEndArray();
                        w.WriteNumber("wins", side.Wins);
                        w.WriteNumber("share", Math.Round(side.Share, 4));
                        w.WriteEndObject();
                    }
                    w.WriteEndArray();
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteNumber("wallSeconds", Math.Round(wallSeconds, 1));
            w.WriteStartArray("workers");
            foreach (var t in workers)
            {
                w.WriteStartObject();
                w.WriteString("process", t.Child ? "child" : "this");
                w.WriteNumber("matches", t.Matches);
                w.WriteNumber("firstSeconds", Math.Round(t.FirstSeconds, 3));
                w.WriteNumber("doneSeconds", Math.Round(t.DoneSeconds, 3));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        // The writer produced UTF-8 bytes, while a TextWriter takes text, hence the decoding.
        output.WriteLine(System.Text.Encoding.UTF8.GetString(stream.ToArray()));
    }

    /// <summary>
    /// Writes the number rounded to four decimals, or null, which keeps "no value" apart from 0.
    /// </summary>
    private static void Maybe(Utf8JsonWriter w, string name, double? value)
    {
        if (value is double v) w.WriteNumber(name, Math.Round(v, 4));
        else w.WriteNull(name);
    }

    /// <summary>One side of a two-team game: its seated slots, the matches it won and its share of the decided ones.</summary>
    public sealed record SideLine(string Side, IReadOnlyList<int> Slots, int Wins, double Share);

    /// <summary>The two sides of a game played by teams; empty for every other game.</summary>
    public static List<SideLine> Sides(FairnessReport r)
    {
        var lines = new List<SideLine>();
        if (!PlayedByTeams(r.Scene)) return lines;
        var wins = new Dictionary<TeamSide, int>();
        var slots = new Dictionary<TeamSide, List<int>>();
        // Both sides get their entries up front, because the loop below reads and adds to them
        // without checking.
        foreach (var side in new[] { TeamSide.Red, TeamSide.Blue }) { wins[side] = 0; slots[side] = new List<int>(); }
        foreach (var s in r.Slots)
        {
            // An empty seat belongs to no side's list; a side with no seat taken gets no line at
            // all.
            if (s.Seat == SeatKind.Empty) continue;
            var side = PlayerSlots.Side(s.Slot);
            slots[side].Add(s.Slot);
            // A side's win marks every seat of it, so its wins are those of any one of its seats.
            wins[side] = Math.Max(wins[side], s.Wins);
        }
        // Only won matches count, so draws lower neither share. If both Red seats show 30 wins and
        // both Blue seats 20, the total is 50 and the shares are 0.6 and 0.4; adding up seats
        // would count each match twice. With no wins at all, both shares are 0.
        int all = wins[TeamSide.Red] + wins[TeamSide.Blue];
        foreach (var side in new[] { TeamSide.Red, TeamSide.Blue })
            if (slots[side].Count > 0) lines.Add(new SideLine(side.ToString(), slots[side], wins[side], all > 0 ? wins[side] / (double)all : 0));
        return lines;
    }

    /// <summary>
    /// Answers by scene name, case-sensitive, kept for the life of the process. Touch it only while
    /// holding the lock on it.
    /// </summary>
    private static readonly Dictionary<string, bool> teamGames = new(StringComparer.Ordinal);

    /// <summary>Whether the scene's match is ranked side against side; found by building the scene once.</summary>
    public static bool PlayedByTeams(string scene)
    {
        // The lock is held while the scene is built too, so a second caller waits for the answer
        // instead of building the same scene again.
        lock (teamGames)
        {
            if (teamGames.TryGetValue(scene, out bool known)) return known;
            // Remembers the caller's runtime, if there is one, so that the finally can make it
            // current again whether the build worked or not.
            var outer = GameRuntime.HasCurrent ? GameRuntime.Current : null;
            bool teams = false;
            try
            {
                // Declared inside the try, so it is disposed before the finally puts the caller's
                // runtime back.
                using var rt = new GameRuntime(1);
                rt.Platform.Headless = true;
                Boot.Configure(rt);
                rt.Preferences.SetInt(SettingKeys.PlayerNumers, 1);
                // The watch is attached before the scene loads and its Flow read afterwards, the
                // same order as in Fairness.Play.
                var watch = new MatchWatch(rt);
                rt.LoadFirstScene(scene);
                // A scene that gives no Flow compares as false and counts as not played by teams.
                teams = watch.Flow?.Rule == RankingRule.TwoTeam;
            }
            catch (InvalidOperationException) { teams = false; }
            finally { outer?.MakeCurrent(); }
            // A build that ended in InvalidOperationException is stored as false as well, so it is
            // not tried again; any other exception leaves before this line and stores nothing.
            teamGames[scene] = teams;
            return teams;
        }
    }
}
