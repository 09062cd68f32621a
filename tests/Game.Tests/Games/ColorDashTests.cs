/*
 * Tests the colour game's rules on a running scene: painting and stealing tiles, cashing them in
 * at colour boxes, rocket stuns, box spawning and bot behaviour. Floor starts a match and cancels
 * the first box, BoxAt puts a box on a chosen spawn point, and the tests then move painters or
 * call their Take methods directly. Who holds a tile is read from the tile object's name, which is
 * compared with a painter's BlockName or the neutral name. Box counters are separate from the
 * boxes, so a test that checks a counter sets it by hand after BoxAt.
 */
using System.Numerics;
using Prattfeld.Engine;
using Prattfeld.Games.ColorDash;
using Prattfeld.Match;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Games;

public class ColorDashTests
{
    /// <summary>Four people (so no bot wanders about), the match started, no box out yet.</summary>
    private static GameRuntime Floor(out ColorGameController game, int players = 4)
    {
        var rt = MatchRun.Start(ColorDashScene.SceneName, 3, ("PlayerNumers", players));
        // Runs past the count-in; IsStart is asserted below because the tests rely on a live
        // match.
        MatchRun.Seconds(rt, 1.5f);
        game = MatchRun.Find<ColorGameController>(rt)!;
        Assert.True(game.IsStart);
        game.CancelInvoke(); // no first box: each test places its own
        return rt;
    }

    private static ColorPlayer Painter(string name) => GameObject.Find(name)!.GetComponent<ColorPlayer>()!;

    private static List<GameObject> Tiles() => GameObject.FindGameObjectsWithTag(ColorDashScene.TileTag);

    /// <summary>
    /// Picks the tile whose centre is nearest, so the position need not be exact.
    /// </summary>
    private static GameObject TileAt(Vector2 at) => Tiles().OrderBy(t => Vector2.Distance(t.Transform.Position2D, at)).First();

    private static Color TileColour(GameObject tile) => tile.GetComponent<ColorTile>()!.Colour;

    /// <summary>
    /// Spawn draws from Points, so a pool of one entry fixes the result, and the box carries that
    /// point's name. The pool is then rebuilt as every spawn point except this one. That also puts
    /// back a point still held by an earlier box: after BoxAt for 0 and then 1, point 0 is in the
    /// pool again. The box counters are left to the caller.
    /// </summary>
    private static GameObject BoxAt(ColorGameController game, Template template, int point)
    {
        // Take every other point away for a moment so the draw lands on the wanted one.
        var keep = game.SpawnPosition[point];
        game.Points.Clear();
        game.Points.Add(keep);
        var box = game.Spawn(template)!;
        game.Points.Clear();
        game.Points.AddRange(game.SpawnPosition.Where(p => p != keep));
        return box;
    }

    [Theory]
    [InlineData(12)]
    [InlineData(0)]
    public void A_colour_box_cashes_in_every_held_tile_and_frees_its_point(int held)
    {
        using var rt = Floor(out var game);
        var red = Painter("PlayerRed");
        // Red has already painted tiles during the count-in. Renaming them to neutral makes the
        // claimed tiles the only ones Red holds at this point.
        foreach (var t in Tiles()) if (t.Name == red.BlockName) t.Name = ColorPlayer.NeutralBlockName;
        var claimed = Tiles().Take(held).ToList();
        foreach (var t in claimed) t.Name = red.BlockName;

        var box = BoxAt(game, ColorDashScene.ColorBoxTemplate, 3);
        game.ColorBoxCount = 1;
        string point = box.Name;
        // Red starts 1.2 units left of the box and walks right into it, so the real touch is
        // tested rather than a direct call.
        red.Transform.Position2D = box.Transform.Position2D + new Vector2(-1.2f, 0);
        rt.Input.SetAxis("Horizontal1", 1f);
        Assert.True(MatchRun.Until(rt, () => !box.ActiveInHierarchy, 2f), "Red never reached the box");
        rt.Input.SetAxis("Horizontal1", 0f);

        // Walking there paints a few more tiles; only those held at the touch count.
        int score = game.ColorCount[0];
        // With 12 tiles held the score is 12 plus whatever Red painted on the way, so only a lower
        // bound can be asserted.
        Assert.True(score >= held);
        Assert.All(claimed, t => Assert.Equal(ColorPlayer.NeutralBlockName, t.Name));
        Assert.All(claimed, t => Assert.Equal(ColorDashArt.Neutral, TileColour(t)));
        Assert.DoesNotContain(Tiles(), t => t.Name == red.BlockName && claimed.Contains(t));
        // The popup is found by its object name and its parent's name, and must show the very
        // score that was added.
        var label = SceneChecks.AllObjects(rt).First(o => o.Name == "Text" && o.Transform.Parent?.GameObject.Name == "CountText" && o.ActiveInHierarchy);
        Assert.Equal("+" + score, label.GetComponent<Label>()!.Text);
        Assert.Equal(0, game.ColorBoxCount);
        Assert.Contains(game.Points, p => p.Name == point);
    }

