/*
 * Plays the bank street in a simulated match and checks knock-downs, scoring, the bots' care at
 * the roads and the end of the match. Most tests let 1.5 s pass, call StopTraffic, then place
 * players and cars by hand so that nothing else interferes. The helpers find objects through
 * GameObject.Find and GameRuntime.Current instead of taking a runtime, so a test must start its
 * match before it uses them.
 */
using System.Numerics;
using Prattfeld.Engine;
using Prattfeld.Games.Bank;
using Prattfeld.Games.Chicken;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Games;

public class BankGameTests
{
    private static GameRuntime Street(int players) => MatchRun.Start("BankGame", 5, ("PlayerNumers", players));

    private static ChikkenPlayer Person(string name) => GameObject.Find(name)!.GetComponent<ChikkenPlayer>()!;

    /// <summary>
    /// Disabling the lanes goes with destroying the cars: the lanes would otherwise bring new
    /// traffic into the test.
    /// </summary>
    private static void StopTraffic()
    {
        foreach (var lane in Object<CarLane>()) lane.Enabled = false;
        foreach (var car in GameObject.FindGameObjectsWithTag("car")) GameObject.Destroy(car);
    }

    /// <summary>
    /// Takes at most one T from each object; objects without one yield null, which OfType drops.
    /// </summary>
    private static List<T> Object<T>() where T : class
    {
        var all = new List<GameObject>();
        GameRuntime.Current.Scenes.AllObjects(all);
        return all.Select(g => g.GetComponent<T>()).OfType<T>().ToList();
    }

    /// <summary>
    /// Puts a car on the street with its picture turned to match its heading. The helper sets no
    /// lane, and a speed of 0 makes the car a standing obstacle.
    /// </summary>
    private static GameObject ParkedCar(Vector2 at, float speed, Vector2 dir)
    {
        var car = BankGameScene.CarTemplates[0].Instantiate(at.ToVector3(), Mathf.EulerZ(Mathf.Angle(dir)));
        var d = car.GetComponent<CarDriver>()!;
        d.Speed = speed;
        d.Direction = dir;
        return car;
    }

    /// <summary>Red grabs the box nearest the plaza centre by walking onto it.</summary>
    private static GameObject GiveRedMoney(GameRuntime rt, ChikkenPlayer red)
    {
        var box = GameObject.FindWithTag("Chikken")!;
        // Red starts 0.6 to the left of the box and walks right into it. The stick is released
        // afterwards, or Red would walk on through the rest of the test.
        red.Transform.Position = box.Transform.Position - new Vector3(0.6f, 0, 0);
        rt.Input.SetAxis("Horizontal1", 1f);
        Assert.True(MatchRun.Until(rt, () => red.IsHaveChikken, 1f), "Red never reached the money");
        rt.Input.SetAxis("Horizontal1", 0f);
        return red.Carried!;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_car_knocks_a_player_down_for_a_second_and_a_half_and_takes_the_money(bool carrying)
    {
        using var rt = Street(players: 4);
        MatchRun.Seconds(rt, 1.5f);
        StopTraffic();
        var red = Person("PlayerRed");
        GameObject? money = carrying ? GiveRedMoney(rt, red) : null;
        red.Transform.Position = new Vector3(0, -1f, 0);
        // The car starts 3 units away at 6 units a second, so it reaches Red in about half a
        // second, well inside the 1.5 s limit.
        ParkedCar(new Vector2(-3f, -1f), 6f, new Vector2(1, 0));

        Assert.True(MatchRun.Until(rt, () => !red.GameObject.ActiveSelf, 1.5f), "the car never hit Red");
        Assert.False(red.IsHaveChikken);
        if (money != null) Assert.False(money.ActiveInHierarchy, "the lost money is still in play");
        Assert.True(GameObject.Find("PlayerRedDown")!.ActiveSelf);

        // Red must still be down after 1.4 s and up within the next 0.3 s, which brackets the
        // second and a half.
        MatchRun.Seconds(rt, 1.4f);
        Assert.False(red.GameObject.ActiveSelf);
        Assert.True(MatchRun.Until(rt, () => red.GameObject.ActiveSelf, 0.3f));
        // Money lost to a car scores for nobody.
        Assert.Equal(0, MatchRun.Find<BankgameController>(rt)!.ColorCount.Sum());
    }

    [Fact]
    public void A_box_carried_into_an_opponents_home_scores_for_the_opponent()
    {
        using var rt = Street(players: 4);
        MatchRun.Seconds(rt, 1.5f);
        StopTraffic();
        var red = Person("PlayerRed");
        GiveRedMoney(rt, red);
        // Green's home is bottom right.
        red.Transform.Position = (BankGameScene.HomeCentre(3) - new Vector2(2.2f, 0)).ToVector3();
        // Red starts 2.2 left of the centre of the home and walks right into it with the box.
        rt.Input.SetAxis("Horizontal1", 1f);
        Assert.True(MatchRun.Until(rt, () => !red.IsHaveChikken, 2f), "the money never arrived");
        // ColorCount is indexed by slot minus one, so the point for slot 3 stands at index 2.
        Assert.Equal([0, 0, 1, 0], MatchRun.Find<BankgameController>(rt)!.ColorCount);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)] // feelers that look only ahead walk it into a car from the side
    public void A_bot_looks_both_ways_before_it_steps_into_a_lane(bool looks, bool knockedDown)
    {
        using var rt = Street(players: 1);
        MatchRun.Seconds(rt, 1.5f);
        StopTraffic();
        var bot = Person("PlayerBlue");
        bot.LooksBothWays = looks;
        var down = Object<HitController>().First(h => h.Player == bot.GameObject);
        // East of the right-hand road, after money on the plaza; a car comes up the near lane.
        bot.Transform.Position = new Vector3(6.6f, 1.2f, 0);
        // One frame lets the bot choose its target; the next line reads CheckTarget.Puck and needs
        // it set.
        rt.Frame(MatchRun.Frame);
        bot.Transform.Angle = Mathf.Angle(bot.CheckTarget!.Puck!.Transform.Position2D - bot.Transform.Position2D);
        // The car starts 3.2 below the bot's height and drives up at 5 units a second, so it draws
        // level after 0.64 s, about when a careless bot steps out.
        ParkedCar(new Vector2(BankArt.RoadX[1] + 0.5f, 1.2f - 3.2f), 5f, new Vector2(0, 1));
        bool hit = MatchRun.Until(rt, () => down.IsDown, 1.5f);
        Assert.Equal(knockedDown, hit);
        // The careless bot has just been knocked down, so only the careful one is followed across
        // the road.
        if (!looks) return;
        // Once the car has gone by it crosses after all.
        Assert.True(MatchRun.Until(rt, () => bot.Transform.Position.X < BankArt.RoadX[1] - BankArt.RoadWidth / 2, 3f), $"still at {bot.Transform.Position}");
    }

