using Prattfeld.Desktop.Headless;

namespace Prattfeld.Desktop.Tests;

/// <summary>
/// Workers start from the ahead-of-time copy only when it holds the very game this process
/// plays: a stale copy would play other matches for the same seeds.
/// </summary>
public class FairnessReadyCopyTests
{
    private static readonly string[] GameFiles = ["Prattfeld.Game.dll", "Prattfeld.Engine.dll", "Aether.Physics2D.dll"];

    /// <summary>A build folder and a ready folder beside it, both copies of the test's own build.</summary>
    private static (string build, string ready) Layout()
    {
        string root = Path.Combine(Path.GetTempPath(), "prattfeld-ready-" + Guid.NewGuid().ToString("N"));
        string build = Path.Combine(root, "net10.0"), ready = Path.Combine(root, "ready");
        Directory.CreateDirectory(build);
        Directory.CreateDirectory(ready);
        string here = AppContext.BaseDirectory;
        File.Copy(Path.Combine(here, "prattfeld.dll"), Path.Combine(build, "prattfeld.dll"));
        foreach (var f in GameFiles.Append("prattfeld.dll")) File.Copy(Path.Combine(here, f), Path.Combine(ready, f));
        var now = DateTime.UtcNow;
        File.SetLastWriteTimeUtc(Path.Combine(build, "prattfeld.dll"), now.AddMinutes(-1));
        File.SetLastWriteTimeUtc(Path.Combine(ready, "prattfeld.dll"), now);
        return (build, ready);
    }

    public static TheoryData<string> Stale => new() { "no ready folder", "launcher older than ours", "another game assembly", "game assembly missing" };

    [Fact]
    public void The_copy_of_this_very_build_is_used()
    {
        var (build, ready) = Layout();
        try
        {
            Assert.Equal(Path.GetFullPath(ready), FairnessWorker.ReadyCopy(build));
            // Run from the copy itself, a worker is simply this program again.
            Assert.Null(FairnessWorker.ReadyCopy(ready));
        }
        finally { Directory.Delete(Path.GetDirectoryName(build)!, true); }
    }

    [Theory]
    [MemberData(nameof(Stale))]
    public void A_copy_that_is_not_this_build_is_passed_over(string fault)
    {
        var (build, ready) = Layout();
        try
        {
            switch (fault)
            {
                case "no ready folder": Directory.Delete(ready, true); break;
                case "launcher older than ours": File.SetLastWriteTimeUtc(Path.Combine(ready, "prattfeld.dll"), DateTime.UtcNow.AddHours(-1)); break;
                case "another game assembly": File.Copy(Path.Combine(ready, "Prattfeld.Engine.dll"), Path.Combine(ready, "Prattfeld.Game.dll"), true); break;
                case "game assembly missing": File.Delete(Path.Combine(ready, "Aether.Physics2D.dll")); break;
            }
            Assert.Null(FairnessWorker.ReadyCopy(build));
        }
        finally { Directory.Delete(Path.GetDirectoryName(build)!, true); }
    }
}
