using System.Runtime.InteropServices;
using Prattfeld.Engine;
using Raylib_cs;

namespace Prattfeld.Desktop.Window;

/// <summary>
/// Plays the engine's audio commands: synthesised clips become sounds once (kept on the clip),
/// one-shots overlap through sound aliases, looping sources restart when they run out.
/// </summary>
public sealed unsafe class AudioPlayer : IDisposable
{
    private const int AliasesPerClip = 6;

    /// <summary>
    /// Stored in the clip's HostHandle, so a clip is converted only once. Base only supplies the
    /// sample data and is not played itself; Next is where the search for an alias to cut off
    /// resumes.
    /// </summary>
    private sealed class ClipSounds
    {
        public Sound Base;
        public readonly List<Sound> Aliases = new(AliasesPerClip);
        public int Next;
    }

    private sealed class Voice
    {
        public Sound Sound;
        public AudioClip Clip = null!;
        public bool Loop;
        public bool Playing;
    }

    private readonly Dictionary<AudioSource, Voice> voices = new();
    /// <summary>
    /// The volumes last applied, compared in Update so that playing voices are touched only when a
    /// slider has moved.
    /// </summary>
    private float musicVolume = 1f, effectsVolume = 1f;
    /// <summary>
    /// Collected during the sweep and stopped after it, because StopVoice removes entries from the
    /// dictionary being walked.
    /// </summary>
    private readonly List<AudioSource> finished = new();
    private readonly List<ClipSounds> loadedClips = new();
    /// <summary>
    /// Keys of aliases owned by looping voices. A loop that has just run out looks idle until the
    /// sweep restarts it, so asking whether it is playing is not enough.
    /// </summary>
    private readonly HashSet<nint> reserved = new();

    public bool Ready { get; private set; }

    /// <summary>Opens the audio device; without one the game plays silently and says so once.</summary>
    public void Open(GameLog log)
    {
        // The sound libraries print screens of complaints on a machine with no sound card;
        // the player gets one line in the log instead.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        int saved = OperatingSystem.IsLinux() ? Quiet() : -1;
        bool restored = true;
        try { Raylib.InitAudioDevice(); }
        finally
        {
            if (saved >= 0) restored = Restore(saved);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        if (!restored) log.LogError("Could not give the error output back after opening the audio device; later errors reach only the log file.");
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready) log.Log("No audio device; playing without sound.");
    }

    /// <summary>Points the error output at /dev/null; returns a copy of the real one to restore, or -1 when nothing was changed.</summary>
    private static int Quiet()
    {
        try
        {
            int saved = dup(2);
            if (saved < 0) return -1;
            int devNull = open("/dev/null", 1);
            if (devNull < 0)
            {
                CloseQuietly(saved);
                return -1;
            }
            bool moved = dup2(devNull, 2) >= 0;
            CloseQuietly(devNull);
            if (moved) return saved;
            CloseQuietly(saved);
            return -1;
        }
        catch (DllNotFoundException) { return -1; }
        catch (EntryPointNotFoundException) { return -1; }
    }

    /// <summary>Puts the real error output back; false when that failed and it still goes to /dev/null.</summary>
    private static bool Restore(int saved)
    {
        // dup2 can be interrupted by a signal before it does anything; then it is simply tried again.
        int rc;
        int tries = 0;
        do rc = dup2(saved, 2);
        while (rc < 0 && Marshal.GetLastPInvokeError() == EINTR && ++tries < 5);
        CloseQuietly(saved);
        return rc >= 0;
    }

    // A close that fails leaves nothing to undo: on Linux the descriptor is released either way.
    private static void CloseQuietly(int fd) => _ = close(fd);

    private const int EINTR = 4;

