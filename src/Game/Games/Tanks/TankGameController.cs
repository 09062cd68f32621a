using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Match;
using Random = Prattfeld.Engine.Random;

namespace Prattfeld.Games.Tanks;

/// <summary>
/// Runs one tank battle on the shared match flow: last tank standing, no clock. Destroyed tanks
/// never come back; a supply plane crosses now and then and drops bonus boxes. When no bot is
/// left and none of the people left has pressed for <see cref="StandoffSeconds"/>, nobody is going
/// to end it: every tank left blows up together, which is a draw.
/// </summary>
public sealed class TankGameController : EliminationGameController
{
    public const int GameId = 2;
    public const string GameName = "Tank";
    /// <summary>How long people alone on the field may all sit still before the battle is called off.</summary>
    public const float StandoffSeconds = 30f;

    public Template? PlanePrefab;
    public Transform?[] PlaneStartPos = new Transform?[2];
    public float BonusTimer;
    public float RandomTimer;
    public ObjectPool? Pool;
    /// <summary>Seconds for which only people have been left and none of them has pressed.</summary>
    public float Standoff;
    private int presses = -1;

    protected override void Awake()
    {
        base.Awake();
        Pool ??= GetComponent<ObjectPool>();
    }

    protected override void Start() => RandomTimer = Random.Range(4f, 7f);

    protected override void Update()
    {
        if (!IsStart) return;
        WatchStandoff(Time.DeltaTime);
        BonusTimer += Time.DeltaTime;
        if (BonusTimer < RandomTimer) return;
        int n = Random.Range(1, 3);
        var at = PlaneStartPos[n - 1];
        if (PlanePrefab != null && at != null)
        {
            ObjectPool.TakeFrom(Pool, PlanePrefab, at.Position, at.Rotation);
        }
        RandomTimer = Random.Range(13f, 18f);
        BonusTimer = 0;
    }

    private void WatchStandoff(float dt)
    {
        if (IsGameOver) return;
        int left = 0, pressed = 0;
        foreach (var p in Players)
        {
            if (p == null || !p.IsAlive || p.IsDestroying) continue;
            left++;
            var person = p.GetComponent<TankScript>();
            if (person == null) { Standoff = 0; presses = -1; return; }
            pressed += person.Presses;
        }
        if (left < 2 || pressed != presses) { Standoff = 0; presses = pressed; return; }
        Standoff += dt;
        if (Standoff < StandoffSeconds) return;
        foreach (var p in Players)
            if (p != null && p.IsAlive && !p.IsDestroying) p.GetComponent<TankBase>()?.DestroyTank();
    }
}
