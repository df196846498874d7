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
        {"status":"0","message":"success","data":{"open_id":"a3f5c8e1d2b7469f","token":"eyJhbGciOiJIUzI1NiJ9.eyJzdWIiOiIxMjM0NTY3ODkwIiwiaWF0IjoxNzAwMDAwMDAwfQ.c2lnbmF0dXJl","channel_id":"10001","user_name":"player_2048","is_new_user":false,"age":18,"real_name_status":1,"login_time":1700000000123,"pi":"1fffbkmd9ebtwi7u7f4oswm9li6twjydqs7qjv"}}
        """;

    private static readonly string[] LoginDataMembers =
        ["open_id", "token", "channel_id", "user_name", "is_new_user", "age", "real_name_status", "login_time", "pi"];

    private static readonly string[] ProductMembers =
        ["product_id", "price", "currency", "title", "description", "amount", "price_amount_micros", "icon"];

    private static readonly string Products = ProductList(20);

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("login")]
    public int Login_SystemTextJson()
    {
        JsonNode answer = JsonNode.Parse(Login)!;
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
        foreach (JsonNode? product in answer["data"]!.AsArray())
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
        foreach (QZSDKJsonData? product in answer["data"]!.GetList()!)
        {
            foreach (string name in ProductMembers)
                length += product![name]!.ToString()!.Length;
        }
        return length;
    }

    private static string ProductList(int count)
    {
        var text = new StringBuilder("{\"status\":\"0\",\"message\":\"success\",\"data\":[");
        for (int i = 1; i <= count; i++)
        {
            if (i > 1)
                text.Append(',');
            text.Append(CultureInfo.InvariantCulture,
                $$"""{"product_id":"com.mirvo.gem{{i * 60}}","price":"{{i * 6}}.00","currency":"CNY","title":"{{i * 60}} 宝石","description":"A pouch of {{i * 60}} gems for the shop","amount":{{i * 60}},"price_amount_micros":{{i * 6_000_000L}},"icon":"https:\/\/assets.invalid\/shop\/gem{{i}}.png"}""");
        }
        return text.Append("]}").ToString();
    }
}
