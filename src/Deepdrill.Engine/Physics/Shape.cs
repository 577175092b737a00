using System.Numerics;

namespace Deepdrill.Engine;

internal enum ShapeKind : byte { Box, Sphere, Capsule }

/// <summary>
/// A collider's shape carried into world space: an oriented box, a sphere or a capsule (a segment
/// with a radius). Scale is baked in, so the narrow phase never looks at transforms.
/// </summary>
internal struct Shape
{
    public ShapeKind Kind;
    /// <summary>Box and sphere centre; the middle of a capsule's segment.</summary>
    public Vector3 Center;
    /// <summary>The box's unit axes in world space.</summary>
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 HalfExtents;
    public float Radius;
    /// <summary>The ends of a capsule's inner segment.</summary>
    public Vector3 P0, P1;
    /// <summary>The corners of the axis-aligned box around the shape.</summary>
    public Vector3 Min, Max;

    public readonly Bounds Bounds => Bounds.FromMinMax(Min, Max);

    public readonly bool BoundsMeet(Vector3 min, Vector3 max)
        => Min.X <= max.X && Max.X >= min.X && Min.Y <= max.Y && Max.Y >= min.Y && Min.Z <= max.Z && Max.Z >= min.Z;

    public static Shape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        // The axes are the rotation matrix's rows, written out so that a turn about one axis keeps
        // that axis exact (a ray straight down then meets a top face square on).
        var q = Quaternion.Normalize(rotation);
        float xx = q.X * q.X, yy = q.Y * q.Y, zz = q.Z * q.Z;
        float xy = q.X * q.Y, xz = q.X * q.Z, yz = q.Y * q.Z;
        float wx = q.W * q.X, wy = q.W * q.Y, wz = q.W * q.Z;
        var s = new Shape
        {
            Kind = ShapeKind.Box,
            Center = center,
            HalfExtents = Vector3.Abs(halfExtents),
            AxisX = new Vector3(1f - 2f * (yy + zz), 2f * (xy + wz), 2f * (xz - wy)),
            AxisY = new Vector3(2f * (xy - wz), 1f - 2f * (xx + zz), 2f * (yz + wx)),
            AxisZ = new Vector3(2f * (xz + wy), 2f * (yz - wx), 1f - 2f * (xx + yy)),
        };
        var h = s.HalfExtents;
        var extents = Vector3.Abs(s.AxisX) * h.X + Vector3.Abs(s.AxisY) * h.Y + Vector3.Abs(s.AxisZ) * h.Z;
        s.Min = center - extents;
        s.Max = center + extents;
        s.P0 = s.P1 = center;
        return s;
    }

    public static Shape Sphere(Vector3 center, float radius)
    {
        radius = MathF.Abs(radius);
        return new Shape
        {
            Kind = ShapeKind.Sphere,
            Center = center,
            Radius = radius,
            P0 = center,
            P1 = center,
            Min = center - new Vector3(radius),
            Max = center + new Vector3(radius),
        };
    }

    public static Shape Capsule(Vector3 p0, Vector3 p1, float radius)
    {
        radius = MathF.Abs(radius);
        var r = new Vector3(radius);
        return new Shape
        {
            Kind = ShapeKind.Capsule,
            Center = (p0 + p1) * 0.5f,
            Radius = radius,
            P0 = p0,
            P1 = p1,
            Min = Vector3.Min(p0, p1) - r,
            Max = Vector3.Max(p0, p1) + r,
        };
    }

    public void Translate(Vector3 delta)
    {
        Center += delta;
        P0 += delta;
        P1 += delta;
        Min += delta;
        Max += delta;
    }

    /// <summary>Half the shape's thinnest size: how far it may move in one go without skipping a surface.</summary>
    public readonly float Thickness => Kind == ShapeKind.Box
        ? MathF.Min(HalfExtents.X, MathF.Min(HalfExtents.Y, HalfExtents.Z))
        : Radius;

    public readonly Vector3 ToLocal(Vector3 world)
    {
        var d = world - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 LocalDirToWorld(Vector3 local) => AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;
    public readonly Vector3 LocalToWorld(Vector3 local) => Center + LocalDirToWorld(local);
}

/// <summary>How two shapes meet: push the first along <see cref="Normal"/> by <see cref="Depth"/> to part them.</summary>
internal struct Contact
{
    /// <summary>Unit direction from the second shape toward the first.</summary>
    public Vector3 Normal;
    /// <summary>Overlap along the normal; negative values are a gap (exact for round shapes, a lower bound for boxes).</summary>
    public float Depth;
    /// <summary>A point on the second shape's surface where they meet.</summary>
    public Vector3 Point;
}
