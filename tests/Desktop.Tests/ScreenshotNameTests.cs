using Prattfeld.Desktop.Window;
using Prattfeld.Engine;

namespace Prattfeld.Desktop.Tests;

public class ScreenshotNameTests
{
    [Fact]
    public void Pictures_are_named_by_date_in_one_scheme_and_never_overwrite_each_other()
    {
        var folder = Path.Combine(Path.GetTempPath(), "prattfeld-shots-" + Guid.NewGuid().ToString("N"));
        try
        {
            var clock = new ManualClock(new DateTime(2027, 1, 2, 20, 15, 7));
            var capture = new WindowCapture(folder, clock);
            var first = capture.Capture("")!;
            Assert.Equal(Path.Combine(folder, "prattfeld-20270102-201507.png"), first);
            // The share button asks for the same name in the same second: it gets the next one.
            var second = capture.Capture(ScreenshotNames.At(clock.Now))!;
            Assert.Equal(Path.Combine(folder, "prattfeld-20270102-201507-2.png"), second);
            File.WriteAllBytes(Path.Combine(folder, "prattfeld-20270102-201507-3.png"), [1]);
            Assert.Equal(Path.Combine(folder, "prattfeld-20270102-201507-4.png"), capture.PathFor(""));
            // A name from elsewhere stays inside the folder.
            Assert.Equal(Path.Combine(folder, "x.png"), capture.PathFor("../../x"));
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