    [Fact]
    public void A_tile_stolen_by_another_painter_counts_only_for_the_thief()
    {
        using var rt = Floor(out var game);
        var red = Painter("PlayerRed");
        var blue = Painter("PlayerBlue");
        var spot = ColorDashScene.TileCentre(6, 3);
        var tile = TileAt(spot);

        red.Transform.Position2D = spot;
        // A short run gives the physics steps time to notice that the painter now stands on the
        // tile.
        MatchRun.Seconds(rt, 0.1f);
        Assert.Equal(red.BlockName, tile.Name);
        Assert.Equal(red.MyColor, TileColour(tile));
        // Red leaves for column 0 before Blue arrives, so Blue alone touches the tile when it
        // changes hands.
        red.Transform.Position2D = ColorDashScene.TileCentre(0, 3);
        MatchRun.Seconds(rt, 0.1f);
        blue.Transform.Position2D = spot;
        MatchRun.Seconds(rt, 0.1f);
        Assert.Equal(blue.BlockName, tile.Name);
        Assert.Equal(blue.MyColor, TileColour(tile));

        // Counted before cashing in, because taking a box turns the held tiles neutral again.
        int redTiles = Tiles().Count(t => t.Name == red.BlockName);
        int blueTiles = Tiles().Count(t => t.Name == blue.BlockName);
        // Direct calls involve no walking, so the scores can be compared exactly. Each painter
        // needs a box of its own, since a box pays out once.
        red.TakeColorBox(BoxAt(game, ColorDashScene.ColorBoxTemplate, 0));
        blue.TakeColorBox(BoxAt(game, ColorDashScene.ColorBoxTemplate, 1));
        Assert.Equal(redTiles, game.ColorCount[0]);
        Assert.Equal(blueTiles, game.ColorCount[1]);
        Assert.Equal(ColorPlayer.NeutralBlockName, tile.Name);
    }

    [Fact]
    public void Two_painters_touching_one_box_in_the_same_step_cash_it_once()
    {
        using var rt = Floor(out var game);
        var red = Painter("PlayerRed");
        var blue = Painter("PlayerBlue");
        var box = BoxAt(game, ColorDashScene.ColorBoxTemplate, 4);
        game.ColorBoxCount = 1;
        int redBefore = Tiles().Count(t => t.Name == red.BlockName);
        // Guards the test itself: if Red held nothing, a score of 0 would prove nothing.
        Assert.True(redBefore > 0);
        int blueBefore = Tiles().Count(t => t.Name == blue.BlockName);

        // No frame runs between the two calls, which stands for two touches in one physics step.
        // The first call must mark the box as taken at once for the second to do nothing.
        red.TakeColorBox(box);
        blue.TakeColorBox(box);

        Assert.Equal(redBefore, game.ColorCount[0]);
        Assert.Equal(0, game.ColorCount[1]);
        Assert.Equal(blueBefore, Tiles().Count(t => t.Name == blue.BlockName));
        // The counter goes from 1 to 0 and not on to -1, and the point is back in the pool once,
        // not twice.
        Assert.Equal(0, game.ColorBoxCount);
        Assert.Single(game.Points, p => p.Name == box.Name);
    }

