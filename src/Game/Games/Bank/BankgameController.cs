using Prattfeld.Engine;

namespace Prattfeld.Games.Bank;

/// <summary>Runs one bank match.</summary>
public sealed class BankgameController : Behaviour
{
    public int[] ColorCount = new int[4];
    public bool IsGameOver;
}
