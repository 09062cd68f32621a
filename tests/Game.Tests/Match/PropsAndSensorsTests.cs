/*
 * Checks small scene components by building a throwaway scene, stepping it and reading the result:
 * sensors, timed removal, shadows, a follower, a random image, a drifting background and a supply
 * plane. Bare registers a build callback as a scene, loads it and steps one frame, so the
 * variables the callback fills can be read once Bare returns. Run then advances in steps of 1/60
 * s, and the tests change positions, flags or velocities between runs to see how the components
 * react.
 */
using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Tests.Match;

public class PropsAndSensorsTests
{
    private const float Dt = 1 / 60f;

    /// <summary>
    /// The runtime comes back already one frame old, which counts towards any timing a test
    /// measures. The caller owns it and disposes it.
    /// </summary>
    private static GameRuntime Bare(Action build)
    {
        var rt = new GameRuntime(5);
        Boot.Configure(rt);
        rt.Scenes.Catalog.Add("Bare", rt.Scenes.Catalog.NextFreeIndex, _ => build());
        rt.LoadFirstScene("Bare");
        rt.Frame(Dt);
        return rt;
    }

    /// <summary>
    /// Rounds to whole frames before the cast, because 0.1 s divided by 1/60 may land just under 6
    /// and plain truncation would then lose a frame. 0.1 s is 6 frames and 1 s is 60.
    /// </summary>
    private static void Run(GameRuntime rt, float seconds) { for (int i = 0; i < (int)MathF.Round(seconds / Dt); i++) rt.Frame(Dt); }

