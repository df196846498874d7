/*
 * Maps each kind of JSON value to a node through stateless static calls, children before the
 * container that receives them.
 */
namespace Mirvo.Sdk;

/// <summary>Makes <see cref="QZSDKJsonData"/> values while the reader goes through an answer text.</summary>
internal readonly struct JsonDataTreeBuilder : IJsonTreeBuilder<QZSDKJsonData>
{
    public static QZSDKJsonData Text(string value) => new(value);

    public static QZSDKJsonData Int(int value) => new(value);

    public static QZSDKJsonData Long(long value) => new(value);

    public static QZSDKJsonData Double(double value) => new(value);

    public static QZSDKJsonData Boolean(bool value) => new(value);

    /// <summary>
    /// Repeated names are left to FromMembers: a=1, b=2, a=3 must give a=3, b=2.
    /// </summary>
    public static QZSDKJsonData Members(ReadOnlySpan<KeyValuePair<string, QZSDKJsonData?>> members) =>
        QZSDKJsonData.FromMembers(members);

    /// <summary>
    /// Null entries stand for JSON null and count as elements.
    /// </summary>
    public static QZSDKJsonData Elements(ReadOnlySpan<QZSDKJsonData?> elements) =>
        QZSDKJsonData.FromElements(elements);
}
