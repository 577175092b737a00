using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Deepdrill.Game.Economy;

namespace Deepdrill.Game.Save;

/// <summary>The kinds of value the save store holds; nothing else can be saved.</summary>
public enum SaveValueKind : byte
{
    /// <summary>A present key without a value.</summary>
    None,
    Bool,
    Int,
    Float,
    ULong,
    /// <summary>The pair (int, bool), as a <c>ValueTuple&lt;int, bool&gt;</c>.</summary>
    IntBoolPair,
    IntArray,
    Price,
    /// <summary>An <c>object[]</c> of building records: each element null or a pair (<c>ValueTuple&lt;,&gt;</c>)
    /// whose items are bools, ints, floats, ulongs, <see cref="Game.Price"/>s or further pairs.</summary>
    Records,
}

/// <summary>
/// One stored value, tagged with its kind. Scalars are held unboxed, so saving an amount every frame
/// allocates nothing. Arrays are copied when saved, so a caller that keeps changing its own array
/// cannot slip an unsaveable element into the store behind its back. A <see cref="Game.Price"/> is
/// held by reference: the file gets the price's state at the moment of the commit.
/// </summary>
public readonly struct SaveValue
{
    private readonly ulong bits;
    private readonly object? reference;

    public SaveValueKind Kind { get; }

    private SaveValue(SaveValueKind kind, ulong bits, object? reference)
    {
        Kind = kind;
        this.bits = bits;
        this.reference = reference;
    }

    public static SaveValue None => default;

    public static SaveValue FromBool(bool value) => new(SaveValueKind.Bool, value ? 1UL : 0UL, null);
    public static SaveValue FromInt(int value) => new(SaveValueKind.Int, (uint)value, null);
    public static SaveValue FromFloat(float value) => new(SaveValueKind.Float, BitConverter.SingleToUInt32Bits(value), null);
    public static SaveValue FromULong(ulong value) => new(SaveValueKind.ULong, value, null);
    public static SaveValue FromPair((int, bool) value) => new(SaveValueKind.IntBoolPair, (uint)value.Item1 | (value.Item2 ? 1UL << 32 : 0UL), null);
    public static SaveValue FromPrice(Price? value) => value == null ? None : new(SaveValueKind.Price, 0, value);

    public static SaveValue FromIntArray(int[]? value) => value == null ? None : new(SaveValueKind.IntArray, 0, value.Clone());

    /// <summary>Takes a copy of the array after checking that every element is a building record.</summary>
    public static SaveValue FromRecords(object?[]? value)
    {
        if (value == null) return None;
        var copy = new object?[value.Length];
        for (int i = 0; i < value.Length; i++)
        {
            object? element = value[i];
            if (element != null && !IsRecordType(element.GetType()))
                throw new ArgumentException($"Element {i} of a record array is a {element.GetType().Name}, which is not a building record (a pair of bools, ints, floats, ulongs, prices and pairs).");
            copy[i] = element;
        }
        return new SaveValue(SaveValueKind.Records, 0, copy);
    }

    // The reader builds fresh, already checked arrays: no copy needed.
    internal static SaveValue WrapIntArray(int[] value) => new(SaveValueKind.IntArray, 0, value);
    internal static SaveValue WrapRecords(object?[] value) => new(SaveValueKind.Records, 0, value);

    /// <summary>Wraps any value of a supported kind; anything else is refused here, not at the commit.</summary>
    public static SaveValue From<T>(T value) => value switch
    {
        null => None,
        SaveValue v => v,
        bool b => FromBool(b),
        int i => FromInt(i),
        float f => FromFloat(f),
        ulong u => FromULong(u),
        ValueTuple<int, bool> p => FromPair(p),
        int[] a => FromIntArray(a),
        Price p => FromPrice(p),
        object?[] records => FromRecords(records),
        _ => throw new ArgumentException($"A value of type {value.GetType().Name} cannot be saved."),
    };

    public bool IsNone => Kind == SaveValueKind.None;

    public bool AsBool => Kind == SaveValueKind.Bool ? bits != 0 : throw Mismatch(typeof(bool));
    public int AsInt => Kind == SaveValueKind.Int ? (int)(uint)bits : throw Mismatch(typeof(int));
    public float AsFloat => Kind == SaveValueKind.Float ? BitConverter.UInt32BitsToSingle((uint)bits) : throw Mismatch(typeof(float));
    public ulong AsULong => Kind == SaveValueKind.ULong ? bits : throw Mismatch(typeof(ulong));
    public (int, bool) AsPair => Kind == SaveValueKind.IntBoolPair ? ((int)(uint)bits, (bits >> 32) != 0) : throw Mismatch(typeof((int, bool)));

    /// <summary>The stored value as <typeparamref name="T"/>. A value of none reads as null for a
    /// reference or nullable type; any other disagreement of kinds is an <see cref="InvalidCastException"/>.</summary>
    public T As<T>()
    {
        if (typeof(T) == typeof(int) && Kind == SaveValueKind.Int) { int v = AsInt; return Unsafe.As<int, T>(ref v); }
        if (typeof(T) == typeof(float) && Kind == SaveValueKind.Float) { float v = AsFloat; return Unsafe.As<float, T>(ref v); }
        if (typeof(T) == typeof(bool) && Kind == SaveValueKind.Bool) { bool v = AsBool; return Unsafe.As<bool, T>(ref v); }
        if (typeof(T) == typeof(ulong) && Kind == SaveValueKind.ULong) { ulong v = AsULong; return Unsafe.As<ulong, T>(ref v); }
        if (typeof(T) == typeof(SaveValue)) { var self = this; return Unsafe.As<SaveValue, T>(ref self); }
        object? boxed = ToObject();
        if (boxed == null)
        {
            if (default(T) == null) return default!;
            throw Mismatch(typeof(T));
        }
        if (boxed is T typed) return typed;
        throw Mismatch(typeof(T));
    }

    /// <summary>The value as the object the caller saved: boxed scalars and pairs, the arrays, the price, or null.</summary>
    public object? ToObject() => Kind switch
    {
        SaveValueKind.None => null,
        SaveValueKind.Bool => AsBool,
        SaveValueKind.Int => AsInt,
        SaveValueKind.Float => AsFloat,
        SaveValueKind.ULong => AsULong,
        SaveValueKind.IntBoolPair => AsPair,
        _ => reference,
    };

    internal int[] IntArrayUnchecked => (int[])reference!;
    internal Price PriceUnchecked => (Price)reference!;
    internal object?[] RecordsUnchecked => (object?[])reference!;

    private InvalidCastException Mismatch(Type asked)
        => new($"The saved value is of kind {Kind} and cannot be read as {asked.Name}.");

    public override string ToString() => Kind switch
    {
        SaveValueKind.None => "None",
        SaveValueKind.IntArray => $"IntArray[{IntArrayUnchecked.Length}]",
        SaveValueKind.Records => $"Records[{RecordsUnchecked.Length}]",
        _ => $"{Kind} {ToObject()}",
    };

    // ---- building records ----

    private static readonly ConcurrentDictionary<Type, bool> recordTypes = new();

    /// <summary>True for a pair type (<c>ValueTuple&lt;,&gt;</c>) built only from the leaf kinds and
    /// further pairs, whose class name the reader accepts: the decoder limits how many parts a type
    /// name may have, which allows pairs nested about six deep (the game's deepest records nest two).
    /// Checking here means nothing is ever written that could not be read back.</summary>
    public static bool IsRecordType(Type type)
        => recordTypes.GetOrAdd(type, static t => IsPairOfLeaves(t) && SaveFileReader.IsReadableClassName(SaveTypeNames.NameOf(t)));

    private static bool IsPairOfLeaves(Type type)
    {
        if (!type.IsGenericType || type.GetGenericTypeDefinition() != typeof(ValueTuple<,>)) return false;
        foreach (var item in type.GetGenericArguments())
            if (!IsRecordLeaf(item) && !IsPairOfLeaves(item)) return false;
        return true;
    }

    internal static bool IsRecordLeaf(Type t)
        => t == typeof(bool) || t == typeof(int) || t == typeof(float) || t == typeof(ulong) || t == typeof(Price);
}
