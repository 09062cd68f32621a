using Prattfeld.Components;
using Prattfeld.Engine;

namespace Prattfeld.Games.Soccer;

/// <summary>The pitch's sounds, made once per process.</summary>
public static class SoccerSounds
{
    // Two kicks a little apart in pitch so a dribble doesn't sound canned.
    public static readonly AudioClip Ball1 = Synth.Clip("SoccerBall1", Synth.Mix(
        Synth.Tone(220, 70, 0.12f, Wave.Sine, 0.5f), Synth.Tone(900, 300, 0.04f, Wave.Noise, 0.3f, seed: 3)));
    public static readonly AudioClip Ball2 = Synth.Clip("SoccerBall2", Synth.Mix(
        Synth.Tone(260, 85, 0.11f, Wave.Sine, 0.5f), Synth.Tone(1100, 350, 0.04f, Wave.Noise, 0.3f, seed: 5)));
    public static readonly AudioClip Step1 = Synth.Clip("SoccerStep1", Synth.Tone(420, 200, 0.04f, Wave.Noise, 0.1f, seed: 7));
    public static readonly AudioClip Step2 = Synth.Clip("SoccerStep2", Synth.Tone(480, 240, 0.04f, Wave.Noise, 0.1f, seed: 11));

    /// <summary>The referee's whistle: a short trill, then a long blast.</summary>
    public static readonly AudioClip Whistle = Synth.Clip("SoccerWhistle", MakeWhistle());

    /// <summary>A goal: the crowd roars under a rising fanfare.</summary>
    public static readonly AudioClip Goal = Synth.Clip("SoccerGoal", Synth.Mix(
        Synth.Sequence(Synth.Tone(200, 900, 0.35f, Wave.Noise, 0.25f, seed: 13), Synth.Tone(900, 500, 1.4f, Wave.Noise, 0.3f, seed: 17)),
        Synth.Sequence(Synth.Silence(0.1f), Synth.Tone(523, 523, 0.14f, Wave.Square, 0.16f), Synth.Tone(659, 659, 0.14f, Wave.Square, 0.16f),
            Synth.Tone(784, 784, 0.14f, Wave.Square, 0.16f), Synth.Tone(1047, 1047, 0.5f, Wave.Square, 0.18f))));

    private static float[] MakeWhistle()
    {
        var trill = new float[8][];
        for (int i = 0; i < trill.Length; i++) trill[i] = Synth.Tone(i % 2 == 0 ? 2900 : 3150, i % 2 == 0 ? 2950 : 3100, 0.035f, Wave.Triangle, 0.22f);
        // The long blast is many short tones so the decay of one tone doesn't fade it.
        var blast = new float[14][];
        for (int i = 0; i < blast.Length; i++) blast[i] = Synth.Tone(3000 + (i % 2) * 60, 3020 + (i % 2) * 60, 0.03f, Wave.Triangle, 0.24f * (1f - i / 20f));
        return Synth.Sequence(Synth.Sequence(trill), Synth.Silence(0.05f), Synth.Sequence(blast));
    }
}
