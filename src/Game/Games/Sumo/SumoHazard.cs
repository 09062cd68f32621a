using Prattfeld.Engine;

namespace Prattfeld.Games.Sumo;

/// <summary>An ice block on the ring. It pops up when placed and leaves shards when it breaks.</summary>
public sealed class SumoHazard : Behaviour
{
    private const float GrowTime = 0.25f;

    public Template? Shards;
    public AudioClip? BreakSound;

    private float grow;

    protected override void OnEnable()
    {
        grow = 0f;
        Transform.LocalScale = new System.Numerics.Vector3(0.2f, 0.2f, 1f);
    }

    protected override void Update()
    {
        if (grow >= GrowTime) return;
        grow += Time.DeltaTime;
        // A quick overshoot so a new block is noticed.
        float t = Mathf.Clamp01(grow / GrowTime);
        float s = t < 1f ? 0.2f + 0.95f * t + 0.25f * MathF.Sin(t * MathF.PI) : 1f;
        Transform.LocalScale = new System.Numerics.Vector3(s, s, 1f);
    }

    /// <summary>Leaves shards where the block stood; the caller removes the block.</summary>
    public void Shatter()
    {
        if (Shards != null)
        {
            var fx = GameObject.Instantiate(Shards, Transform.Position, Transform.Rotation);
            fx.GetComponent<SumoEffect>()?.Play(BreakSound);
        }
    }
}
