using Prattfeld.Engine;

namespace Prattfeld.Games.Chicken;

/// <summary>Runs one chicken match.</summary>
public sealed class ChickenGameController : Behaviour
{
    public int ChickenCount;
    public int[] ColorCount = new int[4];
    public bool IsGameOver;
}
