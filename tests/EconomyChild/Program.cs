/*
 * Drives the game's main menu without a window, buying, collecting and spinning in random order
 * until it is killed or a ledger comes out wrong. The start-up code opens the store, wraps it in
 * SlowSaves, configures the runtime and loads the menu; the endless loop then picks operations. An
 * operation checks whether it is possible, builds the expected ledger with Predict and hands the
 * action to Run, which prints, acts, waits and compares. Time is simulated: frames advance by a
 * fixed step and the clock is moved by hand.
 */
using System.Globalization;
using Prattfeld;
using Prattfeld.Economy;
using Prattfeld.EconomyChild;
using Prattfeld.Engine;
using Prattfeld.Match;

// Plays the coin economy of the main menu at random until killed:
//   EconomyChild <dataDir> <seed> <dayOffset>
// Before each operation that moves coins it prints "pending <ledger it must end with>", after
// it "done <ledger>"; a killed child leaves the disk at one of the two.
if (args.Length < 3) return 2;
var dir = args[0];
int seed = int.Parse(args[1], CultureInfo.InvariantCulture);
int dayOffset = int.Parse(args[2], CultureInfo.InvariantCulture);
var disk = SqlitePreferenceStore.Open(dir);
// Read straight from the disk before the runtime exists, so the line shows what an earlier run
// left behind.
Console.Out.WriteLine("opened " + Ledger.Snapshot(disk));
Console.Out.Flush();
// A slow disk: each save takes a while, so a kill often lands between two saves.
var store = new SlowSaves(disk);
using var rt = new GameRuntime(seed, store);
var clock = new ManualClock(new DateTime(2025, 3, 10, 12, 0, 0).AddDays(dayOffset));
// The clock and options are put in place before the game is configured and the first scene loads.
rt.Platform.Clock = clock;
rt.Platform.Options["openUrls"] = "0";
Boot.Configure(rt);
rt.LoadFirstScene(SceneNames.MainMenu);
Frames(30);
// The same seed and starting state repeat the same choices.
var rng = new System.Random(seed);
Console.Out.WriteLine("start " + Ledger.Snapshot(store));
Console.Out.Flush();

while (true)
{
    // The idle watcher may put an interstitial up after the clock jumps; let it finish first.
    for (int i = 0; i < 600 && Prattfeld.Services.AdMediation.Current.IsShowing; i++) Frames(1);
    Frames(2);
    // The default branch goes on to a new day one time in four, so about 1 round in 32 changes the
    // date.
    switch (rng.Next(8))
    {
        case 0: BuyColour(); break;
        case 1: BuyDecoration(); break;
        case 2: UnlockByVideo(); break;
        case 3: CoinVideo(); break;
        case 4: Daily(); break;
        case 5: Spin(); break;
        case 6: CollectAchievement(); break;
        default: if (rng.Next(4) == 0) NewDay(); break;
    }
    Frames(1);
}

void Frames(int n)
{
    // 60 calls make one simulated second, however long they really take.
    for (int i = 0; i < n; i++) rt.Frame(1 / 60f);
}

Gold G() => Gold.instance!;
// Looked up afresh on each call, because NewDay reloads the scene and a kept reference would point
// at the old shop.
Shop S() => Shop.instance!;

