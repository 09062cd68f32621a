using Prattfeld.Components;
using Prattfeld.Engine;

namespace Prattfeld.Games.Bomb;

/// <summary>
/// One bomb: it drops in, blinks faster and faster, and after its life (plus up to a fifth of a
/// second, so a group's bombs go off a little apart) leaves a blast where it lay.
/// </summary>
public sealed class HazardAnimationScript : Behaviour
{
    public const string DropAnimation = "HazardAnimation";
    public const string LoopAnimation = "HazardLoopAnimation";
    public const float LoopAfter = 0.4f;
    public const float MaxFuseSpread = 0.2f;

    public float LifeTime;
    public Template? ExplosionPrefab;
    public Animation? Anim;
    public ObjectPool? Pool;
    /// <summary>The group that laid this bomb, until it goes off.</summary>
    public HazardGroupScript? Group;

    /// <summary>The floor warning under the bomb; it glows more as the blast nears.</summary>
    public SpriteRenderer? Warning;

    /// <summary>Seconds since this bomb was armed.</summary>
    public float Age { get; private set; }

    /// <summary>When this bomb goes off, counted from its arming.</summary>
    public float FuseTime { get; private set; }

    private Color warningColour;
    private readonly Action playLoop;
    private readonly Action startExplosion;

    public HazardAnimationScript()
    {
        playLoop = PlayLoop;
        startExplosion = StartExplosion;
    }

    protected override void Awake()
    {
        Anim ??= GetComponent<Animation>();
        if (Warning != null) warningColour = Warning.Color;
    }

    public void StartHazard()
    {
        Age = 0f;
        Anim?.Play(DropAnimation);
        Invoke(playLoop, LoopAfter);
        FuseTime = Math.Max(0f, LifeTime + Engine.Random.Range(0f, MaxFuseSpread));
        Invoke(startExplosion, FuseTime);
        ShowWarning();
    }

    public void PlayLoop()
    {
        if (GameObject.ActiveInHierarchy) Anim?.Play(LoopAnimation);
    }

    /// <summary>The blast takes the bomb's place.</summary>
    public void StartExplosion()
    {
        if (!GameObject.ActiveInHierarchy) return;
        if (ExplosionPrefab != null)
        {
            if (Pool != null) Pool.Take(ExplosionPrefab, Transform.Position, Transform.Rotation);
            else ExplosionPrefab.Instantiate(Transform.Position, Transform.Rotation);
        }
        Group = null;
        PoolMember.Release(GameObject);
    }

    /// <summary>Stops a bomb that has not gone off, for its group leaving the field.</summary>
    public void Disarm()
    {
        CancelInvoke();
        Group = null;
        if (GameObject.ActiveSelf) PoolMember.Release(GameObject);
    }

    protected override void Update()
    {
        Age += Time.DeltaTime;
        ShowWarning();
    }

    private void ShowWarning()
    {
        if (Warning == null) return;
        float t = FuseTime > 0f ? Mathf.Clamp01(Age / FuseTime) : 1f;
        // A slow throb that speeds up and brightens towards the blast.
        float throb = 0.5f + 0.5f * MathF.Sin(Age * (6f + 18f * t));
        Warning.Color = warningColour.WithAlpha(warningColour.A * (0.25f + 0.55f * t + 0.2f * throb * t));
    }
}
