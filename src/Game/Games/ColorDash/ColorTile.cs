using System.Numerics;
using Prattfeld.Engine;

namespace Prattfeld.Games.ColorDash;

/// <summary>
/// The look of one floor tile: a quick bounce when it is painted, and a bright flash in the
/// painter's colour when its points are cashed in. The colour itself is the tile's state.
/// </summary>
public sealed class ColorTile : Behaviour
{
    public SpriteRenderer? Look;

    private const float PaintPop = 0.18f;
    private const float CashFlash = 0.45f;

    private float popLeft;
    private float flashLeft;
    private Color target = Color.White;
    private Color flash = Color.White;

    public Color Colour => target;

    protected override void Awake()
    {
        Look ??= GetComponent<SpriteRenderer>();
        if (Look != null) target = Look.Color;
    }

    public void Paint(Color colour)
    {
        if (Look == null) return;
        bool changed = colour != target;
        target = colour;
        flashLeft = 0f;
        Look.Color = colour;
        if (changed) popLeft = PaintPop;
    }

    public void Cash(Color neutral, Color from)
    {
        target = neutral;
        flash = from.Lighter(0.55f);
        flashLeft = CashFlash;
        popLeft = 0f;
        if (Look != null) Look.Color = flash;
    }

    protected override void Update()
    {
        if (popLeft <= 0f && flashLeft <= 0f) return;
        float dt = Time.DeltaTime;
        if (popLeft > 0f)
        {
            popLeft = MathF.Max(0f, popLeft - dt);
            float k = popLeft / PaintPop;
            float s = 1f - 0.18f * MathF.Sin(k * MathF.PI);
            Transform.LocalScale = new Vector3(s, s, 1f);
        }
        if (flashLeft > 0f)
        {
            flashLeft = MathF.Max(0f, flashLeft - dt);
            if (Look != null) Look.Color = Color.Lerp(target, flash, flashLeft / CashFlash);
        }
    }
}
