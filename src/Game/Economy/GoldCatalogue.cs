using System.Numerics;
using Prattfeld.Engine;

namespace Prattfeld.Economy;

/// <summary>
/// What the shop sells per slot. Within a slot, the same index in the key, price and colour
/// (or picture) arrays is one item, and that index is the id the badge keys store.
/// </summary>
public sealed partial class Gold
{
    public const int AvatarCount = 8;
    public const int AvatarPrice = 500;

    // Avatar colours: ownership keys, prices and colours of slots 1 to 4.
    public string[] touxiangcolor = AvatarKeyNames(1);
    public string[] touxiangcolor2 = AvatarKeyNames(2);
    public string[] touxiangcolor3 = AvatarKeyNames(3);
    public string[] touxiangcolor4 = AvatarKeyNames(4);
    public int[] touxiangPrice = Prices(AvatarCount, AvatarPrice);
    public int[] touxiangPrice2 = Prices(AvatarCount, AvatarPrice);
    public int[] touxiangPrice3 = Prices(AvatarCount, AvatarPrice);
    public int[] touxiangPrice4 = Prices(AvatarCount, AvatarPrice);

    // Badge colour while a slot has chosen no avatar colour: the slot's own colour.
    public Color starttouxiang = Color.Red;
    public Color starttouxiang2 = Color.Blue;
    public Color starttouxiang3 = Color.Green;
    public Color starttouxiang4 = Color.Yellow;

    public Color[] touxiangs = AvatarPalette();
    public Color[] touxiangs2 = AvatarPalette();
    public Color[] touxiangs3 = AvatarPalette();
    public Color[] touxiangs4 = AvatarPalette();

    // Decorations: ownership keys, prices and pictures of slots 1 to 4. Ids 3, 4 and 5 are
    // unlocked by a video in the shop, so they carry no price.
    public string[] touxiang_zhuangshi = DecorationKeyNames(1);
    public string[] touxiang_zhuangshi2 = DecorationKeyNames(2);
    public string[] touxiang_zhuangshi3 = DecorationKeyNames(3);
    public string[] touxiang_zhuangshi4 = DecorationKeyNames(4);
    public int[] touxiang_zhuangshi_Price = [.. DecorationPrices];
    public int[] touxiang_zhuangshi_Price2 = [.. DecorationPrices];
    public int[] touxiang_zhuangshi_Price3 = [.. DecorationPrices];
    public int[] touxiang_zhuangshi_Price4 = [.. DecorationPrices];
    public Sprite[] touxiangs_zhuangshi = [.. DecorationArt.All];
    public Sprite[] touxiangs_zhuangshi2 = [.. DecorationArt.All];
    public Sprite[] touxiangs_zhuangshi3 = [.. DecorationArt.All];
    public Sprite[] touxiangs_zhuangshi4 = [.. DecorationArt.All];

    private static readonly int[] DecorationPrices = [300, 600, 900, 0, 0, 0, 1500, 2000];

    private static string[] AvatarKeyNames(int slot)
    {
        var keys = new string[AvatarCount];
        for (int i = 0; i < keys.Length; i++) keys[i] = "color" + (i + 1) + (slot == 1 ? "" : "_" + slot);
        return keys;
    }

    private static string[] DecorationKeyNames(int slot)
    {
        var keys = new string[DecorationArt.All.Length];
        for (int i = 0; i < keys.Length; i++) keys[i] = "zhuangshi" + (i + 1) + (slot == 1 ? "" : "_" + slot);
        return keys;
    }

    private static int[] Prices(int count, int price)
    {
        var p = new int[count];
        Array.Fill(p, price);
        return p;
    }

