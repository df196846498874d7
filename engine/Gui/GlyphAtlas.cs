using Mirvo.Engine.Logging;

namespace Mirvo.Engine.Gui;

/// <summary>
/// The GUI's glyph cache: glyphs rasterised on first use into R8 pages, keyed by codepoint and
/// pixel size (which fixes the font: the Latin font first, then the CJK fallback, then a hollow box).
/// <para>
/// A missing font is reported once, as one warning, when the atlas is made; its glyphs then
/// come from the other font or draw as boxes. Sizes above <see cref="MaxRasterSize"/> are
/// rasterised at that size and scaled by the layout, so a huge font size cannot exhaust memory.
/// The atlas holds at most <see cref="MaxPages"/> pages: when a glyph does not fit it draws
/// nothing for the rest of the frame and the next <see cref="BeginFrame"/> empties the atlas, so
/// text that changes all the time cannot grow it without bound.
/// </para>
/// </summary>
public sealed class GlyphAtlas : IDisposable
{
    /// <summary>Width and height of every page in pixels.</summary>
    public const int PageSize = 1024;

    /// <summary>How many pages the atlas may hold.</summary>
    public const int MaxPages = 8;

    /// <summary>The largest pixel size glyphs are rasterised at.</summary>
    public const int MaxRasterSize = 256;

    // Every codepoint that no font has shares its size's one box image, cached under this key.
    private const int BoxKey = -1;

    // One empty texel around every image keeps linear filtering from bleeding neighbours in.
    private const int Padding = 1;

    // Kerning pairs are cached because the pair tables are searched linearly; the cap keeps a
    // stream of random text from growing the cache for ever.
    private const int MaxKerningPairs = 1 << 16;

    private readonly FontFace? _latin;
    private readonly FontFace? _cjk;
    private readonly List<AtlasPage> _pages = [];
    private readonly Dictionary<(int Codepoint, int Size), AtlasGlyph> _glyphs = [];
    private readonly Dictionary<(GlyphSource Source, int First, int Second), int> _kerning = [];
    private bool _overflowed;

    /// <summary>
    /// Makes an atlas over the fonts found (taking ownership of them), writing one warning to
    /// <paramref name="log"/> for each font that is missing.
    /// </summary>
    public GlyphAtlas(FontLookup latin, FontLookup cjk, EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _latin = latin.Face;
        _cjk = cjk.Face;
        if (_latin is null)
            log.Warning($"GUI Latin font missing ({latin.Problem ?? "not given"}); install fonts-dejavu-core. Text without a font is drawn as boxes.");
        if (_cjk is null)
            log.Warning($"GUI CJK fallback font missing ({cjk.Problem ?? "not given"}); install fonts-droid-fallback. CJK text is drawn as boxes.");
    }

    /// <summary>The pages so far; a page's index is <see cref="AtlasGlyph.Page"/>.</summary>
    public IReadOnlyList<AtlasPage> Pages => _pages;

    /// <summary>True when the Latin font was found.</summary>
    public bool HasLatinFont => _latin is not null;

    /// <summary>True when the CJK fallback font was found.</summary>
    public bool HasCjkFont => _cjk is not null;

    /// <summary>Makes an atlas over the fonts that fontconfig finds (see <see cref="FontLocator"/>).</summary>
    public static GlyphAtlas ForSystemFonts(EngineLog log, FontLocator? locator = null) =>
        ForFonts(SystemFonts.FindAsync(locator).GetAwaiter().GetResult(), log);

    /// <summary>Makes an atlas over fonts looked up already (taking ownership of them).</summary>
    public static GlyphAtlas ForFonts(SystemFonts fonts, EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(fonts);
        return new GlyphAtlas(fonts.Latin, fonts.Cjk, log);
    }

    /// <summary>The pixel size glyphs of font size <paramref name="fontSize"/> are rasterised at.</summary>
    public static int RasterSize(int fontSize) => Math.Clamp(fontSize, 1, MaxRasterSize);

    /// <summary>Counts the times the atlas was emptied: text laid out in another generation has stale glyph places.</summary>
    public int Generation { get; private set; }

    /// <summary>Empties the atlas if a glyph failed to fit during the last frame; call before laying a frame out.</summary>
    public void BeginFrame()
    {
        if (!_overflowed)
            return;
        _overflowed = false;
        Generation++;
        _glyphs.Clear();
        _kerning.Clear();
        for (int i = 0; i < _pages.Count; i++)
            _pages[i].Clear();
    }

    /// <summary>The glyph for <paramref name="codepoint"/> at <paramref name="rasterSize"/> pixels per em, rasterised now if new.</summary>
    public AtlasGlyph GetGlyph(int codepoint, int rasterSize)
    {
        int size = RasterSize(rasterSize);
        if (_glyphs.TryGetValue((codepoint, size), out AtlasGlyph glyph))
            return glyph;

        if (!TryMakeFontGlyph(_latin, GlyphSource.Latin, codepoint, size, out glyph, out bool fitted)
            && !TryMakeFontGlyph(_cjk, GlyphSource.Cjk, codepoint, size, out glyph, out fitted))
            glyph = GetBox(size, out fitted);

        // A glyph that found no room is not cached, so it appears once the atlas has been emptied.
        if (fitted)
            _glyphs.Add((codepoint, size), glyph);
        return glyph;
    }

