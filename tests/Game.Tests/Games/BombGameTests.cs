/*
 * Tests a bomb match from the order of the drops to the final ranking, and the drop layouts on
 * their own. Match starts a game with chosen settings; Quiet then stops the controller's own drops
 * and the players, after which a test calls SpawnNext or BlastAt itself. A disabled controller
 * still records falls and ends the match, so rankings can be tested in that state. Tests that need
 * seated players let 1.3 s pass first. The layout tests start no match and only read the rows of
 * BombLayouts.
 */
using System.Numerics;
using Prattfeld.Engine;
using Prattfeld.Games.Bomb;
using Prattfeld.Match;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Games;

/// <summary>The drop routine, the bombs, the blasts and how players drop out of a bomb match.</summary>
public class BombGameTests
{
    /// <summary>
    /// The defaults give free play with one person; isCups: 1 switches to a cup match, where the
    /// points per slot are checked.
    /// </summary>
    private static GameRuntime Match(int playerNumers = 1, int needBot = 0, int isCups = 0, int seed = 3) =>
        MatchRun.Start(BomberScene.SceneName, seed,
            (SettingKeys.PlayerNumers, playerNumers), (SettingKeys.NeedBot, needBot), (SettingKeys.IsCups, isCups));

    private static BombGameController Controller(GameRuntime rt) => MatchRun.Find<BombGameController>(rt)!;

    /// <summary>
    /// Looks the player up by name and throws if none is found, so tests fetch a player before a
    /// blast removes it.
    /// </summary>
    private static BombPlayer P(string name) => GameObject.Find(name)!.GetComponent<BombPlayer>()!;

    /// <summary>
    /// Reads the points stored for a slot, counted from 1, which is where a cup match leaves its
    /// ranking.
    /// </summary>
    private static int Key(GameRuntime rt, int slot) => rt.Preferences.GetInt(PlayerSlots.NewCountKey(slot));

    /// <summary>Stops the drops and the players so a test can place blasts itself.</summary>
    private static BombGameController Quiet(GameRuntime rt)
    {
        // One frame must run before the controller is disabled, so that it has started and its
        // shuffled list is filled.
        rt.Frame(MatchRun.Frame);
        var c = Controller(rt);
        c.Enabled = false;
        foreach (var go in GameObject.FindGameObjectsWithTag("Player")) go.GetComponent<BombPlayer>()!.IsSMove = false;
        return c;
    }

    /// <summary>
    /// Takes the blast from the controller's pool, which must exist by now; the tests call Quiet
    /// first.
    /// </summary>
    private static GameObject BlastAt(BombGameController c, Vector2 at) =>
        c.Pool!.Take(BomberScene.Blast, at.ToVector3(), Quaternion.Identity);

    [Fact]
    public void Groups_come_as_the_opener_then_one_shuffled_order_round_and_round()
    {
        using var rt = Match();
        var c = Quiet(rt);
        int n = c.Hazards.Length;
        Assert.Equal(n, c.someList.Count);
        // Sorted by name, both lists must be equal: the shuffle may reorder the groups but neither
        // lose nor repeat one.
        Assert.Equal(c.Hazards.OrderBy(t => t.Name), c.someList.OrderBy(t => t.Name));

        var seen = new List<string>();
        // 2n + 1 drops cover the opener and two full rounds.
        for (int i = 0; i < 2 * n + 1; i++)
        {
            c.SpawnNext();
            seen.Add(c.CurrentGroup!.GameObject.Name);
            // Each group is removed before the next is dropped, so they don't pile up on the
            // field.
            c.CurrentGroup.Remove();
        }
        var order = c.someList.Select(t => t.Name).ToList();
        Assert.Equal(c.hazard0!.Name, seen[0]);
        Assert.Equal(order, seen.Skip(1).Take(n));
        // The second round repeats the order of the first, so the list is shuffled once per match
        // and not once per round.
        Assert.Equal(order, seen.Skip(1 + n).Take(n));
    }

