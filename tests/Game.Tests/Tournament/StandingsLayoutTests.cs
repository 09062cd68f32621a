/*
 * Checks the geometry of both standings scenes from their loaded objects, without drawing them. Of
 * turns a named object's position and image size into a Box, and the test compares the four cards
 * with each other and, in the versus scene, with their side panels. Faults are collected first, so
 * one failure lists them together.
 */
using System.Numerics;
using Prattfeld.Engine;
using Prattfeld.Match;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Tournament;

public class StandingsLayoutTests
{
    private readonly record struct Box(string Name, Vector2 Centre, Vector2 Size)
    {
        /// <summary>
        /// The comparison is strict, so touching edges pass: widths 2 and 4 with centres 3 apart
        /// give 3 &lt; 3, which is no overlap.
        /// </summary>
        public bool Overlaps(Box o) =>
            MathF.Abs(Centre.X - o.Centre.X) < (Size.X + o.Size.X) / 2 && MathF.Abs(Centre.Y - o.Centre.Y) < (Size.Y + o.Size.Y) / 2;

        /// <summary>
        /// A flush edge counts as inside: width 2 in width 6, centres 2 apart, gives 2 + 1 &lt;= 3.
        /// </summary>
        public bool Inside(Box o) =>
            MathF.Abs(Centre.X - o.Centre.X) + Size.X / 2 <= o.Size.X / 2 && MathF.Abs(Centre.Y - o.Centre.Y) + Size.Y / 2 <= o.Size.Y / 2;
    }

    private static Box Of(GameRuntime rt, string path)
    {
        var all = new List<GameObject>();
        rt.Scenes.AllObjects(all);
        // A path is a bare name or "Parent/Name"; with a slash, the direct parent must match too,
        // since several columns have a "Card".
        var go = all.Find(g => g.Name == path.Split('/')[^1] && (path.IndexOf('/') < 0 || g.Transform.Parent?.GameObject.Name == path.Split('/')[0]))
            ?? throw new InvalidOperationException("no " + path);
        return new Box(path, go.Transform.Position2D, go.GetComponent<Image>()!.Size);
    }

    [Theory]
    [InlineData(SceneNames.Tournament)]
    [InlineData(SceneNames.TournamentVS)]
    public void Each_seat_column_stands_apart_and_team_mates_stay_on_their_side(string scene)
    {
        using var rt = MatchRun.Start(scene, 1, (SettingKeys.PlayerNumers, 4), (SettingKeys.IsCups, 1));
        rt.Frame(MatchRun.Frame);
        var cards = new List<Box>();
        for (int slot = 1; slot <= 4; slot++) cards.Add(Of(rt, "Column" + PlayerSlots.Colour(slot) + "/Card"));

        var faults = new List<string>();
        for (int i = 0; i < cards.Count; i++)
            for (int j = i + 1; j < cards.Count; j++)
                if (cards[i].Overlaps(cards[j])) faults.Add($"{cards[i].Name} overlaps {cards[j].Name}");
        if (scene == SceneNames.TournamentVS)
        {
            // Red and Yellow play together on the left, Blue and Green on the right.
            var left = Of(rt, "RedSide");
            var right = Of(rt, "BlueSide");
            foreach (var (slot, side) in new[] { (1, left), (4, left), (2, right), (3, right) })
                if (!cards[slot - 1].Inside(side)) faults.Add($"{cards[slot - 1].Name} sticks out of {side.Name}");
        }
        Assert.True(faults.Count == 0, string.Join("; ", faults));
    }
}
