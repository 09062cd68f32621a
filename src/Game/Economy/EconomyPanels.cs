/*
 * Builds the main menu's shop, daily reward, wheel, achievements and ranking panels in code and
 * hands out references to them. Build runs one builder per panel, and each makes its nodes, adds
 * the component that drives them, fills that component's fields and stores it on the shared
 * EconomyPanels object. The shop has to come first, because the wheel and achievements builders
 * hand their coin labels to it through p.shop. Once built, control passes to the button handlers,
 * which capture the components, and to lookups such as FindMain that run when needed. Two small
 * behaviours at the end keep a tab's two looks opposite and the streak text current.
 */
using System.Globalization;
using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Frontend;
using Prattfeld.Match;
using Prattfeld.Services;

namespace Prattfeld.Economy;

/// <summary>
/// The coin-economy panels of the main menu: shop, daily reward, lucky wheel, achievements
/// and ranking. The hub opens them through these objects.
/// </summary>
public sealed class EconomyPanels
{
    /// <summary>
    /// Panel roots, assigned in Build from what each builder returns. They are null only between
    /// construction and the end of Build, which is why the null-forgiving initialisers are
    /// acceptable.
    /// </summary>
    public GameObject shopObj = null!;
    public GameObject everydayObj = null!;
    public GameObject chengjiuObj = null!;
    public GameObject paihangObj = null!;
    public GameObject wheelObj = null!;

    /// <summary>
    /// The driving components, stored by the builders themselves while they run. p.shop is read
    /// again by later builders, so it must be set before the wheel and achievements are built.
    /// </summary>
    public Shop shop = null!;
    /// <summary>
    /// Indexed from 0, while the day number inside a card counts from 1: cards[0] has index 1.
    /// </summary>
    public EveryDay[] cards = [];
    public RewardDouble rewardDouble = null!;
    public NewLuckyRoll wheel = null!;
    public Achievements[] rows = [];
    public PaiHang ranking = null!;

    /// <summary>The achievement rows: key, target, prize, title and what to do.</summary>
    public static readonly (string key, float max, int prize, string title, string hint)[] AchievementRows =
    [
        ("FirstPlayGame", 1, 100, "First match", "Finish a match of any game"),
        ("FirstChampion", 1, 300, "Champion", "Win a tournament"),
        ("FirstAd", 1, 100, "Supporter", "Watch a video"),
        ("FirstShop", 1, 150, "First purchase", "Buy something in the shop"),
        ("UnlockAllGame", 15, 500, "Every game", "Unlock all fifteen games"),
        ("UnlockAllColor", 8, 400, "Colourful", "Buy eight avatar colours"),
        ("UnlockAllCrown", 8, 400, "Well dressed", "Get eight decorations"),
    ];

    /// <summary>
    /// Shared with the other menu screens through MenuWidgets, so the shop's background follows a
    /// change made there.
    /// </summary>
    private static readonly Color Screen = MenuWidgets.Screen;
    private static readonly Color Header = Color.FromHex(0x1C2548);

    /// <summary>Builds the panels under the main menu's canvas, all hidden.</summary>
    public static EconomyPanels Build(GameObject canvas)
    {
        // Writes only while the stored counter is 0, so building the menu again leaves a grown
        // count alone. Starting at 12 against a target of 15, three unlocks fill that row.
        Achievements.SeedProgress();
        // One source on the canvas rather than on a panel, so the back sound of a closing panel
        // does not depend on an object that is being hidden.
        var audio = canvas.AddComponent<AudioSource>();
        var p = new EconomyPanels();
        // Must stay first: BuildWheel writes p.shop.goldnum_1 and BuildAchievements writes
        // p.shop.goldnum_2, and both would hit a null shop if they ran earlier.
        p.shopObj = BuildShop(canvas, p, audio);
        p.everydayObj = BuildDaily(canvas, p, audio);
        p.wheelObj = BuildWheel(canvas, p, audio);
        p.chengjiuObj = BuildAchievements(canvas, p);
        p.paihangObj = BuildRanking(canvas, p);
        // The shop lives from the start (it owns the coin labels) and is shown by its scale.
        p.shopObj.Transform.LocalScale = Vector3.Zero;
        // These four are switched off entirely, unlike the shop, so code that needs one of them
        // running has to activate it first.
        p.everydayObj.SetActive(false);
        p.wheelObj.SetActive(false);
        p.chengjiuObj.SetActive(false);
        p.paihangObj.SetActive(false);
        return p;
    }

    /// <summary>The hub of the scene being played, found when a panel first needs it.</summary>
    public static Main? FindMain()
    {
        // Looks at components directly on root objects and returns the first match. A Main placed
        // on a child would not be found, and callers have to cope with null.
        foreach (var root in GameRuntime.Current.Scenes.Active.RootObjects)
        {
            var m = root.GetComponent<Main>();
            if (m != null) return m;
        }
        return null;
    }

    // The profile made for this scene; it may not have woken yet while the scene is built.
    private static Gold? FindGold()
    {
        // The registered instance wins. The scan of root objects is the fallback while that
        // instance is still unset, and null comes back if neither exists, so BuildShop carries
        // default counts for that case.
        if (Gold.instance != null) return Gold.instance;
        foreach (var root in GameRuntime.Current.Scenes.Active.RootObjects)
        {
            var g = root.GetComponent<Gold>();
            if (g != null) return g;
        }
        return null;
    }

    // ---- shared pieces ----

    /// <summary>A popup panel: dim backdrop, a rounded box, a title and a close button.</summary>
    private static (GameObject root, GameObject box) Frame(GameObject canvas, string name, string[] title, Vector2 size, Vector2 centre, Action close)
    {
        // The root stays at the origin and only the box moves to centre. Children of the box
        // therefore use box-relative positions, while the title and close button, children of the
        // root, have to add centre themselves.
        var root = Ui.Node(canvas, name, Vector2.Zero);
        root.AddComponent<UIModal>();
        Ui.Backdrop(root, "Backdrop", 0);
        var box = Ui.Panel(root, "Box", centre, size, Palette.Panel, 0.4f, 1);
        // The box's upper edge in root coordinates. For the daily panel, size 8.6 high at centre
        // -0.2, it is 4.1, so the title sits at 3.45; the bar inside the box at 3.65 lands at the
        // same height after adding -0.2.
        float top = centre.Y + size.Y / 2;
        Ui.Image(box, "TitleBar", new Vector2(0, size.Y / 2 - 0.65f), new Vector2(size.X - 0.4f, 1.0f), Header, corner: 0.3f, order: 2);
        // Four slot-coloured strips centred on -1.8, -0.6, 0.6 and 1.8. At 1.15 wide on a 1.2
        // pitch they leave a gap of 0.05.
        for (int i = 0; i < 4; i++)
            Ui.Image(box, "Band" + (i + 1), new Vector2(-1.8f + i * 1.2f, size.Y / 2 - 1.2f), new Vector2(1.15f, 0.08f), Palette.Slots[i], order: 3);
        var t = MenuWidgets.Text(root, "Title", title, new Vector2(centre.X, top - 0.65f), 0.62f, Palette.Paper, new Vector2(10, 0.9f), 4);
        t.OutlineColor = Palette.Ink;
        CloseButton(root, new Vector2(centre.X + size.X / 2 - 0.6f, top - 0.65f), close);
        return (root, box);
    }

    /// <summary>
    /// Shared by the framed panels. The cross is a picture at order 7, above the button's own order
    /// of 4, because the button is made with an empty caption.
    /// </summary>
    private static Button CloseButton(GameObject parent, Vector2 pos, Action close)
    {
        var b = Ui.Button(parent, "Close", "", pos, new Vector2(0.8f, 0.8f), Palette.Bad, close, order: 4);
        Ui.Image(b.GameObject, "Cross", Vector2.Zero, new Vector2(0.42f, 0.42f), Color.White, EconomyArt.Cross, order: 7);
        return b;
    }

