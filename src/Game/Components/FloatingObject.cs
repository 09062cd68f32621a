using System.Numerics;
using Prattfeld.Engine;

namespace Prattfeld.Components;

/// <summary>Marks a body that floats, with the size of the box that takes the water's lift.</summary>
public sealed class FloatingObject : Behaviour
{
    /// <summary>Width, height and depth of the floating box; the depth plays no part in the plane.</summary>
    public Vector3 floatingArea = new(1f, 1f, 1f);
}
