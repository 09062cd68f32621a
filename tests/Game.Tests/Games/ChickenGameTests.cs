/*
 * Plays short stretches of the chicken match and checks its rules: what ends it, who scores, how
 * bots get their pace and their prey, and which homes open. Tests start a seeded runtime, step
 * past the start where players have to be active, then set positions and counts by hand and step
 * on. The lookups through GameObject take no runtime, so they work on the one started last. To
 * hold a scene still, tests switch ChickenWander off on the birds and set the coop's Flock to 0.
 */
using System.Numerics;
using Prattfeld.Engine;
using Prattfeld.Games.Chicken;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Games;

public class ChickenGameTests
{
    /// <summary>
    /// The seed is fixed at 3; tests that need other seeds or settings call MatchRun.Start
    /// themselves.
    /// </summary>
    private static GameRuntime Farm(int players, int needBot = 0) =>
        MatchRun.Start("ChikkenGame", 3, ("PlayerNumers", players), ("NeedBot", needBot));

    /// <summary>
    /// The null-forgiving marks check nothing: a misspelt name surfaces as an exception in the test
    /// that asked.
    /// </summary>
    private static ChikkenPlayer Person(string name) => GameObject.Find(name)!.GetComponent<ChikkenPlayer>()!;

    private static ChikkenCreator Home(int slot) => GameObject.Find("Home" + slot)!.GetComponent<ChikkenCreator>()!;

