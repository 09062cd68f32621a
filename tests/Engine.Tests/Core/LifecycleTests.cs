/*
 * Pins the order of engine hooks through scripted scenarios. Each entry in `Scenarios` builds a
 * `World`, whose probes write every hook into one shared journal, then alternates an action with a
 * check of what `Take` returns. `Take` also empties the journal, so each check covers only the
 * hooks since the last one, and a missed call would leak old entries into the next check. The
 * theory passes just the scenario's name and looks the body up by it. Exceptions thrown by hooks
 * have a separate test, because that one reads the runtime's error log as well.
 */
namespace Prattfeld.Engine.Tests.Core;

public sealed class LifecycleTests
{
    // Each case builds something, then plays a script of steps; the journal after each step
    // is compared with what the game's code expects of the engine.
    public static TheoryData<string> Cases => new(Scenarios.Keys);

    /// <summary>
    /// Names must be unique. The index initialiser overwrites an equal key without complaint, so a
    /// repeated name would silently drop the earlier scenario.
    /// </summary>
    private static readonly Dictionary<string, Action> Scenarios = new()
    {
        ["a scene object wakes during the build and starts before its first update"] = () =>
        {
            // The build callback runs inside the `World` constructor, before the outer `w` is
            // assigned, so the lambda has to use the world it is handed.
            using var w = new World((w, _) => w.Add("A"));
            Assert.Equal(["A.Awake", "A.OnEnable"], w.Take());
            w.Frames();
            Assert.Equal(["A.Start", "A.Update", "A.LateUpdate"], w.Take());
        },
        ["an object built switched off wakes only when switched on"] = () =>
        {
            GameObject? go = null;
            using var w = new World((w, _) => go = w.Add("A", active: false).GameObject);
            w.Frames(3);
            // Three frames pass without even an Awake: running frames does not wake an object that
            // is switched off.
            Assert.Empty(w.Take());
            go!.SetActive(true);
            // Awake and OnEnable run inside `SetActive`, before any frame; Start waits for the
            // next frame.
            Assert.Equal(["A.Awake", "A.OnEnable"], w.Take());
            w.Frames();
            Assert.Equal(["A.Start", "A.Update", "A.LateUpdate"], w.Take());
        },
        ["switching off and on again enables again but never wakes or starts twice"] = () =>
        {
            Probe? p = null;
            using var w = new World((w, _) => p = w.Add("A"));
            w.Frames();
            w.Take();
            // Silences only Update and LateUpdate. Start is still written, so a second Start in
            // the frame below would fail the check.
            p!.LogUpdates = false;
            p.GameObject.SetActive(false);
            p.GameObject.SetActive(true);
            w.Frames();
            Assert.Equal(["A.OnDisable", "A.OnEnable"], w.Take());
        },
        ["children follow their parent's activation"] = () =>
        {
            GameObject? parent = null;
            using var w = new World((w, _) =>
            {
                parent = new GameObject("Parent");
                // The parent goes off before the child exists. The child itself is never switched
                // off, so only its parent's state can hold back its Awake.
                parent.SetActive(false);
                w.Add("Child", new GameObject("Child", parent));
            });
            Assert.Empty(w.Take());
            parent!.SetActive(true);
            Assert.Equal(["Child.Awake", "Child.OnEnable"], w.Take());
            parent.SetActive(false);
            Assert.Equal(["Child.OnDisable"], w.Take());
        },
        ["a disabled behaviour wakes but does not enable, start or update until enabled"] = () =>
        {
            Probe? p = null;
            // `Enabled` is cleared after `Add` has returned, yet OnEnable never appears in the
            // journal: hooks of objects made in a scene's build wait until the build callback is
            // finished.
            using var w = new World((w, _) => { p = w.Add("A"); p.Enabled = false; });
            w.Frames(2);
            // Being disabled holds back OnEnable, Start and the updates, but not Awake, which
            // depends on the object being active.
            Assert.Equal(["A.Awake"], w.Take());
            p!.Enabled = true;
            Assert.Equal(["A.OnEnable"], w.Take());
            w.Frames();
            Assert.Equal(["A.Start", "A.Update", "A.LateUpdate"], w.Take());
        },
        ["a destroyed object lives to the end of the frame, then is gone"] = () =>
        {
            Probe? p = null;
            using var w = new World((w, _) => p = w.Add("A"));
            w.Frames();
            w.Take();
            // Keeps the object's updates out of the journal, so that only the teardown hooks can
            // show up below.
            p!.LogUpdates = false;
            GameObject.Destroy(p.GameObject);
            // Between `Destroy` and the end of the frame both flags are true and `Find` still
            // returns the object. Code that must skip dying objects has to look at `IsDestroying`.
            Assert.True(p.GameObject.IsAlive && p.GameObject.IsDestroying);
            Assert.Same(p.GameObject, GameObject.Find("A"));
            Assert.Empty(w.Take());
            w.Frames();
            Assert.Equal(["A.OnDisable", "A.OnDestroy"], w.Take());
            Assert.False(p.GameObject.IsAlive);
            // The reference is not null here. A behaviour converts to bool, and the result is
            // false once it has been destroyed.
            Assert.False(p);
            Assert.Null(GameObject.Find("A"));
            w.Frames();
            Assert.Empty(w.Take());
        },
        ["a delayed destroy waits its time"] = () =>
        {
            Probe? p = null;
            using var w = new World((w, _) => { p = w.Add("A"); p.LogUpdates = false; });
            w.Take();
            GameObject.Destroy(p!.GameObject, 0.5f);
            // 29 frames of 1/60 s make about 0.483 s, short of the 0.5 s delay; the 30th frame
            // reaches it and the object is gone by the end of that frame.
            w.Frames(29);
            Assert.True(p.GameObject.IsAlive);
            w.Frames(1);
            Assert.False(p.GameObject.IsAlive);
        },
        ["an object destroyed before it was ever switched on gets no hooks"] = () =>
        {
            Probe? p = null;
            using var w = new World((w, _) => p = w.Add("A", active: false));
            GameObject.Destroy(p!.GameObject);
            w.Frames();
            // OnDestroy is paired with Awake: an object that never woke gets neither, nor
            // OnDisable.
            Assert.Empty(w.Take());
            Assert.False(p.GameObject.IsAlive);
        },
        ["a template's fields are set before its Awake"] = () =>
        {
            using var w = new World();
            // Starts at -1 so that an Awake that never ran can't be mistaken for one that saw some
            // layer.
            int seen = -1;
            var t = new Template("Ball", go => go.AddComponent<Probe>(p =>
            {
                p.Journal = w.Journal;
                p.Label = "Ball";
                p.OnAwake = self => seen = self.GameObject.Layer;
                // Set last on purpose. Awake still sees 7, which shows that it waits until the
                // component's setup callback has finished.
                go.Layer = 7;
            }));
            var made = GameObject.Instantiate(t);
            Assert.Equal(7, seen);
            Assert.Equal(["Ball.Awake", "Ball.OnEnable"], w.Take());
            Assert.Equal("Ball", made.Name);
        },
        ["a template made inside an Awake is awake when Instantiate returns, and the scene's later objects wait their turn"] = () =>
        {
            using var w = new World((w, _) =>
            {
                var t = new Template("T", go => go.AddComponent<Probe>(p => { p.Journal = w.Journal; p.Label = "T"; }));
                var a = w.Add("A");
                // Assigning the callback after `Add` is early enough, since A's Awake waits for
                // the scene's build to end.
                a.OnAwake = _ =>
                {
                    GameObject.Instantiate(t);
                    w.Journal.Add("A.Instantiated");
                };
                w.Add("B");
            });
            // The nested `Instantiate` runs T's Awake and OnEnable before it returns, so they land
            // between A's Awake and A's OnEnable. B was built by the scene and waits until A is
            // through.
            Assert.Equal(["A.Awake", "T.Awake", "T.OnEnable", "A.Instantiated", "A.OnEnable", "B.Awake", "B.OnEnable"], w.Take());
        },
        ["an awake object switched off and on during a build is enabled again"] = () =>
        {
            using var w = new World();
            var keeper = w.Add("Keeper");
            // Outside a build `Add` wakes the object at once; this drops those two entries.
            w.Take();
            // The toggle happens while the template is being built, when hooks of new objects are
            // held back. Keeper is already awake, so both of its hooks must still be delivered
            // rather than cancel each other out.
            var t = new Template("T", _ => { keeper.GameObject.SetActive(false); keeper.GameObject.SetActive(true); });
            GameObject.Instantiate(t);
            Assert.Equal(["Keeper.OnDisable", "Keeper.OnEnable"], w.Take());
            Assert.True(keeper.IsActiveAndEnabled);
        },
        ["an object made during Update starts next frame, before its first update"] = () =>
        {
            using var w = new World();
            var spawner = new GameObject("Spawner").AddComponent<SpawnOnce>();
            spawner.Make = () => w.Add("Spawned");
            // Spawner's first Update makes the object in the middle of this frame. It wakes at
            // once but gets no Start and no LateUpdate, even though LateUpdate comes later in the
            // same frame.
            w.Frames();
            Assert.Equal(["Spawned.Awake", "Spawned.OnEnable"], w.Take());
            w.Frames();
            Assert.Equal(["Spawned.Start", "Spawned.Update", "Spawned.LateUpdate"], w.Take());
        },
        ["a destroyed component stops, the object stays"] = () =>
        {
            Probe? p = null;
            using var w = new World((w, _) => p = w.Add("A"));
            w.Frames();
            w.Take();
            p!.LogUpdates = false;
            // Passing the component rather than its object removes only the component. The timing
            // is the same: its hooks run at the end of the frame.
            GameObject.Destroy(p);
            w.Frames();
            Assert.Equal(["A.OnDisable", "A.OnDestroy"], w.Take());
            Assert.True(p.GameObject.IsAlive);
            Assert.Null(p.GameObject.GetComponent<Probe>());
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Hooks_run_in_the_documented_order(string scenario) => Scenarios[scenario]();

    /// <summary>
    /// Makes one object from inside an Update. Clearing `Make` after the call keeps later frames
    /// from spawning again.
    /// </summary>
    private sealed class SpawnOnce : Behaviour
    {
        public Action? Make;
        protected override void Update()
        {
            Make?.Invoke();
            Make = null;
        }
    }

    [Fact]
    public void A_hook_that_throws_is_logged_and_the_others_keep_running()
    {
        // Both behaviours share a scene and a frame loop, so an exception escaping Bad's Update
        // would end `Frames` and fail the test by itself.
        using var w = new World((w, _) => { new GameObject("Bad").AddComponent<Throws>(); w.Add("Good"); });
        w.Frames(2);
        Assert.Contains("Good.Update", w.Take());
        Assert.Contains(w.Rt.Log.Errors, e => e.Contains("boom", StringComparison.Ordinal));
    }

    private sealed class Throws : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
