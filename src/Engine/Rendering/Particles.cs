/*
 * Particles live in one fixed array whose first Count slots are the live ones. Emit appends at the
 * end of that range, whether called from outside, by OnEnable or Play for a burst, or by Update
 * for the steady rate. Update then ages and moves the live particles and closes the gap when one
 * expires, so slot order is not birth order.
 */
using System.Numerics;

namespace Prattfeld.Engine;

/// <summary>A small burst-and-stream particle effect with a fixed pool (no allocation while playing).</summary>
public sealed class ParticleEffect : Renderer
{
    public struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Life;
        public float Size;
    }

    private Particle[] pool = new Particle[64];

    public int Capacity { get => pool.Length; set => pool = new Particle[Math.Max(1, value)]; }
    public int Count { get; private set; }
    public float Lifetime { get; set; } = 0.6f;
    public float StartSpeedMin { get; set; } = 1f;
    public float StartSpeedMax { get; set; } = 3f;
    public float StartSize { get; set; } = 0.15f;
    public float EndSizeFactor { get; set; } = 0.2f;
    public Vector2 Gravity { get; set; }
    public float SpreadDegrees { get; set; } = 360f;
    public float DirectionDegrees { get; set; } = 90f;
    public int BurstOnEnable { get; set; }
    public float RatePerSecond { get; set; }
    public Color EndColor { get; set; } = Color.Clear;
    public bool Emitting { get; set; } = true;

    /// <summary>
    /// Fraction of a particle still owed. At 10 per second and steps of 0.25 s, 2.5 emits 2 and
    /// keeps 0.5, and the next step reaches 3.0 and emits 3.
    /// </summary>
    private float rateCarry;

    public ReadOnlySpan<Particle> Particles => pool.AsSpan(0, Count);

    protected override void OnEnable()
    {
        if (BurstOnEnable > 0) Emit(BurstOnEnable);
    }

    public void Play() { Emitting = true; if (BurstOnEnable > 0) Emit(BurstOnEnable); }
    public void Stop() => Emitting = false;
    public void Clear() => Count = 0;

    public void Emit(int n)
    {
        var origin = Transform.Position2D;
        // Looks only: the match's stream stays as it would be without this effect.
        var rnd = GameObject.Runtime.CosmeticRandom;
        for (int k = 0; k < n; k++)
        {
            // A full pool drops the rest of the burst; live particles are not overwritten.
            if (Count >= pool.Length) return;
            float a = DirectionDegrees + rnd.Range(-SpreadDegrees / 2f, SpreadDegrees / 2f);
            float speed = rnd.Range(StartSpeedMin, StartSpeedMax);
            // Age starts at zero, and Life varies from 70% to 100% of Lifetime, so a burst does
            // not vanish all at once.
            pool[Count++] = new Particle
            {
                Position = origin,
                Velocity = Mathf.FromAngle(a) * speed,
                Life = Lifetime * rnd.Range(0.7f, 1f),
                Size = StartSize,
            };
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (Emitting && RatePerSecond > 0)
        {
            rateCarry += RatePerSecond * dt;
            int n = (int)rateCarry;
            rateCarry -= n;
            if (n > 0) Emit(n);
        }
        for (int i = 0; i < Count;)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            // The last live particle fills the gap. The index stays put so that the moved one is
            // still updated in this pass.
            if (p.Age >= p.Life) { pool[i] = pool[--Count]; continue; }
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            i++;
        }
    }
}
