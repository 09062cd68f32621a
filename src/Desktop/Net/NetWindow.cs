using System.Globalization;
using Prattfeld.Desktop.Window;
using Prattfeld.Engine;
using Raylib_cs;

namespace Prattfeld.Desktop.Net;

/// <summary>The guest's window: the host's frames drawn through the same drawer the local game uses.</summary>
public static class NetWindow
{
    private static readonly FrameSnapshot Waiting = new() { Background = Engine.Color.FromHex(0x203040) };

    /// <summary>
    /// One drawn frame of a guest. With --shots, a picture is saved when the host frame of each
    /// time arrives (the host saves the same frame), so the two can be compared pixel for pixel.
    /// Returns true when every shot has been taken.
    /// </summary>
    public static bool GuestFrame(GameRuntime rt, NetSession net, SceneDrawer drawer, Letterbox lb, IReadOnlyList<float> shots, string? shotsDir, ref int nextShot)
    {
        var frame = net.GuestFrame(rt);
        Raylib.BeginDrawing();
        Rlgl.DisableBackfaceCulling();
        drawer.Draw(frame ?? Waiting, lb);
        while (frame != null && shotsDir != null && nextShot < shots.Count && ShotDue(frame.Time, shots[nextShot]))
        {
            Directory.CreateDirectory(shotsDir);
            var image = Raylib.LoadImageFromScreen();
            var path = Path.Combine(shotsDir, string.Format(CultureInfo.InvariantCulture, "shot-{0:00}-{1:0.##}s.png", nextShot + 1, shots[nextShot]));
            Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} (host frame {1})", path, frame.Frame));
            nextShot++;
        }
        Raylib.EndDrawing();
        return shotsDir != null && nextShot >= shots.Count;
    }

    /// <summary>
    /// Whether a shot at <paramref name="seconds"/> is due in a frame of that time. The host and
    /// the guest both ask this of the host's own frame time: the time is summed in floats, so
    /// counting frames instead picks a neighbouring frame now and then.
    /// </summary>
    public static bool ShotDue(float frameTime, float seconds) => frameTime >= seconds - 1e-4f;
}
