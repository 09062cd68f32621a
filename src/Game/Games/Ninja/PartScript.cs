using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;

namespace Prattfeld.Games.Ninja;

/// <summary>
/// A body part that can be hurt. Another team's weapon costs the part's <see cref="Damage"/>,
/// a hazard three times that; the part flashes white, a star pops where it was struck and the
/// weapon or hazard is shoved away. The ninja's own team never hurts it.
/// </summary>
public sealed class PartScript : Behaviour
{
    public const string HazardTag = "Hazard";
    public const float HazardFactor = 3f;
    public const float FlashSeconds = 0.3f;

    /// <summary>The weapon tags of the four teams.</summary>
    public static readonly string[] TeamWeaponTags = ["RedTeamWeapon", "BlueTeamWeapon", "GreenTeamWeapon", "YellowTeamWeapon"];

    public string MyTag = "";
    public GameObject? WhiteLayer;
    public float Damage = 3f;
    public NinjaScript? NinjaScript;
    public float force = 300f;
    public Template? StarPrefab;

    private string myWeaponTag = "";
    private readonly Action layerOff;

    public PartScript() => layerOff = LayerOff;

    protected override void Start()
    {
        NinjaScript ??= GetComponentInParent<NinjaScript>();
        myWeaponTag = MyTag + "Weapon";
    }

    public static bool IsTeamWeapon(string tag)
    {
        foreach (var t in TeamWeaponTags) if (string.Equals(t, tag, StringComparison.Ordinal)) return true;
        return false;
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        // The part's body also hears about the colliders it carries (a weapon in the hand); only its own count.
        if (collision.OtherCollider.GameObject != GameObject) return;
        var other = collision.GameObject;
        if (myWeaponTag.Length == 0) myWeaponTag = MyTag + "Weapon";
        if (other.CompareTag(MyTag) || other.CompareTag(myWeaponTag)) return;
        if (other.CompareTag(HazardTag)) Hit(HazardFactor * Damage, collision);
        else if (IsTeamWeapon(other.Tag) && !Sheathed(other)) Hit(Damage, collision);
    }

    /// <summary>
    /// Added to the rule: the blades of a ninja that has not woken yet hang limp and cut nobody.
    /// A bot that cut up a player who never touched the stick lost more health on the sleeper's
    /// floating blades than it dealt, so the player who did nothing often outlived the bots.
    /// </summary>
    private static bool Sheathed(GameObject weapon) => weapon.GetComponentInParent<NinjaScript>() is { IsAwake: false };

    private void Hit(float damage, Collision2D collision)
    {
        NinjaScript?.AddDamage(damage);
        if (WhiteLayer != null)
        {
            WhiteLayer.SetActive(true);
            CancelInvoke(layerOff);
            Invoke(layerOff, FlashSeconds);
        }
        if (collision.ContactCount == 0) return;
        var contact = collision.GetContact(0);
        NinjaFx.Star(StarPrefab, contact.Point, contact.Normal, NinjaScript?.Controller?.Pool);
        NinjaFx.Shove(collision.Rigidbody, Transform.Position2D, contact.Point, force);
    }

    /// <summary>Hides the hit flash.</summary>
    public void LayerOff() => WhiteLayer?.SetActive(false);
}
