/*
 * Checks the ghost match: what a caught player turns into, how the match ends and shares out
 * points, how bots flee and how ghosts hunt. The first class calls Catch on the scene's own ghost
 * instead of waiting for a collision, then steps a frame before it reads who is left or whether
 * the match is over. The second class asks a ghost directly for its aim, its choice of prey and
 * its pace. Both have a Start helper that runs 1.3 seconds, long enough for the ghost to be out
 * and the players free.
 */
using System.Numerics;
using Prattfeld.Engine;
using Prattfeld.Games.Ghost;
using Prattfeld.Match;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Games;

public class GhostGameTests
{
    private static GameRuntime Start(int players, int needBot = 0, bool cups = false)
    {
        var settings = new List<(string, int)> { (SettingKeys.PlayerNumers, players), (SettingKeys.NeedBot, needBot) };
        // Set only when asked for, so a plain match runs without the key.
        if (cups) settings.Add((SettingKeys.IsCups, 1));
        var rt = MatchRun.Start(GhostScene.SceneName, 3, settings.ToArray());
        MatchRun.Seconds(rt, 1.3f);
        return rt;
    }

    private static GhostGameController Controller(GameRuntime rt) => MatchRun.Find<GhostGameController>(rt)!;
    /// <summary>
    /// The ghost that belongs to the scene. Ghosts raised by a catch are objects of their own,
    /// returned by Catch.
    /// </summary>
    private static GhostAiPlayer SceneGhost(GameRuntime rt) => Controller(rt).GhostObject[0]!.GetComponent<GhostAiPlayer>()!;
    private static GameObject Alive(string name) => GameObject.Find(name)!;

    /// <summary>
    /// The result is the slot of the caught player and whether a bot steers the ghost. Green with
    /// two people is a bot's ghost if NeedBot is 1, giving (3, true), and a person's if it is 0,
    /// giving (3, false). With one person the other seats count as bots even without NeedBot. A
    /// count of people outside 1 to 4, or an unknown name, gives (0, false).
    /// </summary>
    [Theory]
    [InlineData("PlayerRed", 1, 0, 1, false)]
    [InlineData("PlayerRed", 4, 0, 1, false)]
    [InlineData("PlayerBlue", 1, 0, 2, true)]
    [InlineData("PlayerBlue", 2, 1, 2, false)]
    [InlineData("PlayerGreen", 1, 0, 3, true)]
    [InlineData("PlayerGreen", 2, 1, 3, true)]
    [InlineData("PlayerGreen", 2, 0, 3, false)]
    [InlineData("PlayerGreen", 3, 1, 3, false)]
    [InlineData("PlayerYellow", 2, 1, 4, true)]
    [InlineData("PlayerYellow", 3, 1, 4, true)]
    [InlineData("PlayerYellow", 3, 0, 4, false)]
    [InlineData("PlayerYellow", 4, 0, 4, false)]
    [InlineData("PlayerGreen", 0, 0, 0, false)]
    [InlineData("PlayerYellow", 5, 1, 0, false)]
    [InlineData("Stranger", 1, 0, 0, false)]
    public void A_caught_player_comes_back_as_a_ghost_steered_like_it_was(string name, int players, int needBot, int slot, bool ai)
    {
        Assert.Equal((slot, ai), GhostAiPlayer.GhostKind(name, players, needBot));
    }

    [Fact]
    public void Start_releases_the_ghost_and_frees_every_seated_player()
    {
        // Started without the helper, which would already be past the moment at 0.3 seconds when
        // the ghost is still hidden.
        using var rt = MatchRun.Start(GhostScene.SceneName, 3, (SettingKeys.PlayerNumers, 1));
        MatchRun.Seconds(rt, 0.3f);
        var c = Controller(rt);
        Assert.False(c.GhostObject[0]!.ActiveSelf);
        MatchRun.Seconds(rt, 1f);
        Assert.True(c.IsStart);
        Assert.True(c.GhostObject[0]!.ActiveSelf);
        Assert.Equal(4, c.Players.Count);
        // The person's seat is moved by a ColorPlayer and the bots by SteeringBasics, so the
        // release has to reach both kinds.
        Assert.True(Alive("PlayerRed").GetComponent<Prattfeld.Games.ColorDash.ColorPlayer>()!.IsSMove);
        foreach (var bot in c.AIPlayer) Assert.True(bot!.GetComponent<SteeringBasics>()!.IsSMove);
    }

