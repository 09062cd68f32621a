using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Match;

using Random = Prattfeld.Engine.Random;

namespace Prattfeld.Games.Ninja;

/// <summary>
/// Runs one ninja match on the shared match flow: bots are objects of their own, there is no
/// clock, the last ninja standing wins by elimination. Every 3.5 s a shuriken box appears at
/// a free spawn point, never more than three at once; a collected box frees its point again.
/// The game's speed is put back to normal when the match ends and when the scene is left.
/// </summary>
public sealed class NinjaGameController : EliminationGameController
{
    public const int GameId = 13;
    public const string GameName = "Ninja";
    public const float BoxInterval = 3.5f;
    public const int MaxBoxes = 3;

    public GameObject?[] HealthLine => Flow.HomeObject;
    public GameObject[] SpawnPosition = [];
    public List<GameObject> Points = new();
    public Template? RocketBox;
    public AudioClip? SpawnSound;
    public float RocketTimer;
    public int RocketBoxCount;
    public string PointName = "";
    public string AddNewName = "";
    public int SpawnCount;

    public ObjectPool? Pool;
    public AudioSource? Source;

    protected override void Awake()
    {
        base.Awake();
        Pool ??= GetComponent<ObjectPool>();
        Flow.Ended += _ => Time.TimeScale = 1f;
    }

    protected override void Start()
    {
        // A ninja's own object stays where it was built while its parts fly about: its slot
        // marker rides on the head instead.
        foreach (var p in ActivePlayers)
        {
            var head = p.GetComponent<NinjaScript>()?.Head;
            int slot = PlayerSlots.SlotOfName(p.Name);
            if (head == null || slot == 0) continue;
            var marker = GameObject.Find("SlotMarker" + PlayerSlots.Colour(slot))?.GetComponent<SlotMarker>();
            if (marker != null && marker.Target == p.Transform)
            {
                marker.Target = head.Transform;
                marker.Offset = new System.Numerics.Vector2(0f, 0.6f);
            }
        }
    }

    protected override void FixedUpdate()
    {
        if (IsStart) RocketTimer += Time.FixedDeltaTime;
    }

    protected override void Update()
    {
        if (!IsStart) return;
        if (RocketTimer >= BoxInterval && RocketBoxCount <= MaxBoxes - 1)
        {
            RocketTimer = 0f;
            RocketBoxCount += 1;
            SpawnBox();
        }
        if (RocketBoxCount < 0) RocketBoxCount = 0;
    }

    /// <summary>A box at a random free point, named after it; an empty pool makes none.</summary>
    public void SpawnBox()
    {
        if (Points.Count == 0 || RocketBox == null) return;
        int i = Random.Range(0, Points.Count);
        var point = Points[i];
        PointName = point.Name;
        var t = point.Transform;
        var box = Pool != null ? Pool.Take(RocketBox, t.Position, t.Rotation) : RocketBox.Instantiate(t.Position, t.Rotation);
        box.Name = PointName;
        var script = box.GetComponent<NinjaBoxScript>();
        if (script != null) script.Controller = this;
        Points.RemoveAt(i);
        if (Source != null) Source.PlayOneShot(SpawnSound);
    }

    /// <summary>Gives the point named <see cref="AddNewName"/> back to the pool, once.</summary>
    public void AddPoint()
    {
        foreach (var p in Points) if (p != null && p.Name == AddNewName) return;
        foreach (var p in SpawnPosition) if (p != null && p.Name == AddNewName) Points.Add(p);
    }

    /// <summary>How many boxes hang in the arena now.</summary>
    public int BoxesOut
    {
        get
        {
            int n = 0;
            var all = GameObject.FindGameObjectsWithTag(ChildScript.BoxTag, boxScratch);
            foreach (var b in all) if (b.ActiveInHierarchy && !b.IsDestroying && b.GetComponent<NinjaBoxScript>() is not { IsTaken: true }) n++;
            return n;
        }
    }

    private readonly List<GameObject> boxScratch = new();

    /// <summary>Asks before leaving, as every match does, with the game at normal speed.</summary>
    public new void MainMenuButton()
    {
        Time.TimeScale = 1f;
        Flow.MainMenuButton();
    }

    protected override void OnDestroy() => Time.TimeScale = 1f;
}