    // colour boxes out, colour timer, rocket boxes out, rocket timer -> what the next frame spawns
    [Theory]
    [InlineData(1, 5f, 0, 5f, "colour")]   // both due: the colour box takes the frame
    [InlineData(2, 9f, 0, 5f, "rocket")]   // two colour boxes out: no third, rockets keep coming
    [InlineData(2, 9f, 3, 9f, "")]         // both kinds at their limit
    [InlineData(0, 4f, 0, 3f, "")]         // neither is due yet
    [InlineData(-1, 0f, -2, 0f, "")]       // counts below zero are put back to zero
    public void Boxes_spawn_one_per_frame_within_their_limits(int colour, float colourTimer, int rocket, float rocketTimer, string spawned)
    {
        using var rt = Floor(out var game);
        game.ColorBoxCount = colour;
        game.ColorTimer = colourTimer;
        game.RocketBoxCount = rocket;
        game.RocketTimer = rocketTimer;
        int free = game.Points.Count;
        // Exactly one frame runs, so a second box due at the same time has to wait.
        rt.Frame(MatchRun.Frame);

        // For the row (1, 5, 0, 5) this expects 1 + 1 = 2 colour boxes and 0 rocket boxes. For
        // (-1, 0, -2, 0) it expects 0 and 0, as negative counts are raised to zero.
        Assert.Equal(Math.Max(0, colour) + (spawned == "colour" ? 1 : 0), game.ColorBoxCount);
        Assert.Equal(Math.Max(0, rocket) + (spawned == "rocket" ? 1 : 0), game.RocketBoxCount);
        Assert.Equal(free - (spawned == "" ? 0 : 1), game.Points.Count);
        // The counters were set by hand with no boxes behind them, so the scene holds just the box
        // this frame spawned, found by its tag.
        Assert.Equal(spawned == "colour" ? 1 : 0, GameObject.FindGameObjectsWithTag("Finish").Count);
        Assert.Equal(spawned == "rocket" ? 1 : 0, GameObject.FindGameObjectsWithTag("Rocket").Count);
    }

    [Fact]
    public void An_expired_box_leaves_a_puff_and_its_point_can_be_drawn_again()
    {
        using var rt = Floor(out var game);
        // Intervals this long keep the game from spawning a box of its own, which could take the
        // freed point or change the counter.
        game.ColorInterval = game.RocketInterval = 1000f;
        var box = BoxAt(game, ColorDashScene.RocketBoxTemplate, 2);
        game.RocketBoxCount = 1;
        string point = box.Name;
        Assert.DoesNotContain(game.Points, p => p.Name == point);

        MatchRun.Seconds(rt, ColorDashScene.BoxLifeSeconds + 0.1f);
        Assert.False(box.ActiveInHierarchy);
        Assert.Equal(0, game.RocketBoxCount);
        Assert.Single(game.Points, p => p.Name == point);
        Assert.Contains(SceneChecks.AllObjects(rt), o => o.Name == "StarPuff" && o.ActiveInHierarchy);

        // Freeing a point that is already free adds nothing.
        game.AddName = point;
        game.AddPoint();
        Assert.Single(game.Points, p => p.Name == point);
        var again = BoxAt(game, ColorDashScene.ColorBoxTemplate, 2);
        Assert.Equal(point, again.Name);
        Assert.True(again.ActiveInHierarchy);
    }

    [Fact]
    public void Rockets_stun_whoever_they_hit_and_a_second_hit_stuns_again()
    {
        using var rt = Floor(out var game);
        var red = Painter("PlayerRed");
        var blue = Painter("PlayerBlue");
        red.Transform.Position2D = new Vector2(-3f, -0.2f);
        blue.Transform.Position2D = new Vector2(0f, -0.2f); // straight along the first rocket's path

        // TakeRocketBox sets off the volley without Red having to walk to the box.
        red.TakeRocketBox(BoxAt(game, ColorDashScene.RocketBoxTemplate, 0));
        // IsSMove is the flag for being free to move, so false means stunned.
        Assert.True(MatchRun.Until(rt, () => !blue.IsSMove, 1f), "the rocket never reached Blue");
        Assert.True(red.IsSMove, "the volley hit the painter who set it off");
        Assert.Single(blue.GameObject.GetComponentsInChildren<ColorDashEffect>(), e => e.Name == "DizzyStars");

        MatchRun.Seconds(rt, 1f);
        red.TakeRocketBox(BoxAt(game, ColorDashScene.RocketBoxTemplate, 1));
        // The second volley has to land while the first stun still runs, so PendingStuns reaches 2
        // and Blue wears two sets of stars.
        Assert.True(MatchRun.Until(rt, () => blue.PendingStuns == 2, 1f), "the second volley never hit");
        Assert.Equal(2, blue.GameObject.GetComponentsInChildren<ColorDashEffect>().Count(e => e.Name == "DizzyStars"));

        // The first stun to wear off frees the painter.
        Assert.True(MatchRun.Until(rt, () => blue.IsSMove, 2.5f));
        // Blue can move again although one stun is still counted, so IsSMove does not wait for
        // PendingStuns to reach 0.
        Assert.Equal(1, blue.PendingStuns);
    }

