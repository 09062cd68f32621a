/*
 * Builds the menu pages from which a game, the player count, bots, a map or a tournament is
 * picked, and stores them on the MenuController. Build runs the page builders in turn; each
 * returns its root object, records the control that gets focus first in DefaultFocus, and hands
 * the controller's methods to the buttons as their actions. It then hides the pages, leaving the
 * game list as the one in view. The map pages share MapGrid, which lays out tiles and pairs scenes
 * with actions by index. BotsPicture sits on the bots page and redraws its figures from the stored
 * player count whenever that page is enabled.
 */
using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;

namespace Prattfeld.Frontend;

/// <summary>Builds the game selection screens and wires them to the menu's operations.</summary>
public static class MenuScreens
{
    /// <summary>
    /// Smaller than the 3.55 by 2.8 grid step in GameList, which leaves a gap of 0.25 both ways.
    /// Changing one without the other closes the gap or spreads the tiles.
    /// </summary>
    private static readonly Vector2 GameTile = new(3.3f, 2.55f);
    /// <summary>
    /// MapGrid steps by 4.0 and 3.0, so these tiles stand 0.4 apart in both directions.
    /// </summary>
    private static readonly Vector2 MapTile = new(3.6f, 2.6f);

    /// <summary>
    /// The tournament page reads the menu's RandomCamera, RandomTanksCamera, BigTournamentCamera
    /// and VSTournamentCamera while it is being built, so those fields must be set before this call
    /// for their tiles to count as ready.
    /// </summary>
    public static void Build(GameObject canvas, MenuController menu, Main main)
    {
        menu.Cam[0] = GameList(canvas, menu, main);
        menu.Cam[1] = PlayerCount(canvas, menu);
        menu.BotsCam = BotsQuestion(canvas, menu);
        menu.Cam[GameCatalog.RunScreen] = RunMaps(canvas, menu);
        menu.Cam[GameCatalog.TankScreen] = TankMaps(canvas, menu);
        menu.Cam[GameCatalog.RaceScreen] = RaceMaps(canvas, menu);
        menu.Cam[GameCatalog.TournamentScreen] = TournamentKinds(canvas, menu);
        // Starts at 1 so that Cam[0], the game list, stays visible. An index with no page yet is
        // null and is skipped.
        for (int i = 1; i < menu.Cam.Length; i++) menu.Cam[i]?.SetActive(false);
        // The bots question is kept outside the Cam array, so the loop above does not reach it.
        menu.BotsCam.SetActive(false);
    }

    /// <summary>
    /// Picks the action by the entry's icon, not its place in the catalogue, so reordering entries
    /// is harmless. An icon without an arm of its own falls through to the tournament button, so a
    /// new game needs an arm here.
    /// </summary>
    private static Action OperationOf(MenuController m, GameEntry e) => e.Icon switch
    {
        GameIcon.Run => m.StickmanRun,
        GameIcon.Tank => m.TankGameButton,
        GameIcon.Race => m.RaceGameButton,
        GameIcon.Soccer => m.SoccerGameButton,
        GameIcon.Sumo => m.SumoGameButton,
        GameIcon.SeaBattle => m.SeaBattleGameButton,
        GameIcon.Ghost => m.GhostGameButton,
        GameIcon.Bumper => m.BumperGameButton,
        GameIcon.Color => m.ColorGameButton,
        GameIcon.Box => m.BoxGameButton,
        GameIcon.Ninja => m.NinjaGameButton,
        GameIcon.Chicken => m.ChickenGameButton,
        GameIcon.Bank => m.BankGameButton,
        GameIcon.Bomb => m.BombGameButton,
        _ => m.TournamentButton,
    };

