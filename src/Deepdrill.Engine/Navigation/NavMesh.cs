using System.Numerics;

namespace Deepdrill.Engine;

/// <summary>Navigation queries on the current scene's grid, for game code that holds no agent.</summary>
public static class NavMesh
{
    private static NavigationSystem? System => Scene.Current?.FindSystem<NavigationSystem>();

    /// <summary>The walkable point nearest <paramref name="point"/> within <paramref name="maxDistance"/>.</summary>
    public static bool SamplePosition(Vector3 point, out NavMeshHit hit, float maxDistance)
    {
        if (System is { } s) return s.SamplePosition(point, out hit, maxDistance);
        hit = new NavMeshHit(false, point, float.PositiveInfinity);
        return false;
    }

    /// <summary>A path between two points, snapped onto walkable ground; true for a complete or partial path.</summary>
    public static bool CalculatePath(Vector3 from, Vector3 to, NavMeshPath path)
    {
        if (System is { } s) return s.CalculatePath(from, to, path);
        path.ClearCorners();
        return false;
    }

    /// <summary>The current scene's grid, or null before a bake.</summary>
    public static NavGrid? Grid => System?.Grid;
}
