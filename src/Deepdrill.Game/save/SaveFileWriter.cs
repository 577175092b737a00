using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Text;

namespace Deepdrill.Game;

/// <summary>
/// Writes the save dictionary as one MS-NRBF stream, in the shape .NET's own serializer gives a
/// <c>Dictionary&lt;string, object&gt;</c>: a class record with the members Version, Comparer,
/// HashSize and KeyValuePairs, the pairs as an array of KeyValuePair`2 structs with key and value.
/// Standard NRBF tools therefore read our files as that dictionary.
///
/// Layout follows the framework as well: scalars sit inline as typed primitives; objects (pairs,
/// arrays, prices) are written as references and follow as top-level records; structs held in
/// fields (the key/value pairs, a pair inside a pair) are written inline with negative ids. The
/// first record of a class carries its member list, later ones point back to it (ClassWithId), which
/// keeps a file of many building records small.
/// </summary>
internal sealed class SaveFileWriter
{
    // Record types of the format.
    private const byte SerializedStreamHeader = 0, ClassWithId = 1, SystemClassWithMembersAndTypes = 4,
        ClassWithMembersAndTypes = 5, BinaryObjectString = 6, BinaryArray = 7, MemberPrimitiveTyped = 8,
        MemberReference = 9, ObjectNull = 10, MessageEnd = 11, BinaryLibrary = 12, ObjectNullMultiple256 = 13,
        ObjectNullMultiple = 14, ArraySinglePrimitive = 15, ArraySingleObject = 16;

    // How a member's type is described.
    private const byte BinaryTypePrimitive = 0, BinaryTypeString = 1, BinaryTypeObject = 2, BinaryTypeSystemClass = 3, BinaryTypeClass = 4;

    // Primitive type codes.
    internal const byte PrimitiveBoolean = 1, PrimitiveInt32 = 8, PrimitiveSingle = 11, PrimitiveUInt64 = 16;

    private readonly BinaryWriter writer;
    private int lastId;
    private int gameLibraryId;
    private readonly Dictionary<string, int> classMetadata = new(16, StringComparer.Ordinal);
    private readonly Dictionary<object, int> referenceIds = new(512, ReferenceEqualityComparer.Instance);
    private readonly Queue<(int Id, object Value)> pending = new(512);

    private SaveFileWriter(Stream stream) => writer = new BinaryWriter(stream, new UTF8Encoding(false, true), leaveOpen: true);

    public static void Write(Stream stream, IReadOnlyDictionary<string, SaveValue> data)
    {
        var w = new SaveFileWriter(stream);
        w.WriteAll(data);
        w.writer.Flush();
    }

    public static byte[] ToBytes(IReadOnlyDictionary<string, SaveValue> data)
    {
        using var stream = new MemoryStream();
        Write(stream, data);
        return stream.ToArray();
    }

    private int NextId() => ++lastId;

    private void WriteAll(IReadOnlyDictionary<string, SaveValue> data)
    {
        int rootId = NextId();
        writer.Write(SerializedStreamHeader);
        writer.Write(rootId);
        writer.Write(-1); // header id
        writer.Write(1); // major version
        writer.Write(0); // minor version

        // The dictionary itself.
        writer.Write(SystemClassWithMembersAndTypes);
        writer.Write(rootId);
        writer.Write(SaveTypeNames.Dictionary);
        writer.Write(4);
        writer.Write("Version");
        writer.Write("Comparer");
        writer.Write("HashSize");
        writer.Write("KeyValuePairs");
        writer.Write(BinaryTypePrimitive);
        writer.Write(BinaryTypeSystemClass);
        writer.Write(BinaryTypePrimitive);
        writer.Write(BinaryTypeSystemClass);
        writer.Write(PrimitiveInt32);
        writer.Write(SaveTypeNames.StringComparer);
        writer.Write(PrimitiveInt32);
        writer.Write(SaveTypeNames.KeyValuePairArray);
        writer.Write(data.Count); // Version: a dictionary filled by adding each entry once
        int comparerId = NextId();
        int pairsId = NextId();
        WriteReference(comparerId);
        writer.Write(BucketCount(data.Count));
        WriteReference(pairsId);

        // The comparer: the framework's default string comparer has no fields.
        writer.Write(SystemClassWithMembersAndTypes);
        writer.Write(comparerId);
        writer.Write(SaveTypeNames.StringComparer);
        writer.Write(0);

        // The key/value pairs, inline structs of one array.
        writer.Write(BinaryArray);
        writer.Write(pairsId);
        writer.Write((byte)0); // single-dimensional
        writer.Write(1); // rank
        writer.Write(data.Count);
        writer.Write(BinaryTypeSystemClass);
        writer.Write(SaveTypeNames.KeyValuePair);
        foreach (var (key, value) in data)
        {
            int pairId = -NextId();
            if (!WriteMetadataReference(SaveTypeNames.KeyValuePair, pairId))
            {
                writer.Write(SystemClassWithMembersAndTypes);
                writer.Write(pairId);
                writer.Write(SaveTypeNames.KeyValuePair);
                writer.Write(2);
                writer.Write("key");
                writer.Write("value");
                writer.Write(BinaryTypeString);
                writer.Write(BinaryTypeObject);
            }
            writer.Write(BinaryObjectString);
            writer.Write(NextId());
            writer.Write(key);
            WriteObjectMember(value);
        }

        while (pending.Count > 0)
        {
            var (id, value) = pending.Dequeue();
            WriteTopLevel(id, value);
        }
        writer.Write(MessageEnd);
    }

