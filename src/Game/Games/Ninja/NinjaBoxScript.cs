using System.Numerics;
using Prattfeld.Engine;

namespace Prattfeld.Games.Ninja;

/// <summary>
/// A shuriken box hanging in the air. It stays until a ninja takes it: its timed removal was
/// never wired to anything, so boxes do not expire. It bobs so it reads as something to grab.
/// </summary>
public sealed class NinjaBoxScript : Behaviour
{
    public float LifeTime = 9f;
    public Template? StarObject;
    public bool isColorGame;
    public bool isRocketBox = true;
    public NinjaGameController? Controller;
    public Transform? Look;

    private float age;
    private readonly Action destroyObject;

    public NinjaBoxScript() => destroyObject = DestroyObject;

    /// <summary>Taken by a ninja in this life: no one else can take it.</summary>
    public bool IsTaken { get; private set; }

    protected override void OnEnable()
    {
        age = 0f;
        IsTaken = false;
        Invoke(destroyObject, LifeTime);
        Animate();
    }

    protected override void OnDisable() => CancelInvoke(destroyObject);

    /// <summary>Runs after <see cref="LifeTime"/> and does nothing: a box stays until collected.</summary>
    public void DestroyObject() { }

    /// <summary>Claims the box for one taker; false when someone got it first.</summary>
    public bool TryTake()
    {
        if (IsTaken || !GameObject.ActiveInHierarchy || GameObject.IsDestroying) return false;
        IsTaken = true;
        return true;
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        Animate();
    }

    private void Animate()
    {
        if (Look == null) return;
        float pop = age < 0.25f ? 0.3f + 0.7f * (age / 0.25f) : 1f;
        float s = pop * (1f + 0.05f * MathF.Sin(age * 5f));
        Look.LocalScale = new Vector3(s, s, 1f);
        Look.LocalPosition = new Vector3(0, 0.12f * MathF.Sin(age * 2.4f), 0);
        Look.LocalAngle = 6f * MathF.Sin(age * 1.7f);
    }
}
