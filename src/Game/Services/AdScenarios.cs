namespace Prattfeld.Services;

/// <summary>
/// Ad configuration in one place: the mediation app id, the four ad units and the scenario
/// tags under which every ad request is reported.
/// </summary>
public static class AdScenarios
{
    public const string ad_app_id = "a5f3c81e0b7d4269e1c4a08d3f6b2e97";

    public const string interstitial_unit_id = "b1e9d04c7a3f5862d0e7b4a19c3f6d25";
    public const string banner_unit_id = "c7d20f8e4b1a9635e2f0c8d71a4b9e63";
    public const string native_banner_unit_id = "d3a6e91b5c0f4728b6e3d0a94f7c1b58";
    public const string rewarded_unit_id = "e8b4f27c1d9a0536c4f8e2b70d5a3c19";

    // Interstitials
    public const string scenario_game_over = "6f1a2b3c4d5e01";
    public const string scenario_tournament_exit = "6f1a2b3c4d5e02";
    public const string scenario_idle = "6f1a2b3c4d5e03";

    // Banners
    public const string scenario_banner = "6f1a2b3c4d5e04";
    public const string scenario_back_to_players = "6f1a2b3c4d5e05";

    // Rewarded videos
    public const string scenario_unlock_color = "6f1a2b3c4d5e06";
    public const string scenario_unlock_sumo = "6f1a2b3c4d5e07";
    public const string scenario_unlock_box = "6f1a2b3c4d5e08";
    public const string scenario_daily_double = "6f1a2b3c4d5e09";
    public const string scenario_wheel_spin = "6f1a2b3c4d5e0a";
    public const string scenario_free_gold = "6f1a2b3c4d5e0b";
    public const string scenario_shop_video = "6f1a2b3c4d5e0c";
    public const string scenario_shop_unlock_1 = "6f1a2b3c4d5e0d";
    public const string scenario_shop_unlock_2 = "6f1a2b3c4d5e0e";
    public const string scenario_shop_unlock_3 = "6f1a2b3c4d5e0f";

    /// <summary>The shop's unlock scenario of decoration 3, 4 or 5.</summary>
    public static string ShopUnlock(int decorationId) => decorationId switch
    {
        3 => scenario_shop_unlock_1,
        4 => scenario_shop_unlock_2,
        _ => scenario_shop_unlock_3,
    };
}
