using System.Numerics;

namespace Prattfeld.Engine;

public enum RigidbodyType2D { Dynamic, Kinematic, Static }
public enum ForceMode2D { Force, Impulse }

/// <summary>A 2D physics body. Colliders on the same object or below it belong to it.</summary>
public sealed class Rigidbody2D : Component
{
    internal object? Handle; // the physics world's body
    internal object? Parked; // the body kept while switched off, to come back without rebuilding
    private RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;
    internal Vector2 PendingVelocity;
    internal float PendingAngularVelocity;

    public RigidbodyType2D BodyType { get => bodyType; set { bodyType = value; Changed(); } }
    public bool IsKinematic { get => bodyType == RigidbodyType2D.Kinematic; set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic; }
    private float mass = 1f;
    private bool useAutoMass;
    private float linearDrag;
    private float angularDrag = 0.05f;
    private bool freezeRotation;
    private bool isBullet;
    private bool simulated = true;

    /// <summary>Mass in kg; ignored when <see cref="UseAutoMass"/> takes it from the colliders' density and area.</summary>
    public float Mass { get => mass; set { mass = value; Changed(); } }
    public bool UseAutoMass { get => useAutoMass; set { useAutoMass = value; Changed(); } }
    /// <summary>Multiplies world gravity for this body; read every step.</summary>
    public float GravityScale { get; set; } = 1f;
    public float LinearDrag { get => linearDrag; set { linearDrag = value; Changed(); } }
    public float AngularDrag { get => angularDrag; set { angularDrag = value; Changed(); } }
    public bool FreezeRotation { get => freezeRotation; set { freezeRotation = value; Changed(); } }
    /// <summary>
    /// Continuous collision: the body's motion is swept against walls and other bodies so it
    /// never tunnels. Off by default (discrete), as fast-moving things must ask for it.
    /// </summary>
    public bool IsBullet { get => isBullet; set { isBullet = value; Changed(); } }
    /// <summary>False takes the body and its colliders out of the world (no contacts, not hit by queries).</summary>
    public bool Simulated { get => simulated; set { simulated = value; Changed(); } }

    public Vector2 Velocity
    {
        get => World?.GetVelocity(this) ?? PendingVelocity;
        set { PendingVelocity = value; World?.SetVelocity(this, value); }
    }

    /// <summary>Angular velocity in degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => World?.GetAngularVelocity(this) ?? PendingAngularVelocity;
        set { PendingAngularVelocity = value; World?.SetAngularVelocity(this, value); }
    }

    public Vector2 Position => World?.GetPosition(this) ?? Transform.Position2D;
    public float Rotation => World?.GetAngle(this) ?? Transform.Angle;

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force) => World?.AddForce(this, force, null, mode);
    public void AddForceAtPosition(Vector2 force, Vector2 position, ForceMode2D mode = ForceMode2D.Force) => World?.AddForce(this, force, position, mode);
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force) => World?.AddTorque(this, torque, mode);

    /// <summary>Moves a (kinematic) body to a point during the next step, pushing what it meets.</summary>
    public void MovePosition(Vector2 position) => World?.MovePosition(this, position);
    public void MoveRotation(float angle) => World?.MoveRotation(this, angle);

    public void WakeUp() => World?.SetAwake(this, true);
    public void Sleep() => World?.SetAwake(this, false);

    private PhysicsWorld2D? World => IsAlive && Handle != null ? GameObject.Runtime.Physics2D : null;

    private void Changed() => World?.BodyChanged(this);

    internal override void OnAttachedEnable() => GameObject.Runtime.Physics2D.AddBody(this);
    internal override void OnAttachedDisable() => GameObject.Runtime.Physics2D.RemoveBody(this);
}

/// <summary>Base of the 2D collider shapes.</summary>
public abstract class Collider2D : Component
{
    internal object? Handle; // the physics world's fixture(s)
    internal object? Parked; // the fixtures kept while switched off, reused if nothing changed
    internal bool ShapeDirty; // changed while parked: the kept fixtures are stale
    internal int PhysicsId;  // stable for the collider's life; keys contact pairs and ignored pairs
    internal int ShapeVersion; // bumped on every change of shape or material
    private bool isTrigger;
    private bool enabled = true;
    private Vector2 offset;
    private float friction = 0.4f;
    private float bounciness;
    private float density = 1f;

