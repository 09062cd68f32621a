namespace Prattfeld.Desktop.Net;

/// <summary>
/// A guest's scripted player: it wanders in seeded straight runs and taps its action now and
/// then. It sees only what every guest sees, so it plays through the network like a person.
/// </summary>
public sealed class GuestBot(int seed)
{
    private readonly Random random = new(seed);
    private int runLeft, tapLeft;
    private float h, v;

    // A run of 0.3 to 1 s in one direction; a tap every quarter to half second.
    private const int RunMin = 18, RunMax = 60, TapMin = 15, TapMax = 30;

    public (float H, float V, bool Action) Next()
    {
        if (--runLeft <= 0)
        {
            runLeft = random.Next(RunMin, RunMax);
            h = random.Next(-1, 2);
            v = random.Next(-1, 2);
            if (h == 0 && v == 0) h = 1;
        }
        bool act = false;
        if (--tapLeft <= 0) { tapLeft = random.Next(TapMin, TapMax); act = true; }
        return (h, v, act);
    }
}
