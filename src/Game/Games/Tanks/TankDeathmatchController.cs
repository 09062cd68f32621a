using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Games.Tanks;

/// <summary>
/// Runs one deathmatch on the shared match flow: 120 s, a kill for every enemy tank hit, hit
/// tanks back at their own spawn point 2 s later behind a short shield. The most kills win;
/// no placement points, never a tournament stage.
/// </summary>
public sealed class TankDeathmatchController : ScoredGameController
{
    public const int GameId = 4;
    public const string GameName = "Deathmatch";
    public const float ClockSeconds = 120f;
    public const float RespawnDelay = 2f;
    public const float LightSeconds = 1f;
    /// <summary>Bots spare a tank that has gone down this many times more than it has scored.</summary>
    public const int SpareBelow = 3;

    /// <summary>Spawn point of entry i of <see cref="ScoredGameController.ActivePlayers"/>.</summary>
    public Transform?[] SpawnTransform = new Transform?[4];
    public GameObject?[] LightAnimation = new GameObject?[4];
    /// <summary>A respawn of entry i is pending.</summary>
    public readonly bool[] Pending = new bool[4];
    /// <summary>Times entry i was hit.</summary>
    public readonly int[] Deaths = new int[4];

    public bool IsActive1 => Pending[0];
    public bool IsActive2 => Pending[1];
    public bool IsActive3 => Pending[2];
    public bool IsActive4 => Pending[3];

    // Made once: a method group turned into a delegate at each call would allocate every respawn.
    private Action[] respawnSteps = [];
    private Action[] lightOffSteps = [];

    protected override void Awake()
    {
        base.Awake();
        respawnSteps = [Active1, Active2, Active3, Active4];
        lightOffSteps = [AnimOff1, AnimOff2, AnimOff3, AnimOff4];
        // The clock's end ranks by kills; nothing is written for the standings.
        Flow.WritesPlacement = false;
    }

    public void AddRed() => Add(0);
    public void AddBlue() => Add(1);
    public void AddGreen() => Add(2);
    public void AddYellow() => Add(3);

    /// <summary>Credits the slot whose tank fired the shot; turrets credit nobody.</summary>
    public void AddKill(string shooter)
    {
        int slot = PlayerSlots.SlotOfName(shooter);
        if (slot > 0) Add(slot - 1);
    }

    // A shell still in flight at the whistle no longer changes the result shown.
    private void Add(int i)
    {
        if (!IsGameOver) ColorCount[i] += 1;
    }

    protected override void Update()
    {
        if (!IsStart) return;
        var entries = ActivePlayers;
        if (entries.Length > 0 && Down(entries, 0)) Schedule(entries, 0);
        else if (entries.Length > 1 && Down(entries, 1)) Schedule(entries, 1);
        if (entries.Length >= 3 && Down(entries, 2)) Schedule(entries, 2);
        if (entries.Length >= 4 && Down(entries, 3)) Schedule(entries, 3);
    }

    private bool Down(GameObject[] entries, int i) => entries[i] is { IsAlive: true, ActiveSelf: false } && !Pending[i];

    private void Schedule(GameObject[] entries, int i)
    {
        var at = SpawnTransform[i];
        if (at != null)
        {
            entries[i].Transform.Position = at.Position;
            entries[i].Transform.Rotation = at.Rotation;
        }
        Invoke(respawnSteps[i], RespawnDelay);
        Pending[i] = true;
        Deaths[i]++;
    }

    /// <summary>
    /// True for a tank that goes down far more often than the rest (someone not playing, or not
    /// coping): the bots leave it be and fight each other, so no seat wins by farming it.
    /// </summary>
    public bool Spared(GameObject tank)
    {
        int at = Array.IndexOf(ActivePlayers, tank);
        int slot = PlayerSlots.SlotOfName(tank.Name);
        if (at < 0 || at >= Deaths.Length || slot < 1) return false;
        return Deaths[at] - ColorCount[slot - 1] >= SpareBelow;
    }

    public void Active1() => Activate(0, 3);
    public void Active2() => Activate(1, 1);
    public void Active3() => Activate(2, 2);
    public void Active4() => Activate(3, 0);
    public void AnimOff1() => LightAnimation[3]?.SetActive(false);
    public void AnimOff2() => LightAnimation[1]?.SetActive(false);
    public void AnimOff3() => LightAnimation[2]?.SetActive(false);
    public void AnimOff4() => LightAnimation[0]?.SetActive(false);

    private void Activate(int entry, int light)
    {
        LightAnimation[light]?.SetActive(true);
        var entries = ActivePlayers;
        if (entry < entries.Length && entries[entry].IsAlive) entries[entry].SetActive(true);
        Pending[entry] = false;
        Invoke(lightOffSteps[entry], LightSeconds);
    }
}
