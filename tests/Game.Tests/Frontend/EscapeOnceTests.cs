/*
 * Presses Escape on the main menu's panels and in a running match and checks which layer went
 * away. The theory opens one panel by name, sends one press and asserts in a second switch on the
 * same name, so a new panel needs an entry in HubPanels and in both switches. The second test
 * keeps one match alive and depends on its order: each press starts from the state the one before
 * left.
 */
using Prattfeld.Engine;
using Prattfeld.Match;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Frontend;

/// <summary>One Escape closes the top layer and nothing under it, wherever it is pressed.</summary>
public class EscapeOnceTests
{
    // The window reports Escape both as the back press and as the menus' Cancel, in one frame.
    private static void Escape(GameRuntime rt, int frames = 1)
    {
        // The three signals are set once, ahead of the first frame; further frames only give the
        // closing time to finish, without pressing again.
        rt.Input.BackPressed = true;
        rt.Input.Navigation = NavigationKey.Cancel;
        rt.Input.KeyPressed = KeyCodes.Escape;
        rt.Frame(1 / 60f);
        for (int i = 1; i < frames; i++) rt.Frame(1 / 60f);
    }

    /// <summary>
    /// A missing object counts as not shown, and so does an active one under a hidden parent.
    /// </summary>
    private static bool On(GameObject? go) => go != null && go.ActiveInHierarchy;

    public static TheoryData<string> HubPanels => ["shop", "daily", "wheel", "achievements", "ranking", "settings", "keys", "keys waiting", "keys reset question", "quit dialog", "video ad"];

    [Theory]
    [MemberData(nameof(HubPanels))]
    public void Escape_in_a_hub_panel_closes_that_panel_only(string panel)
    {
        using var f = new MenuFixture();
        var main = f.Main;
        // The daily panel pops up on a first start and would lie over the hub, so it is put away
        // before the panel under test opens.
        main.everydayObj!.SetActive(false);
        f.Frames();
        var options = f.Find<Options>("Options");
        var keys = options.Keys!;
        switch (panel)
        {
            case "shop": main.ShopOnclick(); break;
            case "daily": main.EveryDayOncilck(); break;
            case "wheel": main.WheelOncilck(); break;
            case "achievements": main.ChengjiuOncilck(); break;
            case "ranking": main.PaihangOncilck(); break;
            case "settings": main.OpenSettings(); break;
            case "quit dialog": main.QuitOnclick(); break;
            case "video ad": main.AdsGold(); break;
            // The three keys cases share the way in through the settings; waiting for a key and
            // the reset question are then put on top.
            default:
                main.OpenSettings();
                f.Frames();
                options.OpenKeys();
                if (panel == "keys waiting") { keys.Listen(KeyBindings.Up); f.Frames(); }
                if (panel == "keys reset question") keys.AskReset();
                break;
        }
        f.Frames(3);
        Escape(f.Rt, 3);

        var msg = Message.instance!;
        // For the quit dialog this says it closed; for the others it says the same press did not
        // also reach the hub and raise a question.
        Assert.False(msg.IsShown, "Escape also opened a dialog");
        Assert.False(f.Rt.Platform.QuitRequested);
        Assert.True(On(main.mainObj), "the hub went away");
        switch (panel)
        {
            case "keys":
                Assert.False(On(keys.Panel));
                Assert.True(On(options.OptionsPanel), "Escape went past the settings");
                break;
            case "keys reset question":
            case "keys waiting":
                // The first Escape only answers the question or stops the wait.
                Assert.False(keys.IsWaiting);
                Assert.True(On(keys.Panel));
                break;
            case "settings": Assert.False(On(options.OptionsPanel)); break;
            // The shop stays in place and shrinks when closed, so its scale tells, not its active
            // flag.
            case "shop": Assert.True(main.shopObj!.Transform.LocalScale.X < 0.5f); break;
            case "daily": Assert.False(On(main.everydayObj)); break;
            case "wheel": Assert.False(On(main.wheelObj)); break;
            case "achievements": Assert.False(On(main.chengjiuObj)); break;
            case "ranking": Assert.False(On(main.paihangObj)); break;
            case "video ad": Assert.False(MatchRun.Find<Prattfeld.Services.AdOverlay>(f.Rt)!.IsOpen); break;
        }
    }

    [Fact]
    public void Escape_walks_back_from_the_pause_menus_keys_one_layer_a_press()
    {
        var rt = MatchRun.Start(SceneNames.MatchDemo, 1, (SettingKeys.PlayerNumers, 1));
        using var _ = rt;
        rt.Frame(MatchRun.Frame);
        var pause = MatchRun.Flow(rt).Pause!;
        MatchRun.Seconds(rt, 1f);
        Escape(rt, 2);
        Assert.True(pause.IsOpen);
        pause.OpenSettings();
        rt.Frame(MatchRun.Frame);
        pause.Settings!.OpenKeys();
        rt.Frame(MatchRun.Frame);
        var keys = pause.Settings.Keys!;

        // Three presses leave in the reverse order of opening: keys, settings, pause menu. After
        // each, the layer below must still be open.
        Escape(rt, 2);
        Assert.False(On(keys.Panel));
        Assert.True(On(pause.Settings.OptionsPanel));
        Assert.True(pause.IsOpen);
        Escape(rt, 2);
        Assert.False(On(pause.Settings.OptionsPanel));
        Assert.True(pause.IsOpen);
        Escape(rt, 2);
        Assert.False(pause.IsOpen);
        Assert.False(Message.instance!.IsShown);

        // On the results card the first Escape asks about going home, the second only answers it.
        var flow = MatchRun.Flow(rt);
        flow.Finish(Ranking.TwoTeam(1, 0, flow.ActivePlayers.Length, false));
        // Gives the results card time to come up before the first press.
        MatchRun.Seconds(rt, 2.5f);
        Escape(rt, 2);
        Assert.True(Message.instance.IsShown);
        Escape(rt, 2);
        Assert.False(Message.instance.IsShown);
        Assert.Equal(SceneNames.MatchDemo, rt.Scenes.Active.Name);
        Assert.True(flow.GameOverPanel!.ActiveInHierarchy);
    }
}