    [DllImport("libc", SetLastError = true)] private static extern int dup(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int dup2(int fd, int fd2);
    [DllImport("libc", SetLastError = true)] private static extern int close(int fd);
    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi)] private static extern int open([MarshalAs(UnmanagedType.LPStr)] string path, int flags);

    public void Update(GameRuntime rt)
    {
        if (!Ready) return;
        Raylib.SetMasterVolume(rt.Audio.MasterVolume);
        // A moved volume slider reaches the voices that are already playing.
        if (rt.Audio.MusicVolume != musicVolume || rt.Audio.EffectsVolume != effectsVolume)
        {
            musicVolume = rt.Audio.MusicVolume;
            effectsVolume = rt.Audio.EffectsVolume;
            foreach (var (src, voice) in voices)
                if (voice.Playing && src.IsAlive) Raylib.SetSoundVolume(voice.Sound, src.EffectiveVolume * rt.Audio.Gain(src));
        }
        var cmds = rt.Audio.Commands;
        for (int i = 0; i < cmds.Count; i++)
        {
            var c = cmds[i];
            switch (c.Kind)
            {
                case AudioCommandKind.Play when c.Clip != null:
                    // Stopping first frees the source's previous alias and its reservation, so
                    // Take can hand it out again.
                    StopVoice(c.Source);
                    var s = Take(c.Clip);
                    Raylib.SetSoundVolume(s, c.Volume * rt.Audio.Gain(c.Source));
                    // The floor keeps a zero or negative pitch from reaching raylib as the
                    // playback rate.
                    Raylib.SetSoundPitch(s, Math.Max(0.05f, c.Pitch));
                    Raylib.PlaySound(s);
                    if (!voices.TryGetValue(c.Source, out var v)) voices[c.Source] = v = new Voice();
                    v.Sound = s; v.Clip = c.Clip; v.Loop = c.Loop; v.Playing = true;
                    if (c.Loop) reserved.Add(Key(s));
                    break;
                case AudioCommandKind.PlayOneShot when c.Clip != null:
                    // No voice is recorded, so a later Stop, Volume or slider change does not
                    // reach this sound; only the master volume does.
                    var o = Take(c.Clip);
                    Raylib.SetSoundVolume(o, c.Volume * rt.Audio.Gain(c.Source));
                    Raylib.SetSoundPitch(o, Math.Max(0.05f, c.Pitch));
                    Raylib.PlaySound(o);
                    break;
                case AudioCommandKind.Stop:
                    StopVoice(c.Source);
                    break;
                case AudioCommandKind.Volume:
                    if (voices.TryGetValue(c.Source, out var vv)) Raylib.SetSoundVolume(vv.Sound, c.Volume * rt.Audio.Gain(c.Source));
                    break;
            }
        }

        finished.Clear();
        foreach (var (src, v) in voices)
        {
            if (!v.Playing) continue;
            // A destroyed or disabled source has its sound stopped, even a looping one.
            if (!src.IsAlive || !src.IsActiveAndEnabled) { finished.Add(src); continue; }
            if (Raylib.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) Raylib.PlaySound(v.Sound);
            else finished.Add(src);
        }
        foreach (var src in finished) StopVoice(src);
    }

    private void StopVoice(AudioSource src)
    {
        if (!voices.TryGetValue(src, out var v) || !v.Playing) return;
        Raylib.StopSound(v.Sound);
        v.Playing = false;
        // Releases the alias; for a voice that does not loop there is no entry and this does
        // nothing.
        reserved.Remove(Key(v.Sound));
        voices.Remove(src);
    }

    /// <summary>
    /// Aliases share sample data but each has its own audio buffer, so that pointer tells them
    /// apart.
    /// </summary>
    private static nint Key(Sound s) => s.Stream.Buffer;

    /// <summary>A free alias of the clip's sound; the oldest one when all are busy.</summary>
    private Sound Take(AudioClip clip)
    {
        if (clip.HostHandle is not ClipSounds cs)
        {
            cs = new ClipSounds { Base = Load(clip) };
            for (int i = 0; i < AliasesPerClip; i++) cs.Aliases.Add(Raylib.LoadSoundAlias(cs.Base));
            clip.HostHandle = cs;
            loadedClips.Add(cs);
        }
        // An idle alias comes first, so nothing audible is cut while one is left.
        for (int i = 0; i < cs.Aliases.Count; i++)
        {
            var a = cs.Aliases[i];
            if (!Raylib.IsSoundPlaying(a) && !reserved.Contains(Key(a))) return a;
        }
        // All are busy or reserved, so take turns cutting off those that are not loops. With six
        // aliases, Next goes from 5 back to 0.
        for (int tries = 0; tries < cs.Aliases.Count; tries++)
        {
            var a = cs.Aliases[cs.Next];
            cs.Next = (cs.Next + 1) % cs.Aliases.Count;
            if (!reserved.Contains(Key(a))) { Raylib.StopSound(a); return a; }
        }
        return cs.Aliases[0];
    }

    private static Sound Load(AudioClip clip)
    {
        var samples = clip.Samples;
        // At least one sample, so an empty clip becomes a single silent one and the pinned pointer
        // is not null.
        var pcm = new short[Math.Max(1, samples.Length)];
        // Clamping prevents overflow in the cast: 1.5 becomes 32767, and 0.5 becomes 16383 as the
        // fraction is dropped.
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        // The array needs pinning only for this call, since raylib copies the samples into its own
        // buffer.
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    public void Dispose()
    {
        if (!Ready) return;
        foreach (var cs in loadedClips)
        {
            // Aliases go before their base because they use its sample data, and the device closes
            // only after all sounds are unloaded.
            foreach (var a in cs.Aliases) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(cs.Base);
        }
        loadedClips.Clear();
        Raylib.CloseAudioDevice();
        Ready = false;
    }
}