    /// <summary>The smallest prime not below the count, as a dictionary sizes its buckets.</summary>
    private static int BucketCount(int count)
    {
        if (count == 0) return 0;
        for (int n = Math.Max(count, 3); ; n++)
        {
            bool prime = n % 2 != 0;
            for (int d = 3; prime && d * d <= n; d += 2) prime = n % d != 0;
            if (prime) return n;
        }
    }

    /// <summary>A value held in a member declared as object (the dictionary's values).</summary>
    private void WriteObjectMember(SaveValue value)
    {
        switch (value.Kind)
        {
            case SaveValueKind.None: writer.Write(ObjectNull); break;
            case SaveValueKind.Bool: writer.Write(MemberPrimitiveTyped); writer.Write(PrimitiveBoolean); writer.Write(value.AsBool); break;
            case SaveValueKind.Int: writer.Write(MemberPrimitiveTyped); writer.Write(PrimitiveInt32); writer.Write(value.AsInt); break;
            case SaveValueKind.Float: writer.Write(MemberPrimitiveTyped); writer.Write(PrimitiveSingle); writer.Write(value.AsFloat); break;
            case SaveValueKind.ULong: writer.Write(MemberPrimitiveTyped); writer.Write(PrimitiveUInt64); writer.Write(value.AsULong); break;
            case SaveValueKind.IntBoolPair: WriteReference(Reference(value.AsPair)); break; // boxed: its own object
            case SaveValueKind.IntArray: WriteReference(Reference(value.IntArrayUnchecked)); break;
            case SaveValueKind.Price: WriteReference(Reference(value.PriceUnchecked)); break;
            case SaveValueKind.Records: WriteReference(Reference(value.RecordsUnchecked)); break;
            default: throw new InvalidOperationException($"No file form for a value of kind {value.Kind}.");
        }
    }

    /// <summary>The id of an object written later at top level; the same object is written once.</summary>
    private int Reference(object value)
    {
        bool boxedStruct = value.GetType().IsValueType;
        if (!boxedStruct && referenceIds.TryGetValue(value, out int known)) return known;
        int id = NextId();
        if (!boxedStruct) referenceIds[value] = id;
        pending.Enqueue((id, value));
        return id;
    }

    private void WriteReference(int id)
    {
        writer.Write(MemberReference);
        writer.Write(id);
    }

    /// <summary>Writes a ClassWithId record when a record of the class already carried the member list.</summary>
    private bool WriteMetadataReference(string className, int id)
    {
        if (classMetadata.TryGetValue(className, out int metadataId))
        {
            writer.Write(ClassWithId);
            writer.Write(id);
            writer.Write(metadataId);
            return true;
        }
        classMetadata[className] = id;
        return false;
    }

    private void WriteTopLevel(int id, object value)
    {
        switch (value)
        {
            case int[] ints:
                writer.Write(ArraySinglePrimitive);
                writer.Write(id);
                writer.Write(ints.Length);
                writer.Write(PrimitiveInt32);
                foreach (int i in ints) writer.Write(i);
                break;
            case Price price:
                WritePrice(id, price);
                break;
            case object?[] records:
                WriteRecordArray(id, records);
                break;
            case ITuple:
                // The library must come before the first record that names it, also inside nested pairs.
                if (ShapeOf(value.GetType()).NamesPrice) EnsureGameLibrary();
                WritePair(id, value);
                break;
            default:
                throw new InvalidOperationException($"No file form for a {value.GetType().Name}.");
        }
    }

