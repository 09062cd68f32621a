/*
 * Checks what a demo match shows around the screen edges: decorations, slot marks, on-screen
 * sticks and controls cards. Each test starts its own runtime with the seating it needs, steps one
 * frame so that the scene has started, and then reads the live objects through the match flow.
 * Slots are numbered from 1 while the flow's arrays start at 0, so slot 2 is found at index 1.
 * Later frames are stepped wherever input, a binding or a destroyed object has to take effect.
 */
using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Economy;
using Prattfeld.Engine;
using Prattfeld.Match;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Match;

public class CornerTests
{
    // How far a picture's shapes reach, in the picture's own units.
    private static (Vector2 min, Vector2 max) Reach(Sprite sprite)
    {
        // The extremes start inverted so that the first shape replaces both. A sprite without
        // shapes would return them unchanged, with min above max.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var s in sprite.Shapes)
        {
            // A stroke spreads to both sides of its points, so half the thickness is added around
            // each: thickness 4 at x = 10 reaches from 8 to 12. Shapes without points are measured
            // from Center and Size alone.
            float pad = s.Thickness / 2;
            if (s.Points != null)
                foreach (var p in s.Points) { min = Vector2.Min(min, p - new Vector2(pad)); max = Vector2.Max(max, p + new Vector2(pad)); }
            else { min = Vector2.Min(min, s.Center - s.Size / 2); max = Vector2.Max(max, s.Center + s.Size / 2); }
        }
        return (min, max);
    }

    [Fact]
    public void Every_decoration_is_drawn_inside_the_screen_in_all_four_corners()
    {
        for (int id = 0; id < DecorationArt.All.Length; id++)
        {
            // Each decoration gets a fresh runtime with four humans, so every corner is filled and
            // nothing carries over from the previous id.
            using var rt = MatchRun.Start(SceneNames.MatchDemo, 1, (SettingKeys.PlayerNumers, 4));
            rt.Frame(MatchRun.Frame);
            var flow = MatchRun.Flow(rt);
            // Chosen after the fresh profile is written, then put on as a match start does.
            for (int slot = 1; slot <= 4; slot++) rt.Preferences.SetInt(PlayerSlots.DecorationKey(slot), id);
            flow.changeChararter();
            for (int slot = 1; slot <= 4; slot++)
            {
                var deco = flow.zhuangshi[slot - 1]!;
                Assert.True(deco.GameObject.ActiveInHierarchy);
                var (min, max) = Reach(deco.Sprite!);
                // Turns picture units into screen units per axis. A 50-wide sprite drawn 100 wide
                // has scale 2, so a point 10 from its centre lands 20 from the object's position.
                var scale = deco.Size / deco.Sprite!.Size;
                var at = deco.Transform.Position2D;
                var lo = at + min * scale;
                var hi = at + max * scale;
                // The limits are plus and minus half the screen because positions are measured
                // from its centre.
                Assert.True(hi.Y <= Ui.ScreenHeight / 2 && lo.Y >= -Ui.ScreenHeight / 2 && hi.X <= Ui.ScreenWidth / 2 && lo.X >= -Ui.ScreenWidth / 2,
                    $"decoration {id} of slot {slot} reaches {lo}..{hi}");
            }
        }
    }

    [Fact]
    public void Each_character_carries_its_slots_mark_and_the_mark_goes_with_it()
    {
        // Two humans plus bots fill all four seats, which is why four marks are expected below.
        using var rt = MatchRun.Start(SceneNames.MatchDemo, 1, (SettingKeys.PlayerNumers, 2), (SettingKeys.NeedBot, 1));
        rt.Frame(MatchRun.Frame);
        var flow = MatchRun.Flow(rt);
        var markers = new List<GameObject>();
        rt.Scenes.AllObjects(markers);
        markers.RemoveAll(g => g.GetComponent<SlotMarker>() == null);
        Assert.Equal(4, markers.Count);
        var red = flow.Player[0]!;
        var mark = markers.Single(m => m.Name == "SlotMarkerRed");
        MatchRun.Seconds(rt, 0.1f);
        Assert.Equal(red.Transform.Position2D + mark.GetComponent<SlotMarker>()!.Offset, mark.Transform.Position2D);
        GameObject.Destroy(red);
        // The mark is a separate object, so time must run after the character is destroyed before
        // the mark can be expected gone.
        MatchRun.Seconds(rt, 0.1f);
        Assert.False(mark.IsAlive);
    }

