using System.Numerics;
using Prattfeld.Engine;
using Raylib_cs;

namespace Prattfeld.Desktop.Window;

/// <summary>
/// Keyboard zones, gamepads and the mouse, written into the engine's input by slot name.
/// Each gamepad feeds the slot it plays (<see cref="PadSeats"/>); a slot's keys and its pad both work at once.
/// </summary>
public sealed class InputFeeder : IDisposable
{
    private const float StickDeadZone = 0.25f;
    private const float RepeatDelay = 0.4f, RepeatInterval = 0.09f;  // menu key repeat on pads

    private readonly bool[] tapped = new bool[512];
    private int firstKey;
    private readonly NavigationKey[] padHeld = new NavigationKey[4];
    private readonly float[] padRepeat = new float[4];
    private readonly PointerQueue pointer = new();
    private readonly bool[] tookSeat = new bool[4];

    /// <summary>
    /// Collects this frame's key presses from Raylib's queue. A quick tap can go down and up
    /// between two frames, which the held state never shows; the queue still has it.
    /// </summary>
    public void BeginFrame()
    {
        Array.Clear(tapped);
        firstKey = 0;
        AltEnter = false;
        // Alt counts with the Enter it came with: held, pressed before it, or let go in the
        // same frame, as a quick Alt+Enter is.
        bool alt = AltDown() || Raylib.IsKeyReleased(KeyboardKey.LeftAlt) || Raylib.IsKeyReleased(KeyboardKey.RightAlt);
        int k;
        while ((k = Raylib.GetKeyPressed()) != 0)
        {
            if (k is (int)KeyboardKey.LeftAlt or (int)KeyboardKey.RightAlt) alt = true;
            if (k == (int)KeyboardKey.Enter && alt) { AltEnter = true; continue; }
            if (k > 0 && k < tapped.Length) tapped[k] = true;
            if (firstKey == 0) firstKey = k;
        }
        pointer.Update();
    }

    /// <summary>Alt+Enter this frame: the window's fullscreen key, never an Enter for the game.</summary>
    public bool AltEnter { get; private set; }

