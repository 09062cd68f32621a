/*
 * Feeds PointerQueue a scripted sequence of raw press and release events together with the button
 * state seen by the window library, and checks that at most one edge comes out per frame. Events
 * are enqueued before Step, and Pressed, Released and Held are read after it.
 */
using Prattfeld.Desktop.Window;

namespace Prattfeld.Desktop.Tests;

public class PointerQueueTests
{
    // Each frame: the events that arrived before it ("P" press, "R" release) and whether the
    // window library saw the button down. Expected per frame: "p" pressed, "r" released, "h" held, "-" none.
    public static TheoryData<string, string[], string> Frames => new()
    {
        { "a tap inside one frame is a press held for a frame, then a release", ["PR:up", ":up", ":up"], "ph r -" },
        { "a slow click follows the events", ["P:down", ":down", "R:up", ":up"], "ph h r -" },
        { "the library seeing the press first adds no second press", [":down", "P:down", "R:up"], "ph h r" },
        { "two taps inside one frame are two clicks", ["PRPR:up", ":up", ":up", ":up", ":up"], "ph r ph r -" },
        { "a stray release with the button up is ignored", ["R:up", ":up"], "- -" },
        { "without raw events the library's press still counts", [":down", ":down", ":up", ":up", ":up"], "ph h h h r" },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Presses_and_releases_come_out_one_edge_a_frame(string what, string[] frames, string expected)
    {
        var q = new PointerQueue(queued: true);
        var seen = new List<string>();
        bool wasDown = false;
        foreach (var f in frames)
        {
            // "PR:up" splits into the events P and R and the state up; ":up" has no events.
            var (events, state) = (f[..f.IndexOf(':')], f[(f.IndexOf(':') + 1)..]);
            foreach (var e in events) q.Enqueue(e == 'P');
            bool down = state == "down";
            // The library's own edges are worked out from the previous frame's state, so wasDown
            // is updated only after this call.
            q.Step(down, down && !wasDown, !down && wasDown);
            wasDown = down;
            seen.Add((q.Pressed ? "p" : "") + (q.Released ? "r" : "") + (q.Held ? "h" : "") is { Length: > 0 } s ? s : "-");
        }
        Assert.True(expected == string.Join(" ", seen), $"{what}: {string.Join(" ", seen)}");
    }
}