    [Fact]
    public void A_bot_waits_while_a_car_sits_on_its_ray_and_goes_on_once_it_is_clear()
    {
        using var rt = Street(players: 1);
        MatchRun.Seconds(rt, 1.5f);
        StopTraffic();
        var bot = Person("PlayerBlue");
        bot.Transform.Position = new Vector3(-2f, -4f, 0);
        rt.Frame(MatchRun.Frame);
        // A car parked right between the bot and the money it is after.
        var toMoney = (bot.CheckTarget!.Puck!.Transform.Position2D - bot.Transform.Position2D).Normalized();
        bot.Transform.Angle = Mathf.Angle(toMoney);
        // The car stands 1.5 units along the bot's way, turned a quarter to the left of it, so its
        // side blocks the path.
        var car = ParkedCar(bot.Transform.Position2D + toMoney * 1.5f, 0f, new Vector2(-toMoney.Y, toMoney.X));
        // The bot gets a moment to notice the car before its position is recorded, because the
        // later comparison is exact.
        MatchRun.Seconds(rt, 0.1f);
        var held = bot.Transform.Position;
        MatchRun.Seconds(rt, 1f);
        // CanMove is true while the bot is held back and false once it walks on, the reverse of
        // what the name suggests.
        Assert.True(bot.CanMove);
        Assert.Equal(held, bot.Transform.Position);

        GameObject.Destroy(car);
        MatchRun.Seconds(rt, 0.5f);
        Assert.False(bot.CanMove);
        Assert.NotEqual(held, bot.Transform.Position);
    }

    [Fact]
    public void Three_bots_play_the_bank_street_until_the_clock_runs_out()
    {
        using var rt = MatchRun.Start("BankGame", 11, ("PlayerNumers", 1), ("IsCups", 1));
        var game = MatchRun.Find<BankgameController>(rt)!;
        // The match must still run at 85 s and be over by 87 s, so it is the clock that ends it.
        Assert.False(MatchRun.Until(rt, () => game.IsGameOver, 85f));
        Assert.True(MatchRun.Until(rt, () => game.IsGameOver, 2f), "the clock never ended the match");
        // More than ten boxes delivered and unequal scores show that the bots really play instead
        // of standing about.
        Assert.True(game.ColorCount.Sum() > 10);
        Assert.True(game.ColorCount.Distinct().Count() > 1);
        Assert.True(GameObject.FindGameObjectsWithTag("Chikken").Count <= MoneySpawner.MaxOnField);

        // Another second after the end would expose a second report; the game's end must be logged
        // just once.
        MatchRun.Seconds(rt, 1f);
        Assert.Equal(1, rt.Platform.Analytics.Count("game_end_15"));
        Assert.Empty(rt.Log.Exceptions);
    }
}