    /// <summary>A coin balance in a dark pill.</summary>
    private static Label CoinPill(GameObject parent, string name, Vector2 pos, int order = 4)
    {
        // Uses three consecutive orders from the one given: pill, icon, text. The returned label
        // shows 0 until its owner writes a balance, so the caller must hand it to the shop or it
        // never changes.
        var pill = Ui.Panel(parent, name, pos, new Vector2(3.4f, 0.9f), Palette.Ink, 0.45f, order);
        Ui.Image(pill, "CoinIcon", new Vector2(-1.25f, 0), new Vector2(0.72f, 0.72f), Color.White, EconomyArt.Coin, order: order + 1);
        return Ui.Text(pill, "Coins", "0", new Vector2(0.3f, 0), 0.46f, Palette.Gold, TextAlign.Center, new Vector2(2.4f, 0.75f), order + 2);
    }

    /// <summary>
    /// A null source closes silently, which is how the achievements and ranking panels call it. The
    /// banner is asked for again after the panel is hidden, and skipped when there is no ads
    /// control.
    /// </summary>
    private static void ClosePanel(GameObject panel, AudioSource? audio)
    {
        audio?.PlayOneShot(Sfx.Back);
        panel.SetActive(false);
        AdsControl.Instance?.Show_Banner();
    }

    /// <summary>
    /// Formats with the invariant culture, so numbers look the same whatever the device's regional
    /// settings are.
    /// </summary>
    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    // ---- shop ----

    private static readonly string[] SlotNames = ["PLAYER 1", "PLAYER 2", "PLAYER 3", "PLAYER 4"];

    /// <summary>
    /// Tile size in canvas units. It has to stay below the grid pitch of 3.0 across and 2.8 down,
    /// or neighbouring tiles and their selection rings overlap.
    /// </summary>
    private const float TileW = 2.7f, TileH = 2.55f;

    /// <summary>
    /// Centre x of a column: -1.35, 1.65, 4.65 and 7.65 for columns 0 to 3. The player tabs use it
    /// too, so they line up with the tiles below them.
    /// </summary>
    private static float GridX(int col) => -1.35f + col * 3.0f;

