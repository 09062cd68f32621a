/*
 * Runs a cannon ball from launch to removal, whether it is pooled or made on its own. A loose ball
 * launches from Start and a pooled one from Unpark; after that it ends by age, by slowing down or
 * by hitting something, and all three go through Remove. The parked and launched flags are shared
 * by these paths, so a ball that has already ended ignores further updates and collisions.
 */
using System.Numerics;
using Prattfeld.Engine;
using Prattfeld.Components;
using Prattfeld.Match;

namespace Prattfeld.Games.SeaBattle;

/// <summary>
/// A slingshot ball: flies off with one push, drops into the sea once it slows down, and sinks
/// the ship it hits: +1 for the shooter, or -1 when the ship is the shooter's own colour.
/// </summary>
public sealed class CannonBallScript : Behaviour, IParkable
{
    public const float FallSpeed = 3.5f;
    public const string PlusText = "+1";
    public const string MinusText = "-1";

    public float ForcePower = 28f;
    public float LifeTime = 3.5f;
    public float MoveSpeed;
    public Template? Splash, BigExplosion, ShipRuin, TextPrefab;
    public SeaBattleController? Controller;
    public string PlayerTag = "", MyTag = "";
    public ObjectPool? Pool;

    public bool IsParked { get; private set; }
    private Rigidbody2D? rb;
    private float age;
    private bool launched;

    protected override void Awake()
    {
        rb = GetComponent<Rigidbody2D>();
        // A controller assigned beforehand is kept; otherwise it is looked up on the main camera.
        // If neither exists, hits still play out but score nothing.
        Controller ??= GameObject.FindWithTag("MainCamera")?.GetComponent<SeaBattleController>();
    }

    protected override void Start()
    {
        // A ball made without the pool launches itself; a pooled one launches when it leaves the pool.
        if (!launched && !IsParked) Launch();
    }

    private void Launch()
    {
        // Set before the body check, so that even a ball without a body counts as launched and
        // simply ages out.
        launched = true;
        age = 0;
        if (rb == null) return;
        rb.Velocity = Vector2.Zero;
        rb.AddForce(Transform.Right.ToVector2() * ForcePower, ForceMode2D.Impulse);
        // An impulse divided by mass is the starting speed: 28 at mass 1. The floor on the mass
        // avoids dividing by zero.
        MoveSpeed = ForcePower / Math.Max(0.0001f, rb.Mass);
    }

    protected override void Update()
    {
        if (IsParked) return;
        age += Time.DeltaTime;
        if (age >= LifeTime) Remove();
    }

    protected override void FixedUpdate()
    {
        if (IsParked || rb == null || !launched) return;
        MoveSpeed = rb.Velocity.Length();
        if (MoveSpeed <= FallSpeed)
        {
            Effect(Splash, Transform.Position, Transform.Rotation);
            Remove();
        }
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (IsParked || !launched) return;
        var hit = collision.GameObject;
        // A ship that is already destroyed or back in the pool is ignored, so it can't be scored
        // twice.
        if (!hit.IsAlive || hit.IsDestroying || hit.GetComponent<PoolMember>() is { InPool: true }) return;
        if (hit.GetComponent<SharkScript>() is { IsParked: true }) return;

        int colour = SeaBattleController.ColourOfName(GameObject.Name);
        // The ball must carry the same object name as its shooter's ships, since the name alone
        // decides both colour and ownership.
        bool own = hit.Name == GameObject.Name;
        var text = Effect(TextPrefab, hit.Transform.Position, Quaternion.Identity);
        var label = text?.GetComponentInChildren<Label>();
        if (label != null) label.Text = own ? MinusText : PlusText;
        if (Controller != null)
        {
            if (own) Controller.DeletePoint(colour);
            else Controller.AddPoint(colour);
        }
        OptionsIntro.Buzz();
        Effect(BigExplosion, Transform.Position, Quaternion.Identity);
        Effect(ShipRuin, hit.Transform.Position, hit.Transform.Rotation);
        PoolMember.Release(hit);
        // Comes last because parking moves the ball away, and the effects above need its position.
        Remove();
    }

    private GameObject? Effect(Template? template, Vector3 at, Quaternion rotation)
    {
        if (template == null) return null;
        return Pool != null ? Pool.Take(template, at, rotation) : template.Instantiate(at, rotation);
    }

    private void Remove()
    {
        if (IsParked) return;
        // Without a pool the parked flag is set by hand, so later callbacks stop before the object
        // is gone.
        if (Pool != null && GetComponent<PoolMember>() != null) PoolMember.Release(GameObject);
        else { IsParked = true; GameObject.Destroy(GameObject); }
    }

    public void Park()
    {
        IsParked = true;
        launched = false;
        if (rb != null) { rb.Velocity = Vector2.Zero; rb.AngularVelocity = 0; }
        Transform.Position = ObjectPool.ParkPosition;
    }

    public void Unpark()
    {
        IsParked = false;
        Launch();
    }
}
