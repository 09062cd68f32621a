/*
 * Finds trigger contacts between kinematic bodies and other non-dynamic bodies by querying the
 * broad phase with the bounds of the kinematic fixtures. Candidates go through cheap filters
 * first, then an exact outline test, and a hit marks the collider pair as touching. A pass works
 * like mark and sweep: touching pairs lose their seen flag, hits set it again, and pairs left
 * unseen stop touching. The queried fixture and the point buffers are fields shared with the
 * callback, so passes must not nest or run side by side.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AXf = nkast.Aether.Physics2D.Common.Transform;

namespace Prattfeld.Engine;

// Aether only pairs fixtures when one body is dynamic. Triggers also work between a kinematic
// body and a static or kinematic one (a moved pickup zone, a kinematic rocket entering an
// area), so those overlaps are found here after each step and fed into the same pairs.
public sealed partial class PhysicsWorld2D
{
    private BroadPhaseQueryCallback? kinematicCallback;
    /// <summary>
    /// The callback gets just a proxy id, so the fixture being queried reaches it through this
    /// field, which is non-null while a query runs.
    /// </summary>
    private Fixture? kinematicFixture;
    /// <summary>
    /// FixturesOverlap needs two outlines at once, so this one cannot share shapeBuffer.
    /// </summary>
    private readonly Vector2[] otherBuffer = new Vector2[nkast.Aether.Physics2D.Settings.MaxPolygonVertices];

    private void FindKinematicTriggers()
    {
        bool any = false;
        for (int i = 0; i < activePairs.Count; i++)
        {
            var pair = activePairs[i];
            // A pair still touching from an earlier pass also sets any, so the sweep below can end
            // it even when no kinematic fixture is left.
            if (pair.ManualTouching) { pair.ManualSeen = false; any = true; }
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            var bs = bodies[i];
            var b = bs.Body;
            if (bs.Rigidbody == null || b.BodyType != BodyType.Kinematic || !b.Enabled) continue;
            b.GetTransform(out AXf xf);
            for (int j = 0; j < bs.Colliders.Count; j++)
            {
                var fixtures = bs.Colliders[j].Fixtures;
                for (int k = 0; k < fixtures.Count; k++)
                {
                    var f = fixtures[k];
                    kinematicFixture = f;
                    for (int child = 0; child < f.Shape.ChildCount; child++)
                    {
                        f.Shape.ComputeAABB(out AABB box, ref xf, child);
                        // The tree directly: the world's own query allocates now and then.
                        world.ContactManager.BroadPhase.Query(kinematicCallback ??= OnKinematicProxy, ref box);
                    }
                    any = true;
                }
            }
        }
        kinematicFixture = null;
        if (!any) return;
        for (int i = 0; i < activePairs.Count; i++)
        {
            var pair = activePairs[i];
            if (pair.ManualTouching && !pair.ManualSeen) pair.ManualTouching = false;
        }
    }

    private bool OnKinematicProxy(int proxyId) => OnKinematicCandidate(world.ContactManager.BroadPhase.GetProxy(proxyId).Fixture);

    private bool OnKinematicCandidate(Fixture other)
    {
        var f = kinematicFixture!;
        // Returning true keeps the broad-phase query going, so a rejected candidate does not hide
        // the ones after it.
        if (other.Body == f.Body || other.Body.BodyType == BodyType.Dynamic || !other.Body.Enabled) return true;
        if (f.Tag is not ColliderState a || other.Tag is not ColliderState b) return true;
        if (!a.Trigger && !b.Trigger) return true;
        if (!ShouldCollide(f, other)) return true;
        long key = PairKey(a.Collider, b.Collider);
        // Two colliders can meet through several fixtures or children, and two kinematic bodies
        // find each other from both sides. Once this pass has confirmed the pair, the exact test
        // is skipped.
        if (triggerPairs.TryGetValue(key, out var known) && known.ManualSeen && known.ManualTouching) return true;
        if (!FixturesOverlap(f, other)) return true;
        var pair = GetPair(a, b, trigger: true);
        // The sweep walks activePairs alone, so the pair must be in it to end later; Listed
        // prevents a second entry.
        if (!pair.Listed) { pair.Listed = true; activePairs.Add(pair); }
        pair.ManualTouching = true;
        pair.ManualSeen = true;
        return true;
    }

    private bool FixturesOverlap(Fixture fa, Fixture fb)
    {
        fa.Body.GetTransform(out AXf xa);
        fb.Body.GetTransform(out AXf xb);
        for (int i = 0; i < fa.Shape.ChildCount; i++)
        {
            // This outline stays in shapeBuffer while the inner loop refills otherBuffer for each
            // child of the other fixture.
            int na = Outline(fa.Shape, i, ref xa, shapeBuffer, out var ca, out float ra);
            for (int j = 0; j < fb.Shape.ChildCount; j++)
            {
                int nb = Outline(fb.Shape, j, ref xb, otherBuffer, out var cb, out float rb);
                bool hit;
                // Touching counts as overlap: radii 1 and 0.5 with centres 1.5 apart give 2.25 <=
                // 2.25, a hit.
                if (na == 0 && nb == 0) hit = Vector2.DistanceSquared(ca, cb) <= (ra + rb) * (ra + rb);
                else if (na == 0) hit = Geometry2D.DistanceToConvex(ca, otherBuffer, nb) <= ra;
                else if (nb == 0) hit = Geometry2D.DistanceToConvex(cb, shapeBuffer, na) <= rb;
                else hit = Geometry2D.ConvexOverlap(shapeBuffer, na, otherBuffer, nb);
                if (hit) return true;
            }
        }
        return false;
    }

    /// <summary>A shape child in world space: its points (0 for a circle, then centre and radius).</summary>
    private static int Outline(nkast.Aether.Physics2D.Collision.Shapes.Shape shape, int child, ref AXf xf, Vector2[] into, out Vector2 center, out float radius)
    {
        center = default; radius = 0;
        switch (shape)
        {
            case CircleShape c:
                center = FromA(AXf.Multiply(c.Position, ref xf));
                radius = c.Radius;
                return 0;
            case PolygonShape p:
                for (int i = 0; i < p.Vertices.Count; i++) into[i] = FromA(AXf.Multiply(p.Vertices[i], ref xf));
                return p.Vertices.Count;
            case EdgeShape e:
                into[0] = FromA(AXf.Multiply(e.Vertex1, ref xf));
                into[1] = FromA(AXf.Multiply(e.Vertex2, ref xf));
                return 2;
            case ChainShape ch:
                // A chain child is the segment from its own vertex to the next one, so child 2
                // joins vertices 2 and 3.
                into[0] = FromA(AXf.Multiply(ch.Vertices[child], ref xf));
                into[1] = FromA(AXf.Multiply(ch.Vertices[child + 1], ref xf));
                return 2;
        }
        return 0;
    }
}
