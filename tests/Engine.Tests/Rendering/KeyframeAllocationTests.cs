/*
 * Checks that encoding a frame in which every sprite is defined makes no managed allocation once
 * the encoder is warm. One snapshot, one encoder and one writer serve all frames, so whatever they
 * have grown stays in use. Three frames are encoded first, and only the fourth is measured.
 */
using System.Numerics;

namespace Prattfeld.Engine.Tests.Rendering;

[Collection(AllocationMeasurements.Name)]
public sealed class KeyframeAllocationTests
{
    [Fact]
    public void A_keyframe_that_defines_every_sprite_again_allocates_nothing_once_warm()
    {
        var f = new FrameSnapshot();
        var sprites = new Sprite[20];
        // Sprites are built once, outside the measured part, each with its own shape: the
        // rectangle's second y runs from 0.5 to 0.69.
        for (int i = 0; i < sprites.Length; i++)
            sprites[i] = new Sprite("Part" + i, Vector2.One).Rect(Vector2.Zero, new Vector2(1, 0.5f + i * 0.01f), Color.Red)
                .Polygon(Color.Blue, new Vector2(0, 0), new Vector2(1, i * 0.1f), new Vector2(0, 1));
        void Fill(int n)
        {
            f.Clear();
            f.Frame = n;
            for (int i = 0; i < sprites.Length; i++)
            {
                ref var it = ref f.AddItem();
                it.Id = i + 1;
                it.Kind = DrawKind.Sprite;
                it.Matrix = Matrix3x2.CreateTranslation(i, 0);
                it.Color = Color.White;
                it.SpriteId = f.Sprites.IdOf(sprites[i]);
            }
        }
        var enc = new FrameEncoder();
        var w = new ByteWriter(64 * 1024);
        for (int n = 1; n <= 3; n++)
        {
            Fill(n);
            w.Clear();
            enc.Encode(f, null, -1, w);
        }

        Fill(4);
        w.Clear();
        // Read after Fill and Clear, so only Encode is counted, and only on this thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(enc.Encode(f, null, -1, w));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
