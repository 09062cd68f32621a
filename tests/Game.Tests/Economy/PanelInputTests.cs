using Prattfeld.Economy;
using Prattfeld.Engine;

namespace Prattfeld.Tests.Economy;

public class PanelInputTests
{
    private static void Press(EconomyWorld w, NavigationKey key)
    {
        w.Rt.Input.Navigation = key;
        w.Frames();
        w.Rt.Input.Navigation = NavigationKey.None;
        w.Frames();
    }

    [Fact]
    public void The_shop_works_by_keys_alone()
    {
        using var w = new EconomyWorld(before: EconomyWorld.Returning("20250310", 1, coins: 600)).Settle();
        w.Main.ShopOnclick();
        w.Frames();
        // The first key lands on a shop button, never on the hub behind it.
        Press(w, NavigationKey.Down);
        var focused = w.Rt.UI.Focused!;
        Assert.NotNull(focused);
        for (var t = focused.Transform; ; t = t.Parent!)
            if (t.GameObject == w.Main.shopObj) break;

        // From the back button: down to the coin video, right into the grid, up to the first colour.
        Assert.Equal("Back", focused.GameObject.Name);
        Press(w, NavigationKey.Down);
        Assert.Equal("video", w.Rt.UI.Focused?.GameObject.Name);
        Press(w, NavigationKey.Right);
        Press(w, NavigationKey.Up);
        Assert.Equal("Colour1", w.Rt.UI.Focused?.GameObject.Name);
        Press(w, NavigationKey.Submit);
        Assert.True(w.Message.IsShown);
        // Keys reach the dialog's buttons: the focus starts on no, so it takes a step to say yes.
        Assert.Equal("No", w.Rt.UI.Focused?.GameObject.Name);
        Press(w, NavigationKey.Left);
        Press(w, NavigationKey.Submit);
        Assert.False(w.Message.IsShown);
        Assert.Equal(100, w.Gold.goldNum);

        Press(w, NavigationKey.Cancel);
        Assert.True(w.Main.shopObj!.Transform.LocalScale.X < 0.5f);
    }

    [Fact]
    public void Esc_closes_the_wheel_and_the_achievements_and_a_click_spins()
    {
        using var w = new EconomyWorld(before: EconomyWorld.Returning("20250310", 1)).Settle();
        w.Main.WheelOncilck();
        w.Frames();
        var go = w.Wheel.goBtn!;
        w.Rt.Input.Pointer.Position = go.Transform.Position2D;
        w.Rt.Input.Pointer.Pressed = true;
        w.Frames();
        w.Rt.Input.Pointer.Released = true;
        w.Frames();
        Assert.True(w.Sdk.IsShowing);
        w.WatchVideo();
        Assert.NotEqual(RollState.None, w.Wheel.rollState);

        Press(w, NavigationKey.Cancel);
        Assert.False(w.Main.wheelObj!.ActiveSelf);
        w.Main.ChengjiuOncilck();
        w.Frames();
        Press(w, NavigationKey.Cancel);
        Assert.False(w.Main.chengjiuObj!.ActiveSelf);
        Assert.False(w.Main.beijing!.ActiveSelf);
    }
}