    /// <summary>The kerning in pixels between two glyphs laid side by side at <paramref name="rasterSize"/>; 0 across fonts.</summary>
    public float GetKerning(in AtlasGlyph left, in AtlasGlyph right, int rasterSize)
    {
        if (left.Source != right.Source || left.Source == GlyphSource.Box)
            return 0f;
        FontFace face = left.Source == GlyphSource.Latin ? _latin! : _cjk!;
        var key = (left.Source, left.GlyphIndex, right.GlyphIndex);
        if (!_kerning.TryGetValue(key, out int units))
        {
            units = face.Kerning(left.GlyphIndex, right.GlyphIndex);
            if (_kerning.Count >= MaxKerningPairs)
                _kerning.Clear();
            _kerning.Add(key, units);
        }
        return units * face.ScaleForSize(RasterSize(rasterSize));
    }

    /// <summary>
    /// The line metrics in pixels at <paramref name="rasterSize"/>: of the Latin font, else the
    /// CJK font, else proportions typical of a sans-serif font.
    /// </summary>
    public void GetLineMetrics(int rasterSize, out float ascent, out float descent, out float lineGap)
    {
        int size = RasterSize(rasterSize);
        FontFace? face = _latin ?? _cjk;
        if (face is null)
        {
            (ascent, descent, lineGap) = (0.8f * size, -0.2f * size, 0f);
            return;
        }
        float scale = face.ScaleForSize(size);
        (ascent, descent, lineGap) = (face.Ascent * scale, face.Descent * scale, face.LineGap * scale);
    }

    private bool TryMakeFontGlyph(FontFace? face, GlyphSource source, int codepoint, int size, out AtlasGlyph glyph, out bool fitted)
    {
        int index = face?.GlyphIndex(codepoint) ?? 0;
        if (index == 0)
        {
            glyph = default;
            fitted = false;
            return false;
        }

        float scale = face!.ScaleForSize(size);
        face.BitmapBox(index, scale, out int x0, out int y0, out int x1, out int y1);
        float advance = face.Advance(index) * scale;
        int width = x1 - x0, height = y1 - y0;
        fitted = true;
        if (width <= 0 || height <= 0)
        {
            glyph = new AtlasGlyph(source, index, 0, 0, 0, 0, 0, x0, y0, advance);
            return true;
        }

        fitted = TryReserve(width, height, out int page, out int x, out int y);
        if (!fitted)
        {
            glyph = new AtlasGlyph(source, index, 0, 0, 0, 0, 0, x0, y0, advance);
            return true;
        }
        face.Rasterize(index, scale, _pages[page].WritablePixels[(y * PageSize + x)..], width, height, PageSize);
        glyph = new AtlasGlyph(source, index, page, x, y, width, height, x0, y0, advance);
        return true;
    }

    private AtlasGlyph GetBox(int size, out bool fitted)
    {
        if (_glyphs.TryGetValue((BoxKey, size), out AtlasGlyph box))
        {
            fitted = true;
            return box;
        }
        box = MakeBox(size, out fitted);
        if (fitted)
            _glyphs.Add((BoxKey, size), box);
        return box;
    }

    private AtlasGlyph MakeBox(int size, out bool fitted)
    {
        int width = Math.Max(3, (int)MathF.Round(0.5f * size));
        int height = Math.Max(3, (int)MathF.Round(0.7f * size));
        int side = Math.Max(1, (int)MathF.Round(0.1f * size));
        int stroke = Math.Max(1, (int)MathF.Round(size / 16f));
        float advance = width + 2 * side;

        fitted = TryReserve(width, height, out int page, out int x, out int y);
        if (!fitted)
            return new AtlasGlyph(GlyphSource.Box, 0, 0, 0, 0, 0, 0, side, -height, advance);

        Span<byte> pixels = _pages[page].WritablePixels;
        for (int row = 0; row < height; row++)
        {
            Span<byte> line = pixels.Slice((y + row) * PageSize + x, width);
            if (row < stroke || row >= height - stroke)
            {
                line.Fill(255);
                continue;
            }
            line[..stroke].Fill(255);
            line[^stroke..].Fill(255);
        }
        return new AtlasGlyph(GlyphSource.Box, 0, page, x, y, width, height, side, -height, advance);
    }

    /// <summary>Finds room for an image, with its padding, on an existing or a new page.</summary>
    private bool TryReserve(int width, int height, out int page, out int x, out int y)
    {
        int paddedWidth = width + 2 * Padding, paddedHeight = height + 2 * Padding;
        for (page = _pages.Count - 1; page >= 0; page--)
        {
            if (_pages[page].TryAllocate(paddedWidth, paddedHeight, out x, out y))
                return Reserved(page, ref x, ref y, paddedWidth, paddedHeight);
        }

        if (_pages.Count < MaxPages)
        {
            _pages.Add(new AtlasPage(PageSize));
            page = _pages.Count - 1;
            if (_pages[page].TryAllocate(paddedWidth, paddedHeight, out x, out y))
                return Reserved(page, ref x, ref y, paddedWidth, paddedHeight);
        }

        _overflowed = true;
        page = x = y = 0;
        return false;
    }

    private bool Reserved(int page, ref int x, ref int y, int paddedWidth, int paddedHeight)
    {
        _pages[page].MarkDirty(x, y, paddedWidth, paddedHeight);
        x += Padding;
        y += Padding;
        return true;
    }

    public void Dispose()
    {
        _latin?.Dispose();
        _cjk?.Dispose();
    }
}
