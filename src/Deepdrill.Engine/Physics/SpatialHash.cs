using System.Numerics;

namespace Deepdrill.Engine;

/// <summary>
/// A uniform grid over world space: each collider is listed in every cell its bounds touch, so a
/// query looks only at the colliders near it. Cells are made on demand and their lists reused, so
/// moving colliders allocate nothing once the lists exist. A collider so large that it would fill
/// more than <see cref="MaxCellsPerEntry"/> cells goes on a short list that every query checks.
/// A collider is listed in one grid at a time (<see cref="Collider.grid"/>).
/// </summary>
internal sealed class SpatialHash
{
    public const float DefaultCellSize = 4f;
    public const int MaxCellsPerEntry = 512;

    private const int Offset = 1 << 20; // cell indices are kept within ±2^20, 21 bits each in a key
    private readonly Dictionary<long, List<Collider>> cells = new();
    private readonly Stack<List<Collider>> spareLists = new();
    private readonly List<Collider> oversized = new();
    private readonly List<Collider> members = new();
    private readonly float inverse;

    public float CellSize { get; }
    public IReadOnlyList<Collider> Oversized => oversized;
    public int Count => members.Count;
    public int CellCount => cells.Count;

    public SpatialHash(float cellSize = DefaultCellSize)
    {
        if (!(cellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(cellSize));
        CellSize = cellSize;
        inverse = 1f / cellSize;
    }

    public int CellOf(float coordinate)
    {
        float f = MathF.Floor(coordinate * inverse);
        if (!(f > -Offset + 1)) return -Offset + 1; // NaN lands here too
        if (f > Offset - 2) return Offset - 2;
        return (int)f;
    }

    private static long Key(int x, int y, int z)
        => ((long)(x + Offset) << 42) | ((long)(y + Offset) << 21) | (long)(z + Offset);

    public bool TryGetCell(int x, int y, int z, out List<Collider> list)
        => cells.TryGetValue(Key(x, y, z), out list!);

    /// <summary>Lists the collider under its current bounds, or moves it if they cover other cells now.</summary>
    public void Update(Collider c)
    {
        var min = c.shape.Min;
        var max = c.shape.Max;
        int x0 = CellOf(min.X), y0 = CellOf(min.Y), z0 = CellOf(min.Z);
        int x1 = CellOf(max.X), y1 = CellOf(max.Y), z1 = CellOf(max.Z);
        if (c.grid == this && x0 == c.cellMinX && y0 == c.cellMinY && z0 == c.cellMinZ
            && x1 == c.cellMaxX && y1 == c.cellMaxY && z1 == c.cellMaxZ) return;
        c.grid?.Remove(c);
        c.cellMinX = x0; c.cellMinY = y0; c.cellMinZ = z0;
        c.cellMaxX = x1; c.cellMaxY = y1; c.cellMaxZ = z1;
        c.grid = this;
        c.gridIndex = members.Count;
        members.Add(c);
        long count = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        c.oversized = count > MaxCellsPerEntry;
        if (c.oversized)
        {
            oversized.Add(c);
            return;
        }
        for (int x = x0; x <= x1; x++)
        for (int y = y0; y <= y1; y++)
        for (int z = z0; z <= z1; z++)
        {
            long key = Key(x, y, z);
            if (!cells.TryGetValue(key, out var list))
            {
                list = spareLists.Count > 0 ? spareLists.Pop() : new List<Collider>(4);
                cells.Add(key, list);
            }
            list.Add(c);
        }
    }

    public void Remove(Collider c)
    {
        if (c.grid != this) return;
        c.grid = null;
        int last = members.Count - 1;
        var moved = members[last];
        members[c.gridIndex] = moved;
        moved.gridIndex = c.gridIndex;
        members.RemoveAt(last);
        if (c.oversized)
        {
            SwapRemove(oversized, c);
            c.oversized = false;
            return;
        }
        for (int x = c.cellMinX; x <= c.cellMaxX; x++)
        for (int y = c.cellMinY; y <= c.cellMaxY; y++)
        for (int z = c.cellMinZ; z <= c.cellMaxZ; z++)
        {
            long key = Key(x, y, z);
            if (!cells.TryGetValue(key, out var list)) continue;
            SwapRemove(list, c);
            if (list.Count == 0)
            {
                cells.Remove(key);
                spareLists.Push(list);
            }
        }
    }

    /// <summary>
    /// Adds to <paramref name="into"/> every listed collider whose bounds meet the box from
    /// <paramref name="min"/> to <paramref name="max"/>, each once (marked with <paramref name="stamp"/>).
    /// A query wider than the grid has colliders walks them instead of the cells.
    /// </summary>
    public void Query(Vector3 min, Vector3 max, int stamp, List<Collider> into)
    {
        for (int i = 0; i < oversized.Count; i++) Consider(oversized[i], min, max, stamp, into);

        int x0 = CellOf(min.X), y0 = CellOf(min.Y), z0 = CellOf(min.Z);
        int x1 = CellOf(max.X), y1 = CellOf(max.Y), z1 = CellOf(max.Z);
        long count = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (count > Math.Max(64, members.Count))
        {
            for (int i = 0; i < members.Count; i++) Consider(members[i], min, max, stamp, into);
            return;
        }
        for (int x = x0; x <= x1; x++)
        for (int y = y0; y <= y1; y++)
        for (int z = z0; z <= z1; z++)
        {
            if (!cells.TryGetValue(Key(x, y, z), out var list)) continue;
            for (int i = 0; i < list.Count; i++) Consider(list[i], min, max, stamp, into);
        }
    }

    private static void Consider(Collider c, Vector3 min, Vector3 max, int stamp, List<Collider> into)
    {
        if (c.queryStamp == stamp) return;
        c.queryStamp = stamp;
        if (c.shape.BoundsMeet(min, max)) into.Add(c);
    }

    private static void SwapRemove(List<Collider> list, Collider c)
    {
        int i = list.IndexOf(c);
        if (i < 0) return;
        int last = list.Count - 1;
        list[i] = list[last];
        list.RemoveAt(last);
    }
}
