/*
 * Supplies the save tests with in-memory handlers, sample values and deep comparisons. FakeHandler
 * answers a pull inside the call, or holds one callback until AnswerNow, and both ways end in
 * Answer, which records the result before it calls back. Samples builds prices and building
 * records and compares them field by field or item by item, so separate instances with the same
 * contents count as equal. Its Settled method must wrap a save path before a test looks at the
 * disk, because saves are written in the background.
 */
using System.Runtime.CompilerServices;
using Deepdrill.Engine;

namespace Deepdrill.Tests.Game.Save;

/// <summary>A handler kept in memory: answers pulls at once or when told, records every commit.</summary>
internal class FakeHandler : IZRSFileSaveHandler
{
    /// <summary>
    /// Null means that nothing is stored. A pull hands out this very dictionary, not a copy.
    /// </summary>
    public Dictionary<string, SaveValue>? Stored;
    /// <summary>
    /// When false, pulls answer with null even if Stored has data, so a test can let a handler fail
    /// first and deliver later.
    /// </summary>
    public bool Succeeds = true;
    public bool AnswerLater;
    public int PullCount;
    public readonly List<Dictionary<string, SaveValue>> Commits = new();
    /// <summary>
    /// Holds a single callback; a second deferred pull replaces the first.
    /// </summary>
    private PullCallback? waiting;

    public SaveHandlerPullResult LastPullResult { get; private set; }

    /// <summary>
    /// Records a copy, so changes made to the passed dictionary after the commit do not alter what
    /// the test inspects.
    /// </summary>
    public void Commit(Dictionary<string, SaveValue> data, string fileName) => Commits.Add(new Dictionary<string, SaveValue>(data));

    public void Pull(string fileName, PullCallback onPulled)
    {
        PullCount++;
        if (AnswerLater) { waiting = onPulled; return; }
        Answer(onPulled);
    }

    public void AnswerNow()
    {
        // Throws when no pull was deferred, so a test with its steps in the wrong order fails here
        // and not in a later check.
        var callback = waiting ?? throw new InvalidOperationException("no pull is waiting");
        // Cleared before answering, so a pull started from within the callback can wait in its
        // turn.
        waiting = null;
        Answer(callback);
    }

    private void Answer(PullCallback callback)
    {
        // Set before the callback runs, so the receiver can already read the result of this pull
        // from the handler.
        LastPullResult = new SaveHandlerPullResult(Succeeds);
        callback(this, Succeeds ? Stored : null);
    }

    public void Exists(string fileName, Action<bool> callback) => callback(Stored != null);

    public void Delete(string fileName, Action<bool>? callback)
    {
        // Remembered before clearing, because the callback reports whether there was anything to
        // delete.
        bool had = Stored != null;
        Stored = null;
        callback?.Invoke(had);
    }

    public static Dictionary<string, SaveValue> Data(params (string Key, object? Value)[] entries)
    {
        var d = new Dictionary<string, SaveValue>();
        // A repeated key keeps its last value, and SaveValue.From throws on a value of an
        // unsupported kind.
        foreach (var (k, v) in entries) d[k] = SaveValue.From(v);
        return d;
    }
}

/// <summary>A second handler class, so the pull results can tell which one's data was taken.</summary>
internal sealed class OtherHandler : FakeHandler { }

internal static class Samples
{
    /// <summary>The path, once every save write of it still on its way has reached the disk.</summary>
    public static string Settled(string path)
    {
        // Without this wait a check could look at the disk before the background writer is done,
        // and see a missing or older file.
        BackgroundSaveWriter.WaitForPath(path);
        return path;
    }

    /// <summary>
    /// Derives the current prices from the base ones: crystals one lower, and no current amount
    /// below zero. Price(20, 5) gives crystals 20 and 19, gas 5 and 5, and gold crystals -1 and 0;
    /// Price(0) keeps its current crystals at 0.
    /// </summary>
    public static Price Price(int crystals, int gas = -1, int goldCrystals = -1, ulong gold = 0, bool initialized = true, bool noGoldCrystals = false) => new()
    {
        priceCrystals = crystals,
        priceGas = gas,
        priceGoldCrystals = goldCrystals,
        currentPriceCrystals = Math.Max(crystals - 1, 0),
        currentPriceGas = Math.Max(gas, 0),
        currentPriceGold = gold,
        currentPriceGoldCrystals = Math.Max(goldCrystals, 0),
        isInitialized = initialized,
        goldCrystalsAreNotAllowed = noGoldCrystals,
    };

