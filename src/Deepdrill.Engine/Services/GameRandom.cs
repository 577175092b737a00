using System.Numerics;

namespace Deepdrill.Engine;

/// <summary>
/// The one shared random generator (xoshiro128**), seeded once per run so a seed reproduces a run.
/// Integer ranges exclude the top; float ranges include both ends.
/// </summary>
public static class GameRandom
{
    private static uint s0, s1, s2, s3;
    private static SharedRange shared;

    static GameRandom() => Seed(Environment.TickCount);

    public static int CurrentSeed { get; private set; }

    public static void Seed(int seed)
    {
        CurrentSeed = seed;
        ulong z = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        s0 = (uint)SplitMix(ref z); s1 = (uint)SplitMix(ref z); s2 = (uint)SplitMix(ref z); s3 = (uint)SplitMix(ref z);
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public static uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3;
        s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    /// <summary>An integer in [min, max); returns min when max is not above it.</summary>
    public static int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        ulong span = (ulong)((long)maxExclusive - min);
        return (int)(min + (long)(NextUInt() * span >> 32));
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => NextUInt() / (float)uint.MaxValue;

    public static Vector3 InsideUnitSphere => RandomPoints.InsideUnitSphere(ref shared);

    public static Vector2 InsideUnitCircle => RandomPoints.InsideUnitCircle(ref shared);

    public static Vector3 OnUnitSphere => RandomPoints.OnUnitSphere(ref shared);

    /// <summary>Shuffles a list in place (Fisher-Yates).</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = Range(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>This generator's ranges, for the point shapes every generator draws the same way.</summary>
    private struct SharedRange : IRandomRange
    {
        public readonly float Range(float min, float max) => GameRandom.Range(min, max);
    }
}

/// <summary>A source of floats in [min, max]; <see cref="RandomPoints"/> draws its shapes from one.</summary>
internal interface IRandomRange
{
    float Range(float min, float max);
}

/// <summary>
/// Points drawn by rejection: a point of the cube around the unit ball is kept once it falls inside,
/// so the points spread evenly. Generic over a struct source, so no generator is boxed or copied.
/// </summary>
internal static class RandomPoints
{
    public static Vector3 InsideUnitSphere<T>(ref T random) where T : struct, IRandomRange
    {
        while (true)
        {
            var v = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    public static Vector2 InsideUnitCircle<T>(ref T random) where T : struct, IRandomRange
    {
        while (true)
        {
            var v = new Vector2(random.Range(-1f, 1f), random.Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    /// <summary>A point of the ball pushed out to its surface; one too near the centre to have a direction is drawn again.</summary>
    public static Vector3 OnUnitSphere<T>(ref T random) where T : struct, IRandomRange
    {
        while (true)
        {
            var v = InsideUnitSphere(ref random);
            float length = v.Length();
            if (length > 1e-4f) return v / length;
        }
    }
}
