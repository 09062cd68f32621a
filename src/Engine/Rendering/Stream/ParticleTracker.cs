namespace Prattfeld.Engine;

/// <summary>
/// Puts a frame's particles on smooth paths before anyone draws or sends them: each particle's
/// numbers (x, y, size, four colour channels) are carried on from the last frame by a speed and,
/// for positions, an acceleration, in fine whole steps, and stay there while they are within a
/// hair (1/256 of a unit, eight colour levels) of the truth; only when the truth strays further
/// do they jump back to it, with its speed. Particles fly straight or fall, so the path is nearly
/// always right, and the stream, which carries them on the same way, sends nothing for them
/// until it is not. Runs once per frame on the runtime's snapshot, so every copy draws the same.
/// </summary>
public sealed class ParticleTracker
{
    internal const int Tracks = 7, Moving = 2;
    private static ReadOnlySpan<int> Tolerance => [4096, 4096, 4096, 2048, 2048, 2048, 2048];

    // When a particle is born or jumps back to the truth, its place and speed are set to the
    // stream's guess plus a difference in these coarse steps (well within the tolerance), so the
    // stream sends a few small numbers instead of fine ones: a burst of many costs little.
    private const int MaxPull = 16384;

    // A burst's particles all learn their speed on their second frame, each a correction of its
    // own, and blasts set off together stray together; hundreds at once would make one frame too
    // big for a datagram. Past this many in a frame the rest keep to their paths a frame or two
    // longer, so a burst opens over a few frames (at 60 a second) instead of in one.
    internal const int CorrectionsPerFrame = 48;

    // Farther than a quarter unit (in x plus y) from its guess in one step is another particle: no
    // spark flies that far in a frame, and a newborn's first step is at most a few hundredths.
    internal const int Jump = 1 << 18;

    internal static int PlaceStep(int track) => track < 3 ? 4096 : 1024;
    // A colour's speed in eighths of a level a frame: whole levels left a burst's particles
    // drifting out of tolerance all in the same frame, each needing a correction at once.
    internal static int SpeedStep(int track) => track < 3 ? 64 : 32;

    private struct Particle
    {
        public Tracks State;
        public Tracks Truth; // F: the true value, V: the true speed, A: 1 once the speed is known
    }

    private Particle[] prev = new Particle[256], cur = new Particle[256];
    private (int Id, int First, int Count)[] prevItems = new (int, int, int)[16], curItems = new (int, int, int)[16];
    private int prevItemCount, curItemCount;
    private int corrected;
    private FrameSnapshot? applied;
    private long appliedFrame = -1;

    /// <summary>Whether <paramref name="f"/> is the frame this tracker last put on paths (so its states go with it).</summary>
    internal bool Tracked(FrameSnapshot f) => ReferenceEquals(applied, f) && appliedFrame == f.Frame;

    /// <summary>The carried numbers of the tracked frame's ellipse at <paramref name="index"/>.</summary>
    internal ref readonly Tracks State(int index) => ref prev[index].State;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void Apply(FrameSnapshot f)
    {
        curItemCount = 0;
        corrected = 0;
        var items = f.Items;
        var ellipses = f.Ellipses;
        if (cur.Length < ellipses.Length) Array.Resize(ref cur, Math.Max(cur.Length * 2, ellipses.Length));
        for (int i = 0; i < items.Length; i++)
        {
            ref var it = ref items[i];
            if (it.Kind != DrawKind.Particles || it.Count <= 0 || it.First < 0 || it.First + it.Count > ellipses.Length) continue;
            var (baseFirst, baseCount) = Previous(it.Id);
            if (curItemCount == curItems.Length) Array.Resize(ref curItems, curItems.Length * 2);
            curItems[curItemCount++] = (it.Id, it.First, it.Count);
            int offset = 0;
            for (int k = 0; k < it.Count; k++)
            {
                ref var e = ref ellipses[it.First + k];
                ref var p = ref cur[it.First + k];
                ParticleCodec.Truth(e, ref p.Truth);
                int j = k + offset;
                if (j < baseCount && !Near(Carried(prev[baseFirst + j].State), p.Truth))
                {
                    // One that died left a gap the last one was moved into; one that faded out
                    // leaves the list and the ones after it move up.
                    if (baseCount - 1 > j && Near(Carried(prev[baseFirst + baseCount - 1].State), p.Truth)) j = baseCount - 1;
                    else
                    {
                        int found = -1;
                        for (int s = 1; s <= 3 && j + s < baseCount; s++)
                            if (Near(Carried(prev[baseFirst + j + s].State), p.Truth)) { offset += s; j += s; found = j; break; }
                        // Several that died at once moved the last ones into their places, each anywhere.
                        for (int s = 0; found < 0 && s < baseCount; s++)
                            if (s != j && Near(Carried(prev[baseFirst + s].State), p.Truth)) found = j = s;
                    }
                }
                // A slot an emitter filled with a newcomer, far from the one it held: that is a birth, not a correction.
                if (j < baseCount && !Reused(prev[baseFirst + j].Truth, p.Truth)) Follow(ref p, prev[baseFirst + j], k > 0, k > 0 ? cur[it.First + k - 1].State : default);
                else
                {
                    // A new one: near where it is, no speed known yet, going on as the one before
                    // it does otherwise (the stream's guess for it).
                    Tracks g = default;
                    if (k > 0)
                    {
                        g = cur[it.First + k - 1].State;
                        g[0].V = g[1].V = 0;
                    }
                    for (int t = 0; t < Tracks; t++)
                    {
                        p.State[t].F = Clamp(g[t].F + Snap((long)p.Truth[t].F - g[t].F, PlaceStep(t)));
                        p.State[t].V = g[t].V;
                        p.State[t].A = g[t].A;
                        p.Truth[t].V = 0;
                        p.Truth[t].A = 0;
                    }
                }
                ParticleCodec.Apply(p.State, ref e);
            }
        }
        (prev, cur) = (cur, prev);
        (prevItems, curItems) = (curItems, prevItems);
        prevItemCount = curItemCount;
        applied = f;
        appliedFrame = f.Frame;
    }