    public static void AssertSamePrice(Price expected, Price? actual)
    {
        Assert.NotNull(actual);
        Assert.Equal(
            (expected.priceCrystals, expected.priceGas, expected.priceGoldCrystals, expected.currentPriceCrystals, expected.currentPriceGas,
             expected.currentPriceGold, expected.currentPriceGoldCrystals, expected.isInitialized, expected.goldCrystalsAreNotAllowed),
            (actual!.priceCrystals, actual.priceGas, actual.priceGoldCrystals, actual.currentPriceCrystals, actual.currentPriceGas,
             actual.currentPriceGold, actual.currentPriceGoldCrystals, actual.isInitialized, actual.goldCrystalsAreNotAllowed));
    }

    /// <summary>The building records of a late game: plain buildings, boosters, warehouses, factories, with a gap.</summary>
    public static object?[] BuildingRecords() => new object?[]
    {
        (true, Price(10)),
        ((false, Price(20, 5)), (3, Price(7, goldCrystals: 2, gold: 9_999_999))),
        ((true, Price(0)), 12),
        ((true, (Price?)null), (4, 5)),
        null,
    };

    /// <summary>A value of the kind each key of the table holds, different from its default.</summary>
    public static object? ValueFor(SaveKeyInfo row) => row.Kind switch
    {
        SaveValueKind.Float => 1234.5f,
        SaveValueKind.Int => row.Key.Length * 7 - 3,
        SaveValueKind.IntBoolPair => (row.Key.Length, true),
        SaveValueKind.Price => Price(row.Key.Length, 3, gold: 5_000_000_000UL),
        SaveValueKind.ULong => SaveKeys.MaxAmount - (ulong)row.Key.Length,
        SaveValueKind.IntArray => new[] { 1, 3, 1, 2 },
        SaveValueKind.Bool => !row.DefaultValue.AsBool,
        SaveValueKind.Records => BuildingRecords(),
        _ => throw new ArgumentOutOfRangeException(nameof(row)),
    };

    /// <summary>Deep comparison of two stored values, prices and records included.</summary>
    public static void AssertSameValue(SaveValue expected, SaveValue actual)
    {
        // Checked first, because the typed reads below throw when the kind is another one.
        Assert.Equal(expected.Kind, actual.Kind);
        switch (expected.Kind)
        {
            case SaveValueKind.IntArray: Assert.Equal(expected.As<int[]>(), actual.As<int[]>()); break;
            case SaveValueKind.Price: AssertSamePrice(expected.As<Price>(), actual.As<Price>()); break;
            case SaveValueKind.Records:
                var e = expected.As<object?[]>();
                var a = actual.As<object?[]>();
                Assert.Equal(e.Length, a.Length);
                for (int i = 0; i < e.Length; i++) AssertSameRecord(e[i], a[i]);
                break;
            // Comparing bits tells 0 from -0 and lets a NaN match itself only when its bits are
            // the same.
            case SaveValueKind.Float: Assert.Equal(BitConverter.SingleToInt32Bits(expected.AsFloat), BitConverter.SingleToInt32Bits(actual.AsFloat)); break;
            default: Assert.Equal(expected.ToObject(), actual.ToObject()); break;
        }
    }

    /// <summary>
    /// Walks a record recursively. For ((true, Price(0)), 12) it enters the outer pair, then the
    /// inner one, compares true by equality and the price by fields, and finally 12 by equality. A
    /// null matches only null.
    /// </summary>
    public static void AssertSameRecord(object? expected, object? actual)
    {
        if (expected == null) { Assert.Null(actual); return; }
        Assert.NotNull(actual);
        // Exact types are required, so (4, 5) does not pass for (4, true), and the casts below
        // cannot fail.
        Assert.Equal(expected.GetType(), actual!.GetType());
        if (expected is Price p) { AssertSamePrice(p, (Price)actual); return; }
        if (expected is ITuple t)
        {
            // Items 0 and 1 are read, since building records are made of nested pairs.
            var u = (ITuple)actual;
            AssertSameRecord(t[0], u[0]);
            AssertSameRecord(t[1], u[1]);
            return;
        }
        Assert.Equal(expected, actual);
    }

    public static int ErrorLines() => Log.Recent().Count(e => e.Level == LogLevel.Error);
}
