using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;

namespace Prattfeld.Games.Ninja;

/// <summary>
/// One shuriken: it leaves its burst where it stands, flies straight along its right side at
/// <see cref="Speed"/>, and on its first contact puffs and is gone (after <see cref="LifeTime"/>
/// at the latest). It is tagged "Hazard", so a ninja it strikes takes triple damage.
/// </summary>
public sealed class ShurikanScript : Behaviour
{
    public Rigidbody2D? rb;
    public Template? SmallExplosion;
    public float LifeTime = 10f;
    public float Speed = 20f;
    /// <summary>The drawn star; it spins while the object itself keeps a fixed turn.</summary>
    public Transform? Look;
    public ObjectPool? Pool;

    private float left;
    private bool spent;

    protected override void Awake() => rb ??= GetComponent<Rigidbody2D>();

    protected override void OnEnable()
    {
        left = LifeTime;
        spent = false;
        if (Transform.Parent != null) Transform.SetParent(null, worldPositionStays: true);
        if (rb != null) rb.Velocity = Transform.Right.ToVector2() * Speed;
    }

    protected override void Update()
    {
        Transform.EulerAngles = new Vector3(0f, 0f, Speed);
        if (Look != null) Look.LocalAngle += 900f * Time.DeltaTime;
        left -= Time.DeltaTime;
        if (left <= 0f) Release();
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (spent) return;
        if (SmallExplosion != null)
        {
            if (Pool != null) Pool.Take(SmallExplosion, Transform.Position, Transform.Rotation);
            else SmallExplosion.Instantiate(Transform.Position, Transform.Rotation);
        }
        Release();
    }

    private void Release()
    {
        if (spent) return;
        spent = true;
        PoolMember.Release(GameObject);
    }
}
