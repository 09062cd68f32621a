using System.Numerics;
using Prattfeld.Engine;

namespace Prattfeld.Components;

/// <summary>
/// A body of water: its own box trigger, whose top edge is the water line. Every marked body
/// inside is lifted in proportion to how deep its floating box sits and slowed by drag.
/// </summary>
public sealed class Buoyancy2D : Behaviour
{
    public float dragCoefficent = 0.4f;
    public float angularDragCoefficent = 0.4f;
    public float buoyancyFactor = 0.001f;
    public BoxCollider2D? myBoxCollider;
    public float gravity;
    public Transform? myTransform;

    // Parallel lists, one entry per entry into the water: a body that enters twice counts twice.
    public readonly List<Rigidbody2D> rigidbodiesUnderWater = new(16);
    public readonly List<Transform> transformsUnderWater = new(16);
    public readonly List<FloatingObject> floatingObjectUnderWater = new(16);

    protected override void Awake()
    {
        myBoxCollider ??= GetComponent<BoxCollider2D>();
        myTransform = Transform;
    }

    protected override void Start() => gravity = MathF.Abs(Physics2D.Gravity.Y);

    /// <summary>World height of the water line: the box's top edge.</summary>
    public float WaterLine
    {
        get
        {
            var t = myTransform ?? Transform;
            if (myBoxCollider == null) return t.Position.Y;
            var top = myBoxCollider.Offset + myBoxCollider.Size / 2f;
            return t.TransformPoint(new Vector3(top, 0)).Y;
        }
    }

    /// <summary>How much of a floating box of height <paramref name="height"/> centred at <paramref name="y"/> is under the line.</summary>
    public static float Submerged(float waterLine, float y, float height) =>
        height <= 0f ? 0f : Math.Clamp((waterLine - (y - 0.5f * height)) / height, 0f, 1f);

    /// <summary>Lift plus linear drag on one body, as a force.</summary>
    public static Vector2 Force(float submerged, Vector3 area, float mass, Vector2 velocity, float factor, float gravity, float drag)
    {
        float lift = mass > 0f ? submerged * factor * (area.X * area.Y) / mass * gravity : 0f;
        return new Vector2(0f, lift) - velocity * (drag * mass);
    }

    /// <summary>Drag on the spin, quadratic in the spin rate.</summary>
    public static float Torque(float angularVelocity, float angularDrag) =>
        angularVelocity == 0f ? 0f : -MathF.Sign(angularVelocity) * angularVelocity * angularVelocity * angularDrag;

    protected override void FixedUpdate()
    {
        float top = WaterLine;
        for (int i = 0; i < rigidbodiesUnderWater.Count; i++)
        {
            var body = rigidbodiesUnderWater[i];
            var marker = floatingObjectUnderWater[i];
            if (!body.IsAlive || !marker.IsAlive) continue;
            float f = Submerged(top, transformsUnderWater[i].Position.Y, marker.floatingArea.Y);
            body.AddForce(Force(f, marker.floatingArea, body.Mass, body.Velocity, buoyancyFactor, gravity, dragCoefficent));
            float torque = Torque(body.AngularVelocity, angularDragCoefficent);
            if (torque != 0f) body.AddTorque(torque);
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var marker = Marker(other, out var body);
        if (marker == null || body == null) return;
        rigidbodiesUnderWater.Add(body);
        transformsUnderWater.Add(body.Transform);
        floatingObjectUnderWater.Add(marker);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        var marker = Marker(other, out var body);
        if (marker == null || body == null) return;
        rigidbodiesUnderWater.Remove(body);
        transformsUnderWater.Remove(body.Transform);
        floatingObjectUnderWater.Remove(marker);
    }

    private static FloatingObject? Marker(Collider2D other, out Rigidbody2D? body)
    {
        body = other.AttachedRigidbody;
        return other.GameObject.GetComponentInParent<FloatingObject>();
    }
}
