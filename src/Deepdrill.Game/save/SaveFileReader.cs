/*
 * Turns the bytes of a save into a dictionary of SaveValue in two stages: NrbfDecoder parses the
 * bytes into records, then a Mapper walks them from the root down. The walk goes from the
 * dictionary to its pair array, to each entry and to the entry's value, which may lead on to
 * arrays, prices and nested pairs. Each step passes its depth to the next, so nesting is counted
 * along the path and not across the file. Decoding and mapping failures both reach the caller as
 * SaveFileUnreadableException, and the dictionary is returned only after its last entry has
 * passed. Prices are remembered for one read, while pair types are cached for the whole process.
 */
using System.Collections.Concurrent;
using System.Formats.Nrbf;
using System.Reflection.Metadata;
using Deepdrill.Game.Economy;

namespace Deepdrill.Game.Save;

/// <summary>A save file that cannot be turned back into the store's dictionary.</summary>
public sealed class SaveFileUnreadableException : Exception
{
    public SaveFileUnreadableException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// Reads a save file written by <see cref="SaveFileWriter"/> (or by .NET's own serializer for the
/// same dictionary). The file is decoded with <see cref="NrbfDecoder"/>, which only parses records
/// and never creates a type named by the file; the records are then mapped to values by the table
/// in <see cref="SaveTypeNames"/>. A file is refused whole, never half-read: larger than
/// <see cref="MaxFileBytes"/>, records nested deeper than <see cref="MaxDepth"/> (the dictionary
/// itself counts as 1), an array longer than <see cref="MaxArrayLength"/>, an unknown class, a
/// member of the wrong kind, a duplicate key or a commit timestamp that is not a float.
/// </summary>
internal static class SaveFileReader
{
    /// <summary>
    /// 16,777,216 bytes; the test is strict, so a file of exactly this size is still accepted.
    /// </summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;
    /// <summary>
    /// A value stored under a key sits at depth 4 and a pair in a record array at 5, so pairs in
    /// such an array may nest 28 levels, from 5 to 32.
    /// </summary>
    public const int MaxDepth = 32;
    public const int MaxArrayLength = 1_000_000;
    /// <summary>Most parts a class name may have (the decoder's own default, stated here so the
    /// writer can check against the same number).</summary>
    public const int MaxTypeNameNodes = 20;

    /// <summary>
    /// Shared by decoding and by IsReadableClassName, so a name that passes the check there meets
    /// the same node limit when a file is read.
    /// </summary>
    private static readonly PayloadOptions options = new()
    {
        TypeNameParseOptions = new TypeNameParseOptions { MaxNodes = MaxTypeNameNodes },
    };

    /// <summary>True when the decoder accepts the class name.</summary>
    public static bool IsReadableClassName(string name) => TypeName.TryParse(name.AsSpan(), out _, options.TypeNameParseOptions);

