namespace Mirvo.Engine.Gui;

/// <summary>
/// One square R8 coverage bitmap of the glyph atlas, filled shelf by shelf, with the region
/// changed since the GPU copy was last updated.
/// </summary>
public sealed class AtlasPage
{
    private readonly byte[] _pixels;
    private readonly List<Shelf> _shelves = [];
    private int _dirtyX0, _dirtyY0, _dirtyX1, _dirtyY1;

    internal AtlasPage(int size)
    {
        Size = size;
        _pixels = new byte[size * size];
        MarkAllDirty();
    }

    /// <summary>Width and height in pixels.</summary>
    public int Size { get; }

    /// <summary>The coverage bytes, one per pixel, rows top first, <see cref="Size"/> bytes per row.</summary>
    public ReadOnlySpan<byte> Pixels => _pixels;

    /// <summary>True when pixels changed since the last <see cref="TryTakeDirty"/>.</summary>
    public bool IsDirty => _dirtyX1 > _dirtyX0;

    internal Span<byte> WritablePixels => _pixels;

    /// <summary>Hands out the bounding box of what changed since the last call and forgets it; false when nothing did.</summary>
    public bool TryTakeDirty(out int x, out int y, out int width, out int height)
    {
        (x, y, width, height) = (_dirtyX0, _dirtyY0, _dirtyX1 - _dirtyX0, _dirtyY1 - _dirtyY0);
        if (!IsDirty)
            return false;
        _dirtyX0 = _dirtyY0 = _dirtyX1 = _dirtyY1 = 0;
        return true;
    }

    /// <summary>
    /// Reserves a <paramref name="width"/> x <paramref name="height"/> area. Prefers a shelf
    /// close to the height so small glyphs do not waste tall shelves; false when the page is full.
    /// </summary>
    internal bool TryAllocate(int width, int height, out int x, out int y)
    {
        int best = -1;
        int slack = Math.Max(2, height / 4);
        for (int i = 0; i < _shelves.Count; i++)
        {
            Shelf shelf = _shelves[i];
            if (shelf.Height >= height && shelf.Height - height <= slack && shelf.Used + width <= Size
                && (best < 0 || shelf.Height < _shelves[best].Height))
                best = i;
        }

        int top = _shelves.Count == 0 ? 0 : _shelves[^1].Y + _shelves[^1].Height;
        if (best < 0 && width <= Size && top + height <= Size)
        {
            _shelves.Add(new Shelf(top, height, 0));
            best = _shelves.Count - 1;
        }

        // Page nearly full: any shelf tall and wide enough beats starting another page.
        for (int i = 0; best < 0 && i < _shelves.Count; i++)
        {
            if (_shelves[i].Height >= height && _shelves[i].Used + width <= Size)
                best = i;
        }

        if (best < 0)
        {
            x = y = 0;
            return false;
        }
        Shelf chosen = _shelves[best];
        (x, y) = (chosen.Used, chosen.Y);
        _shelves[best] = chosen with { Used = chosen.Used + width };
        return true;
    }

    internal void MarkDirty(int x, int y, int width, int height)
    {
        if (!IsDirty)
        {
            (_dirtyX0, _dirtyY0, _dirtyX1, _dirtyY1) = (x, y, x + width, y + height);
            return;
        }
        _dirtyX0 = Math.Min(_dirtyX0, x);
        _dirtyY0 = Math.Min(_dirtyY0, y);
        _dirtyX1 = Math.Max(_dirtyX1, x + width);
        _dirtyY1 = Math.Max(_dirtyY1, y + height);
    }

    /// <summary>Empties the page for reuse; all of it must be uploaded again.</summary>
    internal void Clear()
    {
        Array.Clear(_pixels);
        _shelves.Clear();
        MarkAllDirty();
    }

    private void MarkAllDirty() => (_dirtyX0, _dirtyY0, _dirtyX1, _dirtyY1) = (0, 0, Size, Size);

    private readonly record struct Shelf(int Y, int Height, int Used);
}