    /// <summary>
    /// Builds the shop page from header to preview, giving the Shop component its labels, tiles and
    /// pages on the way. The click handlers call back into that component, so it is created before
    /// any of them.
    /// </summary>
    private static GameObject BuildShop(GameObject canvas, EconomyPanels p, AudioSource audio)
    {
        var root = Ui.Node(canvas, "shopObj", Vector2.Zero);
        root.AddComponent<UIModal>();
        var shop = root.AddComponent<Shop>(s => s.Audio = audio);
        // Published at once through p, since the later builders reach the shop this way to
        // register their own coin labels.
        p.shop = shop;

        Ui.Image(root, "Background", Vector2.Zero, new Vector2(Ui.ScreenWidth + 1, Ui.ScreenHeight + 1), Screen, order: 0);
        Ui.Image(root, "Header", new Vector2(0, 4.5f), new Vector2(Ui.ScreenWidth + 1, 1.8f), Header, order: 1);
        // Centres -7.2, -2.4, 2.4 and 7.2 with a width of 4.8 make one unbroken strip from -9.6 to
        // 9.6.
        for (int i = 0; i < 4; i++)
            Ui.Image(root, "Band" + (i + 1), new Vector2(-7.2f + i * 4.8f, 3.57f), new Vector2(4.8f, 0.08f), Palette.Slots[i], order: 2);
        MenuWidgets.Text(root, "Title", Texts.Shop, new Vector2(0, 4.55f), 0.75f, Palette.Paper, new Vector2(10, 1.1f), 4).OutlineColor = Palette.Ink;
        MenuWidgets.Button(root, "Back", Texts.Back, new Vector2(-8.0f, 4.55f), new Vector2(2.6f, 0.95f), Palette.Bad, () =>
        {
            // Looked up on the click rather than during the build, when the hub might not be in
            // the scene yet. Without a hub the handler closes the shop itself, again by scale so
            // that the object stays active.
            var main = FindMain();
            if (main != null) main.CloseShop();
            else { audio.PlayOneShot(Sfx.Back); root.Transform.LocalScale = Vector3.Zero; AdsControl.Instance?.Show_Banner(); }
        }, 0.4f);
        shop.goldnum = CoinPill(root, "CoinPill", new Vector2(7.5f, 4.55f));

        // Player tabs, in the slot colours.
        var playerSelect = new GameObject?[4];
        for (int s = 0; s < 4; s++)
        {
            // A for loop has one variable shared by its closures. Without this copy every tab
            // would call ChangeCharater with 4, the value s holds after the loop.
            int slotIndex = s;
            var c = Palette.Slots[s];
            var tab = Ui.Node(root, "Player" + (s + 1), new Vector2(GridX(s), 2.75f));
            var size = new Vector2(2.8f, 0.9f);
            tab.AddComponent<Button>(b => b.Size = size).OnClick(() => { audio.PlayOneShot(Sfx.Button); OptionsIntro.Tick(); shop.ChangeCharater(slotIndex); });
            Ui.Image(tab, "Shade", new Vector2(0, -0.07f), size, c.Darker(0.55f), corner: 0.25f, order: 3);
            Ui.Image(tab, "Face", Vector2.Zero, size, c.Darker(0.3f), corner: 0.25f, order: 4);
            // The bright look is a separate node laid over the darkened face: orders 5 and 6 cover
            // the face at 4 but stay below the caption at 7 and the slot mark at 8. Showing or
            // hiding this one node switches the tab's look.
            var on = Ui.Node(tab, "Selected", Vector2.Zero);
            Ui.Image(on, "Face", Vector2.Zero, size, c, corner: 0.25f, order: 5);
            Ui.Image(on, "Ring", Vector2.Zero, size + new Vector2(0.16f, 0.16f), Color.White,
                new Sprite("TabRing", size + new Vector2(0.16f, 0.16f)).RectOutline(Vector2.Zero, size + new Vector2(0.16f, 0.16f), Color.White, 0.07f, 0.3f), order: 6);
            SlotMarks.Mark(tab, s + 1, new Vector2(-size.X / 2 + 0.38f, 0), 0.46f, order: 8);
            var txt = Ui.Text(tab, "Caption", SlotNames[s], new Vector2(0.2f, 0), 0.36f, Palette.Paper, TextAlign.Center, size * 0.75f, 7);
            txt.OutlineColor = Palette.Ink;
            playerSelect[s] = on;
        }
        shop.playerSelect = playerSelect;

        // Category tabs.
        var tabSize = new Vector2(3.6f, 0.8f);
        // Only the second value, the node of the selected look, is kept. The last argument makes
        // colours the tab that starts selected, and the numbers given to SelectTag match the order
        // in btnSelect.
        var (_, colourOn) = MenuWidgets.Tab(root, "TabColours", "COLOURS", new Vector2(1.5f, 1.65f), tabSize, () => { audio.PlayOneShot(Sfx.Button); shop.SelectTag(0); }, true);
        var (_, decoOn) = MenuWidgets.Tab(root, "TabDecorations", "DECORATIONS", new Vector2(5.3f, 1.65f), tabSize, () => { audio.PlayOneShot(Sfx.Button); shop.SelectTag(1); }, false);
        // The tab widget flips its own looks; the shop drives them instead.
        shop.btnSelect = [colourOn, decoOn];
        BindTabLooks(colourOn);
        BindTabLooks(decoOn);

        // Tile counts from the catalogue's defaults; the tiles read their looks from the profile when they start.
        var catalogue = FindGold();
        // Builds two pages per player slot. The loop counts slots from 0, as the tiles and the
        // shop do, but the profile's AvatarColours and Decorations take 1 to 4, hence s + 1.
        for (int s = 0; s < 4; s++)
        {
            var avatarPage = Ui.Node(root, "Colours" + (s + 1), Vector2.Zero);
            var decoPage = Ui.Node(root, "Decorations" + (s + 1), Vector2.Zero);
            // With no profile in the scene the counts fall back to the fixed catalogue sizes, so
            // the pages are still built.
            int avatars = catalogue?.AvatarColours(s + 1).Length ?? Gold.AvatarCount;
            int decos = catalogue?.Decorations(s + 1).Length ?? DecorationArt.All.Length;
            var avatarTiles = new TouXiang?[avatars];
            var decoTiles = new Zhuangshi?[decos];
            // A tile's id is both its place in the array and the number its click sends to the
            // shop, so the two must stay equal.
            for (int id = 0; id < avatars; id++)
                avatarTiles[id] = AvatarTile(avatarPage, shop, s, id);
            for (int id = 0; id < decos; id++)
                decoTiles[id] = DecorationTile(decoPage, shop, s, id);
            // Index 0 is colours and 1 is decorations, the same order as btnSelect and the
            // SelectTag arguments. Swapping one without the others would open the wrong page.
            GameObject?[] pages = [avatarPage, decoPage];
            // The shop keeps separate fields per slot instead of one array, so each pass of the
            // loop stores its results by case; the default branch is the fourth slot.
            switch (s)
            {
                case 0: shop.contents_1P = pages; shop.selectouxiang = avatarTiles; shop.seleczhuangshi = decoTiles; break;
                case 1: shop.contents_2P = pages; shop.selectouxiang2 = avatarTiles; shop.seleczhuangshi2 = decoTiles; break;
                case 2: shop.contents_3P = pages; shop.selectouxiang3 = avatarTiles; shop.seleczhuangshi3 = decoTiles; break;
                default: shop.contents_4P = pages; shop.selectouxiang4 = avatarTiles; shop.seleczhuangshi4 = decoTiles; break;
            }
        }
        // GridX(0) + 4.5 is 3.15, the middle between the first column at -1.35 and the last at
        // 7.65, so the hint is centred under the grid.
        Ui.Text(root, "Hint", "Pick a tile to buy it; pick one you own to wear it in every match.", new Vector2(GridX(0) + 4.5f, -4.6f), 0.3f, Palette.Muted, TextAlign.Center, new Vector2(12, 0.5f), 3);

        // The preview of the slot's badge, and the coin video under it.
        var preview = Ui.Panel(root, "Preview", new Vector2(-6.4f, -0.85f), new Vector2(5.0f, 7.3f), Palette.Panel, 0.4f, 2);
        shop.previewTitle = Ui.Text(root, "PreviewTitle", "YOUR BADGE", new Vector2(-6.4f, 2.3f), 0.42f, Palette.Slots[0], TextAlign.Center, new Vector2(4.6f, 0.6f), 4);
        // Rim, badge and decoration are stacked on one centre at orders 3, 4 and 5. The rim is 0.3
        // larger than the badge, so it shows as a ring around it.
        Ui.Image(root, "BadgeRim", new Vector2(-6.4f, -0.05f), new Vector2(2.6f, 2.6f), Color.White, EconomyArt.BadgeRim, order: 3);
        shop.touxiang = Ui.Image(root, "touxiang", new Vector2(-6.4f, -0.05f), new Vector2(2.3f, 2.3f), Palette.Slots[0], EconomyArt.Badge, order: 4);
        shop.zhuangshi = Ui.Image(root, "zhuangshi", new Vector2(-6.4f, -0.05f), new Vector2(2.3f, 2.3f), Color.White, null, order: 5);
        // Hidden because it has no sprite yet; the preview begins as a bare badge.
        shop.zhuangshi.GameObject.SetActive(false);
        var marks = new GameObject?[4];
        // The four marks lie on the same spot and are indexed by slot, so one can stand in for
        // another when the previewed player changes.
        for (int s = 0; s < 4; s++) marks[s] = SlotMarks.Mark(root, s + 1, new Vector2(-7.35f, -0.95f), 0.75f, order: 8);
        shop.previewMarks = marks;
        _ = preview;

        var video = Ui.Button(root, "video", "", new Vector2(-6.4f, -2.35f), new Vector2(4.2f, 1.15f), Palette.Good, shop.ShowAds, order: 4);
        shop.video = video;
        // The button's face image is handed over separately from the button, so the shop can
        // recolour it without a component lookup.
        shop.videoFace = video.GetComponent<Image>();
        Ui.Image(video.GameObject, "Icon", new Vector2(-1.45f, 0), new Vector2(0.85f, 0.6f), Color.White, EconomyArt.Video, order: 7);
        Ui.Text(video.GameObject, "Caption", "+" + Num(Shop.VideoCoins), new Vector2(0.1f, 0), 0.5f, Palette.Paper, TextAlign.Center, new Vector2(1.8f, 0.8f), 8).OutlineColor = Palette.Ink;
        Ui.Image(video.GameObject, "Coin", new Vector2(1.35f, 0), new Vector2(0.6f, 0.6f), Color.White, EconomyArt.Coin, order: 7);
        Ui.Text(root, "VideosToday", "VIDEOS TODAY", new Vector2(-7.2f, -3.35f), 0.28f, Palette.Muted, TextAlign.Center, new Vector2(2.6f, 0.4f), 4);
        shop.counts = Ui.Text(root, "counts", "0/10", new Vector2(-7.2f, -3.8f), 0.42f, Palette.Paper, TextAlign.Center, new Vector2(2.4f, 0.55f), 4);
        shop.adTimeCaption = Ui.Text(root, "NextVideo", "NEXT IN", new Vector2(-5.2f, -3.35f), 0.28f, Palette.Muted, TextAlign.Center, new Vector2(2.2f, 0.4f), 4);
        shop.ADtime = Ui.Text(root, "ADtime", "", new Vector2(-5.2f, -3.8f), 0.42f, Palette.Gold, TextAlign.Center, new Vector2(2.0f, 0.55f), 4);
        return root;
    }

    // MenuWidgets.Tab shows one of its two looks; keep the other look in step with the shop's.
    private static void BindTabLooks(GameObject yes)
    {
        // Relies on the tab naming its unselected look No and keeping it beside the selected one.
        // If no such node is found, nothing is attached and the tab simply isn't mirrored.
        var no = yes.Transform.Parent?.Find("No")?.GameObject;
        if (no != null) yes.AddComponent<MirrorActive>(m => m.other = no);
    }

    /// <summary>
    /// Makes one colour tile. The component gets its slot, id and swatch, TileParts adds the price
    /// and status pieces, and the click handler is attached last because it reads the finished
    /// tile.
    /// </summary>
    private static TouXiang AvatarTile(GameObject page, Shop shop, int slotIndex, int id)
    {
        var go = TileBase(page, "Colour" + (id + 1), id);
        Ui.Image(go, "Rim", new Vector2(0, 0.3f), new Vector2(1.65f, 1.65f), Color.White, EconomyArt.BadgeRim, order: 6);
        var swatch = Ui.Image(go, "Swatch", new Vector2(0, 0.3f), new Vector2(1.45f, 1.45f), Color.White, EconomyArt.Badge, order: 7);
        var tile = go.AddComponent<TouXiang>(t => { t.charater = slotIndex; t.index = id; t.swatch = swatch; });
        TileParts(go, tile, video: false);
        // The null-forgiving operator is sound here because TileBase adds a Button to the same
        // object it returns.
        go.GetComponent<Button>()!.OnClick(() =>
        {
            OptionsIntro.Tick();
            // The state is read at the click, so one handler serves before and after purchase: num
            // 1 selects the tile, anything else tries to unlock it. The call passes the id but no
            // slot.
            if (tile.num == 1) shop.SelectTouxiang(id); else shop.UnLockTouxiang(id);
        });
        return tile;
    }

