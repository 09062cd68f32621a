using System.Runtime.InteropServices;

namespace Prattfeld.Desktop.Window;

/// <summary>
/// Tells a GPU from a software rasteriser, so anti-aliasing is on where it is cheap and off where
/// it costs most of the frame. The window's multisampling is fixed when the window opens, before
/// the renderer can be asked, so the host guesses first and checks once the window is up.
/// </summary>
public static partial class RendererProbe
{
    /// <summary>Preference: 1 anti-aliasing on, 0 off; missing means on a GPU and off in software.</summary>
    public const string SettingKey = "Antialiasing";

    /// <summary>What the last window found (1 software, 0 GPU), the next start's first guess.</summary>
    public const string SeenKey = "RendererIsSoftware";

    private static readonly string[] SoftwareNames = ["llvmpipe", "softpipe", "swrast", "software rasterizer", "lavapipe", "swiftshader"];

    /// <summary>Whether a renderer name is one of the software rasterisers.</summary>
    public static bool IsSoftwareName(string renderer)
    {
        foreach (var name in SoftwareNames)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>A guess before any window exists: Mesa told to use software, or no GPU device at all.</summary>
    public static bool GuessSoftware(Func<string, string?> env, Func<string, bool> directoryExists)
    {
        var forced = env("LIBGL_ALWAYS_SOFTWARE");
        if (forced is "1" or "true" or "yes") return true;
        var driver = env("GALLIUM_DRIVER");
        if (driver != null && IsSoftwareName(driver)) return true;
        return OperatingSystem.IsLinux() && !directoryExists("/dev/dri");
    }

    /// <summary>The name of the renderer behind the current OpenGL context, or null when it cannot be asked.</summary>
    public static string? CurrentRenderer()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var p = GlGetString(GlRenderer);
            return p == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(p);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Stops multisampled drawing on a window that was opened with it.</summary>
    public static void StopMultisampling()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { GlDisable(GlMultisample); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }

    private const uint GlRenderer = 0x1F01;
    private const uint GlMultisample = 0x809D;

    [LibraryImport("libGL.so.1", EntryPoint = "glDisable")]
    private static partial void GlDisable(uint cap);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GlGetString(uint name);
}
