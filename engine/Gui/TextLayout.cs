using System.Numerics;
using System.Text;
using Mirvo.Engine.Mathematics;

namespace Mirvo.Engine.Gui;

/// <summary>
/// Lays a label's text out into glyph quads in its rectangle: one line per "\n" ("\r" and other
/// control characters are skipped), no wrapping and no clipping, aligned by the label's
/// <see cref="TextAnchor"/>, with the font's ascent, descent, line gap, advances and kerning.
/// <para>
/// The quads live in a buffer reused by every call, so <see cref="Quads"/> is valid until the
/// next <see cref="Layout"/>; steady-state layout allocates nothing.
/// </para>
/// </summary>
public sealed class TextLayout
{
    private readonly GlyphAtlas _atlas;
    private GlyphQuad[] _quads = new GlyphQuad[64];
    private int _count;

    /// <summary>Lays text out with glyphs from <paramref name="atlas"/>.</summary>
    public TextLayout(GlyphAtlas atlas)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        _atlas = atlas;
    }

    /// <summary>The quads of the last layout, in text order.</summary>
    public ReadOnlySpan<GlyphQuad> Quads => _quads.AsSpan(0, _count);

    /// <summary>The last layout's extent: the widest line's advance, and the height from the first line's ascent to the last line's descent.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>The distance between two baselines at <paramref name="fontSize"/>.</summary>
    public float LineHeight(int fontSize)
    {
        float k = ScaleFor(fontSize, out int raster);
        _atlas.GetLineMetrics(raster, out float ascent, out float descent, out float lineGap);
        return (ascent - descent + lineGap) * k;
    }

    /// <summary>Lays <paramref name="text"/> out in <paramref name="rect"/>; a font size below 1 counts as 1.</summary>
    public void Layout(ReadOnlySpan<char> text, Rect rect, TextAnchor alignment, int fontSize)
    {
        _count = 0;
        Size = Vector2.Zero;

        // Above the largest raster size glyphs are scaled up rather than rasterised bigger.
        float k = ScaleFor(fontSize, out int raster);
        _atlas.GetLineMetrics(raster, out float ascent, out float descent, out float lineGap);
        (ascent, descent, lineGap) = (ascent * k, descent * k, lineGap * k);
        float lineHeight = ascent - descent + lineGap;

        float horizontal = Horizontal(alignment);
        float pen = 0f, widest = 0f;
        int lines = 1, lineStart = 0;
        bool hasPrevious = false;
        AtlasGlyph previous = default;

        foreach (Rune rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                AlignLine(lineStart, pen, rect, horizontal, MathF.Round((lines - 1) * lineHeight));
                widest = MathF.Max(widest, pen);
                lines++;
                lineStart = _count;
                pen = 0f;
                hasPrevious = false;
                continue;
            }
            if (Rune.IsControl(rune))
                continue;

            AtlasGlyph glyph = _atlas.GetGlyph(rune.Value, raster);
            if (hasPrevious)
                pen += _atlas.GetKerning(previous, glyph, raster) * k;
            if (glyph.Width > 0)
                Add(glyph, MathF.Round(pen) + glyph.OffsetX * k, glyph.OffsetY * k, k);
            pen += glyph.Advance * k;
            previous = glyph;
            hasPrevious = true;
        }
        AlignLine(lineStart, pen, rect, horizontal, MathF.Round((lines - 1) * lineHeight));
        widest = MathF.Max(widest, pen);

        float blockHeight = ascent - descent + (lines - 1) * lineHeight;
        float baseline = MathF.Round(rect.Y + (rect.Height - blockHeight) * Vertical(alignment) + ascent);
        for (int i = 0; i < _count; i++)
        {
            ref GlyphQuad q = ref _quads[i];
            q = q with { Y0 = q.Y0 + baseline, Y1 = q.Y1 + baseline };
        }
        Size = new Vector2(widest, blockHeight);
    }

    private static float ScaleFor(int fontSize, out int raster)
    {
        int size = Math.Max(1, fontSize);
        raster = GlyphAtlas.RasterSize(size);
        return (float)size / raster;
    }

    private void Add(in AtlasGlyph glyph, float x, float y, float k)
    {
        if (_count == _quads.Length)
            Array.Resize(ref _quads, _quads.Length * 2);
        const float texel = 1f / GlyphAtlas.PageSize;
        _quads[_count++] = new GlyphQuad(
            glyph.Page,
            x, y, x + glyph.Width * k, y + glyph.Height * k,
            glyph.X * texel, glyph.Y * texel, (glyph.X + glyph.Width) * texel, (glyph.Y + glyph.Height) * texel);
    }

    /// <summary>Moves one line's quads from pen origin 0 and baseline 0 to its place in the rectangle (the first baseline is added at the end).</summary>
    private void AlignLine(int start, float width, Rect rect, float horizontal, float lineOffset)
    {
        float dx = MathF.Round(rect.X + (rect.Width - width) * horizontal);
        for (int i = start; i < _count; i++)
        {
            ref GlyphQuad q = ref _quads[i];
            q = q with { X0 = q.X0 + dx, X1 = q.X1 + dx, Y0 = q.Y0 + lineOffset, Y1 = q.Y1 + lineOffset };
        }
    }

    private static float Horizontal(TextAnchor alignment) => alignment switch
    {
        TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => 0.5f,
        TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => 1f,
        _ => 0f,
    };

    private static float Vertical(TextAnchor alignment) => alignment switch
    {
        TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => 0.5f,
        TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => 1f,
        _ => 0f,
    };
}
