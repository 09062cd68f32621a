using System.Reflection;
using System.Text.Json;

namespace Prattfeld.Desktop.Net;

/// <summary>Small helpers the host and guest summaries share.</summary>
public static class NetFigures
{
    /// <summary>This copy's version as the handshake compares it (the build's version, without the commit suffix).</summary>
    public static string GameVersion
    {
        get
        {
            var v = typeof(NetFigures).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
            int plus = v.IndexOf('+');
            return plus >= 0 ? v[..plus] : v;
        }
    }

    public static double Percentile(IReadOnlyList<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        int i = (int)Math.Ceiling(p / 100.0 * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }

    public static void WriteSpread(Utf8JsonWriter w, string name, IReadOnlyList<double> values)
    {
        w.WriteStartObject(name);
        w.WriteNumber("median", Math.Round(Percentile(values, 50), 3));
        w.WriteNumber("p99", Math.Round(Percentile(values, 99), 3));
        w.WriteNumber("max", Math.Round(values.Count == 0 ? 0 : values.Max(), 3));
        w.WriteNumber("samples", values.Count);
        w.WriteEndObject();
    }

    /// <summary>Waits until the next frame's wall time, so a headless host and its guests run at the same real pace.</summary>
    public static void Pace(System.Diagnostics.Stopwatch clock, int frame, double frameSeconds)
    {
        double due = frame * frameSeconds;
        while (true)
        {
            double left = due - clock.Elapsed.TotalSeconds;
            if (left <= 0) return;
            if (left > 0.002) Thread.Sleep(1);
            else Thread.SpinWait(50);
        }
    }
}
