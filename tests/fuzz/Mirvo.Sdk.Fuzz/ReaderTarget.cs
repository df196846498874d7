using System.Collections;
using System.Globalization;

namespace Mirvo.Sdk.Fuzz;

/// <summary>
/// Runs one input through both readers and back through the writer. Any exception other than the
/// reader's documented bad-escape error is a finding, and so is a broken property: both readers read
/// the same tree, every member reads by name as its display text, and what the writer writes reads
/// back to the same text.
/// </summary>
internal static class ReaderTarget
{
    public static ReaderOutcome Run(string text)
    {
        QZSDKJsonData? value;
        try
        {
            value = QZSDKJsonMapper.ToObject(text);
        }
        catch (FormatException error) when (error.Message == QZSDKMiniJSON.BadEscapeMessage)
        {
            try
            {
                QZSDKMiniJSON.Deserialize(text);
            }
            catch (FormatException)
            {
                return ReaderOutcome.BadEscape;
            }
            throw new FuzzFinding("The plain reader read a text that the value reader refused");
        }

        object? plain = QZSDKMiniJSON.Deserialize(text);
        string written = value?.ToJson() ?? "null";
        if (QZSDKMiniJSON.Serialize(plain) != written)
            throw new FuzzFinding("The plain reader and the value reader read the text differently");
        if (value is null)
            return ReaderOutcome.Null;

        ReadAsAnswer(value, plain!);
        if ((QZSDKJsonMapper.ToObject(written)?.ToJson() ?? "null") != written)
            throw new FuzzFinding("The written text does not read back to itself: " + written);
        return ReaderOutcome.Value;
    }

    // Reads every member the way the bridge reads answers, by name and as display text, and checks
    // it against the plain tree read from the same text.
    private static void ReadAsAnswer(QZSDKJsonData? value, object? plain)
    {
        switch (plain)
        {
            case null:
                if (value is not null)
                    throw new FuzzFinding("A JSON null read as a value");
                return;
            case OrderedDictionary<string, object?> members:
                if (((ICollection)value!).Count != members.Count)
                    throw new FuzzFinding("An object read with a different number of members");
                foreach (KeyValuePair<string, object?> member in members)
                    ReadAsAnswer(value[member.Key], member.Value);
                return;
            case List<object?> elements:
                List<QZSDKJsonData?> list = value!.GetList() ?? throw new FuzzFinding("An array read as another kind");
                if (list.Count != elements.Count)
                    throw new FuzzFinding("An array read with a different number of elements");
                for (int i = 0; i < elements.Count; i++)
                    ReadAsAnswer(list[i], elements[i]);
                return;
            default:
                if (value!.ToString() != DisplayText(plain))
                    throw new FuzzFinding("A member reads as another display text");
                return;
        }
    }

    private static string? DisplayText(object plain) => plain switch
    {
        string text => text,
        bool flag => flag ? "True" : "False",
        IFormattable number => number.ToString(null, CultureInfo.InvariantCulture),
        _ => throw new FuzzFinding("The plain reader gave an unexpected kind: " + plain.GetType()),
    };
}
