/*
 * Tests the street's traffic in a bare scene: when and where cars are sent, how they drive and
 * when they honk. The spawner test steps frames itself to time each release, and the horn test
 * moves a body from car to car instead of letting traffic pass. Draws come from a runtime with a
 * fixed seed, and the checks use ranges wherever chance is involved.
 */
using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Games.Race;

namespace Prattfeld.Tests.Props;

public class StreetTrafficTests
{
    /// <summary>
    /// Objects on their way out are skipped along with destroyed ones, so a car in its last frame
    /// is not counted.
    /// </summary>
    private static List<GameObject> Alive(GameRuntime rt, Func<GameObject, bool> which)
    {
        var all = new List<GameObject>();
        rt.Scenes.AllObjects(all);
        return all.Where(g => g.IsAlive && !g.IsDestroying && g.ActiveInHierarchy && which(g)).ToList();
    }

    [Fact]
    public void A_spawner_sends_cars_of_every_kind_from_its_pose_at_drawn_intervals()
    {
        CarSpawner? spawner = null;
        // The templates add no components, so the cars stay where they are put and their pose can
        // still be checked a minute later.
        var kinds = new[] { new Template("Van", _ => { }), new Template("Cab", _ => { }), new Template("Bus", _ => { }) };
        var sentAt = new List<float>();
        using var rt = PropWorld.Start(() =>
        {
            var go = new GameObject("CarSpawner");
            go.Transform.Position2D = new Vector2(8, -6);
            go.Transform.Angle = 180f;
            spawner = go.AddComponent<CarSpawner>(s => { s.Car = kinds; s.startWait = 1f; s.waveWait = 0.5f; s.MinValue = 1f; s.MaxValue = 2f; });
        });
        // Starts at one frame rather than zero, because PropWorld.Start has already run one.
        float t = PropWorld.Dt;
        int last = 0;
        for (int i = 0; i < 60 * 60; i++)
        {
            rt.Frame(PropWorld.Dt);
            t += PropWorld.Dt;
            // A change in Sent marks a release. The later comparison of sentAt with the number of
            // cars would fail if two cars came in one frame.
            if (spawner!.Sent != last) { sentAt.Add(t); last = spawner.Sent; }
        }
        Assert.Equal(kinds.Length, spawner!.Cars.Count);
        Assert.InRange(sentAt[0], 1f, 1.1f);
        // The gap is waveWait plus a draw between MinValue and MaxValue: 0.5 + 1 = 1.5 s up to 0.5
        // + 2 = 2.5 s. The 0.04 s on either side is a little over two frames of rounding.
        for (int i = 1; i < sentAt.Count; i++) Assert.InRange(sentAt[i] - sentAt[i - 1], 1.5f - 0.04f, 2.5f + 0.04f);
        var cars = Alive(rt, g => g.Name is "Van(Clone)" or "Cab(Clone)" or "Bus(Clone)" or "Van" or "Cab" or "Bus");
        Assert.Equal(sentAt.Count, cars.Count);
        Assert.Equal(3, cars.Select(c => c.Name).Distinct().Count());
        // A half turn may come out as 180 or -180, so its size is compared without the sign.
        Assert.All(cars, c => { Assert.Equal(new Vector2(8, -6), c.Transform.Position2D); Assert.Equal(180f, MathF.Abs(Mathf.DeltaAngle(0, c.Transform.Angle)), 2); });
    }

    [Fact]
    public void A_street_car_drives_along_its_own_up()
    {
        StreetCarScript? car = null;
        using var rt = PropWorld.Start(() =>
        {
            var go = new GameObject("Car");
            go.Transform.Angle = 90f; // up points to -x
            car = go.AddComponent<StreetCarScript>(s => s.Speed = 2f);
        });
        PropWorld.Run(rt, 1.5f);
        // 2 units a second for 1.5 s make 3. One decimal leaves room for the frame inside Start,
        // which can add at most 2 / 60 = 0.033.
        Assert.Equal(-3f, car!.Transform.Position.X, 1);
        Assert.Equal(0f, car.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_horn_honks_at_most_once_and_only_for_racers()
    {
        var horns = new List<CarHorn>();
        GameObject? racer = null, stranger = null;
        using var rt = PropWorld.Start(() =>
        {
            for (int i = 0; i < 12; i++)
            {
                var go = new GameObject("StreetCar" + i);
                // Cars stand 10 apart with horn areas of radius 1, so a visitor at one car is out
                // of reach of the others.
                go.Transform.Position2D = new Vector2(i * 10, 0);
                go.AddComponent<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Kinematic);
                go.AddComponent<CircleCollider2D>(c => { c.Radius = 1f; c.IsTrigger = true; });
                go.AddComponent<AudioSource>();
                horns.Add(go.AddComponent<CarHorn>(h => { h.HornSound = RaceProps.Horn1; h.HornSound2 = RaceProps.Horn2; h.HornSound3 = RaceProps.Horn3; }));
            }
            // Both visitors carry the same Wheels child with the collider, and only the tag of the
            // parent differs. The horn therefore has to judge the body, not the part that touched
            // it.
            GameObject Body(string name, string tag)
            {
                var go = new GameObject(name) { Tag = tag };
                go.Transform.Position2D = new Vector2(-5, 5);
                go.AddComponent<Rigidbody2D>(b => b.GravityScale = 0);
                var wheels = new GameObject("Wheels", go) { Tag = "Wheels" };
                wheels.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(0.7f, 0.4f));
                return go;
            }
            racer = Body("PlayerRed", "Player");
            stranger = Body("Ball", "Untagged");
        });
        // Sounds are counted from here, so anything played during the start does not matter.
        int played = rt.Audio.PlayCount;
        foreach (var h in horns)
        {
            stranger!.Transform.Position2D = h.Transform.Position2D;
            // Three frames, enough for the physics to notice the visitor before it is moved away.
            PropWorld.Run(rt, 0.05f);
            stranger.Transform.Position2D = new Vector2(-5, 5);
        }
        Assert.All(horns, h => Assert.False(h.IsHorn));
        Assert.Equal(played, rt.Audio.PlayCount);

        // Pass each car twice: the first pass may honk, the second never does.
        foreach (var h in horns)
            for (int pass = 0; pass < 2; pass++)
            {
                racer!.Transform.Position2D = h.Transform.Position2D;
                PropWorld.Run(rt, 0.05f);
                racer.Transform.Position2D = new Vector2(-5, 5);
                PropWorld.Run(rt, 0.05f);
            }
        // The flag means the car has made its draw, so it is set even where the draw gave silence.
        Assert.All(horns, h => Assert.True(h.IsHorn));
        int honks = rt.Audio.PlayCount - played;
        // One horn of three, or one time in four none: twelve cars honk between once and twelve times.
        Assert.InRange(honks, 1, horns.Count);
        // With three draws in four sounding, about 9 of the 12 cars should honk.
        Assert.True(honks < horns.Count, "one draw in four is silent, so some of twelve cars should stay quiet");
    }
}
