using System.Numerics;
using Prattfeld.Engine;

namespace Prattfeld.Components;

/// <summary>
/// A pooled burst (an explosion, a sparkle, a puff): sparks, a ring that grows and fades, and a
/// sound; then back to its pool. The games set the numbers for their own look.
/// </summary>
public sealed class BlastEffect : Behaviour
{
    public float LifeTime = 0.8f;
    public float RingFrom = 0.3f, RingTo = 1.6f;
    /// <summary>1 fades the ring evenly; 2 keeps it bright longer and drops it at the end.</summary>
    public int RingFadePower = 2;
    public int Burst = 24;
    public ParticleEffect? Sparks;
    public SpriteRenderer? Ring;
    public AudioSource? Source;
    public AudioClip? Sound;
    public float Age;

    protected override void OnEnable()
    {
        Age = 0f;
        Sparks?.Clear();
        // Warming the pool switches copies on far off the field: no bang for those.
        if (ObjectPool.IsWarming || Transform.Position.X > 1000f) return;
        Sparks?.Emit(Burst);
        Source?.PlayOneShot(Sound);
    }

    protected override void Update()
    {
        Age += Time.DeltaTime;
        float t = Math.Clamp(Age / LifeTime, 0f, 1f);
        if (Ring != null)
        {
            Ring.Transform.LocalScale = new Vector3(RingFrom + (RingTo - RingFrom) * t);
            float fade = 1f - t;
            Ring.Color = Color.White.WithAlpha(RingFadePower == 1 ? fade : fade * fade);
        }
        if (Age >= LifeTime) PoolMember.Release(GameObject);
    }
}
