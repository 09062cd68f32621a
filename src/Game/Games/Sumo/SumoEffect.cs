using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;

namespace Prattfeld.Games.Sumo;

/// <summary>
/// A short-lived effect (splash, shards): plays its sound, grows its rings outward while
/// fading them, and goes back to its pool (or is removed when it has none).
/// </summary>
public sealed class SumoEffect : Behaviour
{
    public float LifeTime = 1.2f;

    /// <summary>Rings that widen and fade; sized 1 at the start.</summary>
    public SpriteRenderer[] Rings = [];
    public float RingGrowth = 2.5f;
    public AudioClip? Sound;

    private float age;
    private Color[] ringColours = [];

    // Every switch-on starts the effect over, so a pooled copy plays like a new one.
    protected override void OnEnable()
    {
        if (ringColours.Length != Rings.Length)
        {
            ringColours = new Color[Rings.Length];
            for (int i = 0; i < Rings.Length; i++) ringColours[i] = Rings[i].Color;
        }
        age = 0f;
        Apply();
        if (Sound != null && !ObjectPool.IsWarming) Play(Sound);
    }

    /// <summary>Plays a sound on the effect's own source, if it has one.</summary>
    public void Play(AudioClip? clip)
    {
        if (clip == null) return;
        GetComponent<AudioSource>()?.PlayOneShot(clip);
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        Apply();
        if (age >= LifeTime) PoolMember.Release(GameObject);
    }

    private void Apply()
    {
        for (int i = 0; i < Rings.Length; i++)
        {
            // Later rings start a little later, so a splash reads as ripples.
            float t = Mathf.Clamp01((age - i * 0.12f) / LifeTime);
            float s = 0.3f + RingGrowth * t;
            Rings[i].Transform.LocalScale = new Vector3(s, s, 1f);
            Rings[i].Color = ringColours[i].WithAlpha(ringColours[i].A * (1f - t));
        }
    }
}
