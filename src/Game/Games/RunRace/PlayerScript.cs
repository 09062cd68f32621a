/*
 * Drives one runner through a race: Update moves it along its right axis, and Flip mirrors it and
 * reverses its gravity so it can run on floor or ceiling. Contacts keep IsGrounded, which with
 * IsSpeedUp gates both the player's button and the bot's flip request. For bots, FixedUpdate calls
 * Sense, whose rays and look-ahead reach AiPlayerJump, while IsJump acts as a lock that a delayed
 * JumpOff releases. The finish line and deadly obstacles end the run, and what the controller
 * needs to know is reported before the object is destroyed.
 */
using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Match;
using Random = Prattfeld.Engine.Random;

namespace Prattfeld.Games.RunRace;

/// <summary>
/// A run race runner, human or bot: runs right by itself and flips its gravity on a press.
/// Bots decide when to flip from seven rays cast every physics step.
/// </summary>
public sealed class PlayerScript : Behaviour, IMatchPlayer, IBotPlayer
{
    /// <summary>
    /// The bot's sight lines write a log line on each jump decision; about thirty a second in a
    /// race, so they are off unless someone is tuning the bots.
    /// </summary>
    [ThreadStatic] public static bool LogRays;

    public const float Gravity = 2f;
    /// <summary>
    /// Seconds after a contact ends during which a flip is still accepted.
    /// </summary>
    public const float FlipGrace = 0.2f;
    public const float BoostSeconds = 0.35f;
    public const float BoostImpulse = 1.6f;
    public const float DecisionLock = 0.5f;

    /// <summary>
    /// What the downward probe ahead of the bot last found: true for a hit not tagged Ground3. A
    /// miss clears it only while IsJump is off. IsGound2 is the same for the upward probe.
    /// </summary>
    public bool IsGound;
    public bool IsGound2;
    public bool IsAIPlayer { get; set; }
    public bool IsJump;
    public Template? FinishStarsPrefab, DustPrefab, SpeedPrefab, DeathPrefab;
    public ObjectPool? Pool;
    public Rigidbody2D? rb;
    /// <summary>
    /// Which way gravity points: 0 for normal, 1 for reversed. Flip keeps it in step with the sign
    /// of GravityScale.
    /// </summary>
    public int NumCount;
    public Transform? MyScale;
    public AudioSource? Source;
    public AudioClip? Jump1, Jump2, Powerup;
    public bool IsSMove { get; set; }
    public float Movespeed = 4.5f;
    public int IsSpeedUp;
    public bool IsGrounded;
    public Color MyColor;
    public float timer;
    public GameObject? MySR;
    /// <summary>
    /// Gravity, with its sign, from before a boost. Flips are refused while boosting, so it still
    /// matches NumCount when SpeedDown puts it back.
    /// </summary>
    public float MyGravety;
    public float GroundTimer;
    public bool GoTimer;
    public float SensorLenght = 1.5f;
    public Vector3 frontSensorPos = new(0.4f, -0.37f, 0f);
    public float FrontSideSensorPosition = 0.2f;
    public float FrontSensorAngle = 15f;
    public int layerMask;
    public bool avoiding;

    /// <summary>Bots also play the next second forward before they flip (see <see cref="RunnerLookAhead"/>).</summary>
    public bool LookAhead = true;
    private RunnerLookAhead? look;

    /// <summary>The controller on the main camera; found at start when the scene did not set it.</summary>
    public RunGameController? Controller;

    /// <summary>
    /// Kept as fields so that scheduling needs no new delegate, and CancelInvoke gets the same one
    /// that Invoke was given.
    /// </summary>
    private Action jumpOff = null!;
    private Action speedDown = null!;

    protected override void Awake()
    {
        jumpOff = JumpOff;
        speedDown = SpeedDown;
    }

    protected override void Start()
    {
        // Inverted mask: rays that use it can hit every layer except Tank.
        layerMask = ~LayerMask.GetMask("Tank");
        var sr = MySR?.GetComponent<SpriteRenderer>();
        MyColor = (sr?.Color ?? Color.White).WithAlpha(0.15f);
        Source = GetComponent<AudioSource>();
        MyScale = Transform;
        rb = GetComponent<Rigidbody2D>();
        if (rb != null) rb.GravityScale = Gravity;
        Controller ??= Camera.Main?.GetComponent<RunGameController>();
    }

