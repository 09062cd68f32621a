/*
 * Plays a pooled burst for a knocked-out ninja. Awake sizes the arrays by Pieces and keeps the
 * starting colours, and OnEnable restarts the age, sparks and sound for a new use. Burst needs
 * those arrays and this object already at the centre of the blast; it copies the ninja's pose onto
 * the pieces and gives them speeds. Update then moves them by hand until LifeTime releases the
 * object, while Show works out fade and scale from the age.
 */
using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;

using Random = Prattfeld.Engine.Random;

namespace Prattfeld.Games.Ninja;

/// <summary>
/// A knocked-out ninja bursting: a flash and a ring where the torso was, and the ninja's own
/// pieces flung apart from where they hung, spinning and falling as they fade.
/// </summary>
public sealed class NinjaExplosion : Behaviour
{
    public const float Gravity = -14f;

    public float LifeTime = 1.4f;
    /// <summary>Pieces in the order of the ninja's bodies, then its weapons.</summary>
    public Transform[] Pieces = [];
    public SpriteRenderer? Flash;
    public SpriteRenderer? Ring;
    public ParticleEffect? Sparks;
    public AudioClip? Sound;

    private Vector2[] velocity = [];
    private float[] spin = [];
    private SpriteRenderer[] looks = [];
    /// <summary>
    /// Show overwrites the renderers' colours, so the starting ones are read once in Awake; reading
    /// them on a later use would pick up a faded value.
    /// </summary>
    private Color flashColour, ringColour;
    private AudioSource? source;
    private float age;

    protected override void Awake()
    {
        source = GetComponent<AudioSource>();
        velocity = new Vector2[Pieces.Length];
        spin = new float[Pieces.Length];
        looks = new SpriteRenderer[Pieces.Length];
        for (int i = 0; i < Pieces.Length; i++) looks[i] = Pieces[i].GameObject.GetComponent<SpriteRenderer>()!;
        if (Flash != null) flashColour = Flash.Color;
        if (Ring != null) ringColour = Ring.Color;
    }

    protected override void OnEnable()
    {
        age = 0f;
        // While the pool is warming only the age is reset, so no sparks or sound go off.
        if (ObjectPool.IsWarming) return;
        Sparks?.Clear();
        Sparks?.Play();
        if (Sound != null) source?.PlayOneShot(Sound);
        Show();
    }

    /// <summary>Lays the pieces where the ninja's parts are and sends them flying outward.</summary>
    public void Burst(NinjaScript ninja)
    {
        var centre = Transform.Position2D;
        int n = 0;
        foreach (var b in ninja.rbArray)
        {
            if (n >= Pieces.Length) break;
            // A missing part leaves its piece alone but n still advances, so piece and part
            // numbers stay matched.
            if (b != null) Launch(n, b.Transform, b.Velocity, centre);
            n++;
        }
        foreach (var w in ninja.WeaponObject)
        {
            if (n >= Pieces.Length) break;
            if (w != null) Launch(n, w.Transform, w.GetComponentInParent<Rigidbody2D>()?.Velocity ?? Vector2.Zero, centre);
            n++;
        }
    }

    private void Launch(int i, Transform part, Vector2 partVelocity, Vector2 centre)
    {
        var piece = Pieces[i];
        piece.Position = part.Position;
        piece.Rotation = part.Rotation;
        var away = part.Position2D - centre;
        // A part within 0.01 of the centre has no usable direction, and normalising a zero vector
        // gives NaN, so it gets a random one.
        away = away.LengthSquared() > 1e-4f ? Vector2.Normalize(away) : Mathf.FromAngle(Random.Range(0f, 360f));
        velocity[i] = partVelocity * 0.5f + away * Random.Range(4f, 8f) + new Vector2(0, Random.Range(2f, 5f));
        spin[i] = Random.Range(-720f, 720f);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        age += dt;
        if (age >= LifeTime)
        {
            PoolMember.Release(GameObject);
            return;
        }
        for (int i = 0; i < Pieces.Length; i++)
        {
            velocity[i].Y += Gravity * dt;
            var p = Pieces[i];
            p.Position += (velocity[i] * dt).ToVector3();
            p.Angle += spin[i] * dt;
        }
        Show();
    }

    private void Show()
    {
        float t = Mathf.Clamp01(age / LifeTime);
        // Full until 60 percent of the life, then falling evenly to zero: with 1.4 s the fade
        // starts at 0.84 s and is half done at 1.12 s.
        float fade = t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f;
        for (int i = 0; i < looks.Length; i++) if (looks[i] != null) looks[i].Color = Color.White.WithAlpha(fade);
        if (Flash != null)
        {
            // The flash grows from 0.6 to 1.8 and fades out within the first third of the life;
            // the square root makes it fastest at the start.
            float s = 0.6f + 1.2f * MathF.Sqrt(Mathf.Clamp01(t * 3f));
            Flash.Transform.LocalScale = new Vector3(s, s, 1f);
            Flash.Color = flashColour.WithAlpha(flashColour.A * Mathf.Clamp01(1f - t * 3f));
        }
        if (Ring != null)
        {
            float s = 0.5f + 3f * t;
            Ring.Transform.LocalScale = new Vector3(s, s, 1f);
            Ring.Color = ringColour.WithAlpha(ringColour.A * (1f - t));
        }
    }
}
