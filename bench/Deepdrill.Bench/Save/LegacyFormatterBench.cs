#pragma warning disable SYSLIB0011 // the legacy formatter is the yardstick here, never used by the game
using System.Runtime.CompilerServices;
using System.Runtime.Serialization.Formatters.Binary;
using BenchmarkDotNet.Attributes;

namespace Deepdrill.Bench.Save;

/// <summary>
/// Our save encoder against the legacy .NET binary formatter on the same late-game dictionary
/// (<see cref="SaveBench.LateGame"/>), both writing into a reused stream; ours with a kept writer,
/// as a commit encodes. The formatter is given the
/// values as the objects the game saved, with each price as a serializable twin of the game's
/// price carrying the same fields, so both write the same shape of file.
/// </summary>
[MemoryDiagnoser]
public class LegacyFormatterBench
{
    [Params(2, 12)]
    public int RecordsPerBuildingKey { get; set; } = 12;

    private Dictionary<string, SaveValue> data = null!;
    private Dictionary<string, object?> legacyData = null!;
    private readonly MemoryStream stream = new();
    private readonly SaveFileWriter writer = new();
    private BinaryFormatter formatter = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The benchmark's own process is generated without the project's runtime settings.
        AppContext.SetSwitch("System.Runtime.Serialization.EnableUnsafeBinaryFormatterSerialization", true);
        formatter = new BinaryFormatter();
        data = SaveBench.LateGame(RecordsPerBuildingKey);
        legacyData = data.ToDictionary(pair => pair.Key, pair => ToLegacy(pair.Value.ToObject()));
        long ours = Measure(() => writer.Encode(stream, data));
        long legacy = Measure(() => formatter.Serialize(stream, legacyData));
        Console.WriteLine($"// {RecordsPerBuildingKey} buildings per key: ours {ours} bytes, legacy formatter {legacy} bytes");
    }

    [Benchmark(Baseline = true)]
    public long Ours()
    {
        writer.Encode(stream, data);
        return stream.Length;
    }

    [Benchmark]
    public long LegacyFormatter()
    {
        stream.SetLength(0);
        formatter.Serialize(stream, legacyData);
        return stream.Length;
    }

    private long Measure(Action write)
    {
        stream.SetLength(0);
        write();
        return stream.Length;
    }

    /// <summary>Prices become their serializable twin, inside records and pairs too.</summary>
    private static object? ToLegacy(object? value) => value switch
    {
        Price price => new LegacyPrice(price),
        object?[] records => records.Select(ToLegacy).ToArray(),
        ITuple tuple when tuple.Length == 2 => (ToLegacy(tuple[0]), ToLegacy(tuple[1])),
        _ => value,
    };

    /// <summary>The game's price with the same fields, marked serializable for the legacy formatter.</summary>
    [Serializable]
    private sealed class LegacyPrice
    {
        public int priceCrystals;
        public int priceGas;
        public int priceGoldCrystals;
        public int currentPriceCrystals;
        public int currentPriceGas;
        public ulong currentPriceGold;
        public int currentPriceGoldCrystals;
        public bool isInitialized;
        public bool goldCrystalsAreNotAllowed;

        public LegacyPrice(Price price)
        {
            priceCrystals = price.priceCrystals;
            priceGas = price.priceGas;
            priceGoldCrystals = price.priceGoldCrystals;
            currentPriceCrystals = price.currentPriceCrystals;
            currentPriceGas = price.currentPriceGas;
            currentPriceGold = price.currentPriceGold;
            currentPriceGoldCrystals = price.currentPriceGoldCrystals;
            isInitialized = price.isInitialized;
            goldCrystalsAreNotAllowed = price.goldCrystalsAreNotAllowed;
        }
    }
}
