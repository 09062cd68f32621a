/*
 * Measures what stepping the physics world allocates, using the fixture's Scene, Box and Ball
 * helpers. The first test keeps eighty bodies bouncing among triggers while Prober casts rays and
 * Counter receives hooks, and allows a small average per step after a long warm-up. The second
 * warms up only briefly, so that most contacts between balls and tiles begin inside the measured
 * span. Both also check that the bodies really did what the measurement depends on.
 */
using System.Numerics;
using static Prattfeld.Engine.Tests.PhysicsFixture;

namespace Prattfeld.Engine.Tests;

[Collection(AllocationMeasurements.Name)]
public class PhysicsAllocationTests
{
    /// <summary>Casts rays and overlaps every step, like the games' sensors and aim lines.</summary>
    private sealed class Prober : Behaviour
    {
        /// <summary>
        /// The hit array and the result list are made once and passed to each query, so the queries
        /// need no new storage for results.
        /// </summary>
        private readonly RaycastHit2D[] hits = new RaycastHit2D[8];
        private readonly List<Collider2D> found = new(32);
        public int Seen;

        protected override void FixedUpdate()
        {
            for (int i = 0; i < 40; i++)
            {
                // Forty rays at 9 degree spacing cover the full circle: ray 10 points straight up,
                // ray 39 at 351 degrees.
                float a = i * 9f * Mathf.Deg2Rad;
                var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                if (Physics2D.Raycast(Vector2.Zero, dir, 10f)) Seen++;
                Seen += Physics2D.RaycastNonAlloc(Vector2.Zero, dir, hits, 10f);
            }
            Seen += Physics2D.OverlapCircleAll(Vector2.Zero, 2f, found);
            Seen += Physics2D.OverlapBoxAll(new Vector2(2, 1), new Vector2(3, 2), 20f, found);
        }
    }

    private sealed class Counter : Behaviour
    {
        public int Hooks;
        protected override void OnCollisionEnter2D(Collision2D c) => Hooks++;
        protected override void OnCollisionStay2D(Collision2D c) => Hooks += c.ContactCount;
        protected override void OnTriggerEnter2D(Collider2D other) => Hooks++;
        protected override void OnTriggerExit2D(Collider2D other) => Hooks++;
    }

    [Fact]
    public void A_busy_box_of_bodies_triggers_and_queries_allocates_nothing_once_warm()
    {
        Prober prober = null!;
        var bodies = new List<Rigidbody2D>();
        using var rt = Scene(() =>
        {
            Box("Bottom", new Vector2(0, -5), new Vector2(20, 0.5f));
            Box("Top", new Vector2(0, 5), new Vector2(20, 0.5f));
            Box("Left", new Vector2(-9.5f, 0), new Vector2(0.5f, 10));
            Box("Right", new Vector2(9.5f, 0), new Vector2(0.5f, 10));
            // Lays the sensors out in four rows of five; number 7 stands at x = -8 + 2 * 4 = 0 and
            // y = -3 + 1 * 2 = -1.
            for (int i = 0; i < 20; i++)
                Box("Sensor" + i, new Vector2(-8 + i % 5 * 4, -3 + i / 5 * 2), new Vector2(0.8f, 0.8f), trigger: true).AddComponent<Counter>();
            for (int i = 0; i < 80; i++)
            {
                var p = new Vector2(Random.Range(-8.5f, 8.5f), Random.Range(-4f, 4f));
                var go = i % 2 == 0 ? Ball("B" + i, p, 0.2f) : Box("Q" + i, p, new Vector2(0.35f, 0.35f), RigidbodyType2D.Dynamic);
                go.AddComponent<Counter>();
                var rb = go.GetComponent<Rigidbody2D>()!;
                // Every third body gets reversed gravity and the rest none; with full bounce and
                // no friction this keeps the box moving for the whole run.
                rb.GravityScale = i % 3 == 0 ? -0.5f : 0f;
                go.GetComponent<Collider2D>()!.Bounciness = 1f;
                go.GetComponent<Collider2D>()!.Friction = 0f;
                rb.Velocity = new Vector2(Random.Range(-5f, 5f), Random.Range(-5f, 5f));
                bodies.Add(rb);
            }
            prober = new GameObject("Prober").AddComponent<Prober>();
        });
        rt.Run(400);
        long before = GC.GetAllocatedBytesForCurrentThread();
        rt.Run(200);
        // Whole-number division: 3199 bytes over 200 steps gives 15 and passes, 3200 gives 16 and
        // fails.
        long perStep = (GC.GetAllocatedBytesForCurrentThread() - before) / 200;

        Assert.True(prober.Seen > 0);
        Assert.True(bodies.Average(b => b.Velocity.Length()) > 1f, "the box is still busy");
        // A rare growth of a pool may happen; steady stepping itself must not allocate.
        Assert.True(perStep < 16, $"{perStep} bytes per step");
    }

    [Fact]
    public void Pairs_that_first_meet_late_in_a_match_make_no_new_contacts()
    {
        // Balls fall onto a floor of tiles, each landing across two of them: the world meets
        // most of its pairs well after the scene has settled, as cars meet walls down a track.
        var balls = new List<Rigidbody2D>();
        using var rt = Scene(() =>
        {
            // Tile tops lie at y = 0 and tiles meet at half units, so balls at -39.5, -37.5 and so
            // on come down on a joint.
            for (int i = 0; i < 80; i++) Box("Tile" + i, new Vector2(i - 40f, -0.5f), new Vector2(1f, 1f));
            for (int i = 0; i < 40; i++)
                balls.Add(Ball("B" + i, new Vector2(i * 2f - 39.5f, 3f + i * 0.15f), 0.3f).GetComponent<Rigidbody2D>()!);
        });
        rt.Run(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        rt.Run(150);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // A ball of radius 0.3 rests with its centre near y = 0.3; this proves each one landed
        // before the byte count is judged.
        Assert.All(balls, b => Assert.InRange(b.Position.Y, 0.2f, 0.4f));
        Assert.True(bytes < 1024, $"{bytes} bytes while the balls landed");
    }
}
