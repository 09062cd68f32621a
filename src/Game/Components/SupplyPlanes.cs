using System.Numerics;
using Prattfeld.Engine;

namespace Prattfeld.Components;

/// <summary>
/// Sends supply planes across a scrolling course once it is under way: one for each drop area
/// as it comes into view, and between those one now and then that has nothing to drop on. A
/// plane enters just off the right edge and flies back against the scroll (dropping its box over
/// any drop area) until the "Finish" edge trailing the camera removes it; one that somehow
/// strays far off either side is taken back here.
/// </summary>
public sealed class SupplyPlanes : Behaviour
{
    public Template? PlanePrefab;
    public ObjectPool? Pool;
    public Transform? Follow;
    public float Height = 2.1f;
    /// <summary>World x of each drop area, in course order.</summary>
    public readonly List<float> Drops = new();
    /// <summary>A plane is sent when the next drop area is this far ahead of the camera.</summary>
    public float SendAhead = 7.5f;
    /// <summary>Where a plane enters, measured from the camera's x, and how far off it may stray.</summary>
    public float EnterOffset = 10.4f;
    public float LeaveDistance = 13f;
    public float MinWait = 8f;
    public float MaxWait = 12f;

    public int Sent { get; private set; }

    private readonly GameObject?[] flying = new GameObject?[4];
    private readonly PoolMember?[] members = new PoolMember?[4];
    private int next;
    private float startX;
    private float timer;
    private bool started;

    protected override void Start()
    {
        if (Follow != null) startX = Follow.Position.X;
        timer = MinWait / 2f;
    }

    protected override void Update()
    {
        if (Follow == null || PlanePrefab == null) return;
        float camX = Follow.Position.X;
        if (!started)
        {
            if (camX - startX < 0.5f) return;
            started = true;
        }
        for (int i = 0; i < flying.Length; i++)
        {
            var p = flying[i];
            if (p == null) continue;
            var member = members[i];
            if (!p.IsAlive || !p.ActiveInHierarchy || (member != null && member.InPool)) { flying[i] = null; continue; }
            if (MathF.Abs(p.Transform.Position.X - camX) > LeaveDistance) { PoolMember.Release(p); flying[i] = null; }
        }
        // Areas already behind the camera get no plane.
        while (next < Drops.Count && Drops[next] < camX + 2f) next++;
        timer -= Time.DeltaTime;
        bool drop = next < Drops.Count && Drops[next] - camX <= SendAhead;
        if (!drop && timer > 0f) return;
        if (drop) next++;
        timer = Engine.Random.Range(MinWait, MaxWait);
        int slot = Array.IndexOf(flying, null);
        if (slot < 0) return;
        var at = new Vector3(camX + EnterOffset, Height, 0);
        // Turned round, so its right (the way it is launched) points back along the course.
        var back = Mathf.EulerZ(180f);
        var plane = Pool != null ? Pool.Take(PlanePrefab, at, back) : PlanePrefab.Instantiate(at, back);
        flying[slot] = plane;
        members[slot] = plane.GetComponent<PoolMember>();
        Sent++;
    }
}
