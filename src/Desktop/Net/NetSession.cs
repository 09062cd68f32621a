using System.Numerics;
using Prattfeld.Engine;
using Prattfeld.Frontend;
using Prattfeld.Net;

namespace Prattfeld.Desktop.Net;

/// <summary>
/// Playing together in the window: either this copy hosts a room (its frames go out after each
/// is built, its guests' input comes in before each update), or it is a guest (its own game
/// stands still on the hub and the window shows the host's frames instead). Kept on the
/// runtime's platform services, so the screens and the window loop find the same one.
/// </summary>
public sealed class NetSession : IDisposable
{
    public RoomHost? Host { get; private init; }
    public RoomGuest? Guest { get; private init; }
    public RoomOptions? Options { get; private init; }
    private string ReturnTo { get; init; } = Match.SceneNames.MainMenu;

    /// <summary>Why the session ended, once it has (shown on the hub).</summary>
    public string? Ended { get; private set; }

    private readonly FrameSnapshot view = new();
    private Vector2 dragFrom;
    private int dragFrames;
    private const float DragRadius = 1.2f;  // screen units for a full push
    private const int TapFrames = 12;
    private readonly GuestSounds sounds = new();
    private readonly List<SoundCommand> heard = new();
    private readonly Dictionary<string, string> translated = new(StringComparer.Ordinal);
    private int translatedFor = -1;

    public bool IsGuest => Guest != null;

    /// <summary>The session the window loop drives, or null.</summary>
    public static NetSession? Of(GameRuntime rt) => rt.Platform.Get<Holder>()?.Session;

    private sealed class Holder { public NetSession? Session; }

    private static Holder HolderOf(GameRuntime rt)
    {
        var h = rt.Platform.Get<Holder>();
        if (h == null) rt.Platform.Set(h = new Holder());
        return h;
    }

    /// <summary>Opens a room; null and a sentence when the port range is taken.</summary>
    public static NetSession? OpenRoom(GameRuntime rt, RoomOptions o, out string? problem)
    {
        End(rt);
        var host = new RoomHost(o);
        problem = host.Open();
        if (problem != null) { host.Dispose(); return null; }
        host.Attach(rt.Input);
        var s = new NetSession { Host = host, Options = o };
        HolderOf(rt).Session = s;
        return s;
    }

    /// <summary>The settings key of the name this copy gives itself in a room (none: the host calls it by its seat).</summary>
    public const string NameKey = "PlayerName";

    /// <summary>
    /// The name this copy goes by in a room: the one in its own settings, if it has one. Never
    /// the computer's login name, which is often a real name and would be shown to everyone.
    /// </summary>
    public static string OwnName(GameRuntime rt) => PlayerName.Clean(rt.Preferences.GetString(NameKey));

    /// <summary>How a room of ours is listed for friends: the player's own name, else the computer's (never its login name).</summary>
    public static string RoomName(GameRuntime rt) => OwnName(rt) is { Length: > 0 } n ? n : PlayerName.Clean(Environment.MachineName);

    /// <summary>Starts knocking at a room; the answer shows up through <see cref="GuestFrame"/>.</summary>
    public static NetSession Join(GameRuntime rt, System.Net.IPEndPoint at, string code, int seat, string? name = null)
    {
        End(rt);
        var guest = new RoomGuest(NetFigures.GameVersion);
        guest.Join(at, code, seat, string.IsNullOrWhiteSpace(name) ? OwnName(rt) : name);
        // Back where the player knocked from when it ends (the page, to fix a code), else the hub.
        var s = new NetSession { Guest = guest, ReturnTo = rt.Scenes.Active.Name == PlayTogetherScene.Name ? PlayTogetherScene.Name : Match.SceneNames.MainMenu };
        HolderOf(rt).Session = s;
        return s;
    }

