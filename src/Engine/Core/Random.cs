using System.Numerics;

namespace Prattfeld.Engine;

/// <summary>
/// The game's one random source, seedable so a run can be repeated. A float range is
/// uniform over the closed interval; an int range excludes its upper bound.
/// </summary>
public sealed class RandomSource
{
    private ulong state;

    public RandomSource(int seed) => Reseed(seed);

    public void Reseed(int seed)
    {
        state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;
        if (state == 0) state = 1;
        NextULong();
    }

    private ulong NextULong()
    {
        // xorshift64*: tiny, fast and the same on every platform.
        state ^= state >> 12;
        state ^= state << 25;
        state ^= state >> 27;
        return state * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public float Value => (float)((NextULong() >> 40) / (double)((1UL << 24) - 1));

    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>Whole number from min up to but not including max; min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        // In long: the span of a full int range does not fit in an int.
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)((NextULong() >> 33) % span));
    }

    public Vector2 InsideUnitCircle()
    {
        float a = Range(0f, MathF.PI * 2f);
        float r = MathF.Sqrt(Value);
        return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
    }
}

/// <summary>Static access to the game's random source.</summary>
public static class Random
{
    private static RandomSource R => GameRuntime.Current.Random;
    public static float Value => R.Value;
    public static float Range(float min, float max) => R.Range(min, max);
    public static int Range(int min, int max) => R.Range(min, max);
    public static Vector2 InsideUnitCircle => R.InsideUnitCircle();

    /// <summary>The runtime's cosmetic source: for effects that must not touch the match's stream.</summary>
    public static RandomSource Cosmetic => GameRuntime.Current.CosmeticRandom;
}
