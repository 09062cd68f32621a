/*
 * Builds the pages on which a tournament's stages are drawn by reels or picked by hand, and hands
 * each page to the menu through a camera field. Build checks what can be played and leaves a field
 * untouched when its page cannot be filled. One method makes both reel pages, wiring three reels
 * to a shared CaseScript; the two choosers share a plan row, choice tiles and a footer around a
 * StageChooser. Each page is returned inactive, so showing it is left to the menu.
 */
using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Frontend;
using Prattfeld.Match;

namespace Prattfeld.Tournament;

/// <summary>
/// Builds the four tournament starter screens into the game selection menu. A screen whose
/// plan this build cannot fill (too few games built) is not made, so the menu shows its
/// button as coming soon.
/// </summary>
public static class TournamentScreens
{
    /// <summary>
    /// Reel centres, indexed by stage. The step of 4.3 leaves a gap of 0.6 between frames 3.7 wide.
    /// </summary>
    private static readonly float[] ReelX = [-4.3f, 0f, 4.3f];

    /// <summary>Call before the menu's own screens are built: their buttons read the fields set here.</summary>
    public static void Build(GameObject canvas, MenuController menu)
    {
        // Counts distinct built scenes, not table entries, so three maps of a single game are
        // enough to offer this page.
        if (TournamentPlan.CanDrawThree(TournamentPlan.GameTable)) menu.RandomCamera = CaseScreen(canvas, menu, tanks: false);
        if (TournamentPlan.CanDrawThree(TournamentPlan.TankTable)) menu.RandomTanksCamera = CaseScreen(canvas, menu, tanks: true);
        // One playable game is enough here, unlike the reel pages, which need three different
        // scenes.
        if (FiveStageGames().Any(g => TournamentPlan.EntryPlayable(g.maps))) menu.BigTournamentCamera = FiveStageScreen(canvas, menu);
        if (TournamentPlan.VersusScenes.Any(TournamentPlan.Exists)) menu.VSTournamentCamera = VersusScreen(canvas, menu);
    }

    // ---- the random case ----

    private static GameObject CaseScreen(GameObject canvas, MenuController menu, bool tanks)
    {
        var page = MenuWidgets.Page(canvas, tanks ? "RandomTanksCamera" : "RandomCamera", tanks ? TournamentTexts.TanksTitle : TournamentTexts.RandomTitle,
            () => menu.GoBack());
        // Relies on MenuWidgets.Page having made a child named "Back" with a Button on it; without
        // one this line throws. Back takes the focus because this method adds no other button.
        menu.DefaultFocus[page] = page.Transform.Find("Back")!.GameObject.GetComponent<Button>()!;
        MenuWidgets.Text(page, "Drawing", TournamentTexts.Drawing, new Vector2(0, 3.05f), 0.45f, Palette.Gold, new Vector2(12, 0.7f));

        var box = Ui.Node(page, "Case", new Vector2(0, -0.45f));
        Ui.Image(box, "Body", Vector2.Zero, new Vector2(14, 6), Color.White, StageArt.Case, order: 1);
        // Two sources, so that the looping reel sound and the landing sound need not share one;
        // the spinner below receives them as Loop and Source.
        var loop = box.AddComponent<AudioSource>();
        var knock = box.AddComponent<AudioSource>();

        // Picture i must show entry i of the matching table: TankMap(i) for TankTable,
        // GameTableIcons[i] for GameTable. Change table and pictures together, or a reel shows the
        // wrong game.
        Sprite?[] pictures = tanks
            ? Enumerable.Range(0, TournamentPlan.TankTable.Length).Select(StageArt.TankMap).ToArray()
            : TournamentPlan.GameTableIcons.Select(StageArt.Icon).ToArray();
        var pictureSize = tanks ? new Vector2(3.1f, 2.07f) : new Vector2(2.5f, 2.5f);

        var reels = new Reel[3];
        var reelObjects = new GameObject[3];
        for (int k = 0; k < 3; k++)
        {
            var node = Ui.Node(box, "Level" + (k + 1), new Vector2(ReelX[k], 0.35f));
            Ui.Image(node, "Frame", Vector2.Zero, new Vector2(3.7f, 3.3f), Palette.Ink, corner: 0.35f, order: 2);
            Ui.Image(node, "Window", Vector2.Zero, new Vector2(3.4f, 3.0f), Palette.Paper, corner: 0.3f, order: 3);
            var picture = Ui.Image(node, "Picture", Vector2.Zero, pictureSize, Color.White, pictures[0], order: 5);
            Ui.Image(node, "CaptionBar", new Vector2(0, -2.25f), new Vector2(3.7f, 0.7f), Palette.Ink, corner: 0.25f, order: 2);
            var caption = Ui.Text(node, "Caption", "?", new Vector2(0, -2.25f), 0.34f, Palette.Gold, TextAlign.Center, new Vector2(3.5f, 0.6f), 6);
            // A for variable is shared by all its passes, so a callback reading k after the loop
            // would see 3. The copy gives each reel its own number.
            int stage = k;
            // Typed on the base Reel, so the same setup serves both RandomLevel and
            // RandomLevelTanks.
            void Setup(Reel r)
            {
                r.LevelSprite = pictures;
                r.IsLevel1 = stage == 0;
                r.IsLevel2 = stage == 1;
                r.IsLevel3 = stage == 2;
                r.Picture = picture;
                r.Caption = caption;
                // Reels stop from left to right, half a second of script time apart: at OpenAt,
                // OpenAt + 0.5 and OpenAt + 1.
                r.StopAt = CaseScript.OpenAt + 0.5f * stage;
            }
            reels[k] = tanks ? node.AddComponent<RandomLevelTanks>(Setup) : node.AddComponent<RandomLevel>(Setup);
            reelObjects[k] = node;
        }
        // Links point only to earlier reels: the second knows the first, the third knows both, and
        // the first has none.
        reels[1].Level1 = reels[0];
        reels[2].Level1 = reels[0];
        reels[2].Level2 = reels[1];

        // Added after the loop because it needs all three reel objects.
        var spinner = box.AddComponent<CaseScript>(c =>
        {
            c.IsTanks = tanks;
            c.Level1 = reelObjects[0];
            c.Level2 = reelObjects[1];
            c.Level3 = reelObjects[2];
            c.ScrollSound = TournamentSfx.Scroll;
            c.OpenSound = TournamentSfx.Open;
            c.Loop = loop;
            c.Source = knock;
        });
        // Has to follow the spinner's creation, since every ScrollScript is given a reference to
        // it.
        foreach (var reel in reelObjects) reel.AddComponent<ScrollScript>(r => r.CS = spinner);
        page.SetActive(false);
        return page;
    }

