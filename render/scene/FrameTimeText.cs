using System.Globalization;

namespace Mirvo.Render;

/// <summary>
/// The label text "{0:0.0} ms ({1:0.} fps)" of a smoothed frame time, in the invariant culture, so
/// every device shows "16.7 ms (60 fps)"; a frame time of 0 (before the first frame) shows 0 fps. The
/// text is written into a stack buffer and a new string is made only when it reads differently from the
/// last one: labels are drawn every frame, the digits change far less often.
/// </summary>
internal sealed class FrameTimeText
{
    private string m_Text = string.Empty;

    /// <summary>The text for <paramref name="deltaTime"/> seconds.</summary>
    public string For(float deltaTime)
    {
        float fps = deltaTime > 0f ? 1f / deltaTime : 0f;
        // The longest float written with "0.0" has 39 digits before the point, so the text always fits.
        Span<char> buffer = stackalloc char[128];
        int length = 0;
        Append(buffer, ref length, deltaTime * 1000f, "0.0");
        Append(buffer, ref length, " ms (");
        Append(buffer, ref length, fps, "0.");
        Append(buffer, ref length, " fps)");
        ReadOnlySpan<char> text = buffer[..length];
        if (!text.SequenceEqual(m_Text))
            m_Text = new string(text);
        return m_Text;
    }

    private static void Append(Span<char> buffer, ref int length, float value, string format)
    {
        value.TryFormat(buffer[length..], out int written, format, CultureInfo.InvariantCulture);
        length += written;
    }

    private static void Append(Span<char> buffer, ref int length, string text)
    {
        text.CopyTo(buffer[length..]);
        length += text.Length;
    }
}
