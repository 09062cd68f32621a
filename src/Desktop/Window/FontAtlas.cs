using Raylib_cs;

namespace Prattfeld.Desktop.Window;

/// <summary>
/// One glyph atlas built from three font files: a Latin/Cyrillic/Greek face, a Korean face and
/// a Chinese/Japanese fallback.
/// Only codepoints seen so far are rasterised; a label with new ones asks for a rebuild, which
/// is rare, so start-up stays fast and Chinese text costs nothing until it is shown.
/// </summary>
public sealed unsafe class FontAtlas : IDisposable
{
    public const string MainFontFile = "NotoSans-Bold.ttf";
    public const string KoreanFontFile = "NanumSquareRoundB.ttf";
    public const string FallbackFontFile = "DroidSansFallbackFull.ttf";
    private const int Padding = 4;

    private readonly string folder;
    private readonly HashSet<int> known = new();
    private readonly Dictionary<int, int> index = new();
    private byte[]? mainData, koreanData, fallbackData;
    private bool dirty = true;
    private Font font;
    private bool loaded;

    public FontAtlas(string folder, int pixelSize)
    {
        this.folder = folder;
        PixelSize = pixelSize;
        for (int c = 32; c < 127; c++) known.Add(c);
        for (int c = 0xA0; c < 0x180; c++) known.Add(c);
        foreach (int c in "…–—‘’“”•×÷€№ЁёİıĞğŞş") known.Add(c);
    }

    /// <summary>Size the glyphs are rasterised at; text is scaled from it.</summary>
    public int PixelSize { get; private set; }

    /// <summary>Changes whenever the atlas is rebuilt, so cached layouts know to measure again.</summary>
    public int Version { get; private set; }

    public Font Font => font;
    public int GlyphCount => index.Count;

    /// <summary>Notes the codepoints of a text; returns true if any was new.</summary>
    public bool Request(string text)
    {
        bool added = false;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = char.IsHighSurrogate(text[i]) && i + 1 < text.Length ? char.ConvertToUtf32(text[i], text[++i]) : text[i];
            if (cp < 32) continue;
            if (known.Add(cp)) added = true;
        }
        if (added) dirty = true;
        return added;
    }

    public void SetPixelSize(int size)
    {
        if (size == PixelSize) return;
        PixelSize = size;
        dirty = true;
    }

    /// <summary>Rebuilds the atlas if anything changed; call outside of drawing a batch.</summary>
    public void Update()
    {
        if (!dirty) return;
        dirty = false;
        Rebuild();
    }

    public bool TryGlyph(int codepoint, out int glyphIndex) => index.TryGetValue(codepoint, out glyphIndex);

    public static bool IsHangul(int cp) =>
        (cp >= 0x1100 && cp <= 0x11FF) || (cp >= 0x3130 && cp <= 0x318F) || (cp >= 0xA960 && cp <= 0xA97F) || (cp >= 0xAC00 && cp <= 0xD7FF);

    /// <summary>Scripts written without spaces between words: lines may break between any two characters.</summary>
    public static bool IsCjk(int cp) =>
        (cp >= 0x1100 && cp <= 0x11FF) || (cp >= 0x2E80 && cp <= 0x9FFF) || (cp >= 0xA960 && cp <= 0xA97F)
        || (cp >= 0xAC00 && cp <= 0xD7AF) || (cp >= 0xF900 && cp <= 0xFAFF) || (cp >= 0xFE30 && cp <= 0xFE4F)
        || (cp >= 0xFF00 && cp <= 0xFFEF) || cp >= 0x20000;

    private void Rebuild()
    {
        var main = new List<int>();
        var korean = new List<int>();
        var cjk = new List<int>();
        foreach (int cp in known) (IsHangul(cp) ? korean : IsCjk(cp) ? cjk : main).Add(cp);
        main.Sort();
        korean.Sort();
        cjk.Sort();

        // Big faces are read only once a text needs them.
        mainData ??= File.ReadAllBytes(Path.Combine(folder, MainFontFile));
        if (korean.Count > 0) koreanData ??= File.ReadAllBytes(Path.Combine(folder, KoreanFontFile));
        if (cjk.Count > 0) fallbackData ??= File.ReadAllBytes(Path.Combine(folder, FallbackFontFile));

        int total = main.Count + korean.Count + cjk.Count;
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(sizeof(GlyphInfo) * total));
        int n = 0;
        n += LoadGlyphs(mainData, main, glyphs + n);
        if (korean.Count > 0) n += LoadGlyphs(koreanData!, korean, glyphs + n);
        if (cjk.Count > 0) n += LoadGlyphs(fallbackData!, cjk, glyphs + n);

        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, n, PixelSize, Padding, 0);
        var next = new Font
        {
            BaseSize = PixelSize,
            GlyphCount = n,
            GlyphPadding = Padding,
            Glyphs = glyphs,
            Recs = recs,
            Texture = Raylib.LoadTextureFromImage(atlas),
        };
        Raylib.UnloadImage(atlas);
        Raylib.SetTextureFilter(next.Texture, TextureFilter.Bilinear);

        if (loaded) Raylib.UnloadFont(font);
        font = next;
        loaded = true;
        index.Clear();
        for (int i = 0; i < n; i++) index[glyphs[i].Value] = i;
        Version++;
    }

    private int LoadGlyphs(byte[] data, List<int> codepoints, GlyphInfo* into)
    {
        var cps = codepoints.ToArray();
        fixed (byte* d = data)
        fixed (int* c = cps)
        {
            var loadedGlyphs = Raylib.LoadFontData(d, data.Length, PixelSize, c, cps.Length, FontType.Default);
            if (loadedGlyphs == null) return 0;
            for (int i = 0; i < cps.Length; i++) into[i] = loadedGlyphs[i];
            // The glyph images now belong to the merged array; only the old array goes.
            Raylib.MemFree(loadedGlyphs);
            return cps.Length;
        }
    }

    public void Dispose()
    {
        if (loaded) Raylib.UnloadFont(font);
        loaded = false;
    }
}
