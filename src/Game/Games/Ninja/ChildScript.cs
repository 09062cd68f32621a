using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;

namespace Prattfeld.Games.Ninja;

/// <summary>
/// The box collector a ninja carries: touching a box frees its spawn point, pops a shuriken
/// burst out of the ninja and leaves a spark where the box hung.
/// </summary>
public sealed class ChildScript : Behaviour
{
    public const string BoxTag = "Box";

    public Template? RocketPrefabPrefab;
    public Template? SparkPrefab;
    public NinjaGameController? Controller;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag(BoxTag)) return;
        var box = other.GameObject;
        // Two ninjas can reach one box in the same step; the first one takes it.
        var script = box.GetComponent<NinjaBoxScript>();
        if (script != null && !script.TryTake()) return;
        if (script == null && box.IsDestroying) return;
        var c = Controller;
        var pool = c?.Pool;
        if (c != null)
        {
            c.RocketBoxCount -= 1;
            if (c.RocketBoxCount < 0) c.RocketBoxCount = 0;
            c.AddNewName = box.Name;
            c.AddPoint();
        }
        if (RocketPrefabPrefab != null)
        {
            var burst = pool != null ? pool.Take(RocketPrefabPrefab, Transform.Position, Quaternion.Identity) : RocketPrefabPrefab.Instantiate(Transform.Position, Quaternion.Identity);
            // The burst flies on this ninja's team layer, so it passes through the one who set it off.
            burst.GetComponent<ShurikenFan>()?.Fire(GameObject.Layer, pool);
        }
        if (SparkPrefab != null)
        {
            if (pool != null) pool.Take(SparkPrefab, box.Transform.Position, box.Transform.Rotation);
            else SparkPrefab.Instantiate(box.Transform.Position, box.Transform.Rotation);
        }
        PoolMember.Release(box);
    }
}
