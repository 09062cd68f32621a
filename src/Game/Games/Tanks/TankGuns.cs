using System.Numerics;

namespace Prattfeld.Games.Tanks;

/// <summary>
/// What a bot knows of its arena's turrets, so it does not drive into their fire. An aiming
/// turret holds on to the first tank its sensor sees and keeps shooting at it wherever it goes,
/// so its circle is never entered at all. A fixed turret fires along its row on a clock; that row
/// is crossed only in the quiet part of its cycle.
/// </summary>
public sealed class TankGuns
{
    /// <summary>Beyond the sensor's reach: the tank's own half-diagonal and a little room.</summary>
    public const float KeepOutMargin = 0.8f;
    /// <summary>Half the height of a fixed turret's fire band (it fires along its row): both muzzles, a bolt and a tank.</summary>
    public const float BandHalfWidth = 0.65f;
    /// <summary>Seconds a volley takes to sweep the arena, and the least quiet time a crossing needs.</summary>
    public const float SweepSeconds = 1.1f, CrossSeconds = 1.0f;
    /// <summary>A tank still in a band this long before the next volley turns and gets out.</summary>
    public const float StaySeconds = 1.8f;

    private readonly List<Gun> guns = [];

    private sealed record Gun(TurrelScript Script, Vector2 At, Vector2 Dir, float Reach);

    public const float KeepOut = TankScene.TurretRange + KeepOutMargin;

    public void Add(TurrelScript turret, Vector2 at, Vector2 dir, float reach) => guns.Add(new Gun(turret, at, dir, reach));

    public int Count => guns.Count;

    /// <summary>True when a step from <paramref name="from"/> to <paramref name="to"/> walks into fire.</summary>
    public bool Blocks(Vector2 from, Vector2 to)
    {
        foreach (var g in guns)
        {
            if (!g.Script.IsAlive) continue;
            if (g.Script.IsNeedRotation)
            {
                float r2 = KeepOut * KeepOut;
                float dTo = Vector2.DistanceSquared(to, g.At);
                // Already inside (pushed in, or spawned there): any step that gets out is fine.
                if (dTo < r2 && dTo < Vector2.DistanceSquared(from, g.At)) return true;
            }
            else if (InBand(g, to) && !InBand(g, from) && !Quiet(g)) return true;
        }
        return false;
    }

    /// <summary>
    /// True when <paramref name="at"/> is in a fixed turret's band and a volley is on its way or
    /// due before the band is safely left; <paramref name="exit"/> is the short way out across it.
    /// </summary>
    public bool Threat(Vector2 at, out Vector2 exit)
    {
        exit = default;
        bool threat = false;
        foreach (var g in guns)
        {
            if (g.Script.IsNeedRotation || !g.Script.IsAlive || !InBand(g, at)) continue;
            if (g.Script.ShootTime - g.Script.SecondsSinceVolley >= StaySeconds && g.Script.SecondsSinceVolley >= SweepSeconds) continue;
            threat = true;
        }
        if (!threat) return false;
        // Bands side by side make one wide strip (fixed turrets fire along rows); the way out is
        // to its nearer edge, not into the next band.
        float low = at.Y, high = at.Y;
        for (bool grew = true; grew;)
        {
            grew = false;
            foreach (var g in guns)
            {
                if (g.Script.IsNeedRotation || !g.Script.IsAlive) continue;
                float along = (at.X - g.At.X) * g.Dir.X;
                if (along <= 0 || along >= g.Reach) continue;
                float b0 = g.At.Y - BandHalfWidth, b1 = g.At.Y + BandHalfWidth;
                if (b1 < low || b0 > high || (b0 >= low && b1 <= high)) continue;
                low = MathF.Min(low, b0);
                high = MathF.Max(high, b1);
                grew = true;
            }
        }
        exit = high - at.Y <= at.Y - low ? Vector2.UnitY : -Vector2.UnitY;
        return true;
    }

    private static bool InBand(Gun g, Vector2 p)
    {
        var rel = p - g.At;
        float along = Vector2.Dot(rel, g.Dir);
        float side = MathF.Abs(rel.X * g.Dir.Y - rel.Y * g.Dir.X);
        return along > 0 && along < g.Reach && side < BandHalfWidth;
    }

    // The last volley has swept past and the next is not due before a crossing is done.
    private static bool Quiet(Gun g) =>
        g.Script.SecondsSinceVolley >= SweepSeconds && g.Script.ShootTime - g.Script.SecondsSinceVolley >= CrossSeconds;
}
