using Prattfeld.Engine;
using Prattfeld.Match;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Match;

/// <summary>
/// Two runtimes on one thread see nothing of each other: a match played frame by frame beside
/// a twin plays exactly as it does alone (counters, app objects and the profile included).
/// </summary>
public class RuntimeIsolationTests
{
    private const int Frames = 60 * 25;
    private const int Every = 30;

    [Theory]
    [InlineData("TankMap1", 5)]
    [InlineData("Bumpercar", 5)]
    public void A_match_played_beside_a_twin_plays_as_it_does_alone(string scene, int seed)
    {
        var solo = Hashes(scene, seed, twin: false);
        var beside = Hashes(scene, seed, twin: true);
        int first = Enumerable.Range(0, solo.Count).FirstOrDefault(i => solo[i] != beside[i], -1);
        Assert.True(first < 0, $"{scene} seed {seed}: beside a twin it differs from frame {first * Every} on.");
    }

    [Fact]
    public void Two_runtimes_on_one_thread_keep_their_own_language()
    {
        using var german = new GameRuntime();
        Prattfeld.Frontend.Translations.Use(Prattfeld.Frontend.Languages.Deutsch);
        using var french = new GameRuntime();
        Prattfeld.Frontend.Translations.Use(Prattfeld.Frontend.Languages.French);
        using var fresh = new GameRuntime();

        german.MakeCurrent();
        Assert.Equal("Zurück", Prattfeld.Frontend.Translations.Localize("Back"));
        french.MakeCurrent();
        Assert.Equal("Retour", Prattfeld.Frontend.Translations.Localize("Back"));
        fresh.MakeCurrent();
        Assert.Equal("Back", Prattfeld.Frontend.Translations.Localize("Back"));
    }

    private static List<ulong> Hashes(string scene, int seed, bool twin)
    {
        using var a = MatchRun.Start(scene, seed, (SettingKeys.PlayerNumers, 1));
        using var b = twin ? MatchRun.Start(scene, seed, (SettingKeys.PlayerNumers, 1)) : null;
        var hashes = new List<ulong>();
        for (int f = 0; f < Frames; f++)
        {
            // The twin is made last and steps first: whatever is per thread would be its.
            b?.Frame(MatchRun.Frame);
            a.Frame(MatchRun.Frame);
            if (f % Every == 0) hashes.Add(SceneHash.Compute(a));
        }
        return hashes;
    }
}
