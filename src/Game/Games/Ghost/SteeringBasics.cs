using System.Numerics;
using Prattfeld.Engine;
using Prattfeld.Match;
using Random = Prattfeld.Engine.Random;

namespace Prattfeld.Games.Ghost;

/// <summary>
/// Moves a fleeing bot's body by acceleration, caps its speed and turns it the way it goes.
/// The bot's "may move" switch lives here.
/// </summary>
public sealed class SteeringBasics : Behaviour, IMatchPlayer
{
    public const string MoveAnimation = "PlayerMoveAnimation";
    public const string StopAnimation = "PlayerStopAnimation";
    public const float StepInterval = 0.25f;

    public bool IsSMove { get; set; }
    /// <summary>True = no footstep sounds.</summary>
    public bool IsNotMyAI;
    public float maxVelocity = 3.5f;
    public float maxAcceleration = 10f;
    public float turnSpeed = 20f;
    public bool smoothing = true;
    public int numSamplesForSmoothing = 5;
    public readonly Queue<Vector2> velocitySamples = new(6);
    public Animation? Anim;
    public AudioSource? Source;
    public AudioClip? Step1;
    public AudioClip? Step2;
    public float StepTimer;

    public Rigidbody2D? Body { get; private set; }

    protected override void Awake()
    {
        Body = GetComponent<Rigidbody2D>();
        Anim ??= GetComponent<Animation>();
    }

    protected override void Start()
    {
        if (!IsNotMyAI) Source ??= GetComponent<AudioSource>();
    }

    public Vector2 Velocity
    {
        get => Body != null ? Body.Velocity : Vector2.Zero;
        set { if (Body != null) Body.Velocity = value; }
    }

    /// <summary>Speeds the body up by <paramref name="acceleration"/> for one physics step, up to the cap.</summary>
    public void Steer(Vector2 acceleration)
    {
        if (!IsSMove)
        {
            StepTimer = 0;
            Play(StopAnimation);
            return;
        }
        float dt = Time.DeltaTime;
        StepTimer += dt;
        var v = Velocity + acceleration * dt;
        if (v.Length() > maxVelocity)
        {
            v = Vector2.Normalize(v) * maxVelocity;
            Play(MoveAnimation);
        }
        Velocity = v;
        if (!IsNotMyAI && StepTimer >= StepInterval)
        {
            Source?.PlayOneShot(Random.Range(0, 2) == 0 ? Step1 : Step2, 0.5f);
            StepTimer = 0;
        }
    }

    /// <summary>Turns the body toward where it is heading, averaged over the last few steps so it does not twitch.</summary>
    public void LookWhereYoureGoing()
    {
        var dir = Velocity;
        if (smoothing)
        {
            if (velocitySamples.Count >= numSamplesForSmoothing) velocitySamples.Dequeue();
            velocitySamples.Enqueue(dir);
            dir = Vector2.Zero;
            foreach (var s in velocitySamples) dir += s;
            dir /= velocitySamples.Count;
        }
        if (dir.LengthSquared() < 1e-12f) return;
        dir = Vector2.Normalize(dir);
        if (dir.LengthSquared() <= 0.001f) return;
        float heading = Mathf.Angle(dir);
        Transform.Angle = Mathf.LerpAngle(Transform.Angle, heading, Time.DeltaTime * turnSpeed);
    }

    private void Play(string clip)
    {
        if (Anim != null && Anim.Has(clip) && !Anim.IsPlayingClip(clip)) Anim.Play(clip);
    }
}
