using Prattfeld.Engine;

namespace Prattfeld.Games.Sumo;

/// <summary>Runs one sumo match. Placeholder start until the shared match kit is in.</summary>
public sealed class SumoGameController : Behaviour
{
    public GameObject?[] Player = new GameObject?[4];
    public List<string> Names = new();
    public bool IsStart;
    public bool IsGameOver;

    private readonly Action startGame;

    public SumoGameController() => startGame = StartGame;

    protected override void Start()
    {
        for (int i = 0; i < Player.Length; i++)
        {
            var p = Player[i];
            if (p == null) continue;
            p.SetActive(true);
            if (i > 0 && p.GetComponent<SumoPlayer>() is { } w) w.IsAIPlayer = true;
        }
        Invoke(startGame, 1.2f);
    }

    public void StartGame()
    {
        IsStart = true;
        foreach (var p in Player)
            if (p != null && p.IsAlive && p.GetComponent<SumoPlayer>() is { } w) w.IsSMove = true;
    }

    public void AddName(string name) => Names.Add(name);
}
