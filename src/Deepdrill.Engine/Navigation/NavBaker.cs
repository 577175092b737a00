using System.Numerics;

namespace Deepdrill.Engine;

/// <summary>
/// Turns <see cref="NavGeometry"/> into a <see cref="NavGrid"/>. Work is proportional to the area the
/// boxes cover, in cells, so a whole generated level bakes in a few milliseconds and can be baked again
/// whenever the level changes.
///
/// 1. Ground: every column under a walkable box gets the height of the highest walkable top above it.
/// 2. Blockers, grown by the agent radius, close the cells whose headroom they reach into.
/// 3. Cells closer than the agent radius to the edge of the ground are closed too.
/// </summary>
public static class NavBaker
{
    // A blocker resting on the ground must not count as touching it only because of rounding.
    private const float GroundTolerance = 0.01f;

    public static NavGrid Bake(NavGeometry geometry, NavBakeSettings? settings = null)
    {
        settings ??= NavBakeSettings.Default;
        if (!(settings.CellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(settings), "cell size must be positive");
        float cs = settings.CellSize;

        if (geometry.Walkable.Count == 0) return new NavGrid(settings, 0f, 0f, 1, 1);

        // The grid spans the ground's footprint plus one empty cell all round, aligned to multiples of
        // the cell size so the same ground gives the same cells in every bake.
        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity, maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        foreach (var box in geometry.Walkable)
        {
            var e = box.HorizontalExtents;
            minX = MathF.Min(minX, box.Center.X - e.X); maxX = MathF.Max(maxX, box.Center.X + e.X);
            minZ = MathF.Min(minZ, box.Center.Z - e.Y); maxZ = MathF.Max(maxZ, box.Center.Z + e.Y);
        }
        float originX = (MathF.Floor(minX / cs) - 1) * cs;
        float originZ = (MathF.Floor(minZ / cs) - 1) * cs;
        int width = (int)MathF.Ceiling((maxX - originX) / cs) + 1;
        int depth = (int)MathF.Ceiling((maxZ - originZ) / cs) + 1;
        var grid = new NavGrid(settings, originX, originZ, width, depth);

        foreach (var box in geometry.Walkable)
        {
            CellRange(grid, box, out int x0, out int x1, out int z0, out int z1);
            for (int z = z0; z <= z1; z++)
            {
                float wz = grid.OriginZ + (z + 0.5f) * cs;
                for (int x = x0; x <= x1; x++)
                    if (box.ColumnSpan(grid.OriginX + (x + 0.5f) * cs, wz, out _, out float top)) grid.SetGround(grid.Index(x, z), top);
            }
        }

        for (int i = 0; i < grid.CellCount; i++) grid.SetOpen(i, grid.HasGroundAt(i));

        var blockers = new List<int>();
        foreach (var blocker in geometry.Blocking)
        {
            blockers.Clear();
            CollectCovered(grid, blocker.ExpandedSideways(settings.AgentRadius), blockers);
            foreach (int i in blockers) grid.SetOpen(i, false);
        }

        ErodeGroundEdges(grid, settings.AgentRadius);
        return grid;
    }

    /// <summary>
    /// The cells whose headroom (from just above their ground to the agent's height) meets the box.
    /// Used for blockers at bake time and for carving obstacles later.
    /// </summary>
    internal static void CollectCovered(NavGrid grid, NavBox box, List<int> into)
    {
        float headroom = grid.Settings.AgentHeight;
        float cs = grid.CellSize;
        CellRange(grid, box, out int x0, out int x1, out int z0, out int z1);
        for (int z = z0; z <= z1; z++)
        {
            float wz = grid.OriginZ + (z + 0.5f) * cs;
            for (int x = x0; x <= x1; x++)
            {
                int i = grid.Index(x, z);
                float h = grid.HeightOf(i);
                if (float.IsNaN(h)) continue;
                if (box.ColumnSpan(grid.OriginX + (x + 0.5f) * cs, wz, out float bottom, out float top)
                    && top > h + GroundTolerance && bottom < h + headroom)
                    into.Add(i);
            }
        }
    }

    /// <summary>The cells within <paramref name="radius"/> of a vertical cylinder's axis whose headroom meets it.</summary>
    internal static void CollectCovered(NavGrid grid, Vector3 center, float radius, float height, List<int> into)
    {
        float bottom = center.Y - height * 0.5f, top = center.Y + height * 0.5f;
        float headroom = grid.Settings.AgentHeight;
        float r2 = radius * radius;
        float cs = grid.CellSize;
        int x0 = Math.Max(0, (int)MathF.Floor((center.X - radius - grid.OriginX) / cs));
        int x1 = Math.Min(grid.Width - 1, (int)MathF.Floor((center.X + radius - grid.OriginX) / cs));
        int z0 = Math.Max(0, (int)MathF.Floor((center.Z - radius - grid.OriginZ) / cs));
        int z1 = Math.Min(grid.Depth - 1, (int)MathF.Floor((center.Z + radius - grid.OriginZ) / cs));
        for (int z = z0; z <= z1; z++)
        {
            float dz = grid.OriginZ + (z + 0.5f) * cs - center.Z;
            for (int x = x0; x <= x1; x++)
            {
                float dx = grid.OriginX + (x + 0.5f) * cs - center.X;
                if (dx * dx + dz * dz >= r2) continue;
                int i = grid.Index(x, z);
                float h = grid.HeightOf(i);
                if (float.IsNaN(h)) continue;
                if (top > h + GroundTolerance && bottom < h + headroom) into.Add(i);
            }
        }
    }

    /// <summary>The cells whose centres lie inside the bounding rectangle of a box's footprint.</summary>
    private static void CellRange(NavGrid grid, NavBox box, out int x0, out int x1, out int z0, out int z1)
    {
        float cs = grid.CellSize;
        var e = box.HorizontalExtents;
        x0 = Math.Max(0, (int)MathF.Ceiling((box.Center.X - e.X - grid.OriginX) / cs - 0.5f));
        x1 = Math.Min(grid.Width - 1, (int)MathF.Floor((box.Center.X + e.X - grid.OriginX) / cs - 0.5f));
        z0 = Math.Max(0, (int)MathF.Ceiling((box.Center.Z - e.Y - grid.OriginZ) / cs - 0.5f));
        z1 = Math.Min(grid.Depth - 1, (int)MathF.Floor((box.Center.Z + e.Y - grid.OriginZ) / cs - 0.5f));
    }

    // A cell is closed when the square of a cell without ground lies closer to its centre than the
    // radius. The grid's border is always without ground, so the outer edge is handled the same way.
    private static void ErodeGroundEdges(NavGrid grid, float radius)
    {
        if (radius <= 0f) return;
        float cs = grid.CellSize;
        int reach = (int)MathF.Ceiling(radius / cs + 0.5f);
        var offsets = new List<(int dx, int dz)>();
        for (int dz = -reach; dz <= reach; dz++)
            for (int dx = -reach; dx <= reach; dx++)
            {
                float gx = MathF.Max(0f, MathF.Abs(dx) - 0.5f) * cs, gz = MathF.Max(0f, MathF.Abs(dz) - 0.5f) * cs;
                if ((dx != 0 || dz != 0) && gx * gx + gz * gz < radius * radius) offsets.Add((dx, dz));
            }
        if (offsets.Count == 0) return;

        var close = new List<int>();
        for (int z = 0; z < grid.Depth; z++)
            for (int x = 0; x < grid.Width; x++)
            {
                int i = grid.Index(x, z);
                if (!grid.IsOpen(i)) continue;
                foreach (var (dx, dz) in offsets)
                    if (!grid.HasGround(x + dx, z + dz)) { close.Add(i); break; }
            }
        foreach (int i in close) grid.SetOpen(i, false);
    }
}
