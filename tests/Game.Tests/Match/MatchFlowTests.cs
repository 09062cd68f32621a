using Prattfeld.Match;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Match;

public class MatchFlowTests
{
    [Fact]
    public void Demo_match_runs_to_its_end_and_shows_buttons()
    {
        using var rt = MatchRun.Start(SceneNames.MatchDemo, 1, (SettingKeys.PlayerNumers, 1));
        var flow = MatchRun.Flow(rt);
        Assert.True(MatchRun.Until(rt, () => flow.IsGameOver, 30));
        MatchRun.Seconds(rt, 2.1f);
        Assert.True(flow.GameOverButtons!.ActiveSelf);
        Assert.Equal("00:00", flow.ClockString);
        Assert.Empty(rt.Log.Exceptions);
    }
}
