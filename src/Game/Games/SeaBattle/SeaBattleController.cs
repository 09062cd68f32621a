using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Games.SeaBattle;

/// <summary>
/// Runs one sea battle on the shared match flow: a 60 s clock, +1 for sinking another colour's
/// ship, -1 for sinking your own, highest score wins.
/// </summary>
public sealed class SeaBattleController : Behaviour, IMatchController
{
    public const int GameId = 7;
    public const string GameName = "SeaBatter";
    public const float ClockSeconds = 60f;

    public MatchFlow Flow { get; private set; } = null!;

    // Kept for the scene's layout; the flow shows the result with its own markers.
    public AudioClip? Sound1, Sound2, Sound3;

    public int[] ColorCount => Flow.ColorCount;
    public bool IsGameOver => Flow.IsGameOver;
    public bool IsStart => Flow.IsStart;
    public float time => Flow.time;
    public GameObject?[] Player => Flow.Player;
    public GameObject?[] AiPlayer => Flow.AiPlayer;
    public GameObject?[] JoystickObject => Flow.JoystickObject;
    public int RedValue => ColorCount[0];
    public int BlueValue => ColorCount[1];
    public int GreenValue => ColorCount[2];
    public int YellowValue => ColorCount[3];
    public bool IsRedWin => Flow.IsRedWin;
    public bool IsBlueWin => Flow.IsBlueWin;
    public bool IsGreenWin => Flow.IsGreenWin;
    public bool IsYellowWin => Flow.IsYellowWin;

    protected override void Awake()
    {
        Flow = GetComponent<MatchFlow>()!;
        // The clock reads a full minute from the start, not a placeholder.
        Flow.PlaceholderTime = ClockSeconds;
        Flow.time = ClockSeconds;
    }

    public void AddRedPoint() => ColorCount[0] += 1;
    public void AddBluePoint() => ColorCount[1] += 1;
    public void AddGreenPoint() => ColorCount[2] += 1;
    public void AddYellowPoint() => ColorCount[3] += 1;
    public void DeleteRedPoint() => ColorCount[0] -= 1;
    public void DeleteBluePoint() => ColorCount[1] -= 1;
    public void DeleteGreenPoint() => ColorCount[2] -= 1;
    public void DeleteYellowPoint() => ColorCount[3] -= 1;

    /// <summary>The colour index (0 = Red … 3 = Yellow) a ship or ball name stands for, or -1.</summary>
    public static int ColourOfName(string? name) => name switch
    {
        "ShipRed" => 0,
        "ShipBlue" => 1,
        "ShipGreen" => 2,
        "ShipYellow" => 3,
        _ => -1,
    };

    /// <summary>The ship (and ball) name of a slot.</summary>
    public static string ShipName(int slot) => "Ship" + PlayerSlots.Colour(slot);

    public void AddPoint(int colour)
    {
        switch (colour)
        {
            case 0: AddRedPoint(); break;
            case 1: AddBluePoint(); break;
            case 2: AddGreenPoint(); break;
            case 3: AddYellowPoint(); break;
        }
    }

    public void DeletePoint(int colour)
    {
        switch (colour)
        {
            case 0: DeleteRedPoint(); break;
            case 1: DeleteBluePoint(); break;
            case 2: DeleteGreenPoint(); break;
            case 3: DeleteYellowPoint(); break;
        }
    }

    public void MainMenuButton() => Flow.MainMenuButton();
    public void MainButton() => Flow.MainButton();
    public void RestartButton() => Flow.RestartButton();
}