    [Fact]
    public void A_corners_stick_shows_the_keys_or_pad_of_its_slot()
    {
        using var rt = MatchRun.Start(SceneNames.MatchDemo, 1, (SettingKeys.PlayerNumers, 2));
        rt.Frame(MatchRun.Frame);
        var stick = MatchRun.Flow(rt).JoystickObject[1]!.GetComponentInChildren<OnScreenJoystick>()!;
        // Both axes at full make a vector about 1.41 long, so only a clamped knob passes the
        // radius check below. The small tolerance there covers float rounding.
        rt.Input.SetAxis(SlotInput.HorizontalAxis(2), 1f);
        rt.Input.SetAxis(SlotInput.VerticalAxis(2), 1f);
        rt.Frame(MatchRun.Frame);
        var knob = stick.Knob!.LocalPosition;
        // Pushed up and right, never past the rim.
        Assert.True(knob.X > 0.3f && knob.Y > 0.3f);
        Assert.True(new Vector2(knob.X, knob.Y).Length() <= stick.Radius + 1e-3f);
        rt.Input.SetAxis(SlotInput.HorizontalAxis(2), 0f);
        rt.Input.SetAxis(SlotInput.VerticalAxis(2), 0f);
        rt.Frame(MatchRun.Frame);
        Assert.Equal(Vector3.Zero, stick.Knob.LocalPosition);
    }

    [Fact]
    public void Controls_cards_show_the_seats_keys_or_its_pad_and_go_after_the_start()
    {
        using var rt = MatchRun.Start(SceneNames.MatchDemo, 1, (SettingKeys.PlayerNumers, 2), (SettingKeys.NeedBot, 1));
        // Pads count from 0, so this is the pad of slot 2: blue starts on the pad card and red on
        // the keyboard card.
        rt.Input.Pads.Connect(1);
        rt.Frame(MatchRun.Frame);
        var flow = MatchRun.Flow(rt);
        var cards = MatchRun.Find<ControlsCards>(rt)!.Cards;
        // Humans only: the bots' seats have no card.
        Assert.Equal("1100", string.Concat(cards.Select(c => c!.GameObject.ActiveSelf ? '1' : '0')));
        var red = cards[0]!;
        var blue = cards[1]!;
        Assert.False(red.ShowsPad);
        Assert.Equal(["W", "A", "S", "D"], red.MoveKeys.Select(l => l!.Text));
        Assert.Equal("L Shift", red.ActionKey!.Text);
        Assert.True(blue.ShowsPad);

        // Slot 2 touches its keys: its card turns to the arrows and R Ctrl.
        rt.Input.Pads.NoteUse(2, pad: false);
        rt.Frame(MatchRun.Frame);
        Assert.False(blue.ShowsPad);
        Assert.All(blue.MoveArrows, a => Assert.True(a!.GameObject.ActiveSelf));
        Assert.Equal("R Ctrl", blue.ActionKey!.Text);

        // A key changed in settings reaches the card.
        Assert.True(rt.Input.Bindings.TrySet(1, KeyBindings.Action, KeyCodes.Q));
        rt.Frame(MatchRun.Frame);
        Assert.Equal("Q", red.ActionKey.Text);

        // The 1.2 s count-in plus three seconds of play, by which time the cards must be hidden.
        MatchRun.Seconds(rt, 1.2f + 3f);
        Assert.True(flow.IsStart);
        Assert.False(red.GameObject.ActiveInHierarchy);
    }
}
