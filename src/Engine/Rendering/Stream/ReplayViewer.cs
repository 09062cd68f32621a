using System.Globalization;
using System.Numerics;

namespace Prattfeld.Engine;

/// <summary>
/// Plays a recording on screen: decodes its frames at the pace of the game clock (times a speed)
/// and puts them in the runtime's frame tap for the window to draw, and plays their sounds
/// through sources of its own. Seeking starts from the keyframe before the target. Keys, when
/// <see cref="Interactive"/>: Submit or space pauses, left and right jump 5 s, up and down change
/// the speed (0.25x to 4x), Cancel or Escape leaves.
/// </summary>
public sealed class ReplayViewer : Behaviour
{
    public const float Jump = 5f, MinSpeed = 0.25f, MaxSpeed = 4f;
    private const int SpaceKey = 32;
    // Beyond this many frames ahead it is quicker to start from a keyframe than to play through.
    private const int FarAhead = ReplayWriter.KeyframeEvery;

    public ReplayData? Data { get; set; }

    /// <summary>Recorded times to play between; the whole recording by default.</summary>
    public float From { get; set; } = float.NegativeInfinity;
    public float To { get; set; } = float.PositiveInfinity;

    /// <summary>From this recorded time on, play at <see cref="SlowSpeed"/> (the end of an instant replay).</summary>
    public float SlowFrom { get; set; } = float.PositiveInfinity;
    public float SlowSpeed { get; set; } = 0.5f;

    public bool Interactive { get; set; } = true;

    /// <summary>Any press (Submit, Cancel, Escape, a click) ends it, as an instant replay on a results card.</summary>
    public bool Skippable { get; set; }

    /// <summary>Shown instead of the clock and the key hints (an instant replay's own word for itself).</summary>
    public string? Caption { get; set; }

    /// <summary>Time, speed and key hints over the picture; off for screenshots that must match the live run.</summary>
    public bool ShowHud { get; set; } = true;

    /// <summary>At the end: stay on the last frame (a replay window) or finish (an instant replay).</summary>
    public bool HoldAtEnd { get; set; }

    /// <summary>Finds a clip by the name the recording gives; without it the replay is silent.</summary>
    public Func<string, AudioClip?>? Clips { get; set; }

    /// <summary>A line shown once the end is reached, such as where a damaged recording stopped.</summary>
    public string? Notice { get; set; }

    /// <summary>Called once when the replay is over: played out, or left.</summary>
    public event Action? Finished;

    public float PlayTime { get; private set; }
    public float Speed { get; private set; } = 1f;
    public bool Paused { get; private set; }
    public bool Done { get; private set; }

    /// <summary>The frame on screen, or null before the first.</summary>
    public FrameSnapshot? Shown => current >= 0 ? shown : null;

    private readonly FrameDecoder decoder = new(history: 4);
    private readonly FrameSounds sounds = new();
    private readonly FrameSnapshot shown = new();
    private readonly Dictionary<int, AudioSource> voices = new();
    private int current = -1;
    private FrameSnapshot? decoded;
    private float start, end;
    private string hudText = "", hudFor = "";

    protected override void Start()
    {
        if (Data == null || Data.FrameCount == 0) { Finish(); return; }
        start = Math.Max(From, Data.StartTime);
        end = Math.Min(To, Data.EndTime);
        // The replay's clock starts with this frame: the first frame shows the first recorded one.
        PlayTime = start - Time.UnscaledDeltaTime;
    }

    protected override void Update()
    {
        if (Data == null || Done) return;
        if (Interactive) ReadKeys();
        else if (Skippable) ReadSkip();
        if (Done) return;
        if (!Paused)
        {
            float k = PlayTime >= SlowFrom ? SlowSpeed : 1f;
            PlayTime += Time.UnscaledDeltaTime * Speed * k;
        }
        if (PlayTime >= end)
        {
            PlayTime = end;
            if (!HoldAtEnd) { Show(Data.FrameAt(end + 1e-4f), playSounds: true); Finish(); return; }
            Paused = true;
        }
        Show(Data.FrameAt(PlayTime + 1e-4f), playSounds: !Paused && Speed <= MaxSpeed);
    }

    private void ReadKeys()
    {
        var input = GameObject.Runtime.Input;
        if (input.BackPressed || input.Navigation == NavigationKey.Cancel) { Finish(); return; }
        if (input.Navigation == NavigationKey.Submit || input.KeyPressed == SpaceKey)
        {
            Paused = !Paused;
            if (Paused) StopVoices();
            if (!Paused && PlayTime >= end) PlayTime = start;
        }
        if (input.Navigation == NavigationKey.Left) SeekTo(PlayTime - Jump);
        if (input.Navigation == NavigationKey.Right) SeekTo(PlayTime + Jump);
        if (input.Navigation == NavigationKey.Up) Speed = Math.Min(MaxSpeed, Speed * 2);
        if (input.Navigation == NavigationKey.Down) Speed = Math.Max(MinSpeed, Speed / 2);
    }

