/*
 * Builds one group of props at a time in a world of its own, lets it warm up for 40 s and then
 * requires the next 20 s to allocate nothing. Build also adds whatever the group reacts to: a
 * moving car for the street and a moving camera for the course, driven by the two small behaviours
 * here.
 */
using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Games.Race;
using Prattfeld.Games.RunRace;

namespace Prattfeld.Tests.Props;

/// <summary>Each group of props, running alone once warm, makes no garbage.</summary>
[Collection(Support.AllocationMeasurements.Name)]
public class PropGarbageTests
{
    private sealed class Pan : Behaviour
    {
        protected override void Update() => Transform.Position += new Vector3(4.5f * Time.DeltaTime, 0, 0);
    }

    private sealed class Shuttle : Behaviour
    {
        private float t;
        protected override void FixedUpdate()
        {
            t += Time.DeltaTime;
            // The speed follows a sine, so an unhindered car swings between its start and 8 units
            // above it, once in about 6.3 s.
            GetComponent<Rigidbody2D>()!.Velocity = new Vector2(0, MathF.Sin(t) * 4f);
        }
    }

    /// <summary>
    /// Each name needs its own case in Build, since any name without one builds the notes.
    /// </summary>
    public static TheoryData<string> Groups => new() { "street", "course", "drift", "notes" };

    private static void Build(string group)
    {
        switch (group)
        {
            case "street":
                var track = RaceScene.Tracks[0];
                RaceProps.Add(track, RaceScene.Smooth(track.Corners));
                // A racer going up and down the straight beside the street, so the horns' areas are met.
                var car = new GameObject("PlayerRed") { Tag = "Player", Layer = GameLayers.Car };
                car.Transform.Position2D = new Vector2(7.2f, 0);
                car.AddComponent<Rigidbody2D>(b => b.GravityScale = 0);
                car.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(0.7f, 0.4f));
                car.AddComponent<Shuttle>();
                break;
            case "course":
                var cam = new GameObject("Camera");
                cam.AddComponent<Pan>();
                RunRaceProps.Add(RunRaceScene.Courses[0], cam.Transform);
                break;
            case "drift":
                SeaProps.AddDrift(0f, -11.9f);
                break;
            default:
                NoteFountain.Add(Ui.Canvas("Canvas", 10), new Vector2(-9.4f, -2.6f), 30);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Groups))]
    public void Props_make_no_garbage_once_warm(string group)
    {
        using var rt = PropWorld.Start(() => Build(group));
        // Long enough for every pool and list to reach its busiest size.
        PropWorld.Run(rt, 40f);
        // The counter adds up bytes allocated by this thread, so a collection during the run
        // cannot hide garbage.
        long before = GC.GetAllocatedBytesForCurrentThread();
        PropWorld.Run(rt, 20f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
