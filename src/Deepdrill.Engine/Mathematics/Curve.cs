namespace Deepdrill.Engine;

/// <summary>
/// One key of a <see cref="Curve"/>: a value at a time, with the slopes (value per second) the curve
/// has arriving at the key (<see cref="InTangent"/>) and leaving it (<see cref="OutTangent"/>). An
/// infinite tangent makes the segment a step: the curve holds the earlier key's value until the next key.
/// </summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>
/// A keyframed float curve, the kind an animation editor draws: cubic Hermite segments between keys,
/// flat and clamped outside them (before the first key it holds the first value, after the last key
/// the last value). No keys evaluate to 0. Scale pops, fades and custom eases are authored with it.
/// Evaluation does not allocate.
/// </summary>
public sealed class Curve
{
    private Keyframe[] keys;

    /// <summary>An empty curve; add keys with <see cref="AddKey(Keyframe)"/>.</summary>
    public Curve() => keys = Array.Empty<Keyframe>();

    /// <summary>A curve through keys with the tangents as given; the keys are sorted by time.</summary>
    public Curve(params Keyframe[] keys)
    {
        this.keys = (Keyframe[])keys.Clone();
        SortKeys();
    }

    /// <summary>
    /// A smooth curve through points, with tangents chosen automatically: each inner key gets the
    /// slope between its neighbours, flattened at a peak or a dip and limited so that no segment
    /// overshoots the values it joins; an end key gets the slope of its one segment.
    /// </summary>
    public Curve(params (float Time, float Value)[] points)
    {
        keys = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++) keys[i] = new Keyframe(points[i].Time, points[i].Value);
        SortKeys();
        SmoothAllTangents();
    }

    /// <summary>Straight segments through the points.</summary>
    public static Curve Linear(params (float Time, float Value)[] points)
    {
        var curve = new Curve(points);
        var k = curve.keys;
        for (int i = 0; i < k.Length; i++)
        {
            float inSlope = i > 0 ? Slope(k[i - 1], k[i]) : 0f;
            float outSlope = i < k.Length - 1 ? Slope(k[i], k[i + 1]) : 0f;
            if (i == 0) inSlope = outSlope;
            if (i == k.Length - 1) outSlope = inSlope;
            k[i] = k[i] with { InTangent = inSlope, OutTangent = outSlope };
        }
        return curve;
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static Curve Linear(float t0, float v0, float t1, float v1) => Linear((t0, v0), (t1, v1));

    /// <summary>An S-shaped curve from (t0, v0) to (t1, v1) with flat ends.</summary>
    public static Curve EaseInOut(float t0, float v0, float t1, float v1)
        => new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>The same value everywhere.</summary>
    public static Curve Constant(float value) => new(new Keyframe(0f, value), new Keyframe(1f, value));

    public IReadOnlyList<Keyframe> Keys => keys;
    public int KeyCount => keys.Length;
    public Keyframe this[int index] => keys[index];

    /// <summary>The time of the first key (0 for an empty curve).</summary>
    public float StartTime => keys.Length == 0 ? 0f : keys[0].Time;
    /// <summary>The time of the last key (0 for an empty curve).</summary>
    public float EndTime => keys.Length == 0 ? 0f : keys[^1].Time;

    /// <summary>Adds a key in time order; a key at the same time as an existing one replaces it. Returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        int i = 0;
        while (i < keys.Length && keys[i].Time < key.Time) i++;
        if (i < keys.Length && keys[i].Time == key.Time)
        {
            keys[i] = key;
            return i;
        }
        var grown = new Keyframe[keys.Length + 1];
        Array.Copy(keys, 0, grown, 0, i);
        grown[i] = key;
        Array.Copy(keys, i, grown, i + 1, keys.Length - i);
        keys = grown;
        return i;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>The curve's value at a time; clamped to the end keys' values outside them.</summary>
    public float Evaluate(float time)
    {
        int n = keys.Length;
        if (n == 0) return 0f;
        if (n == 1 || time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[n - 1].Time) return keys[n - 1].Value;

        // The segment [lo, lo + 1] that holds the time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        ref readonly Keyframe a = ref keys[lo];
        ref readonly Keyframe b = ref keys[lo + 1];
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;

        float s = (time - a.Time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * a.OutTangent * dt + h01 * b.Value + h11 * b.InTangent * dt;
    }

    /// <summary>Normalised time 0..1 stretched over the keys' span: what a curve used as an ease reads.</summary>
    public float EvaluateNormalized(float t) => Evaluate(StartTime + (EndTime - StartTime) * t);

    private void SortKeys()
    {
        // Insertion sort keeps keys of equal time in the order given.
        for (int i = 1; i < keys.Length; i++)
        {
            var k = keys[i];
            int j = i - 1;
            while (j >= 0 && keys[j].Time > k.Time) { keys[j + 1] = keys[j]; j--; }
            keys[j + 1] = k;
        }
    }

    private void SmoothAllTangents()
    {
        int n = keys.Length;
        if (n < 2) return;
        var k = keys;
        var tangents = new float[n];
        tangents[0] = Slope(k[0], k[1]);
        tangents[n - 1] = Slope(k[n - 2], k[n - 1]);
        for (int i = 1; i < n - 1; i++)
        {
            float left = Slope(k[i - 1], k[i]);
            float right = Slope(k[i], k[i + 1]);
            if (left == 0f || right == 0f || MathF.Sign(left) != MathF.Sign(right))
            {
                tangents[i] = 0f; // a peak, a dip or a plateau stays flat
                continue;
            }
            float spanned = k[i + 1].Time - k[i - 1].Time;
            float centred = spanned > 0f ? (k[i + 1].Value - k[i - 1].Value) / spanned : 0f;
            // A tangent at most three times either neighbouring slope keeps both segments monotone.
            float limit = 3f * MathF.Min(MathF.Abs(left), MathF.Abs(right));
            tangents[i] = MathF.Sign(centred) * MathF.Min(MathF.Abs(centred), limit);
        }
        for (int i = 0; i < n; i++) k[i] = k[i] with { InTangent = tangents[i], OutTangent = tangents[i] };
    }

    private static float Slope(in Keyframe a, in Keyframe b)
    {
        float dt = b.Time - a.Time;
        return dt > 0f ? (b.Value - a.Value) / dt : 0f;
    }
}
