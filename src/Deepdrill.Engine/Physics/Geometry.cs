using System.Numerics;

namespace Deepdrill.Engine;

/// <summary>
/// The narrow phase: closest points, overlap depth and ray hits for boxes, spheres and capsules.
/// Ray hits are worked out in double precision so that a long ray (a cast straight down from far
/// above) lands exactly where the surface is.
/// </summary>
internal static class Geometry
{
    // ---- closest points ----

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>The closest points of two segments (p1-q1 and p2-q2).</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        const float eps = 1e-12f;
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= eps && e <= eps) { s = 0f; t = 0f; }
        else if (a <= eps) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= eps) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>The point of the shape nearest to <paramref name="p"/>; <paramref name="p"/> itself when it is inside.</summary>
    public static Vector3 ClosestPoint(in Shape s, Vector3 p)
    {
        switch (s.Kind)
        {
            case ShapeKind.Box:
            {
                var local = s.ToLocal(p);
                var clamped = Vector3.Clamp(local, -s.HalfExtents, s.HalfExtents);
                return clamped == local ? p : s.LocalToWorld(clamped);
            }
            case ShapeKind.Sphere:
                return RoundClosest(s.Center, s.Radius, p);
            default:
                return RoundClosest(ClosestOnSegment(s.P0, s.P1, p), s.Radius, p);
        }
    }

    private static Vector3 RoundClosest(Vector3 center, float radius, Vector3 p)
    {
        var d = p - center;
        float len2 = d.LengthSquared();
        if (len2 <= radius * radius) return p;
        return center + d * (radius / MathF.Sqrt(len2));
    }

    // ---- overlap ----

    /// <summary>
    /// How <paramref name="a"/> meets <paramref name="b"/>; overlapping when the depth is positive.
    /// A caller that only cares about depths above <paramref name="giveUpBelow"/> may get any depth
    /// under it for shapes farther apart.
    /// </summary>
    public static Contact Penetration(in Shape a, in Shape b, float giveUpBelow = float.NegativeInfinity)
    {
        switch (a.Kind)
        {
            case ShapeKind.Sphere:
                switch (b.Kind)
                {
                    case ShapeKind.Sphere: return RoundRound(a.Center, a.Radius, b.Center, b.Radius);
                    case ShapeKind.Capsule: return RoundRound(a.Center, a.Radius, ClosestOnSegment(b.P0, b.P1, a.Center), b.Radius);
                    default: return RoundBox(a.Center, a.Radius, b);
                }
            case ShapeKind.Capsule:
                switch (b.Kind)
                {
                    case ShapeKind.Sphere: return RoundRound(ClosestOnSegment(a.P0, a.P1, b.Center), a.Radius, b.Center, b.Radius);
                    case ShapeKind.Capsule:
                        ClosestSegmentSegment(a.P0, a.P1, b.P0, b.P1, out var ca, out var cb);
                        return RoundRound(ca, a.Radius, cb, b.Radius);
                    default: return RoundBox(DeepestOnSegment(a.P0, a.P1, b), a.Radius, b);
                }
            default:
                switch (b.Kind)
                {
                    case ShapeKind.Sphere: return Flip(RoundBox(b.Center, b.Radius, a), b.Center, b.Radius);
                    case ShapeKind.Capsule:
                    {
                        var p = DeepestOnSegment(b.P0, b.P1, a);
                        return Flip(RoundBox(p, b.Radius, a), p, b.Radius);
                    }
                    default: return BoxBox(a, b, giveUpBelow);
                }
        }
    }

    /// <summary>Turns a round-shape-against-box contact around; the point moves onto the round shape.</summary>
    private static Contact Flip(Contact c, Vector3 roundCenter, float radius)
    {
        c.Normal = -c.Normal;
        c.Point = roundCenter + c.Normal * radius;
        return c;
    }

    private static Contact RoundRound(Vector3 ca, float ra, Vector3 cb, float rb)
    {
        var d = ca - cb;
        float dist = d.Length();
        var n = dist > 1e-6f ? d / dist : Vector3.UnitY;
        return new Contact { Normal = n, Depth = ra + rb - dist, Point = cb + n * rb };
    }

    /// <summary>A sphere (centre, radius) against a box; the normal points from the box to the sphere.</summary>
    private static Contact RoundBox(Vector3 center, float radius, in Shape box)
    {
        var h = box.HalfExtents;
        var l = box.ToLocal(center);
        var clamped = Vector3.Clamp(l, -h, h);
        var d = l - clamped;
        float dist2 = d.LengthSquared();
        if (dist2 > 1e-12f)
        {
            float dist = MathF.Sqrt(dist2);
            return new Contact
            {
                Normal = box.LocalDirToWorld(d / dist),
                Depth = radius - dist,
                Point = box.LocalToWorld(clamped),
            };
        }

        // The centre is inside: leave through the nearest face (the top or bottom on a tie).
        float dx = h.X - MathF.Abs(l.X), dy = h.Y - MathF.Abs(l.Y), dz = h.Z - MathF.Abs(l.Z);
        Vector3 axis;
        float depthToFace;
        if (dy <= dx && dy <= dz) { axis = new Vector3(0, l.Y >= 0 ? 1 : -1, 0); depthToFace = dy; }
        else if (dx <= dz) { axis = new Vector3(l.X >= 0 ? 1 : -1, 0, 0); depthToFace = dx; }
        else { axis = new Vector3(0, 0, l.Z >= 0 ? 1 : -1); depthToFace = dz; }
        var onFace = l + axis * depthToFace;
        return new Contact
        {
            Normal = box.LocalDirToWorld(axis),
            Depth = radius + depthToFace,
            Point = box.LocalToWorld(onFace),
        };
    }

    /// <summary>Signed distance from a point in the box's own space to the box (negative inside).</summary>
    private static float BoxSignedDistance(Vector3 local, Vector3 h)
    {
        var q = Vector3.Abs(local) - h;
        float outside = Vector3.Max(q, Vector3.Zero).Length();
        float inside = MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0f);
        return outside + inside;
    }

    /// <summary>
    /// The point of a segment deepest in (or nearest to) a box. The signed distance to a convex
    /// shape is convex along a segment, so a golden-section search finds its minimum.
    /// </summary>
    private static Vector3 DeepestOnSegment(Vector3 p0, Vector3 p1, in Shape box)
    {
        var h = box.HalfExtents;
        var l0 = box.ToLocal(p0);
        var l1 = box.ToLocal(p1);
        var dl = l1 - l0;
        if (dl.LengthSquared() < 1e-12f) return p0;

        // A convex function that does not fall from an end falls nowhere beyond it: the usual
        // upright or lying capsule is settled without a search.
        const float nudge = 1e-4f;
        float f0 = BoxSignedDistance(l0, h), fEnd = BoxSignedDistance(l1, h);
        if (BoxSignedDistance(l0 + dl * nudge, h) >= f0 && f0 <= fEnd) return p0;
        if (BoxSignedDistance(l0 + dl * (1f - nudge), h) >= fEnd && fEnd <= f0) return p1;

        const float g = 0.618034f;
        float lo = 0f, hi = 1f;
        float x1 = hi - g, x2 = lo + g;
        float f1 = BoxSignedDistance(l0 + dl * x1, h), f2 = BoxSignedDistance(l0 + dl * x2, h);
        for (int i = 0; i < 32; i++)
        {
            if (f1 < f2)
            {
                hi = x2; x2 = x1; f2 = f1;
                x1 = hi - g * (hi - lo);
                f1 = BoxSignedDistance(l0 + dl * x1, h);
            }
            else
            {
                lo = x1; x1 = x2; f1 = f2;
                x2 = lo + g * (hi - lo);
                f2 = BoxSignedDistance(l0 + dl * x2, h);
            }
        }
        float t = (lo + hi) * 0.5f;
        float best = BoxSignedDistance(l0 + dl * t, h);
        // The search narrows toward an end without ever sampling it exactly.
        if (f0 <= best) { t = 0f; best = f0; }
        if (fEnd < best) t = 1f;
        return p0 + (p1 - p0) * t;
    }

    /// <summary>
    /// Two oriented boxes by the separating-axis test, worked in the first box's frame. Face axes win
    /// near-ties so stacked boxes rest flat; when the boxes share an axis (both upright, say) the
    /// edge axes repeat the face axes and are skipped. Once an axis shows a gap wider than
    /// <paramref name="giveUpBelow"/> the answer is that gap: the caller has no use for more.
    /// </summary>
    private static Contact BoxBox(in Shape a, in Shape b, float giveUpBelow)
    {
        Span<Vector3> aAxes = stackalloc Vector3[3] { a.AxisX, a.AxisY, a.AxisZ };
        Span<Vector3> bAxes = stackalloc Vector3[3] { b.AxisX, b.AxisY, b.AxisZ };
        Span<float> ha = stackalloc float[3] { a.HalfExtents.X, a.HalfExtents.Y, a.HalfExtents.Z };
        Span<float> hb = stackalloc float[3] { b.HalfExtents.X, b.HalfExtents.Y, b.HalfExtents.Z };
        Span<float> r = stackalloc float[9];    // r[i * 3 + j] = a_i . b_j
        Span<float> absR = stackalloc float[9];
        Span<float> t = stackalloc float[3];    // from b's centre to a's, along a's axes

        var d = a.Center - b.Center;
        bool sharesAxis = false;
        for (int i = 0; i < 3; i++)
        {
            t[i] = Vector3.Dot(d, aAxes[i]);
            for (int j = 0; j < 3; j++)
            {
                float dot = Vector3.Dot(aAxes[i], bAxes[j]);
                r[i * 3 + j] = dot;
                absR[i * 3 + j] = MathF.Abs(dot) + 1e-6f;
                if (MathF.Abs(dot) > 1f - 1e-5f) sharesAxis = true;
            }
        }

        float faceBest = float.MaxValue, faceSign = 1f;
        int faceAxis = 0;
        for (int i = 0; i < 3; i++)
        {
            float rb = hb[0] * absR[i * 3] + hb[1] * absR[i * 3 + 1] + hb[2] * absR[i * 3 + 2];
            float overlap = ha[i] + rb - MathF.Abs(t[i]);
            if (overlap < giveUpBelow) return Gap(aAxes[i] * Sign(t[i]), overlap);
            if (overlap < faceBest) { faceBest = overlap; faceAxis = i; faceSign = Sign(t[i]); }
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ha[0] * absR[j] + ha[1] * absR[3 + j] + ha[2] * absR[6 + j];
            float dist = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            float overlap = ra + hb[j] - MathF.Abs(dist);
            if (overlap < giveUpBelow) return Gap(bAxes[j] * Sign(dist), overlap);
            if (overlap < faceBest) { faceBest = overlap; faceAxis = 3 + j; faceSign = Sign(dist); }
        }

        var normal = (faceAxis < 3 ? aAxes[faceAxis] : bAxes[faceAxis - 3]) * faceSign;
        float depth = faceBest;
        if (!sharesAxis)
        {
            float edgeBest = float.MaxValue;
            int edgeI = 0, edgeJ = 0;
            for (int i = 0; i < 3; i++)
            {
                int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
                for (int j = 0; j < 3; j++)
                {
                    int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                    float len = MathF.Sqrt(MathF.Max(0f, 1f - r[i * 3 + j] * r[i * 3 + j]));
                    if (len < 1e-4f) continue;
                    float ra = ha[i1] * absR[i2 * 3 + j] + ha[i2] * absR[i1 * 3 + j];
                    float rb = hb[j1] * absR[i * 3 + j2] + hb[j2] * absR[i * 3 + j1];
                    float dist = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                    float overlap = (ra + rb - MathF.Abs(dist)) / len;
                    if (overlap < edgeBest) { edgeBest = overlap; edgeI = i; edgeJ = j; }
                }
            }
            if (edgeBest < faceBest - (0.05f * MathF.Abs(faceBest) + 1e-3f))
            {
                var axis = Vector3.Normalize(Vector3.Cross(aAxes[edgeI], bAxes[edgeJ]));
                normal = Vector3.Dot(d, axis) >= 0f ? axis : -axis;
                depth = edgeBest;
            }
        }
        return new Contact { Normal = normal, Depth = depth, Point = ClosestPoint(b, a.Center) };
    }

    private static Contact Gap(Vector3 normal, float overlap) => new() { Normal = normal, Depth = overlap };

    private static float Sign(float v) => v >= 0f ? 1f : -1f;

    // ---- rays ----

    /// <summary>
    /// Where a ray first enters the shape, within <paramref name="maxDistance"/>. A ray that starts
    /// inside the shape does not hit it.
    /// </summary>
    public static bool Raycast(in Shape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 point, out Vector3 normal)
    {
        var o = new Vec3D(origin);
        var d = new Vec3D(dir);
        bool hit;
        double t;
        Vec3D n;
        switch (s.Kind)
        {
            case ShapeKind.Box: hit = RayBox(s, o, d, out t, out n); break;
            case ShapeKind.Sphere: hit = RaySphere(new Vec3D(s.Center), s.Radius, o, d, checkInside: true, out t, out n); break;
            default: hit = RayCapsule(s, o, d, out t, out n); break;
        }
        if (!hit || t > maxDistance)
        {
            distance = 0f;
            point = normal = default;
            return false;
        }
        distance = (float)t;
        point = (o + d * t).ToVector3();
        normal = n.ToVector3();
        return true;
    }

    private static bool RaySphere(Vec3D c, double r, Vec3D o, Vec3D d, bool checkInside, out double t, out Vec3D n)
    {
        t = 0; n = default;
        var oc = o - c;
        double rr = r * r;
        if (checkInside && oc.Dot(oc) <= rr) return false;
        double b = oc.Dot(d);
        if (b > 0) return false; // centre behind the origin and the origin outside
        // The distance of the centre from the ray's line, taken directly rather than as a small
        // difference of large squares.
        var perp = oc - d * b;
        double h = rr - perp.Dot(perp);
        if (h < 0) return false;
        t = -b - Math.Sqrt(h);
        if (t < 0) return false;
        n = (o + d * t - c) * (1.0 / r);
        return true;
    }

    private static bool RayBox(in Shape s, Vec3D o, Vec3D d, out double t, out Vec3D n)
    {
        t = 0; n = default;
        var c = new Vec3D(s.Center);
        var rel = o - c;
        Span<double> lo = stackalloc double[3];
        Span<double> ld = stackalloc double[3];
        Span<double> h = stackalloc double[3] { s.HalfExtents.X, s.HalfExtents.Y, s.HalfExtents.Z };
        var ax = new Vec3D(s.AxisX); var ay = new Vec3D(s.AxisY); var az = new Vec3D(s.AxisZ);
        lo[0] = rel.Dot(ax); lo[1] = rel.Dot(ay); lo[2] = rel.Dot(az);
        ld[0] = d.Dot(ax); ld[1] = d.Dot(ay); ld[2] = d.Dot(az);
        if (Math.Abs(lo[0]) <= h[0] && Math.Abs(lo[1]) <= h[1] && Math.Abs(lo[2]) <= h[2]) return false;

        double tmin = double.NegativeInfinity, tmax = double.PositiveInfinity;
        int axis = -1;
        double sign = 1;
        for (int i = 0; i < 3; i++)
        {
            if (Math.Abs(ld[i]) < 1e-15)
            {
                if (Math.Abs(lo[i]) > h[i]) return false;
                continue;
            }
            double inv = 1.0 / ld[i];
            double t1 = (-h[i] - lo[i]) * inv, t2 = (h[i] - lo[i]) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tmin) { tmin = t1; axis = i; sign = ld[i] > 0 ? -1 : 1; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        if (axis < 0 || tmax < 0 || tmin < 0) return false;
        t = tmin;
        n = (axis == 0 ? ax : axis == 1 ? ay : az) * sign;
        return true;
    }

    /// <summary>A capsule is a cylinder joined to two spheres; the ray enters the union where it first enters a part.</summary>
    private static bool RayCapsule(in Shape s, Vec3D o, Vec3D d, out double t, out Vec3D n)
    {
        t = 0; n = default;
        var a = new Vec3D(s.P0);
        var b = new Vec3D(s.P1);
        double r = s.Radius;
        var ba = b - a;
        double baba = ba.Dot(ba);
        var oa = o - a;

        // Inside the capsule: no hit.
        double along = baba > 0 ? Math.Clamp(oa.Dot(ba) / baba, 0, 1) : 0;
        var off = oa - ba * along;
        if (off.Dot(off) <= r * r) return false;

        bool hit = false;
        double best = double.PositiveInfinity;
        if (RaySphere(a, r, o, d, checkInside: false, out double ts, out var ns) && ts < best) { best = ts; n = ns; hit = true; }
        if (RaySphere(b, r, o, d, checkInside: false, out ts, out ns) && ts < best) { best = ts; n = ns; hit = true; }

        if (baba > 1e-18)
        {
            double bard = ba.Dot(d), baoa = ba.Dot(oa), rdoa = d.Dot(oa), oaoa = oa.Dot(oa);
            double qa = baba - bard * bard;
            if (qa > 1e-12 * baba)
            {
                double qb = baba * rdoa - baoa * bard;
                double qc = baba * oaoa - baoa * baoa - r * r * baba;
                double disc = qb * qb - qa * qc;
                if (disc >= 0)
                {
                    double tc = (-qb - Math.Sqrt(disc)) / qa;
                    double y = baoa + tc * bard;
                    if (tc >= 0 && y > 0 && y < baba && tc < best)
                    {
                        best = tc;
                        var p = o + d * tc;
                        var axisPoint = a + ba * (y / baba);
                        n = (p - axisPoint) * (1.0 / r);
                        hit = true;
                    }
                }
            }
        }
        t = best;
        return hit;
    }

    /// <summary>A double-precision vector for the ray arithmetic.</summary>
    private readonly struct Vec3D
    {
        public readonly double X, Y, Z;
        public Vec3D(double x, double y, double z) { X = x; Y = y; Z = z; }
        public Vec3D(Vector3 v) { X = v.X; Y = v.Y; Z = v.Z; }
        public double Dot(Vec3D o) => X * o.X + Y * o.Y + Z * o.Z;
        public Vector3 ToVector3() => new((float)X, (float)Y, (float)Z);
        public static Vec3D operator +(Vec3D a, Vec3D b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
        public static Vec3D operator -(Vec3D a, Vec3D b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
        public static Vec3D operator *(Vec3D a, double k) => new(a.X * k, a.Y * k, a.Z * k);
    }
}
