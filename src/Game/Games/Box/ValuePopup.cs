using System.Numerics;
using Prattfeld.Engine;

namespace Prattfeld.Games.Box;

/// <summary>The value a hit paid, rising from the box and fading; it switches itself off to be reused.</summary>
public sealed class ValuePopup : Behaviour
{
    public float Duration = 0.9f;
    public float Rise = 1.3f;
    public Vector3 StartOffset = new(0, 1.6f, 0);
    public Label? Text;
    public Color CoinColor = Color.White;
    public Color BombColor = Color.White;

    private float age;
    private Vector3 origin;
    private Color colour;

    public void Show(bool bomb)
    {
        age = 0;
        origin = Transform.Position + StartOffset;
        colour = bomb ? BombColor : CoinColor;
        Place();
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        if (age >= Duration) { GameObject.SetActive(false); return; }
        Place();
    }

    private void Place()
    {
        float t = Mathf.Clamp01(age / Duration);
        float ease = 1f - (1f - t) * (1f - t);
        // A quick pop in size, then it drifts up and fades.
        float pop = t < 0.15f ? 0.6f + t / 0.15f * 0.6f : 1.2f - MathF.Min(0.2f, (t - 0.15f) * 0.8f);
        Transform.Position = origin + new Vector3(0, ease * Rise, 0);
        Transform.LocalScale = new Vector3(pop, pop, 1);
        if (Text != null) Text.Color = colour.WithAlpha(t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f);
    }
}
