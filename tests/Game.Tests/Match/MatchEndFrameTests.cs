using Prattfeld.Engine;
using Prattfeld.Match;
using Prattfeld.Tests.Services;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Match;

/// <summary>
/// The frame a match ends in shows the result and writes the placement, but saves nothing on
/// the game thread: the standings load a few seconds later takes it to disk.
/// </summary>
public class MatchEndFrameTests
{
    [Theory]
    [InlineData("ChikkenGame")]
    [InlineData("Bumpercar")]
    [InlineData("TankMap5")]
    [InlineData("Ninja")]
    public void The_end_frame_saves_nothing_and_the_standings_load_saves_the_placement(string scene)
    {
        var store = new RecordingStore();
        using var rt = new GameRuntime(5, store);
        Boot.Configure(rt);
        store.SetInt(SettingKeys.PlayerNumers, 1);
        store.SetInt(SettingKeys.IsCups, 1);
        rt.LoadFirstScene(scene);
        var flow = MatchRun.Flow(rt);

        int savesBefore = 0;
        bool ended = MatchRun.Until(rt, () =>
        {
            if (flow.Result != null) return true;
            savesBefore = store.Saves; // as the frame that ends the match begins
            return false;
        }, 300f);
        Assert.True(ended, $"{scene}: no result within 300 s");
        Assert.Equal(savesBefore, store.Saves);
        var placement = Enumerable.Range(1, PlayerSlots.Count).Select(PlayerSlots.NewCountKey).ToHashSet();
        Assert.Contains(store.Writes, placement.Contains);

        Assert.True(MatchRun.Until(rt, () => rt.Scenes.Active.Name != scene, 10f), "the standings follow");
        Assert.True(store.Saves > savesBefore, "the load saves what the match wrote");
    }
}
