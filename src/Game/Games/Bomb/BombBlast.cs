using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;

namespace Prattfeld.Games.Bomb;

/// <summary>
/// A bomb's blast: its area puts out any player it touches for a short moment, then the fire
/// fades and the blast goes back to the pool. Also used, without an area, for the puff a
/// player leaves behind. Between uses it waits parked, so its area is never rebuilt.
/// </summary>
public sealed class BombBlast : Behaviour, IParkable
{
    // Far below its blast: out of every player's reach without switching the collider off.
    private static readonly Vector3 AreaAway = new(0f, -2000f, 0f);

    /// <summary>How long the area is deadly.</summary>
    public float KillTime = 0.35f;
    /// <summary>How long the blast is seen.</summary>
    public float LifeTime = 0.8f;

    /// <summary>The deadly area, on a child of its own so it can be moved away alone.</summary>
    public Collider2D? Area;
    /// <summary>The flash: it swells a little and fades.</summary>
    public SpriteRenderer? Flash;
    /// <summary>A ring that widens and fades.</summary>
    public SpriteRenderer? Ring;
    public float RingGrowth = 1.8f;
    public ParticleEffect? Sparks;
    public AudioClip? Sound;
    public AudioSource? Source;

    /// <summary>Seconds since the blast went off.</summary>
    public float Age { get; private set; }

    /// <summary>True while the area can put a player out.</summary>
    public bool IsDeadly { get; private set; }

    /// <summary>True while the blast waits in the pool.</summary>
    public bool IsParked { get; private set; }

    private Color flashColour;
    private Color ringColour;

    protected override void Awake()
    {
        if (Flash != null) flashColour = Flash.Color;
        if (Ring != null) ringColour = Ring.Color;
    }

    public void Unpark()
    {
        IsParked = false;
        Age = 0f;
        SetDeadly(true);
        Sparks?.Clear();
        Sparks?.Play();
        if (Sound != null) Source?.PlayOneShot(Sound);
        Show();
    }

    public void Park()
    {
        IsParked = true;
        SetDeadly(false);
        Sparks?.Clear();
        Transform.Position = ObjectPool.ParkPosition;
    }

    protected override void Update()
    {
        if (IsParked) return;
        Age += Time.DeltaTime;
        if (IsDeadly && Age >= KillTime) SetDeadly(false);
        if (Age >= LifeTime)
        {
            PoolMember.Release(GameObject);
            return;
        }
        Show();
    }

    private void SetDeadly(bool deadly)
    {
        IsDeadly = deadly && Area != null;
        if (Area != null) Area.Transform.LocalPosition = deadly ? Vector3.Zero : AreaAway;
    }

    private void Show()
    {
        float t = Mathf.Clamp01(Age / LifeTime);
        if (Flash != null)
        {
            float s = 0.85f + 0.25f * MathF.Sqrt(t);
            Flash.Transform.LocalScale = new Vector3(s, s, 1f);
            Flash.Color = flashColour.WithAlpha(flashColour.A * (1f - t * t));
        }
        if (Ring != null)
        {
            float s = 0.4f + RingGrowth * t;
            Ring.Transform.LocalScale = new Vector3(s, s, 1f);
            Ring.Color = ringColour.WithAlpha(ringColour.A * (1f - t));
        }
    }
}
