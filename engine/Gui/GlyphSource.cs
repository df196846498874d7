namespace Mirvo.Engine.Gui;

/// <summary>Where an atlas glyph's image came from.</summary>
public enum GlyphSource
{
    /// <summary>The Latin font.</summary>
    Latin,

    /// <summary>The CJK fallback font.</summary>
    Cjk,

    /// <summary>The hollow box drawn for a codepoint that neither font has.</summary>
    Box,
}
