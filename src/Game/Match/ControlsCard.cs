using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;

namespace Prattfeld.Match;

/// <summary>
/// A slot's controls in its colour: its number and shape, the move keys and action key as key
/// caps (or the pad's stick and A when that slot's pad was used last), and the game's goal.
/// </summary>
public sealed class ControlsCard : Behaviour
{
    public const float Width = 3.9f, Height = 2.3f;
    /// <summary>Where the move caps and the action cap sit on a card that shows both.</summary>
    public static readonly Vector2 MoveAt = new(-0.75f, 0.1f), ActionAt = new(1.05f, 0.22f);

    public int Slot = 1;
    public GameObject? KeysView;
    public GameObject? PadView;
    /// <summary>Caps of up, left, down, right as the card lays them out: a key name, or an arrow.</summary>
    public Label?[] MoveKeys = new Label?[4];
    public Image?[] MoveArrows = new Image?[4];
    public Label? ActionKey;
    public Label? MoveLabel;

    /// <summary>The player's name when the seat is played from another computer (empty otherwise).</summary>
    public Label? RemoteName;
    /// <summary>The move caps and the action cap, and on the pad view the stick and the A button.</summary>
    public GameObject? MoveGroup, ActionGroup, StickGroup, PadActionGroup;

    /// <summary>What the game is played with: the card shows only these.</summary>
    public bool ShowsMove { get; private set; } = true;
    public bool ShowsAction { get; private set; } = true;

    /// <summary>Whether the card shows the pad now.</summary>
    public bool ShowsPad { get; private set; }

    /// <summary>
    /// Starts at -1 to mark that nothing has been shown yet, which makes the first Refresh set both
    /// views even when the pad state equals its default.
    /// </summary>
    private int shownBindings = -1;
    private bool shownPad;

    // The card's cap order against the bindings' action order.
    private static readonly int[] CapAction = [KeyBindings.Up, KeyBindings.Left, KeyBindings.Down, KeyBindings.Right];
    internal static readonly float[] ArrowTurn = [0f, MathF.PI / 2, MathF.PI, -MathF.PI / 2];

    protected override void OnEnable() => Refresh();

    // By the first frame the scene is built: the slot's on-screen controls tell what the game uses.
    protected override void Start()
    {
        var (move, action) = ControlsOf(Slot);
        Fit(move, action);
    }

    /// <summary>
    /// Whether a slot moves with a stick and presses an action in this match, read from the
    /// on-screen controls the match built for it. A match without any shows both.
    /// </summary>
    public static (bool move, bool action) ControlsOf(int slot)
    {
        var flow = GameObject.FindWithTag("MainCamera")?.GetComponent<MatchFlow>();
        var node = flow != null && slot - 1 < flow.JoystickObject.Length ? flow.JoystickObject[slot - 1] : null;
        if (node == null) return (true, true);
        bool move = node.GetComponentInChildren<Components.OnScreenJoystick>(includeInactive: true) != null;
        bool action = node.GetComponentInChildren<Button>(includeInactive: true) != null;
        return move || action ? (move, action) : (true, true);
    }

    /// <summary>Shows only the controls the game has; a lone one moves to the middle of the card.</summary>
    public void Fit(bool move, bool action)
    {
        ShowsMove = move;
        ShowsAction = action;
        Place(MoveGroup, move, action ? 0f : -MoveAt.X);
        Place(StickGroup, move, action ? 0f : -MoveAt.X);
        Place(ActionGroup, action, move ? 0f : -ActionAt.X);
        Place(PadActionGroup, action, move ? 0f : -ActionAt.X);
    }

    private static void Place(GameObject? group, bool shown, float shift)
    {
        if (group == null) return;
        group.SetActive(shown);
        group.Transform.LocalPosition = new Vector3(shift, 0, 0);
    }

    protected override void Update() => Refresh();

