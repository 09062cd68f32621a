using Raylib_cs;

namespace Prattfeld.Desktop.Window;

/// <summary>
/// Glyph atlases built from three font files: a Latin/Cyrillic/Greek face, a Korean face and
/// a Chinese/Japanese fallback.
/// The base atlas holds every codepoint seen so far and is what text is measured with. Larger
/// tiers (2× and 4× the base) hold only the codepoints that were drawn that big, so titles and
/// countdowns are rasterised at about the size they are shown instead of being scaled up.
/// A label with new codepoints asks for a rebuild, which is rare, so start-up stays fast and
/// Chinese text costs nothing until it is shown.
/// </summary>
public sealed unsafe class FontAtlas : IDisposable
{
    public const string MainFontFile = "NotoSans-Bold.ttf";
    public const string KoreanFontFile = "NanumSquareRoundB.ttf";
    public const string FallbackFontFile = "DroidSansFallbackFull.ttf";
    private const int MinPadding = 4;
    private const int MaxTierSize = 256;
    // A tier is used once text is drawn this much bigger than the tier below: a little
    // downscaling looks better than any upscaling.
    private const float TierStep = 1.15f;

    private sealed class Tier(int multiple)
    {
        public readonly int Multiple = multiple;
        public readonly HashSet<int> Known = new();
        public readonly Dictionary<int, int> Index = new();
        public int Size;
        public bool Dirty = true;
        public Font Font;
        public bool Loaded;
    }

    private readonly string folder;
    private readonly Tier[] tiers = [new(1), new(2), new(4)];
    private byte[]? mainData, koreanData, fallbackData;

    public FontAtlas(string folder, int pixelSize)
    {
        this.folder = folder;
        PixelSize = pixelSize;
        var known = tiers[0].Known;
        for (int c = 32; c < 127; c++) known.Add(c);
        for (int c = 0xA0; c < 0x180; c++) known.Add(c);
        foreach (int c in "…–—‘’“”•×÷€№ЁёİıĞğŞş") known.Add(c);
        // Digits and the usual punctuation of counters and clocks are the big texts most shown.
        foreach (int c in " 0123456789:+-x!?.%") { tiers[1].Known.Add(c); tiers[2].Known.Add(c); }
        SizeTiers();
    }

    /// <summary>Size the base glyphs are rasterised at; text is measured with it.</summary>
    public int PixelSize { get; private set; }

    /// <summary>Changes whenever the base atlas is rebuilt, so cached layouts know to measure again.</summary>
    public int Version { get; private set; }

    /// <summary>Bumped whenever any tier is rebuilt: what a label looks like may change with it.</summary>
    public int Generation { get; private set; }

    public Font Font => tiers[0].Font;
    public int GlyphCount => tiers[0].Index.Count;

