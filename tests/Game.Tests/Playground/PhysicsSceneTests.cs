/*
 * Loads the playground and bench scenes into a runtime and steps them by hand at 60 frames a
 * second, so that physics, labels and button clicks are tested working together.
 */
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Tests.Playground;

public class PhysicsSceneTests
{
    private static GameRuntime Load(string scene)
    {
        var rt = new GameRuntime(seed: 3);
        Boot.Configure(rt);
        // Stored before the scene loads, so that whatever builds the scene can already read it.
        rt.Preferences.SetInt("PlayerNumers", 1);
        rt.LoadFirstScene(scene);
        return rt;
    }

    [Fact]
    public void The_playground_fills_the_zone_names_ray_hits_and_drops_on_the_button()
    {
        using var rt = Load(SceneNames.EngineTest);
        // 240 frames make 4 s, the time the bodies get to fall into the zone before it is read.
        for (int i = 0; i < 240; i++) rt.Frame(1 / 60f);

        var zone = GameObject.Find("Zone")!.GetComponent<TriggerZone>()!;
        Assert.True(zone.Inside > 0, "bodies fell into the zone");
        Assert.Matches(@"\d inside|Crowded", GameObject.Find("Zone Label")!.GetComponent<Label>()!.Text);
        Assert.StartsWith("Ray hits: ", GameObject.Find("Ray Label")!.GetComponent<Label>()!.Text);

        // Counted right before the click and again one frame later, so bodies that came earlier do
        // not matter.
        int before = rt.Physics2D.BodyCount;
        GameObject.Find("Drop Button")!.GetComponent<Button>()!.Click();
        rt.Frame(1 / 60f);
        Assert.Equal(before + 1, rt.Physics2D.BodyCount);
        Assert.Empty(rt.Log.Exceptions);
    }

    [Fact]
    public void The_bench_box_keeps_bouncing()
    {
        using var rt = Load(SceneNames.EngineBench);
        for (int i = 0; i < 600; i++) rt.Frame(1 / 60f);
        var driver = GameObject.Find("Bench Driver")!.GetComponent<BenchDriver>()!;
        Assert.Equal(BenchDriver.Bodies, driver.Targets.Length);
        Assert.All(driver.Targets, b => Assert.InRange(b.Position.X, -9.6f, 9.6f));
        // The mean speed is tested because a single body may be slow at the moment the 10 s end.
        Assert.True(driver.Targets.Average(b => b.Velocity.Length()) > 1.5f);
        Assert.True(driver.LastRayHits > 0);
        Assert.Empty(rt.Log.Exceptions);
    }
}