    [Theory]
    [InlineData(19, 1, true)]
    [InlineData(19, 2, false)] // jumping past twenty in one frame leaves the end to the clock
    [InlineData(17, 2, false)]
    public void The_twentieth_delivery_ends_the_match_at_once(int before, int deliveries, bool ends)
    {
        using var rt = Farm(players: 4);
        MatchRun.Seconds(rt, 1.5f);
        var game = MatchRun.Find<ChickenGameController>(rt)!;
        Assert.True(game.IsStart);
        // The count is set by hand and the deliveries land before the next frame, so the
        // controller judges the sum alone: 19 + 1 = 20 ends the match, 19 + 2 = 21 has passed the
        // mark, and 17 + 2 = 19 falls short of it.
        game.ChickenCount = before;
        for (int i = 0; i < deliveries; i++) Home(1 + i % 4).TakeChicken();
        rt.Frame(MatchRun.Frame);
        Assert.Equal(ends, game.IsGameOver);
        // An early end also sets the clock to zero; in the other cases it is left unchecked.
        if (ends) Assert.Equal(0f, game.time);
    }

    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 2)]
    [InlineData(3, 1)]
    public void Bots_get_paces_of_their_own_and_no_seat_keeps_the_quick_one(int players, int bots)
    {
        // Names of the bots that were quickest in some seed. Its final size must equal the number
        // of bots, so over the twelve seeds each seat has to get the highest pace at least once.
        var quick = new HashSet<string>();
        for (int seed = 1; seed <= 12; seed++)
        {
            using var rt = MatchRun.Start("ChikkenGame", seed, ("PlayerNumers", players), ("NeedBot", 1));
            MatchRun.Seconds(rt, 1.5f);
            var paces = MatchRun.Flow(rt).AiPlayer.Where(b => b!.ActiveSelf).Select(b => (b!.Name, b.GetComponent<ChikkenPlayer>()!.Pace)).ToList();
            Assert.Equal(bots, paces.Count);
            // A lone bot has no other bot to differ from: its pace is exactly 1, and the checks on
            // spread do not apply.
            if (bots == 1)
            {
                Assert.Equal(1f, paces[0].Pace);
                continue;
            }
            Assert.Equal(bots, paces.Select(p => p.Pace).Distinct().Count());
            Assert.All(paces, p => Assert.Contains(p.Pace, ChickenGameController.BotPaces));
            quick.Add(paces.MaxBy(p => p.Pace).Name);
        }
        if (bots > 1) Assert.Equal(bots, quick.Count);
    }

    [Theory]
    [InlineData("PlayerRed", "PlayerBlue")]
    [InlineData("PlayerBlue", "PlayerRed")]
    [InlineData("PlayerGreen", "PlayerYellow")]
    [InlineData("PlayerYellow", "PlayerGreen")]
    public void A_chicken_runs_from_the_nearest_farmhand(string near, string far)
    {
        using var rt = Farm(players: 4);
        MatchRun.Seconds(rt, 0.5f);
        var chicken = MatchRun.Find<ChickenWander>(rt)!;
        foreach (var other in GameObject.FindGameObjectsWithTag("Chikken"))
            if (other != chicken.GameObject) other.SetActive(false);
        chicken.Transform.Position2D = Vector2.Zero;
        // Whichever the world happens to list first, the near one is run from.
        Person(far).Transform.Position2D = new Vector2(1.3f, 0);
        // The near one stands 0.9 to the left and the far one 1.3 to the right. Fleeing the near
        // one therefore means moving toward positive X, even though that leads closer to the far
        // one.
        Person(near).Transform.Position2D = new Vector2(-0.9f, 0);
        MatchRun.Seconds(rt, 0.3f);
        Assert.True(chicken.Transform.Position2D.X > 0.1f, $"the chicken went to {chicken.Transform.Position2D}");
    }

    [Fact]
    public void A_chicken_carried_into_an_opponents_home_scores_for_the_opponent()
    {
        using var rt = Farm(players: 4);
        MatchRun.Seconds(rt, 1.5f);
        var red = Person("PlayerRed");
        var game = MatchRun.Find<ChickenGameController>(rt)!;

        // Walk Red onto a chicken, then into Blue's pen on the right.
        red.Transform.Position = new Vector3(3.2f, 3.0f, 0);
        var hen = GameObject.FindWithTag("Chikken")!;
        // Held still at 0.7 to the right of Red, so that one steady push to the right takes Red
        // first onto the hen and then on into the pen.
        hen.GetComponent<ChickenWander>()!.Enabled = false;
        hen.Transform.Position = new Vector3(3.9f, 3.0f, 0);
        rt.Input.SetAxis("Horizontal1", 1f);
        Assert.True(MatchRun.Until(rt, () => red.IsHaveChikken, 1f), "Red never caught the chicken");
        Assert.False(hen.ActiveInHierarchy, "the caught chicken is still in play");
        // The flag falls back to false when the bird is handed over, which marks the delivery.
        Assert.True(MatchRun.Until(rt, () => !red.IsHaveChikken, 2f), "the chicken never arrived");
        rt.Input.SetAxis("Horizontal1", 0f);

        // Counts are held by slot minus one: the point is at index 1, Blue's, although Red did the
        // carrying.
        Assert.Equal([0, 1, 0, 0], game.ColorCount);
        Assert.Equal(1, game.ChickenCount);
        Assert.NotNull(GameObject.Find("PennedChicken"));
    }

    [Fact]
    public void A_bot_whose_sensor_has_never_seen_a_chicken_stands_still()
    {
        using var rt = Farm(players: 1);
        // The flock is emptied before this test steps a frame, so the bot has had no chance to
        // pick a target. The bot in the stop test, by contrast, loses one it was already chasing.
        MatchRun.Find<ChickenCoop>(rt)!.Flock = 0;
        foreach (var hen in GameObject.FindGameObjectsWithTag("Chikken")) GameObject.Destroy(hen);
        rt.Frame(MatchRun.Frame);
        var bot = Person("PlayerBlue");
        Assert.True(bot.IsAIPlayer);
        var start = bot.Transform.Position;
        MatchRun.Seconds(rt, 3f);
        // The start has freed the bot to move, so its standing still comes from having no target
        // and not from the freeze before the match.
        Assert.True(bot.IsSMove);
        Assert.Equal(start, bot.Transform.Position);
        // Current may be null if no clip has played yet, which counts as standing.
        Assert.Equal(ChikkenPlayer.StopAnimation, bot.GetComponent<Animation>()!.Current ?? ChikkenPlayer.StopAnimation);
    }

    [Fact]
    public void A_player_carries_one_chicken_at_a_time()
    {
        using var rt = Farm(players: 4);
        MatchRun.Seconds(rt, 1.5f);
        var red = Person("PlayerRed");
        red.Transform.Position = new Vector3(0, 0, 0);
        // The flock keeps round the hen house in the middle: the rest of it is moved out of reach.
        MatchRun.Find<ChickenCoop>(rt)!.Flock = 0;
        var hens = GameObject.FindGameObjectsWithTag("Chikken");
        for (int i = 0; i < hens.Count; i++)
        {
            hens[i].GetComponent<ChickenWander>()!.Enabled = false;
            hens[i].Transform.Position = new Vector3(-4f + i, -3.5f, 0);
        }
        // One hen lies 0.3 to each side of Red, so both are in reach together. Exactly one may be
        // taken, which leaves the other active.
        hens[0].Transform.Position = new Vector3(0.3f, 0, 0);
        hens[1].Transform.Position = new Vector3(-0.3f, 0, 0);
        MatchRun.Seconds(rt, 0.5f);
        Assert.True(red.IsHaveChikken);
        Assert.Single(hens.Take(2), h => h.ActiveInHierarchy);
        Assert.Equal(1, red.ChikkenTransform!.ChildCount);
    }

    [Fact]
    public void Three_bots_fill_the_farm_and_the_twentieth_chicken_ends_the_tournament_stage()
    {
        using var rt = MatchRun.Start("ChikkenGame", 11, ("PlayerNumers", 1), ("IsCups", 1));
        var game = MatchRun.Find<ChickenGameController>(rt)!;
        Assert.True(MatchRun.Until(rt, () => game.IsGameOver, 62f), "the match never ended");
        // The match has to end before the clock could run out; the limit of 62 seconds above only
        // keeps a stuck match from running on.
        Assert.True(rt.Time.TimeSinceStart < 61f, "the clock ended it, not the chickens");
        Assert.Equal(20, game.ChickenCount);
        Assert.Equal(20, game.ColorCount.Sum());
        // Twenty chickens could split as 5, 5, 5, 5; more than one distinct count rules out that
        // four-way tie.
        Assert.True(game.ColorCount.Distinct().Count() > 1);

        // Leaves time for the end of the match to write the stage points before they are read.
        MatchRun.Seconds(rt, 1f);
        int[] points = [.. new[] { "Red", "Blue", "Green", "Yellow" }.Select(c => rt.Preferences.GetInt(c + "NewCount"))];
        Assert.Contains(3, points);
        Assert.Equal(1, rt.Platform.Analytics.Count("game_end_14"));
        Assert.Empty(rt.Log.Exceptions);
    }

    [Theory]
    [InlineData("ChikkenGame", 1, 0, "1111")]
    [InlineData("ChikkenGame", 2, 1, "1111")]
    [InlineData("ChikkenGame", 3, 0, "1110")]
    [InlineData("BankGame", 2, 0, "1100")]
    [InlineData("BankGame", 4, 0, "1111")]
    public void Homes_open_for_every_slot_only_when_all_four_are_seated(string scene, int players, int needBot, string open)
    {
        using var rt = MatchRun.Start(scene, 1, ("PlayerNumers", players), ("NeedBot", needBot));
        rt.Frame(MatchRun.Frame);
        // A closed home is inactive, so the homes are looked up among all objects. Their states
        // join into a string for slots 1 to 4, such as 1110 when the fourth is closed.
        var shown = string.Concat(Enumerable.Range(1, 4).Select(s => SceneChecks.AllObjects(rt).First(o => o.Name == "Home" + s).ActiveSelf ? '1' : '0'));
        Assert.Equal(open, shown);
        // With four homes open there are four active players, bots included: ChikkenGame with one
        // person expects 4. Otherwise the people alone count, so 1110 with three people expects 3.
        Assert.Equal(open.Count(c => c == '1') == 4 ? 4 : players, MatchRun.Flow(rt).ActivePlayers.Length);
    }

    [Fact]
    public void The_hen_house_and_its_flock_are_as_near_to_every_home()
    {
        using var rt = Farm(players: 4);
        var coop = MatchRun.Find<ChickenCoop>(rt)!.Transform.Position2D;
        var reach = Enumerable.Range(1, 4).Select(s => Vector2.Distance(coop, ChikkenGameScene.HomeCentre(s))).ToList();
        Assert.All(reach, d => Assert.Equal(reach[0], d, 3));
        // The flock's yard is centred on the hen house, so no home has birds on its doorstep.
        var wander = GameObject.FindWithTag("Chikken")!.GetComponent<ChickenWander>()!;
        Assert.Equal(coop, (wander.AreaMin + wander.AreaMax) / 2);
    }

    [Fact]
    public void A_bot_leaves_a_chicken_to_a_nearer_farmhand_and_goes_for_another()
    {
        using var rt = Farm(players: 1);
        MatchRun.Find<ChickenCoop>(rt)!.Flock = 0;
        MatchRun.Seconds(rt, 1.5f);
        var hens = GameObject.FindGameObjectsWithTag("Chikken");
        for (int i = 0; i < hens.Count; i++)
        {
            hens[i].GetComponent<ChickenWander>()!.Enabled = false;
            if (i >= 2) GameObject.Destroy(hens[i]);
        }
        var blue = Person("PlayerBlue");
        var green = Person("PlayerGreen");
        Person("PlayerYellow").GameObject.SetActive(false);
        // Blue is about 1.8 from the first hen and Green about 2.5, so Blue has the better claim.
        // The second hen is about 2.7 from Green and 6.5 from Blue, which makes it Green's even
        // though it is not the nearest to Green.
        blue.Transform.Position = new Vector3(4.5f, 2f, 0);
        green.Transform.Position = new Vector3(4f, -2f, 0);
        hens[0].Transform.Position = new Vector3(3.5f, 0.5f, 0); // Blue's: nearest to Green as well
        hens[1].Transform.Position = new Vector3(5f, -4.5f, 0);  // a little farther from Green
        MatchRun.Seconds(rt, 0.3f);
        // Green starts at Y = -2. The first hen lies above it at 0.5 and the second below it at
        // -4.5, so moving down shows which one it chose.
        Assert.True(green.Transform.Position.Y < -2.1f, $"Green went for Blue's chicken: {green.Transform.Position}");
        Assert.True(MatchRun.Until(rt, () => blue.IsHaveChikken, 1f), "Blue should catch the chicken it is nearest to");
        Assert.True(MatchRun.Until(rt, () => green.IsHaveChikken, 3f), $"Green never caught the other chicken: {green.Transform.Position} {hens[1].Transform.Position} {hens[1].ActiveInHierarchy} {blue.IsHaveChikken}");
    }
}
