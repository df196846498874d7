/*
 * Lets reader tests compare a whole tree of plain values as one string. Of starts a builder, and
 * Append writes one value into it, calling itself for the entries of dictionaries and lists.
 */
using System.Collections;
using System.Globalization;
using System.Text;

namespace Mirvo.Sdk.Tests.Json;

/// <summary>
/// A compact, kind-revealing text of a plain value, so reader tables can state what they expect in one
/// cell: 1 is an int, 1L a long, 1.5D a double, 'a' a text, [..] a list, {name:..} a dictionary.
/// </summary>
internal static class PlainShape
{
    public static string Of(object? value)
    {
        var text = new StringBuilder();
        Append(text, value);
        return text.ToString();
    }

    private static void Append(StringBuilder text, object? value)
    {
        switch (value)
        {
            case null:
                text.Append("null");
                break;
            case string s:
                // Quotes inside the text are not escaped, so an expected cell holds the characters
                // just as they were read.
                text.Append('\'').Append(s).Append('\'');
                break;
            case bool b:
                text.Append(b ? "true" : "false");
                break;
            case int i:
                text.Append(i.ToString(CultureInfo.InvariantCulture));
                break;
            case long l:
                text.Append(l.ToString(CultureInfo.InvariantCulture)).Append('L');
                break;
            case double d:
                // The suffix keeps 1500.0, written as 1500D, apart from the int 1500; the
                // invariant culture keeps the point independent of the machine.
                text.Append(d.ToString("R", CultureInfo.InvariantCulture)).Append('D');
                break;
            // Stands before the list case, so a value that has both interfaces is written as a
            // dictionary. Entries follow the dictionary's own order, which lets tests check member
            // order.
            case IDictionary dictionary:
                text.Append('{');
                var entries = dictionary.GetEnumerator();
                for (bool first = true; entries.MoveNext(); first = false)
                {
                    if (!first)
                        text.Append(',');
                    text.Append(entries.Key).Append(':');
                    Append(text, entries.Value);
                }
                text.Append('}');
                break;
            case IList list:
                text.Append('[');
                for (int i = 0; i < list.Count; i++)
                {
                    if (i > 0)
                        text.Append(',');
                    Append(text, list[i]);
                }
                text.Append(']');
                break;
            default:
                // Any other type, such as a float, fails the test loudly instead of passing under
                // a vague text.
                throw new ArgumentException($"Not a plain value: {value.GetType()}");
        }
    }
}