    public void Refresh()
    {
        var input = GameObject.Runtime.Input;
        // A guest on another computer plays with whatever it has: the card shows the device-free
        // stick and A under the guest's name, not this keyboard's keys.
        var remote = input.Remote.NameOf(Slot);
        if (RemoteName != null && RemoteName.SourceText != (remote ?? "")) RemoteName.Text = remote ?? "";
        bool pad = remote != null || input.Pads.ShowsPad(Slot);
        if (pad != shownPad || shownBindings < 0)
        {
            shownPad = pad;
            ShowsPad = pad;
            KeysView?.SetActive(!pad);
            PadView?.SetActive(pad);
        }
        var keys = input.Bindings;
        if (keys.Version == shownBindings) return;
        shownBindings = keys.Version;
        bool numpad = true;
        for (int d = 0; d < 4; d++)
        {
            int key = keys.Get(Slot, CapAction[d]);
            int arrow = ArrowOf(key);
            numpad &= key is >= KeyCodes.Kp0 and <= KeyCodes.Kp0 + 9;
            var text = MoveKeys[d];
            var image = MoveArrows[d];
            if (text != null) { text.GameObject.SetActive(arrow < 0); if (arrow < 0) text.Text = SlotKeys.CapName(key); }
            if (image != null)
            {
                image.GameObject.SetActive(arrow >= 0);
                if (arrow >= 0) image.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, ArrowTurn[arrow]);
            }
        }
        if (MoveLabel != null) MoveLabel.Text = numpad ? "Numpad" : "Move";
        if (ActionKey != null) ActionKey.Text = KeyCodes.Name(keys.Get(Slot, KeyBindings.Action));
    }

    // Which way an arrow key points, in the card's cap order; -1 for any other key.
    internal static int ArrowOf(int key) => key switch
    {
        KeyCodes.ArrowUp => 0,
        KeyCodes.ArrowLeft => 1,
        KeyCodes.ArrowDown => 2,
        KeyCodes.ArrowRight => 3,
        _ => -1,
    };

    internal static readonly Sprite ArrowUp = new Sprite("CapArrow", new Vector2(1, 1))
        .Polygon(Color.White, new Vector2(0, 0.36f), new Vector2(-0.34f, -0.22f), new Vector2(0.34f, -0.22f));

    private static readonly Sprite StickGlyph = new Sprite("StickGlyph", new Vector2(1, 1))
        .Ring(Vector2.Zero, 0.46f, 0.07f, Color.White)
        .Circle(Vector2.Zero, 0.24f, Color.White);

    public static ControlsCard Build(GameObject parent, int slot, Vector2 position, string? goal, int order = 30)
    {
        var colour = PlayerSlots.DrawColour(slot);
        var root = Ui.Node(parent, "ControlsCard" + PlayerSlots.Colour(slot), position);
        Ui.Image(root, "Edge", Vector2.Zero, new Vector2(Width + 0.14f, Height + 0.14f), colour, corner: 0.3f, order: order);
        Ui.Image(root, "Face", Vector2.Zero, new Vector2(Width, Height), Palette.Ink.WithAlpha(0.92f), corner: 0.25f, order: order + 1);
        SlotMarks.Mark(root, slot, new Vector2(-Width / 2 + 0.42f, Height / 2 - 0.4f), 0.5f, order + 2);
        var card = root.AddComponent<ControlsCard>(c => c.Slot = slot);

        var keys = Ui.Node(root, "Keys", new Vector2(0, 0.08f));
        var moveGroup = Ui.Node(keys, "MoveGroup", Vector2.Zero);
        var moveAt = MoveAt;
        Vector2[] offsets = [new(0, 0.46f), new(-0.46f, 0), new(0, 0), new(0.46f, 0)];
        for (int d = 0; d < 4; d++)
        {
            var cap = Cap(moveGroup, "Move" + d, moveAt + offsets[d], new Vector2(0.42f, 0.42f), colour, order + 2);
            card.MoveKeys[d] = Ui.Text(cap, "Key", "", Vector2.Zero, 0.26f, Palette.Ink, order: order + 5);
            card.MoveArrows[d] = Ui.Image(cap, "Arrow", Vector2.Zero, new Vector2(0.26f), Palette.Ink, ArrowUp, order: order + 5);
        }
        card.MoveLabel = Ui.Text(moveGroup, "MoveLabel", "Move", moveAt + new Vector2(0, -0.45f), 0.22f, colour, order: order + 3);
        var actionGroup = Ui.Node(keys, "ActionGroup", Vector2.Zero);
        var actionAt = ActionAt;
        var actionCap = Cap(actionGroup, "ActionCap", actionAt, new Vector2(1.45f, 0.46f), colour, order + 2);
        card.ActionKey = Ui.Text(actionCap, "Key", "", Vector2.Zero, 0.24f, Palette.Ink, order: order + 5);
        Ui.Text(actionGroup, "ActionLabel", "Action", actionAt + new Vector2(0, -0.45f), 0.22f, colour, order: order + 3);

        var pad = Ui.Node(root, "Pad", new Vector2(0, 0.08f));
        var stickGroup = Ui.Node(pad, "StickGroup", Vector2.Zero);
        Ui.Image(stickGroup, "Stick", moveAt + new Vector2(0, 0.22f), new Vector2(0.7f), colour, StickGlyph, order: order + 3);
        Ui.Text(stickGroup, "StickLabel", "Stick", moveAt + new Vector2(0, -0.45f), 0.22f, colour, order: order + 3);
        var padActionGroup = Ui.Node(pad, "PadActionGroup", Vector2.Zero);
        Ui.Image(padActionGroup, "AButton", actionAt, new Vector2(0.56f), Palette.Good, Sprite.Disc("PadA", 0.5f, Color.White), order: order + 3);
        Ui.Text(padActionGroup, "Key", SlotKeys.PadAction, actionAt, 0.3f, Palette.Paper, order: order + 5);
        Ui.Text(padActionGroup, "ActionLabel", "Action", actionAt + new Vector2(0, -0.45f), 0.22f, colour, order: order + 3);
        card.MoveGroup = moveGroup;
        card.ActionGroup = actionGroup;
        card.StickGroup = stickGroup;
        card.PadActionGroup = padActionGroup;

        if (!string.IsNullOrEmpty(goal))
            Ui.Text(root, "Goal", goal, new Vector2(0, -Height / 2 + 0.28f), 0.24f, Palette.Paper, TextAlign.Center, new Vector2(Width - 0.3f, 0.4f), order + 3);

        card.RemoteName = Ui.Text(root, "RemoteName", "", new Vector2(0.45f, Height / 2 - 0.4f), 0.26f, colour, TextAlign.Center, new Vector2(Width - 1.5f, 0.4f), order + 3);
        card.KeysView = keys;
        card.PadView = pad;
        pad.SetActive(false);
        return card;
    }

    /// <summary>
    /// Uses two draw orders, the shade at order and the top at order + 1, so a caption must be
    /// drawn above both. The shade sits 0.05 lower and shows as the cap's lower edge.
    /// </summary>
    private static GameObject Cap(GameObject parent, string name, Vector2 at, Vector2 size, Color colour, int order)
    {
        var cap = Ui.Node(parent, name, at);
        Ui.Image(cap, "Shade", new Vector2(0, -0.05f), size, colour.Darker(0.4f), corner: 0.08f, order: order);
        Ui.Image(cap, "Top", Vector2.Zero, size, Palette.Paper, corner: 0.08f, order: order + 1);
        return cap;
    }
}

