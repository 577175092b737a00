/*
 * Checks how SaveValue tags an object with its kind, refuses unsupported ones, copies arrays and
 * reads values back by type. From does the tagging and validation at the moment of saving,
 * ToObject returns the plain object, and As reads it as a requested type. The theories take their
 * cases from the two tables below and compare contents through Samples.AssertSameValue.
 */
namespace Deepdrill.Tests.Game.Save;

public class SaveValueTests
{
    /// <summary>
    /// Pairs a sample with the kind From must give it; null is a legal value with a kind of its
    /// own.
    /// </summary>
    public static TheoryData<object?, SaveValueKind> Kinds => new()
    {
        { null, SaveValueKind.None },
        { true, SaveValueKind.Bool },
        { -7, SaveValueKind.Int },
        { 2.5f, SaveValueKind.Float },
        { ulong.MaxValue, SaveValueKind.ULong },
        { (-1, false), SaveValueKind.IntBoolPair },
        { new[] { 1, 2 }, SaveValueKind.IntArray },
        { new Price(), SaveValueKind.Price },
        { new object?[] { (true, new Price()), null }, SaveValueKind.Records },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_is_tagged_and_read_back_as_the_object_that_was_saved(object? value, SaveValueKind kind)
    {
        var v = SaveValue.From(value);
        Assert.Equal(kind, v.Kind);
        // Sends the object through From a second time, which shows that what ToObject returns is
        // itself savable and keeps its contents.
        Samples.AssertSameValue(v, SaveValue.From(v.ToObject()));
        // Arrays are left to the deep comparison above, which looks at prices inside records field
        // by field.
        if (value is not Array) Assert.Equal(value, v.ToObject());
    }

    /// <summary>
    /// Each entry must be refused. long and double are not accepted in place of ulong and float,
    /// and a bad item is found inside arrays and pairs too.
    /// </summary>
    public static TheoryData<object> Refused => new()
    {
        "text",
        5L,
        2.0,
        (true, new Price()), // a building record on its own is not a value kind
        new object?[] { "text" },
        new object?[] { (true, "text") },
        new object?[] { (1, new object()) },
        new string[] { "covariant" },
        new object?[] { (1, (2, (3, (4, (5, (6, (7, true))))))) }, // nests deeper than a file can name
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_value_of_no_supported_kind_is_refused_when_saved_not_when_committed(object value)
    {
        Assert.Throws<ArgumentException>(() => SaveValue.From(value));
    }

    [Fact]
    public void Arrays_are_copied_when_saved_so_later_changes_by_the_caller_do_not_leak_in()
    {
        var ints = new[] { 1, 2, 3 };
        var records = new object?[] { (true, new Price()) };
        var savedInts = SaveValue.From(ints);
        var savedRecords = SaveValue.From(records);
        ints[0] = 99;
        // A string would be refused in a record array, so if the array were shared, this would
        // plant an invalid record after validation.
        records[0] = "not a record";
        Assert.Equal(new[] { 1, 2, 3 }, savedInts.As<int[]>());
        Assert.IsType<ValueTuple<bool, Price>>(savedRecords.As<object?[]>()[0]);
    }

    [Theory]
    [InlineData(SaveValueKind.Int, typeof(float))]
    [InlineData(SaveValueKind.Float, typeof(int))]
    [InlineData(SaveValueKind.ULong, typeof(long))]
    [InlineData(SaveValueKind.Int, typeof(bool))]
    [InlineData(SaveValueKind.None, typeof(int))]
    [InlineData(SaveValueKind.IntArray, typeof(object[]))]
    [InlineData(SaveValueKind.IntBoolPair, typeof(ValueTuple<int, int>))]
    public void Reading_as_another_kind_is_a_type_mismatch(SaveValueKind stored, Type asked)
    {
        // Builds a value of the stored kind; None falls to the last arm.
        SaveValue v = stored switch
        {
            SaveValueKind.Int => SaveValue.FromInt(3),
            SaveValueKind.Float => SaveValue.FromFloat(3f),
            SaveValueKind.ULong => SaveValue.FromULong(3),
            SaveValueKind.IntArray => SaveValue.FromIntArray(new[] { 3 }),
            SaveValueKind.IntBoolPair => SaveValue.FromPair((3, true)),
            _ => SaveValue.None,
        };
        // The type argument is known only at run time, so As is closed over it by reflection.
        var read = typeof(SaveValue).GetMethod(nameof(SaveValue.As))!.MakeGenericMethod(asked);
        var ex = Assert.Throws<System.Reflection.TargetInvocationException>(() => read.Invoke(v, null));
        // Reflection wraps what the method throws, so the real exception is the inner one. An int
        // 3 read as float throws too: there is no numeric conversion.
        Assert.IsType<InvalidCastException>(ex.InnerException);
    }

    [Fact]
    public void None_reads_as_null_for_references_and_nullables()
    {
        Assert.Null(SaveValue.None.As<Price>());
        Assert.Null(SaveValue.None.As<object?[]>());
        // A nullable int can express None, whereas a plain int is a type mismatch, as the theory
        // above checks.
        Assert.Null(SaveValue.None.As<int?>());
        Assert.Equal(5, SaveValue.FromInt(5).As<int?>());
        Assert.Equal(5, SaveValue.FromInt(5).As<object>());
    }
}
