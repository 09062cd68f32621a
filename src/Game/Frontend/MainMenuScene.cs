/*
 * Assembles the menu's object tree in code and connects it; what happens afterwards is driven by
 * Main and MenuController, whose fields are filled in here. Build makes these two first, because
 * the screens and buttons created later bind to their methods. It then fills three canvases,
 * leaving the hub one to BuildHub, which returns nothing but stores the hub root, coin label and
 * play button on Main. Main treats most of these references as optional, so a forgotten assignment
 * tends to show up as a button that does nothing rather than as an exception.
 */
using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Economy;
using Prattfeld.Engine;
using Prattfeld.Match;
using Prattfeld.Services;
using Prattfeld.Tournament;

namespace Prattfeld.Frontend;

/// <summary>
/// The main menu scene: the hub in front, the game selection screens behind it, and the
/// economy panels and settings above both.
/// </summary>
public static class MainMenuScene
{
    /// <summary>
    /// Shared by the camera's clear colour and the hub's background image, so both match.
    /// </summary>
    private static readonly Color Sky = Color.FromHex(0x2B3A67);

    [SceneBuilder(SceneNames.MainMenu)]
    public static void Build(Scene scene)
    {
        var camObj = new GameObject("Main Camera") { Tag = "MainCamera" };
        camObj.AddComponent<Camera>(c => c.BackgroundColor = Sky);
        camObj.AddComponent<CameraManager>();
        // Main reads Gold.instance in Start to decide on the daily panel, and in Update for the
        // coin label.
        Gold.Ensure();

        var system = new GameObject("Managers");
        system.AddComponent<TimerManager>();
        system.AddComponent<LongTimeNoInput>();
        var audio = system.AddComponent<AudioSource>();
        var main = system.AddComponent<Main>(m => m.Audio = audio);
        var menu = system.AddComponent<MenuController>(m =>
        {
            m.Audio = audio;
            m.ButtonSound = Sfx.Button;
            m.ButtonBack = Sfx.Back;
            m.main = main;
        });
        // Main and the menu refer to each other, so this half of the link has to wait until the
        // menu exists.
        main.menu = menu;

        // Three layers: the menu screens at the back, the hub over them, popups on top.
        var menuCanvas = Ui.Canvas("MenuCanvas", 0);
        // The starter screens first: the tournament buttons come alive only when their screen exists.
        TournamentScreens.Build(menuCanvas, menu);
        MenuScreens.Build(menuCanvas, menu, main);

        var hubCanvas = Ui.Canvas("HubCanvas", 10);
        BuildHub(hubCanvas, main);

        var popups = Ui.Canvas("PopupCanvas", 20);
        // Starts hidden. Main switches it on behind some panels, and its Update switches it off
        // once no panel is shown.
        main.beijing = Ui.Backdrop(popups, "beijing", -5);
        main.beijing.SetActive(false);
        var panels = EconomyPanels.Build(popups);
        main.shopObj = panels.shopObj;
        main.everydayObj = panels.everydayObj;
        main.chengjiuObj = panels.chengjiuObj;
        main.paihangObj = panels.paihangObj;
        main.wheelObj = panels.wheelObj;
        main.options = Options.Create(popups);
        // The share button belongs to the hub page; the rate prompt stays with the popups.
        var services = MainMenuServices.Build(popups);
        // Needs BuildHub to have run, since that sets mainObj. As a child of the hub, the button
        // disappears with it when the game list opens; passing false keeps its local position
        // under the new parent.
        services.ShareButton.Transform.SetParent(main.mainObj!.Transform, worldPositionStays: false);

        var lizi = Ui.Node(popups, "lizi", new Vector2(0, 0.5f));
        // Emitting stays off because particles come only from Main.LiziPlay, in bursts of 80.
        // Capacity 120 holds one burst; two within the 1.6 second lifetime would add up to 160.
        main.lizi = lizi.AddComponent<ParticleEffect>(p =>
        {
            p.Capacity = 120;
            p.Emitting = false;
            p.Lifetime = 1.6f;
            p.StartSpeedMin = 2f;
            p.StartSpeedMax = 6f;
            p.Gravity = new Vector2(0, -6f);
            p.StartSize = 0.22f;
            p.Color = Palette.Gold;
            p.EndColor = new Color(1, 0.8f, 0.2f, 0);
            p.SortingOrder = 50;
        });
    }

