namespace Prattfeld.Engine;

/// <summary>
/// Puts a frame's particles on smooth paths before anyone draws or sends them: each particle's
/// numbers are carried on from the last frame by their speed and acceleration, and kept there
/// while they are within a hair (1/256 of a unit, two colour levels) of the truth; only when
/// the truth strays further do they jump back to it. Particles fly straight or fall, so the
/// path is almost always right, and a stream that guesses the same way sends almost nothing
/// for them. Runs once per frame on the runtime's snapshot, so every copy draws the same.
/// </summary>
public sealed class ParticleTracker
{
    private const int Tracks = 7, Moving = 2;
    private static ReadOnlySpan<int> Tolerance => [16, 16, 16, 128, 128, 128, 128];

    private struct Particle
    {
        public Tracks State;
        public Tracks Truth; // F: the true value, V: the true speed
    }

    private Particle[] prev = new Particle[256], cur = new Particle[256];
    private (int Id, int First, int Count)[] prevItems = new (int, int, int)[16], curItems = new (int, int, int)[16];
    private int prevItemCount, curItemCount;

    public void Apply(FrameSnapshot f)
    {
        curItemCount = 0;
        int used = 0;
        var items = f.Items;
        var ellipses = f.Ellipses;
        for (int i = 0; i < items.Length; i++)
        {
            ref var it = ref items[i];
            if (it.Kind != DrawKind.Particles || it.Count <= 0 || it.First < 0 || it.First + it.Count > ellipses.Length) continue;
            var (baseFirst, baseCount) = Previous(it.Id);
            if (cur.Length < used + it.Count) Array.Resize(ref cur, Math.Max(cur.Length * 2, used + it.Count));
            if (curItemCount == curItems.Length) Array.Resize(ref curItems, curItems.Length * 2);
            curItems[curItemCount++] = (it.Id, used, it.Count);
            int offset = 0;
            for (int k = 0; k < it.Count; k++)
            {
                ref var e = ref ellipses[it.First + k];
                ref var p = ref cur[used + k];
                Truth(e, ref p.Truth);
                int j = k + offset;
                if (j < baseCount && !Near(Carried(prev[baseFirst + j]), p.Truth))
                {
                    // One that faded out leaves the list and the ones after it move up.
                    for (int s = 1; s <= 3 && j + s < baseCount; s++)
                        if (Near(Carried(prev[baseFirst + j + s]), p.Truth)) { offset += s; j += s; break; }
                }
                if (j < baseCount) Follow(ref p, prev[baseFirst + j]);
                else
                {
                    for (int t = 0; t < Tracks; t++) { p.State[t].F = p.Truth[t].F; p.State[t].V = 0; p.State[t].A = 0; p.Truth[t].V = 0; }
                }
                var q = new QEllipse { T = p.State };
                ParticleCodec.Apply(q, ref e);
            }
            used += it.Count;
        }
        (prev, cur) = (cur, prev);
        (prevItems, curItems) = (curItems, prevItems);
        prevItemCount = curItemCount;
    }

    private (int First, int Count) Previous(int id)
    {
        for (int i = 0; i < prevItemCount; i++) if (prevItems[i].Id == id) return (prevItems[i].First, prevItems[i].Count);
        return (0, 0);
    }

    private static void Truth(in DrawEllipse e, ref Tracks t)
    {
        var q = new QEllipse();
        ParticleCodec.SetTruth(ref q, e);
        for (int k = 0; k < Tracks; k++) t[k].F = q.T[k].F;
    }

    private static Tracks Carried(in Particle b)
    {
        var s = b.State;
        for (int k = 0; k < Tracks; k++)
        {
            ref var t = ref s[k];
            t.V = Clamp((long)t.V + t.A);
            t.F = Clamp((long)t.F + t.V);
        }
        return s;
    }

    private static bool Near(in Tracks guess, in Tracks truth)
    {
        for (int k = 0; k < Tracks; k++) if (Math.Abs((long)guess[k].F - truth[k].F) > Tolerance[k]) return false;
        return true;
    }

    private static void Follow(ref Particle p, in Particle b)
    {
        var guess = Carried(b);
        for (int k = 0; k < Tracks; k++)
        {
            int truthV = Clamp((long)p.Truth[k].F - b.Truth[k].F);
            int truthA = k < Moving ? Clamp((long)truthV - b.Truth[k].V) : 0;
            p.Truth[k].V = truthV;
            ref var s = ref p.State[k];
            if (Math.Abs((long)guess[k].F - p.Truth[k].F) <= Tolerance[k]) s = guess[k];
            else { s.F = p.Truth[k].F; s.V = truthV; s.A = truthA; }
        }
    }

    private static int Clamp(long v) => (int)Math.Clamp(v, -(1L << 30), 1L << 30);
}
