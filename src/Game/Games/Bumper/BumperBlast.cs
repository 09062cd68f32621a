using System.Numerics;
using Prattfeld.Engine;
using Prattfeld.Components;

namespace Prattfeld.Games.Bumper;

/// <summary>The burst of an eliminated car: sparks, a growing ring and a boom, then back to the pool.</summary>
public sealed class BumperBlast : Behaviour
{
    public float LifeTime = 1.2f;
    public ParticleEffect? Sparks;
    public SpriteRenderer? Ring;
    public AudioSource? Source;
    public AudioClip? Sound;
    public float Age;

    protected override void OnEnable()
    {
        Age = 0f;
        Sparks?.Clear();
        // Warming the pool switches copies on once far off the field: no boom for those.
        if (ObjectPool.IsWarming || Transform.Position.X > 1000f) return;
        Sparks?.Emit(40);
        Source?.PlayOneShot(Sound);
    }

    protected override void Update()
    {
        Age += Time.DeltaTime;
        float t = Math.Clamp(Age / LifeTime, 0f, 1f);
        if (Ring != null)
        {
            Ring.Transform.LocalScale = new Vector3(0.4f + 2.2f * t);
            Ring.Color = Color.White.WithAlpha(1f - t);
        }
        if (Age >= LifeTime) PoolMember.Release(GameObject);
    }
}
