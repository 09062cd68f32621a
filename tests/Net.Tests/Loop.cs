using System.Diagnostics;
using System.Net;
using System.Numerics;
using Prattfeld.Engine;

namespace Prattfeld.Net.Tests;

/// <summary>A host and guests in one process on loopback, stepped together like frames.</summary>
internal sealed class Loop : IDisposable
{
    public readonly RoomHost Host;
    public readonly InputState Input = new();
    public readonly List<RoomGuest> Guests = new();
    public readonly FrameSnapshot Frame = new();
    public Loop(string code = "", int port = 0, string version = "1.0")
    {
        Host = new RoomHost(new RoomOptions { Port = port, LoopbackOnly = true, RoomCode = code, GameVersion = version });
        Host.Attach(Input);
        Assert.Null(Host.Open());
        Scene(0);
    }

    public IPEndPoint At => new(IPAddress.Loopback, Host.Port);

    public RoomGuest Join(int seat = 0, string code = "", string version = "1.0", string name = "Ann", int protocol = NetVersion.Protocol, IPEndPoint? via = null)
    {
        var g = new RoomGuest(version, protocol);
        Guests.Add(g);
        g.Join(via ?? At, code, seat, name);
        Until(() => g.State != GuestState.Connecting && (g.State != GuestState.Joined || g.HostName.Length > 0), 5);
        return g;
    }

    /// <summary>A small scene that moves: one sprite, one label, one line.</summary>
    public void Scene(float t)
    {
        var f = Frame;
        f.Clear();
        var sprite = Sprite.Disc("ball", 0.5f, Color.Red);
        f.Sprites.IdOf(sprite);
        ref var a = ref f.AddItem();
        a.Id = 1; a.Kind = DrawKind.Sprite; a.SpriteId = f.Sprites.IdOf(sprite); a.Color = Color.White;
        a.Matrix = Matrix3x2.CreateTranslation(MathF.Sin(t), t * 0.1f);
        ref var b = ref f.AddItem();
        b.Id = 2; b.Kind = DrawKind.Label; b.Screen = true; b.Text = "Punkte " + (int)(t * 10); b.SourceText = "Score {0}"; b.FontSize = 0.5f;
        b.Matrix = Matrix3x2.Identity;
        ref var c = ref f.AddItem();
        c.Id = 3; c.Kind = DrawKind.Line; c.Width = 0.1f; c.WorldSpace = true;
        c.First = f.AddPoints([new Vector2(0, 0), new Vector2(t, 1)]); c.Count = 2;
        spriteKeep = sprite;
    }

    private Sprite? spriteKeep;

    /// <summary>One host frame: read, feed input, "simulate", send; then every guest reads.</summary>
    public void Step(float t = 0)
    {
        Host.Poll();
        Host.FeedInput(Input);
        Scene(t);
        Host.SendFrame(Frame, null, "Test", false, "");
        foreach (var g in Guests) g.Poll();
        GC.KeepAlive(spriteKeep);
    }

    public void Until(Func<bool> done, double seconds)
    {
        var sw = Stopwatch.StartNew();
        int i = 0;
        while (!done())
        {
            if (sw.Elapsed.TotalSeconds > seconds) throw new TimeoutException("condition not met in " + seconds + " s");
            Step(i++ / 60f);
            Thread.Sleep(2);
        }
    }

    /// <summary>Real-time frames at 60 a second for a while; every guest sends input each frame.</summary>
    public void Play(double seconds, Action<int, double>? each = null)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; sw.Elapsed.TotalSeconds < seconds; i++)
        {
            while (sw.Elapsed.TotalSeconds < i / 60.0) Thread.Sleep(1);
            foreach (var g in Guests) g.SendInput(MathF.Sin(i * 0.05f), 0, i % 30 == 0, back: false);
            Step(i / 60f);
            each?.Invoke(i, sw.Elapsed.TotalSeconds);
        }
    }

    public void Dispose()
    {
        foreach (var g in Guests) g.Dispose();
        Host.Dispose();
    }
}
