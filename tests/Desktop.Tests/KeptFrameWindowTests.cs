namespace Prattfeld.Desktop.Tests;

/// <summary>
/// The window keeps its frame and redraws only where something changed. Its pictures must be
/// exactly the ones drawing every frame whole gives, in busy scenes, after many frames, whether
/// the window itself holds the kept frame or a texture does.
/// </summary>
public class KeptFrameWindowTests(ITestOutputHelper log)
{
    [Theory]
    [InlineData("HostCheck", false)]   // every kind of drawing: scroll clips, particles, outlines, turning shapes
    [InlineData("MainMenu", false)]    // the hub under a dialog, pulsing buttons
    [InlineData("Bumpercar", false)]   // bots driving about, a HUD over the arena
    [InlineData("TankFlag1", false)]   // tanks passing under an arena's wall, walls and crates over the floor
    [InlineData("Sumo", false)]        // water and foam moving under everything: many frames drawn whole
    [InlineData("RunMap2", false)]     // a scrolling camera: hills drawn only where the floor leaves them showing
    [InlineData("MainMenu", true)]     // the same, with the frame kept in a texture shown every frame
    [InlineData("TankFlag1", true)]
    [InlineData("Sumo", true)]
    [InlineData("RunMap2", true)]
    public async Task Keeping_the_frame_draws_the_same_pixels_as_drawing_it_whole(string scene, bool inTexture)
    {
        if (!XWindow.Available) Assert.Skip(XWindow.Missing);
        var work = Path.Combine(Path.GetTempPath(), "prattfeld-kept-" + Guid.NewGuid().ToString("N"));
        try
        {
            var kept = await Shots(scene, Path.Combine(work, "kept"), whole: false, inTexture);
            var whole = await Shots(scene, Path.Combine(work, "whole"), whole: true, inTexture: false);
            Assert.Equal(whole.Select(Path.GetFileName), kept.Select(Path.GetFileName));
            for (int i = 0; i < kept.Length; i++)
            {
                // Same pixels, same encoder: the same file.
                Assert.True(File.ReadAllBytes(kept[i]).AsSpan().SequenceEqual(File.ReadAllBytes(whole[i])),
                    $"{scene}: {Path.GetFileName(kept[i])} differs from the picture drawn whole");
            }
        }
        finally
        {
            try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        }
    }

    private async Task<string[]> Shots(string scene, string dir, bool whole, bool inTexture)
    {
        var env = new Dictionary<string, string>();
        if (whole) env["PRATTFELD_DRAW_WHOLE"] = "1";
        if (inTexture) env["PRATTFELD_KEEP_IN_TEXTURE"] = "1";
        var (code, _, errors) = await XWindow.Run(log, ["--scene", scene, "--seed", "5",
            "--shots", "1,2.5,4", "--out", Path.Combine(dir, "shots"), "--data-dir", Path.Combine(dir, "data")], env);
        Assert.True(code == 0, "exit code " + code + ": " + errors);
        var files = Directory.GetFiles(Path.Combine(dir, "shots"), "*.png");
        Array.Sort(files, StringComparer.Ordinal);
        Assert.Equal(3, files.Length);
        return files;
    }
}
