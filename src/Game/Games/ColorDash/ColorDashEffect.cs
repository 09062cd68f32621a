using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;

namespace Prattfeld.Games.ColorDash;

/// <summary>
/// A short effect (spark, puff, blast, dizzy stars, "+n" label): plays its sound, grows and
/// fades its parts, then goes back to its pool. Counted by frame time so a reused copy starts
/// over cleanly each time it is switched on.
/// </summary>
public sealed class ColorDashEffect : Behaviour
{
    public float LifeTime = 0.8f;
    /// <summary>Upward drift in units per second (the score label floats up).</summary>
    public float Rise;
    /// <summary>Scale of the grown parts at the end, from 1 at the start.</summary>
    public float Growth = 1f;
    /// <summary>Turns per second of <see cref="Spinner"/>.</summary>
    public float SpinSpeed;
    /// <summary>Keeps a world-upright rotation when attached to someone who turns.</summary>
    public bool KeepUpright;
    public AudioClip? Sound;
    public float SoundVolume = 1f;

    public Transform? Grower;
    public Transform? Spinner;
    public Renderer[] Faders = [];

    private float age;
    private Color[] baseColours = [];

    public float Age => age;

    protected override void OnEnable()
    {
        if (baseColours.Length != Faders.Length)
        {
            baseColours = new Color[Faders.Length];
            for (int i = 0; i < Faders.Length; i++) baseColours[i] = Faders[i].Color;
        }
        age = 0f;
        Apply();
        if (Sound != null && !ObjectPool.IsWarming) GetComponent<AudioSource>()?.PlayOneShot(Sound, SoundVolume);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        age += dt;
        if (Rise != 0f) Transform.Position += new Vector3(0, Rise * dt, 0);
        if (Spinner != null && SpinSpeed != 0f) Spinner.LocalAngle += SpinSpeed * 360f * dt;
        Apply();
        if (age >= LifeTime) PoolMember.Release(GameObject);
    }

    protected override void LateUpdate()
    {
        if (KeepUpright) Transform.Rotation = Quaternion.Identity;
    }

    private void Apply()
    {
        float t = Mathf.Clamp01(age / LifeTime);
        if (Grower != null)
        {
            float s = 1f + (Growth - 1f) * (1f - (1f - t) * (1f - t));
            Grower.LocalScale = new Vector3(s, s, 1f);
        }
        // Full strength for the first half, then out.
        float fade = t < 0.5f ? 1f : 1f - (t - 0.5f) * 2f;
        for (int i = 0; i < Faders.Length; i++) Faders[i].Color = baseColours[i].WithAlpha(baseColours[i].A * fade);
    }
}
