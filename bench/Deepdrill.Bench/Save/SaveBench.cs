using BenchmarkDotNet.Attributes;
using Deepdrill.Engine;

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
    /// <summary>Buildings per building key: 2 is about a level of the game (a 3 KB file at level
    /// 7), 12 a late game far beyond what the levels hold today.</summary>
    [Params(2, 12)]
    public int RecordsPerBuildingKey { get; set; } = 12;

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
        data = LateGame(RecordsPerBuildingKey);
        handler.Commit(data, ZRSInitializer.MainSaveFileName);
        handler.WaitForWrites();
        long bytes = new FileInfo(handler.PathOf(ZRSInitializer.MainSaveFileName)).Length;
        Console.WriteLine($"// save file with {RecordsPerBuildingKey} buildings per key: {bytes} bytes ({data.Count} keys)");
        // The allocation column counts every thread, the writer's file handles included; what a
        // commit costs the main thread itself is counted here.
        const int Commits = 1000;
        for (int i = 0; i < 20; i++) handler.Commit(data, ZRSInitializer.MainSaveFileName); // every buffer grown once
        handler.WaitForWrites();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Commits; i++) handler.Commit(data, ZRSInitializer.MainSaveFileName);
        long perCommit = (GC.GetAllocatedBytesForCurrentThread() - before) / Commits;
        handler.WaitForWrites();
        Console.WriteLine($"// main-thread bytes allocated per commit: {perCommit}");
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
    public static Dictionary<string, SaveValue> LateGame(int recordsPerBuildingKey = 12)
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
                SaveValueKind.Records => SaveValue.FromRecords(BuildingRecords(recordsPerBuildingKey)),
                _ => SaveValue.None,
            };
        }
        return d;
    }

    private static object?[] BuildingRecords(int count)
    {
        var records = new object?[count];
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
