using Prattfeld.Engine;

namespace Prattfeld.Games.Ninja;

/// <summary>A weapon. Striking another team's weapon makes a clash: a whoosh, a star and a shove, but no damage.</summary>
public sealed class WooshScript : Behaviour
{
    /// <summary>The tag this weapon ignores: its own team's weapons.</summary>
    public string MyTag = "";
    public NinjaScript? NinjaScript;
    public float force = 300f;
    public Template? StarPrefab;

    protected override void Start() => NinjaScript ??= GetComponentInParent<NinjaScript>();

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var other = collision.GameObject;
        if (!PartScript.IsTeamWeapon(other.Tag) || other.CompareTag(MyTag)) return;
        NinjaScript?.Woosh();
        if (collision.ContactCount == 0) return;
        var contact = collision.GetContact(0);
        NinjaFx.Star(StarPrefab, contact.Point, contact.Normal, NinjaScript?.Controller?.Pool);
        NinjaFx.Shove(collision.Rigidbody, Transform.Position2D, contact.Point, force);
    }
}
