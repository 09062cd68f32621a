using Prattfeld.Engine;

namespace Prattfeld.Match;

/// <summary>
/// The outcome of a ranking rule: which markers show and which placement keys are written.
/// Index = slot - 1. A null point means the key is not written by this match.
/// </summary>
public sealed class RankResult
{
    /// <summary>Show the draw marker.</summary>
    public bool Draw { get; set; }

    /// <summary>Show the slot's winner marker.</summary>
    public bool[] Winners { get; } = new bool[PlayerSlots.Count];

    /// <summary>The slot's winner flag (<c>IsRedWin</c> …), set in a tournament only.</summary>
    public bool[] WinFlags { get; } = new bool[PlayerSlots.Count];

    public int?[] Points { get; } = new int?[PlayerSlots.Count];

    /// <summary>The rule that ranked this match; the flow fills it in when the game leaves it.</summary>
    public RankingRule? Rule { get; set; }

    /// <summary>What the rule ranked by, per slot: the score, or the side's goals; null where it has none.</summary>
    public int?[] Scores { get; } = new int?[PlayerSlots.Count];

    /// <summary>Place per slot, 1 = first (ties share a place); null where the slot was not placed.</summary>
    public int?[] Places { get; } = new int?[PlayerSlots.Count];

    /// <summary>Slots in the order they went out, first out first.</summary>
    public List<int> OutOrder { get; } = new();

    /// <summary>Simulated second at which the match ended, stamped by the flow.</summary>
    public float EndedAt { get; set; }

    public bool AnyWinner
    {
        get { foreach (var w in Winners) if (w) return true; return false; }
    }

    internal void AllZero() { for (int i = 0; i < Points.Length; i++) Points[i] = 0; }

    /// <summary>Writes the placement keys this result names; the others are left alone.</summary>
    public void WriteTo(IPreferenceStore prefs)
    {
        for (int i = 0; i < Points.Length; i++)
            if (Points[i] is int p) prefs.SetInt(PlayerSlots.NewCountKey(i + 1), p);
    }
}

/// <summary>Placement points by rank for the number of seats in a match.</summary>
public static class PlacementPoints
{
    private static readonly int[] Four = [3, 2, 1, 0];
    private static readonly int[] Three = [3, 2, 0];
    private static readonly int[] Two = [3, 0];

    /// <summary>Points of rank 0, 1, … with this many players; none for other counts.</summary>
    public static ReadOnlySpan<int> ByRank(int players) => players switch
    {
        4 => Four,
        3 => Three,
        2 => Two,
        _ => [],
    };
}

/// <summary>
/// The four end-of-match ranking rules, as plain functions over plain data. Controllers call
/// these and then apply the result with <see cref="MatchFlow"/>; no game copies them.
/// </summary>
public static class Ranking
{
    /// <summary>
    /// Score rule. All zero is a draw with every key 0. Otherwise every slot with the top score
    /// wins (3 in a tournament) and the rest are ranked by score over the slots that count for
    /// the number of active players.
    /// </summary>
    public static RankResult ByScore(ReadOnlySpan<int> scores, int activePlayers, bool tournament)
    {
        if (scores.Length != PlayerSlots.Count) throw new ArgumentException("One score per slot is needed.", nameof(scores));
        var r = new RankResult { Rule = RankingRule.Score };
        for (int i = 0; i < scores.Length; i++)
        {
            r.Scores[i] = scores[i];
            int better = 0;
            foreach (var other in scores) if (other > scores[i]) better++;
            r.Places[i] = better + 1;
        }
        int max = int.MinValue;
        foreach (var s in scores) max = Math.Max(max, s);
        if (max == 0)
        {
            r.Draw = true;
            r.AllZero();
            return r;
        }
        for (int i = 0; i < scores.Length; i++)
        {
            if (scores[i] != max) continue;
            r.Winners[i] = true;
            if (tournament) { r.Points[i] = 3; r.WinFlags[i] = true; }
        }
        if (!tournament) return r;

        var points = PlacementPoints.ByRank(activePlayers);
        int considered = points.Length; // 4, 3 or 2 players count slots 1..n
        Span<int> sorted = stackalloc int[PlayerSlots.Count];
        scores.CopyTo(sorted);
        sorted.Sort();
        sorted.Reverse();
        for (int rank = 0; rank < points.Length; rank++)
        {
            int value = sorted[rank];
            for (int i = 0; i < considered; i++)
            {
                if (scores[i] != value) continue;
                if (!r.WinFlags[i]) r.Points[i] = points[rank];
                break;
            }
        }
        // The rank walk credits only the first of several tied non-winners; the others get the
        // same points rather than whatever an earlier stage left in their key.
        for (int i = 0; i < considered; i++)
        {
            if (r.Points[i] != null) continue;
            for (int j = 0; j < i; j++)
                if (scores[j] == scores[i] && !r.WinFlags[j] && r.Points[j] != null) { r.Points[i] = r.Points[j]; break; }
        }
        return r;
    }

