/*
 * Builds the page for hosting or joining a room and runs it while it is shown. Register puts Build
 * in the scene catalogue; Build creates the widgets, stores the changing ones in a
 * PlayTogetherScreen and wires the buttons to its methods. From then on the screen repaints
 * captions and visibility from its fields and the current NetSession on each Update, so a click
 * handler need only change state. The room belongs to NetSession, not to the page: destroying the
 * page closes only the search socket.
 */
using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Frontend;
using Prattfeld.Net;

namespace Prattfeld.Desktop.Net;

/// <summary>
/// Hub → Play together: host a room (its addresses, an optional code, its open seats and who
/// sits in them, kick) or join one (the rooms this network answers with, or a typed address,
/// a code and a seat). The room stays open when the host goes back to the hub and plays.
/// </summary>
public static class PlayTogetherScene
{
    /// <summary>
    /// NetSession.Join compares the active scene with this name to bring a refused guest back here.
    /// </summary>
    public const string Name = "PlayTogether";

    // Past the game's build order and the host check, so it never takes a game's index.
    private const int Index = 901;

    public static void Register(GameRuntime rt)
    {
        // Both the name and the index must be free, so a second call changes nothing.
        if (rt.Scenes.Catalog.Get(Name) == null && rt.Scenes.Catalog.Get(Index) == null)
            rt.Scenes.Catalog.Add(Name, Index, Build);
    }

    /// <summary>A text of the translation table in every language, as menu labels carry them.</summary>
    internal static string[] Words(string english) =>
        Translations.Table.TryGetValue(english, out var row) ? row : Enumerable.Repeat(english, Languages.Names.Length).ToArray();

    private static void Build(Scene scene)
    {
        Languages.ApplyAtSceneLoad(GameRuntime.Current);
        Match.AppObjects.Ensure();
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>(c => c.BackgroundColor = MenuWidgets.Screen);
        var canvas = Ui.Canvas("PlayTogetherCanvas", 10);
        // Added before the page, because the buttons below take its methods as click handlers and
        // are stored in its fields.
        var screen = canvas.AddComponent<PlayTogetherScreen>();
        var page = MenuWidgets.Page(canvas, "Page", Words("Play together"), screen.Back);

        // Hosting, on the left.
        const float L = -4.8f, R = 4.8f;
        Ui.Panel(page, "HostPanel", new Vector2(L, -0.9f), new Vector2(8.9f, 7.9f), Palette.Panel, 0.4f);
        MenuWidgets.Text(page, "HostTitle", Words("Host a room"), new Vector2(L, 2.55f), 0.55f, Palette.Gold, new Vector2(8, 0.8f));
        screen.OpenButton = Ui.Button(page, "Open", "Open the room", new Vector2(L, 1.6f), new Vector2(4.6f, 0.9f), Palette.Good, screen.OpenOrClose, 0.4f);
        screen.Addresses = Ui.Text(page, "Addresses", "", new Vector2(L, 0.35f), 0.34f, Palette.Paper, TextAlign.Center, new Vector2(8.4f, 1.5f), 5);
        screen.CodeButton = Ui.Button(page, "Code", "No code", new Vector2(L, -0.85f), new Vector2(4.6f, 0.8f), Palette.PanelLight, screen.ToggleCode, 0.36f);
        // One row for each of seats 2 to 4: i = 0 is seat 2 at y = -1.9, i = 2 is seat 4 at y =
        // -3.6. The click handlers capture slot, which is new in each pass, and not i, which they
        // would share.
        for (int i = 0; i < 3; i++)
        {
            int slot = i + 2;
            float y = -1.9f - i * 0.85f;
            Ui.Image(page, "SeatDot" + slot, new Vector2(L - 3.6f, y), new Vector2(0.45f, 0.45f), Palette.Slots[slot - 1], corner: 0.22f, order: 4);
            screen.SeatLabels[i] = Ui.Text(page, "Seat" + slot, "", new Vector2(L - 0.9f, y), 0.36f, Palette.Paper, TextAlign.Left, new Vector2(4.8f, 0.7f), 5);
            screen.KickButtons[i] = Ui.Button(page, "Kick" + slot, "Kick", new Vector2(L + 3.2f, y), new Vector2(1.8f, 0.7f), Palette.Bad, () => screen.Kick(slot), 0.32f);
            // Overlaps the Kick button; Refresh shows Kick only for a taken seat and this only for
            // an empty one, so the two are not visible together.
            screen.GiveButtons[i] = Ui.Button(page, "Give" + slot, "Give the seat", new Vector2(L + 2.9f, y), new Vector2(2.4f, 0.7f), Palette.Good, () => screen.Give(slot), 0.3f);
        }

        // Joining, on the right.
        Ui.Panel(page, "JoinPanel", new Vector2(R, -0.9f), new Vector2(8.9f, 7.9f), Palette.Panel, 0.4f);
        MenuWidgets.Text(page, "JoinTitle", Words("Join a room"), new Vector2(R, 2.55f), 0.55f, Palette.Gold, new Vector2(8, 0.8f));
        Ui.Text(page, "RoomsTitle", "Rooms on this network", new Vector2(R, 1.85f), 0.34f, Palette.Muted, TextAlign.Center, new Vector2(8, 0.6f), 5);
        for (int i = 0; i < screen.RoomButtons.Length; i++)
        {
            // A copy for the click handler: captured directly, i would have reached the array's
            // length by the time of a click.
            int k = i;
            screen.RoomButtons[i] = Ui.Button(page, "Room" + (i + 1), "Searching…", new Vector2(R, 1.15f - i * 0.8f), new Vector2(8.2f, 0.68f), Palette.PanelLight, () => screen.PickRoom(k), 0.32f);
        }
        // The 0 here and the 1 on the code button are the values of typing that TypeKeys and
        // Refresh test.
        screen.AddressButton = Ui.Button(page, "Address", "Address", new Vector2(R - 1.1f, -1.35f), new Vector2(6.0f, 0.8f), Palette.Ink, () => screen.Type(0), 0.36f);
        screen.JoinCodeButton = Ui.Button(page, "JoinCode", "Room code", new Vector2(R + 3.1f, -1.35f), new Vector2(2.2f, 0.8f), Palette.Ink, () => screen.Type(1), 0.36f);
        screen.SeatButton = Ui.Button(page, "JoinSeat", "Any seat", new Vector2(R - 1.7f, -2.35f), new Vector2(4.6f, 0.8f), Palette.PanelLight, screen.NextSeat, 0.36f);
        screen.JoinButton = Ui.Button(page, "Join", "Join", new Vector2(R + 2.6f, -2.35f), new Vector2(3.2f, 0.8f), Palette.Accent, screen.Join, 0.4f);
        screen.Status = Ui.Text(page, "Status", "", new Vector2(0, -4.75f), 0.36f, Palette.Gold, TextAlign.Center, new Vector2(18, 0.7f), 6);
        screen.Typing = Ui.Text(page, "Typing", "", new Vector2(R, -3.3f), 0.3f, Palette.Muted, TextAlign.Center, new Vector2(8, 0.6f), 5);
    }
}