    public static Dictionary<string, SaveValue> Read(byte[] bytes)
    {
        // Tested before decoding, so an oversized file costs no parsing.
        if (bytes.Length > MaxFileBytes)
            throw new SaveFileUnreadableException($"the file is {bytes.Length} bytes, more than the {MaxFileBytes} a save may have");
        SerializationRecord root;
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            root = NrbfDecoder.Decode(stream, options);
        }
        catch (Exception ex)
        {
            throw new SaveFileUnreadableException($"not a valid NRBF stream ({ex.GetType().Name}: {ex.Message})", ex);
        }
        // Kept apart from decoding so the message tells a broken stream from records of the wrong
        // shape. The first catch lets the Mapper's own refusals through unchanged; without it the
        // general one would wrap them a second time.
        try
        {
            return new Mapper().Dictionary(root);
        }
        catch (SaveFileUnreadableException) { throw; }
        catch (Exception ex)
        {
            // A hostile record can make the decoder's accessors throw; that is a bad file, not a bug here.
            throw new SaveFileUnreadableException($"malformed records ({ex.GetType().Name}: {ex.Message})", ex);
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write "throw Bad(...)" and the
    /// compiler knows the path ends there, also inside switch expressions.
    /// </summary>
    private static SaveFileUnreadableException Bad(string why) => new(why);

    /// <summary>
    /// Made anew for each read, because the record ids that key its price table mean something only
    /// within one stream.
    /// </summary>
    private sealed class Mapper
    {
        /// <summary>
        /// The writer stores a shared price once and refers to it by id; this table gives those
        /// references one Price object again instead of equal copies.
        /// </summary>
        private readonly Dictionary<SerializationRecordId, Price> prices = new();

        /// <summary>
        /// Depth 32 passes and 33 is refused. Calling this before descending bounds the recursion,
        /// which matters because a stack overflow could not be caught in Read.
        /// </summary>
        private static void Enter(int depth)
        {
            if (depth > MaxDepth) throw Bad($"records nest deeper than {MaxDepth}");
        }

        /// <summary>
        /// Call this before GetArray: a run of nulls is stored as a single count, so a few bytes
        /// can announce a huge array, and the length must be refused before the elements are
        /// allocated.
        /// </summary>
        private static int CheckedLength(int length)
        {
            if (length > MaxArrayLength) throw Bad($"an array of {length} elements, more than {MaxArrayLength}");
            return length;
        }

        public Dictionary<string, SaveValue> Dictionary(SerializationRecord root)
        {
            Enter(1);
            if (root is not ClassRecord dictionary || !dictionary.TypeNameMatches(typeof(Dictionary<string, object>)))
                throw Bad($"the root is a {root.TypeName.FullName}, not a string-keyed dictionary");
            // Keys compare by exact characters; the Comparer, Version and HashSize members in the
            // file are not consulted.
            var result = new Dictionary<string, SaveValue>(StringComparer.Ordinal);
            // A dictionary that never held an entry is written without its pairs.
            if (!dictionary.HasMember("KeyValuePairs")) return result;

            Enter(2);
            if (dictionary.GetRawValue("KeyValuePairs") is not SZArrayRecord<SerializationRecord> pairs)
                throw Bad("the dictionary's KeyValuePairs is not an array of pairs");
            CheckedLength(pairs.Length);
            foreach (var element in pairs.GetArray())
            {
                Enter(3);
                if (element is not ClassRecord pair || !pair.TypeNameMatches(typeof(KeyValuePair<string, object>))
                    || !pair.HasMember("key") || !pair.HasMember("value"))
                    throw Bad($"an entry of the dictionary is a {element?.TypeName.FullName ?? "null"}, not a key/value pair");
                if (pair.GetRawValue("key") is not string key) throw Bad("an entry of the dictionary has no string key");
                // The indexer below would silently replace the earlier entry, so a repeat has to
                // be caught first.
                if (result.ContainsKey(key)) throw Bad($"the key \"{key}\" appears twice");
                result[key] = Value(pair.GetRawValue("value"), 4);
            }
            // A save without the timestamp is accepted; only one stored as another kind, such as
            // an int, is refused.
            if (result.TryGetValue(ZRSFile.CommitTimestampKey, out var stamp) && stamp.Kind != SaveValueKind.Float)
                throw Bad($"\"{ZRSFile.CommitTimestampKey}\" is a {stamp.Kind}, not a float");
            return result;
        }

        /// <summary>
        /// Scalars arrive boxed and are matched by exact type, with no conversion: a long, a double
        /// or a string falls to the last arm. Only records use the depth, which ObjectValue checks.
        /// </summary>
        private SaveValue Value(object? raw, int depth) => raw switch
        {
            null => SaveValue.None,
            bool b => SaveValue.FromBool(b),
            int i => SaveValue.FromInt(i),
            float f => SaveValue.FromFloat(f),
            ulong u => SaveValue.FromULong(u),
            SerializationRecord record => ObjectValue(record, depth),
            _ => throw Bad($"a stored value of type {raw.GetType().Name}, which the game never saves"),
        };

        private SaveValue ObjectValue(SerializationRecord record, int depth)
        {
            Enter(depth);
            switch (record)
            {
                case SZArrayRecord<int> ints:
                    CheckedLength(ints.Length);
                    return SaveValue.WrapIntArray(ints.GetArray());
                // The pattern alone would also match arrays of other record types, as it does for
                // KeyValuePairs; the record type narrows it to a plain object array, the form the
                // writer gives building records.
                case SZArrayRecord<SerializationRecord> objects when record.RecordType == SerializationRecordType.ArraySingleObject:
                    CheckedLength(objects.Length);
                    var elements = objects.GetArray();
                    var records = new object?[elements.Length];
                    // Null elements stay null at their index, so positions and length survive the
                    // round trip.
                    for (int i = 0; i < elements.Length; i++)
                        records[i] = elements[i] == null ? null : Pair(elements[i]!, depth + 1);
                    return SaveValue.WrapRecords(records);
                case ClassRecord price when IsPrice(price):
                    return SaveValue.FromPrice(Price(price, depth));
                // Directly under a key only an (int, bool) pair is accepted; other pair shapes are
                // read only as elements of a record array. The type test makes the unboxing cast
                // valid.
                case ClassRecord pair when pair.TypeNameMatches(typeof(ValueTuple<int, bool>)):
                    return SaveValue.FromPair(((int, bool))Pair(pair, depth));
                default:
                    throw Bad($"a record of type {record.TypeName.FullName}, which the game never saves");
            }
        }

        private static bool IsPrice(ClassRecord record) => record.TypeName.FullName == SaveTypeNames.Price;

        /// <summary>
        /// In expressions here the name Price means this method, hence the nameof through Economy.
        /// A new saved field must be added here, to SaveTypeNames.PriceFields and to the writer;
        /// files lacking it are then refused, since Field supplies no defaults.
        /// </summary>
        private Price Price(ClassRecord record, int depth)
        {
            Enter(depth);
            if (prices.TryGetValue(record.Id, out var known)) return known;
            var price = new Price
            {
                priceCrystals = Field<int>(record, nameof(Economy.Price.priceCrystals)),
                priceGas = Field<int>(record, nameof(Economy.Price.priceGas)),
                priceGoldCrystals = Field<int>(record, nameof(Economy.Price.priceGoldCrystals)),
                currentPriceCrystals = Field<int>(record, nameof(Economy.Price.currentPriceCrystals)),
                currentPriceGas = Field<int>(record, nameof(Economy.Price.currentPriceGas)),
                currentPriceGold = Field<ulong>(record, nameof(Economy.Price.currentPriceGold)),
                currentPriceGoldCrystals = Field<int>(record, nameof(Economy.Price.currentPriceGoldCrystals)),
                isInitialized = Field<bool>(record, nameof(Economy.Price.isInitialized)),
                goldCrystalsAreNotAllowed = Field<bool>(record, nameof(Economy.Price.goldCrystalsAreNotAllowed)),
            };
            // Stored only once the fields have all been read, so the table never holds a partly
            // read price.
            prices[record.Id] = price;
            return price;
        }

        private static T Field<T>(ClassRecord record, string name)
        {
            if (!record.HasMember(name)) throw Bad($"a {record.TypeName.Name} without its field {name}");
            object? raw = record.GetRawValue(name);
            // Unboxing needs the exact type: currentPriceGold stored as an int is refused, not
            // widened to ulong.
            if (raw is T value) return value;
            throw Bad($"the field {name} of a {record.TypeName.Name} is a {raw?.GetType().Name ?? "null"}, not a {typeof(T).Name}");
        }

        /// <summary>A pair (ValueTuple`2) of the known leaf types and further pairs, boxed.</summary>
        private object Pair(SerializationRecord record, int depth)
        {
            Enter(depth);
            if (record is not ClassRecord pair) throw Bad($"a building record of type {record.TypeName.FullName}");
            // The record's class name fixes the expected type first, and the items are then
            // checked against it, so the stored values cannot change the shape.
            var type = PairType(pair.TypeName, depth);
            var itemTypes = type.GetGenericArguments();
            var items = new object?[2];
            for (int i = 0; i < 2; i++)
            {
                string member = i == 0 ? "Item1" : "Item2";
                if (!pair.HasMember(member)) throw Bad($"a pair without {member}");
                object? raw = pair.GetRawValue(member);
                var itemType = itemTypes[i];
                // Tested before the leaves because a price is a record and may be null, which the
                // writer stores as ObjectNull; the other leaves must be present.
                if (itemType == typeof(Price))
                {
                    items[i] = raw switch
                    {
                        null => null,
                        ClassRecord price when IsPrice(price) => Price(price, depth + 1),
                        _ => throw Bad($"{member} of a pair should be a price"),
                    };
                }
                else if (SaveValue.IsRecordLeaf(itemType))
                {
                    if (raw == null || raw.GetType() != itemType)
                        throw Bad($"{member} of a pair should be a {itemType.Name}, not a {raw?.GetType().Name ?? "null"}");
                    items[i] = raw;
                }
                else
                {
                    if (raw is not ClassRecord inner) throw Bad($"{member} of a pair should be a pair");
                    object value = Pair(inner, depth + 1);
                    // The inner record carries its own class name, which may disagree with the
                    // outer one: if the outer says Item1 is (int, bool) and the inner is (int,
                    // int), the constructor call below could not take it.
                    if (value.GetType() != itemType) throw Bad($"{member} of a pair is a pair of another shape than its class says");
                    items[i] = value;
                }
            }
            return Activator.CreateInstance(type, items)!;
        }

        /// <summary>
        /// Shared by all reads, hence concurrent. A refused name throws before it is added, so only
        /// names that were fully resolved are kept.
        /// </summary>
        private static readonly ConcurrentDictionary<string, Type> pairTypes = new(StringComparer.Ordinal);

        /// <summary>The pair type a class name describes, built only from the known leaves.</summary>
        private static Type PairType(TypeName name, int depth)
        {
            Enter(depth);
            // A hit skips the walk through the type arguments; Pair still counts depth itself as
            // it descends into the values.
            if (pairTypes.TryGetValue(name.FullName, out var cached)) return cached;
            if (!name.IsConstructedGenericType || name.GetGenericTypeDefinition().FullName != SaveTypeNames.Pair)
                throw Bad($"a building record of type {name.FullName}");
            var args = name.GetGenericArguments();
            if (args.Length != 2) throw Bad($"a pair with {args.Length} type arguments");
            var argTypes = new Type[2];
            // For ((int, bool), Price) the first argument is no leaf, so the recursion builds
            // (int, bool) one level deeper; the second is found among the leaves. Types thus come
            // from the table or from this method, never from loading a name out of the file.
            for (int i = 0; i < 2; i++)
                argTypes[i] = SaveTypeNames.RecordLeaves.TryGetValue(args[i].FullName, out var leaf) ? leaf : PairType(args[i], depth + 1);
            var type = typeof(ValueTuple<,>).MakeGenericType(argTypes);
            // Two threads may build the same type at once; the runtime gives both the same Type,
            // so it does not matter whose entry stays.
            pairTypes.TryAdd(name.FullName, type);
            return type;
        }
    }
}
