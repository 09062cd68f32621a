using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;

namespace Prattfeld.Games.Bomb;

/// <summary>
/// A floor cell that no bomb of the group on the field reaches. Bots look for open spots; a
/// closed one waits parked far off, so their sensors cannot see it. Plain data: it needs no
/// per-frame hook.
/// </summary>
public sealed class SafeSpot : Component
{
    /// <summary>Where the spot sits on the floor.</summary>
    public Vector3 Home;

    private int openCount;

    /// <summary>True while some group on the field leaves this cell free.</summary>
    public bool IsOpen => openCount > 0;

    // Counted, so two groups out at once cannot close each other's spots.
    public void Open()
    {
        if (openCount++ == 0) Transform.Position = Home;
    }

    public void Close()
    {
        if (openCount == 0) return;
        if (--openCount == 0) Transform.Position = ObjectPool.ParkPosition;
    }
}