/// <summary>
/// Shows the seated humans' controls cards from the start of the scene until a moment after "GO!",
/// each kept off the player it belongs to: a card that would cover its player moves to a free spot.
/// </summary>
public sealed class ControlsCards : Behaviour
{
    /// <summary>Seconds the cards stay after play starts, then they fade.</summary>
    public float LingerSeconds = 2.2f;
    public float FadeSeconds = 0.4f;
    /// <summary>How far round a player (screen units) its card keeps clear: enough for the slot mark over its head.</summary>
    public float Clearance = 0.95f;
    public MatchFlow? Flow;
    /// <summary>
    /// Shares its index with Flow.Seats, so entry i must be the card for seat i; empty entries are
    /// skipped.
    /// </summary>
    public ControlsCard?[] Cards = new ControlsCard?[PlayerSlots.Count];

    private float shownFor;
    private bool done;
    private readonly Vector2[] home = new Vector2[PlayerSlots.Count];

    protected override void Start()
    {
        if (Flow == null) return;
        for (int i = 0; i < Cards.Length; i++)
        {
            var card = Cards[i];
            if (card == null) continue;
            card.GameObject.SetActive(Flow.Seats[i] == SeatKind.Human);
            home[i] = card.Transform.LocalPosition.ToVector2();
        }
        KeepClear();
    }

    protected override void Update()
    {
        if (done || Flow == null) return;
        if (Flow.IsStart) shownFor += Time.DeltaTime;
        float fade = shownFor - LingerSeconds;
        if (fade >= FadeSeconds || Flow.IsGameOver) { done = true; GameObject.SetActive(false); return; }
        if (fade > 0) Transform.LocalScale = new Vector3(1f - 0.15f * (fade / FadeSeconds));
        KeepClear();
    }

    /// <summary>Moves each shown card that covers a player to the first spot that covers no player and no other card (or, failing that, not its own player).</summary>
    public void KeepClear()
    {
        var camera = Camera.Main;
        if (Flow == null || camera == null) return;
        for (int i = 0; i < Cards.Length; i++)
        {
            var card = Cards[i];
            if (card == null || !card.GameObject.ActiveSelf) continue;
            if (PlayerAt(camera, i) is not { } player) continue;
            var at = card.Transform.LocalPosition.ToVector2();
            bool ownCovered = Covers(at, player);
            if (!ownCovered && !CoversAnyPlayer(camera, at)) continue;
            Spots(home[i], player, spots);
            // Best a spot that covers nobody; else, when its own player is under it, one that at least leaves that one free.
            for (int pass = 0; pass < (ownCovered ? 2 : 1); pass++)
            {
                bool moved = false;
                foreach (var spot in spots)
                {
                    if (Covers(spot, player) || HitsOtherCard(i, spot) || (pass == 0 && CoversAnyPlayer(camera, spot))) continue;
                    card.Transform.LocalPosition = spot.ToVector3();
                    moved = true;
                    break;
                }
                if (moved) break;
            }
        }
    }

