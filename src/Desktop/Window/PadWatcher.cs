using Raylib_cs;
using Prattfeld.Engine;

namespace Prattfeld.Desktop.Window;

/// <summary>Tells the pad seats when a gamepad is plugged in or pulled out.</summary>
public static class PadWatcher
{
    public static void Update(PadSeats pads)
    {
        for (int p = 0; p < PadSeats.Count; p++)
        {
            bool now = Raylib.IsGamepadAvailable(p);
            if (now && !pads.IsConnected(p)) pads.Connect(p);
            else if (!now && pads.IsConnected(p)) pads.Disconnect(p);
        }
    }
}
