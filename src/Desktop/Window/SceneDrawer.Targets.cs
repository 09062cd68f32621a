using System.Numerics;
using Raylib_cs;

namespace Prattfeld.Desktop.Window;

/// <summary>
/// Where a pass draws: the window, or one of the kept pictures, which are render textures drawn
/// into directly. They are drawn with the clip origin at the top left: a software renderer
/// stores the window top row first and an offscreen target bottom row first, and rounds (which
/// pixel an edge through a pixel's centre takes) by that order; with the origin moved, a kept
/// picture is rasterised exactly as the window is, pixel for pixel, and reads top row first.
/// (An upside-down projection gets the same rows but takes the other pixel on such edges.)
/// </summary>
public sealed unsafe partial class SceneDrawer
{
    private enum Target { Window, Kept, Below }

    private RenderTexture2D keptRt, belowRt;
    private bool keptLoaded, belowLoaded;
    private Target target = Target.Window;

    /// <summary>
    /// The window still shows the last frame when drawing starts (found by <see cref="WindowKeepsLastFrame"/>):
    /// then the window itself is the kept frame and only the changed boxes are drawn into it.
    /// Otherwise the frame is kept in a render texture and shown whole every frame.
    /// </summary>
    public bool WindowKeeps { get; set; }

    private bool? originMoves;

    private bool Load(ref RenderTexture2D t, ref bool loaded, int w, int h)
    {
        if (loaded && (t.Texture.Width != w || t.Texture.Height != h)) Unload(ref t, ref loaded);
        if (loaded) return true;
        originMoves ??= CanMoveOrigin();
        if (originMoves == false) return false;
        t = Raylib.LoadRenderTexture(w, h);
        if (t.Id == 0 || t.Texture.Id == 0) return false;
        loaded = true;
        return true;
    }

    private static void Unload(ref RenderTexture2D t, ref bool loaded)
    {
        if (!loaded) return;
        Raylib.UnloadRenderTexture(t);
        loaded = false;
    }

    /// <summary>Sends the passes that follow to a target; the window is bound again before the frame ends.</summary>
    private void Bind(Target t)
    {
        if (t == target) return;
        if (target != Target.Window)
        {
            Rlgl.DrawRenderBatchActive();
            GlClipControl(GlLowerLeft, GlNegativeOneToOne);
            Raylib.EndTextureMode();
        }
        target = t;
        if (t == Target.Window) return;
        Raylib.BeginTextureMode(t == Target.Kept ? keptRt : belowRt);
        GlClipControl(GlUpperLeft, GlNegativeOneToOne);
    }

    /// <summary>Whether the clip origin can be moved; without it the kept pictures would not match the window.</summary>
    private static bool CanMoveOrigin()
    {
        try
        {
            int origin = 0;
            GlClipControl(GlUpperLeft, GlNegativeOneToOne);
            GlGetIntegerv(GlClipOrigin, &origin);
            GlClipControl(GlLowerLeft, GlNegativeOneToOne);
            return origin == GlUpperLeft;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Clips to a box given in top-left pixel coordinates, on whichever target is bound.</summary>
    private void ScissorPixels(int x, int y, int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        // GL counts scissor rows from the bottom of what it stores: the window's bottom, a kept picture's top.
        int gy = target == Target.Window ? box.WindowHeight - (y + h) : y;
        Rlgl.Scissor(x, gy, w, h);
    }

    private static void EndScissor()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    /// <summary>Puts a box of a kept picture onto the bound target, as if it had just been drawn there.</summary>
    private static void Show(in RenderTexture2D t, int x0, int y0, int x1, int y1)
    {
        if (x1 <= x0 || y1 <= y0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // Drawn top row first, so the texture reads the right way up.
        var src = new Rectangle(x0, y0, x1 - x0, y1 - y0);
        Raylib.DrawTextureRec(t.Texture, src, new Vector2(x0, y0), Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// Whether the window still holds the last frame after a buffer swap: true of a software
    /// renderer drawing into an X window, usually not of a GPU's chain of buffers. Call between
    /// frames, before the first one: four frames mark a pixel each and check the last one's mark.
    /// </summary>
    public static bool WindowKeepsLastFrame()
    {
        bool kept = true;
        uint seen = 0;
        for (int k = 0; k < 4; k++)
        {
            Raylib.BeginDrawing();
            if (k > 0)
            {
                try { GlReadPixels(0, 0, 1, 1, GlRgba, GlUnsignedByte, &seen); }
                catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { kept = false; }
                if (seen != Mark(k - 1)) kept = false;
            }
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(0, 0, 1, 1);
            var c = Mark(k);
            Rlgl.ClearColor((byte)c, (byte)(c >> 8), (byte)(c >> 16), 255);
            Rlgl.ClearScreenBuffers();
            Rlgl.DisableScissorTest();
            Raylib.EndDrawing();
        }
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.EndDrawing();
        return kept;

        // Colours no frame is likely to leave in that pixel by chance, as read back (RGBA bytes).
        static uint Mark(int k) => 0xFF000000u | (uint)(0x21 + 40 * k) | (uint)(0x5A - 17 * k) << 8 | (uint)(0x93 + 29 * k) << 16;
    }

    private const uint GlRgba = 0x1908, GlUnsignedByte = 0x1401;
    private const uint GlLowerLeft = 0x8CA1, GlUpperLeft = 0x8CA2, GlNegativeOneToOne = 0x935E, GlClipOrigin = 0x935C;

    [System.Runtime.InteropServices.LibraryImport("libGL.so.1", EntryPoint = "glClipControl")]
    private static partial void GlClipControl(uint origin, uint depth);

    [System.Runtime.InteropServices.LibraryImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static partial void GlGetIntegerv(uint name, int* value);

    [System.Runtime.InteropServices.LibraryImport("libGL.so.1", EntryPoint = "glReadPixels")]
    private static partial void GlReadPixels(int x, int y, int width, int height, uint format, uint type, void* pixels);
}
