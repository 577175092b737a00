using System.Numerics;

namespace Deepdrill.Engine;

/// <summary>
/// The walkable grid of a level: square cells over the ground plane, each with the height of the
/// ground on it and whether an agent's centre may stand there. Cell (0, 0) starts at
/// (<see cref="OriginX"/>, <see cref="OriginZ"/>); x runs along world X and z along world Z.
///
/// A cell is walkable when the bake found ground and room on it and no enabled obstacle carves it.
/// Carving only counts obstacles per cell, so switching an obstacle on or off touches its own cells
/// and nothing else. <see cref="Version"/> goes up on every change that agents must notice.
/// </summary>
public sealed class NavGrid
{
    private readonly float[] heights;      // NaN where there is no ground
    private readonly bool[] open;          // ground with room at bake time
    private readonly ushort[] carveCount;  // enabled obstacles covering the cell

    public float CellSize { get; }
    public int Width { get; }
    public int Depth { get; }
    public float OriginX { get; }
    public float OriginZ { get; }
    public NavBakeSettings Settings { get; }
    public int Version { get; private set; }

    public int CellCount => heights.Length;

    internal NavGrid(NavBakeSettings settings, float originX, float originZ, int width, int depth)
    {
        Settings = settings;
        CellSize = settings.CellSize;
        OriginX = originX;
        OriginZ = originZ;
        Width = width;
        Depth = depth;
        heights = new float[width * depth];
        open = new bool[width * depth];
        carveCount = new ushort[width * depth];
        Array.Fill(heights, float.NaN);
    }

    // ---- cells ----

