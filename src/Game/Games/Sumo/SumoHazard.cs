using Prattfeld.Engine;

namespace Prattfeld.Games.Sumo;

/// <summary>
/// An ice block on the ring. It pops up when placed, leaves shards when it breaks, and melts
/// away after a while so a block can never wall two wrestlers off from each other for good.
/// </summary>
public sealed class SumoHazard : Behaviour
{
    private const float GrowTime = 0.25f;

    public Template? Shards;
    public AudioClip? BreakSound;

    /// <summary>Ready-made shards, when the spawner keeps some.</summary>
    public Components.ObjectPool? ShardSpares;

    /// <summary>The drawn block. Only the picture grows and melts: resizing the collider every frame would rebuild it.</summary>
    public SpriteRenderer? Look;

    /// <summary>Seconds until the block has melted away.</summary>
    public float LifeTime = 12f;

    /// <summary>The last part of its life, spent shrinking into a puddle.</summary>
    public float MeltTime = 1.5f;

    private float age;
    private Color colour;

    protected override void Awake() => colour = Look?.Color ?? Color.White;

    protected override void OnEnable()
    {
        age = 0f;
        SetSize(0.2f);
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        float s;
        if (age < GrowTime)
        {
            // A quick overshoot so a new block is noticed.
            float t = age / GrowTime;
            s = 0.2f + 0.8f * t + 0.25f * MathF.Sin(t * MathF.PI);
        }
        else if (age < LifeTime - MeltTime) s = 1f;
        else if (age < LifeTime)
        {
            float t = (age - (LifeTime - MeltTime)) / MeltTime;
            s = 1f - 0.6f * t;
            if (Look != null) Look.Color = colour.WithAlpha(colour.A * (1f - 0.7f * t));
        }
        else
        {
            GameObject.Destroy(GameObject);
            return;
        }
        SetSize(s);
    }

    private void SetSize(float s)
    {
        if (Look != null) Look.Transform.LocalScale = new System.Numerics.Vector3(s, s, 1f);
    }

    /// <summary>Leaves shards where the block stood; the caller removes the block.</summary>
    public void Shatter()
    {
        if (Shards != null)
        {
            var fx = ShardSpares != null ? ShardSpares.Take(Shards, Transform.Position, Transform.Rotation) : GameObject.Instantiate(Shards, Transform.Position, Transform.Rotation);
            fx.GetComponent<SumoEffect>()?.Play(BreakSound);
        }
    }
}
