/*
 * Checks the stream that carries drawn frames from a host to its guests. FrameEncoder writes a
 * FrameSnapshot as a keyframe or as a delta against an earlier frame, and FrameDecoder rebuilds
 * the picture from the bytes. Encode also rounds the snapshot it is given to the stream's grid, so
 * the tests compare the decoded frame with the snapshot after encoding, and copy it when it is
 * needed later. Where a ParticleTracker is used, its Apply runs on the frame before Encode gets
 * both. Loop counters start at 0 and frame numbers at 1, so packet n holds frame n + 1.
 */
using System.Numerics;

namespace Prattfeld.Engine.Tests.Rendering;

[Collection(AllocationMeasurements.Name)]
public class FrameStreamTests
{
    /// <summary>Hand-made frames with something of everything: movers, turners, texts that change, items that come and go and swap places.</summary>
    internal sealed class Show
    {
        /// <summary>
        /// One table for all frames of a show, so a sprite keeps its id from frame to frame and
        /// needs defining in the stream only when it first turns up.
        /// </summary>
        public readonly SpriteTable Sprites = new();
        private readonly Sprite crate = Sprite.Box("Crate", new Vector2(1, 1), Color.FromHex(0x884422), 0.1f);
        private readonly Sprite ship = new Sprite("Ship", new Vector2(2, 1))
            .Polygon(Color.Red, new Vector2(-1, -0.5f), new Vector2(1, 0), new Vector2(-1, 0.5f))
            .Ring(Vector2.Zero, 0.3f, 0.05f, new Color(0.1234f, 0.5f, 0.75f, 0.5f))
            .Arc(new Vector2(0.2f, 0), 0.4f, 0.1f, 10, 200, Color.Blue);
        private readonly Sprite[] extras = new Sprite[40];
        private readonly Vector2[] pts = [new(0, 0), new(1, 0.5f), new(2, 0), new(3, 1)];

        public Show()
        {
            for (int i = 0; i < extras.Length; i++) extras[i] = Sprite.Disc("Extra" + i, 0.2f + i * 0.01f, Color.Green);
        }

        /// <summary>
        /// Writes frame n into a snapshot that may hold an older one. The content follows from n
        /// alone, so a test can jump to any n or repeat a range.
        /// </summary>
        public void Fill(FrameSnapshot f, int n)
        {
            f.Clear();
            f.Sprites = Sprites;
            f.Frame = n + 1;
            f.Time = n / 60f;
            // The second colour is given in fractions that do not fall on whole steps of 255,
            // unlike the hex one, so it has to survive rounding.
            f.Background = n < 30 ? Color.FromHex(0x203040) : new Color(0.3f, 0.31f, 0.32f);
            f.CameraPosition = new Vector2(n * 0.013f, 0);
            f.CameraSize = 5.4f + (n > 50 ? 0.5f : 0);
            // The lower edge moves every frame, so the clip table keeps changing while the timer
            // that uses it stays put.
            int clip = f.AddClip(new DrawClip { Screen = true, Min = new Vector2(-3, -1 - n * 0.01f), Max = new Vector2(1, 1) });

            for (int i = 0; i < 12; i++)
            {
                ref var it = ref f.AddItem();
                it.Id = 100 + i;
                it.Kind = DrawKind.Sprite;
                it.SpriteId = Sprites.IdOf(i % 2 == 0 ? crate : ship);
                // Four sprites slide, number 5 turns and number 3 is mirrored by a negative
                // height, which a plain angle and size could not express. The rest stand still, so
                // a delta has unchanged items to skip.
                it.Matrix = Matrix3x2.CreateScale(1 + i * 0.1f, i == 3 ? -1 : 1) * Matrix3x2.CreateRotation(i == 5 ? n * 0.05f : 0)
                    * Matrix3x2.CreateTranslation(i - 6 + (i < 4 ? n * 0.02f : 0), 1.5f);
                // Only number 7 fades, from full at n = 0 to nothing at n = 120.
                it.Color = i == 7 ? Color.White.WithAlpha(1 - n / 120f) : Color.White;
                it.FlipX = i == 2;
            }
            // One sprite that turns up late, and a handful that appear one after another.
            for (int i = 0; i < Math.Min(n / 3, extras.Length); i++)
            {
                ref var it = ref f.AddItem();
                it.Id = 300 + i;
                it.Kind = DrawKind.Sprite;
                it.SpriteId = Sprites.IdOf(extras[i]);
                it.Matrix = Matrix3x2.CreateTranslation(i * 0.3f, -2);
                it.Color = Color.Yellow;
            }
            // Two items that swap places halfway.
            for (int k = 0; k < 2; k++)
            {
                // From n = 40 on, item 201 is listed before item 200. Ids, places on screen and
                // looks stay with the item, so only the draw order changes.
                int which = n < 40 ? k : 1 - k;
                ref var it = ref f.AddItem();
                it.Id = 200 + which;
                it.Kind = DrawKind.Image;
                it.Screen = true;
                it.Size = new Vector2(3, 2);
                it.Corner = 0.2f;
                // Item 200 fills up to 1 at n = 50 and then holds; item 201 is full all along.
                it.FillAmount = which == 0 ? Math.Min(1, n / 50f) : 1;
                it.FillMethod = FillMethod.Radial360;
                it.Matrix = Matrix3x2.CreateTranslation(which * 4, -3);
                it.Color = Color.Blue;
            }
            ref var timer = ref f.AddItem();
            timer.Id = 400;
            timer.Kind = DrawKind.Label;
            timer.Screen = true;
            // The text changes every tenth frame: 10 for n = 0 to 9, 9 for n = 10 to 19, and below
            // zero after n = 109.
            timer.Text = (10 - n / 10).ToString(System.Globalization.CultureInfo.InvariantCulture);
            timer.SourceText = timer.Text;
            timer.FontSize = 0.8f;
            timer.Align = TextAlign.Right;
            timer.OutlineColor = Color.Black;
            timer.Size = new Vector2(4, 1);
            timer.Clip = clip;
            timer.Matrix = Matrix3x2.CreateTranslation(0, 4);
            timer.Color = Color.White;

            // Missing in the last five of every twenty frames, then back under the same id, so the
            // stream sees an item leave and return.
            if (n % 20 < 15)
            {
                ref var title = ref f.AddItem();
                title.Id = 401;
                title.Kind = DrawKind.Label;
                title.Screen = true;
                // Letters beyond ASCII, and a shown text that differs from its source text, so
                // that neither can stand in for the other.
                title.Text = "Rückspiel — 準備";
                title.SourceText = "Rematch — ready";
                title.FontSize = 0.5f;
                title.Matrix = Matrix3x2.CreateTranslation(0, 3);
                title.Color = Color.White;
            }

            // One point moves each frame, and from n = 21 the line has four points in place of
            // three, so both the values and the length of the list change.
            pts[1] = new Vector2(1, 0.5f + n * 0.01f);
            int first = f.AddPoints(pts.AsSpan(0, n > 20 ? 4 : 3));
            ref var line = ref f.AddItem();
            line.Id = 500;
            line.Kind = DrawKind.Line;
            line.First = first;
            line.Count = n > 20 ? 4 : 3;
            line.Width = 0.15f;
            line.Loop = true;
            line.WorldSpace = true;
            line.Matrix = Matrix3x2.Identity;
            line.Color = Color.Red;

            ref var fx = ref f.AddItem();
            fx.Id = 600;
            fx.Kind = DrawKind.Particles;
            // First is taken before any ellipse is added and Count is set after the last, so the
            // two span exactly this effect's ellipses.
            fx.First = f.EllipseCount;
            fx.Matrix = Matrix3x2.Identity;
            fx.Color = Color.White;
            // Jumps about between 5 and 27: 5, 12, 19, 26, then 10 for n = 4. Particles come and
            // go in numbers from one frame to the next.
            int count = 5 + (n * 7) % 23;
            for (int k = 0; k < count; k++)
            {
                ref var e = ref f.AddEllipse();
                e.Center = new Vector2(k * 0.1f + n * 0.03f, k * 0.05f - n * 0.02f);
                e.Size = 0.2f - k * 0.003f;
                e.Color = Color.Lerp(Color.Red, Color.Clear, (k + n % 10) / 40f);
            }
            fx.Count = count;

            ref var ring = ref f.AddItem();
            // The ring has a negative id, so the stream has to carry signed ids.
            ring.Id = -2;
            ring.Kind = DrawKind.FocusRing;
            ring.Screen = true;
            // Stays in one place and then jumps four units at n = 60, while its opacity pulses
            // between 0.3 and 1 all the time.
            ring.Matrix = Matrix3x2.CreateTranslation(n < 60 ? 0 : 4, -3);
            ring.Color = Color.White.WithAlpha(0.65f + 0.35f * MathF.Sin(n * 0.1f));
            ring.Size = new Vector2(3.2f, 2.2f);
        }
    }

