using System.Numerics;

namespace Deepdrill.Tests.Engine;

/// <summary>Comparisons of points and directions that allow for float rounding.</summary>
internal static class VectorAssert
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
