using System.Numerics;

namespace Deepdrill.Engine;

public enum NavMeshPathStatus
{
    /// <summary>The path ends at the (snapped) destination.</summary>
    PathComplete,
    /// <summary>The destination cannot be reached; the path ends at the reachable point nearest to it.</summary>
    PathPartial,
    /// <summary>No path: no grid, or no walkable ground near the start or the destination.</summary>
    PathInvalid,
}

/// <summary>
/// A computed path: its corners from start to end, on the ground. Keep one and pass it to every
/// request; its corner list is reused, so repeated requests do not allocate.
/// </summary>
public sealed class NavMeshPath
{
    internal readonly List<Vector3> corners = new();

    public IReadOnlyList<Vector3> Corners => corners;
    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>Length of the path over the ground plane, corner to corner.</summary>
    public float Length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < corners.Count; i++) sum += NavMath.FlatDistance(corners[i - 1], corners[i]);
            return sum;
        }
    }

    public void ClearCorners()
    {
        corners.Clear();
        Status = NavMeshPathStatus.PathInvalid;
    }
}

/// <summary>The answer of a nearest-point query on the walkable grid.</summary>
public readonly record struct NavMeshHit(bool Hit, Vector3 Position, float Distance);

internal static class NavMath
{
    public static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
