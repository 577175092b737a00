/*
 * Checks the save format from three sides. Tables are written and read back with the game's own
 * writer and reader; the written bytes are decoded with the standard NrbfDecoder and compared with
 * the names the framework gives its types; and damaged or hand-made streams must end in
 * SaveFileUnreadableException. EveryKind supplies the table for the first two and, through Valid,
 * the bytes that the third cuts short. The expected framework names are worked out by reflection,
 * so they do not depend on the constants the hand-made streams use. Everything happens in memory,
 * without a host or a data directory.
 */
using System.Formats.Nrbf;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Serialization;

namespace Deepdrill.Tests.Game.Save;

/// <summary>The bytes of the save file: what the writer produces, how standard NRBF readers see it, and what the reader refuses.</summary>
public class SaveFileFormatTests
{
    /// <summary>
    /// The values are picked at the edges: the smallest int, the largest ulong, negative zero, an
    /// empty array, repeated numbers and a key outside ASCII. Each call builds a new table with
    /// equal content. The timestamp has to be a float, since the reader refuses any other kind
    /// under that key.
    /// </summary>
    private static Dictionary<string, SaveValue> EveryKind()
    {
        // One object is stored both under "price" and inside the record of "sharedPrice", which
        // lets a test check that the sharing survives the file.
        var shared = Samples.Price(40, 2, 1, gold: 9_999_999);
        return new Dictionary<string, SaveValue>
        {
            ["ZRSCommitTimestamp"] = SaveValue.FromFloat(3725.25f),
            ["bool"] = SaveValue.FromBool(true),
            ["int"] = SaveValue.FromInt(int.MinValue),
            ["float"] = SaveValue.FromFloat(-0f),
            ["ulong"] = SaveValue.FromULong(ulong.MaxValue),
            ["pair"] = SaveValue.FromPair((-1, false)),
            ["ints"] = SaveValue.FromIntArray(new[] { 1, 3, 3, 2 }),
            ["noInts"] = SaveValue.FromIntArray(Array.Empty<int>()),
            ["price"] = SaveValue.FromPrice(shared),
            ["none"] = SaveValue.None,
            ["records"] = SaveValue.FromRecords(Samples.BuildingRecords()),
            ["sharedPrice"] = SaveValue.FromRecords(new object?[] { (true, shared) }),
            ["unicode ключ ✓"] = SaveValue.FromInt(1),
        };
    }

    [Fact]
    public void Every_value_kind_reads_back_as_the_kind_and_value_it_was_written_as()
    {
        var data = EveryKind();
        var back = SaveFileReader.Read(SaveFileWriter.ToBytes(data));

        // The keys are sorted before comparing, because the order of entries is not part of what
        // the file promises.
        Assert.Equal(data.Keys.Order(), back.Keys.Order());
        foreach (var (key, value) in data) Samples.AssertSameValue(value, back[key]);
    }

    [Fact]
    public void A_price_referenced_twice_is_written_once_and_read_back_as_one_object()
    {
        var back = SaveFileReader.Read(SaveFileWriter.ToBytes(EveryKind()));
        var price = back["price"].As<Price>();
        // The cast unboxes, so it throws unless the reader built exactly this tuple type.
        // Assert.Same then compares references: two equal copies of the price would fail.
        var inRecord = ((ValueTuple<bool, Price>)back["sharedPrice"].As<object?[]>()[0]!).Item2;
        Assert.Same(price, inRecord);
    }

    /// <summary>
    /// The format can store a single null, a run whose count fits in one byte, or a run with a
    /// four-byte count. The lengths stand on the borders: 1 is a single null, 2 the shortest run,
    /// 255 the longest for one byte, and 300 needs the larger count.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(255)]
    [InlineData(300)]
    public void Runs_of_empty_building_slots_keep_their_places(int run)
    {
        // The filled slots stand at both ends: with a run of 300 there are 302 slots, filled at 0
        // and 301. A run counted one too long or too short would move the last record or change
        // the length. The two records differ in shape, so they cannot be mistaken for each other.
        var records = new object?[run + 2];
        records[0] = (true, Samples.Price(1));
        records[^1] = ((false, Samples.Price(2)), 7);
        var back = SaveFileReader.Read(SaveFileWriter.ToBytes(new Dictionary<string, SaveValue> { ["r"] = SaveValue.FromRecords(records) }));
        var read = back["r"].As<object?[]>();
        Assert.Equal(records.Length, read.Length);
        for (int i = 0; i < records.Length; i++) Samples.AssertSameRecord(records[i], read[i]);
    }

