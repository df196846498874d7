/*
 * Turns a size such as 1280x720 into a width and height pair; text that fails a check adds an
 * error to the parse result and yields a pair of zeros.
 */
using System.CommandLine.Parsing;
using System.Globalization;

namespace Mirvo.Desktop;

/// <summary>Parsers for the options System.CommandLine has no type for.</summary>
internal static class CommandLineParsing
{
    private const int MaxSide = 16384;

    /// <summary>Reads "WIDTHxHEIGHT", each side 1 to 16384 pixels.</summary>
    public static (int Width, int Height) ParseSize(ArgumentResult result)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        string[] parts = text.Split('x', 'X');
        // NumberStyles.None takes digits only, so signs and spaces fail. "1280x" splits into
        // "1280" and an empty part, which does not parse.
        if (parts.Length == 2 &&
            int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int width) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int height) &&
            width is > 0 and <= MaxSide && height is > 0 and <= MaxSide)
        {
            return (width, height);
        }
        result.AddError($"--size must be WIDTHxHEIGHT with sides from 1 to {MaxSide}, for example --size 1280x720 (got '{text}').");
        return default;
    }
}
