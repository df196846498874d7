using System.Globalization;

namespace Mirvo.Render;

/// <summary>
/// The label text "{0:0.0} ms ({1:0.} fps)" of a smoothed frame time, in the invariant culture, so
/// every device shows "16.7 ms (60 fps)"; a frame time of 0 (before the first frame) shows 0 fps. The
/// text is written into a buffer the instance keeps, and labels take it as characters, so no string
/// is made: labels are drawn every frame.
/// </summary>
internal sealed class FrameTimeText
{
    // The longest float written with "0.0" has 39 digits before the point, so the text always fits.
    private readonly char[] m_Text = new char[128];

    /// <summary>The text for <paramref name="deltaTime"/> seconds, valid until the next call.</summary>
    public ReadOnlySpan<char> For(float deltaTime)
    {
        float fps = deltaTime > 0f ? 1f / deltaTime : 0f;
        Span<char> buffer = m_Text;
        int length = 0;
        Append(buffer, ref length, deltaTime * 1000f, "0.0");
        Append(buffer, ref length, " ms (");
        Append(buffer, ref length, fps, "0.");
        Append(buffer, ref length, " fps)");
        return buffer[..length];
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
