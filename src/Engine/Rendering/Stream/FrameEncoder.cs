using System.Numerics;

namespace Prattfeld.Engine;

/// <summary>
/// Turns snapshots into a byte stream for one receiver: a keyframe, then each frame as a delta
/// against any earlier frame the receiver holds (the previous one for a file, the newest one a
/// network guest acknowledged). Snapshots are quantised first and the quantised values written
/// back into them, so the host draws exactly what every decoder will. Sprites and strings are
/// sent once per table epoch (a keyframe starts one) and again only to a receiver whose baseline
/// predates them. Nothing is allocated per frame once its buffers have grown.
/// </summary>
public sealed class FrameEncoder
{
    public const byte KeyTag = (byte)'K', DeltaTag = (byte)'D';

    // Packet header bits.
    internal const int HasBackground = 1, HasCamera = 2, HasCameraSize = 4, HasClips = 8, HasDefs = 16, HasSounds = 32, Held = 64;
    // DefSameSprite: a sprite drawn exactly like one already sent (a respawned player's parts, a second crown).
    internal const int DefString = 1, DefSprite = 2, DefSameSprite = 3;

    // Item operations; tags below 0x40 are runs of unchanged items.
    // A changed item whose field mask fits five bits carries it in its tag: OpMasked + mask. The
    // tags above stay unused, so most damage to a tag is still caught rather than decoded.
    internal const int SeekBase = 0x40, SeekLong = 0x7F, OpChanged = 0x80, OpNew = 0x81, OpMasked = 0x81, MaskedMax = 31;

    // Consecutive items that changed in the same fields (a rig's limbs, a row of cars) share one
    // tag, MaskedRun + count - 2, and their mask: a moving scene pays its fields, not a tag each.
    internal const int MaskedRun = 0xA1, MaskedRunMax = 64;

    private readonly QFrame[] history;
    private int nextSlot;
    private readonly QFrame empty = new();
    private int epoch;

    private readonly Dictionary<string, int> stringIds = new(1024, StringComparer.Ordinal);
    private int stringBytes;
    private readonly HashSet<int> spriteIds = new(1024);
    private readonly Dictionary<Sprite, int> spriteByLooks = new(256, SpriteLooks.Comparer);
    private int spritePoints;
    // Same: the earlier sprite a DefSameSprite points at, kept as a number so it is not boxed.
    private readonly List<(int Kind, int Id, object? Value, int Same)> defs = new(2048);

    private readonly ByteWriter body = new(8192);

    // Each item of the last frame as it came, what it was quantised to, and what was written back.
    private struct Seen { public DrawItem Raw, Out; public QItem Q; }
    private Seen[] seen = new Seen[256];
    private int seenCount, seenClips = -1;
    private QItem guess;
    private readonly ByteWriter pending = new(2048);
    private int pendingMask, pendingCount;
    private readonly int[] lastOfKind = new int[16];
    private readonly Dictionary<int, int> baseIndex = new(1024);
    private QFrame? indexed;
    private bool overflow;
    private RingRoom room;
    private int newItems;
    private bool held;

    /// <param name="history">How many past frames can serve as a baseline.</param>
    public FrameEncoder(int history = 32)
    {
        history = Math.Clamp(history, 2, StreamLimits.History);
        this.history = new QFrame[history];
        for (int i = 0; i < history; i++) this.history[i] = new QFrame();
        empty.MakeEmpty();
    }

    /// <summary>The frame number of the last frame encoded, or -1.</summary>
    public long LastFrame { get; private set; } = -1;

    public bool LastWasKeyframe { get; private set; }

    /// <summary>Forgets every baseline: the next frame is a keyframe.</summary>
    public void Reset()
    {
        foreach (var h in history) h.Clear();
        LastFrame = -1;
    }

