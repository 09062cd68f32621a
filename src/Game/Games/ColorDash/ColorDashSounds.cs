/*
 * Synthesises every clip from short tones, so the game needs no audio files for them. Sequence
 * joins tones one after another and Mix lays them over each other. The clips sit in static fields,
 * so painters, boxes and pooled effects share them.
 */
using Prattfeld.Components;
using Prattfeld.Engine;

namespace Prattfeld.Games.ColorDash;

/// <summary>The colour dash's sounds, made once per process.</summary>
public static class ColorDashSounds
{
    /// <summary>
    /// The two steps differ in pitch and noise seed, so alternating them does not sound like one
    /// clip repeated.
    /// </summary>
    public static readonly AudioClip Step1 = Synth.Clip("DashStep1", Synth.Tone(260, 170, 0.04f, Wave.Noise, 0.1f, seed: 21));
    public static readonly AudioClip Step2 = Synth.Clip("DashStep2", Synth.Tone(230, 150, 0.04f, Wave.Noise, 0.1f, seed: 23));

    /// <summary>A box popping up somewhere on the floor.</summary>
    public static readonly AudioClip Spawn = Synth.Clip("DashSpawn", Synth.Sequence(
        Synth.Tone(420, 620, 0.05f, Wave.Triangle, 0.25f), Synth.Tone(620, 900, 0.07f, Wave.Triangle, 0.22f)));

    /// <summary>Cashing in: a quick run up the scale.</summary>
    public static readonly AudioClip GetColor = Synth.Clip("DashGetColor", Synth.Sequence(
        Synth.Tone(523, 523, 0.05f, Wave.Square, 0.2f), Synth.Tone(659, 659, 0.05f, Wave.Square, 0.2f),
        Synth.Tone(784, 784, 0.05f, Wave.Square, 0.2f), Synth.Tone(1047, 1100, 0.14f, Wave.Triangle, 0.28f)));

    /// <summary>
    /// Rising noise over a rising saw tone; the noise lasts 0.05 s longer and forms the tail.
    /// </summary>
    public static readonly AudioClip Launch = Synth.Clip("DashLaunch", Synth.Mix(
        Synth.Tone(300, 1400, 0.35f, Wave.Noise, 0.28f, seed: 29), Synth.Tone(200, 700, 0.3f, Wave.Saw, 0.1f)));

    /// <summary>
    /// Falling noise gives the crack and a low sine the thump, both 0.3 s long.
    /// </summary>
    public static readonly AudioClip Boom = Synth.Clip("DashBoom", Synth.Mix(
        Synth.Tone(800, 90, 0.3f, Wave.Noise, 0.4f, seed: 31), Synth.Tone(130, 45, 0.3f, Wave.Sine, 0.45f)));

    /// <summary>A dazed wobble down.</summary>
    public static readonly AudioClip Stun = Synth.Clip("DashStun", Synth.Sequence(
        Synth.Tone(900, 700, 0.09f, Wave.Sine, 0.25f), Synth.Tone(760, 560, 0.09f, Wave.Sine, 0.25f), Synth.Tone(620, 380, 0.16f, Wave.Sine, 0.25f)));

    /// <summary>
    /// A single soft tone of falling noise, quieter than the blast.
    /// </summary>
    public static readonly AudioClip Poof = Synth.Clip("DashPoof", Synth.Tone(700, 250, 0.18f, Wave.Noise, 0.18f, seed: 37));
}