    /// <summary>
    /// Same pattern as AvatarTile, with the decoration drawn over a badge in the slot's colour so
    /// it is seen as it would be worn. The picture starts without a sprite.
    /// </summary>
    private static Zhuangshi DecorationTile(GameObject page, Shop shop, int slotIndex, int id)
    {
        var go = TileBase(page, "Decoration" + (id + 1), id);
        Ui.Image(go, "Rim", new Vector2(0, 0.05f), new Vector2(1.3f, 1.3f), Color.White, EconomyArt.BadgeRim, order: 6);
        Ui.Image(go, "Badge", new Vector2(0, 0.05f), new Vector2(1.15f, 1.15f), Palette.Slots[slotIndex], EconomyArt.Badge, order: 7);
        var picture = Ui.Image(go, "Picture", new Vector2(0, 0.05f), new Vector2(1.15f, 1.15f), Color.White, null, order: 8);
        var tile = go.AddComponent<Zhuangshi>(t => { t.charater = slotIndex; t.index = id; t.picture = picture; });
        // The choice between a video bar and a coin bar is made once, here, from the id alone.
        TileParts(go, tile, video: Shop.IsVideoDecoration(id));
        go.GetComponent<Button>()!.OnClick(() =>
        {
            OptionsIntro.Tick();
            if (tile.num == 1) shop.SelectZhuangshi(id); else shop.UnLockZhuangshi(id);
        });
        return tile;
    }

    /// <summary>
    /// The common body of a shop tile: button area, shadow, face and glow at orders 3 to 5. Callers
    /// draw their pictures from 6 to 8 and TileParts continues from 9.
    /// </summary>
    private static GameObject TileBase(GameObject page, string name, int id)
    {
        var size = new Vector2(TileW, TileH);
        // Ids 0 to 3 fill the upper row and later ones the lower: id 5 goes to column 1, at x 1.65
        // and y -2.75. The grid has room for eight, since id 8 would land on the place of id 4.
        var go = Ui.Node(page, name, new Vector2(GridX(id % 4), id < 4 ? 0.05f : -2.75f));
        go.AddComponent<Button>(b => b.Size = size);
        Ui.Image(go, "Shade", new Vector2(0.06f, -0.1f), size, new Color(0, 0, 0, 0.35f), corner: 0.3f, order: 3);
        Ui.Image(go, "Face", Vector2.Zero, size, Palette.PanelLight, corner: 0.3f, order: 4);
        Ui.Image(go, "Glow", new Vector2(0, 0.3f), new Vector2(size.X - 0.3f, 1.7f), new Color(1, 1, 1, 0.07f), corner: 0.25f, order: 5);
        return go;
    }

    // Price bar, owned label, lock cover, selection mark and the not-enough-coins notice.
    private static void TileParts(GameObject go, ShopTile tile, bool video)
    {
        // The pieces rely on their orders: dim cover 9, bar 10 to 12, lock 13, ring 14, check 15
        // and notice 16 to 17. The dimming thus falls on the picture but not on the price, and the
        // notice covers everything else.
        var size = new Vector2(TileW, TileH);
        float barY = -size.Y / 2 + 0.35f;
        var bar = Ui.Node(go, "PriceBar", new Vector2(0, barY));
        Ui.Image(bar, "Back", Vector2.Zero, new Vector2(size.X - 0.25f, 0.55f), Palette.Ink, corner: 0.2f, order: 10);
        // A video tile shows WATCH in place of a price and leaves tile.count unassigned here, so
        // code that writes the price has to allow for that.
        if (video)
        {
            Ui.Image(bar, "Video", new Vector2(-0.55f, 0), new Vector2(0.5f, 0.36f), Color.White, EconomyArt.Video, order: 11);
            Ui.Text(bar, "Free", "WATCH", new Vector2(0.3f, 0), 0.32f, Palette.Paper, TextAlign.Center, new Vector2(1.4f, 0.45f), 12);
        }
        else
        {
            Ui.Image(bar, "Coin", new Vector2(-0.7f, 0), new Vector2(0.42f, 0.42f), Color.White, EconomyArt.Coin, order: 11);
            tile.count = Ui.Text(bar, "count", "0", new Vector2(0.2f, 0), 0.36f, Palette.Gold, TextAlign.Center, new Vector2(1.5f, 0.45f), 12);
        }
        // Shares the price bar's position, so the two are meant to be shown in turn, not together.
        var owned = Ui.Node(go, "Owned", new Vector2(0, barY));
        Ui.Text(owned, "Text", "OWNED", Vector2.Zero, 0.3f, Palette.Muted, TextAlign.Center, new Vector2(size.X - 0.3f, 0.45f), 12);

        var cover = Ui.Node(go, "zhenzhao", Vector2.Zero);
        // Raised by 0.3 and shortened by 0.6, the dimming runs from the tile's top edge at 1.275
        // down to -0.675, just short of the bar, whose top is at -0.65.
        Ui.Image(cover, "Dim", new Vector2(0, 0.3f), new Vector2(size.X, size.Y - 0.6f), new Color(0.05f, 0.07f, 0.14f, 0.5f), corner: 0.3f, order: 9);
        Ui.Image(cover, "Lock", new Vector2(-size.X / 2 + 0.4f, size.Y / 2 - 0.4f), new Vector2(0.55f, 0.55f), Color.White, EconomyArt.Lock, order: 13);
        tile.zhenzhao = cover;
        tile.priceBar = bar;
        tile.ownedObj = owned;

        var mark = Ui.Node(go, "select", Vector2.Zero);
        // The ring reaches 0.09 past the tile on each side, which fits in the 0.3 gap between
        // columns and the 0.25 gap between rows.
        var ring = size + new Vector2(0.18f, 0.18f);
        Ui.Image(mark, "Ring", Vector2.Zero, ring, Color.White, new Sprite("SelectRing", ring).RectOutline(Vector2.Zero, ring, Palette.Good, 0.12f, 0.36f), order: 14);
        Ui.Image(mark, "Check", new Vector2(size.X / 2 - 0.35f, size.Y / 2 - 0.35f), new Vector2(0.6f, 0.6f), Color.White, EconomyArt.Check, order: 15);
        mark.SetActive(false);
        tile.select = mark;

        var noCoins = Ui.Node(go, "buyObj", new Vector2(0, 0.3f));
        Ui.Image(noCoins, "Ribbon", Vector2.Zero, new Vector2(size.X + 0.1f, 0.75f), Palette.Bad, corner: 0.15f, order: 16);
        Ui.Text(noCoins, "Text", "NOT ENOUGH COINS", Vector2.Zero, 0.3f, Palette.Paper, TextAlign.Center, new Vector2(size.X - 0.1f, 0.6f), 17);
        noCoins.SetActive(false);
        tile.buyObj = noCoins;
    }

    // ---- daily reward ----