    [Fact]
    public void A_caught_human_becomes_a_ghost_of_its_colour_on_its_own_stick_that_grows_in()
    {
        using var rt = Start(players: 4);
        var blue = Alive("PlayerBlue");
        var at = blue.Transform.Position2D;
        // Checked before any frame runs: the new ghost stands where Blue stood, at scale zero, and
        // Blue's name is already recorded.
        var ghost = SceneGhost(rt).Catch(blue)!.GetComponent<GhostAiPlayer>()!;

        Assert.False(ghost.IsAIPlayer);
        Assert.Equal(SlotInput.HorizontalAxis(2), ghost.HorizontalAxys);
        Assert.Equal(Vector3.Zero, ghost.Transform.LocalScale);
        Assert.Equal(at, ghost.Transform.Position2D);
        Assert.Equal(["PlayerBlue"], Controller(rt).Names);

        // After one frame the catch has taken full effect: Blue is gone and the list of players is
        // one shorter.
        rt.Frame(MatchRun.Frame);
        Assert.False(blue.IsAlive);
        Assert.Equal(3, Controller(rt).Players.Count);
        // The exact comparison holds only if growth ends on NormalScale itself and does not
        // overshoot it.
        Assert.True(MatchRun.Until(rt, () => ghost.Size == ghost.NormalScale, 15f), "The ghost never reached full size.");
        Assert.Equal(ghost.NormalScale, ghost.Transform.LocalScale);

        // Blue's stick now steers Blue's ghost.
        var before = ghost.Transform.Position2D;
        rt.Input.SetAxis(SlotInput.HorizontalAxis(2), 1f);
        MatchRun.Seconds(rt, 0.5f);
        Assert.True(ghost.Transform.Position2D.X > before.X + 0.5f);
    }

    [Fact]
    public void A_bot_caught_with_one_human_hunts_as_a_bot_and_the_human_ghost_hunts_the_bots()
    {
        using var rt = Start(players: 1);
        var botGhost = SceneGhost(rt).Catch(Alive("PlayerGreen"))!.GetComponent<GhostAiPlayer>()!;
        Assert.True(botGhost.IsAIPlayer);
        Assert.NotNull(botGhost.CheckTarget);
        var humanGhost = SceneGhost(rt).Catch(Alive("PlayerRed"))!.GetComponent<GhostAiPlayer>()!;
        Assert.False(humanGhost.IsAIPlayer);
        rt.Frame(MatchRun.Frame);
        // Green and Red are out but Blue and Yellow remain, so losing the only person does not end
        // the match.
        Assert.False(Controller(rt).IsGameOver);
        Assert.Equal(2, Controller(rt).Players.Count);
    }

    [Fact]
    public void Two_ghosts_on_one_player_in_the_same_step_raise_one_ghost()
    {
        using var rt = Start(players: 1);
        var red = Alive("PlayerRed");
        Assert.NotNull(SceneGhost(rt).Catch(red));
        // The second call comes before any frame, while Red can still be found. It has to return
        // null and leave a single entry in Names, or one player would be placed twice.
        Assert.Null(SceneGhost(rt).Catch(red));
        Assert.Equal(["PlayerRed"], Controller(rt).Names);
    }

    [Fact]
    public void The_last_two_caught_together_is_a_draw_worth_nothing_in_a_tournament()
    {
        using var rt = Start(players: 1, cups: true);
        var ghost = SceneGhost(rt);
        ghost.Catch(Alive("PlayerBlue"));
        ghost.Catch(Alive("PlayerGreen"));
        rt.Frame(MatchRun.Frame);
        // The last two go between the same two frames, so when the end is judged nobody is left to
        // be the winner.
        ghost.Catch(Alive("PlayerRed"));
        ghost.Catch(Alive("PlayerYellow"));
        rt.Frame(MatchRun.Frame);
        rt.Frame(MatchRun.Frame);

        var flow = MatchRun.Flow(rt);
        Assert.True(flow.IsGameOver);
        Assert.True(flow.GameOverTie!.ActiveSelf);
        Assert.All(flow.WinObject, w => Assert.False(w!.ActiveSelf));
        // First out first: 0, 1, 2 by the order they were caught; the last out keeps 0.
        Assert.Equal(0, rt.Preferences.GetInt("BlueNewCount"));
        Assert.Equal(1, rt.Preferences.GetInt("GreenNewCount"));
        Assert.Equal(2, rt.Preferences.GetInt("RedNewCount"));
        Assert.Equal(0, rt.Preferences.GetInt("YellowNewCount"));
    }

