/*
 * Walks the main menu from the game list to a started match, and checks locks, rewards and the
 * gold profile on the way. Each test builds a MenuFixture, presses buttons through MenuController
 * and Main or through simulated input, and reads back active flags, preferences and the active
 * scene. The screens are entries of Cam: 0 is the game list, 1 the player count, 3 the tank maps,
 * 4 the race maps and 5 the tournament, with BotsCam for the bots question. Choices travel to the
 * match through preferences, and a requested scene is checked only after a frame has run.
 */
using Prattfeld.Engine;
using Prattfeld.Frontend;
using Prattfeld.Match;

namespace Prattfeld.Tests.Frontend;

public class MenuTests
{
    /// <summary>
    /// The fixture adds an empty scene for a name only if the catalog lacks it, so scenes that are
    /// already registered keep their real builder.
    /// </summary>
    private static readonly string[] AllGameScenes =
    [
        "Soccer", "ChikkenGame", "Sumo", "ColorDash", "BoxGame", "Bumpercar", "RaceMap1", "RaceMap2", "TankMap1", "TankFlag1",
        "SampleScene",
    ];

    [Fact]
    public void Opening_the_menu_deletes_the_match_settings_and_keeps_the_rest()
    {
        var store = new MemoryPreferenceStore();
        // Each settings key gets a value first, so the check below proves deletion and not mere
        // absence. The unlock flag and the tournament's level name are the counterexamples that
        // must survive.
        foreach (var key in MenuController.SettingsKeys) store.SetInt(key, 3);
        store.SetInt("TAVRO PUSH", 1);
        store.SetString("Level2name", "Sumo");
        using var f = new MenuFixture(store);
        foreach (var key in MenuController.SettingsKeys) Assert.False(store.HasKey(key), key);
        Assert.Equal(1, store.GetInt("TAVRO PUSH"));
        Assert.Equal("Sumo", store.GetString("Level2name"));
        Assert.True(f.Menu.Cam[0]!.ActiveSelf);
        Assert.Equal(1f, f.Rt.Time.TimeScale);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void Soccer_skips_the_bots_question(int players)
    {
        using var f = new MenuFixture(stubScenes: AllGameScenes);
        f.Menu.SoccerGameButton();
        Assert.True(f.Menu.Cam[1]!.ActiveSelf);
        Assert.False(f.Menu.Cam[0]!.ActiveSelf);
        if (players == 2) f.Menu.Player2(); else f.Menu.Player3();
        f.Frames();
        Assert.Equal("Soccer", f.ActiveScene);
        Assert.Equal(players, f.Rt.Preferences.GetInt("PlayerNumers"));
        // The key must be missing altogether, since a stored 0 would mean that the question was
        // answered with No.
        Assert.False(f.Rt.Preferences.HasKey("NeedBot"));
    }

    /// <summary>
    /// A botAnswer of -1 marks the cases without a question; 1 and 0 are the values stored for Yes
    /// and No.
    /// </summary>
    [Theory]
    [InlineData(1, false, -1)]
    [InlineData(2, true, 1)]
    [InlineData(3, true, 0)]
    [InlineData(4, false, -1)]
    public void A_plain_game_asks_about_bots_only_for_two_or_three(int players, bool asks, int botAnswer)
    {
        using var f = new MenuFixture(stubScenes: AllGameScenes);
        f.Menu.ChickenGameButton();
        // The handlers are listed in player order, so a count of 3 calls counts[2].
        Action[] counts = [f.Menu.Player1, f.Menu.Player2, f.Menu.Player3, f.Menu.Player4];
        counts[players - 1]();
        if (asks)
        {
            // A frame runs before the answer, so a match started too early would show up as a
            // changed scene.
            f.Frames();
            Assert.Equal("MainMenu", f.ActiveScene);
            Assert.True(f.Menu.BotsCam!.ActiveSelf);
            Assert.False(f.Menu.Cam[1]!.ActiveSelf);
            if (botAnswer == 1) f.Menu.NeedBotYes(); else f.Menu.NeedBotNo();
            Assert.Equal(botAnswer, f.Rt.Preferences.GetInt("NeedBot"));
        }
        f.Frames();
        Assert.Equal("ChikkenGame", f.ActiveScene);
        Assert.Equal(players, f.Rt.Preferences.GetInt("PlayerNumers"));
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(3, false)]
    [InlineData(1, false)]
    public void Versus_tournament_needs_four_players(int players, bool versusOpen)
    {
        using var f = new MenuFixture();
        var menu = f.Menu;
        menu.TournamentButton();
        Action[] counts = [menu.Player1, menu.Player2, menu.Player3, menu.Player4];
        counts[players - 1]();
        // Three players get the bots question first, and it has to be answered before the
        // tournament screen appears; one and four go straight there.
        if (menu.BotsCam!.ActiveSelf) menu.NeedBotNo();
        Assert.True(menu.Cam[5]!.ActiveSelf);
        // The open and the blacked-out button are a pair: exactly one of them is active.
        Assert.Equal(versusOpen, menu.VSButton[0]!.ActiveSelf);
        Assert.Equal(!versusOpen, menu.VSblackButton[0]!.ActiveSelf);
        Assert.Equal("MainMenu", f.ActiveScene);
    }

    [Fact]
    public void Back_to_players_from_the_race_maps_resets_the_race_mode()
    {
        using var f = new MenuFixture(stubScenes: AllGameScenes);
        var menu = f.Menu;
        menu.RaceGameButton();
        menu.Player1();
        Assert.True(menu.Cam[4]!.ActiveSelf);
        menu.GameMode2Race();
        // The stored mode counts from zero, so the second mode's button stores 1.
        Assert.Equal(1, f.Rt.Preferences.GetInt("GameMode"));
        Assert.True(menu.GameModeRaceYes[1]!.ActiveSelf);
        Assert.False(menu.GameModeRaceYes[0]!.ActiveSelf);

        // Going back must reset the stored mode and the markers together, or the screen would
        // light one mode while the race read another.
        menu.BackToPlayers();
        Assert.Equal(0, f.Rt.Preferences.GetInt("GameMode"));
        Assert.True(menu.GameModeRaceYes[0]!.ActiveSelf);
        Assert.False(menu.GameModeRaceNo[0]!.ActiveSelf);
        Assert.True(menu.GameModeRaceNo[1]!.ActiveSelf);
        Assert.False(menu.GameModeRaceYes[1]!.ActiveSelf);
        Assert.True(menu.Cam[1]!.ActiveSelf);
        Assert.False(menu.Cam[4]!.ActiveSelf);

        // Mode 2 chosen again is what the race reads.
        menu.Player1();
        menu.GameMode2Race();
        menu.RaceButton2();
        f.Frames();
        Assert.Equal("RaceMap2", f.ActiveScene);
        Assert.Equal(1, f.Rt.Preferences.GetInt("GameMode"));
    }

    [Fact]
    public void Back_to_players_from_the_bots_question_leaves_only_the_player_count()
    {
        using var f = new MenuFixture(stubScenes: AllGameScenes);
        var menu = f.Menu;
        menu.TankGameButton();
        menu.Player2();
        menu.NeedBotYes();
        Assert.True(menu.Cam[3]!.ActiveSelf);
        menu.BackToPlayers();
        // The Yes given above is withdrawn on the way back, so the next count starts without an
        // old answer.
        Assert.Equal(0, f.Rt.Preferences.GetInt("NeedBot"));
        menu.Player3();
        Assert.True(menu.BotsCam!.ActiveSelf);
        // This time the step back starts from the question itself, not from the maps behind it,
        // and must close BotsCam too.
        menu.BackToPlayers();
        Assert.False(menu.BotsCam.ActiveSelf);
        Assert.True(menu.Cam[1]!.ActiveSelf);
        menu.BackToMainMenu();
        Assert.True(menu.Cam[0]!.ActiveSelf);
        Assert.False(menu.Cam[1]!.ActiveSelf);
    }

    /// <summary>
    /// The map groups are not in tab order: tab 2 shows group 2 and tab 3 shows group 1.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 1)]
    public void Tank_tabs_light_their_marker_and_show_one_map_group(int tab, int group)
    {
        using var f = new MenuFixture();
        var menu = f.Menu;
        Action[] tabs = [menu.GameMode1Tank, menu.GameMode2Tank, menu.GameMode3Tank];
        tabs[tab - 1]();
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(i == tab - 1, menu.GameModeTankYes[i]!.ActiveSelf);
            Assert.Equal(i != tab - 1, menu.GameModeTankNo[i]!.ActiveSelf);
            Assert.Equal(i == group, menu.TankMaps[i]!.ActiveSelf);
        }
        // The tabs only switch what is shown; unlike the race mode buttons they store no mode.
        Assert.False(f.Rt.Preferences.HasKey("GameMode"));
    }

