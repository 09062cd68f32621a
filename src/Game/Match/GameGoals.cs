namespace Prattfeld.Match;

/// <summary>Each game's goal in one short line, for the controls cards and the pause menu.</summary>
public static class GameGoals
{
    /// <summary>The goal of the game a scene plays, or null for a scene that is no game.</summary>
    public static string? For(string scene)
    {
        if (scene.StartsWith("RaceMap", StringComparison.Ordinal)) return "First over the line wins";
        if (scene.StartsWith("TankMap", StringComparison.Ordinal)) return "Last tank standing";
        if (scene.StartsWith("TankDeathmatch", StringComparison.Ordinal)) return "Destroy the most tanks";
        if (scene.StartsWith("TankFlag", StringComparison.Ordinal)) return "Bring the flag home";
        if (scene.StartsWith("RunMap", StringComparison.Ordinal)) return "Run, flip gravity, reach the finish";
        return scene switch
        {
            "ChikkenGame" => "Carry chickens home",
            "BankGame" => "Bank the most cash, dodge the cars",
            "Soccer" => "Score goals for your side",
            "ColorDash" => "Paint the most tiles",
            "Ghost" => "Run from the ghosts: last one left wins",
            "BoxGame" => "Punch the box for the best prize",
            "Bumpercar" => "Keep the balls out of your goal",
            "SampleScene" => "Run, flip gravity, reach the finish",
            "Ninja" => "Knock the other ninjas out",
            "BomberGame" => "Stay off the bombs: last one left wins",
            "Sumo" => "Push the others off the ring",
            "SeaBattle" => "Sink the other colours' ships",
            "MatchDemo" => "Grab the coins",
            _ => null,
        };
    }
}
