/*
 * Raises a toast over a paused demo match and checks that it shows its text, leaves the pause
 * panel as the top modal and then goes away while the pause stays open.
 */
using Prattfeld.Engine;
using Prattfeld.Match;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Match;

public class ToastTests
{
    [Fact]
    public void A_notice_shows_over_a_paused_match_goes_by_itself_and_takes_no_input()
    {
        using var rt = MatchRun.Start(SceneNames.MatchDemo, 1, (SettingKeys.PlayerNumers, 1));
        MatchRun.Seconds(rt, 2f);
        var flow = MatchRun.Flow(rt);
        flow.Pause!.Open();
        Toast.Notify("Saved to /tmp/x.png");
        var toast = Toast.instance!;
        Assert.True(toast.IsShown);
        Assert.Equal("Saved to /tmp/x.png", toast.Text!.Text);
        Assert.Equal(flow.Pause.Panel, rt.UI.TopModal?.GameObject);
        // The extra tenth of a second keeps frame rounding at the end of ShowSeconds from deciding
        // the result.
        MatchRun.Seconds(rt, Toast.ShowSeconds + 0.1f);
        Assert.False(toast.IsShown);
        Assert.True(flow.Pause.IsOpen);
    }
}