    // Eight bright badge colours that read well on every field and next to the slot colours.
    private static Color[] AvatarPalette() =>
    [
        Color.FromHex(0xFF6B6B), // coral
        Color.FromHex(0xFF9F1C), // tangerine
        Color.FromHex(0xB5E61D), // lime
        Color.FromHex(0x2EC4B6), // teal
        Color.FromHex(0x4CC9F0), // sky
        Color.FromHex(0x7B5CFF), // violet
        Color.FromHex(0xFF5DA2), // bubblegum
        Color.FromHex(0x6C757D), // slate
    ];

    /// <summary>Ownership keys of a slot's avatar colours (slot 1 to 4).</summary>
    public string[] AvatarKeys(int slot) => slot switch { 1 => touxiangcolor, 2 => touxiangcolor2, 3 => touxiangcolor3, _ => touxiangcolor4 };

    public int[] AvatarPrices(int slot) => slot switch { 1 => touxiangPrice, 2 => touxiangPrice2, 3 => touxiangPrice3, _ => touxiangPrice4 };

    /// <summary>Avatar colours of a slot (1 to 4).</summary>
    public Color[] AvatarColours(int slot) => slot switch { 1 => touxiangs, 2 => touxiangs2, 3 => touxiangs3, _ => touxiangs4 };

    /// <summary>Badge colour of a slot that has chosen no avatar colour.</summary>
    public Color StartColour(int slot) => slot switch { 1 => starttouxiang, 2 => starttouxiang2, 3 => starttouxiang3, _ => starttouxiang4 };

    /// <summary>Ownership keys of a slot's decorations (slot 1 to 4).</summary>
    public string[] DecorationKeys(int slot) => slot switch { 1 => touxiang_zhuangshi, 2 => touxiang_zhuangshi2, 3 => touxiang_zhuangshi3, _ => touxiang_zhuangshi4 };

    public int[] DecorationPriceList(int slot) => slot switch { 1 => touxiang_zhuangshi_Price, 2 => touxiang_zhuangshi_Price2, 3 => touxiang_zhuangshi_Price3, _ => touxiang_zhuangshi_Price4 };

    /// <summary>Decoration pictures of a slot (1 to 4).</summary>
    public Sprite[] Decorations(int slot) => slot switch { 1 => touxiangs_zhuangshi, 2 => touxiangs_zhuangshi2, 3 => touxiangs_zhuangshi3, _ => touxiangs_zhuangshi4 };

    /// <summary>The badge colour a slot shows now: its chosen avatar colour or its start colour.</summary>
    public Color BadgeColour(int slot)
    {
        int id = PlayerPrefs.GetInt(SlotKey("CurrentTouxiangid", slot), -1);
        var colours = AvatarColours(slot);
        return id >= 0 && id < colours.Length ? colours[id] : StartColour(slot);
    }

    /// <summary>The decoration a slot wears now, or null when none is chosen.</summary>
    public Sprite? BadgeDecoration(int slot)
    {
        int id = PlayerPrefs.GetInt(SlotKey("CurrentTouxiangZhuangshiid", slot), -1);
        var pictures = Decorations(slot);
        return id >= 0 && id < pictures.Length ? pictures[id] : null;
    }
}

/// <summary>
/// The badge decorations, drawn in code. Each sits on top of a round badge of diameter 1,
/// so the pictures are 1 unit wide and drawn around the badge's upper half.
/// </summary>
public static class DecorationArt
{
    private static readonly Color GoldTone = Color.FromHex(0xFFC93C);
    private static readonly Color GoldDark = Color.FromHex(0xD99A1E);
    private static readonly Color Ink = Color.FromHex(0x1E2433);
    private static readonly Color White = Color.FromHex(0xFFF8EC);

    public static readonly Sprite Crown = new Sprite("Crown", new Vector2(1, 1))
        .Polygon(GoldTone, new(-0.38f, 0.3f), new(0.38f, 0.3f), new(0.42f, 0.62f), new(0.2f, 0.45f), new(0f, 0.7f), new(-0.2f, 0.45f), new(-0.42f, 0.62f))
        .Rect(new(0, 0.3f), new(0.78f, 0.1f), GoldDark)
        .Circle(new(0, 0.72f), 0.05f, Color.FromHex(0xE8403A))
        .Circle(new(-0.42f, 0.64f), 0.04f, White)
        .Circle(new(0.42f, 0.64f), 0.04f, White);

