/*
 * Checks the two ways a behaviour can postpone work: timed calls through `Invoke` and
 * `InvokeRepeating`, and coroutines that yield waits. Both test classes build a `World`, attach a
 * recording behaviour and step frames of 1/60 s, so delays turn into exact frame numbers: 0.1 s is
 * 6 frames and 0.5 s is 30. The recorders store `Time.FrameCount` with each entry, which lets a
 * test tell a late call from a missing one. Switching an object off, disabling a behaviour and
 * destroying it have different effects on pending work, and each has its own test.
 */
using System.Collections;

namespace Prattfeld.Engine.Tests.Core;

public sealed class TimedStepTests
{
    private sealed class Clocked : Behaviour
    {
        public readonly List<(string op, long frame)> Calls = new();
        public void StartGame() => Calls.Add(("StartGame", Time.FrameCount));
        public void UpdateTimer() => Calls.Add(("UpdateTimer", Time.FrameCount));
        public int Count(string op) => Calls.Count(c => c.op == op);
    }

    private static (World w, Clocked c) Make()
    {
        var w = new World();
        var c = new GameObject("Controller").AddComponent<Clocked>();
        return (w, c);
    }

    [Fact]
    public void Invoke_runs_once_when_its_delay_has_passed()
    {
        var (w, c) = Make();
        // The world comes out of a tuple, which can't be declared with `using`, so this second
        // variable is what disposes it.
        using var _ = w;
        c.Invoke(c.StartGame, 0.5f);
        Assert.True(c.IsInvoking(c.StartGame));
        w.Frames(29);
        Assert.Empty(c.Calls);
        // Runs on well past the due time, so a call that wrongly repeated would be recorded too.
        w.Frames(31);
        // 30 frames of 1/60 s make 0.5 s: no frame late for rounding.
        Assert.Equal([("StartGame", 30L)], c.Calls);
        Assert.False(c.IsInvoking());
    }

    [Fact]
    public void InvokeRepeating_runs_at_its_interval_until_cancelled()
    {
        var (w, c) = Make();
        using var _ = w;
        c.InvokeRepeating(c.UpdateTimer, 0f, 0.1f);
        c.Invoke(c.StartGame, 2f);
        w.Frames(60);
        // One second holds calls at 0, 0.1 and so on to 0.9, which makes 10. The one due at 1.0
        // falls on the last frame and may go either way by rounding.
        Assert.InRange(c.Count("UpdateTimer"), 10, 11);
        c.CancelInvoke(c.UpdateTimer);
        // Cancelling by method leaves the behaviour's other calls pending; the `CancelInvoke`
        // without arguments below drops them all.
        Assert.True(c.IsInvoking(c.StartGame));
        w.Frames(30);
        Assert.InRange(c.Count("UpdateTimer"), 10, 11);
        c.CancelInvoke();
        // StartGame was due at 2 s, frame 120. These frames run from 90 to 150 and so pass that
        // point.
        w.Frames(60);
        Assert.Equal(0, c.Count("StartGame"));
    }

    [Fact]
    public void A_repeat_faster_than_the_frame_runs_once_a_frame_not_in_bursts()
    {
        var (w, c) = Make();
        using var _ = w;
        // A frame of 1/30 s holds almost two of these intervals. Catching up on missed calls would
        // give about 60 instead of 30.
        c.InvokeRepeating(c.UpdateTimer, 0f, 0.01667f);
        for (int i = 0; i < 30; i++) w.Rt.Frame(1 / 30f);
        Assert.Equal(30, c.Count("UpdateTimer"));
    }

    /// <summary>
    /// Each pair comes to one second of scaled time: 30 frames of 1/60 s at scale 2 make 1 s, and
    /// so do 120 at scale 0.5. One frame fewer must not fire.
    /// </summary>
    [Theory]
    [InlineData(1f, 60)]
    [InlineData(2f, 30)]
    [InlineData(0.5f, 120)]
    public void Delays_follow_the_time_scale(float scale, int frames)
    {
        var (w, c) = Make();
        using var _ = w;
        Time.TimeScale = scale;
        c.Invoke(c.StartGame, 1f);
        w.Frames(frames - 1);
        Assert.Empty(c.Calls);
        w.Frames(1);
        Assert.Single(c.Calls);
    }

