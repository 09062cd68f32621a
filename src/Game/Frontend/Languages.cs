namespace Prattfeld.Frontend;

/// <summary>
/// The eleven display languages, stored under "Language", and how a system culture name
/// ("ru-RU", "zh-Hans-CN", "pt_BR.UTF-8" ...) maps onto them.
/// </summary>
public static class Languages
{
    public const string Key = "Language";

    /// <summary>The language the player picked in settings; empty means the system's decides.</summary>
    public const string ChoiceKey = "LanguageChoice";

    public const string Russian = "Russian";
    public const string English = "English";
    public const string Spanish = "Spanish";
    public const string Portuguese = "Portuguese";
    public const string Turkish = "Turkish";
    public const string Japan = "Japan";
    public const string Korean = "Korean";
    public const string Deutsch = "Deutsch";
    public const string French = "French";
    public const string ChinaS = "ChinaS";
    public const string ChinaT = "ChinaT";

    /// <summary>The language names in their fixed order; translated text tables follow it.</summary>
    public static readonly string[] Names =
        [Russian, English, Spanish, Portuguese, Turkish, Japan, Korean, Deutsch, French, ChinaS, ChinaT];

    /// <summary>The game's title, same order as <see cref="Names"/>.</summary>
    public static readonly string[] Titles =
        ["ПРАТТФЕЛЬД", "PRATTFELD", "PRATTFELD", "PRATTFELD", "PRATTFELD", "プラットフェルト", "프랏펠트",
         "PRATTFELD", "PRATTFELD", "普拉特费尔德", "普拉特費爾德"];

    private static readonly string[] LoadingLines =
        ["ЗАГРУЗКА...", "LOADING...", "CARGANDO...", "CARREGANDO...", "YÜKLENIYOR...", "読み込み中...", "로드 중...",
         "LADEN...", "CHARGEMENT...", "载入中......", "載入中......"];

    /// <summary>Each language's name in itself, for the settings picker; same order as <see cref="Names"/>.</summary>
    public static readonly string[] OwnNames =
        ["Русский", "English", "Español", "Português", "Türkçe", "日本語", "한국어", "Deutsch", "Français", "简体中文", "繁體中文"];

    /// <summary>The player's pick when there is a valid one, else the system's language.</summary>
    public static string Resolve(Engine.IPreferenceStore prefs, string? systemLanguage)
    {
        var choice = prefs.GetString(ChoiceKey);
        return IndexOf(choice) >= 0 ? choice : FromSystemLanguage(systemLanguage);
    }

    /// <summary>
    /// Stores the language for a run that the host starts. The intro does the same at every
    /// start; doing it here too lets a run that starts past the intro follow the system or
    /// the player's pick.
    /// </summary>
    public static void StoreAtStart(Engine.IPreferenceStore prefs, string? systemLanguage)
    {
        var language = Resolve(prefs, systemLanguage);
        if (prefs.GetString(Key) != language) prefs.SetString(Key, language);
    }

    /// <summary>
    /// The player's pick in settings (a name of <see cref="Names"/>, or empty to follow the
    /// system): stored under its own key, and every label on screen switches at once.
    /// </summary>
    public static void Pick(Engine.GameRuntime rt, string choice)
    {
        if (IndexOf(choice) < 0) choice = "";
        rt.Preferences.SetString(ChoiceKey, choice);
        var language = Resolve(rt.Preferences, rt.Platform.SystemLanguage);
        rt.Preferences.SetString(Key, language);
        rt.Preferences.Save();
        Translations.Use(language);
        var all = new List<Engine.GameObject>();
        rt.Scenes.AllObjects(all);
        foreach (var go in all)
            foreach (var c in go.Components)
            {
                if (c is Engine.Label label) Translations.Relocalize(label);
                else if (c is InTextLanguage t) t.Apply();
            }
    }

    /// <summary>Every scene shows its labels in the stored language.</summary>
    public static void ApplyAtSceneLoad(Engine.GameRuntime rt) => Translations.Use(rt.Preferences.GetString(Key));

    /// <summary>Index of a language name in <see cref="Names"/>, or -1.</summary>
    public static int IndexOf(string? name) => name == null ? -1 : Array.IndexOf(Names, name);

    public static string Title(string language) => Titles[IndexOrEnglish(language)];

    public static string LoadingLine(string language) => LoadingLines[IndexOrEnglish(language)];

    private static int IndexOrEnglish(string language)
    {
        int i = IndexOf(language);
        return i < 0 ? 1 : i;
    }

    /// <summary>The display language for a system culture name; anything unknown is English.</summary>
    public static string FromSystemLanguage(string? culture)
    {
        var (lang, script, region) = Parse(culture);
        switch (lang)
        {
            case "ru": case "uk": case "be": return Russian;
            case "es": return Spanish;
            case "pt": return Portuguese;
            case "tr": return Turkish;
            case "ja": return Japan;
            case "ko": return Korean;
            case "de": return Deutsch;
            case "fr": return French;
            case "zh":
                // The script says it outright; failing that the region implies it. A bare "zh" says neither.
                if (script == "hans") return ChinaS;
                if (script == "hant") return ChinaT;
                if (region is "cn" or "sg" or "my") return ChinaS;
                if (region is "tw" or "hk" or "mo") return ChinaT;
                return English;
            default: return English;
        }
    }

    // Splits "zh_Hant_TW.UTF-8@x" or "zh-Hans-CN" into lower-case language, script and region.
    private static (string lang, string script, string region) Parse(string? culture)
    {
        if (string.IsNullOrWhiteSpace(culture)) return ("", "", "");
        var s = culture.Trim();
        int cut = s.IndexOfAny(['.', '@']);
        if (cut >= 0) s = s[..cut];
        var parts = s.Replace('_', '-').ToLowerInvariant().Split('-', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return ("", "", "");
        string script = "", region = "";
        for (int i = 1; i < parts.Length; i++)
        {
            if (parts[i].Length == 4 && script == "") script = parts[i];
            else if (parts[i].Length is 2 or 3 && region == "") region = parts[i];
        }
        return (parts[0], script, region);
    }
}
