/*
 * Counts the managed bytes one thread allocates over 300 frames of a small scene and requires
 * exactly none. Busy does the per-frame load: lookups by name, tag and component, a repeating
 * timer and two endless coroutines. The test builds the scene, runs 120 frames so that first-time
 * costs are already paid, and only then takes the two readings around the measured frames.
 */
using System.Collections;

namespace Prattfeld.Engine.Tests.Core;

[Collection(AllocationMeasurements.Name)]
public sealed class FrameAllocationTests
{
    // Typical per-frame work of a match: lookups, components, timers, waiting routines.
    private sealed class Busy : Behaviour
    {
        /// <summary>
        /// These two lists and the wait object are created once and reused; a new one each frame
        /// would land in the measured bytes.
        /// </summary>
        private readonly List<GameObject> players = new();
        private readonly List<Probe> probes = new();
        private readonly YieldInstruction pause = Wait.Seconds(0.05f);
        public float Sum;

        protected override void Start()
        {
            InvokeRepeating(Tick, 0f, 0.01667f);
            StartCoroutine(EveryFrame());
            StartCoroutine(Pauses());
        }

        protected override void Update()
        {
            var red = GameObject.Find("PlayerRed");
            var any = GameObject.FindWithTag("Player");
            GameObject.FindGameObjectsWithTag("Player", players);
            GameObject.GetComponentsInChildren(into: probes);
            Sum += Time.DeltaTime + (red?.Transform.Position.X ?? 0) + (any != null ? 1 : 0) + players.Count + probes.Count;
            Sum += GetComponentInChildren<Probe>() != null ? 1 : 0;
        }

        protected override void FixedUpdate() => Transform.Position2D += new System.Numerics.Vector2(0.01f, 0);

        private void Tick() => Sum += 1;

        private IEnumerator EveryFrame()
        {
            for (; ; )
            {
                yield return null;
                yield return Wait.EndOfFrame;
            }
        }

        private IEnumerator Pauses()
        {
            for (; ; ) yield return pause;
        }
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        using var w = new World((w, _) =>
        {
            var field = new GameObject("Field");
            foreach (var name in new[] { "PlayerRed", "PlayerBlue", "PlayerGreen", "PlayerYellow" })
                w.Add(name, new GameObject(name, field) { Tag = "Player" }).LogUpdates = false;
            var busy = new GameObject("Controller", field).AddComponent<Busy>();
            new GameObject("Child", busy.GameObject).AddComponent<Probe>().LogUpdates = false;
        });
        w.Frames(120);
        // Cleared before the first reading, so the clearing itself stays outside the measured
        // span.
        w.Journal.Clear();

        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Frames(300);
        // The thread's counter only grows, so a garbage collection between the readings cannot
        // hide an allocation.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