    /// <summary>Whether a card there would cover any player on the field, a bot of its own object included.</summary>
    private bool CoversAnyPlayer(Camera camera, Vector2 spot)
    {
        if (Flow == null) return false;
        foreach (var players in (ReadOnlySpan<GameObject?[]>)[Flow.Player, Flow.AiPlayer])
            foreach (var p in players)
                if (p != null && p.IsAlive && p.ActiveInHierarchy && Covers(spot, camera.WorldToScreen(p.Transform.Position2D) - Transform.Position2D)) return true;
        return false;
    }

    private readonly List<Vector2> spots = [];

    /// <summary>
    /// Where a card may go, best first: its own place; nearer the middle; across in the other
    /// half; beside its player toward the middle; then, for four players close together, above
    /// or below its player, the nearest to its own place first. Never out toward the screen's
    /// edge: the slot's own stick and button live there. All of them on the screen.
    /// </summary>
    public void Spots(Vector2 home, Vector2 player, List<Vector2> into)
    {
        float side = home.X < 0 ? -1f : 1f;
        float reach = ControlsCard.Width / 2 + Clearance + 0.05f;
        float row = ControlsCard.Height / 2 + 0.05f;
        float above = ControlsCard.Height / 2 + Clearance + 0.05f;
        float maxX = Ui.ScreenWidth / 2 - ControlsCard.Width / 2 - 0.1f, maxY = Ui.ScreenHeight / 2 - ControlsCard.Height / 2 - 0.1f;
        into.Clear();
        into.Add(home);
        into.Add(new(home.X, MathF.Sign(home.Y) * row));
        into.Add(new(home.X, -MathF.Sign(home.Y) * row));
        into.Add(new(player.X - side * reach, home.Y));
        int fixedSpots = into.Count;
        foreach (float x in (ReadOnlySpan<float>)[home.X, player.X - side * reach])
            foreach (float y in (ReadOnlySpan<float>)[player.Y - above, player.Y + above])
                if (MathF.Abs(x) <= maxX && MathF.Abs(y) <= maxY) into.Add(new(x, y));
        nearest.Home = home;
        into.Sort(fixedSpots, into.Count - fixedSpots, nearest);
    }

    private readonly NearestTo nearest = new();

    private sealed class NearestTo : IComparer<Vector2>
    {
        public Vector2 Home;
        public int Compare(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, Home).CompareTo(Vector2.DistanceSquared(b, Home));
    }

    private Vector2? PlayerAt(Camera camera, int index)
    {
        if (Flow == null || index >= Flow.Player.Length) return null;
        var player = Flow.Player[index];
        if (player == null || !player.IsAlive || !player.ActiveInHierarchy) return null;
        // The canvas is centred on the screen, in the same units.
        return camera.WorldToScreen(player.Transform.Position2D) - Transform.Position2D;
    }

    private bool Covers(Vector2 card, Vector2 point) =>
        MathF.Abs(point.X - card.X) < ControlsCard.Width / 2 + Clearance && MathF.Abs(point.Y - card.Y) < ControlsCard.Height / 2 + Clearance;

    private bool HitsOtherCard(int index, Vector2 spot)
    {
        for (int j = 0; j < Cards.Length; j++)
        {
            var other = Cards[j];
            if (j == index || other == null || !other.GameObject.ActiveSelf) continue;
            var at = other.Transform.LocalPosition.ToVector2();
            if (MathF.Abs(at.X - spot.X) < ControlsCard.Width + 0.1f && MathF.Abs(at.Y - spot.Y) < ControlsCard.Height + 0.1f) return true;
        }
        return false;
    }
}

/// <summary>A label naming a slot's action key; it reads "A" while the slot's pad is the one in use.</summary>
public sealed class SlotKeyLabel : Behaviour
{
    public int Slot = 1;
    /// <summary>
    /// Starts at a value that is not -1, the mark for the pad, so a pad in use on the first update
    /// still gets its text written.
    /// </summary>
    private int shown = int.MinValue;

    protected override void Update()
    {
        var input = GameObject.Runtime.Input;
        // A guest's seat names the device-free A, not this keyboard's key.
        bool pad = input.Remote.NameOf(Slot) != null || input.Pads.ShowsPad(Slot);
        // A key changed in settings shows too: the bindings' version takes part in the check.
        int now = pad ? -1 : input.Bindings.Version;
        if (now == shown) return;
        shown = now;
        var label = GetComponent<Label>();
        if (label != null) label.Text = SlotKeys.ActionName(Slot, pad);
    }
}
