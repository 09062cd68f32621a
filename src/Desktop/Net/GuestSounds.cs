using System.Reflection;
using Prattfeld.Engine;

namespace Prattfeld.Desktop.Net;

/// <summary>
/// Plays the host's sounds on a guest. Clips are named and made in code the same way in every
/// copy of the game, so the guest makes its own from the names that arrive: no sound crosses
/// the wire. The host's sources become sources of ours, one per number, so a loop started by
/// the host stops when the host stops it; the guest's own volume settings apply.
/// </summary>
public sealed class GuestSounds
{
    private static Dictionary<string, AudioClip>? catalog;
    private static readonly object CatalogGate = new();
    private readonly Dictionary<int, AudioSource> sources = new();
    private GameObject? holder;

    // A hostile host could name new sources without end: past this, the oldest are reused.
    private const int MaxSources = 128;

    /// <summary>Every clip the game keeps in a static field, by name (made once per process, on first use).</summary>
    public static IReadOnlyDictionary<string, AudioClip> Catalog
    {
        get
        {
            lock (CatalogGate) return catalog ??= Collect();
        }
    }

    private static Dictionary<string, AudioClip> Collect()
    {
        var found = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        foreach (var type in typeof(Prattfeld.Boot).Assembly.GetTypes())
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (f.FieldType != typeof(AudioClip) && f.FieldType != typeof(AudioClip[])) continue;
                object? v;
                try { v = f.GetValue(null); }
                catch (TargetInvocationException) { continue; }
                catch (TypeInitializationException) { continue; }
                if (v is AudioClip c) found.TryAdd(c.Name, c);
                else if (v is AudioClip[] arr) foreach (var a in arr) if (a != null) found.TryAdd(a.Name, a);
            }
        }
        return found;
    }

    public void Play(GameRuntime rt, List<SoundCommand> commands)
    {
        if (commands.Count == 0) return;
        if (holder == null || !holder.IsAlive)
        {
            sources.Clear();
            holder = new GameObject("Host sounds");
        }
        foreach (var c in commands)
        {
            var src = Source(c.Source);
            if (src == null) continue;
            c.ApplyTo(src, c.Clip != null && Catalog.TryGetValue(c.Clip, out var known) ? known : null);
        }
        commands.Clear();
        _ = rt;
    }

    private AudioSource? Source(int id)
    {
        if (sources.TryGetValue(id, out var s)) return s;
        if (sources.Count >= MaxSources) { foreach (var old in sources.Values) old.Stop(); sources.Clear(); }
        s = holder!.AddComponent<AudioSource>();
        sources[id] = s;
        return s;
    }
}
