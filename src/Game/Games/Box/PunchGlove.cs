using Prattfeld.Engine;

namespace Prattfeld.Games.Box;

/// <summary>The glove carries its own body, so it passes what it touches on to its boxer.</summary>
public sealed class PunchGlove : Behaviour
{
    public Boxplayer? Owner;

    protected override void OnTriggerEnter2D(Collider2D other) => Owner?.GloveReached(other);
}
