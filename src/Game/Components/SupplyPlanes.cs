using System.Numerics;
using Prattfeld.Engine;

namespace Prattfeld.Components;

/// <summary>
/// Sends supply planes across a scrolling course: once the camera has started moving, a plane
/// every so often comes in from just off the right edge, flying back against the scroll, until the
/// "Finish" edge trailing the camera removes it. One that somehow strays far off either side is
/// taken back here.
/// </summary>
public sealed class SupplyPlanes : Behaviour
{
    public Template? PlanePrefab;
    public ObjectPool? Pool;
    public Transform? Follow;
    public float Height = 2.1f;
    public float FirstWait = 3f;
    public float MinWait = 7f;
    public float MaxWait = 11f;
    /// <summary>Where a plane enters and leaves, measured from the camera's x.</summary>
    public float EnterOffset = 10.4f;
    public float LeaveDistance = 13f;

    public int Sent { get; private set; }

    private readonly GameObject?[] flying = new GameObject?[4];
    private float startX;
    private float timer;
    private bool started;

    protected override void Start()
    {
        if (Follow != null) startX = Follow.Position.X;
        timer = FirstWait;
    }

    protected override void Update()
    {
        if (Follow == null || PlanePrefab == null) return;
        float camX = Follow.Position.X;
        if (!started)
        {
            // Planes come only once the run is under way.
            if (camX - startX < 0.5f) return;
            started = true;
        }
        for (int i = 0; i < flying.Length; i++)
        {
            var p = flying[i];
            if (p == null) continue;
            var member = p.GetComponent<PoolMember>();
            if (!p.IsAlive || !p.ActiveInHierarchy || (member != null && member.InPool)) { flying[i] = null; continue; }
            if (MathF.Abs(p.Transform.Position.X - camX) > LeaveDistance) { PoolMember.Release(p); flying[i] = null; }
        }
        timer -= Time.DeltaTime;
        if (timer > 0f) return;
        timer = Engine.Random.Range(MinWait, MaxWait);
        int slot = Array.IndexOf(flying, null);
        if (slot < 0) return;
        var at = new Vector3(camX + EnterOffset, Height, 0);
        // Turned round, so its right (the way it is launched) points back along the course.
        var back = Mathf.EulerZ(180f);
        flying[slot] = Pool != null ? Pool.Take(PlanePrefab, at, back) : PlanePrefab.Instantiate(at, back);
        Sent++;
    }
}
