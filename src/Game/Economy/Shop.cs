using System.Globalization;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Match;
using Prattfeld.Services;

namespace Prattfeld.Economy;

/// <summary>
/// The shop panel: each slot is dressed on its own tab, avatar colours and decorations are
/// bought with coins (decorations 3, 4 and 5 by a video), and a coin video pays 100 coins up
/// to ten times a day with a cooldown between videos. It also owns the coin labels that every
/// coin source refreshes.
/// </summary>
public sealed class Shop : Behaviour
{
    public static Shop? instance { get => Singleton<Shop>.Value; set => Singleton<Shop>.Value = value; }

    /// <summary>The same shop under the name the hub used first.</summary>
    public static Shop? Instance => instance;

    public const int VideoCoins = 100;
    public const int VideosPerDay = 10;
    /// <summary>Cooldown after a video watched now, and the one rebuilt when the shop opens.</summary>
    public const float CooldownAfterVideo = 30f;
    public const int CooldownOnOpen = 60;

    public Label? goldnum;
    public Label? goldnum_1;
    public Label? goldnum_2;
    public Label? ADtime;
    public Label? counts;
    public Button? video;
    public GameObject?[] btnSelect = [];
    public GameObject?[] contents_1P = [];
    public GameObject?[] contents_2P = [];
    public GameObject?[] contents_3P = [];
    public GameObject?[] contents_4P = [];
    public Image? touxiang;
    public Image? zhuangshi;
    public TouXiang?[] selectouxiang = [];
    public TouXiang?[] selectouxiang2 = [];
    public TouXiang?[] selectouxiang3 = [];
    public TouXiang?[] selectouxiang4 = [];
    public Zhuangshi?[] seleczhuangshi = [];
    public Zhuangshi?[] seleczhuangshi2 = [];
    public Zhuangshi?[] seleczhuangshi3 = [];
    public Zhuangshi?[] seleczhuangshi4 = [];

    /// <summary>The slot being dressed, slot - 1.</summary>
    public int charater;
    public int cerrentTag;
    /// <summary>Seconds left of the video cooldown.</summary>
    public float time = CooldownOnOpen;
    /// <summary>True when no cooldown countdown runs.</summary>
    public bool flag;
    public int num;
    public string sceneid = "";

    // Looks of our own: the selected player tab, the preview's caption, the video button's face.
    public GameObject?[] playerSelect = [];
    /// <summary>The number and shape on the preview badge, one per slot.</summary>
    public GameObject?[] previewMarks = [];
    public Label? previewTitle;
    public Image? videoFace;
    public Label? adTimeCaption;
    public AudioSource? Audio;

    private int shownGold = int.MinValue;
    private int shownSeconds = int.MinValue;
    private int shownCount = int.MinValue;

