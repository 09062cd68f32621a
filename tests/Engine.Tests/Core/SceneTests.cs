/*
 * Checks how scenes replace each other and which objects can be found, then how runtimes hand over
 * being current. Load tests ask for a scene, run a frame to let the switch happen, and compare the
 * journal and the lookups before and after. Objects kept across loads, and objects born during
 * teardown, are the two special cases. The static `GameObject` and `SceneManager` calls act on the
 * current runtime, so each test builds its `World` before using them.
 */
namespace Prattfeld.Engine.Tests.Core;

public sealed class SceneTests
{
    [Theory]
    [InlineData("by name")]
    [InlineData("by index")]
    public void A_load_happens_at_the_end_of_the_frame_and_replaces_the_scene(string how)
    {
        using var w = new World((w, _) => w.Add("Old"), "Next");
        w.Frames();
        w.Take();
        if (how == "by name") SceneManager.LoadScene("Next");
        else SceneManager.LoadScene(1);
        // `LoadScene` only records the request: until a frame has run, the old scene is active and
        // its objects can be found.
        Assert.Equal("Main", SceneManager.GetActiveScene().Name);
        Assert.NotNull(GameObject.Find("Old"));

        w.Frames();
        // The old scene gets its full last frame, both updates included, before its teardown hooks
        // run.
        Assert.Equal(["Old.Update", "Old.LateUpdate", "Old.OnDisable", "Old.OnDestroy"], w.Take());
        Assert.Equal(("Next", 1), (SceneManager.GetActiveScene().Name, SceneManager.GetActiveScene().BuildIndex));
        Assert.Null(GameObject.Find("Old"));
        Assert.Equal(["Main", "Next"], w.Rt.Scenes.History.Select(h => h.name));
    }

    /// <summary>
    /// The index is used only when the name is null, so the -1 in the first case is never passed
    /// on.
    /// </summary>
    [Theory]
    [InlineData("Nowhere", -1, "Scene 'Nowhere' couldn't be loaded because it has not been added to the build settings.")]
    [InlineData(null, 42, "Scene with build index 42 couldn't be loaded because it has not been added to the build settings.")]
    public void An_unknown_scene_logs_an_error_and_the_current_one_stays(string? name, int index, string error)
    {
        using var w = new World((w, _) => w.Add("Stays"), "Next");
        if (name != null) SceneManager.LoadScene(name);
        else SceneManager.LoadScene(index);
        w.Frames(2);
        Assert.Equal("Main", SceneManager.GetActiveScene().Name);
        Assert.NotNull(GameObject.Find("Stays"));
        // Compares the whole error list, so the failed load must be reported exactly once, not
        // again in each frame.
        Assert.Equal([error], w.Rt.Log.Errors);
    }

    [Fact]
    public void Objects_kept_across_loads_survive_with_their_children_and_keep_running()
    {
        Probe? kept = null;
        using var w = new World((w, _) =>
        {
            kept = w.Add("Message");
            // The child is never marked itself; it has to survive through its parent.
            new GameObject("Popup", kept.GameObject);
            GameObject.DontDestroyOnLoad(kept.GameObject);
            w.Add("SceneThing");
        }, "Next");
        // The kept probe lives through the load and would mix its updates into the journal, which
        // should show only SceneThing's end.
        kept!.LogUpdates = false;
        w.Frames();
        w.Take();
        SceneManager.LoadScene("Next");
        w.Frames();
        Assert.Equal(["SceneThing.Update", "SceneThing.LateUpdate", "SceneThing.OnDisable", "SceneThing.OnDestroy"], w.Take());
        Assert.True(kept.IsActiveAndEnabled);
        Assert.NotNull(GameObject.Find("Popup"));
        // Keeping an object moves it out of its scene into a separate one with this name, which is
        // why unloading "Main" passes it by.
        Assert.Equal("DontDestroyOnLoad", kept.GameObject.Scene.Name);
    }

    [Fact]
    public void Objects_made_while_a_scene_is_torn_down_go_with_it()
    {
        using var w = new World((w, _) => new GameObject("Bomb").AddComponent<LeavesDebris>(), "Next");
        SceneManager.LoadScene("Next");
        w.Frames();
        Assert.Null(GameObject.Find("Debris"));
        // Debris appears while the old scene's objects are being destroyed. It must not end up
        // among the new scene's roots.
        Assert.Empty(w.Rt.Scenes.Active.RootObjects);
        w.Frames();
        // Counts behaviours rather than objects, so a leftover Debris probe that no lookup finds
        // would still show up.
        Assert.Equal(0, w.Rt.BehaviourCount);
    }

    private sealed class LeavesDebris : Behaviour
    {
        protected override void OnDestroy() => new GameObject("Debris").AddComponent<Probe>();
    }

    [Fact]
    public void Find_and_FindWithTag_see_active_objects_of_the_scene_and_the_kept_ones()
    {
        using var w = new World((w, _) =>
        {
            var field = new GameObject("Field");
            new GameObject("PlayerRed", field) { Tag = "Player" };
            new GameObject("PlayerBlue", field) { Tag = "Player" };
            var off = new GameObject("PlayerGreen", field) { Tag = "Player" };
            off.SetActive(false);
            var hidden = new GameObject("Hidden");
            hidden.SetActive(false);
            // UnderHidden is active itself, but its parent is off. Lookups must go by the state of
            // the whole chain.
            new GameObject("UnderHidden", hidden) { Tag = "Finish" };
            var kept = new GameObject("Gold") { Tag = "Profile" };
            GameObject.DontDestroyOnLoad(kept);
        });
        Assert.Equal("Field", GameObject.Find("PlayerRed")?.Transform.Parent?.GameObject.Name);
        Assert.Null(GameObject.Find("PlayerGreen"));
        Assert.Null(GameObject.Find("UnderHidden"));
        Assert.Null(GameObject.FindWithTag("Finish"));
        Assert.Equal("Gold", GameObject.FindWithTag("Profile")?.Name);
        // Two active objects carry the tag; the one created first is returned.
        Assert.Equal("PlayerRed", GameObject.FindWithTag("Player")?.Name);
        Assert.Null(GameObject.Find("Nobody"));

        // Starts with a stale null entry. If the search appended instead of clearing the list, the
        // `Select` below would throw on it.
        var list = new List<GameObject> { null! };
        GameObject.FindGameObjectsWithTag("Player", list);
        Assert.Equal(["PlayerRed", "PlayerBlue"], list.Select(g => g.Name));
    }

    [Fact]
    public void GetComponentsInChildren_reuses_the_list_it_is_given()
    {
        using var w = new World();
        var root = new GameObject("Root");
        root.AddComponent<Probe>();
        new GameObject("Child", root).AddComponent<Probe>();
        var list = new List<Probe>();
        root.GetComponentsInChildren(into: list);
        root.GetComponentsInChildren(into: list);
        // Root's own probe counts along with the child's, giving 2. Appending on the second call
        // would give 4.
        Assert.Equal(2, list.Count);
    }
}

public sealed class RuntimeTests
{
    [Fact]
    public void Ending_a_second_runtime_leaves_the_first_one_current()
    {
        using var outer = new GameRuntime(seed: 1);
        var inner = new GameRuntime(seed: 2);
        // Made current after `inner` was built, so `inner` is no longer the current runtime when
        // it is disposed and must not clear the outer one.
        outer.MakeCurrent();
        inner.Dispose();
        Assert.Same(outer, GameRuntime.Current);
        // The `using` disposes `outer` once more at the end, so `Dispose` has to bear a second
        // call.
        outer.Dispose();
        Assert.False(GameRuntime.HasCurrent);
    }
}
