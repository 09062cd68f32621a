using System.Collections;

namespace Prattfeld.Engine;

/// <summary>A piece of data or behaviour attached to a game object.</summary>
public abstract class Component
{
    private GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;
    public bool IsAlive { get; internal set; } = true;

    internal bool Awoken { get; set; }
    internal bool EnabledCalled { get; set; }

    internal void Attach(GameObject owner) => gameObject = owner;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    /// <summary>Called by the lifecycle; data components that need set-up override it.</summary>
    internal virtual void OnAttachedAwake() { }
    internal virtual void OnAttachedEnable() { }
    internal virtual void OnAttachedDisable() { }
    internal virtual void OnAttachedDestroy() { }

    public static implicit operator bool(Component? c) => c != null && c.IsAlive;
}

/// <summary>
/// Base of every behaviour. Hooks run in this order, as the game was written against:
/// Awake when the object is first active; OnEnable on every activation; Start before the
/// first frame; then each frame: FixedUpdate for each 0.02 s fixed step followed by the
/// physics step and the collision/trigger hooks collected during it; Update; timed steps
/// (Invoke) and waiting routines; LateUpdate; drawing; end-of-frame routines; deferred
/// destroys; a requested scene load. OnDisable and OnDestroy when switched off or removed.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (IsAlive) GameObject.Runtime.Lifecycle.BehaviourEnabledChanged(this, value);
        }
    }

    public bool IsActiveAndEnabled => IsAlive && enabled && GameObject.ActiveInHierarchy;

    internal bool Started { get; set; }
    internal bool QueuedForStart { get; set; }
    internal bool InUpdateList { get; set; }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }

    protected virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected virtual void OnCollisionStay2D(Collision2D collision) { }
    protected virtual void OnCollisionExit2D(Collision2D collision) { }
    protected virtual void OnTriggerEnter2D(Collider2D other) { }
    protected virtual void OnTriggerStay2D(Collider2D other) { }
    protected virtual void OnTriggerExit2D(Collider2D other) { }

    // The engine calls the hooks through these.
    internal void RunAwake() => Awake();
    internal void RunOnEnable() => OnEnable();
    internal void RunStart() => Start();
    internal void RunFixedUpdate() => FixedUpdate();
    internal void RunUpdate() => Update();
    internal void RunLateUpdate() => LateUpdate();
    internal void RunOnDisable() => OnDisable();
    internal void RunOnDestroy() => OnDestroy();
    internal void RunOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void RunOnCollisionEnter2D(Collision2D collision) => OnCollisionEnter2D(collision);
    internal void RunOnCollisionStay2D(Collision2D collision) => OnCollisionStay2D(collision);
    internal void RunOnCollisionExit2D(Collision2D collision) => OnCollisionExit2D(collision);
    internal void RunOnTriggerEnter2D(Collider2D other) => OnTriggerEnter2D(other);
    internal void RunOnTriggerStay2D(Collider2D other) => OnTriggerStay2D(other);
    internal void RunOnTriggerExit2D(Collider2D other) => OnTriggerExit2D(other);

    // ---- timed steps ----

    /// <summary>Runs an operation once after a delay in (scaled) seconds.</summary>
    public void Invoke(Action operation, float delay) => GameObject.Runtime.Timers.Add(this, operation, delay, -1f);

    /// <summary>Runs an operation after a delay and then at a fixed interval.</summary>
    public void InvokeRepeating(Action operation, float delay, float interval) =>
        GameObject.Runtime.Timers.Add(this, operation, delay, Math.Max(interval, 0f));

    public void CancelInvoke() => GameObject.Runtime.Timers.Cancel(this, null);
    public void CancelInvoke(Action operation) => GameObject.Runtime.Timers.Cancel(this, operation);
    public bool IsInvoking(Action operation) => GameObject.Runtime.Timers.IsPending(this, operation);
    public bool IsInvoking() => GameObject.Runtime.Timers.IsPending(this, null);

    // ---- waiting routines ----

    public Coroutine StartCoroutine(IEnumerator routine) => GameObject.Runtime.Coroutines.Start(this, routine);
    public void StopCoroutine(Coroutine? routine) { if (routine != null) GameObject.Runtime.Coroutines.Stop(routine); }
    public void StopAllCoroutines() => GameObject.Runtime.Coroutines.StopAll(this);
}
