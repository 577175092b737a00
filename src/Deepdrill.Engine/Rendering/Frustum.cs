using System.Numerics;
using System.Runtime.CompilerServices;

namespace Deepdrill.Engine;

/// <summary>The six planes around what a camera sees, each with its normal pointing inwards.</summary>
public struct Frustum
{
    [InlineArray(6)]
    private struct Planes
    {
        private Plane first;
    }

    private Planes planes;

    internal void Set(int index, Vector3 inwardNormal, Vector3 pointOnPlane)
    {
        var n = Vector3.Normalize(inwardNormal);
        planes[index] = new Plane(n, -Vector3.Dot(n, pointOnPlane));
    }

    public readonly Plane GetPlane(int index) => planes[index];

    public readonly bool Contains(Vector3 point)
    {
        for (int i = 0; i < 6; i++)
            if (Plane.DotCoordinate(planes[i], point) < 0f) return false;
        return true;
    }

    /// <summary>True when the box lies wholly inside every plane.</summary>
    public readonly bool ContainsWhole(in Bounds bounds)
    {
        var c = bounds.Center;
        var e = bounds.Extents;
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            float reach = e.X * MathF.Abs(p.Normal.X) + e.Y * MathF.Abs(p.Normal.Y) + e.Z * MathF.Abs(p.Normal.Z);
            if (Plane.DotCoordinate(p, c) - reach < 0f) return false;
        }
        return true;
    }

    /// <summary>False only when the box lies wholly outside one of the planes.</summary>
    public readonly bool Intersects(in Bounds bounds)
    {
        var c = bounds.Center;
        var e = bounds.Extents;
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            float reach = e.X * MathF.Abs(p.Normal.X) + e.Y * MathF.Abs(p.Normal.Y) + e.Z * MathF.Abs(p.Normal.Z);
            if (Plane.DotCoordinate(p, c) + reach < 0f) return false;
        }
        return true;
    }
}
