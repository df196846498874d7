namespace Mirvo.Sdk;

/// <summary>
/// The plain values of <see cref="QZSDKMiniJSON.Deserialize"/>: boxed numbers and booleans, texts,
/// <see cref="List{T}"/> for arrays and <see cref="OrderedDictionary{TKey, TValue}"/> for objects, which
/// enumerates its names in the order first read.
/// </summary>
internal readonly struct PlainTreeBuilder : IJsonTreeBuilder<object>
{
    private static readonly object True = true;
    private static readonly object False = false;

    public static object Text(string value) => value;

    public static object Int(int value) => value;

    public static object Long(long value) => value;

    public static object Double(double value) => value;

    public static object Boolean(bool value) => value ? True : False;

    public static object Members(ReadOnlySpan<KeyValuePair<string, object?>> members)
    {
        var dictionary = new OrderedDictionary<string, object?>(members.Length);
        foreach (KeyValuePair<string, object?> member in members)
            dictionary[member.Key] = member.Value;
        return dictionary;
    }

    public static object Elements(ReadOnlySpan<object?> elements)
    {
        var list = new List<object?>(elements.Length);
        list.AddRange(elements);
        return list;
    }
}