    private static GameObject BuildDaily(GameObject canvas, EconomyPanels p, AudioSource audio)
    {
        // The close handler needs the panel's root, which Frame returns only after taking that
        // handler. The lambda captures this variable instead, and it is filled in before any click
        // can arrive.
        GameObject? self = null;
        var (root, _) = Frame(canvas, "everydayObj", Texts.Daily, new Vector2(17.4f, 8.6f), new Vector2(0, -0.2f), () => ClosePanel(self!, audio));
        self = root;
        var streak = Ui.Text(root, "Streak", "", new Vector2(0, 2.55f), 0.36f, Palette.Muted, TextAlign.Center, new Vector2(14, 0.5f), 4);
        // Sits on the panel root, so the text is refreshed while the panel is active and costs
        // nothing while it is hidden.
        root.AddComponent<StreakLabel>(s => s.label = streak);

        var cards = new EveryDay[EveryDay.Cards];
        for (int i = 0; i < cards.Length; i++)
        {
            // Counts from 1 and goes to the card, its caption and its coin pile; the loop index is
            // used for position and colour.
            int day = i + 1;
            var size = new Vector2(3.0f, 4.3f);
            var card = Ui.Node(root, "Day" + day, new Vector2(-6.4f + i * 3.2f, -0.75f));
            // Marks today's card. The glow at order 2 lies behind the card's face at 4, and being
            // larger by 0.45 it shows around the edges; the ring at 6 lies on top.
            var today = Ui.Node(card, "select", Vector2.Zero);
            Ui.Image(today, "Glow", Vector2.Zero, size + new Vector2(0.45f, 0.45f), Palette.Gold.WithAlpha(0.35f), corner: 0.45f, order: 2);
            Ui.Image(today, "Ring", Vector2.Zero, size + new Vector2(0.18f, 0.18f), Color.White,
                new Sprite("TodayRing", size + new Vector2(0.18f, 0.18f)).RectOutline(Vector2.Zero, size + new Vector2(0.18f, 0.18f), Palette.Gold, 0.12f, 0.38f), order: 6);
            today.AddComponent<Animation>(a =>
            {
                a.Add(new AnimClip("Pulse", 1.2f, (go, t) =>
                {
                    // The scale swings between 0.975 and 1.025, and z stays at 1.
                    float s = 1f + 0.025f * MathF.Sin(t * MathF.PI * 2);
                    go.Transform.LocalScale = new Vector3(s, s, 1);
                }, loop: true));
                a.PlayOnEnable = "Pulse";
            });
            Ui.Image(card, "Shade", new Vector2(0.06f, -0.1f), size, new Color(0, 0, 0, 0.35f), corner: 0.3f, order: 3);
            Ui.Image(card, "Face", Vector2.Zero, size, Palette.PanelLight, corner: 0.3f, order: 4);
            // There are four slot colours, so the fifth card takes the first one again.
            Ui.Image(card, "Top", new Vector2(0, size.Y / 2 - 0.4f), new Vector2(size.X - 0.2f, 0.62f), Palette.Slots[i % 4].Darker(0.15f), corner: 0.22f, order: 5);
            Ui.Text(card, "Day", "DAY " + Num(day), new Vector2(0, size.Y / 2 - 0.4f), 0.4f, Palette.Paper, TextAlign.Center, new Vector2(2.6f, 0.55f), 7).OutlineColor = Palette.Ink;
            // The pile grows twice over: CoinPile draws one coin more than the day, up to six, and
            // the picture itself widens from 1.62 on day 1 to 2.1 on day 5.
            Ui.Image(card, "Coins", new Vector2(0, 0.45f), new Vector2(1.5f + day * 0.12f, 1.5f + day * 0.12f), Color.White, EconomyArt.CoinPile(day), order: 6);
            var reward = Ui.Text(card, "rewardText", "", new Vector2(0, -0.75f), 0.44f, Palette.Gold, TextAlign.Center, new Vector2(2.7f, 0.6f), 7);
            reward.OutlineColor = Palette.Ink;
            // Declared before the button because its handler needs the card component, which in
            // turn needs the button. It is null only until AddComponent returns, and the ?. covers
            // that gap.
            EveryDay? ed = null;
            var get = Ui.Button(card, "get", "COLLECT", new Vector2(0, -1.6f), new Vector2(2.5f, 0.8f), Palette.Good, () => ed?.Collect(), 0.34f, order: 7);
            // Laid over the finished card at orders 11 and 12, so it dims the face and its
            // COLLECTED text stands in the button's place.
            var done = Ui.Node(card, "alreadyget", Vector2.Zero);
            Ui.Image(done, "Dim", Vector2.Zero, size, new Color(0.05f, 0.07f, 0.14f, 0.45f), corner: 0.3f, order: 11);
            Ui.Image(done, "Check", new Vector2(0, 0.3f), new Vector2(1.3f, 1.3f), Color.White, EconomyArt.Check, order: 12);
            Ui.Text(done, "Text", "COLLECTED", new Vector2(0, -1.6f), 0.34f, Palette.Paper, TextAlign.Center, new Vector2(2.6f, 0.5f), 12);
            ed = card.AddComponent<EveryDay>(e =>
            {
                e.index = day;
                e.get = get;
                e.alreadyget = done;
                e.select = today;
                e.rewardText = reward;
                e.Audio = audio;
                // Looks the hub up when the reward is collected; with no hub, the effect is
                // skipped and the collection is unaffected.
                e.OnCollected = () => FindMain()?.LiziPlay();
            });
            cards[i] = ed;
        }
        p.cards = cards;
        Ui.Text(root, "Hint", "Come back every day: the longer your streak, the bigger the pile.", new Vector2(0, -3.75f), 0.3f, Palette.Muted, TextAlign.Center, new Vector2(14, 0.45f), 4);

        // The doubling offer, on its own layer above the cards.
        var layer = Ui.Node(root, "DoubleLayer", Vector2.Zero);
        // The popup's own pieces use orders 0 to 6, which would fall among the cards' 2 to 12 if
        // both shared one canvas.
        layer.AddComponent<Canvas>(c => c.SortOrder = 25);
        var pop = Ui.Node(layer, "RewardDouble", Vector2.Zero);
        pop.AddComponent<UIModal>();
        Ui.Backdrop(pop, "Backdrop", 0);
        Ui.Panel(pop, "Box", Vector2.Zero, new Vector2(9.4f, 4.8f), Palette.Panel, 0.4f, 1);
        Ui.Image(pop, "Icon", new Vector2(0, 1.45f), new Vector2(1.3f, 1.3f), Color.White, EconomyArt.Gift, order: 3);
        var content = Ui.Text(pop, "content", "", new Vector2(0, 0.2f), 0.46f, Palette.Paper, TextAlign.Center, new Vector2(8.4f, 1.3f), 3);
        // Same forward reference as for the cards: both answer buttons are built before the
        // component they call.
        RewardDouble? rd = null;
        var yes = Ui.Button(pop, "Yes", "", new Vector2(-2.1f, -1.45f), new Vector2(3.6f, 1.1f), Palette.Good, () => rd?.OnYesButton(), order: 2);
        Ui.Image(yes.GameObject, "Video", new Vector2(-1.1f, 0), new Vector2(0.75f, 0.52f), Color.White, EconomyArt.Video, order: 5);
        Ui.Text(yes.GameObject, "Caption", "DOUBLE", new Vector2(0.35f, 0), 0.42f, Palette.Paper, TextAlign.Center, new Vector2(2.2f, 0.8f), 6);
        Ui.Button(pop, "No", "JUST COLLECT", new Vector2(2.1f, -1.45f), new Vector2(3.6f, 1.1f), Palette.PanelLight, () => rd?.OnNoButton(), 0.36f, order: 2);
        rd = pop.AddComponent<RewardDouble>(r => { r._tanchuang = pop; r.content = content; });
        // Hidden by scale instead of being deactivated, like the shop, so its component stays
        // active along with the panel.
        pop.Transform.LocalScale = Vector3.Zero;
        root.AddComponent<CloseWithPanel>(c => c.popup = pop);
        p.rewardDouble = rd;
        return root;
    }

