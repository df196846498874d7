/*
 * Tests font lookup and the `GlyphAtlas` that rasterises glyphs into pages. A glyph comes from the
 * Latin font, the CJK fallback or, when neither has it, a drawn box, and its Source tells which.
 * Lookups made by FontLocator or FontLookup.Missing set up which fonts an atlas has. Further tests
 * cover the dirty area of a page, which decides what is uploaded, and how a full atlas recovers at
 * BeginFrame.
 */
using Mirvo.Engine.Gui;
using Mirvo.Engine.Logging;

namespace Mirvo.Engine.Tests.Gui;

public sealed class GlyphAtlasTests
{
    // Supplementary private use: no font has it, and it needs a surrogate pair in a string.
    private const int Unassigned = 0x10FFFD;

    [Theory]
    [InlineData("Mirvo No Such Family", "Mirvo No Such Family", 'A', "fc-match")]      // fc-match answers another family
    [InlineData(FontLocator.LatinFamily, FontLocator.LatinFamily, 0x5F53, "fc-match")] // right family, glyph absent
    [InlineData(FontLocator.LatinFamily, FontLocator.LatinFamily, 'A', "mirvo-no-such-program")]
    public void Locator_reports_a_wrong_or_absent_answer_as_missing(string pattern, string family, int codepoint, string program)
    {
        FontLookup lookup = new FontLocator(program).Find(pattern, family, codepoint);

        Assert.Null(lookup.Face);
        Assert.False(string.IsNullOrWhiteSpace(lookup.Problem));
    }

    [Fact]
    public void Without_fonts_every_glyph_is_the_same_hollow_box_and_each_font_warns_once()
    {
        var (log, sink) = NewLog();
        // One failed lookup comes from a real search and the other is made by hand; the atlas has
        // to treat them alike.
        var badFamily = new FontLocator().Find("Mirvo No Such Family", "Mirvo No Such Family", 'A');
        using var atlas = new GlyphAtlas(badFamily, FontLookup.Missing("not installed"), log);

        // Thirty sizes of nine characters make 270 lookups, yet just two warnings are expected
        // below, one for each missing font.
        for (int size = 10; size < 40; size++)
        {
            foreach (char c in "Hello当前版本")
                Assert.Equal(GlyphSource.Box, atlas.GetGlyph(c, size).Source);
        }
        AtlasGlyph box = atlas.GetGlyph(Unassigned, 20);
        // The box depends on the size and not on the character, so two code points at size 20
        // share one image.
        Assert.Equal(box, atlas.GetGlyph('A', 20));

        Assert.Equal(2, sink.Entries.Count);
        Assert.All(sink.Entries, e => Assert.Equal(LogKind.Warning, e.Kind));
        byte[] pixels = atlas.Pages[box.Page].Pixels.ToArray();
        // Turns a position within the box into an index into the page, which holds one byte per
        // pixel in rows of PageSize.
        byte At(int x, int y) => pixels[(box.Y + y) * GlyphAtlas.PageSize + box.X + x];
        // The middle of the left edge, the middle of the top edge and the bottom right corner are
        // inked, while the centre is empty: a hollow box.
        Assert.Equal(255, At(0, box.Height / 2));
        Assert.Equal(255, At(box.Width / 2, 0));
        Assert.Equal(255, At(box.Width - 1, box.Height - 1));
        Assert.Equal(0, At(box.Width / 2, box.Height / 2));
    }

    [Fact]
    public void A_missing_fallback_warns_once_and_its_text_draws_boxes()
    {
        var (log, sink) = NewLog();
        using var atlas = new GlyphAtlas(new FontLocator().FindLatin(), FontLookup.Missing("not installed"), log);

        // Eight lookups of four characters, each repeated once, lead to a single warning.
        foreach (char c in "当前版本当前版本")
            Assert.Equal(GlyphSource.Box, atlas.GetGlyph(c, 20).Source);
        // A missing fallback must not keep the Latin font from being used.
        Assert.Equal(GlyphSource.Latin, atlas.GetGlyph('A', 20).Source);

        LogEntry warning = Assert.Single(sink.Entries);
        Assert.Equal(LogKind.Warning, warning.Kind);
        Assert.Contains("not installed", warning.Text, StringComparison.Ordinal);
    }

