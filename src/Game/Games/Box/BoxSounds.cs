/*
 * Synthesises the arena's sound effects into static clips, which the scene builder hands to the
 * boxers and the box's controller. Mix layers tones over each other, while Sequence plays them in
 * turn.
 */
using Prattfeld.Components;
using Prattfeld.Engine;

namespace Prattfeld.Games.Box;

/// <summary>The arena's sounds, made once per process.</summary>
public static class BoxSounds
{
    // Two swishes a little apart in pitch so a flurry of punches doesn't sound canned.
    public static readonly AudioClip Kick1 = Synth.Clip("BoxKick1", Synth.Tone(2400, 600, 0.12f, Wave.Noise, 0.22f, seed: 3));
    public static readonly AudioClip Kick2 = Synth.Clip("BoxKick2", Synth.Tone(2000, 500, 0.13f, Wave.Noise, 0.22f, seed: 5));

    /// <summary>
    /// A square tone with a shorter burst of noise over its start; Boxplayer picks this or Button2
    /// at random for each counted hit.
    /// </summary>
    public static readonly AudioClip Button1 = Synth.Clip("BoxButton1", Synth.Mix(
        Synth.Tone(320, 140, 0.09f, Wave.Square, 0.22f), Synth.Tone(900, 300, 0.04f, Wave.Noise, 0.2f, seed: 7)));
    public static readonly AudioClip Button2 = Synth.Clip("BoxButton2", Synth.Mix(
        Synth.Tone(360, 160, 0.09f, Wave.Square, 0.22f), Synth.Tone(1000, 320, 0.04f, Wave.Noise, 0.2f, seed: 9)));

    /// <summary>
    /// Three falling tones, each starting lower than the last, 0.62 s in all.
    /// </summary>
    public static readonly AudioClip Hurt = Synth.Clip("BoxHurt", Synth.Sequence(
        Synth.Tone(820, 520, 0.16f, Wave.Triangle, 0.3f), Synth.Tone(620, 380, 0.16f, Wave.Triangle, 0.28f),
        Synth.Tone(460, 220, 0.3f, Wave.Triangle, 0.26f)));

    public static readonly AudioClip Coin = Synth.Clip("BoxCoin", Synth.Sequence(
        Synth.Tone(988, 988, 0.05f, Wave.Square, 0.22f), Synth.Tone(1319, 1319, 0.08f, Wave.Square, 0.22f),
        Synth.Tone(1760, 1760, 0.16f, Wave.Triangle, 0.25f)));

    /// <summary>
    /// The noise outlasts the low sine by 0.1 s, so the blast ends on noise alone.
    /// </summary>
    public static readonly AudioClip Bomb = Synth.Clip("BoxBomb", Synth.Mix(
        Synth.Tone(700, 60, 0.7f, Wave.Noise, 0.45f, seed: 11), Synth.Tone(130, 35, 0.6f, Wave.Sine, 0.5f)));
}
