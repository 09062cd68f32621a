/*
 * Decode turns one packet into a snapshot, using a ring of earlier frames as baselines. DecodeCore
 * reads the header, picks the baseline, then reads clips, table entries, items and sounds in
 * packet order, and only then has Fill turn the integers into the floats that are drawn. A
 * keyframe starts from the empty frame with cleared tables, while a delta needs a held frame of
 * the same epoch. The string and sprite tables grow with the packets and are shared by the frames
 * in the ring, so a failure anywhere resets everything.
 */
using System.Numerics;

namespace Prattfeld.Engine;

/// <summary>
/// Reads what a <see cref="FrameEncoder"/> wrote, frame by frame, into snapshots. Any byte
/// sequence either decodes or fails with a <see cref="StreamFormatException"/>: every count,
/// index and length is checked against <see cref="StreamLimits"/> before it is used. After a
/// failure the decoder waits for the next keyframe.
/// </summary>
public sealed class FrameDecoder
{
    /// <summary>
    /// Ring of decoded frames, each with its own snapshot. A slot is reused when its turn comes,
    /// which is what limits how long a returned snapshot stays valid.
    /// </summary>
    private readonly QFrame[] history;
    private int nextSlot;
    /// <summary>
    /// The baseline for keyframes and for new items. It is not part of the ring, so it is not
    /// overwritten by decoding.
    /// </summary>
    private readonly QFrame empty = new();
    /// <summary>
    /// Number sent with the last keyframe, or -1. Deltas must carry the same one, since their
    /// string and sprite ids mean something only with that keyframe's tables.
    /// </summary>
    private int epoch = -1;
    /// <summary>
    /// True only once a packet has been decoded to its end; a keyframe drops it while it is being
    /// read.
    /// </summary>
    private bool ready;
    private long newest = -1;

    /// <summary>
    /// Ids start at 1, so id 1 is index 0; id 0 stands for null.
    /// </summary>
    private readonly List<string> strings = new(1024);
    /// <summary>
    /// Running total of string lengths in the table, counted in characters and held against
    /// TableTextBytes.
    /// </summary>
    private int stringBytes;
    private readonly HashSet<int> spriteIds = new(1024);
    private int spritePoints;
    /// <summary>
    /// Table entries accepted since the keyframe, strings and sprites together. The next new entry
    /// must be number defCount + 1.
    /// </summary>
    private int defCount;
    private RingRoom room;

    public FrameDecoder(int history = 32)
    {
        // At least two slots are needed: TakeSlot has to pass over the baseline and still find
        // another frame to write into.
        history = Math.Clamp(history, 2, StreamLimits.History);
        this.history = new QFrame[history];
        for (int i = 0; i < history; i++) this.history[i] = new QFrame { Snapshot = new FrameSnapshot { Sprites = Sprites } };
        empty.MakeEmpty();
    }

    /// <summary>The sprites the stream has defined; every decoded snapshot refers to these.</summary>
    public SpriteTable Sprites { get; } = new();

    /// <summary>The newest frame decoded, or -1 (also after a failure).</summary>
    public long LastFrame => ready ? newest : -1;

    internal int StringCount => strings.Count;
    internal string? StringOf(int id) => id == 0 ? null : strings[id - 1];
    internal bool HasSprite(int id) => spriteIds.Contains(id);

    /// <summary>Forgets everything; only a keyframe decodes next.</summary>
    public void Reset()
    {
        foreach (var h in history) h.Clear();
        ready = false;
        newest = -1;
        epoch = -1;
        ClearTables();
    }

    private void ClearTables()
    {
        strings.Clear();
        stringBytes = 0;
        spriteIds.Clear();
        spritePoints = 0;
        defCount = 0;
        Sprites.ClearHeld();
    }

    /// <summary>Whether a packet is a keyframe, from its first byte, without decoding it.</summary>
    public static bool IsKeyframe(ReadOnlySpan<byte> packet) => packet.Length > 0 && packet[0] == FrameEncoder.KeyTag;

