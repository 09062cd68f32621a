namespace Prattfeld.Match;

/// <summary>Every scene of the game with its build index. Scene names are the game's own strings.</summary>
public static class SceneNames
{
    public const string Intro = "Intro";
    public const string MainMenu = "MainMenu";
    public const string Tournament = "TournamentScene";
    public const string TournamentVS = "TournamentSceneVS";
    public const string EngineTest = "EngineTest";
    public const string EngineBench = "EngineBench";
    /// <summary>A small match that shows and tests the shared match kit.</summary>
    public const string MatchDemo = "MatchDemo";

    /// <summary>Build order: 0 the intro, 1 the main menu, then the games and standings.</summary>
    public static readonly string[] BuildOrder =
    [
        Intro, MainMenu,
        "ChikkenGame", "BankGame", "Soccer", "ColorDash", "Ghost", "BoxGame",
        "RaceMap1", "RaceMap2", "RaceMap3", "RaceMap4", "RaceMap5", "RaceMap6",
        "TankMap1", "TankMap2", "TankMap3", "TankMap4", "TankMap5", "TankMap6", "TankMap7", "TankMap8",
        "TankDeathmatch1", "TankDeathmatch2", "TankFlag1", "TankFlag2", "TankFlag3",
        "Bumpercar", "SampleScene", "RunMap2", "RunMap3", "RunMap4",
        "Ninja", "BomberGame", "Sumo", "SeaBattle",
        Tournament, TournamentVS,
        EngineTest, EngineBench, MatchDemo,
    ];

    public static int BuildIndex(string name) => Array.IndexOf(BuildOrder, name);
}

/// <summary>Marks a static method <c>void Build(Scene scene)</c> as the builder of the named scene.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class SceneBuilderAttribute(string sceneName) : Attribute
{
    public string SceneName { get; } = sceneName;
}