    [Fact]
    public void A_game_that_is_not_built_stays_in_the_list_and_does_nothing()
    {
        // The check inside the callback runs after configuration and before the menu loads, so it
        // proves that the menu is built with the scene missing.
        using var f = new MenuFixture(leaveOut: ["Ninja"], before: rt => Assert.Null(rt.Scenes.Catalog.Get("Ninja")));
        var menu = f.Menu;
        Assert.NotNull(GameObject.Find("NINJA")?.Transform.Find("Soon"));
        menu.NinjaGameButton();
        Assert.True(menu.Cam[0]!.ActiveSelf);
        Assert.False(menu.Cam[1]!.ActiveSelf);

        // Nothing is logged as an error on the way (every map of this build is built now).
        menu.TournamentRandom();
        f.Frames();
        Assert.Equal("MainMenu", f.ActiveScene);
        Assert.DoesNotContain(f.Rt.Log.Errors, e => e.Contains("couldn't be loaded"));
        Assert.Empty(f.Rt.Log.Exceptions);
    }

    [Fact]
    public void A_video_that_is_not_ready_leaves_the_game_locked_with_the_notice()
    {
        using var f = new MenuFixture(stubScenes: AllGameScenes, before: rt => rt.Platform.Options["ads"] = "none");
        // One second of frames is twice what the other tests give a video to load, so its absence
        // is not a matter of waiting too briefly.
        f.Frames(60);
        var menu = f.Menu;
        Assert.True(menu.LockCovers["TAVRO PUSH"].ActiveSelf);
        menu.SumoGameButton();
        f.Frames();
        Assert.Equal(0, f.Rt.Preferences.GetInt("TAVRO PUSH"));
        // The count is 12 with nothing unlocked by video and goes to 13 after one unlock, so 12
        // shows that nothing was added.
        Assert.Equal(12f, f.Rt.Preferences.GetFloat("UnlockAllGame"));
        Assert.True(menu.Cam[0]!.ActiveSelf);
        Assert.True(menu.LockCovers["TAVRO PUSH"].ActiveSelf);
        Assert.True(Message.instance!.IsShown);
        Assert.Equal("The ads is not ready now, please wait", Message.instance.content!.Text);
        Assert.Contains("加载失败。。。。。", f.Rt.Log.Errors);
    }

