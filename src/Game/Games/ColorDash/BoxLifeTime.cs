using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;

namespace Prattfeld.Games.ColorDash;

/// <summary>What a box tells the game that spawned it when it runs out of time.</summary>
public interface IBoxSpawner
{
    /// <summary>A box of the given kind, named after its spawn point, is gone.</summary>
    void BoxExpired(bool isRocketBox, string boxName);

    /// <summary>The pool the box and its effects come from, if the game pools them.</summary>
    ObjectPool? Pools { get; }
}

/// <summary>
/// A colour box or a rocket box on the floor: it waits <see cref="LifeTime"/> seconds, leaves
/// a puff and frees its spawn point. A player who touches it first takes it.
/// </summary>
public sealed class BoxLifeTime : Behaviour
{
    public float LifeTime = 9f;
    public Template? StarObject;
    public bool isColorGame = true;
    public bool isRocketBox;
    public bool IsNinja;
    public IBoxSpawner? Controller;

    /// <summary>The drawn box, popped in on spawn and blinking before it goes.</summary>
    public Transform? Look;
    public SpriteRenderer? LookRenderer;

    // Blinks over its last seconds so players can see it is about to go.
    private const float WarnSeconds = 2f;
    private const float PopSeconds = 0.25f;

    private float age;

    /// <summary>Counts the box's lives: a reused box starts a new one, so someone who saw the old one can tell.</summary>
    public int Life { get; private set; }

    /// <summary>Taken by a player (or gone) in this life: nobody else can take it.</summary>
    public bool IsTaken { get; private set; }

    public float Age => age;

    protected override void OnEnable()
    {
        age = 0f;
        IsTaken = false;
        Life++;
        Animate();
    }

    protected override void Update()
    {
        if (IsTaken) return;
        age += Time.DeltaTime;
        Animate();
        if (age >= LifeTime) DestroyObject();
    }

    /// <summary>Claims the box for one taker; false when someone got it first.</summary>
    public bool TryTake()
    {
        if (IsTaken || !GameObject.ActiveInHierarchy) return false;
        IsTaken = true;
        return true;
    }

    /// <summary>Time is up: a puff where it stood, the spawn point freed, the box gone.</summary>
    public void DestroyObject()
    {
        if (IsTaken) return;
        IsTaken = true;
        var pools = Controller?.Pools;
        if (StarObject != null)
        {
            if (pools != null) pools.Take(StarObject, Transform.Position, Transform.Rotation);
            else StarObject.Instantiate(Transform.Position, Transform.Rotation);
        }
        if (isColorGame || (IsNinja && isRocketBox)) Controller?.BoxExpired(isRocketBox, GameObject.Name);
        PoolMember.Release(GameObject);
    }

    /// <summary>Takes the box off the floor after a player took it.</summary>
    public void Remove() => PoolMember.Release(GameObject);

    private void Animate()
    {
        if (Look == null) return;
        float s = age < PopSeconds ? 0.4f + 0.6f * Back(age / PopSeconds) : 1f + 0.04f * MathF.Sin(age * 5f);
        Look.LocalScale = new Vector3(s, s, 1f);
        Look.LocalPosition = new Vector3(0, 0.05f * MathF.Sin(age * 3f), 0);
        if (LookRenderer != null)
        {
            float left = LifeTime - age;
            bool hidden = left < WarnSeconds && MathF.Sin(left * 28f) > 0.35f;
            LookRenderer.Color = hidden ? Color.White.WithAlpha(0.35f) : Color.White;
        }
    }

    // A little overshoot makes the pop-in read as a spawn.
    private static float Back(float t)
    {
        t = Mathf.Clamp01(t);
        const float c = 1.7f;
        float u = t - 1f;
        return 1f + (c + 1f) * u * u * u + c * u * u;
    }
}