    /// <summary>A trigger reports overlaps (OnTrigger…) and pushes nothing.</summary>
    public bool IsTrigger { get => isTrigger; set { isTrigger = value; Changed(); } }
    /// <summary>Centre of the shape in the object's local space (scaled with it).</summary>
    public Vector2 Offset { get => offset; set { offset = value; Changed(); } }
    public float Friction { get => friction; set { friction = value; Changed(); } }
    /// <summary>Restitution: 0 stops dead, 1 bounces back at full speed.</summary>
    public float Bounciness { get => bounciness; set { bounciness = value; Changed(); } }
    public float Density { get => density; set { density = value; Changed(); } }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!IsAlive || !GameObject.ActiveInHierarchy) return;
            if (value) GameObject.Runtime.Physics2D.AddCollider(this);
            else GameObject.Runtime.Physics2D.RemoveCollider(this);
        }
    }

    /// <summary>The body this collider moves with, if any.</summary>
    public Rigidbody2D? AttachedRigidbody => GameObject.GetComponentInParent<Rigidbody2D>();

    /// <summary>Axis-aligned bounds in world units.</summary>
    public (Vector2 min, Vector2 max) Bounds => GameObject.Runtime.Physics2D.GetBounds(this);

    public bool OverlapPoint(Vector2 point) => GameObject.Runtime.Physics2D.TestPoint(this, point);

    protected void Changed()
    {
        ShapeVersion++;
        if (IsAlive && Handle != null) GameObject.Runtime.Physics2D.ColliderChanged(this);
        else ShapeDirty = true;
    }

    internal override void OnAttachedEnable() { if (enabled) GameObject.Runtime.Physics2D.AddCollider(this); }
    internal override void OnAttachedDisable() => GameObject.Runtime.Physics2D.RemoveCollider(this);
}

public sealed class BoxCollider2D : Collider2D
{
    private Vector2 size = Vector2.One;
    public Vector2 Size { get => size; set { size = value; Changed(); } }
}

public sealed class CircleCollider2D : Collider2D
{
    private float radius = 0.5f;
    public float Radius { get => radius; set { radius = value; Changed(); } }
}

/// <summary>
/// A closed outline in local space. Convex outlines of up to eight points become one shape;
/// others (concave or longer) are split into convex pieces, so the outline is kept exactly.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];
    public Vector2[] Points { get => points; set { points = value; Changed(); } }
}

/// <summary>An open chain of line segments, for walls and floors.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    private Vector2[] points = [new(-0.5f, 0), new(0.5f, 0)];
    public Vector2[] Points { get => points; set { points = value; Changed(); } }
}

public struct ContactPoint2D
{
    public Vector2 Point;
    /// <summary>Points from the other collider toward this one.</summary>
    public Vector2 Normal;
}

/// <summary>What a collision hook receives: the other collider, seen from the receiving object.</summary>
public sealed class Collision2D
{
    internal ContactPoint2D[] ContactBuffer = new ContactPoint2D[2];

    public Collider2D Collider { get; internal set; } = null!;
    public Collider2D OtherCollider { get; internal set; } = null!;
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public int ContactCount { get; internal set; }
    /// <summary>Velocity of the other body relative to the receiver's, taken when the contact began (enter) or after the step (stay).</summary>
    public Vector2 RelativeVelocity { get; internal set; }

    public ContactPoint2D GetContact(int index) => ContactBuffer[index];

    public ReadOnlySpan<ContactPoint2D> Contacts => ContactBuffer.AsSpan(0, ContactCount);
}

public struct RaycastHit2D
{
    public Collider2D? Collider;
    public Vector2 Point;
    public Vector2 Normal;
    public float Distance;
    public float Fraction;

    public readonly bool Hit => Collider != null;
    public readonly Transform? Transform => Collider?.Transform;
    public readonly Rigidbody2D? Rigidbody => Collider?.AttachedRigidbody;

    public static implicit operator bool(RaycastHit2D h) => h.Collider != null;
}
