namespace Mirvo.Engine.Gui;

/// <summary>
/// A glyph as the atlas holds it, in pixels at the size it was rasterised at.
/// <para>A glyph with no ink (a space) or one that did not fit has a zero <see cref="Width"/>: it only advances the pen.</para>
/// </summary>
/// <param name="Source">Which font (or the box) drew it.</param>
/// <param name="GlyphIndex">The glyph's index in its font (0 for the box).</param>
/// <param name="Page">The atlas page holding its image.</param>
/// <param name="X">Left of its image on the page.</param>
/// <param name="Y">Top of its image on the page.</param>
/// <param name="Width">Width of its image.</param>
/// <param name="Height">Height of its image.</param>
/// <param name="OffsetX">From the pen to the image's left edge.</param>
/// <param name="OffsetY">From the baseline to the image's top edge (y down, so negative above the baseline).</param>
/// <param name="Advance">How far the pen moves after it.</param>
public readonly record struct AtlasGlyph(
    GlyphSource Source,
    int GlyphIndex,
    int Page,
    int X,
    int Y,
    int Width,
    int Height,
    int OffsetX,
    int OffsetY,
    float Advance);