    // ---- lucky wheel ----

    private const float WheelRadius = 3.55f;

    private static readonly Color[] SectorColours =
    [
        Color.FromHex(0xE8403A), Color.FromHex(0x2F7BEF), Color.FromHex(0x34B45A), Color.FromHex(0xF2B705),
        Color.FromHex(0xFF7A2F), Color.FromHex(0x7B5CFF), Color.FromHex(0x20B2AA), Color.FromHex(0xFF5DA2),
    ];

    /// <summary>
    /// Builds the turning wheel on its own node and leaves hub, pointer and halo on the root, so
    /// they stand still while it spins. NewLuckyRoll receives the node to turn, the highlights, the
    /// button and the cycle text.
    /// </summary>
    private static GameObject BuildWheel(GameObject canvas, EconomyPanels p, AudioSource audio)
    {
        GameObject? self = null;
        var (root, _) = Frame(canvas, "wheelObj", Texts.Wheel, new Vector2(17.4f, 9.6f), new Vector2(0, -0.2f), () => ClosePanel(self!, audio));
        self = root;
        var centre = new Vector2(-3.6f, -0.75f);

        Ui.Image(root, "Halo", centre, new Vector2(WheelRadius * 2 + 0.9f, WheelRadius * 2 + 0.9f), Palette.Ink, Sprite.Disc("Halo", 1f, Color.White), order: 3);
        // Drawn in unit radius and shown at 3.8. The inner circle then ends at 3.53, just inside
        // the wedges' 3.55, so no gap opens between rim and sectors.
        var rim = new Sprite("Rim", new Vector2(2, 2)).Circle(Vector2.Zero, 1f, Color.FromHex(0xFFD866)).Circle(Vector2.Zero, 0.93f, Color.FromHex(0xB8860B));
        // Sixteen bulbs, 22.5 degrees apart, in two alternating tints. The radius 0.965 is midway
        // between the rim's edges at 0.93 and 1.
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.PI / 8;
            rim.Circle(new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.965f, 0.028f, i % 2 == 0 ? Palette.Paper : Color.FromHex(0xFFF3B0));
        }
        Ui.Image(root, "Rim", centre, new Vector2(WheelRadius * 2 + 0.5f, WheelRadius * 2 + 0.5f), Color.White, rim, order: 4);

        var wheelNode = Ui.Node(root, "rotatePanel", centre);
        var highlights = new GameObject?[NewLuckyRoll.Sectors];
        // Sectors are numbered from 1, but the colours, prizes and highlights are arrays from 0,
        // so each lookup uses k - 1.
        for (int k = 1; k <= NewLuckyRoll.Sectors; k++)
        {
            // Sector k sits under the top pointer when the wheel has turned -45k degrees.
            var sector = Ui.Node(wheelNode, "Sector" + k, Vector2.Zero);
            // The wedge is drawn pointing up and then turned as a whole, so the coin and figure
            // placed along local y follow it outwards. Sector 3 rests at 135 degrees, and a wheel
            // turned by -135 brings it back upright under the pointer.
            sector.Transform.LocalAngle = k * NewLuckyRoll.SectorDegrees;
            var colour = SectorColours[k - 1];
            Ui.Image(sector, "Wedge", Vector2.Zero, new Vector2(WheelRadius * 2), Color.White, EconomyArt.Wedge("Wedge" + k, WheelRadius, colour), order: 5);
            // Wedge makes its box twice the radius it is given, so 0.55 of the wheel radius needs
            // an image of 1.1 to be drawn at scale 1. The two factors must change together.
            Ui.Image(sector, "Inner", Vector2.Zero, new Vector2(WheelRadius * 1.1f), Color.White, EconomyArt.Wedge("Inner" + k, WheelRadius * 0.55f, colour.Lighter(0.18f)), order: 6);
            Ui.Image(sector, "Coin", new Vector2(0, WheelRadius * 0.42f), new Vector2(0.55f, 0.55f), Color.White, EconomyArt.Coin, order: 8);
            var amount = Ui.Text(sector, "Amount", Num(NewLuckyRoll.Prizes[k - 1]), new Vector2(0, WheelRadius * 0.72f), k <= 2 ? 0.5f : 0.44f,
                Palette.Paper, TextAlign.Center, new Vector2(1.6f, 0.6f), 9);
            amount.OutlineColor = Palette.Ink;
            var hl = Ui.Node(sector, "Highlight", Vector2.Zero);
            Ui.Image(hl, "Light", Vector2.Zero, new Vector2(WheelRadius * 2), Color.White, EconomyArt.Wedge("Light" + k, WheelRadius, new Color(1, 1, 1, 0.45f)), order: 10);
            hl.AddComponent<Animation>(a =>
            {
                a.Add(new AnimClip("Blink", 0.5f, (go, t) =>
                {
                    // Finds the picture by the name given above. If the names stop matching, the
                    // null check makes the blink do nothing, with no error.
                    var img = go.Transform.Find("Light")?.GameObject.GetComponent<Image>();
                    // Opacity swings around 0.55 by 0.45, from 0.1 to 1, so the light dims but
                    // never disappears entirely.
                    if (img != null) img.Color = new Color(1, 1, 1, 0.55f + 0.45f * MathF.Sin(t * MathF.PI * 2));
                }, loop: true));
                a.PlayOnEnable = "Blink";
            });
            // Starts off. PlayOnEnable names the clip, so switching the node on is enough to start
            // the blinking.
            hl.SetActive(false);
            highlights[k - 1] = hl;
        }
        // Spokes between the sectors, turning with them.
        var spokes = new Sprite("Spokes", new Vector2(WheelRadius * 2));
        for (int i = 0; i < 8; i++)
        {
            // Sectors are centred on multiples of 45 degrees, so their borders lie half a sector
            // further: 112.5, 157.5 and so on.
            float a = (90f + 22.5f + 45f * i) * MathF.PI / 180f;
            spokes.Line(Vector2.Zero, new Vector2(MathF.Cos(a), MathF.Sin(a)) * WheelRadius, 0.07f, Palette.Paper.WithAlpha(0.85f));
        }
        Ui.Image(wheelNode, "Spokes", Vector2.Zero, new Vector2(WheelRadius * 2), Color.White, spokes, order: 11);
        Ui.Image(root, "Hub", centre, new Vector2(1.3f, 1.3f), Color.White,
            new Sprite("Hub", new Vector2(2, 2)).Circle(Vector2.Zero, 1f, Color.FromHex(0xB8860B)).Circle(Vector2.Zero, 0.82f, Palette.Gold).Circle(new(-0.25f, 0.3f), 0.22f, Palette.Paper.WithAlpha(0.6f)), order: 12);
        // The centre of the pointer image, not its tip. It comes to 3.35, and the tip hangs 0.525
        // lower at about 2.83, just above the wheel's edge at 2.8.
        var pointerTop = centre.Y + WheelRadius + 0.55f;
        Ui.Image(root, "Pointer", new Vector2(centre.X, pointerTop), new Vector2(1.0f, 1.1f), Color.White,
            new Sprite("Pointer", new Vector2(2, 2.2f))
                .Polygon(Palette.Ink, new(-0.72f, 0.75f), new(0, -1.05f), new(0.72f, 0.75f))
                .Polygon(Palette.Bad, new(-0.55f, 0.65f), new(0, -0.8f), new(0.55f, 0.65f))
                .Circle(new(0, 0.55f), 0.3f, Palette.Paper), order: 13);

