using System.Numerics;

namespace Prattfeld.Engine;

public enum NavigationKey { None, Up, Down, Left, Right, Submit, Cancel }

/// <summary>The pointer (mouse or touch) in screen units: centre origin, y up, 10.8 high.</summary>
public struct PointerState
{
    public Vector2 Position;
    public bool Held;
    public bool Pressed;
    public bool Released;
    public float Wheel;
}

/// <summary>
/// Named axes between -1 and 1 and named buttons, fed by the host (keyboard zones, gamepads)
/// and by on-screen controls. Slot k's controls use the names of <see cref="SlotInput"/>.
/// </summary>
public sealed class InputState
{
    private sealed class Axis { public float Device; public float Screen; }
    private sealed class ButtonState { public bool Held; public bool Down; public bool Up; }

    private readonly Dictionary<string, Axis> axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ButtonState> buttons = new(StringComparer.Ordinal);

    public PointerState Pointer;
    public NavigationKey Navigation { get; set; }

    /// <summary>Set by the host when Escape or a gamepad's Start is pressed this frame.</summary>
    public bool BackPressed { get; set; }

    /// <summary>Which gamepad plays which slot; lives as long as the runtime, across scenes.</summary>
    public PadSeats Pads { get; } = new();

    /// <summary>The slots played from another computer; the local feeder leaves them alone.</summary>
    public RemoteSeats Remote { get; } = new();

    /// <summary>Each keyboard seat's keys; the host reads them, the settings change them.</summary>
    public KeyBindings Bindings { get; } = new();

    /// <summary>The first key the host saw pressed this frame (a window key code), or 0.</summary>
    public int KeyPressed { get; set; }

    /// <summary>True once any input has arrived this frame (idle detection).</summary>
    public bool AnyInput { get; set; }

    public float GetAxis(string name)
    {
        if (!axes.TryGetValue(name, out var a)) return 0f;
        // Whichever source pushes harder wins, so a stick and a screen joystick never fight.
        return Math.Clamp(MathF.Abs(a.Device) >= MathF.Abs(a.Screen) ? a.Device : a.Screen, -1f, 1f);
    }

    /// <summary>Device input: keyboard zones and gamepads.</summary>
    public void SetAxis(string name, float value)
    {
        if (!axes.TryGetValue(name, out var a)) axes[name] = a = new Axis();
        if (value != 0) AnyInput = true;
        a.Device = value;
    }

    /// <summary>On-screen joystick input.</summary>
    public void SetScreenAxis(string name, float value)
    {
        if (!axes.TryGetValue(name, out var a)) axes[name] = a = new Axis();
        a.Screen = value;
    }

    public bool GetButton(string name) => buttons.TryGetValue(name, out var b) && b.Held;
    public bool GetButtonDown(string name) => buttons.TryGetValue(name, out var b) && b.Down;
    public bool GetButtonUp(string name) => buttons.TryGetValue(name, out var b) && b.Up;

    /// <summary>Sets a device button's held state; press and release edges are derived.</summary>
    public void SetButton(string name, bool held)
    {
        if (!buttons.TryGetValue(name, out var b)) buttons[name] = b = new ButtonState();
        if (held && !b.Held) { b.Down = true; AnyInput = true; }
        if (!held && b.Held) b.Up = true;
        b.Held = held;
    }

    /// <summary>Clears per-frame edges after the frame has seen them.</summary>
    internal void EndFrame()
    {
        foreach (var b in buttons.Values) { b.Down = false; b.Up = false; }
        Pointer.Pressed = false;
        Pointer.Released = false;
        Pointer.Wheel = 0;
        Navigation = NavigationKey.None;
        BackPressed = false;
        KeyPressed = 0;
        AnyInput = false;
    }

    /// <summary>Lets go of every device axis and button (focus lost, monkey run reset).</summary>
    public void ReleaseAll()
    {
        foreach (var a in axes.Values) { a.Device = 0; }
        foreach (var kv in buttons) if (kv.Value.Held) SetButton(kv.Key, false);
        Pointer.Held = false;
    }

    public IEnumerable<string> AxisNames => axes.Keys;
}

/// <summary>Axis and button names of each slot's controls (slot 1 to 4).</summary>
public static class SlotInput
{
    private static readonly string[] Horizontal = ["Horizontal1", "Horizontal2", "Horizontal3", "Horizontal4"];
    private static readonly string[] Vertical = ["Vertical1", "Vertical2", "Vertical3", "Vertical4"];
    private static readonly string[] Action = ["Action1", "Action2", "Action3", "Action4"];

    public static string HorizontalAxis(int slot) => Horizontal[slot - 1];
    public static string VerticalAxis(int slot) => Vertical[slot - 1];
    public static string ActionButton(int slot) => Action[slot - 1];
}

/// <summary>Static access to input, as game code reads it.</summary>
public static class Input
{
    private static InputState S => GameRuntime.Current.Input;
    public static float GetAxis(string name) => S.GetAxis(name);
    public static bool GetButton(string name) => S.GetButton(name);
    public static bool GetButtonDown(string name) => S.GetButtonDown(name);
    public static bool GetButtonUp(string name) => S.GetButtonUp(name);
    public static PointerState Pointer => S.Pointer;
    public static bool BackPressed => S.BackPressed;
}
