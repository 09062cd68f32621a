/*
 * Holds the tank arenas as text grids with their colour themes and plane lanes, and gives the
 * scene builder and the bots' path finder one shared way to read them. A scene name goes into
 * Find, which returns the map; from then on callers ask At for single cells, naming the column
 * before the row. The pictures are static data that nothing here changes after the type is
 * initialised. Static fields are set from top to bottom, so the themes and lanes have to stand
 * above the arena tables that use them.
 */
using Prattfeld.Engine;

namespace Prattfeld.Games.Tanks;

/// <summary>One arena: its scene name, look and the grid that the builder reads.</summary>
public sealed record TankMap(string Scene, TankTheme Theme, string[] Rows, int[] PlaneRows);

/// <summary>
/// The thirteen arenas as pictures, 18 cells wide and 10 high, top row first:
/// <c>#</c> wall, <c>x</c> crate a shell breaks, <c>T</c> turret that fires straight,
/// <c>A</c> turret that aims, <c>1</c>-<c>4</c> a slot's start, <c>R</c>/<c>B</c> the red and
/// blue bases with their flags, <c>a</c>-<c>f</c> the flag game's six spawn doors, and
/// <c>.</c> open floor. Starts keep clear of the corner where a seat's fire button sits and of
/// its controls card, so nobody starts hidden under either.
/// </summary>
public static class TankLayouts
{
    /// <summary>
    /// At indexes a picture line by column without looking at its length, so a line shorter than
    /// this throws and the tail of a longer one goes unread. TankScene derives the world width and
    /// the facing of turrets from this number, and TankPaths sizes its arrays by it.
    /// </summary>
    public const int Columns = 18;
    /// <summary>
    /// Counts picture lines, not to be mixed up with TankMap.Rows, which holds the lines
    /// themselves. A map with fewer lines than this throws as soon as the builder reads the missing
    /// one.
    /// </summary>
    public const int Rows = 10;

    /// <summary>
    /// Seven colours and a count follow the name, and they share the type int, so the compiler
    /// can't notice two of them swapped. The literals used here fit in 24 bits, which makes the
    /// casts to uint lossless. The last number is passed on as it is and doesn't become a colour.
    /// </summary>
    private static TankTheme Theme(string name, int back, int floor, int mark, int wall, int top, int crate, int band, int marks) =>
        new(name, Color.FromHex((uint)back), Color.FromHex((uint)floor), Color.FromHex((uint)mark), Color.FromHex((uint)wall),
            Color.FromHex((uint)top), Color.FromHex((uint)crate), Color.FromHex((uint)band), marks);

    /// <summary>
    /// Moved below the arena tables, a theme would still be null when they copy it, and the failure
    /// would show up later, in TankScene.Build at theme.Back.
    /// </summary>
    public static readonly TankTheme Meadow = Theme("Meadow", 0x2F5A2A, 0x7DBE5A, 0x5E9E43, 0x6B7B8C, 0x9AA8B8, 0xC98E4E, 0x8A5A2B, 70);
    public static readonly TankTheme Desert = Theme("Desert", 0x8A6234, 0xE8C987, 0xC9A663, 0xB0763E, 0xD39A5C, 0x9C7A52, 0x6A4E30, 55);
    public static readonly TankTheme Snow = Theme("Snow", 0x4B6784, 0xE6F0F8, 0xBFD3E6, 0x5E7A99, 0x8BA6C4, 0x8F6A4A, 0x5E442E, 60);
    public static readonly TankTheme City = Theme("City", 0x1B1F2A, 0x3C4352, 0x596276, 0x242935, 0x4B5468, 0xE0A030, 0x8A6014, 40);
    public static readonly TankTheme Lava = Theme("Lava", 0x2A0F0C, 0x4A2A24, 0xD9531E, 0x2B2222, 0x4E3D3A, 0x7A5A3E, 0x43301F, 45);
    public static readonly TankTheme Forest = Theme("Forest", 0x14301E, 0x3F7A46, 0x2C5E34, 0x5A4632, 0x7D6448, 0xA7784A, 0x6A4A2A, 90);
    public static readonly TankTheme Dock = Theme("Dock", 0x15344F, 0x8893A3, 0x6D7888, 0x2E4A66, 0x4B6E92, 0xC4573A, 0x7C3320, 35);
    public static readonly TankTheme Autumn = Theme("Autumn", 0x5A2E12, 0xD9A15A, 0xC06A2C, 0x7A5A48, 0xA27E68, 0x8E5B32, 0x5B3819, 80);
    public static readonly TankTheme Neon = Theme("Neon", 0x150F2E, 0x2A2150, 0x7A4DFF, 0x3B2F7A, 0x6A54D6, 0xFF4FA0, 0x9E1F5E, 30);
    public static readonly TankTheme Factory = Theme("Factory", 0x2B2E33, 0x7F858C, 0xF2C230, 0x4A4F57, 0x6D747E, 0xB06A2E, 0x6E3F17, 30);
    public static readonly TankTheme Canyon = Theme("Canyon", 0x5E2A17, 0xD08A5A, 0xB46C40, 0x8A4426, 0xB0603A, 0x9C7A52, 0x6A4E30, 50);
    public static readonly TankTheme Ice = Theme("Ice", 0x24506E, 0xBFE6F2, 0x93CCE0, 0x4A86A8, 0x7FB6D6, 0x7C8FA8, 0x4B5B70, 50);
    public static readonly TankTheme Castle = Theme("Castle", 0x222826, 0x8C9A86, 0x738266, 0x5B5F63, 0x878C90, 0x8E6A44, 0x5A4028, 60);

