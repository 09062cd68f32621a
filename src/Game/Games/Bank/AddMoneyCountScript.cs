using Prattfeld.Engine;
using Prattfeld.Games.Chicken;

namespace Prattfeld.Games.Bank;

/// <summary>A home of the bank game: each box carried in scores one for the home's slot.</summary>
public sealed class AddMoneyCountScript : Behaviour
{
    /// <summary>Slot index of the home, 0 to 3.</summary>
    public int Count;
    public AudioClip? ChikkenSound;
    public BankgameController? Controller;

    public void TakeMoney()
    {
        GetComponent<AudioSource>()?.PlayOneShot(ChikkenSound);
        var c = Controller;
        if (c != null && Count >= 0 && Count < c.ColorCount.Length) c.ColorCount[Count]++;
        GetComponent<HomePulse>()?.Pulse();
    }
}