/// <summary>The Play together page's state: the room it opened, the rooms it found, what is being typed.</summary>
public sealed class PlayTogetherScreen : Behaviour, IDisposable
{
    public Button? OpenButton, CodeButton, AddressButton, JoinCodeButton, SeatButton, JoinButton;
    public Label? Addresses, Status, Typing;
    /// <summary>
    /// Entry i of this array and of the kick and give buttons belongs to seat i + 2; seat 1 has no
    /// row.
    /// </summary>
    public readonly Label?[] SeatLabels = new Label?[3];
    public readonly Button?[] KickButtons = new Button?[3];
    public readonly Button?[] GiveButtons = new Button?[3];
    public readonly Button?[] RoomButtons = new Button?[3];

    private const float SearchEvery = 2f;
    /// <summary>
    /// What the seat button cycles through. seatChoice is an index into this list, not a seat
    /// number: index 1 means seat 2.
    /// </summary>
    private static readonly int[] SeatChoices = [0, 2, 3, 4, JoinRequest.Watch];

    /// <summary>
    /// Null when searching is not allowed or the socket could not be opened; Update then leaves the
    /// room list empty.
    /// </summary>
    private RoomSearch? search;
    /// <summary>
    /// Copied from the search just before each repaint, so a button's index picks the room its
    /// caption shows.
    /// </summary>
    private readonly List<RoomListing> rooms = new();
    /// <summary>
    /// Starts at zero, so the first Update asks at once instead of after a full interval.
    /// </summary>
    private float searchIn;
    /// <summary>
    /// The code for a room opened here, empty for none; joinCode is the one typed to enter somebody
    /// else's.
    /// </summary>
    private string code = "";
    private string address = "", joinCode = "";
    private int typing, seatChoice;

    private GameRuntime Rt => GameObject.Runtime;