    /// <summary>
    /// Picture rows for the supply plane: element 0 is flown from left to right, element 1 from
    /// right to left. Row 2 lies at y = 5 - 2.5 = 2.5 and row 7 at -2.5. The arenas that name it
    /// share this one array, so writing to an element would move the lanes in all of them.
    /// </summary>
    private static readonly int[] Lanes = [2, 7];

    /// <summary>
    /// The builder needs the digits 1 to 4 once each: a missing one leaves that slot at (0, 0), the
    /// middle of the arena, and of two equal ones the later in reading order wins. The scene name
    /// also has to stand in a SceneBuilder attribute in TankScene, as nothing ties the two lists
    /// together. TankMap7 has lanes 3 and 6: in its rows 2 and 7 the walls leave no four open cells
    /// side by side for a bonus drop.
    /// </summary>
    public static readonly TankMap[] Battle =
    [
        new("TankMap1", Meadow,
        [
            "..................",
            "..1............2..",
            "....xx......xx....",
            "..................",
            ".......#..#.......",
            ".......#..#.......",
            "..................",
            "....xx......xx....",
            "..4............3..",
            "..................",
        ], Lanes),
        new("TankMap2", Desert,
        [
            "..................",
            "..1.....##.....2..",
            "........##........",
            "...x..........x...",
            "..####......####..",
            "..####......####..",
            "...x..........x...",
            "........##........",
            "..4.....##.....3..",
            "..................",
        ], Lanes),
        new("TankMap3", Snow,
        [
            "..................",
            "..1..x......x..2..",
            ".....x......x.....",
            "..xxxx..##..xxxx..",
            "........##........",
            "........##........",
            "..xxxx..##..xxxx..",
            ".....x......x.....",
            "..4..x......x..3..",
            "..................",
        ], Lanes),
        new("TankMap4", City,
        [
            "..................",
            "..1.#........#.2..",
            "....#...xx...#....",
            "..###........###..",
            "........A.........",
            ".........A........",
            "..###........###..",
            "....#...xx...#....",
            "..4.#........#.3..",
            "..................",
        ], Lanes),
        new("TankMap5", Lava,
        [
            "..................",
            "..1.....#......2..",
            "........#.........",
            "...##.......##....",
            "T.....x....x.....T",
            "T.....x....x.....T",
            "....##.......##...",
            ".........#........",
            "..4......#.....3..",
            "..................",
        ], Lanes),
        new("TankMap6", Forest,
        [
            "..................",
            "..1x..........x2..",
            "...x..#....#..x...",
            ".xxx..#....#..xxx.",
            "......#.xx.#......",
            "......#.xx.#......",
            ".xxx..#....#..xxx.",
            "...x..#....#..x...",
            "..4x..........x3..",
            "..................",
        ], Lanes),
        new("TankMap7", Dock,
        [
            "..................",
            "..1............2..",
            "..######..######..",
            "..................",
            "...x...A..A...x...",
            "...x..........x...",
            "..................",
            "..######..######..",
            "..4............3..",
            "..................",
        ], [3, 6]),
        new("TankMap8", Autumn,
        [
            "..................",
            "..1......x.....2..",
            "...#.....x....#...",
            "...#..#.....#.#...",
            "...#..#.xxx.#.....",
            ".....#.xxx.#..#...",
            "...#.#.....#..#...",
            "...#....x.....#...",
            "..4.....x......3..",
            "..................",
        ], [1, 8]),
    ];