    /// <summary>Closes whatever session there is (a room says goodbye to its guests).</summary>
    public static void End(GameRuntime rt)
    {
        var h = rt.Platform.Get<Holder>();
        if (h?.Session == null) return;
        h.Session.Dispose();
        h.Session = null;
    }

    /// <summary>Host: read the guests and write their seats' input, before the update.</summary>
    public void BeforeUpdate(GameRuntime rt)
    {
        if (Host == null) return;
        Host.Poll();
        Host.FeedInput(rt.Input);
    }

    /// <summary>Host: send the frame just built (quantised in place, so this window draws what the guests draw).</summary>
    public void AfterBuild(GameRuntime rt, FrameSnapshot frame) =>
        Host?.SendFrame(frame, rt.Audio, rt.Scenes.Active.Name, rt.Time.TimeScale == 0, "", rt.Frames.Particles);

    /// <summary>
    /// Guest: read the host, send this frame's input (any of our keyboard zones, pads or the
    /// screen joystick play our seat), and return the host's newest frame in our language, or
    /// null while there is none. When the room refuses us or the host goes, the session ends and
    /// the runtime goes back to its own hub.
    /// </summary>
    public FrameSnapshot? GuestFrame(GameRuntime rt)
    {
        var g = Guest!;
        g.Poll();
        var input = rt.Input;
        float h = 0, v = 0;
        bool act = false;
        for (int slot = 1; slot <= PadSeats.Count; slot++)
        {
            float sh = input.GetAxis(SlotInput.HorizontalAxis(slot)), sv = input.GetAxis(SlotInput.VerticalAxis(slot));
            if (MathF.Abs(sh) > MathF.Abs(h)) h = sh;
            if (MathF.Abs(sv) > MathF.Abs(v)) v = sv;
            act |= input.GetButton(SlotInput.ActionButton(slot));
        }
        // The mouse (or a touch) is a stick of its own: dragging from where it went down steers,
        // and a short click without a drag is the action.
        var p = input.Pointer;
        if (p.Pressed) { dragFrom = p.Position; dragFrames = 0; }
        if (p.Held)
        {
            dragFrames++;
            var d = (p.Position - dragFrom) / DragRadius;
            if (d.Length() > 1) d = Vector2.Normalize(d);
            if (MathF.Abs(d.X) > MathF.Abs(h)) h = d.X;
            if (MathF.Abs(d.Y) > MathF.Abs(v)) v = d.Y;
        }
        if (p.Released && dragFrames < TapFrames && Vector2.Distance(p.Position, dragFrom) < DragRadius * 0.25f) act = true;
        g.SendInput(h, v, act, input.BackPressed, input.Navigation);
        if (g.State is GuestState.Refused or GuestState.Lost)
        {
            Ended = g.Problem ?? "The connection to the host was lost.";
            var said = Ended;
            bool refused = g.State == GuestState.Refused;
            End(rt);
            // A refusal goes back to the page to try again; a room that went away, to our own hub.
            rt.Scenes.Load(refused ? ReturnTo : Match.SceneNames.MainMenu);
            Match.Toast.Notify(said);
            return null;
        }
        sounds.Play(rt, g.TakeSounds(heard));
        if (!g.HasFrame) return null;
        Translate(g.Current);
        return view;
    }

    /// <summary>Our own words in our own language: a label whose source text we have a translation for is shown in it.</summary>
    private void Translate(FrameSnapshot f)
    {
        view.CopyFrom(f);
        int lang = Translations.Current;
        if (lang != translatedFor) { translated.Clear(); translatedFor = lang; }
        foreach (ref var it in view.Items)
        {
            if (it.Kind != DrawKind.Label || it.SourceText is not { Length: > 0 } src) continue;
            if (!translated.TryGetValue(src, out var mine))
            {
                mine = Translations.Localize(src);
                if (translated.Count > 4096) translated.Clear();
                translated[src] = mine;
            }
            it.Text = mine;
        }
    }

    public void Dispose()
    {
        Host?.Dispose();
        Guest?.Dispose();
    }
}
