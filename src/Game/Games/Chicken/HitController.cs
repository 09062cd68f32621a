using System.Numerics;
using Prattfeld.Engine;

namespace Prattfeld.Games.Chicken;

/// <summary>
/// Knocks a player down: the player is hidden for a moment and a flattened figure lies where
/// it was hit, then the player gets up on the same spot.
/// </summary>
public sealed class HitController : Behaviour
{
    public GameObject? Player;
    public GameObject? StickmanPrefab;
    public AudioClip? HitSound;
    public AudioClip? CarHitSound;

    public const float DownTime = 1.5f;

    private readonly Action getUp;

    public HitController() => getUp = PlayerActive;

    /// <summary>True while the player lies on the ground.</summary>
    public bool IsDown { get; private set; }

    public void StickmanHit() => KnockDown(HitSound);

    public void StickmanHitMoney() => KnockDown(CarHitSound);

    private void KnockDown(AudioClip? sound)
    {
        // One knock-down at a time: a car touching body and load in one step hits once.
        if (IsDown || Player == null || !Player.IsAlive) return;
        IsDown = true;
        if (StickmanPrefab != null)
        {
            StickmanPrefab.Transform.Position = Player.Transform.Position;
            StickmanPrefab.Transform.Rotation = Player.Transform.Rotation;
            StickmanPrefab.SetActive(true);
        }
        Player.SetActive(false);
        GetComponent<AudioSource>()?.PlayOneShot(sound);
        Invoke(getUp, DownTime);
    }

    public void PlayerActive()
    {
        IsDown = false;
        if (Player != null && Player.IsAlive)
        {
            var body = Player.GetComponent<Rigidbody2D>();
            Player.SetActive(true);
            if (body != null) body.Velocity = Vector2.Zero;
        }
        StickmanPrefab?.SetActive(false);
    }
}
