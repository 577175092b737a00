using System.Numerics;

namespace Deepdrill.Engine;

/// <summary>
/// A path through control points given in the local space of its object. Every query works in world
/// space and takes or returns a parameter (a "percent") that is uniform in arc length: 0 is the start,
/// 1 the end and 0.5 lies exactly half the path's length from either end, so items and belt blocks
/// can be spaced by distance simply by spacing their parameters.
///
/// The curve is sampled densely whenever its points or settings change; the world copy of the samples
/// and the table of running lengths are refreshed when the object moves. Queries allocate nothing.
/// On an open path parameters outside 0..1 are clamped; on a closed loop they wrap around.
/// </summary>
public class SplinePath : Component
{
    private const int MaxSamplesPerSegment = 256;

    private List<Vector3> points = new();
    private SplineMode mode = SplineMode.CatmullRom;
    private bool closed;
    private int samplesPerSegment = 24;

    // Local samples of the curve and, per stretch between two samples, the curve's derivative at
    // either end (a linear path keeps its corners sharp this way).
    private Vector3[] localSamples = Array.Empty<Vector3>();
    private Vector3[] localTangentStart = Array.Empty<Vector3>();
    private Vector3[] localTangentEnd = Array.Empty<Vector3>();
    private int sampleCount;
    private bool localDirty = true;

    // World copy, refreshed when the transform changes.
    private Vector3[] worldSamples = Array.Empty<Vector3>();
    private Vector3[] worldTangentStart = Array.Empty<Vector3>();
    private Vector3[] worldTangentEnd = Array.Empty<Vector3>();
    private float[] cumulative = Array.Empty<float>();
    private float length;
    private Vector3 worldUp = Vector3.UnitY;
    private Vector3 worldRight = Vector3.UnitX;
    private Vector3 worldForward = Vector3.UnitZ;
    private Vector3 worldOrigin;
    private int worldVersion;
    private bool worldValid;
    private int revision;

    // ---- settings and points ----

    public SplineMode Mode
    {
        get => mode;
        set { if (mode != value) { mode = value; Rebuild(); } }
    }

    /// <summary>Joins the last point back to the first; parameters then wrap around.</summary>
    public bool Closed
    {
        get => closed;
        set { if (closed != value) { closed = value; Rebuild(); } }
    }

    /// <summary>How finely each curved segment is sampled (at least 1; a linear path needs none).</summary>
    public int SamplesPerSegment
    {
        get => samplesPerSegment;
        set
        {
            int v = Math.Clamp(value, 1, MaxSamplesPerSegment);
            if (samplesPerSegment != v) { samplesPerSegment = v; Rebuild(); }
        }
    }

    /// <summary>The control points in local space. Change them through the methods below, which rebuild the path at once.</summary>
    public IReadOnlyList<Vector3> Points => points;

    public int PointCount => points.Count;

    public Vector3 GetPoint(int index) => points[index];

    public Vector3 GetPointWorld(int index) => Transform.TransformPoint(points[index]);

    public void SetPoint(int index, Vector3 localPoint)
    {
        points[index] = localPoint;
        Rebuild();
    }

    public void SetPointWorld(int index, Vector3 worldPoint) => SetPoint(index, Transform.InverseTransformPoint(worldPoint));

    public void SetPoints(ReadOnlySpan<Vector3> localPoints)
    {
        points.Clear();
        foreach (var p in localPoints) points.Add(p);
        Rebuild();
    }

    public void SetPoints(IEnumerable<Vector3> localPoints)
    {
        var copy = localPoints.ToArray();
        SetPoints(copy.AsSpan());
    }

    /// <summary>Replaces the points with world positions, stored relative to the path's object as it stands now.</summary>
    public void SetPointsWorld(ReadOnlySpan<Vector3> worldPoints)
    {
        points.Clear();
        var toLocal = Transform.WorldToLocalMatrix;
        foreach (var p in worldPoints) points.Add(Vector3.Transform(p, toLocal));
        Rebuild();
    }

    public void AddPoint(Vector3 localPoint)
    {
        points.Add(localPoint);
        Rebuild();
    }

    public void InsertPoint(int index, Vector3 localPoint)
    {
        points.Insert(index, localPoint);
        Rebuild();
    }

    public void RemovePoint(int index)
    {
        points.RemoveAt(index);
        Rebuild();
    }

    public void ClearPoints()
    {
        points.Clear();
        Rebuild();
    }

    // ---- whole-path values ----

    /// <summary>The world length of the whole path (the closing stretch of a loop included).</summary>
    public float Length
    {
        get { EnsureWorld(); return length; }
    }

