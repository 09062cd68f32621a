using Prattfeld.Engine;

namespace Prattfeld.Frontend;

/// <summary>
/// A label with three variants (Russian, English, Chinese) that switches on the one for the
/// stored language. "Language" holds one of the eleven names, so each name is mapped to the
/// nearest variant: Russian to the Russian one, both Chinese scripts to the Chinese one, every
/// other language to English. A stored code ("ru_RU", "en_US", "cn_CN") is taken as it is;
/// anything else leaves the variants as the scene made them.
/// </summary>
public sealed class GameLanguage : Behaviour
{
    public static readonly string[] Codes = ["ru_RU", "en_US", "cn_CN"];

    /// <summary>The three variants, in the order of <see cref="Codes"/>.</summary>
    public GameObject?[] labels = new GameObject?[3];

    protected override void Start()
    {
        int variant = VariantFor(PlayerPrefs.GetString(Languages.Key));
        if (variant < 0) return;
        for (int i = 0; i < labels.Length; i++) labels[i]?.SetActive(i == variant);
    }

    /// <summary>Index into <see cref="Codes"/> for a stored language, or -1 when there is none.</summary>
    public static int VariantFor(string language)
    {
        int code = Array.IndexOf(Codes, language);
        if (code >= 0) return code;
        return language switch
        {
            Languages.Russian => 0,
            Languages.ChinaS or Languages.ChinaT => 2,
            _ => Languages.IndexOf(language) >= 0 ? 1 : -1,
        };
    }
}
