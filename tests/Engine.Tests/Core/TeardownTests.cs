namespace Prattfeld.Engine.Tests.Core;

/// <summary>
/// A destroyed tree leaves nothing registered, whatever its hooks do while it goes: the render
/// registry and the UI would otherwise hold it, and through it its whole scene.
/// </summary>
public sealed class TeardownTests
{
    // Shows a tab's idle look when switched off, as the menu tabs' looks do; it sits on a later
    // sibling of that look, so the teardown has already passed the look when it comes on.
    private sealed class ShowsIdleOnDisable : Behaviour
    {
        public GameObject? Idle;
        protected override void OnDisable() => Idle?.SetActive(true);
    }

    private static (GameRuntime rt, GameObject root, GameObject idle) Build()
    {
        var rt = new GameRuntime();
        var root = new GameObject("Panel");
        var tab = new GameObject("Tab", root);
        var idle = new GameObject("Idle", tab);
        idle.AddComponent<Image>();
        idle.SetActive(false);
        new GameObject("Looks", tab).AddComponent<ShowsIdleOnDisable>().Idle = idle;
        root.AddComponent<Label>();
        return (rt, root, idle);
    }

    public static TheoryData<string> Ways => new() { "destroyed", "scene unloaded" };

    [Theory]
    [MemberData(nameof(Ways))]
    public void A_hook_that_switches_a_child_on_while_its_tree_goes_registers_nothing(string way)
    {
        var (rt, root, idle) = Build();
        using var _ = rt;
        rt.Scenes.Catalog.Add("Next", 0, _ => { });
        rt.Frame(1 / 60f);
        Assert.Single(rt.Rendering.Renderers);
        if (way == "destroyed") GameObject.Destroy(root);
        else rt.Scenes.Load("Next");
        rt.Frame(1 / 60f);
        Assert.False(idle.IsAlive);
        Assert.Empty(rt.Rendering.Renderers);
    }

    [Fact]
    public void A_renderer_switched_on_and_off_is_registered_once()
    {
        var (rt, root, _) = Build();
        using var __ = rt;
        var label = root.GetComponent<Label>()!;
        for (int i = 0; i < 3; i++)
        {
            label.Enabled = false;
            label.Enabled = true;
            root.SetActive(false);
            root.SetActive(true);
        }
        Assert.Single(rt.Rendering.Renderers, r => r == label);
    }
}