    protected override void Start()
    {
        // The room list asks the local network with a broadcast: only in a real game, never in a
        // headless run, a look-through with --shots or a monkey run (they set openUrls to 0).
        bool lookThrough = Rt.Platform.Options.TryGetValue("openUrls", out var urls) && urls == "0";
        if (!Rt.Platform.Headless && !lookThrough)
        {
            // A socket failure costs only the list: hosting and joining by typed address still
            // work.
            try { search = new RoomSearch(); }
            catch (System.Net.Sockets.SocketException) { search = null; }
        }
        Rt.UI.SetFocus(OpenButton);
        Refresh();
    }

    protected override void Update()
    {
        var input = Rt.Input;
        // The flag is cleared so that later readers of the same input do not act on this press
        // too, and the return skips the rest of a page that is being left.
        if (input.BackPressed) { input.BackPressed = false; Back(); return; }
        TypeKeys();
        if (search != null)
        {
            search.Poll();
            // Unscaled time keeps the search going even when the game's time scale is 0.
            searchIn -= Time.UnscaledDeltaTime;
            if (searchIn <= 0)
            {
                searchIn = SearchEvery;
                // The game looks on the local network; the tests never open this page with sockets.
                search.AskLocalNetwork();
            }
            rooms.Clear();
            rooms.AddRange(search.Found);
        }
        Refresh();
    }

    private void TypeKeys()
    {
        if (Rt.Platform.Headless) return;
        // A ref to the chosen field, so the edits below land in the field itself; strings are
        // immutable, and a plain local would lose them.
        ref string field = ref typing == 0 ? ref address : ref joinCode;
        int c;
        // Several characters may have queued since the last frame, so it reads until 0 marks the
        // queue empty. Control characters are taken off the queue but not added, as are characters
        // past the length limit.
        while ((c = Raylib_cs.Raylib.GetCharPressed()) != 0)
            if (c >= 32 && field.Length < 64) field += char.ConvertFromUtf32(c);
        // The length test comes first because cutting the last character off an empty string would
        // throw. The repeat check lets a held key go on deleting.
        if (field.Length > 0 && (Raylib_cs.Raylib.IsKeyPressed(Raylib_cs.KeyboardKey.Backspace) || Raylib_cs.Raylib.IsKeyPressedRepeat(Raylib_cs.KeyboardKey.Backspace)))
            field = field[..^1];
    }

    private void Refresh()
    {
        // Null both without a session and while this copy is a guest, so either way the page shows
        // a closed room.
        var host = NetSession.Of(Rt)?.Host;
        SetCaption(OpenButton, host == null ? "Open the room" : "Close the room");
        if (Addresses != null) Addresses.Text = host == null ? "" : Translations.Localize("Friends type one of these:") + "\n" + string.Join("   ", host.Addresses().Take(4));
        SetCaption(CodeButton, code.Length == 0 ? "No code" : Translations.Localize("Room code") + ": " + code);
        for (int i = 0; i < 3; i++)
        {
            int slot = i + 2;
            var guest = host?.Guests.FirstOrDefault(g => g.Seat == slot);
            // The label prefers a present guest, then the name of a player who dropped out, marked
            // with "…", then the open seat. A seat held for a dropped player also hides the give
            // button.
            var dropped = Rt.Input.Remote.IsDropped(slot) ? Rt.Input.Remote.NameOf(slot) : null;
            if (SeatLabels[i] != null)
                SeatLabels[i]!.Text = Translations.Localize("Seat " + slot) + ": " + (guest?.Name ?? (dropped != null ? dropped + " …" : Translations.Localize("Open seat")));
            KickButtons[i]?.GameObject.SetActive(guest != null);
            // A watcher takes a free seat when the host gives it.
            GiveButtons[i]?.GameObject.SetActive(guest == null && dropped == null && host != null && host.Guests.Any(g => g.Seat == 0));
        }
        for (int i = 0; i < RoomButtons.Length; i++)
        {
            var b = RoomButtons[i];
            if (b == null) continue;
            bool has = i < rooms.Count;
            // The first button stays visible with no rooms found, disabled, to carry the
            // "Searching…" text. Rooms beyond the number of buttons are not shown.
            b.GameObject.SetActive(has || i == 0);
            b.Interactable = has;
            // The figures are open seats out of open seats plus guests: two open and one guest
            // read (2/3).
            SetCaption(b, has ? $"{rooms[i].HostName}  {rooms[i].Address}  ({rooms[i].OpenSeats}/{rooms[i].OpenSeats + rooms[i].Guests})" : Translations.Localize("Searching…"));
        }
        // The trailing underscore marks the field that typed keys go to.
        SetCaption(AddressButton, (address.Length > 0 ? address : Translations.Localize("Address")) + (typing == 0 ? " _" : ""));
        SetCaption(JoinCodeButton, (joinCode.Length > 0 ? joinCode : Translations.Localize("Room code")) + (typing == 1 ? " _" : ""));
        int seat = SeatChoices[seatChoice];
        SetCaption(SeatButton, seat == 0 ? "Any seat" : seat == JoinRequest.Watch ? "Watch" : "Seat " + seat);
    }

