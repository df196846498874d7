using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Mirvo.Sdk;

/// <summary>
/// The SDK bridge's JSON text reader and writer.
/// <para>The reader is lenient: it reads one value from the start of the text, ignores whatever
/// follows, and gives null for most malformed input instead of failing. Only a "\u" escape without four
/// hexadecimal digits fails, with a <see cref="FormatException"/>. The writer writes compact text.</para>
/// </summary>
internal static class QZSDKMiniJSON
{
    internal const string BadEscapeMessage = "The JSON text has a \\u escape without four hexadecimal digits";

    /// <summary>Reads one plain value from the start of <paramref name="json"/>; null for no text, JSON null or malformed text.</summary>
    /// <exception cref="FormatException">A "\u" escape lacks its four hexadecimal digits.</exception>
    public static object? Deserialize(string? json) =>
        json is null ? null : Parser<PlainTreeBuilder, object>.Parse(json);

    /// <summary>Writes a plain value (and numbers, characters, any list or dictionary, any object by its display text) as compact JSON text.</summary>
    /// <exception cref="InvalidOperationException">The value contains itself or is nested deeper than <see cref="JsonNestingPath.MaxDepth"/>.</exception>
    public static string Serialize(object? obj) => Serializer.Serialize(obj);

    /// <summary>Reads one value from the start of <paramref name="json"/> into the tree that <typeparamref name="TBuilder"/> makes.</summary>
    internal static TValue? Read<TBuilder, TValue>(string json)
        where TBuilder : struct, IJsonTreeBuilder<TValue>
        where TValue : class =>
        Parser<TBuilder, TValue>.Parse(json);

