using System.Numerics;
using Prattfeld.Engine;
using Random = Prattfeld.Engine.Random;

namespace Prattfeld.Games.Ghost;

/// <summary>
/// The fleeing bot's urge: full acceleration away from the threat point; when the threat is far
/// for a while it also drifts back toward the middle of the field, out of the corners.
/// </summary>
public sealed class Flee : Behaviour
{
    public float panicDist = 3.5f;
    public float maxAcceleration = 10f;
    public float MoveSpeed = 3f;
    /// <summary>Seconds spent far from the threat.</summary>
    public float Timer;
    public const float DriftAfter = 0.5f;

    public Rigidbody2D? Body { get; private set; }

    protected override void Awake() => Body = GetComponent<Rigidbody2D>();

    /// <summary>The acceleration that runs from <paramref name="fleePoint"/>; may also nudge the bot toward the origin.</summary>
    public Vector2 GetSteering(Vector2 fleePoint)
    {
        var pos = Transform.Position2D;
        var a = pos - fleePoint;
        if (a.Length() > panicDist)
        {
            Timer += Time.DeltaTime;
            if (Timer >= DriftAfter)
            {
                float r1 = Random.Range(0.5f, 1f), r2 = Random.Range(0.5f, 1f);
                float s = Random.Range(MoveSpeed * MathF.Min(r1, r2), MoveSpeed * MathF.Max(r1, r2));
                if (pos.LengthSquared() > 1e-8f) Transform.Angle = Mathf.Angle(-pos);
                float step = s * Time.DeltaTime;
                pos = pos.Length() <= step ? Vector2.Zero : pos - Vector2.Normalize(pos) * step;
                Transform.Position2D = pos;
            }
        }
        else Timer = 0;
        // Standing right on the threat point gives no direction; any way out will do.
        if (a.LengthSquared() < 1e-10f) a = Vector2.UnitX;
        return Vector2.Normalize(a) * maxAcceleration;
    }
}
