/*
 * Holds the texts, stage dots and champion banner of a standings screen and rewrites them on
 * request. The scene builder fills the widget fields, and Start hands the badge images to
 * Badges.Apply. ShowStage sets the screen for one stage of the tournament; ShowChampions then
 * replaces the heading, clears the next-stage line and reveals the banner. Both skip widgets that
 * are null.
 */
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Tournament;

/// <summary>The standings' words and stage track: which stage this is, what comes next, who won.</summary>
public sealed class StandingsBoard : Behaviour
{
    public Label? Title;
    public Label? NextUp;
    public Image?[] StageDots = [];
    public Label?[] SeatLabels = new Label?[PlayerSlots.Count];
    public GameObject? ChampionBanner;
    public Label? ChampionText;
    /// <summary>Each slot's badge: the avatar colour and decoration chosen in the shop.</summary>
    public Image?[] touxiangs = new Image?[PlayerSlots.Count];
    public Image?[] zhuangshi = new Image?[PlayerSlots.Count];

    protected override void Start() => Badges.Apply(touxiangs, zhuangshi, Economy.Gold.instance, GameObject.Runtime.Preferences);

    public static readonly Color DotDone = Palette.Gold;
    public static readonly Color DotNow = Palette.Accent;
    public static readonly Color DotLater = Palette.PanelLight;

    public void ShowStage(int stage, int stages, string next, SeatKind[] seats)
    {
        if (Title != null) Title.Text = stage >= stages ? "FINAL STANDINGS" : $"STANDINGS  ·  STAGE {stage} OF {stages}";
        for (int i = 0; i < StageDots.Length; i++)
        {
            var dot = StageDots[i];
            if (dot == null) continue;
            dot.GameObject.SetActive(i < stages);
            // Dot i stands for stage i + 1. In stage 2 of 3, dot 0 is done, dot 1 is current and
            // dot 2 is still to come.
            dot.Color = i + 1 < stage ? DotDone : i + 1 == stage ? DotNow : DotLater;
        }
        if (NextUp != null) NextUp.Text = next.Length > 0 ? "NEXT UP: " + TournamentPlan.Title(next) : "";
        // Counts humans apart from seats, so Human, Bot, Human reads PLAYER 1, BOT, PLAYER 2.
        int human = 0;
        for (int i = 0; i < SeatLabels.Length && i < seats.Length; i++)
        {
            var label = SeatLabels[i];
            if (label == null) continue;
            label.Text = seats[i] switch
            {
                SeatKind.Human => "PLAYER " + ++human,
                SeatKind.Bot => "BOT",
                _ => "EMPTY",
            };
        }
    }

    public void ShowChampions(bool[] crowned, bool versus)
    {
        // In versus, crowned holds one flag per team, red then blue, and needs both entries.
        // Otherwise it holds one flag per slot, and slots past its end count as not crowned.
        var names = new List<string>();
        if (versus)
        {
            if (crowned[0]) names.Add("RED TEAM");
            if (crowned[1]) names.Add("BLUE TEAM");
        }
        else
        {
            for (int slot = 1; slot <= PlayerSlots.Count; slot++)
                if (slot - 1 < crowned.Length && crowned[slot - 1]) names.Add(PlayerSlots.Colour(slot).ToUpperInvariant());
        }
        string text = names.Count switch
        {
            0 => "NO CHAMPION",
            1 => names[0] + (versus ? " WINS THE TOURNAMENT!" : " IS THE CHAMPION!"),
            _ => string.Join(" & ", names) + " SHARE THE CROWN!",
        };
        if (ChampionText != null) ChampionText.Text = text;
        if (NextUp != null) NextUp.Text = "";
        if (Title != null) Title.Text = "FINAL STANDINGS";
        ChampionBanner?.SetActive(true);
    }
}