    /// <summary>
    /// Decodes one packet. The snapshot returned belongs to the decoder and stays as it is until
    /// as many frames as the history holds have been decoded after it. Sound commands go to
    /// <paramref name="sounds"/> when given (cleared first).
    /// </summary>
    public FrameSnapshot Decode(ReadOnlySpan<byte> packet, FrameSounds? sounds = null)
    {
        sounds?.Clear();
        try
        {
            return DecodeCore(packet, sounds);
        }
        catch (StreamFormatException)
        {
            // Tables and ring may be half updated by now, so they are all dropped; deltas are
            // refused until a keyframe arrives.
            Reset();
            throw;
        }
        catch (Exception ex) when (ex is IndexOutOfRangeException or ArgumentException or OverflowException or InvalidOperationException)
        {
            // A check this code missed: still the one error, never a crash.
            Reset();
            throw new StreamFormatException("damaged frame: " + ex.Message);
        }
    }

    private FrameSnapshot DecodeCore(ReadOnlySpan<byte> packet, FrameSounds? sounds)
    {
        var r = new ByteReader(packet);
        int tag = r.Byte();
        bool key = tag == FrameEncoder.KeyTag;
        if (!key && tag != FrameEncoder.DeltaTag) throw ByteReader.Fail("not a frame", 0);
        int at = r.Position;
        ulong frameU = r.VarUInt64();
        // Half the range of long leaves headroom for arithmetic on frame numbers.
        if (frameU > long.MaxValue / 2) throw ByteReader.Fail("frame number out of range", at);
        long frame = (long)frameU;
        QFrame b;
        if (key) b = empty;
        else
        {
            at = r.Position;
            ulong dist = r.VarUInt64();
            // The baseline is given as a distance back: frame 100 with distance 3 builds on frame
            // 97. Zero would name the frame itself, and more than the frame number would go below
            // zero.
            if (dist == 0 || dist > frameU) throw ByteReader.Fail("bad baseline", at);
            if (!ready) throw ByteReader.Fail("a delta before any keyframe", at);
            // Frames must arrive in rising order, though gaps are allowed as long as the baseline
            // is still held.
            if (frame <= newest) throw ByteReader.Fail($"frame {frame} is older than frame {newest} already decoded", at);
            b = Find(frame - (long)dist) ?? throw ByteReader.Fail($"baseline frame {frame - (long)dist} is not held", at);
        }
        at = r.Position;
        int ep = r.Count(int.MaxValue, "epoch");
        if (!key && ep != epoch) throw ByteReader.Fail("a delta from other tables than the last keyframe's", at);
        if (key)
        {
            // A keyframe starts over: nothing before it can be a baseline any more.
            foreach (var h in history) h.Clear();
            epoch = ep;
            ClearTables();
            ready = false;
        }

        // The baseline is passed so that its slot is not picked: it is read while the new frame is
        // being filled.
        var cur = TakeSlot(b);
        cur.Clear();
        cur.Frame = frame;
        cur.Epoch = ep;
        // Frames between baseline and this one, 3 for frame 100 built on 97. Moving items are
        // predicted over this many steps.
        cur.Step = key ? 0 : (int)Math.Min(frame - b.Frame, int.MaxValue);
        cur.Time = r.Float();
        at = r.Position;
        int mask = r.Byte();
        if (mask > 127) throw ByteReader.Fail("unknown frame fields", at);
        int checkAt = r.Position;
        // This byte is present on deltas only. It is read here but can be compared only after the
        // items are decoded.
        int motionCheck = key ? 0 : r.Byte();
        // Camera values are sent as differences from the baseline. The sums may wrap around
        // instead of throwing, even in a checked build.
        unchecked
        {
            cur.Background = (mask & FrameEncoder.HasBackground) != 0 ? r.UInt32() : b.Background;
            if ((mask & FrameEncoder.HasCamera) != 0) { cur.CamX = b.CamX + r.VarInt(); cur.CamY = b.CamY + r.VarInt(); }
            else { cur.CamX = b.CamX; cur.CamY = b.CamY; }
            cur.CamSize = (mask & FrameEncoder.HasCameraSize) != 0 ? b.CamSize + r.VarInt() : b.CamSize;
        }
        // Clips are not sent as differences: either the whole list is in the packet or the
        // baseline's list is copied.
        if ((mask & FrameEncoder.HasClips) != 0)
        {
            int n = r.Count(StreamLimits.Clips, "clip count");
            for (int i = 0; i < n; i++)
            {
                at = r.Position;
                int s = r.Byte();
                if (s > 1) throw ByteReader.Fail("bad clip", at);
                cur.AddClip(new QClip { Screen = s == 1, MinX = r.VarInt(), MinY = r.VarInt(), MaxX = r.VarInt(), MaxY = r.VarInt() });
            }
        }
        else for (int i = 0; i < b.ClipCount; i++) cur.AddClip(b.Clips[i]);
        // Table entries come before items and sounds, because those may refer to strings and
        // sprites defined in this same packet.
        if ((mask & FrameEncoder.HasDefs) != 0) ReadDefs(ref r);

        ReadItems(ref r, cur, b, !key && (mask & FrameEncoder.Held) != 0);
        // What items are guessed to do next is not drawn, so damage to it would show only much later.
        if (!key && ItemCodec.MotionCheck(cur) != motionCheck) throw ByteReader.Fail("item motion does not match its check", checkAt);
        if ((mask & FrameEncoder.HasSounds) != 0) ReadSounds(ref r, sounds);
        if (!r.AtEnd) throw ByteReader.Fail("bytes left over after the frame", r.Position);

        // The snapshot is filled only after the packet has passed its checks to the last byte.
        Fill(cur, b);
        room.Fit(history, cur);
        // Set last, so that LastFrame does not report a frame that failed halfway.
        newest = frame;
        ready = true;
        return cur.Snapshot!;
    }

