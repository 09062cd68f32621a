using System.Numerics;
using Prattfeld.Engine;
using Random = Prattfeld.Engine.Random;

namespace Prattfeld.Games.RunRace;

/// <summary>
/// What a bot runner sees beyond its seven rays: it plays the next second forward twice, once
/// staying on its side and once flipping now, against the course's solid pieces. A flip is taken
/// when staying runs into spikes, a wall or a hole and flipping does not; a ray's flip that
/// would land in danger while staying is safe is let go.
/// </summary>
public sealed class RunnerLookAhead
{
    /// <summary>How far ahead staying on this side is checked; a second is about 4.5 units of course.</summary>
    public float StayHorizon = 1f;

    /// <summary>A flip takes about 0.8 s across the course; the check runs a little past the landing.</summary>
    public float FlipHorizon = 1.3f;

    /// <summary>When staying goes wrong this soon, any flip that lasts longer is better.</summary>
    public float LastChance = 0.3f;

    /// <summary>
    /// The soonest a bot reacts to trouble ahead, in seconds before it; each new sighting draws a
    /// fresh reaction between this and <see cref="StayHorizon"/>, so bots take pads and flips apart.
    /// </summary>
    public float QuickestReaction = 0.3f;

    public const float Step = 0.04f;

    private readonly PlayerScript runner;
    private readonly List<Collider2D> hits = new();
    private readonly int mask;
    private Vector2 half;
    private bool sighted;
    private float reaction;

    public RunnerLookAhead(PlayerScript runner)
    {
        this.runner = runner;
        // Other runners and trigger areas (pads, the line, pits) are not in the way.
        mask = ~(LayerMask.GetMask("Tank") | (1 << LayerTable.IgnoreRaycast));
        var box = runner.GetComponent<BoxCollider2D>();
        var size = box?.Size ?? new Vector2(0.7f, 0.74f);
        half = size / 2f - new Vector2(0.03f, 0.03f);
    }

    /// <summary>Standing still on a surface: the only time a flip can be judged (or taken).</summary>
    public bool Settled
    {
        get
        {
            var rb = runner.rb;
            return runner.IsGrounded && runner.IsSpeedUp == 0 && rb != null && MathF.Abs(rb.Velocity.Y) < 0.5f;
        }
    }

    /// <summary>Whether the bot should flip now on its own.</summary>
    public bool WantsFlip()
    {
        if (!Settled) return false;
        float stay = Survives(flip: false, StayHorizon);
        if (stay >= StayHorizon) { sighted = false; return false; }
        if (!sighted)
        {
            sighted = true;
            reaction = Random.Range(QuickestReaction, StayHorizon);
        }
        if (stay > reaction) return false;
        float flip = Survives(flip: true, FlipHorizon);
        return flip >= FlipHorizon || (stay < LastChance && flip > stay);
    }

    /// <summary>Whether a flip the rays asked for should be let go.</summary>
    public bool Vetoes()
    {
        if (!Settled) return true;
        float flip = Survives(flip: true, FlipHorizon);
        if (flip >= FlipHorizon) return false;
        return Survives(flip: false, FlipHorizon) >= flip;
    }

    /// <summary>Seconds the runner lasts on the chosen path before it is hurt, blocked or falls out; the horizon when it lasts.</summary>
    public float Survives(bool flip, float horizon)
    {
        var rb = runner.rb;
        if (rb == null) return horizon;
        var p = runner.Transform.Position2D;
        float x = p.X, y = p.Y, vy = rb.Velocity.Y;
        float g = Physics2D.Gravity.Y * (flip ? -rb.GravityScale : rb.GravityScale);
        float dx = runner.Movespeed * Step;
        float outOfCourse = RunRaceScene.CeilingBottom + 0.6f;
        for (float t = Step; t <= horizon + 1e-4f; t += Step)
        {
            switch (Probe(x + dx, y))
            {
                case Hit.Deadly: return t;
                case Hit.Solid: return t; // a wall holds the runner back until the edge of the screen catches it
                default: x += dx; break;
            }
            vy += g * Step;
            float ny = y + vy * Step;
            switch (Probe(x, ny))
            {
                case Hit.Deadly: return t;
                case Hit.Solid: vy = 0; break;
                default: y = ny; break;
            }
            if (MathF.Abs(y) > outOfCourse) return t;
        }
        return horizon;
    }

    private enum Hit { Clear, Solid, Deadly }

    private Hit Probe(float x, float y)
    {
        hits.Clear();
        Physics2D.OverlapBoxAll(new Vector2(x, y), half * 2f, 0f, hits, mask);
        var result = Hit.Clear;
        foreach (var c in hits)
        {
            if (c.IsTrigger || c.GameObject == runner.GameObject) continue;
            var go = c.GameObject;
            if (go.CompareTag("Track1") || go.CompareTag("Finish")) return Hit.Deadly;
            result = Hit.Solid;
        }
        return result;
    }
}
