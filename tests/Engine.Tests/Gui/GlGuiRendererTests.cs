/*
 * Draws labels with `GlGuiRenderer` on an offscreen GL context and checks the pixels read back.
 * Work that touches GL goes through gl.Run, which hands the test a window and returns the result;
 * the assertions then run on plain byte arrays. Most tests draw through DrawOnBlack, with Cells
 * and LitBounds reducing a frame to the parts compared. Text is light on black, so the red channel
 * alone tells where something was drawn.
 */
using System.Numerics;
using Mirvo.Engine.Gui;
using Mirvo.Engine.Logging;
using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Platform;
using Mirvo.Tests.Shared;
using Silk.NET.OpenGL;

namespace Mirvo.Engine.Tests.Gui;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, so they take turns on the
/// shared GL context.
/// </summary>
[Collection(OpenGlCollection.Name)]
public sealed class GlGuiRendererTests(OffscreenGl gl)
{
    /// <summary>
    /// Used as both width and height, and as the row length when indexing pixels: pixel (x, y)
    /// starts at byte (y * Size + x) * 4.
    /// </summary>
    private const int Size = OffscreenGl.Width;

    [Fact]
    public void A_label_lights_pixels_inside_its_rectangle_only_whatever_state_was_left_and_leaves_known_state()
    {
        var rect = new Rect(20, 30, 200, 60);
        var label = new GuiLabel(rect, "Mirvo 1.0", Style(24, Color.White, TextAnchor.MiddleCenter), Matrix4x4.Identity);
        var other = new GuiLabel(rect, "Other", Style(24, Color.White, TextAnchor.MiddleCenter), Matrix4x4.Identity);

        var (pixels, again, changed, stateKept) = gl.Run(window =>
        {
            GL g = window.Gl;
            using var renderer = new GlGuiRenderer(g, new EngineLog());
            byte[] Frame(GuiLabel shown)
            {
                // Cleared before the awkward state is set, because glClear obeys the scissor test
                // and the colour mask.
                Clear(g);
                // What a renderer before may leave behind.
                g.Enable(EnableCap.DepthTest);
                g.Enable(EnableCap.ScissorTest);
                g.Disable(EnableCap.Blend);
                g.ColorMask(true, false, false, false);
                g.Viewport(1, 2, 30, 40);
                renderer.Draw([shown], Size, Size);
                // Undone so that the next frame's Clear covers the whole target. Blending and the
                // colour mask stay as the renderer leaves them.
                g.Disable(EnableCap.DepthTest);
                g.Disable(EnableCap.ScissorTest);
                g.Viewport(0, 0, Size, Size);
                return window.ReadBackBuffer(out _, out _);
            }

            // The same label twice, then another text in the same rectangle: the repeat must match
            // the first frame, and the third must differ, so an old layout cannot be shown for new
            // text.
            byte[] first = Frame(label);
            byte[] cached = Frame(label);
            byte[] relaid = Frame(other);
            g.GetInteger(GetPName.CurrentProgram, out int program);
            g.GetInteger(GetPName.UnpackRowLength, out int rowLength);
            // Read after the last Draw. Blending off, no program bound and a row length of 0 are
            // GL's defaults, which later GL code may count on.
            bool kept = !g.IsEnabled(EnableCap.Blend) && program == 0 && rowLength == 0;
            return (first, cached, relaid, kept);
        });

        Assert.Equal(pixels, again);
        Assert.NotEqual(pixels, changed);
        Assert.True(stateKept);
        int inside = 0, outside = 0, brightest = 0;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                int red = pixels[(y * Size + x) * 4];
                if (red == 0)
                    continue;
                if (rect.Contains(x, y))
                    inside++;
                else
                    outside++;
                brightest = Math.Max(brightest, red);
            }
        }
        // A lower bound well above zero keeps a blank frame from passing, which the check for no
        // pixels outside would allow.
        Assert.True(inside > 50, $"{inside} lit pixels inside the rectangle");
        Assert.Equal(0, outside);
        Assert.Equal(255, brightest); // white stays white
    }

    [Fact]
    public void The_linear_style_colour_is_written_as_srgb()
    {
        // A full block covers its middle completely, so the pixel there is the colour itself.
        var label = new GuiLabel(new Rect(50, 50, 100, 100), "\u2588", Style(64, new Color(0.5f, 0.5f, 0.5f)), Matrix4x4.Identity);

        byte[] pixels = DrawOnBlack(label);

        // Column 65, row 90 is 15 pixels right of and 40 below the label's corner, inside the
        // block. Written without conversion, 0.5 would read about 128 and fall outside the range.
        Assert.InRange(pixels[(90 * Size + 65) * 4], 186, 190); // linear 0.5 is sRGB 188
    }

    [CjkFontFact]
    public void Cjk_text_draws_its_own_glyphs_not_boxes()
    {
        Rect rect = new(8, 8, 240, 60);
        byte[] cjk = DrawOnBlack(new GuiLabel(rect, "当前版本", Style(48, Color.White), Matrix4x4.Identity));
        byte[] boxes = DrawOnBlack(new GuiLabel(rect, "\U0010FFFD\U0010FFFD\U0010FFFD\U0010FFFD", Style(48, Color.White), Matrix4x4.Identity));

        // Boxes are four copies of one image; the four characters are four different ones.
        using var boxOnly = new GlyphAtlas(FontLookup.Missing("none"), FontLookup.Missing("none"), new EngineLog());
        byte[][] cjkCells = Cells(cjk, 4, 48, 48);
        // The box's advance need not equal the font size, so it is measured on an atlas without
        // fonts. A wrong step would cut the boxes at shifting places, and cells 0 and 3 would not
        // match.
        byte[][] boxCells = Cells(boxes, 4, (int)boxOnly.GetGlyph(0x10FFFD, 48).Advance, 48);
        Assert.Equal(boxCells[0], boxCells[3]);
        for (int i = 0; i < 4; i++)
        {
            Assert.Contains(cjkCells[i], b => b != 0);
            Assert.NotEqual(boxCells[0], cjkCells[i]);
            for (int j = i + 1; j < 4; j++)
                Assert.NotEqual(cjkCells[i], cjkCells[j]);
        }
    }

    [Fact]
    public void The_label_matrix_scales_it_on_screen()
    {
        var rect = new Rect(10, 10, 100, 30);
        GuiStyle style = Style(20, Color.White);
        var (x0, y0, x1, y1) = LitBounds(DrawOnBlack(new GuiLabel(rect, "Hi", style, Matrix4x4.Identity)));
        var (sx0, sy0, sx1, sy1) = LitBounds(DrawOnBlack(new GuiLabel(rect, "Hi", style, Matrix4x4.CreateScale(2f, 2f, 1f))));

        Assert.InRange(sx0, 2 * x0 - 2, 2 * x0 + 2);
        Assert.InRange(sy0, 2 * y0 - 2, 2 * y0 + 2);
        // The bounds are inclusive, so a doubled extent comes out one more than twice the old one:
        // 10 lit pixels span 9, and 20 span 19 = 2 * 9 + 1. That is why the upper limit is 3 and
        // the lower 2.
        Assert.InRange(sx1 - sx0, 2 * (x1 - x0) - 2, 2 * (x1 - x0) + 3);
        Assert.InRange(sy1 - sy0, 2 * (y1 - y0) - 2, 2 * (y1 - y0) + 3);
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        // Two sizes, two scripts, a line break and a scaled matrix take the measured frame through
        // several paths of layout and drawing.
        GuiLabel[] labels =
        [
            new(new Rect(0, 0, 256, 40), "Frame 1 当前版本", Style(16, Color.White), Matrix4x4.Identity),
            new(new Rect(0, 40, 256, 40), "second\nlabel", Style(12, Color.Black, TextAnchor.LowerRight), Matrix4x4.CreateScale(0.5f, 0.5f, 1f)),
        ];

        long allocated = gl.Run(window =>
        {
            using var renderer = new GlGuiRenderer(window.Gl, new EngineLog());
            // The first draw pays for glyphs, layouts and buffers; the second, with the same
            // labels, is the one measured.
            renderer.Draw(labels, Size, Size);
            // The counter belongs to the current thread, so both readings are taken inside the
            // delegate, on the thread that draws.
            long before = GC.GetAllocatedBytesForCurrentThread();
            renderer.Draw(labels, Size, Size);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        });

        Assert.Equal(0, allocated);
    }

    private static GuiStyle Style(int fontSize, Color color, TextAnchor alignment = TextAnchor.UpperLeft) =>
        new() { FontSize = fontSize, TextColor = color, Alignment = alignment };

    /// <summary>
    /// Each call has a renderer of its own, so no glyph or layout carries over between the pictures
    /// being compared.
    /// </summary>
    private byte[] DrawOnBlack(GuiLabel label) => gl.Run(window =>
    {
        using var renderer = new GlGuiRenderer(window.Gl, new EngineLog());
        Clear(window.Gl);
        renderer.Draw([label], Size, Size);
        return window.ReadBackBuffer(out _, out _);
    });

    private static void Clear(GL g)
    {
        g.ClearColor(0f, 0f, 0f, 1f);
        g.Clear(ClearBufferMask.ColorBufferBit);
    }

    /// <summary>The red channel of <paramref name="count"/> cells <paramref name="step"/> pixels apart along a line of text at (8, 8).</summary>
    private static byte[][] Cells(byte[] pixels, int count, int step, int em)
    {
        // Half an em more than the font size leaves room for parts below the line: 48 gives 72
        // rows, from row 8 to row 79.
        int height = em + em / 2;
        var cells = new byte[count][];
        for (int c = 0; c < count; c++)
        {
            cells[c] = new byte[step * height];
            for (int y = 0; y < height; y++)
            {
                // With a step of 48, cell 1 starts at column 8 + 48 = 56.
                for (int x = 0; x < step; x++)
                    cells[c][y * step + x] = pixels[((8 + y) * Size + 8 + c * step + x) * 4];
            }
        }
        return cells;
    }

    /// <summary>
    /// The smallest rectangle around the pixels with any red, both corners inclusive; fails the
    /// test when there are none.
    /// </summary>
    private static (int X0, int Y0, int X1, int Y1) LitBounds(byte[] pixels)
    {
        // Starts inside out, so the first lit pixel sets all four values, and x1 is still -1 if
        // none was found.
        int x0 = Size, y0 = Size, x1 = -1, y1 = -1;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                if (pixels[(y * Size + x) * 4] == 0)
                    continue;
                (x0, y0, x1, y1) = (Math.Min(x0, x), Math.Min(y0, y), Math.Max(x1, x), Math.Max(y1, y));
            }
        }
        Assert.True(x1 >= 0, "nothing was drawn");
        return (x0, y0, x1, y1);
    }
}
