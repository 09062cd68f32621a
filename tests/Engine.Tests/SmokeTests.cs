/*
 * Runs one small scene through a runtime and checks the order in which a behaviour's methods are
 * called. Probe records the calls, and a delayed Invoke shows that timers run too.
 */
using Prattfeld.Engine;

namespace Prattfeld.Engine.Tests;

public class SmokeTests
{
    private sealed class Probe : Behaviour
    {
        public readonly List<string> Calls = new();
        protected override void Awake() => Calls.Add("Awake");
        protected override void OnEnable() => Calls.Add("OnEnable");
        protected override void Start() { Calls.Add("Start"); Invoke(Later, 0.05f); }
        protected override void Update() { if (Calls.Count < 5) Calls.Add("Update"); }
        private void Later() => Calls.Add("Later");
    }

    [Fact]
    public void A_scene_wakes_starts_and_updates_its_behaviours()
    {
        using var rt = new GameRuntime(seed: 1);
        Probe? probe = null;
        rt.Scenes.Catalog.Add("S", 0, _ => { probe = new GameObject("P").AddComponent<Probe>(); });
        rt.LoadFirstScene(0);
        // Six frames make 0.1 seconds, enough for the 0.05 second Invoke, which comes due after
        // the first two updates.
        for (int i = 0; i < 6; i++) rt.Frame(1 / 60f);
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "Update"], probe!.Calls.Take(5));
        Assert.Contains("Later", probe.Calls);
    }
}
