/*
 * Drives the hub's quit dialog and its handling of Escape in a headless menu. Both tests first
 * close the daily reward, then send a click or a back press and run frames so the hub can react to
 * it. The outcome is read from the shared Message dialog, the platform's quit flag and the store's
 * save count.
 */
using Prattfeld.Engine;
using Prattfeld.Match;
using Prattfeld.Tests.Services;

namespace Prattfeld.Tests.Frontend;

public class HubQuitTests
{
    [Theory]
    [InlineData("button")]
    [InlineData("escape")]
    public void Quit_asks_first_and_yes_saves_then_closes(string how)
    {
        var store = new RecordingStore();
        using var f = new MenuFixture(store);
        CloseDaily(f);
        if (how == "button") f.ClickOn("Quit");
        else { f.Rt.Input.BackPressed = true; f.Frames(); }
        var msg = Message.instance!;
        Assert.True(msg.IsShown);
        Assert.Equal("Quit the game?", msg.content!.Text);
        // A hasty Enter keeps the game open.
        Assert.Equal("No", f.Rt.UI.Focused?.GameObject.Name);
        f.Navigate(NavigationKey.Submit);
        Assert.False(msg.IsShown);
        Assert.False(f.Rt.Platform.QuitRequested);

        // Submit on the focused No has closed the dialog, so it is opened again here by calling
        // the handler directly.
        f.Main.QuitOnclick();
        // Counted just before the answer, so saves made while the menu loaded cannot satisfy the
        // check below.
        int saves = store.Saves;
        msg.OnYesButton();
        Assert.True(f.Rt.Platform.QuitRequested);
        Assert.True(store.Saves > saves);
    }

    // A fresh profile opens on the daily reward; these tests start on the bare hub.
    private static void CloseDaily(MenuFixture f)
    {
        f.Main.everydayObj!.SetActive(false);
        f.Frames();
    }

    [Fact]
    public void Escape_in_a_panel_closes_the_panel_not_the_game()
    {
        using var f = new MenuFixture();
        CloseDaily(f);
        f.Main.ShopOnclick();
        f.Frames();
        f.Rt.Input.BackPressed = true;
        f.Frames();
        Assert.False(Message.instance!.IsShown);
        // A closed panel is recognised by its scale, here below 0.5, not by its active flag.
        Assert.True(f.Main.shopObj!.Transform.LocalScale.X < 0.5f);
    }
}
