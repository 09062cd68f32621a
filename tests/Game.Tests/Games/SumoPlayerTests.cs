/*
 * Tests what a single wrestler does: the button that trades spinning for charging, the turning
 * speed, and the steps of a fall. Each test creates a Ring, which boots a runtime with one human,
 * red, and three bots, and disposes of it at the end. Run then moves time on in whole frames; by
 * 1.4 seconds the wrestlers may move. Falls are triggered by calling StandOn and then StepOff, in
 * that order, since the second has no effect on ground without the first.
 */
using System.Numerics;
using Prattfeld.Engine;
using Prattfeld.Games.Sumo;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Games;

/// <summary>The wrestler's own rules: the one button, the spin, falling off the ring.</summary>
public class SumoPlayerTests
{
    private const float Frame = 1 / 60f;

    /// <summary>A loaded sumo scene with one human and three bots.</summary>
    private sealed class Ring : IDisposable
    {
        public readonly GameRuntime Rt = new(seed: 7);

        public Ring(int isCups = 0)
        {
            // The order matters: the runtime is configured, then the preferences are stored, and
            // the scene is loaded last so that it is built with these settings.
            Boot.Configure(Rt);
            Rt.Preferences.SetInt("PlayerNumers", 1);
            Rt.Preferences.SetInt("IsCups", isCups);
            Rt.LoadFirstScene(SumoScene.SceneName);
        }

        public SumoPlayer Wrestler(string name) => GameObject.Find(name)!.GetComponent<SumoPlayer>()!;
        public SumoGameController Controller => MatchRun.Find<SumoGameController>(Rt)!;

        public void Run(float seconds)
        {
            // Rounds because the division may land just under a whole number: 0.2 seconds must
            // give 12 frames, where cutting off the fraction could give 11.
            int n = (int)MathF.Round(seconds / Frame);
            for (int i = 0; i < n; i++) Rt.Frame(Frame);
        }

        public void Dispose() => Rt.Dispose();
    }

    [Fact]
    public void Button_is_ignored_before_the_start_and_for_bots()
    {
        using var ring = new Ring();
        ring.Run(0.2f);
        var red = ring.Wrestler("PlayerRed");
        var blue = ring.Wrestler("PlayerBlue");
        Assert.False(red.IsSMove);
        // At 0.2 seconds red may not move yet, so the press must leave it spinning.
        red.PressButton();
        Assert.True(red.IsRotation);

        ring.Run(1.2f);
        Assert.True(blue.IsAIPlayer);
        Assert.True(blue.IsSMove);
        // Puts blue in the spinning state first; a press that wrongly reached a bot would then
        // show up as IsRotation turning false.
        blue.IsRotation = true;
        blue.PressButton();
        Assert.True(blue.IsRotation);
    }

    [Fact]
    public void Pressing_stops_a_sliding_wrestler_dead_and_releasing_spins_again()
    {
        using var ring = new Ring();
        ring.Run(1.5f);
        var red = ring.Wrestler("PlayerRed");
        red.rb!.Velocity = new Vector2(3, -2);
        red.rb.AngularVelocity = 90;

        red.PressButton();
        Assert.False(red.IsRotation);
        Assert.Equal(Vector2.Zero, red.rb.Velocity);
        Assert.Equal(0f, red.rb.AngularVelocity);

        red.ButtonUp();
        Assert.True(red.IsRotation);
    }

    [Fact]
    public void A_spinning_wrestler_turns_at_its_spin_rate_and_a_charging_one_holds_its_facing()
    {
        using var ring = new Ring();
        ring.Run(1.5f);
        var red = ring.Wrestler("PlayerRed");
        float before = red.Transform.Angle;
        ring.Run(0.2f);
        float turned = Mathf.DeltaAngle(before, red.Transform.Angle);
        // The turn should be rate times time, give or take one degree: a curSpeed of 100 would
        // allow 19 to 21 degrees over 0.2 seconds.
        Assert.InRange(turned, red.curSpeed * 0.2f - 1f, red.curSpeed * 0.2f + 1f);

        red.PressButton();
        before = red.Transform.Angle;
        ring.Run(0.2f);
        Assert.Equal(before, red.Transform.Angle, 2);
        Assert.Equal(SumoPlayer.MoveAnimation, red.Anim!.Current);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    public void Stepping_off_the_ring_shrinks_splashes_and_removes_the_wrestler(int isCups, int namesRecorded)
    {
        using var ring = new Ring(isCups);
        ring.Run(1.5f);
        var green = ring.Wrestler("PlayerGreen");
        var ground = GameObject.Find("Ring")!;
        SumoPlayer.StandOn(ground);

        green.StepOff(ground);
        Assert.True(green.IsFalling);
        // The smaller scale is set within StepOff itself, before another frame runs.
        Assert.Equal(green.NewScale, green.Transform.LocalScale);
        Assert.Equal(namesRecorded, ring.Controller.Names.Count);

        ring.Run(0.1f);
        // Pins the removal between 0.1 and 0.2 seconds after the fall, so the wrestler is still
        // there to be seen shrinking.
        Assert.True(green.GameObject.IsAlive);
        ring.Run(0.1f);
        Assert.False(green.GameObject.IsAlive);
        Assert.NotNull(GameObject.Find("WaterSplash"));
        Assert.Contains("SumoSplash", ring.Rt.Audio.Played);

        // A second exit report for the same fall changes nothing.
        green.StepOff(ground);
        Assert.Equal(namesRecorded, ring.Controller.Names.Count);
    }

    [Fact]
    public void Leaving_an_area_nobody_has_stood_in_does_not_count_as_falling()
    {
        using var ring = new Ring(isCups: 1);
        ring.Run(1.5f);
        var yellow = ring.Wrestler("PlayerYellow");
        var area = new GameObject("Puddle");

        // The new object has not been tagged as ground, so leaving it is ignored. StandOn adds the
        // tag, after which the same call makes yellow fall.
        yellow.StepOff(area);
        Assert.False(yellow.IsFalling);

        SumoPlayer.StandOn(area);
        Assert.Equal("Ground", area.Tag);
        yellow.StepOff(area);
        Assert.True(yellow.IsFalling);
        Assert.Equal(["PlayerYellow"], ring.Controller.Names);
    }
}
