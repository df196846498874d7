/*
 * Pins the exact text that QZSDKMiniJSON, QZSDKJsonMapper and QZSDKJsonData write for plain
 * values, for bridge values and for mixtures of both. Tables cover the value kinds and the
 * escapes. The remaining tests cover what a table cannot show: independence from the current
 * culture, values that contain themselves, values shared between places, and the nesting limit.
 * The last two failures are told apart by the message constants of JsonNestingPath.
 */
using System.Globalization;

namespace Mirvo.Sdk.Tests.Json;

public class WriterTests
{
    /// <summary>
    /// Each row pairs a value with its compact JSON. Whole float, double and decimal values keep a
    /// fraction (2f gives 2.0), integer types do not, and NaN and the infinities become null.
    /// Dictionary keys are written as quoted text, so the int key -1 becomes "-1", and entries of
    /// the ordered dictionary keep their insertion order, b before a.
    /// </summary>
    public static TheoryData<object?, string> Values => new()
    {
        { null, "null" },
        { true, "true" },
        { false, "false" },
        { "", "\"\"" },
        { 'c', "\"c\"" },
        { new List<object?>(), "[]" },
        { new List<object?> { 1, "a", null, new List<object?> { false } }, "[1,\"a\",null,[false]]" },
        { new[] { 1, 2 }, "[1,2]" },
        { new OrderedDictionary<string, object?> { ["b"] = 1, ["a"] = null }, "{\"b\":1,\"a\":null}" },
        { new Dictionary<int, string> { [-1] = "x" }, "{\"-1\":\"x\"}" },
        { (sbyte)-5, "-5" },
        { (byte)255, "255" },
        { (short)-300, "-300" },
        { (ushort)65535, "65535" },
        { int.MinValue, "-2147483648" },
        { uint.MaxValue, "4294967295" },
        { long.MinValue, "-9223372036854775808" },
        { ulong.MaxValue, "18446744073709551615" },
        { 1.5f, "1.5" },
        { 0.1f, "0.1" },
        { 2f, "2.0" },
        { 0.1, "0.1" },
        { 2.0, "2.0" },
        { -0.0, "-0.0" },
        { 1e20, "1.0E+20" },
        { 1e-7, "1.0E-07" },
        { 1.5e300, "1.5E+300" },
        { 1.25m, "1.25" },
        { 3m, "3.0" },
        { double.NaN, "null" },
        { double.PositiveInfinity, "null" },
        { float.NegativeInfinity, "null" },
        { new Version(1, 2), "\"1.2\"" },
        { DayOfWeek.Monday, "\"Monday\"" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Writes_each_kind_compactly(object? value, string expected)
    {
        Assert.Equal(expected, QZSDKMiniJSON.Serialize(value));
    }

    [Theory]
    [InlineData("\u00e9/\"", "\"\\u00e9/\\\"\"")]
    [InlineData("a\\b", "\"a\\\\b\"")]
    [InlineData("\b\f\n\r\t", "\"\\b\\f\\n\\r\\t\"")]
    [InlineData("\0\u001f\u007f", "\"\\u0000\\u001f\\u007f\"")]
    [InlineData(" ~{}[]:,", "\" ~{}[]:,\"")]
    [InlineData("😀", "\"\\ud83d\\ude00\"")]
    [InlineData("日本", "\"\\u65e5\\u672c\"")]
    public void Escapes_texts(string text, string expected)
    {
        Assert.Equal(expected, QZSDKMiniJSON.Serialize(text));
    }

    [Fact]
    public void Escapes_each_half_of_a_broken_surrogate_pair()
    {
        // Attribute texts cannot hold a lone surrogate, so this case stands outside the table.
        Assert.Equal("\"\\udc00a\\ud800\"", QZSDKMiniJSON.Serialize("\udc00a\ud800"));
    }

    [Fact]
    public void Writes_numbers_and_display_texts_in_the_invariant_culture()
    {
        // InvariantCulture itself is read-only, so a clone is altered. Under it -1.5 formats as
        // ~1,5, which makes any culture-dependent formatting show up in the output.
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.NumberFormat.NumberDecimalSeparator = ",";
        culture.NumberFormat.NegativeSign = "~";
        CultureInfo saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = culture;
        try
        {
            Assert.Equal("[-1.5,-3,{\"-2\":\"-0.5\"}]", QZSDKMiniJSON.Serialize(
                new List<object?> { -1.5, -3L, new Dictionary<int, object> { [-2] = new CultureSensitive(-0.5) } }));
            Assert.Equal("-1.5", new QZSDKJsonData(-1.5).ToString());
            Assert.Equal("-3", new QZSDKJsonData(-3).ToString());
            Assert.Equal(-1.5, (double)QZSDKJsonMapper.ToObject("-1.5")!);
        }
        finally
        {
            // Restored even when an assertion fails, so the altered culture cannot reach other
            // code that runs on this thread.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Fails_clearly_on_a_value_that_contains_itself()
    {
        var list = new List<object?> { 1 };
        // Closes the loop through a dictionary: list, dictionary, list. The bridge values below
        // form the same loop through an object.
        list.Add(new Dictionary<string, object?> { ["again"] = list });
        var array = new QZSDKJsonData();
        array.Add(1);
        var holder = new QZSDKJsonData();
        holder["array"] = array;
        array.Add(holder);

        Assert.Equal(JsonNestingPath.ContainsItselfMessage,
            Assert.Throws<InvalidOperationException>(() => QZSDKMiniJSON.Serialize(list)).Message);
        Assert.Equal(JsonNestingPath.ContainsItselfMessage,
            Assert.Throws<InvalidOperationException>(() => array.ToJson()).Message);
        // Wrapping the looping list fails in the constructor already, before anything is written.
        Assert.Equal(JsonNestingPath.ContainsItselfMessage,
            Assert.Throws<InvalidOperationException>(() => new QZSDKJsonData((object)list)).Message);
    }

    [Fact]
    public void Writes_bridge_values_held_by_plain_values_as_their_own_text_and_leaves_them_unchanged()
    {
        var array = new QZSDKJsonData();
        array.Add(1);
        var fresh = new QZSDKJsonData();

        // The unfilled bridge value writes as null, and the check below shows that writing did not
        // give it a kind.
        Assert.Equal("[[1],null,\"x\"]", QZSDKJsonMapper.Serialize(new List<object?> { array, fresh, (QZSDKJsonData)"x" }));
        Assert.True(QZSDKJsonData.IsNull(fresh));
    }

    /// <summary>
    /// Repetition alone is no cycle: the same instance may appear twice side by side, and only a
    /// value found inside itself is rejected.
    /// </summary>
    [Fact]
    public void Writes_a_value_shared_in_several_places_each_time()
    {
        QZSDKJsonData shared = "s";
        var data = new QZSDKJsonData();
        data.Add(shared);
        data.Add(shared);
        Assert.Equal("[\"s\",\"s\"]", data.ToJson());
    }

    [Fact]
    public void Writes_nesting_up_to_64_levels_and_fails_clearly_deeper()
    {
        // 64 lists inside each other are the deepest accepted nesting.
        Assert.Equal(new string('[', 64) + new string(']', 64), QZSDKMiniJSON.Serialize(Nest(64)));
        Assert.Equal(JsonNestingPath.TooDeepMessage,
            Assert.Throws<InvalidOperationException>(() => QZSDKMiniJSON.Serialize(Nest(100_000))).Message);

        // Built from the inside out in a loop, so that making the value needs no deep recursion;
        // ToJson must then stop at the limit with an exception instead of exhausting the stack.
        var deep = new QZSDKJsonData();
        for (int i = 0; i < 100_000; i++)
        {
            var outer = new QZSDKJsonData();
            outer.Add(deep);
            deep = outer;
        }
        Assert.Equal(JsonNestingPath.TooDeepMessage, Assert.Throws<InvalidOperationException>(() => deep.ToJson()).Message);
    }

    private static List<object?> Nest(int depth)
    {
        // The innermost list counts as level 1 and each pass wraps one more around it, so depth 3
        // runs two passes and gives [[[]]].
        var list = new List<object?>();
        for (int i = 1; i < depth; i++)
            list = new List<object?> { list };
        return list;
    }

    /// <summary>An object whose display text depends on the culture, written as a quoted text.</summary>
    private sealed class CultureSensitive(double number) : IFormattable
    {
        public string ToString(string? format, IFormatProvider? formatProvider) => number.ToString(formatProvider);

        /// <summary>
        /// Follows the current culture, so a writer calling this overload instead of the one taking
        /// a provider would give ~0,5 in the culture test.
        /// </summary>
        public override string ToString() => number.ToString(CultureInfo.CurrentCulture);
    }
}
