/*
 * Tests the money spawner and the knock-down timer in tiny hand-built scenes instead of the full
 * street. Street lays out numbered spawn points and hands back the runtime with its spawner; Run
 * then steps the clock, and Boxes counts what lies on the field by tag. A box carries the name of
 * its point, and that name links Boxes, PickUp and the spawner's list of free points.
 */
using System.Numerics;
using Prattfeld.Engine;
using Prattfeld.Games.Bank;
using Prattfeld.Games.Chicken;

namespace Prattfeld.Tests.Games;

public class BankMoneyTests
{
    /// <summary>
    /// The tag matters: Boxes finds its objects by it, so a template without it would count as
    /// none.
    /// </summary>
    private static readonly Template Box = new("MoneyBox", go => go.Tag = "Chikken");

    /// <summary>
    /// Points stand one unit apart at x = 0, 1, 2 and so on, each with its own name and position.
    /// The caller owns the runtime and must dispose it.
    /// </summary>
    private static (GameRuntime rt, MoneySpawner spawner) Street(int points)
    {
        var rt = new GameRuntime(seed: 7);
        MoneySpawner? spawner = null;
        rt.Scenes.Catalog.Add("Street", 0, _ =>
        {
            var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
            cam.AddComponent<Camera>();
            var list = new Transform[points];
            for (int i = 0; i < points; i++)
            {
                var p = new GameObject("Point" + i);
                p.Transform.Position = new Vector3(i, 0, 0);
                list[i] = p.Transform;
            }
            spawner = cam.AddComponent<MoneySpawner>(m => { m.SpawnPoints = list; m.MoneyBox = Box; });
        });
        // The scene's builder runs during this load and sets spawner, which is why it can be
        // returned as non-null.
        rt.LoadFirstScene(0);
        return (rt, spawner!);
    }

    private static List<GameObject> Boxes() => GameObject.FindGameObjectsWithTag("Chikken");

    private static void Run(GameRuntime rt, float seconds)
    {
        for (float t = 0; t < seconds; t += 1 / 60f) rt.Frame(1 / 60f);
    }

    [Fact]
    public void The_field_never_holds_more_than_four_boxes_and_each_sits_on_its_own_point()
    {
        var (rt, spawner) = Street(points: 6);
        using (rt)
        {
            rt.Frame(1 / 60f);
            Assert.Single(Boxes());
            Run(rt, 10f);
            var boxes = Boxes();
            Assert.Equal(4, boxes.Count);
            Assert.Equal(4, spawner.SpawnCount);
            Assert.Equal(4, boxes.Select(b => b.Name).Distinct().Count());
            // Looks up each box's point by the shared name and demands the very same position.
            Assert.All(boxes, b => Assert.Equal(spawner.SpawnPoints.First(p => p.GameObject.Name == b.Name).Position, b.Transform.Position));
            // Points lists the free places only: six points less four boxes leaves two.
            Assert.Equal(2, spawner.Points.Count);
        }
    }

    [Fact]
    public void A_pick_up_frees_its_point_and_a_new_box_follows_after_the_delay()
    {
        var (rt, spawner) = Street(points: 5);
        using (rt)
        {
            Run(rt, 5f);
            var taken = Boxes()[0];
            // PickUp frees the point by name and Destroy removes the box; the test does both, as
            // they are separate steps.
            spawner.PickUp(taken.Name);
            GameObject.Destroy(taken);
            rt.Frame(1 / 60f);
            Assert.Equal(3, Boxes().Count);
            Assert.Contains(spawner.Points, p => p.GameObject.Name == taken.Name);

            // Still three boxes after 0.6 s and four after 0.2 s more, so the replacement comes
            // between those two moments.
            Run(rt, 0.6f);
            Assert.Equal(3, Boxes().Count);
            Run(rt, 0.2f);
            var boxes = Boxes();
            Assert.Equal(4, boxes.Count);
            Assert.Equal(4, boxes.Select(b => b.Transform.Position).Distinct().Count());
        }
    }

    [Fact]
    public void Picking_up_a_box_whose_point_is_already_free_does_not_list_the_point_twice()
    {
        var (rt, spawner) = Street(points: 5);
        using (rt)
        {
            Run(rt, 5f);
            var name = Boxes()[0].Name;
            // The first call frees the point, the second finds it free already. Listed twice, it
            // could be drawn for two boxes at once.
            spawner.PickUp(name);
            spawner.PickUp(name);
            Assert.Single(spawner.Points, p => p.GameObject.Name == name);
        }
    }

    [Fact]
    public void A_knocked_down_player_lies_hidden_for_a_second_and_a_half_then_gets_up_where_it_fell()
    {
        using var rt = new GameRuntime(seed: 1);
        HitController? hit = null;
        GameObject? player = null, figure = null;
        rt.Scenes.Catalog.Add("Hit", 0, _ =>
        {
            player = new GameObject("PlayerRed");
            player.Transform.Position = new Vector3(2, 1, 0);
            figure = new GameObject("PlayerRedDown");
            figure.SetActive(false);
            // The controller sits on an object of its own, so hiding the player does not switch
            // off the component that has to bring it back.
            hit = new GameObject("Hit").AddComponent<HitController>(h => { h.Player = player; h.StickmanPrefab = figure; });
        });
        rt.LoadFirstScene(0);
        rt.Frame(1 / 60f);

        hit!.StickmanHitMoney();
        hit.StickmanHit(); // a second touch in the same moment changes nothing
        Assert.False(player!.ActiveSelf);
        Assert.True(figure!.ActiveSelf);
        Assert.Equal(player.Transform.Position, figure.Transform.Position);

        // Down at 1.4 s and up by 1.6 s brackets the second and a half.
        Run(rt, 1.4f);
        Assert.False(player.ActiveSelf);
        Run(rt, 0.2f);
        Assert.True(player.ActiveSelf);
        Assert.False(figure.ActiveSelf);
        Assert.Equal(new Vector3(2, 1, 0), player.Transform.Position);
    }
}
