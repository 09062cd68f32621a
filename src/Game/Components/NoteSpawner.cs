using Prattfeld.Engine;

namespace Prattfeld.Components;

/// <summary>
/// A fountain of flying notes: one note every <see cref="Interval"/> seconds at the spawn point.
/// The clock restarts at each note, so a slow frame still releases only one.
/// </summary>
public sealed class NoteSpawner : Behaviour
{
    public const float Interval = 0.35f;

    public Template? NotePrefab;
    public Transform? SpawnTransform;
    public float Timer;
    /// <summary>Where notes come from and go back to (each note hands itself back after its flight).</summary>
    public ObjectPool? Pool;
    /// <summary>The notes hang under this object (a canvas, on a screen made of widgets).</summary>
    public GameObject? Parent;

    public int Released { get; private set; }

    protected override void Update()
    {
        Timer += Time.DeltaTime;
        if (Timer < Interval) return;
        var at = SpawnTransform ?? Transform;
        if (NotePrefab != null)
        {
            if (Pool != null) Pool.Take(NotePrefab, at.Position, at.Rotation, Parent);
            else NotePrefab.Instantiate(at.Position, at.Rotation, Parent);
            Released++;
        }
        Timer = 0f;
    }
}

/// <summary>One flying note: on each launch it turns to a random angle within 50° of level and is thrown along its right.</summary>
public sealed class NotesScript : Behaviour
{
    public float speed = 50f;
    public Rigidbody2D? rb;

    protected override void Awake() => rb = GetComponent<Rigidbody2D>();

    protected override void OnEnable()
    {
        if (ObjectPool.IsWarming) return;
        Transform.Rotation = Mathf.EulerZ(Engine.Random.Range(-50f, 50f));
        if (rb == null) return;
        rb.Velocity = System.Numerics.Vector2.Zero;
        rb.AngularVelocity = 0f;
        var right = Transform.Right;
        rb.AddForce(new System.Numerics.Vector2(right.X, right.Y) * speed, ForceMode2D.Impulse);
    }
}
