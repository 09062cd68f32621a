using Prattfeld.Engine;

namespace Prattfeld.Games.Bomb;

/// <summary>
/// One group of bombs dropped together. Started by the controller, it arms every bomb with the
/// group's life, sounds the warning a second before the blast and the blast itself, and clears
/// the field half a second after. Its safe spots show where nothing will go off.
/// </summary>
public sealed class HazardGroupScript : Behaviour
{
    public const float WarningLead = 1f;
    public const float ClearAfter = 0.5f;
    public const float WarningVolume = 0.02f;
    public const float ExplosionVolume = 0.17f;

    public GameObject[] Hazard = [];
    /// <summary>The spots no bomb of this group reaches; the bots head for the nearest.</summary>
    public GameObject[] SafeSpots = [];
    public float MyLifeTime;
    public float HazardGroupLife = 3.6f;
    public float SoundTime;
    public AudioClip? WarningSound;
    public AudioClip? ExplosionSound;
    public AudioSource? Source;
    public PrefabPool? Pool;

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
        bombs = new HazardAnimationScript?[Hazard.Length];
        for (int i = 0; i < Hazard.Length; i++) bombs[i] = Hazard[i].GetComponent<HazardAnimationScript>();
    }

    /// <summary>Arms every bomb of the group and schedules its sounds and its removal.</summary>
    public void StartPlay()
    {
        SoundTime = MyLifeTime - WarningLead;
        // The bombs go off up to a fifth of a second after the group's life (at once when it
        // is used up), so the group stays until the last blast has left.
        HazardGroupLife = Math.Max(MyLifeTime, 0f) + ClearAfter;
        foreach (var spot in SafeSpots) spot.SetActive(true);
        for (int i = 0; i < Hazard.Length; i++)
        {
            Hazard[i].SetActive(true);
            var bomb = bombs[i];
            if (bomb != null)
            {
                bomb.LifeTime = MyLifeTime;
                bomb.Pool = Pool;
                bomb.StartHazard();
            }
            Invoke(playSound, SoundTime);
            Invoke(playExplosionSound, MyLifeTime);
            Invoke(remove, HazardGroupLife);
        }
        // A group without bombs still leaves the field.
        if (Hazard.Length == 0) Invoke(remove, HazardGroupLife);
    }

    public void PlaySound()
    {
        if (Source == null) return;
        Source.Volume = WarningVolume;
        Source.PlayOneShot(WarningSound);
    }

    public void PlayExplosionSound()
    {
        if (Source == null) return;
        Source.Volume = ExplosionVolume;
        Source.PlayOneShot(ExplosionSound);
    }

    /// <summary>Clears the group off the field (back to the pool when it came from one).</summary>
    public void Remove()
    {
        if (!GameObject.ActiveSelf) return;
        CancelInvoke();
        foreach (var bomb in bombs) bomb?.Disarm();
        PoolMember.Return(GameObject);
    }
}
