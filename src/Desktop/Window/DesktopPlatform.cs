using System.ComponentModel;
using System.Diagnostics;
using Prattfeld.Engine;
using Raylib_cs;

namespace Prattfeld.Desktop.Window;

/// <summary>Haptics as gamepad rumble on every connected pad; nothing without one.</summary>
public sealed class GamepadRumble : IHaptics
{
    public void Selection() => Rumble(0.25f, 0.06f);
    public void Vibrate() => Rumble(0.8f, 0.3f);

    private static void Rumble(float strength, float seconds)
    {
        for (int i = 0; i < 4; i++)
            if (Raylib.IsGamepadAvailable(i)) Raylib.SetGamepadVibration(i, strength, strength, seconds);
    }
}

/// <summary>
/// Opens web pages with xdg-open. The address goes as one argument with no shell in between,
/// and only http(s) addresses are opened, so a stored or built URL can never run a command.
/// </summary>
public sealed class XdgUrlOpener(PlatformServices platform, GameLog log) : IUrlOpener
{
    public bool Open(string url)
    {
        if (platform.Options.TryGetValue("openUrls", out var on) && on == "0")
        {
            log.Log("Opening web pages is switched off: " + url);
            return false;
        }
        if (!IsWebAddress(url))
        {
            log.LogError("Refusing to open an address that is not a web page: " + url);
            return false;
        }
        try
        {
            var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(url);
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Win32Exception ex)
        {
            log.LogError("Could not open " + url + ": " + ex.Message);
            return false;
        }
    }

    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttps || u.Scheme == Uri.UriSchemeHttp);
}

/// <summary>
/// Saves the window as a PNG in the data folder. The picture is taken once the frame has been
/// drawn, so what is saved is what the player saw; the path is known at once.
/// </summary>
public sealed class WindowCapture(string folder, IClock clock) : IScreenCapture
{
    private readonly List<string> pending = new();

    public string? Capture(string fileName)
    {
        var path = PathFor(fileName);
        if (path == null) return null;
        if (!pending.Contains(path)) pending.Add(path);
        return path;
    }

    /// <summary>Where a requested file name lands: its bare name only, inside the data folder, as .png.</summary>
    public string? PathFor(string? fileName)
    {
        var name = Path.GetFileName(fileName ?? "");
        foreach (var c in Path.GetInvalidFileNameChars()) name = name.Replace(c, '_');
        if (name.Length == 0 || name == "." || name == "..") name = ScreenshotNames.At(clock.Now);
        if (!name.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) name += ".png";
        try { Directory.CreateDirectory(folder); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
        // Two pictures in one second get "-2", "-3" ..., so none overwrites another.
        var path = Path.Combine(folder, name);
        var stem = Path.GetFileNameWithoutExtension(name);
        for (int n = 2; File.Exists(path) || pending.Contains(path); n++)
            path = Path.Combine(folder, stem + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png");
        return path;
    }

    public bool HasPending => pending.Count > 0;

    /// <summary>Writes the requested files from what is on screen now; call after drawing, before the buffers swap.</summary>
    public void Flush(GameLog log)
    {
        if (pending.Count == 0) return;
        var image = Raylib.LoadImageFromScreen();
        foreach (var path in pending)
        {
            if (Raylib.ExportImage(image, path)) log.Log("Screenshot saved to " + path);
            else log.LogError("Could not save the screenshot " + path);
        }
        Raylib.UnloadImage(image);
        pending.Clear();
    }
}

/// <summary>
/// The log file in the data folder; exceptions are echoed to the terminal too (the game writes
/// many ordinary lines at error level, so those stay in the file).
/// </summary>
public sealed class HostLogWriter(string folder, TextWriter? echoErrors) : ILogWriter, IDisposable
{
    private readonly FileLogWriter file = new(folder);

    public void Write(LogLine line)
    {
        file.Write(line);
        if (line.Level == LogLevel.Error && line.Text.StartsWith("Exception:", StringComparison.Ordinal)) echoErrors?.WriteLine(line.Text);
    }

    public void Flush() => file.Flush();

    public void Dispose() => file.Dispose();
}