    /// <summary>
    /// Elimination rule. <paramref name="remaining"/> is how many players are left (0 or 1);
    /// <paramref name="survivor"/> the object name of the one left; <paramref name="names"/> the
    /// players in the order they dropped out, first out first.
    /// </summary>
    public static RankResult ByElimination(int remaining, string? survivor, IReadOnlyList<string> names,
        int playerNumers, int needBot, bool tournament)
    {
        var r = new RankResult { Rule = RankingRule.Elimination };
        NoteOutOrder(r, names, remaining == 1 ? survivor : null);
        if (remaining <= 0)
        {
            r.Draw = true;
            r.AllZero();
        }
        else if (remaining == 1)
        {
            int slot = PlayerSlots.SlotOfName(survivor);
            if (slot > 0)
            {
                r.Winners[slot - 1] = true;
                if (tournament) { r.Points[slot - 1] = 3; r.WinFlags[slot - 1] = true; }
            }
        }
        if (!tournament) return r;

        // First out gets the lowest points: the rank table read from the bottom, survivor excluded.
        int seats = Seating.SeatCount(Seating.Layout(playerNumers, needBot));
        var points = PlacementPoints.ByRank(seats);
        for (int i = 0; i < seats - 1 && i < names.Count; i++)
        {
            int slot = PlayerSlots.SlotOfName(names[i]);
            if (slot == 0 || r.WinFlags[slot - 1]) continue;
            r.Points[slot - 1] = points[seats - 1 - i];
        }
        return r;
    }

    /// <summary>
    /// Two-team rule: slots 1 and 4 against 2 and 3. The winning side's markers show for its
    /// present members; its key gets 3 and the other side's 0 in a tournament when the side is
    /// complete. A draw shows the draw marker.
    /// </summary>
    public static RankResult TwoTeam(int redGoals, int blueGoals, int activePlayers, bool tournament)
    {
        var r = new RankResult { Rule = RankingRule.TwoTeam };
        for (int i = 0; i < PlayerSlots.Count; i++)
        {
            bool red = i == 0 || i == 3;
            r.Scores[i] = red ? redGoals : blueGoals;
            int mine = red ? redGoals : blueGoals, theirs = red ? blueGoals : redGoals;
            r.Places[i] = mine >= theirs ? 1 : 2;
        }
        if (redGoals > blueGoals)
        {
            r.Winners[0] = true;
            if (activePlayers >= 4)
            {
                r.Winners[3] = true;
                if (tournament) { r.Points[0] = 3; r.Points[1] = 0; r.WinFlags[0] = r.WinFlags[3] = true; }
            }
        }
        else if (blueGoals > redGoals)
        {
            r.Winners[1] = true;
            if (activePlayers >= 3)
            {
                r.Winners[2] = true;
                if (tournament) { r.Points[1] = 3; r.Points[0] = 0; r.WinFlags[1] = r.WinFlags[2] = true; }
            }
        }
        else
        {
            r.Draw = true;
            // A drawn stage is worth nothing to either side, not what an earlier stage left behind.
            if (tournament) { r.Points[0] = 0; r.Points[1] = 0; }
        }
        return r;
    }

    /// <summary>
    /// Finishing-order rule: <paramref name="names"/> in the order the players finished. The first
    /// wins; the others get points by position over the players the seating counts.
    /// </summary>
    public static RankResult ByFinishingOrder(IReadOnlyList<string> names, int playerNumers, int needBot, bool tournament)
    {
        var r = new RankResult { Rule = RankingRule.FinishingOrder };
        for (int i = 0; i < names.Count; i++)
        {
            int s = PlayerSlots.SlotOfName(names[i]);
            if (s > 0 && r.Places[s - 1] == null) r.Places[s - 1] = i + 1;
        }
        if (names.Count == 0) return r;
        int first = PlayerSlots.SlotOfName(names[0]);
        if (first > 0)
        {
            r.Winners[first - 1] = true;
            if (tournament) { r.Points[first - 1] = 3; r.WinFlags[first - 1] = true; }
        }
        if (!tournament) return r;
        var layout = Seating.Layout(playerNumers, needBot);
        int seats = layout == SeatLayout.None ? PlayerSlots.Count : Seating.SeatCount(layout);
        var points = PlacementPoints.ByRank(seats);
        for (int i = 1; i < names.Count && i < points.Length; i++)
        {
            int slot = PlayerSlots.SlotOfName(names[i]);
            if (slot == 0 || slot > seats || r.WinFlags[slot - 1]) continue;
            r.Points[slot - 1] = points[i];
        }
        return r;
    }

    /// <summary>
    /// Records who went out in which order, and places them from the back: the survivor first,
    /// the last one out next, the first one out last.
    /// </summary>
    public static void NoteOutOrder(RankResult r, IReadOnlyList<string> names, string? survivor)
    {
        r.OutOrder.Clear();
        foreach (var n in names)
        {
            int slot = PlayerSlots.SlotOfName(n);
            if (slot > 0 && !r.OutOrder.Contains(slot)) r.OutOrder.Add(slot);
        }
        int alive = PlayerSlots.SlotOfName(survivor);
        if (alive > 0) { r.OutOrder.Remove(alive); r.Places[alive - 1] = 1; }
        int placed = r.OutOrder.Count + (alive > 0 ? 1 : 0);
        for (int i = 0; i < r.OutOrder.Count; i++) r.Places[r.OutOrder[i] - 1] = placed - i;
    }
}
