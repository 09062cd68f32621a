using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Prattfeld.Engine;

/// <summary>One Aether body: a rigidbody's, or the static one a lone collider stands on.</summary>
internal sealed class BodyState
{
    public ABody Body = null!;
    public Rigidbody2D? Rigidbody;
    public GameObject Owner = null!;
    public Transform Transform = null!;
    public readonly List<ColliderState> Colliders = new(2);
    public int Version;               // transform version physics last read or wrote
    public AVec2 WrittenPosition;
    public float WrittenAngle;        // radians
    public bool HasMove, HasTurn;
    public AVec2 MoveTarget;
    public float TurnTarget;          // radians
    public AVec2 VelocityBeforeMove;
    public float SpinBeforeMove;
    public bool Written;
}

/// <summary>The Aether fixtures built for one collider, and the pose they were built for.</summary>
internal sealed class ColliderState
{
    public Collider2D Collider = null!;
    public BodyState Host = null!;
    public List<Fixture> Fixtures = new(1);
    public int Version;
    public int BuiltShape;            // the collider's ShapeVersion the fixtures were built from
    // Fixtures built for other poses, detached and kept: a player flipping its scale back and
    // forth reuses them instead of building new ones every flip.
    public ShapeSet[]? Spares;
    public int Layer;
    public Vector2 RelPosition;       // collider origin in the body's frame
    public float RelAngle;            // radians
    public Vector2 Scale;             // lossy scale of the collider's transform
    public int QueryStamp;
    public bool Trigger;
    public bool Attached;             // fixtures are on the host body

    public bool Contains(AVec2 point)
    {
        for (int i = 0; i < Fixtures.Count; i++)
            if (Fixtures[i].TestPoint(ref point)) return true;
        return false;
    }
}

/// <summary>Detached fixtures and the pose and shape they were built for.</summary>
internal sealed class ShapeSet
{
    public List<Fixture> Fixtures = new(1);
    public Vector2 RelPosition;
    public float RelAngle;
    public Vector2 Scale;
    public int BuiltShape;
    public bool Empty => Fixtures.Count == 0;
}

// Bodies, colliders and keeping them in step with transforms.
public sealed partial class PhysicsWorld2D
{
    private AWorld world = null!;
    private readonly RenewableBroadPhase broadPhase = new();
    private readonly List<BodyState> bodies = new(256);
    private readonly List<Collider2D> waiting = new(16);       // colliders whose body is not in the world yet
    private readonly List<Collider2D> scratchColliders = new(16);
    private int nextColliderId;
    private float lastStep = 0.02f;

    /// <summary>Rays and overlap queries see triggers unless this is switched off.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Number of bodies in the world (static ones of lone colliders included).</summary>
    public int BodyCount => bodies.Count;

    partial void Init()
    {
        world = new AWorld(broadPhase) { Gravity = ToA(Gravity) };
        var cm = world.ContactManager;
        // Parallel solving changes the order of float sums; one thread keeps seeded runs identical.
        cm.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        cm.PositionConstraintsMultithreadThreshold = int.MaxValue;
        cm.CollideMultithreadThreshold = int.MaxValue;
        MakeContactsAhead();
        cm.ContactFilter = ShouldCollide;
        cm.BeginContact = OnBeginContact;
        cm.EndContact = OnEndContact;
        cm.PreSolve = OnPreSolve;
        rt.Layers.Changed += RefilterAll;
    }

    /// <summary>
    /// Aether makes a contact object for each new pair of nearby shapes, keeps ended ones for
    /// reuse, and grows its solver's arrays to the most contacts it has solved. A match whose
    /// crowd grows late (cars meeting new walls down a track) would allocate then, so a new world
    /// solves 256 contacts once: two throwaway bodies of 16 shapes each, one on top of the other.
    /// Removing them leaves the contacts in the pool. The broadphase then starts over, so the
    /// scene's shapes get the numbers they would get in a new world: the order of contacts, and
    /// so every seeded match, depends on those numbers.
    /// </summary>
    private void MakeContactsAhead()
    {
        var a = world.CreateBody(AVec2.Zero, 0f, BodyType.Dynamic);
        var b = world.CreateBody(AVec2.Zero, 0f, BodyType.Dynamic);
        for (int i = 0; i < 16; i++)
        {
            a.CreateCircle(1f, 1f);
            b.CreateCircle(1f, 1f);
        }
        world.Step(lastStep);
        world.Remove(a);
        world.Remove(b);
        broadPhase.Renew();
    }

