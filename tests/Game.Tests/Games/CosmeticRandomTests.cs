using Prattfeld.Engine;
using Prattfeld.Games.Tanks;
using Prattfeld.Match;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Games;

/// <summary>Effects roll their own dice: how many sparks a blast throws must not change a match.</summary>
public class CosmeticRandomTests
{
    /// <summary>Plays TankMap1 with bots until its match ends; the winners, places, out order and end time.</summary>
    private static string Play(string? sparksPercent, out int blasts)
    {
        using var rt = new GameRuntime(5);
        Boot.Configure(rt);
        // One idle person and bots in the other seats, as the fairness runs play it.
        rt.Preferences.SetInt(SettingKeys.PlayerNumers, 1);
        rt.Preferences.SetInt(SettingKeys.NeedBot, 1);
        if (sparksPercent != null) rt.Platform.Options[TankScene.SparksOption] = sparksPercent;
        RankResult? result = null;
        rt.Scenes.Loaded += _ =>
        {
            var flow = MatchRun.Find<MatchFlow>(rt);
            if (flow != null) flow.Ended += r => result ??= r;
        };
        rt.LoadFirstScene("TankMap1");
        blasts = 0;
        var seen = new HashSet<ParticleEffect>();
        for (int i = 0; i < 240 * 60 && result == null; i++)
        {
            rt.Frame(MatchRun.Frame);
            // Count fresh bursts: proof the effect really played with the count asked for.
            foreach (var r in rt.Rendering.Renderers)
                if (r is ParticleEffect fx && fx.Count > 0 && seen.Add(fx)) blasts++;
        }
        Assert.NotNull(result);
        return string.Join(" | ",
            string.Join(",", result.Winners), string.Join(",", result.Places), string.Join(",", result.OutOrder), result.EndedAt.ToString("0.000"));
    }

    [Fact]
    public void The_tank_blasts_spark_count_does_not_change_who_wins_TankMap1()
    {
        var standard = Play(null, out int blasts);
        Assert.True(blasts > 0, "No blast threw sparks; the match proves nothing.");
        Assert.Equal(standard, Play("0", out _));
        Assert.Equal(standard, Play("300", out _));
    }
}
