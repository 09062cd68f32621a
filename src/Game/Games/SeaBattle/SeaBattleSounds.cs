/*
 * Synthesises the clips in static fields, so they are ready by the time one is first read and the
 * slingshots and effects share the same instances. The rope and minus sounds are single tones, the
 * shots, boom and splash are layered mixes, and the reload is a sequence.
 */
using Prattfeld.Components;
using Prattfeld.Engine;

namespace Prattfeld.Games.SeaBattle;

/// <summary>The harbour's sounds, made once per process.</summary>
public static class SeaBattleSounds
{
    public static readonly AudioClip Rope = Synth.Clip("SeaRope", Synth.Tone(140, 320, 0.22f, Wave.Triangle, 0.22f));
    // Two shot variants so a volley doesn't sound canned.
    public static readonly AudioClip Shoot1 = Synth.Clip("SeaShoot1", Synth.Mix(
        Synth.Tone(520, 180, 0.12f, Wave.Square, 0.25f), Synth.Tone(900, 300, 0.08f, Wave.Noise, 0.2f, seed: 3)));
    public static readonly AudioClip Shoot2 = Synth.Clip("SeaShoot2", Synth.Mix(
        Synth.Tone(600, 200, 0.12f, Wave.Square, 0.25f), Synth.Tone(1000, 350, 0.08f, Wave.Noise, 0.2f, seed: 5)));
    /// <summary>
    /// Sequence plays its tones one after the other, where Mix lays them over each other, so the
    /// reload is heard as two steps.
    /// </summary>
    public static readonly AudioClip Reload = Synth.Clip("SeaReload", Synth.Sequence(
        Synth.Tone(500, 500, 0.04f, Wave.Square, 0.15f), Synth.Tone(750, 750, 0.05f, Wave.Square, 0.15f)));
    public static readonly AudioClip Boom = Synth.Clip("SeaBoom", Synth.Mix(
        Synth.Tone(220, 40, 0.45f, Wave.Noise, 0.45f, seed: 7), Synth.Tone(120, 45, 0.4f, Wave.Sine, 0.45f)));
    public static readonly AudioClip Splash = Synth.Clip("SeaSplash", Synth.Mix(
        Synth.Tone(1400, 200, 0.45f, Wave.Noise, 0.3f, seed: 11), Synth.Tone(300, 120, 0.2f, Wave.Sine, 0.2f)));
    public static readonly AudioClip Minus = Synth.Clip("SeaMinus", Synth.Tone(400, 180, 0.25f, Wave.Square, 0.22f));
}
