using System.Numerics;
using Prattfeld.Engine;
using Prattfeld.Components;
using Random = Prattfeld.Engine.Random;

namespace Prattfeld.Games.Chicken;

/// <summary>The hen house: lets a new chicken out whenever the yard runs short of them.</summary>
public sealed class ChickenCoop : Behaviour
{
    public Template? ChickenPrefab;
    public Transform? Door;
    /// <summary>Loose chickens the yard keeps.</summary>
    public int Flock = 9;
    public float Interval = 1.2f;

    private readonly List<GameObject> loose = new(16);
    private float timer;
    /// <summary>Where new chickens come from and caught ones go back to; none builds fresh ones.</summary>
    public ObjectPool? Pool;
    /// <summary>Chickens kept ready beyond the starting flock, which goes back to the pool when caught.</summary>
    public const int SpareChickens = 4;

    public int LooseCount
    {
        get
        {
            for (int i = loose.Count - 1; i >= 0; i--)
                if (!loose[i].IsAlive || loose[i].IsDestroying || !loose[i].ActiveSelf) loose.RemoveAt(i);
            return loose.Count;
        }
    }

    /// <summary>Counts a chicken the scene placed by hand as part of the flock.</summary>
    public void Adopt(GameObject chicken)
    {
        loose.Add(chicken);
        if (Pool != null && ChickenPrefab != null) Pool.Adopt(chicken, ChickenPrefab);
    }

    protected override void Update()
    {
        timer += Time.DeltaTime;
        if (timer < Interval || ChickenPrefab == null || LooseCount >= Flock) return;
        timer = 0;
        var at = Door != null ? Door.Position : Transform.Position;
        // Anywhere round the door: the hen house stands in the middle, so no side is nearer.
        var spot = at + (Random.InsideUnitCircle * 0.4f).ToVector3();
        var chicken = Pool != null ? Pool.Take(ChickenPrefab, spot, Quaternion.Identity) : ChickenPrefab.Instantiate(spot, Quaternion.Identity);
        if (!loose.Contains(chicken)) loose.Add(chicken);
    }
}
