using System.Runtime.InteropServices;
using Raylib_cs;

namespace Prattfeld.Desktop.Window;

/// <summary>
/// The left mouse button as a queue of presses and releases. The window library only keeps
/// the button's state once a frame, so a touchpad tap that goes down and up between two
/// frames would never be seen; on X11 the raw button events are read from a connection of
/// our own, the way the keys come from the library's key queue. Elsewhere, or when X11 says
/// no, the library's state is used as before.
/// </summary>
public sealed class PointerQueue : IDisposable
{
    private readonly RawButtons? raw;
    private readonly Queue<bool> events = new();  // true = press
    private readonly Func<int, int, bool> pressCountsHere = PressCountsHere;
    private bool down;
    private int libraryUpFrames;

    public bool Pressed { get; private set; }
    public bool Released { get; private set; }
    public bool Held => down;

    /// <summary>True when raw events are being read (X11 with the input extension).</summary>
    public bool Queued => raw != null;

    public PointerQueue() => raw = RawButtons.TryOpen();

    /// <summary>A queue fed by hand, for tests: no display is opened.</summary>
    internal PointerQueue(bool queued) => fedByHand = queued;

    private readonly bool fedByHand;

    /// <summary>Reads this frame's presses and releases; call once at the start of each frame.</summary>
    public void Update()
    {
        raw?.Drain(events, pressCountsHere);
        Step(Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonReleased(MouseButton.Left));
    }

    internal void Enqueue(bool press) => events.Enqueue(press);

    /// <summary>One frame: the queued events first, then the library's own view of the button.</summary>
    internal void Step(bool libraryDown, bool libraryPressed, bool libraryReleased)
    {
        Pressed = Released = false;
        if (raw == null && !fedByHand)
        {
            Pressed = libraryPressed;
            Released = libraryReleased;
            down = libraryDown;
            return;
        }

        bool any = events.Count > 0;
        while (events.Count > 0)
        {
            bool press = events.Peek();
            // One edge a frame: a release right behind this frame's press waits a frame, so the press is seen held.
            if (Pressed || Released) break;
            events.Dequeue();
            if (press && !down) { down = true; Pressed = true; }
            else if (!press && down) { down = false; Released = true; }
        }

        // The library's own state still counts, in case a raw event never comes.
        libraryUpFrames = libraryDown ? 0 : libraryUpFrames + 1;
        if (any) return;
        if (libraryDown && !down && libraryPressed) { down = true; Pressed = true; }
        else if (!libraryDown && down && libraryUpFrames >= 3) { down = false; Released = true; }
    }

    /// <summary>A press counts only on our own window while it has the focus.</summary>
    private static bool PressCountsHere(int rootX, int rootY)
    {
        if (!Raylib.IsWindowFocused()) return false;
        var at = Raylib.GetWindowPosition();
        float x = rootX - at.X, y = rootY - at.Y;
        return x >= 0 && y >= 0 && x < Raylib.GetScreenWidth() && y < Raylib.GetScreenHeight();
    }

    public void Dispose() => raw?.Dispose();

    /// <summary>XInput2 raw button events of the whole display, on a connection of our own.</summary>
    private sealed class RawButtons : IDisposable
    {
        private const string X11 = "libX11.so.6", Xi = "libXi.so.6";
        private const int GenericEvent = 35, XIAllMasterDevices = 1, RawButtonPress = 15, RawButtonRelease = 16;
        private const int LeftButton = 1, Success = 0;
        // Offsets in XGenericEventCookie and XIRawEvent on 64-bit Linux.
        private const int CookieExtension = 32, CookieEvType = 36, CookieData = 48, RawDetail = 56;

        private readonly IntPtr display;
        private readonly IntPtr root;
        private readonly int opcode;
        private readonly IntPtr buffer = Marshal.AllocHGlobal(256);  // one XEvent (192 bytes) and room to spare

        private RawButtons(IntPtr display, IntPtr root, int opcode)
        {
            this.display = display;
            this.root = root;
            this.opcode = opcode;
        }

