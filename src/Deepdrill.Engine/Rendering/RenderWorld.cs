namespace Deepdrill.Engine;

/// <summary>
/// What a scene has to draw: enabled renderers grouped by mesh, sub-mesh and material (one instanced
/// draw per group), cameras, the sun, world labels and debug lines. Components join in OnEnable and
/// leave in OnDisable, so the host walks short ready lists instead of the scene. At the end of every
/// frame the groups are culled against the main camera; nothing is allocated once the groups exist.
/// </summary>
public sealed class RenderWorld : EngineSystem
{
    internal struct Slot
    {
        public RenderGroup? Group;
        public int Index;
    }

    private readonly record struct GroupKey(Mesh Mesh, int SubMesh, Material Material);

    private readonly Dictionary<GroupKey, RenderGroup> groupsByKey = new();
    private readonly List<RenderGroup> groups = new();
    private readonly List<Camera> cameras = new();
    private readonly List<Light> lights = new();
    private readonly List<TextMesh> labels = new();

    /// <summary>Runs after every other system, once the frame's poses are final.</summary>
    public override int Order => 1000;

    public IReadOnlyList<RenderGroup> Groups => groups;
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

    /// <summary>Culls every group against <paramref name="camera"/>, filling the groups' visible lists.</summary>
    public void Cull(Camera camera)
    {
        CullStamp++;
        var frustum = camera.GetFrustum();
        int visible = 0;
        for (int i = groups.Count - 1; i >= 0; i--)
        {
            var group = groups[i];
            if (group.MemberCount > 0) group.EmptyCulls = 0;
            else if (++group.EmptyCulls > EmptyGroupLifetime) { Forget(i); continue; }
            visible += group.Cull(frustum, camera.CullingMask, CullStamp);
        }
        VisibleCount = visible;
    }

    /// <summary>Culls a group may stay empty before it is dropped: objects that come and go keep
    /// their group, while the groups of materials no longer used do not pile up.</summary>
    private const int EmptyGroupLifetime = 120;

    private void Forget(int index)
    {
        var group = groups[index];
        groupsByKey.Remove(new GroupKey(group.Mesh, group.SubMeshIndex, group.Material));
        groups.RemoveAt(index);
    }

    protected internal override void EndOfFrame()
    {
        DebugLines.RemoveExpired(Scene.Clock.UnscaledTime);
        if (MainCamera is { } camera) Cull(camera);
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
        for (int i = 0; i < count; i++)
        {
            var material = renderer.GetMaterial(i);
            if (material is null) { renderer.slots[i] = default; continue; }
            var group = GroupFor(new GroupKey(mesh!, i, material));
            renderer.slots[i] = new Slot { Group = group, Index = group.Add(renderer, i) };
        }
    }

    private static void Leave(MeshRenderer renderer)
    {
        var slots = renderer.slots;
        for (int i = 0; i < slots.Length; i++)
        {
            slots[i].Group?.RemoveAt(slots[i].Index);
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
