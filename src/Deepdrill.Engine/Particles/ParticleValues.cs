using System.Numerics;

namespace Deepdrill.Engine;

/// <summary>A value picked per particle: a constant, or uniformly between two bounds (both included).</summary>
public readonly record struct MinMaxFloat(float Min, float Max)
{
    public MinMaxFloat(float constant) : this(constant, constant) { }

    public static implicit operator MinMaxFloat(float constant) => new(constant);

    internal float Pick(ref ParticleRandom random) => Min == Max ? Min : Min + (Max - Min) * random.Value();
}

/// <summary>A colour picked per particle: a constant, or a random blend between two colours.</summary>
public readonly record struct MinMaxColor(Color Min, Color Max)
{
    public MinMaxColor(Color constant) : this(constant, constant) { }

    public static implicit operator MinMaxColor(Color constant) => new(constant);

    public static MinMaxColor RandomBetween(Color a, Color b) => new(a, b);

    internal Color Pick(ref ParticleRandom random) => Min == Max ? Min : Color.LerpUnclamped(Min, Max, random.Value());
}

/// <summary>A number of particles emitted at once when the emission cycle reaches <see cref="Time"/> seconds.</summary>
public readonly record struct ParticleBurst(float Time, int MinCount, int MaxCount)
{
    public ParticleBurst(float time, int count) : this(time, count, count) { }

    internal int Pick(ref ParticleRandom random)
        => MaxCount <= MinCount ? MinCount : MinCount + (int)(random.Value() * (MaxCount - MinCount + 1));
}

/// <summary>A piecewise linear curve over a particle's normalized age (0 at birth, 1 at death).</summary>
public sealed class ParticleCurve
{
    private readonly (float Time, float Value)[] keys;

    public ParticleCurve(params (float Time, float Value)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a curve needs at least one key", nameof(keys));
        this.keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public static ParticleCurve Constant(float value) => new((0f, value));
    public static ParticleCurve Linear(float from, float to) => new((0f, from), (1f, to));

    public float Evaluate(float t)
    {
        if (t <= keys[0].Time) return keys[0].Value;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            float span = b.Time - a.Time;
            return span <= 0f ? b.Value : a.Value + (b.Value - a.Value) * (t - a.Time) / span;
        }
        return keys[^1].Value;
    }
}

/// <summary>A piecewise linear gradient of colours (alpha included) over a particle's normalized age.</summary>
public sealed class ParticleGradient
{
    private readonly (float Time, Color Color)[] keys;

    public ParticleGradient(params (float Time, Color Color)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a gradient needs at least one key", nameof(keys));
        this.keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public static ParticleGradient Linear(Color from, Color to) => new((0f, from), (1f, to));

    /// <summary>Keeps the colour and fades the alpha from 1 to 0.</summary>
    public static ParticleGradient FadeOut() => Linear(Color.White, Color.White.WithAlpha(0f));

    public Color Evaluate(float t)
    {
        if (t <= keys[0].Time) return keys[0].Color;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            float span = b.Time - a.Time;
            return span <= 0f ? b.Color : Color.LerpUnclamped(a.Color, b.Color, (t - a.Time) / span);
        }
        return keys[^1].Color;
    }
}

/// <summary>
/// A small private generator per particle system (xorshift), so the look of effects never shifts the
/// game's own seeded sequence. It is seeded once from the game's generator, which keeps runs reproducible.
/// </summary>
internal struct ParticleRandom : IRandomRange
{
    private uint state;

    public ParticleRandom(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;

    public uint Next()
    {
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return x;
    }

    /// <summary>In [0, 1).</summary>
    public float Value() => (Next() >> 8) * (1f / 16777216f);

    public float Range(float min, float max) => min + (max - min) * Value();

    public Vector3 InsideUnitSphere() => RandomPoints.InsideUnitSphere(ref this);

    public Vector2 InsideUnitCircle() => RandomPoints.InsideUnitCircle(ref this);

    public Vector3 OnUnitSphere() => RandomPoints.OnUnitSphere(ref this);
}
