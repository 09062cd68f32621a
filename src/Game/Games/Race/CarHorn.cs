using Prattfeld.Engine;

namespace Prattfeld.Games.Race;

/// <summary>
/// Honks once, the first time a racer comes within its trigger area: one of three horns, or
/// (one time in four) nothing at all. It never honks again.
/// </summary>
public sealed class CarHorn : Behaviour
{
    public AudioClip? HornSound, HornSound2, HornSound3;
    public bool IsHorn;
    private AudioSource? source;

    protected override void Start() => source = GetComponent<AudioSource>();

    // A pooled street car comes back as a new car, so it may honk again on its next trip.
    protected override void OnEnable() => IsHorn = false;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (IsHorn) return;
        var body = other.AttachedRigidbody;
        if (body == null || !body.CompareTag("Player")) return;
        IsHorn = true;
        var clip = Engine.Random.Range(1, 5) switch { 1 => HornSound, 2 => HornSound2, 3 => HornSound3, _ => null };
        if (clip != null) source?.PlayOneShot(clip);
    }
}
