using System.Numerics;

namespace Deepdrill.Engine.Tweening;

internal enum VectorChannel { Position, LocalPosition, LocalScale, LocalEuler, Euler }

// In threes of X, Y, Z: the axis is the member's place in its three.
internal enum AxisChannel { X, Y, Z, LocalX, LocalY, LocalZ, ScaleX, ScaleY, ScaleZ }

/// <summary>A transform's position, local position, scale or Euler angles as one vector.</summary>
internal sealed class TransformVectorTween : Tweener<Vector3>
{
    private readonly Transform transform;
    private readonly VectorChannel channel;

    public TransformVectorTween(Transform transform, VectorChannel channel, Vector3 end, float duration)
        : base(Vector3Math.Instance, end, duration)
    {
        this.transform = transform;
        this.channel = channel;
    }

    private protected override Vector3 Read() => Get(transform, channel);

    private protected override void Write(Vector3 value) => Set(transform, channel, value);

    internal static Vector3 Get(Transform transform, VectorChannel channel) => channel switch
    {
        VectorChannel.Position => transform.Position,
        VectorChannel.LocalPosition => transform.LocalPosition,
        VectorChannel.LocalScale => transform.LocalScale,
        VectorChannel.LocalEuler => transform.LocalEulerAngles,
        _ => transform.EulerAngles,
    };

    internal static void Set(Transform transform, VectorChannel channel, Vector3 value)
    {
        switch (channel)
        {
            case VectorChannel.Position: transform.Position = value; break;
            case VectorChannel.LocalPosition: transform.LocalPosition = value; break;
            case VectorChannel.LocalScale: transform.LocalScale = value; break;
            case VectorChannel.LocalEuler: transform.LocalEulerAngles = value; break;
            default: transform.EulerAngles = value; break;
        }
    }
}

/// <summary>One axis of a transform's position, local position or scale; the other axes are left alone.</summary>
internal sealed class TransformAxisTween : Tweener<float>
{
    private readonly Transform transform;
    private readonly VectorChannel vector;
    private readonly int axis;

    public TransformAxisTween(Transform transform, AxisChannel channel, float end, float duration)
        : base(FloatMath.Instance, end, duration)
    {
        this.transform = transform;
        vector = channel switch
        {
            <= AxisChannel.Z => VectorChannel.Position,
            <= AxisChannel.LocalZ => VectorChannel.LocalPosition,
            _ => VectorChannel.LocalScale,
        };
        axis = (int)channel % 3;
    }

    private protected override float Read() => TransformVectorTween.Get(transform, vector)[axis];

    private protected override void Write(float v)
    {
        var value = TransformVectorTween.Get(transform, vector);
        value[axis] = v;
        TransformVectorTween.Set(transform, vector, value);
    }
}

/// <summary>A world or local rotation, the shortest way; a look-at rotation works out its end when it starts.</summary>
internal sealed class RotationTween : Tweener<Quaternion>
{
    private readonly Transform transform;
    private readonly bool world;
    private readonly Vector3? lookAtPoint;
    private readonly Vector3 up;

    public RotationTween(Transform transform, bool world, Quaternion end, float duration)
        : base(QuaternionMath.Instance, Quaternion.Normalize(end), duration)
    {
        this.transform = transform;
        this.world = world;
        up = Vector3.UnitY;
    }

    public RotationTween(Transform transform, Vector3 lookAtPoint, Vector3 up, float duration)
        : base(QuaternionMath.Instance, Quaternion.Identity, duration)
    {
        this.transform = transform;
        world = true;
        this.lookAtPoint = lookAtPoint;
        this.up = up;
    }

    private protected override Quaternion Read() => world ? transform.Rotation : transform.LocalRotation;

    private protected override void Write(Quaternion value)
    {
        if (world) transform.Rotation = value; else transform.LocalRotation = value;
    }

    private protected override Quaternion ResolveEnd(Quaternion start, Quaternion end)
    {
        if (lookAtPoint is not { } point) return end;
        var direction = point - transform.Position;
        return direction.LengthSquared() < 1e-12f ? start : Rotation.LookRotation(direction, up);
    }
}

/// <summary>
/// Straight segments through points at an even speed: from where the transform is when the tween
/// starts, through each point in order, and back to that start for a closed path.
/// </summary>
internal sealed class PathTween : Tween
{
    private readonly Transform transform;
    private readonly bool inLocalSpace;
    private readonly Vector3[] points; // [0] is the start, filled in when the tween starts
    private readonly float[] distances;
    private float length;

    public PathTween(Transform transform, ReadOnlySpan<Vector3> path, bool local, bool closed, float duration)
        : base(duration, Tweens.DefaultEase)
    {
        this.transform = transform;
        inLocalSpace = local;
        int n = path.Length + 1 + (closed ? 1 : 0);
        points = new Vector3[n];
        path.CopyTo(points.AsSpan(1));
        distances = new float[n];
        Closed = closed;
    }

    public bool Closed { get; }

    internal override void Begin()
    {
        points[0] = inLocalSpace ? transform.LocalPosition : transform.Position;
        if (Closed) points[^1] = points[0];
        distances[0] = 0f;
        for (int i = 1; i < points.Length; i++)
            distances[i] = distances[i - 1] + Vector3.Distance(points[i - 1], points[i]);
        length = distances[^1];
    }

    internal override void Render(float loopTime)
    {
        float k = Math.Clamp(EaseAt(duration > 0f ? loopTime / duration : 1f), 0f, 1f);
        Write(PointAt(k));
    }

