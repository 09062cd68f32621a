using Prattfeld.Engine;

namespace Prattfeld.Games.ColorDash;

/// <summary>
/// The look of one floor tile: a light glint when it is painted, and a bright flash in the
/// painter's colour when its points are cashed in. The colour itself is the tile's state. It is
/// plain data; the floor animates only the tiles that are changing.
/// </summary>
public sealed class ColorTile : Component
{
    public const float PaintPop = 0.18f;
    public const float CashFlash = 0.45f;

    public SpriteRenderer? Look;
    public ColorFloor? Floor;

    internal float popLeft;
    internal float flashLeft;
    internal Color target = ColorDashArt.Neutral;
    internal Color flash = Color.White;
    internal bool animating;

    public Color Colour => target;

    public void Paint(Color colour)
    {
        if (Look == null) return;
        bool changed = colour != target;
        target = colour;
        flashLeft = 0f;
        Look.Color = colour;
        if (changed) { popLeft = PaintPop; Floor?.Animate(this); }
    }

    public void Cash(Color neutral, Color from)
    {
        target = neutral;
        flash = from.Lighter(0.55f);
        flashLeft = CashFlash;
        popLeft = 0f;
        if (Look != null) Look.Color = flash;
        Floor?.Animate(this);
    }

    /// <summary>One frame of the bounce and flash; false once both are over.</summary>
    internal bool Step(float dt)
    {
        if (Look == null) return false;
        if (popLeft > 0f)
        {
            // Colour only: resizing the tile would rebuild its trigger.
            popLeft = MathF.Max(0f, popLeft - dt);
            Look.Color = Color.Lerp(target, target.Lighter(0.5f), MathF.Sin(popLeft / PaintPop * MathF.PI));
        }
        if (flashLeft > 0f)
        {
            flashLeft = MathF.Max(0f, flashLeft - dt);
            Look.Color = Color.Lerp(target, flash, flashLeft / CashFlash);
        }
        return popLeft > 0f || flashLeft > 0f;
    }
}

/// <summary>Runs the bounce and flash of the tiles that are changing, and nothing for the rest.</summary>
public sealed class ColorFloor : Behaviour
{
    private readonly List<ColorTile> moving = new(160);

    public int Moving => moving.Count;

    public void Animate(ColorTile tile)
    {
        if (tile.animating) return;
        tile.animating = true;
        moving.Add(tile);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        for (int k = moving.Count - 1; k >= 0; k--)
        {
            var tile = moving[k];
            if (tile.IsAlive && tile.Step(dt)) continue;
            tile.animating = false;
            moving[k] = moving[^1];
            moving.RemoveAt(moving.Count - 1);
        }
    }
}
