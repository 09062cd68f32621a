using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Frontend;

namespace Prattfeld.Match;

/// <summary>Why the match is paused.</summary>
public enum PauseReason { None, Player, FocusLost, PadLost }

/// <summary>
/// The pause menu of a match: the pause button, Escape, P and a pad's Start open it, and so do
/// losing the window's focus and pulling out a seated player's pad. While it is open the match
/// clock, the timers and the physics stand still (time scale 0). Resume, Restart, Controls,
/// Settings, Home; Restart and Home ask first.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    public MatchFlow? Flow;
    public GameObject? Panel;
    public GameObject? MainPage;
    public GameObject? ControlsPage;
    public Label? Notice;
    public Button? ResumeButton;
    public Button? ControlsBack;
    public Options? Settings;
    public ControlsCard?[] Cards = new ControlsCard?[PlayerSlots.Count];

    public const string ConfirmRestartText = "Restart this match?";
    public const string FocusLostText = "Paused while the window was in the background";

    public bool IsOpen { get; private set; }
    public PauseReason Reason { get; private set; }

    private float scaleBefore = 1f;
    private readonly bool[] waited = new bool[PlayerSlots.Count];
    private int noticePad = -2;

    private PadSeats Pads => GameObject.Runtime.Input.Pads;

    protected override void Start()
    {
        // Only seats with a person in them wait for a pad.
        for (int slot = 1; slot <= PlayerSlots.Count; slot++)
        {
            bool human = Flow != null && Flow.Seats[slot - 1] == SeatKind.Human;
            Pads.SetSeated(slot, human);
            waited[slot - 1] = human && Pads.IsWaiting(slot);
        }
    }

    protected override void Update()
    {
        var input = GameObject.Runtime.Input;
        bool over = Flow == null || Flow.Result != null;
        if (over && IsOpen) Close();

        // A seated player's pad pulled out during play pauses the match.
        int lostPad = -1;
        string? lostGuest = null;
        for (int slot = 1; slot <= PlayerSlots.Count; slot++)
        {
            bool waiting = Pads.IsSeated(slot) && Pads.IsWaiting(slot);
            if (waiting && !waited[slot - 1] && !over) Open(PauseReason.PadLost);
            waited[slot - 1] = waiting;
            if (waiting && lostPad < 0) lostPad = Pads.LostPad(slot);
            // A guest on another computer who dropped waits like a pad, under its player's name.
            if (waiting && lostGuest == null) lostGuest = GameObject.Runtime.Input.Remote.NameOf(slot);
        }
        if (IsOpen) ShowNotice(lostPad, lostGuest);
        if (over) return;

        bool asked = input.BackPressed || input.GetButtonDown(MenuButtons.Pause);
        if (!asked) return;
        // The dialog and the settings panel answer Escape themselves.
        if (Message.instance is { IsShown: true }) return;
        var top = GameObject.Runtime.UI.TopModal;
        if (top != null && top.GameObject != Panel) return;
        BackKey.Spend(input);
        if (!IsOpen) Open(PauseReason.Player);
        else if (ControlsPage != null && ControlsPage.ActiveSelf) BackFromControls();
        else Resume();
    }

    /// <summary>A lost window is paused; it comes back paused and waits for a player.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused && Flow != null && Flow.Result == null) Open(PauseReason.FocusLost);
    }

    public void Open() => Open(PauseReason.Player);

    /// <summary>The pause button: pauses a match in play; once it is over it asks about going home, as before.</summary>
    public void PauseButton()
    {
        if (Flow != null && Flow.Result != null) Flow.MainMenuButton();
        else Open(PauseReason.Player);
    }

    public void Open(PauseReason reason)
    {
        if (Flow != null && Flow.Result != null) return;
        // A pulled pad says so even when the menu is already open.
        if (IsOpen) { if (reason == PauseReason.PadLost) Reason = reason; return; }
        IsOpen = true;
        Reason = reason;
        scaleBefore = Time.TimeScale;
        Time.TimeScale = 0f;
        Panel?.SetActive(true);
        MainPage?.SetActive(true);
        ControlsPage?.SetActive(false);
        noticePad = -2;
        if (Notice != null) Notice.Text = reason == PauseReason.FocusLost ? FocusLostText : "";
        GameObject.Runtime.UI.SetFocus(ResumeButton);
        OptionsIntro.Tick();
    }

    public void Resume()
    {
        if (!IsOpen) return;
        Close();
        OptionsIntro.Tick();
    }

    private void Close()
    {
        IsOpen = false;
        Reason = PauseReason.None;
        Panel?.SetActive(false);
        Time.TimeScale = scaleBefore;
    }

    public void Restart()
    {
        OptionsIntro.Tick();
        var msg = Message.instance;
        if (msg == null || Flow == null) return;
        msg.Show(ConfirmRestartText, Flow.RestartButton, null);
    }

    public void Home()
    {
        Flow?.MainMenuButton();
    }

    public void ShowControls()
    {
        OptionsIntro.Tick();
        MainPage?.SetActive(false);
        ControlsPage?.SetActive(true);
        for (int i = 0; i < Cards.Length; i++)
        {
            var card = Cards[i];
            if (card == null) continue;
            card.GameObject.SetActive(Flow == null || Flow.Seats[i] == SeatKind.Human);
            card.Refresh();
        }
        GameObject.Runtime.UI.SetFocus(ControlsBack);
    }

    public void BackFromControls()
    {
        OptionsIntro.Tick();
        ControlsPage?.SetActive(false);
        MainPage?.SetActive(true);
        GameObject.Runtime.UI.SetFocus(ResumeButton);
    }

    public void OpenSettings() => Settings?.OpenOption();

    private void ShowNotice(int lostPad, string? lostGuest = null)
    {
        int key = lostPad < 0 && lostGuest != null ? -3 : lostPad;
        if (Notice == null || key == noticePad) return;
        noticePad = key;
        if (key == -3) Notice.Text = lostGuest + " left: waiting… or press A on a free pad to take the seat";
        else if (lostPad >= 0) Notice.Text = "Pad " + NumberText.Of(lostPad + 1) + " disconnected: plug it back in, or press A on any free pad to take the seat";
        else if (Reason == PauseReason.FocusLost) Notice.Text = FocusLostText;
        else Notice.Text = "";
    }

    protected override void OnDestroy()
    {
        // Leaving or restarting from the menu must not take a frozen clock into the next scene.
        if (IsOpen) Time.TimeScale = scaleBefore;
        IsOpen = false;
        for (int slot = 1; slot <= PlayerSlots.Count; slot++) Pads.SetSeated(slot, false);
    }

    /// <summary>Builds the closed menu on a canvas of its own, above the match and below the dialog.</summary>
    public static PauseMenu Create(MatchFlow flow, string? goal)
    {
        var canvas = Ui.Canvas("PauseCanvas", sortOrder: 60);
        var menu = canvas.AddComponent<PauseMenu>(p => p.Flow = flow);
        var panel = Ui.Node(canvas, "PausePanel", Vector2.Zero);
        panel.AddComponent<UIModal>();
        Ui.Backdrop(panel);
        Ui.Panel(panel, "Card", Vector2.Zero, new Vector2(10.6f, 9.6f), Palette.Panel, 0.5f);

        var main = Ui.Node(panel, "MainPage", Vector2.Zero);
        Ui.Text(main, "Title", "PAUSED", new Vector2(0, 4.0f), 0.8f, Palette.Gold);
        menu.Notice = Ui.Text(main, "Notice", "", new Vector2(0, 3.05f), 0.34f, Palette.Paper, TextAlign.Center, new Vector2(9.6f, 0.95f));
        var size = new Vector2(5.2f, 1.0f);
        menu.ResumeButton = Ui.Button(main, "Resume", "Resume", new Vector2(0, 1.75f), size, Palette.Good, menu.Resume);
        Ui.Button(main, "Restart", "Restart", new Vector2(0, 0.55f), size, Palette.PanelLight, menu.Restart);
        Ui.Button(main, "Controls", "Controls", new Vector2(0, -0.65f), size, Palette.PanelLight, menu.ShowControls);
        Ui.Button(main, "Settings", "Settings", new Vector2(0, -1.85f), size, Palette.PanelLight, menu.OpenSettings);
        Ui.Button(main, "Home", "Home", new Vector2(0, -3.05f), size, Palette.Bad, menu.Home);
        if (!string.IsNullOrEmpty(goal)) Ui.Text(main, "Goal", goal, new Vector2(0, -4.1f), 0.32f, Palette.Muted, TextAlign.Center, new Vector2(9.6f, 0.5f));
        menu.MainPage = main;

        var controls = Ui.Node(panel, "ControlsPage", Vector2.Zero);
        Ui.Text(controls, "Title", "Controls", new Vector2(0, 4.0f), 0.7f, Palette.Gold);
        for (int slot = 1; slot <= PlayerSlots.Count; slot++)
        {
            var s = MatchScene.CornerSign(slot);
            menu.Cards[slot - 1] = ControlsCard.Build(controls, slot, new Vector2(s.X * 2.3f, s.Y * 1.35f + 0.35f), goal, order: 10);
        }
        menu.ControlsBack = Ui.Button(controls, "Back", "Back", new Vector2(0, -3.75f), new Vector2(3.6f, 0.95f), Palette.PanelLight, menu.BackFromControls);
        controls.SetActive(false);
        menu.ControlsPage = controls;
        menu.Panel = panel;
        panel.SetActive(false);

        // Above the pause panel, so its Close takes the input while it is open.
        var settingsCanvas = Ui.Canvas("PauseSettingsCanvas", sortOrder: 61);
        menu.Settings = Options.Create(settingsCanvas);
        return menu;
    }
}