    private Vector3 PointAt(float k)
    {
        if (k >= 1f || length <= 0f) return points[^1];
        if (k <= 0f) return points[0];
        float d = k * length;
        int lo = 0, hi = distances.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (distances[mid] <= d) lo = mid; else hi = mid;
        }
        float span = distances[hi] - distances[lo];
        return span <= 0f ? points[hi] : Vector3.Lerp(points[lo], points[hi], (d - distances[lo]) / span);
    }

    private void Write(Vector3 p)
    {
        if (inLocalSpace) transform.LocalPosition = p; else transform.Position = p;
    }
}

internal enum PunchChannel { LocalPosition, LocalRotation, LocalScale }

/// <summary>
/// A kick toward an offset that swings back and forth around the start, dies away and ends exactly
/// on the start. Vibrato is the number of swings over the duration; elasticity (0..1) is how far a
/// swing goes past the start compared with the swing toward the punch.
/// </summary>
internal sealed class PunchTween : Tween
{
    private readonly Transform transform;
    private readonly PunchChannel channel;
    private readonly Vector3 punch;
    private readonly int vibrato;
    private readonly float elasticity;
    private Vector3 startVector;
    private Quaternion startRotation;

    public PunchTween(Transform transform, PunchChannel channel, Vector3 punch, float duration, int vibrato, float elasticity)
        : base(duration, Ease.Linear)
    {
        this.transform = transform;
        this.channel = channel;
        this.punch = punch;
        this.vibrato = Math.Max(1, vibrato);
        this.elasticity = Math.Clamp(elasticity, 0f, 1f);
    }

    internal override void Begin()
    {
        startVector = channel == PunchChannel.LocalScale ? transform.LocalScale : transform.LocalPosition;
        startRotation = transform.LocalRotation;
    }

    /// <summary>The offset at a normalised time: 0 at both ends.</summary>
    internal Vector3 OffsetAt(float k)
    {
        if (k <= 0f || k >= 1f) return Vector3.Zero;
        float wave = MathF.Sin(2f * MathF.PI * vibrato * k);
        if (wave < 0f) wave *= elasticity;
        return punch * (wave * (1f - k));
    }

    internal override void Render(float loopTime)
    {
        float k = EaseAt(duration > 0f ? loopTime / duration : 1f);
        var offset = OffsetAt(k);
        switch (channel)
        {
            case PunchChannel.LocalPosition: transform.LocalPosition = startVector + offset; break;
            case PunchChannel.LocalScale: transform.LocalScale = startVector + offset; break;
            default:
                transform.LocalRotation = offset == Vector3.Zero ? startRotation : startRotation * Rotation.Euler(offset);
                break;
        }
    }
}

/// <summary>
/// Shakes a local position: a run of random offsets, vibrato per second, each roughly opposite the
/// previous one (within <c>randomness</c> degrees of straight back), joined by straight moves and
/// ending on the start. Each loop draws new offsets from the shared random generator. Killing it
/// leaves the transform wherever the shake had put it.
/// </summary>
internal sealed class ShakeTween : Tween
{
    private readonly Transform transform;
    private readonly Vector3 strength;
    private readonly float randomness;
    private readonly bool snapping, fadeOut;
    private readonly Vector3[] offsets; // offsets[0] and offsets[^1] are zero
    private Vector3 start;

    public ShakeTween(Transform transform, float duration, Vector3 strength, int vibrato, float randomness, bool snapping, bool fadeOut)
        : base(duration, Ease.Linear)
    {
        this.transform = transform;
        this.strength = strength;
        this.randomness = Math.Clamp(randomness, 0f, 180f);
        this.snapping = snapping;
        this.fadeOut = fadeOut;
        int shakes = Math.Max(2, (int)MathF.Round(Math.Max(vibrato, 1) * MathF.Max(this.duration, 0f)));
        offsets = new Vector3[shakes + 1];
    }

    public int ShakeCount => offsets.Length - 1;

    internal override void Begin()
    {
        start = transform.LocalPosition;
        DrawOffsets();
    }

    internal override void BeginLoop() => DrawOffsets();

    private void DrawOffsets()
    {
        int n = offsets.Length - 1;
        offsets[0] = Vector3.Zero;
        offsets[n] = Vector3.Zero;
        Vector3 direction = GameRandom.OnUnitSphere;
        for (int i = 1; i < n; i++)
        {
            if (i > 1) direction = TurnAway(direction);
            float fade = fadeOut ? 1f - (float)(i - 1) / (n - 1) : 1f;
            offsets[i] = direction * strength * fade;
        }
    }

    /// <summary>Straight back from the previous direction, turned by up to the randomness about a random axis.</summary>
    private Vector3 TurnAway(Vector3 previous)
    {
        var back = -previous;
        var axis = Vector3.Cross(back, GameRandom.OnUnitSphere);
        if (axis.LengthSquared() < 1e-8f) return back;
        float angle = GameRandom.Range(-randomness, randomness);
        return Vector3.Normalize(Vector3.Transform(back, Rotation.AngleAxis(angle, axis)));
    }

    internal override void Render(float loopTime)
    {
        float k = Math.Clamp(EaseAt(duration > 0f ? loopTime / duration : 1f), 0f, 1f);
        int n = offsets.Length - 1;
        Vector3 offset;
        if (k >= 1f) offset = Vector3.Zero;
        else
        {
            float f = k * n;
            int i = Math.Min((int)f, n - 1);
            offset = Vector3.Lerp(offsets[i], offsets[i + 1], f - i);
        }
        var p = start + offset;
        if (snapping) p = new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z));
        transform.LocalPosition = p;
    }
}