    /// <summary>Goes up whenever the world shape changes (new points, new settings, the object moved).</summary>
    public int Revision
    {
        get { EnsureWorld(); return revision; }
    }

    /// <summary>
    /// The world length of the stretch between two parameters, in either order, clamped to 0..1.
    /// It never wraps: on a loop, 0.9 to 0.1 is the 0.8 of the path between them.
    /// </summary>
    public float CalculateLength(float from = 0f, float to = 1f)
    {
        EnsureWorld();
        return MathF.Abs(Clamp01(to) - Clamp01(from)) * length;
    }

    /// <summary>The distance along the path from the start to a parameter.</summary>
    public float PercentToDistance(float percent)
    {
        EnsureWorld();
        return Normalise(percent) * length;
    }

    /// <summary>The parameter a distance along the path from the start (clamped on an open path, wrapped on a loop).</summary>
    public float DistanceToPercent(float distance)
    {
        EnsureWorld();
        if (length <= 0f || float.IsNaN(distance)) return 0f;
        return Normalise(distance / length);
    }

    /// <summary>
    /// The parameter reached after moving <paramref name="distance"/> world units along the path from
    /// <paramref name="from"/>; a negative distance moves back. An open path stops at its ends, a loop goes round.
    /// </summary>
    public float Travel(float from, float distance)
    {
        EnsureWorld();
        from = Normalise(from);
        if (length <= 0f || float.IsNaN(distance)) return from;
        return Normalise(from + distance / length);
    }

    /// <summary>The stretch between two distances from the start, ordered and clamped to the path.</summary>
    public SplineClipRange ClipRangeBetween(float fromDistance, float toDistance)
    {
        EnsureWorld();
        if (length <= 0f) return SplineClipRange.Empty;
        return SplineClipRange.Between(fromDistance / length, toDistance / length);
    }

    // ---- evaluation ----

    public Vector3 EvaluatePosition(float percent)
    {
        EnsureWorld();
        if (sampleCount == 0) return worldOrigin;
        if (sampleCount == 1 || length <= 0f) return worldSamples[0];
        Locate(Normalise(percent), out int k, out float f);
        return Vector3.Lerp(worldSamples[k], worldSamples[k + 1], f);
    }

    /// <summary>The position, forward and up at a parameter.</summary>
    public SplineSample Evaluate(float percent)
    {
        EnsureWorld();
        float p = Normalise(percent);
        if (sampleCount == 0) return new SplineSample(worldOrigin, worldForward, worldUp, p);
        if (sampleCount == 1 || length <= 0f)
        {
            var fwd = sampleCount > 1 ? worldTangentStart[0] : worldForward;
            return new SplineSample(worldSamples[0], fwd, UpFor(fwd), p);
        }
        Locate(p, out int k, out float f);
        var position = Vector3.Lerp(worldSamples[k], worldSamples[k + 1], f);
        var forward = Vector3.Lerp(worldTangentStart[k], worldTangentEnd[k], f);
        float len = forward.Length();
        // Two opposite tangents (a cusp) blend to nothing; keep the incoming one.
        forward = len > 1e-6f ? forward / len : worldTangentStart[k];
        return new SplineSample(position, forward, UpFor(forward), p);
    }

    /// <summary>The unit direction of travel at a parameter.</summary>
    public Vector3 EvaluateForward(float percent) => Evaluate(percent).Forward;

    /// <summary>
    /// The parameter of the path point nearest to a world point. Of equally near points the one
    /// nearer the start wins; a loop gives a parameter below 1.
    /// </summary>
    public float Project(Vector3 point)
    {
        EnsureWorld();
        if (sampleCount < 2 || length <= 0f) return 0f;
        float best = float.PositiveInfinity;
        int bestK = 0;
        float bestT = 0f;
        for (int k = 0; k < sampleCount - 1; k++)
        {
            var a = worldSamples[k];
            var ab = worldSamples[k + 1] - a;
            float lenSq = ab.LengthSquared();
            float t = lenSq > 0f ? Math.Clamp(Vector3.Dot(point - a, ab) / lenSq, 0f, 1f) : 0f;
            float d = Vector3.DistanceSquared(a + ab * t, point);
            if (d < best)
            {
                best = d;
                bestK = k;
                bestT = t;
            }
        }
        float s = cumulative[bestK] + (cumulative[bestK + 1] - cumulative[bestK]) * bestT;
        float percent = Math.Clamp(s / length, 0f, 1f);
        return closed && percent >= 1f ? 0f : percent;
    }

