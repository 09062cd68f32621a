/*
 * Checks the menu screens that plan a tournament: the random case with its reels, the five-stage
 * chooser and the versus chooser. TournamentScreen walks the real menu to the point where a kind
 * of tournament is picked, and each test then presses buttons, runs time and compares the plan
 * with the active scene and the stored keys. The first stage is loaded directly while later ones
 * are stored by name, so a plan is always checked in both places.
 */
using Prattfeld.Economy;
using Prattfeld.Engine;
using Prattfeld.Frontend;
using Prattfeld.Match;
using Prattfeld.Tests.Frontend;
using Prattfeld.Tests.Support;
using Prattfeld.Tournament;

namespace Prattfeld.Tests.Tournament;

public class StarterTests
{
    /// <summary>
    /// Scene names handed to the fixture as stubs, so that draws and picks do not depend on which
    /// games are built.
    /// </summary>
    private static readonly string[] EveryGame =
    [
        "Bumpercar", "BoxGame", "ColorDash", "SampleScene", "RunMap2", "RunMap3", "RunMap4",
        "TankMap1", "TankMap2", "TankMap3", "TankMap4", "TankMap5", "TankMap6", "TankMap7", "TankMap8",
        "RaceMap1", "RaceMap2", "RaceMap3", "RaceMap4", "RaceMap5", "RaceMap6",
        "Sumo", "SeaBattle", "Ghost", "Ninja", "ChikkenGame", "BankGame", "BomberGame",
        "Soccer", "TankFlag1", "TankFlag2", "TankFlag3",
    ];

    private static MenuFixture TournamentScreen(int players, string[]? stubs = null, int seed = 1, string[]? leaveOut = null)
    {
        // Reseeding through the before hook makes the draws repeatable for a given seed.
        var f = new MenuFixture(stubScenes: stubs, before: rt => rt.Random.Reseed(seed), leaveOut: leaveOut);
        f.Menu.TournamentButton();
        Action[] counts = [f.Menu.Player1, f.Menu.Player2, f.Menu.Player3, f.Menu.Player4];
        counts[players - 1]();
        // The bots question does not come up for every player count, so it is answered only when
        // its camera is on.
        if (f.Menu.BotsCam!.ActiveSelf) f.Menu.NeedBotYes();
        return f;
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(false, 2)]
    [InlineData(false, 3)]
    [InlineData(true, 4)]
    [InlineData(true, 5)]
    public void The_case_draws_three_different_scenes_and_starts_the_first_after_4_s(bool tanks, int seed)
    {
        using var f = TournamentScreen(1, EveryGame, seed);
        if (tanks) f.Menu.TournamentTanksRandom(); else f.Menu.TournamentRandom();
        var screen = tanks ? f.Menu.RandomTanksCamera! : f.Menu.RandomCamera!;
        Assert.True(screen.ActiveSelf);
        var reels = screen.GetComponentsInChildren<Reel>();
        // The case opens at 4 s: at 3.9 s the reels have stopped but the menu is still active, and
        // 0.2 s later the first game is running.
        MatchRun.Seconds(f.Rt, 3.9f);
        Assert.Equal(SceneNames.MainMenu, f.ActiveScene);
        Assert.All(reels, r => Assert.True(r.Stopped));
        // Read now, while the menu is still loaded, because the reels belong to a scene that is
        // about to be replaced.
        var drawn = reels.Select(r => r.LevelName).ToArray();

        MatchRun.Seconds(f.Rt, 0.2f);
        var prefs = f.Rt.Preferences;
        Assert.Equal(drawn[0], f.ActiveScene);
        // Only the second and third draws are stored; the first is the scene just loaded.
        Assert.Equal(drawn[1], prefs.GetString("Level2name"));
        Assert.Equal(drawn[2], prefs.GetString("Level3name"));
        Assert.Equal(3, drawn.Distinct().Count());
        Assert.All(drawn, d => Assert.Contains(d, EveryGame));
        if (tanks) Assert.All(drawn, d => Assert.StartsWith("TankMap", d));
        Assert.Equal(1, prefs.GetInt(SettingKeys.IsCups));
        // The key is absent rather than 0, which is how a three-stage tournament is told from a
        // five-stage one.
        Assert.False(prefs.HasKey(SettingKeys.IsBigTournament));
        Assert.True(Gold.instance!.Random);
    }