    private static GameObject GameList(GameObject canvas, MenuController menu, Main main)
    {
        var page = MenuWidgets.Page(canvas, "GameList", Texts.ChooseGame, () => main.Back_Main());
        const int columns = 5;
        const float stepX = 3.55f, stepY = 2.8f;
        // Centred in the room under the page's colour bands, so the top row has the same
        // margin below the bands as the bottom row above the screen's edge.
        var view = Ui.Node(page, "Scroll", new Vector2(0, -0.875f));
        var content = Ui.Node(view, "Content", Vector2.Zero);
        // Rounds up so that a partly filled last row still counts: 11 entries give (11 + 4) / 5 =
        // 3 rows, and 10 give 2.
        int rows = (GameCatalog.All.Length + columns - 1) / columns;
        var scroll = view.AddComponent<ScrollView>(s =>
        {
            s.Vertical = false;
            s.Viewport = new Vector2(Ui.ScreenWidth - 0.4f, rows * stepY + 0.2f);
            s.Content = content.Transform;
            // The full width of the columns, 5 * 3.55 = 17.75, because the list moves sideways
            // only.
            s.ContentLength = columns * stepX;
        });
        main.content = scroll;
        for (int i = 0; i < GameCatalog.All.Length; i++)
        {
            var e = GameCatalog.All[i];
            int col = i % columns, row = i / columns;
            // Centres the grid on the content node: columns run from x = -7.1 to 7.1, and with
            // three rows the rows sit at y = 2.8, 0 and -2.8. A short last row fills from the
            // left, unlike the one in MapGrid.
            var pos = new Vector2((col - (columns - 1) / 2f) * stepX, ((rows - 1) / 2f - row) * stepY);
            var tile = MenuWidgets.Tile(content, e.Title.Replace(" ", ""), e.Title, GameIcons.For(e.Icon), pos, GameTile, e.Color,
                MenuController.IsPlayable(e), OperationOf(menu, e));
            // The cover is filed under the entry's unlock key so the menu can find it later.
            // Entries without a key get no cover, and two entries sharing a key would leave just
            // the later cover in the table.
            if (e.UnlockKey != null)
                menu.LockCovers[e.UnlockKey] = MenuWidgets.LockCover(tile.GameObject, GameTile);
            if (i == 0) menu.DefaultFocus[page] = tile;
        }
        return page;
    }

    private static GameObject PlayerCount(GameObject canvas, MenuController menu)
    {
        var page = MenuWidgets.Page(canvas, "PlayerCount", Texts.HowMany, menu.BackToMainMenu);
        // Indexed by count minus one, so the order must stay one to four players.
        Action[] ops = [menu.Player1, menu.Player2, menu.Player3, menu.Player4];
        var size = new Vector2(3.9f, 4.6f);
        for (int n = 1; n <= 4; n++)
        {
            // The built-in caption is left empty because the number is drawn as a separate, larger
            // text. Centres fall at x = -6.45, -2.15, 2.15 and 6.45, leaving 0.4 between buttons
            // 3.9 wide.
            var b = Ui.Button(page, "Player" + n, "", new Vector2(-6.45f + (n - 1) * 4.3f, -0.6f), size, Palette.Panel, ops[n - 1]);
            if (n == 1) menu.DefaultFocus[page] = b;
            Ui.Text(b.GameObject, "Count", n.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(0, 1.1f), 1.6f, Palette.Gold, TextAlign.Center, new Vector2(3, 1.8f), 6);
            for (int k = 0; k < n; k++)
            {
                // Centres the row of n figures on the button: three figures stand at -0.85, 0 and
                // 0.85. Four span 3.45 in all, which still fits the width of 3.9.
                float x = (k - (n - 1) / 2f) * 0.85f;
                Ui.Image(b.GameObject, "Figure" + (k + 1), new Vector2(x, -1.1f), new Vector2(0.9f, 0.9f), Color.White, GameIcons.Figure(Palette.Slots[k]), order: 6);
            }
        }
        return page;
    }

