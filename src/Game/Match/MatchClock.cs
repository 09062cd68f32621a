using System.Globalization;
using Prattfeld.Engine;

namespace Prattfeld.Match;

/// <summary>
/// The clock text: whole minutes, then the rest of the seconds rounded half away from zero,
/// each at least two digits. So 59.6 s reads "00:60" and 61 s "01:01", as players know it.
/// </summary>
public static class ClockText
{
    public static (int minutes, int seconds) Parts(float time)
    {
        // A frame can take the clock a hair below zero before the end test sees it.
        if (time < 0 || float.IsNaN(time)) time = 0;
        int minutes = (int)MathF.Floor(time / 60f);
        float rest = time - minutes * 60f;
        int seconds = (int)Math.Round(rest, MidpointRounding.AwayFromZero);
        return (minutes, seconds);
    }

    public static string Format(float time)
    {
        var (m, s) = Parts(time);
        return Text(m, s);
    }

    // Every text a match clock of under ten minutes can show, made once, so ticking never allocates.
    private static readonly string[] Table = BuildTable();

    private static string[] BuildTable()
    {
        var t = new string[10 * 61];
        for (int m = 0; m < 10; m++)
            for (int s = 0; s <= 60; s++)
                t[m * 61 + s] = m.ToString("00", CultureInfo.InvariantCulture) + ":" + s.ToString("00", CultureInfo.InvariantCulture);
        return t;
    }

    public static string Text(int minutes, int seconds) =>
        minutes is >= 0 and < 10 && seconds is >= 0 and <= 60
            ? Table[minutes * 61 + seconds]
            : minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + seconds.ToString("00", CultureInfo.InvariantCulture);
}

/// <summary>Decimal texts of small numbers, made once, so score labels never allocate.</summary>
public static class NumberText
{
    private static readonly string[] Table = BuildTable();

    private static string[] BuildTable()
    {
        var t = new string[1000];
        for (int i = 0; i < t.Length; i++) t[i] = i.ToString(CultureInfo.InvariantCulture);
        return t;
    }

    public static string Of(int value) => value is >= 0 and < 1000 ? Table[value] : value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Writes the clock to its labels, building a new string only when the text changes.</summary>
public sealed class ClockLabels
{
    private int lastMinutes = -1, lastSeconds = -1;

    public string Text { get; private set; } = "";

    public void Show(float time, Label?[] labels)
    {
        var (m, s) = ClockText.Parts(time);
        if (m != lastMinutes || s != lastSeconds)
        {
            lastMinutes = m;
            lastSeconds = s;
            Text = ClockText.Text(m, s);
        }
        foreach (var l in labels) if (l != null) l.Text = Text;
    }
}

/// <summary>Score labels that keep their strings until the number changes.</summary>
public sealed class ScoreLabels
{
    private readonly int[] shown = [int.MinValue, int.MinValue, int.MinValue, int.MinValue];

    public void Show(ReadOnlySpan<int> scores, Label?[] labels)
    {
        for (int i = 0; i < labels.Length && i < scores.Length && i < shown.Length; i++)
        {
            var l = labels[i];
            if (l == null || shown[i] == scores[i]) continue;
            shown[i] = scores[i];
            l.Text = NumberText.Of(scores[i]);
        }
    }
}
