/*
 * Plays procedural clips that pose an object from a normalised time. Clips are registered by name
 * with Add, Play picks one and poses the object at once, and Update then advances the time and
 * applies the clip each frame. A null playing field means idle, which is how Stop and the end of a
 * one-shot clip both finish.
 */
namespace Prattfeld.Engine;

/// <summary>A named procedural clip: applies itself to an object for a time between 0 and 1.</summary>
public sealed class AnimClip(string name, float duration, Action<GameObject, float> apply, bool loop = false)
{
    public string Name { get; } = name;
    /// <summary>
    /// The floor keeps the division in Update away from zero: a duration of 0 becomes 0.001
    /// seconds.
    /// </summary>
    public float Duration { get; } = Math.Max(0.001f, duration);
    public bool Loop { get; } = loop;
    public Action<GameObject, float> Apply { get; } = apply;
}

/// <summary>Plays named clips on its object, one at a time.</summary>
public sealed class Animation : Behaviour
{
    private readonly Dictionary<string, AnimClip> clips = new(StringComparer.Ordinal);
    private AnimClip? playing;
    private float time;

    public string? PlayOnEnable { get; set; }
    public float Speed { get; set; } = 1f;
    public string? Current => playing?.Name;
    public bool IsPlaying => playing != null;

    public Animation Add(AnimClip clip) { clips[clip.Name] = clip; return this; }

    public bool Has(string name) => clips.ContainsKey(name);

    public void Play(string name)
    {
        if (!clips.TryGetValue(name, out var c))
        {
            GameObject.Runtime.Log.LogError($"The animation state {name} could not be played because it couldn't be found!");
            return;
        }
        playing = c;
        time = 0;
        c.Apply(GameObject, 0);
    }

    public bool IsPlayingClip(string name) => playing?.Name == name;

    public void Stop() => playing = null;

    protected override void OnEnable()
    {
        if (PlayOnEnable != null) Play(PlayOnEnable);
    }

    protected override void Update()
    {
        if (playing == null) return;
        time += Time.DeltaTime * Speed;
        float t = time / playing.Duration;
        if (t >= 1f)
        {
            // A loop keeps the overshoot: at 0.6 of a 0.5 second clip, time wraps to 0.1 and t is
            // 0.2. A one-shot clears playing before its last Apply, so a clip started from inside
            // that call is kept.
            if (playing.Loop) { time %= playing.Duration; t = time / playing.Duration; }
            else { var c = playing; playing = null; c.Apply(GameObject, 1f); return; }
        }
        playing.Apply(GameObject, t);
    }
}