        // Right side: balance, the spin button and the rules.
        var side = new Vector2(4.6f, 0);
        var coins = CoinPill(root, "CoinPill", side + new Vector2(0, 2.5f));
        Ui.Text(root, "Rules", "Every spin costs one video.\nA 1000 or 2000 prize comes up at least once in ten spins.",
            side + new Vector2(0, 1.05f), 0.32f, Palette.Paper, TextAlign.Center, new Vector2(6.8f, 1.3f), 4);
        // Filled in after the button exists, because the component takes the button and the
        // button's handler calls the component.
        NewLuckyRoll? roll = null;
        var go = Ui.Button(root, "goBtn", "", side + new Vector2(0, -0.75f), new Vector2(4.8f, 1.5f), Palette.Accent, () => roll?.StartRotateBtn(), order: 4);
        Ui.Image(go.GameObject, "Video", new Vector2(-1.55f, 0), new Vector2(1.0f, 0.7f), Color.White, EconomyArt.Video, order: 7);
        Ui.Text(go.GameObject, "Caption", "SPIN", new Vector2(0.45f, 0), 0.7f, Palette.Paper, TextAlign.Center, new Vector2(2.6f, 1.1f), 8).OutlineColor = Palette.Ink;
        var cycle = Ui.Text(root, "Cycle", "", side + new Vector2(0, -2.05f), 0.34f, Palette.Muted, TextAlign.Center, new Vector2(6, 0.5f), 4);
        // The prize list, smallest to largest.
        for (int k = 8; k >= 1; k--)
        {
            // Counting down from 8 fills two rows of four: k 8 is the first chip of the top row, k
            // 4 the first of the second row and k 1 the last. Each chip takes the colour and prize
            // of sector k, which ties the list to the wheel.
            int col = (8 - k) % 4, row = (8 - k) / 4;
            var pos = side + new Vector2(-2.4f + col * 1.6f, -2.9f - row * 0.65f);
            Ui.Image(root, "Chip" + k, pos, new Vector2(1.45f, 0.52f), SectorColours[k - 1], corner: 0.2f, order: 4);
            Ui.Text(root, "ChipText" + k, Num(NewLuckyRoll.Prizes[k - 1]), pos, 0.3f, Palette.Paper, TextAlign.Center, new Vector2(1.3f, 0.45f), 5).OutlineColor = Palette.Ink;
        }