    /// <summary>
    /// Appends one frame to <paramref name="output"/>: a delta against <paramref name="baseline"/>
    /// when this encoder still holds that frame (and its tables), else a keyframe. Quantises the
    /// snapshot (and the sounds) in place. Give the tracker that put the frame's particles on paths
    /// (the runtime's), so they are sent with their speeds. Returns true when it wrote a keyframe.
    /// </summary>
    public bool Encode(FrameSnapshot f, FrameSounds? sounds, long baseline, ByteWriter output, ParticleTracker? paths = null)
    {
        var b = baseline >= 0 ? Find(baseline) : null;
        if (b != null && (b.Epoch != epoch || f.Frame <= b.Frame || TablesFull())) b = null;
        var cur = TakeSlot(b);
        Quantise(f, sounds, cur, paths != null && paths.Tracked(f) ? paths : null);
        bool key = b == null;
        if (key) NewEpoch();
        cur.Epoch = epoch;
        int start = output.Length;
        if (!Write(f, sounds, cur, key ? empty : b!, key, output) || (!key && newItems > 32 && newItems * 2 > cur.ItemCount))
        {
            // The tables ran full in the middle of a delta, or the scene changed under it: start afresh.
            output.Truncate(start);
            NewEpoch();
            cur.Epoch = epoch;
            key = true;
            Write(f, sounds, cur, empty, true, output);
        }
        room.Fit(history, cur);
        LastFrame = f.Frame;
        LastWasKeyframe = key;
        return key;
    }

    private bool TablesFull() =>
        stringIds.Count * StreamLimits.Renew >= StreamLimits.Strings || stringBytes * StreamLimits.Renew >= StreamLimits.TableTextBytes
        || spriteIds.Count * StreamLimits.Renew >= StreamLimits.Sprites || spritePoints * StreamLimits.Renew >= StreamLimits.TableShapePoints;

    private QFrame? Find(long frame)
    {
        foreach (var h in history) if (h.Valid && h.Frame == frame) return h;
        return null;
    }

    private QFrame TakeSlot(QFrame? keep)
    {
        var s = history[nextSlot];
        nextSlot = (nextSlot + 1) % history.Length;
        if (s == keep)
        {
            s = history[nextSlot];
            nextSlot = (nextSlot + 1) % history.Length;
        }
        if (s == indexed) indexed = null;
        return s;
    }

    private void NewEpoch()
    {
        epoch++;
        stringIds.Clear();
        stringBytes = 0;
        spriteIds.Clear();
        spriteByLooks.Clear();
        spritePoints = 0;
        defs.Clear();
        // Older frames belong to the old tables: no delta may be written against them any more.
        foreach (var h in history) if (h.Epoch != epoch) h.Epoch = -1;
    }

