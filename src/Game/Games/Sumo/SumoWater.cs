/*
 * Moves the wave marks and scales the foam each frame from one running clock. Either transform may
 * be missing.
 */
using System.Numerics;
using Prattfeld.Engine;

namespace Prattfeld.Games.Sumo;

/// <summary>Makes the still water breathe: the wave marks drift and the foam swells.</summary>
public sealed class SumoWater : Behaviour
{
    public Transform? Waves;
    public Transform? Foam;
    public SumoRing? Ring;

    private float t;

    protected override void Update()
    {
        t += Time.DeltaTime;
        // The position is overwritten, not added to, so the marks sway around their parent's
        // origin.
        if (Waves != null) Waves.LocalPosition = new Vector3(MathF.Sin(t * 0.6f) * 0.18f, MathF.Cos(t * 0.45f) * 0.1f, 0);
        if (Foam != null)
        {
            // The swell multiplies the ring's scale, so at 0.5 the foam runs from 0.494 to 0.506.
            float s = (1f + MathF.Sin(t * 1.7f) * 0.012f) * (Ring != null ? Ring.Scale : 1f);
            Foam.LocalScale = new Vector3(s, s, 1f);
        }
    }
}
