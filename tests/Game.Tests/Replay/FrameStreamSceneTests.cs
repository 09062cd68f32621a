/*
 * Plays each built scene with bots and checks that its picture and sounds survive encoding and
 * decoding unchanged. Every frame goes through two encoder and decoder pairs. The first pair works
 * from its own previous frame, while the second works from the last frame its receiver
 * acknowledged, as on a line that loses most frames.
 */
using Prattfeld.Engine;
using Prattfeld.Match;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Replay;

public class FrameStreamSceneTests
{
    public static TheoryData<string> BuiltScenes()
    {
        var data = new TheoryData<string>();
        foreach (var s in Boot.BuiltScenes()) data.Add(s);
        return data;
    }

    [Theory]
    [MemberData(nameof(BuiltScenes))]
    public void Every_scene_decodes_item_for_item_after_some_bot_play(string scene)
    {
        using var rt = MatchRun.Start(scene, 3, (SettingKeys.PlayerNumers, 1));
        MatchRun.Seconds(rt, 3f);
        var builder = new FrameBuilder();
        var particles = new ParticleTracker();
        var enc = new FrameEncoder();
        var dec = new FrameDecoder();
        var lagging = new FrameDecoder();
        var lagEnc = new FrameEncoder();
        var f = new FrameSnapshot();
        var sounds = new FrameSounds();
        var got = new FrameSounds();
        var w = new ByteWriter();
        // Nothing is acknowledged yet. The frame of i = 0 is decoded below, so a real base exists
        // from the second round on.
        long acked = -1;
        for (int i = 0; i < 150; i++)
        {
            // Update and EndFrame are called apart so that picture and sounds are read in between.
            rt.Update(MatchRun.Frame);
            builder.Build(rt, f);
            particles.Apply(f);
            sounds.Fill(rt.Audio);
            w.Clear();
            enc.Encode(f, sounds, enc.LastFrame, w, particles);
            var decoded = dec.Decode(w.Written, got);
            var d = FrameCompare.Difference(f, decoded);
            Assert.True(d == null, d);
            Assert.Equal(sounds.Commands.ToArray(), got.Commands.ToArray());

            // A second receiver on a poor line gets every tenth frame, against the last one it acknowledged.
            w.Clear();
            // Encoded on every round though nine in ten are dropped: the frame of i = 20 is built
            // against that of i = 10.
            lagEnc.Encode(f, null, acked, w);
            if (i % 10 == 0)
            {
                d = FrameCompare.Difference(f, lagging.Decode(w.Written));
                Assert.True(d == null, "lagging: " + d);
                acked = f.Frame;
            }
            // The second encoder leaves the host's picture as the first receiver has it.
            d = FrameCompare.Difference(f, decoded);
            Assert.True(d == null, "after a second encoder: " + d);
            rt.EndFrame();
        }
        Assert.True(rt.Log.Exceptions.Count == 0, string.Join("\n", rt.Log.Exceptions));
    }
}
