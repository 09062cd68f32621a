/*
 * Computes audio samples from formulas and wraps them as clips that the game can play. Tone and
 * Silence produce sample arrays, Sequence and Mix combine them, and Clip hands the result over
 * with the sample rate. They all work at the same Rate, which is what lets arrays be joined or
 * added sample by sample. Sfx and Music call these methods from their static field initialisers,
 * so the synthesis runs when either class is first used, not at each playback.
 */
using Prattfeld.Engine;

namespace Prattfeld.Components;

public enum Wave { Sine, Square, Triangle, Saw, Noise }

/// <summary>Makes the game's sounds from simple waves; nothing is loaded from disk.</summary>
public static class Synth
{
    private const int Rate = AudioClip.DefaultRate;

    /// <summary>A tone sliding from one pitch to another with a quick attack and a decay.</summary>
    public static float[] Tone(float fromHz, float toHz, float seconds, Wave wave = Wave.Square, float volume = 0.35f, int seed = 1)
    {
        // At least one sample, so a zero or tiny duration still gives a valid array and t never
        // divides by zero.
        int n = Math.Max(1, (int)(seconds * Rate));
        var data = new float[n];
        double phase = 0;
        // The noise state depends on the seed alone, so equal arguments give identical samples.
        uint noise = (uint)seed * 2654435761u + 1;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            float hz = fromHz + (toHz - fromHz) * t;
            // Phase is summed step by step, in cycles, so the wave stays continuous while the
            // pitch slides; only its fraction is used below.
            phase += hz / Rate;
            float p = (float)(phase - Math.Floor(phase));
            // Each shape maps p in 0 to 1 onto -1 to 1. Noise is the default arm, so a new Wave
            // member without its own arm would sound as noise. It steps a wrapping uint generator
            // once per sample and ignores p, so the pitches do not affect it.
            float s = wave switch
            {
                Wave.Sine => MathF.Sin(p * MathF.PI * 2),
                Wave.Square => p < 0.5f ? 1f : -1f,
                Wave.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
                Wave.Saw => 2f * p - 1f,
                _ => (noise = noise * 1664525u + 1013904223u) / (float)uint.MaxValue * 2f - 1f,
            };
            // Rises from 0 to 1 over the first 4 ms, which avoids a click at the start.
            float attack = Math.Min(1f, i / (Rate * 0.004f));
            // The squared fall leaves a quarter of the level halfway through and almost nothing at
            // the end, so tones can be laid end to end without a jump.
            float env = attack * (1f - t) * (1f - t);
            data[i] = s * env * volume;
        }
        return data;
    }

    /// <summary>Several parts laid one after another.</summary>
    public static float[] Sequence(params float[][] parts)
    {
        int n = 0;
        foreach (var p in parts) n += p.Length;
        var data = new float[n];
        int at = 0;
        foreach (var p in parts) { p.CopyTo(data, at); at += p.Length; }
        return data;
    }

    /// <summary>Parts mixed on top of each other.</summary>
    public static float[] Mix(params float[][] parts)
    {
        // The result is as long as the longest part; shorter ones simply stop contributing.
        int n = 0;
        foreach (var p in parts) n = Math.Max(n, p.Length);
        var data = new float[n];
        foreach (var p in parts) for (int i = 0; i < p.Length; i++) data[i] += p[i];
        // Clamped only after all parts are summed, so loud mixes flatten at the limits instead of
        // leaving the range.
        for (int i = 0; i < n; i++) data[i] = Math.Clamp(data[i], -1f, 1f);
        return data;
    }

    public static float[] Silence(float seconds) => new float[Math.Max(1, (int)(seconds * Rate))];

    public static AudioClip Clip(string name, float[] samples) => new(name, samples, Rate);
}

