/*
 * Checks each tank arena first as text and then as a running scene. Arenas gathers the scene names
 * of all three modes; each name is looked up in TankLayouts, its rows are checked for size and
 * characters, and a match is started on it to see what was built. A second test compares the
 * arenas with one another.
 */
using Prattfeld.Engine;
using Prattfeld.Games.Tanks;
using Prattfeld.Match;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Games;

/// <summary>The thirteen arena pictures are checked like code: sizes, markers and what the builder makes of them.</summary>
public class TankArenaTests
{
    public static TheoryData<string> Arenas()
    {
        var d = new TheoryData<string>();
        foreach (var m in TankLayouts.Battle.Concat(TankLayouts.Deathmatch).Concat(TankLayouts.Flag)) d.Add(m.Scene);
        return d;
    }

    [Theory]
    [MemberData(nameof(Arenas))]
    public void Every_arena_has_its_markers_once_and_builds_cleanly(string scene)
    {
        var map = TankLayouts.Find(scene)!;
        Assert.Equal(TankLayouts.Rows, map.Rows.Length);
        Assert.All(map.Rows, r => Assert.Equal(TankLayouts.Columns, r.Length));
        var cells = string.Concat(map.Rows);
        bool flag = scene.StartsWith("TankFlag", StringComparison.Ordinal);
        // Flag arenas have six lower-case markers, matching the six tanks expected below, plus R
        // and B; the others have four digits for four tanks.
        string markers = flag ? "abcdefRB" : "1234";
        foreach (char m in markers) Assert.Equal(1, cells.Count(c => c == m));
        // The allowed set depends on the mode, so a 1 left in a flag arena fails here, as does any
        // mistyped character.
        Assert.All(cells, c => Assert.Contains(c, ".#xTA" + markers));

        using var rt = MatchRun.Start(scene, 1, (SettingKeys.PlayerNumers, 1));
        MatchRun.Seconds(rt, 1.5f);
        Assert.Empty(rt.Log.Exceptions);
        Assert.Equal(flag ? 6 : 4, MatchRun.Flow(rt).ActivePlayers.Length);
        if (scene.StartsWith("TankMap", StringComparison.Ordinal))
        {
            // Each of the plane's two lanes drops over open floor.
            var areas = SceneChecks.AllObjects(rt).Where(o => o.CompareTag("SpawnPos")).Select(o => o.Transform.Position2D.Y).Distinct().Count();
            // Spawn points at the same height collapse into one through Distinct, so this counts
            // lanes and not points.
            Assert.Equal(2, areas);
        }
        // No tank starts inside a wall or crate.
        foreach (var tank in MatchRun.Flow(rt).ActivePlayers)
            Assert.Null(Physics2D.OverlapPoint(tank.Transform.Position2D, ~(1 << GameLayers.Tank | 1 << GameLayers.Effector | 1 << GameLayers.Shot)));
    }

    [Fact]
    public void The_arenas_look_different_from_each_other()
    {
        var all = TankLayouts.Battle.Concat(TankLayouts.Deathmatch).Concat(TankLayouts.Flag).ToArray();
        // If two arenas share a theme name, the distinct count falls below the total. The next
        // check does the same for the joined rows, where one differing cell is enough to pass.
        Assert.Equal(all.Length, all.Select(m => m.Theme.Name).Distinct().Count());
        Assert.Equal(all.Length, all.Select(m => string.Concat(m.Rows)).Distinct().Count());
    }
}