    private QFrame? Find(long frame)
    {
        // The epoch must match as well as the number, so a frame built on other tables is not
        // taken as a baseline.
        foreach (var h in history) if (h.Valid && h.Frame == frame && h.Epoch == epoch) return h;
        return null;
    }

    private QFrame TakeSlot(QFrame keep)
    {
        var s = history[nextSlot];
        nextSlot = (nextSlot + 1) % history.Length;
        // With four slots and the baseline in slot 2, slot 3 is used and slot 0 is next. One skip
        // is enough because the ring has at least two slots.
        if (s == keep)
        {
            s = history[nextSlot];
            nextSlot = (nextSlot + 1) % history.Length;
        }
        return s;
    }

    /// <summary>
    /// Entries are numbered from 1 and may be sent again. With defCount 5, a block of four starting
    /// at 4 reads over 4 and 5 and adds 6 and 7; a block starting at 7 fails because 6 is missing.
    /// </summary>
    private void ReadDefs(ref ByteReader r)
    {
        int at = r.Position;
        int first = r.Count(int.MaxValue, "table entry number");
        int n = r.Count(StreamLimits.DefsPerFrame, "table entry count");
        if (first < 1 || first - 1 > defCount) throw ByteReader.Fail($"table entry {defCount + 1} is missing", at);
        for (int i = 0; i < n; i++)
        {
            int seq = first + i;
            bool known = seq <= defCount;
            at = r.Position;
            int kind = r.Byte();
            if (kind == FrameEncoder.DefString)
            {
                // A known entry must still be read through to its end, or the next one would start
                // at the wrong byte.
                if (known) { r.SkipText(StreamLimits.StringBytes); continue; }
                var s = r.Text(StreamLimits.StringBytes);
                stringBytes += s.Length;
                if (strings.Count >= StreamLimits.Strings || stringBytes > StreamLimits.TableTextBytes) throw ByteReader.Fail("too many strings", at);
                strings.Add(s);
            }
            else if (kind == FrameEncoder.DefSprite)
            {
                int id = r.Count(StreamLimits.SpriteId, "sprite id");
                if (id == 0) throw ByteReader.Fail("sprite id 0", at);
                if (!known && spriteIds.Count >= StreamLimits.Sprites) throw ByteReader.Fail("too many sprites", at);
                // A known sprite is parsed only to move past it; the flag tells the codec whether
                // the result is wanted.
                var sprite = SpriteCodec.Read(ref r, !known, ref spritePoints);
                if (known) continue;
                spriteIds.Add(id);
                Sprites.Put(id, sprite!);
            }
            else if (kind == FrameEncoder.DefSameSprite)
            {
                // Gives a new id to a picture already in the table: both ids then lead to the same
                // Sprite object, and no shapes are sent again.
                int id = r.Count(StreamLimits.SpriteId, "sprite id");
                int like = r.Count(StreamLimits.SpriteId, "sprite id");
                if (id == 0) throw ByteReader.Fail("sprite id 0", at);
                if (known) continue;
                if (spriteIds.Count >= StreamLimits.Sprites) throw ByteReader.Fail("too many sprites", at);
                if (!spriteIds.Contains(like)) throw ByteReader.Fail($"sprite {like} was never sent", at);
                spriteIds.Add(id);
                Sprites.Put(id, Sprites.Get(like)!);
            }
            else throw ByteReader.Fail($"unknown table entry kind {kind}", at);
            defCount++;
        }
    }

