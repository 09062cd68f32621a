using Prattfeld.Components;
using Prattfeld.Engine;

namespace Prattfeld.Games.Ninja;

/// <summary>The ninja game's sounds, made once per process.</summary>
public static class NinjaSounds
{
    // Two punches a little apart, so a flurry of hits doesn't sound canned.
    public static readonly AudioClip Punch1 = Synth.Clip("NinjaPunch1", Synth.Mix(
        Synth.Tone(180, 60, 0.12f, Wave.Sine, 0.7f), Synth.Tone(900, 200, 0.06f, Wave.Noise, 0.35f, seed: 3)));
    public static readonly AudioClip Punch2 = Synth.Clip("NinjaPunch2", Synth.Mix(
        Synth.Tone(150, 50, 0.13f, Wave.Sine, 0.7f), Synth.Tone(700, 150, 0.07f, Wave.Noise, 0.35f, seed: 8)));

    /// <summary>Blades meeting: a bright ring over a swish.</summary>
    public static readonly AudioClip Woosh1 = Synth.Clip("NinjaWoosh1", Synth.Mix(
        Synth.Tone(2600, 2300, 0.25f, Wave.Triangle, 0.3f), Synth.Tone(3900, 3500, 0.18f, Wave.Sine, 0.2f),
        Synth.Tone(3000, 600, 0.15f, Wave.Noise, 0.25f, seed: 12)));
    public static readonly AudioClip Woosh2 = Synth.Clip("NinjaWoosh2", Synth.Mix(
        Synth.Tone(2200, 2000, 0.25f, Wave.Triangle, 0.3f), Synth.Tone(3300, 3100, 0.2f, Wave.Sine, 0.2f),
        Synth.Tone(2500, 500, 0.15f, Wave.Noise, 0.25f, seed: 17)));

    /// <summary>A box popping into the air.</summary>
    public static readonly AudioClip Spawn = Synth.Clip("NinjaSpawn", Synth.Sequence(
        Synth.Tone(420, 840, 0.08f, Wave.Triangle, 0.35f), Synth.Tone(840, 1260, 0.1f, Wave.Triangle, 0.3f)));

    /// <summary>A box opening: a spark and the whirr of the shurikens leaving.</summary>
    public static readonly AudioClip Burst = Synth.Clip("NinjaBurst", Synth.Mix(
        Synth.Tone(1200, 2400, 0.12f, Wave.Square, 0.2f), Synth.Tone(5000, 1500, 0.35f, Wave.Noise, 0.3f, seed: 23)));

    /// <summary>A shuriken striking something.</summary>
    public static readonly AudioClip Thunk = Synth.Clip("NinjaThunk", Synth.Mix(
        Synth.Tone(1500, 300, 0.08f, Wave.Noise, 0.35f, seed: 29), Synth.Tone(600, 300, 0.06f, Wave.Triangle, 0.25f)));

    /// <summary>A ninja knocked out.</summary>
    public static readonly AudioClip Explosion = Synth.Clip("NinjaExplosion", Synth.Mix(
        Synth.Tone(1600, 90, 0.7f, Wave.Noise, 0.8f, seed: 37), Synth.Tone(120, 40, 0.6f, Wave.Sine, 0.9f)));
}
