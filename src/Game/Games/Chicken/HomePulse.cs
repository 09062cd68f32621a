/*
 * Runs one short animation on a progress value t, which Pulse sets to 0 and Update carries to 1,
 * where it rests until the next Pulse.
 */
using System.Numerics;
using Prattfeld.Engine;

namespace Prattfeld.Games.Chicken;

/// <summary>
/// Makes a home's sign jump and a "+1" float up when it scores, so everyone sees whose
/// point it was.
/// </summary>
public sealed class HomePulse : Behaviour
{
    public Transform? Sign;
    public Label? Plus;
    public const float Duration = 0.8f;

    private float t = 1f;
    private Vector3 plusStart;

    protected override void Awake()
    {
        if (Plus != null)
        {
            // Remembered once, so a pulse that interrupts another starts from the same place
            // instead of drifting upwards.
            plusStart = Plus.Transform.LocalPosition;
            Plus.GameObject.SetActive(false);
        }
    }

    public void Pulse()
    {
        t = 0f;
        if (Plus != null)
        {
            Plus.Transform.LocalPosition = plusStart;
            Plus.GameObject.SetActive(true);
        }
    }

    protected override void Update()
    {
        if (t >= 1f) return;
        t = MathF.Min(1f, t + Time.DeltaTime / Duration);
        // The sign's jump fills only the first 40 percent: it peaks at 1.35 when t = 0.2 and is
        // back to 1 from t = 0.4, about 0.32 seconds in.
        float s = 1f + 0.35f * MathF.Sin(MathF.Min(1f, t * 2.5f) * MathF.PI);
        if (Sign != null) Sign.LocalScale = new Vector3(s, s, 1);
        if (Plus != null)
        {
            Plus.Transform.LocalPosition = plusStart + new Vector3(0, t * 0.8f, 0);
            Plus.Color = Plus.Color.WithAlpha(1f - t * t);
            if (t >= 1f) Plus.GameObject.SetActive(false);
        }
    }
}