    [CjkFontFact]
    public void The_fallback_covers_what_the_latin_font_lacks()
    {
        var (log, sink) = NewLog();
        using GlyphAtlas atlas = GlyphAtlas.ForSystemFonts(log);

        Assert.Equal(GlyphSource.Latin, atlas.GetGlyph('A', 20).Source);
        Assert.Equal(GlyphSource.Cjk, atlas.GetGlyph(0x5F53, 20).Source);
        Assert.Equal(GlyphSource.Box, atlas.GetGlyph(Unassigned, 20).Source);
        // A character that neither font has is no reason to warn when both fonts were found.
        Assert.Empty(sink.Entries);
    }

    [Fact]
    public void Only_new_glyphs_mark_the_page_dirty()
    {
        using var atlas = new GlyphAtlas(FontLookup.Missing("none"), FontLookup.Missing("none"), NewLog().Log);
        atlas.GetGlyph('A', 16);
        AtlasPage page = atlas.Pages[0];
        // Taking the dirty area also clears it, so this call must come first for the later ones to
        // report just what was added since.
        Assert.True(page.TryTakeDirty(out _, out _, out int fullWidth, out _));
        Assert.Equal(GlyphAtlas.PageSize, fullWidth); // a new page is uploaded whole

        atlas.GetGlyph('B', 16); // the same box image at this size
        Assert.False(page.TryTakeDirty(out _, out _, out _, out _));

        AtlasGlyph bigger = atlas.GetGlyph('A', 30);
        Assert.True(page.TryTakeDirty(out int x, out int y, out int width, out int height));
        // These limits put the glyph wholly inside the dirty area: with x = 10, a width of 20 and
        // a glyph 18 wide, its X may be 10 to 12.
        Assert.InRange(bigger.X, x, x + width - bigger.Width);
        Assert.InRange(bigger.Y, y, y + height - bigger.Height);
        // Allows some padding around the glyph but rules out marking the whole page again.
        Assert.True(width < 2 * bigger.Width && height < 2 * bigger.Height);
    }

    [Fact]
    public void A_full_atlas_stops_growing_and_is_emptied_at_the_next_frame()
    {
        using var atlas = new GlyphAtlas(new FontLocator().FindLatin(), FontLookup.Missing("none"), NewLog().Log);
        // The largest raster size fills the pages with the fewest glyphs.
        const int size = GlyphAtlas.MaxRasterSize;
        int unfitted = 0;
        for (int c = 'A'; c < 0x3000 && unfitted == 0; c++)
        {
            // Any letter the font has leaves ink, so no image means no room.
            AtlasGlyph glyph = atlas.GetGlyph(c, size);
            // Limited to letters from the Latin font, because a space or a control character may
            // have no width even when there is room.
            if (char.IsLetter((char)c) && glyph.Source == GlyphSource.Latin && glyph.Width == 0)
                unfitted = c;
        }

        // Shows that the loop ended because the atlas was full, not because it ran out of code
        // points.
        Assert.NotEqual(0, unfitted);
        Assert.Equal(GlyphAtlas.MaxPages, atlas.Pages.Count);

        atlas.BeginFrame();
        // The glyph that had no room now gets an image, so the refusal was not remembered past the
        // frame. The page count stays at its maximum: the pages are emptied and kept.
        Assert.NotEqual(0, atlas.GetGlyph(unfitted, size).Width);
        Assert.Equal(GlyphAtlas.MaxPages, atlas.Pages.Count);
    }

    /// <summary>
    /// The sink is returned with the log so that a test can read back what was logged.
    /// </summary>
    private static (EngineLog Log, MemoryLogSink Sink) NewLog()
    {
        var log = new EngineLog();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        return (log, sink);
    }
}