    /// <summary>
    /// Compares with the source text, so a caption that has not changed is not assigned again on
    /// each Update. A missing button or "Caption" child is passed over.
    /// </summary>
    private static void SetCaption(Button? b, string text)
    {
        var l = b?.GameObject.Transform.Find("Caption")?.GameObject.GetComponent<Label>();
        if (l != null && l.SourceText != text) l.Text = text;
    }

    public void OpenOrClose()
    {
        // A headless run has no window loop to drive a room.
        if (Rt.Platform.Headless) return;
        if (NetSession.Of(Rt)?.Host != null) { NetSession.End(Rt); Say(""); return; }
        // OpenRoom first ends any session there is, a guest's included. The code is read at this
        // moment, so changing it later does not reach the open room.
        var s = NetSession.OpenRoom(Rt, new RoomOptions
        {
            Port = NetVersion.DefaultPort, RoomCode = code, OpenSeats = [2, 3, 4], GameVersion = NetFigures.GameVersion,
            HostName = NetSession.RoomName(Rt), Discoverable = true,
        }, out var problem);
        // The problem is null on success, which clears an earlier message.
        Say(problem ?? "");
        _ = s;
    }

    public void ToggleCode()
    {
        // A short code of letters that read the same in every script's font.
        const string letters = "ACDEFHJKMNPRTWXY";
        var r = new System.Random();
        // A second press removes the code. Otherwise four letters are drawn from sixteen, repeats
        // allowed, which gives 65,536 possible codes.
        code = code.Length > 0 ? "" : new string(Enumerable.Range(0, 4).Select(_ => letters[r.Next(letters.Length)]).ToArray());
        if (NetSession.Of(Rt)?.Host != null) Say("Close the room and open it again to use the new code.");
    }

    public void Kick(int slot)
    {
        var host = NetSession.Of(Rt)?.Host;
        // The seat is turned into a guest id at the moment of the click; if the guest has left by
        // then, nothing happens.
        var g = host?.Guests.FirstOrDefault(x => x.Seat == slot);
        if (g != null) host!.Kick(g.Id, Rt.Input);
    }

    public void Give(int slot)
    {
        var host = NetSession.Of(Rt)?.Host;
        // Seat 0 marks a watcher. With several, the first in the host's list gets the seat; the
        // button does not offer a choice.
        var watcher = host?.Guests.FirstOrDefault(x => x.Seat == 0);
        if (watcher != null) host!.GiveSeat(watcher.Id, slot, Rt.Input);
    }

    public void PickRoom(int k)
    {
        // The first button exists even with an empty list, so the index is checked before use.
        if (k >= rooms.Count) return;
        address = rooms[k].Address;
        // Moves typing on to the code when the room wants one; otherwise the chosen field stays as
        // it was.
        if (rooms[k].NeedsCode) typing = 1;
    }

    public void Type(int field) => typing = field;

    /// <summary>
    /// Wraps round: after index 4, Watch, comes index 0, any seat.
    /// </summary>
    public void NextSeat() => seatChoice = (seatChoice + 1) % SeatChoices.Length;

    public void Join()
    {
        if (Rt.Platform.Headless) return;
        var at = RoomAddress.Parse(address, out var problem);
        if (at == null) { Say(problem ?? ""); return; }
        Say("Joining…");
        // Ends any session first, so joining closes a room hosted here. No name is passed, so the
        // one in the settings is used. The answer comes later, through NetSession.GuestFrame.
        NetSession.Join(Rt, at, joinCode, SeatChoices[seatChoice]);
    }

    public void Back() => Rt.Scenes.Load(Match.SceneNames.MainMenu);

    private void Say(string text) { if (Status != null) Status.Text = text; }

    protected override void OnDestroy() => Dispose();

    /// <summary>Closes the room search's socket; the page's destruction calls it.</summary>
    public void Dispose()
    {
        search?.Dispose();
        // Set to null so that a second call does nothing.
        search = null;
    }
}
