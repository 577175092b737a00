using System.Numerics;
using System.Runtime.InteropServices;

namespace Deepdrill.Engine;

/// <summary>
/// The renderers' sub-meshes bucketed on a grid of square cells over the ground plane, by the
/// centre of their world bounds, so a cull tests cells first and only looks at the members of the
/// cells in view: its cost follows what is visible, not what the scene holds. A cell's bounds take
/// in all its members (a large member makes its cell larger, never wrong). A member is put in its
/// cell once and moved only when its transform changes.
/// </summary>
internal sealed class CullGrid
{
    public const float CellSize = 8f;

    internal struct Entry
    {
        public MeshRenderer Renderer;
        /// <summary>The renderer's transform, kept at hand: the cull reads its matrix for every member in view.</summary>
        public Transform Transform;
        public int MaterialIndex;
        public RenderGroup Group;
        public Bounds Bounds;
    }

    internal sealed class Cell
    {
        private readonly List<Entry> entries = new();
        public Bounds Bounds;
        /// <summary>The camera distance of the last cull that found it in view, for ordering.</summary>
        public float Distance;

        public int Count => entries.Count;
        public Span<Entry> Entries => CollectionsMarshal.AsSpan(entries);

        public int Add(in Entry entry)
        {
            if (entries.Count == 0) Bounds = entry.Bounds;
            else Bounds.Encapsulate(entry.Bounds);
            entries.Add(entry);
            return entries.Count - 1;
        }

        /// <summary>Removes a member by moving the last one into its place.</summary>
        public void RemoveAt(int index)
        {
            int last = entries.Count - 1;
            if (index != last)
            {
                var moved = entries[last];
                entries[index] = moved;
                moved.Renderer.slots[moved.MaterialIndex].Index = index;
            }
            entries.RemoveAt(last);
        }

        /// <summary>A member's bounds changed without leaving the cell.</summary>
        public void Update(int index, in Bounds bounds)
        {
            Entries[index].Bounds = bounds;
            Bounds.Encapsulate(bounds);
        }
    }

    private readonly Dictionary<(int X, int Z), Cell> cellsByKey = new();
    private readonly List<Cell> cells = new();

    public IReadOnlyList<Cell> Cells => cells;

    public Cell CellAt(Vector3 point)
    {
        var key = ((int)MathF.Floor(point.X / CellSize), (int)MathF.Floor(point.Z / CellSize));
        if (!cellsByKey.TryGetValue(key, out var cell))
        {
            cell = new Cell();
            cellsByKey[key] = cell;
            cells.Add(cell);
        }
        return cell;
    }
}
