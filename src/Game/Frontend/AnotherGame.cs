using Prattfeld.Engine;

namespace Prattfeld.Frontend;

/// <summary>
/// The results card's "another game": the menu opens on the game list, and the next game is
/// played by the same players, with or without bots as before, without asking again.
/// </summary>
public static class AnotherGame
{
    public const string PlayersKey = "AnotherGamePlayers";
    public const string BotsKey = "AnotherGameBots";

    /// <summary>Keeps the players of the match that just ended for the menu that opens next.</summary>
    public static void Ask(IPreferenceStore prefs)
    {
        prefs.SetInt(PlayersKey, Math.Clamp(prefs.GetInt("PlayerNumers"), 1, 4));
        prefs.SetInt(BotsKey, prefs.GetInt("NeedBot"));
    }

    /// <summary>The players to carry over, once; null when the menu was opened any other way.</summary>
    public static (int players, int bots)? Take(IPreferenceStore prefs)
    {
        if (!prefs.HasKey(PlayersKey)) return null;
        var carried = (Math.Clamp(prefs.GetInt(PlayersKey), 1, 4), prefs.GetInt(BotsKey) == 1 ? 1 : 0);
        prefs.DeleteKey(PlayersKey);
        prefs.DeleteKey(BotsKey);
        return carried;
    }
}