    [Fact]
    public void Different_seeds_shuffle_differently()
    {
        var orders = new HashSet<string>();
        foreach (int seed in new[] { 1, 2, 3, 4 })
        {
            using var rt = Match(seed: seed);
            rt.Frame(MatchRun.Frame);
            orders.Add(string.Join(",", Controller(rt).someList.Select(t => t.Name)));
        }
        // Two seeds may happen to give the same order, so more than one order among four seeds is
        // enough.
        Assert.True(orders.Count > 1);
    }

    /// <summary>
    /// Life falls by 0.15 with each group, from 2.85 for the first: the tenth gets 1.5 and the
    /// twentieth 0. It is not held at zero, as the 22nd has -0.3.
    /// </summary>
    [Theory]
    [InlineData(1, 2.85f)]
    [InlineData(2, 2.7f)]
    [InlineData(10, 1.5f)]
    [InlineData(20, 0f)]
    [InlineData(22, -0.3f)]
    public void Each_group_lives_a_little_less_than_the_one_before(int group, float life)
    {
        using var rt = Match();
        var c = Quiet(rt);
        for (int i = 0; i < group; i++)
        {
            c.SpawnNext();
            // The last group is kept because its lifetime is read below.
            if (i < group - 1) c.CurrentGroup!.Remove();
        }
        Assert.Equal(life, c.CurrentGroup!.MyLifeTime, 3);
    }

    /// <summary>
    /// A count of -3 goes back to 0 and drops nothing. A count of 99 drops the first group of the
    /// shuffled list, not the opener, and leaves the count at 2.
    /// </summary>
    [Theory]
    [InlineData("negative: reset, nothing this time", -3, 0, false)]
    [InlineData("past the end: round to the first", 99, 2, true)]
    public void A_count_out_of_range_is_brought_back(string why, int count, int after, bool spawns)
    {
        using var rt = Match();
        var c = Quiet(rt);
        c.HazartCount = count;
        c.SpawnNext();
        Assert.True(c.HazartCount == after, why);
        Assert.Equal(spawns ? 1 : 0, c.GroupsSpawned);
        if (spawns) Assert.Equal(c.someList[0].Name, c.CurrentGroup!.GameObject.Name);
    }

    [Fact]
    public void Bombs_go_off_within_a_fifth_of_a_second_after_their_group_and_leave_blasts()
    {
        using var rt = Match();
        var c = Quiet(rt);
        c.SpawnNext();
        var group = c.CurrentGroup!;
        var bombs = group.Hazard.Select(h => h!.GetComponent<HazardAnimationScript>()!).ToList();
        // The first group lives 2.85 s, and each bomb adds up to 0.2 s of its own, hence the range
        // up to 3.05.
        Assert.All(bombs, b => Assert.InRange(b.FuseTime, 2.85f, 3.05f));
        Assert.True(bombs.Select(b => b.FuseTime).Distinct().Count() > 1, "bombs of one group go off at slightly different moments");

        // At 2.8 s even the shortest fuse still burns; the further 0.3 s below leads to 3.1 s,
        // past the longest one.
        MatchRun.Seconds(rt, 2.8f);
        Assert.All(bombs, b => Assert.True(b.GameObject.ActiveSelf));
        Assert.Contains(BombSounds.Warning.Name, rt.Audio.Played);
        MatchRun.Seconds(rt, 0.3f);
        Assert.All(bombs, b => Assert.False(b.GameObject.ActiveSelf));
        // One explosion sound for each bomb shows that each went off, and only once.
        Assert.Equal(bombs.Count, rt.Audio.Played.Count(p => p == BombSounds.Explosion.Name));
        MatchRun.Seconds(rt, 0.5f);
        Assert.False(group.GameObject.ActiveSelf);
    }

