using System.Runtime.CompilerServices;
using Prattfeld.Engine;
using Prattfeld.Match;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Match;

/// <summary>
/// Nothing of an unloaded scene stays reachable: not through the render or UI registries,
/// the app-wide objects, static caches, events or pools.
/// </summary>
public class SceneLeakTests
{
    // Each scene runs at least a little so its behaviours start, spawn and register what they use.
    public static TheoryData<string[], float> Tours => new()
    {
        // The hub visited again and again: its economy panels rebuild on every visit.
        { new[] { SceneNames.MainMenu, SceneNames.MainMenu, SceneNames.Intro, SceneNames.MainMenu }, 0.7f },
        // Every built scene, hub in between.
        { Boot.BuiltScenes().SelectMany(s => new[] { s, SceneNames.MainMenu }).ToArray(), 0.7f },
        // Matches played to their end: results card, end-of-match ad, the buttons.
        { new[] { "ChikkenGame", "Bumpercar", "TankMap5", SceneNames.MainMenu }, 90f },
    };

    [Theory]
    [MemberData(nameof(Tours))]
    public void An_unloaded_scene_is_collected(string[] tour, float secondsPerScene)
    {
        using var rt = MatchRun.Start(SceneNames.MainMenu, 3, (SettingKeys.PlayerNumers, 1));
        var gone = new List<(string name, WeakReference scene, WeakReference root)>();
        for (int round = 0; round < 2; round++) Visit(rt, tour, secondsPerScene, gone);

        string? path = Reachability.PathToDeadScene(rt);
        Assert.True(path == null, $"still reachable: {path}");
        Reachability.FullCollect();
        var alive = gone.Where(g => g.scene.IsAlive || g.root.IsAlive).Select(g => g.name).ToList();
        Assert.True(alive.Count == 0, $"{alive.Count} of {gone.Count} unloaded scenes still live: {string.Join(", ", alive.Distinct())}");
    }

    // Its own frame, so no local of it keeps a scene alive while the test collects.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Visit(GameRuntime rt, string[] tour, float seconds, List<(string, WeakReference, WeakReference)> gone)
    {
        foreach (var name in tour)
        {
            MatchRun.Seconds(rt, seconds);
            var old = rt.Scenes.Active;
            gone.Add((old.Name, new WeakReference(old), new WeakReference(old.RootObjects.Count > 0 ? old.RootObjects[0] : old)));
            rt.Scenes.Load(name);
            rt.Frame(MatchRun.Frame);
        }
    }
}
