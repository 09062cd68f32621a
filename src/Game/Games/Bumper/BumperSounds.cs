/*
 * Synthesises the arena's sound clips in static field initialisers, with no audio file named here.
 * BumperScene hands them to the components it builds, so cars, balls and blasts share the same
 * clip objects.
 */
using Prattfeld.Components;
using Prattfeld.Engine;

namespace Prattfeld.Games.Bumper;

/// <summary>The arena's sounds, made once per process.</summary>
public static class BumperSounds
{
    public static readonly AudioClip Spawn = Synth.Clip("BumperSpawn", Synth.Mix(
        Synth.Tone(300, 900, 0.18f, Wave.Triangle, 0.22f), Synth.Tone(1200, 600, 0.12f, Wave.Noise, 0.08f, seed: 3)));

    // Two metal clinks a little apart so wall hits don't sound canned.
    public static readonly AudioClip Hit1 = Synth.Clip("BumperHit1", Synth.Mix(
        Synth.Tone(1500, 1350, 0.07f, Wave.Triangle, 0.18f), Synth.Tone(2600, 1800, 0.03f, Wave.Noise, 0.1f, seed: 5)));
    /// <summary>
    /// Same recipe and lengths as Hit1 with each pitch lowered, such as 1250 against 1500, so the
    /// pair differs only slightly.
    /// </summary>
    public static readonly AudioClip Hit2 = Synth.Clip("BumperHit2", Synth.Mix(
        Synth.Tone(1250, 1100, 0.07f, Wave.Triangle, 0.18f), Synth.Tone(2300, 1600, 0.03f, Wave.Noise, 0.1f, seed: 7)));

    /// <summary>A rubbery boing off a car's bumper.</summary>
    public static readonly AudioClip Hit3 = Synth.Clip("BumperHit3", Synth.Mix(
        Synth.Tone(220, 420, 0.14f, Wave.Sine, 0.4f), Synth.Tone(160, 90, 0.08f, Wave.Square, 0.12f)));

    /// <summary>
    /// Two falling steps played in turn, 0.1 then 0.22, about 0.32 in total.
    /// </summary>
    public static readonly AudioClip Goal1 = Synth.Clip("BumperGoal1", Synth.Sequence(
        Synth.Tone(520, 500, 0.1f, Wave.Square, 0.2f), Synth.Tone(330, 300, 0.22f, Wave.Square, 0.2f)));
    public static readonly AudioClip Goal2 = Synth.Clip("BumperGoal2", Synth.Sequence(
        Synth.Tone(480, 460, 0.1f, Wave.Square, 0.2f), Synth.Tone(300, 280, 0.22f, Wave.Square, 0.2f)));

    /// <summary>
    /// The longest layer is 0.7, inside the 1.2 LifeTime that BuildExplosion sets on the object
    /// carrying the AudioSource; keep it shorter when changing either.
    /// </summary>
    public static readonly AudioClip Boom = Synth.Clip("BumperBoom", Synth.Mix(
        Synth.Tone(900, 60, 0.7f, Wave.Noise, 0.45f, seed: 11), Synth.Tone(120, 40, 0.6f, Wave.Sine, 0.45f)));

    public static readonly AudioClip Flip = Synth.Clip("BumperFlip", Synth.Tone(700, 500, 0.04f, Wave.Square, 0.1f));
}
