using Prattfeld.Engine;
using Prattfeld.Frontend;
using Prattfeld.Match;

using Random = Prattfeld.Engine.Random;

namespace Prattfeld.Tournament;

/// <summary>
/// The game tables the starters draw from, and the one rule every plan keeps: only scenes that
/// are part of this build are ever drawn or offered.
/// </summary>
public static class TournamentPlan
{
    /// <summary>Stages of the random and versus tournaments, and of the five-stage one.</summary>
    public const int ShortStages = 3;
    public const int LongStages = 5;

    /// <summary>Reel entries in picture order; each entry names the scene or the maps it stands for.</summary>
    public static readonly string[][] GameTable =
    [
        ["Bumpercar"],
        ["BoxGame"],
        ["ColorDash"],
        GameCatalog.RunMaps,
        ["TankMap1", "TankMap2", "TankMap3", "TankMap4", "TankMap5", "TankMap6"],
        GameCatalog.RaceMaps,
        ["Sumo"],
        ["SeaBattle"],
        ["Ghost"],
        ["Ninja"],
        ["ChikkenGame"],
        ["BankGame"],
        ["BomberGame"],
    ];

    /// <summary>The picture of each reel entry, in table order.</summary>
    public static readonly GameIcon[] GameTableIcons =
    [
        GameIcon.Bumper, GameIcon.Box, GameIcon.Color, GameIcon.Run, GameIcon.Tank, GameIcon.Race, GameIcon.Sumo,
        GameIcon.SeaBattle, GameIcon.Ghost, GameIcon.Ninja, GameIcon.Chicken, GameIcon.Bank, GameIcon.Bomb,
    ];

    /// <summary>Tank reel: entry k is "TankMap" + (k + 1).</summary>
    public static readonly string[][] TankTable =
        [["TankMap1"], ["TankMap2"], ["TankMap3"], ["TankMap4"], ["TankMap5"], ["TankMap6"], ["TankMap7"], ["TankMap8"]];

    /// <summary>The two-against-two games the versus chooser offers.</summary>
    public static readonly string[] VersusScenes = ["Soccer", "TankFlag1", "TankFlag2", "TankFlag3"];

    public static bool Exists(string? scene) => GameCatalog.SceneExists(scene);

    /// <summary>
    /// Whether a stored stage name leads to a mini-game of this build. Menus, standings and
    /// test scenes are no stages: a tournament pointed at one could never be left.
    /// </summary>
    public static bool IsStage(string? scene)
    {
        if (!Exists(scene)) return false;
        int i = SceneNames.BuildIndex(scene!);
        return i > SceneNames.BuildIndex(SceneNames.MainMenu) && i < SceneNames.BuildIndex(SceneNames.Tournament);
    }

    /// <summary>Whether any scene of a table entry is built.</summary>
    public static bool EntryPlayable(string[] entry)
    {
        foreach (var s in entry) if (Exists(s)) return true;
        return false;
    }

    /// <summary>
    /// A scene of the entry, each built map equally likely; empty when none is built or the
    /// entry lies outside the table.
    /// </summary>
    public static string SceneOf(string[][] table, int entry)
    {
        if (entry < 0 || entry >= table.Length) return "";
        var maps = table[entry];
        int built = 0;
        foreach (var s in maps) if (Exists(s)) built++;
        if (built == 0) return "";
        int pick = Random.Range(0, built);
        foreach (var s in maps)
        {
            if (!Exists(s)) continue;
            if (pick-- == 0) return s;
        }
        return "";
    }

    /// <summary>How many different scenes the table can give.</summary>
    public static int DistinctScenes(string[][] table)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in table)
            foreach (var s in entry)
                if (Exists(s)) seen.Add(s);
        return seen.Count;
    }

    /// <summary>A random draw of three different stages needs three different built scenes.</summary>
    public static bool CanDrawThree(string[][] table) => DistinctScenes(table) >= ShortStages;

    /// <summary>The name players see for a stage's scene: the game's title, and the map number where it has maps.</summary>
    public static string Title(string? scene)
    {
        if (string.IsNullOrEmpty(scene)) return "";
        foreach (var e in GameCatalog.All)
        {
            if (e.Scene == scene) return e.Title;
            var maps = e.MapScreen == GameCatalog.TankScreen ? TankMapsOf(scene) : GameCatalog.MapsOf(e);
            int i = Array.IndexOf(maps, scene);
            if (i >= 0) return e.Title + " " + (i + 1);
        }
        return scene;
    }

    // Tank battle, deathmatch and flag maps are numbered on their own.
    private static string[] TankMapsOf(string scene) =>
        scene.StartsWith("TankFlag", StringComparison.Ordinal) ? GameCatalog.TankFlagMaps
        : scene.StartsWith("TankDeathmatch", StringComparison.Ordinal) ? GameCatalog.TankDeathmatchMaps
        : GameCatalog.TankBattleMaps;

    /// <summary>The picture of a stage's scene.</summary>
    public static GameIcon IconOf(string? scene)
    {
        foreach (var e in GameCatalog.All)
        {
            if (e.Icon == GameIcon.Tournament) continue;
            if (e.Scene == scene) return e.Icon;
            if (e.MapScreen > 0 && scene != null && Array.IndexOf(GameCatalog.MapsOf(e), scene) >= 0) return e.Icon;
        }
        return GameIcon.Tournament;
    }
}
