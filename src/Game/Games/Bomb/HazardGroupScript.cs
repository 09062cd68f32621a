using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;

namespace Prattfeld.Games.Bomb;

/// <summary>
/// One group of bombs dropped together. Started by the controller, it lays a bomb on each of
/// its cells, arms them with the group's life, sounds the warning a second before the blast
/// and the blast itself, and clears the field half a second after. It opens the safe spots of
/// the cells it leaves free.
/// </summary>
public sealed class HazardGroupScript : Behaviour
{
    public const float WarningLead = 1f;
    public const float ClearAfter = 0.5f;
    public const float WarningVolume = 0.02f;
    public const float ExplosionVolume = 0.17f;

    /// <summary>The group's bombs, laid when it starts.</summary>
    public GameObject?[] Hazard = [];
    /// <summary>Where the bombs go, relative to the group.</summary>
    public Vector2[] BombCells = [];
    public Template? BombPrefab;
    /// <summary>The spots no bomb of this group reaches; the bots head for the nearest.</summary>
    public SafeSpot[] SafeSpots = [];
    public float MyLifeTime;
    public float HazardGroupLife = 3.6f;
    public float SoundTime;
    public AudioClip? WarningSound;
    public AudioClip? ExplosionSound;
    public AudioSource? Source;
    public ObjectPool? Pool;

    private HazardAnimationScript?[] bombs = [];
    private readonly Action playSound;
    private readonly Action playExplosionSound;
    private readonly Action remove;

    public HazardGroupScript()
    {
        // Made once: a group is reused all match long.
        playSound = PlaySound;
        playExplosionSound = PlayExplosionSound;
        remove = Remove;
    }

    protected override void Awake()
    {
        Source ??= GetComponent<AudioSource>();
        if (Hazard.Length != BombCells.Length) Hazard = new GameObject?[BombCells.Length];
        bombs = new HazardAnimationScript?[BombCells.Length];
    }

    /// <summary>Lays and arms every bomb of the group and schedules its sounds and its removal.</summary>
    public void StartPlay()
    {
        SoundTime = MyLifeTime - WarningLead;
        // The bombs go off up to a fifth of a second after the group's life (at once when it
        // is used up), so the group stays until the last blast has left.
        HazardGroupLife = Math.Max(MyLifeTime, 0f) + ClearAfter;
        foreach (var spot in SafeSpots) spot.Open();
        var origin = Transform.Position;
        for (int i = 0; i < BombCells.Length; i++)
        {
            var at = origin + new Vector3(BombCells[i], 0f);
            GameObject? go = null;
            if (BombPrefab != null) go = Pool != null ? Pool.Take(BombPrefab, at, Quaternion.Identity) : BombPrefab.Instantiate(at, Quaternion.Identity);
            Hazard[i] = go;
            var bomb = bombs[i] = go?.GetComponent<HazardAnimationScript>();
            if (bomb == null) continue;
            bomb.Group = this;
            bomb.LifeTime = MyLifeTime;
            bomb.Pool = Pool;
            bomb.StartHazard();
        }
        // Each bomb brings its own warning and bang, so a bigger group sounds bigger; they are
        // timed together, so one timer per sound plays them all.
        Invoke(playSound, SoundTime);
        Invoke(playExplosionSound, MyLifeTime);
        Invoke(remove, HazardGroupLife);
    }

    public void PlaySound()
    {
        if (Source == null) return;
        Source.Volume = WarningVolume;
        for (int i = 0; i < BombCells.Length; i++) Source.PlayOneShot(WarningSound);
    }

    public void PlayExplosionSound()
    {
        if (Source == null) return;
        Source.Volume = ExplosionVolume;
        for (int i = 0; i < BombCells.Length; i++) Source.PlayOneShot(ExplosionSound);
    }

    /// <summary>Clears the group off the field (back to the pool when it came from one).</summary>
    public void Remove()
    {
        if (!GameObject.ActiveSelf) return;
        CancelInvoke();
        for (int i = 0; i < bombs.Length; i++)
        {
            // A bomb that went off already may be serving another group by now.
            if (bombs[i] is { } bomb && bomb.Group == this) bomb.Disarm();
            bombs[i] = null;
            Hazard[i] = null;
        }
        foreach (var spot in SafeSpots) spot.Close();
        PoolMember.Release(GameObject);
    }
}