    /// <summary>
    /// For each item kind, the index in the current frame of the newest item of that kind, or -1.
    /// ReadItems refills it for each frame and passes it to Template for new items.
    /// </summary>
    private readonly int[] lastOfKind = new int[16];

    // Fully optimised from the start, as the encoder's loops are: once a frame is too seldom for the tiers.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void ReadItems(ref ByteReader r, QFrame cur, QFrame b, bool held)
    {
        // In a held frame the items stood still, so changed ones are guessed with step 0 instead
        // of the real distance between frames.
        int guessStep = held ? 0 : cur.Step;
        // The encoder says a frame stood still only when some item was moving; said of any other,
        // the flag would change nothing to see and only what the next frames guess, so damage there
        // would go unnoticed until much later.
        if (held && !AnyMoves(b)) throw ByteReader.Fail("a still frame with nothing moving", r.Position);
        int n = r.Count(StreamLimits.Items, "item count");
        // The cursor p walks the baseline and produced counts items written. They drift apart,
        // because new items advance only produced and seeks move only p. The loop ends on
        // produced, so baseline items not referred to are simply left out.
        int p = 0, lastId = 0, produced = 0;
        Array.Fill(lastOfKind, -1);
        while (produced < n)
        {
            int at = r.Position, added = cur.ItemCount;
            int tag = r.Byte();
            if (tag < FrameEncoder.SeekBase)
            {
                // The tag is the run length less one, so tag 0 keeps one item.
                int run = tag + 1;
                if (produced + run > n || p + run > b.ItemCount) throw ByteReader.Fail("a run past the end of the baseline", at);
                for (int k = 0; k < run; k++)
                {
                    ref var q = ref cur.AddItem();
                    ref var bq = ref b.Items[p];
                    // A still item is its baseline's copy; a moving one is where it was heading.
                    if (!held && ItemCodec.Moves(bq)) { q = ItemCodec.Predict(bq, guessStep); q.Index = -1; }
                    else { q = bq; q.Index = p; }
                    // Points and ellipses live in arrays of each frame, so they are copied over;
                    // the baseline's slot will be reused later.
                    ItemCodec.CopyElements(ref q, bq, cur, b);
                    ItemCodec.Motion(ref q, bq, cur.Step, held);
                    p++;
                }
                produced += run;
            }
            else if (tag <= FrameEncoder.SeekLong)
            {
                long d;
                // Short jumps are zigzag coded in the tag: 0, 1, 2, 3 stand for 0, -1, 1, -2.
                // Longer ones follow as a separate number.
                if (tag < FrameEncoder.SeekLong) { int z = tag - FrameEncoder.SeekBase; d = (z >> 1) ^ -(z & 1); }
                else d = r.VarInt();
                long np = p + d;
                if (np < 0 || np >= b.ItemCount) throw ByteReader.Fail("a jump outside the baseline", at);
                p = (int)np;
            }
            else if (tag == FrameEncoder.OpChanged || (tag > FrameEncoder.OpNew && tag <= FrameEncoder.OpMasked + FrameEncoder.MaskedMax))
            {
                if (p >= b.ItemCount) throw ByteReader.Fail("a change past the end of the baseline", at);
                ref var q = ref cur.AddItem();
                // The guess is kept apart from q, because the codec needs the predicted values
                // while it writes the new ones.
                var guess = ItemCodec.Predict(b.Items[p], guessStep);
                q = guess;
                // OpChanged passes -1 as the field mask; the other tags accepted here carry the
                // mask in the tag itself.
                ItemCodec.Read(ref r, ref q, guess, cur, b, this, tag == FrameEncoder.OpChanged ? -1 : tag - FrameEncoder.OpMasked);
                ItemCodec.Motion(ref q, b.Items[p], cur.Step, held);
                q.Index = -1;
                p++;
                produced++;
            }
            else if (tag >= FrameEncoder.MaskedRun && tag < FrameEncoder.MaskedRun + FrameEncoder.MaskedRunMax - 1)
            {
                // One field mask shared by several changed items in a row. The lowest tag means 2
                // items, since a single one has its own form above.
                int k = tag - FrameEncoder.MaskedRun + 2;
                int mat = r.Position;
                int mask = r.Byte();
                if (mask == 0 || mask > FrameEncoder.MaskedMax) throw ByteReader.Fail("bad item fields", mat);
                if (produced + k > n || p + k > b.ItemCount) throw ByteReader.Fail("a change past the end of the baseline", at);
                for (int j = 0; j < k; j++)
                {
                    ref var q = ref cur.AddItem();
                    var guess = ItemCodec.Predict(b.Items[p], guessStep);
                    q = guess;
                    ItemCodec.Read(ref r, ref q, guess, cur, b, this, mask);
                    ItemCodec.Motion(ref q, b.Items[p], cur.Step, held);
                    q.Index = -1;
                    p++;
                }
                produced += k;
            }
            else if (tag == FrameEncoder.OpNew)
            {
                // New ids are sent as the difference from the last item written: after id 40, a 1
                // gives 41.
                int id = unchecked(lastId + r.VarInt());
                int kat = r.Position;
                int kind = r.Byte();
                if (kind > (int)DrawKind.FocusRing) throw ByteReader.Fail($"unknown item kind {kind}", kat);
                // The template is taken before the slot is added, so the new item cannot be its
                // own model. The empty frame serves as its baseline, since it has no earlier
                // state.
                var like = ItemCodec.Template(id, (DrawKind)kind, cur, lastOfKind);
                ref var q = ref cur.AddItem();
                q = like;
                ItemCodec.Read(ref r, ref q, like, cur, empty, this);
                q.Index = -1;
                produced++;
            }
            else throw ByteReader.Fail($"unknown item operation {tag}", at);
            // A seek adds nothing: one at the very start leaves the last id as it was.
            if (cur.ItemCount > 0) lastId = cur.Items[cur.ItemCount - 1].Id;
            // What a later new item of each kind is written against, as the encoder keeps it.
            for (int k = added; k < cur.ItemCount; k++) lastOfKind[(int)cur.Items[k].Kind] = k;
        }
    }

