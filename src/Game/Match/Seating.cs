using Prattfeld.Engine;

namespace Prattfeld.Match;

/// <summary>What sits in a slot once the settings have been read.</summary>
public enum SeatKind { Empty, Human, Bot }

/// <summary>How many seats a match has, which decides the placement-point tables.</summary>
public enum SeatLayout { None, Two, Three, Four }

/// <summary>How a game keeps its bots.</summary>
public enum BotStyle
{
    /// <summary>Bots are objects of their own (<c>AiPlayer</c>): element k is the bot of slot k + 2.</summary>
    Separate,
    /// <summary>The player object of the slot is switched on and told it is a bot (<see cref="IBotPlayer"/>).</summary>
    SameObject,
    /// <summary>The controller seats the bots itself (soccer, tank flag).</summary>
    Custom,
}

/// <summary>The seating rule: the settings turned into human, bot and empty slots.</summary>
public static class Seating
{
    /// <summary>Slot kinds, index = slot - 1. Only "NeedBot" 1 asks for bots; one player always gets three.</summary>
    public static SeatKind[] Seat(int playerNumers, int needBot)
    {
        var seats = new SeatKind[PlayerSlots.Count];
        if (playerNumers is < 1 or > 4) return seats;
        bool bots = playerNumers == 1 || needBot == 1;
        for (int i = 0; i < seats.Length; i++)
            seats[i] = i < playerNumers ? SeatKind.Human : bots ? SeatKind.Bot : SeatKind.Empty;
        return seats;
    }

    public static SeatLayout Layout(int playerNumers, int needBot) => playerNumers switch
    {
        1 or 4 => SeatLayout.Four,
        2 => needBot == 1 ? SeatLayout.Four : SeatLayout.Two,
        3 => needBot == 1 ? SeatLayout.Four : SeatLayout.Three,
        _ => SeatLayout.None,
    };

    public static int SeatCount(SeatLayout layout) => layout switch
    {
        SeatLayout.Two => 2,
        SeatLayout.Three => 3,
        SeatLayout.Four => 4,
        _ => 0,
    };

    /// <summary>Homes (and health lines) show for every slot when all four are seated, else for the humans only.</summary>
    public static bool HomeShown(SeatKind[] seats, int slot)
    {
        bool allSeated = true;
        foreach (var s in seats) if (s == SeatKind.Empty) allSeated = false;
        return allSeated || seats[slot - 1] == SeatKind.Human;
    }

    /// <summary>
    /// Switches on what the seats ask for: the player objects of human slots and their controls,
    /// the bots in the game's style, and the homes. Arrays may be shorter than four or hold nulls.
    /// </summary>
    public static void Apply(SeatKind[] seats, BotStyle style, GameObject?[] players, GameObject?[]? aiPlayers = null,
        GameObject?[]? controls = null, GameObject?[]? homes = null)
    {
        for (int slot = 1; slot <= PlayerSlots.Count; slot++)
        {
            var kind = seats[slot - 1];
            var player = At(players, slot - 1);
            if (kind == SeatKind.Human)
            {
                if (style == BotStyle.SameObject) SetBot(player, false);
                player?.SetActive(true);
                At(controls, slot - 1)?.SetActive(true);
            }
            else if (kind == SeatKind.Bot)
            {
                if (style == BotStyle.Separate) At(aiPlayers, slot - 2)?.SetActive(true);
                else if (style == BotStyle.SameObject)
                {
                    // Told before it wakes, so the script starts as a bot.
                    SetBot(player, true);
                    player?.SetActive(true);
                }
            }
            if (homes != null && Seating.HomeShown(seats, slot) && seats[slot - 1] != SeatKind.Empty)
                At(homes, slot - 1)?.SetActive(true);
        }
    }

    private static void SetBot(GameObject? player, bool isBot)
    {
        if (player == null) return;
        foreach (var bot in player.GetComponentsInChildren<IBotPlayer>(includeInactive: true)) bot.IsAIPlayer = isBot;
    }

    private static GameObject? At(GameObject?[]? array, int index) =>
        array != null && index >= 0 && index < array.Length ? array[index] : null;
}