    private bool Tournament => PlayerPrefs.GetInt(SettingKeys.IsCups) == 1;

    /// <summary>
    /// Checks nothing itself; callers must first make sure the runner is grounded and not boosting.
    /// </summary>
    private void Flip()
    {
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(s.X, -s.Y, s.Z);
        if (NumCount == 1)
        {
            if (rb != null) rb.GravityScale = Gravity;
            Source?.PlayOneShot(Jump2);
            NumCount = 0;
        }
        else
        {
            NumCount = 1;
            if (rb != null) rb.GravityScale = -Gravity;
            Source?.PlayOneShot(Jump1);
        }
    }

    /// <summary>The player's button: flips when standing on something and not boosting.</summary>
    public void PlayerButton()
    {
        if (IsAIPlayer || !IsGrounded || IsSpeedUp != 0) return;
        Flip();
    }

    /// <summary>The bot's flip request; the decision lock is released later even when the flip is refused.</summary>
    public void AiPlayerJump()
    {
        if (!IsAIPlayer) return;
        // Scheduled ahead of the refusal checks because callers set IsJump right afterwards in
        // either case; returning first would leave that lock with no release from this call.
        Invoke(jumpOff, DecisionLock);
        if (!IsGrounded || IsSpeedUp != 0) return;
        Flip();
    }

    public void JumpOff() => IsJump = false;

    public void SpeedDown()
    {
        IsSpeedUp = 0;
        if (rb == null) return;
        // Normal running moves the position directly, so speed left from the boost impulses would
        // otherwise be added on top of Movespeed.
        rb.Velocity = Vector2.Zero;
        rb.GravityScale = MyGravety;
    }

    protected override void Update()
    {
        // Runs before the IsSMove check, so the ground state is kept up even while the runner is
        // halted. Only Land resets the timer, so past the grace time the flag is cleared each
        // frame until the next landing.
        if (GoTimer) GroundTimer += Time.DeltaTime;
        if (GroundTimer >= FlipGrace) IsGrounded = false;
        if (!IsSMove) return;

        if (IsSpeedUp == 0)
        {
            Transform.Position += Transform.Right * (Movespeed * Time.DeltaTime);
        }
        else
        {
            timer += Time.DeltaTime;
            var r = Transform.Right;
            rb?.AddForce(new Vector2(r.X, r.Y) * BoostImpulse, ForceMode2D.Impulse);
            // At most one ghost a frame, since the timer restarts from zero. Frames of 0.0083 s
            // leave one every second frame (0.0166); frames of 0.0167 s leave one each.
            if (timer >= 0.015f)
            {
                var pos = MySR != null ? MySR.Transform.Position : Transform.Position;
                var ghost = Spawn(SpeedPrefab, pos, Quaternion.Identity);
                if (ghost != null)
                {
                    // The negative Y scale of a flipped runner carries over, so its ghosts are
                    // mirrored too.
                    ghost.Transform.LocalScale = Transform.LocalScale;
                    var sr = ghost.GetComponentInChildren<SpriteRenderer>();
                    if (sr != null) sr.Color = MyColor;
                }
                timer = 0;
            }
        }
    }

    protected override void FixedUpdate()
    {
        if (IsAIPlayer && IsSMove) Sense();
    }

