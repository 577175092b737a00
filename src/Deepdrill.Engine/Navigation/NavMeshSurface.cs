namespace Deepdrill.Engine;

/// <summary>What a collider under a <see cref="NavMeshSurface"/> counts as when the grid is baked.</summary>
public enum NavMeshSourceMode { Auto, Walkable, Blocking, Ignore }

/// <summary>
/// Overrides, for its object and everything under it, how colliders count in a bake (the nearest
/// modifier up the hierarchy wins). <see cref="NavMeshSourceMode.Auto"/> falls back to the name rule.
/// </summary>
public sealed class NavMeshModifier : Component
{
    public NavMeshSourceMode Mode { get; set; } = NavMeshSourceMode.Auto;
}

/// <summary>
/// Put on a level's root: bakes the scene's walkable grid from the static colliders under it. A
/// collider under an object whose lower-cased name contains <see cref="GroundNameFragment"/> is
/// walkable ground; any other solid collider blocks. Triggers, colliders that move with a body, and
/// those on or under objects with an obstacle or an agent (crystals, robots: they carve or walk at
/// run time) are left out. A <see cref="NavMeshModifier"/> overrides the name rule for its subtree.
///
/// Levels are generated, so nothing is baked ahead: call <see cref="BuildNavMesh"/> once the level is
/// in place and again whenever its ground changes (a bought ground block), or set
/// <see cref="BakeOnStart"/>.
/// </summary>
public sealed class NavMeshSurface : Component
{
    private NavGeometry geometry = new();
    private List<Collider> colliders = new();

    public NavBakeSettings Settings { get; set; } = NavBakeSettings.Default;
    public string GroundNameFragment { get; set; } = "ground";
    public bool BakeOnStart { get; set; }

    /// <summary>The grid of the last bake from this surface.</summary>
    public NavGrid? Grid { get; private set; }

    protected override void Start()
    {
        if (BakeOnStart) BuildNavMesh();
    }

    protected override void OnCopied(Component original)
    {
        geometry = new NavGeometry();
        colliders = new List<Collider>();
        Grid = null;
    }

    /// <summary>Bakes the grid from the colliders under this object and makes it the scene's grid.</summary>
    public NavGrid BuildNavMesh()
    {
        CollectGeometry(geometry);
        var scene = GameObject.Scene ?? throw new InvalidOperationException($"{Name}: cannot bake a surface outside the scene");
        Grid = scene.GetSystem<NavigationSystem>().Bake(geometry, Settings);
        return Grid;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the boxes this surface would bake.</summary>
    public void CollectGeometry(NavGeometry into)
    {
        into.Clear();
        colliders.Clear();
        GameObject.CollectInChildren(colliders, false);
        foreach (var c in colliders)
        {
            if (!c.IsActiveAndEnabled || c.IsTrigger || c.AttachedRigidbody != null) continue;
            var mode = ModeOf(c);
            if (mode == NavMeshSourceMode.Ignore) continue;
            var box = BoxOf(c);
            if (mode == NavMeshSourceMode.Walkable) into.AddWalkable(box);
            else into.AddBlocker(box);
        }
    }

    // The nearest say up the hierarchy, up to and including this surface's object, wins.
    private NavMeshSourceMode ModeOf(Collider c)
    {
        bool ground = false;
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            var modifier = go.GetComponent<NavMeshModifier>();
            if (modifier != null && modifier.Mode != NavMeshSourceMode.Auto) return modifier.Mode;
            if (go.GetComponent<NavMeshObstacle>() != null || go.GetComponent<NavMeshAgent>() != null) return NavMeshSourceMode.Ignore;
            if (go.Name.Contains(GroundNameFragment, StringComparison.OrdinalIgnoreCase)) ground = true;
            if (t == Transform) break;
        }
        return ground ? NavMeshSourceMode.Walkable : NavMeshSourceMode.Blocking;
    }

    // Boxes keep their turn and scale; other shapes count as the box around them.
    private static NavBox BoxOf(Collider c)
    {
        switch (c)
        {
            case BoxCollider box:
                return NavBox.FromLocal(c.Transform.LocalToWorldMatrix, box.Center, box.Size);
            case MeshCollider mesh when (mesh.Mesh ?? c.GetComponent<MeshRenderer>()?.Mesh) is { } m:
                return NavBox.FromLocal(c.Transform.LocalToWorldMatrix, m.LocalBounds.Center, m.LocalBounds.Size);
            default:
                return NavBox.FromBounds(c.Bounds);
        }
    }
}
