using Prattfeld.Engine;

namespace Prattfeld.Match;

/// <summary>The two sides of the two-team games: slots 1 and 4 play red, 2 and 3 play blue.</summary>
public enum TeamSide { Red, Blue }

/// <summary>
/// The four player slots. Slot numbers run 1 to 4; per-slot arrays are indexed by slot - 1.
/// Everything that names a slot (object names, key prefixes, badge suffixes) comes from here.
/// </summary>
public static class PlayerSlots
{
    public const int Count = 4;

    private static readonly string[] Colours = ["Red", "Blue", "Green", "Yellow"];
    private static readonly string[] ObjectNames = ["PlayerRed", "PlayerBlue", "PlayerGreen", "PlayerYellow"];
    private static readonly string[] BadgeSuffixes = ["", "_2", "_3", "_4"];
    private static readonly string[] NewCountKeys = ["RedNewCount", "BlueNewCount", "GreenNewCount", "YellowNewCount"];
    private static readonly string[] PlayerCountKeys = ["RedPlayerCount", "BluePlayerCount", "GreenPlayerCount", "YellowPlayerCount"];
    private static readonly string[] AvatarKeys = ["CurrentTouxiangid", "CurrentTouxiangid_2", "CurrentTouxiangid_3", "CurrentTouxiangid_4"];
    private static readonly string[] DecorationKeys =
        ["CurrentTouxiangZhuangshiid", "CurrentTouxiangZhuangshiid_2", "CurrentTouxiangZhuangshiid_3", "CurrentTouxiangZhuangshiid_4"];

    public static bool IsValid(int slot) => slot is >= 1 and <= Count;

    /// <summary>"Red", "Blue", "Green" or "Yellow": the key prefix of the slot.</summary>
    public static string Colour(int slot) => Colours[Check(slot)];

    /// <summary>"PlayerRed" … "PlayerYellow".</summary>
    public static string ObjectName(int slot) => ObjectNames[Check(slot)];

    /// <summary>Suffix of the slot's badge keys: none for slot 1, "_2" … "_4".</summary>
    public static string BadgeSuffix(int slot) => BadgeSuffixes[Check(slot)];

    /// <summary>"RedNewCount" …: the slot's placement points of the stage just played.</summary>
    public static string NewCountKey(int slot) => NewCountKeys[Check(slot)];

    /// <summary>"RedPlayerCount" …: the slot's tournament total.</summary>
    public static string PlayerCountKey(int slot) => PlayerCountKeys[Check(slot)];

    public static string AvatarKey(int slot) => AvatarKeys[Check(slot)];
    public static string DecorationKey(int slot) => DecorationKeys[Check(slot)];

    /// <summary>The slot's colour as drawn (Red, Blue, Green, Yellow).</summary>
    public static Color DrawColour(int slot) => Check(slot) switch { 0 => Color.Red, 1 => Color.Blue, 2 => Color.Green, _ => Color.Yellow };

    public static TeamSide Side(int slot) => Check(slot) is 0 or 3 ? TeamSide.Red : TeamSide.Blue;

    /// <summary>The slot an object name stands for, or 0 when it names none of the four players.</summary>
    public static int SlotOfName(string? name)
    {
        if (name == null) return 0;
        for (int i = 0; i < ObjectNames.Length; i++) if (string.Equals(ObjectNames[i], name, StringComparison.Ordinal)) return i + 1;
        return 0;
    }

    private static int Check(int slot)
    {
        if (!IsValid(slot)) throw new ArgumentOutOfRangeException(nameof(slot), slot, "Player slots run from 1 to 4.");
        return slot - 1;
    }
}

/// <summary>The preferences keys that carry a match and a tournament from scene to scene.</summary>
public static class SettingKeys
{
    public const string PlayerNumers = "PlayerNumers";
    public const string NeedBot = "NeedBot";
    public const string GameMode = "GameMode";
    public const string IsCups = "IsCups";
    public const string IsBigTournament = "IsBigTournament";
    public const string TournamentLevelCount = "TournamentLevelCount";
    public const string FirstChampion = "FirstChampion";
    public const string FirstPlayGame = "FirstPlayGame";

    /// <summary>"Level2name" … "Level5name": scene names of tournament stages 2 to 5.</summary>
    public static string LevelName(int stage) => stage is >= 2 and <= 5
        ? "Level" + stage + "name"
        : throw new ArgumentOutOfRangeException(nameof(stage), stage, "Stored stages run from 2 to 5.");

    /// <summary>
    /// Deletes every setting that lives only until the game list opens again, so a new choice of
    /// game starts as free play with no tournament state. Stage names, badges and achievements stay.
    /// </summary>
    public static void ClearMatchSettings(IPreferenceStore prefs)
    {
        prefs.DeleteKey(NeedBot);
        prefs.DeleteKey(PlayerNumers);
        prefs.DeleteKey(GameMode);
        for (int s = 1; s <= PlayerSlots.Count; s++)
        {
            prefs.DeleteKey(PlayerSlots.PlayerCountKey(s));
            prefs.DeleteKey(PlayerSlots.NewCountKey(s));
        }
        prefs.DeleteKey(IsBigTournament);
        prefs.DeleteKey(TournamentLevelCount);
        prefs.DeleteKey(IsCups);
    }
}

/// <summary>The match settings as a controller reads them when its scene object is created.</summary>
public readonly record struct MatchSettings(int PlayerNumers, int NeedBot, int GameMode, int IsCups)
{
    public bool IsTournament => IsCups == 1;

    public static MatchSettings Read(IPreferenceStore prefs) => new(
        prefs.GetInt(SettingKeys.PlayerNumers),
        prefs.GetInt(SettingKeys.NeedBot),
        prefs.GetInt(SettingKeys.GameMode),
        prefs.GetInt(SettingKeys.IsCups));

    public static MatchSettings Read() => Read(GameRuntime.Current.Preferences);
}
