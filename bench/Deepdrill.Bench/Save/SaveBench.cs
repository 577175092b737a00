using BenchmarkDotNet.Attributes;
using Deepdrill.Engine;
using Deepdrill.Game;

namespace Deepdrill.Bench.Save;

/// <summary>
/// The save of a late game: every key of the key table holding a value of its kind, and each of
/// the thirteen building keys holding twelve building records of nested pairs with prices (a
/// booster's record: bought-and-open with its remaining price, wrapped with its level and upgrade
/// price). <see cref="Commit"/> is what one frame's commit costs the main thread: encoding into the
/// handler's reused buffer and handing it to the writer thread (it must allocate nothing).
/// <see cref="CommitToDisk"/> waits for the writer as well: temporary file, flush to the disk,
/// rename, directory flush, which the main thread no longer pays. <see cref="Encode"/> is the
/// encoding into a fresh array, <see cref="Load"/> a pull of the file as start-up does it.
/// The size of the file is printed at set-up.
/// </summary>
[MemoryDiagnoser]
public class SaveBench
{
    public const int RecordsPerBuildingKey = 12;

    private string directory = null!;
    private LocalSaveHandler handler = null!;
    private Dictionary<string, SaveValue> data = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.InfoEnabled = false;
        directory = Path.Combine(Path.GetTempPath(), "deepdrill-bench-save", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);
        Application.PersistentDataPath = directory;
        handler = new LocalSaveHandler(false, null);
        data = LateGame();
        handler.Commit(data, ZRSInitializer.MainSaveFileName);
        handler.WaitForWrites();
        long bytes = new FileInfo(handler.PathOf(ZRSInitializer.MainSaveFileName)).Length;
        Console.WriteLine($"// save file of the late-game dictionary: {bytes} bytes ({data.Count} keys)");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        handler.WaitForWrites();
        try { Directory.Delete(directory, true); } catch (IOException) { }
    }

    [Benchmark]
    public void Commit() => handler.Commit(data, ZRSInitializer.MainSaveFileName);

    [Benchmark]
    public void CommitToDisk()
    {
        handler.Commit(data, ZRSInitializer.MainSaveFileName);
        handler.WaitForWrites();
    }

    [Benchmark]
    public int Encode() => SaveFileWriter.ToBytes(data).Length;

    [Benchmark]
    public int Load()
    {
        int count = 0;
        handler.Pull(ZRSInitializer.MainSaveFileName, (_, pulled) => count = pulled?.Count ?? -1);
        return count;
    }

    /// <summary>A value of the right kind under every key of the table.</summary>
    public static Dictionary<string, SaveValue> LateGame()
    {
        var d = new Dictionary<string, SaveValue>();
        foreach (var row in SaveKeys.Table)
        {
            d[row.Key] = row.Kind switch
            {
                SaveValueKind.Float => SaveValue.FromFloat(98765.4f),
                SaveValueKind.Int => SaveValue.FromInt(137),
                SaveValueKind.Bool => SaveValue.FromBool(true),
                SaveValueKind.ULong => SaveValue.FromULong(9_876_543_210UL),
                SaveValueKind.IntBoolPair => SaveValue.FromPair((24, true)),
                SaveValueKind.Price => SaveValue.FromPrice(SomePrice(40)),
                SaveValueKind.IntArray => SaveValue.FromIntArray(Enumerable.Range(0, 100).Select(i => 1 + i % 3).ToArray()),
                SaveValueKind.Records => SaveValue.FromRecords(BuildingRecords()),
                _ => SaveValue.None,
            };
        }
        return d;
    }

    private static object?[] BuildingRecords()
    {
        var records = new object?[RecordsPerBuildingKey];
        for (int i = 0; i < records.Length; i++)
            records[i] = ((i % 2 == 0, SomePrice(10 + i)), (i, SomePrice(30 + i)));
        return records;
    }

    private static Price SomePrice(int crystals)
    {
        var price = new Price(crystals, crystals / 2, crystals / 4);
        price.Initialize();
        price.DecreaseCurrentPrice(ResourceType.Crystal, crystals / 3);
        return price;
    }
}
