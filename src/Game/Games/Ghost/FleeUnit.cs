using System.Numerics;
using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Games.Ghost;

/// <summary>A bot player of the ghost game: keeps away from the nearest ghost its sensor reports.</summary>
public sealed class FleeUnit : Behaviour
{
    /// <summary>How far out from the world origin the threat point is pushed.</summary>
    public const float ThreatScale = 1.5f;

    public Transform? target;
    public GameObjectSens? CheckTarget;
    public GameObject? Puck => CheckTarget != null ? CheckTarget.Puck : null;

    private Flee? flee;
    private SteeringBasics? steering;

    protected override void Start()
    {
        CheckTarget ??= GetComponent<GameObjectSens>();
        flee = GetComponent<Flee>();
        steering = GetComponent<SteeringBasics>();
    }

    protected override void FixedUpdate()
    {
        var seen = Puck;
        if (seen != null) target = seen.Transform;
        if (flee == null || steering == null) return;
        // A threat that is gone (or hidden) leaves nothing to flee; the bot just eases off.
        Vector2 fleePoint = target != null && target.GameObject.IsAlive ? target.Position2D * ThreatScale : Transform.Position2D * 100f;
        var acceleration = flee.GetSteering(fleePoint);
        steering.Steer(acceleration);
        steering.LookWhereYoureGoing();
    }
}
