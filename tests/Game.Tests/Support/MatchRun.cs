using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Tests.Support;

/// <summary>Headless runs of a scene with match settings, on fixed 1/60 s frames.</summary>
public static class MatchRun
{
    public const float Frame = 1 / 60f;

    /// <summary>A configured runtime with the settings written and the scene loaded.</summary>
    public static GameRuntime Start(string scene, int seed = 1, params (string key, int value)[] settings)
    {
        var rt = new GameRuntime(seed);
        Boot.Configure(rt);
        foreach (var (k, v) in settings) rt.Preferences.SetInt(k, v);
        rt.LoadFirstScene(scene);
        return rt;
    }

    public static void Seconds(GameRuntime rt, float seconds)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) rt.Frame(Frame);
    }

    /// <summary>Runs until the condition holds or the simulated time runs out; returns whether it held.</summary>
    public static bool Until(GameRuntime rt, Func<bool> condition, float maxSeconds)
    {
        int frames = (int)(maxSeconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            rt.Frame(Frame);
        }
        return condition();
    }

    public static T? Find<T>(GameRuntime rt) where T : class
    {
        var all = new List<GameObject>();
        rt.Scenes.AllObjects(all);
        foreach (var go in all)
            foreach (var c in go.Components)
                if (c is T t && c.IsAlive) return t;
        return null;
    }

    public static MatchFlow Flow(GameRuntime rt) => Find<MatchFlow>(rt) ?? throw new InvalidOperationException("The scene has no match flow.");
}
