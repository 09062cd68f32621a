namespace Prattfeld.Net;

/// <summary>A token bucket: up to <c>perSecond</c> events a second, with a second's worth of burst.</summary>
public sealed class RateLimit(int perSecond)
{
    private double tokens = perSecond;
    private long lastTicks = Environment.TickCount64;

    public int Dropped { get; private set; }

    public bool Allow()
    {
        long now = Environment.TickCount64;
        tokens = Math.Min(perSecond, tokens + (now - lastTicks) * perSecond / 1000.0);
        lastTicks = now;
        if (tokens >= 1) { tokens -= 1; return true; }
        Dropped++;
        return false;
    }
}
