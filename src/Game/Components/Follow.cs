using System.Numerics;
using Prattfeld.Engine;

namespace Prattfeld.Components;

/// <summary>After everything has moved, sits at the target's position plus an offset; stays put once the target is gone.</summary>
public sealed class Follow : Behaviour
{
    public GameObject? target;
    public Vector3 offset;

    protected override void LateUpdate()
    {
        if (target == null || !target.IsAlive || target.IsDestroying) return;
        Transform.Position = target.Transform.Position + offset;
    }
}
