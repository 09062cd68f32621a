/*
 * Holds the fixed list of games and the scene names behind those that offer several maps. An entry
 * either names its scene directly with MapScreen 0, or carries a positive screen number, which
 * NeedMap tests. MapsOf turns that number into scene names, and SceneExists looks a name up in the
 * running game's scene catalogue. The tables are static fields built in textual order, so their
 * order in the class matters.
 */
using Prattfeld.Engine;
using Prattfeld.Services;

namespace Prattfeld.Frontend;

/// <summary>What a tile's picture shows.</summary>
public enum GameIcon { Run, Tank, Race, Soccer, Sumo, SeaBattle, Ghost, Bumper, Color, Box, Ninja, Chicken, Bank, Bomb, Tournament }

/// <summary>One entry of the game list: the scene it leads to, or the screen that follows the player count.</summary>
public sealed record GameEntry(
    GameIcon Icon,
    string Title,
    string Scene,
    int MapScreen,
    string? UnlockKey,
    string? Scenario,
    Color Color)
{
    /// <summary>A map or tournament screen follows the player count.</summary>
    public bool NeedMap => MapScreen > 0;
}

/// <summary>The game list in its fixed order, and the map tables of the map screens.</summary>
public static class GameCatalog
{
    /// <summary>
    /// These must stay above zero, because 0 marks an entry that opens its scene directly. MapsOf
    /// has cases for 2, 3 and 4 only.
    /// </summary>
    public const int RunScreen = 2, TankScreen = 3, RaceScreen = 4, TournamentScreen = 5;

    public static readonly GameEntry Run = new(GameIcon.Run, "RUN RACE", "", RunScreen, null, null, Color.FromHex(0x4FC3F7));
    public static readonly GameEntry Tank = new(GameIcon.Tank, "TANKS", "", TankScreen, null, null, Color.FromHex(0x7CB342));
    public static readonly GameEntry Race = new(GameIcon.Race, "RACE", "", RaceScreen, null, null, Color.FromHex(0xF4511E));
    /// <summary>
    /// MapScreen 0 makes NeedMap false, so the Scene name is used as it stands and MapsOf returns
    /// an empty array.
    /// </summary>
    public static readonly GameEntry Soccer = new(GameIcon.Soccer, "SOCCER", "Soccer", 0, null, null, Color.FromHex(0x43A047));
    /// <summary>
    /// The unlock key has the same text as the title but is a separate value; changing one leaves
    /// the other as it was.
    /// </summary>
    public static readonly GameEntry Sumo = new(GameIcon.Sumo, "TAVRO PUSH", "Sumo", 0, "TAVRO PUSH", AdScenarios.scenario_unlock_sumo, Color.FromHex(0xE57373));
    public static readonly GameEntry SeaBattle = new(GameIcon.SeaBattle, "SEA BATTLE", "SeaBattle", 0, null, null, Color.FromHex(0x1E88E5));
    public static readonly GameEntry Ghost = new(GameIcon.Ghost, "GHOST", "Ghost", 0, null, null, Color.FromHex(0x7E57C2));
    public static readonly GameEntry Bumper = new(GameIcon.Bumper, "BUMPER CARS", "Bumpercar", 0, null, null, Color.FromHex(0xEC407A));
    public static readonly GameEntry ColorDash = new(GameIcon.Color, "MIRKEL RUSH", "ColorDash", 0, "MIRKEL RUSH", AdScenarios.scenario_unlock_color, Color.FromHex(0xFFB300));
    public static readonly GameEntry Box = new(GameIcon.Box, "BLOSK BRAWL", "BoxGame", 0, "BLOSK BRAWL", AdScenarios.scenario_unlock_box, Color.FromHex(0x8D6E63));
    public static readonly GameEntry Ninja = new(GameIcon.Ninja, "NINJA", "Ninja", 0, null, null, Color.FromHex(0x455A64));
    public static readonly GameEntry Chicken = new(GameIcon.Chicken, "CHICKEN CATCH", "ChikkenGame", 0, null, null, Color.FromHex(0xFFCA28));
    public static readonly GameEntry Bank = new(GameIcon.Bank, "BANK", "BankGame", 0, null, null, Color.FromHex(0x26A69A));
    public static readonly GameEntry Bomb = new(GameIcon.Bomb, "BOMB", "BomberGame", 0, null, null, Color.FromHex(0x5C6BC0));
    /// <summary>
    /// NeedMap is true here (5 &gt; 0), yet MapsOf falls to its default and returns no maps, so
    /// NeedMap doesn't promise a map list.
    /// </summary>
    public static readonly GameEntry Tournament = new(GameIcon.Tournament, "TOURNAMENT", "", TournamentScreen, null, null, Color.FromHex(0xFFC93C));

    /// <summary>
    /// Must stay below the entries: static initialisers run from top to bottom, and placed above
    /// them this array would be filled with nulls. A new entry is listed only once it is added here
    /// too.
    /// </summary>
    public static readonly GameEntry[] All =
        [Run, Tank, Race, Soccer, Sumo, SeaBattle, Ghost, Bumper, ColorDash, Box, Ninja, Chicken, Bank, Bomb, Tournament];

    public static readonly string[] RunMaps = ["SampleScene", "RunMap2", "RunMap3", "RunMap4"];
    /// <summary>
    /// MapsOf joins the three tank tables into a new array: battle maps at 0 to 7, deathmatch at 8
    /// and 9, flag at 10 to 12. Another battle map would shift the later positions.
    /// </summary>
    public static readonly string[] TankBattleMaps = ["TankMap1", "TankMap2", "TankMap3", "TankMap4", "TankMap5", "TankMap6", "TankMap7", "TankMap8"];
    public static readonly string[] TankDeathmatchMaps = ["TankDeathmatch1", "TankDeathmatch2"];
    public static readonly string[] TankFlagMaps = ["TankFlag1", "TankFlag2", "TankFlag3"];
    /// <summary>
    /// MapsOf hands out this array itself, as it does RunMaps, so a caller that writes to the
    /// result changes the table for everyone.
    /// </summary>
    public static readonly string[] RaceMaps = ["RaceMap1", "RaceMap2", "RaceMap3", "RaceMap4", "RaceMap5", "RaceMap6"];

    /// <summary>The maps a map-screen game leads to.</summary>
    public static string[] MapsOf(GameEntry e) => e.MapScreen switch
    {
        RunScreen => RunMaps,
        TankScreen => [.. TankBattleMaps, .. TankDeathmatchMaps, .. TankFlagMaps],
        RaceScreen => RaceMaps,
        _ => [],
    };

    /// <summary>Whether the scene is built in this runtime.</summary>
    public static bool SceneExists(string? name) =>
        !string.IsNullOrEmpty(name) && GameRuntime.Current.Scenes.Catalog.Get(name) != null;
}
