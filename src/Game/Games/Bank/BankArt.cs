/*
 * Draws the bank street from layered shapes, where a later shape covers an earlier one, so each
 * picture goes from shadow up to highlights. Looks that never change are built once in static
 * fields and shared by the objects that show them, while cars, shops and the street depend on
 * arguments and get a new sprite per call. BankGameScene puts these sprites on renderers and sets
 * the colliders with numbers of its own, so resizing a picture doesn't change what it hits. The
 * road positions are shared with the traffic.
 */
using System.Numerics;
using Prattfeld.Engine;
using Prattfeld.Games.Chicken;

namespace Prattfeld.Games.Bank;

/// <summary>The bank street's pictures, drawn from shapes.</summary>
public static class BankArt
{
    public static readonly Color Paving = Color.FromHex(0xD8D2C4);
    public static readonly Color PavingLine = Color.FromHex(0xC6BFAF);
    public static readonly Color Asphalt = Color.FromHex(0x3C4049);
    public static readonly Color Kerb = Color.FromHex(0xA9A294);
    /// <summary>
    /// Static fields are filled from top to bottom, so this colour and the gold below must stay
    /// above the sprites that use them; moved under them, they would still be unset when those
    /// sprites are drawn.
    /// </summary>
    public static readonly Color Cash = Color.FromHex(0x4FB35C);
    public static readonly Color GoldCoin = Color.FromHex(0xFFC93C);

    public const float RoadWidth = 2.2f;
    /// <summary>
    /// Centre lines of the two roads. BuildField also reads them to set its lanes 0.5 either side,
    /// so the road at 4.5 covers 3.4 to 5.6 and its cars run at 4.0 and 5.0. A narrower RoadWidth
    /// would put cars on the kerb.
    /// </summary>
    public static readonly float[] RoadX = [-4.5f, 4.5f];

    /// <summary>A bundle of banknotes with a gold coin on top.</summary>
    public static readonly Sprite MoneyBox = new Sprite("MoneyBox", new Vector2(0.6f, 0.45f))
        .Ellipse(new Vector2(0.03f, -0.17f), new Vector2(0.62f, 0.16f), ChickenArt.Shade)
        .Rect(new Vector2(0, -0.04f), new Vector2(0.56f, 0.32f), Cash.Darker(0.25f), 0.06f)
        .Rect(new Vector2(0, 0.02f), new Vector2(0.56f, 0.32f), Cash, 0.06f)
        .RectOutline(new Vector2(0, 0.02f), new Vector2(0.44f, 0.22f), Cash.Lighter(0.35f), 0.03f, 0.04f)
        .Rect(new Vector2(0, 0.02f), new Vector2(0.12f, 0.32f), Color.FromHex(0xF4EBD0))
        .Circle(new Vector2(0.16f, 0.12f), 0.11f, GoldCoin.Darker(0.2f))
        .Circle(new Vector2(0.16f, 0.13f), 0.095f, GoldCoin)
        .Rect(new Vector2(0.16f, 0.13f), new Vector2(0.03f, 0.1f), GoldCoin.Darker(0.25f));

    /// <summary>A car seen from above, nose along +X.</summary>
    public static Sprite Car(Color paint) => new Sprite("Car", new Vector2(1.5f, 0.8f))
        .Rect(new Vector2(0.05f, -0.07f), new Vector2(1.5f, 0.8f), ChickenArt.Shade, 0.2f)
        .Rect(new Vector2(-0.42f, 0.36f), new Vector2(0.3f, 0.12f), Color.FromHex(0x1D1F24), 0.04f)
        .Rect(new Vector2(0.42f, 0.36f), new Vector2(0.3f, 0.12f), Color.FromHex(0x1D1F24), 0.04f)
        .Rect(new Vector2(-0.42f, -0.36f), new Vector2(0.3f, 0.12f), Color.FromHex(0x1D1F24), 0.04f)
        .Rect(new Vector2(0.42f, -0.36f), new Vector2(0.3f, 0.12f), Color.FromHex(0x1D1F24), 0.04f)
        .Rect(Vector2.Zero, new Vector2(1.46f, 0.7f), paint, 0.2f)
        .Rect(new Vector2(-0.05f, 0), new Vector2(0.7f, 0.56f), paint.Darker(0.15f), 0.14f)
        .Rect(new Vector2(0.3f, 0), new Vector2(0.2f, 0.52f), Color.FromHex(0x9FD3F2), 0.05f)
        .Rect(new Vector2(-0.4f, 0), new Vector2(0.14f, 0.5f), Color.FromHex(0x7DB9DD), 0.05f)
        .Circle(new Vector2(0.7f, 0.24f), 0.07f, Color.FromHex(0xFFF3B0))
        .Circle(new Vector2(0.7f, -0.24f), 0.07f, Color.FromHex(0xFFF3B0))
        .Rect(new Vector2(-0.71f, 0.24f), new Vector2(0.05f, 0.12f), Color.FromHex(0xD3312B))
        .Rect(new Vector2(-0.71f, -0.24f), new Vector2(0.05f, 0.12f), Color.FromHex(0xD3312B));