    /// <summary>The path point nearest to a world point, with its forward and up.</summary>
    public SplineSample ProjectSample(Vector3 point) => Evaluate(Project(point));

    /// <summary>Resamples the curve now; the point methods call it, code that changed nothing else never needs to.</summary>
    public void Rebuild()
    {
        BuildLocal();
        worldValid = false;
        EnsureWorld();
    }

    // ---- for the belt mesh ----

    internal int SampleCount
    {
        get { EnsureWorld(); return sampleCount; }
    }

    /// <summary>The parameter of sample <paramref name="index"/>.</summary>
    internal float SamplePercent(int index) => length > 0f ? cumulative[index] / length : 0f;

    // ---- engine hooks ----

    protected override void OnCopied(Component original)
    {
        // A copy must not share the original's point list or sample arrays.
        points = new List<Vector3>(points);
        localSamples = localTangentStart = localTangentEnd = Array.Empty<Vector3>();
        worldSamples = worldTangentStart = worldTangentEnd = Array.Empty<Vector3>();
        cumulative = Array.Empty<float>();
        sampleCount = 0;
        localDirty = true;
        worldValid = false;
    }

    // ---- internals ----

    private static float Clamp01(float p) => float.IsNaN(p) ? 0f : Math.Clamp(p, 0f, 1f);

    private float Normalise(float p)
    {
        if (float.IsNaN(p)) return 0f;
        if (!closed) return Math.Clamp(p, 0f, 1f);
        if (float.IsInfinity(p)) return 0f;
        float w = p - MathF.Floor(p);
        return w >= 1f ? 0f : w;
    }

