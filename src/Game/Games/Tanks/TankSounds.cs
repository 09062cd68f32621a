/*
 * Builds the tank game's sound effects in code and keeps them as shared static clips. Most fields
 * layer or chain short synthesised tones, while the two engine sounds come from the private Engine
 * method, which computes raw samples one at a time. Static initialisation fills the fields, so no
 * setup call is needed, and callers only read them. The noise in Engine starts from a fixed value,
 * so its samples come out the same on each run.
 */
using Prattfeld.Components;
using Prattfeld.Engine;

namespace Prattfeld.Games.Tanks;

/// <summary>The tanks' sounds, made once per process.</summary>
public static class TankSounds
{
    public static readonly AudioClip Shot = Synth.Clip("TankShot", Synth.Mix(
        Synth.Tone(1400, 200, 0.22f, Wave.Noise, 0.35f, seed: 3), Synth.Tone(220, 70, 0.2f, Wave.Square, 0.25f)));

    public static readonly AudioClip LaserShot = Synth.Clip("TankLaserShot", Synth.Mix(
        Synth.Tone(1800, 400, 0.16f, Wave.Saw, 0.2f), Synth.Tone(2400, 900, 0.12f, Wave.Sine, 0.2f)));

    public static readonly AudioClip LaserBonus = Synth.Clip("TankLaserBonus", Synth.Sequence(
        Synth.Tone(500, 900, 0.1f, Wave.Saw, 0.22f), Synth.Tone(900, 1600, 0.14f, Wave.Saw, 0.22f)));

    public static readonly AudioClip ShieldOn = Synth.Clip("TankShieldOn", Synth.Mix(
        Synth.Tone(300, 700, 0.3f, Wave.Sine, 0.35f), Synth.Tone(600, 1400, 0.3f, Wave.Triangle, 0.15f)));

    public static readonly AudioClip Toy = Synth.Clip("TankToy", Synth.Sequence(
        Synth.Tone(1200, 1000, 0.06f, Wave.Square, 0.2f), Synth.Tone(900, 700, 0.06f, Wave.Square, 0.2f), Synth.Tone(700, 500, 0.1f, Wave.Square, 0.2f)));

    /// <summary>
    /// The clip is named TankFlagUp although the field is PowerUp, so a search by one name misses
    /// the other.
    /// </summary>
    public static readonly AudioClip PowerUp = Synth.Clip("TankFlagUp", Synth.Sequence(
        Synth.Tone(523, 523, 0.08f, Wave.Triangle, 0.3f), Synth.Tone(784, 784, 0.08f, Wave.Triangle, 0.3f), Synth.Tone(1046, 1046, 0.2f, Wave.Triangle, 0.3f)));

    public static readonly AudioClip SmallBoom = Synth.Clip("TankSmallBoom", Synth.Mix(
        Synth.Tone(1200, 100, 0.25f, Wave.Noise, 0.3f, seed: 9), Synth.Tone(160, 60, 0.2f, Wave.Sine, 0.3f)));

    public static readonly AudioClip BigBoom = Synth.Clip("TankBigBoom", Synth.Mix(
        Synth.Tone(900, 50, 0.9f, Wave.Noise, 0.5f, seed: 13), Synth.Tone(110, 35, 0.8f, Wave.Sine, 0.5f)));

    /// <summary>
    /// 70 Hz over 1.2 s is 84 full cycles, so the pitch stays as asked; the chug's 10.8 cycles
    /// round to 11, about 9.17 Hz.
    /// </summary>
    public static readonly AudioClip PlaneHum = Synth.Clip("TankPlane", Engine(70f, 1.2f, 0.12f));

    public static readonly AudioClip Door = Synth.Clip("TankDoor", Synth.Mix(
        Synth.Tone(180, 120, 0.35f, Wave.Square, 0.12f), Synth.Tone(500, 300, 0.3f, Wave.Noise, 0.08f, seed: 4)));

    /// <summary>The engine loop: a steady rumble whose end meets its start, so it loops without a click.</summary>
    public static readonly AudioClip EngineLoop = Synth.Clip("TankEngine", Engine(55f, 1f, 0.5f));

    /// <summary>
    /// The requested pitch is only approximate: it moves to the nearest value that fits the length,
    /// so a short loop can shift it noticeably.
    /// </summary>
    private static float[] Engine(float hz, float seconds, float volume)
    {
        int rate = AudioClip.DefaultRate;
        // A whole number of cycles of both the tone and the chug, so the loop point is seamless.
        float baseHz = MathF.Round(hz * seconds) / seconds;
        float chugHz = MathF.Round(9f * seconds) / seconds;
        int n = (int)(seconds * rate);
        var data = new float[n];
        uint noise = 12345;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)rate;
            float p = baseHz * t % 1f;
            float saw = 2f * p - 1f;
            float sub = MathF.Sin(t * baseHz * 0.5f * MathF.PI * 2);
            // The multiply and add wrap around in 32 bits, which keeps the pseudo-random sequence
            // going.
            noise = noise * 1664525u + 1013904223u;
            float grit = (noise / (float)uint.MaxValue * 2f - 1f) * 0.15f;
            // Swings the loudness between 0.3 and 1.0, so the rumble pulses but does not fall
            // silent.
            float chug = 0.65f + 0.35f * MathF.Sin(t * chugHz * MathF.PI * 2);
            // The parts can sum to 1.05 at most, so a volume of 0.5 peaks near 0.53.
            data[i] = (saw * 0.45f + sub * 0.45f + grit) * chug * volume;
        }
        return data;
    }
}