    [Fact]
    public void Nothing_is_due_while_time_stands_still()
    {
        var (w, c) = Make();
        using var _ = w;
        c.InvokeRepeating(c.UpdateTimer, 0.1f, 0.1f);
        Time.TimeScale = 0f;
        w.Frames(120);
        Assert.Empty(c.Calls);
        // A negative scale is clamped to 0, so game time can't run backwards.
        Time.TimeScale = -3f;
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void Steps_of_a_destroyed_behaviour_never_run_but_those_of_a_disabled_one_do()
    {
        var (w, c) = Make();
        using var _ = w;
        var other = new GameObject("Other").AddComponent<Clocked>();
        c.Invoke(c.StartGame, 0.1f);
        other.Invoke(other.StartGame, 0.1f);
        c.Enabled = false;
        // Other is gone at the end of the first frame, well before its call falls due at frame 6.
        GameObject.Destroy(other.GameObject);
        w.Frames(20);
        Assert.Single(c.Calls);
        Assert.Empty(other.Calls);
    }
}

public sealed class RoutineTests
{
    private sealed class Runner : Behaviour
    {
        public readonly List<string> Log = new();
        protected override void Update() => Log.Add("Update " + Time.FrameCount);
        protected override void LateUpdate() => Log.Add("LateUpdate " + Time.FrameCount);
    }

    private static (World w, Runner r) Make()
    {
        var w = new World();
        return (w, new GameObject("Runner").AddComponent<Runner>());
    }

    /// <summary>
    /// An iterator's body runs only when it is advanced, so "begin" marks the moment the engine
    /// first steps the routine, not the call to `Steps`. Each wait is followed by one "resumed"
    /// entry with its frame.
    /// </summary>
    private static IEnumerator Steps(Runner r, params object?[] waits)
    {
        r.Log.Add("begin " + Time.FrameCount);
        foreach (var wait in waits)
        {
            yield return wait;
            r.Log.Add("resumed " + Time.FrameCount);
        }
    }

    private static List<string> Resumes(Runner r) => r.Log.Where(l => !l.StartsWith("Update", StringComparison.Ordinal) && !l.StartsWith("LateUpdate", StringComparison.Ordinal)).ToList();

    [Fact]
    public void Seconds_resume_on_the_frame_the_time_is_reached()
    {
        var (w, r) = Make();
        using var _ = w;
        r.StartCoroutine(Steps(r, Wait.Seconds(0.5f), Wait.Seconds(0.25f)));
        w.Frames(60);
        // "begin 0" shows that `StartCoroutine` runs to the first yield at once. The second wait
        // counts from the resume at frame 30, so 15 more frames lead to 45.
        Assert.Equal(["begin 0", "resumed 30", "resumed 45"], Resumes(r));
    }

    [Fact]
    public void Null_waits_a_frame_and_end_of_frame_comes_after_late_update()
    {
        var (w, r) = Make();
        using var _ = w;
        w.Frames(1);
        r.Log.Clear();
        r.StartCoroutine(Steps(r, null, Wait.EndOfFrame, null));
        w.Frames(3);
        // A null wait resumes between Update and LateUpdate of the next frame, and the
        // end-of-frame wait resumes after LateUpdate of the same frame. The routine is over in
        // frame 3, so frame 4 shows only the updates.
        Assert.Equal(
            ["begin 1", "Update 2", "resumed 2", "LateUpdate 2", "resumed 2", "Update 3", "resumed 3", "LateUpdate 3", "Update 4", "LateUpdate 4"],
            r.Log);
    }

