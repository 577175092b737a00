using System.Numerics;

namespace Deepdrill.Engine;

/// <summary>
/// A point of a path in world space: where it is, which way the path runs there (unit forward) and
/// the path's up there (unit, at right angles to forward), with the parameter it was taken at.
/// </summary>
public readonly record struct SplineSample(Vector3 Position, Vector3 Forward, Vector3 Up, float Percent)
{
    /// <summary>The unit vector to the right of the direction of travel.</summary>
    public Vector3 Right => Vector3.Cross(Up, Forward);

    /// <summary>The rotation that looks along the path with the path's up.</summary>
    public Quaternion Rotation => Engine.Rotation.LookRotation(Forward, Up);
}

/// <summary>
/// A stretch of a path as two parameters, <see cref="From"/> not above <see cref="To"/>, both in 0..1.
/// A belt mesh shows exactly this stretch.
/// </summary>
public readonly record struct SplineClipRange(float From, float To)
{
    public static readonly SplineClipRange Full = new(0f, 1f);
    public static readonly SplineClipRange Empty = new(0f, 0f);

    /// <summary>The share of the path the stretch covers.</summary>
    public float Span => To - From;

    public bool IsEmpty => To <= From;

    public bool Contains(float percent) => percent >= From && percent <= To;

    /// <summary>
    /// The stretch of block <paramref name="index"/> when a belt is cut into <paramref name="count"/>
    /// equal blocks: index / count .. (index + 1) / count. Indices outside the belt give an empty stretch.
    /// </summary>
    public static SplineClipRange ForBlock(int index, int count)
    {
        if (count <= 0 || index < 0 || index >= count) return Empty;
        float step = 1f / count;
        return new SplineClipRange(step * index, Math.Min(1f, step * (index + 1)));
    }

    /// <summary>The first <paramref name="blocks"/> of <paramref name="count"/> equal blocks, from the start of the path.</summary>
    public static SplineClipRange ForFirstBlocks(int blocks, int count)
    {
        if (count <= 0 || blocks <= 0) return Empty;
        return new SplineClipRange(0f, Math.Min(1f, 1f / count * blocks));
    }

    /// <summary>Orders and clamps two parameters into a stretch.</summary>
    public static SplineClipRange Between(float a, float b)
    {
        a = Clean(a); b = Clean(b);
        return a <= b ? new SplineClipRange(a, b) : new SplineClipRange(b, a);
    }

    private static float Clean(float p) => float.IsNaN(p) ? 0f : Math.Clamp(p, 0f, 1f);
}
