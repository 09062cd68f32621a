using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;

namespace Prattfeld.Match;

/// <summary>
/// Changes a keyboard seat's five keys: pick the seat, pick an action, press the new key.
/// A key that another action already has is refused with a notice; the window's own keys
/// (Escape, P, Enter, F11, F12, Backspace) cannot be taken, and Escape stops the wait.
/// </summary>
public sealed class KeyBindingPanel : Behaviour
{
    public GameObject? Panel;
    /// <summary>The settings panel: hidden while the keys are shown, back when they close.</summary>
    public GameObject? Settings;
    public Label?[] KeyLabels = new Label?[KeyBindings.ActionCount];
    /// <summary>Arrow keys show as an arrow on the cap, the way the controls cards draw them.</summary>
    public Image?[] KeyArrows = new Image?[KeyBindings.ActionCount];
    public GameObject?[] SeatMarks = new GameObject?[KeyBindings.Seats];
    public Label? Hint;
    public int Seat = 1;

    private static readonly string[] ActionNames = ["Up", "Down", "Left", "Right", "Action", "Action 2"];

    public const string ConfirmResetText = "Reset this seat's keys?";

    // -1 while not waiting; the frame that started the wait is skipped, since its Enter or
    // click must not become the new key.
    private int waitingFor = -1;
    private bool armed;
    private int shownVersion = -1;

    public bool IsWaiting => waitingFor >= 0;

    public void Open()
    {
        Settings?.SetActive(false);
        Panel?.SetActive(true);
        Show();
    }

    public void Close()
    {
        waitingFor = -1;
        Panel?.SetActive(false);
        Settings?.SetActive(true);
    }

    public void PickSeat(int seat)
    {
        Seat = Math.Clamp(seat, 1, KeyBindings.Seats);
        waitingFor = -1;
        Show();
    }

    public void Listen(int action)
    {
        waitingFor = action;
        armed = false;
        if (Hint != null) Hint.Text = "Press a key for " + ActionNames[action];
    }

    /// <summary>Gives the waiting action a key; false (and a notice) when it is taken.</summary>
    public bool Press(int key)
    {
        if (waitingFor < 0) return false;
        if (key == KeyCodes.Escape) { waitingFor = -1; Show(); return false; }
        var bindings = GameObject.Runtime.Input.Bindings;
        if (!bindings.TrySet(Seat, waitingFor, key))
        {
            if (Hint != null) Hint.Text = "That key is taken";
            return false;
        }
        waitingFor = -1;
        bindings.Save(GameObject.Runtime.Preferences);
        GameObject.Runtime.Preferences.Save();
        OptionsIntro.Tick();
        Show();
        return true;
    }

    /// <summary>The reset button: asks first, since it undoes every key the seat was given.</summary>
    public void AskReset()
    {
        OptionsIntro.Tick();
        if (Message.instance is { } msg) msg.Show(ConfirmResetText, ResetSeat, null);
        else ResetSeat();
    }

    public void ResetSeat()
    {
        var bindings = GameObject.Runtime.Input.Bindings;
        bindings.Reset(Seat);
        bindings.Save(GameObject.Runtime.Preferences);
        GameObject.Runtime.Preferences.Save();
        waitingFor = -1;
        Show();
    }

    protected override void Update()
    {
        if (Panel == null || !Panel.ActiveInHierarchy) return;
        // The reset question answers Escape itself.
        if (Message.instance is { IsShown: true }) return;
        var input = GameObject.Runtime.Input;
        if (waitingFor >= 0)
        {
            if (!armed) { armed = true; return; }
            // The key being set must not also move the focus or leave the panel.
            int key = input.KeyPressed;
            BackKey.Spend(input);
            if (key != 0) Press(key);
            return;
        }
        if (BackKey.Asked(input)) { BackKey.Spend(input); Close(); return; }
        if (shownVersion != input.Bindings.Version) Show();
    }

    private void Show()
    {
        var bindings = GameObject.Runtime.Input.Bindings;
        shownVersion = bindings.Version;
        for (int a = 0; a < KeyLabels.Length; a++)
        {
            int key = bindings.Get(Seat, a);
            int arrow = ControlsCard.ArrowOf(key);
            if (KeyLabels[a] is { } l) l.Text = arrow < 0 ? KeyCodes.Name(key) : "";
            if (KeyArrows[a] is { } image)
            {
                image.GameObject.SetActive(arrow >= 0);
                if (arrow >= 0) image.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, ControlsCard.ArrowTurn[arrow]);
            }
        }
        for (int s = 0; s < SeatMarks.Length; s++) SeatMarks[s]?.SetActive(s + 1 == Seat);
        if (Hint != null && waitingFor < 0) Hint.Text = "";
    }

    /// <summary>Builds the closed panel under the settings panel's host.</summary>
    public static KeyBindingPanel Create(GameObject host, GameObject? settings = null)
    {
        var panel = Ui.Node(host, "KeysPanel", Vector2.Zero);
        panel.AddComponent<UIModal>();
        Ui.Backdrop(panel);
        Ui.Panel(panel, "Card", Vector2.Zero, new Vector2(10.4f, 9.2f), Palette.Panel, 0.5f);
        var keys = host.AddComponent<KeyBindingPanel>(k => { k.Panel = panel; k.Settings = settings; });
        Ui.Text(panel, "Title", "Keys", new Vector2(0, 3.85f), 0.7f, Palette.Gold);
        for (int s = 1; s <= KeyBindings.Seats; s++)
        {
            int seat = s;
            var pos = new Vector2(-2.7f + (s - 1) * 1.8f, 2.8f);
            keys.SeatMarks[s - 1] = Ui.Image(panel, "Seat" + s + "Mark", pos, new Vector2(1.6f, 1.0f), Palette.Paper, corner: 0.3f, order: 1).GameObject;
            Ui.Button(panel, "Seat" + s, PlayerSlots.Colour(s).ToUpperInvariant(), pos, new Vector2(1.45f, 0.85f), Palette.Slots[s - 1], () => keys.PickSeat(seat), 0.3f);
        }
        for (int a = 0; a < KeyBindings.ActionCount; a++)
        {
            int action = a;
            float y = 1.85f - a * 0.82f;
            string name = ActionNames[a].Replace(" ", "", StringComparison.Ordinal);
            Ui.Text(panel, name + "Label", ActionNames[a], new Vector2(-2.2f, y), 0.42f, Palette.Paper, TextAlign.Center, new Vector2(3.6f, 0.7f));
            var b = Ui.Button(panel, name + "Key", " ", new Vector2(2.0f, y), new Vector2(3.0f, 0.7f), Palette.PanelLight, () => keys.Listen(action));
            keys.KeyLabels[a] = b.GameObject.Transform.Find("Caption")?.GameObject.GetComponent<Label>();
            keys.KeyArrows[a] = Ui.Image(b.GameObject, "Arrow", Vector2.Zero, new Vector2(0.42f), Palette.Paper, ControlsCard.ArrowUp, order: 6);
        }
        keys.Hint = Ui.Text(panel, "Hint", "", new Vector2(0, -3.1f), 0.36f, Palette.Gold, TextAlign.Center, new Vector2(9.5f, 0.5f));
        Ui.Button(panel, "Reset", "Reset to defaults", new Vector2(-2.2f, -3.85f), new Vector2(3.8f, 0.85f), Palette.PanelLight, keys.AskReset, 0.36f);
        Ui.Button(panel, "Close", "Close", new Vector2(2.2f, -3.85f), new Vector2(3.0f, 0.85f), Palette.PanelLight, keys.Close);
        panel.SetActive(false);
        return keys;
    }
}
