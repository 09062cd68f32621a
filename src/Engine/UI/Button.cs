using System.Numerics;

namespace Prattfeld.Engine;

/// <summary>
/// A screen button. Pointer, keyboard focus and gamepad all press it the same way; the
/// public operations it is bound to run on click.
/// </summary>
public sealed class Button : Behaviour
{
    private readonly List<Action> onClick = new(1);
    private readonly List<Action> onPress = new(1);
    private readonly List<Action> onRelease = new(1);

    /// <summary>Hit area in the button's own units; zero means the size of the image on the object.</summary>
    public Vector2 Size { get; set; }
    public bool Interactable { get; set; } = true;

    /// <summary>Pressed looks: the object shrinks a little while held.</summary>
    public float PressedScale { get; set; } = 0.94f;

    /// <summary>True while a pointer or key holds the button down.</summary>
    public bool IsHeld { get; internal set; }
    public bool IsFocused => GameObject.Runtime.UI.Focused == this;

    /// <summary>A key (button name of the input map) that presses this button, such as "Action1".</summary>
    public string? HotKey { get; set; }

    public Button OnClick(Action a) { onClick.Add(a); return this; }
    public Button OnPress(Action a) { onPress.Add(a); return this; }
    public Button OnRelease(Action a) { onRelease.Add(a); return this; }
    public void ClearListeners() { onClick.Clear(); onPress.Clear(); onRelease.Clear(); }

    internal Vector3 RestScale;
    internal bool HeldByPointer;

    public Vector2 HitSize
    {
        get
        {
            if (Size != Vector2.Zero) return Size;
            var img = GameObject.GetComponent<Image>();
            return img?.Size ?? Vector2.One;
        }
    }

    /// <summary>Whether a screen point (units, centre origin) lies on the button.</summary>
    public bool Contains(Vector2 screenPoint)
    {
        var local = Transform.InverseTransformPoint(new Vector3(screenPoint, 0));
        if (float.IsNaN(local.X)) return false;
        var s = Transform.LossyScale;
        if (MathF.Abs(s.X) < 1e-4f || MathF.Abs(s.Y) < 1e-4f) return false;
        var half = HitSize / 2f;
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y;
    }

    /// <summary>Presses and releases the button as a click would.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        Press();
        Release(click: true);
    }

    internal void Press()
    {
        IsHeld = true;
        RestScale = Transform.LocalScale;
        Transform.LocalScale = RestScale * PressedScale;
        Fire(onPress);
    }

    internal void Release(bool click)
    {
        if (!IsHeld) return;
        IsHeld = false;
        HeldByPointer = false;
        Transform.LocalScale = RestScale;
        Fire(onRelease);
        if (click) Fire(onClick);
    }

    private void Fire(List<Action> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i](); }
            catch (Exception ex) { GameObject.Runtime.Log.Exception(ex); }
        }
    }

    internal override void OnAttachedEnable() => GameObject.Runtime.UI.Add(this);

    internal override void OnAttachedDisable()
    {
        if (IsHeld) { IsHeld = false; HeldByPointer = false; Transform.LocalScale = RestScale; }
        GameObject.Runtime.UI.Remove(this);
    }
}

/// <summary>Marks a popup: while it is shown (scale above zero), only its buttons take input.</summary>
public sealed class UIModal : Behaviour
{
    public bool IsShown
    {
        get
        {
            if (!IsActiveAndEnabled) return false;
            var s = Transform.LossyScale;
            return MathF.Abs(s.X) > 1e-3f && MathF.Abs(s.Y) > 1e-3f;
        }
    }

    internal override void OnAttachedEnable() => GameObject.Runtime.UI.Modals.Add(this);
    internal override void OnAttachedDisable() => GameObject.Runtime.UI.Modals.Remove(this);
}

/// <summary>A vertical or horizontal list that scrolls its content inside a viewport.</summary>
public sealed class ScrollView : Behaviour
{
    public Vector2 Viewport { get; set; } = new(8, 5);
    public Transform? Content { get; set; }
    public float ContentLength { get; set; }
    public bool Vertical { get; set; } = true;
    public float Offset { get; private set; }

    public void ScrollBy(float delta)
    {
        float max = Math.Max(0f, ContentLength - (Vertical ? Viewport.Y : Viewport.X));
        Offset = Math.Clamp(Offset + delta, 0f, max);
        if (Content != null)
            Content.LocalPosition = Vertical ? new Vector3(Content.LocalPosition.X, Offset, 0) : new Vector3(-Offset, Content.LocalPosition.Y, 0);
    }

    public void ScrollTo(float offset) => ScrollBy(offset - Offset);

    public bool Contains(Vector2 screenPoint)
    {
        var local = Transform.InverseTransformPoint(new Vector3(screenPoint, 0));
        return MathF.Abs(local.X) <= Viewport.X / 2 && MathF.Abs(local.Y) <= Viewport.Y / 2;
    }

    protected override void Update()
    {
        var input = GameObject.Runtime.Input;
        if (input.Pointer.Wheel != 0 && Contains(input.Pointer.Position)) ScrollBy(-input.Pointer.Wheel * 0.8f);
    }
}
