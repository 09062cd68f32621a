using System.Runtime.InteropServices;

namespace Prattfeld.Desktop;

/// <summary>
/// Finds out before the window is made whether there is a display to show it on: the window
/// library ends the process with a crash when there is none.
/// </summary>
public static class DisplayCheck
{
    private const string Hint = "Headless runs need none: prattfeld simulate.";

    /// <summary>One line saying why no window can open, or null when a display answers.</summary>
    public static string? Problem(Func<string, string?> env)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = env("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
            return $"No display found: DISPLAY is not set, so no window can open. {Hint}";
        return CanConnect(display) ? null : $"Cannot reach the display '{display}', so no window can open. {Hint}";
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr OpenDisplay(IntPtr name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int CloseDisplay(IntPtr display);

    /// <summary>Opens and closes a connection to the X display; true when Xlib is missing, so the window gets its own say.</summary>
    private static bool CanConnect(string display)
    {
        // Left loaded: the window library uses the same Xlib a moment later.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return true;
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close)) return true;
        var name = Marshal.StringToCoTaskMemUTF8(display);
        try
        {
            var handle = Marshal.GetDelegateForFunctionPointer<OpenDisplay>(open)(name);
            if (handle == IntPtr.Zero) return false;
            Marshal.GetDelegateForFunctionPointer<CloseDisplay>(close)(handle);
            return true;
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
        }
    }
}