    private static GameObject BotsQuestion(GameObject canvas, MenuController menu)
    {
        var page = MenuWidgets.Page(canvas, "BotsCam", Texts.FillBots, menu.BackToPlayers);
        var size = new Vector2(5.4f, 4.4f);
        var yes = MenuWidgets.Button(page, "NeedBotYes", Texts.Yes, new Vector2(-3.3f, -0.7f), size, Palette.Good, menu.NeedBotYes, 0.8f);
        menu.DefaultFocus[page] = yes;
        // Moves the caption down to make room for the row of figures at y = 0.5. The child is
        // found by name, so a button built without a "Caption" would fail here.
        yes.GameObject.Transform.Find("Caption")!.LocalPosition = new Vector3(0, -1.4f, 0);
        var no = MenuWidgets.Button(page, "NeedBotNo", Texts.No, new Vector2(3.3f, -0.7f), size, Palette.Bad, menu.NeedBotNo, 0.8f);
        no.GameObject.Transform.Find("Caption")!.LocalPosition = new Vector3(0, -1.4f, 0);
        var picture = page.AddComponent<BotsPicture>();
        for (int k = 0; k < 4; k++)
        {
            // These first sprites suit one player with three bots; BotsPicture.Show replaces them
            // for the real count. The 1.15 spacing and the height of 0.5 are repeated there and
            // must change together.
            picture.WithBots[k] = Ui.Image(yes.GameObject, "Seat" + (k + 1), new Vector2((k - 1.5f) * 1.15f, 0.5f), new Vector2(1.1f, 1.1f), Color.White, GameIcons.Figure(Palette.Slots[k], bot: k > 0), order: 6);
            picture.Alone[k] = Ui.Image(no.GameObject, "Seat" + (k + 1), new Vector2((k - 1.5f) * 1.15f, 0.5f), new Vector2(1.1f, 1.1f), Color.White, GameIcons.Figure(Palette.Slots[k]), order: 6);
        }
        return page;
    }

    /// <summary>
    /// Returns the first tile for the caller to focus, or null when there are no scenes. Scenes and
    /// ops are matched by index, so ops needs at least as many actions as there are scenes or the
    /// lookup throws.
    /// </summary>
    private static Button? MapGrid(GameObject parent, GameIcon kind, string[] scenes, Action[] ops, int columns, float top)
    {
        Button? first = null;
        for (int i = 0; i < scenes.Length; i++)
        {
            int col = i % columns, row = i / columns;
            // Counts the tiles actually in this row so that a short last row is centred too: six
            // scenes in four columns give a second row of min(4, 6 - 4) = 2 tiles, at x = -2 and
            // 2.
            int inRow = Math.Min(columns, scenes.Length - row * columns);
            var pos = new Vector2((col - (inRow - 1) / 2f) * 4.0f, top - row * 3.0f);
            // A map whose scene does not exist keeps its tile and its place in the grid; the
            // result of the check is only passed on to the tile.
            var tile = MenuWidgets.Tile(parent, "Map" + (i + 1), "MAP " + (i + 1), GameIcons.Map(kind, i), pos, MapTile, Palette.PanelLight,
                GameCatalog.SceneExists(scenes[i]), ops[i], new Vector2(2.7f, 1.8f));
            first ??= tile;
        }
        return first;
    }

    private static GameObject RunMaps(GameObject canvas, MenuController menu)
    {
        var page = MenuWidgets.Page(canvas, "RunMaps", Texts.ChooseMap, menu.BackToPlayers);
        // Focus goes to the first map, so the list of run maps must not be empty, and it may hold
        // at most the four maps that have actions here.
        menu.DefaultFocus[page] = MapGrid(page, GameIcon.Run, GameCatalog.RunMaps, [menu.RunMap1, menu.RunMap2, menu.RunMap3, menu.RunMap4], 4, -0.3f)!;
        return page;
    }

