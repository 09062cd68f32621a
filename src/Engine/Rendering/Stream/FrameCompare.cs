/*
 * Difference walks two snapshots from the frame-wide values to the clips and then the items, and
 * returns a text for the first mismatch it meets. ItemDifference handles one pair of items and
 * calls SpriteDifference when they carry a sprite. Counts are compared before the loops that index
 * both sides, so that order must be kept. Numbers must match exactly, with no tolerance.
 */
using System.Globalization;

namespace Prattfeld.Engine;

/// <summary>
/// Says where two snapshots differ, item by item, with points, ellipses and sprites compared by
/// what they hold rather than where they sit; null when they draw the same. For tests and for
/// checking that a receiver's frame is the host's.
/// </summary>
public static class FrameCompare
{
    public static string? Difference(FrameSnapshot a, FrameSnapshot b)
    {
        if (a.Frame != b.Frame) return $"frame {a.Frame} against {b.Frame}";
        if (a.Time != b.Time) return F("time {0} against {1}", a.Time, b.Time);
        if (a.Background != b.Background) return $"background {a.Background} against {b.Background}";
        if (a.CameraPosition != b.CameraPosition || a.CameraSize != b.CameraSize) return $"frame {a.Frame}: camera differs";
        if (a.ClipCount != b.ClipCount) return $"frame {a.Frame}: {a.ClipCount} clips against {b.ClipCount}";
        for (int i = 0; i < a.ClipCount; i++)
            if (!a.Clips[i].Equals(b.Clips[i])) return $"frame {a.Frame}: clip {i} differs";
        if (a.ItemCount != b.ItemCount) return $"frame {a.Frame}: {a.ItemCount} items against {b.ItemCount}";
        for (int i = 0; i < a.ItemCount; i++)
        {
            // Items are paired by position, so the same items in another order count as a
            // difference.
            var d = ItemDifference(a, a.Items[i], b, b.Items[i]);
            if (d != null) return $"frame {a.Frame}, item {i} (id {a.Items[i].Id}, {a.Items[i].Kind}): {d}";
        }
        return null;
    }

    private static string? ItemDifference(FrameSnapshot fa, in DrawItem a, FrameSnapshot fb, in DrawItem b)
    {
        // Only the second item's id is named here, because the caller's prefix already gives the
        // first one's.
        if (a.Id != b.Id) return $"id {b.Id}";
        if (a.Kind != b.Kind) return $"kind {b.Kind}";
        if (a.Screen != b.Screen) return "screen flag";
        if (a.Matrix != b.Matrix) return $"matrix {a.Matrix} against {b.Matrix}";
        if (a.Color != b.Color) return $"colour {a.Color} against {b.Color}";
        if (a.Clip != b.Clip) return "clip";
        if (a.FlipX != b.FlipX || a.FlipY != b.FlipY) return "flip";
        if (!string.Equals(a.Text, b.Text, StringComparison.Ordinal)) return $"text '{a.Text}' against '{b.Text}'";
        if (!string.Equals(a.SourceText, b.SourceText, StringComparison.Ordinal)) return $"source text '{a.SourceText}' against '{b.SourceText}'";
        if (a.FontSize != b.FontSize || a.Align != b.Align || a.OutlineColor != b.OutlineColor) return "label style";
        if (a.Size != b.Size) return $"size {a.Size} against {b.Size}";
        if (a.Corner != b.Corner || a.FillAmount != b.FillAmount || a.FillMethod != b.FillMethod || a.PreserveAspect != b.PreserveAspect) return "image fields";
        if (a.Width != b.Width || a.Loop != b.Loop || a.WorldSpace != b.WorldSpace) return "line fields";
        if (a.SpriteId != b.SpriteId) return $"sprite id {a.SpriteId} against {b.SpriteId}";
        // Id 0 means no sprite. Other ids are looked up in each snapshot's own table, since equal
        // ids may lead to separate Sprite objects.
        if (a.SpriteId != 0)
        {
            var d = SpriteDifference(fa.Sprites.Get(a.SpriteId), fb.Sprites.Get(b.SpriteId));
            if (d != null) return d;
        }
        if (a.Kind is DrawKind.Line or DrawKind.Particles)
        {
            if (a.Count != b.Count) return $"{a.Count} points against {b.Count}";
            for (int k = 0; k < a.Count; k++)
            {
                // Each side adds its own First, so equal points may sit at different places: with
                // First 10 and 4, k = 2 compares entry 12 with entry 6.
                bool same = a.Kind == DrawKind.Line
                    ? fa.Points[a.First + k] == fb.Points[b.First + k]
                    : fa.Ellipses[a.First + k].Equals(fb.Ellipses[b.First + k]);
                if (!same) return $"point {k}";
            }
        }
        return null;
    }

    private static string? SpriteDifference(Sprite? a, Sprite? b)
    {
        // A missing sprite equals another missing one, or one without shapes, since neither draws
        // anything. The count is taken from whichever side exists.
        if (a == null || b == null) return a == b || (a?.Shapes.Count ?? b!.Shapes.Count) == 0 ? null : a == null ? "sprite missing on the first" : "sprite missing on the second";
        if (a.Size != b.Size) return "sprite size";
        if (a.Shapes.Count != b.Shapes.Count) return "sprite shape count";
        for (int i = 0; i < a.Shapes.Count; i++)
        {
            var x = a.Shapes[i];
            var y = b.Shapes[i];
            // Record equality would compare the Points arrays by reference, so they are blanked
            // here and compared by content below.
            if (x with { Points = null } != y with { Points = null }) return $"sprite {a.Name} shape {i}";
            if ((x.Points == null) != (y.Points == null)) return $"sprite {a.Name} shape {i} points";
            if (x.Points != null && !x.Points.AsSpan().SequenceEqual(y.Points)) return $"sprite {a.Name} shape {i} points";
        }
        return null;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point the same on any machine: 1.5, not 1,5.
    /// </summary>
    private static string F(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