    /// <summary>
    /// A turret's direction follows from its column, not from its letter. In TankDeathmatch2 the T
    /// in column 8 fires right and the T in column 9 fires left, so moving either across the middle
    /// turns it round. Lane rows are given because the record asks for them; plane routes are built
    /// for the battle game alone.
    /// </summary>
    public static readonly TankMap[] Deathmatch =
    [
        new("TankDeathmatch1", Neon,
        [
            "..................",
            "..1............2..",
            "...##........##...",
            "...#....xx....#...",
            "......x....x......",
            "......x....x......",
            "...#....xx....#...",
            "...##........##...",
            "..4............3..",
            "..................",
        ], Lanes),
        new("TankDeathmatch2", Factory,
        [
            "..................",
            "..1...#....#...2..",
            "......#....#......",
            "..xx....T.....xx..",
            "..xx..........xx..",
            "..xx..........xx..",
            "..xx.....T....xx..",
            "......#....#......",
            "..4...#....#...3..",
            "..................",
        ], Lanes),
    ];

    /// <summary>
    /// Doors a to c belong to the red side and d to f to the blue side, so they stand in the left
    /// and right half like the bases. Tanks start at these doors, which is why the pictures carry
    /// no digits.
    /// </summary>
    public static readonly TankMap[] Flag =
    [
        new("TankFlag1", Canyon,
        [
            "............e.....",
            ".a......##......d.",
            "...x....##....x...",
            "...x..........x...",
            ".R.....x..x.....B.",
            "..................",
            "...x..........x...",
            "...x....##....x...",
            ".c......##......f.",
            ".....b............",
        ], Lanes),
        new("TankFlag2", Ice,
        [
            "......#....#......",
            ".a....#....#....d.",
            "...xx........xx...",
            "......##..##......",
            ".R..............B.",
            "..................",
            "......##..##......",
            "...xx........xx...",
            ".c....#....#....f.",
            "...b..#....#..e...",
        ], Lanes),
        new("TankFlag3", Castle,
        [
            "............e.....",
            ".a.#..........#.d.",
            "...#..xx..xx..#...",
            ".###..........###.",
            ".R.....x..x.....B.",
            ".......x..x.......",
            ".###..........###.",
            "...#..xx..xx..#...",
            ".c.#..........#.f.",
            ".....b............",
        ], Lanes),
    ];

    /// <summary>Every arena, battle first, by scene name.</summary>
    public static TankMap? Find(string scene)
    {
        // Scans battle, deathmatch and flag in that order and returns the first match. The
        // comparison is ordinal, so upper and lower case in the scene name count.
        foreach (var set in new[] { Battle, Deathmatch, Flag })
            foreach (var m in set)
                if (m.Scene == scene) return m;
        // The scene builders put ! on this result, so a name without a map gets past the compiler
        // and fails in TankScene.Build when it reads the theme.
        return null;
    }

    /// <summary>
    /// A cell outside the grid reads as wall, so walks along a row need no bounds checks of their
    /// own: TankScene.Reach ends at the edge, and DropColumn, asking for column 18, gets '#' and
    /// refuses the spot.
    /// </summary>
    public static char At(TankMap map, int column, int row) =>
        row >= 0 && row < Rows && column >= 0 && column < Columns ? map.Rows[row][column] : '#';
}
