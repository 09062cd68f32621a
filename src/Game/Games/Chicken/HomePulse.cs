using System.Numerics;
using Prattfeld.Engine;

namespace Prattfeld.Games.Chicken;

/// <summary>Makes a home's sign jump when it scores, so everyone sees whose point it was.</summary>
public sealed class HomePulse : Behaviour
{
    public Transform? Sign;
    private float t = 1f;

    public void Pulse() => t = 0f;

    protected override void Update()
    {
        if (Sign == null || t >= 1f) return;
        t = MathF.Min(1f, t + Time.DeltaTime * 3f);
        float s = 1f + 0.35f * MathF.Sin(t * MathF.PI);
        Sign.LocalScale = new Vector3(s, s, 1);
    }
}
