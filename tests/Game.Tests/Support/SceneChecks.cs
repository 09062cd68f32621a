using Prattfeld.Engine;

namespace Prattfeld.Tests.Support;

/// <summary>Checks on what a scene holds, for the games' own scene tests.</summary>
public static class SceneChecks
{
    public static List<GameObject> AllObjects(GameRuntime rt)
    {
        var all = new List<GameObject>();
        rt.Scenes.AllObjects(all);
        return all;
    }

    /// <summary>Every tag a behaviour asks for is carried by some object of the scene, on or off.</summary>
    public static void AssertTagsExist(GameRuntime rt, params string[] tags)
    {
        var present = new HashSet<string>(AllObjects(rt).Select(o => o.Tag), StringComparer.Ordinal);
        var missing = tags.Where(t => !present.Contains(t)).ToList();
        Assert.True(missing.Count == 0, $"Scene '{rt.Scenes.Active.Name}' has no object tagged: {string.Join(", ", missing)}");
    }

    /// <summary>Objects whose name starts with the prefix (spawn points …) are named once each.</summary>
    public static void AssertUniqueNames(GameRuntime rt, string prefix)
    {
        var dupes = AllObjects(rt).Where(o => o.Name.StartsWith(prefix, StringComparison.Ordinal))
            .GroupBy(o => o.Name).Where(g => g.Count() > 1).Select(g => $"{g.Key} x{g.Count()}").ToList();
        Assert.True(dupes.Count == 0, $"Scene '{rt.Scenes.Active.Name}' repeats names: {string.Join(", ", dupes)}");
    }

    /// <summary>Error-level log lines that are not on the list of expected ones.</summary>
    public static List<string> UnexpectedErrors(GameRuntime rt, IEnumerable<string> expected)
    {
        var ok = new HashSet<string>(expected, StringComparer.Ordinal);
        return rt.Log.Errors.Where(e => !ok.Contains(e) && !AppErrorPrefixes.Any(p => e.StartsWith(p, StringComparison.Ordinal)))
            .Distinct().ToList();
    }

    /// <summary>
    /// Starts of the lines the app-wide services write at error level by design (the ad
    /// control's reports and the analytics readiness line).
    /// </summary>
    public static readonly string[] AppErrorPrefixes = ["SDK init....", "banner", "插屏", "激励视频", "Analytics is ready."];

    /// <summary>The engine's line for a scene that is not built yet (standings before they land).</summary>
    public static string MissingSceneLine(string scene) =>
        $"Scene '{scene}' couldn't be loaded because it has not been added to the build settings.";
}

/// <summary>A hash of where everything is and what the scores are, to compare seeded runs.</summary>
public static class SceneHash
{
    public static ulong Compute(GameRuntime rt)
    {
        ulong h = 14695981039346656037UL;
        void Mix(uint v) { for (int i = 0; i < 4; i++) { h ^= (v >> (i * 8)) & 0xFF; h *= 1099511628211UL; } }
        void MixFloat(float f) => Mix(BitConverter.SingleToUInt32Bits(MathF.Round(f, 4)));
        foreach (var go in SceneChecks.AllObjects(rt))
        {
            if (!go.ActiveInHierarchy) continue;
            foreach (char c in go.Name) Mix(c);
            var p = go.Transform.Position;
            MixFloat(p.X);
            MixFloat(p.Y);
            MixFloat(p.Z);
            MixFloat(go.Transform.Angle);
        }
        var flow = MatchRun.Find<Prattfeld.Match.MatchFlow>(rt);
        if (flow != null) foreach (var s in flow.ColorCount) Mix((uint)s);
        foreach (var kv in rt.Preferences.Snapshot().OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            foreach (char c in kv.Key) Mix(c);
            foreach (char c in kv.Value.ToString() ?? "") Mix(c);
        }
        return h;
    }

    /// <summary>Runs a scene for a number of frames with a seed and hashes the result.</summary>
    public static ulong Run(string scene, int seed, int frames, params (string key, int value)[] settings)
    {
        using var rt = MatchRun.Start(scene, seed, settings);
        for (int i = 0; i < frames; i++) rt.Frame(MatchRun.Frame);
        return Compute(rt);
    }
}
