using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Games.Bank;

/// <summary>Runs one bank match on the shared match flow: 85 s on the clock, scores by home.</summary>
public sealed class BankgameController : Behaviour, IMatchController
{
    public const float ClockSeconds = 85f;
    public const float Placeholder = 60f;

    public MatchFlow Flow { get; private set; } = null!;

    public int[] ColorCount => Flow.ColorCount;
    public bool IsGameOver => Flow.IsGameOver;
    public bool IsStart => Flow.IsStart;
    public float time => Flow.time;
    public GameObject[] ActivePlayers => Flow.ActivePlayers;
    public int RedValue => ColorCount[0];
    public int BlueValue => ColorCount[1];
    public int GreenValue => ColorCount[2];
    public int YellowValue => ColorCount[3];

    protected override void Awake()
    {
        Flow = GetComponent<MatchFlow>()!;
        Flow.PlaceholderTime = Placeholder;
    }

    public void MainMenuButton() => Flow.MainMenuButton();
    public void MainButton() => Flow.MainButton();
    public void RestartButton() => Flow.RestartButton();
}