    private static bool AnyMoves(QFrame b)
    {
        for (int i = 0; i < b.ItemCount; i++) if (ItemCodec.Moves(b.Items[i])) return true;
        return false;
    }

    private void ReadSounds(ref ByteReader r, FrameSounds? sounds)
    {
        // Sounds are read even when the caller wants none, because the check for leftover bytes
        // comes after them.
        int n = r.Count(FrameSounds.Max, "sound count");
        for (int i = 0; i < n; i++)
        {
            int at = r.Position;
            int head = r.Byte();
            if (head > 15) throw ByteReader.Fail("bad sound", at);
            int source = r.Count(int.MaxValue, "sound source");
            // Bounded by the string table, so StringOf cannot run past it; id 0 gives no clip.
            int clip = r.Count(strings.Count, "clip id");
            int volume = r.Byte();
            int pitch = r.VarInt();
            if (sounds == null) continue;
            ref var c = ref sounds.Add();
            // The head byte packs the kind in two bits, then loop and music: 13 is kind 1 with
            // both flags set.
            c.Kind = (AudioCommandKind)(head & 3);
            c.Loop = (head & 4) != 0;
            c.Music = (head & 8) != 0;
            c.Source = source;
            c.Clip = StringOf(clip);
            c.Volume = Quant.F(volume, 255f);
            // Pitch is sent as an offset from 1024, so a sent 0 becomes 1024 in units of 1024.
            c.Pitch = Quant.F(unchecked(pitch + 1024), 1024f);
        }
    }

