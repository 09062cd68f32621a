using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Prattfeld.Desktop.Window;

/// <summary>
/// Fills convex polygons through Raylib's batch with half the vertices its triangle fan uses:
/// the fan sends every triangle as a quad with a doubled corner, while here each quad carries
/// two neighbouring triangles of the fan. The triangles, and so the pixels, are the same; the
/// software renderer, which shades every vertex on our thread, has half the work.
/// </summary>
public static unsafe partial class QuadFill
{
    private static uint shapesTexture;
    private static Vector2 shapesUv;

    /// <summary>Fills a convex polygon given in pixels, in fan order from its first point.</summary>
    public static void Fill(ReadOnlySpan<Vector2> p, Raylib_cs.Color c)
    {
        int n = p.Length;
        if (n < 3) return;
        if (shapesTexture == 0)
        {
            var t = Raylib.GetShapesTexture();
            var r = Raylib.GetShapesTextureRectangle();
            shapesTexture = t.Id;
            shapesUv = t.Width > 0 ? new Vector2((r.X + r.Width / 2f) / t.Width, (r.Y + r.Height / 2f) / t.Height) : Vector2.Zero;
        }
        int quads = (n - 1) / 2;
        // Room for the whole polygon first, so the vertex calls below never flush the batch.
        Rlgl.CheckRenderBatchLimit(quads * 4);
        Rlgl.SetTexture(shapesTexture);
        Rlgl.Begin(DrawMode.Quads);
        Color4ub(c.R, c.G, c.B, c.A);
        TexCoord2f(shapesUv.X, shapesUv.Y);
        fixed (Vector2* v = p)
        {
            for (int i = 1; i < n - 1; i += 2)
            {
                // Triangles (0, i, i+1) and (0, i+1, i+2); the last one doubles its corner when the count is odd.
                var d = v[Math.Min(i + 2, n - 1)];
                Vertex2f(v[0].X, v[0].Y);
                Vertex2f(v[i].X, v[i].Y);
                Vertex2f(v[i + 1].X, v[i + 1].Y);
                Vertex2f(d.X, d.Y);
            }
        }
        Rlgl.End();
    }

    // These only write into the batch (the room was made above): short calls that need no GC transition.
    [LibraryImport("raylib", EntryPoint = "rlVertex2f"), SuppressGCTransition]
    private static partial void Vertex2f(float x, float y);

    [LibraryImport("raylib", EntryPoint = "rlColor4ub"), SuppressGCTransition]
    private static partial void Color4ub(byte r, byte g, byte b, byte a);

    [LibraryImport("raylib", EntryPoint = "rlTexCoord2f"), SuppressGCTransition]
    private static partial void TexCoord2f(float x, float y);
}