    [Fact]
    public void With_the_games_of_this_build_the_cases_draw_three_different_built_games_and_tank_maps()
    {
        // The games of this build, no stand-ins: every tank map is built, so the tank case is made.
        using (var t = TournamentScreen(2))
        {
            Assert.All(TournamentPlan.TankTable, e => Assert.True(TournamentPlan.EntryPlayable(e)));
            Assert.NotNull(t.Menu.RandomTanksCamera);
            // A "Soon" label under the button would mark the tank case as not available.
            Assert.Null(GameObject.Find("TournamentTanksRandom")?.Transform.Find("Soon"));
            t.Menu.TournamentTanksRandom();
            MatchRun.Seconds(t.Rt, 3.9f);
            var maps = t.Menu.RandomTanksCamera!.GetComponentsInChildren<Reel>().Select(r => r.LevelName).ToArray();
            Assert.Equal(3, maps.Distinct().Count());
            Assert.All(maps, s => Assert.Contains(s, GameCatalog.TankBattleMaps));
        }

        using var f = TournamentScreen(2);
        // Table entries can hold several scenes, so they are flattened and then cut down to those
        // the catalog can load.
        var built = TournamentPlan.GameTable.SelectMany(e => e).Where(s => f.Rt.Scenes.Catalog.Get(s) != null).ToHashSet();
        // Three different games cannot be drawn from fewer than three, so this is checked before
        // the draw.
        Assert.True(built.Count >= 3);
        f.Menu.TournamentRandom();
        MatchRun.Seconds(f.Rt, 3.9f);
        var drawn = f.Menu.RandomCamera!.GetComponentsInChildren<Reel>().Select(r => r.LevelName).ToArray();
        Assert.Equal(3, drawn.Distinct().Count());
        Assert.All(drawn, s => Assert.Contains(s, built));
    }

    [Fact]
    public void Leaving_the_case_before_it_opens_stores_and_loads_nothing()
    {
        using var f = TournamentScreen(1, EveryGame);
        f.Menu.TournamentRandom();
        MatchRun.Seconds(f.Rt, 2f);
        Assert.True(f.Menu.GoBack());
        Assert.True(f.Menu.Cam[5]!.ActiveSelf);
        // Together with the first 2 s this passes the 4 s mark, so a countdown that kept running
        // after GoBack would show up here.
        MatchRun.Seconds(f.Rt, 3f);
        Assert.Equal(SceneNames.MainMenu, f.ActiveScene);
        Assert.False(f.Rt.Preferences.HasKey(SettingKeys.IsCups));
        Assert.False(Gold.instance!.Random);
    }

    /// <summary>
    /// Matches by level name or by object name, since a button such as "PickRACE" chooses among
    /// maps and is found by its own name. Inactive buttons count too, and First throws when nothing
    /// matches.
    /// </summary>
    private static ChoseButtonScript Button(GameObject screen, string scene) =>
        screen.GetComponentsInChildren<ChoseButtonScript>(includeInactive: true).First(b => b.MyLevelName == scene || b.Name == scene);

