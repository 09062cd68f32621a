using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Match;
using Prattfeld.Services;

namespace Prattfeld.Tournament;

/// <summary>
/// The four-slot standings between stages. Each seated slot in turn gets its stage points added
/// to its total with a little show; then the totals are stored and the next stage loads, or after
/// the last stage every slot on the highest total is crowned.
/// </summary>
public sealed class TournamentScript : StandingsScript
{
    private static readonly string[] ChampionLines = ["冠军是red", "冠军是blue", "冠军是green", "冠军是yellow"];

    public int NeedBot;

    /// <summary>Slots that took a turn this time; only they can be crowned.</summary>
    public readonly bool[] TookTurn = new bool[PlayerSlots.Count];

    /// <summary>Slots crowned by the champion show.</summary>
    public readonly bool[] Champions = new bool[PlayerSlots.Count];

    protected override void Awake()
    {
        NeedBot = PlayerPrefs.GetInt(SettingKeys.NeedBot);
        for (int slot = 1; slot <= PlayerSlots.Count; slot++)
        {
            ColorCount[slot - 1] = PlayerPrefs.GetInt(PlayerSlots.PlayerCountKey(slot));
            StandingsKit.ShowTotal(CountText[slot - 1], ColorCount[slot - 1]);
            if (Bars[slot - 1] is { } bar) bar.Value = ColorCount[slot - 1];
        }
        ReadStage();
    }

    protected override void Start()
    {
        AdsControl.Instance?.RequestAds();
        Board?.ShowStage(TournamentLevelCount, PlayerPrefs.GetInt(SettingKeys.IsBigTournament) == 1 ? TournamentPlan.LongStages : TournamentPlan.ShortStages,
            NextScene(), Seating.Seat(PlayerNumers, NeedBot));
        Invoke(RedOn, FirstStepDelay);
    }

    public void RedOn()
    {
        SlotStep(1);
        Invoke(BlueOn, StepDelay);
    }

    public void BlueOn()
    {
        SlotStep(2);
        if (PlayerNumers == 2 && NeedBot != 1) Invoke(EndTournament, EndDelay);
        else if (PlayerNumers is 1 or 3 or 4 || (PlayerNumers == 2 && NeedBot == 1)) Invoke(GreenOn, StepDelay);
    }

    public void GreenOn()
    {
        SlotStep(3);
        if (PlayerNumers == 3 && NeedBot != 1) Invoke(EndTournament, EndDelay);
        else if (PlayerNumers is 1 or 4 || (PlayerNumers is 2 or 3 && NeedBot == 1)) Invoke(YellowOn, StepDelay);
    }

    public void YellowOn()
    {
        SlotStep(4);
        Invoke(EndTournament, EndDelay);
    }

    private void SlotStep(int slot)
    {
        int i = slot - 1;
        int n = StandingsKit.NewPoints(slot);
        TookTurn[i] = true;
        BlackLight[i]?.SetActive(false);
        if (n > 0)
        {
            Source?.PlayOneShot(CountPlusSound);
            Stars[i]?.SetActive(true);
            PlusObj[i]?.SetActive(true);
            ColorCount[i] += n;
            StandingsKit.FloatPoints(TextPrefab, CountText[i], n);
            StandingsKit.ShowTotal(CountText[i], ColorCount[i]);
            if (Bars[i] is { } bar) bar.Value = ColorCount[i];
            StandingsKit.Dance(Anim[i]);
        }
        else
        {
            Source?.PlayOneShot(LuserSound);
            StandingsKit.Sad(Anim[i]);
        }
    }

    /// <summary>
    /// The scene the standings move on to after this stage, or empty after the last (and when
    /// the stored name is no game of this build, which ends the tournament here).
    /// </summary>
    public string NextScene()
    {
        bool big = PlayerPrefs.GetInt(SettingKeys.IsBigTournament) == 1;
        var next = TournamentLevelCount switch
        {
            1 => Level2name,
            2 => Level3name,
            3 when big => Level4name,
            4 when big => Level5name,
            _ => "",
        };
        return TournamentPlan.IsStage(next) ? next : "";
    }

    public void EndTournament()
    {
        for (int slot = 1; slot <= PlayerSlots.Count; slot++) PlayerPrefs.SetInt(PlayerSlots.PlayerCountKey(slot), ColorCount[slot - 1]);
        StandingsKit.ConsumeNewPoints();
        bool big = PlayerPrefs.GetInt(SettingKeys.IsBigTournament) == 1;
        int l = TournamentLevelCount;
        if (l is 1 or 2 || (big && l is 3 or 4))
        {
            if (NextScene().Length == 0)
            {
                PlayerPrefs.Save();
                ChampionShow();
                return;
            }
            PlayerPrefs.SetInt(SettingKeys.TournamentLevelCount, l);
            PlayerPrefs.Save();
            SceneManager.LoadScene(NextScene());
        }
        else if ((l == 3 && !big) || (l == 5 && big))
        {
            PlayerPrefs.Save();
            ChampionShow();
        }
        else PlayerPrefs.Save();
    }

    private void ChampionShow()
    {
        int max = int.MinValue;
        for (int i = 0; i < ColorCount.Length; i++) if (TookTurn[i]) max = Math.Max(max, ColorCount[i]);
        Source?.PlayOneShot(WinnerSound);
        // Missing means the tournament was started without a player count: count one human.
        int humans = PlayerPrefs.HasKey(SettingKeys.PlayerNumers) ? PlayerPrefs.GetInt(SettingKeys.PlayerNumers) : 1;
        for (int slot = 1; slot <= PlayerSlots.Count; slot++)
        {
            int i = slot - 1;
            if (!TookTurn[i] || ColorCount[i] != max) continue;
            Champions[i] = true;
            Anim[i]?.Play(StandingsKit.WinnerClip);
            Confetti[i]?.SetActive(true);
            if (slot <= humans)
            {
                Debug.LogError(ChampionLines[i]);
                PlayerPrefs.SetFloat(SettingKeys.FirstChampion, 1f);
            }
        }
        PlayerPrefs.Save();
        ChampionShown = true;
        Board?.ShowChampions(Champions, false);
        Invoke(GetButtons, ButtonsDelay);
    }

    public override void ConfirmHome() => StandingsKit.LeaveTournament(Source, ButtonSound, firstPlayGame: true);
}