    /// <summary>Notes the codepoints of a text; returns true if any was new.</summary>
    public bool Request(string text)
    {
        bool added = false;
        var known = tiers[0].Known;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = char.IsHighSurrogate(text[i]) && i + 1 < text.Length ? char.ConvertToUtf32(text[i], text[++i]) : text[i];
            if (cp < 32) continue;
            if (known.Add(cp)) added = true;
        }
        if (added) tiers[0].Dirty = true;
        return added;
    }

    public void SetPixelSize(int size)
    {
        if (size == PixelSize) return;
        PixelSize = size;
        SizeTiers();
    }

    private void SizeTiers()
    {
        foreach (var t in tiers)
        {
            t.Size = Math.Min(MaxTierSize, PixelSize * t.Multiple);
            t.Dirty = true;
        }
    }

    /// <summary>Rebuilds whatever changed; call outside of drawing a batch.</summary>
    public void Update()
    {
        for (int i = 0; i < tiers.Length; i++)
        {
            var t = tiers[i];
            if (!t.Dirty) continue;
            t.Dirty = false;
            Rebuild(t);
            Generation++;
            if (i == 0) Version++;
        }
    }

    public bool TryGlyph(int codepoint, out int glyphIndex) => tiers[0].Index.TryGetValue(codepoint, out glyphIndex);

    /// <summary>The tier whose glyphs suit text drawn <paramref name="px"/> pixels high.</summary>
    public int PickTier(float px)
    {
        int pick = 0;
        for (int i = 1; i < tiers.Length; i++)
            if (px > tiers[i - 1].Size * TierStep && tiers[i].Size > tiers[i - 1].Size) pick = i;
        return pick;
    }

    public Font TierFont(int tier) => tiers[tier].Font;

    /// <summary>
    /// True when every codepoint of a line is in the tier's atlas; otherwise notes the missing
    /// ones for the next rebuild, and the caller draws this frame from the base atlas.
    /// </summary>
    public bool TierReady(int tier, ReadOnlySpan<int> codepoints)
    {
        if (tier == 0) return true;
        var t = tiers[tier];
        if (!t.Loaded) { RequestInto(t, codepoints); return false; }
        bool ready = true;
        foreach (int cp in codepoints)
            if (cp > 32 && !t.Index.ContainsKey(cp)) { ready = false; break; }
        if (!ready) RequestInto(t, codepoints);
        return ready;
    }

    public bool TryTierGlyph(int tier, int codepoint, out int glyphIndex) => tiers[tier].Index.TryGetValue(codepoint, out glyphIndex);

    private static void RequestInto(Tier t, ReadOnlySpan<int> codepoints)
    {
        foreach (int cp in codepoints)
            if (cp >= 32 && t.Known.Add(cp)) t.Dirty = true;
        if (!t.Loaded) t.Dirty = true;
    }

    public static bool IsHangul(int cp) =>
        (cp >= 0x1100 && cp <= 0x11FF) || (cp >= 0x3130 && cp <= 0x318F) || (cp >= 0xA960 && cp <= 0xA97F) || (cp >= 0xAC00 && cp <= 0xD7FF);

    /// <summary>Scripts written without spaces between words: lines may break between any two characters.</summary>
    public static bool IsCjk(int cp) =>
        (cp >= 0x1100 && cp <= 0x11FF) || (cp >= 0x2E80 && cp <= 0x9FFF) || (cp >= 0xA960 && cp <= 0xA97F)
        || (cp >= 0xAC00 && cp <= 0xD7AF) || (cp >= 0xF900 && cp <= 0xFAFF) || (cp >= 0xFE30 && cp <= 0xFE4F)
        || (cp >= 0xFF00 && cp <= 0xFFEF) || cp >= 0x20000;

    /// <summary>
    /// Closing marks and small kana, which a CJK line never starts with ("保存先" then "：" on
    /// the next line reads as a mistake); the line breaks before the sign ahead of them instead.
    /// </summary>
    public static bool NoLineStart(int cp) => cp switch
    {
        '、' or '。' or '，' or '．' or '：' or '；' or '！' or '？' or '）' or '」' or '』' or '】' or '〉' or '》' or '〕' or '］' or '｝'
            or 'ー' or '…' or '・' or '々' or ')' or ']' or '}' or ',' or '.' or ':' or ';' or '!' or '?' => true,
        'ぁ' or 'ぃ' or 'ぅ' or 'ぇ' or 'ぉ' or 'っ' or 'ゃ' or 'ゅ' or 'ょ' or 'ァ' or 'ィ' or 'ゥ' or 'ェ' or 'ォ' or 'ッ' or 'ャ' or 'ュ' or 'ョ' => true,
        _ => false,
    };

    private void Rebuild(Tier t)
    {
        var main = new List<int>();
        var korean = new List<int>();
        var cjk = new List<int>();
        foreach (int cp in t.Known) (IsHangul(cp) ? korean : IsCjk(cp) ? cjk : main).Add(cp);
        main.Sort();
        korean.Sort();
        cjk.Sort();

        // Big faces are read only once a text needs them.
        mainData ??= File.ReadAllBytes(Path.Combine(folder, MainFontFile));
        if (korean.Count > 0) koreanData ??= File.ReadAllBytes(Path.Combine(folder, KoreanFontFile));
        if (cjk.Count > 0) fallbackData ??= File.ReadAllBytes(Path.Combine(folder, FallbackFontFile));

        int total = main.Count + korean.Count + cjk.Count;
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(sizeof(GlyphInfo) * Math.Max(1, total)));
        int n = 0;
        n += LoadGlyphs(mainData, main, t.Size, glyphs + n);
        int koreanFrom = n;
        if (korean.Count > 0) n += LoadGlyphs(koreanData!, korean, t.Size, glyphs + n);
        int cjkFrom = n;
        if (cjk.Count > 0) n += LoadGlyphs(fallbackData!, cjk, t.Size, glyphs + n);
        // The Chinese and Japanese face comes in one thin weight and the Korean one is lighter
        // than our Latin bold: thicken both to sit with the bold Latin.
        for (int i = koreanFrom; i < n; i++)
            Embolden(ref glyphs[i], t.Size * (i < cjkFrom ? BoldenShare / 2 : BoldenShare));

        var recs = (Rectangle*)Raylib.MemAlloc((uint)(sizeof(Rectangle) * Math.Max(1, n)));
        int padding = PaddingFor(t.Size);
        var atlas = BuildPage(glyphs, recs, n, padding);
        var next = new Font
        {
            BaseSize = t.Size,
            GlyphCount = n,
            GlyphPadding = padding,
            Glyphs = glyphs,
            Recs = recs,
            Texture = Raylib.LoadTextureFromImage(atlas),
        };
        Raylib.UnloadImage(atlas);
        Raylib.SetTextureFilter(next.Texture, TextureFilter.Bilinear);

        if (t.Loaded) Raylib.UnloadFont(t.Font);
        t.Font = next;
        t.Loaded = true;
        t.Index.Clear();
        for (int i = 0; i < n; i++) t.Index[glyphs[i].Value] = i;
    }

    /// <summary>
    /// Empty texels kept around each glyph: enough for the outline, which reads the glyph that
    /// far off to every side, to find only empty texels and never a neighbour.
    /// </summary>
    public static int PaddingFor(int glyphSize) => Math.Max(MinPadding, (int)MathF.Ceiling(glyphSize * TextDrawer.OutlineWidth) + 2);

    // How far the thin face is thickened, as a share of the glyph size (about its stroke width's gap to the bold face).
    private const float BoldenShare = 1f / 42f;

    /// <summary>
    /// Packs the glyph images on one page with <see cref="GlyphPacker"/>, so none is dropped, and
    /// writes the page as white with the glyphs' coverage as alpha, as Raylib's fonts expect.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static Image BuildPage(GlyphInfo* glyphs, Rectangle* recs, int n, int padding)
    {
        var sizes = new (int w, int h)[n];
        for (int i = 0; i < n; i++) sizes[i] = (glyphs[i].Image.Width, glyphs[i].Image.Height);
        var (width, height, at) = GlyphPacker.Pack(sizes, padding);
        int bytes = width * height * 2;
        var data = (byte*)Raylib.MemAlloc((uint)bytes);
        new Span<byte>(data, bytes).Clear();
        for (int p = 0; p < width * height; p++) data[p * 2] = 255;
        for (int i = 0; i < n; i++)
        {
            var img = glyphs[i].Image;
            var (x0, y0) = at[i];
            recs[i] = new Rectangle(x0, y0, img.Width, img.Height);
            var src = (byte*)img.Data;
            if (src == null || img.Format != PixelFormat.UncompressedGrayscale) continue;
            for (int y = 0; y < img.Height; y++)
                for (int x = 0; x < img.Width; x++)
                    data[((y0 + y) * width + x0 + x) * 2 + 1] = src[y * img.Width + x];
        }
        return new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
    }

    /// <summary>
    /// Thickens a glyph's strokes by <paramref name="amount"/> pixels each way, a fraction as a
    /// fainter last pixel, so small text thickens as much as large text does; the image grows
    /// to hold the wider strokes.
    /// </summary>
    private static void Embolden(ref GlyphInfo g, float amount)
    {
        var img = g.Image;
        if (img.Data == null || img.Width == 0 || img.Height == 0 || img.Format != PixelFormat.UncompressedGrayscale) return;
        int whole = (int)amount;
        float part = amount - whole;
        int grow = whole + (part >= 0.1f ? 1 : 0);
        if (grow == 0) return;
        int w = img.Width + 2 * grow, h = img.Height + 2 * grow;
        var dst = (byte*)Raylib.MemAlloc((uint)(w * h));
        var pixels = new Span<byte>(dst, w * h);
        pixels.Clear();
        var src = new ReadOnlySpan<byte>(img.Data, img.Width * img.Height);
        for (int y = 0; y < img.Height; y++) src.Slice(y * img.Width, img.Width).CopyTo(pixels.Slice((y + grow) * w + grow, img.Width));
        var rows = System.Buffers.ArrayPool<byte>.Shared.Rent(w * h);
        for (int pass = 0; pass < grow; pass++) GrowOnce(pixels, rows, w, h, pass < whole ? 1f : part);
        System.Buffers.ArrayPool<byte>.Shared.Return(rows);
        Raylib.MemFree(img.Data);
        g.Image = new Image { Data = dst, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        g.OffsetX -= grow;
        g.OffsetY -= grow;
    }

    // One pixel of growth in place: each pixel takes the strongest of its eight neighbours,
    // weighted; the 3×3 strongest is found a row and then a column at a time.
    // Fully optimised from the first call: a rebuild happens mid-game, and Tier0 loops are slow.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void GrowOnce(Span<byte> pixels, byte[] rows, int w, int h, float weight)
    {
        for (int y = 0; y < h; y++)
        {
            int r = y * w;
            for (int x = 0; x < w; x++)
            {
                byte m = pixels[r + x];
                if (x > 0 && pixels[r + x - 1] > m) m = pixels[r + x - 1];
                if (x < w - 1 && pixels[r + x + 1] > m) m = pixels[r + x + 1];
                rows[r + x] = m;
            }
        }
        int scale = (int)(weight * 256);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                int m = rows[i];
                if (y > 0 && rows[i - w] > m) m = rows[i - w];
                if (y < h - 1 && rows[i + w] > m) m = rows[i + w];
                int grown = (m * scale) >> 8;
                if (grown > pixels[i]) pixels[i] = (byte)grown;
            }
    }

    private static int LoadGlyphs(byte[] data, List<int> codepoints, int size, GlyphInfo* into)
    {
        var cps = codepoints.ToArray();
        fixed (byte* d = data)
        fixed (int* c = cps)
        {
            var loadedGlyphs = Raylib.LoadFontData(d, data.Length, size, c, cps.Length, FontType.Default);
            if (loadedGlyphs == null) return 0;
            for (int i = 0; i < cps.Length; i++) into[i] = loadedGlyphs[i];
            // The glyph images now belong to the merged array; only the old array goes.
            Raylib.MemFree(loadedGlyphs);
            return cps.Length;
        }
    }

    private Shader shader;
    private bool shaderTried, shaderReady;

    /// <summary>
    /// The text's own shader (outlines in one pass), compiled from the sources of the first
    /// request and kept with the atlas, as both live as long as the window; null where it
    /// cannot be compiled (the text then draws its outlines as copies).
    /// </summary>
    public Shader? Shader(string vertex, string fragment)
    {
        if (!shaderTried)
        {
            shaderTried = true;
            shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            shaderReady = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();
        }
        return shaderReady ? shader : null;
    }

    public void Dispose()
    {
        if (shaderReady) Raylib.UnloadShader(shader);
        shaderReady = false;
        foreach (var t in tiers)
        {
            if (t.Loaded) Raylib.UnloadFont(t.Font);
            t.Loaded = false;
        }
    }
}
