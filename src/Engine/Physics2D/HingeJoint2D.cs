using System.Numerics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AJoint = nkast.Aether.Physics2D.Dynamics.Joints.RevoluteJoint;

namespace Prattfeld.Engine;

/// <summary>
/// Pins this object's body to <see cref="ConnectedBody"/> at one point, free to turn there
/// within optional angle limits: the elbows and knees of a floppy figure. The pin point is
/// <see cref="Anchor"/> in this object's local space; the point it meets on the connected body
/// is measured when the two are first joined, so the pose they were built in is the rest pose,
/// and a joint switched off and on again comes back as it was built. Jointed bodies do not
/// collide with each other unless <see cref="EnableCollision"/> is set.
/// </summary>
public sealed class HingeJoint2D : Component
{
    internal AJoint? Handle;
    internal object? BodyA, BodyB;         // the Aether bodies the handle was made for
    internal bool Measured;                // connected anchor and reference angle known
    internal Vector2 MeasuredConnectedAnchor;
    internal float ReferenceRadians;
    internal Rigidbody2D? OwnBody;         // found once, not on every step

    private Rigidbody2D? connectedBody;
    private Vector2 anchor;
    private bool useLimits;
    private float lowerAngle;
    private float upperAngle;
    private bool enableCollision;

    /// <summary>The body this one hangs from. Without one the joint holds nothing.</summary>
    public Rigidbody2D? ConnectedBody { get => connectedBody; set { connectedBody = value; Measured = false; Changed(); } }

    /// <summary>The pin, in this object's local space (scaled with it).</summary>
    public Vector2 Anchor { get => anchor; set { anchor = value; Measured = false; Changed(); } }

    public bool UseLimits { get => useLimits; set { useLimits = value; Changed(); } }

    /// <summary>Lowest angle in degrees of this body relative to the connected one, counted from the pose they were joined in.</summary>
    public float LowerAngle { get => lowerAngle; set { lowerAngle = value; Changed(); } }

    /// <summary>Highest angle in degrees, as <see cref="LowerAngle"/>.</summary>
    public float UpperAngle { get => upperAngle; set { upperAngle = value; Changed(); } }

    public bool EnableCollision { get => enableCollision; set { enableCollision = value; Changed(); } }

    /// <summary>Whether the pin holds in the world right now (both bodies present).</summary>
    public bool IsConnected => Handle is { World: not null };

    /// <summary>Current angle in degrees of this body relative to the connected one, counted from the joined pose.</summary>
    public float JointAngle => Handle is { World: not null } j ? j.JointAngle * Mathf.Rad2Deg : 0f;

    /// <summary>Where the pin sits on this body, in world units.</summary>
    public Vector2 WorldAnchor => Handle is { World: not null } j
        ? PhysicsWorld2D.FromA(j.WorldAnchorB)
        : Transform.TransformPoint(new Vector3(anchor, 0)).ToVector2();

    /// <summary>Where the pin sits on the connected body, in world units; apart from <see cref="WorldAnchor"/> only while the joint strains.</summary>
    public Vector2 ConnectedWorldAnchor => Handle is { World: not null } j ? PhysicsWorld2D.FromA(j.WorldAnchorA) : WorldAnchor;

    private void Changed()
    {
        if (IsAlive && GameObject.ActiveInHierarchy && EnabledCalled) GameObject.Runtime.Physics2D.JointChanged(this);
    }

    internal override void OnAttachedEnable() => GameObject.Runtime.Physics2D.AddJoint(this);
    internal override void OnAttachedDisable() => GameObject.Runtime.Physics2D.RemoveJoint(this);
}

// Joints are made (again) just before a step, once both their bodies are in the world: a body
// that leaves the world takes its joints with it, and bodies come and go as objects switch.
public sealed partial class PhysicsWorld2D
{
    private readonly List<HingeJoint2D> joints = new(64);

    /// <summary>Number of joints holding in the world.</summary>
    public int JointCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < joints.Count; i++) if (joints[i].IsConnected) n++;
            return n;
        }
    }

    internal void AddJoint(HingeJoint2D j)
    {
        if (!joints.Contains(j)) joints.Add(j);
    }

    internal void RemoveJoint(HingeJoint2D j)
    {
        joints.Remove(j);
        DropJoint(j);
    }

    internal void JointChanged(HingeJoint2D j) => DropJoint(j);

    private void DropJoint(HingeJoint2D j)
    {
        if (j.Handle is { World: not null } h) world.Remove(h);
        j.Handle = null;
        j.BodyA = j.BodyB = null;
    }

    private void SyncJoints()
    {
        for (int i = joints.Count - 1; i >= 0; i--)
        {
            var j = joints[i];
            if (!j.IsAlive) { joints.RemoveAt(i); DropJoint(j); continue; }
            if (j.OwnBody is not { IsAlive: true }) j.OwnBody = j.GameObject.GetComponent<Rigidbody2D>();
            var own = j.OwnBody;
            var other = j.ConnectedBody;
            if (own?.Handle is not BodyState b || other == null || !other.IsAlive || other.Handle is not BodyState a || a == b)
            {
                // A body is missing (switched off, destroyed): the pin waits for it to come back.
                if (j.Handle != null) DropJoint(j);
                continue;
            }
            if (j.Handle is { World: not null } && j.BodyA == a.Body && j.BodyB == b.Body) continue;
            DropJoint(j);
            MakeJoint(j, a, b);
        }
    }

    private void MakeJoint(HingeJoint2D j, BodyState a, BodyState b)
    {
        var ba = a.Body;
        var bb = b.Body;
        var s = j.Transform.LossyScale;
        var localB = new Vector2(j.Anchor.X * s.X, j.Anchor.Y * s.Y);
        if (!j.Measured)
        {
            // The first join fixes the rest pose: where the pin meets the other body, and how they were turned.
            var world = bb.GetWorldPoint(ToA(localB));
            j.MeasuredConnectedAnchor = FromA(ba.GetLocalPoint(world));
            j.ReferenceRadians = bb.Rotation - ba.Rotation;
            j.Measured = true;
        }
        var joint = new AJoint(ba, bb, ToA(j.MeasuredConnectedAnchor), ToA(localB))
        {
            CollideConnected = j.EnableCollision,
            ReferenceAngle = j.ReferenceRadians,
        };
        if (j.UseLimits)
        {
            float lo = MathF.Min(j.LowerAngle, j.UpperAngle) * Mathf.Deg2Rad;
            float hi = MathF.Max(j.LowerAngle, j.UpperAngle) * Mathf.Deg2Rad;
            joint.SetLimits(lo, hi);
            joint.LimitEnabled = true;
        }
        world.Add(joint);
        j.Handle = joint;
        j.BodyA = ba;
        j.BodyB = bb;
        ba.Awake = true;
        bb.Awake = true;
    }
}