    // ---- the choosers ----

    private readonly record struct Choice(string title, GameIcon icon, string scene, string[] maps, bool race, bool run, bool tanks, Color color);

    /// <summary>The games of the five-stage chooser: every four-slot game; the two-team games have standings of their own.</summary>
    private static List<Choice> FiveStageGames()
    {
        var list = new List<Choice>();
        foreach (var e in GameCatalog.All)
        {
            // Besides soccer, this drops the catalogue's tournament entry, which is no stage
            // itself.
            if (e.Icon is GameIcon.Tournament or GameIcon.Soccer) continue;
            bool race = e.Icon == GameIcon.Race, run = e.Icon == GameIcon.Run, tanks = e.Icon == GameIcon.Tank;
            // A game without maps becomes a list of one scene, so EntryPlayable can test every
            // choice in the same way.
            string[] maps = race ? GameCatalog.RaceMaps : run ? GameCatalog.RunMaps : tanks ? GameCatalog.TankBattleMaps : [e.Scene];
            list.Add(new Choice(e.Title, e.Icon, e.Scene, maps, race, run, tanks, e.Color));
        }
        return list;
    }

    /// <summary>
    /// Creates the chooser before the plan row and the tiles, because both are wired to it.
    /// </summary>
    private static GameObject FiveStageScreen(GameObject canvas, MenuController menu)
    {
        var page = MenuWidgets.Page(canvas, "BigTournamentCamera", TournamentTexts.PickFiveTitle, menu.BackToTournaments);
        var source = page.AddComponent<AudioSource>();
        var chooser = page.AddComponent<BigTournament>(b => Sounds(b, source));
        PlanRow(page, chooser, TournamentPlan.LongStages);

        var games = FiveStageGames();
        const int perRow = 7;
        var size = new Vector2(2.45f, 2.0f);
        for (int i = 0; i < games.Count; i++)
        {
            int row = i / perRow, col = i % perRow;
            // The last row may be shorter, and its own count is what centres it. With 12 games,
            // row 0 holds 7 and row 1 holds 5.
            int inRow = Math.Min(perRow, games.Count - row * perRow);
            // For those 12 games, x runs from -7.86 to 7.86 in row 0 and from -5.24 to 5.24 in row
            // 1, at y 0.55 and -1.65. A 15th game would open a row at y -3.85, where the footer
            // sits.
            var pos = new Vector2((col - (inRow - 1) / 2f) * 2.62f, 0.55f - row * 2.2f);
            var tile = ChoiceTile(page, games[i], pos, size, chooser, null, source);
            if (i == 0) menu.DefaultFocus[page] = tile;
        }
        Footer(page, chooser);
        page.SetActive(false);
        return page;
    }