    /// <summary>
    /// One reading pass over a text, with one unit of look-ahead.
    /// <para>Members and elements of the containers being read wait on two pooled stacks until their
    /// container closes, so each container is made once at its final size.</para>
    /// </summary>
    private ref struct Parser<TBuilder, TValue>
        where TBuilder : struct, IJsonTreeBuilder<TValue>
        where TValue : class
    {
        private const string WORD_BREAK = "{}[],:\"";
        private static readonly SearchValues<char> WordBreaks = SearchValues.Create(WORD_BREAK);

        private readonly ReadOnlySpan<char> json;
        private int position;
        private int depth;

        // Set by input that the lenient rules cannot read without looping or recursing without end;
        // the whole text then reads as null.
        private bool failed;

        private KeyValuePair<string, TValue?>[]? members;
        private int memberCount;
        private TValue?[]? elements;
        private int elementCount;

        private Parser(string jsonString)
        {
            json = jsonString;
        }

        private enum TOKEN
        {
            NONE,
            CURLY_OPEN,
            CURLY_CLOSE,
            SQUARED_OPEN,
            SQUARED_CLOSE,
            COLON,
            COMMA,
            STRING,
            NUMBER,
            TRUE,
            FALSE,
            NULL,
        }

        public static TValue? Parse(string jsonString)
        {
            var parser = new Parser<TBuilder, TValue>(jsonString);
            try
            {
                TValue? value = parser.ParseByToken(parser.NextToken());
                return parser.failed ? null : value;
            }
            finally
            {
                parser.Release();
            }
        }

        public static bool IsWordBreak(char c) => char.IsWhiteSpace(c) || WordBreaks.Contains(c);

        private TValue? ParseByToken(TOKEN token) => token switch
        {
            TOKEN.STRING => TBuilder.Text(ParseString()),
            TOKEN.NUMBER => ParseNumber(),
            TOKEN.CURLY_OPEN => ParseObject(),
            TOKEN.SQUARED_OPEN => ParseArray(),
            TOKEN.TRUE => TBuilder.Boolean(true),
            TOKEN.FALSE => TBuilder.Boolean(false),
            _ => null,
        };

        private TValue? ParseObject()
        {
            if (!EnterContainer())
                return null;
            int start = memberCount;
            TValue? result = null;
            while (true)
            {
                TOKEN token = NextTokenPastCommas();
                if (token == TOKEN.NONE)
                    break;
                if (token == TOKEN.CURLY_CLOSE)
                {
                    result = TBuilder.Members(members.AsSpan(start, memberCount - start));
                    break;
                }
                string name = ParseString();
                if (NextToken() != TOKEN.COLON)
                    break;
                position++; // the ":"
                TValue? value = ParseByToken(NextToken());
                if (failed)
                    break;
                PushMember(name, value);
            }
            PopMembers(start);
            depth--;
            return result;
        }

        private TValue? ParseArray()
        {
            if (!EnterContainer())
                return null;
            int start = elementCount;
            TValue? result = null;
            while (true)
            {
                TOKEN token = NextTokenPastCommas();
                if (token == TOKEN.NONE)
                    break;
                if (token == TOKEN.SQUARED_CLOSE)
                {
                    result = TBuilder.Elements(elements.AsSpan(start, elementCount - start));
                    break;
                }
                if (token == TOKEN.COLON)
                {
                    // A colon is never consumed as a value, so reading on would append nulls forever.
                    failed = true;
                    break;
                }
                TValue? value = ParseByToken(token);
                if (failed)
                    break;
                PushElement(value);
            }
            PopElements(start);
            depth--;
            return result;
        }

        // Consumes the "{" or "[" and steps one level down; past the deepest level the whole text reads as null.
        private bool EnterContainer()
        {
            position++;
            if (depth == JsonNestingPath.MaxDepth)
            {
                failed = true;
                return false;
            }
            depth++;
            return true;
        }

        // Inside a container commas are skipped wherever they stand, so several in a row or none at all are read alike.
        private TOKEN NextTokenPastCommas()
        {
            TOKEN token;
            do
                token = NextToken();
            while (token == TOKEN.COMMA);
            return token;
        }

        private string ParseString()
        {
            // The opening quote, or whatever unit stands where a member name should begin.
            if (position < json.Length)
                position++;
            ReadOnlySpan<char> rest = json[position..];
            int stop = rest.IndexOfAny('"', '\\');
            if (stop < 0)
            {
                position = json.Length;
                return rest.ToString();
            }
            if (rest[stop] == '"')
            {
                position += stop + 1;
                return rest[..stop].ToString();
            }
            return ParseEscapedString();
        }

        private string ParseEscapedString()
        {
            // First find where the text ends, then decode into a buffer of that size: escapes only
            // ever shorten the text.
            int end = position;
            bool closed = false;
            while (true)
            {
                int found = json[end..].IndexOfAny('"', '\\');
                if (found < 0)
                {
                    end = json.Length;
                    break;
                }
                end += found;
                if (json[end] == '"')
                {
                    closed = true;
                    break;
                }
                end += end + 1 < json.Length && json[end + 1] == 'u' ? 6 : 2;
                if (end >= json.Length)
                {
                    end = json.Length;
                    break;
                }
            }

            ReadOnlySpan<char> raw = json[position..end];
            position = closed ? end + 1 : end;
            char[]? rented = null;
            Span<char> buffer = raw.Length <= 256 ? stackalloc char[256] : (rented = ArrayPool<char>.Shared.Rent(raw.Length));
            try
            {
                int length = Unescape(raw, buffer);
                return new string(buffer[..length]);
            }
            finally
            {
                if (rented is not null)
                    ArrayPool<char>.Shared.Return(rented);
            }
        }

        private static int Unescape(ReadOnlySpan<char> raw, Span<char> buffer)
        {
            int length = 0;
            int i = 0;
            while (i < raw.Length)
            {
                char c = raw[i++];
                if (c != '\\')
                {
                    buffer[length++] = c;
                    continue;
                }
                if (i == raw.Length)
                    break;
                char escaped = raw[i++];
                switch (escaped)
                {
                    case '"':
                    case '\\':
                    case '/':
                        buffer[length++] = escaped;
                        break;
                    case 'b':
                        buffer[length++] = '\b';
                        break;
                    case 'f':
                        buffer[length++] = '\f';
                        break;
                    case 'n':
                        buffer[length++] = '\n';
                        break;
                    case 'r':
                        buffer[length++] = '\r';
                        break;
                    case 't':
                        buffer[length++] = '\t';
                        break;
                    case 'u':
                        if (raw.Length - i < 4
                            || !ushort.TryParse(raw.Slice(i, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort unit))
                            throw new FormatException(BadEscapeMessage);
                        buffer[length++] = (char)unit;
                        i += 4;
                        break;
                    default:
                        break; // an unknown escape drops the backslash and the unit
                }
            }
            return length;
        }

        // A word with a point is a double (0 when it is not one); otherwise an int, then a long. A
        // JSON number that fits neither (an exponent, or more than 64 bits) is the double it
        // denotes, and any other word is the long 0. A number beyond the double range reads as
        // null rather than as an infinity that no sender meant.
        private TValue? ParseNumber()
        {
            ReadOnlySpan<char> number = NextWord();
            if (number.Contains('.'))
            {
                if (!double.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out double real))
                    return TBuilder.Double(0);
                return double.IsFinite(real) ? TBuilder.Double(real) : null;
            }
            if (int.TryParse(number, NumberStyles.Integer, CultureInfo.InvariantCulture, out int small))
                return TBuilder.Int(small);
            if (long.TryParse(number, NumberStyles.Integer, CultureInfo.InvariantCulture, out long large))
                return TBuilder.Long(large);
            if (!IsJsonNumber(number))
                return TBuilder.Long(0);
            double value = double.Parse(number, NumberStyles.Float, CultureInfo.InvariantCulture);
            return double.IsFinite(value) ? TBuilder.Double(value) : null;
        }

        // Whether a word without a point is a number by JSON's grammar: -?(0|[1-9][0-9]*)([eE][+-]?[0-9]+)?
        private static bool IsJsonNumber(ReadOnlySpan<char> word)
        {
            int i = 0;
            if (i < word.Length && word[i] == '-')
                i++;
            if (i == word.Length || !char.IsAsciiDigit(word[i]))
                return false;
            if (word[i++] != '0')
                i = SkipDigits(word, i);
            if (i < word.Length && word[i] is 'e' or 'E')
            {
                i++;
                if (i < word.Length && word[i] is '+' or '-')
                    i++;
                int exponent = i;
                i = SkipDigits(word, i);
                if (i == exponent)
                    return false;
            }
            return i == word.Length;
        }

        private static int SkipDigits(ReadOnlySpan<char> word, int i)
        {
            while (i < word.Length && char.IsAsciiDigit(word[i]))
                i++;
            return i;
        }

        private TOKEN NextToken()
        {
            EatWhitespace();
            if (position == json.Length)
                return TOKEN.NONE;
            switch (json[position])
            {
                case '{':
                    return TOKEN.CURLY_OPEN;
                case '}':
                    position++;
                    return TOKEN.CURLY_CLOSE;
                case '[':
                    return TOKEN.SQUARED_OPEN;
                case ']':
                    position++;
                    return TOKEN.SQUARED_CLOSE;
                case ',':
                    position++;
                    return TOKEN.COMMA;
                case '"':
                    return TOKEN.STRING;
                case ':':
                    return TOKEN.COLON;
                case '-':
                case >= '0' and <= '9':
                    return TOKEN.NUMBER;
            }
            ReadOnlySpan<char> word = NextWord();
            if (word is "false")
                return TOKEN.FALSE;
            if (word is "true")
                return TOKEN.TRUE;
            if (word is "null")
                return TOKEN.NULL;
            return TOKEN.NONE;
        }

        private ReadOnlySpan<char> NextWord()
        {
            int start = position;
            while (position < json.Length && !IsWordBreak(json[position]))
                position++;
            return json[start..position];
        }

        private void EatWhitespace()
        {
            while (position < json.Length && char.IsWhiteSpace(json[position]))
                position++;
        }

        private void PushMember(string name, TValue? value)
        {
            if (members is null || memberCount == members.Length)
                members = Grow(members, memberCount);
            members[memberCount++] = new KeyValuePair<string, TValue?>(name, value);
        }

        private void PopMembers(int start)
        {
            if (members is not null)
                Array.Clear(members, start, memberCount - start);
            memberCount = start;
        }

        private void PushElement(TValue? value)
        {
            if (elements is null || elementCount == elements.Length)
                elements = Grow(elements, elementCount);
            elements[elementCount++] = value;
        }

        private void PopElements(int start)
        {
            if (elements is not null)
                Array.Clear(elements, start, elementCount - start);
            elementCount = start;
        }

        private static T[] Grow<T>(T[]? stack, int count)
        {
            T[] larger = ArrayPool<T>.Shared.Rent(Math.Max(16, count * 2));
            if (stack is not null)
            {
                stack.AsSpan(0, count).CopyTo(larger);
                Array.Clear(stack, 0, count);
                ArrayPool<T>.Shared.Return(stack);
            }
            return larger;
        }

        private void Release()
        {
            if (members is not null)
            {
                Array.Clear(members, 0, memberCount);
                ArrayPool<KeyValuePair<string, TValue?>>.Shared.Return(members);
                members = null;
            }
            if (elements is not null)
            {
                Array.Clear(elements, 0, elementCount);
                ArrayPool<TValue?>.Shared.Return(elements);
                elements = null;
            }
        }
    }