    /// <summary>The stretch between samples k and k + 1 that holds the parameter, and how far into it.</summary>
    private void Locate(float percent, out int k, out float f)
    {
        float s = percent * length;
        int lo = 0, hi = sampleCount - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (cumulative[mid] <= s) lo = mid; else hi = mid - 1;
        }
        k = lo;
        float seg = cumulative[k + 1] - cumulative[k];
        f = seg > 0f ? Math.Clamp((s - cumulative[k]) / seg, 0f, 1f) : 0f;
    }

    private Vector3 UpFor(Vector3 forward)
    {
        var right = Vector3.Cross(worldUp, forward);
        if (right.LengthSquared() < 1e-10f) right = worldRight;
        var up = Vector3.Cross(forward, right);
        float len = up.Length();
        return len > 1e-6f ? up / len : worldUp;
    }

    private int SegmentCount()
    {
        int n = points.Count;
        if (n < 2) return 0;
        return mode switch
        {
            SplineMode.Bezier => closed ? n / 3 : (n - 1) / 3,
            _ => closed ? n : n - 1,
        };
    }

    private void BuildLocal()
    {
        localDirty = false;
        int segments = SegmentCount();
        int perSegment = mode == SplineMode.Linear ? 1 : samplesPerSegment;
        if (segments == 0)
        {
            sampleCount = points.Count == 1 ? 1 : 0;
            EnsureCapacity(Math.Max(sampleCount, 1));
            if (sampleCount == 1) localSamples[0] = points[0];
            return;
        }

        sampleCount = segments * perSegment + 1;
        EnsureCapacity(sampleCount);
        int i = 0;
        for (int s = 0; s < segments; s++)
        {
            GetSegment(s, out var p0, out var p1, out var p2, out var p3);
            if (mode == SplineMode.CatmullRom)
            {
                SplineCurves.CentripetalTangents(p0, p1, p2, p3, out var m1, out var m2);
                p0 = p1;
                p1 = m1;
                p3 = m2;
            }
            for (int j = 0; j < perSegment; j++)
            {
                float t0 = (float)j / perSegment, t1 = (float)(j + 1) / perSegment;
                localSamples[i] = Point(p0, p1, p2, p3, t0);
                localTangentStart[i] = Derivative(p0, p1, p2, p3, t0);
                localTangentEnd[i] = Derivative(p0, p1, p2, p3, t1);
                i++;
            }
            if (s == segments - 1) localSamples[i] = Point(p0, p1, p2, p3, 1f);
        }
    }

    private void EnsureCapacity(int samples)
    {
        if (localSamples.Length != samples)
        {
            localSamples = new Vector3[samples];
            worldSamples = new Vector3[samples];
            cumulative = new float[samples];
        }
        int stretches = Math.Max(samples - 1, 0);
        if (localTangentStart.Length != stretches)
        {
            localTangentStart = new Vector3[stretches];
            localTangentEnd = new Vector3[stretches];
            worldTangentStart = new Vector3[stretches];
            worldTangentEnd = new Vector3[stretches];
        }
    }

    /// <summary>
    /// The four points that shape segment s (for a linear path only the first two count; a
    /// Catmull-Rom segment runs from the second to the third and is turned into Hermite form by the caller).
    /// </summary>
    private void GetSegment(int s, out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3)
    {
        int n = points.Count;
        switch (mode)
        {
            case SplineMode.Bezier:
                p0 = points[3 * s];
                p1 = points[3 * s + 1];
                p2 = points[3 * s + 2];
                p3 = points[(3 * s + 3) % n];
                return;
            case SplineMode.Linear:
                p0 = points[s];
                p1 = points[(s + 1) % n];
                p2 = p3 = p1;
                return;
            default:
                p1 = points[s];
                p2 = points[(s + 1) % n];
                if (closed)
                {
                    p0 = points[(s - 1 + n) % n];
                    p3 = points[(s + 2) % n];
                }
                else
                {
                    // Open ends continue the first and last stretch in a straight line.
                    p0 = s > 0 ? points[s - 1] : 2f * p1 - p2;
                    p3 = s + 2 < n ? points[s + 2] : 2f * p2 - p1;
                }
                return;
        }
    }

    private Vector3 Point(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t) => mode switch
    {
        SplineMode.Bezier => SplineCurves.Bezier(p0, p1, p2, p3, t),
        SplineMode.Linear => p0 + (p1 - p0) * t,
        _ => SplineCurves.Hermite(p0, p1, p2, p3, t),
    };

    private Vector3 Derivative(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t) => mode switch
    {
        SplineMode.Bezier => SplineCurves.BezierDerivative(p0, p1, p2, p3, t),
        SplineMode.Linear => p1 - p0,
        _ => SplineCurves.HermiteDerivative(p0, p1, p2, p3, t),
    };

    private void EnsureWorld()
    {
        if (localDirty) BuildLocal();
        var transform = Transform;
        var matrix = transform.LocalToWorldMatrix;
        // Read after the matrix: reading it settles the transform, so any later move changes the version.
        int version = transform.Version;
        if (worldValid && version == worldVersion) return;
        RefreshWorld(matrix, transform.Rotation);
        worldVersion = version;
        worldValid = true;
        revision++;
    }

    private void RefreshWorld(in Matrix4x4 matrix, Quaternion rotation)
    {
        worldOrigin = matrix.Translation;
        worldUp = Vector3.Transform(Vector3.UnitY, rotation);
        worldRight = Vector3.Transform(Vector3.UnitX, rotation);
        worldForward = Vector3.Transform(Vector3.UnitZ, rotation);
        length = 0f;
        for (int i = 0; i < sampleCount; i++)
        {
            worldSamples[i] = Vector3.Transform(localSamples[i], matrix);
            if (i > 0) length += Vector3.Distance(worldSamples[i - 1], worldSamples[i]);
            cumulative[i] = length;
        }

        int stretches = sampleCount - 1;
        for (int k = 0; k < stretches; k++)
        {
            var chord = worldSamples[k + 1] - worldSamples[k];
            worldTangentStart[k] = Direction(Vector3.TransformNormal(localTangentStart[k], matrix), chord);
            worldTangentEnd[k] = Direction(Vector3.TransformNormal(localTangentEnd[k], matrix), chord);
        }
        // Stretches of zero length (repeated points) borrow the direction of a neighbour.
        var last = Vector3.Zero;
        for (int k = 0; k < stretches; k++)
        {
            if (worldTangentStart[k] == Vector3.Zero) worldTangentStart[k] = last;
            if (worldTangentEnd[k] == Vector3.Zero) worldTangentEnd[k] = worldTangentStart[k];
            if (worldTangentEnd[k] != Vector3.Zero) last = worldTangentEnd[k];
        }
        var next = worldForward;
        for (int k = stretches - 1; k >= 0; k--)
        {
            if (worldTangentEnd[k] == Vector3.Zero) worldTangentEnd[k] = next;
            if (worldTangentStart[k] == Vector3.Zero) worldTangentStart[k] = worldTangentEnd[k];
            next = worldTangentStart[k];
        }
    }

    /// <summary>The unit direction of a derivative, the chord's when the derivative vanishes, else zero.</summary>
    private static Vector3 Direction(Vector3 derivative, Vector3 chord)
    {
        float len = derivative.Length();
        if (len > 1e-6f) return derivative / len;
        len = chord.Length();
        return len > 1e-6f ? chord / len : Vector3.Zero;
    }
}
