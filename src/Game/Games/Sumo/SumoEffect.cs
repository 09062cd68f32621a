using System.Numerics;
using Prattfeld.Engine;

namespace Prattfeld.Games.Sumo;

/// <summary>
/// A short-lived effect (splash, shards): plays its sound, grows its rings outward while
/// fading them, and removes itself.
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

    protected override void Start()
    {
        ringColours = new Color[Rings.Length];
        for (int i = 0; i < Rings.Length; i++) ringColours[i] = Rings[i].Color;
        GameObject.Destroy(GameObject, LifeTime);
        if (Sound != null) Play(Sound);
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
