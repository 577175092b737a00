using System.Numerics;

namespace Deepdrill.Engine;

/// <summary>How a <see cref="SplinePath"/> joins its control points.</summary>
public enum SplineMode
{
    /// <summary>A smooth curve through every point (centripetal Catmull-Rom); open ends continue the first and last stretch.</summary>
    CatmullRom,
    /// <summary>Cubic Bezier segments: anchor, out-handle, in-handle, anchor, out-handle, ... The curve passes through the anchors only.</summary>
    Bezier,
    /// <summary>Straight stretches from point to point.</summary>
    Linear,
}

/// <summary>The polynomial pieces the path is sampled from, in the path's local space.</summary>
internal static class SplineCurves
{
    /// <summary>
    /// The centripetal Catmull-Rom segment from p1 to p2 as a cubic Hermite piece on 0..1: its end
    /// tangents come from knot intervals that grow with the square root of the distance between
    /// points, which keeps cusps and self-loops out of a segment however unevenly the points are spaced.
    /// </summary>
    public static void CentripetalTangents(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, out Vector3 m1, out Vector3 m2)
    {
        float d0 = MathF.Sqrt(Vector3.Distance(p0, p1));
        float d1 = MathF.Sqrt(Vector3.Distance(p1, p2));
        float d2 = MathF.Sqrt(Vector3.Distance(p2, p3));
        // Repeated points would divide by zero: borrow a neighbouring interval.
        if (d1 < 1e-4f) d1 = 1f;
        if (d0 < 1e-4f) d0 = d1;
        if (d2 < 1e-4f) d2 = d1;
        m1 = ((p1 - p0) / d0 - (p2 - p0) / (d0 + d1) + (p2 - p1) / d1) * d1;
        m2 = ((p2 - p1) / d1 - (p3 - p1) / (d1 + d2) + (p3 - p2) / d2) * d1;
    }

    public static Vector3 Hermite(Vector3 p1, Vector3 m1, Vector3 p2, Vector3 m2, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return (2f * t3 - 3f * t2 + 1f) * p1 + (t3 - 2f * t2 + t) * m1 + (3f * t2 - 2f * t3) * p2 + (t3 - t2) * m2;
    }

    public static Vector3 HermiteDerivative(Vector3 p1, Vector3 m1, Vector3 p2, Vector3 m2, float t)
    {
        float t2 = t * t;
        return (6f * t2 - 6f * t) * p1 + (3f * t2 - 4f * t + 1f) * m1 + (6f * t - 6f * t2) * p2 + (3f * t2 - 2f * t) * m2;
    }

    public static Vector3 Bezier(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }

    public static Vector3 BezierDerivative(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float u = 1f - t;
        return 3f * u * u * (p1 - p0) + 6f * u * t * (p2 - p1) + 3f * t * t * (p3 - p2);
    }
}