    private static bool AltDown() => Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);

    public bool WasPressed(KeyboardKey k) =>
        ((int)k < tapped.Length && tapped[(int)k]) || (Raylib.IsKeyPressed(k) && !(AltEnter && k == KeyboardKey.Enter));

    /// <summary>Feeds one drawn frame's input; edges (presses) are only seen by the first simulation frame.</summary>
    public void Feed(InputState input, Letterbox lb, float dt)
    {
        var pads = input.Pads;
        PadWatcher.Update(pads);
        Span<float> hs = stackalloc float[4], vs = stackalloc float[4];
        Span<bool> acts = stackalloc bool[4];
        if (firstKey != 0) input.KeyPressed = firstKey;
        var keys = input.Bindings;
        for (int s = 0; s < 4; s++)
        {
            int seat = s + 1;
            // Numpad 2 only while the seat keeps its default keys, so a rebound key never has a
            // second, hidden owner.
            bool spare = keys.IsDefault(seat);
            hs[s] = Key(keys.Get(seat, KeyBindings.Right)) - Key(keys.Get(seat, KeyBindings.Left));
            vs[s] = Key(keys.Get(seat, KeyBindings.Up)) - Key(keys.Get(seat, KeyBindings.Down));
            var act = (KeyboardKey)keys.Get(seat, KeyBindings.Action);
            // A tap shorter than a frame still counts: held for this frame, let go on the next.
            var second = (KeyboardKey)keys.Get(seat, KeyBindings.Spare);
            acts[s] = Raylib.IsKeyDown(act) || WasPressed(act) || (second != KeyboardKey.Null && (Raylib.IsKeyDown(second) || WasPressed(second)));
            if (s == 3 && spare && Raylib.IsKeyDown(KeyboardKey.Kp2)) vs[s] = -1;
            if (hs[s] != 0 || vs[s] != 0 || acts[s]) pads.NoteUse(s + 1, pad: false);
        }
        // Each pad feeds the slot it plays, which changes when pads come and go.
        for (int p = 0; p < 4; p++)
        {
            tookSeat[p] = false;
            int slot = pads.SlotOf(p);
            if (slot == 0) continue;
            if (Raylib.IsGamepadButtonPressed(p, GamepadButton.RightFaceDown) && pads.OfferA(p)) { tookSeat[p] = true; continue; }
            int i = slot - 1;
            var stick = new Vector2(Raylib.GetGamepadAxisMovement(p, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(p, GamepadAxis.LeftY));
            if (stick.Length() < StickDeadZone) stick = Vector2.Zero;
            float ph = Math.Clamp(stick.X + Pad(p, GamepadButton.LeftFaceRight) - Pad(p, GamepadButton.LeftFaceLeft), -1, 1);
            float pv = Math.Clamp(stick.Y + Pad(p, GamepadButton.LeftFaceUp) - Pad(p, GamepadButton.LeftFaceDown), -1, 1);
            bool pa = Raylib.IsGamepadButtonDown(p, GamepadButton.RightFaceDown);
            if (ph != 0 || pv != 0 || pa) pads.NoteUse(slot, pad: true);
            if (hs[i] == 0) hs[i] = ph;
            if (vs[i] == 0) vs[i] = pv;
            acts[i] |= pa;
        }
        for (int s = 0; s < 4; s++)
        {
            int slot = s + 1;
            // A guest's seat is fed by the network (or waits for its guest), never by this keyboard.
            if (input.Remote.NameOf(slot) != null) continue;
            input.SetAxis(SlotInput.HorizontalAxis(slot), hs[s]);
            input.SetAxis(SlotInput.VerticalAxis(slot), vs[s]);
            input.SetButton(SlotInput.ActionButton(slot), acts[s]);
        }
        input.SetButton(MenuButtons.Pause, Raylib.IsKeyDown(KeyboardKey.P) || WasPressed(KeyboardKey.P));

        var nav = KeyboardNavigation();
        bool back = WasPressed(KeyboardKey.Escape);
        for (int s = 0; s < 4; s++)
        {
            if (!Raylib.IsGamepadAvailable(s)) { padHeld[s] = NavigationKey.None; continue; }
            var p = PadNavigation(s, dt);
            // The A that took a seat is spent.
            if (tookSeat[s] && p == NavigationKey.Submit) p = NavigationKey.None;
            if (nav == NavigationKey.None) nav = p;
            if (Raylib.IsGamepadButtonPressed(s, GamepadButton.MiddleRight)) back = true;
        }
        if (nav != NavigationKey.None) input.Navigation = nav;
        if (back) input.BackPressed = true;

        var mouse = lb.ToUnits(Raylib.GetMousePosition());
        input.Pointer.Position = mouse;
        // Presses and releases come queued, so a tap shorter than a frame is still a click.
        input.Pointer.Held = pointer.Held;
        input.Pointer.Pressed |= pointer.Pressed;
        input.Pointer.Released |= pointer.Released;
        input.Pointer.Wheel += Raylib.GetMouseWheelMove();
        if (input.Pointer.Pressed || input.Pointer.Wheel != 0) input.AnyInput = true;
    }

    private static float Key(KeyboardKey k) => Raylib.IsKeyDown(k) ? 1f : 0f;

    private static float Key(int code) => Raylib.IsKeyDown((KeyboardKey)code) ? 1f : 0f;

    private static float Pad(int pad, GamepadButton b) => Raylib.IsGamepadButtonDown(pad, b) ? 1f : 0f;

    private bool Pressed(KeyboardKey k) => WasPressed(k) || Raylib.IsKeyPressedRepeat(k);

    private NavigationKey KeyboardNavigation()
    {
        if (Pressed(KeyboardKey.Up) || Pressed(KeyboardKey.W)) return NavigationKey.Up;
        if (Pressed(KeyboardKey.Down) || Pressed(KeyboardKey.S)) return NavigationKey.Down;
        if (Pressed(KeyboardKey.Left) || Pressed(KeyboardKey.A)) return NavigationKey.Left;
        if (Pressed(KeyboardKey.Right) || Pressed(KeyboardKey.D)) return NavigationKey.Right;
        if (WasPressed(KeyboardKey.Enter) || WasPressed(KeyboardKey.Space) || WasPressed(KeyboardKey.KpEnter)) return NavigationKey.Submit;
        if (WasPressed(KeyboardKey.Escape) || WasPressed(KeyboardKey.Backspace)) return NavigationKey.Cancel;
        return NavigationKey.None;
    }

    /// <summary>D-pad and stick directions with their own key repeat; A submits, B cancels.</summary>
    private NavigationKey PadNavigation(int s, float dt)
    {
        if (Raylib.IsGamepadButtonPressed(s, GamepadButton.RightFaceDown)) return NavigationKey.Submit;
        if (Raylib.IsGamepadButtonPressed(s, GamepadButton.RightFaceRight)) return NavigationKey.Cancel;
        float x = Raylib.GetGamepadAxisMovement(s, GamepadAxis.LeftX), y = Raylib.GetGamepadAxisMovement(s, GamepadAxis.LeftY);
        var dir = NavigationKey.None;
        if (Raylib.IsGamepadButtonDown(s, GamepadButton.LeftFaceUp) || y < -0.6f) dir = NavigationKey.Up;
        else if (Raylib.IsGamepadButtonDown(s, GamepadButton.LeftFaceDown) || y > 0.6f) dir = NavigationKey.Down;
        else if (Raylib.IsGamepadButtonDown(s, GamepadButton.LeftFaceLeft) || x < -0.6f) dir = NavigationKey.Left;
        else if (Raylib.IsGamepadButtonDown(s, GamepadButton.LeftFaceRight) || x > 0.6f) dir = NavigationKey.Right;
        if (dir == NavigationKey.None) { padHeld[s] = NavigationKey.None; return NavigationKey.None; }
        if (dir != padHeld[s]) { padHeld[s] = dir; padRepeat[s] = RepeatDelay; return dir; }
        padRepeat[s] -= dt;
        if (padRepeat[s] > 0) return NavigationKey.None;
        padRepeat[s] = RepeatInterval;
        return dir;
    }

    /// <summary>Lets go of the display connection the pointer queue opened.</summary>
    public void Dispose() => pointer.Dispose();
}