    /// <summary>The bank itself: a stone front with columns and a big gold coin.</summary>
    public static readonly Sprite BankFront = new Sprite("BankFront", new Vector2(5.2f, 2.2f))
        .Rect(new Vector2(0.08f, -0.1f), new Vector2(5.2f, 2.1f), ChickenArt.Shade, 0.08f)
        .Rect(new Vector2(0, -0.2f), new Vector2(5.0f, 1.6f), Color.FromHex(0xEDE7DA), 0.05f)
        .Polygon(Color.FromHex(0xD9D1C0), new Vector2(-2.7f, 0.6f), new Vector2(2.7f, 0.6f), new Vector2(0, 1.1f))
        .Rect(new Vector2(0, 0.62f), new Vector2(5.4f, 0.14f), Color.FromHex(0xC9C0AD))
        .Rect(new Vector2(-1.8f, -0.25f), new Vector2(0.28f, 1.3f), Color.White, 0.05f)
        .Rect(new Vector2(-0.9f, -0.25f), new Vector2(0.28f, 1.3f), Color.White, 0.05f)
        .Rect(new Vector2(0.9f, -0.25f), new Vector2(0.28f, 1.3f), Color.White, 0.05f)
        .Rect(new Vector2(1.8f, -0.25f), new Vector2(0.28f, 1.3f), Color.White, 0.05f)
        .Rect(new Vector2(0, -0.45f), new Vector2(0.9f, 0.9f), Color.FromHex(0x6B4F35), 0.06f)
        .Circle(new Vector2(0, 0.28f), 0.26f, GoldCoin.Darker(0.2f))
        .Circle(new Vector2(0, 0.29f), 0.22f, GoldCoin)
        .Rect(new Vector2(0, 0.29f), new Vector2(0.06f, 0.24f), GoldCoin.Darker(0.25f))
        .Rect(new Vector2(0, -1.05f), new Vector2(5.4f, 0.12f), Color.FromHex(0xBDB4A1))
        .Rect(new Vector2(0, -1.17f), new Vector2(5.8f, 0.12f), Color.FromHex(0xB0A793));

    /// <summary>A home of the bank street: a coloured shop front with a doormat and a safe.</summary>
    public static Sprite Shop(int slot, Vector2 size)
    {
        // BuildHome passes slots 1 to 4 here, unlike the score index, which starts at 0.
        var c = ChickenArt.Slot(slot);
        var sp = new Sprite("Shop", size)
            .Rect(Vector2.Zero, size, c.Lighter(0.55f), 0.2f)
            .RectOutline(Vector2.Zero, size, c, 0.16f, 0.2f);
        for (int i = 0; i < 5; i++)
        {
            // Spreads five stripes evenly between margins of 0.35: a shop 3.0 wide gets them at
            // -1.15, -0.575, 0, 0.575 and 1.15.
            float x = -size.X / 2 + 0.35f + i * (size.X - 0.7f) / 4;
            sp.Rect(new Vector2(x, 0), new Vector2(0.12f, size.Y * 0.78f), c.Lighter(0.4f));
        }
        // The mat and safe keep a fixed size whatever the shop's, and must come after the stripes
        // to cover the centre of the middle one.
        sp.Rect(new Vector2(0, 0), new Vector2(1.2f, 1.0f), c.Darker(0.25f), 0.12f)
          .Rect(new Vector2(0, 0), new Vector2(1.0f, 0.82f), c.Darker(0.05f), 0.1f)
          .Ring(new Vector2(0, 0), 0.24f, 0.06f, Color.FromHex(0xE9E4D8))
          .Line(new Vector2(-0.16f, 0), new Vector2(0.16f, 0), 0.05f, Color.FromHex(0xE9E4D8))
          .Line(new Vector2(0, -0.16f), new Vector2(0, 0.16f), 0.05f, Color.FromHex(0xE9E4D8));
        return sp;
    }

