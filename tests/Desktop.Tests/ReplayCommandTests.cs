/*
 * Checks recordings end to end: simulate writes a .rec file, and ReplayFile, the replay command or
 * a ReplayScene reads it back. CommandLineTests.Run executes a command line in the test and
 * returns exit code, output, error text and the parsed options, so a replay can be inspected
 * without opening a window. Each test works in a temporary folder with a fresh name and removes it
 * at the end.
 */
using Prattfeld.Engine;

namespace Prattfeld.Desktop.Tests;

public class ReplayCommandTests
{
    [Fact]
    public void Simulate_records_a_replay_that_the_replay_command_takes()
    {
        var work = Path.Combine(Path.GetTempPath(), "prattfeld-rec-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The folder does not exist yet, so recording has to create it.
            var file = Path.Combine(work, "run.rec");
            var (code, _, error, _) = CommandLineTests.Run("simulate", "--scene", "Sumo", "--seconds", "7", "--seed", "4", "--record", file, "--set", "PlayerNumers=2");
            Assert.True(code == 0, error);
            var data = ReplayFile.Read(File.ReadAllBytes(file));
            Assert.Null(data.Problem);
            // Seven seconds at 60 frames a second make 420 frames.
            Assert.Equal(420, data.FrameCount);
            Assert.Equal("Sumo", data.Info.Scene);
            Assert.Equal(4, data.Info.Seed);
            // Settings come back as text pairs, so the 2 is compared as a string.
            Assert.Contains(new KeyValuePair<string, string>("PlayerNumers", "2"), data.Info.Settings);

            var (played, _, err, options) = CommandLineTests.Run("replay", file, "--shots", "1,2", "--out", Path.Combine(work, "shots"));
            Assert.True(played == 0, err);
            // The options carry the loaded replay, which shows that the command read the whole
            // file and not just its header.
            Assert.Equal(420, options!.Replay!.FrameCount);
            Assert.Equal([1f, 2f], options.Shots);

            // Cut short: it still plays, and says up to where.
            var cut = Path.Combine(work, "cut.rec");
            var bytes = File.ReadAllBytes(file);
            // Dropping the last 100 bytes damages the end of the recording while its start stays
            // readable.
            File.WriteAllBytes(cut, bytes[..(bytes.Length - 100)]);
            (played, _, err, options) = CommandLineTests.Run("replay", cut);
            Assert.Equal(0, played);
            Assert.Contains("damaged", err);
            // Of the 420 frames 360 remain, six of the seven seconds, and the exit code is still
            // 0.
            Assert.Equal(360, options!.Replay!.FrameCount);
        }
        finally
        {
            try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_replay_window_s_clock_and_key_hints_are_drawn_in_characters_every_face_has_and_clear_the_corners()
    {
        var work = Path.Combine(Path.GetTempPath(), "prattfeld-rec-" + Guid.NewGuid().ToString("N"));
        try
        {
            var file = Path.Combine(work, "run.rec");
            var (code, _, error, _) = CommandLineTests.Run("simulate", "--scene", "Ghost", "--seconds", "3", "--seed", "4", "--record", file, "--set", "PlayerNumers=1");
            Assert.True(code == 0, error);
            using var rt = new GameRuntime(1);
            // The scene is opened with forPictures false, and one frame is run so that the labels
            // exist when the frame is captured.
            Prattfeld.Replay.ReplayScene.Open(rt, ReplayFile.Read(File.ReadAllBytes(file)), forPictures: false);
            rt.Frame(1 / 60f);
            // The overlay's labels are told apart from the match's own by id, -900000 or lower.
            // The NotEmpty check keeps the loop from passing with nothing to look at.
            var hud = rt.Frames.Capture(rt).Items.ToArray().Where(it => it.Kind == DrawKind.Label && it.Id <= -900000).ToArray();
            Assert.NotEmpty(hud);
            foreach (var it in hud)
            {
                // The arrows and the like are missing from the text faces: a hint made of them shows blank.
                Assert.True(it.Text!.All(c => c is >= ' ' and <= '~'), $"\"{it.Text}\" has a character the faces may lack");
                // The slots' corner joysticks sit in the outer 1.4 units of each side.
                Assert.True(it.Matrix.Translation.X >= -RenderRegistry.Width / 2 + 1.4f, $"\"{it.Text}\" starts under a corner joystick");
            }
        }
        finally
        {
            try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The first value tells the test which file to prepare, the second is a phrase the error must
    /// contain. For "missing" no file is written at all.
    /// </summary>
    public static TheoryData<string, string> NotPlayable() => new()
    {
        { "not a replay", "not a Prattfeld replay" },
        { "newer", "newer version" },
        { "missing", "Could not read" },
    };

    [Theory]
    [MemberData(nameof(NotPlayable))]
    public void A_file_it_cannot_play_gets_one_line_and_exit_code_2(string what, string says)
    {
        var work = Path.Combine(Path.GetTempPath(), "prattfeld-rec-" + Guid.NewGuid().ToString("N"));
        // Made by hand here, since nothing is recorded and File.WriteAllText does not create
        // folders.
        Directory.CreateDirectory(work);
        try
        {
            var file = Path.Combine(work, "x.rec");
            if (what == "not a replay") File.WriteAllText(file, "just some text");
            // A valid magic followed by a version one above the current one, so the refusal must
            // come from the version and not from the magic.
            if (what == "newer") File.WriteAllBytes(file, [.. ReplayFile.Magic, ReplayFile.FormatVersion + 1, 0, 0, 0, 0, 0]);
            var (code, _, error, played) = CommandLineTests.Run("replay", file);
            Assert.Equal(2, code);
            // No options come back, so nothing would be played after the refusal.
            Assert.Null(played);
            Assert.Contains(says, error);
            Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
        finally
        {
            try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        }
    }
}
