/*
 * Packs made-up glyph sizes with GlyphPacker and checks that each padded glyph lies on the page,
 * overlaps no other and that the page keeps within MaxPage.
 */
using Prattfeld.Desktop.Window;

namespace Prattfeld.Desktop.Tests;

public class GlyphPackerTests
{
    public static TheoryData<string, int, int, int> Sets => new()
    {
        // name, glyphs, size they are rasterised at, padding
        { "Latin at the base size", 300, 48, 4 },
        { "a screen of Chinese at the largest tier", 900, 256, 4 },
        { "many tall and thin glyphs", 2000, 96, 4 },
        { "one glyph", 1, 40, 4 },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void Every_glyph_gets_its_own_place_on_the_page(string name, int count, int size, int padding)
    {
        _ = name;
        // Seeding with the count gives each case the same sizes on every run.
        var random = new System.Random(count);
        var sizes = new (int w, int h)[count];
        // The upper bound of Next is exclusive: at size 48, widths run from 1 to 48 and heights
        // from 16 to 60.
        for (int i = 0; i < count; i++)
            sizes[i] = (random.Next(1, size + 1), random.Next(size / 3, size * 5 / 4 + 1));
        var (width, height, at) = GlyphPacker.Pack(sizes, padding);
        Assert.Equal(count, at.Length);
        var boxes = new List<(int x0, int y0, int x1, int y1)>();
        for (int i = 0; i < count; i++)
        {
            var (x, y) = at[i];
            var box = (x - padding, y - padding, x + sizes[i].w + padding, y + sizes[i].h + padding);
            Assert.True(box.Item1 >= 0 && box.Item2 >= 0 && box.Item3 <= width && box.Item4 <= height, $"glyph {i} leaves the page");
            boxes.Add(box);
        }
        // Rows never overlap: check each glyph against its neighbours in placement order.
        boxes.Sort();
        // Sorting tuples orders the boxes by left edge, so the inner loop can stop at the first
        // box starting at or beyond this one's right edge.
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count && boxes[j].x0 < boxes[i].x1; j++)
                Assert.False(boxes[j].y0 < boxes[i].y1 && boxes[i].y0 < boxes[j].y1, "two glyphs share pixels");
        Assert.True(width <= GlyphPacker.MaxPage && height <= GlyphPacker.MaxPage);
    }
}
