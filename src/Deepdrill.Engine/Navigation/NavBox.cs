using System.Numerics;

namespace Deepdrill.Engine;

/// <summary>
/// A solid box in world space, possibly rotated and scaled: a centre and three half-axis vectors.
/// The grid reads it one vertical column at a time: where does the line x = X, z = Z enter and leave
/// the box. That one question covers flat ground tiles, raised blocks, tilted ramps and walls alike.
/// </summary>
public readonly struct NavBox
{
    private const float MinHalfExtent = 1e-4f;

    public Vector3 Center { get; }
    public Vector3 AxisX { get; }
    public Vector3 AxisY { get; }
    public Vector3 AxisZ { get; }

    /// <summary>A box of full <paramref name="size"/> turned by <paramref name="rotation"/> about its centre.</summary>
    public NavBox(Vector3 center, Vector3 size, Quaternion rotation)
    {
        Center = center;
        AxisX = Vector3.Transform(Vector3.UnitX, rotation) * MathF.Max(MathF.Abs(size.X) * 0.5f, MinHalfExtent);
        AxisY = Vector3.Transform(Vector3.UnitY, rotation) * MathF.Max(MathF.Abs(size.Y) * 0.5f, MinHalfExtent);
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation) * MathF.Max(MathF.Abs(size.Z) * 0.5f, MinHalfExtent);
    }

    /// <summary>An axis-aligned box.</summary>
    public NavBox(Vector3 center, Vector3 size) : this(center, size, Quaternion.Identity) { }

    private NavBox(Vector3 center, Vector3 ax, Vector3 ay, Vector3 az)
    {
        Center = center;
        AxisX = ax;
        AxisY = ay;
        AxisZ = az;
    }

    public static NavBox FromBounds(Bounds bounds) => new(bounds.Center, bounds.Size);

    /// <summary>
    /// A box given in an object's local space (centre and size, as a box collider stores them) carried
    /// into the world by the object's matrix; rotation and non-uniform scale are kept, skew is not.
    /// </summary>
    public static NavBox FromLocal(in Matrix4x4 localToWorld, Vector3 localCenter, Vector3 localSize)
    {
        var c = Vector3.Transform(localCenter, localToWorld);
        return new NavBox(c,
            HalfAxis(localToWorld, Vector3.UnitX, localSize.X),
            HalfAxis(localToWorld, Vector3.UnitY, localSize.Y),
            HalfAxis(localToWorld, Vector3.UnitZ, localSize.Z));
    }

    private static Vector3 HalfAxis(in Matrix4x4 m, Vector3 unit, float size)
    {
        var dir = Vector3.TransformNormal(unit, m);
        float len = dir.Length();
        if (len < 1e-9f) return unit * MinHalfExtent; // a zero scale: keep a sliver so the maths stays finite
        return dir / len * MathF.Max(len * MathF.Abs(size) * 0.5f, MinHalfExtent);
    }

    /// <summary>
    /// The same box grown sideways by <paramref name="margin"/>: each axis grows by the margin times how
    /// level it lies, so an upright box gets wider and deeper but no taller.
    /// </summary>
    public NavBox ExpandedSideways(float margin)
    {
        if (margin <= 0f) return this;
        return new NavBox(Center, Grow(AxisX, margin), Grow(AxisY, margin), Grow(AxisZ, margin));
    }

    private static Vector3 Grow(Vector3 axis, float margin)
    {
        float len = axis.Length();
        float level = MathF.Sqrt(axis.X * axis.X + axis.Z * axis.Z) / len;
        return axis * ((len + margin * level) / len);
    }

    /// <summary>Half the size of the box's footprint along world X and Z.</summary>
    public Vector2 HorizontalExtents => new(
        MathF.Abs(AxisX.X) + MathF.Abs(AxisY.X) + MathF.Abs(AxisZ.X),
        MathF.Abs(AxisX.Z) + MathF.Abs(AxisY.Z) + MathF.Abs(AxisZ.Z));

    /// <summary>Lowest and highest world Y of the box.</summary>
    public float MinY => Center.Y - (MathF.Abs(AxisX.Y) + MathF.Abs(AxisY.Y) + MathF.Abs(AxisZ.Y));
    public float MaxY => Center.Y + (MathF.Abs(AxisX.Y) + MathF.Abs(AxisY.Y) + MathF.Abs(AxisZ.Y));

    /// <summary>
    /// Where the vertical line through (x, z) is inside the box: from <paramref name="bottom"/> up to
    /// <paramref name="top"/>. False when the line misses it.
    /// </summary>
    public bool ColumnSpan(float x, float z, out float bottom, out float top)
    {
        float lo = float.NegativeInfinity, hi = float.PositiveInfinity;
        var d = new Vector3(x - Center.X, -Center.Y, z - Center.Z);
        if (!Slab(d, AxisX, ref lo, ref hi) || !Slab(d, AxisY, ref lo, ref hi) || !Slab(d, AxisZ, ref lo, ref hi))
        {
            bottom = top = 0f;
            return false;
        }
        bottom = lo;
        top = hi;
        return true;
    }

    // Along one axis the box is -1 <= u <= 1 in units of the half axis; on the column u = u0 + t·k.
    private static bool Slab(Vector3 d, Vector3 axis, ref float lo, ref float hi)
    {
        float inv = 1f / axis.LengthSquared();
        float u0 = Vector3.Dot(d, axis) * inv;
        float k = axis.Y * inv;
        if (MathF.Abs(k) < 1e-9f) return u0 >= -1f && u0 <= 1f;
        float t1 = (-1f - u0) / k, t2 = (1f - u0) / k;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > lo) lo = t1;
        if (t2 < hi) hi = t2;
        return lo <= hi;
    }

    public override string ToString() => $"NavBox(center {Center}, half axes {AxisX} {AxisY} {AxisZ})";
}
