namespace Prattfeld.Match;

/// <summary>What a slot's line on the result card says besides its place.</summary>
public enum StandingNote { None, Score, OutAt, LastStanding, TeamWon, TeamLost, Finished, NotFinished }

/// <summary>One seated slot on the result card. Place counts from 1; tied slots share it.</summary>
public readonly record struct Standing(int Slot, int Place, bool Tied, StandingNote Note, int Score, float Time);

/// <summary>
/// The final order of every seated slot, read from the match's result so it agrees with the
/// winners and placement points whatever rule ended the match: winners first, then placement
/// points, then what the rule measures (score, how long a slot stayed in, finishing place, side).
/// </summary>
public static class Standings
{
    /// <summary>What the order is made from; arrays are indexed by slot - 1.</summary>
    public sealed class Facts
    {
        public RankingRule Rule { get; init; }
        public required SeatKind[] Seats { get; init; }
        public required RankResult Result { get; init; }
        public int[]? Scores { get; init; }
        /// <summary>Match time at which each slot went out; NaN while it was still in.</summary>
        public float[]? OutAt { get; init; }
        /// <summary>Object names in the order they finished, when the game gave one.</summary>
        public IReadOnlyList<string>? FinishOrder { get; init; }
    }

    public static Standing[] Of(MatchFlow flow, RankResult result) => Order(new Facts
    {
        Rule = flow.Rule,
        Seats = flow.Seats,
        Result = result,
        Scores = flow.ColorCount,
        OutAt = flow.OutAt,
        FinishOrder = flow.FinishOrder.Count > 0 ? flow.FinishOrder : null,
    });

    public static Standing[] Order(Facts f)
    {
        var r = f.Result;
        bool anyPoints = false;
        foreach (var p in r.Points) if (p != null) anyPoints = true;

        var slots = new List<int>(PlayerSlots.Count);
        for (int slot = 1; slot <= PlayerSlots.Count; slot++)
            if (slot - 1 < f.Seats.Length && f.Seats[slot - 1] != SeatKind.Empty) slots.Add(slot);

        // Compare: winners, then points, then the rule's own measure. Slot number only breaks ties for show.
        int Key(int a, int b)
        {
            int c = r.Winners[b - 1].CompareTo(r.Winners[a - 1]);
            if (c != 0) return c;
            // Points where both slots have them; a side's points sit on one key only, so teams go by side.
            if (anyPoints && f.Rule != RankingRule.TwoTeam && r.Points[a - 1] is int pa && r.Points[b - 1] is int pb)
            {
                c = pb.CompareTo(pa);
                if (c != 0) return c;
            }
            return Measure(f, b).CompareTo(Measure(f, a));
        }
        slots.Sort((a, b) => { int c = Key(a, b); return c != 0 ? c : a.CompareTo(b); });

        var order = new Standing[slots.Count];
        for (int i = 0; i < slots.Count; i++)
        {
            int slot = slots[i];
            int place = 1;
            while (place - 1 < i && Key(slots[place - 1], slot) != 0) place++;
            bool tied = (i > 0 && Key(slots[i - 1], slot) == 0) || (i + 1 < slots.Count && Key(slots[i + 1], slot) == 0);
            var (note, time) = NoteOf(f, slot);
            int score = f.Scores != null && slot - 1 < f.Scores.Length ? f.Scores[slot - 1] : 0;
            order[i] = new Standing(slot, place, tied, note, score, time);
        }
        return order;
    }

    // Bigger is better.
    private static double Measure(Facts f, int slot)
    {
        switch (f.Rule)
        {
            case RankingRule.Score:
                return f.Scores != null ? f.Scores[slot - 1] : 0;
            case RankingRule.Elimination:
            {
                float t = OutTime(f, slot);
                return float.IsNaN(t) ? double.MaxValue : t;
            }
            case RankingRule.FinishingOrder:
            {
                int at = FinishIndex(f, slot);
                return at < 0 ? -1000 : -at;
            }
            case RankingRule.TwoTeam:
                return SideWon(f, PlayerSlots.Side(slot)) ? 1 : 0;
            default:
                return 0;
        }
    }

    private static (StandingNote, float) NoteOf(Facts f, int slot)
    {
        var r = f.Result;
        switch (f.Rule)
        {
            case RankingRule.Score:
                return (StandingNote.Score, float.NaN);
            case RankingRule.Elimination:
            {
                float t = OutTime(f, slot);
                if (!float.IsNaN(t)) return (StandingNote.OutAt, t);
                return (r.Winners[slot - 1] ? StandingNote.LastStanding : StandingNote.None, float.NaN);
            }
            case RankingRule.FinishingOrder:
                if (f.FinishOrder == null) return (r.Winners[slot - 1] ? StandingNote.Finished : StandingNote.None, float.NaN);
                return (FinishIndex(f, slot) >= 0 ? StandingNote.Finished : StandingNote.NotFinished, float.NaN);
            case RankingRule.TwoTeam:
                if (r.Draw) return (StandingNote.None, float.NaN);
                return (SideWon(f, PlayerSlots.Side(slot)) ? StandingNote.TeamWon : StandingNote.TeamLost, float.NaN);
            default:
                return (StandingNote.None, float.NaN);
        }
    }

    private static float OutTime(Facts f, int slot) =>
        f.OutAt != null && slot - 1 < f.OutAt.Length ? f.OutAt[slot - 1] : float.NaN;

    private static int FinishIndex(Facts f, int slot)
    {
        if (f.FinishOrder == null) return -1;
        var name = PlayerSlots.ObjectName(slot);
        for (int i = 0; i < f.FinishOrder.Count; i++) if (f.FinishOrder[i] == name) return i;
        return -1;
    }

    // A side won when any slot of it carries a winner marker.
    private static bool SideWon(Facts f, TeamSide side)
    {
        for (int slot = 1; slot <= PlayerSlots.Count; slot++)
            if (PlayerSlots.Side(slot) == side && f.Result.Winners[slot - 1]) return true;
        return false;
    }
}