    private void ReadSkip()
    {
        var input = GameObject.Runtime.Input;
        if (!(input.BackPressed || input.Pointer.Pressed || input.Navigation is NavigationKey.Submit or NavigationKey.Cancel)) return;
        // The press is spent here, so the card under the replay does not take it too.
        input.BackPressed = false;
        input.Navigation = NavigationKey.None;
        input.Pointer.Pressed = false;
        Finish();
    }

    public void SeekTo(float time)
    {
        if (Data == null) return;
        PlayTime = Math.Clamp(time, start, end);
        StopVoices();
        int target = Data.FrameAt(PlayTime + 1e-4f);
        if (target < current || target - current > FarAhead) current = -1;
        Show(target, playSounds: false);
    }

    private void Show(int target, bool playSounds)
    {
        var data = Data!;
        if (target != current)
        {
            try
            {
                if (current < 0 || target < current || target - current > FarAhead)
                {
                    int key = data.KeyBefore(target);
                    for (int i = key; i <= target; i++) decoded = decoder.Decode(data.Packet(i), i == target && playSounds ? sounds : null);
                    if (playSounds) PlaySounds();
                }
                else
                {
                    for (int i = current + 1; i <= target; i++)
                    {
                        decoded = decoder.Decode(data.Packet(i), playSounds ? sounds : null);
                        if (playSounds) PlaySounds();
                    }
                }
            }
            catch (StreamFormatException ex)
            {
                // The file was checked when it was read; this is only for a recording changed under us.
                GameObject.Runtime.Log.LogError("Replay stopped: " + ex.Message);
                Finish();
                return;
            }
            current = target;
        }
        if (decoded == null) return;
        shown.CopyFrom(decoded);
        if (ShowHud) AddHud();
        GameObject.Runtime.Frames.Override = shown;
    }

    private void PlaySounds()
    {
        var cmds = sounds.Commands;
        for (int i = 0; i < cmds.Length; i++)
        {
            ref var c = ref cmds[i];
            var src = Voice(c.Source);
            c.ApplyTo(src, c.Clip != null ? Clips?.Invoke(c.Clip) : null);
        }
        sounds.Clear();
    }

    private AudioSource Voice(int id)
    {
        if (voices.TryGetValue(id, out var s)) return s;
        var go = new GameObject("ReplayVoice" + id.ToString(CultureInfo.InvariantCulture), GameObject);
        s = go.AddComponent<AudioSource>();
        voices[id] = s;
        return s;
    }

    private void StopVoices()
    {
        foreach (var v in voices.Values) if (v.IsAlive) v.Stop();
    }

    // Right of the slots' corner joysticks, which every game draws in the screen's corners.
    private const float HudLeft = -8.0f;

    private void AddHud()
    {
        if (Caption != null)
        {
            Text(-900001, Caption, new Vector2(HudLeft, 5.0f), 0.42f, TextAlign.Left);
            return;
        }
        string state = Paused ? "paused" : Speed == 1f ? "" : Speed.ToString("0.##", CultureInfo.InvariantCulture) + "x";
        string key = string.Format(CultureInfo.InvariantCulture, "{0:0.0}|{1}", PlayTime - start, state);
        if (key != hudFor)
        {
            hudFor = key;
            hudText = string.Format(CultureInfo.InvariantCulture, "REPLAY  {0:0.0} / {1:0.0} s  {2}", PlayTime - start, end - start, state);
        }
        Text(-900001, hudText, new Vector2(HudLeft, 5.0f), 0.36f, TextAlign.Left);
        if (Notice != null && PlayTime >= end) Text(-900003, Notice, new Vector2(HudLeft, 4.4f), 0.3f, TextAlign.Left);
        // Words, not arrow signs: the text faces have no arrows.
        if (Interactive) Text(-900002, "Space pause  Left/Right 5 s  Up/Down speed  Esc leave", new Vector2(HudLeft, -5.05f), 0.28f, TextAlign.Left);
    }

    private void Text(int id, string text, Vector2 at, float size, TextAlign align)
    {
        ref var it = ref shown.AddItem();
        it.Id = id;
        it.Kind = DrawKind.Label;
        it.Screen = true;
        it.Matrix = Matrix3x2.CreateTranslation(at);
        it.Color = Color.White;
        it.OutlineColor = Color.Black;
        it.Text = text;
        it.SourceText = text;
        it.FontSize = size;
        it.Align = align;
    }

    private void Finish()
    {
        if (Done) return;
        Done = true;
        StopVoices();
        // The last frame stays on screen until the viewer goes.
        Finished?.Invoke();
    }

    protected override void OnDisable()
    {
        StopVoices();
        if (GameObject.Runtime.Frames.Override == shown) GameObject.Runtime.Frames.Override = null;
    }

    protected override void OnDestroy()
    {
        StopVoices();
        if (GameObject.Runtime.Frames.Override == shown) GameObject.Runtime.Frames.Override = null;
    }
}
