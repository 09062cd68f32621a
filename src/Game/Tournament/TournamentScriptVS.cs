using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Tournament;

/// <summary>
/// The versus standings: the red side (slots 1 and 4) and the blue side (slots 2 and 3) each
/// share one total, read from and written to the red and blue keys only. Three stages, always.
/// </summary>
public sealed class TournamentScriptVS : StandingsScript
{
    /// <summary>Sides crowned by the champion show: [0] red, [1] blue.</summary>
    public readonly bool[] Champions = new bool[2];

    // The two figures of each side: red plays slots 1 and 4, blue 2 and 3.
    private static readonly int[][] SideSlots = [[1, 4], [2, 3]];

    protected override void Awake()
    {
        ColorCount[0] = PlayerPrefs.GetInt(PlayerSlots.PlayerCountKey(1));
        ColorCount[1] = PlayerPrefs.GetInt(PlayerSlots.PlayerCountKey(2));
        for (int side = 0; side < 2; side++) ShowSide(side);
        ReadStage();
    }

    protected override void Start()
    {
        Board?.ShowStage(TournamentLevelCount, TournamentPlan.ShortStages, NextScene(), Seating.Seat(PlayerNumers, PlayerPrefs.GetInt(SettingKeys.NeedBot)));
        Invoke(RedOn, FirstStepDelay);
    }

    public void RedOn()
    {
        SideStep(0);
        Invoke(BlueOn, StepDelay);
    }

    public void BlueOn()
    {
        SideStep(1);
        Invoke(EndTournament, EndDelay);
    }

    private void ShowSide(int side)
    {
        foreach (var slot in SideSlots[side])
        {
            StandingsKit.ShowTotal(CountText[slot - 1], ColorCount[side]);
            if (Bars[slot - 1] is { } bar) bar.Value = ColorCount[side];
        }
    }

    private void SideStep(int side)
    {
        // Slot 1 holds the red side's points, slot 2 the blue side's.
        int n = StandingsKit.NewPoints(side + 1);
        foreach (var slot in SideSlots[side]) BlackLight[slot - 1]?.SetActive(false);
        if (n > 0)
        {
            Source?.PlayOneShot(CountPlusSound);
            ColorCount[side] += n;
            foreach (var slot in SideSlots[side])
            {
                Stars[slot - 1]?.SetActive(true);
                PlusObj[slot - 1]?.SetActive(true);
                StandingsKit.FloatPoints(TextPrefab, CountText[slot - 1], n);
                StandingsKit.Dance(Anim[slot - 1]);
            }
            ShowSide(side);
        }
        else
        {
            Source?.PlayOneShot(LuserSound);
            foreach (var slot in SideSlots[side]) StandingsKit.Sad(Anim[slot - 1]);
        }
    }

    /// <summary>The next stage, or empty after the last and when the stored name is no game of this build.</summary>
    public string NextScene()
    {
        var next = TournamentLevelCount switch { 1 => Level2name, 2 => Level3name, _ => "" };
        return TournamentPlan.IsStage(next) ? next : "";
    }

    public void EndTournament()
    {
        PlayerPrefs.SetInt(PlayerSlots.PlayerCountKey(1), ColorCount[0]);
        PlayerPrefs.SetInt(PlayerSlots.PlayerCountKey(2), ColorCount[1]);
        StandingsKit.ConsumeNewPoints();
        int l = TournamentLevelCount;
        if (l is 1 or 2 && NextScene().Length > 0)
        {
            PlayerPrefs.SetInt(SettingKeys.TournamentLevelCount, l);
            PlayerPrefs.Save();
            SceneManager.LoadScene(NextScene());
            return;
        }
        PlayerPrefs.Save();
        if (l is 1 or 2 or 3) ChampionShow();
    }

    private void ChampionShow()
    {
        int max = Math.Max(ColorCount[0], ColorCount[1]);
        Source?.PlayOneShot(WinnerSound);
        var crowned = new bool[PlayerSlots.Count];
        for (int side = 0; side < 2; side++)
        {
            if (ColorCount[side] != max) continue;
            Champions[side] = true;
            foreach (var slot in SideSlots[side])
            {
                crowned[slot - 1] = true;
                Anim[slot - 1]?.Play(StandingsKit.WinnerClip);
                Confetti[slot - 1]?.SetActive(true);
            }
        }
        ChampionShown = true;
        Board?.ShowChampions(crowned, true);
        Invoke(GetButtons, ButtonsDelay);
    }


    public override void ConfirmHome() => StandingsKit.LeaveTournament(Source, ButtonSound, firstPlayGame: false);
}
