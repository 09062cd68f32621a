using Prattfeld.Components;
using Prattfeld.Engine;

namespace Prattfeld.Games.Bomb;

/// <summary>The bomb game's sounds, made once per process.</summary>
public static class BombSounds
{
    // Two steps a little apart in pitch so walking doesn't sound canned.
    public static readonly AudioClip Step1 = Synth.Clip("BombStep1", Synth.Tone(230, 140, 0.05f, Wave.Noise, 0.14f, seed: 5));
    public static readonly AudioClip Step2 = Synth.Clip("BombStep2", Synth.Tone(200, 120, 0.05f, Wave.Noise, 0.14f, seed: 9));

    /// <summary>A fizzing fuse with a high double beep: one second to go.</summary>
    public static readonly AudioClip Warning = Synth.Clip("BombWarning", Synth.Mix(
        Synth.Tone(5000, 3000, 0.9f, Wave.Noise, 0.5f, seed: 21),
        Synth.Sequence(Synth.Tone(1760, 1760, 0.1f, Wave.Square, 0.7f), Synth.Silence(0.08f), Synth.Tone(1760, 1760, 0.1f, Wave.Square, 0.7f))));

    public static readonly AudioClip Explosion = Synth.Clip("BombExplosion", Synth.Mix(
        Synth.Tone(1400, 80, 0.8f, Wave.Noise, 0.9f, seed: 31),
        Synth.Tone(110, 35, 0.7f, Wave.Sine, 0.9f)));

    /// <summary>The pop of a player caught by a blast.</summary>
    public static readonly AudioClip Out = Synth.Clip("BombOut", Synth.Sequence(
        Synth.Tone(700, 180, 0.22f, Wave.Triangle, 0.4f), Synth.Tone(400, 120, 0.2f, Wave.Noise, 0.25f, seed: 41)));

    /// <summary>A bomb group thudding onto the floor.</summary>
    public static readonly AudioClip Drop = Synth.Clip("BombDrop", Synth.Tone(160, 60, 0.15f, Wave.Sine, 0.45f));
}
