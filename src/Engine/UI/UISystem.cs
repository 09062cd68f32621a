using System.Numerics;

namespace Prattfeld.Engine;

/// <summary>
/// Routes the pointer, keyboard focus and gamepad to screen buttons. Only buttons under the
/// top-most shown popup take input while one is shown.
/// </summary>
public sealed class UISystem
{
    private readonly GameRuntime rt;
    private readonly List<Button> buttons = new(64);
    private readonly List<Button> candidates = new(64);

    internal UISystem(GameRuntime rt) => this.rt = rt;

    internal List<UIModal> Modals { get; } = new();
    public IReadOnlyList<Button> Buttons => buttons;
    public Button? Focused { get; private set; }

    /// <summary>True once keyboard or gamepad navigation has been used (the focus ring shows).</summary>
    public bool ShowFocus { get; private set; }

    internal void Add(Button b) => buttons.Add(b);

    internal void Remove(Button b)
    {
        buttons.Remove(b);
        if (Focused == b) Focused = null;
    }

    public UIModal? TopModal
    {
        get
        {
            UIModal? top = null;
            int topOrder = int.MinValue;
            for (int i = 0; i < Modals.Count; i++)
            {
                var m = Modals[i];
                if (!m.IsShown) continue;
                int order = m.GetComponentInParent<Canvas>()?.SortOrder ?? 0;
                if (top == null || order >= topOrder) { top = m; topOrder = order; }
            }
            return top;
        }
    }

    /// <summary>Buttons that may take input now, in drawing order (last drawn is on top).</summary>
    public List<Button> ActiveButtons()
    {
        candidates.Clear();
        var modal = TopModal;
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (!b.Interactable || !b.IsActiveAndEnabled) continue;
            if (modal != null && !IsUnder(b.Transform, modal.Transform)) continue;
            var s = b.Transform.LossyScale;
            if (MathF.Abs(s.X) < 1e-3f || MathF.Abs(s.Y) < 1e-3f) continue;
            candidates.Add(b);
        }
        candidates.Sort(CompareDrawOrder);
        return candidates;
    }

    private static bool IsUnder(Transform t, Transform ancestor)
    {
        for (var p = t; p != null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    private static readonly Comparison<Button> CompareDrawOrder = static (a, b) =>
    {
        int ca = a.GetComponentInParent<Canvas>()?.SortOrder ?? 0;
        int cb = b.GetComponentInParent<Canvas>()?.SortOrder ?? 0;
        if (ca != cb) return ca.CompareTo(cb);
        var ra = a.GetComponent<Renderer>();
        var rb = b.GetComponent<Renderer>();
        int oa = ra?.SortingOrder ?? 0, ob = rb?.SortingOrder ?? 0;
        if (oa != ob) return oa.CompareTo(ob);
        return (ra?.Sequence ?? 0).CompareTo(rb?.Sequence ?? 0);
    };

    /// <summary>The button under the mouse, once the mouse has moved; null while keys or pads lead.</summary>
    public Button? Hovered { get; private set; }

    private Vector2 lastPointer = new(float.NaN);

    // Looked up only when the mouse moves, so a still pointer costs nothing.
    private void TrackHover(Vector2 at)
    {
        if (at == lastPointer)
        {
            // A still mouse keeps its button, unless the button went or a dialog now covers it.
            if (Hovered != null && (!Hovered.IsActiveAndEnabled || TopModal is { } top && !IsUnder(Hovered.Transform, top.Transform))) Hovered = null;
            return;
        }
        bool first = float.IsNaN(lastPointer.X);
        lastPointer = at;
        // The window reports where the mouse sits before anyone touched it: that is no hover.
        if (first) return;
        Hovered = null;
        var list = ActiveButtons();
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].HotKey != null || !list[i].Contains(at)) continue;
            Hovered = list[i];
            break;
        }
    }

    internal void ProcessInput()
    {
        var input = rt.Input;
        var p = input.Pointer;
        TrackHover(p.Position);
        if (input.Navigation is not (NavigationKey.None or NavigationKey.Cancel)) Hovered = null;
        if (p.Pressed)
        {
            ShowFocus = false;
            var list = ActiveButtons();
            for (int i = list.Count - 1; i >= 0; i--)
            {
                if (!list[i].Contains(p.Position)) continue;
                list[i].HeldByPointer = true;
                list[i].Press();
                break;
            }
        }
        if (p.Released)
        {
            // A click may hide screens and so take buttons out of the list while we walk it.
            for (int i = buttons.Count - 1; i >= 0; i--)
            {
                if (i >= buttons.Count) continue;
                var b = buttons[i];
                if (b.HeldByPointer) b.Release(click: b.Contains(p.Position) && b.Interactable);
            }
        }

        // Hot keys: action keys of the slots press their on-screen buttons, but not through a popup.
        var top = TopModal;
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (b.HotKey == null || !b.Interactable || !b.IsActiveAndEnabled) continue;
            if (top != null && !b.IsHeld && !IsUnder(b.Transform, top.Transform)) continue;
            if (input.GetButtonDown(b.HotKey) && !b.IsHeld) b.Press();
            else if (input.GetButtonUp(b.HotKey) && b.IsHeld && !b.HeldByPointer) b.Release(click: true);
        }

        Navigate(input);
    }

    /// <summary>
    /// While true and no popup is shown, the arrow keys, WASD and Enter belong to the players
    /// (a match in play), so they neither move nor show the menu focus.
    /// </summary>
    public bool PlayMode { get; set; }

    private void Navigate(InputState input)
    {
        var nav = input.Navigation;
        // Cancel is answered by whoever listens for it (popups, back buttons); it never moves focus.
        if (nav is NavigationKey.None or NavigationKey.Cancel) return;
        if (PlayMode && TopModal == null) return;
        var list = ActiveButtons();
        // Slot action buttons belong to players, not to menu focus.
        for (int i = list.Count - 1; i >= 0; i--) if (list[i].HotKey != null) list.RemoveAt(i);
        if (list.Count == 0) { Focused = null; return; }
        if (Focused == null || !list.Contains(Focused))
        {
            // The first key press only shows where the focus is; it never clicks blind.
            Focused = TopLeft(list);
            ShowFocus = true;
            return;
        }
        ShowFocus = true;
        switch (nav)
        {
            case NavigationKey.Submit: Focused.Click(); break;
            case NavigationKey.Up: Move(list, new Vector2(0, 1)); break;
            case NavigationKey.Down: Move(list, new Vector2(0, -1)); break;
            case NavigationKey.Left: Move(list, new Vector2(-1, 0)); break;
            case NavigationKey.Right: Move(list, new Vector2(1, 0)); break;
        }
    }

    public void SetFocus(Button? b) => Focused = b;

    private static Button TopLeft(List<Button> list)
    {
        Button best = list[0];
        float bestScore = float.MaxValue;
        foreach (var b in list)
        {
            var p = b.Transform.Position2D;
            float score = -p.Y * 4 + p.X;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }

    private void Move(List<Button> list, Vector2 dir)
    {
        var from = Focused!.Transform.Position2D;
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in list)
        {
            if (b == Focused) continue;
            var d = b.Transform.Position2D - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 0.05f) continue;
            float across = MathF.Abs(dir.X != 0 ? d.Y : d.X);
            float score = along + across * 2.5f;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        if (best != null) Focused = best;
    }
}
