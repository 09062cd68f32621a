using System.Globalization;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Match;
using Prattfeld.Services;

namespace Prattfeld.Economy;

public enum RollState { None = 0, SpeedUp = 1, SpeedDown = 2, End = 3 }

/// <summary>
/// The lucky wheel. A spin costs a video; the prize is drawn first, then the wheel speeds up,
/// turns at full speed and slows onto the drawn sector. Ten collected spins make a cycle, and a
/// cycle without a top prize in its first nine spins gives one on the tenth.
/// </summary>
public sealed class NewLuckyRoll : Behaviour
{
    public const int Sectors = 8;
    public const float SectorDegrees = 45f;
    public const string PrizeText = "Congratulations on getting ";

    /// <summary>Coins of sectors 1 to 8.</summary>
    public static readonly int[] Prizes = [2000, 1000, 500, 300, 200, 100, 50, 25];

    /// <summary>Highest draw (0 to 999) of each sector; sector k takes the values above sector k - 1's.</summary>
    public static readonly int[] DrawUpTo = [5, 15, 40, 65, 365, 565, 840, 999];

    public Transform? rotatePanel;
    public GameObject?[] rewardImg = [];
    public Button? goBtn;
    public int reward;
    public RollState rollState = RollState.None;
    public int rotateid;
    public float allTime;
    public float endAngle;
    public float tempAngle;
    public float MaxSpeed = 500f;
    public float factor = 1f;
    public float accelerateTime = 1f;
    public float speedUpTime = 3f;
    public float k = 2f;

    public AudioSource? Audio;
    public Label? cycleText;

    /// <summary>The wheel's angle in degrees, counter-clockwise positive.</summary>
    public float Angle { get; private set; }

    private bool prizePending;
    private float tickAngle;
    private int shownCycle = int.MinValue;

    private static Gold? Gold => Economy.Gold.instance;

    /// <summary>The sector (1 to 8) of a draw from 0 to 999.</summary>
    public static int SectorFor(int r)
    {
        for (int i = 0; i < DrawUpTo.Length; i++) if (r <= DrawUpTo[i]) return i + 1;
        return Sectors;
    }

    public static bool IsTopPrize(int sector) => sector is 1 or 2;

    protected override void Start()
    {
        SetAngle(0);
        HideHighlights();
    }

    public void StartRotateBtn()
    {
        if (rollState != RollState.None || prizePending) return;
        var ads = AdsControl.Instance;
        if (ads == null) return;
        Audio?.PlayOneShot(Sfx.Button);
        ads.ShowRewardVideo(ok =>
        {
            if (ok) StartTurnWheel();
            else AdsControl.ShowNotReady();
        }, AdScenarios.scenario_wheel_spin);
    }

    public void StartTurnWheel()
    {
        if (rollState != RollState.None) return;
        allTime = 0;
        tempAngle = 0;
        rotateid = Draw();
        Debug.LogError("rotateid: " + rotateid.ToString(CultureInfo.InvariantCulture));
        rollState = RollState.SpeedUp;
        endAngle = rotateid * -SectorDegrees;
        reward = Prizes[rotateid - 1];
        HideHighlights();
    }

    /// <summary>Draws the next prize, marking a top prize in the cycle at once.</summary>
    public int Draw()
    {
        var gold = Gold;
        int sector;
        if (gold != null && gold.RollNum == 9 && gold.RollReward == 0)
            sector = Engine.Random.Range(0, 2) == 0 ? 1 : 2;
        else
            sector = SectorFor(Engine.Random.Range(0, 1000));
        if (IsTopPrize(sector) && gold != null)
        {
            gold.RollReward = 1;
            PlayerPrefs.SetInt("RollReward", 1);
            gold.Commit();
        }
        return sector;
    }

    protected override void Update()
    {
        ShowCycle();
        if (rollState == RollState.None) return;
        float dt = Time.DeltaTime;
        allTime += dt;
        if (rollState == RollState.SpeedUp)
        {
            factor = Math.Min(allTime / accelerateTime, 1f);
            SetAngle(Angle - factor * MaxSpeed * dt);
            if (goBtn != null) goBtn.Interactable = false;
        }
        if (allTime >= speedUpTime && rollState == RollState.SpeedUp)
        {
            rollState = RollState.SpeedDown;
            tempAngle = SlowDownStart(Angle, endAngle, MaxSpeed / k);
        }
        if (rollState == RollState.SpeedDown)
        {
            tempAngle += (endAngle - tempAngle) * Math.Min(dt * k, 1f);
            SetAngle(tempAngle);
            if (MathF.Abs(tempAngle - endAngle) <= 1f)
            {
                rollState = RollState.None;
                SetAngle(endAngle);
                int p = rotateid - 1;
                if (p >= 0 && p < rewardImg.Length) rewardImg[p]?.SetActive(true);
                GetReward();
                if (goBtn != null) goBtn.Interactable = true;
            }
        }
    }

    /// <summary>
    /// Where the slow-down starts: the wheel's own position (so it never jumps), taken a whole
    /// number of turns ahead of the end so the wheel keeps turning the same way at about the
    /// speed it had.
    /// </summary>
    public static float SlowDownStart(float angle, float end, float preferredDistance)
    {
        float z = ((angle % 360f) + 360f) % 360f;
        float d = z - end; // end is at most -45, so d is positive
        float low = Math.Max(preferredDistance - 180f, 45f);
        while (d >= low + 360f) d -= 360f;
        while (d < low) d += 360f;
        return end + d;
    }

    public void GetReward()
    {
        prizePending = true;
        Audio?.PlayOneShot(Sfx.Win);
        var msg = Message.instance;
        if (msg == null) { Collect(); return; }
        msg.Show_Ok(PrizeText + reward.ToString(CultureInfo.InvariantCulture) + " coins", Collect);
    }

    private void Collect()
    {
        var gold = Gold;
        if (!prizePending || gold == null) return;
        prizePending = false;
        using (gold.Batch())
        {
            gold.goldNum = Gold.ClampedSum(gold.goldNum, reward);
            gold.SaveData();
            gold.RollNum += 1;
            if (gold.RollNum >= 10)
            {
                gold.RollNum = 0;
                gold.RollReward = 0;
            }
            PlayerPrefs.SetInt("RollNum", gold.RollNum);
            PlayerPrefs.SetInt("RollReward", gold.RollReward);
        }
        Shop.instance?.Refresh();
        Audio?.PlayOneShot(Sfx.Coin);
        SetAngle(0);
        rollState = RollState.None;
        HideHighlights();
    }

    private void HideHighlights()
    {
        for (int i = 0; i < rewardImg.Length; i++) rewardImg[i]?.SetActive(false);
    }

    private void SetAngle(float a)
    {
        Angle = a;
        if (rotatePanel != null) rotatePanel.LocalAngle = a;
        // A click each time a sector edge passes the pointer.
        if (MathF.Abs(a - tickAngle) >= SectorDegrees)
        {
            tickAngle = a;
            if (rollState != RollState.None) Audio?.PlayOneShot(Sfx.Step);
        }
    }

    private void ShowCycle()
    {
        var gold = Gold;
        if (cycleText == null || gold == null || gold.RollNum == shownCycle) return;
        shownCycle = gold.RollNum;
        cycleText.Text = "Spins this round: " + shownCycle.ToString(CultureInfo.InvariantCulture) + "/10";
    }
}
