using System.Numerics;
using Prattfeld.Engine;
using Prattfeld.Match;
using Random = Prattfeld.Engine.Random;

namespace Prattfeld.Games.Soccer;

/// <summary>
/// The ball: a touch from a player knocks it away from the contact, and rolling into a goal
/// scores for the other side.
/// </summary>
public sealed class BallScript : Behaviour
{
    /// <summary>Knock given by a player's touch.</summary>
    public float force = 5f;
    public SoccerGameController? SGC;
    /// <summary>The drawn ball, turned as it rolls.</summary>
    public Transform? Look;

    /// <summary>Inside this zone (the pitch less a strip along the walls) the ball is never "stuck".</summary>
    public Components.Boundary FreeZone = new(float.MaxValue, float.MinValue, float.MinValue, float.MaxValue);
    public const float StuckSeconds = 1.5f;
    public const float StuckSpeed = 0.3f;
    public const float PopImpulse = 2.2f;
    public float StuckTimer;

    private Rigidbody2D? body;

    protected override void Awake() => body = GetComponent<Rigidbody2D>();

    protected override void FixedUpdate()
    {
        // A ball pinned against a wall by a player leaning on it would jam the match for good;
        // after a moment it squirts out toward the middle, like a throw-in.
        if (body == null) return;
        var pos = Transform.Position2D;
        if (FreeZone.Contains(pos) || body.Velocity.LengthSquared() > StuckSpeed * StuckSpeed)
        {
            StuckTimer = 0;
            return;
        }
        StuckTimer += Time.DeltaTime;
        if (StuckTimer < StuckSeconds) return;
        StuckTimer = 0;
        body.Velocity = Vector2.Zero;
        body.AddForce(PopDirection(pos, FreeZone, Random.Value < 0.5f) * PopImpulse, ForceMode2D.Impulse);
    }

    /// <summary>
    /// Along the nearest wall (whoever leans on the ball is usually right behind it), with a
    /// little lean back into the pitch.
    /// </summary>
    public static Vector2 PopDirection(Vector2 pos, Components.Boundary free, bool positive)
    {
        float toLeft = pos.X - free.Left, toRight = free.Right - pos.X, toDown = pos.Y - free.Down, toUp = free.Up - pos.Y;
        float sign = positive ? 1f : -1f;
        Vector2 dir;
        // The wall is on the side where the ball is furthest outside the free zone.
        float outX = MathF.Max(-toLeft, -toRight), outY = MathF.Max(-toDown, -toUp);
        if (outX >= outY) dir = new Vector2(toLeft < 0 ? 0.4f : -0.4f, sign);
        else dir = new Vector2(sign, toDown < 0 ? 0.4f : -0.4f);
        return Vector2.Normalize(dir);
    }

    protected override void Update()
    {
        // Rolling: the pattern turns with the ball's speed, clockwise when it heads right.
        if (Look == null || body == null) return;
        var v = body.Velocity;
        Look.LocalAngle -= (v.X - v.Y * 0.3f) * 140f * Time.DeltaTime;
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (body == null || !collision.GameObject.CompareTag("Player")) return;
        var point = collision.ContactCount > 0 ? collision.GetContact(0).Point : collision.Transform.Position2D;
        var away = Transform.Position2D - point;
        if (away.LengthSquared() < 1e-8f) away = Transform.Position2D - collision.Transform.Position2D;
        body.AddForce(away.Normalized() * force);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (SGC == null) return;
        if (other.CompareTag("RedTeam")) Scored(SGC.BlueGoal);
        else if (other.CompareTag("BlueTeam")) Scored(SGC.RedGoal);
    }

    private static void Scored(Action goal)
    {
        goal();
        OptionsIntro.Buzz();
    }
}
