namespace Prattfeld.Frontend;

/// <summary>
/// Ad scenario ids the front end passes with its ad requests. Kept here in one place until the
/// ad control publishes its own table.
/// </summary>
public static class Scenarios
{
    public const string FreeGold = "scenario_free_gold";
    public const string Idle = "scenario_idle";
    public const string BackToPlayers = "scenario_back_to_players";
    public const string UnlockSumo = "scenario_unlock_sumo";
    public const string UnlockColor = "scenario_unlock_color";
    public const string UnlockBox = "scenario_unlock_box";
}
