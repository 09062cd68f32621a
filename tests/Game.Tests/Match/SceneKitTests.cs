/*
 * Runs whole scenes headlessly through the MatchRun helpers, to show that they build, hold the
 * expected pieces and react to input. A test starts a scene with a seed and a player count, steps
 * frames, and looks up the match flow or a named object. Input is set on the runtime first and
 * takes effect in the frame stepped after it, so the order of those two calls matters.
 */
using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Match;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Match;

public class SceneKitTests
{
    /// <summary>
    /// Takes its rows from the boot list, so a scene added there is tested without touching this
    /// class.
    /// </summary>
    public static TheoryData<string> BuiltScenes()
    {
        var data = new TheoryData<string>();
        foreach (var s in Boot.BuiltScenes()) data.Add(s);
        return data;
    }

    [Theory]
    [MemberData(nameof(BuiltScenes))]
    public void Every_scene_builds_and_runs_a_second_without_exceptions(string scene)
    {
        using var rt = MatchRun.Start(scene, 1, (SettingKeys.PlayerNumers, 1));
        MatchRun.Seconds(rt, 1f);
        // Exceptions raised during frames are read from the runtime's log, so the test has to look
        // there; joining them puts their text into the failure message.
        Assert.True(rt.Log.Exceptions.Count == 0, string.Join("\n", rt.Log.Exceptions));
    }

    [Fact]
    public void Match_scene_has_one_of_each_piece_per_slot()
    {
        using var rt = MatchRun.Start(SceneNames.MatchDemo, 1, (SettingKeys.PlayerNumers, 2));
        rt.Frame(MatchRun.Frame);
        var flow = MatchRun.Flow(rt);
        Assert.All(flow.WinObject, Assert.NotNull);
        Assert.All(flow.touxiangs, Assert.NotNull);
        Assert.Equal(4, flow.ColorText.Length);
        Assert.NotNull(flow.GameOverTie);
        Assert.NotNull(flow.GameOverButtons);
        SceneChecks.AssertTagsExist(rt, "Player", "MainCamera", "Coin");
        SceneChecks.AssertUniqueNames(rt, "Player");
        SceneChecks.AssertUniqueNames(rt, "Corner");
        // Badge colours default to the slot colours.
        Assert.Equal(Enumerable.Range(1, 4).Select(PlayerSlots.DrawColour), flow.touxiangs.Select(t => t!.Color));
    }

    [Fact]
    public void Dragging_a_corner_stick_drives_that_slots_axes_and_letting_go_centres_them()
    {
        using var rt = MatchRun.Start(SceneNames.MatchDemo, 1, (SettingKeys.PlayerNumers, 2));
        rt.Frame(MatchRun.Frame);
        // Index 1 is slot 2, which is why the axes ending in 2 are read below and the axis of slot
        // 1 must stay at 0.
        var stick = MatchRun.Flow(rt).JoystickObject[1]!.GetComponentInChildren<OnScreenJoystick>()!;
        var centre = stick.Transform.Position2D;
        // The press gets a frame of its own near the centre, so that the stick is grabbed before
        // the pointer moves. The later pull of 3 units left is limited to -1.
        rt.Input.Pointer.Position = centre + new Vector2(0.1f, 0.1f);
        rt.Input.Pointer.Held = true;
        rt.Input.Pointer.Pressed = true;
        rt.Frame(MatchRun.Frame);
        rt.Input.Pointer.Position = centre + new Vector2(-3f, 0f); // far past the rim
        rt.Frame(MatchRun.Frame);
        Assert.Equal(-1f, rt.Input.GetAxis("Horizontal2"), 3);
        Assert.Equal(0f, rt.Input.GetAxis("Vertical2"), 3);
        Assert.Equal(0f, rt.Input.GetAxis("Horizontal1"));

        rt.Input.Pointer.Held = false;
        rt.Input.Pointer.Released = true;
        rt.Frame(MatchRun.Frame);
        Assert.Equal(0f, rt.Input.GetAxis("Horizontal2"));
    }

    [Fact]
    public void The_slots_action_key_presses_its_corner_button()
    {
        using var rt = MatchRun.Start(SceneNames.MatchDemo, 1, (SettingKeys.PlayerNumers, 2));
        MatchRun.Seconds(rt, 1.3f);
        var runner = GameObject.Find("PlayerBlue")!.GetComponent<DemoRunner>()!;
        rt.Input.SetButton(SlotInput.ActionButton(2), true);
        rt.Frame(MatchRun.Frame);
        // Action button 2 must reach PlayerBlue, the slot 2 object, within a single frame.
        Assert.True(runner.DashTime > 0);
        rt.Input.SetButton(SlotInput.ActionButton(2), false);
        rt.Frame(MatchRun.Frame);
    }
}
