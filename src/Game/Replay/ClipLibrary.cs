using System.Reflection;
using Prattfeld.Engine;

namespace Prattfeld.Replay;

/// <summary>
/// Every sound of the game by name, for replays: a recording names its clips, and all of them
/// are made once, in static fields of the game's types, so the names are found by looking there.
/// </summary>
public static class ClipLibrary
{
    private static Dictionary<string, AudioClip>? byName;
    private static readonly object Gate = new();

    public static AudioClip? Find(string name)
    {
        var map = byName ?? Load();
        return map.TryGetValue(name, out var c) ? c : null;
    }

    private static Dictionary<string, AudioClip> Load()
    {
        lock (Gate)
        {
            if (byName != null) return byName;
            var map = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
            foreach (var type in typeof(ClipLibrary).Assembly.GetTypes())
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                {
                    if (f.FieldType != typeof(AudioClip)) continue;
                    if (f.GetValue(null) is AudioClip clip) map.TryAdd(clip.Name, clip);
                }
            }
            return byName = map;
        }
    }
}
