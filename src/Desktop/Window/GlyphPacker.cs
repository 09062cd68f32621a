namespace Prattfeld.Desktop.Window;

/// <summary>
/// Places glyph images on an atlas so that every one fits: rows of glyphs sorted by height, on
/// the smallest power-of-two page that holds them all. Raylib's own packer guesses the page
/// from the glyphs' area and drops the glyphs that do not fit the guess.
/// </summary>
public static class GlyphPacker
{
    public const int MaxPage = 8192;

    /// <summary>Top-left corners of each glyph's image (padding already kept around it) and the page size.</summary>
    public static (int width, int height, (int x, int y)[] at) Pack(ReadOnlySpan<(int w, int h)> sizes, int padding)
    {
        var order = new int[sizes.Length];
        long area = 0;
        int widest = 1;
        for (int i = 0; i < sizes.Length; i++)
        {
            order[i] = i;
            area += (long)(sizes[i].w + 2 * padding) * (sizes[i].h + 2 * padding);
            widest = Math.Max(widest, sizes[i].w + 2 * padding);
        }
        var copy = sizes.ToArray();
        Array.Sort(order, (a, b) => copy[b].h != copy[a].h ? copy[b].h.CompareTo(copy[a].h) : a.CompareTo(b));
        int width = 64, height = 64;
        while ((long)width * height < area || width < widest) { if (width <= height) width *= 2; else height *= 2; }
        var at = new (int x, int y)[sizes.Length];
        while (!TryPlace(copy, order, padding, width, height, at))
        {
            if (width >= MaxPage && height >= MaxPage) throw new InvalidOperationException("Too many glyphs for one atlas page.");
            if (height < width) height *= 2; else width *= 2;
        }
        return (width, height, at);
    }

    private static bool TryPlace((int w, int h)[] sizes, int[] order, int padding, int width, int height, (int x, int y)[] at)
    {
        int x = 0, y = 0, rowHeight = 0;
        foreach (int i in order)
        {
            int w = sizes[i].w + 2 * padding, h = sizes[i].h + 2 * padding;
            if (x + w > width) { x = 0; y += rowHeight; rowHeight = 0; }
            if (y + h > height) return false;
            at[i] = (x + padding, y + padding);
            x += w;
            rowHeight = Math.Max(rowHeight, h);
        }
        return true;
    }
}
