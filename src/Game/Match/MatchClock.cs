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
        return m.ToString("00") + ":" + s.ToString("00");
    }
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
            Text = m.ToString("00") + ":" + s.ToString("00");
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
            l.Text = scores[i].ToString();
        }
    }
}
