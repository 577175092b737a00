using System.Collections.Concurrent;
using Deepdrill.Game.Economy;

namespace Deepdrill.Game.Save;

/// <summary>
/// The class and library names the save file carries, and the one table of type names the reader
/// accepts. Framework types are named as .NET's own serializer names them (the assembly they were
/// first published in, mscorlib), so other NRBF tools recognise the dictionary, its pairs and the
/// tuples. Reading never loads a type by a name found in a file: a name is looked up here, and
/// anything not listed makes the file unreadable.
/// </summary>
internal static class SaveTypeNames
{
    public const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    public const string StringArg = "[System.String, " + CoreLibrary + "]";
    public const string ObjectArg = "[System.Object, " + CoreLibrary + "]";

    public const string Dictionary = "System.Collections.Generic.Dictionary`2[" + StringArg + "," + ObjectArg + "]";
    public const string StringComparer = "System.Collections.Generic.GenericEqualityComparer`1[" + StringArg + "]";
    public const string KeyValuePair = "System.Collections.Generic.KeyValuePair`2[" + StringArg + "," + ObjectArg + "]";
    public const string KeyValuePairArray = KeyValuePair + "[]";
    public const string Pair = "System.ValueTuple`2";
    public const string Price = "Deepdrill.Game.Price";

    /// <summary>The game's own library, named as the running assembly names itself.</summary>
    public static readonly string GameLibrary = typeof(Price).Assembly.FullName!;

    /// <summary>The fields of a price in file order, with their primitive type codes.</summary>
    public static readonly (string Name, byte Code)[] PriceFields =
    {
        (nameof(Economy.Price.priceCrystals), SaveFileWriter.PrimitiveInt32),
        (nameof(Economy.Price.priceGas), SaveFileWriter.PrimitiveInt32),
        (nameof(Economy.Price.priceGoldCrystals), SaveFileWriter.PrimitiveInt32),
        (nameof(Economy.Price.currentPriceCrystals), SaveFileWriter.PrimitiveInt32),
        (nameof(Economy.Price.currentPriceGas), SaveFileWriter.PrimitiveInt32),
        (nameof(Economy.Price.currentPriceGold), SaveFileWriter.PrimitiveUInt64),
        (nameof(Economy.Price.currentPriceGoldCrystals), SaveFileWriter.PrimitiveInt32),
        (nameof(Economy.Price.isInitialized), SaveFileWriter.PrimitiveBoolean),
        (nameof(Economy.Price.goldCrystalsAreNotAllowed), SaveFileWriter.PrimitiveBoolean),
    };

    /// <summary>The leaf types a building record may hold, by the full name a file gives them.</summary>
    public static readonly IReadOnlyDictionary<string, Type> RecordLeaves = new Dictionary<string, Type>(System.StringComparer.Ordinal)
    {
        ["System.Boolean"] = typeof(bool),
        ["System.Int32"] = typeof(int),
        ["System.Single"] = typeof(float),
        ["System.UInt64"] = typeof(ulong),
        [Price] = typeof(Economy.Price),
    };

    public static byte PrimitiveCode(Type t)
    {
        if (t == typeof(bool)) return SaveFileWriter.PrimitiveBoolean;
        if (t == typeof(int)) return SaveFileWriter.PrimitiveInt32;
        if (t == typeof(float)) return SaveFileWriter.PrimitiveSingle;
        if (t == typeof(ulong)) return SaveFileWriter.PrimitiveUInt64;
        throw new ArgumentException($"{t.Name} is no primitive of the save file.");
    }

    private static readonly ConcurrentDictionary<Type, string> names = new();

    /// <summary>The class name of a record type (a pair, possibly nested), with the generic
    /// arguments qualified by their libraries.</summary>
    public static string NameOf(Type type) => names.GetOrAdd(type, static t => Build(t));

    private static string Build(Type t)
    {
        if (t == typeof(Economy.Price)) return Price;
        if (SaveValue.IsRecordLeaf(t)) return t.FullName!;
        if (!t.IsGenericType || t.GetGenericTypeDefinition() != typeof(ValueTuple<,>))
            throw new ArgumentException($"{t.Name} has no name in the save file.");
        var args = t.GetGenericArguments();
        return $"{Pair}[[{NameOf(args[0])}, {LibraryOf(args[0])}],[{NameOf(args[1])}, {LibraryOf(args[1])}]]";
    }

    private static string LibraryOf(Type t) => t == typeof(Economy.Price) ? GameLibrary : CoreLibrary;
}
