/*
 * Tests the EventArgs family, small records whose ints, floats and strings are read by kind and
 * index. The base class answers every query with a default, and each derived class overrides the
 * kinds it carries. Records are built from typed values or from an array of strings parsed by
 * position. Input that does not fit is logged and leaves default values instead of throwing, so
 * those tests read a LogCapture next to the record.
 */
namespace Murkhollow.Tests.Data;

[Collection("Log")]
public class EventArgsTests
{
    [Fact]
    public void Base_record_answers_defaults_for_any_index()
    {
        var e = new EventArgs();
        Assert.Equal(-1, e.Int(3));
        Assert.Equal(-1f, e.Float(0));
        Assert.Equal(string.Empty, e.Str(7));
        Assert.Equal(0, e.IntLen() + e.FloatLen() + e.StrLen());
    }

    [Fact]
    public void Single_values_ignore_the_index_and_other_kinds_keep_base_answers()
    {
        // A class with one value of a kind returns it for any index, here 5, so a wrong index goes
        // unnoticed.
        Assert.Equal(7, new EventArgs1Int(7).Int(5));
        var two = new EventArgs2Int(3, 4);
        Assert.Equal(3, two.Int(0));
        Assert.Equal(4, two.Int(1));
        Assert.Equal(string.Empty, two.Str(0));
        Assert.Equal(-1f, two.Float(0));
        // With two values the index counts: 2 is past the end and throws, unlike the base class,
        // which would answer -1.
        Assert.Throws<IndexOutOfRangeException>(() => two.Int(2));

        var mixed = new EventArgs1Int1Float1Str(2, 0.5f, "x");
        Assert.Equal((2, 0.5f, "x"), (mixed.Int(9), mixed.Float(9), mixed.Str(9)));
        Assert.Equal((1, 1, 1), (mixed.IntLen(), mixed.FloatLen(), mixed.StrLen()));
    }

    /// <summary>
    /// The columns after the record are the expected numbers of ints, floats and strings.
    /// EventArgs1Str4Int, for example, gives 4, 0, 1. The array classes convert mixed input, so 1,
    /// 2L and "3" make three ints.
    /// </summary>
    public static TheoryData<EventArgs, int, int, int> Lengths => new()
    {
        { new EventArgs6Int(["1", "2", "3", "4", "5", "6"]), 6, 0, 0 },
        { new EventArgs4Str(["a", "b", "c", "d"]), 0, 0, 4 },
        { new EventArgs1Str4Int(["s", "1", "2", "3", "4"]), 4, 0, 1 },
        { new EventArgs3Str1Int(["a", "b", "c", "1"]), 1, 0, 3 },
        { new EventArgs1Float2Int(["1.5", "2", "0"]), 2, 1, 0 },
        { new EventArgs3Float(["1", "2", "3"]), 0, 3, 0 },
        { new EventArgsIntArray(new object[] { 1, 2L, "3" }), 3, 0, 0 },
        { new EventArgsStrArray(new object[] { 1, "b" }), 0, 0, 2 },
        { new EventArgsFloatArray(1f, 2f), 0, 2, 0 },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Lengths_follow_the_class(EventArgs e, int ints, int floats, int strs)
    {
        Assert.Equal((ints, floats, strs), (e.IntLen(), e.FloatLen(), e.StrLen()));
    }

    [Fact]
    public void String_parameters_are_read_in_name_order()
    {
        using var log = new LogCapture();
        // Parameters follow the order of kinds in the class name, but each kind has its own index:
        // Int(1) is the fourth parameter, "4".
        var e = new EventArgs2Str2Int(["a", "b", "3", "4"]);
        Assert.Equal("b", e.Str(1));
        Assert.Equal(4, e.Int(1));

        var f = new EventArgs1Float2Int(["1.5", "-2", "0"]);
        Assert.Equal(1.5f, f.Float(0));
        Assert.Equal(-2, f.Int(0));

        var m = new EventArgs1Int1Float1Str(["3", "0.25", "z"]);
        Assert.Equal((3, 0.25f, "z"), (m.Int(0), m.Float(0), m.Str(0)));
        // An empty log shows that the values were truly parsed and are not defaults left after a
        // failure.
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Too_few_parameters_log_and_keep_defaults()
    {
        using var log = new LogCapture();
        // With three of four parameters nothing is taken over: Str(0) is null although "a" was
        // given. The lengths still follow the class, so IntLen is 2.
        var e = new EventArgs2Str2Int(["a", "b", "3"]);
        Assert.True(log.Has("[Err]EventArgs2Str2Int need 4 parameter(s) to instantiated"));
        Assert.Null(e.Str(0));
        Assert.Equal(0, e.Int(1));
        Assert.Equal(2, e.IntLen());

        // A null array counts as too few parameters, so it logs and leaves three zeros rather than
        // throwing.
        var n = new EventArgs3Int((string[])null);
        Assert.True(log.Has("EventArgs3Int need 3 parameter(s) to instantiated"));
        Assert.Equal([0, 0, 0], n.arg);
    }

    [Fact]
    public void Unreadable_number_logs_and_reads_zero()
    {
        using var log = new LogCapture();
        // When the count is right, a bad number spoils only its own value: "many" reads as 0 and
        // "key" is kept.
        var e = new EventArgs1Str1Int(["key", "many"]);
        Assert.Equal(("key", 0), (e.Str(0), e.Int(0)));
        Assert.True(log.Has("EventArgs1Str1Int can not read integer parameter \"many\""));
    }

    [Fact]
    public void Array_records_copy_their_input()
    {
        int[] src = [1, 2];
        var e = new EventArgsIntArray(src);
        // Changing the source afterwards must not reach the record, so Int(0) still gives 1 and
        // not 9.
        src[0] = 9;
        Assert.Equal(1, e.Int(0));
        Assert.Equal("7", new EventArgsStrArray(new object[] { 7 }).Str(0));
        // Boxed values are converted to the kind of the class: the int 7 becomes "7" and the
        // double 0.5 becomes a float.
        Assert.Equal(0.5f, new EventArgsFloatArray(new object[] { 0.5 }).Float(0));
    }
}