    [Fact]
    public void An_unlocked_game_plays_without_a_video()
    {
        var store = new MemoryPreferenceStore();
        // The flag must be in the store before the fixture is built, because the menu has loaded
        // by the time its constructor returns. The second cover checks that one flag opens only
        // its own game.
        store.SetInt("BLOSK BRAWL", 1);
        using var f = new MenuFixture(store, AllGameScenes);
        Assert.False(f.Menu.LockCovers["BLOSK BRAWL"].ActiveSelf);
        Assert.True(f.Menu.LockCovers["MIRKEL RUSH"].ActiveSelf);
        f.Menu.BoxGameButton();
        f.Menu.Player1();
        f.Frames();
        Assert.Equal("BoxGame", f.ActiveScene);
    }

    [Fact]
    public void Menu_works_with_pointer_and_keyboard()
    {
        using var f = new MenuFixture(stubScenes: AllGameScenes);
        var menu = f.Menu;
        // A first start pops up the daily reward; Esc closes it.
        Assert.True(f.Main.everydayObj!.ActiveSelf);
        // Cancel has to hide the popup and its backdrop together, as both are checked before the
        // hub is clicked.
        f.Navigate(NavigationKey.Cancel);
        Assert.False(f.Main.everydayObj.ActiveSelf);
        Assert.False(f.Main.beijing!.ActiveSelf);
        f.ClickOn("QuickPlay");
        Assert.False(f.Main.mainObj!.ActiveSelf);
        f.ClickOn("CHICKENCATCH");
        Assert.True(menu.Cam[1]!.ActiveSelf);

        // Esc steps back one screen at a time, down to the hub.
        f.Navigate(NavigationKey.Cancel);
        Assert.True(menu.Cam[0]!.ActiveSelf);
        f.Navigate(NavigationKey.Cancel);
        Assert.True(f.Main.mainObj.ActiveSelf);

        // From the hub by keys only: play is where the keys start, then the first tile.
        f.Navigate(NavigationKey.Submit);
        Assert.False(f.Main.mainObj.ActiveSelf);
        Assert.Equal("RUNRACE", f.Rt.UI.Focused?.GameObject.Name);
        // The keys start on the first tile; two steps down and one to the right reach
        // CHICKENCATCH.
        f.Navigate(NavigationKey.Down);
        f.Navigate(NavigationKey.Down);
        f.Navigate(NavigationKey.Right);
        Assert.Equal("CHICKENCATCH", f.Rt.UI.Focused?.GameObject.Name);
        f.Navigate(NavigationKey.Submit);
        Assert.True(menu.Cam[1]!.ActiveSelf);
        Assert.Equal("Player1", f.Rt.UI.Focused?.GameObject.Name);
        // Focus starts on Player1, so a second Submit is enough to start a match for one player.
        f.Navigate(NavigationKey.Submit);
        f.Frames();
        Assert.Equal("ChikkenGame", f.ActiveScene);
        Assert.Equal(1, f.Rt.Preferences.GetInt("PlayerNumers"));
    }