    /// <summary>
    /// Offers single scenes rather than games with map lists, and passes its chooser to the tiles
    /// as the versus one.
    /// </summary>
    private static GameObject VersusScreen(GameObject canvas, MenuController menu)
    {
        var page = MenuWidgets.Page(canvas, "VSTournamentCamera", TournamentTexts.PickVersusTitle, menu.BackToTournamentsVS);
        var source = page.AddComponent<AudioSource>();
        var chooser = page.AddComponent<VsTournamentScript>(v => Sounds(v, source));
        PlanRow(page, chooser, TournamentPlan.ShortStages);

        var scenes = TournamentPlan.VersusScenes;
        var size = new Vector2(3.7f, 2.9f);
        for (int i = 0; i < scenes.Length; i++)
        {
            var icon = TournamentPlan.IconOf(scenes[i]);
            // The scene is already an exact map, so it is its own map list and the race, run and
            // tank flags stay false.
            var choice = new Choice(TournamentPlan.Title(scenes[i]), icon, scenes[i], [scenes[i]], false, false, false,
                icon == GameIcon.Soccer ? GameCatalog.Soccer.Color : GameCatalog.Tank.Color);
            // Four scenes land at x -6.15, -2.05, 2.05 and 6.15.
            var tile = ChoiceTile(page, choice, new Vector2((i - (scenes.Length - 1) / 2f) * 4.1f, 0.05f), size, null, chooser, source);
            if (i == 0) menu.DefaultFocus[page] = tile;
        }
        Footer(page, chooser);
        page.SetActive(false);
        return page;
    }

    /// <summary>
    /// Runs as the setup callback of either chooser, which is why it takes their base type.
    /// </summary>
    private static void Sounds(StageChooser c, AudioSource source)
    {
        c.ButtonSound = Sfx.Button;
        c.ButtonSoundBack = Sfx.Back;
        c.Source = source;
    }

    /// <summary>The planned stages in order, filled as games are picked.</summary>
    private static void PlanRow(GameObject page, StageChooser chooser, int stages)
    {
        // Index i is stage i + 1. The chooser receives these same arrays, so their length also
        // tells it how many stages the plan has.
        var pictures = new Image?[stages];
        var names = new Label?[stages];
        var size = new Vector2(2.7f, 1.3f);
        for (int i = 0; i < stages; i++)
        {
            var slot = Ui.Node(page, "Stage" + (i + 1), new Vector2((i - (stages - 1) / 2f) * 2.95f, 2.72f));
            Ui.Image(slot, "Box", Vector2.Zero, size, Color.FromHex(0x1A2240), corner: 0.25f, order: 1);
            Ui.Text(slot, "Number", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(-1.05f, 0.3f), 0.36f, Palette.Muted, TextAlign.Center, new Vector2(0.5f, 0.5f), 3);
            // Fully transparent and without a sprite, so an unfilled slot shows only its box and
            // number.
            pictures[i] = Ui.Image(slot, "Picture", new Vector2(0, 0.16f), new Vector2(0.85f, 0.85f), Color.White.WithAlpha(0f), null, order: 3);
            names[i] = Ui.Text(slot, "Name", "", new Vector2(0, -0.42f), 0.24f, Palette.Paper, TextAlign.Center, new Vector2(2.6f, 0.35f), 3);
        }
        chooser.PlanPictures = pictures;
        chooser.PlanNames = names;
    }

    /// <summary>
    /// Callers pass exactly one of big and vs and null for the other; IsVS is derived from that.
    /// </summary>
    private static Button ChoiceTile(GameObject page, Choice c, Vector2 pos, Vector2 size, BigTournament? big, VsTournamentScript? vs, AudioSource source)
    {
        // Declared before the tile because the two need each other: the press handler captures
        // this variable, while the script can only be added once the tile exists. Until then a
        // press does nothing.
        ChoseButtonScript? script = null;
        // One built map is enough to make the tile ready.
        bool ready = TournamentPlan.EntryPlayable(c.maps);
        var tile = MenuWidgets.Tile(page, "Pick" + c.title.Replace(" ", ""), c.title, StageArt.Icon(c.icon), pos, size, c.color, ready, () => script?.MyButton());
        // Sits 0.35 in from the tile's top right corner and starts empty; the script receives it
        // as Mytext.
        var number = Ui.Text(tile.GameObject, "Mytext", "", new Vector2(size.X / 2 - 0.35f, size.Y / 2 - 0.35f), 0.55f, Palette.Gold, TextAlign.Center, new Vector2(0.6f, 0.6f), 9);
        number.OutlineColor = Palette.Ink;
        script = tile.GameObject.AddComponent<ChoseButtonScript>(s =>
        {
            s.MyLevelName = c.scene;
            s.Mytext = number;
            s.BT = big;
            s.VSScript = vs;
            s.IsVS = vs != null;
            s.IsRace = c.race;
            s.IsRun = c.run;
            s.IsTanks = c.tanks;
        });
        return tile;
    }

    /// <summary>
    /// Takes the base StageChooser, so the Clear button calls ClearLevels on whichever chooser owns
    /// the page.
    /// </summary>
    private static void Footer(GameObject page, StageChooser chooser)
    {
        MenuWidgets.Text(page, "Hint", TournamentTexts.PickHint, new Vector2(0, -3.25f), 0.34f, Palette.Muted, new Vector2(16, 0.5f));
        MenuWidgets.Button(page, "ClearLevels", TournamentTexts.Clear, new Vector2(0, -4.2f), new Vector2(3.4f, 0.95f), Palette.Bad, chooser.ClearLevels, 0.42f);
    }
}
