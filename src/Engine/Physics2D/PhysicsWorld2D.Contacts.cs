/*
 * Turns the contacts Aether reports while it steps into enter, stay and exit hooks for behaviours.
 * OnBeginContact and OnEndContact fold contacts into a ContactPair for each two colliders, and
 * pairByContact leads an ending contact back to its pair. DeliverContacts then settles the active
 * pairs, takes the ended ones out of the list and maps, and only after that calls hooks. Pairs
 * come from a pool and go back to it once their exit is sent. Collision hooks share one
 * Collision2D, which Prepare refills for each side.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using Manifold = nkast.Aether.Physics2D.Collision.Manifold;

namespace Prattfeld.Engine;

/// <summary>Two colliders touching (or overlapping, for triggers) through one or more Aether contacts.</summary>
internal sealed class ContactPair
{
    /// <summary>
    /// The PairKey of A and B, stored so that Recycle can unfile the pair without asking the
    /// colliders again.
    /// </summary>
    public long Key;
    /// <summary>
    /// Names the map the pair is filed in, so it must not change while the pair is filed: removal
    /// looks only in that map.
    /// </summary>
    public bool Trigger;
    public Collider2D A = null!, B = null!;
    public GameObject? BodyObjectA, BodyObjectB;   // the rigidbodies' objects, when not the colliders' own
    public readonly List<Contact> Contacts = new(2);
    /// <summary>
    /// Set when the enter is queued. It tells enter from stay, and a pair that ends without it gets
    /// no exit.
    /// </summary>
    public bool Entered;
    public bool Listed;                            // in the active list
    // Data captured after the step, before any hook runs.
    public int PointCount;
    public Vector2 Point0, Point1;
    public Vector2 Normal;                         // from A toward B
    public Vector2 RelativeVelocity;               // of B relative to A
    /// <summary>
    /// Set when the first contact begins and cleared by Capture. While it is set, RelativeVelocity
    /// holds the speed from before the solver ran and Capture must leave it alone.
    /// </summary>
    public bool FreshImpact;
    // Trigger overlaps Aether does not pair (kinematic with static or kinematic).
    public bool ManualTouching, ManualSeen;

    /// <summary>
    /// Colliders with several fixtures can share several contacts, so the pair ends only when the
    /// last one is gone and no manual overlap remains.
    /// </summary>
    public bool Touching => Contacts.Count > 0 || ManualTouching;
}

// Contacts are gathered while Aether steps and handed to behaviours after the step.
public sealed partial class PhysicsWorld2D
{
    private enum Hook { Enter, Stay, Exit }

    /// <summary>
    /// OnEndContact receives only the contact, so this map is its way back to the pair; it must
    /// change in step with each pair's Contacts list.
    /// </summary>
    private readonly Dictionary<Contact, ContactPair> pairByContact = new(256);
    private readonly Dictionary<long, ContactPair> solidPairs = new(256);
    private readonly Dictionary<long, ContactPair> triggerPairs = new(256);
    private readonly List<ContactPair> activePairs = new(256);
    private readonly Stack<ContactPair> pairPool = NewPairPool();

    // Made ahead so the first crowded moment of a match (a pile-up, a grab) builds no pairs.
    private const int PairsMadeAhead = 96;

    private static Stack<ContactPair> NewPairPool()
    {
        var pool = new Stack<ContactPair>(PairsMadeAhead * 2);
        for (int i = 0; i < PairsMadeAhead; i++) pool.Push(new ContactPair());
        return pool;
    }
    private readonly HashSet<long> ignoredPairs = new();
    /// <summary>
    /// Reused for each collision hook, so its values hold only during the call: the next Prepare
    /// overwrites them.
    /// </summary>
    private readonly Collision2D collision = new();
    private (ContactPair pair, Hook hook)[] deliveries = new (ContactPair, Hook)[256];

    /// <summary>
    /// Puts the smaller id in the upper 32 bits, so the order of the arguments does not matter: ids
    /// 3 and 7 give (3 &lt;&lt; 32) | 7 either way. The uint cast keeps the lower id from spreading
    /// sign bits into the upper half.
    /// </summary>
    private static long PairKey(Collider2D a, Collider2D b)
    {
        int x = a.PhysicsId, y = b.PhysicsId;
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }

    /// <summary>
    /// Fixtures without a ColliderState tag are refused. The mask with 31 keeps the layer within 0
    /// to 31, and the empty-set test spares building a key when nothing is ignored. The kinematic
    /// trigger scan asks this too, so both routes obey the same rules.
    /// </summary>
    private bool ShouldCollide(Fixture fa, Fixture fb)
    {
        if (fa.Tag is not ColliderState a || fb.Tag is not ColliderState b) return false;
        if (!rt.Layers.Collide(a.Layer & 31, b.Layer & 31)) return false;
        return ignoredPairs.Count == 0 || !ignoredPairs.Contains(PairKey(a.Collider, b.Collider));
    }

    private bool OnBeginContact(Contact contact)
    {
        // Returning true leaves the contact enabled; untagged fixtures are simply not tracked.
        if (contact.FixtureA.Tag is not ColliderState a || contact.FixtureB.Tag is not ColliderState b) return true;
        bool trigger = a.Trigger || b.Trigger;
        var pair = GetPair(a, b, trigger);
        if (!pair.Listed) { pair.Listed = true; activePairs.Add(pair); }
        // Only the first contact of a pair that has not entered yet counts as an impact. Further
        // fixtures that touch later in the same step keep the speed already recorded.
        if (pair.Contacts.Count == 0 && !pair.Entered)
        {
            // Speed of the impact, before the solver takes it away.
            var va = a.Host.Body.LinearVelocity;
            var vb = b.Host.Body.LinearVelocity;
            var rel = FromA(vb - va);
            // The contact may list the colliders in the other order than the pair does, so the
            // sign is turned to keep "B relative to A".
            pair.RelativeVelocity = pair.A == a.Collider ? rel : -rel;
            pair.FreshImpact = true;
        }
        pair.Contacts.Add(contact);
        pairByContact[contact] = pair;
        return true;
    }

    /// <summary>
    /// Returns the filed pair, or fills one from the pool and files it. A new pair is not yet
    /// listed, so the caller must add it to activePairs. A pooled pair still carries its old
    /// Entered flag, which would turn the first enter into a stay if it were not reset here.
    /// </summary>
    private ContactPair GetPair(ColliderState a, ColliderState b, bool trigger)
    {
        long key = PairKey(a.Collider, b.Collider);
        var map = trigger ? triggerPairs : solidPairs;
        if (map.TryGetValue(key, out var pair)) return pair;
        pair = pairPool.Count > 0 ? pairPool.Pop() : new ContactPair();
        pair.Key = key;
        pair.Trigger = trigger;
        pair.A = a.Collider;
        pair.B = b.Collider;
        pair.BodyObjectA = BodyObjectOf(a);
        pair.BodyObjectB = BodyObjectOf(b);
        pair.Entered = false;
        pair.ManualTouching = pair.ManualSeen = false;
        map[key] = pair;
        return pair;
    }

    /// <summary>
    /// Disabling the contact before the solver lets bodies pass through triggers while the contact
    /// still counts as touching. Aether enables contacts again on each update, so this has to be
    /// repeated each time.
    /// </summary>
    private static void OnPreSolve(Contact contact, ref Manifold manifold)
    {
        if ((contact.FixtureA.Tag is ColliderState { Trigger: true }) || (contact.FixtureB.Tag is ColliderState { Trigger: true }))
            contact.Enabled = false;
    }

    /// <summary>
    /// Gives null when the rigidbody sits on the collider's own object, which keeps that object
    /// from getting the same hook twice.
    /// </summary>
    private static GameObject? BodyObjectOf(ColliderState cs)
    {
        var rb = cs.Host.Rigidbody;
        return rb != null && rb.GameObject != cs.Collider.GameObject ? rb.GameObject : null;
    }

    /// <summary>
    /// Only the contact is dropped. The pair stays in activePairs, where DeliverContacts finds it
    /// no longer touching and sends the exit.
    /// </summary>
    private void OnEndContact(Contact contact)
    {
        if (!pairByContact.Remove(contact, out var pair)) return;
        pair.Contacts.Remove(contact);
    }

    /// <summary>Forgets the contacts of a collider that leaves the world; its pairs end at the next delivery.</summary>
    private void ReleasePairs(ColliderState cs) => DetachPairs(cs);

    private void DetachPairs(ColliderState cs)
    {
        var c = cs.Collider;
        for (int i = 0; i < activePairs.Count; i++)
        {
            var pair = activePairs[i];
            if (pair.A != c && pair.B != c) continue;
            pair.ManualTouching = false;
            // Runs backwards because RemoveAt shifts the later entries. Only contacts whose
            // fixture carries this very state are removed, and the pair itself stays listed so its
            // exit can still go out.
            for (int j = pair.Contacts.Count - 1; j >= 0; j--)
            {
                var contact = pair.Contacts[j];
                var fa = contact.FixtureA; var fb = contact.FixtureB;
                if (fa?.Tag == cs || fb?.Tag == cs)
                {
                    pairByContact.Remove(contact);
                    pair.Contacts.RemoveAt(j);
                }
            }
        }
    }

    /// <summary>
    /// Drops pairs without an exit, and only when both colliders are dead; with one alive, the pair
    /// stays so that the survivor can still be told.
    /// </summary>
    private void DropDeadPairs()
    {
        for (int i = activePairs.Count - 1; i >= 0; i--)
        {
            var pair = activePairs[i];
            if (pair.A.IsAlive || pair.B.IsAlive) continue;
            foreach (var contact in pair.Contacts) pairByContact.Remove(contact);
            Recycle(pair);
            activePairs.RemoveAt(i);
        }
    }

    /// <summary>
    /// Unfiles the pair and clears its references before pooling it, so the pool keeps no colliders
    /// or objects reachable. Callers must be done with A and B, and must take the pair out of
    /// activePairs themselves.
    /// </summary>
    private void Recycle(ContactPair pair)
    {
        (pair.Trigger ? triggerPairs : solidPairs).Remove(pair.Key);
        pair.Contacts.Clear();
        pair.ManualTouching = pair.ManualSeen = false;
        pair.Listed = false;
        pair.A = pair.B = null!;
        pair.BodyObjectA = pair.BodyObjectB = null;
        pairPool.Push(pair);
    }

    /// <summary>Runs the collision and trigger hooks for what the last step found.</summary>
    internal void DeliverContacts()
    {
        if (activePairs.Count == 0) return;
        // Each active pair queues at most one delivery, so this length is enough; doubling avoids
        // a new array at each small rise, such as 300 pairs giving 600 slots.
        if (deliveries.Length < activePairs.Count) deliveries = new (ContactPair, Hook)[activePairs.Count * 2];

        // First settle every pair from the step's results, then run hooks: a hook may change the world.
        int n = 0;
        for (int i = 0; i < activePairs.Count; i++)
        {
            var pair = activePairs[i];
            Hook hook;
            if (pair.Touching)
            {
                if (!pair.Trigger) Capture(pair);
                // Touching gives enter the first time and stay afterwards; not touching gives exit
                // if the pair had entered. A pair whose contact began and ended before this
                // delivery has neither and is skipped.
                hook = pair.Entered ? Hook.Stay : Hook.Enter;
                pair.Entered = true;
            }
            else if (pair.Entered) hook = Hook.Exit;
            else continue;
            deliveries[n++] = (pair, hook);
        }
        // Pairs that ended leave the active list now; they are recycled after their exit is sent.
        for (int i = activePairs.Count - 1; i >= 0; i--)
        {
            var pair = activePairs[i];
            if (pair.Touching) continue;
            activePairs.RemoveAt(i);
            pair.Listed = false;
            (pair.Trigger ? triggerPairs : solidPairs).Remove(pair.Key);
            // A pair that never entered has no delivery waiting, so it can be pooled at once. The
            // others are still referenced by the queue.
            if (!pair.Entered) Recycle(pair);
        }

        for (int i = 0; i < n; i++)
        {
            // Each side is told about the other: first the collider's own object, then its
            // rigidbody's object if that is a different one.
            var (pair, hook) = deliveries[i];
            if (pair.Trigger)
            {
                SendTrigger(pair.A.GameObject, pair.B, hook);
                if (pair.BodyObjectA != null) SendTrigger(pair.BodyObjectA, pair.B, hook);
                SendTrigger(pair.B.GameObject, pair.A, hook);
                if (pair.BodyObjectB != null) SendTrigger(pair.BodyObjectB, pair.A, hook);
            }
            else
            {
                Prepare(pair, receiverIsA: true, hook);
                SendCollision(pair.A.GameObject, hook);
                if (pair.BodyObjectA != null) SendCollision(pair.BodyObjectA, hook);
                // The shared collision must be refilled here, since normal, velocity and collider
                // roles are mirrored for the second side.
                Prepare(pair, receiverIsA: false, hook);
                SendCollision(pair.B.GameObject, hook);
                if (pair.BodyObjectB != null) SendCollision(pair.BodyObjectB, hook);
            }
        }
        for (int i = 0; i < n; i++)
        {
            var pair = deliveries[i].pair;
            // Recycling waits until the hooks are done because it sets A and B to null, and the
            // exit delivery reads them.
            if (deliveries[i].hook == Hook.Exit && !pair.Listed) Recycle(pair);
            deliveries[i] = default;
        }
    }

    /// <summary>
    /// Copies up to two points from the touching contacts: one contact with two points fills both
    /// slots, while two contacts with one point each fill one apiece. The normal comes from the
    /// first touching contact alone.
    /// </summary>
    private void Capture(ContactPair pair)
    {
        pair.PointCount = 0;
        bool haveNormal = false;
        for (int i = 0; i < pair.Contacts.Count && pair.PointCount < 2; i++)
        {
            var contact = pair.Contacts[i];
            if (!contact.IsTouching) continue;
            contact.GetWorldManifold(out AVec2 normal, out var points);
            int count = contact.Manifold.PointCount;
            // Aether's normal runs from its fixture A to its fixture B. If fixture A belongs to
            // pair.B, a normal of (0, 1) is stored as (0, -1) to keep the direction from A to B.
            bool flipped = contact.FixtureA.Tag is ColliderState ca && ca.Collider != pair.A;
            if (!haveNormal) { pair.Normal = flipped ? -FromA(normal) : FromA(normal); haveNormal = true; }
            for (int k = 0; k < count && pair.PointCount < 2; k++)
            {
                var p = FromA(points[k]);
                if (pair.PointCount == 0) pair.Point0 = p; else pair.Point1 = p;
                pair.PointCount++;
            }
        }
        if (!pair.FreshImpact)
        {
            // Without a fresh impact the velocities after the step are used; a collider no longer
            // in the world counts as at rest.
            var va = (pair.A.Handle as ColliderState)?.Host.Body.LinearVelocity ?? default;
            var vb = (pair.B.Handle as ColliderState)?.Host.Body.LinearVelocity ?? default;
            pair.RelativeVelocity = FromA(vb - va);
        }
        pair.FreshImpact = false;
    }

    /// <summary>
    /// Fills the shared collision as the receiver sees it: Collider is the other one, OtherCollider
    /// its own. If A rests and B moves at (0, -5), A is given (0, -5) and B is given (0, 5).
    /// </summary>
    private void Prepare(ContactPair pair, bool receiverIsA, Hook hook)
    {
        var c = collision;
        c.Collider = receiverIsA ? pair.B : pair.A;
        c.OtherCollider = receiverIsA ? pair.A : pair.B;
        // Normals point from the other collider toward the receiver.
        var normal = receiverIsA ? -pair.Normal : pair.Normal;
        // An exit reports no points. Buffer slots past ContactCount are not cleared, so readers
        // must go by the count.
        int count = hook == Hook.Exit ? 0 : pair.PointCount;
        c.ContactCount = count;
        if (count > 0) c.ContactBuffer[0] = new ContactPoint2D { Point = pair.Point0, Normal = normal };
        if (count > 1) c.ContactBuffer[1] = new ContactPoint2D { Point = pair.Point1, Normal = normal };
        c.RelativeVelocity = receiverIsA ? pair.RelativeVelocity : -pair.RelativeVelocity;
    }

    // Hooks go to every behaviour of a live, active object, enabled or not, as the game expects.
    private void SendCollision(GameObject go, Hook hook) => Send(go, null, hook);

    private void SendTrigger(GameObject go, Collider2D other, Hook hook) => Send(go, other, hook);

    // A trigger hook names the other collider; a collision hook gets the shared collision instead.
    private void Send(GameObject go, Collider2D? trigger, Hook hook)
    {
        if (!go.IsAlive || !go.ActiveInHierarchy) return;
        var list = go.Components;
        // An index loop that reads Count afresh tolerates hooks that add or remove components,
        // where an enumerator could throw.
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || !b.IsAlive || !b.Awoken) continue;
            try
            {
                switch (hook)
                {
                    case Hook.Enter:
                        if (trigger != null) b.RunOnTriggerEnter2D(trigger); else b.RunOnCollisionEnter2D(collision);
                        break;
                    case Hook.Stay:
                        if (trigger != null) b.RunOnTriggerStay2D(trigger); else b.RunOnCollisionStay2D(collision);
                        break;
                    default:
                        if (trigger != null) b.RunOnTriggerExit2D(trigger); else b.RunOnCollisionExit2D(collision);
                        break;
                }
            }
            catch (Exception ex) { rt.Log.Exception(ex); }
            // A hook may have deactivated the object, and the remaining behaviours then get
            // nothing.
            if (!go.ActiveInHierarchy) return;
        }
    }

    // ---- filtering ----

    internal void IgnoreCollision(Collider2D a, Collider2D b, bool ignore)
    {
        // Id 0 means none given yet. Ids are handed out here so that a pair can be ignored before
        // its colliders enter the world; without them, different pairs would share a key.
        if (a.PhysicsId == 0) a.PhysicsId = ++nextColliderId;
        if (b.PhysicsId == 0) b.PhysicsId = ++nextColliderId;
        long key = PairKey(a, b);
        bool changed = ignore ? ignoredPairs.Add(key) : ignoredPairs.Remove(key);
        // Only a real change is worth refiltering, and only colliders that have a state in the
        // world have fixtures to refilter.
        if (!changed) return;
        if (a.Handle is ColliderState ca) Refilter(ca);
        if (b.Handle is ColliderState cb) Refilter(cb);
    }

    /// <summary>Makes Aether ask the filter again for this collider's contacts and pairs.</summary>
    private static void Refilter(ColliderState cs)
    {
        for (int i = 0; i < cs.Fixtures.Count; i++)
        {
            var f = cs.Fixtures[i];
            var with = f.CollidesWith;
            // The mask is moved to a different value and back, because it is the change that makes
            // Aether filter again. A mask of None goes to All, since setting None would change
            // nothing.
            f.CollidesWith = with == Category.None ? Category.All : Category.None;
            f.CollidesWith = with;
        }
    }

    private void RefilterAll()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var cols = bodies[i].Colliders;
            for (int j = 0; j < cols.Count; j++) Refilter(cols[j]);
        }
    }
}
