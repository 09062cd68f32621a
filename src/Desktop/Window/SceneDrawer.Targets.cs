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

    private bool Load(ref RenderTexture2D t, ref bool loaded, int w, int h, bool stencil = false)
    {
        if (loaded && (t.Texture.Width != w || t.Texture.Height != h)) Unload(ref t, ref loaded);
        if (loaded) return true;
        originMoves ??= CanMoveOrigin();
        if (originMoves == false) return false;
        t = stencil ? LoadWithStencil(w, h) : Raylib.LoadRenderTexture(w, h);
        if (t.Id == 0 || t.Texture.Id == 0) return false;
        loaded = true;
        stencilStale = true;
        return true;
    }

    /// <summary>A render texture with a stencil next to its depth, for drawing changed rectangles in one pass.</summary>
    private static RenderTexture2D LoadWithStencil(int w, int h)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return default;
        uint tex = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        uint rb = 0;
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        // Attaching unbinds the framebuffer; bind it again for the stencil.
        Rlgl.EnableFramebuffer(fbo);
        GlGenRenderbuffers(1, &rb);
        GlBindRenderbuffer(GlRenderbuffer, rb);
        GlRenderbufferStorage(GlRenderbuffer, GlDepth24Stencil8, w, h);
        GlBindRenderbuffer(GlRenderbuffer, 0);
        GlFramebufferRenderbuffer(GlFramebuffer, GlDepthStencilAttachment, GlRenderbuffer, rb);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        var t = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = tex, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Texture2D { Id = rb, Width = w, Height = h, Mipmaps = 1 },
        };
        if (complete && tex != 0) return t;
        Raylib.UnloadRenderTexture(t);
        return default;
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

    // The value this frame's rectangles are marked with in the stencil; earlier frames' marks
    // hold other values, so the stencil is cleared only when the values run out.
    private int stencilRef;
    private Target stencilOf;
    private bool stencilStale = true;

    /// <summary>From here on only the pixels of these whole-pixel boxes are written.</summary>
    private void BeginStencil(List<Box> boxes)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        if (stencilStale || stencilOf != target || ++stencilRef > 255)
        {
            stencilStale = false;
            stencilOf = target;
            stencilRef = 1;
            GlStencilMask(0xFF);
            GlClearStencil(0);
            GlClear(GlStencilBufferBit);
        }
        GlEnable(GlStencilTest);
        GlStencilMask(0xFF);
        GlStencilFunc(GlAlways, stencilRef, 0xFF);
        GlStencilOp(GlKeep, GlKeep, GlReplace);
        GlColorMask(0, 0, 0, 0);
        foreach (var b in boxes)
        {
            var (x0, y0, x1, y1) = Pixels(in b);
            if (x1 > x0 && y1 > y0) Raylib.DrawRectangle(x0, y0, x1 - x0, y1 - y0, Raylib_cs.Color.White);
        }
        Rlgl.DrawRenderBatchActive();
        GlColorMask(1, 1, 1, 1);
        GlStencilFunc(GlEqual, stencilRef, 0xFF);
        GlStencilOp(GlKeep, GlKeep, GlKeep);
        GlStencilMask(0);
    }

    private static void EndStencil()
    {
        Rlgl.DrawRenderBatchActive();
        GlDisable(GlStencilTest);
        GlStencilMask(0xFF);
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
        // Changed rectangles are drawn through the stencil, so the window needs one.
        int stencilBits = 0;
        GlGetIntegerv(GlStencilBits, &stencilBits);
        return kept && stencilBits >= 8;

        // Colours no frame is likely to leave in that pixel by chance, as read back (RGBA bytes).
        static uint Mark(int k) => 0xFF000000u | (uint)(0x21 + 40 * k) | (uint)(0x5A - 17 * k) << 8 | (uint)(0x93 + 29 * k) << 16;
    }

    private const uint GlRgba = 0x1908, GlUnsignedByte = 0x1401;
    private const uint GlStencilBits = 0x0D57, GlStencilTest = 0x0B90, GlStencilBufferBit = 0x400, GlAlways = 0x0207, GlEqual = 0x0202,
        GlKeep = 0x1E00, GlReplace = 0x1E01, GlRenderbuffer = 0x8D41, GlFramebuffer = 0x8D40,
        GlDepth24Stencil8 = 0x88F0, GlDepthStencilAttachment = 0x821A;

    [System.Runtime.InteropServices.LibraryImport("libGL.so.1", EntryPoint = "glEnable")]
    private static partial void GlEnable(uint cap);

    [System.Runtime.InteropServices.LibraryImport("libGL.so.1", EntryPoint = "glDisable")]
    private static partial void GlDisable(uint cap);

    [System.Runtime.InteropServices.LibraryImport("libGL.so.1", EntryPoint = "glStencilFunc")]
    private static partial void GlStencilFunc(uint func, int reference, uint mask);

    [System.Runtime.InteropServices.LibraryImport("libGL.so.1", EntryPoint = "glStencilOp")]
    private static partial void GlStencilOp(uint fail, uint zfail, uint zpass);

    [System.Runtime.InteropServices.LibraryImport("libGL.so.1", EntryPoint = "glStencilMask")]
    private static partial void GlStencilMask(uint mask);

    [System.Runtime.InteropServices.LibraryImport("libGL.so.1", EntryPoint = "glColorMask")]
    private static partial void GlColorMask(byte r, byte g, byte b, byte a);

    [System.Runtime.InteropServices.LibraryImport("libGL.so.1", EntryPoint = "glClearStencil")]
    private static partial void GlClearStencil(int s);

    [System.Runtime.InteropServices.LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void GlClear(uint mask);

    [System.Runtime.InteropServices.LibraryImport("libGL.so.1", EntryPoint = "glGenRenderbuffers")]
    private static partial void GlGenRenderbuffers(int n, uint* ids);

    [System.Runtime.InteropServices.LibraryImport("libGL.so.1", EntryPoint = "glBindRenderbuffer")]
    private static partial void GlBindRenderbuffer(uint target, uint id);

    [System.Runtime.InteropServices.LibraryImport("libGL.so.1", EntryPoint = "glRenderbufferStorage")]
    private static partial void GlRenderbufferStorage(uint target, uint format, int w, int h);

    [System.Runtime.InteropServices.LibraryImport("libGL.so.1", EntryPoint = "glFramebufferRenderbuffer")]
    private static partial void GlFramebufferRenderbuffer(uint target, uint attachment, uint rbTarget, uint id);
    private const uint GlLowerLeft = 0x8CA1, GlUpperLeft = 0x8CA2, GlNegativeOneToOne = 0x935E, GlClipOrigin = 0x935C;

    [System.Runtime.InteropServices.LibraryImport("libGL.so.1", EntryPoint = "glClipControl")]
    private static partial void GlClipControl(uint origin, uint depth);

    [System.Runtime.InteropServices.LibraryImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static partial void GlGetIntegerv(uint name, int* value);

    [System.Runtime.InteropServices.LibraryImport("libGL.so.1", EntryPoint = "glReadPixels")]
    private static partial void GlReadPixels(int x, int y, int width, int height, uint format, uint type, void* pixels);
}