    public static readonly Sprite PartyHat = new Sprite("PartyHat", new Vector2(1, 1))
        .Polygon(Color.FromHex(0x7B5CFF), new(-0.22f, 0.32f), new(0.22f, 0.32f), new(0.04f, 0.86f))
        .Line(new(-0.14f, 0.45f), new(0.15f, 0.5f), 0.05f, GoldTone)
        .Line(new(-0.07f, 0.62f), new(0.1f, 0.65f), 0.05f, GoldTone)
        .Circle(new(0.04f, 0.88f), 0.07f, Color.FromHex(0xFF5DA2));

    public static readonly Sprite Bow = new Sprite("Bow", new Vector2(1, 1))
        .Polygon(Color.FromHex(0xFF5DA2), new(0, 0.5f), new(-0.34f, 0.34f), new(-0.34f, 0.68f))
        .Polygon(Color.FromHex(0xFF5DA2), new(0, 0.5f), new(0.34f, 0.68f), new(0.34f, 0.34f))
        .Circle(new(0, 0.5f), 0.08f, Color.FromHex(0xD63C7E));

    public static readonly Sprite Halo = new Sprite("Halo", new Vector2(1, 1))
        .Ellipse(new(0, 0.66f), new(0.7f, 0.2f), GoldTone)
        .Ellipse(new(0, 0.66f), new(0.5f, 0.1f), new Color(1, 1, 1, 0.85f));

    public static readonly Sprite Horns = new Sprite("Horns", new Vector2(1, 1))
        .Polygon(Color.FromHex(0xE8403A), new(-0.36f, 0.3f), new(-0.18f, 0.36f), new(-0.44f, 0.72f))
        .Polygon(Color.FromHex(0xE8403A), new(0.18f, 0.36f), new(0.36f, 0.3f), new(0.44f, 0.72f));

    public static readonly Sprite Headphones = new Sprite("Headphones", new Vector2(1, 1))
        .Arc(new(0, 0.05f), 0.5f, 0.08f, 20f, 160f, Ink)
        .Rect(new(-0.48f, 0.05f), new(0.16f, 0.3f), Color.FromHex(0x2EC4B6), 0.06f)
        .Rect(new(0.48f, 0.05f), new(0.16f, 0.3f), Color.FromHex(0x2EC4B6), 0.06f);

    public static readonly Sprite Star = new Sprite("Star", new Vector2(1, 1))
        .Polygon(GoldTone, new(0, 0.88f), new(-0.09f, 0.66f), new(0.09f, 0.66f))
        .Polygon(GoldTone, new(-0.27f, 0.6f), new(0.27f, 0.6f), new(0, 0.45f))
        .Polygon(GoldTone, new(0, 0.5f), new(-0.18f, 0.34f), new(-0.06f, 0.62f))
        .Polygon(GoldTone, new(0, 0.5f), new(0.06f, 0.62f), new(0.18f, 0.34f));

    public static readonly Sprite Shades = new Sprite("Shades", new Vector2(1, 1))
        .Rect(new(-0.2f, 0.1f), new(0.32f, 0.18f), Ink, 0.06f)
        .Rect(new(0.2f, 0.1f), new(0.32f, 0.18f), Ink, 0.06f)
        .Line(new(-0.05f, 0.14f), new(0.05f, 0.14f), 0.04f, Ink)
        .Line(new(-0.28f, 0.14f), new(-0.18f, 0.06f), 0.03f, White);

    /// <summary>In id order: ids 3, 4 and 5 are the video unlocks.</summary>
    public static readonly Sprite[] All = [Crown, PartyHat, Bow, Halo, Horns, Headphones, Star, Shades];
}
