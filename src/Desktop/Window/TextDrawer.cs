using System.Numerics;
using Prattfeld.Engine;
using Raylib_cs;
using EColor = Prattfeld.Engine.Color;

namespace Prattfeld.Desktop.Window;

/// <summary>
/// Lays out and draws labels: wraps inside the label's box, shrinks text that still does not
/// fit, aligns, outlines. Layouts are cached per draw item id until its text, size or box changes.
/// </summary>
public sealed unsafe class TextDrawer(FontAtlas atlas)
{
    private const float LineSpacing = 1.12f;
    private const float MinShrink = 0.25f;
    public const float OutlineWidth = 0.07f;  // of the text height

    /// <summary>Set to 1 to draw outlines as copies of the glyphs, as before the one-pass shader (to compare the two).</summary>
    public const string OutlineCopiesVariable = "PRATTFELD_OUTLINE_COPIES";

    private static readonly bool copiesOnly = Environment.GetEnvironmentVariable(OutlineCopiesVariable) == "1";

    private sealed class Layout
    {
        public string Text = "";
        public float FontSize;
        public Vector2 Box;
        public int AtlasVersion = -1;
        public float Size;
        public int[][] Lines = [];
        public float[] Widths = [];
        public bool Alive;
    }

    private readonly Dictionary<int, Layout> layouts = new();
    private readonly List<int> stale = new();
    private readonly List<int> scratch = new();
    private readonly List<int[]> lineScratch = new();
    private readonly List<float> widthScratch = new();

