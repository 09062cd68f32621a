using System.Numerics;
using Prattfeld.Engine;
using Random = Prattfeld.Engine.Random;

namespace Prattfeld.Games.Bank;

/// <summary>
/// Sends cars down one lane at uneven gaps so the crossing is never quite safe. The lane owns
/// a few cars that wait out of sight at its start, so traffic creates nothing while it runs.
/// </summary>
public sealed class CarLane : Behaviour
{
    public Template[] Cars = [];
    public Vector2 Direction = new(0, 1);
    public float MinGap = 1.6f;
    public float MaxGap = 3.6f;
    public float MinSpeed = 4.5f;
    public float MaxSpeed = 6.5f;
    public int PoolSize = 4;
    /// <summary>Seconds between turning the lane round (0: never); it waits for the lane to clear first.</summary>
    public float SwapEvery;

    private readonly List<CarDriver> pool = new(4);
    private float wait;
    private float sinceSwap;

    protected override void Start()
    {
        wait = Random.Range(0.2f, MaxGap);
        if (Cars.Length == 0) return;
        for (int i = 0; i < PoolSize; i++)
        {
            var car = Cars[Random.Range(0, Cars.Length)].Instantiate(Transform.Position, Mathf.EulerZ(Mathf.Angle(Direction)));
            var driver = car.GetComponent<CarDriver>();
            if (driver == null) continue;
            driver.Lane = this;
            driver.Direction = Direction;
            driver.Speed = 0;
            pool.Add(driver);
        }
    }

    protected override void Update()
    {
        if (SwapEvery > 0)
        {
            sinceSwap += Time.DeltaTime;
            if (sinceSwap >= SwapEvery)
            {
                if (AnyDriving()) return;
                TurnRound();
            }
        }
        wait -= Time.DeltaTime;
        if (wait > 0) return;
        wait = Random.Range(MinGap, MaxGap);
        // Any parked car will do; which one is drawn keeps the colours mixed.
        int start = Random.Range(0, Math.Max(1, pool.Count));
        for (int k = 0; k < pool.Count; k++)
        {
            var d = pool[(start + k) % pool.Count];
            if (!d.IsAlive || d.IsDriving) continue;
            d.Transform.Position2D = Transform.Position2D;
            d.Speed = Random.Range(MinSpeed, MaxSpeed);
            return;
        }
    }

    private bool AnyDriving()
    {
        foreach (var d in pool) if (d.IsAlive && d.IsDriving) return true;
        return false;
    }

    /// <summary>The lane now starts at its other end and runs the other way.</summary>
    public void TurnRound()
    {
        sinceSwap = 0;
        Direction = -Direction;
        var at = Transform.Position2D;
        Transform.Position2D = new Vector2(at.X, -at.Y);
        var facing = Mathf.EulerZ(Mathf.Angle(Direction));
        foreach (var d in pool)
        {
            if (!d.IsAlive) continue;
            d.Direction = Direction;
            d.Transform.Rotation = facing;
            d.Transform.Position2D = Transform.Position2D;
        }
    }

    /// <summary>Takes a car that has left the field back to the start of the lane.</summary>
    public void Park(CarDriver car)
    {
        car.Speed = 0;
        car.Transform.Position2D = Transform.Position2D;
    }
}
