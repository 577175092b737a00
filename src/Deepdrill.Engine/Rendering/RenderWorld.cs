using System.Numerics;

namespace Deepdrill.Engine;

/// <summary>
/// What a scene has to draw: enabled renderers grouped by mesh, sub-mesh and material (one instanced
/// draw per group), cameras, the sun, world labels and debug lines. Components join in OnEnable and
/// leave in OnDisable, so the host walks short ready lists instead of the scene. At the end of every
/// frame the groups are culled against the main camera through a grid of cells (see
/// <see cref="CullGrid"/>): a renderer is bucketed when it joins and again only after its transform
/// moved, so a cull costs what is in view plus what moved. A host that draws nothing turns
/// <see cref="Culling"/> off. Nothing is allocated once the groups and cells exist.
/// </summary>
public sealed class RenderWorld : EngineSystem
{
    /// <summary>Where one sub-mesh of a renderer sits: its group, and its cell with its place there.</summary>
    internal struct Slot
    {
        public RenderGroup? Group;
        public CullGrid.Cell? Cell;
        public int Index;
    }

    private readonly record struct GroupKey(Mesh Mesh, int SubMesh, Material Material);

    private readonly Dictionary<GroupKey, RenderGroup> groupsByKey = new();
    private readonly List<RenderGroup> groups = new();
    private readonly List<Camera> cameras = new();
    private readonly List<Light> lights = new();
    private readonly List<TextMesh> labels = new();
    private readonly CullGrid grid = new();
    private readonly List<MeshRenderer> moved = new();
    private readonly List<CullGrid.Cell> cellsInView = new();
    private bool culling = true;

    /// <summary>Runs after every other system, once the frame's poses are final.</summary>
    public override int Order => 1000;

    public IReadOnlyList<RenderGroup> Groups => groups;

    /// <summary>Renderers registered for drawing, over all groups.</summary>
    public int RendererCount
    {
        get
        {
            int count = 0;
            foreach (var group in groups) count += group.MemberCount;
            return count;
        }
    }
    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<TextMesh> Labels => labels;
    public DebugLines DebugLines { get; } = new();

    /// <summary>Light that reaches every face regardless of the sun.</summary>
    public Color AmbientLight { get; set; } = new(0.42f, 0.45f, 0.52f);

