using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Games.Bomb;

/// <summary>
/// Runs one bomb match on the shared match flow: bots are objects of their own, there is no
/// clock, groups of bombs drop one after another, each living a little less than the last, and
/// the last player standing wins by elimination.
/// </summary>
public sealed class BombGameController : EliminationGameController
{
    public const int GameId = 16;
    public const string GameName = "BombGame";

    /// <summary>Each group lives this much less than the one before.</summary>
    public const float LifeStep = 0.15f;
    /// <summary>Part of the pause after a group that follows its own life.</summary>
    public const float AfterGroup = 0.5f;
    // Once groups live no time at all the pause would melt away; one group a frame is no match.
    public const float MinPause = 0.25f;

    public ObjectPool? Pool;

    public Template? hazard0;
    public Template[] Hazards = [];
    public List<Template> someList = new();
    public int HazartCount;
    public Transform? SpawnPosition;
    public float spawnWait = 3f;
    public float startWait = 1f;
    public float waveWait = 0.6f;
    public int hazardCount;

    /// <summary>The group dropped last, if it is still on the field.</summary>
    public HazardGroupScript? CurrentGroup { get; private set; }

    /// <summary>How many groups have been dropped this match.</summary>
    public int GroupsSpawned { get; private set; }

    private bool routineRunning;
    private float untilNext;


    protected override void Awake()
    {
        base.Awake();
        Pool ??= GetComponent<ObjectPool>();
        Flow.GameStarted += StartSpawning;
    }

    protected override void Start()
    {
        someList.Clear();
        someList.AddRange(Hazards);
        Shuffle(someList);
    }

    /// <summary>Swaps each entry with one drawn from itself to the end, so every order is equally likely.</summary>
    public static void Shuffle(List<Template> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            int j = Engine.Random.Range(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    private void StartSpawning()
    {
        if (routineRunning) return;
        routineRunning = true;
        untilNext = startWait;
    }

    // The drop routine as a countdown: it keeps no allocations and runs at most one group a frame.
    protected override void Update()
    {
        if (!routineRunning) return;
        untilNext -= Time.DeltaTime;
        if (untilNext > 0f) return;
        if (IsStart) SpawnNext();
        untilNext = Math.Max(MinPause, spawnWait + AfterGroup + waveWait);
    }

    /// <summary>Drops the next group in the order: the opener, then the shuffled groups round and round.</summary>
    public void SpawnNext()
    {
        if (HazartCount < 0)
        {
            HazartCount = 0;
            return;
        }
        var template = NextTemplate();
        if (template != null)
        {
            var at = SpawnPosition != null ? SpawnPosition.Position : Vector3.Zero;
            var go = Pool != null ? Pool.Take(template, at, Quaternion.Identity) : template.Instantiate(at, Quaternion.Identity);
            var group = go.GetComponent<HazardGroupScript>();
            if (group != null)
            {
                group.MyLifeTime = spawnWait - LifeStep;
                group.Pool = Pool;
                group.StartPlay();
                CurrentGroup = group;
            }
            GroupsSpawned++;
        }
        HazartCount += 1;
        spawnWait -= LifeStep;
    }

    private Template? NextTemplate()
    {
        // Without other groups the opener comes round again instead of failing.
        if (HazartCount == 0 || someList.Count == 0) return hazard0;
        if (HazartCount > someList.Count) HazartCount = 1;
        return someList[HazartCount - 1];
    }
}
