namespace Prattfeld.Engine;

/// <summary>A synthesised sound: mono samples between -1 and 1.</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate = AudioClip.DefaultRate)
{
    public const int DefaultRate = 22050;
    public string Name { get; } = name;
    public float[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>Host-side handle (a loaded sound); the engine never looks at it.</summary>
    public object? HostHandle { get; set; }
}

public enum AudioCommandKind { Play, PlayOneShot, Stop, Volume }

public readonly record struct AudioCommand(AudioCommandKind Kind, AudioSource Source, AudioClip? Clip, float Volume, float Pitch, bool Loop);

/// <summary>The mixer: master volume and the play commands of this frame for the host.</summary>
public sealed class AudioSystem
{
    private readonly GameRuntime rt;
    private readonly List<AudioCommand> commands = new(256);
    private float masterVolume = 1f;

    internal AudioSystem(GameRuntime rt) => this.rt = rt;

    public float MasterVolume { get => masterVolume; set => masterVolume = Math.Clamp(value, 0f, 1f); }

    /// <summary>Volume of the sources marked as music, 0 to 1, under the master volume.</summary>
    public float MusicVolume { get => musicVolume; set => musicVolume = Math.Clamp(value, 0f, 1f); }

    /// <summary>Volume of every other source, 0 to 1, under the master volume.</summary>
    public float EffectsVolume { get => effectsVolume; set => effectsVolume = Math.Clamp(value, 0f, 1f); }

    private float musicVolume = 1f, effectsVolume = 1f;

    /// <summary>What a source's own volume is multiplied by before the master volume.</summary>
    public float Gain(AudioSource source) => source.Music ? musicVolume : effectsVolume;

    /// <summary>Commands issued this frame; the host plays them and the frame end clears them.</summary>
    public IReadOnlyList<AudioCommand> Commands => commands;

    /// <summary>Total one-shots and plays issued since start, for tests.</summary>
    public int PlayCount { get; private set; }

    /// <summary>The clip names played since start, most recent last (bounded).</summary>
    public List<string> Played { get; } = new(PlayedCapacity);

    // Made full size at once so a long session never grows it mid-match.
    private const int PlayedCapacity = 1024;

    internal void Push(AudioCommand c)
    {
        if (c.Kind is AudioCommandKind.Play or AudioCommandKind.PlayOneShot)
        {
            PlayCount++;
            if (Played.Count > 512) Played.RemoveRange(0, 256);
            if (c.Clip != null) Played.Add(c.Clip.Name);
        }
        if (commands.Count < 256) commands.Add(c);
    }

    internal void EndFrame() => commands.Clear();

    internal float Now => rt.Time.UnscaledTime;
}

/// <summary>Plays clips: one looping or single voice, plus one-shots over it.</summary>
public sealed class AudioSource : Behaviour
{
    private float volume = 1f;
    private float startedAt = -1f;

    // The number a frame's sound list gave this source the first time it heard it.
    internal FrameSounds? NumberedBy;
    internal int Number;

    public AudioClip? Clip { get; set; }
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool Mute { get; set; }
    public bool PlayOnAwake { get; set; }

    /// <summary>Background music follows the music volume; everything else the effects volume.</summary>
    public bool Music { get; set; }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            if (IsPlaying) GameObject.Runtime.Audio.Push(new AudioCommand(AudioCommandKind.Volume, this, Clip, EffectiveVolume, Pitch, Loop));
        }
    }

    public float EffectiveVolume => Mute ? 0f : volume;

    public bool IsPlaying
    {
        get
        {
            if (startedAt < 0 || Clip == null || !IsAlive) return false;
            if (Loop) return true;
            return GameObject.Runtime.Audio.Now - startedAt < Clip.Length / Math.Max(0.05f, Pitch);
        }
    }

    public void Play()
    {
        if (Clip == null || !IsAlive) return;
        startedAt = GameObject.Runtime.Audio.Now;
        GameObject.Runtime.Audio.Push(new AudioCommand(AudioCommandKind.Play, this, Clip, EffectiveVolume, Pitch, Loop));
    }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsAlive) return;
        GameObject.Runtime.Audio.Push(new AudioCommand(AudioCommandKind.PlayOneShot, this, clip, EffectiveVolume * volumeScale, Pitch, false));
    }

    public void Stop()
    {
        if (startedAt < 0) return;
        startedAt = -1f;
        GameObject.Runtime.Audio.Push(new AudioCommand(AudioCommandKind.Stop, this, Clip, 0, Pitch, Loop));
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected override void OnDisable() => Stop();
}

/// <summary>Static access to the master volume.</summary>
public static class AudioListener
{
    public static float Volume
    {
        get => GameRuntime.Current.Audio.MasterVolume;
        set => GameRuntime.Current.Audio.MasterVolume = value;
    }
}
