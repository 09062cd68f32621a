using Prattfeld.Components;
using Prattfeld.Engine;

namespace Prattfeld.Games.Chicken;

/// <summary>
/// A home's trigger area: every chicken carried in scores one for the home's slot, whoever
/// brought it, and a chicken settles in the pen to show it.
/// </summary>
public sealed class ChikkenCreator : Behaviour
{
    /// <summary>Slot index of the home, 0 to 3.</summary>
    public int Count;
    public Template? ChikkenPrefab;
    public Transform? ChikkenTransform;
    public AudioClip? ChikkenSound;
    public ChickenGameController? Controller;

    private ObjectPool? spares;

    protected override void Start()
    {
        if (ChikkenPrefab != null) {
            spares = GameObject.AddComponent<ObjectPool>();
            spares.Shelve(ChikkenPrefab, 8);
        }
    }

    public void TakeChicken()
    {
        GetComponent<AudioSource>()?.PlayOneShot(ChikkenSound);
        if (ChikkenPrefab != null && ChikkenTransform != null)
        {
            if (spares != null) spares.Take(ChikkenPrefab, ChikkenTransform.Position, ChikkenTransform.Rotation);
            else ChikkenPrefab.Instantiate(ChikkenTransform.Position, ChikkenTransform.Rotation);
        }
        var c = Controller;
        if (c == null) return;
        GetComponent<HomePulse>()?.Pulse();
        c.ChickenCount++;
        if (Count >= 0 && Count < c.ColorCount.Length) c.ColorCount[Count]++;
    }
}