    /// <summary>Tells the atlas about every label's text before drawing starts; forgets layouts of labels gone from the frame.</summary>
    public void Prepare(FrameSnapshot frame)
    {
        foreach (var l in layouts.Values) l.Alive = false;
        var items = frame.Items;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var it = ref items[i];
            if (it.Kind != DrawKind.Label) continue;
            var t = it.Text ?? "";
            if (!layouts.TryGetValue(it.Id, out var layout)) layouts[it.Id] = layout = new Layout();
            layout.Alive = true;
            if (layout.Text != t || layout.AtlasVersion < 0) atlas.Request(t);
        }
        stale.Clear();
        foreach (var kv in layouts) if (!kv.Value.Alive) stale.Add(kv.Key);
        foreach (var id in stale) layouts.Remove(id);
    }

    /// <summary>Width of a run of codepoints at a text height, in the same units.</summary>
    public float Measure(ReadOnlySpan<int> codepoints, float size)
    {
        var f = atlas.Font;
        float scale = size / f.BaseSize;
        float w = 0;
        foreach (int cp in codepoints) w += Advance(cp) * scale;
        return w;
    }

    private float Advance(int cp)
    {
        if (!atlas.TryGlyph(cp, out int gi)) return atlas.Font.BaseSize * 0.5f;
        var g = atlas.Font.Glyphs[gi];
        return g.AdvanceX != 0 ? g.AdvanceX : atlas.Font.Recs[gi].Width;
    }

    private Layout GetLayout(in DrawItem label)
    {
        var t = label.Text ?? "";
        if (!layouts.TryGetValue(label.Id, out var l)) layouts[label.Id] = l = new Layout();
        if (l.Text == t && l.FontSize == label.FontSize && l.Box == label.Size && l.AtlasVersion == atlas.Version) return l;
        l.Text = t;
        l.FontSize = label.FontSize;
        l.Box = label.Size;
        l.AtlasVersion = atlas.Version;
        Fit(l);
        return l;
    }

    /// <summary>Largest size not above the label's that fits the box, wrapping at spaces or between CJK characters.</summary>
    private void Fit(Layout l)
    {
        scratch.Clear();
        var text = l.Text;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = char.IsHighSurrogate(text[i]) && i + 1 < text.Length ? char.ConvertToUtf32(text[i], text[++i]) : text[i];
            if (cp == '\r') continue;
            scratch.Add(cp);
        }
        float size = MathF.Max(0.01f, l.FontSize);
        float minSize = size * MinShrink;
        var box = l.Box;
        while (true)
        {
            Wrap(size, box.X);
            float widest = 0;
            foreach (var w in widthScratch) widest = MathF.Max(widest, w);
            float height = size * LineSpacing * lineScratch.Count;
            bool fitsX = box.X <= 0 || widest <= box.X + 1e-4f;
            bool fitsY = box.Y <= 0 || height <= box.Y + 1e-4f;
            if ((fitsX && fitsY) || size <= minSize) break;
            float ratio = MathF.Min(fitsX ? 1f : box.X / widest, fitsY ? 1f : box.Y / height);
            size = MathF.Max(minSize, size * MathF.Min(0.95f, MathF.Max(0.5f, ratio)));
        }
        l.Size = size;
        l.Lines = lineScratch.ToArray();
        l.Widths = widthScratch.ToArray();
    }

    private void Wrap(float size, float maxWidth)
    {
        lineScratch.Clear();
        widthScratch.Clear();
        var all = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(scratch);
        int start = 0;
        for (int i = 0; i <= all.Length; i++)
        {
            if (i < all.Length && all[i] != '\n') continue;
            WrapParagraph(all[start..i], size, maxWidth);
            start = i + 1;
        }
    }

    private void WrapParagraph(ReadOnlySpan<int> p, float size, float maxWidth)
    {
        // A text of a few signs is one word ("ダッシュ"): it shrinks to fit rather than breaks.
        if (maxWidth <= 0 || p.Length <= 4 || Measure(p, size) <= maxWidth) { AddLine(p, size); return; }
        int lineStart = 0;
        int lastBreak = -1;
        for (int i = 0; i < p.Length; i++)
        {
            bool breakable = p[i] == ' ' || (!FontAtlas.NoLineStart(p[i]) && (FontAtlas.IsCjk(p[i]) || (i > 0 && FontAtlas.IsCjk(p[i - 1]))));
            if (breakable) lastBreak = i;
            float w = Measure(p[lineStart..(i + 1)], size);
            // A word is never split: one that is too wide alone makes the line too wide, and
            // the fitting then shrinks the text instead ("SCHLA/G" reads as two words).
            if (w > maxWidth && i > lineStart && lastBreak > lineStart)
            {
                int cut = lastBreak;
                AddLine(p[lineStart..cut], size);
                lineStart = cut < p.Length && p[cut] == ' ' ? cut + 1 : cut;
                lastBreak = -1;
            }
        }
        if (lineStart < p.Length) AddLine(p[lineStart..], size);
    }

    private void AddLine(ReadOnlySpan<int> line, float size)
    {
        while (line.Length > 0 && line[^1] == ' ') line = line[..^1];
        lineScratch.Add(line.ToArray());
        widthScratch.Add(Measure(line, size));
    }

    /// <summary>
    /// A box in label units that holds everything <see cref="Draw"/> paints for the label:
    /// its lines, glyphs that hang past their advance, and the outline. False when it paints nothing.
    /// </summary>
    public bool Extent(in DrawItem label, out Vector2 min, out Vector2 max)
    {
        min = max = Vector2.Zero;
        if (string.IsNullOrEmpty(label.Text) || label.Color.A <= 0.001f) return false;
        var l = GetLayout(in label);
        if (l.Lines.Length == 0) return false;
        // Lines sit where Draw puts them; glyphs may hang past their advance, and the outline
        // adds a little all round.
        float pad = l.Size * 0.5f;
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < l.Widths.Length; i++)
        {
            float w = l.Widths[i];
            float x = LineStart(in label, w);
            lo = MathF.Min(lo, x);
            hi = MathF.Max(hi, x + w);
        }
        float y = l.Size * LineSpacing * l.Lines.Length / 2f + pad;
        min = new Vector2(lo - pad, -y);
        max = new Vector2(hi + pad, y);
        return true;
    }

    private static float LineStart(in DrawItem label, float w) => label.Align switch
    {
        TextAlign.Left => label.Size.X > 0 ? -label.Size.X / 2f : 0,
        TextAlign.Right => (label.Size.X > 0 ? label.Size.X / 2f : 0) - w,
        _ => -w / 2f,
    };

    /// <summary>Draws a label with its object's matrix (label units to pixels).</summary>
    public void Draw(in DrawItem label, Matrix3x2 toPixels)
    {
        if (string.IsNullOrEmpty(label.Text) || label.Color.A <= 0.001f) return;
        var l = GetLayout(in label);
        var xAxis = new Vector2(toPixels.M11, toPixels.M12);
        var yAxis = new Vector2(toPixels.M21, toPixels.M22);
        float pxPerUnit = yAxis.Length();
        if (pxPerUnit < 1e-4f || xAxis.LengthSquared() < 1e-8f) return;
        float px = l.Size * pxPerUnit;
        if (px < 1f) return;
        float angle = MathF.Atan2(xAxis.Y, xAxis.X) * Mathf.Rad2Deg;
        float lineH = l.Size * LineSpacing;
        float top = lineH * l.Lines.Length / 2f;
        var color = ToRay(label.Color);
        bool outline = label.OutlineColor.A > 0.001f;
        var outlineColor = ToRay(label.OutlineColor);
        for (int i = 0; i < l.Lines.Length; i++)
        {
            float w = l.Widths[i];
            float x = LineStart(in label, w);
            // Glyph boxes hang below their line's top; centre the glyph box within the line.
            float y = top - i * lineH - (lineH - l.Size) / 2f;
            var origin = Vector2.Transform(new Vector2(x, y), toPixels);
            // The tier is chosen once a line, for the outline copies and the text alike.
            int tier = atlas.PickTier(px);
            if (!atlas.TierReady(tier, l.Lines[i])) tier = 0;
            if (outline)
            {
                float o = MathF.Max(1f, px * OutlineWidth);
                // Thick outlines need more copies around the circle to stay round.
                int copies = o > 2.5f ? 16 : 8;
                if (CanRing(tier, o, px)) DrawRing(l.Lines[i], tier, origin, angle, px, o, copies, outlineColor);
                else
                {
                    for (int k = 0; k < copies; k++)
                    {
                        float a = k * MathF.Tau / copies;
                        DrawLine(l.Lines[i], tier, origin, angle, px, new Vector2(MathF.Cos(a), MathF.Sin(a)) * o, outlineColor);
                    }
                }
            }
            DrawLine(l.Lines[i], tier, origin, angle, px, Vector2.Zero, color);
        }
    }

    /// <summary>One line's glyphs in order; through the ring shader's quads when <paramref name="ring"/>.</summary>
    private void DrawLine(int[] cps, int tier, Vector2 origin, float angle, float px, Vector2 offset, Raylib_cs.Color color, bool ring = false)
    {
        // Pen positions come from the base atlas, the one the layout was measured with, so a
        // line keeps its width whichever tier draws its glyphs.
        var f = atlas.Font;
        float scale = px / f.BaseSize;
        var tf = tier == 0 ? f : atlas.TierFont(tier);
        Rlgl.PushMatrix();
        Rlgl.Translatef(origin.X + offset.X, origin.Y + offset.Y, 0);
        if (angle != 0) Rlgl.Rotatef(angle, 0, 0, 1);
        float pen = 0;
        for (int i = 0; i < cps.Length; i++)
        {
            int cp = cps[i];
            if (!atlas.TryGlyph(cp, out int gi)) { pen += f.BaseSize * 0.5f * scale; continue; }
            var g = f.Glyphs[gi];
            var r = f.Recs[gi];
            if (cp != ' ' && cp != '\t' && r.Width > 0)
            {
                var (gf, gg, gr, gs) = tier != 0 && atlas.TryTierGlyph(tier, cp, out int ti)
                    ? (tf, tf.Glyphs[ti], tf.Recs[ti], px / tf.BaseSize) : (f, g, r, scale);
                if (ring) RingGlyph(gf, gg, gr, pen, gs, color);
                else DrawGlyph(gf, gg, gr, pen, gs, color);
            }
            pen += (g.AdvanceX != 0 ? g.AdvanceX : r.Width) * scale;
        }
        Rlgl.PopMatrix();
    }

    // ---- outlines in one pass ----
    //
    // An outline is the glyph drawn in one colour at a ring of offsets. Copies of one colour with
    // coverages a_i over anything add up to one layer of that colour with coverage
    // 1 - (1 - a_1)(1 - a_2)..., so a shader reads the glyph at every offset of the ring and
    // blends once: the same picture from one quad per glyph instead of eight or sixteen.

    private const string RingVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        uniform mat4 mvp;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The ring's radius (in pixels) and copy count are set once a line; the glyph's texture
    // coordinates change across the screen by dFdx/dFdy, so a copy moved by d pixels reads at
    // uv - dFdx(uv) d.x - dFdy(uv) d.y.
    private const string RingFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float ringRadius;
        uniform float ringCopies;
        void main()
        {
            vec2 ux = dFdx(fragTexCoord);
            vec2 uy = dFdy(fragTexCoord);
            float radius = ringRadius;
            int step = ringCopies > 12.0 ? 1 : 2;
            vec4 tint = fragColor * colDiffuse;
            float clear = 1.0;
            for (int k = 0; k < 16; k += step)
            {
                float a = float(k) * 0.39269908169872414;
                vec2 d = vec2(cos(a), sin(a)) * radius;
                float cover = texture(texture0, fragTexCoord - ux * d.x - uy * d.y).a * tint.a;
                clear *= 1.0 - cover;
            }
            finalColor = vec4(tint.rgb, 1.0 - clear);
        }
        """;

    /// <summary>
    /// Whether the one-pass outline can draw this: its shader loaded, and the tier keeps enough
    /// empty texels round each glyph for the ring's reach (small text has a wider ring in texels).
    /// </summary>
    private bool CanRing(int tier, float o, float px)
    {
        if (copiesOnly || atlas.Shader(RingVertex, RingFragment) is not { } shader) return false;
        if (radiusAt < 0)
        {
            radiusAt = Raylib.GetShaderLocation(shader, "ringRadius");
            copiesAt = Raylib.GetShaderLocation(shader, "ringCopies");
        }
        var tf = tier == 0 ? atlas.Font : atlas.TierFont(tier);
        float reach = o * tf.BaseSize / px;
        return reach + 1f <= tf.GlyphPadding;
    }

    private int radiusAt = -1, copiesAt = -1;

    /// <summary>A line's outline: each glyph's quad once, through the ring shader.</summary>
    private void DrawRing(int[] cps, int tier, Vector2 origin, float angle, float px, float o, int copies, Raylib_cs.Color color)
    {
        var shader = atlas.Shader(RingVertex, RingFragment)!.Value;
        // Beginning the shader draws what is batched so far; the values then apply to this line alone.
        Raylib.BeginShaderMode(shader);
        Raylib.SetShaderValue(shader, radiusAt, o, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, copiesAt, (float)copies, ShaderUniformDataType.Float);
        DrawLine(cps, tier, origin, angle, px, Vector2.Zero, color, ring: true);
        Raylib.EndShaderMode();
    }

    /// <summary>The quad <see cref="DrawGlyph"/> draws, corner for corner.</summary>
    private static void RingGlyph(Font font, GlyphInfo g, Rectangle r, float pen, float scale, Raylib_cs.Color color)
    {
        float pad = font.GlyphPadding;
        var src = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        var dst = new Rectangle(pen + (g.OffsetX - pad) * scale, (g.OffsetY - pad) * scale, (r.Width + 2 * pad) * scale, (r.Height + 2 * pad) * scale);
        float w = font.Texture.Width, h = font.Texture.Height;
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(src.X / w, src.Y / h);
        Rlgl.Vertex2f(dst.X, dst.Y);
        Rlgl.TexCoord2f(src.X / w, (src.Y + src.Height) / h);
        Rlgl.Vertex2f(dst.X, dst.Y + dst.Height);
        Rlgl.TexCoord2f((src.X + src.Width) / w, (src.Y + src.Height) / h);
        Rlgl.Vertex2f(dst.X + dst.Width, dst.Y + dst.Height);
        Rlgl.TexCoord2f((src.X + src.Width) / w, src.Y / h);
        Rlgl.Vertex2f(dst.X + dst.Width, dst.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void DrawGlyph(Font font, GlyphInfo g, Rectangle r, float pen, float scale, Raylib_cs.Color color)
    {
        float pad = font.GlyphPadding;
        var src = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        var dst = new Rectangle(pen + (g.OffsetX - pad) * scale, (g.OffsetY - pad) * scale, (r.Width + 2 * pad) * scale, (r.Height + 2 * pad) * scale);
        Raylib.DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0, color);
    }

    public static Raylib_cs.Color ToRay(EColor c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));
}