// Predicts the ledger after applying a change to a copy of the current values.
string Predict(int gold = 0, int? today = null, int? roll = null, int? videos = null, int owned = 0, int colours = 0, int crowns = 0, int marks = 0)
{
    // "gold=120" becomes the entry gold with value 120. Floats hold whole numbers exactly up to
    // 16,777,216.
    var parts = Ledger.Snapshot(store).Split(' ').Select(s => s.Split('=')).ToDictionary(a => a[0], a => float.Parse(a[1], CultureInfo.InvariantCulture));
    // Gold, owned, colours, crowns and marks are changes to add; today, roll and videos are new
    // values that replace the old, with null leaving them alone.
    parts["gold"] += gold;
    if (today != null) parts["today"] = today.Value;
    if (roll != null) parts["roll"] = roll.Value;
    if (videos != null) parts["videos"] = videos.Value;
    parts["owned"] += owned;
    parts["colours"] += colours;
    parts["crowns"] += crowns;
    parts["marks"] += marks;
    string F(string k) => parts[k].ToString(CultureInfo.InvariantCulture);
    // Has to match Ledger.Snapshot character for character, as Run compares the two strings.
    return $"gold={F("gold")} today={F("today")} roll={F("roll")} videos={F("videos")} owned={F("owned")} colours={F("colours")} crowns={F("crowns")} marks={F("marks")}";
}

// The action must be the sole cause of ledger changes between the two lines, so callers do their
// preparation first. The prediction is an argument and is therefore computed before the action
// starts.
void Run(string predicted, Action act, Func<bool> finished)
{
    Console.Out.WriteLine("pending " + predicted);
    // Flushed before acting, so the announcement is out before any coins move.
    Console.Out.Flush();
    act();
    // Waits up to 12 simulated seconds, testing before each frame, so an action that finishes at
    // once runs no frames. A timeout is not reported by itself; the comparison below decides.
    for (int i = 0; i < 60 * 12 && !finished(); i++) Frames(1);
    var actual = Ledger.Snapshot(store);
    if (actual != predicted)
    {
        Console.Out.WriteLine("mismatch " + actual);
        foreach (var e in rt.Log.Errors) Console.Out.WriteLine("  log " + e);
        foreach (var e in rt.Log.Exceptions) Console.Out.WriteLine("  exception " + e);
        Console.Out.Flush();
        // Exit code 3 means a wrong ledger, whereas missing arguments give 2.
        Environment.Exit(3);
    }
    Console.Out.WriteLine("done " + actual);
    Console.Out.Flush();
}

void Dress(int slotIndex, int tag)
{
    // Selects the slot and then the shop tab, 0 for colours and 1 for decorations; the frame lets
    // the shop react before its tiles are used.
    S().ChangeCharater(slotIndex);
    S().SelectTag(tag);
    Frames(1);
}

void BuyColour()
{
    int s = rng.Next(4), id = rng.Next(8);
    Dress(s, 0);
    var tile = S().AvatarTiles(s)[id]!;
    int price = tile.GetPrice();
    // An owned or unaffordable tile ends the turn without printing anything.
    if (tile.num == 1 || !G().isAfford(price)) return;
    // The unlock call opens a question and the yes button pays. Both happen inside the action, so
    // no waiting is needed.
    Run(Predict(gold: -price, owned: 1, colours: 1), () => { S().UnLockTouxiang(id); Message.instance!.OnYesButton(); }, () => true);
}

void BuyDecoration()
{
    int s = rng.Next(4);
    // Leaves out 3 to 5, the decorations UnlockByVideo draws from.
    int[] paid = [0, 1, 2, 6, 7];
    int id = paid[rng.Next(paid.Length)];
    Dress(s, 1);
    var tile = S().DecorationTiles(s)[id]!;
    int price = tile.GetPrice();
    if (tile.num == 1 || !G().isAfford(price)) return;
    Run(Predict(gold: -price, owned: 1, crowns: 1), () => { S().UnLockZhuangshi(id); Message.instance!.OnYesButton(); }, () => true);
}

void UnlockByVideo()
{
    int s = rng.Next(4), id = 3 + rng.Next(3);
    Dress(s, 1);
    var tile = S().DecorationTiles(s)[id]!;
    if (tile.num == 1 || !Prattfeld.Services.AdsControl.Instance!.IsVideoReady()) return;
    // No gold changes here, and the tile may become owned some frames later, when the video is
    // over.
    Run(Predict(owned: 1, crowns: 1), () => S().UnLockZhuangshi(id), () => tile.num == 1);
}