    private static GameObject TankMaps(GameObject canvas, MenuController menu)
    {
        var page = MenuWidgets.Page(canvas, "TankMaps", Texts.ChooseMap, menu.BackToPlayers);
        var tabSize = new Vector2(4.2f, 0.9f);
        string[] captions = ["BATTLE", "DEATHMATCH", "CAPTURE THE FLAG"];
        Action[] tabs = [menu.GameMode1Tank, menu.GameMode2Tank, menu.GameMode3Tank];
        for (int i = 0; i < 3; i++)
        {
            // Each tab comes back as a pair of objects for its unselected and selected looks. The
            // last argument marks the first tab as the chosen one at the start.
            var (no, yes) = MenuWidgets.Tab(page, "TankTab" + (i + 1), captions[i], new Vector2((i - 1) * 4.5f, 2.9f), tabSize, tabs[i], i == 0);
            // The tab's button is reached through the parent of its unselected look, which relies
            // on MenuWidgets.Tab placing that look directly under the object that holds the
            // Button.
            if (i == 0) menu.DefaultFocus[page] = no.Transform.Parent!.GameObject.GetComponent<Button>()!;
            menu.GameModeTankNo[i] = no;
            menu.GameModeTankYes[i] = yes;
        }
        // Group order follows the tabs' wiring: battle, flag, deathmatch.
        var battle = Ui.Node(page, "BattleMaps", Vector2.Zero);
        MapGrid(battle, GameIcon.Tank, GameCatalog.TankBattleMaps,
            [menu.TankButton1, menu.TankButton2, menu.TankButton3, menu.TankButton4, menu.TankButton5, menu.TankButton6, menu.TankButton7, menu.TankButton8], 4, 0.75f);
        var flag = Ui.Node(page, "FlagMaps", Vector2.Zero);
        MapGrid(flag, GameIcon.Tank, GameCatalog.TankFlagMaps, [menu.TankButtonFlag1, menu.TankButtonFlag2, menu.TankButtonFlag3], 4, -0.7f);
        var death = Ui.Node(page, "DeathmatchMaps", Vector2.Zero);
        MapGrid(death, GameIcon.Tank, GameCatalog.TankDeathmatchMaps, [menu.TankButtonDeath1, menu.TankButtonDeath2], 4, -0.7f);
        // These indexes differ from the caption order: slot 1 holds the flag maps, while the
        // second caption is deathmatch. Code that switches groups must use this order, not the
        // tab's position.
        menu.TankMaps[0] = battle;
        menu.TankMaps[1] = flag;
        menu.TankMaps[2] = death;
        // Only the battle group stays visible, to agree with the first tab being marked as chosen.
        // The groups share the same area of the page and would overlap otherwise.
        flag.SetActive(false);
        death.SetActive(false);
        return page;
    }

    private static GameObject RaceMaps(GameObject canvas, MenuController menu)
    {
        var page = MenuWidgets.Page(canvas, "RaceMaps", Texts.ChooseMap, menu.BackToPlayers);
        var tabSize = new Vector2(4.6f, 0.9f);
        string[] captions = ["CLASSIC RACE", "KNOCKOUT"];
        Action[] tabs = [menu.GameMode1Race, menu.GameMode2Race];
        for (int i = 0; i < 2; i++)
        {
            var (no, yes) = MenuWidgets.Tab(page, "RaceTab" + (i + 1), captions[i], new Vector2((i - 0.5f) * 5.0f, 2.9f), tabSize, tabs[i], i == 0);
            if (i == 0) menu.DefaultFocus[page] = no.Transform.Parent!.GameObject.GetComponent<Button>()!;
            menu.GameModeRaceNo[i] = no;
            menu.GameModeRaceYes[i] = yes;
        }
        // Both race tabs share this one grid, so there are no groups to switch. The returned tile
        // is ignored because the first tab already has the focus.
        MapGrid(page, GameIcon.Race, GameCatalog.RaceMaps,
            [menu.RaceButton1, menu.RaceButton2, menu.RaceButton3, menu.RaceButton4, menu.RaceButton5, menu.RaceButton6], 3, 0.75f);
        return page;
    }

