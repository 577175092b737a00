using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Game.Util;

/// <summary>The arc along which carried items and crystal fragments fly.</summary>
public static class MathParabola
{
    /// <summary>
    /// The point of the arc from <paramref name="start"/> to <paramref name="end"/> at
    /// <paramref name="t"/>: the straight line between them, clamped to 0..1, raised by
    /// -4·height·t² + 4·height·t, so it leaves start at 0, reaches end at 1 and is exactly
    /// <paramref name="height"/> above the line at 0.5. Only the raise uses t unclamped; callers pass t in 0..1.
    /// </summary>
    public static Vector3 Parabola(Vector3 start, Vector3 end, float height, float t)
    {
        float f = (-4f * height * t) * t + (4f * height) * t;
        float k = Mathf.Clamp01(t);
        var m = start + (end - start) * k;
        return new Vector3(m.X, f + start.Y + (end.Y - start.Y) * k, m.Z);
    }
}
