namespace Mirvo.Sdk;

/// <summary>Turns JSON text into <see cref="QZSDKJsonData"/> values and plain values into text.</summary>
internal sealed class QZSDKJsonMapper
{
    /// <summary>
    /// Reads one value from the start of <paramref name="json"/>. No text, the JSON null and malformed
    /// text (the reader's lenient rules) give no value; a JSON null inside gives a member or element
    /// that is no value.
    /// </summary>
    /// <exception cref="FormatException">A "\u" escape lacks its four hexadecimal digits.</exception>
    internal static QZSDKJsonData? ToObject(string? json) =>
        json is null ? null : QZSDKMiniJSON.Read<JsonDataTreeBuilder, QZSDKJsonData>(json);

    /// <summary>Writes a plain value as compact JSON text.</summary>
    internal static string Serialize(object? obj) => QZSDKMiniJSON.Serialize(obj);

    /// <summary>Reads one plain value from the start of <paramref name="json"/>; no text gives no value.</summary>
    internal static object? Deserialize(string? json) => QZSDKMiniJSON.Deserialize(json);
}
