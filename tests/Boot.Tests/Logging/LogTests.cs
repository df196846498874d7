/*
 * Checks the operations D, I, W and E of the boot's static Log: which levels let them through, and
 * which kind, text and context each entry carries. Call turns an operation letter and a Form into
 * one of the sixteen overload calls, so the theories can describe them as plain data, and the
 * headless host records what is written. The level is shared by the whole process, so Dispose sets
 * it back to VERBOSE and the class runs in the process-state collection.
 */
using Mirvo.Engine.Logging;
using Mirvo.Engine.Scene;
using Mirvo.Tests.Shared;

namespace Mirvo.Boot.Tests.Logging;

[Collection(ProcessStateCollection.Name)]
public sealed class LogTests : IDisposable
{
    /// <summary>
    /// Made anew for each test case, so the entry counts below start from zero.
    /// </summary>
    private readonly HeadlessEngine _host = new();

    public void Dispose() => Mirvo.Boot.Log.lv = LogLevel.VERBOSE;

    public enum Form { Message, MessageWithContext, Format, FormatWithContext }

    /// <summary>
    /// The declared types pick the overload: a SceneObject after the text is taken as context, an
    /// object array as the format arguments. A letter without a case does nothing and raises no
    /// error, so it would show only as a missing entry.
    /// </summary>
    private static void Call(char op, Form form, string? text, object?[] args, SceneObject context)
    {
        switch ((op, form))
        {
            case ('D', Form.Message): Mirvo.Boot.Log.D(text); break;
            case ('D', Form.MessageWithContext): Mirvo.Boot.Log.D(text, context); break;
            case ('D', Form.Format): Mirvo.Boot.Log.D(text, args); break;
            case ('D', Form.FormatWithContext): Mirvo.Boot.Log.D(context, text, args); break;
            case ('I', Form.Message): Mirvo.Boot.Log.I(text); break;
            case ('I', Form.MessageWithContext): Mirvo.Boot.Log.I(text, context); break;
            case ('I', Form.Format): Mirvo.Boot.Log.I(text, args); break;
            case ('I', Form.FormatWithContext): Mirvo.Boot.Log.I(context, text, args); break;
            case ('W', Form.Message): Mirvo.Boot.Log.W(text); break;
            case ('W', Form.MessageWithContext): Mirvo.Boot.Log.W(text, context); break;
            case ('W', Form.Format): Mirvo.Boot.Log.W(text, args); break;
            case ('W', Form.FormatWithContext): Mirvo.Boot.Log.W(context, text, args); break;
            case ('E', Form.Message): Mirvo.Boot.Log.E(text); break;
            case ('E', Form.MessageWithContext): Mirvo.Boot.Log.E(text, context); break;
            case ('E', Form.Format): Mirvo.Boot.Log.E(text, args); break;
            case ('E', Form.FormatWithContext): Mirvo.Boot.Log.E(context, text, args); break;
        }
    }

    public static TheoryData<int, char, bool> Levels()
    {
        // Level × operation → written? D at most DEBUG, I at most INFO, W at most WARN, E always;
        // a level above ERROR silences all but E, a negative one lets everything through.
        var data = new TheoryData<int, char, bool>();
        // The values -1 and 5 lie just outside the enumeration's 0 to 4; seven levels and four
        // operations make 28 cases.
        int[] levels = [-1, 0, 1, 2, 3, 4, 5];
        foreach (int level in levels)
        {
            data.Add(level, 'D', level <= 1);
            data.Add(level, 'I', level <= 2);
            data.Add(level, 'W', level <= 3);
            data.Add(level, 'E', true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_form_of_an_operation_is_written_exactly_when_the_level_allows(int level, char op, bool written)
    {
        var context = new SceneObject("ctx", _host.Engine);
        Mirvo.Boot.Log.lv = (LogLevel)level;

        // One call per form gives four entries or none, so a single overload that ignored the
        // level would change the count.
        foreach (Form form in Enum.GetValues<Form>())
            Call(op, form, "m {0}", ["a"], context);

        Assert.Equal(written ? 4 : 0, _host.Log.Entries.Count);
    }

    [Theory]
    [InlineData('D', LogKind.Plain, "[Mirvo PRINT][DEBUG]: ")]
    [InlineData('I', LogKind.Plain, "[Mirvo PRINT][INFO]: ")]
    [InlineData('W', LogKind.Warning, "[Mirvo PRINT][WARN]: ")]
    [InlineData('E', LogKind.Error, "[Mirvo PRINT][ERROR]: ")]
    public void Each_operation_has_its_channel_prefix_format_and_context(char op, LogKind kind, string prefix)
    {
        var context = new SceneObject("ctx", _host.Engine);

        // The message form must leave "{0}" as it is, since only the two format forms fill in
        // placeholders. The level is not set here: D gets through because it is still VERBOSE.
        Call(op, Form.Message, "plain {0}", [], context);
        Call(op, Form.MessageWithContext, "attached", [], context);
        Call(op, Form.Format, "{0} and {1}", ["x", 2.5], context);
        Call(op, Form.FormatWithContext, "n={0}", [7], context);
        // A null message is still written, as the prefix alone.
        Call(op, Form.Message, null, [], context);

        LogEntry[] entries = [.. _host.Log.Entries];
        Assert.All(entries, e => Assert.Equal(kind, e.Kind));
        Assert.Equal(
            [prefix + "plain {0}", prefix + "attached", prefix + "x and 2.5", prefix + "n=7", prefix],
            entries.Select(e => e.Text));
        // The calls alternate between forms without and with a context, so a context that leaked
        // into the next entry would show here.
        Assert.Equal([null, context, null, context, null], entries.Select(e => (SceneObject?)e.Context));
    }

    [Fact]
    public void Before_any_settings_run_the_level_is_verbose()
    {
        // Holds only while every test that changes the static level puts it back, because the
        // value survives from one test to the next.
        Assert.Equal(LogLevel.VERBOSE, Mirvo.Boot.Log.lv);
        Mirvo.Boot.Log.D("x");
        Assert.Single(_host.Log.Entries);
    }
}
