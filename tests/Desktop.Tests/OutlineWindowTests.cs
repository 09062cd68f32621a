using System.Diagnostics;
using Prattfeld.Desktop.Window;
using Raylib_cs;

namespace Prattfeld.Desktop.Tests;

/// <summary>
/// Outlined labels are drawn in one pass by a shader. The picture must be the one the glyph
/// copies give, but for the rounding of each copy's blend: a level or two here and there.
/// </summary>
public class OutlineWindowTests(ITestOutputHelper log)
{
    [Theory]
    [InlineData("MainMenu", "ko-KR")]          // the daily-reward dialog: many small outlined labels, Hangul
    [InlineData("TournamentSceneVS", "de-DE")]  // big outlined titles with thick rings
    public async Task One_pass_outlines_look_like_the_copies(string scene, string lang)
    {
        if (!OnPath("xvfb-run")) Assert.Skip("xvfb-run is not installed, so the window cannot be drawn here.");
        var work = Path.Combine(Path.GetTempPath(), "prattfeld-outline-" + Guid.NewGuid().ToString("N"));
        try
        {
            var ring = await Shot(scene, lang, Path.Combine(work, "ring"), copies: false);
            var copies = await Shot(scene, lang, Path.Combine(work, "copies"), copies: true);
            var (largest, overTwo, differing, total) = Compare(ring, copies);
            log.WriteLine($"{scene} {lang}: largest difference {largest} levels, {differing} pixels differ, {overTwo} by more than 2, of {total}");
            Assert.True(differing > 0, "both pictures came out the same way: the outline shader was not used");
            Assert.True(largest <= 3, $"a pixel differs by {largest} levels");
            Assert.True(overTwo <= total / 10_000, $"{overTwo} pixels differ by more than 2 levels");
        }
        finally
        {
            try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        }
    }

    private static (int Largest, int OverTwo, int Differing, int Total) Compare(string a, string b)
    {
        var ia = Raylib.LoadImage(a);
        var ib = Raylib.LoadImage(b);
        try
        {
            Assert.Equal((ia.Width, ia.Height), (ib.Width, ib.Height));
            int largest = 0, overTwo = 0, differing = 0;
            for (int y = 0; y < ia.Height; y++)
                for (int x = 0; x < ia.Width; x++)
                {
                    var pa = Raylib.GetImageColor(ia, x, y);
                    var pb = Raylib.GetImageColor(ib, x, y);
                    int d = Math.Max(Math.Max(Math.Abs(pa.R - pb.R), Math.Abs(pa.G - pb.G)), Math.Abs(pa.B - pb.B));
                    if (d > 0) differing++;
                    if (d > 2) overTwo++;
                    largest = Math.Max(largest, d);
                }
            return (largest, overTwo, differing, ia.Width * ia.Height);
        }
        finally
        {
            Raylib.UnloadImage(ia);
            Raylib.UnloadImage(ib);
        }
    }

    private async Task<string> Shot(string scene, string lang, string dir, bool copies)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "prattfeld.dll");
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", dll, "--scene", scene, "--lang", lang, "--seed", "7",
            "--shots", "1.5", "--out", Path.Combine(dir, "shots"), "--data-dir", Path.Combine(dir, "data") })
            psi.ArgumentList.Add(a);
        if (copies) psi.Environment[TextDrawer.OutlineCopiesVariable] = "1";
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        try { await p.WaitForExitAsync(timeout.Token); }
        catch (OperationCanceledException) { p.Kill(entireProcessTree: true); Assert.Fail("the window did not finish in 90 s"); }
        string errors = await stderr;
        log.WriteLine(await stdout);
        Assert.True(p.ExitCode == 0, "exit code " + p.ExitCode + ": " + errors);
        var files = Directory.GetFiles(Path.Combine(dir, "shots"), "*.png");
        Assert.Single(files);
        return files[0];
    }

    private static bool OnPath(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
            if (File.Exists(Path.Combine(dir, tool))) return true;
        return false;
    }
}
