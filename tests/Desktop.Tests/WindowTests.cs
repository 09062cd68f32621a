/*
 * Starts the real game on a virtual X server through XWindow and judges it by its exit code, its
 * output and the PNG files it writes. One test draws a scene and then reads the saved preferences
 * back with a headless simulate run; the other records a live match, replays it and compares the
 * pictures byte by byte. Png decodes a screenshot just far enough to count its colours, which
 * tells a drawn picture from a blank one.
 */
using System.IO.Compression;

namespace Prattfeld.Desktop.Tests;

public class WindowTests(ITestOutputHelper log)
{
    [Fact]
    public async Task The_window_draws_the_test_scene()
    {
        // Reported as skipped, not passed, where there is no X server to draw on.
        if (!XWindow.Available) Assert.Skip(XWindow.Missing);
        var work = Path.Combine(Path.GetTempPath(), "prattfeld-window-" + Guid.NewGuid().ToString("N"));
        try
        {
            // WindowTestMark is a made-up preference, set here so that the simulate run below can
            // look for it in the same data folder.
            var (code, output, errors) = await XWindow.Run(log, ["--scene", SimulateTests.TestScene,
                "--shots", "1.5", "--out", Path.Combine(work, "shots"), "--data-dir", Path.Combine(work, "data"), "--seed", "1", "--set", "WindowTestMark=7"]);
            Assert.True(code == 0, "exit code " + code + ": " + errors);
            Assert.Contains("first frame after", output);

            var shot = Assert.Single(Directory.GetFiles(Path.Combine(work, "shots"), "*.png"));
            var (width, height, colours) = Png.CountColours(File.ReadAllBytes(shot));
            // The size of the virtual screen that XWindow.Run asks for.
            Assert.Equal((1280, 720), (width, height));
            Assert.True(colours >= 50, $"the screenshot looks blank: {colours} distinct colours");

            // Closing the window saved the preferences where the next run finds them.
            var (simCode, json, error, _) = CommandLineTests.Run("simulate", "--scene", SimulateTests.TestScene, "--seconds", "0.1", "--data-dir", Path.Combine(work, "data"));
            Assert.True(simCode == 0, error);
            Assert.Contains("\"WindowTestMark\": 7", json);
        }
        finally
        {
            try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public async Task A_replay_draws_the_live_runs_pictures_pixel_for_pixel()
    {
        if (!XWindow.Available) Assert.Skip(XWindow.Missing);
        var work = Path.Combine(Path.GetTempPath(), "prattfeld-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            var rec = Path.Combine(work, "match.rec");
            // A tank match a little way in: moving tanks, turning turrets, labels and particles.
            var (code, _, errors) = await Window("--scene", "TankMap1", "--seed", "5", "--record", rec,
                "--shots", "1,3.5", "--out", Path.Combine(work, "live"), "--data-dir", Path.Combine(work, "live-data"));
            Assert.True(code == 0, "live run: exit code " + code + ": " + errors);
            (code, _, errors) = await Window("replay", rec, "--shots", "1,3.5", "--out", Path.Combine(work, "replay"), "--data-dir", Path.Combine(work, "replay-data"));
            Assert.True(code == 0, "replay: exit code " + code + ": " + errors);

            // Directory.GetFiles promises no order, so both lists are sorted the same way to pair
            // the pictures by index.
            var live = Directory.GetFiles(Path.Combine(work, "live"), "*.png").OrderBy(f => f, StringComparer.Ordinal).ToArray();
            var replay = Directory.GetFiles(Path.Combine(work, "replay"), "*.png").OrderBy(f => f, StringComparer.Ordinal).ToArray();
            Assert.Equal(2, live.Length);
            // Equal names in equal order also mean equal counts, so replay[i] below exists and
            // belongs to live[i].
            Assert.Equal(live.Select(Path.GetFileName), replay.Select(Path.GetFileName));
            for (int i = 0; i < live.Length; i++)
            {
                // Two blank pictures would be identical as well, so the live one must first prove
                // that something was drawn.
                Assert.True(Png.CountColours(File.ReadAllBytes(live[i])).colours >= 50, "the live picture looks blank");
                Assert.True(File.ReadAllBytes(live[i]).AsSpan().SequenceEqual(File.ReadAllBytes(replay[i])), $"{Path.GetFileName(live[i])} differs between the live run and its replay");
            }
        }
        finally
        {
            try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        }
    }

    private Task<(int Code, string Output, string Errors)> Window(params string[] args) => XWindow.Run(log, args);
}

/// <summary>Just enough of a PNG reader for 8-bit RGB/RGBA screenshots.</summary>
internal static class Png
{
    /// <summary>
    /// Walks the chunks for the size and the compressed data, inflates that, undoes each row's
    /// filter and collects the distinct colours. Other bit depths, colour types and unknown filters
    /// fail instead of giving a wrong count.
    /// </summary>
    public static (int width, int height, int colours) CountColours(byte[] file)
    {
        // The first chunk starts after the 8-byte PNG signature.
        int pos = 8, width = 0, height = 0, colourType = 0;
        // The pixel data may be split over several IDAT chunks that form a single zlib stream, so
        // they are joined before inflating.
        using var idat = new MemoryStream();
        while (pos + 8 <= file.Length)
        {
            // PNG numbers are big-endian: the bytes 0, 0, 5, 0 give 1280.
            int len = (file[pos] << 24) | (file[pos + 1] << 16) | (file[pos + 2] << 8) | file[pos + 3];
            var type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            if (type == "IHDR")
            {
                width = (file[pos + 8] << 24) | (file[pos + 9] << 16) | (file[pos + 10] << 8) | file[pos + 11];
                height = (file[pos + 12] << 24) | (file[pos + 13] << 16) | (file[pos + 14] << 8) | file[pos + 15];
                Assert.Equal(8, file[pos + 16]);
                colourType = file[pos + 17];
            }
            else if (type == "IDAT") idat.Write(file, pos + 8, len);
            // Length, type and checksum take 4 bytes each around the data. The 13-byte IHDR at 8
            // puts the next chunk at 33. The checksum is not verified.
            pos += 12 + len;
        }
        // Type 6 is RGBA and type 2 is RGB. Without an IHDR the type stays 0, which throws too.
        int bpp = colourType == 6 ? 4 : colourType == 2 ? 3 : throw new InvalidDataException("colour type " + colourType);
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var data = raw.ToArray();
        int stride = width * bpp;
        // All zeros, which is what the filters of the first row expect as the row above.
        var prev = new byte[stride];
        var cur = new byte[stride];
        var colours = new HashSet<int>();
        for (int y = 0; y < height; y++)
        {
            // Each row is preceded by one filter byte: at 1280 RGB pixels the stride is 3840, so
            // row 2 starts at 7682.
            int row = y * (stride + 1);
            byte filter = data[row];
            for (int i = 0; i < stride; i++)
            {
                int x = data[row + 1 + i];
                // The same channel in the pixel to the left, above, and above left. Left of the
                // first pixel counts as 0. The values come from rows already unfiltered, so rows
                // and bytes must be handled in order.
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                // The cast keeps the low 8 bits, as PNG filters work modulo 256: with filter 1, x
                // = 250 and a = 10 give 260, stored as 4.
                cur[i] = (byte)(filter switch
                {
                    0 => x,
                    1 => x + a,
                    2 => x + b,
                    3 => x + (a + b) / 2,
                    4 => x + Paeth(a, b, c),
                    _ => throw new InvalidDataException("filter " + filter),
                });
            }
            // Alpha is left out, so pixels that differ only in transparency count as one colour.
            for (int i = 0; i < stride; i += bpp) colours.Add((cur[i] << 16) | (cur[i + 1] << 8) | cur[i + 2]);
            (prev, cur) = (cur, prev);
        }
        return (width, height, colours.Count);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b =
        // 20, c = 12 the estimate is 18, the distances are 8, 2 and 6, and b is returned.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
