using System.Numerics;
using Mirvo.Engine.Gui;
using Mirvo.Engine.Logging;
using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Scene;

namespace Mirvo.Boot;

/// <summary>
/// Shows the newest 50 lines of the engine log over the game while enabled: every message is cut at
/// line feeds and into pieces of at most 120 text units, and the kept lines are drawn as one label
/// on a 1200 × 800 canvas stretched over the screen.
/// <para>
/// Only the message text is shown, never the stack trace or the kind. The label text is rebuilt
/// once per message, so a GUI call only draws. A cut never falls between the two halves of a
/// surrogate pair (that piece is one unit shorter).
/// </para>
/// </summary>
public sealed class ConsoleToScreen : Component
{
    private const int maxLines = 50;
    private const int maxLineLength = 120;
    private const float CanvasWidth = 1200f;
    private const float CanvasHeight = 800f;

    private string _logStr = string.Empty;
    private readonly List<string> _lines = [];

    /// <summary>The label's font size; at least 10 is used.</summary>
    public int fontSize = 15;

    /// <summary>The kept lines joined with "\n": what is drawn.</summary>
    internal string Text => _logStr;

    protected override void OnEnabled() => Engine.Log.MessageLogged += Log;

    protected override void OnDisabled() => Engine.Log.MessageLogged -= Log;

    /// <summary>Takes one log message; only <paramref name="logString"/> is used, and null counts as empty.</summary>
    public void Log(string? logString, string stackTrace, LogKind type)
    {
        string text = logString ?? string.Empty;
        int start = 0;
        while (true)
        {
            int end = text.IndexOf('\n', start);
            AddPiece(text.AsSpan(start, (end < 0 ? text.Length : end) - start));
            if (end < 0)
                break;
            start = end + 1;
        }
        if (_lines.Count > maxLines)
            _lines.RemoveRange(0, _lines.Count - maxLines);
        _logStr = string.Join('\n', _lines);
    }

    protected override void OnGui()
    {
        ImmediateGui.Matrix = Matrix4x4.CreateScale(Engine.Display.Width / CanvasWidth, Engine.Display.Height / CanvasHeight, 1f);
        var style = new GuiStyle { FontSize = Math.Max(10, fontSize), TextColor = new Color(1f, 1f, 1f, 1f) };
        ImmediateGui.Label(new Rect(10, 10, 800, 370), _logStr, style);
    }

    private void AddPiece(ReadOnlySpan<char> piece)
    {
        if (piece.Length <= maxLineLength)
        {
            _lines.Add(piece.ToString());
            return;
        }
        while (piece.Length > 0)
        {
            int length = Math.Min(maxLineLength, piece.Length);
            if (length < piece.Length && char.IsHighSurrogate(piece[length - 1]) && char.IsLowSurrogate(piece[length]))
                length--;
            _lines.Add(piece[..length].ToString());
            piece = piece[length..];
        }
    }
}
