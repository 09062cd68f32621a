using System.Collections;

namespace Prattfeld.Engine;

/// <summary>Handle of a running waiting routine.</summary>
public sealed class Coroutine
{
    internal Coroutine(Behaviour owner, IEnumerator routine) { Owner = owner; Stack.Push(routine); }
    internal Behaviour Owner { get; }
    /// <summary>
    /// The innermost iterator is on top; the one below it goes on only when the top one runs out.
    /// </summary>
    internal Stack<IEnumerator> Stack { get; } = new(2);
    internal float WaitUntilTime;
    internal float WaitUntilRealTime;
    /// <summary>
    /// Decides which of the wait fields counts; the others may hold leftovers from earlier waits.
    /// </summary>
    internal WaitKind Waiting;
    internal Func<bool>? Condition;
    internal Coroutine? WaitingFor;
    public bool IsDone { get; internal set; }
}

internal enum WaitKind { NextFrame, Seconds, RealSeconds, EndOfFrame, FixedStep, Until, Routine }

/// <summary>Things a waiting routine may yield.</summary>
public abstract class YieldInstruction
{
    internal abstract void Apply(Coroutine c, GameRuntime rt);
}

public static class Wait
{
    /// <summary>Resume after this many scaled seconds. A wait may be kept and yielded again.</summary>
    public static YieldInstruction Seconds(float seconds) => new WaitSeconds(seconds, false);

    /// <summary>Resume after this many unscaled seconds.</summary>
    public static YieldInstruction RealSeconds(float seconds) => new WaitSeconds(seconds, true);

    public static readonly YieldInstruction EndOfFrame = new WaitSimple(WaitKind.EndOfFrame);
    public static readonly YieldInstruction NextFrame = new WaitSimple(WaitKind.NextFrame);
    public static readonly YieldInstruction FixedStep = new WaitSimple(WaitKind.FixedStep);

    public static YieldInstruction Until(Func<bool> condition) => new WaitCondition(condition);

    /// <summary>
    /// The deadline is kept in the routine, not here, so one instance can serve several routines.
    /// Yielded when the clock reads 2.0, a wait of 0.5 ends at 2.5.
    /// </summary>
    private sealed class WaitSeconds(float seconds, bool real) : YieldInstruction
    {
        internal override void Apply(Coroutine c, GameRuntime rt)
        {
            if (real) { c.Waiting = WaitKind.RealSeconds; c.WaitUntilRealTime = rt.Time.UnscaledTime + seconds; }
            else { c.Waiting = WaitKind.Seconds; c.WaitUntilTime = rt.Time.TimeSinceStart + seconds; }
        }
    }

    private sealed class WaitSimple(WaitKind kind) : YieldInstruction
    {
        internal override void Apply(Coroutine c, GameRuntime rt) => c.Waiting = kind;
    }

    private sealed class WaitCondition(Func<bool> condition) : YieldInstruction
    {
        internal override void Apply(Coroutine c, GameRuntime rt) { c.Waiting = WaitKind.Until; c.Condition = condition; }
    }
}

/// <summary>Runs waiting routines; they stop when their behaviour's object is switched off or destroyed.</summary>
internal sealed class CoroutineRunner(GameRuntime rt)
{
    internal const float TimeTolerance = 1e-5f;

    private readonly List<Coroutine> running = new();
    private readonly List<Coroutine> added = new();

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var c = new Coroutine(owner, routine);
        if (!owner.IsAlive || !owner.GameObject.ActiveInHierarchy)
        {
            // A switched-off object runs no routines; say so rather than fail silently.
            rt.Log.LogError($"Coroutine couldn't be started because the game object '{owner.GameObject.Name}' is inactive!");
            c.IsDone = true;
            return c;
        }
        // The routine runs to its first yield at once, as callers expect.
        Advance(c);
        if (!c.IsDone) added.Add(c);
        return c;
    }

    public void Stop(Coroutine c) => c.IsDone = true;

    public void StopAll(Behaviour owner)
    {
        for (int i = 0; i < running.Count; i++) if (running[i].Owner == owner) running[i].IsDone = true;
        for (int i = 0; i < added.Count; i++) if (added[i].Owner == owner) added[i].IsDone = true;
    }

    public int Count => running.Count + added.Count;

    /// <summary>Forgets the routines of destroyed behaviours now (a scene load), not at the next tick.</summary>
    public void DropDead()
    {
        running.RemoveAll(static c => c.IsDone || !c.Owner.IsAlive);
        added.RemoveAll(static c => c.IsDone || !c.Owner.IsAlive);
    }

    /// <summary>Resumes routines waiting for the given moment of the frame.</summary>
    public void Tick(bool endOfFrame, bool fixedStep = false)
    {
        if (added.Count > 0) { running.AddRange(added); added.Clear(); }
        for (int i = 0; i < running.Count; i++)
        {
            var c = running[i];
            if (c.IsDone) continue;
            if (!c.Owner.IsAlive || !c.Owner.GameObject.ActiveInHierarchy) { c.IsDone = true; continue; }
            bool ready;
            try { ready = Ready(c, endOfFrame, fixedStep); }
            catch (Exception ex)
            {
                // A throwing wait condition ends its routine, like a throwing routine body.
                rt.Log.Exception(ex);
                c.IsDone = true;
                continue;
            }
            if (!ready) continue;
            var scope = new ProbeScope(rt.Probe);
            Advance(c);
            scope.End(FrameStep.Routine, c.Owner);
        }
        running.RemoveAll(static c => c.IsDone);
    }

    private bool Ready(Coroutine c, bool endOfFrame, bool fixedStep) => c.Waiting switch
    {
        WaitKind.EndOfFrame => endOfFrame,
        WaitKind.FixedStep => fixedStep,
        WaitKind.NextFrame => !endOfFrame && !fixedStep,
        // The same small tolerance as timed steps, so 0.5 s at 60 frames a second is 30 frames, not 31.
        WaitKind.Seconds => !endOfFrame && !fixedStep && rt.Time.TimeSinceStart + TimeTolerance >= c.WaitUntilTime,
        WaitKind.RealSeconds => !endOfFrame && !fixedStep && rt.Time.UnscaledTime + TimeTolerance >= c.WaitUntilRealTime,
        WaitKind.Until => !endOfFrame && !fixedStep && c.Condition!(),
        WaitKind.Routine => !endOfFrame && !fixedStep && c.WaitingFor!.IsDone,
        _ => false,
    };

    private void Advance(Coroutine c)
    {
        while (c.Stack.Count > 0)
        {
            var top = c.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception ex)
            {
                rt.Log.Exception(ex);
                c.IsDone = true;
                return;
            }
            if (!more) { c.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case null: c.Waiting = WaitKind.NextFrame; return;
                case YieldInstruction y: y.Apply(c, rt); return;
                case Coroutine other: c.Waiting = WaitKind.Routine; c.WaitingFor = other; return;
                case IEnumerator nested: c.Stack.Push(nested); continue;
                default: c.Waiting = WaitKind.NextFrame; return;
            }
        }
        c.IsDone = true;
    }
}
