/*
 * Answers the physics world's internal calls without simulating anything: registration, forces,
 * moves, steps and contact delivery change nothing, and ray and overlap queries find nothing.
 * Reads of a body's state come from the body itself, velocity from its pending values and pose
 * from its Transform. The static Physics2D methods reach the queries here through the current
 * runtime's world.
 */
using System.Numerics;

namespace Prattfeld.Engine;

// Placeholder until the Aether-backed world lands; keeps the engine building.
public sealed partial class PhysicsWorld2D
{
    internal void AddBody(Rigidbody2D body) { }
    internal void RemoveBody(Rigidbody2D body) { }
    internal void AddCollider(Collider2D collider) { }
    internal void RemoveCollider(Collider2D collider) { }
    internal void BodyChanged(Rigidbody2D body) { }
    internal void ColliderChanged(Collider2D collider) { }
    internal Vector2 GetVelocity(Rigidbody2D body) => body.PendingVelocity;
    internal void SetVelocity(Rigidbody2D body, Vector2 v) { }
    internal float GetAngularVelocity(Rigidbody2D body) => body.PendingAngularVelocity;
    internal void SetAngularVelocity(Rigidbody2D body, float w) { }
    internal Vector2 GetPosition(Rigidbody2D body) => body.Transform.Position2D;
    internal float GetAngle(Rigidbody2D body) => body.Transform.Angle;
    internal void AddForce(Rigidbody2D body, Vector2 force, Vector2? at, ForceMode2D mode) { }
    internal void AddTorque(Rigidbody2D body, float torque, ForceMode2D mode) { }
    internal void MovePosition(Rigidbody2D body, Vector2 p) { }
    internal void MoveRotation(Rigidbody2D body, float angle) { }
    internal void SetAwake(Rigidbody2D body, bool awake) { }
    /// <summary>
    /// Both corners are the collider's own position, so the box has no area: a collider at (3, 2)
    /// gives min and max of (3, 2).
    /// </summary>
    internal (Vector2 min, Vector2 max) GetBounds(Collider2D c) => (c.Transform.Position2D, c.Transform.Position2D);
    internal bool TestPoint(Collider2D c, Vector2 p) => false;
    internal void Step(float dt) { }
    internal void DeliverContacts() { }
    internal void Clear(bool persistentToo) { }
    internal RaycastHit2D Raycast(Vector2 origin, Vector2 dir, float distance, int mask) => default;
    /// <summary>
    /// The buffer is not written, so entries from an earlier call stay in it; only the returned
    /// count tells how many are valid.
    /// </summary>
    internal int RaycastAll(Vector2 origin, Vector2 dir, RaycastHit2D[] results, float distance, int mask) => 0;
    internal Collider2D? OverlapCircle(Vector2 p, float r, int mask) => null;
    /// <summary>
    /// Clearing keeps the list in step with the returned 0, so hits from a previous query are not
    /// read again.
    /// </summary>
    internal int OverlapCircleAll(Vector2 p, float r, List<Collider2D> results, int mask) { results.Clear(); return 0; }
    internal int OverlapBoxAll(Vector2 c, Vector2 size, float angle, List<Collider2D> results, int mask) { results.Clear(); return 0; }
    internal Collider2D? OverlapPoint(Vector2 p, int mask) => null;
    internal void IgnoreCollision(Collider2D a, Collider2D b, bool ignore) { }
}
