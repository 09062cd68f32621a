/*
 * Steers a body along a list of waypoints. Each physics step turns the nose a little towards the
 * current node, pushes along the nose and moves on to the next node once close. Ships are pooled,
 * so Park and Unpark reset their motion, and a changed Path is noticed in the next step.
 */
using System.Numerics;
using Prattfeld.Engine;
using Prattfeld.Components;

namespace Prattfeld.Games.SeaBattle;

/// <summary>
/// Follows the waypoints below <see cref="Path"/>, steering its nose to the current one and
/// pushing forward. Ships, sharks and bats all swim this way; ships leave at the "Finish" line.
/// </summary>
public sealed class SharkScript : Behaviour, IParkable
{
    public const float ShipScale = 0.65f;
    /// <summary>
    /// Wide enough to cut corners: a ship starting at (-11, 1.2) is 4.03 from the first node at
    /// (-7, 1.7), so it makes for the second almost at once.
    /// </summary>
    public const float NodeReach = 4.5f;
    public const float ShipTopSpeed = 3f;

    public bool IsShip;
    public bool IsBats;
    public Transform? Path;
    public readonly List<Transform> nodes = new();
    public int curnode;
    public float MoveSpeed;
    public float speed = 5f;
    public float MaxSpeed = 5f;
    public float MaxSteerAngle = 45f;
    public Rigidbody2D? rb;

    public bool IsParked { get; private set; }
    private Transform? nodesOf;

    protected override void Awake() => rb ??= GetComponent<Rigidbody2D>();

    protected override void Start()
    {
        ReadNodes();
        if (IsShip) Transform.LocalScale = new Vector3(ShipScale);
    }

    /// <summary>Every active transform below the path, in hierarchy order.</summary>
    public void ReadNodes()
    {
        nodes.Clear();
        nodesOf = Path;
        if (Path != null) Collect(Path);
    }

    private void Collect(Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (!c.GameObject.ActiveSelf) continue;
            nodes.Add(c);
            Collect(c);
        }
    }

    protected override void FixedUpdate()
    {
        if (IsParked || rb == null) return;
        // Start runs only once, but a reused ship may be given another path, so the nodes are read
        // again when the path differs.
        if (nodesOf != Path) ReadNodes();
        if (nodes.Count == 0) return;
        if (curnode >= nodes.Count) curnode = 0;

        var here = Transform.Position2D;
        var to = nodes[curnode].Position2D - here;
        float angle = MathF.Atan2(to.Y, to.X) * Mathf.Rad2Deg;
        Transform.SlerpTowards(Mathf.EulerZ(angle), Time.DeltaTime);

        float v = rb.Velocity.Length();
        // The push follows the nose, not the waypoint, so turns come out as curves. Above the cap
        // it stops and drag slows the body.
        if (v <= (IsBats ? MaxSpeed : ShipTopSpeed)) rb.AddForce(Transform.Right.ToVector2() * speed);
        if (to.Length() < NodeReach) curnode = (curnode + 1) % nodes.Count;
        MoveSpeed = v;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (IsShip && !IsParked && other.GameObject.Tag == "Finish") PoolMember.Release(GameObject);
    }

    public void Park()
    {
        IsParked = true;
        if (rb != null) { rb.Velocity = Vector2.Zero; rb.AngularVelocity = 0; }
        // Apart from the parked balls, so the two never meet out there.
        Transform.Position = ObjectPool.ParkPosition + new Vector3(-10000f, 0, 0);
    }

    public void Unpark()
    {
        IsParked = false;
        // A reused ship has to begin at the first node, not where its last trip ended.
        curnode = 0;
        MoveSpeed = 0;
        if (rb != null) { rb.Velocity = Vector2.Zero; rb.AngularVelocity = 0; }
    }
}
