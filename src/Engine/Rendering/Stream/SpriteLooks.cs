namespace Prattfeld.Engine;

/// <summary>
/// Two sprites that draw alike: the same name, size and shapes, point for point. The game builds
/// a new sprite for every respawned player and every copy of an effect; the stream sends such a
/// twin as a reference to the first.
/// </summary>
internal sealed class SpriteLooks : IEqualityComparer<Sprite>
{
    public static readonly SpriteLooks Comparer = new();

    public bool Equals(Sprite? a, Sprite? b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a == null || b == null || a.Name != b.Name || a.Size != b.Size || a.Shapes.Count != b.Shapes.Count) return false;
        for (int i = 0; i < a.Shapes.Count; i++)
        {
            var x = a.Shapes[i];
            var y = b.Shapes[i];
            // Shapes compare their point arrays by reference; the points themselves are what count.
            if (x with { Points = null } != y with { Points = null }) return false;
            if (!(x.Points ?? []).AsSpan().SequenceEqual(y.Points ?? [])) return false;
            if ((x.Points == null) != (y.Points == null)) return false;
        }
        return true;
    }

    public int GetHashCode(Sprite s)
    {
        var h = new HashCode();
        h.Add(s.Name);
        h.Add(s.Size);
        h.Add(s.Shapes.Count);
        foreach (var sh in s.Shapes)
        {
            h.Add(sh.Kind);
            h.Add(sh.Center);
            h.Add(sh.Size);
            h.Add(sh.Color);
            h.Add(sh.Points?.Length ?? -1);
        }
        return h.ToHashCode();
    }
}
