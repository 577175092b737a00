using System.Numerics;

namespace Deepdrill.Engine;

/// <summary>
/// A* over a grid's cells with 8 neighbours. A diagonal step needs both cells beside it, so paths never
/// cut a blocked corner. The raw cell path is then pulled tight: from each corner the path goes
/// straight to the farthest later point in line of sight, which leaves straight segments in open
/// ground. Every buffer is sized once per grid and reused, so a request allocates nothing.
/// </summary>
internal sealed class NavPathfinder
{
    private static readonly int[] StepX = { 1, -1, 0, 0, 1, 1, -1, -1 };
    private static readonly int[] StepZ = { 0, 0, 1, -1, 1, -1, 1, -1 };
    private const float Diagonal = 1.41421356f;
    // Among the many equally short grid paths, prefer nodes nearer the goal: far fewer cells are
    // expanded, and the path is at most a thousandth longer than the shortest.
    private const float TieBreak = 1.001f;

    private readonly NavGrid grid;
    private readonly float[] cost;
    private readonly int[] parent;
    private readonly int[] seen;      // search generation in which cost and parent were set
    private readonly int[] closed;    // search generation in which the cell was expanded
    private readonly NavHeap open = new(256);
    private readonly List<int> cells = new(256);
    private readonly List<Vector3> points = new(256);
    private int generation;

    public NavPathfinder(NavGrid grid)
    {
        this.grid = grid;
        int n = grid.CellCount;
        cost = new float[n];
        parent = new int[n];
        seen = new int[n];
        closed = new int[n];
    }

    public NavGrid Grid => grid;

    /// <summary>
    /// Fills <paramref name="corners"/> with a path from <paramref name="from"/> toward
    /// <paramref name="to"/>. Both ends are first moved onto the nearest walkable ground.
    /// </summary>
    public NavMeshPathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        if (!grid.SamplePosition(from, float.PositiveInfinity, out var start, out _, out int startCell)) return NavMeshPathStatus.PathInvalid;
        if (!grid.SamplePosition(to, float.PositiveInfinity, out var goal, out _, out int goalCell)) return NavMeshPathStatus.PathInvalid;

        var status = Search(startCell, goalCell, out int endCell);
        if (status == NavMeshPathStatus.PathPartial) goal = grid.ClosestPointInCell(endCell % grid.Width, endCell / grid.Width, goal);

        cells.Clear();
        for (int c = endCell; c != startCell; c = parent[c]) cells.Add(c);
        cells.Add(startCell);
        cells.Reverse();

        points.Clear();
        points.Add(start);
        for (int i = 1; i < cells.Count - 1; i++) points.Add(grid.CellCenter(cells[i]));
        points.Add(goal);

        Smooth(corners);
        return status;
    }

    private NavMeshPathStatus Search(int startCell, int goalCell, out int endCell)
    {
        if (++generation == int.MaxValue)
        {
            Array.Clear(seen);
            Array.Clear(closed);
            generation = 1;
        }
        int gen = generation;
        int w = grid.Width;
        int gx = goalCell % w, gz = goalCell / w;

        open.Clear();
        cost[startCell] = 0f;
        parent[startCell] = startCell;
        seen[startCell] = gen;
        open.Push(Heuristic(startCell % w, startCell / w, gx, gz), startCell);

        int nearest = startCell;
        float nearestH = float.PositiveInfinity;
        while (open.TryPop(out int cur))
        {
            if (closed[cur] == gen) continue; // a stale copy left by a later, cheaper push
            closed[cur] = gen;
            if (cur == goalCell) { endCell = cur; return NavMeshPathStatus.PathComplete; }

            int cx = cur % w, cz = cur / w;
            float h = Heuristic(cx, cz, gx, gz);
            if (h < nearestH || (h == nearestH && cost[cur] < cost[nearest])) { nearest = cur; nearestH = h; }

            for (int k = 0; k < 8; k++)
            {
                int nx = cx + StepX[k], nz = cz + StepZ[k];
                if (!grid.IsWalkable(nx, nz)) continue;
                int next = grid.Index(nx, nz);
                if (closed[next] == gen || !grid.CanStep(cur, next)) continue;
                float step = 1f;
                if (k >= 4)
                {
                    // No corner cutting: both orthogonal cells must be open and reachable by a step.
                    if (!grid.IsWalkable(nx, cz) || !grid.IsWalkable(cx, nz)) continue;
                    int a = grid.Index(nx, cz), b = grid.Index(cx, nz);
                    if (!grid.CanStep(cur, a) || !grid.CanStep(cur, b) || !grid.CanStep(a, next) || !grid.CanStep(b, next)) continue;
                    step = Diagonal;
                }
                float g = cost[cur] + step * grid.CellSize + MathF.Abs(grid.HeightOf(next) - grid.HeightOf(cur));
                if (seen[next] == gen && g >= cost[next]) continue;
                seen[next] = gen;
                cost[next] = g;
                parent[next] = cur;
                open.Push(g + Heuristic(nx, nz, gx, gz) * TieBreak, next);
            }
        }
        endCell = nearest;
        return NavMeshPathStatus.PathPartial;
    }

    // Octile distance in world units: exact on an empty grid, never more than the true cost.
    private float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return (hi - lo + lo * Diagonal) * grid.CellSize;
    }

    private void Smooth(List<Vector3> corners)
    {
        corners.Add(points[0]);
        int anchor = 0, last = points.Count - 1;
        while (anchor < last)
        {
            // The farthest point in sight, looking back from the end. Consecutive points of the cell path
            // always see each other, so the next one is a safe fallback.
            int reach = anchor + 1;
            for (int k = last; k > anchor + 1; k--)
                if (grid.LineOfSight(points[anchor], points[k])) { reach = k; break; }
            corners.Add(points[reach]);
            anchor = reach;
        }
    }
}

/// <summary>A binary min-heap of cells keyed by estimated path cost; duplicates are skipped on pop.</summary>
internal sealed class NavHeap
{
    private float[] keys;
    private int[] values;
    private int count;

    public NavHeap(int capacity)
    {
        keys = new float[capacity];
        values = new int[capacity];
    }

    public int Count => count;
    public void Clear() => count = 0;

    public void Push(float key, int value)
    {
        if (count == keys.Length)
        {
            Array.Resize(ref keys, count * 2);
            Array.Resize(ref values, count * 2);
        }
        int i = count++;
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            if (keys[up] <= key) break;
            keys[i] = keys[up];
            values[i] = values[up];
            i = up;
        }
        keys[i] = key;
        values[i] = value;
    }

    public bool TryPop(out int value)
    {
        if (count == 0) { value = -1; return false; }
        value = values[0];
        float key = keys[--count];
        int v = values[count];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= count) break;
            if (child + 1 < count && keys[child + 1] < keys[child]) child++;
            if (keys[child] >= key) break;
            keys[i] = keys[child];
            values[i] = values[child];
            i = child;
        }
        keys[i] = key;
        values[i] = v;
        return true;
    }
}
