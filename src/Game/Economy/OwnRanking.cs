using System.Globalization;
using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Economy;

/// <summary>
/// The players' own line in the ranking: matches won by someone at this screen (a bot's win
/// does not count), this week and all time. A new week starts the weekly count again.
/// </summary>
public static class OwnRanking
{
    public const string AllTimeKey = "RankingWinsAll";
    public const string WeekKey = "RankingWinsWeek";
    public const string WeekIdKey = "RankingWeekId";

    /// <summary>Counts a finished match when a person at the screen is among its winners.</summary>
    public static void NoteMatch(IPreferenceStore prefs, RankResult result, SeatKind[] seats, DateTime now)
    {
        bool ours = false;
        for (int i = 0; i < seats.Length && i < result.Winners.Length; i++)
            ours |= result.Winners[i] && seats[i] == SeatKind.Human;
        if (!ours) return;
        int week = WeekOf(now);
        if (prefs.GetInt(WeekIdKey) != week) { prefs.SetInt(WeekIdKey, week); prefs.SetInt(WeekKey, 0); }
        prefs.SetInt(WeekKey, prefs.GetInt(WeekKey) + 1);
        prefs.SetInt(AllTimeKey, prefs.GetInt(AllTimeKey) + 1);
    }

    /// <summary>Wins on a ranking page: 0 this week, 1 all time.</summary>
    public static int Wins(IPreferenceStore prefs, int page, DateTime now) =>
        page == 0 ? (prefs.GetInt(WeekIdKey) == WeekOf(now) ? prefs.GetInt(WeekKey) : 0) : prefs.GetInt(AllTimeKey);

    /// <summary>The place among a page's names: one behind everyone with more wins.</summary>
    public static int Place(int wins, (string name, int slot, int wins)[] page)
    {
        int place = 1;
        foreach (var row in page) if (row.wins > wins) place++;
        return place;
    }

    // Weeks as the calendar numbers them, with the year, so week 1 of two years differ.
    private static int WeekOf(DateTime now) => ISOWeek.GetYear(now) * 100 + ISOWeek.GetWeekOfYear(now);
}

/// <summary>The highlighted "You" line under a ranking page, filled each time the page shows.</summary>
public sealed class OwnRankingRow : Behaviour
{
    public int Page;
    public Label? Place;
    public Label? Wins;

    protected override void OnEnable()
    {
        var now = GameObject.Runtime.Platform.Clock.Now;
        int wins = OwnRanking.Wins(GameObject.Runtime.Preferences, Page, now);
        if (Place != null) Place.Text = OwnRanking.Place(wins, EconomyPanels.RankingPages[Page]).ToString(CultureInfo.InvariantCulture);
        if (Wins != null) Wins.Text = wins.ToString(CultureInfo.InvariantCulture);
    }
}