        public static RawButtons? TryOpen()
        {
            if (!OperatingSystem.IsLinux() || IntPtr.Size != 8 || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
            try
            {
                var d = XOpenDisplay(IntPtr.Zero);
                if (d == IntPtr.Zero) return null;
                var name = Marshal.StringToHGlobalAnsi("XInputExtension");
                int op;
                bool has;
                try { has = XQueryExtension(d, name, out op, out _, out _) != 0; }
                finally { Marshal.FreeHGlobal(name); }
                // 2.1 or later: raw events arrive even while the window library holds the pointer grab of a press.
                int major = 2, minor = 2;
                if (!has || XIQueryVersion(d, ref major, ref minor) != Success || major < 2 || (major == 2 && minor < 1))
                {
                    _ = XCloseDisplay(d);
                    return null;
                }
                var root = XDefaultRootWindow(d);
                int selected;
                var maskBytes = Marshal.AllocHGlobal(4);
                try
                {
                    Marshal.WriteInt32(maskBytes, (1 << RawButtonPress) | (1 << RawButtonRelease));
                    var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLen = 4, Mask = maskBytes };
                    selected = root == IntPtr.Zero ? -1 : XISelectEvents(d, root, ref mask, 1);
                }
                finally { Marshal.FreeHGlobal(maskBytes); }
                // Without the selection no raw event would ever come; the library's state does the work then.
                if (selected != Success)
                {
                    _ = XCloseDisplay(d);
                    return null;
                }
                // XFlush only reports how many requests it sent; a dead connection shows up in XPending later.
                _ = XFlush(d);
                return new RawButtons(d, root, op);
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                return null;
            }
        }

        /// <summary>Moves the left button's events that arrived since the last call into the queue.</summary>
        public void Drain(Queue<bool> into, Func<int, int, bool> pressCounts)
        {
            while (XPending(display) > 0)
            {
                // XNextEvent blocks until an event is there and always gives one; XPending said there is.
                _ = XNextEvent(display, buffer);
                if (Marshal.ReadInt32(buffer, 0) != GenericEvent || Marshal.ReadInt32(buffer, CookieExtension) != opcode) continue;
                if (XGetEventData(display, buffer) == 0) continue;
                try
                {
                    int type = Marshal.ReadInt32(buffer, CookieEvType);
                    var data = Marshal.ReadIntPtr(buffer, CookieData);
                    if (data == IntPtr.Zero || Marshal.ReadInt32(data, RawDetail) != LeftButton) continue;
                    if (type == RawButtonRelease) into.Enqueue(false);
                    else if (type == RawButtonPress)
                    {
                        // False when the pointer is on another screen: the press is not ours, and x and y mean nothing.
                        if (XQueryPointer(display, root, out _, out _, out int x, out int y, out _, out _, out _) != 0 && pressCounts(x, y))
                            into.Enqueue(true);
                    }
                }
                finally
                {
                    XFreeEventData(display, buffer);
                }
            }
        }

        public void Dispose()
        {
            // XCloseDisplay has no failure to report: the connection is gone either way.
            _ = XCloseDisplay(display);
            Marshal.FreeHGlobal(buffer);
        }

        [StructLayout(LayoutKind.Sequential)]
        private struct XIEventMask
        {
            public int DeviceId;
            public int MaskLen;
            public IntPtr Mask;
        }

        [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
        [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
        [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
        [DllImport(X11)] private static extern int XQueryExtension(IntPtr display, IntPtr name, out int opcode, out int firstEvent, out int firstError);
        [DllImport(X11)] private static extern int XPending(IntPtr display);
        [DllImport(X11)] private static extern int XNextEvent(IntPtr display, IntPtr ev);
        [DllImport(X11)] private static extern int XGetEventData(IntPtr display, IntPtr cookie);
        [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, IntPtr cookie);
        [DllImport(X11)] private static extern int XFlush(IntPtr display);
        [DllImport(X11)] private static extern int XQueryPointer(IntPtr display, IntPtr window, out IntPtr root, out IntPtr child,
            out int rootX, out int rootY, out int winX, out int winY, out uint mask);
        [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
        [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask masks, int count);
    }
}
