/*
 * Checks that log lines reach a file in the right format, at the right moment and within a size
 * limit, and that a failing disk stays out of the game's way. The tests either send text through
 * Debug and a runtime's log or hand LogLine values to the writer directly, then read the file, in
 * some cases while the writer still has it open. The folder and the fixed clock are fields, and
 * xUnit makes a new instance per test, so no test sees another's file.
 */
using Prattfeld.Engine.Tests.Storage;

namespace Prattfeld.Engine.Tests.Platform;

public sealed class FileLogWriterTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly ManualClock clock = new(new DateTime(2024, 3, 9, 14, 5, 7, 250));

    public void Dispose() => folder.Dispose();

    private string LogPath => folder.File(FileLogWriter.FileName);

    // Read the way a player's text editor would while the game still runs.
    private string[] ReadLines()
    {
        // The writer still holds the file open for writing, so a reader that did not share write
        // access would be refused on Windows.
        using var fs = new FileStream(LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(fs);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void Lines_read_time_level_text_and_errors_reach_the_file_at_once()
    {
        using var rt = new GameRuntime(seed: 1);
        using var writer = new FileLogWriter(folder.Path, clock);
        // Debug writes to the runtime's log, which passes its lines on to this writer.
        rt.Log.Writer = writer;

        Debug.Log("Scene loaded");
        Debug.LogError("Ad failed:\nno fill");

        // No flush or dispose yet: the error line pushed both out.
        Assert.Equal(
            ["2024-03-09 14:05:07.250 INFO  Scene loaded", "2024-03-09 14:05:07.250 ERROR Ad failed:", "    no fill"],
            ReadLines());
    }

    [Fact]
    public void Normal_lines_are_written_by_flush_and_appended_across_runs()
    {
        using (var first = new FileLogWriter(folder.Path, clock))
        {
            first.Write(new LogLine(LogLevel.Normal, "one", 0));
            first.Flush();
            Assert.Single(ReadLines());
        }
        // There is no Flush here; disposing the writer at the end of the using has to write the
        // line.
        using (var second = new FileLogWriter(folder.Path, clock))
            second.Write(new LogLine(LogLevel.Normal, "two", 0));
        Assert.Equal(2, ReadLines().Length);
    }

    [Fact]
    public void A_full_file_rolls_over_to_one_older_generation()
    {
        using var writer = new FileLogWriter(folder.Path, clock, maxBytes: 4096);
        var text = new string('z', 100);
        // A line takes about 130 bytes, so 200 of them fill the 4096 limit several times over.
        for (int i = 0; i < 200; i++) writer.Write(new LogLine(LogLevel.Error, text, 0));

        Assert.True(File.Exists(LogPath + ".1"));
        Assert.False(File.Exists(LogPath + ".2"));
        // The slack of 200 leaves room for the one line that carries a file past its limit.
        Assert.InRange(new FileInfo(LogPath).Length, 1, 4096 + 200);
        Assert.InRange(new FileInfo(LogPath + ".1").Length, 4096, 4096 + 200);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_never_reaches_the_game()
    {
        // A file where the folder should be: nothing can be created under it.
        var blocked = folder.File("blocked");
        File.WriteAllText(blocked, "");
        using var rt = new GameRuntime(seed: 1);
        using var writer = new FileLogWriter(Path.Combine(blocked, "data"), clock);
        rt.Log.Writer = writer;

        Debug.LogError("still running");
        writer.Flush();
        // The error is still in the runtime's own log, although the writer could not store it.
        Assert.Contains("still running", rt.Log.Errors);
    }
}