    private static void BuildHub(GameObject canvas, Main main)
    {
        var hub = Ui.Node(canvas, "mainObj", Vector2.Zero);
        // Main.LateUpdate focuses the play button only while the top modal is this object, and
        // MenuController assigns focus only when there is no modal at all.
        hub.AddComponent<UIModal>();
        main.mainObj = hub;
        Ui.Image(hub, "Background", Vector2.Zero, new Vector2(Ui.ScreenWidth + 1, Ui.ScreenHeight + 1), Sky, order: -20);
        for (int i = 0; i < 4; i++)
        {
            var c = Palette.Slots[i];
            // Centres fall at x = -7.5, -2.5, 2.5 and 7.5, alternating between low and high.
            Ui.Image(hub, "Glow" + (i + 1), new Vector2(-7.5f + i * 5f, i % 2 == 0 ? -3.6f : 3.9f), new Vector2(5.5f, 5.5f),
                new Color(c.R, c.G, c.B, 0.16f), Sprite.Disc("Glow", 1f, Color.White), order: -15);
        }

        // Starts with the English title at index 1; the attached table must keep the order of
        // Languages.Names.
        var title = Ui.Text(hub, "Title", Languages.Titles[1], new Vector2(0, 3.7f), 1.5f, Palette.Paper, TextAlign.Center, new Vector2(12, 1.8f), 5);
        title.OutlineColor = Palette.Accent;
        InTextLanguage.Attach(title, Languages.Titles);
        // A step of 1.5 against a width of 1.45 leaves gaps of 0.05.
        for (int i = 0; i < 4; i++)
            Ui.Image(hub, "Stripe" + (i + 1), new Vector2(-2.25f + i * 1.5f, 2.65f), new Vector2(1.45f, 0.16f), Palette.Slots[i], corner: 0.08f, order: 3);

        // Coin balance, top right.
        Ui.Panel(hub, "CoinPill", new Vector2(7.3f, 4.55f), new Vector2(3.8f, 1.0f), Palette.Ink, 0.5f);
        Ui.Image(hub, "CoinIcon", new Vector2(5.85f, 4.55f), new Vector2(0.8f, 0.8f), Color.White, HubIcons.Coin(), order: 4);
        // The "0" is replaced in Main's first Update that finds a Gold instance, as its remembered
        // count starts at int.MinValue.
        main.coinLabel = Ui.Text(hub, "Coins", "0", new Vector2(7.55f, 4.55f), 0.5f, Palette.Gold, TextAlign.Center, new Vector2(2.6f, 0.8f), 6);

        var play = MenuWidgets.Button(hub, "QuickPlay", Texts.Play, new Vector2(0, 0.2f), new Vector2(6.4f, 2.4f), Palette.Accent, main.QuicklyPlayOncilck, 1.0f);
        main.playButton = play;
        play.GameObject.AddComponent<Animation>(a =>
        {
            // Scale swings between 0.97 and 1.03: t = 0.25 gives the peak, t = 0.75 the low. While
            // the button is held the clip writes no scale.
            a.Add(new AnimClip("Breathe", 1.8f, (go, t) =>
            {
                var btn = go.GetComponent<Button>();
                if (btn != null && btn.IsHeld) return;
                float s = 1f + 0.03f * MathF.Sin(t * MathF.PI * 2);
                go.Transform.LocalScale = new Vector3(s, s, 1);
            }, loop: true));
            // Must equal the name of the clip added above.
            a.PlayOnEnable = "Breathe";
        });
        // Four players around the play button.
        for (int i = 0; i < 4; i++)
        {
            // Figures 1 and 2 stand on the left and 3 and 4 on the right, with odd-numbered ones
            // in the upper row.
            float x = i < 2 ? -4.0f : 4.0f;
            float y = i % 2 == 0 ? 1.0f : -0.6f;
            Ui.Image(hub, "Figure" + (i + 1), new Vector2(x + (i < 2 ? -0.1f : 0.1f), y), new Vector2(1.1f, 1.1f), Color.White, GameIcons.Figure(Palette.Slots[i]), order: 4);
        }

        // Rows are 1.6 apart, so a height of 1.25 leaves 0.35 between buttons.
        var size = new Vector2(4.0f, 1.25f);
        MenuWidgets.IconButton(hub, "Shop", Texts.Shop, HubIcons.Bag(), new Vector2(-7.2f, 1.2f), size, Color.FromHex(0xEC407A), main.ShopOnclick);
        MenuWidgets.IconButton(hub, "Daily", Texts.Daily, HubIcons.Gift(), new Vector2(-7.2f, -0.4f), size, Color.FromHex(0x43A047), main.EveryDayOncilck);
        MenuWidgets.IconButton(hub, "Wheel", Texts.Wheel, HubIcons.Wheel(), new Vector2(-7.2f, -2.0f), size, Color.FromHex(0x7E57C2), main.WheelOncilck);
        PlayTogetherEntry.Add(hub, new Vector2(-7.2f, -3.6f), size);
        MenuWidgets.IconButton(hub, "Achievements", Texts.Achievements, HubIcons.Trophy(), new Vector2(7.2f, 1.2f), size, Color.FromHex(0x1E88E5), main.ChengjiuOncilck, 0.34f);
        MenuWidgets.IconButton(hub, "Ranking", Texts.Ranking, HubIcons.Ranking(), new Vector2(7.2f, -0.4f), size, Color.FromHex(0x26A69A), main.PaihangOncilck, 0.34f);
        MenuWidgets.IconButton(hub, "FreeGold", Texts.FreeGold, HubIcons.Video(), new Vector2(7.2f, -2.0f), size, Color.FromHex(0xFFB300), main.AdsGold, 0.36f);
        // The button's own text is empty because the icon and caption are separate children,
        // placed relative to its centre.
        var quit = Ui.Button(hub, "Quit", "", new Vector2(-8.1f, 4.55f), new Vector2(2.6f, 0.95f), Palette.Bad, main.QuitOnclick);
        Ui.Image(quit.GameObject, "Icon", new Vector2(-0.85f, 0), new Vector2(0.6f, 0.6f), Color.White, HubIcons.Power(), order: 5);
        Ui.Text(quit.GameObject, "Caption", "QUIT", new Vector2(0.3f, 0), 0.38f, Palette.Paper, TextAlign.Center, new Vector2(1.7f, 0.8f), 6);
        // Main.options is assigned only after BuildHub returns; that works because OpenSettings
        // reads it on the click.
        MenuWidgets.IconButton(hub, "Settings", Texts.Settings, HubIcons.Gear(), new Vector2(0, -2.6f), new Vector2(3.8f, 1.05f), Palette.PanelLight, main.OpenSettings, 0.36f);
    }
}