    [Fact]
    public void Groups_with_no_life_left_still_blow_up_and_the_drops_keep_coming()
    {
        using var rt = Match();
        var c = Controller(rt);
        // Set before the first drop, this makes groups start without any life left, so the test
        // need not play through twenty of them.
        c.spawnWait = -2f;
        MatchRun.Seconds(rt, 1.3f);
        // Out of every blast's reach, so the match runs on.
        foreach (var go in GameObject.FindGameObjectsWithTag("Player"))
        {
            go.GetComponent<BombPlayer>()!.IsSMove = false;
            // Besides being far away, the players stand 5 units apart by slot, so they don't crowd
            // one another.
            go.Transform.Position2D = new Vector2(300f, PlayerSlots.SlotOfName(go.Name) * 5f);
        }
        // The first group comes only after startWait, so the count is taken once that time has
        // passed.
        MatchRun.Seconds(rt, c.startWait);
        int before = c.GroupsSpawned;
        Assert.True(before >= 1);
        MatchRun.Seconds(rt, 3f);
        // More than three further groups in 3 s show that a lifetime below zero neither stalls the
        // drops nor ends them.
        Assert.True(c.GroupsSpawned > before + 3, $"only {c.GroupsSpawned - before} more groups");
        Assert.Empty(rt.Log.Exceptions);
    }

    [Fact]
    public void A_blast_puts_a_player_out_with_its_name_even_in_free_play()
    {
        using var rt = Match(playerNumers: 4);
        MatchRun.Seconds(rt, 1.3f);
        var c = Quiet(rt);
        var red = P("PlayerRed");
        // The position is copied while Red still exists, and both blasts are placed from it.
        var at = red.Transform.Position2D;
        BlastAt(c, at);
        // The second blast overlaps the first, so Red is caught by two at once and must still
        // count as a single fall.
        BlastAt(c, at + new Vector2(0.2f, 0));

        MatchRun.Seconds(rt, 0.1f);
        // The player is destroyed, not just hidden. ListNumber drops from four to three and the
        // name is listed once.
        Assert.False(red.GameObject.IsAlive);
        Assert.Equal(["PlayerRed"], c.Names);
        Assert.Equal(3, c.ListNumber);
        Assert.Contains(BombSounds.Out.Name, rt.Audio.Played);
    }

    [Fact]
    public void A_spent_blast_no_longer_hurts()
    {
        using var rt = Match(playerNumers: 4);
        MatchRun.Seconds(rt, 1.3f);
        var c = Quiet(rt);
        var blast = BlastAt(c, Vector2.Zero);
        // Half a second is enough for the blast to be spent; only then is Green put on the spot
        // where it went off.
        MatchRun.Seconds(rt, 0.5f);
        var green = P("PlayerGreen");
        green.Transform.Position2D = Vector2.Zero;
        MatchRun.Seconds(rt, 0.2f);
        Assert.True(green.GameObject.IsAlive);
        Assert.False(blast.GetComponent<BombBlast>()!.IsDeadly);
    }

    [Fact]
    public void Players_caught_one_by_one_are_ranked_by_their_falls()
    {
        using var rt = Match(isCups: 1);
        MatchRun.Seconds(rt, 1.3f);
        var c = Quiet(rt);
        // The pause after each blast keeps the falls apart in time, so Green is first out, Red
        // second and Yellow third.
        foreach (var name in new[] { "PlayerGreen", "PlayerRed", "PlayerYellow" })
        {
            BlastAt(c, P(name).Transform.Position2D);
            MatchRun.Seconds(rt, 0.5f);
        }
        Assert.True(c.IsGameOver);
        Assert.True(c.IsBlueTrue);
        // In slot order Red, Blue, Green, Yellow: the first out gets 0, the second 1, the third 2,
        // and Blue as survivor 3.
        Assert.Equal([1, 3, 0, 2], Enumerable.Range(1, 4).Select(s => Key(rt, s)));
        Assert.Equal(1, rt.Platform.Analytics.Count("game_end_" + BombGameController.GameId));
    }

