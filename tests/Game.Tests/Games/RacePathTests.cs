/*
 * Exercises the waypoint code the race maps rely on: finding and listing transforms in a tree, two
 * movers that follow waypoints, and where street car spawners stand. Each test starts a race scene
 * through MatchRun so that a live runtime exists. The path tests then build a small tree with
 * Node, and the mover tests step time and read back positions and waypoint indexes. The lane test
 * builds nothing and measures the spawners the scene itself holds.
 */
using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Games;

public class RacePathTests
{
    private static GameObject Node(string name, GameObject parent, Vector2 at)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position2D = at;
        return go;
    }

    [Fact]
    public void Deep_search_prefers_a_direct_child_then_earlier_subtrees()
    {
        using var rt = MatchRun.Start("RaceMap1");
        var root = new GameObject("Root");
        var a = Node("A", root, Vector2.Zero);
        var deepInA = Node("Target", a, Vector2.Zero);
        var b = Node("B", root, Vector2.Zero);
        Node("Target", b, Vector2.Zero);
        Assert.Same(deepInA.Transform, TransformHelper.FindDeepTransform<Transform>(root.Transform, "Target"));
        // Added after A and B, so a plain depth-first walk would still return the one inside A;
        // the direct child has to win in spite of coming last.
        var direct = Node("Target", root, Vector2.Zero);
        Assert.Same(direct.Transform, TransformHelper.FindDeepTransform<Transform>(root.Transform, "Target"));
        Assert.Null(TransformHelper.FindDeepTransform<Transform>(root.Transform, "Missing"));
    }

    [Fact]
    public void Nodes_list_every_descendant_in_hierarchy_order()
    {
        using var rt = MatchRun.Start("RaceMap1");
        var root = new GameObject("Path");
        var n1 = Node("1", root, Vector2.Zero);
        var n11 = Node("1.1", n1, Vector2.Zero);
        var n2 = Node("2", root, Vector2.Zero);
        // A parent comes before its children and a whole subtree before the next sibling: 1, 1.1,
        // 2. A level-by-level walk would give 1, 2, 1.1 and fail.
        Assert.Equal([n1.Transform, n11.Transform, n2.Transform], PathNodes.Collect(root.Transform, new List<Transform>()));
    }

    [Fact]
    public void A_looping_follower_on_its_first_waypoint_moves_on_and_wraps()
    {
        using var rt = MatchRun.Start("RaceMap1");
        var path = new GameObject("Route");
        Node("W0", path, new Vector2(0, 0));
        Node("W1", path, new Vector2(3, 0));
        var script = path.AddComponent<TransformPathScript>();
        var mover = new GameObject("Mover");
        var follow = mover.AddComponent<MoveOnPath>(m => { m.PathToFollow = script; m.speed = 3f; });
        // The mover starts at the origin, right on W0, so a single frame is enough to step the
        // index from 0 to 1.
        rt.Frame(MatchRun.Frame);
        Assert.Equal(1, follow.CurrentWayPointID);
        // Within reach of the last waypoint at x = 2, then back toward the first.
        MatchRun.Seconds(rt, 0.8f);
        // At speed 3 the mover covers about 2.4 units in 0.8 seconds: 2 out, then 0.4 back, which
        // is why X ends below 2.
        Assert.Equal(0, follow.CurrentWayPointID);
        Assert.True(mover.Transform.Position2D.X < 2f);
    }

    [Fact]
    public void A_one_shot_mover_waits_for_its_switch_then_stays_on_its_waypoint()
    {
        using var rt = MatchRun.Start("RaceMap1");
        var path = new GameObject("Route");
        Node("W0", path, new Vector2(2, 0));
        var script = path.AddComponent<TransformPathScript>();
        var mover = new GameObject("Mover");
        var move = mover.AddComponent<MoveOnPathScript>(m => { m.PathToFollow = script; m.speed = 4f; });
        // At speed 4 this half second would cover the 2 units to W0, so a mover still at zero is
        // really waiting for IsMove.
        MatchRun.Seconds(rt, 0.5f);
        Assert.Equal(Vector2.Zero, mover.Transform.Position2D);
        move.IsMove = true;
        MatchRun.Seconds(rt, 1.5f);
        Assert.Equal(new Vector2(2, 0), mover.Transform.Position2D);
        // The path has one waypoint, so index 0 is the only valid one and must not advance on
        // arrival.
        Assert.Equal(0, move.CurrentWayPointID);
    }

    [Theory]
    [InlineData("RaceMap1")]
    [InlineData("RaceMap2")]
    [InlineData("RaceMap4")]
    public void Street_lanes_run_on_screen_clear_of_the_track(string scene)
    {
        using var rt = MatchRun.Start(scene);
        var spawners = new List<GameObject>();
        rt.Scenes.AllObjects(spawners);
        spawners.RemoveAll(g => g.GetComponent<Prattfeld.Games.Race.CarSpawner>() == null);
        var track = Prattfeld.Games.Race.RaceScene.Tracks.First(t => t.Scene == scene);
        float kerb = track.Corners.Max(c => c.X) + Prattfeld.Games.Race.RaceScene.RoadWidth / 2f;
        const float halfCar = 0.22f;
        foreach (var s in spawners)
        {
            float x = s.Transform.Position2D.X;
            // Both ends are drawn in by half a car, so the car's full width fits between kerb and
            // screen edge, not just its centre.
            Assert.InRange(x, kerb + halfCar, Prattfeld.Games.Race.RaceProps.ScreenRight - halfCar);
        }
        // Two lanes stay a car's width apart.
        if (spawners.Count == 2) Assert.True(MathF.Abs(spawners[0].Transform.Position2D.X - spawners[1].Transform.Position2D.X) > 2 * halfCar);
    }
}
