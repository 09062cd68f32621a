using System.Collections.Concurrent;
using Prattfeld.Engine;

namespace Prattfeld.Services;

/// <summary>
/// Hands work from service callbacks to the game thread. Anything may post from any thread;
/// the posted work runs in the next frame's update, on the game thread, in posting order.
/// </summary>
public sealed class GameThread
{
    private readonly ConcurrentQueue<Action> queue = new();

    private GameThread() { }

    /// <summary>The dispatcher of the current runtime, with its pump made on first use.</summary>
    public static GameThread Current
    {
        get
        {
            var platform = GameRuntime.Current.Platform;
            var d = platform.Get<GameThread>();
            if (d != null && d.pump != null && d.pump.IsAlive) return d;
            if (d == null) { d = new GameThread(); platform.Set(d); }
            var go = new GameObject("ServicePump");
            GameObject.DontDestroyOnLoad(go);
            d.pump = go.AddComponent<ServicePump>(p => p.Owner = d);
            return d;
        }
    }

    private ServicePump? pump;

    /// <summary>Safe from any thread.</summary>
    public void Post(Action work) => queue.Enqueue(work);

    public int Pending => queue.Count;

    internal void Drain(GameLog log)
    {
        // Only what was queued before this drain; work posted while draining waits a frame.
        int n = queue.Count;
        while (n-- > 0 && queue.TryDequeue(out var work))
        {
            try { work(); }
            catch (Exception ex) { log.Exception(ex); }
        }
    }
}

/// <summary>Runs the work posted to <see cref="GameThread"/> once per frame.</summary>
public sealed class ServicePump : Behaviour
{
    internal GameThread? Owner;

    protected override void Update() => Owner?.Drain(GameObject.Runtime.Log);
}
