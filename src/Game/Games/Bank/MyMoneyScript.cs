using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Games.Chicken;

namespace Prattfeld.Games.Bank;

/// <summary>On the money a player carries: a home takes it, a car scatters it.</summary>
public sealed class MyMoneyScript : Behaviour
{
    private bool gone;

    // Pooled money comes back for the next pick-up.
    protected override void OnEnable() => gone = false;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (gone || !other.CompareTag("Finish")) return;
        var home = other.GameObject.GetComponent<AddMoneyCountScript>();
        if (home == null) return;
        gone = true;
        home.TakeMoney();
        var carrier = GetComponentInParent<ChikkenPlayer>();
        if (carrier != null) carrier.Delivered();
        else PoolMember.Release(GameObject);
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (gone || !collision.GameObject.CompareTag("car")) return;
        var carrier = GetComponentInParent<ChikkenPlayer>();
        if (carrier == null) return;
        gone = true;
        // The carrier drops its load, this one, as it goes down.
        carrier.HitByCar();
    }
}