void CoinVideo()
{
    // Comparing with true makes a missing video button count as not interactable.
    if (S().video?.Interactable != true || !Prattfeld.Services.AdsControl.Instance!.IsVideoReady()) return;
    int before = G().ADCounts;
    Run(Predict(gold: Shop.VideoCoins, videos: before + 1), S().ShowAds, () => G().ADCounts > before);
    clock.Advance(TimeSpan.FromSeconds(61));
    // 1,860 frames are 31 simulated seconds. Together with the 61 seconds on the clock they let
    // time pass by both measures before the next operation.
    Frames(31 * 60);
}

void Daily()
{
    var g = G();
    if (g.TodayGet == 1) return;
    int day = EveryDay.CardDay(g.Continuouslogin);
    var main = EconomyPanels.FindMain()!;
    main.EveryDayOncilck();
    Frames(1);
    EveryDay? card = null;
    var all = new List<GameObject>();
    rt.Scenes.AllObjects(all);
    // The card is found by its day number among the scene's objects, after the panel has had a
    // frame to set up.
    foreach (var go in all) if (go.GetComponent<EveryDay>() is { } e && e.index == day) card = e;
    if (card == null) return;
    // Doubling needs a ready video. A reward of 100 is then predicted as 200.
    bool twice = rng.Next(2) == 0 && Prattfeld.Services.AdsControl.Instance!.IsVideoReady();
    Run(Predict(gold: card.Reward * (twice ? 2 : 1), today: 1), () =>
    {
        card.Collect();
        if (twice) RewardDouble.instance!.OnYesButton(); else RewardDouble.instance!.OnNoButton();
    }, () => G().TodayGet == 1);
    main.everydayObj!.SetActive(false);
}

void Spin()
{
    if (!Prattfeld.Services.AdsControl.Instance!.IsVideoReady()) return;
    var main = EconomyPanels.FindMain()!;
    main.WheelOncilck();
    Frames(1);
    var all = new List<GameObject>();
    rt.Scenes.AllObjects(all);
    NewLuckyRoll? wheel = null;
    foreach (var go in all) if (go.GetComponent<NewLuckyRoll>() is { } w) wheel = w;
    if (wheel == null) return;
    wheel.StartRotateBtn();
    // Allows 20 simulated seconds for the wheel to stop and its message to appear. The prize is
    // read after that, so the pending line can name the right sum.
    for (int i = 0; i < 60 * 20 && !(wheel.rollState == RollState.None && Message.instance!.IsShown); i++) Frames(1);
    if (!Message.instance!.IsShown) return;
    // The counter runs from 0 to 9: after 9 it returns to 0.
    int roll = (G().RollNum + 1) % 10;
    Run(Predict(gold: wheel.reward, roll: roll), () => Message.instance!.OnOkButton(), () => true);
    main.wheelObj!.SetActive(false);
}

void CollectAchievement()
{
    var all = new List<GameObject>();
    var main = EconomyPanels.FindMain()!;
    main.ChengjiuOncilck();
    Frames(1);
    rt.Scenes.AllObjects(all);
    foreach (var go in all)
    {
        // Takes a row that is uncollected and has reached its target; the break below limits a
        // turn to one prize.
        if (go.GetComponent<Achievements>() is not { } row || row.Collected || row.Value < row.processMax) continue;
        Run(Predict(gold: row.prizeNum, marks: 1), row.Collect, () => true);
        break;
    }
    main.chengjiuObj!.SetActive(false);
}

void NewDay()
{
    clock.Advance(TimeSpan.FromDays(1));
    // Kept so the wait can tell the reloaded shop from the old one, which may still be present at
    // first.
    var old = Shop.instance;
    Run(Predict(today: 0, videos: 0), () => SceneManager.LoadScene(SceneNames.MainMenu), () => Shop.instance != null && Shop.instance != old);
    Frames(2);
}
