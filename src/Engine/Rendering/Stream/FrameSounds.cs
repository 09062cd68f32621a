using System.Runtime.CompilerServices;

namespace Prattfeld.Engine;

/// <summary>One sound command as the stream carries it: the source by number, the clip by name.</summary>
public struct SoundCommand
{
    public AudioCommandKind Kind;
    public int Source;
    public string? Clip;
    public float Volume;
    public float Pitch;
    public bool Loop;
    public bool Music;

    /// <summary>Plays this command on a receiver's stand-in source (a guest's or a replay's), with the clip it names.</summary>
    public readonly void ApplyTo(AudioSource src, AudioClip? clip)
    {
        src.Music = Music;
        switch (Kind)
        {
            case AudioCommandKind.Play when clip != null:
                src.Clip = clip;
                src.Pitch = Pitch;
                src.Loop = Loop;
                src.Volume = Volume;
                src.Play();
                break;
            case AudioCommandKind.PlayOneShot when clip != null:
                src.Pitch = Pitch;
                src.Volume = 1f;
                src.PlayOneShot(clip, Volume);
                break;
            case AudioCommandKind.Stop:
                src.Stop();
                break;
            case AudioCommandKind.Volume:
                src.Volume = Volume;
                break;
        }
    }
}

/// <summary>
/// A frame's sound commands, taken from the runtime's audio system. Sources get numbers of their
/// own the first time they are heard and keep them, so a receiver can stop the voice it started.
/// </summary>
public sealed class FrameSounds
{
    public const int Max = 256;

    private readonly SoundCommand[] commands = new SoundCommand[Max];
    private readonly ConditionalWeakTable<AudioSource, Box> ids = new();
    private int nextId;

    private sealed class Box(int v) { public readonly int Value = v; }

    public int Count { get; private set; }
    public Span<SoundCommand> Commands => commands.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public ref SoundCommand Add()
    {
        if (Count == Max) throw new InvalidOperationException("A frame holds at most 256 sound commands.");
        ref var c = ref commands[Count++];
        c = default;
        return ref c;
    }

    /// <summary>Refills the list with this frame's commands (call before the frame ends, which clears them).</summary>
    public void Fill(AudioSystem audio)
    {
        Count = 0;
        var cmds = audio.Commands;
        for (int i = 0; i < cmds.Count && Count < Max; i++)
        {
            var a = cmds[i];
            ref var c = ref commands[Count++];
            c.Kind = a.Kind;
            c.Source = IdOf(a.Source);
            c.Clip = a.Clip?.Name;
            c.Volume = a.Volume;
            c.Pitch = a.Pitch;
            c.Loop = a.Loop;
            c.Music = a.Source.Music;
        }
    }

    private int IdOf(AudioSource s)
    {
        // The first list to hear a source keeps its number on the source itself: no table entry
        // to make when a new source speaks mid-match. Another list hearing it too (a host's
        // own next to the tap's) falls back to the table.
        if (s.NumberedBy == this) return s.Number;
        if (s.NumberedBy == null)
        {
            s.NumberedBy = this;
            return s.Number = ++nextId;
        }
        if (ids.TryGetValue(s, out var box)) return box.Value;
        int id = ++nextId;
        ids.Add(s, new Box(id));
        return id;
    }

    public void CopyFrom(FrameSounds o)
    {
        Count = o.Count;
        o.Commands.CopyTo(commands);
    }
}