    public int Index(int x, int z) => z * Width + x;
    public bool InRange(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;

    public bool HasGround(int x, int z) => InRange(x, z) && !float.IsNaN(heights[Index(x, z)]);
    public bool IsWalkable(int x, int z) => InRange(x, z) && IsWalkable(Index(x, z));
    public bool IsCarved(int x, int z) => InRange(x, z) && carveCount[Index(x, z)] > 0;

    /// <summary>Ground height of the cell, NaN where the bake found no ground.</summary>
    public float GetHeight(int x, int z) => InRange(x, z) ? heights[Index(x, z)] : float.NaN;

    internal bool IsWalkable(int i) => open[i] && carveCount[i] == 0;
    internal float HeightOf(int i) => heights[i];
    internal bool HasGroundAt(int i) => !float.IsNaN(heights[i]);

    /// <summary>The centre of a cell's top, at its ground height (0 where there is no ground).</summary>
    public Vector3 CellCenter(int x, int z)
    {
        float h = GetHeight(x, z);
        return new Vector3(OriginX + (x + 0.5f) * CellSize, float.IsNaN(h) ? 0f : h, OriginZ + (z + 0.5f) * CellSize);
    }

    internal Vector3 CellCenter(int i) => CellCenter(i % Width, i / Width);

    /// <summary>The cell under a world point; false when the point lies outside the grid.</summary>
    public bool TryGetCell(Vector3 world, out int x, out int z)
    {
        x = (int)MathF.Floor((world.X - OriginX) / CellSize);
        z = (int)MathF.Floor((world.Z - OriginZ) / CellSize);
        return InRange(x, z);
    }

    /// <summary>Ground height under a world point, NaN off the grid or where there is no ground.</summary>
    public float SampleHeight(Vector3 world) => TryGetCell(world, out int x, out int z) ? GetHeight(x, z) : float.NaN;

    /// <summary>Whether an agent may walk between two neighbouring cells' ground heights.</summary>
    internal bool CanStep(int from, int to) => MathF.Abs(heights[from] - heights[to]) <= Settings.MaxStepHeight;

    public int WalkableCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < heights.Length; i++) if (IsWalkable(i)) n++;
            return n;
        }
    }

    // ---- bake ----

    internal void SetGround(int i, float height)
    {
        if (float.IsNaN(heights[i]) || height > heights[i]) heights[i] = height;
    }

    internal void SetOpen(int i, bool value) => open[i] = value;
    internal bool IsOpen(int i) => open[i];

    // ---- carving ----

    internal void Carve(List<int> cells)
    {
        if (cells.Count == 0) return;
        foreach (int i in cells) carveCount[i]++;
        Version++;
    }

    internal void Uncarve(List<int> cells)
    {
        if (cells.Count == 0) return;
        foreach (int i in cells) if (carveCount[i] > 0) carveCount[i]--;
        Version++;
    }

    // ---- queries ----

    /// <summary>
    /// The nearest point of the walkable area to <paramref name="point"/> no farther than
    /// <paramref name="maxDistance"/>: the point itself, dropped onto the ground, when it lies over a
    /// walkable cell; otherwise the closest point of the nearest walkable cell.
    /// </summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out Vector3 position, out float distance)
        => SamplePosition(point, maxDistance, out position, out distance, out _);

    internal bool SamplePosition(Vector3 point, float maxDistance, out Vector3 position, out float distance, out int cell)
    {
        position = default;
        distance = float.PositiveInfinity;
        cell = -1;
        if (maxDistance < 0f || float.IsNaN(point.X) || float.IsNaN(point.Z)) return false;

        // Start from the cell under the point, or the grid cell nearest to it when outside. Projection
        // onto the grid's rectangle only brings points closer, so ring k is still at least (k-1) cells away.
        int cx = Math.Clamp((int)MathF.Floor((point.X - OriginX) / CellSize), 0, Width - 1);
        int cz = Math.Clamp((int)MathF.Floor((point.Z - OriginZ) / CellSize), 0, Depth - 1);
        int maxRing = Math.Max(Width, Depth);
        float best = float.PositiveInfinity;
        for (int ring = 0; ring <= maxRing; ring++)
        {
            float lowerBound = (ring - 1) * CellSize;
            if (lowerBound > best || lowerBound > maxDistance) break;
            int x0 = cx - ring, x1 = cx + ring, z0 = cz - ring, z1 = cz + ring;
            for (int z = z0; z <= z1; z++)
            {
                if ((uint)z >= (uint)Depth) continue;
                bool edgeRow = z == z0 || z == z1;
                for (int x = x0; x <= x1; x += edgeRow ? 1 : x1 - x0)
                {
                    if ((uint)x < (uint)Width)
                    {
                        int i = Index(x, z);
                        if (IsWalkable(i))
                        {
                            var p = ClosestPointInCell(x, z, point);
                            float d = Vector3.Distance(p, point);
                            if (d < best) { best = d; position = p; cell = i; }
                        }
                    }
                    if (x1 == x0) break; // ring 0 is a single cell
                }
            }
        }
        if (cell < 0 || best > maxDistance) { cell = -1; return false; }
        distance = best;
        return true;
    }

    /// <summary>The point of a cell's top nearest to <paramref name="point"/>, kept a hair inside the cell.</summary>
    internal Vector3 ClosestPointInCell(int x, int z, Vector3 point)
    {
        const float inset = 1e-3f;
        // A point over the cell itself stays where it is (the same floor as TryGetCell decides "over").
        if ((int)MathF.Floor((point.X - OriginX) / CellSize) == x && (int)MathF.Floor((point.Z - OriginZ) / CellSize) == z)
            return new Vector3(point.X, heights[Index(x, z)], point.Z);
        float minX = OriginX + x * CellSize, minZ = OriginZ + z * CellSize;
        float px = Math.Clamp(point.X, minX + inset, minX + CellSize - inset);
        float pz = Math.Clamp(point.Z, minZ + inset, minZ + CellSize - inset);
        return new Vector3(px, heights[Index(x, z)], pz);
    }

    /// <summary>
    /// Whether an agent can walk the straight line from <paramref name="from"/> to <paramref name="to"/>:
    /// every cell the line touches is walkable and each step between them is low enough. A line through
    /// a cell corner needs both cells beside the corner, so it never squeezes between two blocked cells.
    /// </summary>
    public bool LineOfSight(Vector3 from, Vector3 to)
    {
        float fx = (from.X - OriginX) / CellSize, fz = (from.Z - OriginZ) / CellSize;
        float tx = (to.X - OriginX) / CellSize, tz = (to.Z - OriginZ) / CellSize;
        int x = (int)MathF.Floor(fx), z = (int)MathF.Floor(fz);
        int ex = (int)MathF.Floor(tx), ez = (int)MathF.Floor(tz);
        if (!IsWalkable(x, z) || !IsWalkable(ex, ez)) return false;

        float dx = tx - fx, dz = tz - fz;
        int sx = Math.Sign(dx), sz = Math.Sign(dz);
        float deltaX = sx != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float deltaZ = sz != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        float maxX = sx > 0 ? (x + 1 - fx) * deltaX : sx < 0 ? (fx - x) * deltaX : float.PositiveInfinity;
        float maxZ = sz > 0 ? (z + 1 - fz) * deltaZ : sz < 0 ? (fz - z) * deltaZ : float.PositiveInfinity;

        int cur = Index(x, z);
        int guard = Math.Abs(ex - x) + Math.Abs(ez - z) + 4;
        // Walk the cells in the order the line enters them, up to the last boundary before its end.
        while (MathF.Min(maxX, maxZ) < 1f - 1e-6f && guard-- > 0)
        {
            if (MathF.Abs(maxX - maxZ) < 1e-5f)
            {
                // Through a corner: both side cells must be passable, then the diagonal one.
                if (!IsWalkable(x + sx, z) || !IsWalkable(x, z + sz) || !IsWalkable(x + sx, z + sz)) return false;
                int a = Index(x + sx, z), b = Index(x, z + sz), d = Index(x + sx, z + sz);
                if (!CanStep(cur, a) || !CanStep(cur, b) || !CanStep(a, d) || !CanStep(b, d)) return false;
                x += sx; z += sz; maxX += deltaX; maxZ += deltaZ;
                cur = d;
                continue;
            }
            if (maxX < maxZ) { x += sx; maxX += deltaX; }
            else { z += sz; maxZ += deltaZ; }
            if (!IsWalkable(x, z)) return false;
            int next = Index(x, z);
            if (!CanStep(cur, next)) return false;
            cur = next;
        }
        // An end point on a cell boundary belongs to the cell beyond it; that cell was checked above.
        int end = Index(ex, ez);
        return cur == end || CanStep(cur, end);
    }
}