    [Fact]
    public void An_empty_store_round_trips()
    {
        // With no entries the root still has to carry its array of pairs, only with length zero.
        Assert.Empty(SaveFileReader.Read(SaveFileWriter.ToBytes(new Dictionary<string, SaveValue>())));
    }

    // ---- how other readers see the file ----

    /// <summary>The name .NET's own serializer gives a type: generic arguments and libraries as first published (mscorlib for the framework).</summary>
    /// <summary>The name prices were first stored under; files keep it although the class has moved since.</summary>
    private const string PublishedPriceName = "Deepdrill.Game.Price";

    /// <summary>
    /// Builds the name recursively, because FullName of a generic type would put today's runtime
    /// library next to each argument. For (int, bool) it gives "System.ValueTuple`2[[System.Int32,
    /// L],[System.Boolean, L]]", where L is the library FrameworkLibrary returns. Arrays are
    /// handled first: an array is not itself generic, so its FullName would bring in the same
    /// runtime names through its element.
    /// </summary>
    private static string FrameworkName(Type t)
    {
        if (t.IsArray) return FrameworkName(t.GetElementType()!) + "[]";
        if (t == typeof(Price)) return PublishedPriceName;
        if (!t.IsGenericType) return t.FullName!;
        // Each argument gets its own brackets, because the library name after it contains commas
        // too.
        var args = t.GetGenericArguments().Select(a => $"[{FrameworkName(a)}, {FrameworkLibrary(a)}]");
        return $"{t.GetGenericTypeDefinition().FullName}[{string.Join(",", args)}]";
    }

    private static string FrameworkLibrary(Type t)
    {
        // The attribute records the library a type was first published in. It is looked up on the
        // element of an array or on the open generic definition; a type without it is given its
        // present assembly.
        var def = t.IsArray ? t.GetElementType()! : t.IsGenericType ? t.GetGenericTypeDefinition() : t;
        return def.GetCustomAttribute<TypeForwardedFromAttribute>()?.AssemblyFullName ?? def.Assembly.FullName!;
    }

    /// <summary>The type the framework's default string comparer serializes itself as.</summary>
    private static Type SerializedComparerType()
    {
#pragma warning disable SYSLIB0050, SYSLIB0051 // only asked for the type it names, nothing is serialized
        // The comparer's runtime class need not be the one written to a file. GetObjectData may
        // put another type into the info, and ObjectType then returns that one; a comparer that
        // does not customise its serialization is taken as its own class.
        var comparer = EqualityComparer<string>.Default;
        if (comparer is not ISerializable serializable) return comparer.GetType();
        var info = new SerializationInfo(comparer.GetType(), new FormatterConverter());
        serializable.GetObjectData(info, new StreamingContext());
        return info.ObjectType;
#pragma warning restore SYSLIB0050, SYSLIB0051
    }

    [Fact]
    public void The_root_is_the_frameworks_dictionary_record_with_its_members_and_names()
    {
        var bytes = SaveFileWriter.ToBytes(EveryKind());
        var root = Assert.IsAssignableFrom<ClassRecord>(NrbfDecoder.Decode(new MemoryStream(bytes)));

        Assert.Equal(SerializationRecordType.SystemClassWithMembersAndTypes, root.RecordType);
        Assert.Equal(FrameworkName(typeof(Dictionary<string, object>)), root.TypeName.FullName);
        Assert.Equal(FrameworkLibrary(typeof(Dictionary<string, object>)), root.TypeName.AssemblyName!.FullName);
        // The comparison covers the order of the members as well as their names.
        Assert.Equal(new[] { "Version", "Comparer", "HashSize", "KeyValuePairs" }, root.MemberNames);
        // HashSize is the size of the hash table, not the number of entries, so only a lower bound
        // is checked: at least 13 for this table.
        Assert.True(root.GetInt32("HashSize") >= EveryKind().Count);

        var comparer = root.GetClassRecord("Comparer")!;
        Assert.Equal(FrameworkName(SerializedComparerType()), comparer.TypeName.FullName);
        Assert.Empty(comparer.MemberNames);

        var pairs = Assert.IsAssignableFrom<SZArrayRecord<SerializationRecord>>(root.GetArrayRecord("KeyValuePairs"));
        Assert.Equal(FrameworkName(typeof(KeyValuePair<string, object>[])), pairs.TypeName.FullName);
        // Only the first pair is looked at. The format lets later records of the same class refer
        // back to the first one's names and members.
        var first = Assert.IsAssignableFrom<ClassRecord>(pairs.GetArray()[0]);
        Assert.Equal(FrameworkName(typeof(KeyValuePair<string, object>)), first.TypeName.FullName);
        Assert.Equal(new[] { "key", "value" }, first.MemberNames);
    }

