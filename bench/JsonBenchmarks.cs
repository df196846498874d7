/*
 * Compares two JSON readers on a short login answer and on a generated list of 20 products. Each
 * text is its own category with a System.Text.Json baseline, so ratios are taken within a
 * category. Both methods of a pair loop over the same member array and return the total length of
 * the text they read, which keeps the work from being optimised away. A change to what one method
 * reads must be made in its partner too, or the two no longer do equal work.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Mirvo.Sdk;

namespace Mirvo.Benchmarks;

/// <summary>
/// Reading SDK answers: the SDK's own reader against System.Text.Json's node reader on the same
/// texts. Each benchmark parses the text and reads every member as text, as the bridge reads answers.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class JsonBenchmarks
{
    private const string Login =
        """
        {"status":"0","message":"login success","data":{"uuid":"6f1c2a9e-3b7d-4e58-a0c4-9d2e7b815f36","open_id":"dsk3f5c8e1d2b7469f0","token":"9b1e4c7a2f8d3e6b0a5c9f2e7d4b1a8c","user_id":"48213957","union_id":"un7c2e9a4f1b3d","channel_id":"10001","identity_birthday":"2000-01-01","identity_age":"26","payment_code":"5E1A9C3F","passport_code":"B7D24F80"}}
        """;

    /// <summary>
    /// Each name must occur in the data object of Login, because the benchmarks use the looked-up
    /// value without a null check.
    /// </summary>
    private static readonly string[] LoginDataMembers =
    [
        "uuid", "open_id", "token", "user_id", "union_id", "channel_id", "identity_birthday", "identity_age", "payment_code",
        "passport_code",
    ];

    private static readonly string[] ProductMembers = ["product_id", "title", "price", "format_price", "currency_code", "desc"];

    /// <summary>
    /// Built once when the class is initialised, so making the text is not part of the measured
    /// time.
    /// </summary>
    private static readonly string Products = ProductList(20);

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("login")]
    public int Login_SystemTextJson()
    {
        JsonNode answer = JsonNode.Parse(Login)!;
        // ToString on a string node gives the text without its quotes, so "0" and "login success"
        // add 1 and 13, making 14 before the data members.
        int length = answer["status"]!.ToString().Length + answer["message"]!.ToString().Length;
        JsonNode data = answer["data"]!;
        foreach (string name in LoginDataMembers)
            length += data[name]!.ToString().Length;
        return length;
    }

    [Benchmark]
    [BenchmarkCategory("login")]
    public int Login_QZSDKJsonMapper()
    {
        QZSDKJsonData answer = QZSDKJsonMapper.ToObject(Login)!;
        int length = answer["status"]!.ToString()!.Length + answer["message"]!.ToString()!.Length;
        QZSDKJsonData data = answer["data"]!;
        foreach (string name in LoginDataMembers)
            length += data[name]!.ToString()!.Length;
        return length;
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("products")]
    public int Products_SystemTextJson()
    {
        JsonNode answer = JsonNode.Parse(Products)!;
        int length = answer["status"]!.ToString().Length;
        foreach (JsonNode? product in answer["data"]!["local_product_infos"]!.AsArray())
        {
            foreach (string name in ProductMembers)
                length += product![name]!.ToString().Length;
        }
        return length;
    }

    [Benchmark]
    [BenchmarkCategory("products")]
    public int Products_QZSDKJsonMapper()
    {
        QZSDKJsonData answer = QZSDKJsonMapper.ToObject(Products)!;
        int length = answer["status"]!.ToString()!.Length;
        // The list is walked as the reader's own element type, the counterpart of AsArray in the
        // baseline.
        foreach (QZSDKJsonData? product in answer["data"]!["local_product_infos"]!.GetList()!)
        {
            foreach (string name in ProductMembers)
                length += product![name]!.ToString()!.Length;
        }
        return length;
    }

    /// <summary>
    /// Counts from 1, so the first product has 60 gems at 6.00 and the twentieth 1200 at 120.00.
    /// </summary>
    private static string ProductList(int count)
    {
        var text = new StringBuilder("{\"status\":\"0\",\"message\":\"query success\",\"data\":{\"local_product_infos\":[");
        for (int i = 1; i <= count; i++)
        {
            // The comma goes before every product but the first, which leaves none trailing and
            // keeps the array valid JSON.
            if (i > 1)
                text.Append(',');
            text.Append(CultureInfo.InvariantCulture,
                $$"""{"product_id":"com.kelvo.gems.{{i * 60}}","title":"{{i * 60}} 宝石","price":"{{i * 6}}.00","format_price":"\u00a5{{i * 6}}.00","currency_code":"CNY","desc":"A pouch of {{i * 60}} gems for the shop"}""");
        }
        return text.Append("]}}").ToString();
    }
}
