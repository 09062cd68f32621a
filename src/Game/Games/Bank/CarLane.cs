using System.Numerics;
using Prattfeld.Engine;
using Random = Prattfeld.Engine.Random;

namespace Prattfeld.Games.Bank;

/// <summary>Sends cars down one lane at uneven gaps so the crossing is never quite safe.</summary>
public sealed class CarLane : Behaviour
{
    public Template[] Cars = [];
    public Vector2 Direction = new(0, 1);
    public float MinGap = 1.6f;
    public float MaxGap = 3.6f;
    public float MinSpeed = 4.5f;
    public float MaxSpeed = 6.5f;

    private float wait;

    protected override void Start() => wait = Random.Range(0.2f, MaxGap);

    protected override void Update()
    {
        wait -= Time.DeltaTime;
        if (wait > 0 || Cars.Length == 0) return;
        wait = Random.Range(MinGap, MaxGap);
        var car = Cars[Random.Range(0, Cars.Length)].Instantiate(Transform.Position, Mathf.EulerZ(Mathf.Angle(Direction)));
        var driver = car.GetComponent<CarDriver>();
        if (driver != null)
        {
            driver.Direction = Direction;
            driver.Speed = Random.Range(MinSpeed, MaxSpeed);
        }
    }
}
