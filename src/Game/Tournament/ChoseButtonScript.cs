using Prattfeld.Engine;
using Prattfeld.Frontend;
using Prattfeld.Match;

namespace Prattfeld.Tournament;

/// <summary>
/// A game button of a chooser. A game with several maps gets a fresh random map on every press,
/// so pressing it twice plans it twice on maps of their own. The label shows the latest pick number.
/// </summary>
public sealed class ChoseButtonScript : Behaviour
{
    private static readonly string[] PickNumbers = ["", "1", "2", "3", "4", "5"];

    public string MyLevelName = "";
    public Label? Mytext;
    public BigTournament? BT;
    public VsTournamentScript? VSScript;
    public bool IsVS;
    public bool IsRace;
    public bool IsRun;
    public bool IsTanks;

    /// <summary>The chooser this button belongs to.</summary>
    public StageChooser? Chooser => IsVS ? VSScript : BT;

    /// <summary>The scenes this button can plan; a game not part of the build plans nothing.</summary>
    public string[] Maps => IsRace ? GameCatalog.RaceMaps : IsRun ? GameCatalog.RunMaps : IsTanks ? GameCatalog.TankBattleMaps : [MyLevelName];

    public bool Playable => TournamentPlan.EntryPlayable(Maps);

    public void MyButton()
    {
        var chooser = Chooser;
        if (chooser == null || !Playable) return;
        if (chooser.GameCount >= chooser.Stages || chooser.IsEnd) return;
        if (!IsVS && (IsRace || IsRun || IsTanks)) MyLevelName = TournamentPlan.SceneOf([Maps], 0);
        if (!chooser.Pick(MyLevelName)) return;
        OptionsIntro.Tick();
        if (Mytext != null) Mytext.Text = PickNumbers[Math.Min(chooser.GameCount, PickNumbers.Length - 1)];
    }

    protected override void FixedUpdate()
    {
        var chooser = Chooser;
        if (chooser != null && chooser.GameCount == 0 && Mytext != null) Mytext.Text = "";
    }
}
