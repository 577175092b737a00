using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Game.Util;

/// <summary>Vector, geometry and search helpers of the game's helper class.</summary>
public static partial class Utilities
{
    private const int ScatterAttempts = 100;

    // ---- vector components: each returns a changed copy, so they read as `position.SetY(0)` ----

    public static Vector3 SetY(this Vector3 v, float newY) => new(v.X, newY, v.Z);

    public static Vector3 SetZ(this Vector3 v, float newZ) => new(v.X, v.Y, newZ);

    public static Vector3 AddY(this Vector3 v, float y) => new(v.X, v.Y + y, v.Z);

    // ---- placement ----

    /// <summary>
    /// Scatters up to <paramref name="minPointsCount"/> points (y = 0) over the rectangle
    /// x in localBoundX.X..localBoundX.Y, z in localBoundZ.X..localBoundZ.Y, no two closer than
    /// 2 × <paramref name="minRaduis"/> (exactly that distance is allowed). It makes at most 100
    /// attempts, accepted or not, drawing x then z from the shared random generator, and returns as
    /// soon as enough points are found, so a crowded area gives fewer points than asked for. Asking
    /// for no points gives an empty list without drawing.
    /// </summary>
    public static List<Vector3> GenerateNonOverlapingPoints(int minPointsCount, Vector2 localBoundX, Vector2 localBoundZ, float minRaduis)
    {
        var points = new List<Vector3>();
        if (minPointsCount <= 0) return points;
        float minDistance = 2f * minRaduis;
        for (int attempt = 0; attempt < ScatterAttempts; attempt++)
        {
            float x = GameRandom.Range(localBoundX.X, localBoundX.Y);
            float z = GameRandom.Range(localBoundZ.X, localBoundZ.Y);
            var candidate = new Vector3(x, 0f, z);
            bool free = true;
            foreach (var p in points)
            {
                if (Vector3.Distance(candidate, p) < minDistance) { free = false; break; }
            }
            if (!free) continue;
            points.Add(candidate);
            if (points.Count == minPointsCount) return points;
        }
        return points;
    }

    /// <summary>
    /// The nearest point on the four vertical sides of <paramref name="bounds"/> at the point's own
    /// height; the box's height is ignored. A point inside is pushed out to the nearest side. Sides
    /// are tried in the order min x, max x, min z, max z, and of equally near ones the first wins.
    /// </summary>
    public static Vector3 ClosestPointOutsideBounds(Vector3 point, Bounds bounds)
    {
        var min = bounds.Min;
        var max = bounds.Max;
        float y = point.Y;
        float z = Math.Clamp(point.Z, min.Z, max.Z);
        float x = Math.Clamp(point.X, min.X, max.X);

        var best = new Vector3(min.X, y, z);
        float bestDistance = Vector3.DistanceSquared(best, point);
        Consider(new Vector3(max.X, y, z), point, ref best, ref bestDistance);
        Consider(new Vector3(x, y, min.Z), point, ref best, ref bestDistance);
        Consider(new Vector3(x, y, max.Z), point, ref best, ref bestDistance);
        return best;
    }

    private static void Consider(Vector3 candidate, Vector3 point, ref Vector3 best, ref float bestDistance)
    {
        float d = Vector3.DistanceSquared(candidate, point);
        if (d < bestDistance)
        {
            best = candidate;
            bestDistance = d;
        }
    }

    // ---- search ----

    /// <summary>
    /// The element whose position is nearest the target's, or null for an empty (or missing) list.
    /// Of equally near elements the first wins. Positions are read afresh for every element.
    /// </summary>
    public static T? FindClosest<T>(IReadOnlyList<T>? components, Transform target) where T : Component
    {
        if (components == null || components.Count == 0) return null;
        var best = components[0];
        float bestDistance = Vector3.DistanceSquared(best.Transform.Position, target.Position);
        for (int i = 1; i < components.Count; i++)
        {
            var c = components[i];
            float d = Vector3.DistanceSquared(c.Transform.Position, target.Position);
            if (d < bestDistance)
            {
                best = c;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>The first direct child, in child order, that satisfies the predicate; grandchildren are not searched.</summary>
    public static Transform? FindChild(this Transform parent, Func<Transform, bool> predicate)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (predicate(child)) return child;
        }
        return null;
    }

    // ---- bits ----

    /// <summary>
    /// The lowest set bit of <paramref name="value"/> as a mask (12 gives 4; the most negative int gives
    /// itself). A value with no bit set gives 0.
    /// </summary>
    public static int SelectFirstSetBit(int value) => value & -value;
}
