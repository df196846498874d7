/*
 * Fixes the rules of the lenient JSON reader, QZSDKMiniJSON.Deserialize, and of
 * QZSDKJsonMapper.ToObject, which turns text into QZSDKJsonData. The large table compares the
 * plain result through PlainShape, so a wrong number kind fails as surely as a wrong value.
 * Malformed text mostly reads as null, while a broken unicode escape throws. The remaining tests
 * cover the nesting limit and the mapping of each kind.
 */
namespace Mirvo.Sdk.Tests.Json;

public class ReaderTests
{
    /// <summary>
    /// Sits exactly at the depth limit; the next field is one level past it.
    /// </summary>
    private static readonly string Nested64Arrays = new string('[', 64) + new string(']', 64);
    private static readonly string Nested65Arrays = new string('[', 65) + new string(']', 65);
    /// <summary>
    /// The 63 wrapping objects and the innermost "{}" make 64 levels.
    /// </summary>
    private static readonly string Nested64Objects = string.Concat(Enumerable.Repeat("{\"a\":", 63)) + "{}" + new string('}', 63);
    private static readonly string Nested65Objects = string.Concat(Enumerable.Repeat("{\"a\":", 64)) + "{}" + new string('}', 64);

    /// <summary>
    /// Bad input does not always spoil the whole text. In [{"a" 1},2] the object fails for want of
    /// a colon and becomes null, reading goes on behind "a", 1 is an element, the stray brace reads
    /// as another null, and 2 follows. A colon in an array, by contrast, voids everything. A
    /// repeated member keeps its first place and takes the last value. Integers widen from int to
    /// long to double as they grow; a word that is no number gives 0L, or 0D if it contains a
    /// point.
    /// </summary>
    [Theory]
    // malformed text reads as null
    [InlineData("", "null")]
    [InlineData(" \t\r\n", "null")]
    [InlineData("{", "null")]
    [InlineData("[1,2", "null")]
    [InlineData("{\"a\":1", "null")]
    [InlineData("{\"a\":1,", "null")]
    [InlineData("{\"a\" 1}", "null")]
    [InlineData("{abc:1}", "null")]
    [InlineData("[1,abc]", "null")]
    [InlineData("tru", "null")]
    [InlineData("nul", "null")]
    [InlineData("abc", "null")]
    [InlineData("True", "null")]
    [InlineData("null", "null")]
    [InlineData("true", "true")]
    [InlineData("false", "false")]
    // separators are lenient
    [InlineData("[1 2\t3]", "[1,2,3]")]
    [InlineData("[,1,,,2,]", "[1,2]")]
    [InlineData("{\"a\":1 \"b\":2}", "{a:1,b:2}")]
    [InlineData("{\"a\":1,\"b\":2,\"a\":3}", "{a:3,b:2}")]
    [InlineData("[{\"a\" 1},2]", "[null,1,null,2]")]
    [InlineData("[}]", "[null]")]
    [InlineData("{\"a\":[1,{\"b\":null}],\"c\":{}}", "{a:[1,{b:null}],c:{}}")]
    // trailing text is never looked at
    [InlineData("{\"a\":1} trailing [", "{a:1}")]
    [InlineData("12 abc", "12")]
    [InlineData("12}", "12")]
    // white space: JSON's four, the other ASCII controls and Unicode spaces
    [InlineData("\v\f\u00a0\u2003[\u3000 1\u2028]", "[1]")]
    // numbers
    [InlineData("15", "15")]
    [InlineData("-7", "-7")]
    [InlineData("007", "7")]
    [InlineData("2147483648", "2147483648L")]
    [InlineData("-9223372036854775808", "-9223372036854775808L")]
    [InlineData("1.5", "1.5D")]
    [InlineData("-0.25", "-0.25D")]
    [InlineData("1.5e3", "1500D")]
    [InlineData("1.0E-07", "1E-07D")]
    // a JSON number with an exponent, or an integer beyond 64 bits, is the double it denotes
    [InlineData("1e3", "1000D")]
    [InlineData("1e5", "100000D")]
    [InlineData("2E3", "2000D")]
    [InlineData("-1e-2", "-0.01D")]
    [InlineData("1E+05", "100000D")]
    [InlineData("0e0", "0D")]
    [InlineData("1e-400", "0D")]
    [InlineData("9223372036854775808", "9.223372036854776E+18D")]
    [InlineData("-9223372036854775809", "-9.223372036854776E+18D")]
    [InlineData("99999999999999999999", "1E+20D")]
    // a number too large for a double is refused, with or without a point
    [InlineData("1e400", "null")]
    [InlineData("-1e400", "null")]
    [InlineData("1.5e999", "null")]
    [InlineData("[1e400,2]", "[null,2]")]
    [InlineData("{\"status\":1e400}", "{status:null}")]
    // words that are not JSON numbers read as 0
    [InlineData("12abc", "0L")]
    [InlineData("0x10", "0L")]
    [InlineData("1e", "0L")]
    [InlineData("1e+", "0L")]
    [InlineData("01e5", "0L")]
    [InlineData("--1", "0L")]
    [InlineData("1.2.3", "0D")]
    [InlineData("-", "0L")]
    [InlineData("-.", "0D")]
    // texts and escapes
    [InlineData("\"abc\"", "'abc'")]
    [InlineData("\"\"", "''")]
    [InlineData("\"a\\qb\"", "'ab'")]
    [InlineData("\"\\u00e9\\u00C9\"", "'éÉ'")]
    [InlineData("\"\\ud83d\\ude00\"", "'😀'")]
    [InlineData("\"\\\"\\\\\\/\"", "'\"\\/'")]
    [InlineData("\"\\b\\f\\n\\r\\t\"", "'\b\f\n\r\t'")]
    [InlineData("\"abc", "'abc'")]
    [InlineData("\"abc\\", "'abc'")]
    [InlineData("\"日本\"", "'日本'")]
    // a colon in an array is never consumed: the text reads as null instead of looping
    [InlineData("[1:2]", "null")]
    [InlineData("{\"a\":[1:2],\"b\":3}", "null")]
    [InlineData("[:", "null")]
    public void Reads_text_by_the_lenient_rules(string json, string expected)
    {
        Assert.Equal(expected, PlainShape.Of(QZSDKMiniJSON.Deserialize(json)));
    }