    internal static AVec2 ToA(Vector2 v) => new(v.X, v.Y);
    internal static Vector2 FromA(AVec2 v) => new(v.X, v.Y);

    private static BodyType ToA(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    // ---- registration ----

    internal void AddBody(Rigidbody2D rb)
    {
        if (rb.Handle != null || !rb.IsAlive) return;
        var t = rb.Transform;
        BodyState bs;
        if (rb.Parked is BodyState parked && parked.Owner == rb.GameObject)
        {
            // Switched on again: the same body goes back into the world, its shapes kept.
            bs = parked;
            rb.Parked = null;
            bs.Body.Tag = bs;
            world.Add(bs.Body);
            bs.Body.SetTransform(ToA(t.Position2D), t.Angle * Mathf.Deg2Rad);
            bs.Body.Awake = true;
            bs.HasMove = bs.HasTurn = bs.Written = false;
        }
        else
        {
            bs = new BodyState { Rigidbody = rb, Owner = rb.GameObject, Transform = t };
            bs.Body = world.CreateBody(ToA(t.Position2D), t.Angle * Mathf.Deg2Rad, ToA(rb.BodyType));
            bs.Body.Tag = bs;
        }
        bs.Version = t.Version;
        bs.WrittenPosition = bs.Body.Position;
        bs.WrittenAngle = bs.Body.Rotation;
        rb.Handle = bs;
        bodies.Add(bs);
        ApplyBodySettings(bs);
        bs.Body.LinearVelocity = ToA(rb.PendingVelocity);
        bs.Body.AngularVelocity = rb.PendingAngularVelocity * Mathf.Deg2Rad;

        // Take over the colliders below that now belong to this body.
        scratchColliders.Clear();
        rb.GameObject.GetComponentsInChildren(false, scratchColliders);
        for (int i = 0; i < scratchColliders.Count; i++)
        {
            var c = scratchColliders[i];
            if (!ShouldExist(c) || c.AttachedRigidbody != rb) continue;
            if (c.Handle is ColliderState cs && cs.Host == bs) continue;
            RemoveCollider(c);
            AddCollider(c);
        }
        scratchColliders.Clear();
        ApplyMass(bs);
    }

    internal void RemoveBody(Rigidbody2D rb)
    {
        if (rb.Handle is not BodyState bs) return;
        rb.PendingVelocity = FromA(bs.Body.LinearVelocity);
        rb.PendingAngularVelocity = bs.Body.AngularVelocity * Mathf.Rad2Deg;
        for (int i = 0; i < bs.Colliders.Count; i++)
        {
            var cs = bs.Colliders[i];
            ReleasePairs(cs);
            cs.Collider.Handle = null;
            // The shapes come off the body but are kept, ready if the object is switched on again.
            DetachFixtures(cs);
            if (cs.Collider.IsAlive) cs.Collider.Parked = cs;
            // They fall to a body higher up or become static, unless they are going away too.
            if (!waiting.Contains(cs.Collider)) waiting.Add(cs.Collider);
        }
        bs.Colliders.Clear();
        DestroyBody(bs);
        rb.Handle = null;
        if (rb.IsAlive) rb.Parked = bs;
    }

    private static void DetachFixtures(ColliderState cs)
    {
        if (!cs.Attached) return;
        var body = cs.Host.Body;
        for (int i = 0; i < cs.Fixtures.Count; i++) { body.Remove(cs.Fixtures[i]); cs.Fixtures[i].Tag = null; }
        cs.Attached = false;
    }

    private static void AttachFixtures(ColliderState cs)
    {
        if (cs.Attached) return;
        var body = cs.Host.Body;
        for (int i = 0; i < cs.Fixtures.Count; i++) { cs.Fixtures[i].Tag = cs; body.Add(cs.Fixtures[i]); }
        cs.Attached = true;
    }

    private void DestroyBody(BodyState bs)
    {
        world.Remove(bs.Body);
        bodies.Remove(bs);
        // Aether keeps removed bodies in its solver stack and removed fixtures in its tree's
        // free nodes until they are overwritten: only tagged while in the world, they never
        // lead back to our objects and their scene. Bodies and shapes taken back re-tag.
        bs.Body.Tag = null;
        var fixtures = bs.Body.FixtureList;
        for (int i = 0; i < fixtures.Count; i++) fixtures[i].Tag = null;
    }

    private static bool ShouldExist(Collider2D c) =>
        c.IsAlive && c.Enabled && c.EnabledCalled && c.GameObject.ActiveInHierarchy;

    internal void AddCollider(Collider2D c)
    {
        if (c.Handle != null || !c.IsAlive) return;
        if (c.PhysicsId == 0) c.PhysicsId = ++nextColliderId;
        var rb = c.AttachedRigidbody;
        BodyState host;
        if (rb != null)
        {
            if (rb.Handle is not BodyState bs)
            {
                // The body wakes later in this build; it takes the collider over then.
                if (!waiting.Contains(c)) waiting.Add(c);
                return;
            }
            host = bs;
        }
        else
        {
            var t = c.Transform;
            if (c.Parked is ColliderState { Host.Rigidbody: null } lone)
            {
                // A lone collider switched on again: its static body goes back as it was.
                host = lone.Host;
                host.Body.Tag = host;
                if (lone.Attached) for (int i = 0; i < lone.Fixtures.Count; i++) lone.Fixtures[i].Tag = lone;
                world.Add(host.Body);
                host.Body.SetTransform(ToA(t.Position2D), t.Angle * Mathf.Deg2Rad);
            }
            else
            {
                host = new BodyState { Owner = c.GameObject, Transform = t };
                host.Body = world.CreateBody(ToA(t.Position2D), t.Angle * Mathf.Deg2Rad, BodyType.Static);
                host.Body.Tag = host;
                host.Body.IgnoreCCD = true; // only bullets sweep against walls, see ApplyBodySettings
            }
            host.Version = t.Version;
            bodies.Add(host);
        }
        waiting.Remove(c);
        var state = TakeParked(c, host) ?? new ColliderState { Collider = c, Host = host };
        state.Layer = c.GameObject.Layer;
        if (!state.Attached)
        {
            MeasurePose(state);
            if (!AttachSpare(state))
            {
                PhysicsShapes.Build(state, rt.Log);
                NoteChains(state);
                state.BuiltShape = c.ShapeVersion;
            }
            state.Attached = true;
            c.ShapeDirty = false;
        }
        host.Colliders.Add(state);
        c.Handle = state;
        if (host.Rigidbody != null) ApplyMass(host);
    }

    /// <summary>
    /// The fixtures a collider had before it was switched off, back on the host, when shape,
    /// host and pose are unchanged; otherwise they are dropped and null is returned.
    /// </summary>
    private static ColliderState? TakeParked(Collider2D c, BodyState host)
    {
        if (c.Parked is not ColliderState cs) return null;
        c.Parked = null;
        if (cs.Host != host || c.ShapeDirty)
        {
            if (cs.Host == host) DetachFixtures(cs);
            return null;
        }
        var rel = cs.RelPosition;
        float angle = cs.RelAngle;
        var scale = cs.Scale;
        MeasurePose(cs);
        bool same = Vector2.DistanceSquared(rel, cs.RelPosition) < 1e-10f && MathF.Abs(angle - cs.RelAngle) < 1e-5f
            && Vector2.DistanceSquared(scale, cs.Scale) < 1e-10f;
        if (!same)
        {
            DetachFixtures(cs);
            if (cs.BuiltShape == c.ShapeVersion && PhysicsShapes.Reshape(cs))
            {
                AttachFixtures(cs);
                return cs;
            }
            // Kept for that pose; the caller attaches a spare for this one or builds.
            KeepAsSpare(cs, rel, angle, scale);
            return cs;
        }
        AttachFixtures(cs);
        return cs;
    }

    internal void RemoveCollider(Collider2D c)
    {
        if (c.Handle is not ColliderState cs) { waiting.Remove(c); return; }
        ReleasePairs(cs);
        c.Handle = null;
        var host = cs.Host;
        host.Colliders.Remove(cs);
        // Kept for a switch back on; a destroyed collider just lets them go.
        if (c.IsAlive) c.Parked = cs;
        if (host.Rigidbody == null) { DestroyBody(host); return; }
        DetachFixtures(cs);
        if (!c.IsAlive) cs.Fixtures.Clear();
        ApplyMass(host);
    }

    internal void BodyChanged(Rigidbody2D rb)
    {
        if (rb.Handle is not BodyState bs) return;
        ApplyBodySettings(bs);
        ApplyMass(bs);
    }

    internal void ColliderChanged(Collider2D c)
    {
        if (c.Handle is not ColliderState cs) return;
        // Spares were built from the old shape.
        if (cs.Spares != null) for (int i = 0; i < cs.Spares.Length; i++) cs.Spares[i]?.Fixtures.Clear();
        Rebuild(cs, null);
    }

    /// <summary>Fixtures for the collider's current shape and pose; the old ones kept as a spare when only the pose moved.</summary>
    private void Rebuild(ColliderState cs, (Vector2 pos, float angle, Vector2 scale)? oldPose)
    {
        // Contacts of the old fixtures end here; a pair still touching after the next step
        // carries on as a stay, so reshaping a collider does not send exit and enter.
        DetachPairs(cs);
        var body = cs.Host.Body;
        for (int i = 0; i < cs.Fixtures.Count; i++) { body.Remove(cs.Fixtures[i]); cs.Fixtures[i].Tag = null; }
        cs.Attached = false;
        cs.Layer = cs.Collider.GameObject.Layer;
        // Circles, convex polygons and edges take their new measurements in place; outlines
        // split into pieces keep their fixtures for the pose they leave, in case it comes back.
        bool current = oldPose == null || cs.BuiltShape == cs.Collider.ShapeVersion;
        if (current && PhysicsShapes.Reshape(cs))
        {
            // Same fixtures with the new measurements, back on the body.
            AttachFixtures(cs);
            cs.BuiltShape = cs.Collider.ShapeVersion;
            if (cs.Host.Rigidbody != null) ApplyMass(cs.Host);
            return;
        }
        if (oldPose is { } old) KeepAsSpare(cs, old.pos, old.angle, old.scale);
        else cs.Fixtures.Clear();
        if (!AttachSpare(cs))
        {
            PhysicsShapes.Build(cs, rt.Log);
            NoteChains(cs);
            cs.BuiltShape = cs.Collider.ShapeVersion;
        }
        cs.Attached = true;
        if (cs.Host.Rigidbody != null) ApplyMass(cs.Host);
    }

    private const int SpareCount = 2;

    /// <summary>Moves the (detached) fixtures into a spare slot for the pose they were built for; cs.Fixtures is left empty.</summary>
    private static void KeepAsSpare(ColliderState cs, Vector2 pos, float angle, Vector2 scale)
    {
        if (cs.Fixtures.Count == 0 || cs.BuiltShape != cs.Collider.ShapeVersion) { cs.Fixtures.Clear(); return; }
        cs.Spares ??= new ShapeSet[SpareCount];
        // An empty slot, else the older one (slot 0 is always the most recent).
        int slot = SpareCount - 1;
        for (int i = 0; i < SpareCount; i++) if (cs.Spares[i] == null || cs.Spares[i].Empty) { slot = i; break; }
        var set = cs.Spares[slot] ?? new ShapeSet();
        for (int i = slot; i > 0; i--) cs.Spares[i] = cs.Spares[i - 1];
        cs.Spares[0] = set;
        set.Fixtures.Clear();
        (set.Fixtures, cs.Fixtures) = (cs.Fixtures, set.Fixtures);
        set.RelPosition = pos;
        set.RelAngle = angle;
        set.Scale = scale;
        set.BuiltShape = cs.BuiltShape;
    }

    /// <summary>Attaches spare fixtures built for exactly the current pose and shape, if there are any.</summary>
    private static bool AttachSpare(ColliderState cs)
    {
        if (cs.Spares == null) return false;
        for (int i = 0; i < cs.Spares.Length; i++)
        {
            var set = cs.Spares[i];
            if (set == null || set.Empty || set.BuiltShape != cs.Collider.ShapeVersion || set.RelPosition != cs.RelPosition
                || set.RelAngle != cs.RelAngle || set.Scale != cs.Scale) continue;
            cs.Fixtures.Clear();
            (set.Fixtures, cs.Fixtures) = (cs.Fixtures, set.Fixtures);
            cs.BuiltShape = set.BuiltShape;
            AttachFixtures(cs);
            return true;
        }
        return false;
    }

    private static void ApplyBodySettings(BodyState bs)
    {
        var rb = bs.Rigidbody!;
        var b = bs.Body;
        var type = ToA(rb.BodyType);
        if (b.BodyType != type) b.BodyType = type;
        b.LinearDamping = Math.Max(0f, rb.LinearDrag);
        b.AngularDamping = Math.Max(0f, rb.AngularDrag);
        if (b.FixedRotation != rb.FreezeRotation) b.FixedRotation = rb.FreezeRotation;
        // Discrete by default; a bullet sweeps its motion against everything so it never tunnels.
        // (A pair is swept when either side asks, so walls and plain bodies must not ask.)
        b.IsBullet = rb.IsBullet;
        b.IgnoreCCD = !rb.IsBullet;
        if (b.Enabled != rb.Simulated) b.Enabled = rb.Simulated;
    }

    private static void ApplyMass(BodyState bs)
    {
        var rb = bs.Rigidbody;
        if (rb == null) return;
        var b = bs.Body;
        if (b.BodyType != BodyType.Dynamic) return;
        b.ResetMassData();
        if (rb.UseAutoMass) return;
        float m0 = b.Mass, i0 = b.Inertia;
        float m = Math.Max(rb.Mass, 1e-4f);
        b.Mass = m;
        // Keep the shape's inertia, scaled to the mass asked for.
        if (m0 > 0 && i0 > 0 && !rb.FreezeRotation) b.Inertia = i0 * m / m0;
    }

    /// <summary>Where the collider sits in its body's frame, and its scale.</summary>
    private static void MeasurePose(ColliderState cs)
    {
        var ct = cs.Collider.Transform;
        var s = ct.LossyScale;
        cs.Scale = new Vector2(s.X, s.Y);
        cs.Version = ct.Version;
        var bt = cs.Host.Transform;
        if (bt == ct) { cs.RelPosition = Vector2.Zero; cs.RelAngle = 0; return; }
        float ba = bt.Angle * Mathf.Deg2Rad;
        var d = ct.Position2D - bt.Position2D;
        float cos = MathF.Cos(-ba), sin = MathF.Sin(-ba);
        cs.RelPosition = new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
        cs.RelAngle = ct.Angle * Mathf.Deg2Rad - ba;
    }

    // ---- keeping bodies and transforms in step ----

    /// <summary>Applies transform moves made by game code, and settles colliders waiting for a body.</summary>
    internal void Sync()
    {
        // Queries between steps re-sync only when game code has moved something since.
        if (waiting.Count == 0 && syncedEpoch == rt.ChangeEpoch && bodies.Count == syncedBodies) return;
        if (waiting.Count > 0) SettleWaiting();
        for (int i = 0; i < bodies.Count; i++)
        {
            var bs = bodies[i];
            var t = bs.Transform;
            if (t.Version != bs.Version)
            {
                bs.Version = t.Version;
                var p = ToA(t.Position2D);
                float a = t.Angle * Mathf.Deg2Rad;
                if (p != bs.Body.Position || MathF.Abs(a - bs.Body.Rotation) > 1e-6f)
                {
                    bs.Body.SetTransform(p, a);
                    if (bs.Rigidbody != null) bs.Body.Awake = true;
                }
                bs.WrittenPosition = bs.Body.Position;
                bs.WrittenAngle = bs.Body.Rotation;
            }
            var cols = bs.Colliders;
            for (int j = 0; j < cols.Count; j++)
            {
                var cs = cols[j];
                var c = cs.Collider;
                if (c.GameObject.Layer != cs.Layer) { cs.Layer = c.GameObject.Layer; Refilter(cs); }
                if (c.Transform.Version == cs.Version) continue;
                if (c.AttachedRigidbody != bs.Rigidbody)
                {
                    // Moved under another body (or out from under one): it belongs there now.
                    RemoveCollider(c);
                    AddCollider(c);
                    j--;
                    continue;
                }
                var oldPos = cs.RelPosition; var oldAngle = cs.RelAngle; var oldScale = cs.Scale;
                MeasurePose(cs);
                if (Vector2.DistanceSquared(oldPos, cs.RelPosition) > 1e-10f || MathF.Abs(oldAngle - cs.RelAngle) > 1e-5f ||
                    Vector2.DistanceSquared(oldScale, cs.Scale) > 1e-10f)
                    Rebuild(cs, (oldPos, oldAngle, oldScale));
            }
        }
        syncedEpoch = rt.ChangeEpoch;
        syncedBodies = bodies.Count;
    }

    private int syncedEpoch = -1;
    private int syncedBodies = -1;

    private void SettleWaiting()
    {
        for (int i = waiting.Count - 1; i >= 0; i--)
        {
            if (i >= waiting.Count) continue;
            var c = waiting[i];
            if (!ShouldExist(c) || c.Handle != null) { waiting.RemoveAt(i); continue; }
            var rb = c.AttachedRigidbody;
            if (rb != null && rb.Handle == null) continue;
            waiting.RemoveAt(i);
            AddCollider(c);
        }
    }

    internal void Step(float dt)
    {
        if (dt <= 0) return;
        lastStep = dt;
        Sync();
        SyncJoints();
        world.Gravity = ToA(Gravity);
        var g = Gravity;
        for (int i = 0; i < bodies.Count; i++)
        {
            var bs = bodies[i];
            var rb = bs.Rigidbody;
            if (rb == null) continue;
            var b = bs.Body;
            // Aether has gravity on or off per body; other scales are applied here as a force.
            float scale = rb.GravityScale;
            bool ignore = scale != 1f;
            if (b.IgnoreGravity != ignore) b.IgnoreGravity = ignore;
            if (ignore && scale != 0f && b.BodyType == BodyType.Dynamic && b.Awake && b.Enabled)
                b.ApplyForce(ToA(g * (scale * b.Mass)));
            if (bs.HasMove)
            {
                bs.VelocityBeforeMove = b.LinearVelocity;
                b.LinearVelocity = (bs.MoveTarget - b.Position) * (1f / dt);
            }
            if (bs.HasTurn)
            {
                // Turn the short way round; the body's angle is not wrapped.
                float d = bs.TurnTarget - b.Rotation;
                d -= MathF.Round(d / MathF.Tau) * MathF.Tau;
                bs.TurnTarget = b.Rotation + d;
                bs.SpinBeforeMove = b.AngularVelocity;
                b.AngularVelocity = d / dt;
            }
        }

        if (hasChains) { lock (ChainGate) world.Step(dt); }
        else world.Step(dt);
        FindKinematicTriggers();

        for (int i = 0; i < bodies.Count; i++)
        {
            var bs = bodies[i];
            if (bs.Rigidbody == null) continue;
            var b = bs.Body;
            if (bs.HasMove || bs.HasTurn)
            {
                if (b.BodyType == BodyType.Kinematic)
                    b.SetTransform(bs.HasMove ? bs.MoveTarget : b.Position, bs.HasTurn ? bs.TurnTarget : b.Rotation);
                if (bs.HasMove) b.LinearVelocity = bs.VelocityBeforeMove;
                if (bs.HasTurn) b.AngularVelocity = bs.SpinBeforeMove;
                bs.HasMove = bs.HasTurn = false;
            }
            var p = b.Position;
            float a = b.Rotation;
            if (p == bs.WrittenPosition && a == bs.WrittenAngle) continue;
            var t = bs.Transform;
            if (p != bs.WrittenPosition) t.Position2D = FromA(p);
            if (a != bs.WrittenAngle) t.Angle = a * Mathf.Rad2Deg;
            bs.WrittenPosition = p;
            bs.WrittenAngle = a;
            bs.Written = true;
        }
        // Writing a transform touches its children too; note the versions once all are written.
        for (int i = 0; i < bodies.Count; i++)
        {
            var bs = bodies[i];
            if (!bs.Written) continue;
            bs.Written = false;
            bs.Version = bs.Transform.Version;
            var cols = bs.Colliders;
            for (int j = 0; j < cols.Count; j++) cols[j].Version = cols[j].Collider.Transform.Version;
        }
    }

    /// <summary>Removes the bodies of unloaded objects; those kept across loads stay unless <paramref name="persistentToo"/>.</summary>
    internal void Clear(bool persistentToo)
    {
        var persistent = rt.Scenes.Persistent;
        for (int i = bodies.Count - 1; i >= 0; i--)
        {
            if (i >= bodies.Count) continue;
            var bs = bodies[i];
            if (!persistentToo && bs.Owner.IsAlive && bs.Owner.Scene == persistent) continue;
            for (int j = 0; j < bs.Colliders.Count; j++)
            {
                ReleasePairs(bs.Colliders[j]);
                bs.Colliders[j].Collider.Handle = null;
            }
            bs.Colliders.Clear();
            if (bs.Rigidbody != null) bs.Rigidbody.Handle = null;
            DestroyBody(bs);
        }
        for (int i = waiting.Count - 1; i >= 0; i--)
        {
            var c = waiting[i];
            if (persistentToo || !c.IsAlive || c.GameObject.Scene != persistent) waiting.RemoveAt(i);
        }
        DropDeadPairs();
        if (persistentToo) ignoredPairs.Clear();
        // The shared collision of the last hook would hold an old scene's colliders.
        collision.Collider = null!;
        collision.OtherCollider = null!;
    }

    // ---- body access for Rigidbody2D ----

    private static ABody B(Rigidbody2D rb) => ((BodyState)rb.Handle!).Body;

    internal Vector2 GetVelocity(Rigidbody2D rb) => FromA(B(rb).LinearVelocity);
    internal void SetVelocity(Rigidbody2D rb, Vector2 v)
    {
        var b = B(rb);
        b.LinearVelocity = ToA(v);
        if (v != Vector2.Zero) b.Awake = true;
    }

    internal float GetAngularVelocity(Rigidbody2D rb) => B(rb).AngularVelocity * Mathf.Rad2Deg;
    internal void SetAngularVelocity(Rigidbody2D rb, float w)
    {
        var b = B(rb);
        b.AngularVelocity = w * Mathf.Deg2Rad;
        if (w != 0) b.Awake = true;
    }

    internal Vector2 GetPosition(Rigidbody2D rb) => FromA(B(rb).Position);
    internal float GetAngle(Rigidbody2D rb) => B(rb).Rotation * Mathf.Rad2Deg;

    internal void AddForce(Rigidbody2D rb, Vector2 force, Vector2? at, ForceMode2D mode)
    {
        var b = B(rb);
        if (b.BodyType != BodyType.Dynamic) return;
        var f = ToA(force);
        if (mode == ForceMode2D.Impulse)
        {
            if (at is { } p) b.ApplyLinearImpulse(f, ToA(p)); else b.ApplyLinearImpulse(f);
        }
        else
        {
            if (at is { } p) b.ApplyForce(f, ToA(p)); else b.ApplyForce(f);
        }
    }

    internal void AddTorque(Rigidbody2D rb, float torque, ForceMode2D mode)
    {
        var b = B(rb);
        if (b.BodyType != BodyType.Dynamic) return;
        if (mode == ForceMode2D.Impulse) b.ApplyAngularImpulse(torque); else b.ApplyTorque(torque);
    }

    internal void MovePosition(Rigidbody2D rb, Vector2 p)
    {
        var bs = (BodyState)rb.Handle!;
        bs.HasMove = true;
        bs.MoveTarget = ToA(p);
        bs.Body.Awake = true;
    }

    internal void MoveRotation(Rigidbody2D rb, float angle)
    {
        var bs = (BodyState)rb.Handle!;
        bs.HasTurn = true;
        bs.TurnTarget = angle * Mathf.Deg2Rad;
        bs.Body.Awake = true;
    }

    internal void SetAwake(Rigidbody2D rb, bool awake) => B(rb).Awake = awake;
}
