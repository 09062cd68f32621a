/*
 * Drives the UI through a real GameRuntime: tests set pointer, key or button input, run a frame,
 * then check the clicks, focus and hover that come out. Each test builds its own Screen, with a
 * left and a right button and a popup holding an Ok button. Clicking a button adds its name to
 * Clicks, so that list shows both what was clicked and in what order. The popup counts as hidden
 * at zero scale, and tests show it by setting the scale to one.
 */
using System.Numerics;

namespace Prattfeld.Engine.Tests.UI;

public class ButtonInputTests
{
    private sealed class Screen
    {
        public readonly GameRuntime Rt = new(seed: 1);
        public readonly List<string> Clicks = new();
        /// <summary>
        /// Null until the scene callback fills them, which happens inside LoadFirstScene, before
        /// the constructor returns.
        /// </summary>
        public Button Left = null!, Right = null!, Popup = null!;
        public GameObject PopupRoot = null!;

        public Screen()
        {
            Rt.Scenes.Catalog.Add("UI", 0, _ =>
            {
                var canvas = new GameObject("Canvas");
                canvas.AddComponent<Canvas>();
                Left = Make(canvas, "Left", new Vector2(-3, 0));
                Right = Make(canvas, "Right", new Vector2(3, 0));
                PopupRoot = new GameObject("Popup", canvas);
                PopupRoot.AddComponent<UIModal>();
                Popup = Make(PopupRoot, "Ok", new Vector2(0, -2));
                PopupRoot.Transform.LocalScale = Vector3.Zero;
            });
            Rt.LoadFirstScene(0);
            Rt.Frame(1 / 60f);
        }

        private Button Make(GameObject parent, string name, Vector2 at)
        {
            var go = new GameObject(name, parent);
            go.Transform.LocalPosition = new Vector3(at, 0);
            // The buttons are 2 wide and their positions lie 6 apart, so (0, 0) falls in the gap
            // between them.
            var b = go.AddComponent<Button>(x => x.Size = new Vector2(2, 1));
            b.OnClick(() => Clicks.Add(name));
            return b;
        }

        public void Nav(NavigationKey key) { Rt.Input.Navigation = key; Rt.Frame(1 / 60f); }

        /// <summary>
        /// Press and release go into separate frames, because a click is complete only when the
        /// button is let go.
        /// </summary>
        public void Click(Vector2 at)
        {
            Rt.Input.Pointer.Position = at;
            Rt.Input.Pointer.Pressed = true;
            Rt.Input.Pointer.Held = true;
            Rt.Frame(1 / 60f);
            Rt.Input.Pointer.Released = true;
            Rt.Input.Pointer.Held = false;
            Rt.Frame(1 / 60f);
        }
    }

    [Fact]
    public void A_pointer_click_presses_the_button_under_it_and_nothing_else()
    {
        var s = new Screen();
        s.Click(new Vector2(3, 0.2f));
        s.Click(new Vector2(0, 0));
        Assert.Equal(["Right"], s.Clicks);
    }

    [Fact]
    public void A_shown_popup_takes_every_click_and_a_hidden_one_takes_none()
    {
        var s = new Screen();
        s.PopupRoot.Transform.LocalScale = Vector3.One;
        // This point is over the Left button, but the shown popup keeps the click from it.
        s.Click(new Vector2(-3, 0));
        s.Click(new Vector2(0, -2));
        s.PopupRoot.Transform.LocalScale = Vector3.Zero;
        // The same point clicked Ok a moment ago. With the popup hidden it must do nothing, so
        // "Ok" appears once.
        s.Click(new Vector2(0, -2));
        Assert.Equal(["Ok"], s.Clicks);
    }

    [Fact]
    public void The_first_key_only_shows_the_focus_then_keys_move_and_submit_it()
    {
        var s = new Screen();
        // Submit is the first key here, so it only brings the focus up on Left and clicks nothing.
        s.Nav(NavigationKey.Submit);
        Assert.Empty(s.Clicks);
        Assert.Equal(s.Left, s.Rt.UI.Focused);
        s.Nav(NavigationKey.Right);
        s.Nav(NavigationKey.Submit);
        Assert.Equal(["Right"], s.Clicks);
    }

    [Fact]
    public void In_play_the_keys_belong_to_the_players_unless_a_popup_is_shown()
    {
        var s = new Screen();
        s.Rt.UI.PlayMode = true;
        s.Nav(NavigationKey.Right);
        s.Nav(NavigationKey.Submit);
        Assert.Null(s.Rt.UI.Focused);
        Assert.False(s.Rt.UI.ShowFocus);

        s.PopupRoot.Transform.LocalScale = Vector3.One;
        // Any focus has yet to be shown, so Down brings it up on the popup's only button and
        // Submit then clicks it.
        s.Nav(NavigationKey.Down);
        s.Nav(NavigationKey.Submit);
        Assert.Equal(["Ok"], s.Clicks);
    }

    [Fact]
    public void Cancel_never_moves_or_shows_the_focus()
    {
        var s = new Screen();
        s.Nav(NavigationKey.Cancel);
        Assert.Null(s.Rt.UI.Focused);
        Assert.False(s.Rt.UI.ShowFocus);
    }

    [Fact]
    public void An_action_key_presses_its_button_on_the_way_down_and_clicks_on_the_way_up()
    {
        var s = new Screen();
        s.Right.HotKey = "Action2";
        // The button stays down for a whole frame, so the held state can be seen before the
        // release makes the click.
        s.Rt.Input.SetButton("Action2", true);
        s.Rt.Frame(1 / 60f);
        Assert.True(s.Right.IsHeld);
        s.Rt.Input.SetButton("Action2", false);
        s.Rt.Frame(1 / 60f);
        Assert.Equal(["Right"], s.Clicks);
    }

    [Fact]
    public void The_mouse_hovers_a_button_once_it_moves_and_keys_take_the_hover_away()
    {
        var s = new Screen();
        void MoveTo(Vector2 at) { s.Rt.Input.Pointer.Position = at; s.Rt.Frame(1 / 60f); }
        MoveTo(new Vector2(-3.2f, 0.1f));
        Assert.Equal(s.Left, s.Rt.UI.Hovered);
        MoveTo(new Vector2(0, 3));
        Assert.Null(s.Rt.UI.Hovered);
        MoveTo(new Vector2(3, 0.1f));
        Assert.Equal(s.Right, s.Rt.UI.Hovered);
        // The pointer is still over Right. The key alone clears the hover.
        s.Nav(NavigationKey.Left);
        Assert.Null(s.Rt.UI.Hovered);
        // Under an open popup only its buttons hover.
        s.PopupRoot.Transform.LocalScale = Vector3.One;
        MoveTo(new Vector2(-3, 0));
        Assert.Null(s.Rt.UI.Hovered);
        MoveTo(new Vector2(0, -2));
        Assert.Equal(s.Popup, s.Rt.UI.Hovered);
        // A popup that opens over the hovered button takes the hover at once, with the mouse still.
        s.PopupRoot.Transform.LocalScale = Vector3.Zero;
        MoveTo(new Vector2(3, 0.1f));
        Assert.Equal(s.Right, s.Rt.UI.Hovered);
        s.PopupRoot.Transform.LocalScale = Vector3.One;
        // A frame with the pointer where it was: the hover must be worked out again even though
        // the mouse hasn't moved.
        s.Rt.Frame(1 / 60f);
        Assert.Null(s.Rt.UI.Hovered);
    }
}
