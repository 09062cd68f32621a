using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;

namespace Prattfeld.Games.Ninja;

/// <summary>The small reactions every hit and clash shares.</summary>
public static class NinjaFx
{
    /// <summary>A hit star at the contact point, its up axis along the contact normal.</summary>
    public static void Star(Template? star, Vector2 at, Vector2 normal, ObjectPool? pool)
    {
        if (star == null) return;
        float angle = normal.LengthSquared() > 1e-8f ? Mathf.Angle(normal) - 90f : 0f;
        var rotation = Mathf.EulerZ(angle);
        if (pool != null) pool.Take(star, at.ToVector3(), rotation);
        else star.Instantiate(at.ToVector3(), rotation);
    }

    /// <summary>Pushes the other body away along the line from <paramref name="from"/> to the contact point.</summary>
    public static void Shove(Rigidbody2D? body, Vector2 from, Vector2 contact, float force)
    {
        if (body == null || !body.IsAlive) return;
        var d = contact - from;
        float len = d.Length();
        if (len < 1e-5f || float.IsNaN(len)) return;
        body.AddForce(d / len * force);
    }
}

/// <summary>
/// A short effect that pops in, fades and goes back to its pool: hit stars, sparks and the
/// puff a shuriken leaves. Children's renderers fade together; particles burst on each use.
/// </summary>
public sealed class NinjaPop : Behaviour
{
    public float LifeTime = 0.45f;
    public float StartScale = 0.4f;
    public float PeakScale = 1.1f;
    public float EndScale = 0.8f;
    public float Spin;
    public SpriteRenderer[] Looks = [];
    public ParticleEffect? Particles;
    public AudioClip? Sound;

    private Color[] colours = [];
    private AudioSource? source;
    private float age;

    protected override void Awake()
    {
        source = GetComponent<AudioSource>();
        colours = new Color[Looks.Length];
        for (int i = 0; i < Looks.Length; i++) colours[i] = Looks[i].Color;
    }

    protected override void OnEnable()
    {
        age = 0f;
        if (ObjectPool.IsWarming) return;
        Particles?.Clear();
        Particles?.Play();
        if (Sound != null) source?.PlayOneShot(Sound);
        Show();
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        if (age >= LifeTime)
        {
            PoolMember.Release(GameObject);
            return;
        }
        Show();
    }

    private void Show()
    {
        float t = Mathf.Clamp01(age / LifeTime);
        float s = t < 0.25f ? Mathf.Lerp(StartScale, PeakScale, t / 0.25f) : Mathf.Lerp(PeakScale, EndScale, (t - 0.25f) / 0.75f);
        float fade = t < 0.5f ? 1f : 1f - (t - 0.5f) / 0.5f;
        for (int i = 0; i < Looks.Length; i++)
        {
            var look = Looks[i];
            look.Transform.LocalScale = new Vector3(s, s, 1f);
            if (Spin != 0f) look.Transform.LocalAngle = Spin * age;
            look.Color = colours[i].WithAlpha(colours[i].A * fade);
        }
    }
}
