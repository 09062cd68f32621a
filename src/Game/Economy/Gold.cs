using Prattfeld.Engine;

namespace Prattfeld.Economy;

/// <summary>The device profile: coins, login days, catalogues and the analytics hooks.</summary>
public sealed class Gold : Behaviour
{
    [ThreadStatic] public static Gold? instance;

    /// <summary>True while a random tournament is played.</summary>
    public bool Random;

    public int goldNum;
    public int TodayGet;

    // Avatar colours and decoration pictures per slot, indexed by the saved badge ids.
    public Color[] touxiangs = [];
    public Color[] touxiangs2 = [];
    public Color[] touxiangs3 = [];
    public Color[] touxiangs4 = [];
    public Sprite[] touxiangs_zhuangshi = [];
    public Sprite[] touxiangs_zhuangshi2 = [];
    public Sprite[] touxiangs_zhuangshi3 = [];
    public Sprite[] touxiangs_zhuangshi4 = [];

    protected override void Awake()
    {
        instance = this;
        goldNum = PlayerPrefs.GetInt("goldNum");
    }

    public void SaveData()
    {
        PlayerPrefs.SetInt("goldNum", goldNum);
        PlayerPrefs.Save();
    }

    public int CheckLastLogIn() => 0;

    public void SendEvent_GameCounts(int id, string name, string value) { }
    public void SendEvent_Onlyone_New(int id, string name, string value) { }

    /// <summary>Avatar colours of a slot (1 to 4).</summary>
    public Color[] AvatarColours(int slot) => slot switch { 1 => touxiangs, 2 => touxiangs2, 3 => touxiangs3, _ => touxiangs4 };

    /// <summary>Decoration pictures of a slot (1 to 4).</summary>
    public Sprite[] Decorations(int slot) => slot switch { 1 => touxiangs_zhuangshi, 2 => touxiangs_zhuangshi2, 3 => touxiangs_zhuangshi3, _ => touxiangs_zhuangshi4 };
}
