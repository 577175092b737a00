using System.Globalization;
using System.Runtime.CompilerServices;
using Deepdrill.Engine;

namespace Deepdrill.Game.Save;

/// <summary>
/// What a save file may hold, applied once when it has been read, so that nothing a damaged or
/// crafted file says can reach the game:
/// - a key of the key table whose value is of another kind, or a number outside the key's range
///   (a level past the last one, gold beyond what can be earned, a timestamp that is not finite),
///   is dropped with one warning naming the key and the value; its reader then gets the default;
/// - keys the game does not know are kept, since a newer version may have written them, but only
///   the first <see cref="MaxUnknownKeys"/> of them within <see cref="MaxUnknownBytes"/>, with one
///   warning, so a crafted file cannot make every commit slow.
/// </summary>
internal static class StoredValueRules
{
    public const int MaxUnknownKeys = 256;
    public const int MaxUnknownBytes = 64 * 1024;

    private static readonly Dictionary<string, SaveKeyInfo> known = SaveKeys.Table.ToDictionary(r => r.Key, StringComparer.Ordinal);

    public static void Apply(Dictionary<string, SaveValue> data)
    {
        var dropped = new List<string>();
        int unknownKept = 0, unknownBytes = 0, unknownDropped = 0;
        foreach (var (key, value) in data)
        {
            if (known.TryGetValue(key, out var row))
            {
                string? fault = Fault(row, value);
                if (fault == null) continue;
                Log.Warning($"The save's \"{key}\" holds {Describe(value)}, {fault}; {DefaultText(row)} is used.");
                dropped.Add(key);
                continue;
            }
            int bytes = ApproximateBytes(key, value);
            if (unknownKept < MaxUnknownKeys && unknownBytes + bytes <= MaxUnknownBytes)
            {
                unknownKept++;
                unknownBytes += bytes;
                continue;
            }
            unknownDropped++;
            dropped.Add(key);
        }
        if (unknownDropped > 0)
            Log.Warning($"The save holds {unknownKept + unknownDropped} keys this version does not know; the first {unknownKept} are kept (at most {MaxUnknownKeys} keys and {MaxUnknownBytes} bytes) and {unknownDropped} are dropped.");
        foreach (var key in dropped) data.Remove(key);
    }

    private static string? Fault(SaveKeyInfo row, SaveValue value)
    {
        if (value.Kind != row.Kind)
            return value.IsNone && row.DefaultValue.IsNone ? null : $"not a {row.Kind}";
        if (row.Range is not ValueRange range) return null;
        double number = value.Kind switch
        {
            // Each arm as a double: a float in common would round large amounts into range.
            SaveValueKind.Int => (double)value.AsInt,
            SaveValueKind.Float => (double)value.AsFloat,
            SaveValueKind.ULong => (double)value.AsULong,
            SaveValueKind.IntBoolPair => (double)value.AsPair.Item1,
            _ => 0d,
        };
        return range.Contains(number) ? null : $"outside {range}";
    }

    private static string Describe(SaveValue value) => value.Kind switch
    {
        SaveValueKind.None => "nothing (none)",
        SaveValueKind.Float => string.Format(CultureInfo.InvariantCulture, "the Float {0}", value.AsFloat),
        SaveValueKind.IntBoolPair => string.Format(CultureInfo.InvariantCulture, "the pair ({0}, {1})", value.AsPair.Item1, value.AsPair.Item2),
        SaveValueKind.Int or SaveValueKind.ULong or SaveValueKind.Bool => string.Format(CultureInfo.InvariantCulture, "the {0} {1}", value.Kind, value.ToObject()),
        _ => $"a {value}",
    };

    private static string DefaultText(SaveKeyInfo row) => row.DefaultValue.IsNone
        ? "nothing stored"
        : string.Format(CultureInfo.InvariantCulture, "the default {0}", row.DefaultValue.Kind == SaveValueKind.IntBoolPair
            ? $"({row.DefaultValue.AsPair.Item1}, {row.DefaultValue.AsPair.Item2})"
            : row.DefaultValue.ToObject());

    /// <summary>About what the entry adds to the file: the key and a rough size of the value.</summary>
    private static int ApproximateBytes(string key, SaveValue value)
    {
        const int Record = 48;
        int size = 16 + key.Length;
        return value.Kind switch
        {
            SaveValueKind.IntArray => size + 4 * value.IntArrayUnchecked.Length,
            SaveValueKind.Price => size + 80,
            SaveValueKind.Records => size + Record * CountRecordParts(value.RecordsUnchecked),
            _ => size,
        };
    }

    private static int CountRecordParts(object?[] records)
    {
        int parts = records.Length;
        foreach (var record in records)
            if (record is ITuple tuple) parts += CountTupleParts(tuple);
        return parts;
    }

    private static int CountTupleParts(ITuple tuple)
    {
        int parts = 1;
        for (int i = 0; i < tuple.Length; i++)
            if (tuple[i] is ITuple inner) parts += CountTupleParts(inner);
        return parts;
    }
}