    [Fact]
    public void A_stun_that_wears_off_after_the_end_leaves_the_painter_frozen()
    {
        using var rt = Floor(out var game);
        var blue = Painter("PlayerBlue");
        blue.MoveOff();
        // With 0.01 seconds left the match ends during the next 0.2 seconds, long before the stun
        // does. The wait of StunSeconds further down then carries the test past the moment the
        // stun would have freed Blue.
        game.Flow.time = 0.01f;
        MatchRun.Seconds(rt, 0.2f);
        Assert.True(game.IsGameOver);
        MatchRun.Seconds(rt, ColorPlayer.StunSeconds);
        Assert.False(blue.IsSMove);
    }

    [Fact]
    public void Scores_stop_once_the_match_is_over()
    {
        using var rt = Floor(out var game);
        var red = Painter("PlayerRed");
        game.Flow.time = 0.01f;
        MatchRun.Seconds(rt, 0.2f);
        Assert.True(game.IsGameOver);
        int before = game.ColorCount[0];
        var box = BoxAt(game, ColorDashScene.ColorBoxTemplate, 5);
        red.TakeColorBox(box);
        Assert.Equal(before, game.ColorCount[0]);
        // The box stays out, so the call was turned down as a whole rather than taken without a
        // score.
        Assert.True(box.ActiveInHierarchy);
    }

    [Fact]
    public void A_bot_with_no_box_in_range_wanders_and_turns_away_from_walls()
    {
        // One person leaves the other three painters to bots.
        using var rt = Floor(out var game, players: 1);
        game.ColorBox = null;
        game.RocketBox = null;
        var bot = Painter("PlayerBlue");
        Assert.True(bot.IsAIPlayer);

        // Heading straight at the right wall from a unit away: it gives up the heading at once.
        bot.Transform.Position2D = ColorDashScene.TileCentre(13, 3);
        // A heading of zero points along positive X, straight at the right wall. A changed Z angle
        // after 0.1 seconds shows that the bot has turned.
        bot.euler = Vector3.Zero;
        bot.IsRotation = true;
        MatchRun.Seconds(rt, 0.1f);
        Assert.NotEqual(0f, bot.euler.Z);

        // Measured from after the turn, so the distance comes from wandering and not from the
        // placement above.
        var start = bot.Transform.Position2D;
        MatchRun.Seconds(rt, 4f);
        Assert.True(Vector2.Distance(start, bot.Transform.Position2D) > 1f, "the bot stood still");
        Assert.True(Tiles().Count(t => t.Name == bot.BlockName) > 3, "the bot painted almost nothing");
    }

    [Fact]
    public void A_bot_chases_the_box_its_sensor_sees_and_takes_it()
    {
        using var rt = Floor(out var game, players: 1);
        var bot = Painter("PlayerGreen");
        var box = BoxAt(game, ColorDashScene.ColorBoxTemplate, 8);
        game.ColorBoxCount = 1;
        // The offset puts the bot about 2.9 units from the box, and no input is given, so only its
        // own sensor and steering can bring it there.
        bot.Transform.Position2D = box.Transform.Position2D + new Vector2(2.5f, 1.5f);
        Assert.True(MatchRun.Until(rt, () => !box.ActiveInHierarchy, 3f), "the bot never reached the box");
        // Index 2 is Green. The bot paints on its way to the box, so it has something to cash in.
        Assert.True(game.ColorCount[2] > 0);
        Assert.Empty(rt.Log.Exceptions);
    }
}