    [Fact]
    public void Nested_routines_run_to_the_end_before_the_outer_one_goes_on()
    {
        var (w, r) = Make();
        using var _ = w;
        IEnumerator Inner(string name)
        {
            r.Log.Add(name + " in " + Time.FrameCount);
            yield return Wait.Seconds(0.1f);
            r.Log.Add(name + " out " + Time.FrameCount);
        }
        IEnumerator Outer()
        {
            yield return Inner("nested");
            yield return r.StartCoroutine(Inner("started"));
            r.Log.Add("outer done " + Time.FrameCount);
        }
        r.StartCoroutine(Outer());
        w.Frames(20);
        // Each inner wait of 0.1 s takes 6 frames. After a plain nested iterator the outer routine
        // goes on in the same frame, 6; after one started with `StartCoroutine` it goes on a frame
        // later, 13 rather than 12.
        Assert.Equal(["nested in 0", "nested out 6", "started in 6", "started out 12", "outer done 13"], Resumes(r));
    }

    [Fact]
    public void Switching_the_object_off_ends_its_routines_even_if_it_comes_back_at_once()
    {
        var (w, r) = Make();
        using var _ = w;
        var routine = r.StartCoroutine(Steps(r, null, null, null));
        w.Frames(1);
        r.GameObject.SetActive(false);
        // Switching back on before the next frame doesn't revive the routine, so nothing may rely
        // on checking the active state once per frame.
        r.GameObject.SetActive(true);
        w.Frames(5);
        Assert.True(routine.IsDone);
        Assert.Equal(["begin 0", "resumed 1"], Resumes(r));
    }

    [Fact]
    public void Disabling_the_behaviour_does_not_stop_its_routines()
    {
        var (w, r) = Make();
        using var _ = w;
        r.StartCoroutine(Steps(r, null, null));
        r.Enabled = false;
        w.Frames(3);
        Assert.Equal(["begin 0", "resumed 1", "resumed 2"], Resumes(r));
    }

    [Fact]
    public void StopCoroutine_and_StopAllCoroutines_end_routines()
    {
        var (w, r) = Make();
        using var _ = w;
        var a = r.StartCoroutine(Steps(r, null, null));
        r.StartCoroutine(Steps(r, Wait.Seconds(1f)));
        // Both routines have already logged "begin" inside `StartCoroutine`; stopping one only
        // prevents its resumes.
        r.StopCoroutine(a);
        w.Frames(2);
        r.StopAllCoroutines();
        // The second routine would resume at frame 60. Running to frame 92 shows that it was
        // really stopped.
        w.Frames(90);
        Assert.Equal(["begin 0", "begin 0"], Resumes(r));
    }

    [Fact]
    public void A_routine_cannot_start_on_a_switched_off_object()
    {
        var (w, r) = Make();
        using var _ = w;
        r.GameObject.SetActive(false);
        var c = r.StartCoroutine(Steps(r, Wait.NextFrame));
        // The caller still gets a routine object, already done, so it can be queried without a
        // null check. The body never ran, hence no "begin".
        Assert.True(c.IsDone);
        Assert.Empty(Resumes(r));
        Assert.Contains(w.Rt.Log.Errors, e => e.Contains("inactive", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failing_routine_or_wait_condition_is_logged_and_the_others_carry_on()
    {
        var (w, r) = Make();
        using var _ = w;
        // Throws on its first resume, inside the frame loop, not during `StartCoroutine`.
        IEnumerator Fails() { yield return null; throw new InvalidOperationException("routine broke"); }
        r.StartCoroutine(Fails());
        r.StartCoroutine(Steps(r, Wait.Until(() => throw new InvalidOperationException("condition broke"))));
        r.StartCoroutine(Steps(r, null, null));
        w.Frames(3);
        // The healthy routine was started last and still gets both resumes, so neither failure cut
        // the frame's work short.
        Assert.Contains("resumed 2", Resumes(r));
        Assert.Contains(w.Rt.Log.Errors, e => e.Contains("routine broke", StringComparison.Ordinal));
        Assert.Contains(w.Rt.Log.Errors, e => e.Contains("condition broke", StringComparison.Ordinal));
    }
}
