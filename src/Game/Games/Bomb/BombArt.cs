using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;

namespace Prattfeld.Games.Bomb;

/// <summary>The arena, the bombs, the blasts and the players, drawn from shapes. Players face +y.</summary>
public static class BombArt
{
    public static readonly Color Night = Color.FromHex(0x262A52);
    public static readonly Color NightLight = Color.FromHex(0x323768);
    public static readonly Color Stone = Color.FromHex(0x4A4F7A);
    public static readonly Color StoneDark = Color.FromHex(0x363A62);
    public static readonly Color TileA = Color.FromHex(0xE9DDBF);
    public static readonly Color TileB = Color.FromHex(0xDCCCA4);
    public static readonly Color Grout = Color.FromHex(0xC4B288);
    public static readonly Color BombBody = Color.FromHex(0x23263A);
    public static readonly Color Fuse = Color.FromHex(0x8B5A2B);
    public static readonly Color Fire = Color.FromHex(0xFF8A3D);
    public static readonly Color FireHot = Color.FromHex(0xFFD54A);
    public static readonly Color Danger = Color.FromHex(0xFF4A3A);
    public static readonly Color Safe = Color.FromHex(0x43C06B);
    public static readonly Color SmokeGrey = Color.FromHex(0x8A8FA8);
    public static readonly Color Wood = Color.FromHex(0x8D5A32);

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>The night behind the arena with a faint scatter of stars.</summary>
    public static Sprite Backdrop()
    {
        var s = new Sprite("BombBackdrop", V(20, 11.4f));
        s.Rect(Vector2.Zero, V(20, 11.4f), Night);
        // A fixed scatter, not the match's random source, so every match looks the same.
        uint h = 2166136261;
        for (int i = 0; i < 60; i++)
        {
            h = (h ^ (uint)i) * 16777619u;
            float x = (h % 1000) / 1000f * 19.6f - 9.8f;
            h = (h ^ 0x5BD1u) * 16777619u;
            float y = (h % 1000) / 1000f * 11f - 5.5f;
            s.Circle(V(x, y), i % 4 == 0 ? 0.05f : 0.03f, NightLight.Lighter(0.25f));
        }
        return s;
    }

    /// <summary>The tiled floor with its stone rim; cells of <paramref name="cell"/> units.</summary>
    public static Sprite Arena(int columns, int rows, float cell)
    {
        float w = columns * cell, h = rows * cell;
        var s = new Sprite("BombArena", V(w + 1.2f, h + 1.2f));
        s.Rect(V(0.15f, -0.25f), V(w + 1.1f, h + 1.1f), new Color(0, 0, 0, 0.35f), 0.35f);
        s.Rect(Vector2.Zero, V(w + 1.1f, h + 1.1f), StoneDark, 0.35f);
        s.Rect(Vector2.Zero, V(w + 0.8f, h + 0.8f), Stone, 0.25f);
        // Rivets along the rim.
        for (int i = 0; i <= columns * 2; i++)
        {
            float x = -w / 2 + i * cell / 2;
            s.Circle(V(x, h / 2 + 0.22f), 0.06f, StoneDark);
            s.Circle(V(x, -h / 2 - 0.22f), 0.06f, StoneDark);
        }
        for (int j = 0; j <= rows * 2; j++)
        {
            float y = -h / 2 + j * cell / 2;
            s.Circle(V(-w / 2 - 0.22f, y), 0.06f, StoneDark);
            s.Circle(V(w / 2 + 0.22f, y), 0.06f, StoneDark);
        }
        s.Rect(Vector2.Zero, V(w, h), Grout);
        for (int c = 0; c < columns; c++)
            for (int r = 0; r < rows; r++)
            {
                var at = V(-w / 2 + (c + 0.5f) * cell, h / 2 - (r + 0.5f) * cell);
                s.Rect(at, V(cell - 0.08f, cell - 0.08f), (c + r) % 2 == 0 ? TileA : TileB, 0.12f);
                // Four small slabs per tile read as a floor, not a board.
                s.Line(at + V(-cell * 0.3f, 0), at + V(cell * 0.3f, 0), 0.03f, Grout.WithAlpha(0.45f));
                s.Line(at + V(0, -cell * 0.3f), at + V(0, cell * 0.3f), 0.03f, Grout.WithAlpha(0.45f));
            }
        return s;
    }

    /// <summary>The floor warning under a bomb: a red tile with hazard stripes.</summary>
    public static Sprite Warning(float cell)
    {
        float half = (cell - 0.14f) / 2;
        var s = new Sprite("BombWarning", V(cell, cell));
        s.Rect(Vector2.Zero, V(cell - 0.14f, cell - 0.14f), Color.White, 0.14f);
        // Diagonal stripes kept inside the tile.
        for (int i = -1; i <= 1; i++)
        {
            float o = i * 0.55f;
            s.Line(V(o - 0.35f, -half + 0.15f), V(o + 0.35f, half - 0.15f), 0.12f, Color.White.Darker(0.2f));
        }
        s.RectOutline(Vector2.Zero, V(cell - 0.14f, cell - 0.14f), Color.White.Darker(0.35f), 0.08f, 0.14f);
        return s;
    }

    /// <summary>A safe spot: a soft green square with a ring in its middle.</summary>
    public static Sprite SafeSpot(float cell)
    {
        var s = new Sprite("BombSafe", V(cell, cell));
        s.Rect(Vector2.Zero, V(cell - 0.3f, cell - 0.3f), Safe.WithAlpha(0.13f), 0.2f);
        s.RectOutline(Vector2.Zero, V(cell - 0.3f, cell - 0.3f), Safe.WithAlpha(0.5f), 0.05f, 0.2f);
        s.Ring(Vector2.Zero, 0.28f, 0.05f, Safe.WithAlpha(0.45f));
        return s;
    }