    [Fact]
    public void The_last_two_caught_together_is_a_draw()
    {
        using var rt = Match(isCups: 1);
        MatchRun.Seconds(rt, 1.3f);
        var c = Quiet(rt);
        BlastAt(c, P("PlayerRed").Transform.Position2D);
        MatchRun.Seconds(rt, 0.5f);
        BlastAt(c, P("PlayerBlue").Transform.Position2D);
        MatchRun.Seconds(rt, 0.5f);
        // Both blasts are placed with no frame between them, so the last two players fall together
        // and nobody survives to win.
        BlastAt(c, P("PlayerGreen").Transform.Position2D);
        BlastAt(c, P("PlayerYellow").Transform.Position2D);
        MatchRun.Seconds(rt, 0.5f);

        var flow = MatchRun.Flow(rt);
        Assert.True(flow.IsGameOver);
        Assert.True(flow.GameOverTie!.ActiveSelf);
        // In a draw the tie sign shows alone; no player's winner object may be lit beside it.
        Assert.DoesNotContain(flow.WinObject, w => w!.ActiveSelf);
        Assert.Equal(0, Key(rt, 1));
        Assert.Equal(1, Key(rt, 2));
        // Of the two caught together, the one listed first gets the third-out points; the other keeps 0.
        Assert.Equal([0, 2], new[] { Key(rt, 3), Key(rt, 4) }.Order());
    }

    [Fact]
    public void Seating_turns_on_people_with_sticks_and_separate_bots()
    {
        // Two people and bots asked for: the first two slots go to people, and bots fill the other
        // two.
        using var rt = Match(playerNumers: 2, needBot: 1);
        MatchRun.Seconds(rt, 1.3f);
        var flow = MatchRun.Flow(rt);
        Assert.Equal(4, flow.ActivePlayers.Length);
        Assert.False(P("PlayerBlue").IsAIPlayer);
        Assert.True(P("PlayerGreen").IsAIPlayer);
        // JoystickObject is indexed from 0, so index 1 is Blue's stick and index 2 Green's, which
        // stays off for a bot.
        Assert.True(flow.JoystickObject[1]!.ActiveSelf);
        Assert.False(flow.JoystickObject[2]!.ActiveSelf);
        Assert.All(flow.ActivePlayers, p => Assert.True(p.GetComponent<BombPlayer>()!.IsSMove));
    }

    [Fact]
    public void A_person_walks_with_the_slot_stick()
    {
        using var rt = Match();
        MatchRun.Seconds(rt, 1.3f);
        var red = P("PlayerRed");
        var start = red.Transform.Position2D;
        rt.Input.SetAxis(SlotInput.HorizontalAxis(1), 1f);
        MatchRun.Seconds(rt, 0.5f);
        float moved = red.Transform.Position2D.X - start.X;
        // Half a second at full stick should cover about half of HumanSpeed; the band from 0.4 to
        // 0.6 allows for speeding up and frame rounding.
        Assert.InRange(moved, BomberScene.HumanSpeed * 0.4f, BomberScene.HumanSpeed * 0.6f);
        Assert.Contains(rt.Audio.Played, p => p == BombSounds.Step1.Name || p == BombSounds.Step2.Name);
    }

    [Fact]
    public void A_bot_walks_to_the_nearest_safe_spot_and_rests_there_a_while()
    {
        using var rt = Match();
        MatchRun.Seconds(rt, 1.3f);
        var c = Controller(rt);
        // With the controller off, the group dropped by hand below is the only one, so the bot's
        // goal can't change under it.
        c.Enabled = false;
        var green = P("PlayerGreen");
        // Green starts in the bottom-right corner; the opener leaves that ring of cells free.
        green.Transform.Position2D = BomberScene.CellCentre(5, 3) + new Vector2(0, 0.9f);
        c.SpawnNext();
        var target = BomberScene.CellCentre(5, 3);

        Assert.True(MatchRun.Until(rt, () => Vector2.Distance(green.Transform.Position2D, target) <= BombPlayer.ArriveDistance, 3f),
            $"still at {green.Transform.Position2D}, target {target}, puck {green.Puck?.Name}");
        // Here CanMove is false while the bot rests, unlike ChikkenPlayer's flag of the same name,
        // which is true while that bot is held.
        Assert.True(MatchRun.Until(rt, () => !green.CanMove, 0.1f));
        MatchRun.Seconds(rt, 0.5f);
        Assert.False(green.CanMove);
        // Still resting after 0.5 s and walking again within 0.3 s more, so the rest lasts
        // somewhere between half a second and 0.9 s.
        Assert.True(MatchRun.Until(rt, () => green.CanMove, 0.3f));
    }

