using System.Diagnostics;

namespace Prattfeld.Desktop.Tests;

/// <summary>Runs the game in a real window on a virtual X server, as the window tests need it.</summary>
internal static class XWindow
{
    public const string Missing = "xvfb-run is not installed, so the window cannot be drawn here.";

    /// <summary>Whether a virtual X server can be started here.</summary>
    public static bool Available
    {
        get
        {
            foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
                if (File.Exists(Path.Combine(dir, "xvfb-run"))) return true;
            return false;
        }
    }

    /// <summary>Runs the game with these arguments in a 1280x720 window; gives up after 90 s.</summary>
    public static async Task<(int Code, string Output, string Errors)> Run(ITestOutputHelper log, IEnumerable<string> args, IReadOnlyDictionary<string, string>? env = null)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "prattfeld.dll");
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", dll }.Concat(args)) psi.ArgumentList.Add(a);
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        try { await p.WaitForExitAsync(timeout.Token); }
        catch (OperationCanceledException) { p.Kill(entireProcessTree: true); Assert.Fail("the window did not finish in 90 s"); }
        string output = await stdout, errors = await stderr;
        log.WriteLine(output);
        log.WriteLine(errors);
        return (p.ExitCode, output, errors);
    }
}
