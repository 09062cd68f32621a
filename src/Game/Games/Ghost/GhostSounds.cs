/*
 * Synthesises the game's clips into static fields, which GhostScene hands to the audio sources and
 * components it builds. Tone pieces are joined end to end with Sequence or layered with Mix. In
 * Music the two layers must last equally long for a clean loop: the drone is 4 tones of 2 seconds,
 * and the tune is 6 pairs of 0.5 plus 0.5 and one of 1 plus 1, so both come to 8 seconds.
 */
using Prattfeld.Components;
using Prattfeld.Engine;

namespace Prattfeld.Games.Ghost;

/// <summary>The ghost game's sounds, made once per process.</summary>
public static class GhostSounds
{
    /// <summary>
    /// Step1 and Step2 are both 0.04 second noise bursts, told apart by pitch range and seed.
    /// Walkers and bots receive the same pair.
    /// </summary>
    public static readonly AudioClip Step1 = Synth.Clip("GhostStep1", Synth.Tone(240, 160, 0.04f, Wave.Noise, 0.1f, seed: 41));
    public static readonly AudioClip Step2 = Synth.Clip("GhostStep2", Synth.Tone(210, 140, 0.04f, Wave.Noise, 0.1f, seed: 43));

    /// <summary>A wobbling laugh that slides down: a ghost is born.</summary>
    public static readonly AudioClip Laugh = Synth.Clip("GhostLaugh", Synth.Sequence(
        Synth.Tone(620, 560, 0.09f, Wave.Triangle, 0.22f), Synth.Silence(0.03f),
        Synth.Tone(580, 520, 0.09f, Wave.Triangle, 0.22f), Synth.Silence(0.03f),
        Synth.Tone(540, 300, 0.3f, Wave.Sine, 0.25f)));

    /// <summary>A short thud as a caught player falls.</summary>
    public static readonly AudioClip Fall = Synth.Clip("GhostFall", Synth.Mix(
        Synth.Tone(300, 80, 0.22f, Wave.Noise, 0.3f, seed: 47), Synth.Tone(160, 60, 0.22f, Wave.Sine, 0.35f)));

    /// <summary>A slow, low drone with a wavering tune over it.</summary>
    public static readonly AudioClip Music = Synth.Clip("GhostMusic", Synth.Mix(
        Synth.Sequence(Synth.Tone(110, 110, 2f, Wave.Sine, 0.12f), Synth.Tone(98, 98, 2f, Wave.Sine, 0.12f),
                       Synth.Tone(87, 87, 2f, Wave.Sine, 0.12f), Synth.Tone(104, 104, 2f, Wave.Sine, 0.12f)),
        Synth.Sequence(Synth.Tone(440, 415, 0.5f, Wave.Triangle, 0.06f), Synth.Silence(0.5f), Synth.Tone(392, 370, 0.5f, Wave.Triangle, 0.06f), Synth.Silence(0.5f),
                       Synth.Tone(349, 330, 0.5f, Wave.Triangle, 0.06f), Synth.Silence(0.5f), Synth.Tone(415, 392, 0.5f, Wave.Triangle, 0.06f), Synth.Silence(0.5f),
                       Synth.Tone(440, 466, 0.5f, Wave.Triangle, 0.06f), Synth.Silence(0.5f), Synth.Tone(392, 370, 0.5f, Wave.Triangle, 0.06f), Synth.Silence(0.5f),
                       Synth.Tone(330, 311, 1f, Wave.Triangle, 0.06f), Synth.Silence(1f))));
}
