using StbTrueTypeSharp;
using static StbTrueTypeSharp.StbTrueType;

namespace Mirvo.Engine.Gui;

/// <summary>
/// A TrueType font loaded into memory: glyph lookup, metrics in font units and rasterising.
/// <para>The font data is copied into native memory by the rasteriser; dispose to free it.</para>
/// </summary>
public sealed unsafe class FontFace : IDisposable
{
    private stbtt_fontinfo? _info;

    private FontFace(stbtt_fontinfo info, string path)
    {
        _info = info;
        Path = path;
        int ascent, descent, lineGap;
        stbtt_GetFontVMetrics(info, &ascent, &descent, &lineGap);
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;
    }

    /// <summary>The file the font was read from.</summary>
    public string Path { get; }

    /// <summary>Height above the baseline, in font units.</summary>
    public int Ascent { get; }

    /// <summary>Depth below the baseline, in font units (negative).</summary>
    public int Descent { get; }

    /// <summary>Extra space between lines, in font units.</summary>
    public int LineGap { get; }

    private stbtt_fontinfo Info => _info ?? throw new ObjectDisposedException(nameof(FontFace));

    /// <summary>
    /// Reads the first font of <paramref name="path"/>. Returns null, with the reason in
    /// <paramref name="problem"/>, when the file cannot be read or is not a TrueType/OpenType font.
    /// </summary>
    public static FontFace? TryLoad(string path, out string? problem)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"cannot read '{path}': {e.Message}";
            return null;
        }

        int offset;
        fixed (byte* p = data)
            offset = data.Length < 12 ? -1 : stbtt_GetFontOffsetForIndex(p, 0);
        stbtt_fontinfo? info = offset < 0 ? null : CreateFont(data, offset);
        if (info is null)
        {
            problem = $"'{path}' is not a TrueType or OpenType font";
            return null;
        }
        problem = null;
        return new FontFace(info, path);
    }

    /// <summary>The font's glyph index for <paramref name="codepoint"/>, 0 when the font lacks it.</summary>
    public int GlyphIndex(int codepoint) => stbtt_FindGlyphIndex(Info, codepoint);

    /// <summary>True when the font has a glyph for <paramref name="codepoint"/>.</summary>
    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>The scale from font units to pixels for a font size of <paramref name="pixels"/> per em.</summary>
    public float ScaleForSize(float pixels) => stbtt_ScaleForMappingEmToPixels(Info, pixels);

    /// <summary>The advance width of a glyph, in font units.</summary>
    public int Advance(int glyph)
    {
        int advance, bearing;
        stbtt_GetGlyphHMetrics(Info, glyph, &advance, &bearing);
        return advance;
    }

    /// <summary>The kerning adjustment between two glyphs, in font units.</summary>
    public int Kerning(int first, int second) => stbtt_GetGlyphKernAdvance(Info, first, second);

    /// <summary>The pixel box of a glyph at <paramref name="scale"/>, relative to the pen on the baseline (y down).</summary>
    public void BitmapBox(int glyph, float scale, out int x0, out int y0, out int x1, out int y1)
    {
        int a, b, c, d;
        stbtt_GetGlyphBitmapBox(Info, glyph, scale, scale, &a, &b, &c, &d);
        (x0, y0, x1, y1) = (a, b, c, d);
    }

    /// <summary>Rasterises a glyph's coverage into <paramref name="destination"/>, a <paramref name="width"/> x <paramref name="height"/> window with row pitch <paramref name="stride"/>.</summary>
    public void Rasterize(int glyph, float scale, Span<byte> destination, int width, int height, int stride)
    {
        if (width <= 0 || height <= 0)
            return;
        if (destination.Length < (height - 1) * stride + width)
            throw new ArgumentException("The destination is smaller than the glyph.", nameof(destination));
        fixed (byte* p = destination)
            stbtt_MakeGlyphBitmap(Info, p, width, height, stride, scale, scale, glyph);
    }

    public void Dispose()
    {
        _info?.Dispose();
        _info = null;
    }
}