    /// <summary>
    /// A kinematic body is not pulled by gravity, so the target stays where a test puts it while
    /// its circle can still be found by overlap queries.
    /// </summary>
    private static GameObject Target(string name, Vector2 at, int layer)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position2D = at;
        go.AddComponent<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Kinematic);
        go.AddComponent<CircleCollider2D>(c => c.Radius = 0.2f);
        return go;
    }

    [Fact]
    public void Sensor_reports_the_nearest_and_keeps_it_out_of_range_until_it_is_destroyed()
    {
        GameObjectSens? sens = null;
        Sense? bodySense = null;
        GameObject? near = null, far = null;
        using var rt = Bare(() =>
        {
            var bot = new GameObject("Bot");
            // CheckLayers is a bit mask, so the layer number has to be shifted into place. Only
            // the Chicken bit is set here.
            sens = bot.AddComponent<GameObjectSens>(s => { s.checkRadius = 3f; s.CheckLayers = 1 << GameLayers.Chicken; });
            bodySense = bot.AddComponent<Sense>(s => { s.checkRadius = 3f; s.CheckLayers = 1 << GameLayers.Chicken; });
            far = Target("Far", new Vector2(2, 0), GameLayers.Chicken);
            near = Target("Near", new Vector2(0, -1), GameLayers.Chicken);
            Target("OtherLayer", new Vector2(0.5f, 0), GameLayers.Money);
        });
        rt.Frame(Dt);
        Assert.Same(near, sens!.Puck);
        Assert.Same(near!.GetComponent<Rigidbody2D>(), bodySense!.Puck);
        // Three targets lie within the radius of 3, and OtherLayer at 0.5 is the closest of them.
        // The count of 2 and the Near result (distance 1 against 2 for Far) both depend on the
        // mask leaving it out.
        Assert.Equal(2, sens.Colliders.Count);

        // Distances of 8 and 9 put both targets well outside the radius of 3.
        near.Transform.Position2D = new Vector2(0, -8);
        far!.Transform.Position2D = new Vector2(0, -9);
        Run(rt, 0.1f);
        Assert.Same(near, sens.Puck); // nothing in range: the last one seen stays

        GameObject.Destroy(near);
        Run(rt, 0.1f);
        // Assert.Null looks at the reference itself, so the sensor must give back a real null here
        // and not a destroyed object.
        Assert.Null(sens.Puck);
        Assert.Null(bodySense.Puck);
    }

    [Fact]
    public void Sensor_that_never_saw_a_target_reports_none()
    {
        GameObjectSens? sens = null;
        using var rt = Bare(() => sens = new GameObject("Bot").AddComponent<GameObjectSens>(s => s.checkRadius = 1f));
        Run(rt, 0.1f);
        Assert.Null(sens!.Puck);
        // This sensor is added after the scene has loaded and with no Physics3D set by the test,
        // and it still has to report null.
        var sens3D = new GameObject("Bot3D").AddComponent<GameObjectSens3D>();
        Run(rt, 0.1f);
        Assert.Null(sens3D.Puck);
    }

    private sealed class FakeWorld3D(List<GameObject> objects) : IPhysicsWorld3D, IOverlapSphere3D
    {
        public void Step(float dt) { }
        public void OverlapSphere(Vector3 center, float radius, int layerMask, List<GameObject> results)
        {
            results.Clear();
            foreach (var o in objects) if (o.IsAlive && Vector3.Distance(o.Transform.Position, center) <= radius) results.Add(o);
        }
    }

    [Fact]
    public void Sensor_3D_asks_the_3D_world_and_orders_by_distance()
    {
        var objects = new List<GameObject>();
        GameObjectSens3D? sens = null;
        using var rt = Bare(() =>
        {
            sens = new GameObject("Ninja").AddComponent<GameObjectSens3D>(s => s.checkRadius = 5);
            foreach (var (n, z) in new[] { ("A", 3f), ("B", 1f), ("C", 2f) })
            {
                var o = new GameObject(n);
                o.Transform.Position = new Vector3(0, 0, z);
                objects.Add(o);
            }
        });
        // Bare has already run one frame by now, so the fake is first asked in the frame that
        // follows.
        rt.Physics3D = new FakeWorld3D(objects);
        rt.Frame(Dt);
        Assert.Equal("B", sens!.Puck!.Name);
        // The objects were added as A, B, C at distances 3, 1 and 2, so B, C, A can only come from
        // sorting by distance.
        Assert.Equal(["B", "C", "A"], sens.Colliders.Select(c => c.Name));
    }

    /// <summary>
    /// Spark's life of 0.5 s is checked at the end by counting frames: 1 from Bare, then 6, 6 and
    /// 24 make 37 frames, about 0.62 s.
    /// </summary>
    [Fact]
    public void Lifetime_shadow_follow_and_frozen_rotation()
    {
        GameObject? spark = null, hero = null, cam = null, child = null, parent = null;
        Sprite first = Sprite.Disc("First", 0.5f, Color.White);
        using var rt = Bare(() =>
        {
            spark = new GameObject("Spark");
            spark.AddComponent<DestroyByTime>(d => d.LifeTime = 0.5f);

            hero = new GameObject("Hero");
            hero.Transform.Position2D = new Vector2(1, 2);
            hero.AddComponent<SpriteRenderer>(r => { r.Sprite = first; r.SortingLayer = "Player"; r.SortingOrder = 4; });
            hero.AddComponent<Spriteshadow>(s => s.offset = new Vector2(0.1f, -0.2f));

            cam = new GameObject("Cam");
            cam.AddComponent<Follow>(f => { f.target = hero; f.offset = new Vector3(0, 0, -10); });

            parent = new GameObject("Turret");
            child = new GameObject("Label", parent);
            child.AddComponent<freezeRotationChild>();
        });
        Run(rt, 0.1f);
        var shadow = hero!.Transform.Find("shadow")!.GameObject;
        var sr = shadow.GetComponent<SpriteRenderer>()!;
        Assert.Same(first, sr.Sprite);
        Assert.Equal("Player", sr.SortingLayer);
        // One below the hero's order of 4 on the same sorting layer, so the shadow is drawn behind
        // its owner.
        Assert.Equal(3, sr.SortingOrder);
        Assert.Equal(70f / 255f, sr.Color.A, 3);
        // Hero position plus offset: 1 + 0.1 and 2 - 0.2.
        Assert.Equal(new Vector3(1.1f, 1.8f, 0), shadow.Transform.Position);

        // Changes sprite, position and parent angle together, to separate what is copied once (the
        // sprite) from what is tracked while running (shadow position, camera position and the
        // child's held angle).
        hero.GetComponent<SpriteRenderer>()!.Sprite = Sprite.Disc("Second", 0.5f, Color.White);
        hero.Transform.Position2D = new Vector2(3, 3);
        parent!.Transform.Angle = 90;
        Run(rt, 0.1f);
        Assert.Same(first, sr.Sprite); // taken once, at start
        Assert.Equal(new Vector3(3.1f, 2.8f, 0), shadow.Transform.Position);
        Assert.Equal(new Vector3(3, 3, -10), cam!.Transform.Position);
        Assert.Equal(0f, child!.Transform.Angle, 3);

        Run(rt, 0.4f);
        Assert.False(spark!.IsAlive);

        GameObject.Destroy(hero);
        Run(rt, 0.1f);
        Assert.Equal(new Vector3(3, 3, -10), cam.Transform.Position); // target gone: it stays
    }

    [Fact]
    public void Random_image_shows_one_of_two_and_parallax_drifts_along_its_right()
    {
        // Holds the index of the image shown for seeds 1 to 20. One seed could only prove one
        // outcome, so both 0 and 1 must turn up over the series. Each runtime is disposed at the
        // end of its pass, before the next one is made.
        var picks = new List<int>();
        for (int seed = 1; seed <= 20; seed++)
        {
            GameObject[] images = [];
            using var rt = new GameRuntime(seed);
            Boot.Configure(rt);
            rt.Scenes.Catalog.Add("Bare", 99, _ =>
            {
                images = [new GameObject("A"), new GameObject("B")];
                // Both start hidden, so exactly one active image afterwards means the component
                // switched it on.
                foreach (var i in images) i.SetActive(false);
                new GameObject("Pick").AddComponent<RandomImage>(r => r.Image = images);
            });
            rt.LoadFirstScene("Bare");
            rt.Frame(Dt);
            Assert.Equal(1, images.Count(i => i.ActiveSelf));
            picks.Add(images[0].ActiveSelf ? 0 : 1);
        }
        Assert.Contains(0, picks);
        Assert.Contains(1, picks);

        GameObject? bg = null;
        using var rt2 = Bare(() =>
        {
            bg = new GameObject("Clouds");
            // Turned by 90 degrees, its right direction points up, so a speed of 2 for one second
            // should give about 2 units in Y and none in X.
            bg.Transform.Angle = 90;
            bg.AddComponent<FreeParallax>(p => p.Speed = 2);
        });
        var start = bg!.Transform.Position2D;
        Run(rt2, 1f);
        var moved = bg.Transform.Position2D - start;
        Assert.Equal(0f, moved.X, 2);
        Assert.InRange(moved.Y, 1.9f, 2.1f);
    }

    [Fact]
    public void Supply_plane_drops_one_box_per_drop_area_after_its_own_delay_and_leaves_at_the_finish()
    {
        PlaneScript? plane = null;
        GameObject? dropPoint = null;
        var box = new Template("SupplyBox", go => go.Tag = "Box");
        using var rt = Bare(() =>
        {
            var p = new GameObject("Plane");
            p.AddComponent<Rigidbody2D>(b => b.GravityScale = 0);
            p.AddComponent<BoxCollider2D>(c => { c.IsTrigger = true; c.Size = new Vector2(1, 0.5f); });
            dropPoint = new GameObject("Drop", p);
            dropPoint.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
            // With no launch force and no gravity this plane hovers at the origin, so the first
            // drop can be timed without it moving.
            plane = p.AddComponent<PlaneScript>(s => { s.BoxPrefab = box; s.SpawnTransform = dropPoint; s.ForcePower = 0; });
            var launched = new GameObject("Launched");
            launched.Transform.Position2D = new Vector2(0, -20);
            launched.Transform.Angle = 90;
            launched.AddComponent<Rigidbody2D>(b => b.GravityScale = 0);
            launched.AddComponent<BoxCollider2D>();
            launched.AddComponent<PlaneScript>(s => s.ForcePower = 3);
        });
        var up = GameObject.Find("Launched")!.GetComponent<Rigidbody2D>()!.Velocity;
        Assert.Equal(0f, up.X, 2);
        Assert.True(up.Y > 0.5f, $"The launch impulse should send it along its right direction, got {up}");
        Assert.InRange(plane!.RandomCount, 0.1f, 0.5f);
        var boxes = new List<GameObject>();

        // Raises the flag by hand instead of flying into an area. The run lasts the plane's own
        // delay plus 0.05 s, or 3 spare frames. After the drop the flag and the timer are both
        // reset, which is why a further second adds no second box.
        plane.IsPosition = true;
        Run(rt, plane.RandomCount + 0.05f);
        Assert.Single(GameObject.FindGameObjectsWithTag("Box", boxes));
        Assert.False(plane.IsPosition);
        Assert.Equal(0f, plane.WaitTime);
        // The template sets nothing but a tag, so the box has no body to make it fall and still
        // sits at the drop point.
        Assert.Equal(dropPoint!.Transform.Position, boxes[0].Transform.Position);
        Run(rt, 1f);
        Assert.Single(GameObject.FindGameObjectsWithTag("Box", boxes));

        // Flying into a drop area and then the finish, through the physics world.
        var area = new GameObject("Area") { Tag = "SpawnPos" };
        area.Transform.Position2D = new Vector2(3, 0);
        area.AddComponent<BoxCollider2D>(c => { c.IsTrigger = true; c.Size = new Vector2(1, 4); });
        var finish = new GameObject("End") { Tag = "Finish" };
        finish.Transform.Position2D = new Vector2(8, 0);
        finish.AddComponent<BoxCollider2D>(c => { c.IsTrigger = true; c.Size = new Vector2(1, 4); });
        var body = plane.GetComponent<Rigidbody2D>()!;
        // At 4 units per second the plane's nose (0.5 ahead of its centre) meets the area's edge
        // at 2.5 after 0.5 s. Even a 0.5 s delay then ends at 1.0 s, inside the 1.2 s run. The
        // finish edge at 7.5 is reached after 1.75 s, inside the 2.7 s total.
        body.Velocity = new Vector2(4, 0);
        Run(rt, 1.2f);
        // The total includes the box from the first drop, since the search refills the same list.
        Assert.Equal(2, GameObject.FindGameObjectsWithTag("Box", boxes).Count);
        Run(rt, 1.5f);
        Assert.False(plane.GameObject.IsAlive);
    }
}
