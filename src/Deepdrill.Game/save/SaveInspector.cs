using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using Deepdrill.Game.Economy;

namespace Deepdrill.Game.Save;

/// <summary>
/// A save file as JSON, for a player's bug report: every key with the kind and the value it is
/// stored as, read by the game's own safe reader and shown exactly as stored (before the game's
/// range checks). Prices are objects of their fields, pairs arrays of two, building records arrays
/// of pairs; a float that is not finite is written as its name ("NaN", "Infinity").
/// </summary>
public static class SaveInspector
{
    /// <summary>The file as indented JSON; a missing or unreadable file is a
    /// <see cref="SaveFileUnreadableException"/> (or an I/O error) with the reason.</summary>
    public static string ToJson(string path)
    {
        var data = LocalSaveHandler.ReadFile(path) ?? throw new SaveFileUnreadableException("there is no such file");
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (key, value) in data)
            {
                w.WriteStartObject(key);
                w.WriteString("kind", value.Kind.ToString());
                w.WritePropertyName("value");
                WriteObject(w, value.ToObject());
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteObject(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case ulong u: w.WriteNumberValue(u); break;
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case float f: w.WriteStringValue(f.ToString(System.Globalization.CultureInfo.InvariantCulture)); break;
            case int[] ints:
                w.WriteStartArray();
                foreach (int i in ints) w.WriteNumberValue(i);
                w.WriteEndArray();
                break;
            case object?[] records:
                w.WriteStartArray();
                foreach (var record in records) WriteObject(w, record);
                w.WriteEndArray();
                break;
            case ITuple pair:
                w.WriteStartArray();
                for (int i = 0; i < pair.Length; i++) WriteObject(w, pair[i]);
                w.WriteEndArray();
                break;
            case Price p:
                w.WriteStartObject();
                w.WriteNumber(nameof(p.priceCrystals), p.priceCrystals);
                w.WriteNumber(nameof(p.priceGas), p.priceGas);
                w.WriteNumber(nameof(p.priceGoldCrystals), p.priceGoldCrystals);
                w.WriteNumber(nameof(p.currentPriceCrystals), p.currentPriceCrystals);
                w.WriteNumber(nameof(p.currentPriceGas), p.currentPriceGas);
                w.WriteNumber(nameof(p.currentPriceGold), p.currentPriceGold);
                w.WriteNumber(nameof(p.currentPriceGoldCrystals), p.currentPriceGoldCrystals);
                w.WriteBoolean(nameof(p.isInitialized), p.isInitialized);
                w.WriteBoolean(nameof(p.goldCrystalsAreNotAllowed), p.goldCrystalsAreNotAllowed);
                w.WriteEndObject();
                break;
            default: throw new InvalidOperationException($"No JSON form for a {value.GetType().Name}.");
        }
    }
}