    /// <summary>The street: paved plaza, two roads with lane marks and zebra crossings.</summary>
    public static Sprite Street(Vector2 size)
    {
        var sp = new Sprite("Street", size).Rect(Vector2.Zero, size, Paving);
        // The grid is measured from the left and bottom edges, not the centre, so its last line
        // falls short of the far edge unless the size is a multiple of 0.8.
        for (float x = -size.X / 2; x <= size.X / 2; x += 0.8f) sp.Line(new Vector2(x, -size.Y / 2), new Vector2(x, size.Y / 2), 0.025f, PavingLine);
        for (float y = -size.Y / 2; y <= size.Y / 2; y += 0.8f) sp.Line(new Vector2(-size.X / 2, y), new Vector2(size.X / 2, y), 0.025f, PavingLine);
        // The plaza spans -3.1 to 3.1 across and -3.3 to 2.1 up, which holds all the spawn points
        // and stops just short of the kerbs at 3.25.
        sp.Rect(new Vector2(0, -0.6f), new Vector2(6.2f, 5.4f), Color.FromHex(0xE6DFCF), 0.4f);
        sp.RectOutline(new Vector2(0, -0.6f), new Vector2(6.2f, 5.4f), Color.FromHex(0xCFC6B3), 0.08f, 0.4f);
        foreach (var rx in RoadX)
        {
            // The kerb is laid first and 0.3 wider, so the asphalt leaves 0.15 of it showing on
            // each side.
            sp.Rect(new Vector2(rx, 0), new Vector2(RoadWidth + 0.3f, size.Y), Kerb);
            sp.Rect(new Vector2(rx, 0), new Vector2(RoadWidth, size.Y), Asphalt);
            // Each dash is 0.55 long in a step of 1.1, so dash and gap are equal. The strict test
            // keeps a dash from starting on the top edge.
            for (float y = -size.Y / 2; y < size.Y / 2; y += 1.1f)
                sp.Rect(new Vector2(rx, y + 0.3f), new Vector2(0.08f, 0.55f), Color.FromHex(0xF2F2F2));
            for (int k = 0; k < 6; k++)
            {
                // Six bars span the road 0.36 apart: at 4.5 they run from 3.6 to 5.4.
                float x = rx - RoadWidth / 2 + 0.2f + k * (RoadWidth - 0.4f) / 5f;
                // The crossings lie at 3.5 and -3.5, close to the shops' 3.4 and -3.4, and are
                // only paint: cars don't stop for them.
                sp.Rect(new Vector2(x, 3.5f), new Vector2(0.2f, 0.9f), Color.FromHex(0xF2F2F2).WithAlpha(0.85f));
                sp.Rect(new Vector2(x, -3.5f), new Vector2(0.2f, 0.9f), Color.FromHex(0xF2F2F2).WithAlpha(0.85f));
            }
        }
        return sp;
    }

    public static readonly Sprite Spark = new Sprite("Spark", new Vector2(0.6f, 0.6f))
        .Circle(Vector2.Zero, 0.1f, GoldCoin);

    public static readonly Sprite Tree = new Sprite("Tree", new Vector2(1f, 1f))
        .Circle(new Vector2(0.06f, -0.08f), 0.48f, ChickenArt.Shade)
        .Circle(Vector2.Zero, 0.46f, Color.FromHex(0x4E9F45))
        .Circle(new Vector2(-0.12f, 0.1f), 0.26f, Color.FromHex(0x63B85A))
        .Circle(new Vector2(0.16f, -0.1f), 0.18f, Color.FromHex(0x5AAE50));
}