/// <summary>The shared sound effects, made once per process.</summary>
public static class Sfx
{
    public static readonly AudioClip Button = Synth.Clip("Button", Synth.Tone(660, 880, 0.07f, Wave.Square, 0.25f));
    public static readonly AudioClip Back = Synth.Clip("Back", Synth.Tone(700, 420, 0.09f, Wave.Square, 0.25f));
    public static readonly AudioClip Open = Synth.Clip("Open", Synth.Tone(440, 990, 0.12f, Wave.Triangle, 0.35f));
    public static readonly AudioClip Go = Synth.Clip("Go", Synth.Sequence(
        Synth.Tone(523, 523, 0.16f, Wave.Square, 0.3f), Synth.Silence(0.05f),
        Synth.Tone(523, 523, 0.16f, Wave.Square, 0.3f), Synth.Silence(0.05f),
        Synth.Tone(1046, 1046, 0.35f, Wave.Square, 0.32f)));
    /// <summary>
    /// 0.1 s of tone plus 0.9 s of silence puts the two beeps one second apart.
    /// </summary>
    public static readonly AudioClip Timer = Synth.Clip("Timer", Synth.Sequence(
        Synth.Tone(880, 880, 0.1f, Wave.Sine, 0.4f), Synth.Silence(0.9f), Synth.Tone(880, 880, 0.1f, Wave.Sine, 0.4f)));
    public static readonly AudioClip Coin = Synth.Clip("Coin", Synth.Sequence(Synth.Tone(988, 988, 0.06f, Wave.Square, 0.25f), Synth.Tone(1319, 1319, 0.18f, Wave.Square, 0.25f)));
    public static readonly AudioClip Score = Synth.Clip("Score", Synth.Tone(600, 1200, 0.15f, Wave.Triangle, 0.35f));
    public static readonly AudioClip Hit = Synth.Clip("Hit", Synth.Mix(Synth.Tone(180, 60, 0.18f, Wave.Noise, 0.4f), Synth.Tone(140, 60, 0.18f, Wave.Sine, 0.4f)));
    public static readonly AudioClip Splash = Synth.Clip("Splash", Synth.Tone(900, 200, 0.5f, Wave.Noise, 0.35f));
    public static readonly AudioClip Step = Synth.Clip("Step", Synth.Tone(220, 140, 0.04f, Wave.Noise, 0.12f));
    public static readonly AudioClip Win = Synth.Clip("Win", Synth.Sequence(
        Synth.Tone(523, 523, 0.12f, Wave.Triangle, 0.35f), Synth.Tone(659, 659, 0.12f, Wave.Triangle, 0.35f),
        Synth.Tone(784, 784, 0.12f, Wave.Triangle, 0.35f), Synth.Tone(1046, 1046, 0.4f, Wave.Triangle, 0.35f)));
}

/// <summary>Background loops, made once per process.</summary>
public static class Music
{
    private static float[] Bar(float root)
    {
        // A bouncy bass and arpeggio over one chord; four bars make the loop.
        var notes = new float[8];
        // Multiples of the root frequency: a root of 262 gives 262, 393, 524, 393, 327.5, 393, 524
        // and 655 Hz.
        float[] steps = [1f, 1.5f, 2f, 1.5f, 1.25f, 1.5f, 2f, 2.5f];
        for (int i = 0; i < 8; i++) notes[i] = root * steps[i];
        var parts = new float[8][];
        for (int i = 0; i < 8; i++) parts[i] = Synth.Tone(notes[i], notes[i], 0.18f, Wave.Triangle, 0.16f);
        var arp = Synth.Sequence(parts);
        // Two bass notes of 0.72 s span the same 1.44 s as eight arpeggio notes of 0.18 s; change
        // these lengths together or one layer ends early.
        var bass = Synth.Sequence(Synth.Tone(root / 2, root / 2, 0.72f, Wave.Square, 0.08f), Synth.Tone(root / 2, root / 2, 0.72f, Wave.Square, 0.08f));
        return Synth.Mix(arp, bass);
    }

    public static readonly AudioClip Match = Synth.Clip("MatchMusic", Synth.Sequence(Bar(262f), Bar(220f), Bar(175f), Bar(196f)));
}