    // The per-item loops are compiled fully optimised at once: a game calls them once a frame,
    // too seldom for the runtime's tiers to reach their best code while it matters.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void Quantise(FrameSnapshot f, FrameSounds? sounds, QFrame q, ParticleTracker? paths)
    {
        q.Clear();
        q.Frame = f.Frame;
        q.Time = f.Time;
        q.Background = Quant.Rgba(f.Background);
        f.Background = Quant.Color(q.Background);
        q.CamX = Quant.Q(f.CameraPosition.X, Quant.PosUnit);
        q.CamY = Quant.Q(f.CameraPosition.Y, Quant.PosUnit);
        q.CamSize = Quant.Q(f.CameraSize, Quant.FineUnit);
        f.CameraPosition = new Vector2(Quant.F(q.CamX, Quant.PosUnit), Quant.F(q.CamY, Quant.PosUnit));
        f.CameraSize = Quant.F(q.CamSize, Quant.FineUnit);

        var clips = f.Clips;
        for (int i = 0; i < clips.Length && i < StreamLimits.Clips; i++)
        {
            ref var c = ref clips[i];
            var qc = new QClip
            {
                Screen = c.Screen,
                MinX = Quant.Q(c.Min.X, Quant.PosUnit), MinY = Quant.Q(c.Min.Y, Quant.PosUnit),
                MaxX = Quant.Q(c.Max.X, Quant.PosUnit), MaxY = Quant.Q(c.Max.Y, Quant.PosUnit),
            };
            q.AddClip(qc);
            FrameDecoder.Apply(qc, ref c);
        }

        var items = f.Items;
        var points = f.Points;
        var ellipses = f.Ellipses;
        int n = Math.Min(items.Length, StreamLimits.Items);
        if (seen.Length < n) Array.Resize(ref seen, Math.Max(n, seen.Length * 2));
        bool sameClips = q.ClipCount == seenClips;
        for (int i = 0; i < n; i++)
        {
            ref var it = ref items[i];
            ref var qi = ref q.AddItem();
            // Most items are drawn as they were last frame: what they came to then still holds.
            ref var was = ref seen[i];
            if (sameClips && i < seenCount && it.Kind is not (DrawKind.Line or DrawKind.Particles) && Same(it, was.Raw))
            {
                qi = was.Q;
                int keepFirst = it.First, keepCount = it.Count;
                it = was.Out;
                it.First = keepFirst;
                it.Count = keepCount;
                continue;
            }
            was.Raw = it;
            qi.Id = it.Id;
            qi.Kind = it.Kind;
            // World-space lines and particles are drawn from their points alone; their matrix would only cost bytes.
            bool pointsOnly = it.Kind == DrawKind.Particles || (it.Kind == DrawKind.Line && it.WorldSpace);
            Quant.Matrix(pointsOnly ? Matrix3x2.Identity : it.Matrix, ref qi);
            qi.Rgba = Quant.Rgba(it.Color);
            qi.Clip = it.Clip >= q.ClipCount ? -1 : it.Clip;
            qi.Sprite = it.SpriteId is > 0 and < StreamLimits.SpriteId ? it.SpriteId : 0;
            qi.Text = it.Text;
            qi.Source = it.SourceText;
            qi.FontSize = Quant.Q(it.FontSize, Quant.FineUnit);
            qi.Outline = Quant.Rgba(it.OutlineColor);
            qi.SizeX = Quant.Q(it.Size.X, Quant.PosUnit);
            qi.SizeY = Quant.Q(it.Size.Y, Quant.PosUnit);
            qi.Corner = Quant.Q(it.Corner, Quant.PosUnit);
            qi.Fill = Quant.Q(it.FillAmount, Quant.FillUnit);
            qi.Width = Quant.Q(it.Width, Quant.FineUnit);
            qi.Flags = (it.Screen ? QItem.Screen : 0) | (it.FlipX ? QItem.FlipX : 0) | (it.FlipY ? QItem.FlipY : 0)
                | (it.Loop ? QItem.Loop : 0) | (it.WorldSpace ? QItem.WorldSpace : 0) | (it.PreserveAspect ? QItem.PreserveAspect : 0)
                | ((int)it.Align & 3) << QItem.AlignShift | ((int)it.FillMethod & 3) << QItem.MethodShift;
            if (it.Kind == DrawKind.Line && it.Count > 0 && it.First >= 0 && it.First + it.Count <= points.Length)
            {
                int room = StreamLimits.Points - q.PointCount / 2;
                qi.First = q.PointCount / 2;
                qi.Count = Math.Min(it.Count, room);
                for (int k = 0; k < qi.Count; k++)
                {
                    ref var p = ref points[it.First + k];
                    int x = Quant.Q(p.X, Quant.PosUnit), y = Quant.Q(p.Y, Quant.PosUnit);
                    q.AddPoint(x, y);
                    p = new Vector2(Quant.F(x, Quant.PosUnit), Quant.F(y, Quant.PosUnit));
                }
            }
            else if (it.Kind == DrawKind.Particles && it.Count > 0 && it.First >= 0 && it.First + it.Count <= ellipses.Length)
            {
                int room = StreamLimits.Ellipses - q.EllipseCount;
                qi.First = q.EllipseCount;
                qi.Count = Math.Min(it.Count, room);
                for (int k = 0; k < qi.Count; k++)
                {
                    ref var e = ref ellipses[it.First + k];
                    ref var qe = ref q.AddEllipse();
                    qe = default;
                    // A frame the tracker put on paths brings their speeds; any other goes as it stands.
                    if (paths != null) qe.T = paths.State(it.First + k);
                    else
                    {
                        ParticleCodec.Truth(e, ref qe.T);
                        ParticleCodec.Apply(qe.T, ref e);
                    }
                }
            }
            int first = it.First, count = it.Count;
            FrameDecoder.Apply(qi, ref it);
            it.First = first;
            it.Count = qi.Kind is DrawKind.Line or DrawKind.Particles ? qi.Count : count;
            was.Q = qi;
            was.Out = it;
        }
        seenCount = n;
        seenClips = q.ClipCount;

        if (sounds != null)
        {
            var cmds = sounds.Commands;
            for (int i = 0; i < cmds.Length; i++)
            {
                cmds[i].Volume = Quant.F(Quant.Q(Math.Clamp(cmds[i].Volume, 0f, 1f), 255f), 255f);
                cmds[i].Pitch = Quant.F(Quant.Q(Math.Clamp(cmds[i].Pitch, 0f, 64f), 1024f), 1024f);
                if (cmds[i].Clip is { Length: > StreamLimits.StringBytes / 4 } name) cmds[i].Clip = name[..(StreamLimits.StringBytes / 4)];
            }
        }
    }