    private static Gold? Gold => Economy.Gold.instance;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        instance = this;
        adTimeCaption?.GameObject.SetActive(false);
        // Lights the first player's tab only; the tabs are built all lit.
        ChangeCharater(0);
        SelectTag(0);
        OpenVideoButton();
    }

    // The video button as the shop finds it: rebuilt from the day's count and the last video's time.
    private void OpenVideoButton()
    {
        var gold = Gold;
        if (gold == null) return;
        if (gold.ADCounts > VideosPerDay - 1)
        {
            SetVideoEnabled(false);
            ShowCount(VideosPerDay);
            return;
        }
        int since = string.IsNullOrEmpty(gold.LastWatch) ? -1 : CheckTime();
        // Negative: no readable time, or the clock was set back; nothing to wait for then.
        if (since < 0 || since >= CooldownOnOpen)
        {
            SetVideoEnabled(true);
            flag = true;
        }
        else
        {
            time = CooldownOnOpen - since;
            SetVideoEnabled(false);
            flag = false;
        }
        ShowCount(gold.ADCounts);
    }

    protected override void Update()
    {
        var gold = Gold;
        if (gold == null) return;
        if (gold.ADCounts > VideosPerDay - 1)
        {
            ShowSeconds(int.MinValue);
            ShowCount(VideosPerDay);
            SetVideoEnabled(false);
            return;
        }
        if (flag) return;
        if (gold.ADCounts <= 0) { ShowSeconds(int.MinValue); return; }
        time -= Time.DeltaTime;
        ShowSeconds((int)MathF.Truncate(time));
        if (time < 0)
        {
            ShowSeconds(int.MinValue);
            SetVideoEnabled(true);
            flag = true;
        }
    }

    // ---- labels ----

    /// <summary>Redraws the coin labels and both previews of the current slot.</summary>
    public void Refresh()
    {
        var gold = Gold;
        if (gold == null) return;
        if (gold.goldNum != shownGold)
        {
            shownGold = gold.goldNum;
            var text = shownGold.ToString(CultureInfo.InvariantCulture);
            if (goldnum != null) goldnum.Text = text;
            if (goldnum_1 != null) goldnum_1.Text = text;
            if (goldnum_2 != null) goldnum_2.Text = text;
        }
        int slot = charater + 1;
        if (touxiang != null)
        {
            int id = PlayerPrefs.GetInt(Economy.Gold.SlotKey("CurrentTouxiangid", slot));
            var colours = gold.AvatarColours(slot);
            touxiang.Color = id >= 0 && id < colours.Length ? colours[id] : gold.StartColour(slot);
            num = id;
        }
        if (zhuangshi != null)
        {
            int id = PlayerPrefs.GetInt(Economy.Gold.SlotKey("CurrentTouxiangZhuangshiid", slot));
            var pictures = gold.Decorations(slot);
            bool shown = id >= 0 && id < pictures.Length;
            zhuangshi.GameObject.SetActive(shown);
            if (shown) zhuangshi.Sprite = pictures[id];
            num = id;
        }
        if (previewTitle != null) previewTitle.Color = Palette.Slots[charater];
    }

    private void ShowSeconds(int seconds)
    {
        if (seconds == shownSeconds || ADtime == null) return;
        shownSeconds = seconds;
        ADtime.Text = seconds == int.MinValue ? "" : seconds.ToString(CultureInfo.InvariantCulture) + "s";
        adTimeCaption?.GameObject.SetActive(seconds != int.MinValue);
    }

    private void ShowCount(int n)
    {
        if (n == shownCount || counts == null) return;
        shownCount = n;
        counts.Text = n.ToString(CultureInfo.InvariantCulture) + "/" + VideosPerDay.ToString(CultureInfo.InvariantCulture);
    }

    private void SetVideoEnabled(bool on)
    {
        if (video != null) video.Interactable = on;
        EconomyArt.Paint(video, on ? Palette.Good : Palette.Muted);
    }

    // ---- tabs ----

    public void SelectTag(int num)
    {
        cerrentTag = num;
        for (int k = 0; k < btnSelect.Length; k++) btnSelect[k]?.SetActive(k == num);
        ShowContents();
    }

    public void ChangeCharater(int num)
    {
        charater = Math.Clamp(num, 0, 3);
        for (int k = 0; k < playerSelect.Length; k++) playerSelect[k]?.SetActive(k == charater);
        for (int k = 0; k < previewMarks.Length; k++) previewMarks[k]?.SetActive(k == charater);
        ShowContents();
        Refresh();
    }

    private void ShowContents()
    {
        for (int s = 0; s < 4; s++)
        {
            var pages = Pages(s);
            for (int k = 0; k < pages.Length; k++) pages[k]?.SetActive(s == charater && k == cerrentTag);
        }
    }

    public GameObject?[] Pages(int slotIndex) => slotIndex switch { 0 => contents_1P, 1 => contents_2P, 2 => contents_3P, _ => contents_4P };

    public TouXiang?[] AvatarTiles(int slotIndex) => slotIndex switch { 0 => selectouxiang, 1 => selectouxiang2, 2 => selectouxiang3, _ => selectouxiang4 };

    public Zhuangshi?[] DecorationTiles(int slotIndex) => slotIndex switch { 0 => seleczhuangshi, 1 => seleczhuangshi2, 2 => seleczhuangshi3, _ => seleczhuangshi4 };

    // ---- buying and choosing ----

    public void UnLockTouxiang(int num)
    {
        var tiles = AvatarTiles(charater);
        if (num >= 0 && num < tiles.Length) tiles[num]?.Buy();
    }

    /// <summary>Buys a decoration, or for ids 3, 4 and 5 unlocks it with a video.</summary>
    public void UnLockZhuangshi(int num)
    {
        if (IsVideoDecoration(num))
        {
            UnlockByVideo(num);
            return;
        }
        var tiles = DecorationTiles(charater);
        if (num >= 0 && num < tiles.Length) tiles[num]?.Buy();
    }

    public static bool IsVideoDecoration(int id) => id is 3 or 4 or 5;

    private void UnlockByVideo(int id)
    {
        sceneid = AdScenarios.ShopUnlock(id);
        int slotIndex = charater; // the slot asked for, even if the tab changes meanwhile
        var ads = AdsControl.Instance;
        if (ads == null) return;
        ads.ShowRewardVideo(ok =>
        {
            if (!ok) { AdsControl.ShowNotReady(); return; }
            var tiles = DecorationTiles(slotIndex);
            var tile = id < tiles.Length ? tiles[id] : null;
            var gold = Gold;
            if (tile == null || gold == null) return;
            using (gold.Batch())
            {
                tile.UnLock();
                PlayerPrefs.SetInt((slotIndex + 1).ToString(CultureInfo.InvariantCulture) + "Pzhuangshi" + id.ToString(CultureInfo.InvariantCulture), 1);
            }
        }, sceneid);
    }

    public void SelectTouxiang(int num) => SelectIn(AvatarTiles(charater), num);

    public void SelectZhuangshi(int num) => SelectIn(DecorationTiles(charater), num);

    /// <summary>Marks item num of a slot's tiles and clears the others' marks.</summary>
    internal static void SelectIn<T>(T?[] tiles, int num) where T : ShopTile
    {
        // An item the slot doesn't own changes nothing, its old mark included.
        if (num < 0 || num >= tiles.Length || tiles[num] is not { } chosen) return;
        chosen.Refresh();
        if (chosen.num != 1) return;
        for (int k = 0; k < tiles.Length; k++)
        {
            var t = tiles[k];
            if (t == null) continue;
            if (k == num) t.SelectTouXiang(); else t.CloseSelect();
        }
    }

    /// <summary>Shows a chosen item in the previews.</summary>
    internal void Preview(ShopTile tile)
    {
        if (tile.charater != charater) return;
        if (tile is TouXiang avatar && touxiang != null) touxiang.Color = avatar.GetColor();
        if (tile is Zhuangshi deco && zhuangshi != null)
        {
            zhuangshi.GameObject.SetActive(true);
            zhuangshi.Sprite = deco.GetPicture();
        }
    }

    // ---- the coin video ----

    public void ShowAds()
    {
        var ads = AdsControl.Instance;
        if (ads == null) return;
        Play(Sfx.Button);
        ads.ShowRewardVideo(OnCoinVideo, AdScenarios.scenario_shop_video);
    }

    private void OnCoinVideo(bool watched)
    {
        if (!watched) { AdsControl.ShowNotReady(); return; }
        var gold = Gold;
        if (gold == null) return;
        using (gold.Batch())
        {
            gold.AddGold(VideoCoins);
            gold.ADCounts += 1;
            PlayerPrefs.SetInt("ADCounts", gold.ADCounts);
            gold.StampLastWatch();
        }
        Refresh();
        Play(Sfx.Coin);
        time = CooldownAfterVideo;
        flag = gold.ADCounts > VideosPerDay;
        ShowCount(Math.Min(gold.ADCounts, VideosPerDay));
        SetVideoEnabled(false);
    }

    public void BuyOnclick(string _) { }

    /// <summary>Whole seconds since the last coin video.</summary>
    public int CheckTime()
    {
        var gold = Gold;
        if (gold == null) return -1;
        if (GoldDates.TryParseWatch(gold.LastWatch, out var then))
        {
            var now = GameRuntime.Current.Platform.Clock.Now;
            Debug.LogError("old" + then.Second.ToString(CultureInfo.InvariantCulture) + ",new" + now.Second.ToString(CultureInfo.InvariantCulture));
        }
        return gold.SecondsSinceLastWatch();
    }

    internal void Play(AudioClip clip) => Audio?.PlayOneShot(clip);
}
