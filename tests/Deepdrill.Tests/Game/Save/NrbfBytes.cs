using System.Text;

namespace Deepdrill.Tests.Game.Save;

/// <summary>Hand-made NRBF streams for the reader's refusals: just enough records to say what each case needs.</summary>
internal sealed class NrbfBytes
{
    public const string Core = SaveTypeNames.CoreLibrary;
    private readonly MemoryStream stream = new();
    private readonly BinaryWriter w;

    public NrbfBytes() => w = new BinaryWriter(stream, new UTF8Encoding(false), leaveOpen: true);

    public NrbfBytes B(byte value) { w.Write(value); return this; }
    public NrbfBytes I(int value) { w.Write(value); return this; }
    public NrbfBytes L(long value) { w.Write(value); return this; }
    public NrbfBytes D(double value) { w.Write(value); return this; }
    public NrbfBytes S(string value) { w.Write(value); return this; }
    public NrbfBytes Raw(params byte[] bytes) { w.Write(bytes); return this; }

    public byte[] ToArray()
    {
        w.Flush();
        return stream.ToArray();
    }

    public NrbfBytes Header(int rootId = 1) => B(0).I(rootId).I(-1).I(1).I(0);
    public NrbfBytes End() => B(11);
    public NrbfBytes Ref(int id) => B(9).I(id);
    public NrbfBytes Null() => B(10);
    public NrbfBytes Int(int value) => B(8).B(8).I(value);

    /// <summary>A system class record whose members are all of the given binary types with their extra info.</summary>
    public NrbfBytes SystemClass(int id, string name, params (string Name, byte BinaryType, object? Info)[] members)
    {
        B(4).I(id).S(name).I(members.Length);
        foreach (var m in members) S(m.Name);
        foreach (var m in members) B(m.BinaryType);
        foreach (var m in members)
        {
            if (m.Info is byte code) B(code);
            else if (m.Info is string className) S(className);
        }
        return this;
    }

    public static string PairName(string first, string second) => $"System.ValueTuple`2[[{first}, {Core}],[{second}, {Core}]]";

    /// <summary>A dictionary root with the given entries; <paramref name="after"/> adds the records the values refer to.</summary>
    public static byte[] Dictionary(IReadOnlyList<(string Key, Action<NrbfBytes> Value)> entries, Action<NrbfBytes>? after = null, string rootName = SaveTypeNames.Dictionary)
    {
        var b = new NrbfBytes().Header();
        b.SystemClass(1, rootName,
            ("Version", 0, (byte)8), ("Comparer", 3, SaveTypeNames.StringComparer), ("HashSize", 0, (byte)8), ("KeyValuePairs", 3, SaveTypeNames.KeyValuePairArray));
        b.I(entries.Count).Null().I(3).Ref(2);
        b.B(7).I(2).B(0).I(1).I(entries.Count).B(3).S(SaveTypeNames.KeyValuePair);
        int id = 1000;
        for (int i = 0; i < entries.Count; i++)
        {
            if (i == 0) b.SystemClass(-id, SaveTypeNames.KeyValuePair, ("key", 1, null), ("value", 2, null));
            else b.B(1).I(-(id + i * 2)).I(-id);
            b.B(6).I(id + i * 2 + 1).S(entries[i].Key);
            entries[i].Value(b);
        }
        after?.Invoke(b);
        return b.End().ToArray();
    }

    public static byte[] Dictionary(string key, Action<NrbfBytes> value, Action<NrbfBytes>? after = null)
        => Dictionary(new[] { (key, value) }, after);

    /// <summary>A dictionary with one records array (id 10) holding one record (id 12) written by <paramref name="record"/>.</summary>
    public static byte[] WithRecord(Action<NrbfBytes> record)
        => Dictionary("warehousesData", v => v.Ref(10), a => { a.B(16).I(10).I(1).Ref(12); record(a); });
}