    /// <summary>
    /// A null reference is accepted by both entry points and does not throw.
    /// </summary>
    [Fact]
    public void Reads_no_text_as_null()
    {
        Assert.Null(QZSDKMiniJSON.Deserialize(null));
        Assert.Null(QZSDKJsonMapper.ToObject(null));
    }

    [Fact]
    public void Reads_nesting_up_to_64_levels_and_no_deeper()
    {
        Assert.NotNull(QZSDKMiniJSON.Deserialize(Nested64Arrays));
        Assert.NotNull(QZSDKMiniJSON.Deserialize(Nested64Objects));
        Assert.Null(QZSDKMiniJSON.Deserialize(Nested65Arrays));
        Assert.Null(QZSDKMiniJSON.Deserialize(Nested65Objects));
        // Too much depth voids the entire text, including the valid "ok" member, unlike an
        // oversized number, which only nulls its own place.
        Assert.Null(QZSDKMiniJSON.Deserialize("{\"ok\":1,\"deep\":" + Nested65Arrays + "}"));
        // A million open brackets must come back as null; recursion without a limit would overflow
        // the stack and end the process.
        Assert.Null(QZSDKJsonMapper.ToObject(new string('[', 1_000_000)));
    }

    /// <summary>
    /// Four hex digits are required even where the text is cut short: an unterminated "abc still
    /// reads as a text, but an unterminated escape throws. A plus sign does not count as a digit.
    /// </summary>
    [Theory]
    [InlineData("\"\\u12\"")]
    [InlineData("\"\\u12")]
    [InlineData("\"\\u00zz\"")]
    [InlineData("\"\\u+041\"")]
    [InlineData("{\"a\":[\"\\u\"]}")]
    public void Fails_on_a_unicode_escape_without_four_hex_digits(string json)
    {
        var error = Assert.Throws<FormatException>(() => QZSDKMiniJSON.Deserialize(json));
        Assert.Equal(QZSDKMiniJSON.BadEscapeMessage, error.Message);
        // The mapper passes the exception on, so its callers must expect it besides a null result.
        Assert.Throws<FormatException>(() => QZSDKJsonMapper.ToObject(json));
    }

    [Fact]
    public void Maps_each_read_kind_to_the_value_kind()
    {
        QZSDKJsonData data = QZSDKJsonMapper.ToObject(
            "{\"i\":1,\"l\":5000000000,\"d\":1.5,\"s\":\"x\",\"b\":true,\"n\":null,\"a\":[null],\"o\":{}}")!;

        Assert.Equal(1, (int)data["i"]!);
        Assert.Equal(5000000000L, (long)data["l"]!);
        Assert.Equal(1.5, (double)data["d"]!);
        Assert.Equal("x", (string?)data["s"]);
        Assert.True((bool)data["b"]!);
        // A member holding JSON null is present and reads as null, whereas an absent one would
        // read as an empty text.
        Assert.True(data.Contains("n"));
        Assert.Null(data["n"]);
        Assert.Equal("JsonData array", data["a"]!.ToString());
        Assert.Null(data["a"]![0]);
        Assert.Equal("{}", data["o"]!.ToJson());
    }

    /// <summary>
    /// A literal null and malformed text both give a null reference and no wrapper, so a caller
    /// cannot tell them apart by the result.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData("nonsense")]
    [InlineData("[1:2]")]
    public void Maps_null_and_malformed_text_to_no_value(string json)
    {
        Assert.Null(QZSDKJsonMapper.ToObject(json));
    }
}
