namespace Mirvo.Engine.Gui;

/// <summary>One glyph image placed by <see cref="TextLayout"/>: a rectangle in GUI pixels (y down) and its texture coordinates on an atlas page.</summary>
/// <param name="Page">The atlas page to sample.</param>
/// <param name="X0">Left edge.</param>
/// <param name="Y0">Top edge.</param>
/// <param name="X1">Right edge.</param>
/// <param name="Y1">Bottom edge.</param>
/// <param name="U0">Texture coordinate of the left edge.</param>
/// <param name="V0">Texture coordinate of the top edge (0 = the page's first row).</param>
/// <param name="U1">Texture coordinate of the right edge.</param>
/// <param name="V1">Texture coordinate of the bottom edge.</param>
public readonly record struct GlyphQuad(int Page, float X0, float Y0, float X1, float Y1, float U0, float V0, float U1, float V1);
