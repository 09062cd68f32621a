using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Match;
using Random = Prattfeld.Engine.Random;

namespace Prattfeld.Games.ColorDash;

/// <summary>
/// Runs one colour dash on the shared match flow: a 60 s score game in which colour boxes and
/// rocket boxes keep appearing at free spawn points.
/// </summary>
public sealed class ColorGameController : ScoredGameController, IBoxSpawner
{
    public const int GameId = 9;
    public const string GameName = "ColorGame";
    public const float ClockSeconds = 60f;
    public const float FirstSpawnDelay = 2f;

    /// <summary>Seconds between colour boxes, and how many may be out before the count blocks the next.</summary>
    public float ColorInterval = 4.3f;
    public int ColorLimit = 1;
    public float RocketInterval = 3.5f;
    public int RocketLimit = 2;

    public GameObject[] SpawnPosition = [];
    public readonly List<GameObject> Points = new();
    public Template? ColorBox;
    public Template? RocketBox;
    public string PointName = "";
    public string AddName = "";
    public float ColorTimer;
    public float RocketTimer;
    public int ColorBoxCount;
    public int RocketBoxCount;
    public AudioClip? SpawnSound;

    public ObjectPool? Pools { get; set; }

    private Action? firstSpawn;

    protected override void Awake()
    {
        base.Awake();
        Flow.GameStarted += () => Invoke(firstSpawn ??= FirstSpawn, FirstSpawnDelay);
    }

    protected override void Start()
    {
        Points.Clear();
        foreach (var p in SpawnPosition) if (p != null) Points.Add(p);
    }

    protected override void FixedUpdate()
    {
        if (!IsStart) return;
        ColorTimer += Time.DeltaTime;
        RocketTimer += Time.DeltaTime;
    }

    protected override void Update()
    {
        // The flow, on this object before us, has already run the end test for this frame.
        if (IsStart)
        {
            if (ColorTimer >= ColorInterval && ColorBoxCount <= ColorLimit)
            {
                ColorBoxCount++;
                ColorTimer = 0;
                Spawn(ColorBox);
            }
            else if (RocketTimer >= RocketInterval && RocketBoxCount <= RocketLimit)
            {
                RocketBoxCount++;
                RocketTimer = 0;
                Spawn(RocketBox);
            }
        }
        if (ColorBoxCount < 0) ColorBoxCount = 0;
        if (RocketBoxCount < 0) RocketBoxCount = 0;
    }

    public void FirstSpawn()
    {
        // The match may have been left or ended in the two seconds since the start.
        if (!IsStart) return;
        Spawn(ColorBox);
        ColorBoxCount++;
    }

    /// <summary>A box at a free spawn point drawn at random, named after the point; none when all are taken.</summary>
    public GameObject? Spawn(Template? template)
    {
        if (template == null || Points.Count == 0) return null;
        int k = Random.Range(0, Points.Count);
        var point = Points[k];
        PointName = point.Name;
        var pos = point.Transform.Position;
        var rot = point.Transform.Rotation;
        var box = Pools != null ? Pools.Take(template, pos, rot) : template.Instantiate(pos, rot);
        box.Name = PointName;
        if (box.GetComponent<BoxLifeTime>() is { } life) life.Controller = this;
        Points.RemoveAt(k);
        if (SpawnSound != null) Flow.Source?.PlayOneShot(SpawnSound);
        return box;
    }

    /// <summary>Frees the spawn point named <see cref="AddName"/> again, once.</summary>
    public void AddPoint()
    {
        foreach (var p in Points) if (p.Name == AddName) return;
        foreach (var p in SpawnPosition) if (p != null && p.Name == AddName) Points.Add(p);
    }

    /// <summary>A player took a box: one fewer of its kind, and its point is free.</summary>
    public void BoxTaken(bool rocket, string boxName)
    {
        if (rocket) RocketBoxCount--;
        else ColorBoxCount--;
        AddName = boxName;
        AddPoint();
    }

    public void BoxExpired(bool isRocketBox, string boxName) => BoxTaken(isRocketBox, boxName);
}
