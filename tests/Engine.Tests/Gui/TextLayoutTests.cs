/*
 * Checks text layout through the quads and block size that TextLayout holds after a call to
 * Layout. xUnit builds a new instance of the class for each test, so every test starts with its
 * own atlas and layout, and Dispose frees the atlas afterwards. Expected values come from the
 * atlas or from another layout of similar text, so the tests do not depend on the metrics of one
 * font. Quads and Size describe the latest call, so anything needed from an earlier one must be
 * copied first.
 */
using Mirvo.Engine.Gui;
using Mirvo.Engine.Logging;
using Mirvo.Engine.Mathematics;

namespace Mirvo.Engine.Tests.Gui;

public sealed class TextLayoutTests : IDisposable
{
    /// <summary>
    /// The origin is away from zero, so a layout that ignores the rectangle's position fails the
    /// bounds on the first quad.
    /// </summary>
    private static readonly Rect Box = new(40, 30, 300, 120);
    private readonly GlyphAtlas _atlas = new(new FontLocator().FindLatin(), FontLookup.Missing("not needed"), new EngineLog());
    private readonly TextLayout _layout;

    public TextLayoutTests() => _layout = new TextLayout(_atlas);

    public void Dispose() => _atlas.Dispose();

    [Fact]
    public void The_width_is_the_sum_of_advances_and_kerning()
    {
        const string text = "AVATAR To";
        _layout.Layout(text, Box, TextAnchor.UpperLeft, 20);

        float expected = 0;
        AtlasGlyph previous = default;
        for (int i = 0; i < text.Length; i++)
        {
            AtlasGlyph glyph = _atlas.GetGlyph(text[i], 20);
            // Kerning belongs to a pair, so the first glyph has none. The space takes part in
            // kerning and advance although it gives no quad.
            if (i > 0)
                expected += _atlas.GetKerning(previous, glyph, 20);
            expected += glyph.Advance;
            previous = glyph;
        }
        Assert.Equal(expected, _layout.Size.X, 3);
        Assert.Equal(text.Length - 1, _layout.Quads.Length); // the space has no image
        Assert.True(_layout.Quads[0].X0 >= Box.X && _layout.Quads[0].X0 < Box.X + 3);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.UpperCenter, 0.5f, 0f)]
    [InlineData(TextAnchor.UpperRight, 1f, 0f)]
    [InlineData(TextAnchor.MiddleLeft, 0f, 0.5f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.MiddleRight, 1f, 0.5f)]
    [InlineData(TextAnchor.LowerLeft, 0f, 1f)]
    [InlineData(TextAnchor.LowerCenter, 0.5f, 1f)]
    [InlineData(TextAnchor.LowerRight, 1f, 1f)]
    public void Alignment_moves_the_block_within_the_rectangle(TextAnchor alignment, float h, float v)
    {
        _layout.Layout("Mirvo\nok", Box, TextAnchor.UpperLeft, 24);
        // Copied because the next Layout call replaces the quads.
        GlyphQuad[] upperLeft = _layout.Quads.ToArray();
        float width = _layout.Size.X, height = _layout.Size.Y;

        _layout.Layout("Mirvo\nok", Box, alignment, 24);

        // The first line ("Mirvo") is the wider one and sets the block's width.
        Assert.Equal(MathF.Round(Box.Height - height) * v, _layout.Quads[0].Y0 - upperLeft[0].Y0, 0.51f);
        // The free width is shared out by h: a block 100 wide leaves 200 of 300, so h = 0.5
        // expects a shift of 100. The tolerance of 0.51 leaves room for snapping to a whole pixel.
        Assert.Equal((Box.Width - width) * h, _layout.Quads[0].X0 - upperLeft[0].X0, 0.51f);
    }

    [Theory]
    [InlineData("AB\nAB")]
    [InlineData("AB\r\nAB")]
    [InlineData("\rAB\n\rA\rB\r")]
    public void Each_newline_starts_a_line_and_carriage_returns_are_ignored(string text)
    {
        _layout.Layout(text, Box, TextAnchor.UpperLeft, 20);

        ReadOnlySpan<GlyphQuad> q = _layout.Quads;
        Assert.Equal(4, q.Length);
        // Quads 0 and 1 are the first line and 2 and 3 the second, so equal X0 values show that
        // the second line starts at the left edge again.
        Assert.Equal(q[0].X0, q[2].X0);
        Assert.Equal(q[1].X0, q[3].X0);
        Assert.Equal(MathF.Round(_layout.LineHeight(20)), q[2].Y0 - q[0].Y0);
    }

    [Fact]
    public void A_surrogate_pair_is_one_glyph()
    {
        // The middle character takes two chars, so four chars must give three quads.
        _layout.Layout("A\U0010FFFDB", Box, TextAnchor.UpperLeft, 20);

        Assert.Equal(3, _layout.Quads.Length);
    }

    [Fact]
    public void Sizes_beyond_the_raster_limit_scale_glyphs_instead()
    {
        _layout.Layout("H", Box, TextAnchor.UpperLeft, GlyphAtlas.MaxRasterSize);
        float limitHeight = _layout.Quads[0].Y1 - _layout.Quads[0].Y0;

        _layout.Layout("H", Box, TextAnchor.UpperLeft, GlyphAtlas.MaxRasterSize * 4);

        Assert.Equal(limitHeight * 4, _layout.Quads[0].Y1 - _layout.Quads[0].Y0, 2);
        _layout.Layout("H", Box, TextAnchor.UpperLeft, -5); // drawn at one pixel, no failure
    }

    [Fact]
    public void Laying_out_known_glyphs_again_allocates_nothing()
    {
        const string text = "Frame 12 当前版本\n\U0010FFFD";
        // The first call may rasterise glyphs and grow buffers; only the second is measured.
        _layout.Layout(text, Box, TextAnchor.MiddleCenter, 18);

        long before = GC.GetAllocatedBytesForCurrentThread();
        _layout.Layout(text, Box, TextAnchor.MiddleCenter, 18);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
