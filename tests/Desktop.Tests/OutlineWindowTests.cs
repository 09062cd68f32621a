/*
 * Renders one scene twice through XWindow, once with the default outlines and once with the
 * environment variable that TextDrawer names for outline copies, then compares the two PNGs. Shot
 * starts the game and returns the path of its picture; Compare turns two such paths into
 * difference counts, which the theory holds to fixed limits. Seed and shot time are the same in
 * both runs, so the outline method is the only intended difference.
 */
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
        if (!XWindow.Available) Assert.Skip(XWindow.Missing);
        var work = Path.Combine(Path.GetTempPath(), "prattfeld-outline-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Each run has its own folder, because Shot expects exactly one PNG there and neither
            // run may read the other's saved preferences.
            var ring = await Shot(scene, lang, Path.Combine(work, "ring"), copies: false);
            var copies = await Shot(scene, lang, Path.Combine(work, "copies"), copies: true);
            var (largest, overTwo, differing, total) = Compare(ring, copies);
            log.WriteLine($"{scene} {lang}: largest difference {largest} levels, {differing} pixels differ, {overTwo} by more than 2, of {total}");
            Assert.True(differing > 0, "both pictures came out the same way: the outline shader was not used");
            Assert.True(largest <= 3, $"a pixel differs by {largest} levels");
            // Integer division: 1280x720 is 921600 pixels, so at most 92 may differ by more than
            // 2, and the check above limits those to exactly 3.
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
            // The loop takes its bounds from the first image alone, so the sizes must match before
            // any pixel is read.
            Assert.Equal((ia.Width, ia.Height), (ib.Width, ib.Height));
            int largest = 0, overTwo = 0, differing = 0;
            for (int y = 0; y < ia.Height; y++)
                for (int x = 0; x < ia.Width; x++)
                {
                    var pa = Raylib.GetImageColor(ia, x, y);
                    var pb = Raylib.GetImageColor(ib, x, y);
                    // The largest of the three colour differences, without alpha: (10, 20, 30)
                    // against (11, 20, 27) gives 3, which counts in both differing and overTwo.
                    int d = Math.Max(Math.Max(Math.Abs(pa.R - pb.R), Math.Abs(pa.G - pb.G)), Math.Abs(pa.B - pb.B));
                    if (d > 0) differing++;
                    if (d > 2) overTwo++;
                    largest = Math.Max(largest, d);
                }
            return (largest, overTwo, differing, ia.Width * ia.Height);
        }
        finally
        {
            // Raylib holds the pixels in native memory, so they are released here even when an
            // assertion throws.
            Raylib.UnloadImage(ia);
            Raylib.UnloadImage(ib);
        }
    }

    private async Task<string> Shot(string scene, string lang, string dir, bool copies)
    {
        // With null, XWindow.Run adds nothing to the inherited environment.
        var env = copies ? new Dictionary<string, string> { [TextDrawer.OutlineCopiesVariable] = "1" } : null;
        var (code, _, errors) = await XWindow.Run(log, ["--scene", scene, "--lang", lang, "--seed", "7",
            "--shots", "1.5", "--out", Path.Combine(dir, "shots"), "--data-dir", Path.Combine(dir, "data")], env);
        Assert.True(code == 0, "exit code " + code + ": " + errors);
        var files = Directory.GetFiles(Path.Combine(dir, "shots"), "*.png");
        Assert.Single(files);
        return files[0];
    }
}
