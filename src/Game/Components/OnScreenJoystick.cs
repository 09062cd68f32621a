using System.Numerics;
using Prattfeld.Engine;

namespace Prattfeld.Components;

/// <summary>
/// A slot's on-screen stick: drag the knob with the mouse (or a finger) and it writes the slot's
/// axes, the same names the keyboard zones and gamepads feed. Letting go centres it.
/// </summary>
public sealed class OnScreenJoystick : Behaviour
{
    public int Slot = 1;
    /// <summary>How far the knob travels, in screen units; a full push reads 1.</summary>
    public float Radius = 0.75f;
    /// <summary>Pushes shorter than this read as 0, so a resting thumb does not creep.</summary>
    public float DeadZone = 0.12f;
    public Transform? Knob;

    private bool dragging;
    private string horizontal = "";
    private string vertical = "";

    public bool IsDragging => dragging;
    public Vector2 Value { get; private set; }

    protected override void Awake()
    {
        horizontal = SlotInput.HorizontalAxis(Slot);
        vertical = SlotInput.VerticalAxis(Slot);
    }

    protected override void Update()
    {
        var input = GameObject.Runtime.Input;
        var p = input.Pointer;
        Vector2 centre = Transform.Position2D;
        if (p.Pressed && !dragging && GameObject.Runtime.UI.TopModal == null
            && Vector2.Distance(p.Position, centre) <= Radius * 1.4f)
            dragging = true;
        if (dragging && !p.Held) dragging = false;

        Vector2 offset = dragging ? p.Position - centre : Vector2.Zero;
        if (offset.Length() > Radius) offset = Vector2.Normalize(offset) * Radius;
        Vector2 value = offset / Radius;
        if (value.Length() < DeadZone) value = Vector2.Zero;
        if (value != Value || dragging)
        {
            Value = value;
            input.SetScreenAxis(horizontal, value.X);
            input.SetScreenAxis(vertical, value.Y);
        }
        // Untouched, the knob follows the slot's keys or pad, so each player sees their own input.
        if (!dragging) offset = Device(input, horizontal, vertical) * Radius;
        if (Knob != null) Knob.LocalPosition = new Vector3(offset, 0);
    }

    private static Vector2 Device(InputState input, string h, string v)
    {
        var d = new Vector2(input.GetAxis(h), input.GetAxis(v));
        return d.LengthSquared() > 1f ? Vector2.Normalize(d) : d;
    }

    protected override void OnDisable()
    {
        dragging = false;
        Value = Vector2.Zero;
        if (!IsAlive || horizontal.Length == 0) return;
        var input = GameObject.Runtime.Input;
        input.SetScreenAxis(horizontal, 0);
        input.SetScreenAxis(vertical, 0);
        if (Knob != null) Knob.LocalPosition = Vector3.Zero;
    }
}
