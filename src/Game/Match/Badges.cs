using Prattfeld.Economy;
using Prattfeld.Engine;

namespace Prattfeld.Match;

/// <summary>Puts each slot's saved avatar colour and decoration on its badge.</summary>
public static class Badges
{
    /// <summary>
    /// For all four slots, seated or not. A negative id, or one outside the profile's arrays,
    /// leaves the badge as the scene made it.
    /// </summary>
    public static void Apply(Image?[] touxiangs, Image?[] zhuangshi, Gold? gold, IPreferenceStore prefs)
    {
        for (int slot = 1; slot <= PlayerSlots.Count; slot++)
        {
            int avatar = prefs.GetInt(PlayerSlots.AvatarKey(slot));
            var badge = slot - 1 < touxiangs.Length ? touxiangs[slot - 1] : null;
            if (avatar >= 0 && badge != null && gold != null)
            {
                var colours = gold.AvatarColours(slot);
                if (avatar < colours.Length) badge.Color = colours[avatar];
            }

            int decoration = prefs.GetInt(PlayerSlots.DecorationKey(slot));
            var deco = slot - 1 < zhuangshi.Length ? zhuangshi[slot - 1] : null;
            if (decoration >= 0 && deco != null && gold != null)
            {
                var pictures = gold.Decorations(slot);
                if (decoration < pictures.Length)
                {
                    deco.GameObject.SetActive(true);
                    deco.Sprite = pictures[decoration];
                }
            }
        }
    }
}
