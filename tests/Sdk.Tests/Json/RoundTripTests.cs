/*
 * Writes values to JSON with QZSDKJsonData and reads them back with QZSDKJsonMapper, expecting
 * nothing to change on the way. One test compares doubles bit for bit; the other sends an object
 * of mixed kinds through and compares the JSON written before and after.
 */
namespace Mirvo.Sdk.Tests.Json;

public class RoundTripTests
{
    public static TheoryData<double> Doubles => new() { 0.0, -0.0, 2.0, 0.1, 1e20, 1e-7, 123456789.125, double.MaxValue, double.Epsilon };

    [Theory]
    [MemberData(nameof(Doubles))]
    public void Reads_a_written_double_back_as_the_same_double(double number)
    {
        QZSDKJsonData read = QZSDKJsonMapper.ToObject(((QZSDKJsonData)number).ToJson())!;

        // Comparing bits tells -0.0 from 0.0, which compare equal as numbers.
        Assert.Equal(BitConverter.DoubleToInt64Bits(number), BitConverter.DoubleToInt64Bits((double)read));
    }

    [Fact]
    public void Reads_a_written_value_back_with_its_kinds_order_and_texts()
    {
        var request = new QZSDKJsonData();
        request["text"] = "é \"quoted\" \\ / \n 😀 \ud800";
        request["int"] = -5;
        request["long"] = 5000000000L;
        request["double"] = 3.0;
        request["flag"] = false;
        request["none"] = (string?)null;
        request["list"] = new QZSDKJsonData(new List<object?> { 1, "two", null });
        request["empty"] = new QZSDKJsonData();
        // Adding a key and then clearing leaves an empty object, so it writes as {} although it
        // holds nothing.
        request["empty"]!["x"] = 1;
        request["empty"]!.Clear();
        // Assigning an existing key again replaces its value, so 6 is read back rather than -5.
        request["int"] = 6;
        string json = request.ToJson();

        QZSDKJsonData read = QZSDKJsonMapper.ToObject(json)!;

        Assert.Equal(json, read.ToJson());
        Assert.Equal((string?)request["text"], (string?)read["text"]);
        Assert.Equal(6, (int)read["int"]!);
        Assert.Equal(5000000000L, (long)read["long"]!);
        Assert.Equal(3.0, (double)read["double"]!);
        Assert.False((bool)read["flag"]!);
        Assert.Null(read["none"]);
        Assert.Equal("two", (string?)read["list"]![1]);
        Assert.Equal("{}", read["empty"]!.ToJson());
        Assert.Equal("text", ((System.Collections.IDictionary)read).Keys.Cast<string>().First());
    }
}
