/*
 * Synthesises the sumo game's effects and looping music from Synth tones and keeps each one in a
 * static field that callers share. All the clips are built together when the class is initialised,
 * so the first use of any one pays for the whole set, music included.
 */
using Prattfeld.Components;
using Prattfeld.Engine;

namespace Prattfeld.Games.Sumo;

/// <summary>The ring's sounds, made once per process.</summary>
public static class SumoSounds
{
    // Two thuds a little apart in pitch so repeated bumps don't sound canned.
    public static readonly AudioClip Ball1 = Synth.Clip("SumoBall1", Synth.Mix(
        Synth.Tone(150, 55, 0.16f, Wave.Sine, 0.5f), Synth.Tone(400, 120, 0.06f, Wave.Noise, 0.25f, seed: 3)));
    public static readonly AudioClip Ball2 = Synth.Clip("SumoBall2", Synth.Mix(
        Synth.Tone(185, 70, 0.15f, Wave.Sine, 0.5f), Synth.Tone(500, 150, 0.05f, Wave.Noise, 0.25f, seed: 5)));
    public static readonly AudioClip Step1 = Synth.Clip("SumoStep1", Synth.Tone(160, 90, 0.05f, Wave.Noise, 0.14f, seed: 7));
    public static readonly AudioClip Step2 = Synth.Clip("SumoStep2", Synth.Tone(190, 110, 0.05f, Wave.Noise, 0.14f, seed: 11));
    /// <summary>
    /// A falling noise sweep carries the crack, and a shorter rising triangle tone over it adds the
    /// brittle ring.
    /// </summary>
    public static readonly AudioClip IceBreak = Synth.Clip("SumoIceBreak", Synth.Mix(
        Synth.Tone(3000, 1200, 0.22f, Wave.Noise, 0.3f, seed: 13), Synth.Tone(1800, 2400, 0.12f, Wave.Triangle, 0.18f)));
    public static readonly AudioClip Splash = Synth.Clip("SumoSplash", Synth.Mix(
        Synth.Tone(1200, 150, 0.6f, Wave.Noise, 0.38f, seed: 17), Synth.Tone(220, 90, 0.3f, Wave.Sine, 0.3f)));

    public static readonly AudioClip Rumble = Synth.Clip("SumoRumble", Synth.Mix(
        Synth.Tone(90, 40, 1.2f, Wave.Noise, 0.35f, seed: 19), Synth.Tone(70, 45, 1.2f, Wave.Sine, 0.35f)));

    /// <summary>A four-second loop of drums under a slow pentatonic line.</summary>
    public static readonly AudioClip Music = Synth.Clip("SumoMusic", MakeMusic());

    /// <summary>
    /// Drums and tune are each laid out as 16 slots of 0.25 s, so both sequences last 4 s and stay
    /// in step when mixed.
    /// </summary>
    private static float[] MakeMusic()
    {
        const float step = 0.25f;
        var drums = new float[16][];
        var tune = new float[16][];
        bool[] hits = [true, false, false, true, false, false, true, false, true, false, false, true, false, true, true, false];
        float[] notes = [293.7f, 0, 349.2f, 0, 392f, 0, 440f, 392f, 523.3f, 0, 440f, 0, 392f, 349.2f, 293.7f, 0];
        for (int i = 0; i < 16; i++)
        {
            // Slots 0 and 8 start lower, at 95 instead of 120, to accent each half of the loop. A
            // rest still fills its slot with silence, or later hits would come early.
            drums[i] = hits[i]
                ? Synth.Mix(Synth.Tone(i % 8 == 0 ? 95 : 120, 50, step, Wave.Sine, 0.45f), Synth.Tone(300, 100, 0.04f, Wave.Noise, 0.12f, seed: i + 1))
                : Synth.Silence(step);
            // A 0 in notes is a rest. A played note sags by half a percent, so 440 ends at 437.8.
            tune[i] = notes[i] > 0 ? Synth.Tone(notes[i], notes[i] * 0.995f, step * 1f, Wave.Triangle, 0.12f) : Synth.Silence(step);
        }
        return Synth.Mix(Synth.Sequence(drums), Synth.Sequence(tune));
    }
}