    /// <summary>Whether the item is drawn exactly as before, every field the stream carries (texts by their characters).</summary>
    private static bool Same(in DrawItem a, in DrawItem b) =>
        a.Id == b.Id && a.Kind == b.Kind && a.Matrix == b.Matrix && a.Color == b.Color && a.Clip == b.Clip && a.SpriteId == b.SpriteId
        && a.Screen == b.Screen && a.FlipX == b.FlipX && a.FlipY == b.FlipY && a.Loop == b.Loop && a.WorldSpace == b.WorldSpace && a.PreserveAspect == b.PreserveAspect
        && a.Align == b.Align && a.FillMethod == b.FillMethod && a.FontSize == b.FontSize && a.OutlineColor == b.OutlineColor && a.Size == b.Size
        && a.Corner == b.Corner && a.FillAmount == b.FillAmount && a.Width == b.Width
        && string.Equals(a.Text, b.Text, StringComparison.Ordinal) && string.Equals(a.SourceText, b.SourceText, StringComparison.Ordinal);

    private bool Write(FrameSnapshot f, FrameSounds? sounds, QFrame cur, QFrame b, bool key, ByteWriter output)
    {
        overflow = false;
        body.Clear();
        cur.Step = key ? 0 : (int)Math.Min(cur.Frame - b.Frame, int.MaxValue);
        held = !key && b.Moving && StoodStill(cur, b);
        WriteItems(f, cur, b, key);
        if (sounds != null && sounds.Count > 0) WriteSounds(sounds, key);
        if (overflow && !key) return false;

        int mask = 0;
        if (key || cur.Background != b.Background) mask |= HasBackground;
        if (key || cur.CamX != b.CamX || cur.CamY != b.CamY) mask |= HasCamera;
        if (key || cur.CamSize != b.CamSize) mask |= HasCameraSize;
        if (!SameClips(cur, b)) mask |= HasClips;
        int firstDef = key ? 0 : b.Known;
        if (defs.Count > firstDef) mask |= HasDefs;
        if (sounds != null && sounds.Count > 0) mask |= HasSounds;
        if (held) mask |= Held;

        output.Byte(key ? KeyTag : DeltaTag);
        output.VarUInt((ulong)cur.Frame);
        if (!key) output.VarUInt((ulong)(cur.Frame - b.Frame));
        output.VarUInt(cur.Epoch);
        output.Float(cur.Time);
        output.Byte(mask);
        // With nothing in motion the check sums zeros: it is zero.
        if (!key) output.Byte(cur.Moving ? ItemCodec.MotionCheck(cur) : 0);
        if ((mask & HasBackground) != 0) output.UInt32(cur.Background);
        if ((mask & HasCamera) != 0) { output.VarInt(cur.CamX - (long)b.CamX); output.VarInt(cur.CamY - (long)b.CamY); }
        if ((mask & HasCameraSize) != 0) output.VarInt(cur.CamSize - (long)b.CamSize);
        if ((mask & HasClips) != 0)
        {
            output.VarUInt(cur.ClipCount);
            for (int i = 0; i < cur.ClipCount; i++)
            {
                ref var c = ref cur.Clips[i];
                output.Byte(c.Screen ? 1 : 0);
                output.VarInt(c.MinX); output.VarInt(c.MinY); output.VarInt(c.MaxX); output.VarInt(c.MaxY);
            }
        }
        if ((mask & HasDefs) != 0)
        {
            output.VarUInt(firstDef + 1);
            output.VarUInt(defs.Count - firstDef);
            for (int i = firstDef; i < defs.Count; i++)
            {
                var (kind, id, value, sameAs) = defs[i];
                output.Byte(kind);
                if (kind == DefString) output.Text((string)value!);
                else if (kind == DefSameSprite)
                {
                    output.VarUInt(id);
                    output.VarUInt(sameAs);
                }
                else
                {
                    output.VarUInt(id);
                    SpriteCodec.Write(output, value as Sprite);
                }
            }
        }
        cur.Known = defs.Count;
        output.Bytes(body.Written);
        return true;
    }