    [Fact]
    public void The_survivor_wins_is_frozen_and_cannot_be_caught_afterwards()
    {
        using var rt = Start(players: 4, cups: true);
        var ghost = SceneGhost(rt);
        ghost.Catch(Alive("PlayerBlue"));
        ghost.Catch(Alive("PlayerRed"));
        ghost.Catch(Alive("PlayerYellow"));
        MatchRun.Seconds(rt, 0.1f);

        var c = Controller(rt);
        Assert.True(c.IsGameOver);
        Assert.True(c.IsGreenTrue);
        var green = Alive("PlayerGreen");
        Assert.False(green.GetComponent<Prattfeld.Games.ColorDash.ColorPlayer>()!.IsSMove);
        // Points follow the order out: Blue 0, Red 1, Yellow 2, and 3 for Green, who was not
        // caught.
        Assert.Equal(3, rt.Preferences.GetInt("GreenNewCount"));
        Assert.Equal(0, rt.Preferences.GetInt("BlueNewCount"));
        Assert.Equal(1, rt.Preferences.GetInt("RedNewCount"));
        Assert.Equal(2, rt.Preferences.GetInt("YellowNewCount"));

        // With the match over a catch is refused: it returns null, Green stays alive and Names
        // keeps its three entries.
        Assert.Null(ghost.Catch(green));
        Assert.True(green.IsAlive);
        Assert.Equal(3, c.Names.Count);
    }

    [Fact]
    public void A_bot_far_from_the_threat_drifts_to_the_middle_after_half_a_second_while_still_pushing_away()
    {
        using var rt = Start(players: 1);
        var bot = Alive("PlayerBlue");
        var flee = bot.GetComponent<Flee>()!;
        bot.Transform.Position2D = new Vector2(5f, 0f);
        var threat = new Vector2(0f, 0f);

        flee.Timer = 0;
        Vector2 acc = default;
        // GetSteering also keeps the clock, with one call counting as one step. After 29 calls the
        // bot must still be in place, and by the 31st it must have begun to drift.
        for (int k = 0; k < 29; k++) acc = flee.GetSteering(threat);
        Assert.Equal(new Vector2(5f, 0f), bot.Transform.Position2D);
        acc = flee.GetSteering(threat);
        acc = flee.GetSteering(threat);
        Assert.True(bot.Transform.Position2D.X < 5f, "The bot did not drift toward the middle.");
        // The drift moves the position directly, while the returned steering keeps its full length
        // of 10 and points away from the threat at the origin, toward positive X.
        Assert.Equal(10f, acc.Length(), 3);
        Assert.True(acc.X > 0, "The bot should still push away from the threat.");

        // Close to the threat the clock resets and there is no drift.
        bot.Transform.Position2D = new Vector2(2f, 0f);
        flee.GetSteering(threat);
        Assert.Equal(0f, flee.Timer);
        Assert.Equal(new Vector2(2f, 0f), bot.Transform.Position2D);
    }

    [Fact]
    public void Steering_caps_speed_and_does_nothing_while_frozen()
    {
        using var rt = Start(players: 1);
        var s = Alive("PlayerYellow").GetComponent<SteeringBasics>()!;
        s.Velocity = Vector2.Zero;
        s.IsSMove = false;
        s.Steer(new Vector2(100f, 0));
        Assert.Equal(Vector2.Zero, s.Velocity);
        s.IsSMove = true;
        // A push far beyond the limit comes out at exactly maxVelocity, whereas the push made
        // while frozen left the velocity at zero.
        s.Steer(new Vector2(10000f, 0));
        Assert.Equal(s.maxVelocity, s.Velocity.Length(), 3);
    }
}

public class GhostHuntTests
{
    /// <summary>
    /// One person without NeedBot still means bots in the other seats, which gives the ghost moving
    /// prey.
    /// </summary>
    private static GameRuntime Start()
    {
        var rt = MatchRun.Start(GhostScene.SceneName, 3, (SettingKeys.PlayerNumers, 1), (SettingKeys.NeedBot, 0));
        MatchRun.Seconds(rt, 1.3f);
        return rt;
    }

    private static GhostAiPlayer SceneGhost(GameRuntime rt) => MatchRun.Find<GhostGameController>(rt)!.GhostObject[0]!.GetComponent<GhostAiPlayer>()!;