    /// <summary>
    /// Difference returns null when the frames match and a description when they do not. On a
    /// mismatch the first few ellipses are added to the message, multiplied by 256 so they read in
    /// steps of the stream's grid.
    /// </summary>
    private static void AssertSame(FrameSnapshot expected, FrameSnapshot actual)
    {
        var d = FrameCompare.Difference(expected, actual);
        if (d != null) for (int k = 0; k < Math.Min(6, expected.EllipseCount); k++) d += $"\n {expected.Ellipses[k].Center * 256} {expected.Ellipses[k].Size * 256} {expected.Ellipses[k].Color} | {actual.Ellipses[k].Center * 256} {actual.Ellipses[k].Size * 256} {actual.Ellipses[k].Color}";
        Assert.True(d == null, d);
    }

    [Fact]
    public void A_chain_of_deltas_decodes_to_the_frames_the_host_draws()
    {
        var show = new Show();
        var enc = new FrameEncoder();
        var dec = new FrameDecoder();
        var f = new FrameSnapshot();
        var w = new ByteWriter();
        var sizes = new List<int>();
        var paths = new ParticleTracker();
        for (int n = 0; n < 90; n++)
        {
            show.Fill(f, n);
            paths.Apply(f);
            w.Clear();
            // LastFrame is the frame encoded just before, so each packet builds on the one ahead
            // of it. At n = 0 there is none yet, which is why only the first packet is a keyframe.
            bool key = enc.Encode(f, null, enc.LastFrame, w, paths);
            Assert.Equal(n == 0, key);
            sizes.Add(w.Length);
            AssertSame(f, dec.Decode(w.Written));
        }
        // Quantised on the way: what the host now draws sits on the stream's grid.
        Assert.Equal(MathF.Round(f.CameraPosition.X * 256) / 256, f.CameraPosition.X);
        Assert.True(sizes.Skip(1).Max() < sizes[0], "deltas are smaller than the keyframe");
    }