    /// <summary>The floats of the frame: copied from the baseline where an item did not change, else made from its numbers.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void Fill(QFrame cur, QFrame b)
    {
        var f = cur.Snapshot!;
        f.Clear();
        f.Sprites = Sprites;
        f.Frame = cur.Frame;
        f.Time = cur.Time;
        f.Background = Quant.Color(cur.Background);
        f.CameraPosition = new Vector2(Quant.F(cur.CamX, Quant.PosUnit), Quant.F(cur.CamY, Quant.PosUnit));
        f.CameraSize = Quant.F(cur.CamSize, Quant.FineUnit);
        for (int i = 0; i < cur.ClipCount; i++)
        {
            DrawClip c = default;
            Apply(cur.Clips[i], ref c);
            f.AddClip(c);
        }
        var bs = b.Snapshot;
        for (int i = 0; i < cur.ItemCount; i++)
        {
            ref var q = ref cur.Items[i];
            ref var it = ref f.AddItem();
            // Copying covers the fields that did not change, texts included. Items with Index -1,
            // and those without a baseline snapshot, are built from their integers.
            if (q.Index >= 0 && bs != null) it = bs.Items[q.Index];
            else
            {
                Apply(q, ref it);
                it.Text = q.Text;
                it.SourceText = q.Source;
            }
            // Count and First are set even on a copied item: its First would still point into the
            // baseline's arrays.
            it.Count = q.Count;
            if (q.Kind == DrawKind.Line)
            {
                it.First = f.PointCount;
                for (int k = 0; k < q.Count; k++)
                {
                    // Points are stored as x, y pairs, so point 7 sits at 14 and 15.
                    int at = (q.First + k) * 2;
                    var p = new Vector2(Quant.F(cur.Points[at], Quant.PosUnit), Quant.F(cur.Points[at + 1], Quant.PosUnit));
                    f.AddPoints(new ReadOnlySpan<Vector2>(in p));
                }
            }
            else if (q.Kind == DrawKind.Particles)
            {
                it.First = f.EllipseCount;
                for (int k = 0; k < q.Count; k++) Apply(cur.Ellipses[q.First + k], ref f.AddEllipse());
            }
            else it.First = 0;
        }
    }

    /// <summary>The floats an item's numbers stand for; the encoder writes the same back into the host's snapshot.</summary>
    internal static void Apply(in QItem q, ref DrawItem it)
    {
        // Texts, First and Count are not set here; Fill adds them, as they depend on more than the
        // item's numbers.
        it.Id = q.Id;
        it.Kind = q.Kind;
        it.Screen = (q.Flags & QItem.Screen) != 0;
        it.Matrix = Quant.Matrix(q);
        it.Color = Quant.Color(q.Rgba);
        it.Clip = q.Clip;
        it.SpriteId = q.Sprite;
        it.FlipX = (q.Flags & QItem.FlipX) != 0;
        it.FlipY = (q.Flags & QItem.FlipY) != 0;
        it.FontSize = Quant.F(q.FontSize, Quant.FineUnit);
        // Alignment takes two bits of the flags, shifted down and masked with 3; the fill method
        // below is packed the same way.
        it.Align = (TextAlign)((q.Flags >> QItem.AlignShift) & 3);
        it.OutlineColor = Quant.Color(q.Outline);
        it.Size = new Vector2(Quant.F(q.SizeX, Quant.PosUnit), Quant.F(q.SizeY, Quant.PosUnit));
        it.Corner = Quant.F(q.Corner, Quant.PosUnit);
        it.FillAmount = Quant.F(q.Fill, Quant.FillUnit);
        it.FillMethod = (FillMethod)((q.Flags >> QItem.MethodShift) & 3);
        it.PreserveAspect = (q.Flags & QItem.PreserveAspect) != 0;
        it.Width = Quant.F(q.Width, Quant.FineUnit);
        it.Loop = (q.Flags & QItem.Loop) != 0;
        it.WorldSpace = (q.Flags & QItem.WorldSpace) != 0;
    }

    internal static void Apply(in QEllipse q, ref DrawEllipse e) => ParticleCodec.Apply(q.T, ref e);

    internal static void Apply(in QClip q, ref DrawClip c)
    {
        // Corners use the same unit as points and the camera position, so they are rounded to the
        // same grid.
        c.Screen = q.Screen;
        c.Min = new Vector2(Quant.F(q.MinX, Quant.PosUnit), Quant.F(q.MinY, Quant.PosUnit));
        c.Max = new Vector2(Quant.F(q.MaxX, Quant.PosUnit), Quant.F(q.MaxY, Quant.PosUnit));
    }
}