    /// <summary>One writing pass into one growing builder.</summary>
    private sealed class Serializer
    {
        private const string HexDigits = "0123456789abcdef";

        private readonly StringBuilder builder = new();
        private JsonNestingPath path;

        public static string Serialize(object? obj)
        {
            var serializer = new Serializer();
            serializer.SerializeValue(obj);
            return serializer.builder.ToString();
        }

        private void SerializeValue(object? value)
        {
            switch (value)
            {
                case null:
                    builder.Append("null");
                    break;
                case string text:
                    SerializeString(text);
                    break;
                case bool flag:
                    builder.Append(flag ? "true" : "false");
                    break;
                // A bridge value is a list and a dictionary whatever its kind: written through either
                // face, an array or text would fail and a fresh value would turn into an object.
                case QZSDKJsonData data:
                    builder.Append(data.ToJson());
                    break;
                // A type that is both a dictionary and a list (an ordered dictionary) is a dictionary:
                // written as a list it would come out as an array of key and value pairs.
                case IDictionary dictionary:
                    SerializeObject(dictionary);
                    break;
                case IList list:
                    SerializeArray(list);
                    break;
                case char unit:
                    SerializeString(new ReadOnlySpan<char>(in unit));
                    break;
                default:
                    SerializeOther(value);
                    break;
            }
        }