    [Fact]
    public void Pairs_and_prices_carry_the_names_and_members_the_framework_gives_them()
    {
        var bytes = SaveFileWriter.ToBytes(EveryKind());
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes));
        // Maps each key to its raw value, with references already resolved: a primitive comes as
        // itself, a pair or a price as a ClassRecord, and the building records as an array record.
        var values = ((SZArrayRecord<SerializationRecord>)root.GetArrayRecord("KeyValuePairs")!).GetArray()
            .Cast<ClassRecord>().ToDictionary(p => p.GetString("key")!, p => p.GetRawValue("value"));

        var pair = Assert.IsAssignableFrom<ClassRecord>(values["pair"]);
        Assert.Equal(FrameworkName(typeof(ValueTuple<int, bool>)), pair.TypeName.FullName);
        Assert.Equal(new[] { "Item1", "Item2" }, pair.MemberNames);

        var price = Assert.IsAssignableFrom<ClassRecord>(values["price"]);
        // A price belongs to the game's assembly, so its record has to name a library. Framework
        // types use the system variant, which names none, as the booster check below expects.
        Assert.Equal(SerializationRecordType.ClassWithMembersAndTypes, price.RecordType);
        Assert.Equal(PublishedPriceName, price.TypeName.FullName);
        Assert.Equal(typeof(Price).Assembly.FullName, price.TypeName.AssemblyName!.FullName);
        // Every field of a price is stored, under its own name: a field added later must be added to the file too.
        var fields = typeof(Price).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Select(f => f.Name);
        Assert.Equal(fields, price.MemberNames);

        var records = ((SZArrayRecord<SerializationRecord>)values["records"]!).GetArray();
        // Relies on the second record of Samples.BuildingRecords being a pair of pairs whose first
        // price has 20 crystals. Changing that sample changes what is expected here.
        var booster = Assert.IsAssignableFrom<ClassRecord>(records[1]);
        Assert.Equal(SerializationRecordType.SystemClassWithMembersAndTypes, booster.RecordType);
        Assert.Equal(FrameworkName(typeof(((bool, Price), (int, Price)))), booster.TypeName.FullName);
        Assert.Equal(FrameworkName(typeof((bool, Price))), booster.GetClassRecord("Item1")!.TypeName.FullName);
        Assert.Equal(20, booster.GetClassRecord("Item1")!.GetClassRecord("Item2")!.GetInt32("priceCrystals"));
    }

    [Fact]
    public void A_late_game_store_stays_small()
    {
        var data = new Dictionary<string, SaveValue>();
        foreach (var row in SaveKeys.Table) data[row.Key] = SaveValue.From(Samples.ValueFor(row));
        // Replaces the table's sample for each building key with twelve full slots of two prices
        // each, so 24 prices per key. Slot 3, for example, holds (false, Price(13, 3)) and (3,
        // Price(9)). The limit below comes to 30,720 bytes for the whole store.
        foreach (var key in SaveKeys.BuildingKeys)
        {
            var records = new object?[12];
            for (int i = 0; i < 12; i++) records[i] = ((i % 2 == 0, Samples.Price(i + 10, i)), (i, Samples.Price(i * 3)));
            data[key] = SaveValue.FromRecords(records);
        }
        Assert.InRange(SaveFileWriter.ToBytes(data).Length, 1, 30 * 1024);
    }

    // ---- what the reader refuses ----

    private static byte[] Valid() => SaveFileWriter.ToBytes(EveryKind());

    /// <summary>
    /// The string names the case and turns up in the failure message. Hand-made records take ids
    /// from 10 upwards, since the Dictionary builder uses 1 for the root, 2 for the array of pairs
    /// and 1000 onwards for the entries. An id used twice would spoil the stream for a reason other
    /// than the one the case names.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenFiles()
    {
        var valid = Valid();
        var cases = new TheoryData<string, byte[]>
        {
            { "empty", Array.Empty<byte>() },
            { "garbage", Enumerable.Range(0, 4096).Select(i => (byte)(i * 7919 % 251)).ToArray() },
            { "text", "{\"CurrentLevel\": 3}"u8.ToArray() },
            { "no message end", valid[..^1] },
            { "root is a string", new NrbfBytes().Header().B(6).I(1).S("hello").End().ToArray() },
            { "root is an int array", new NrbfBytes().Header().B(15).I(1).I(2).B(8).I(1).I(2).End().ToArray() },
            { "root is a dictionary of ints", NrbfBytes.Dictionary(new[] { ("a", (Action<NrbfBytes>)(v => v.Int(1))) }, null,
                $"System.Collections.Generic.Dictionary`2[[System.String, {NrbfBytes.Core}],[System.Int32, {NrbfBytes.Core}]]") },
            { "unknown class", NrbfBytes.Dictionary("x", v => v.Ref(10), a => a
                .B(12).I(11).S("PresentationFramework, Version=4.0.0.0, Culture=neutral, PublicKeyToken=31bf3856ad364e35")
                .B(5).I(10).S("System.Windows.Data.ObjectDataProvider").I(0).I(11)) },
            { "unknown system class", NrbfBytes.Dictionary("x", v => v.Ref(10), a => a.SystemClass(10, "System.Diagnostics.Process")) },
            { "pair with an unknown item", NrbfBytes.WithRecord(r => r
                .SystemClass(12, NrbfBytes.PairName("System.String", "System.Int32"), ("Item1", 1, null), ("Item2", 0, (byte)8))
                .B(6).I(13).S("x").I(5)) },
            { "pair whose item disagrees with its class", NrbfBytes.WithRecord(r => r
                .SystemClass(12, NrbfBytes.PairName("System.Boolean", "System.Int32"), ("Item1", 0, (byte)8), ("Item2", 0, (byte)8))
                .I(1).I(5)) },
            { "a record that contains itself", NrbfBytes.WithRecord(r => r
                .SystemClass(12, $"System.ValueTuple`2[[{NrbfBytes.PairName("System.Int32", "System.Int32")}, {NrbfBytes.Core}],[System.Int32, {NrbfBytes.Core}]]",
                    ("Item1", 3, NrbfBytes.PairName("System.Int32", "System.Int32")), ("Item2", 0, (byte)8))
                .Ref(12).I(1)) },
            { "pair nested past the type-name limit", NrbfBytes.WithRecord(r => r.SystemClass(12, DeepPairName(12), ("Item1", 0, (byte)8), ("Item2", 0, (byte)8)).I(1).I(1)) },
            { "huge string length", new NrbfBytes().Header().B(6).I(1).Raw(0xFF, 0xFF, 0xFF, 0xFF, 0x07).Raw(1, 2, 3).ToArray() },
            { "huge int array", NrbfBytes.Dictionary("backpack", v => v.Ref(10), a => a.B(15).I(10).I(int.MaxValue).B(8).I(1).I(2)) },
            { "over a million elements", NrbfBytes.Dictionary("warehousesData", v => v.Ref(10), a => a.B(16).I(10).I(2_000_000).B(14).I(2_000_000)) },
            { "duplicate key", NrbfBytes.Dictionary(new[] { ("a", (Action<NrbfBytes>)(v => v.Int(1))), ("a", v => v.Int(2)) }) },
            { "timestamp not a float", NrbfBytes.Dictionary("ZRSCommitTimestamp", v => v.Int(5)) },
            { "a double value", NrbfBytes.Dictionary("x", v => v.B(8).B(6).D(1.5)) },
            { "a text value", NrbfBytes.Dictionary("x", v => v.B(6).I(20).S("text")) },
            { "a price without its fields", NrbfBytes.Dictionary("x", v => v.Ref(10), a => a
                .B(12).I(11).S(SaveTypeNames.GameLibrary).B(5).I(10).S(SaveTypeNames.Price).I(1).S("priceCrystals").B(0).B(8).I(11).I(5)) },
            { "a price field of the wrong type", NrbfBytes.Dictionary("x", v => v.Ref(10), a =>
            {
                // Writes a price class by hand in the order the format demands: all member names,
                // then a kind byte for each member, then the primitive codes, the library id and
                // last the values.
                a.B(12).I(11).S(SaveTypeNames.GameLibrary).B(5).I(10).S(SaveTypeNames.Price).I(SaveTypeNames.PriceFields.Length);
                foreach (var (name, _) in SaveTypeNames.PriceFields) a.S(name);
                foreach (var _ in SaveTypeNames.PriceFields) a.B(0);
                foreach (var (_, code) in SaveTypeNames.PriceFields) a.B(code == 8 ? (byte)9 : code); // ints as longs
                // 11 is the id of the library record written first. The values that follow have
                // the width of the declared codes, eight bytes through L and one through B, so the
                // stream stays well formed and only the declared type of the int fields is wrong.
                a.I(11);
                foreach (var (_, code) in SaveTypeNames.PriceFields)
                    if (code == 8) a.L(1); else if (code == 16) a.L(1); else a.B(1);
            }) },
        };
        // The header is one byte and four ints, 17 bytes in all. The cuts at 1, 5, 9, 13 and 17
        // fall on the borders between its fields; the last one leaves a whole header with no root
        // record behind it.
        for (int cut = 1; cut <= 17; cut += 4) cases.Add($"header cut at {cut}", valid[..cut]);
        return cases;
    }

    /// <summary>
    /// Each pass makes the name so far the first item of a new pair. Depth 0 gives "System.Int32",
    /// depth 1 a pair of two ints, and depth 12 a name with twelve pairs inside one another.
    /// </summary>
    private static string DeepPairName(int depth)
    {
        string name = "System.Int32";
        for (int i = 0; i < depth; i++) name = NrbfBytes.PairName(name, "System.Int32").Replace($"[[{name}, {NrbfBytes.Core}]", $"[[{name}, {NrbfBytes.Core}]");
        return name;
    }

    [Theory]
    [MemberData(nameof(BrokenFiles), DisableDiscoveryEnumeration = true)]
    public void A_broken_or_hostile_file_is_refused_as_unreadable_and_nothing_else(string name, byte[] bytes)
    {
        // Record.Exception returns null when nothing was thrown, which the message reports as
        // "read without complaint". An exception of another type, such as one coming straight from
        // the decoder, fails the test as well: callers should have to catch only this one.
        var ex = Record.Exception(() => SaveFileReader.Read(bytes));
        Assert.True(ex is SaveFileUnreadableException, $"{name}: {ex?.GetType().Name ?? "read without complaint"} {ex?.Message}");
    }

    [Fact]
    public void A_file_over_16_MiB_is_refused_before_decoding()
    {
        // A sound save followed by 16 MiB of zeros, so the total is over the limit by the length
        // of the save. The limit named in the message shows that the size was the reason, and not
        // the bytes at the end.
        var bytes = Valid().Concat(new byte[SaveFileReader.MaxFileBytes]).ToArray();
        var ex = Assert.Throws<SaveFileUnreadableException>(() => SaveFileReader.Read(bytes));
        Assert.Contains("more than the 16777216", ex.Message);
    }

    [Fact]
    public void A_file_cut_short_at_any_point_is_refused()
    {
        var valid = Valid();
        // Covers every length from 0 up to one byte short of the whole; the full length is left
        // out because it reads correctly. The last cut drops only the closing end record, and the
        // file has to be refused even though all its data is there.
        for (int length = 0; length < valid.Length; length++)
        {
            var ex = Record.Exception(() => SaveFileReader.Read(valid[..length]));
            Assert.True(ex is SaveFileUnreadableException, $"cut at {length} of {valid.Length}: {ex?.GetType().Name ?? "read without complaint"}");
        }
    }

    [Fact]
    public void The_hand_made_streams_are_sound_where_they_are_meant_to_be()
    {
        // The refusals above must come from the fault each case names, not from a broken builder.
        var back = SaveFileReader.Read(NrbfBytes.Dictionary(new[] { ("a", (Action<NrbfBytes>)(v => v.Int(1))), ("b", v => v.Int(2)) }));
        Assert.Equal(2, back["b"].AsInt);
        // The item values follow the class description directly: I(4) is read as the int and B(1)
        // as true. The tuple comes back boxed, and the comparison with (4, true) checks its type
        // along with its values.
        var record = SaveFileReader.Read(NrbfBytes.WithRecord(r => r
            .SystemClass(12, NrbfBytes.PairName("System.Int32", "System.Boolean"), ("Item1", 0, (byte)8), ("Item2", 0, (byte)1)).I(4).B(1)));
        Assert.Equal((4, true), record["warehousesData"].As<object?[]>()[0]);
    }
}
