using Prattfeld.Engine;

namespace Prattfeld.Components;

/// <summary>Removes its object <see cref="LifeTime"/> seconds after it starts (explosions, sparks).</summary>
public sealed class DestroyByTime : Behaviour
{
    public float LifeTime = 1f;

    protected override void Start() => GameObject.Destroy(GameObject, LifeTime);
}
