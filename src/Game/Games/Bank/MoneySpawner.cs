using Prattfeld.Components;
using Prattfeld.Engine;
using Random = Prattfeld.Engine.Random;

namespace Prattfeld.Games.Bank;

/// <summary>
/// Puts money boxes on free spawn points: never more than four on the field, a new one
/// 0.7 s after the last spawn or pick-up, and never on a point that already holds one.
/// Each box is named after its point so a pick-up can free the point again.
/// </summary>
public sealed class MoneySpawner : Behaviour
{
    public Transform[] SpawnPoints = [];
    public List<Transform> Points = new(8);
    public Template? MoneyBox;
    public int SpawnCount;
    public float SpawnTimer;
    public string PointName = "";
    public string AddName = "";

    public const float SpawnDelay = 0.7f;
    public const int MaxOnField = 4;
    /// <summary>Boxes built ahead for a match; more are made if play runs past them.</summary>
    public const int SpareBoxes = 60;

    private ObjectPool? spares;

    protected override void Start()
    {
        Points.Clear();
        Points.AddRange(SpawnPoints);
        if (MoneyBox != null) {
            spares = GameObject.AddComponent<ObjectPool>();
            spares.Shelve(MoneyBox, SpareBoxes);
        }
        if (Spawn()) SpawnCount++;
    }

    protected override void Update()
    {
        SpawnTimer += Time.DeltaTime;
        if (SpawnTimer >= SpawnDelay && SpawnCount < MaxOnField)
        {
            SpawnTimer = 0;
            // Counted only when a box really appears, so the count never runs ahead of the field.
            if (Spawn()) SpawnCount++;
        }
        if (SpawnCount < 0) SpawnCount = 0;
    }

    private bool Spawn()
    {
        if (Points.Count == 0 || MoneyBox == null) return false;
        var point = Points[Random.Range(0, Points.Count)];
        var box = spares != null ? spares.Take(MoneyBox, point.Position, point.Rotation) : MoneyBox.Instantiate(point.Position, point.Rotation);
        box.Name = point.GameObject.Name;
        PointName = box.Name;
        Points.Remove(point);
        return true;
    }

    /// <summary>A player took the box of this name: its point is free again.</summary>
    public void PickUp(string boxName)
    {
        SpawnTimer = 0;
        SpawnCount--;
        AddName = boxName;
        for (int i = 0; i < Points.Count; i++)
            if (Points[i].GameObject.Name == boxName) return;
        for (int i = 0; i < SpawnPoints.Length; i++)
            if (SpawnPoints[i].GameObject.Name == boxName) Points.Add(SpawnPoints[i]);
    }
}