    [Fact]
    public void Two_bots_by_one_safe_spot_make_for_two_different_ones()
    {
        using var rt = Match();
        MatchRun.Seconds(rt, 1.3f);
        var c = Controller(rt);
        c.Enabled = false;
        var green = P("PlayerGreen");
        var yellow = P("PlayerYellow");
        // Both just above the free cell (3, 0) of the opener's ring, Green a little nearer.
        green.Transform.Position2D = BomberScene.CellCentre(3, 0) + new Vector2(0.3f, 0.4f);
        // Green is 0.5 from the centre of the cell and Yellow about 0.64, so Green has the better
        // claim to it.
        yellow.Transform.Position2D = BomberScene.CellCentre(3, 0) + new Vector2(-0.4f, 0.5f);
        c.SpawnNext();
        MatchRun.Seconds(rt, 0.2f);
        Assert.Equal("SafeSpot3_0", green.Puck?.Name);
        Assert.NotNull(yellow.Puck);
        // Yellow must have a goal, but not the spot Green is heading for.
        Assert.NotEqual("SafeSpot3_0", yellow.Puck!.Name);
        MatchRun.Seconds(rt, 2f);
        // Two seconds give both bots time to arrive; nearly a full cell between them shows that
        // they didn't end up on one spot.
        Assert.True(Vector2.Distance(green.Transform.Position2D, yellow.Transform.Position2D) > BomberScene.Cell * 0.9f,
            "The two bots ended up sharing a cell.");
    }
}

/// <summary>
/// Checks the drop layouts as plain text rows, where a column and a row name a cell, without
/// starting a match.
/// </summary>
public class BombLayoutTests
{
    public static TheoryData<string> Layouts()
    {
        // The opener is kept apart from Others, so it is added by hand; a layout added to Others
        // is tested without further work.
        var data = new TheoryData<string> { BombLayouts.Opener.name };
        foreach (var (name, _) in BombLayouts.Others) data.Add(name);
        return data;
    }

    // Groups keep getting shorter, so from every bomb cell a single step must reach a free one.
    [Theory]
    [MemberData(nameof(Layouts))]
    public void Every_bomb_cell_has_a_free_cell_beside_it(string name)
    {
        var rows = name == BombLayouts.Opener.name ? BombLayouts.Opener.rows : BombLayouts.Others.First(l => l.name == name).rows;
        Assert.Equal(BombLayouts.Rows, rows.Length);
        for (int r = 0; r < BombLayouts.Rows; r++)
        {
            // Each row's length is checked before its cells are read. IsTrap takes the column
            // first and then the row, the other way round from rows[r][col].
            Assert.Equal(BombLayouts.Columns, rows[r].Length);
            for (int col = 0; col < BombLayouts.Columns; col++)
                Assert.False(BombLayouts.IsTrap(rows, col, r), $"{name}: the bomb at column {col}, row {r} leaves no way out.");
        }
    }

    [Fact]
    public void A_solid_block_of_bombs_traps_its_middle()
    {
        // Three full rows lie above one empty row, so only cells of the third row have a free cell
        // beside them.
        string[] rows = ["#######", "#######", "#######", "......."];
        // The corner shows that the edge of the field is no way out: all its neighbours inside the
        // field hold bombs.
        Assert.True(BombLayouts.IsTrap(rows, 0, 0));
        Assert.True(BombLayouts.IsTrap(rows, 3, 0));
        // The bomb in the third row can step down into the empty one, and the last cell is free
        // itself, so neither is a trap.
        Assert.False(BombLayouts.IsTrap(rows, 3, 2));
        Assert.False(BombLayouts.IsTrap(rows, 3, 3));
    }
}
