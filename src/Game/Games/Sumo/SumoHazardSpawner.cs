using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;

namespace Prattfeld.Games.Sumo;

/// <summary>
/// Keeps a few ice blocks on the ring while the match runs: a new one now and then, on a spot
/// clear of the wrestlers and of the other blocks.
/// </summary>
public sealed class SumoHazardSpawner : Behaviour
{
    public Template? Hazard;
    public SumoGameController? Controller;

    public int MaxHazards = 3;
    public float FirstDelay = 3f;
    public float Interval = 4f;

    /// <summary>Blocks are placed within this distance of the ring's centre.</summary>
    public float Radius = 2.8f;

    /// <summary>How far a new block keeps from wrestlers and other blocks.</summary>
    public float Clearance = 1.5f;

    private readonly List<GameObject> live = new(8);
    private readonly List<GameObject> wrestlers = new(4);
    private readonly Action spawn;
    private ObjectPool? spares;

    public SumoHazardSpawner() => spawn = SpawnOne;

    public IReadOnlyList<GameObject> Live => live;

    protected override void Start()
    {
        // A block every few seconds for the longest bouts, and the shards of each.
        spares = GameObject.AddComponent<ObjectPool>();
        if (Hazard != null) spares.Shelve(Hazard, 20);
        if (SumoScene.Shards != null) spares.Shelve(SumoScene.Shards, 20);
        InvokeRepeating(spawn, FirstDelay, Interval);
    }

    /// <summary>Places one block if there is room and the match is on.</summary>
    public void SpawnOne()
    {
        if (Hazard == null || (Controller != null && (!Controller.IsStart || Controller.IsGameOver))) return;
        for (int i = live.Count - 1; i >= 0; i--)
            if (!live[i].IsAlive || live[i].IsDestroying) live.RemoveAt(i);
        if (live.Count >= MaxHazards) return;
        GameObject.FindGameObjectsWithTag("Player", wrestlers);
        for (int attempt = 0; attempt < 10; attempt++)
        {
            var p = Transform.Position2D + Engine.Random.InsideUnitCircle * Radius;
            if (!IsClear(p)) continue;
            Place(p);
            return;
        }
    }

    /// <summary>Places a block at a point, whatever stands there.</summary>
    public GameObject? Place(Vector2 point)
    {
        if (Hazard == null) return null;
        float angle = Engine.Random.Range(0f, 60f);
        var go = spares != null ? spares.Take(Hazard, new Vector3(point, 0), Mathf.EulerZ(angle)) : GameObject.Instantiate(Hazard, point, angle);
        var block = go.GetComponent<SumoHazard>();
        if (block != null && block.Shards == SumoScene.Shards) block.ShardSpares = spares;
        live.Add(go);
        return go;
    }

    private bool IsClear(Vector2 p)
    {
        float min = Clearance * Clearance;
        for (int i = 0; i < wrestlers.Count; i++)
            if (Vector2.DistanceSquared(wrestlers[i].Transform.Position2D, p) < min) return false;
        for (int i = 0; i < live.Count; i++)
            if (Vector2.DistanceSquared(live[i].Transform.Position2D, p) < min) return false;
        return true;
    }
}