    private static GameObject TournamentKinds(GameObject canvas, MenuController menu)
    {
        var page = MenuWidgets.Page(canvas, "TournamentKinds", Texts.ChooseTournament, menu.BackToPlayers);
        var size = new Vector2(4.1f, 4.4f);
        // Gives the centre of column i, from 0 to 3: -6.6, -2.2, 2.2 and 6.6. Tiles, descriptions
        // and the greyed panel all use it, so they stay aligned.
        float X(int i) => (i - 1.5f) * 4.4f;
        // A starter whose plan this build cannot fill has no screen, and its button shows as coming soon.
        bool ready(GameObject? screen) => screen != null;
        menu.DefaultFocus[page] = MenuWidgets.Tile(page, "TournamentRandom", "RANDOM x3", GameIcons.For(GameIcon.Tournament), new Vector2(X(0), -0.6f), size,
            Color.FromHex(0xFFB300), ready(menu.RandomCamera), menu.TournamentRandom);
        MenuWidgets.Tile(page, "TournamentTanksRandom", "TANKS x3", GameIcons.For(GameIcon.Tank), new Vector2(X(1), -0.6f), size,
            Color.FromHex(0x7CB342), ready(menu.RandomTanksCamera), menu.TournamentTanksRandom);
        MenuWidgets.Tile(page, "TournamentBigButton", "PICK 5", GameIcons.For(GameIcon.Tournament), new Vector2(X(2), -0.6f), size,
            Color.FromHex(0x1E88E5), ready(menu.BigTournamentCamera), menu.TournamentBigButton);
        var vs = MenuWidgets.Tile(page, "TournamentVSButton", "2 VS 2", GameIcons.For(GameIcon.Soccer), new Vector2(X(3), -0.6f), size,
            Color.FromHex(0xE53935), ready(menu.VSTournamentCamera), menu.TournamentVSButton);
        // One line each on what the kind is, under its tile.
        string[] about =
        [
            "Three games drawn at random. Most points wins.",
            "Three tank battles on random maps. Most points wins.",
            "Pick five games to play in a row. Most points wins.",
            "Two teams of two pick three games. The team with more points wins.",
        ];
        // The descriptions are matched to the tiles by column alone, so their order must follow
        // that of the tiles above.
        for (int i = 0; i < about.Length; i++)
            Ui.Text(page, "About" + (i + 1), about[i], new Vector2(X(i), -3.45f), 0.3f, Palette.Paper, TextAlign.Center, new Vector2(4.0f, 0.9f), 5);
        // A greyed copy of the 2 VS 2 tile in the same spot, made of images and texts with no
        // button, so it cannot be pressed.
        var black = Ui.Node(page, "TournamentVSBlack", new Vector2(X(3), -0.6f));
        Ui.Image(black, "Face", Vector2.Zero, size, MenuWidgets.Greyed, corner: 0.3f, order: 2);
        Ui.Image(black, "Picture", new Vector2(0, 0.5f), new Vector2(2.2f, 2.2f), new Color(1, 1, 1, 0.35f), GameIcons.For(GameIcon.Soccer), order: 4);
        Ui.Text(black, "Name", "2 VS 2", new Vector2(0, -1.4f), 0.4f, Palette.Muted, TextAlign.Center, new Vector2(3.6f, 0.5f), 6);
        Ui.Text(black, "Needs", "4 PLAYERS ONLY", new Vector2(0, -0.85f), 0.32f, Palette.Paper, TextAlign.Center, new Vector2(3.6f, 0.5f), 6);
        menu.VSButton = [vs.GameObject];
        menu.VSblackButton = [black];
        // Just one of the two may show at a time. The page starts with the greyed panel, and the
        // menu holds both in its arrays for switching.
        vs.GameObject.SetActive(false);
        return page;
    }
}

/// <summary>
/// The pictures on the bots question for the chosen player count: yes shows the players and a
/// bot in each free seat, no shows the players alone.
/// </summary>
public sealed class BotsPicture : Behaviour
{
    /// <summary>
    /// Filled by BotsQuestion after the component is added, indexed by seat. Show skips empty
    /// entries, so it can run before they are set.
    /// </summary>
    public Image?[] WithBots = new Image?[4];
    public Image?[] Alone = new Image?[4];

    /// <summary>
    /// The key's spelling must match the one used where the count is saved.
    /// </summary>
    protected override void OnEnable() => Show(PlayerPrefs.GetInt("PlayerNumers"));

    public void Show(int players)
    {
        // Keeps the count within the four seats; a stored 0 is drawn as one player.
        players = Math.Clamp(players, 1, 4);
        for (int k = 0; k < 4; k++)
        {
            // With two players, seats 0 and 1 are human and seats 2 and 3 are drawn as bots. On
            // the other button seats 2 and 3 are hidden, and the first two move to x = -0.575 and
            // 0.575.
            bool human = k < players;
            var bot = WithBots[k];
            if (bot != null) bot.Sprite = GameIcons.Figure(Palette.Slots[k], bot: !human);
            var alone = Alone[k];
            if (alone == null) continue;
            alone.GameObject.SetActive(human);
            // The players alone stand in the middle of their button.
            alone.Transform.LocalPosition = new Vector3((k - (players - 1) / 2f) * 1.15f, 0.5f, 0);
        }
    }
}