    [Fact]
    public void Hub_free_gold_without_a_video_grants_nothing()
    {
        using var f = new MenuFixture(before: rt => rt.Platform.Options["ads"] = "none");
        f.Frames(60);
        var gold = Prattfeld.Economy.Gold.instance!;
        // The balance is compared with its value before the request, so the test does not depend
        // on the starting amount.
        int before = gold.goldNum;
        f.Main.AdsGold();
        f.Frames();
        Assert.Equal(before, gold.goldNum);
        Assert.Equal("The ads is not ready now, please wait", Message.instance!.content!.Text);
        Assert.Contains("加载失败。。。。。", f.Rt.Log.Errors);
    }

    [Fact]
    public void Every_main_menu_load_makes_one_new_profile()
    {
        using var f = new MenuFixture(stubScenes: AllGameScenes);
        var first = Prattfeld.Economy.Gold.instance;
        f.Menu.ChickenGameButton();
        f.Menu.Player1();
        f.Frames();
        // The profile survives the change into a match, so gold is still reachable there.
        Assert.Same(first, Prattfeld.Economy.Gold.instance);
        // Build index 1 is the main menu. Loading it again must replace the surviving profile, not
        // add a second one, which is why the objects of all scenes are searched.
        SceneManager.LoadScene(1);
        f.Frames(2);
        var all = new List<GameObject>();
        f.Rt.Scenes.AllObjects(all);
        Assert.Single(all, go => go.GetComponent<Prattfeld.Economy.Gold>() != null);
        Assert.NotSame(first, Prattfeld.Economy.Gold.instance);
    }

    /// <summary>
    /// Turns seconds into whole frames at 60 per second, rounded up; 6 s are 360 frames.
    /// </summary>
    private static void Seconds(MenuFixture f, float s) => f.Frames((int)MathF.Ceiling(s * 60));