    private void WriteRecordArray(int id, object?[] records)
    {
        writer.Write(ArraySingleObject);
        writer.Write(id);
        writer.Write(records.Length);
        int i = 0;
        while (i < records.Length)
        {
            if (records[i] == null)
            {
                int run = 1;
                while (i + run < records.Length && records[i + run] == null) run++;
                if (run == 1) writer.Write(ObjectNull);
                else if (run < 256) { writer.Write(ObjectNullMultiple256); writer.Write((byte)run); }
                else { writer.Write(ObjectNullMultiple); writer.Write(run); }
                i += run;
                continue;
            }
            WriteReference(Reference(records[i]!));
            i++;
        }
    }

    private void EnsureGameLibrary()
    {
        if (gameLibraryId != 0) return;
        gameLibraryId = NextId();
        writer.Write(BinaryLibrary);
        writer.Write(gameLibraryId);
        writer.Write(SaveTypeNames.GameLibrary);
    }

    private void WritePrice(int id, Price price)
    {
        EnsureGameLibrary();
        if (!WriteMetadataReference(SaveTypeNames.Price, id))
        {
            writer.Write(ClassWithMembersAndTypes);
            writer.Write(id);
            writer.Write(SaveTypeNames.Price);
            var fields = SaveTypeNames.PriceFields;
            writer.Write(fields.Length);
            foreach (var (name, _) in fields) writer.Write(name);
            foreach (var _ in fields) writer.Write(BinaryTypePrimitive);
            foreach (var (_, code) in fields) writer.Write(code);
            writer.Write(gameLibraryId);
        }
        // In the order of SaveTypeNames.PriceFields.
        writer.Write(price.priceCrystals);
        writer.Write(price.priceGas);
        writer.Write(price.priceGoldCrystals);
        writer.Write(price.currentPriceCrystals);
        writer.Write(price.currentPriceGas);
        writer.Write(price.currentPriceGold);
        writer.Write(price.currentPriceGoldCrystals);
        writer.Write(price.isInitialized);
        writer.Write(price.goldCrystalsAreNotAllowed);
    }

    /// <summary>What the writer needs to know of a pair type, worked out once per type.</summary>
    private sealed class PairShape
    {
        public readonly string ClassName;
        public readonly bool NamesPrice;
        public readonly Type[] Items;
        public readonly byte[] BinaryTypes;

        public PairShape(Type type)
        {
            ClassName = SaveTypeNames.NameOf(type);
            NamesPrice = ClassName.Contains(SaveTypeNames.Price, StringComparison.Ordinal);
            Items = type.GetGenericArguments();
            BinaryTypes = Items.Select(t => t == typeof(Price) ? BinaryTypeClass : SaveValue.IsRecordLeaf(t) ? BinaryTypePrimitive : BinaryTypeSystemClass).ToArray();
        }
    }

    private static readonly ConcurrentDictionary<Type, PairShape> shapes = new();

    private static PairShape ShapeOf(Type type) => shapes.GetOrAdd(type, static t => new PairShape(t));

    /// <summary>A pair (ValueTuple`2) with members Item1 and Item2; a pair inside it is written
    /// inline, a price as a reference.</summary>
    private void WritePair(int id, object pair)
    {
        var shape = ShapeOf(pair.GetType());
        if (!WriteMetadataReference(shape.ClassName, id))
        {
            writer.Write(SystemClassWithMembersAndTypes);
            writer.Write(id);
            writer.Write(shape.ClassName);
            writer.Write(2);
            writer.Write("Item1");
            writer.Write("Item2");
            writer.Write(shape.BinaryTypes);
            for (int i = 0; i < 2; i++)
            {
                var item = shape.Items[i];
                switch (shape.BinaryTypes[i])
                {
                    case BinaryTypeClass: writer.Write(SaveTypeNames.Price); writer.Write(gameLibraryId); break;
                    case BinaryTypePrimitive: writer.Write(SaveTypeNames.PrimitiveCode(item)); break;
                    default: writer.Write(SaveTypeNames.NameOf(item)); break;
                }
            }
        }
        var tuple = (ITuple)pair;
        for (int i = 0; i < 2; i++)
        {
            object? item = tuple[i];
            switch (item)
            {
                case bool b: writer.Write(b); break;
                case int n: writer.Write(n); break;
                case float f: writer.Write(f); break;
                case ulong u: writer.Write(u); break;
                case null: writer.Write(ObjectNull); break;
                case Price p: WriteReference(Reference(p)); break;
                // A pair held in a field of a pair is a struct: inline, with a negative id.
                case ITuple: WritePair(-NextId(), item); break;
                default: throw new InvalidOperationException($"No file form for a {item.GetType().Name} inside a pair.");
            }
        }
    }
}
