using Prattfeld.Engine;
using Prattfeld.Games.Chicken;

namespace Prattfeld.Games.Bank;

/// <summary>On the money a player carries: a home takes it, a car scatters it.</summary>
public sealed class MyMoneyScript : Behaviour
{
    private bool gone;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (gone || !other.CompareTag("Finish")) return;
        var home = other.GameObject.GetComponent<AddMoneyCountScript>();
        if (home == null) return;
        gone = true;
        home.TakeMoney();
        GetComponentInParent<ChikkenPlayer>()?.Delivered();
        GameObject.Destroy(GameObject);
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (gone || !collision.GameObject.CompareTag("car")) return;
        var carrier = GetComponentInParent<ChikkenPlayer>();
        if (carrier == null) return;
        gone = true;
        carrier.HitByCar();
        GameObject.Destroy(GameObject);
    }
}
