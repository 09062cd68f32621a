namespace Prattfeld.Games.Bomb;

/// <summary>
/// Where each group's bombs fall on the 7 x 4 floor: "#" a bomb, "." a safe spot, top row
/// first. The opener clears the middle so the first drop never lands on a starting corner.
/// Every bomb cell has a free cell next to it (sideways or corner to corner): groups get
/// shorter and shorter, and a player must always have a step that saves them.
/// </summary>
public static class BombLayouts
{
    public const int Columns = 7;
    public const int Rows = 4;

    public static readonly (string name, string[] rows) Opener = ("Centre", [
        ".......",
        ".#####.",
        ".#####.",
        "......."]);

    public static readonly (string name, string[] rows)[] Others =
    [
        ("Rows", ["#######", ".......", "#######", "......."]),
        ("RowsShifted", [".......", "#######", ".......", "#######"]),
        ("Columns", ["#.#.#.#", "#.#.#.#", "#.#.#.#", "#.#.#.#"]),
        ("ColumnsShifted", [".#.#.#.", ".#.#.#.", ".#.#.#.", ".#.#.#."]),
        ("Checker", ["#.#.#.#", ".#.#.#.", "#.#.#.#", ".#.#.#."]),
        ("CheckerShifted", [".#.#.#.", "#.#.#.#", ".#.#.#.", "#.#.#.#"]),
        ("Border", ["#######", "#.....#", "#.....#", "#######"]),
        ("LeftSide", ["###....", ".##....", "###....", ".##...."]),
        ("RightSide", ["....###", "....##.", "....###", "....##."]),
        ("Plus", ["...#...", "#######", "...#...", "...#..."]),
        ("Diagonals", ["#..#..#", ".#..#..", "..#..#.", "#..#..#"]),
    ];

    /// <summary>The most bombs any one group drops.</summary>
    public static int MostBombs
    {
        get
        {
            int most = Count(Opener.rows);
            foreach (var (_, rows) in Others) most = Math.Max(most, Count(rows));
            return most;
        }
    }

    public static int Count(string[] rows)
    {
        int n = 0;
        foreach (var row in rows) foreach (var ch in row) if (ch == '#') n++;
        return n;
    }

    /// <summary>Whether a bomb cell of the layout has no free cell among its eight neighbours.</summary>
    public static bool IsTrap(string[] rows, int column, int row)
    {
        if (!IsBomb(rows, column, row)) return false;
        for (int dr = -1; dr <= 1; dr++)
            for (int dc = -1; dc <= 1; dc++)
            {
                int c = column + dc, r = row + dr;
                if (c < 0 || r < 0 || c >= Columns || r >= Rows || (dc == 0 && dr == 0)) continue;
                if (!IsBomb(rows, c, r)) return false;
            }
        return true;
    }

    /// <summary>Whether the cell holds a bomb in the layout.</summary>
    public static bool IsBomb(string[] rows, int column, int row) => rows[row][column] == '#';
}
