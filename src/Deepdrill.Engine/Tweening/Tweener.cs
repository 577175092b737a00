using System.Numerics;

namespace Deepdrill.Engine.Tweening;

/// <summary>
/// A tween of one value from a start to an end. The start is read from the target when the tween
/// starts, unless <see cref="From"/> gave one; the end is the value given at creation, or the start plus
/// it with <see cref="SetRelative"/>.
/// </summary>
public abstract class Tweener<T> : Tween where T : struct
{
    private readonly TweenMath<T> math;
    private readonly T endInput;
    private T from, to;
    private bool hasFrom, relative;

    private protected Tweener(TweenMath<T> math, T end, float duration) : base(duration, Tweens.DefaultEase)
    {
        this.math = math;
        endInput = end;
        to = end;
    }

    /// <summary>The start value: the one given to <see cref="From"/>, else read when the tween started.</summary>
    public T StartValue => from;
    public T EndValue => to;

    /// <summary>Starts from this value instead of the target's current one (applied when the tween starts).</summary>
    public Tweener<T> From(T value)
    {
        if (started) Log.Warning("From: the tween has already started");
        from = value;
        hasFrom = true;
        return this;
    }

    /// <summary>Treats the end value as an offset from the start value.</summary>
    public Tweener<T> SetRelative(bool isRelative = true)
    {
        if (started) Log.Warning("SetRelative: the tween has already started");
        relative = isRelative;
        return this;
    }

    private protected abstract T Read();
    private protected abstract void Write(T value);

    /// <summary>The end value once the start is known; rotations that face a point work it out here.</summary>
    private protected virtual T ResolveEnd(T start, T end) => end;

    internal override void Begin()
    {
        if (!hasFrom) from = Read();
        to = relative ? math.Add(from, endInput) : ResolveEnd(from, endInput);
    }

    internal override void Render(float loopTime)
    {
        float k = EaseAt(duration > 0f ? loopTime / duration : 1f);
        // The exact ends, not a lerp that rounds near them.
        Write(k == 1f ? to : k == 0f ? from : math.Lerp(from, to, k));
    }
}

/// <summary>Interpolation and offset of one value type; one shared instance per type, so no per-frame cost.</summary>
internal abstract class TweenMath<T>
{
    public abstract T Lerp(T a, T b, float t);
    public abstract T Add(T a, T b);
}

internal sealed class FloatMath : TweenMath<float>
{
    public static readonly FloatMath Instance = new();
    public override float Lerp(float a, float b, float t) => a + (b - a) * t;
    public override float Add(float a, float b) => a + b;
}

internal sealed class IntMath : TweenMath<int>
{
    public static readonly IntMath Instance = new();
    public override int Lerp(int a, int b, float t) => Mathf.RoundToInt(a + (b - a) * t);
    public override int Add(int a, int b) => a + b;
}

internal sealed class Vector2Math : TweenMath<Vector2>
{
    public static readonly Vector2Math Instance = new();
    public override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public override Vector2 Add(Vector2 a, Vector2 b) => a + b;
}

internal sealed class Vector3Math : TweenMath<Vector3>
{
    public static readonly Vector3Math Instance = new();
    public override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public override Vector3 Add(Vector3 a, Vector3 b) => a + b;
}

internal sealed class ColorMath : TweenMath<Color>
{
    public static readonly ColorMath Instance = new();
    public override Color Lerp(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);
    public override Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
}

/// <summary>Rotations take the shortest way; a relative end turns further about the start's own axes.</summary>
internal sealed class QuaternionMath : TweenMath<Quaternion>
{
    public static readonly QuaternionMath Instance = new();
    public override Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, t);
    public override Quaternion Add(Quaternion a, Quaternion b) => Quaternion.Normalize(a * b);
}