    /// <summary>Images that glide and turn steadily, past a whole turn, standing still every third frame (a game that steps slower than it draws); then they leap, and stop.</summary>
    private static void FillMovers(FrameSnapshot f, int n)
    {
        f.Clear();
        f.Frame = n + 1;
        f.Time = n / 60f;
        // For n = 0 to 6 this gives 0, 1, 2, 2, 3, 4, 4.
        int t = n - n / 3; // no step on every third frame
        for (int i = 0; i < 30; i++)
        {
            ref var it = ref f.AddItem();
            it.Id = 10 + i;
            it.Kind = DrawKind.Image;
            it.Size = new Vector2(1, 1);
            it.FillAmount = 1;
            // Sideways speed runs from -26 to 26 grid steps a move, depending on the item. The
            // leap at n = 50 and the stop at n = 60 affect only this direction; the downward drift
            // and the turning go on.
            float x = n < 50 ? t * (13 / 256f) * (i % 5 - 2) : (n < 60 ? 40 + i : 12); // glide on the stream's grid, then leap, then stop
            // A whole turn takes about 30 steps of 0.21 radians, reached near n = 45.
            float a = i % 3 == 0 ? t * 0.21f : 0; // some turn past a whole turn and on
            it.Matrix = Matrix3x2.CreateRotation(a) * Matrix3x2.CreateTranslation(i + x, t * (-8 / 256f) * (i % 4));
            it.Color = Color.White;
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Moving_items_are_guessed_on_and_every_baseline_still_decodes(int lag)
    {
        // With lag 3, n = 5 encodes frame 6 against frame 3, while n = 4 encodes frame 5 against
        // frame 4. With lag 1 every frame goes against the one before it.
        var enc = new FrameEncoder();
        var f = new FrameSnapshot();
        var w = new ByteWriter();
        var packets = new List<byte[]>();
        var drawn = new List<FrameSnapshot>();
        for (int n = 0; n < 80; n++)
        {
            FillMovers(f, n);
            w.Clear();
            // With a lag, every other frame goes against one that many back, as for a guest that lost some.
            enc.Encode(f, null, n % 2 == 1 ? enc.LastFrame - (lag - 1) : enc.LastFrame, w);
            packets.Add(w.ToArray());
            // f is refilled on the next round, so what was drawn is kept as a copy, taken after
            // Encode so that it holds the rounded values.
            var copy = new FrameSnapshot();
            copy.CopyFrom(f);
            drawn.Add(copy);
        }
        var dec = new FrameDecoder();
        for (int n = 0; n < packets.Count; n++) AssertSame(drawn[n], dec.Decode(packets[n]));
        // The size limit below holds only when each frame goes against the one before it.
        if (lag > 1) return;
        // Once their motion is known, thirty gliding and turning items cost a few bytes a frame
        // (each turning one a byte for its rounding), the frames they stand still in too.
        for (int n = 8; n < 48; n++) Assert.True(packets[n].Length <= 42, $"frame {n}: {string.Join(",", packets.Select(p => p.Length))}");
    }

    [Fact]
    public void A_burst_of_particles_costs_a_few_bytes_each()
    {
        var enc = new FrameEncoder();
        var dec = new FrameDecoder();
        var paths = new ParticleTracker();
        var f = new FrameSnapshot();
        var w = new ByteWriter();
        // A fixed seed gives the same particles on each run, so the byte limits below do not
        // wobble.
        var rng = new System.Random(3);
        var speeds = new Vector2[150];
        // Up to 0.2 units a frame along each axis, each particle with its own speed.
        for (int k = 0; k < speeds.Length; k++) speeds[k] = new Vector2(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f) * 0.4f;
        var sizes = new List<int>();
        for (int n = 0; n < 30; n++)
        {
            f.Clear();
            f.Frame = n + 1;
            ref var fx = ref f.AddItem();
            fx.Id = 7;
            fx.Kind = DrawKind.Particles;
            fx.Matrix = Matrix3x2.Identity;
            fx.Color = Color.White;
            fx.First = f.EllipseCount;
            // All born together at frame 5 near one point, flying out, falling and fading alike.
            int count = n < 5 ? 0 : speeds.Length;
            for (int k = 0; k < count; k++)
            {
                // Negative before frame 5, but the loop does not run then because count is 0.
                float age = n - 5;
                ref var e = ref f.AddEllipse();
                // Starting points differ by at most 0.06 units, and the fall grows with the square
                // of the age, so both speed and acceleration have to be learned before a path can
                // be foretold.
                e.Center = new Vector2(3 + k % 7 * 0.01f, 1) + speeds[k] * age + new Vector2(0, -0.002f * age * age);
                e.Size = 0.2f - 0.004f * age;
                e.Color = Color.Lerp(Color.Yellow, Color.Clear, age / 30f);
            }
            fx.Count = count;
            paths.Apply(f);
            w.Clear();
            enc.Encode(f, null, enc.LastFrame, w, paths);
            sizes.Add(w.Length);
            AssertSame(f, dec.Decode(w.Written));
        }
        // The frame they are born in and the few that learn their speeds and their fall are the
        // dear ones, and those few share the learning so that none outgrows a datagram; after
        // that, the odd one put back on its course.
        var all = string.Join(",", sizes);
        // For 150 particles the limits are 900 bytes at birth, under 1000 for any later frame,
        // 3750 for the eight learning frames together, and from n = 14 less than one byte a
        // particle.
        Assert.True(sizes[5] < 6 * speeds.Length, $"born: {all} bytes");
        Assert.True(sizes.Skip(6).Max() < 1000, $"learning: {all} bytes");
        Assert.True(sizes.Skip(6).Take(8).Sum() < 25 * speeds.Length, $"learning: {all} bytes");
        Assert.True(sizes.Skip(14).Max() < speeds.Length, $"then: {all} bytes");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_pool_that_moves_its_last_particles_into_the_dead_ones_places_stays_cheap(int lag)
    {
        // An emitter's pool as the engine keeps it: a dead one's place goes to the last one, and
        // newcomers from one spout take the places at the end, so several swap in one frame.
        var enc = new FrameEncoder();
        var dec = new FrameDecoder();
        var paths = new ParticleTracker();
        var f = new FrameSnapshot();
        var w = new ByteWriter();
        var rng = new System.Random(9);
        var pool = new List<(Vector2 At, Vector2 V, int Age, int Life)>();
        var sizes = new List<int>();
        // Frame number of the last keyframe, and the oldest baseline the guest may be assumed to
        // hold. With lag 3, n = 10 encodes frame 11 against frame 8, but right after a keyframe
        // the baseline is not allowed to fall behind it.
        long key = -1;
        for (int n = 0; n < 120; n++)
        {
            for (int i = 0; i < pool.Count;)
            {
                var p = pool[i];
                // The index does not move on after a removal, because the place now holds what was
                // the last particle and that one needs its own check. When the dead one is itself
                // the last, it is copied onto itself and then dropped.
                if (p.Age >= p.Life) { pool[i] = pool[^1]; pool.RemoveAt(pool.Count - 1); continue; }
                pool[i] = (p.At + p.V, p.V - new Vector2(0, 0.001f), p.Age + 1, p.Life);
                i++;
            }
            // On average 4.8 newcomers a frame, each living 20 to 44 frames, keep roughly 150
            // alive. They are added after the others have moved, so they are first drawn at age 0.
            for (int k = 0; k < (n % 10 == 0 ? 30 : 2); k++)
                pool.Add((new Vector2(1, 2), new Vector2(rng.NextSingle() - 0.5f, rng.NextSingle()) * 0.1f, 0, 20 + rng.Next(25)));
            f.Clear();
            f.Frame = n + 1;
            ref var fx = ref f.AddItem();
            fx.Id = 7;
            fx.Kind = DrawKind.Particles;
            fx.Matrix = Matrix3x2.Identity;
            fx.Color = Color.White;
            fx.First = f.EllipseCount;
            foreach (var p in pool)
            {
                ref var e = ref f.AddEllipse();
                e.Center = p.At;
                e.Size = 0.2f * (1 - p.Age / (float)p.Life);
                e.Color = Color.Lerp(Color.Yellow, Color.Clear, p.Age / (float)p.Life);
            }
            fx.Count = pool.Count;
            paths.Apply(f);
            w.Clear();
            // A guest acknowledges a few frames late and holds the keyframe it was sent.
            if (enc.Encode(f, null, Math.Max(n + 1 - lag, key), w, paths)) key = n + 1;
            AssertSame(f, dec.Decode(w.Written));
            // The pool is still filling during the first 20 frames, so those do not count towards
            // the average.
            if (n >= 20) sizes.Add(w.Length);
        }
        // About 150 particles live at a time; a newcomer costs a few bytes, a swapped one two or
        // three. A guest further behind gets each change again until it acknowledges it.
        Assert.True(sizes.Average() < 250 * lag, $"lag {lag}: {string.Join(",", sizes)}");
        // The limit for a single frame applies only to a guest that is one frame behind; a greater
        // lag has to repeat changes.
        Assert.True(lag > 1 || sizes.Max() < 1000, $"lag {lag}: {string.Join(",", sizes)}");
    }

    /// <summary>
    /// Negative, tiny, inexact and very large numbers, up to the greatest float. Positions of items
    /// are rounded on the way, but the numbers in a sprite's definition must not be.
    /// </summary>
    [Theory]
    [InlineData(0.35f)]
    [InlineData(-12345.678f)]
    [InlineData(1e-9f)]
    [InlineData(0.1f + 0.2f)]
    [InlineData(3e12f)]
    [InlineData(float.MaxValue)]
    public void A_sprite_number_comes_back_bit_for_bit(float v)
    {
        var sprite = new Sprite("S", new Vector2(v, 1)).Rect(new Vector2(v, -v), new Vector2(1, v), Color.Red, corner: v, rotation: v)
            .Polygon(Color.Blue, new Vector2(v, 0), new Vector2(0.5f, v), new Vector2(-0.25f, 0.125f));
        var f = new FrameSnapshot();
        f.Clear();
        f.Frame = 1;
        ref var it = ref f.AddItem();
        it.Id = 1;
        it.Kind = DrawKind.Sprite;
        it.Matrix = Matrix3x2.Identity;
        it.Color = Color.White;
        it.SpriteId = f.Sprites.IdOf(sprite);
        var w = new ByteWriter();
        // A baseline of -1 stands for no earlier frame, so the packet is a keyframe and carries
        // the whole sprite. It is the first in its table, hence number 1 on the other side.
        new FrameEncoder().Encode(f, null, -1, w);
        var got = new FrameDecoder().Decode(w.Written).Sprites.Get(1)!;
        // Comparing the bits is stricter than comparing floats, where 0 and -0 count as equal.
        static uint B(float x) => BitConverter.SingleToUInt32Bits(x);
        Assert.Equal(B(sprite.Size.X), B(got.Size.X));
        for (int i = 0; i < sprite.Shapes.Count; i++)
        {
            var (a, b) = (sprite.Shapes[i], got.Shapes[i]);
            Assert.Equal([B(a.Center.X), B(a.Center.Y), B(a.Size.X), B(a.Size.Y), B(a.Rotation), B(a.Corner)], [B(b.Center.X), B(b.Center.Y), B(b.Size.X), B(b.Size.Y), B(b.Rotation), B(b.Corner)]);
            // Shapes without a point list count as having an empty one.
            Assert.Equal((a.Points ?? []).Select(p => (B(p.X), B(p.Y))), (b.Points ?? []).Select(p => (B(p.X), B(p.Y))));
        }
    }

    [Fact]
    public void A_panel_that_appears_at_once_costs_its_texts_and_little_more()
    {
        // A results card: a column of rows, each a backing image and a label alike but for its text and place.
        var enc = new FrameEncoder();
        var dec = new FrameDecoder();
        var f = new FrameSnapshot();
        var w = new ByteWriter();
        int texts = 0;
        for (int n = 0; n < 2; n++)
        {
            f.Clear();
            f.Frame = n + 1;
            // Frame 1 is an empty keyframe. All 40 items then appear together in frame 2, so the
            // delta has nothing older to lean on and can only save by likeness between the new
            // items themselves.
            for (int row = 0; row < (n == 0 ? 0 : 20); row++)
            {
                ref var back = ref f.AddItem();
                back.Id = 100 + 2 * row;
                back.Kind = DrawKind.Image;
                back.Screen = true;
                back.Matrix = Matrix3x2.CreateTranslation(0, 3 - row * 0.4f);
                back.Color = new Color(0.1f, 0.12f, 0.25f, 0.9f);
                back.Size = new Vector2(6, 0.36f);
                back.Corner = 0.1f;
                back.FillAmount = 1;
                ref var label = ref f.AddItem();
                label.Id = 101 + 2 * row;
                label.Kind = DrawKind.Label;
                label.Screen = true;
                label.Matrix = Matrix3x2.CreateTranslation(-2.5f, 3 - row * 0.4f);
                label.Color = Color.White;
                label.Text = label.SourceText = $"Player {row + 1}: {100 - row * 3} points";
                label.FontSize = 0.3f;
                label.OutlineColor = Color.Black;
                label.Size = new Vector2(5, 0.36f);
                label.Align = TextAlign.Left;
                // One byte for each character, as the texts are plain ASCII, and one for the
                // length.
                texts += label.Text.Length + 1;
            }
            w.Clear();
            enc.Encode(f, null, enc.LastFrame, w);
            AssertSame(f, dec.Decode(w.Written));
        }
        // Here w still holds the second packet. Beyond the texts it may spend 24 bytes a row,
        // which is 12 for each image or label.
        Assert.True(w.Length < texts + 20 * 24, $"{w.Length} bytes for {texts} bytes of text");
    }

    [Fact]
    public void A_sprite_drawn_exactly_like_one_already_sent_goes_as_a_reference_to_it()
    {
        // Every call makes a new Sprite object, so alike crowns can be recognised only by how they
        // look, not by being the same object.
        static Sprite Crown(float tip) => new Sprite("Crown", new Vector2(1, 0.7f))
            .Polygon(Color.Yellow, new Vector2(-0.5f, 0), new Vector2(0, tip), new Vector2(0.5f, 0))
            .Circle(new Vector2(0, 0.2f), 0.1f, Color.Red);
        int Keyframe(params Sprite[] sprites)
        {
            var f = new FrameSnapshot();
            f.Clear();
            f.Frame = 1;
            foreach (var sp in sprites)
            {
                ref var it = ref f.AddItem();
                // The count already includes the item just added, so the ids run 1, 2, 3.
                it.Id = f.ItemCount;
                it.Kind = DrawKind.Sprite;
                it.Matrix = Matrix3x2.CreateTranslation(it.Id, 0);
                it.Color = Color.White;
                it.SpriteId = f.Sprites.IdOf(sp);
            }
            var w = new ByteWriter();
            new FrameEncoder().Encode(f, null, -1, w);
            var got = new FrameDecoder().Decode(w.Written);
            AssertSame(f, got);
            // The decoder builds sprites of its own, so they are compared by look. A reference to
            // the wrong earlier sprite would fail here.
            foreach (ref readonly var it in got.Items)
                Assert.True(SpriteLooks.Comparer.Equals(f.Sprites.Get(it.SpriteId), got.Sprites.Get(it.SpriteId)));
            return w.Length;
        }
        int one = Keyframe(Crown(1)), twins = Keyframe(Crown(1), Crown(1), Crown(1)), different = Keyframe(Crown(1), Crown(0.9f), Crown(0.8f));
        // Two more crowns of the same look may add less than 36 bytes in all, while two of another
        // shape must add more than 80. The second check shows that sprites that merely resemble
        // each other are not merged.
        Assert.True(twins < one + 3 * 12, $"one {one}, three alike {twins}");
        Assert.True(different > one + 2 * 40, $"one {one}, three different {different}");
    }

    [Fact]
    public void Quantised_values_stay_close_to_what_the_game_asked_for()
    {
        var show = new Show();
        var original = new FrameSnapshot();
        show.Fill(original, 37);
        var f = new FrameSnapshot();
        f.CopyFrom(original);
        // Encode is called for its side effect: it rounds f in place, and the bytes are thrown
        // away.
        new FrameEncoder().Encode(f, null, -1, new ByteWriter());
        for (int i = 0; i < f.ItemCount; i++)
        {
            var a = original.Items[i].Matrix;
            var b = f.Items[i].Matrix;
            // Rounding to steps of 1/256 is off by at most half a step, 1/512.
            Assert.True(MathF.Abs(a.M31 - b.M31) <= 1 / 512f && MathF.Abs(a.M32 - b.M32) <= 1 / 512f);
            Assert.True(MathF.Abs(a.M11 - b.M11) < 1e-3f && MathF.Abs(a.M12 - b.M12) < 1e-3f && MathF.Abs(a.M21 - b.M21) < 1e-3f && MathF.Abs(a.M22 - b.M22) < 1e-3f,
                $"item {i}: {a} became {b}");
            // Opacity goes in steps of 1/255. Sprite 7 has 1 - 37/120 here, which is 176.4 steps,
            // and comes back as 176.
            Assert.True(MathF.Abs(original.Items[i].Color.A - f.Items[i].Color.A) <= 0.5f / 255);
        }
        // Encoding what was already quantised changes nothing.
        var again = new FrameSnapshot();
        again.CopyFrom(f);
        new FrameEncoder().Encode(again, null, -1, new ByteWriter());
        AssertSame(f, again);
    }

    [Fact]
    public void A_delta_against_an_older_baseline_needs_only_that_baseline()
    {
        var show = new Show();
        var enc = new FrameEncoder();
        var f = new FrameSnapshot();
        var packets = new List<byte[]>();
        var drawn = new List<FrameSnapshot>();
        // A guest that acknowledged frame 5 and then heard nothing: frames after it go against 5.
        var w = new ByteWriter();
        for (int n = 0; n < 60; n++)
        {
            show.Fill(f, n);
            w.Clear();
            // Up to n = 5 each frame builds on the one before. After that the baseline stays at
            // frame 6, which is the frame made at n = 5.
            long baseline = n <= 5 ? enc.LastFrame : 6;
            enc.Encode(f, null, baseline, w);
            packets.Add(w.ToArray());
            var copy = new FrameSnapshot();
            copy.CopyFrom(f);
            drawn.Add(copy);
        }
        // One receiver lost everything after frame 5; another got every frame. Both decode each late frame.
        for (int late = 6; late < 60; late += 7)
        {
            // A decoder that never saw the packets in between must get the same picture as one
            // that saw them all, so a delta may rely only on its baseline, not on what else was
            // sent since.
            var lossy = new FrameDecoder();
            for (int n = 0; n <= 5; n++) lossy.Decode(packets[n]);
            AssertSame(drawn[late], lossy.Decode(packets[late]));

            var all = new FrameDecoder();
            for (int n = 0; n < late; n++) all.Decode(packets[n]);
            AssertSame(drawn[late], all.Decode(packets[late]));
        }
        // A receiver that got frames out of the baseline's line (they define sprites and texts the
        // baseline never had) still decodes a later one against the old baseline.
        var mixed = new FrameDecoder();
        for (int n = 0; n <= 5; n++) mixed.Decode(packets[n]);
        // Both this packet and packet 45 go against frame 6, so taking this one must not make the
        // decoder forget that baseline.
        mixed.Decode(packets[20]);
        AssertSame(drawn[45], mixed.Decode(packets[45]));
    }

    [Fact]
    public void Each_guest_gets_deltas_against_its_own_acknowledged_frame()
    {
        var show = new Show();
        var enc = new FrameEncoder();
        var f = new FrameSnapshot();
        var w = new ByteWriter();
        var dec = new FrameDecoder();
        // Nothing acknowledged yet, so the first packet is a keyframe. It gets through at n = 0,
        // and from then on acked is the frame this guest decoded last.
        long acked = -1;
        for (int n = 0; n < 80; n++)
        {
            show.Fill(f, n);
            w.Clear();
            enc.Encode(f, null, acked, w);
            // This guest only gets every third packet through, and acknowledges what it gets.
            if (n % 3 == 0)
            {
                AssertSame(f, dec.Decode(w.Written));
                // Set only after a decode. The packets for n = 1 and 2 go against frame 1 and are
                // lost, so the one for n = 3 must go against frame 1 as well.
                acked = f.Frame;
            }
        }
        // A baseline the encoder no longer holds gives a keyframe rather than a wrong picture.
        var small = new FrameEncoder(history: 4);
        for (int n = 0; n < 10; n++)
        {
            show.Fill(f, n);
            w.Clear();
            Assert.Equal(n == 0 || n == 9, small.Encode(f, null, n == 9 ? 1 : small.LastFrame, w));
        }
    }

    [Fact]
    public void Sounds_travel_with_their_frame()
    {
        var show = new Show();
        var enc = new FrameEncoder();
        var dec = new FrameDecoder();
        var f = new FrameSnapshot();
        var sounds = new FrameSounds();
        var got = new FrameSounds();
        var w = new ByteWriter();
        for (int n = 0; n < 4; n++)
        {
            show.Fill(f, n);
            // Sounds belong to a single frame, so the list is emptied before each one.
            sounds.Clear();
            if (n == 1)
            {
                ref var a = ref sounds.Add();
                a = new SoundCommand { Kind = AudioCommandKind.Play, Source = 7, Clip = "Engine", Volume = 0.8f, Pitch = 1.25f, Loop = true, Music = false };
                ref var b = ref sounds.Add();
                b = new SoundCommand { Kind = AudioCommandKind.PlayOneShot, Source = 2, Clip = "Coin", Volume = 0.333f, Pitch = 1f };
            }
            if (n == 3)
            {
                ref var m = ref sounds.Add();
                m = new SoundCommand { Kind = AudioCommandKind.Stop, Source = 7, Clip = "Engine", Music = true, Pitch = 1 };
            }
            w.Clear();
            enc.Encode(f, sounds, enc.LastFrame, w);
            dec.Decode(w.Written, got);
            // Frame 3 has no sounds but follows one that has two, so decoding must also empty the
            // list it is given, not just add to it.
            Assert.Equal(sounds.Commands.ToArray(), got.Commands.ToArray());
        }
    }

    [Fact]
    public void Encoding_and_decoding_allocate_nothing_once_warm()
    {
        var show = new Show();
        var enc = new FrameEncoder();
        var dec = new FrameDecoder();
        var f = new FrameSnapshot();
        var w = new ByteWriter();
        var got = new FrameSounds();
        // Warm up over the whole range the frames go through, so every text and sprite has been met.
        for (int round = 0; round < 2; round++)
            for (int n = 0; n < 120; n++)
            {
                // The content cycles through n = 40 to 79, and the frame number is then
                // overwritten, because it has to keep rising while the content repeats.
                show.Fill(f, n % 40 + 40);
                f.Frame = round * 1000 + n + 1;
                w.Clear();
                enc.Encode(f, null, enc.LastFrame, w);
                dec.Decode(w.Written, got);
            }
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The loop starts with content 40 after 79, a step the warm-up has made too, so no text,
        // sprite or jump is new. Refilling the snapshot is measured along with coding and
        // decoding.
        for (int n = 0; n < 120; n++)
        {
            show.Fill(f, n % 40 + 40);
            f.Frame = 5000 + n;
            w.Clear();
            enc.Encode(f, null, enc.LastFrame, w);
            dec.Decode(w.Written, got);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>A keyframe header by hand: frame 1, epoch 1, time 0, the given field bits.</summary>
    private static ByteWriter Key(int mask = 0)
    {
        var w = new ByteWriter();
        w.Byte('K');
        w.VarUInt(1);
        w.VarUInt(1);
        w.Float(0);
        w.Byte(mask);
        return w;
    }

    /// <summary>
    /// Puts the body behind a well-formed header, so that decoding gets as far as the part under
    /// test. The mask says which optional sections the body starts with.
    /// </summary>
    private static byte[] Bytes(Action<ByteWriter> body, int mask = 0)
    {
        var w = Key(mask);
        body(w);
        return w.ToArray();
    }

    /// <summary>
    /// Each entry is named after the rule it breaks. In the masks used here, 8 goes with clips, 16
    /// with the table of texts and sprites, and 32 with sounds; a body must write its sections in
    /// the order the decoder reads them. The counts are far beyond what the few bytes could hold,
    /// so the decoder has to check a count before it trusts it for reading.
    /// </summary>
    public static TheoryData<string, byte[]> HostilePackets() => new()
    {
        { "nothing", [] },
        { "not a frame", "Xyz"u8.ToArray() },
        { "cut after the tag", "K"u8.ToArray() },
        { "a number that never ends", [(byte)'K', .. Enumerable.Repeat((byte)0xFF, 12)] },
        { "not a number for the time", [(byte)'K', 1, 1, 0, 0, 0xC0, 0x7F, 0] },
        { "unknown frame fields", Bytes(w => w.VarUInt(0), mask: 0xFF) },
        { "a billion items", Bytes(w => w.VarUInt(1_000_000_000)) },
        { "more items than bytes", Bytes(w => w.VarUInt(5000)) },
        { "an unchanged item with no baseline", Bytes(w => { w.VarUInt(1); w.Byte(0); }) },
        { "a jump with no baseline", Bytes(w => { w.VarUInt(1); w.Byte(0x41); }) },
        { "an unknown operation", Bytes(w => { w.VarUInt(1); w.Byte(0x90); }) },
        { "an unknown item kind", Bytes(w => { w.VarUInt(1); w.Byte(0x81); w.VarInt(1); w.Byte(99); w.VarUInt(0); }) },
        { "unknown item fields", Bytes(w => { w.VarUInt(1); w.Byte(0x81); w.VarInt(1); w.Byte(0); w.VarUInt(1u << 20); }) },
        { "a sprite never sent", Bytes(w => { w.VarUInt(1); w.Byte(0x81); w.VarInt(1); w.Byte(0); w.VarUInt(ItemCodec.Sprite); w.VarInt(7); }) },
        { "a text never sent", Bytes(w => { w.VarUInt(1); w.Byte(0x81); w.VarInt(1); w.Byte((int)DrawKind.Label); w.VarUInt(ItemCodec.Text); w.VarUInt(3); }) },
        { "a clip not in the frame", Bytes(w => { w.VarUInt(1); w.Byte(0x81); w.VarInt(1); w.Byte(0); w.VarUInt(ItemCodec.Clip); w.VarInt(5); }) },
        { "a line of a million points", Bytes(w => { w.VarUInt(1); w.Byte(0x81); w.VarInt(1); w.Byte(3); w.VarUInt(ItemCodec.Elements); w.VarUInt(1_000_000); }) },
        { "points on a label", Bytes(w => { w.VarUInt(1); w.Byte(0x81); w.VarInt(1); w.Byte(2); w.VarUInt(ItemCodec.Elements); w.VarUInt(1); }) },
        { "a table entry out of turn", Bytes(w => { w.VarUInt(5); w.VarUInt(1); w.Byte(1); w.Text("hi"); w.VarUInt(0); }, mask: 16) },
        { "a text longer than allowed", Bytes(w => { w.VarUInt(1); w.VarUInt(1); w.Byte(1); w.VarUInt(1 << 20); }, mask: 16) },
        { "a sprite of a million shapes", Bytes(w => { w.VarUInt(1); w.VarUInt(1); w.Byte(2); w.VarUInt(3); w.Text("s"); w.Float(1); w.Float(1); w.VarUInt(1_000_000); }, mask: 16) },
        { "a shape of an unknown kind", Bytes(w => { w.VarUInt(1); w.VarUInt(1); w.Byte(2); w.VarUInt(3); w.Text("s"); w.Float(1); w.Float(1); w.VarUInt(1); w.Byte(40); w.Byte(0); }, mask: 16) },
        { "a sprite numbered 0", Bytes(w => { w.VarUInt(1); w.VarUInt(1); w.Byte(2); w.VarUInt(0); }, mask: 16) },
        { "too many clips", Bytes(w => w.VarUInt(100_000), mask: 8) },
        { "too many sounds", Bytes(w => { w.VarUInt(0); w.VarUInt(100_000); }, mask: 32) },
        { "a sound clip never sent", Bytes(w => { w.VarUInt(0); w.VarUInt(1); w.Byte(0); w.VarUInt(1); w.VarUInt(4); w.Byte(255); w.VarInt(0); }, mask: 32) },
        { "bytes after the frame", Bytes(w => { w.VarUInt(0); w.Byte(1); }) },
        { "a delta with no keyframe before it", [(byte)'D', 5, 1, 1, 0, 0, 0, 0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(HostilePackets))]
    public void A_hostile_packet_fails_with_the_one_error(string what, byte[] packet)
    {
        var dec = new FrameDecoder();
        // Throws accepts this exact exception type only, so an index or memory error let out of
        // the decoder fails the test.
        var ex = Assert.Throws<StreamFormatException>(() => dec.Decode(packet));
        Assert.False(string.IsNullOrWhiteSpace(ex.Message), what);
        // A refused packet must not count as a received frame, so a fresh decoder still reports
        // none.
        Assert.Equal(-1, dec.LastFrame);
    }

    [Fact]
    public void Deltas_out_of_step_are_refused_and_a_keyframe_recovers()
    {
        var show = new Show();
        var enc = new FrameEncoder();
        var f = new FrameSnapshot();
        var packets = new List<byte[]>();
        var w = new ByteWriter();
        for (int n = 0; n < 5; n++)
        {
            show.Fill(f, n);
            w.Clear();
            enc.Encode(f, null, enc.LastFrame, w);
            packets.Add(w.ToArray());
        }
        var dec = new FrameDecoder();
        // Packet 0 is the keyframe for frame 1, and each later packet is a delta against the frame
        // right before it.
        dec.Decode(packets[0]);
        // Frame 3 is against frame 2, which this receiver never got.
        Assert.Throws<StreamFormatException>(() => dec.Decode(packets[2]));
        dec.Decode(packets[0]);
        dec.Decode(packets[1]);
        // Frame 2 has already been taken, so the same delta a second time is refused.
        Assert.Throws<StreamFormatException>(() => dec.Decode(packets[1]));
        // After any failure only a keyframe is taken.
        Assert.Throws<StreamFormatException>(() => dec.Decode(packets[2]));
        // The keyframe is accepted although the decoder has been past frame 1 before, and the rest
        // of the chain then decodes up to frame 5.
        dec.Decode(packets[0]);
        foreach (var p in packets.Skip(1)) dec.Decode(p);
        Assert.Equal(5, dec.LastFrame);
    }

    [Fact]
    public void Every_cut_and_every_flipped_byte_decodes_or_fails_cleanly()
    {
        var show = new Show();
        var enc = new FrameEncoder();
        var f = new FrameSnapshot();
        var w = new ByteWriter();
        show.Fill(f, 0);
        enc.Encode(f, null, -1, w);
        var key = w.ToArray();
        // Frame 51 against frame 1 differs in many ways at once: sprites added, two items swapped,
        // a longer line and a new background. That gives the damaged deltas many kinds of content
        // to break.
        show.Fill(f, 50);
        w.Clear();
        enc.Encode(f, null, 1, w);
        var delta = w.ToArray();

        var dec = new FrameDecoder();
        // Starts from an empty decoder each time, as an earlier failure would otherwise have it
        // refuse deltas. Decoding damaged bytes to some picture is acceptable; any exception other
        // than StreamFormatException gets out and fails the test.
        void Try(byte[] first, byte[]? second)
        {
            try
            {
                dec.Reset();
                dec.Decode(first);
                if (second != null) dec.Decode(second);
            }
            catch (StreamFormatException) { }
        }
        // Lengths run from nothing at all to one byte short of the whole packet.
        for (int cut = 0; cut < key.Length; cut++) Try(key[..cut], null);
        for (int cut = 0; cut < delta.Length; cut++) Try(key, delta[..cut]);
        var rnd = new System.Random(11);
        // One bit is flipped in the keyframe. If it still decodes, the good delta is applied on
        // top, so damage that got through has to be handled in the next step too.
        for (int i = 0; i < key.Length; i++) { var k = (byte[])key.Clone(); k[i] ^= (byte)(1 << rnd.Next(8)); Try(k, delta); }
        // XOR with 1 to 255 changes the byte in every case; 0 would leave the packet whole.
        for (int i = 0; i < delta.Length; i++) { var d = (byte[])delta.Clone(); d[i] ^= (byte)rnd.Next(1, 256); Try(key, d); }
        for (int i = 0; i < 2000; i++)
        {
            var junk = new byte[rnd.Next(1, 64)];
            rnd.NextBytes(junk);
            // A proper tag gets the junk past the first check. Junk deltas follow a good keyframe,
            // so they are not turned away merely for lacking a baseline.
            junk[0] = (byte)(i % 2 == 0 ? 'K' : 'D');
            Try(i % 2 == 0 ? junk : key, i % 2 == 0 ? null : junk);
        }
        // Still a working decoder afterwards.
        dec.Reset();
        dec.Decode(key);
        Assert.Equal(1, dec.LastFrame);
    }
}