    [Fact]
    public void Watching_the_video_unlocks_for_good_and_counts_once()
    {
        var store = new MemoryPreferenceStore();
        // The block disposes the first runtime before the second one starts, while the store
        // outlives both and carries the unlock over.
        using (var f = new MenuFixture(store, AllGameScenes))
        {
            Seconds(f, 0.5f); // the first video loads
            f.Menu.SumoGameButton();
            // The video starts at once, but the menu stays on the game list until it has been
            // watched.
            Assert.True(Prattfeld.Services.AdMediation.Current.IsShowing);
            Assert.True(f.Menu.Cam[0]!.ActiveSelf);
            Seconds(f, 6f);
            Assert.Equal(1, store.GetInt("TAVRO PUSH"));
            Assert.Equal(13f, store.GetFloat("UnlockAllGame"));
            Assert.False(f.Menu.LockCovers["TAVRO PUSH"].ActiveSelf);
            // The reward also continues with the chosen game, so the player count opens without a
            // second press on the tile.
            Assert.True(f.Menu.Cam[1]!.ActiveSelf);
            Assert.Equal("Sumo", f.Menu.LevelName);
        }

        // A new run on the same store: sumo is open, no video is asked for, the count stays.
        using (var f = new MenuFixture(store, AllGameScenes))
        {
            Seconds(f, 0.5f);
            Assert.False(f.Menu.LockCovers["TAVRO PUSH"].ActiveSelf);
            // The count of shown ads is taken after loading, so an equal count afterwards means
            // that the press asked for no video.
            int shows = Prattfeld.Services.AdMediation.Current.Shows;
            f.Menu.SumoGameButton();
            Assert.Equal(shows, Prattfeld.Services.AdMediation.Current.Shows);
            f.Menu.Player1();
            f.Frames();
            Assert.Equal("Sumo", f.ActiveScene);
            Assert.Equal(13f, store.GetFloat("UnlockAllGame"));
        }
    }

    [Fact]
    public void A_video_closed_early_keeps_the_game_locked()
    {
        using var f = new MenuFixture(stubScenes: AllGameScenes);
        Seconds(f, 0.5f);
        f.Menu.BoxGameButton();
        // After one second the video is still running, so the close button ends it before the
        // reward is earned.
        Seconds(f, 1f);
        Prattfeld.Services.AdMediation.Current.Overlay.CloseButton.Click();
        // Runs as long as a full video takes in the other tests, so a reward that arrived late
        // would be caught.
        Seconds(f, 6f);
        Assert.Equal(0, f.Rt.Preferences.GetInt("BLOSK BRAWL"));
        Assert.Equal(12f, f.Rt.Preferences.GetFloat("UnlockAllGame"));
        Assert.True(f.Menu.Cam[0]!.ActiveSelf);
        Assert.True(f.Menu.LockCovers["BLOSK BRAWL"].ActiveSelf);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 100)]
    public void Free_gold_pays_only_when_the_player_says_yes(bool yes, int gained)
    {
        using var f = new MenuFixture();
        var gold = Prattfeld.Economy.Gold.instance!;
        int before = gold.goldNum;
        Seconds(f, 0.5f);
        f.Main.AdsGold();
        Seconds(f, 6f);
        var msg = Message.instance!;
        Assert.True(msg.IsShown);
        Assert.Equal("Congratulations on getting 100 gold coins", msg.content!.Text);
        // Watching the video alone pays nothing; the gold is added by the answer Yes.
        Assert.Equal(before, gold.goldNum);
        if (yes) msg.OnYesButton(); else msg.OnNoButton();
        f.Frames();
        Assert.Equal(before + gained, gold.goldNum);
        // The balance in memory, the stored one and the hub's label must agree after either
        // answer.
        Assert.Equal(before + gained, f.Rt.Preferences.GetInt("Goldnum"));
        Assert.Equal((before + gained).ToString(System.Globalization.CultureInfo.InvariantCulture), GameObject.Find("Coins")!.GetComponent<Label>()!.Text);
    }
}
