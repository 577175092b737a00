using System.Numerics;

namespace Deepdrill.Engine;

/// <summary>
/// What a walkable grid is baked from: boxes whose tops can be walked on and boxes that block.
/// It knows nothing of colliders or levels, so anything (a level's ground colliders, a test, a tool)
/// can fill it. Reuse one instance and <see cref="Clear"/> it between bakes to avoid garbage.
/// </summary>
public sealed class NavGeometry
{
    public List<NavBox> Walkable { get; } = new();
    public List<NavBox> Blocking { get; } = new();

    public void Clear()
    {
        Walkable.Clear();
        Blocking.Clear();
    }

    public NavGeometry AddWalkable(NavBox box) { Walkable.Add(box); return this; }
    public NavGeometry AddWalkable(Bounds box) => AddWalkable(NavBox.FromBounds(box));

    /// <summary>A flat walkable rectangle on the ground plane with its top at <paramref name="height"/>.</summary>
    public NavGeometry AddWalkableRect(float minX, float minZ, float maxX, float maxZ, float height)
        => AddWalkable(RectBox(minX, minZ, maxX, maxZ, height));

    public NavGeometry AddBlocker(NavBox box) { Blocking.Add(box); return this; }
    public NavGeometry AddBlocker(Bounds box) => AddBlocker(NavBox.FromBounds(box));

    /// <summary>A blocking box standing on <paramref name="baseHeight"/>, <paramref name="height"/> tall.</summary>
    public NavGeometry AddBlockerRect(float minX, float minZ, float maxX, float maxZ, float baseHeight = 0f, float height = 2f)
        => AddBlocker(NavBox.FromBounds(Bounds.FromMinMax(new Vector3(minX, baseHeight, minZ), new Vector3(maxX, baseHeight + height, maxZ))));

    // A thin slab whose top face is the rectangle.
    private static NavBox RectBox(float minX, float minZ, float maxX, float maxZ, float height)
        => NavBox.FromBounds(Bounds.FromMinMax(new Vector3(minX, height - 0.1f, minZ), new Vector3(maxX, height, maxZ)));
}

/// <summary>How a grid is baked and how agents may cross it.</summary>
public sealed record NavBakeSettings
{
    /// <summary>Side of one square cell in world units.</summary>
    public float CellSize { get; init; } = 0.5f;

    /// <summary>
    /// Clearance kept from blockers, carving obstacles and the edge of the ground: the baked grid is
    /// shrunk by this much so an agent's centre can go anywhere that is walkable.
    /// </summary>
    public float AgentRadius { get; init; } = 0.25f;

    /// <summary>Headroom: a blocker only blocks a cell if it reaches into this height above the ground.</summary>
    public float AgentHeight { get; init; } = 2f;

    /// <summary>Highest difference in ground height between neighbouring cells that an agent walks over.</summary>
    public float MaxStepHeight { get; init; } = 0.4f;

    public static NavBakeSettings Default { get; } = new();
}
