using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using Deepdrill.Game.Economy;

namespace Deepdrill.Game.Save;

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

    private readonly Output writer = new();
    private int lastId;
    private int gameLibraryId;
    // Keyed by the class name's own string object: every record of a class is written with the same
    // cached name, and nested pair names run to hundreds of characters, too long to hash per record.
    private readonly Dictionary<string, int> classMetadata = new(16, ReferenceEqualityComparer.Instance);
    private readonly Dictionary<object, int> referenceIds = new(512, ReferenceEqualityComparer.Instance);
    private readonly Queue<PendingRecord> pending = new(512);

    /// <summary>An object written later at top level: a reference type, or an (int, bool) pair
    /// stored directly under a key (kept unboxed in <see cref="Pair"/> when <see cref="Value"/> is null).</summary>
    private readonly record struct PendingRecord(int Id, object? Value, (int, bool) Pair);

    /// <summary>A writer to keep: its buffers and tables are reused by every <see cref="Encode"/>, so
    /// encoding the same save again allocates nothing.</summary>
    public SaveFileWriter() { }

    /// <summary>Replaces the content of <paramref name="target"/> with the encoded dictionary.</summary>
    public void Encode(MemoryStream target, Dictionary<string, SaveValue> data)
    {
        writer.Clear();
        lastId = 0;
        gameLibraryId = 0;
        classMetadata.Clear();
        referenceIds.Clear();
        pending.Clear();
        WriteAll(data);
        target.SetLength(0);
        target.Write(writer.Written);
    }

    public static void Write(Stream stream, Dictionary<string, SaveValue> data)
    {
        var encoded = new MemoryStream();
        new SaveFileWriter().Encode(encoded, data);
        encoded.WriteTo(stream);
    }

    public static byte[] ToBytes(Dictionary<string, SaveValue> data)
    {
        var encoded = new MemoryStream();
        new SaveFileWriter().Encode(encoded, data);
        return encoded.ToArray();
    }

    private int NextId() => ++lastId;

    private void WriteAll(Dictionary<string, SaveValue> data)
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
            var record = pending.Dequeue();
            if (record.Value == null) WriteStoredPair(record.Id, record.Pair);
            else WriteTopLevel(record.Id, record.Value);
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
            case SaveValueKind.IntBoolPair: WriteReference(StoredPairReference(value.AsPair)); break; // its own object, like a boxed struct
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
        pending.Enqueue(new PendingRecord(id, value, default));
        return id;
    }

    private int StoredPairReference((int, bool) pair)
    {
        int id = NextId();
        pending.Enqueue(new PendingRecord(id, null, pair));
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
                var shape = ShapeOf(value.GetType());
                // The library must come before the first record that names it, also inside nested pairs.
                if (shape.NamesPrice) EnsureGameLibrary();
                WritePairHeader(id, shape);
                shape.WriteBoxedItems(this, value);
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
        /// <summary>Writes the items of a boxed pair of this type without boxing them again.</summary>
        public readonly Action<SaveFileWriter, object> WriteBoxedItems;

        public PairShape(Type type)
        {
            ClassName = SaveTypeNames.NameOf(type);
            NamesPrice = ClassName.Contains(SaveTypeNames.Price, StringComparison.Ordinal);
            Items = type.GetGenericArguments();
            BinaryTypes = Items.Select(t => t == typeof(Price) ? BinaryTypeClass : SaveValue.IsRecordLeaf(t) ? BinaryTypePrimitive : BinaryTypeSystemClass).ToArray();
            WriteBoxedItems = typeof(SaveFileWriter).GetMethod(nameof(WriteItemsOfBoxed), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(Items).CreateDelegate<Action<SaveFileWriter, object>>();
        }
    }

    private static readonly ConcurrentDictionary<Type, PairShape> shapes = new();

    private static PairShape ShapeOf(Type type) => shapes.GetOrAdd(type, static t => new PairShape(t));

    private void WriteStoredPair(int id, (int, bool) pair)
    {
        WritePairHeader(id, InlinePair<(int, bool)>.Shape);
        WriteItem(pair.Item1);
        WriteItem(pair.Item2);
    }

    private static void WriteItemsOfBoxed<T1, T2>(SaveFileWriter w, object boxed)
    {
        var pair = (ValueTuple<T1, T2>)boxed;
        w.WriteItem(pair.Item1);
        w.WriteItem(pair.Item2);
    }

    private void WritePairHeader(int id, PairShape shape)
    {
        if (WriteMetadataReference(shape.ClassName, id)) return;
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

    /// <summary>One member of a pair, by its static type: the checks fold away per instantiation.</summary>
    private void WriteItem<T>(T item)
    {
        if (typeof(T) == typeof(bool)) writer.Write(Unsafe.As<T, bool>(ref item));
        else if (typeof(T) == typeof(int)) writer.Write(Unsafe.As<T, int>(ref item));
        else if (typeof(T) == typeof(float)) writer.Write(Unsafe.As<T, float>(ref item));
        else if (typeof(T) == typeof(ulong)) writer.Write(Unsafe.As<T, ulong>(ref item));
        else if (typeof(T) == typeof(Price))
        {
            if (item is Price price) WriteReference(Reference(price));
            else writer.Write(ObjectNull);
        }
        // A pair held in a field of a pair is a struct: inline, with a negative id.
        else InlinePair<T>.Write(this, item);
    }

    private static void WriteInlinePair<T1, T2>(SaveFileWriter w, ValueTuple<T1, T2> pair)
    {
        w.WritePairHeader(-w.NextId(), InlinePair<ValueTuple<T1, T2>>.Shape);
        w.WriteItem(pair.Item1);
        w.WriteItem(pair.Item2);
    }

    /// <summary>The shape and the inline writer of one pair type, made once. A pair (ValueTuple`2)
    /// has the members Item1 and Item2; a pair inside it is written inline, a price as a reference.</summary>
    private static class InlinePair<T>
    {
        public static readonly PairShape Shape = ShapeOf(typeof(T));

        public static readonly Action<SaveFileWriter, T> Write = typeof(SaveFileWriter)
            .GetMethod(nameof(WriteInlinePair), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(typeof(T).GetGenericArguments()).CreateDelegate<Action<SaveFileWriter, T>>();
    }

    /// <summary>
    /// The bytes of the stream as BinaryWriter would write them (little-endian numbers, strings as a
    /// 7-bit-encoded byte count and UTF-8), into one growing array: a save has thousands of tiny
    /// writes, which cost more through a stream than the encoding itself.
    /// </summary>
    private sealed class Output
    {
        private static readonly UTF8Encoding utf8 = new(false, true);
        private byte[] buffer = new byte[4096];
        private int length;

        public ReadOnlySpan<byte> Written => buffer.AsSpan(0, length);

        public void Clear() => length = 0;

        private Span<byte> Take(int count)
        {
            if (length + count > buffer.Length) Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + count));
            var span = buffer.AsSpan(length, count);
            length += count;
            return span;
        }

        public void Write(byte value) => Take(1)[0] = value;
        public void Write(bool value) => Take(1)[0] = value ? (byte)1 : (byte)0;
        public void Write(int value) => BinaryPrimitives.WriteInt32LittleEndian(Take(4), value);
        public void Write(ulong value) => BinaryPrimitives.WriteUInt64LittleEndian(Take(8), value);
        public void Write(float value) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), value);
        public void Write(byte[] bytes) => bytes.CopyTo(Take(bytes.Length));

        public void Write(string value)
        {
            int count = utf8.GetByteCount(value);
            for (uint rest = (uint)count; ; rest >>= 7)
            {
                if (rest < 0x80) { Write((byte)rest); break; }
                Write((byte)(rest | 0x80));
            }
            utf8.GetBytes(value, Take(count));
        }
    }
}