    /// <summary>A round black bomb with a cap, a fuse and a spark.</summary>
    public static Sprite BombLook()
    {
        var s = new Sprite("Bomb", V(1.1f, 1.3f));
        s.Ellipse(V(0.08f, -0.3f), V(0.85f, 0.4f), new Color(0, 0, 0, 0.3f));
        s.Circle(Vector2.Zero, 0.42f, BombBody);
        s.Circle(V(-0.13f, 0.14f), 0.12f, Color.White.WithAlpha(0.28f));
        s.Circle(V(-0.17f, 0.19f), 0.05f, Color.White.WithAlpha(0.55f));
        s.Rect(V(0.18f, 0.36f), V(0.22f, 0.16f), Color.FromHex(0x5A5F7A), 0.03f, -40f);
        s.Polyline(Fuse, 0.06f, V(0.24f, 0.42f), V(0.32f, 0.56f), V(0.44f, 0.58f));
        s.Circle(V(0.47f, 0.6f), 0.1f, Fire);
        s.Circle(V(0.47f, 0.6f), 0.05f, FireHot);
        return s;
    }

    /// <summary>The fire of a blast, filling a cell.</summary>
    public static Sprite Flash(float cell)
    {
        var s = new Sprite("BombFlash", V(cell, cell));
        s.Rect(Vector2.Zero, V(cell - 0.05f, cell - 0.05f), Fire, 0.45f);
        s.Rect(Vector2.Zero, V(cell - 0.5f, cell - 0.5f), FireHot, 0.4f);
        s.Circle(Vector2.Zero, cell * 0.22f, Color.White);
        for (int i = 0; i < 8; i++)
        {
            var d = Mathf.FromAngle(i * 45f + 22.5f);
            s.Circle(d * cell * 0.42f, 0.22f, Fire.Lighter(0.1f));
        }
        return s;
    }

    public static Sprite Ring(Color c) => new Sprite("BombRing", V(1, 1)).Ring(Vector2.Zero, 0.5f, 0.08f, c);

    /// <summary>Grey smoke left where a player was caught.</summary>
    public static Sprite SmokePuff(int slot)
    {
        var c = Palette.Slots[slot - 1];
        var s = new Sprite("BombSmoke" + slot, V(1.4f, 1.4f));
        s.Circle(V(-0.2f, -0.05f), 0.34f, SmokeGrey);
        s.Circle(V(0.22f, 0.05f), 0.3f, SmokeGrey.Lighter(0.15f));
        s.Circle(V(0f, 0.22f), 0.28f, SmokeGrey.Lighter(0.3f));
        s.Circle(V(0f, -0.1f), 0.16f, c);
        return s;
    }

    /// <summary>A player from above: a round body in the slot colour, helmet, visor and hands forward.</summary>
    public static Sprite Player(int slot)
    {
        var c = Palette.Slots[slot - 1];
        var s = new Sprite("BombPlayer" + slot, V(0.9f, 0.9f));
        s.Circle(Vector2.Zero, 0.36f, c.Darker(0.35f));
        s.Circle(Vector2.Zero, 0.31f, c);
        s.Circle(V(-0.27f, 0.16f), 0.11f, c.Darker(0.2f));
        s.Circle(V(0.27f, 0.16f), 0.11f, c.Darker(0.2f));
        s.Circle(V(0, 0.04f), 0.2f, Color.White);
        s.Circle(V(0, 0.04f), 0.16f, c.Lighter(0.25f));
        s.Ellipse(V(0, 0.15f), V(0.26f, 0.1f), Color.FromHex(0x1E2433));
        s.Circle(V(-0.06f, 0.16f), 0.025f, Color.White);
        return s;
    }

    public static Sprite PlayerShadow() => new Sprite("BombPlayerShadow", V(0.9f, 0.9f)).Ellipse(V(0.06f, -0.1f), V(0.8f, 0.74f), new Color(0, 0, 0, 0.28f));

    /// <summary>A slot-coloured ring on the floor under a player, so it reads even in a crowd.</summary>
    public static Sprite SlotRing(int slot) =>
        new Sprite("BombSlotRing" + slot, V(1, 1)).Ring(Vector2.Zero, 0.44f, 0.06f, Palette.Slots[slot - 1].WithAlpha(0.7f));

    /// <summary>A barrel beside the arena.</summary>
    public static Sprite Barrel()
    {
        var s = new Sprite("BombBarrel", V(0.9f, 0.9f));
        s.Circle(V(0.05f, -0.08f), 0.4f, new Color(0, 0, 0, 0.3f));
        s.Circle(Vector2.Zero, 0.38f, Wood);
        s.Ring(Vector2.Zero, 0.3f, 0.05f, Wood.Darker(0.3f));
        s.Ring(Vector2.Zero, 0.38f, 0.04f, Color.FromHex(0x5A5F7A));
        s.Circle(Vector2.Zero, 0.08f, Wood.Darker(0.35f));
        return s;
    }

    /// <summary>A pile of spare bombs.</summary>
    public static Sprite BombPile()
    {
        var s = new Sprite("BombPile", V(1.4f, 1f));
        s.Ellipse(V(0, -0.2f), V(1.3f, 0.5f), new Color(0, 0, 0, 0.3f));
        s.Circle(V(-0.3f, -0.08f), 0.26f, BombBody);
        s.Circle(V(0.3f, -0.08f), 0.26f, BombBody);
        s.Circle(V(0f, 0.2f), 0.26f, BombBody.Lighter(0.08f));
        s.Circle(V(-0.08f, 0.28f), 0.06f, Color.White.WithAlpha(0.4f));
        return s;
    }
}