    private static bool SameClips(QFrame a, QFrame b)
    {
        if (a.ClipCount != b.ClipCount) return false;
        for (int i = 0; i < a.ClipCount; i++)
        {
            ref var x = ref a.Clips[i];
            ref var y = ref b.Clips[i];
            if (x.Screen != y.Screen || x.MinX != y.MinX || x.MinY != y.MinY || x.MaxX != y.MaxX || x.MaxY != y.MaxY) return false;
        }
        return true;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void WriteItems(FrameSnapshot f, QFrame cur, QFrame b, bool key)
    {
        var snapItems = f.Items;
        int n = cur.ItemCount;
        body.VarUInt(n);
        int p = 0, run = 0, lastId = 0;
        newItems = 0;
        pending.Clear();
        pendingCount = pendingMask = 0;
        Array.Fill(lastOfKind, -1);
        cur.Moving = false;
        for (int i = 0; i < n; i++)
        {
            ref var c = ref cur.Items[i];
            int bi = -1;
            if (p < b.ItemCount && b.Items[p].Id == c.Id && b.Items[p].Kind == c.Kind) bi = p;
            else if (b.ItemCount > 0)
            {
                bi = IndexOf(b, c.Id);
                if (bi >= 0 && b.Items[bi].Kind != c.Kind) bi = -1;
            }
            if (bi >= 0)
            {
                // Only an item on a steady course needs a guessed copy; the rest are compared where they lie.
                ref readonly var bItem = ref b.Items[bi];
                if (bItem.Steady && !held)
                {
                    guess = ItemCodec.Predict(bItem, cur.Step);
                    bItem = ref guess;
                }
                Resolve(ref c, bItem, f, ref snapItems[i], key);
                int mask = ItemCodec.Diff(c, bItem, cur, b);
                if (bi != p || mask != 0) Flush(ref run);
                if (bi != p || mask == 0 || mask > MaskedMax || mask != pendingMask || pendingCount == MaskedRunMax) FlushMasked();
                if (bi != p)
                {
                    int d = bi - p;
                    if (d is >= -31 and <= 31) body.Byte(SeekBase + ((d << 1) ^ (d >> 31)));
                    else { body.Byte(SeekLong); body.VarInt(d); }
                    p = bi;
                }
                if (mask == 0) run++;
                else if (mask <= MaskedMax)
                {
                    pendingMask = mask;
                    pendingCount++;
                    ItemCodec.WriteFields(pending, mask, c, bItem, cur, b);
                }
                else
                {
                    body.Byte(OpChanged);
                    ItemCodec.Write(body, mask, c, bItem, cur, b);
                }
                ItemCodec.Motion(ref c, b.Items[bi], cur.Step, held);
                if ((c.VTx | c.VTy | c.VAngle) != 0 || c.Steady) cur.Moving = true;
                p++;
            }
            else
            {
                FlushMasked();
                Flush(ref run);
                newItems++;
                var like = ItemCodec.Template(c.Id, c.Kind, cur, lastOfKind);
                // A new item has no motion yet, on both ends, even when this frame is being written again as a keyframe.
                ItemCodec.Motion(ref c, like, 0, false);
                Resolve(ref c, like, f, ref snapItems[i], key);
                body.Byte(OpNew);
                body.VarInt(c.Id - (long)lastId);
                body.Byte((int)c.Kind);
                ItemCodec.Write(body, ItemCodec.Diff(c, like, cur, empty), c, like, cur, empty);
            }
            lastId = c.Id;
            if ((int)c.Kind < lastOfKind.Length) lastOfKind[(int)c.Kind] = i;
        }
        FlushMasked();
        Flush(ref run);
    }

    private void FlushMasked()
    {
        if (pendingCount == 0) return;
        if (pendingCount == 1) body.Byte(OpMasked + pendingMask);
        else
        {
            body.Byte(MaskedRun + pendingCount - 2);
            body.Byte(pendingMask);
        }
        body.Bytes(pending.Written);
        pending.Clear();
        pendingCount = pendingMask = 0;
    }

    /// <summary>
    /// Whether the scene mostly stood still this frame (a game that steps slower than it draws):
    /// then no item is guessed to move on, and the next frame goes on with their motion. Judged
    /// on the items that line up with the baseline, which is nearly all of them.
    /// </summary>
    private static bool StoodStill(QFrame cur, QFrame b)
    {
        long still = 0, carried = 0;
        int n = Math.Min(cur.ItemCount, b.ItemCount);
        for (int i = 0; i < n; i++)
        {
            ref var c = ref cur.Items[i];
            ref var bi = ref b.Items[i];
            if (c.Id != bi.Id || !ItemCodec.Moves(bi)) continue;
            var g = ItemCodec.Predict(bi, cur.Step);
            still += ItemCodec.Off(c, bi);
            carried += ItemCodec.Off(c, g);
        }
        return still < carried;
    }

    private void Flush(ref int run)
    {
        while (run > 0)
        {
            int k = Math.Min(run, 64);
            body.Byte(k - 1);
            run -= k;
        }
    }

    private int IndexOf(QFrame b, int id)
    {
        if (indexed != b)
        {
            baseIndex.Clear();
            for (int i = 0; i < b.ItemCount; i++) baseIndex.TryAdd(b.Items[i].Id, i);
            indexed = b;
        }
        return baseIndex.TryGetValue(id, out int at) ? at : -1;
    }

    /// <summary>Table ids for the item's texts and sprite; what its baseline already had costs no lookup.</summary>
    private void Resolve(ref QItem c, in QItem b, FrameSnapshot f, ref DrawItem it, bool key)
    {
        if (c.Text == null) c.TextId = 0;
        else if (b.Text != null && (ReferenceEquals(c.Text, b.Text) || string.Equals(c.Text, b.Text, StringComparison.Ordinal))) c.TextId = b.TextId;
        else c.TextId = StringId(c.Text, key);
        if (c.Source == null) c.SourceId = 0;
        else if (ReferenceEquals(c.Source, c.Text) || string.Equals(c.Source, c.Text, StringComparison.Ordinal)) c.SourceId = c.TextId;
        else if (b.Source != null && string.Equals(c.Source, b.Source, StringComparison.Ordinal)) c.SourceId = b.SourceId;
        else c.SourceId = StringId(c.Source, key);
        if (c.Sprite != 0 && c.Sprite != b.Sprite && !spriteIds.Contains(c.Sprite)) DefineSprite(ref c, f, key);
        // A text that did not fit the table is dropped on both sides alike.
        if (c.TextId == 0 && c.Text != null) { c.Text = null; it.Text = null; }
        if (c.SourceId == 0 && c.Source != null) { c.Source = null; it.SourceText = null; }
        if (c.Sprite == 0) it.SpriteId = 0;
    }

    private int StringId(string s, bool key)
    {
        if (stringIds.TryGetValue(s, out int id)) return id;
        int bytes = Math.Min(s.Length * 3, StreamLimits.StringBytes);
        if (stringIds.Count + 1 >= StreamLimits.Strings || stringBytes + bytes > StreamLimits.TableTextBytes / 2 || s.Length * 3 > StreamLimits.StringBytes)
        {
            if (!key) overflow = true;
            return 0;
        }
        id = stringIds.Count + 1;
        stringIds.Add(s, id);
        stringBytes += bytes;
        defs.Add((DefString, id, s, 0));
        return id;
    }

    private void DefineSprite(ref QItem c, FrameSnapshot f, bool key)
    {
        var s = f.Sprites.Get(c.Sprite);
        int pts = 0;
        if (s != null) foreach (var sh in s.Shapes) pts += sh.Points?.Length ?? 0;
        if (spriteIds.Count + 1 >= StreamLimits.Sprites || spritePoints + pts > StreamLimits.TableShapePoints / 2 || (s != null && s.Shapes.Count > StreamLimits.Shapes))
        {
            if (!key) overflow = true;
            c.Sprite = 0;
            return;
        }
        spriteIds.Add(c.Sprite);
        if (s != null && spriteByLooks.TryGetValue(s, out int same))
        {
            defs.Add((DefSameSprite, c.Sprite, null, same));
            return;
        }
        if (s != null) spriteByLooks[s] = c.Sprite;
        spritePoints += pts;
        defs.Add((DefSprite, c.Sprite, s, 0));
    }

    private void WriteSounds(FrameSounds sounds, bool key)
    {
        var cmds = sounds.Commands;
        body.VarUInt(cmds.Length);
        for (int i = 0; i < cmds.Length; i++)
        {
            ref var c = ref cmds[i];
            int clip = c.Clip == null ? 0 : StringId(c.Clip, key);
            if (clip == 0) c.Clip = null;
            body.Byte((int)c.Kind | (c.Loop ? 4 : 0) | (c.Music ? 8 : 0));
            body.VarUInt(c.Source);
            body.VarUInt(clip);
            body.Byte(Quant.Q(c.Volume, 255f));
            body.VarInt(Quant.Q(c.Pitch, 1024f) - 1024);
        }
    }
}
