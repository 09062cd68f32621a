using System.Numerics;

namespace Prattfeld.Games.Tanks;

/// <summary>
/// A bot's way across its arena's grid: a cost field from one goal cell, and the furthest
/// cell of that path it can reach in a straight line. Walls and turrets block. Crates (the shot
/// the bot fires on a press breaks them) and turret fire cost many steps, so the way goes round
/// them when there is a way round that is not much longer, and a bot that finds itself in fire
/// is led out of it. Made once per bot, so steering allocates nothing during play.
/// </summary>
public sealed class TankPaths
{
    private const int W = TankLayouts.Columns, H = TankLayouts.Rows;
    /// <summary>Half a tank's width: a straight run must keep this far from walls.</summary>
    public const float Margin = 0.28f;
    private const int LookAhead = 5;
    /// <summary>What a step into a crate or into turret fire costs, in plain steps.</summary>
    public const int DangerCost = 12;

    private readonly bool[] open = new bool[W * H];
    // Crates, and floor a turret reaches: a way round them is taken when there is one.
    private readonly bool[] danger = new bool[W * H];
    private readonly bool[] crate = new bool[W * H];
    private readonly int[] dist = new int[W * H];
    private readonly PriorityQueue<int, int> queue = new(W * H * 8);
    private int goal = -2;

    public TankPaths(TankMap map)
    {
        for (int r = 0; r < H; r++)
            for (int c = 0; c < W; c++)
                open[r * W + c] = TankLayouts.At(map, c, r) is not ('#' or 'T' or 'A');
        for (int r = 0; r < H; r++)
            for (int c = 0; c < W; c++)
            {
                char ch = TankLayouts.At(map, c, r);
                if (ch == 'x') danger[r * W + c] = crate[r * W + c] = true;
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

    private bool Open(int c, int r) => c >= 0 && c < W && r >= 0 && r < H && open[r * W + c];

    // No corner cutting: a diagonal step needs both cells beside it open, and no crate there,
    // which the tank would clip.
    private bool Beside(int c1, int r1, int c2, int r2) =>
        Open(c1, r1) && Open(c2, r2) && !crate[r1 * W + c1] && !crate[r2 * W + c2];

    /// <summary>Steps from a cell to the goal along the field; int.MaxValue when none leads there.</summary>
    public int Steps(Vector2 from, Vector2 to)
    {
        Fill(CellOf(to));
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
        Fill(CellOf(to));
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
                if (dr != 0 && dc != 0 && !Beside(c + dc, r, c, r + dr)) continue;
                int n = (r + dr) * W + c + dc;
                if (dist[n] < bestD) { bestD = dist[n]; best = n; }
            }
        return best;
    }

    /// <summary>The cost field to a goal cell (Dijkstra over the grid; kept while the goal cell stays).</summary>
    private void Fill(int target)
    {
        if (target == goal) return;
        goal = target;
        Array.Fill(dist, int.MaxValue);
        if (target < 0 || !open[target]) return;
        queue.Clear();
        dist[target] = 0;
        queue.Enqueue(target, 0);
        while (queue.TryDequeue(out int cell, out int d))
        {
            if (d > dist[cell]) continue;
            int c = cell % W, r = cell / W;
            // Walking the other way, from a neighbour into this cell: entering danger is what costs,
            // so from inside it the field leads straight out.
            int step = danger[cell] ? DangerCost : 1;
            for (int dr = -1; dr <= 1; dr++)
                for (int dc = -1; dc <= 1; dc++)
                {
                    if ((dr | dc) == 0 || !Open(c + dc, r + dr)) continue;
                    if (dr != 0 && dc != 0 && !Beside(c + dc, r, c, r + dr)) continue;
                    int n = (r + dr) * W + c + dc;
                    if (d + step >= dist[n]) continue;
                    dist[n] = d + step;
                    queue.Enqueue(n, d + step);
                }
        }
    }

    /// <summary>
    /// A tank-wide straight run between two points crosses no wall cell, and no dangerous cell
    /// other than the ones it starts or ends in (the way itself decides when to go through those).
    /// </summary>
    public bool Clear(Vector2 a, Vector2 b)
    {
        int from = CellOf(a), to = CellOf(b);
        var d = b - a;
        float len = d.Length();
        if (len < 1e-4f) return true;
        var side = new Vector2(-d.Y, d.X) / len * Margin;
        int steps = (int)MathF.Ceiling(len / 0.2f);
        for (int i = 0; i <= steps; i++)
        {
            var p = a + d * (i / (float)steps);
            if (!OpenAt(p, from, to) || !OpenAt(p + side, from, to) || !OpenAt(p - side, from, to)) return false;
        }
        return true;
    }

    private bool OpenAt(Vector2 p, int from, int to)
    {
        int cell = CellOf(p);
        return cell >= 0 && open[cell] && (!danger[cell] || cell == from || cell == to);
    }
}
