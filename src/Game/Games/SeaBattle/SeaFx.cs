/*
 * Animates a pooled effect by its age: OnEnable restarts it, Update turns age into a t from 0 to
 * 1, and Apply sets scale, position and fade from t alone. At the end of Life the object is
 * released.
 */
using System.Numerics;
using Prattfeld.Engine;
using Prattfeld.Components;

namespace Prattfeld.Games.SeaBattle;

/// <summary>A short effect (splash, blast, wreck, score text): plays its little tween, then goes back to the pool.</summary>
public sealed class SeaFx : Behaviour
{
    public enum Kind { Splash, Blast, Wreck, Text }

    public Kind Style;
    public float Life = 0.8f;
    public SpriteRenderer? Look;
    public Label? Text;

    private float age;
    private Vector3 start;
    private Color lookColour = Color.White;
    private Color textColour = Color.White;
    private Color outline = Color.Clear;

    /// <summary>
    /// Colours are remembered once and each Apply fades from them, so a tint set later is
    /// overwritten.
    /// </summary>
    protected override void Awake()
    {
        if (Look != null) lookColour = Look.Color;
        if (Text != null) { textColour = Text.Color; outline = Text.OutlineColor; }
    }

    protected override void OnEnable()
    {
        age = 0;
        // The text rises from this point, so an effect has to be placed before it is enabled.
        start = Transform.Position;
        Apply(0);
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        float t = Math.Min(1f, age / Life);
        Apply(t);
        if (age >= Life) PoolMember.Release(GameObject);
    }

    private void Apply(float t)
    {
        // Fades slowly at first: still 0.75 at half time, 0 at the end.
        float fade = 1f - t * t;
        switch (Style)
        {
            case Kind.Splash:
            case Kind.Blast:
                Transform.LocalScale = new Vector3(0.5f + t * (Style == Kind.Blast ? 1.2f : 0.9f));
                break;
            case Kind.Wreck:
                // The wreck settles and sinks under the waves.
                Transform.LocalScale = new Vector3(0.65f * (1f - 0.35f * t));
                break;
            case Kind.Text:
                Transform.Position = start + new Vector3(0, 0.9f * t, 0);
                // Pops from 0.6 to about 1.2 in the first 15% of its life, then shrinks to 1.
                Transform.LocalScale = new Vector3(t < 0.15f ? 0.6f + t / 0.15f * 0.6f : 1.2f - 0.2f * t);
                break;
        }
        if (Look != null) Look.Color = lookColour.WithAlpha(lookColour.A * fade);
        if (Text != null) { Text.Color = textColour.WithAlpha(fade); Text.OutlineColor = outline.WithAlpha(outline.A * fade); }
    }
}
