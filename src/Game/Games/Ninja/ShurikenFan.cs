using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;

namespace Prattfeld.Games.Ninja;

/// <summary>
/// The payload of a box: a ring of shurikens set around the spot, each pointing outward, let
/// go at once. The ring itself only marks the spot with a flash and goes back to its pool.
/// </summary>
public sealed class ShurikenFan : Behaviour
{
    public Template? Shuriken;
    public int Count = 8;
    /// <summary>How far from the centre each shuriken starts.</summary>
    public float Radius = 0.55f;
    public float LifeTime = 0.4f;
    public AudioClip? Sound;

    private float age;

    protected override void OnEnable() => age = 0f;

    /// <summary>Lets the shurikens go on the given layer.</summary>
    public void Fire(int layer, ObjectPool? pool)
    {
        if (Shuriken == null) return;
        var centre = Transform.Position2D;
        float turn = Engine.Random.Range(0f, 360f / Math.Max(1, Count));
        for (int i = 0; i < Count; i++)
        {
            float angle = turn + i * 360f / Count;
            var at = (centre + Mathf.FromAngle(angle) * Radius).ToVector3();
            var rotation = Mathf.EulerZ(angle);
            var go = pool != null ? pool.Take(Shuriken, at, rotation) : Shuriken.Instantiate(at, rotation);
            SetLayer(go, layer);
            var s = go.GetComponent<ShurikanScript>();
            if (s != null)
            {
                s.Pool = pool;
                // Taken copies already woke with their old heading; send them along this one.
                if (s.rb != null) s.rb.Velocity = Mathf.FromAngle(angle) * s.Speed;
            }
        }
        if (Sound != null) GetComponent<AudioSource>()?.PlayOneShot(Sound);
    }

    private static void SetLayer(GameObject go, int layer)
    {
        go.Layer = layer;
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.Layer = layer;
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        if (age >= LifeTime) PoolMember.Release(GameObject);
    }
}