    // ---- contacts ----

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var other = collision.GameObject;
        if (other.CompareTag("Player") || other.CompareTag("Box"))
        {
            Land();
        }
        else if (other.CompareTag("Ground") || other.CompareTag("Ground2") || other.CompareTag("Ground3"))
        {
            Land();
            var at = collision.ContactCount > 0 ? collision.GetContact(0).Point : Transform.Position2D;
            var dust = Spawn(DustPrefab, new Vector3(at, 0), Transform.Rotation);
            if (dust != null) dust.Transform.LocalScale = Transform.LocalScale;
        }
        else if (other.CompareTag("Finish") || other.CompareTag("Track1"))
        {
            // The tag Finish marks a deadly obstacle; the goal is tagged FinishLine and handled in
            // OnTriggerEnter2D.
            OptionsIntro.Buzz();
            Die(other);
        }
    }

    protected override void OnCollisionStay2D(Collision2D collision)
    {
        var other = collision.GameObject;
        if (other.CompareTag("Ground") || other.CompareTag("Player") || other.CompareTag("Box")) IsGrounded = true;
    }

    /// <summary>
    /// Leaving a contact only starts the grace timer; Update clears IsGrounded once it runs out.
    /// </summary>
    protected override void OnCollisionExit2D(Collision2D collision) => GoTimer = true;

    private void Land()
    {
        GroundTimer = 0;
        IsGrounded = true;
        GoTimer = false;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        // A runner already on its way out can still touch triggers; ignoring them keeps it from
        // being reported to the controller twice.
        if (!GameObject.IsAlive || GameObject.IsDestroying) return;
        var go = other.GameObject;
        if (go.CompareTag("SpeedUp"))
        {
            // A second pad during a boost keeps the gravity saved by the first.
            if (IsSpeedUp == 0 && rb != null) MyGravety = rb.GravityScale;
            if (rb != null) rb.GravityScale = 0;
            IsSpeedUp = 1;
            go.GetComponent<AudioSource>()?.PlayOneShot(Powerup);
            // A second pad restarts the full boost. Hit 0.2 s after the first, it ends the boost
            // at 0.55 s; without the cancel, the first pad's call would end it at 0.35 s.
            CancelInvoke(speedDown);
            Invoke(speedDown, BoostSeconds);
        }
        else if (go.CompareTag("FinishLine"))
        {
            Spawn(FinishStarsPrefab, Transform.Position, Transform.Rotation);
            if (Controller != null)
            {
                // Must be set before FinishGame, which copies it into the list of finishers.
                Controller.FinishName = GameObject.Name;
                if (Tournament) Controller.AddNameWinner(GameObject.Name);
                Controller.FinishGame();
            }
            GameObject.Destroy(GameObject);
        }
        else if (go.CompareTag("Finish"))
        {
            Die(go);
        }
    }

    private void Die(GameObject obstacle)
    {
        // Several deadly contacts can arrive before the object is gone; only the first may count,
        // or the tournament tally would rise twice for one runner.
        if (GameObject.IsDestroying) return;
        if (Tournament) Controller?.AddNameLuser(GameObject.Name);
        Spawn(DeathPrefab, Transform.Position, Quaternion.Identity, obstacle);
        GameObject.Destroy(GameObject);
    }

    private GameObject? Spawn(Template? template, Vector3 position, Quaternion rotation, GameObject? parent = null)
    {
        // A missing prefab gives null, so callers that go on to use the result must check it.
        if (template == null) return null;
        if (Pool != null && Pool.IsAlive) return Pool.Take(template, position, rotation, parent);
        return template.Instantiate(position, rotation, parent);
    }

    // ---- the bot ----

    private void Decide()
    {
        // A veto leaves IsJump unset, so the next step can ask again. Otherwise the lock is taken
        // even if AiPlayerJump refuses the flip.
        if (look != null && Vetoed()) return;
        AiPlayerJump();
        IsJump = true;
    }

    // Several rays can ask in one step; the answer holds for the whole step.
    private int vetoAsked = -1;
    private bool vetoed;

    private bool Vetoed()
    {
        // The step number marks the answer's age. Sense raises it to 1 before the first question,
        // so the initial -1 never matches.
        if (vetoAsked != senseStep) { vetoAsked = senseStep; vetoed = look!.Vetoes(); }
        return vetoed;
    }

    private int senseStep;

    private void Sense()
    {
        senseStep++;
        var p = Transform.Position2D;
        var u3 = Transform.Up;
        var r3 = Transform.Right;
        var u = new Vector2(u3.X, u3.Y);
        var r = new Vector2(r3.X, r3.Y);
        float down = -frontSensorPos.Y;

        if (LookAhead)
        {
            look ??= new RunnerLookAhead(this);
            // A wanted flip skips the veto, the rays and the IsJump test for this step.
            if (look.WantsFlip())
            {
                AiPlayerJump();
                IsJump = true;
                return;
            }
        }
        else look = null;

        // The forward rays look for walls, so they see past pads, the line and the pits.
        bool triggers = Physics2D.QueriesHitTriggers;
        // This setting is shared by other queries, so the old value is put back after the third
        // forward ray, before the probes below run.
        Physics2D.QueriesHitTriggers = false;
        var a = Physics2D.Raycast(p, r, float.PositiveInfinity, layerMask);
        if (a)
        {
            var tag = a.Collider!.GameObject.Tag;
            // The reach is drawn anew each step, so bots don't all react at one distance: a wall 2
            // units off counts only when the draw is 2 or more. Hazard is passed over here, while
            // Track1 gets a second draw and is sure to count within 3.5.
            if (a.Distance <= Random.Range(0.3f, 4f) && !IsJump && tag != "Hazard") Decide();
            else if (a.Distance <= Random.Range(3.5f, 4.3f) && !IsJump && tag == "Track1") Decide();
        }

        var b = Physics2D.Raycast(p - down * u, r, float.PositiveInfinity, layerMask);
        if (b)
        {
            if (b.Distance <= Random.Range(0.2f, 0.5f) && !IsJump) Decide();
            // Ground2 ahead of the low ray, at whatever distance, takes the lock for 0.15 s
            // without flipping, which holds off the checks below.
            if (b.Collider!.GameObject.CompareTag("Ground2") && !IsJump)
            {
                if (LogRays) Debug.Log("hitRightAngle.collider.CompareTag(Finish)");
                IsJump = true;
                Invoke(jumpOff, 0.15f);
            }
        }

        var c = Physics2D.Raycast(p + down * u, r, float.PositiveInfinity, layerMask);
        Physics2D.QueriesHitTriggers = triggers;
        if (c && c.Distance <= Random.Range(0.2f, 0.5f) && !IsJump) Decide();

        // Starts 0.4 ahead and 0.37 up with the default offsets, so the two vertical probes look
        // at the track just in front of the runner.
        var q = p + down * u + frontSensorPos.X * r;
        var d = Physics2D.Raycast(q, -u);
        if (!d)
        {
            if (!IsJump)
            {
                // IsGound2 still holds the result of an earlier step here, as the upward ray is
                // cast later; that ray in turn reads the IsGound just set.
                IsGound = false;
                if (!IsGound2) Decide();
            }
        }
        else IsGound = !d.Collider!.GameObject.CompareTag("Ground3");

        var e = Physics2D.Raycast(q, u);
        if (!e)
        {
            if (!IsJump)
            {
                IsGound2 = false;
                if (!IsGound) Decide();
            }
        }
        else IsGound2 = !e.Collider!.GameObject.CompareTag("Ground3");

        // Looks 30 degrees to one side for a deadly obstacle and takes the lock if it finds one.
        // It can't undo a flip made earlier in this step, only hold back later ray decisions.
        var f = Physics2D.Raycast(q + FrontSideSensorPosition * u, Turn(r, 30f), float.PositiveInfinity, layerMask);
        if (f && f.Collider!.GameObject.CompareTag("Finish"))
        {
            if (LogRays) Debug.Log("hitLeftAngle.collider.CompareTag(Finish)");
            IsJump = true;
            Invoke(jumpOff, DecisionLock);
        }

        // The mirrored look to the other side, but only SensorLenght far, so it reacts just to
        // near obstacles.
        var g = Physics2D.Raycast(q - FrontSideSensorPosition * u, Turn(r, -30f), SensorLenght, layerMask);
        if (g && g.Collider!.GameObject.CompareTag("Finish"))
        {
            if (LogRays) Debug.Log("hitRightAngle.collider.CompareTag(Finish)");
            IsJump = true;
            Invoke(jumpOff, DecisionLock);
        }
    }

    /// <summary>
    /// Positive angles turn counterclockwise: (1, 0) by 30 degrees gives about (0.87, 0.5), and by
    /// -30 about (0.87, -0.5).
    /// </summary>
    private static Vector2 Turn(Vector2 v, float degrees)
    {
        float rad = degrees * MathF.PI / 180f;
        float cs = MathF.Cos(rad), sn = MathF.Sin(rad);
        return new Vector2(v.X * cs - v.Y * sn, v.X * sn + v.Y * cs);
    }
}