        private void SerializeObject(IDictionary dictionary)
        {
            path.Enter(dictionary);
            builder.Append('{');
            bool first = true;
            IDictionaryEnumerator entries = dictionary.GetEnumerator();
            while (entries.MoveNext())
            {
                if (!first)
                    builder.Append(',');
                SerializeString(InvariantText.Of(entries.Key));
                builder.Append(':');
                SerializeValue(entries.Value);
                first = false;
            }
            builder.Append('}');
            path.Exit();
        }

        private void SerializeArray(IList list)
        {
            path.Enter(list);
            builder.Append('[');
            for (int i = 0; i < list.Count; i++)
            {
                if (i > 0)
                    builder.Append(',');
                SerializeValue(list[i]);
            }
            builder.Append(']');
            path.Exit();
        }

        private void SerializeString(ReadOnlySpan<char> text)
        {
            builder.Append('"');
            int plain = 0;
            for (int i = 0; i < text.Length; i++)
            {
                char c = text[i];
                if (c is >= ' ' and <= '~' and not '"' and not '\\')
                    continue;
                builder.Append(text[plain..i]);
                plain = i + 1;
                switch (c)
                {
                    case '"':
                        builder.Append("\\\"");
                        break;
                    case '\\':
                        builder.Append("\\\\");
                        break;
                    case '\b':
                        builder.Append("\\b");
                        break;
                    case '\f':
                        builder.Append("\\f");
                        break;
                    case '\n':
                        builder.Append("\\n");
                        break;
                    case '\r':
                        builder.Append("\\r");
                        break;
                    case '\t':
                        builder.Append("\\t");
                        break;
                    default:
                        builder.Append("\\u")
                            .Append(HexDigits[c >> 12])
                            .Append(HexDigits[(c >> 8) & 0xF])
                            .Append(HexDigits[(c >> 4) & 0xF])
                            .Append(HexDigits[c & 0xF]);
                        break;
                }
            }
            builder.Append(text[plain..]);
            builder.Append('"');
        }

        private void SerializeOther(object value)
        {
            switch (value)
            {
                case float single:
                    AppendReal(single);
                    break;
                case double real:
                    AppendReal(real);
                    break;
                case decimal exact:
                    AppendReal((double)exact);
                    break;
                case sbyte number:
                    AppendInteger(number);
                    break;
                case byte number:
                    AppendInteger(number);
                    break;
                case short number:
                    AppendInteger(number);
                    break;
                case ushort number:
                    AppendInteger(number);
                    break;
                case int number:
                    AppendInteger(number);
                    break;
                case uint number:
                    AppendInteger(number);
                    break;
                case long number:
                    AppendInteger(number);
                    break;
                case ulong number:
                    AppendInteger(number);
                    break;
                default:
                    SerializeString(InvariantText.Of(value));
                    break;
            }
        }

        private void AppendInteger<T>(T number)
            where T : IBinaryInteger<T>
        {
            Span<char> digits = stackalloc char[24];
            number.TryFormat(digits, out int length, default, CultureInfo.InvariantCulture);
            builder.Append(digits[..length]);
        }

        // The reader takes a number as a double only when it has a ".", so the shortest round-trip
        // text gets one; JSON has no text for the non-finite numbers, which are written as null.
        private void AppendReal<T>(T number)
            where T : IBinaryFloatingPointIeee754<T>
        {
            if (!T.IsFinite(number))
            {
                builder.Append("null");
                return;
            }
            Span<char> digits = stackalloc char[40];
            number.TryFormat(digits, out int length, default, CultureInfo.InvariantCulture);
            ReadOnlySpan<char> text = digits[..length];
            int exponent = text.IndexOf('E');
            if (text.Contains('.'))
                builder.Append(text);
            else if (exponent < 0)
                builder.Append(text).Append(".0");
            else
                builder.Append(text[..exponent]).Append(".0").Append(text[exponent..]);
        }
    }
}
