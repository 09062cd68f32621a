using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Match;
using Random = Prattfeld.Engine.Random;

namespace Prattfeld.Games.Tanks;

/// <summary>
/// Runs one tank battle on the shared match flow: last tank standing, no clock. Destroyed tanks
/// never come back; a supply plane crosses now and then and drops bonus boxes.
/// </summary>
public sealed class TankGameController : EliminationGameController
{
    public const int GameId = 2;
    public const string GameName = "Tank";

    public Template? PlanePrefab;
    public Transform?[] PlaneStartPos = new Transform?[2];
    public float BonusTimer;
    public float RandomTimer;
    public ObjectPool? Pool;

    protected override void Awake()
    {
        base.Awake();
        Pool ??= GetComponent<ObjectPool>();
    }

    protected override void Start() => RandomTimer = Random.Range(4f, 7f);

    protected override void Update()
    {
        if (!IsStart) return;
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
}
