using System.Globalization;
using Deepdrill.Engine;

namespace Deepdrill.Game.Economy;

/// <summary>
/// An int kept in memory under a random offset, so the number itself never sits in memory as it
/// is. The number is <c>value - offset</c>; every result gets a fresh offset. All arithmetic
/// wraps in 32 bits, like int's own.
/// </summary>
public struct SafeInt
{
    public int offset;
    public int value;

    public SafeInt(int v)
    {
        offset = SafeOffsets.Next();
        value = unchecked(v + offset);
    }

    public readonly int GetValue() => unchecked(value - offset);

    /// <summary>Forgets the number: both fields become 0, so it reads as 0.</summary>
    public void Dispose()
    {
        offset = 0;
        value = 0;
    }

    public override readonly string ToString() => GetValue().ToString(CultureInfo.InvariantCulture);

    public static implicit operator SafeInt(int v) => new(v);
    public static implicit operator int(SafeInt s) => s.GetValue();

    public static SafeInt operator +(SafeInt a, SafeInt b) => new(unchecked(a.GetValue() + b.GetValue()));
    public static SafeInt operator +(SafeInt a, int b) => new(unchecked(a.GetValue() + b));
    public static SafeInt operator +(int a, SafeInt b) => new(unchecked(a + b.GetValue()));
    public static SafeInt operator -(SafeInt a, SafeInt b) => new(unchecked(a.GetValue() - b.GetValue()));
    public static SafeInt operator -(SafeInt a, int b) => new(unchecked(a.GetValue() - b));
    public static SafeInt operator -(int a, SafeInt b) => new(unchecked(a - b.GetValue()));

    public static bool operator >(SafeInt a, SafeInt b) => a.GetValue() > b.GetValue();
    public static bool operator <(SafeInt a, SafeInt b) => a.GetValue() < b.GetValue();
    public static bool operator >(SafeInt a, int b) => a.GetValue() > b;
    public static bool operator <(SafeInt a, int b) => a.GetValue() < b;
    public static bool operator >=(SafeInt a, SafeInt b) => a.GetValue() >= b.GetValue();
    public static bool operator <=(SafeInt a, SafeInt b) => a.GetValue() <= b.GetValue();
    public static bool operator >=(SafeInt a, int b) => a.GetValue() >= b;
    public static bool operator <=(SafeInt a, int b) => a.GetValue() <= b;
    public static bool operator >=(int a, SafeInt b) => a >= b.GetValue();
    public static bool operator <=(int a, SafeInt b) => a <= b.GetValue();
}

/// <summary>
/// A float kept in memory under a random whole-number offset; the number is <c>value - offset</c>
/// in float arithmetic, and every result gets a fresh offset.
/// </summary>
public struct SafeFloat
{
    public float offset;
    public float value;

    public SafeFloat(float v)
    {
        offset = SafeOffsets.Next();
        value = v + offset;
    }

    public readonly float GetValue() => value - offset;

    /// <summary>Forgets the number: both fields become 0, so it reads as 0.</summary>
    public void Dispose()
    {
        offset = 0f;
        value = 0f;
    }

    public override readonly string ToString() => GetValue().ToString(CultureInfo.InvariantCulture);

    public static SafeFloat operator +(SafeFloat a, SafeFloat b) => new(a.GetValue() + b.GetValue());
    public static SafeFloat operator +(SafeFloat a, int b) => new(a.GetValue() + b);
    public static SafeFloat operator +(int a, SafeFloat b) => new(a + b.GetValue());
    public static SafeFloat operator -(SafeFloat a, SafeFloat b) => new(a.GetValue() - b.GetValue());

    public static bool operator >(SafeFloat a, int b) => a.GetValue() > b;
    public static bool operator <(SafeFloat a, int b) => a.GetValue() < b;
}

internal static class SafeOffsets
{
    /// <summary>A whole number from -1000 up to 999, from the game's one random generator.</summary>
    public static int Next() => GameRandom.Range(-1000, 1000);
}
