using Prattfeld.Engine;

namespace Prattfeld.Components;

/// <summary>What every walking figure does the same way: footsteps on a timer, and clips that don't rewind.</summary>
public static class Walking
{
    /// <summary>Counts the step timer; each time it passes the interval, one of the two step sounds.</summary>
    public static void Footsteps(ref float timer, float interval, float dt, AudioSource? source, AudioClip? step1, AudioClip? step2, float volume = 1f)
    {
        timer += dt;
        if (timer < interval) return;
        timer = 0f;
        // Which of the two steps is heard is a look: it rolls the cosmetic source, never the match's.
        if (source != null) source.PlayOneShot(Engine.Random.Cosmetic.Range(0, 2) == 0 ? step1 : step2, volume);
    }

    /// <summary>Plays a clip the animation has; asking for the clip already playing must not rewind it.</summary>
    public static void Play(Animation? anim, string clip)
    {
        if (anim != null && anim.Has(clip) && !anim.IsPlayingClip(clip)) anim.Play(clip);
    }
}