    /// <summary>Counts the culls; a renderer found visible carries the stamp of that cull.</summary>
    public int CullStamp { get; private set; }
    /// <summary>Instances and single draws the last cull kept.</summary>
    public int VisibleCount { get; private set; }

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in cameras)
                if (c.Tag == Camera.MainCameraTag) return c;
            return null;
        }
    }

    /// <summary>The first enabled light.</summary>
    public Light? Sun => lights.Count > 0 ? lights[0] : null;

    /// <summary>
    /// Whether the end of the frame culls against the main camera. Off, nothing is visible and the
    /// renderers that move are not followed; turned back on, every renderer is bucketed afresh.
    /// </summary>
    public bool Culling
    {
        get => culling;
        set
        {
            if (value == culling) return;
            culling = value;
            if (value) RebucketAll();
            else StopCulling();
        }
    }

    /// <summary>Culls every group against <paramref name="camera"/>, filling the groups' visible
    /// lists, nearer cells first so solid draws come roughly front to back.</summary>
    public void Cull(Camera camera)
    {
        CullStamp++;
        FollowMoved();
        for (int i = groups.Count - 1; i >= 0; i--)
            if (!AgedOut(i)) groups[i].BeginCull();

        var frustum = camera.GetFrustum();
        var eye = camera.Transform.Position;
        cellsInView.Clear();
        var cells = grid.Cells;
        for (int i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            if (cell.Count == 0 || !frustum.Intersects(cell.Bounds)) continue;
            cell.Distance = Vector3.DistanceSquared(eye, cell.Bounds.ClosestPoint(eye));
            cellsInView.Add(cell);
        }
        cellsInView.Sort(NearerFirst);

        int visible = 0, mask = camera.CullingMask;
        foreach (var cell in cellsInView)
        {
            bool whole = frustum.ContainsWhole(cell.Bounds);
            foreach (ref readonly var entry in cell.Entries)
            {
                if (!whole && !frustum.Intersects(entry.Bounds)) continue;
                var renderer = entry.Renderer;
                if (mask != AllLayers && (mask & (1 << renderer.GameObject.Layer)) == 0) continue;
                renderer.visibleStamp = CullStamp;
                entry.Group.Take(renderer, entry.MaterialIndex, entry.Transform, cell.Distance);
                visible++;
            }
        }
        VisibleCount = visible;
    }

    private const int AllLayers = -1;

    private static readonly Comparison<CullGrid.Cell> NearerFirst = (a, b) => a.Distance.CompareTo(b.Distance);

    /// <summary>Culls a group may stay empty before it is dropped: objects that come and go keep
    /// their group, while the groups of materials no longer used do not pile up.</summary>
    private const int EmptyGroupLifetime = 120;

    /// <summary>Counts one more cull (or, without culling, one more frame) of an empty group, and
    /// drops it once it has stayed empty too long. True when it was dropped.</summary>
    private bool AgedOut(int index)
    {
        var group = groups[index];
        if (group.MemberCount > 0) group.EmptyCulls = 0;
        else if (++group.EmptyCulls > EmptyGroupLifetime)
        {
            Forget(index);
            return true;
        }
        return false;
    }

    private void Forget(int index)
    {
        var group = groups[index];
        groupsByKey.Remove(new GroupKey(group.Mesh, group.SubMeshIndex, group.Material));
        groups.RemoveAt(index);
    }

    protected internal override void EndOfFrame()
    {
        DebugLines.RemoveExpired(Scene.Clock.UnscaledTime);
        if (culling && MainCamera is { } camera) Cull(camera);
        // Without culls (headless) the groups of materials gone with a level would pile up.
        else for (int i = groups.Count - 1; i >= 0; i--) AgedOut(i);
    }

    // ---- following movers ----

    /// <summary>Called by a registered renderer when its transform's world pose changes.</summary>
    internal void Moved(MeshRenderer renderer)
    {
        if (!culling || renderer.movedQueued) return;
        renderer.movedQueued = true;
        moved.Add(renderer);
    }

    private void FollowMoved()
    {
        foreach (var renderer in moved)
        {
            renderer.movedQueued = false;
            if (renderer.world == this) Rebucket(renderer);
        }
        moved.Clear();
    }

    /// <summary>Puts each sub-mesh of <paramref name="renderer"/> in the cell of its bounds now.</summary>
    private void Rebucket(MeshRenderer renderer)
    {
        var bounds = renderer.Bounds;
        var cell = grid.CellAt(bounds.Center);
        var slots = renderer.slots;
        for (int i = 0; i < slots.Length; i++)
        {
            ref var slot = ref slots[i];
            if (slot.Cell == null) continue;
            if (slot.Cell == cell)
            {
                cell.Update(slot.Index, bounds);
                continue;
            }
            var group = slot.Group!;
            slot.Cell.RemoveAt(slot.Index);
            slot.Cell = cell;
            slot.Index = cell.Add(new CullGrid.Entry { Renderer = renderer, Transform = renderer.Transform, MaterialIndex = i, Group = group, Bounds = bounds });
        }
    }

    private void RebucketAll()
    {
        var everyone = new HashSet<MeshRenderer>();
        foreach (var cell in grid.Cells)
            foreach (ref readonly var entry in cell.Entries) everyone.Add(entry.Renderer);
        foreach (var renderer in everyone) Rebucket(renderer);
    }

    /// <summary>Nothing is in view and no mover waits to be followed.</summary>
    private void StopCulling()
    {
        CullStamp++;
        VisibleCount = 0;
        foreach (var group in groups) group.BeginCull();
        foreach (var renderer in moved) renderer.movedQueued = false;
        moved.Clear();
    }

    // ---- membership ----

    internal void Register(MeshRenderer renderer) => Join(renderer);
    internal void Unregister(MeshRenderer renderer) => Leave(renderer);

    internal void Refresh(MeshRenderer renderer)
    {
        Leave(renderer);
        Join(renderer);
    }

    private void Join(MeshRenderer renderer)
    {
        var mesh = renderer.Mesh;
        int count = mesh == null ? 0 : Math.Min(mesh.SubMeshCount, renderer.MaterialCount);
        if (renderer.slots.Length != count) renderer.slots = new Slot[count];
        if (count == 0) return;
        var bounds = renderer.Bounds;
        var cell = grid.CellAt(bounds.Center);
        for (int i = 0; i < count; i++)
        {
            var material = renderer.GetMaterial(i);
            if (material is null) { renderer.slots[i] = default; continue; }
            var group = GroupFor(new GroupKey(mesh!, i, material));
            group.MemberCount++;
            int index = cell.Add(new CullGrid.Entry { Renderer = renderer, Transform = renderer.Transform, MaterialIndex = i, Group = group, Bounds = bounds });
            renderer.slots[i] = new Slot { Group = group, Cell = cell, Index = index };
        }
    }

    private static void Leave(MeshRenderer renderer)
    {
        var slots = renderer.slots;
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i].Group is { } group) group.MemberCount--;
            slots[i].Cell?.RemoveAt(slots[i].Index);
            slots[i] = default;
        }
    }

    private RenderGroup GroupFor(GroupKey key)
    {
        if (!groupsByKey.TryGetValue(key, out var group))
        {
            group = new RenderGroup(key.Mesh, key.SubMesh, key.Material);
            groupsByKey[key] = group;
            groups.Add(group);
        }
        return group;
    }

    internal void Register(Camera camera) => cameras.Add(camera);
    internal void Unregister(Camera camera) => cameras.Remove(camera);
    internal void Register(Light light) => lights.Add(light);
    internal void Unregister(Light light) => lights.Remove(light);
    internal void Register(TextMesh label) => labels.Add(label);
    internal void Unregister(TextMesh label) => labels.Remove(label);
}