        var wheel = root.AddComponent<NewLuckyRoll>(w =>
        {
            w.rotatePanel = wheelNode.Transform;
            w.rewardImg = highlights;
            w.goBtn = go;
            w.Audio = audio;
            w.cycleText = cycle;
        });
        roll = wheel;
        p.wheel = wheel;
        // The balance shown here belongs to the shop, which already exists because Build makes it
        // first.
        p.shop.goldnum_1 = coins;
        return root;
    }

    // ---- achievements ----

    private static GameObject BuildAchievements(GameObject canvas, EconomyPanels p)
    {
        GameObject? self = null;
        // No audio source is passed, so this panel closes without a sound.
        var (root, _) = Frame(canvas, "chengjiuObj", Texts.Achievements, new Vector2(17.6f, 9.9f), new Vector2(0, -0.25f), () => ClosePanel(self!, null));
        self = root;
        p.shop.goldnum_2 = CoinPill(root, "CoinPill", new Vector2(-6.6f, 4.05f), 5);
        var rows = new Achievements[AchievementRows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            // The table row supplies both the visible texts and the component's settings. The key
            // also names the node, selects the stored counter and decides where the GO button
            // leads, so it has to match a case in Achievements.Go.
            var (key, max, prize, title, hint) = AchievementRows[i];
            // Rows are 0.98 high on a pitch of 1.1. Seven of them run from y 2.85 down to -3.75.
            var row = Ui.Node(root, key, new Vector2(0, 2.85f - i * 1.1f));
            Ui.Image(row, "Face", Vector2.Zero, new Vector2(16.6f, 0.98f), Palette.PanelLight, corner: 0.25f, order: 2);
            Ui.Image(row, "Icon", new Vector2(-7.75f, 0), new Vector2(0.72f, 0.72f), Color.White, EconomyArt.Trophy, order: 3);
            Ui.Text(row, "Title", title, new Vector2(-4.9f, 0.17f), 0.34f, Palette.Paper, TextAlign.Left, new Vector2(4.9f, 0.42f), 4);
            Ui.Text(row, "Hint", hint, new Vector2(-4.9f, -0.2f), 0.24f, Palette.Muted, TextAlign.Left, new Vector2(4.9f, 0.34f), 4);
            Ui.Image(row, "BarBack", new Vector2(0.2f, 0), new Vector2(4.0f, 0.42f), Palette.Ink, corner: 0.2f, order: 3);
            // The names processBar, processText, prizeNum, collectionBtn, ok and followBtn are
            // looked up by Achievements.Start. Renaming one here leaves that piece dead without an
            // error.
            var bar = Ui.Image(row, "processBar", new Vector2(0.2f, 0), new Vector2(4.0f, 0.42f), Palette.Good, corner: 0.2f, order: 4);
            // Progress is shown by changing FillAmount, so the image has to be set to fill from
            // one side; the bar behind it keeps its full length.
            bar.FillMethod = FillMethod.Horizontal;
            Ui.Text(row, "processText", "0/1", new Vector2(0.2f, 0), 0.3f, Palette.Paper, TextAlign.Center, new Vector2(3.8f, 0.4f), 5).OutlineColor = Palette.Ink;
            Ui.Image(row, "Coin", new Vector2(2.75f, 0), new Vector2(0.5f, 0.5f), Color.White, EconomyArt.Coin, order: 3);
            Ui.Text(row, "prizeNum", "", new Vector2(3.55f, 0), 0.36f, Palette.Gold, TextAlign.Center, new Vector2(1.1f, 0.45f), 4);
            // No handler is given here: Achievements.Start attaches Collect to this button and Go
            // to the one named followBtn.
            Ui.Button(row, "collectionBtn", "COLLECT", new Vector2(5.45f, 0), new Vector2(2.1f, 0.72f), Palette.Good, null, 0.3f, order: 3);
            // Shares the COLLECT button's place. Redraw shows the tick when the prize has been
            // collected and the button otherwise.
            Ui.Image(row, "ok", new Vector2(5.45f, 0), new Vector2(0.7f, 0.7f), Color.White, EconomyArt.Check, order: 4).GameObject.SetActive(false);
            Ui.Button(row, "followBtn", "GO", new Vector2(7.45f, 0), new Vector2(1.3f, 0.72f), Palette.Accent, null, 0.32f, order: 3);
            rows[i] = row.AddComponent<Achievements>(a =>
            {
                a.processkey = key;
                a.processMax = max;
                a.prizeNum = prize;
            });
        }
        p.rows = rows;
        return root;
    }

    // ---- ranking ----

    internal static readonly (string name, int slot, int wins)[][] RankingPages =
    [
        [("Captain Cluck", 1, 42), ("Turbo Nan", 3, 37), ("Sir Bumps", 2, 33), ("Mighty Mo", 4, 29), ("Pixel Pete", 1, 24), ("Lady Zoom", 3, 19), ("Wobbles", 2, 15), ("Tiny Tank", 4, 11)],
        [("Sir Bumps", 2, 1284), ("Captain Cluck", 1, 1207), ("Queen Splash", 4, 1133), ("Turbo Nan", 3, 1009), ("Big Benny", 1, 921), ("Mighty Mo", 4, 870), ("Lady Zoom", 3, 802), ("Wobbles", 2, 755)],
    ];

    /// <summary>
    /// Builds both tabs with their pages from RankingPages, then hands the pieces to PaiHang. The
    /// listed names and wins are fixed, and only the players' own line is filled in later.
    /// </summary>
    private static GameObject BuildRanking(GameObject canvas, EconomyPanels p)
    {
        GameObject? self = null;
        var (root, _) = Frame(canvas, "paihangObj", Texts.Ranking, new Vector2(12.4f, 9.9f), new Vector2(0, -0.25f), () => ClosePanel(self!, null));
        self = root;
        var tabSize = new Vector2(3.6f, 0.8f);
        string[] tabs = ["THIS WEEK", "ALL TIME"];
        var faces = new Image?[tabs.Length];
        var captions = new Label?[tabs.Length];
        var pages = new GameObject?[tabs.Length];
        PaiHang? ph = null;
        for (int t = 0; t < tabs.Length; t++)
        {
            // A copy for the click handler; the loop variable itself would read 2 for both tabs by
            // the time one is clicked.
            int num = t;
            var tab = Ui.Node(root, "Tab" + (t + 1), new Vector2(-1.95f + t * 3.9f, 2.9f));
            tab.AddComponent<Button>(b => b.Size = tabSize).OnClick(() => ph?.ChangeBtn(num));
            // Has no sprite yet. PaiHang is given these images together with the two tab faces,
            // and PreserveAspect is off so a face fills the tab's whole size.
            faces[t] = tab.AddComponent<Image>(i => { i.Size = tabSize; i.SortingOrder = 3; i.PreserveAspect = false; });
            captions[t] = Ui.Text(tab, "Caption", tabs[t], Vector2.Zero, 0.36f, Palette.Paper, TextAlign.Center, tabSize * 0.9f, 5);

            var page = Ui.Node(root, "Page" + (t + 1), Vector2.Zero);
            var list = RankingPages[t];
            for (int r = 0; r < list.Length; r++)
            {
                var (name, slot, wins) = list[r];
                // Rows are 0.68 high on a pitch of 0.78. With eight entries the last is at -3.51,
                // and the players' own line follows at -4.39.
                float y = 1.95f - r * 0.78f;
                Ui.Image(page, "Row" + (r + 1), new Vector2(0, y), new Vector2(11.0f, 0.68f), r % 2 == 0 ? Palette.PanelLight : Palette.PanelLight.Darker(0.15f), corner: 0.2f, order: 2);
                var medal = r switch { 0 => Palette.Gold, 1 => Color.FromHex(0xC0C8D8), 2 => Color.FromHex(0xCD7F32), _ => Palette.Ink };
                Ui.Image(page, "Medal" + (r + 1), new Vector2(-4.9f, y), new Vector2(0.55f, 0.55f), medal, Sprite.Disc("Medal", 1f, Color.White), order: 3);
                // Dark figures on the three light medals, light ones on the dark disc used from
                // fourth place on.
                Ui.Text(page, "Rank" + (r + 1), Num(r + 1), new Vector2(-4.9f, y), 0.3f, r < 3 ? Palette.Ink : Palette.Paper, TextAlign.Center, new Vector2(0.5f, 0.4f), 4);
                // Slots in the table count from 1, the palette from 0.
                Ui.Image(page, "Dot" + (r + 1), new Vector2(-4.0f, y), new Vector2(0.36f, 0.36f), Palette.Slots[slot - 1], Sprite.Disc("Dot", 1f, Color.White), order: 3);
                Ui.Text(page, "Name" + (r + 1), name, new Vector2(-0.95f, y), 0.34f, Palette.Paper, TextAlign.Left, new Vector2(5.2f, 0.45f), 4);
                Ui.Image(page, "Cup" + (r + 1), new Vector2(3.45f, y), new Vector2(0.45f, 0.45f), Color.White, EconomyArt.Trophy, order: 3);
                Ui.Text(page, "Wins" + (r + 1), Num(wins), new Vector2(4.55f, y), 0.34f, Palette.Gold, TextAlign.Center, new Vector2(1.6f, 0.45f), 4);
            }
            // The players' own line, apart from the list and outlined so it is found at a glance.
            float own = 1.95f - list.Length * 0.78f - 0.1f;
            // The outline is a slightly larger box behind the row: 0.14 wider and 0.12 higher, so
            // 0.07 shows at the sides and 0.06 above and below.
            Ui.Image(page, "OwnEdge", new Vector2(0, own), new Vector2(11.14f, 0.8f), Palette.Gold, corner: 0.24f, order: 2);
            Ui.Image(page, "OwnRow", new Vector2(0, own), new Vector2(11.0f, 0.68f), Palette.Accent.Darker(0.2f), corner: 0.2f, order: 3);
            var ownPlace = Ui.Text(page, "OwnPlace", "", new Vector2(-4.9f, own), 0.3f, Palette.Paper, TextAlign.Center, new Vector2(0.7f, 0.4f), 4);
            Ui.Text(page, "OwnName", "You", new Vector2(-0.95f, own), 0.34f, Palette.Paper, TextAlign.Left, new Vector2(5.2f, 0.45f), 4);
            Ui.Image(page, "OwnCup", new Vector2(3.45f, own), new Vector2(0.45f, 0.45f), Color.White, EconomyArt.Trophy, order: 4);
            var ownWins = Ui.Text(page, "OwnWins", "", new Vector2(4.55f, own), 0.34f, Palette.Paper, TextAlign.Center, new Vector2(1.6f, 0.45f), 4);
            int pageIndex = t;
            // Each page has its own filler with its own two labels, and the page index tells it
            // which list it stands under.
            page.AddComponent<OwnRankingRow>(o => { o.Page = pageIndex; o.Place = ownPlace; o.Wins = ownWins; });
            pages[t] = page;
        }
        ph = root.AddComponent<PaiHang>(x =>
        {
            x.btn = faces;
            // Order matters: the selected face is element 0 and the unselected one element 1.
            x.select = [EconomyArt.TabFace(tabSize, true), EconomyArt.TabFace(tabSize, false)];
            x.contents = pages;
            x.captions = captions;
        });
        // Selects the first tab during the build. It has to follow AddComponent, which assigns the
        // faces, pages and captions it works on.
        ph.ChangeBtn(0);
        p.ranking = ph;
        return root;
    }
}

/// <summary>Keeps another object showing exactly while this one is hidden.</summary>
public sealed class MirrorActive : Behaviour
{
    /// <summary>
    /// The link runs one way: switching the other object by hand does not change this one, so
    /// callers should toggle the object that carries this component.
    /// </summary>
    public GameObject? other;

    protected override void OnEnable() => other?.SetActive(false);
    protected override void OnDisable() => other?.SetActive(true);
}

/// <summary>The login streak line of the daily panel.</summary>
public sealed class StreakLabel : Behaviour
{
    public Label? label;
    /// <summary>
    /// A value no real streak has, so the first reading is written even when it is 0.
    /// </summary>
    private int shown = int.MinValue;

    protected override void Update()
    {
        // Fetched again on each update because the profile may appear after the panel. Until then
        // the label stays empty, and afterwards the text is rebuilt only when the streak changes,
        // so a steady value creates no new strings.
        var gold = Gold.instance;
        if (gold == null || label == null || gold.Continuouslogin == shown) return;
        shown = gold.Continuouslogin;
        // Only exactly 1 takes the singular; 0 reads as 0 days.
        label.Text = "Login streak: " + shown.ToString(CultureInfo.InvariantCulture) + (shown == 1 ? " day" : " days");
    }
}
