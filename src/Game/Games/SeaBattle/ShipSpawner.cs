using System.Collections;
using Prattfeld.Engine;
using Prattfeld.Components;
using Random = Prattfeld.Engine.Random;

namespace Prattfeld.Games.SeaBattle;

/// <summary>Sends ships of random colours along the path for as long as the scene runs.</summary>
public sealed class ShipSpawner : Behaviour
{
    public Transform? Path;
    public Template? ShipRed, ShipBlue, ShipGreen, ShipYellow;
    public readonly List<Template> Ships = new();
    public float startWait = 0.3f;
    public float spawnWait;
    public float waveWait;
    public float MinValue = 1.8f;
    public float MaxValue = 2.4f;
    public int PlayerNumers;
    public ObjectPool? Pool;

    /// <summary>
    /// The lane's far end, with the path back. When set, the ends take turns: every other ship
    /// sails the other way, so each slingshot along the lane gets the first shot at half of them.
    /// </summary>
    public Transform? OtherEnd;
    public Transform? OtherPath;
    private bool fromOtherEnd;

    /// <summary>Ships sent so far (for tests and the bench).</summary>
    public int Spawned { get; private set; }

    protected override void Start()
    {
        PlayerNumers = PlayerPrefs.GetInt("PlayerNumers");
        spawnWait = Random.Range(MinValue, MaxValue);
        waveWait = Random.Range(MinValue, MaxValue);
        Ships.Clear();
        if (ShipRed != null) Ships.Add(ShipRed);
        if (ShipBlue != null) Ships.Add(ShipBlue);
        if (ShipGreen != null) Ships.Add(ShipGreen);
        if (ShipYellow != null) Ships.Add(ShipYellow);
        // Which end goes first is tossed, so over many matches neither end has the odd ship.
        if (OtherEnd != null) fromOtherEnd = Random.Value < 0.5f;
        StartCoroutine(SpawnWaves());
    }

    private IEnumerator SpawnWaves()
    {
        // Waits are kept and yielded again, so the endless loop makes no garbage.
        var start = Wait.Seconds(startWait);
        var between = Wait.Seconds(spawnWait);
        var wave = Wait.Seconds(waveWait);
        yield return start;
        while (true)
        {
            if (Ships.Count > 0) SpawnOne();
            yield return between;
            yield return wave;
        }
    }

    public GameObject SpawnOne()
    {
        var template = Ships[Random.Range(0, Ships.Count)];
        var from = fromOtherEnd && OtherEnd != null ? OtherEnd : Transform;
        var path = fromOtherEnd && OtherEnd != null ? OtherPath : Path;
        if (OtherEnd != null) fromOtherEnd = !fromOtherEnd;
        var ship = Pool != null
            ? Pool.Take(template, from.Position, from.Rotation)
            : template.Instantiate(from.Position, from.Rotation);
        ship.Name = template.Name;
        var swim = ship.GetComponent<SharkScript>();
        if (swim != null) swim.Path = path;
        Spawned++;
        return ship;
    }
}
