using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Games.Ghost;

/// <summary>What a caught player leaves behind: a stickman in its colour, lying where it fell.</summary>
public sealed class DeadStickman : Behaviour
{
    public SpriteRenderer? Look;
    public AudioSource? Source;
    public AudioClip? FallSound;

    public void Show(int slot)
    {
        if (Look != null && PlayerSlots.IsValid(slot)) Look.Color = PlayerSlots.DrawColour(slot);
        // Lying flat whatever way the player faced: only the scene's own tilt.
        Transform.Angle = 0f;
        if (FallSound != null) Source?.PlayOneShot(FallSound);
    }
}
