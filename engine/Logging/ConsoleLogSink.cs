using System.Text;

namespace Mirvo.Engine.Logging;

/// <summary>
/// Writes each entry to standard output as one line, its kind first ("Warning ...") so that a
/// headless run can be read and checked by a script. Line breaks inside an entry are written as "\n".
/// </summary>
public sealed class ConsoleLogSink(TextWriter? output = null) : ILogSink
{
    private readonly TextWriter _output = output ?? Console.Out;
    private readonly Lock _gate = new();

    public void Write(LogKind kind, string text, string stackTrace, EngineObject? context)
    {
        var line = new StringBuilder(text.Length + 32).Append(kind).Append(' ');
        if (context is not null)
            line.Append('(').Append(context.Name).Append(") ");
        AppendOnOneLine(line, text);
        if (kind == LogKind.Exception && stackTrace.Length > 0)
            AppendOnOneLine(line.Append(" | "), stackTrace);
        lock (_gate)
        {
            _output.WriteLine(line.ToString());
            _output.Flush();
        }
    }

    private static void AppendOnOneLine(StringBuilder line, string text)
    {
        foreach (char c in text)
        {
            if (c == '\n')
                line.Append("\\n");
            else if (c != '\r')
                line.Append(c);
        }
    }
}