    private (int First, int Count) Previous(int id)
    {
        for (int i = 0; i < prevItemCount; i++) if (prevItems[i].Id == id) return (prevItems[i].First, prevItems[i].Count);
        return (0, 0);
    }

    /// <summary>One frame on: the same step both ends take.</summary>
    internal static Tracks Carried(in Tracks s, long frames = 1)
    {
        var c = s;
        for (int k = 0; k < Tracks; k++)
        {
            ref var t = ref c[k];
            long f = t.F + t.V * frames + t.A * (frames * (frames + 1) / 2);
            t.V = Clamp(t.V + t.A * frames);
            t.F = Clamp(f);
        }
        return c;
    }

    /// <summary>
    /// Whether a particle is too far from where the slot's last one was heading to be that one;
    /// one in its first frame has no speed to tell by, so it is given the benefit of the doubt.
    /// </summary>
    private static bool Reused(in Tracks before, in Tracks truth) =>
        (before[0].A != 0 || before[0].V != 0 || before[1].V != 0) && Math.Abs((long)before[0].F + before[0].V - truth[0].F) + Math.Abs((long)before[1].F + before[1].V - truth[1].F) > Jump;

    private static bool Near(in Tracks guess, in Tracks truth)
    {
        for (int k = 0; k < Tracks; k++) if (Math.Abs((long)guess[k].F - truth[k].F) > Tolerance[k]) return false;
        return true;
    }

    private void Follow(ref Particle p, in Particle b, bool hasBefore, in Tracks before)
    {
        var guess = Carried(b.State);
        bool learning = b.Truth[0].A == 0, off = !Near(guess, p.Truth);
        if (off && corrected >= CorrectionsPerFrame)
        {
            // Over the frame's share: it keeps to its path one frame more, and a newborn stays one still learning.
            for (int k = 0; k < Tracks; k++)
            {
                int truthV = Clamp((long)p.Truth[k].F - b.Truth[k].F);
                p.Truth[k].A = learning ? 0 : 1;
                p.Truth[k].V = truthV;
            }
            p.State = guess;
            return;
        }
        if (off) corrected++;
        // A newborn learns its speeds in steps from the one before it as that one is now, without
        // its speed, as it was born: so a guest that missed both frames gets the burst as births.
        var from = guess;
        if (learning && off && hasBefore)
        {
            from = before;
            from[0].V = from[1].V = 0;
        }
        for (int k = 0; k < Tracks; k++)
        {
            int truthV = Clamp((long)p.Truth[k].F - b.Truth[k].F);
            // A speed is known from a particle's second frame on, its pull from the third.
            int truthA = k < Moving && b.Truth[k].A != 0 ? Clamp((long)truthV - b.Truth[k].V) : b.State[k].A;
            // A pull far stronger than a fall's is a burst braking to a halt: no steady pull to follow, and a costly number to send.
            if (Math.Abs(truthA) > MaxPull) truthA = b.State[k].A;
            p.Truth[k].V = truthV;
            p.Truth[k].A = 1;
            ref var s = ref p.State[k];
            // A newborn written anyway learns every speed at once: one record, not one per number as each strays.
            if (!(learning && off) && Math.Abs((long)guess[k].F - p.Truth[k].F) <= Tolerance[k]) s = guess[k];
            else
            {
                // Back to the truth with its speed, each a whole number of coarse steps from the guess.
                ref readonly var g = ref from[k];
                long v = (long)truthA - g.A + g.V;
                v += Snap(truthV - v, SpeedStep(k));
                long f = g.F + (v - g.V);
                f += Snap(p.Truth[k].F - f, PlaceStep(k));
                s.A = truthA;
                s.V = Clamp(v);
                s.F = Clamp(f);
            }
        }
    }

    /// <summary>The whole number of steps nearest <paramref name="d"/>, times the step.</summary>
    internal static long Snap(long d, int step) => d >= 0 ? (d + step / 2) / step * step : -((-d + step / 2) / step * step);

    internal static int Clamp(long v) => (int)Math.Clamp(v, -(1L << 30), 1L << 30);
}
