using System.Numerics;

namespace Prattfeld.Games.Tanks;

/// <summary>
/// A bot's way across its arena's grid: a distance field from one goal cell, and the furthest
/// cell of that path it can reach in a straight line. Walls and turrets block; crates only
/// when there is a way round, since the shot the bot fires on a press breaks them. Made once per bot, so steering
/// allocates nothing during play.
/// </summary>
public sealed class TankPaths
{
    private const int W = TankLayouts.Columns, H = TankLayouts.Rows;
    /// <summary>Half a tank's width: a straight run must keep this far from walls.</summary>
    public const float Margin = 0.28f;
    private const int LookAhead = 5;

    private readonly bool[] open = new bool[W * H];
    // Crates, and floor an aiming turret reaches: a way round them is taken when there is one.
    private readonly bool[] danger = new bool[W * H];
    private bool safe;
    private readonly int[] dist = new int[W * H];
    private readonly int[] queue = new int[W * H];
    private int goal = -1;

    public TankPaths(TankMap map)
    {
        for (int r = 0; r < H; r++)
            for (int c = 0; c < W; c++)
                open[r * W + c] = TankLayouts.At(map, c, r) is not ('#' or 'T' or 'A');
        for (int r = 0; r < H; r++)
            for (int c = 0; c < W; c++)
            {
                char ch = TankLayouts.At(map, c, r);
                if (ch == 'x') danger[r * W + c] = true;
                else if (ch == 'T')
                {
                    // A fixed turret's row, up to the first wall: crossed, not followed.
                    int dir = TankScene.FiresRight(c) ? 1 : -1;
                    for (int k = c + dir; k >= 0 && k < W && TankLayouts.At(map, k, r) is not ('#' or 'T' or 'A'); k += dir)
                        danger[r * W + k] = true;
                }
                else if (ch == 'A')
                {
                    var at = TankScene.CellCentre(c, r);
                    for (int i = 0; i < W * H; i++)
                        if (Vector2.Distance(Centre(i), at) < TankGuns.KeepOut) danger[i] = true;
                }
            }
    }

    public static int CellOf(Vector2 p)
    {
        int c = (int)MathF.Floor((p.X + TankScene.HalfWidth) / TankScene.Cell);
        int r = (int)MathF.Floor((TankScene.HalfHeight - p.Y) / TankScene.Cell);
        return c < 0 || c >= W || r < 0 || r >= H ? -1 : r * W + c;
    }

    private static Vector2 Centre(int cell) => TankScene.CellCentre(cell % W, cell / W);

    private bool Open(int c, int r) => c >= 0 && c < W && r >= 0 && r < H && Passable(r * W + c);

    private bool Passable(int cell) => open[cell] && !(safe && danger[cell]);

    /// <summary>Steps from a cell to the goal along the field; int.MaxValue when none leads there.</summary>
    public int Steps(Vector2 from, Vector2 to)
    {
        Fill(CellOf(from), CellOf(to));
        int at = CellOf(from);
        return at < 0 ? int.MaxValue : dist[at];
    }

    /// <summary>
    /// Where to head for next on the way from <paramref name="from"/> to <paramref name="to"/>:
    /// the goal itself when the run to it is clear, else the furthest clear cell a few steps down
    /// the path. False when no path leads there.
    /// </summary>
    public bool Next(Vector2 from, Vector2 to, out Vector2 point)
    {
        point = to;
        int at = CellOf(from);
        Fill(at, CellOf(to));
        if (Clear(from, to)) return true;
        if (at < 0 || dist[at] == int.MaxValue) return false;
        int best = -1;
        int cur = at;
        for (int k = 0; k < LookAhead && dist[cur] > 0; k++)
        {
            cur = Downhill(cur);
            if (cur < 0) break;
            if (Clear(from, Centre(cur))) best = cur;
            else if (best >= 0) break;
        }
        // Wedged off the path (a corner, a wall face): the next cell down is still the way out.
        if (best < 0) best = Downhill(at);
        if (best < 0) return false;
        point = Centre(best);
        return true;
    }

    private int Downhill(int cell)
    {
        int c = cell % W, r = cell / W;
        int best = -1, bestD = dist[cell];
        for (int dr = -1; dr <= 1; dr++)
            for (int dc = -1; dc <= 1; dc++)
            {
                if ((dr | dc) == 0 || !Open(c + dc, r + dr)) continue;
                // No corner cutting: a diagonal needs both sides open.
                if (dr != 0 && dc != 0 && (!Open(c + dc, r) || !Open(c, r + dr))) continue;
                int n = (r + dr) * W + c + dc;
                if (dist[n] < bestD) { bestD = dist[n]; best = n; }
            }
        return best;
    }

    /// <summary>The distance field to a goal cell, round turret fire when the start can get there that way.</summary>
    private void Fill(int start, int target)
    {
        if (target == goal && (!safe || start < 0 || dist[start] != int.MaxValue)) return;
        goal = target;
        safe = true;
        Flood(target);
        if (start >= 0 && dist[start] != int.MaxValue) return;
        safe = false;
        Flood(target);
    }

    private void Flood(int target)
    {
        Array.Fill(dist, int.MaxValue);
        if (target < 0 || !open[target]) return;
        int head = 0, tail = 0;
        dist[target] = 0;
        queue[tail++] = target;
        while (head < tail)
        {
            int cell = queue[head++];
            int c = cell % W, r = cell / W;
            for (int dr = -1; dr <= 1; dr++)
                for (int dc = -1; dc <= 1; dc++)
                {
                    if ((dr | dc) == 0 || !Open(c + dc, r + dr)) continue;
                    if (dr != 0 && dc != 0 && (!Open(c + dc, r) || !Open(c, r + dr))) continue;
                    int n = (r + dr) * W + c + dc;
                    if (dist[n] != int.MaxValue) continue;
                    dist[n] = dist[cell] + 1;
                    queue[tail++] = n;
                }
        }
    }

    /// <summary>A tank-wide straight run between two points crosses no wall cell.</summary>
    public bool Clear(Vector2 a, Vector2 b)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-4f) return true;
        var side = new Vector2(-d.Y, d.X) / len * Margin;
        int steps = (int)MathF.Ceiling(len / 0.2f);
        for (int i = 0; i <= steps; i++)
        {
            var p = a + d * (i / (float)steps);
            if (!OpenAt(p) || !OpenAt(p + side) || !OpenAt(p - side)) return false;
        }
        return true;
    }

    private bool OpenAt(Vector2 p)
    {
        int cell = CellOf(p);
        return cell >= 0 && Passable(cell);
    }
}
