using System.Numerics;
using Prattfeld.Engine;

namespace Prattfeld.Components;

/// <summary>Keeps the rotation its object had when created, so it does not turn with its parent.</summary>
public sealed class freezeRotationChild : Behaviour
{
    public Quaternion iniRot = Quaternion.Identity;

    protected override void Awake() => iniRot = Transform.Rotation;

    protected override void LateUpdate() => Transform.Rotation = iniRot;
}