    [Theory]
    [InlineData(0f, 0f, 3f, 0f)]     // standing still: straight at it
    [InlineData(0f, 3f, 3f, 1.5f)]   // running across: ahead of it, no further than the lead time
    [InlineData(0f, 3f, 1.5f, 1.5f)] // nearer: less far ahead
    public void A_bot_ghost_heads_for_where_its_prey_is_going(float vx, float vy, float preyX, float aimY)
    {
        using var rt = Start();
        var ghost = SceneGhost(rt);
        ghost.Transform.Position2D = Vector2.Zero;
        var prey = GameObject.Find("PlayerBlue")!;
        prey.Transform.Position2D = new Vector2(preyX, 0);
        prey.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(vx, vy);
        // The aim leads the prey by the time the ghost needs to reach it at TopSpeed, but by no
        // more than LeadSeconds, multiplied by the prey's speed. The column aimY only separates no
        // lead from some lead; the height itself is worked out here, so it follows changes to
        // either constant.
        float expected = aimY == 0 ? 0 : MathF.Min(preyX / GhostAiPlayer.TopSpeed, ghost.LeadSeconds) * vy;
        var aim = ghost.Lead(prey);
        Assert.Equal(preyX, aim.X, 3);
        Assert.Equal(expected, aim.Y, 3);
    }

    [Fact]
    public void A_ghost_that_gains_nothing_on_its_prey_tries_someone_else_for_a_while()
    {
        using var rt = Start();
        var ghost = SceneGhost(rt);
        ghost.Transform.Position2D = Vector2.Zero;
        var blue = GameObject.Find("PlayerBlue")!;
        blue.Transform.Position2D = new Vector2(3f, 0);
        rt.Frame(MatchRun.Frame);

        // Each call of Choose counts as one fixed step, and this stops five steps short of the
        // time at which the ghost gives up.
        int steps = (int)(ghost.GiveUpSeconds / Time.FixedDeltaTime) - 5;
        for (int i = 0; i < steps; i++) Assert.Same(blue, ghost.Choose(blue));
        // Gaining on it keeps the chase going.
        blue.Transform.Position2D = new Vector2(2f, 0);
        // Moving Blue from 3 to 2 is a gain and restarts the count, so a second stretch just as
        // long still keeps Blue.
        for (int i = 0; i < steps; i++) Assert.Same(blue, ghost.Choose(blue));
        // Ten more calls carry the count from five steps short to five steps past the limit.
        for (int i = 0; i < 10; i++) ghost.Choose(blue);
        var other = ghost.Choose(blue);
        Assert.NotSame(blue, other);
        Assert.Equal("Player", other.Tag);
        // Once the break is over the nearest prey is fair game again.
        for (int i = 0; i < (int)(ghost.LeaveAloneSeconds / Time.FixedDeltaTime) + 1; i++) ghost.Choose(blue);
        Assert.Same(blue, ghost.Choose(blue));
    }

    /// <summary>
    /// Pace stays at 1 for the first 15 seconds, then climbs by 0.02 a second up to 1.6 at 45
    /// seconds. At 30 seconds that is 1 + 15 × 0.02 = 1.3.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(15f, 1f)]   // hungry from 15 s on
    [InlineData(30f, 1.3f)] // half way up
    [InlineData(45f, 1.6f)]
    [InlineData(90f, 1.6f)] // and no further
    public void A_ghost_that_catches_nobody_hunts_faster(float hunger, float pace)
    {
        // PaceAfter works from its argument and the ghost's own settings, so it needs no scene or
        // runtime.
        var g = new GhostAiPlayer();
        Assert.Equal(pace, g.PaceAfter(hunger), 3);
        // At full pace it outruns a fleeing bot.
        Assert.True(GhostAiPlayer.TopSpeed * g.PaceAfter(90f) > new SteeringBasics().maxVelocity);
    }

    [Fact]
    public void A_hunting_ghost_grows_hungry_and_a_catch_calms_it()
    {
        using var rt = Start();
        var ghost = SceneGhost(rt);
        MatchRun.Seconds(rt, 2f);
        // Hunger grows by about one a second. The lower bound also shows that nobody was caught in
        // the meantime, since a catch sets it back to 0.
        Assert.InRange(ghost.Hunger, 1.5f, 2.1f);
        ghost.Catch(GameObject.FindGameObjectsWithTag("Player")[0]);
        Assert.Equal(0f, ghost.Hunger);
    }
}