    [Fact]
    public void Five_stage_picks_repeat_games_on_fresh_maps_clear_below_five_and_start_at_five()
    {
        using var f = TournamentScreen(4, EveryGame, seed: 3);
        f.Menu.TournamentBigButton();
        var screen = f.Menu.BigTournamentCamera!;
        var chooser = screen.GetComponent<BigTournament>()!;
        var race = Button(screen, "PickRACE");
        var chicken = Button(screen, "ChikkenGame");

        // Four picks, then a clear: back to nothing, labels empty.
        for (int i = 0; i < 4; i++) chicken.MyButton();
        Assert.Equal("4", chicken.Mytext!.Text);
        chooser.ClearLevels();
        // The cleared count and labels are read only after two frames, which gives the screen time
        // to update.
        f.Frames(2);
        Assert.Equal(0, chooser.GameCount);
        Assert.Equal("", chicken.Mytext.Text);

        race.MyButton();
        race.MyButton();
        chicken.MyButton();
        Button(screen, "Sumo").MyButton();
        Assert.Equal("2", race.Mytext!.Text);
        // Both race presses come first, so they fill the first two places, each with a race map
        // instead of the button's own name.
        Assert.All(chooser.Levelname[..2], n => Assert.StartsWith("RaceMap", n));
        Button(screen, "BankGame").MyButton();
        f.Frames(2);
        Assert.True(chooser.IsEnd);

        // The plan is fixed now: more presses and a clear change nothing.
        chicken.MyButton();
        chooser.ClearLevels();
        Assert.Equal(5, chooser.GameCount);
        // The first stage loads a few frames after the fifth pick, so the late presses above fall
        // inside that gap.
        f.Frames(8);
        var prefs = f.Rt.Preferences;
        Assert.Equal(chooser.Levelname[0], f.ActiveScene);
        // Stages 3 to 5 follow the order of the presses: chicken, Sumo, bank. Stage 2 is the
        // second race map, checked next.
        Assert.Equal(["ChikkenGame", "Sumo", "BankGame"], new[] { 3, 4, 5 }.Select(s => prefs.GetString(SettingKeys.LevelName(s))).ToArray());
        Assert.StartsWith("RaceMap", prefs.GetString("Level2name"));
        Assert.Equal(1, prefs.GetInt(SettingKeys.IsBigTournament));
        Assert.Equal(1, prefs.GetInt(SettingKeys.IsCups));
        // Only the random case sets this flag; a plan picked by hand leaves it off.
        Assert.False(Gold.instance!.Random);
    }

    [Fact]
    public void Versus_chooser_takes_three_two_team_games_and_ignores_a_fourth()
    {
        using var f = TournamentScreen(4, EveryGame);
        f.Menu.TournamentVSButton();
        var screen = f.Menu.VSTournamentCamera!;
        var chooser = screen.GetComponent<VsTournamentScript>()!;
        Button(screen, "Soccer").MyButton();
        Button(screen, "TankFlag2").MyButton();
        // Picking Soccer again is allowed and takes a place of its own, so the next press is the
        // fourth and is dropped.
        Button(screen, "Soccer").MyButton();
        Button(screen, "TankFlag1").MyButton();
        Assert.Equal(3, chooser.GameCount);
        Assert.Equal(["Soccer", "TankFlag2", "Soccer"], chooser.Levelname);
        f.Frames(10);
        Assert.Equal("Soccer", f.ActiveScene);
        Assert.Equal("TankFlag2", f.Rt.Preferences.GetString("Level2name"));
        Assert.Equal("Soccer", f.Rt.Preferences.GetString("Level3name"));
        Assert.False(f.Rt.Preferences.HasKey(SettingKeys.IsBigTournament));
    }

    [Fact]
    public void A_chooser_button_for_a_game_not_built_plans_nothing()
    {
        // Ninja is left out of the fixture's scenes, yet its button is still on the screen and can
        // be pressed.
        using var f = TournamentScreen(1, leaveOut: ["Ninja"]);
        f.Menu.TournamentBigButton();
        var screen = f.Menu.BigTournamentCamera!;
        var chooser = screen.GetComponent<BigTournament>()!;
        Button(screen, "Ninja").MyButton();
        Assert.Equal(0, chooser.GameCount);
        Button(screen, "Sumo").MyButton();
        // Sumo lands in the first place, which shows that the refused press did not use one up.
        Assert.Equal(["Sumo"], chooser.Levelname[..1]);
    }
}
