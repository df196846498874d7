/*
 * Builds each text in one StringBuilder that all the methods append to or edit. Next either lets
 * Generate recurse through nested values or copies a seed text and applies Mutate to it one to
 * eight times. Every choice draws from the same Random, so a text depends on all the draws before
 * it: adding, removing or reordering a draw changes the later inputs for a given seed. Repeating
 * one input therefore means repeating the calls before it, with the same seed texts in the same
 * order.
 */
using System.Globalization;
using System.Text;

namespace Mirvo.Sdk.Fuzz;

/// <summary>
/// Inputs for the bounded run, without coverage feedback: texts generated from a loose JSON grammar
/// (nesting past the reader's limit included) and seed texts mutated with the tokens that matter to
/// the reader. The same seed number gives the same inputs.
/// </summary>
internal sealed class RandomInputs
{
    private static readonly string[] Tokens =
    [
        "{", "}", "[", "]", ":", ",", "\"", "\\", "\\u", "\\u00e9", "\\ud83d", "\\u12", "\\q", "true", "tru", "false",
        "null", "-", ".", "e", "E+", "e-", "0", "1", "9", "2147483648", "9223372036854775808", "1.5", "1e3", "1e400", "0x", " ", "\t",
        "\n", "\u00a0", "\u2028", "\ud800", "\udc00", "é", "日",
    ];

    private readonly Random random;
    private readonly string[] seeds;
    private readonly StringBuilder text = new();

    public RandomInputs(int seed, IReadOnlyList<string> seedTexts)
    {
        random = new Random(seed);
        // Next indexes this array with random.Next(seeds.Length), which would give 0 and fail on
        // an empty array, so one seed is always present.
        seeds = seedTexts.Count > 0 ? [.. seedTexts] : ["{}"];
    }

    public string Next()
    {
        text.Clear();
        if (random.Next(3) == 0)
        {
            // One generated text in eight may nest 70 levels deep, the others 6.
            Generate(random.Next(8) == 0 ? 70 : 6);
        }
        else
        {
            text.Append(seeds[random.Next(seeds.Length)]);
            int mutations = 1 + random.Next(8);
            for (int i = 0; i < mutations; i++)
                Mutate();
        }
        return text.ToString();
    }

    private void Generate(int depth)
    {
        Blank();
        // At depth 0 only cases 0 to 5 can be drawn, and none of them recurses, which is what ends
        // the recursion.
        switch (random.Next(depth > 0 ? 9 : 6))
        {
            case 0:
                text.Append(Pick("true", "false", "null", "tru", "nul", "True"));
                break;
            case 1:
            case 2:
                Number();
                break;
            case 3:
            case 4:
            case 5:
                Quoted();
                break;
            case 6:
            case 7:
                text.Append('{');
                for (int members = random.Next(5); members > 0; members--)
                {
                    Quoted();
                    Blank();
                    if (random.Next(20) > 0)
                        text.Append(':');
                    Generate(depth - 1);
                    // A separator follows the last member too, so "{"a":1,}" is a common shape
                    // here.
                    Separator();
                }
                if (random.Next(20) > 0)
                    text.Append('}');
                break;
            default:
                text.Append('[');
                for (int elements = random.Next(5); elements > 0; elements--)
                {
                    Generate(depth - 1);
                    Separator();
                }
                if (random.Next(20) > 0)
                    text.Append(']');
                break;
        }
        Blank();
    }

    private void Number()
    {
        switch (random.Next(5))
        {
            case 0:
                text.Append(random.Next(-1000, 1000).ToString(CultureInfo.InvariantCulture));
                break;
            case 1:
                text.Append(random.NextInt64().ToString(CultureInfo.InvariantCulture));
                break;
            case 2:
                // The factor runs from 1e-30 to 1e29, so "R" writes both plain decimals and
                // exponent forms; the invariant culture keeps the point as decimal sign.
                text.Append((random.NextDouble() * Math.Pow(10, random.Next(-30, 30))).ToString("R", CultureInfo.InvariantCulture));
                break;
            case 3:
                text.Append(Pick(
                    "-", "-0", "1e3", "1.2.3", "1.5e999", "-.5", "00", "1.", "99999999999999999999", "-9223372036854775809",
                    "1e5", "2E3", "-1e-2", "1E+05", "1e400", "-1e400", "1e-400", "0x10", "1e", "1e+", "01e5", "--1"));
                break;
            default:
                text.Append(random.Next(10));
                break;
        }
    }

    private void Quoted()
    {
        text.Append('"');
        for (int length = random.Next(12); length > 0; length--)
        {
            switch (random.Next(12))
            {
                case 0:
                    text.Append('\\').Append(Pick("\"", "\\", "/", "b", "f", "n", "r", "t", "q", "u00e9", "uD83D\\uDE00", "u12", "uzzzz"));
                    break;
                case 1:
                    // Draws any UTF-16 code unit, including raw control characters and lone
                    // surrogates.
                    text.Append((char)random.Next(0, 0x10000));
                    break;
                default:
                    // The range includes the quote and the backslash, so a string can end early or
                    // start an unplanned escape.
                    text.Append((char)random.Next(' ', '~' + 1));
                    break;
            }
        }
        if (random.Next(20) > 0)
            text.Append('"');
    }

    private void Separator()
    {
        switch (random.Next(10))
        {
            case 0:
                break;
            case 1:
                text.Append(",,");
                break;
            case 2:
                text.Append(' ');
                break;
            default:
                text.Append(',');
                break;
        }
    }

    private void Blank()
    {
        // Of these only the space, the tab and "\r\n" are JSON whitespace.
        if (random.Next(4) == 0)
            text.Append(Pick(" ", "\t", "\r\n", "\v", "\f", "\u00a0", "\u3000"));
    }

    private void Mutate()
    {
        // The position may equal the length, so inserts can append and an empty text is still
        // valid; the other cases must allow for no character there.
        int at = random.Next(text.Length + 1);
        switch (random.Next(6))
        {
            case 0:
                text.Insert(at, Tokens[random.Next(Tokens.Length)]);
                break;
            case 1:
                // Clipped to the end: at position 7 of 10, a draw of 8 removes 3 characters.
                text.Remove(at, Math.Min(random.Next(1, 9), text.Length - at));
                break;
            case 2:
                if (at < text.Length)
                    text[at] = Tokens[random.Next(Tokens.Length)][0];
                break;
            case 3:
                int length = Math.Min(random.Next(1, 33), text.Length - at);
                // Repeats a stretch in place: "[1,2]" with position 1 and length 2 becomes
                // "[1,1,2]".
                text.Insert(at, text.ToString(at, length));
                break;
            case 4:
                text.Length = at;
                break;
            default:
                string other = seeds[random.Next(seeds.Length)];
                int from = random.Next(other.Length + 1);
                // Splices in a slice of a random seed, which may be empty or run to that seed's
                // end.
                text.Insert(at, other.Substring(from, random.Next(other.Length - from + 1)));
                break;
        }
    }

    private string Pick(params string[] choices) => choices[random.Next(choices.Length)];
}
