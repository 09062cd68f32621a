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
    private ObjectPool? spares;
    /// <summary>New chickens a match may need: one per catch, and a match ends at twenty.</summary>
    public const int SpareChickens = 26;

    public int LooseCount
    {
        get
        {
            for (int i = loose.Count - 1; i >= 0; i--)
                if (!loose[i].IsAlive || loose[i].IsDestroying) loose.RemoveAt(i);
            return loose.Count;
        }
    }

    /// <summary>Counts a chicken the scene placed by hand as part of the flock.</summary>
    public void Adopt(GameObject chicken) => loose.Add(chicken);

    protected override void Start()
    {
        if (ChickenPrefab != null) {
            spares = GameObject.AddComponent<ObjectPool>();
            spares.Shelve(ChickenPrefab, SpareChickens);
        }
    }

    protected override void Update()
    {
        timer += Time.DeltaTime;
        if (timer < Interval || ChickenPrefab == null || LooseCount >= Flock) return;
        timer = 0;
        var at = Door != null ? Door.Position : Transform.Position;
        var spot = at + new Vector3(Random.Range(-0.4f, 0.4f), -0.2f, 0);
        var chicken = spares != null ? spares.Take(ChickenPrefab, spot, Quaternion.Identity) : ChickenPrefab.Instantiate(spot, Quaternion.Identity);
        loose.Add(chicken);
    }
}
