using System.Globalization;

namespace Mirvo.Sdk;

/// <summary>
/// The display text of an object as the SDK writes it. Numbers, dates and the like use the invariant
/// culture, so that a request reads the same whatever the device's language.
/// </summary>
internal static class InvariantText
{
    public static string Of(object value) => value switch
    {
        string text => text,
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? string.Empty,
    };
}
