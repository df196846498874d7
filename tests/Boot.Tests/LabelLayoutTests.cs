/*
 * Boots the scene through BootHarness and measures where its labels draw, first on the splash and
 * again once the game has logged its callback answer. For each window size AssertLaidOut resizes
 * the display, runs a frame and turns every label into one box in window pixels: the bounds of its
 * glyphs from Ink, or the whole rectangle for the console, carried through the label's matrix by
 * Transform. Every box must lie inside the window and no two may overlap.
 */
using System.Numerics;
using Mirvo.Engine.Gui;
using Mirvo.Engine.Logging;
using Mirvo.Engine.Mathematics;

namespace Mirvo.Boot.Tests;

/// <summary>
/// Every label of the boot scene and the demo game stays inside the window and clear of the others
/// at any of the window sizes people use, before the game starts (the splash) and after.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public sealed class LabelLayoutTests
{
    /// <summary>
    /// Against the console's 1200 by 800 canvas these sizes shrink both axes, stretch one and
    /// shrink the other, and stretch both.
    /// </summary>
    private static readonly (int Width, int Height)[] Sizes = [(900, 700), (1280, 720), (1920, 1080)];

    [Fact]
    public void Labels_stay_inside_the_window_and_apart_at_three_sizes_on_the_splash_and_in_the_game()
    {
        using var boot = new BootHarness();
        using var atlas = GlyphAtlas.ForSystemFonts(new EngineLog());
        var layout = new TextLayout(atlas);
        boot.Start();
        boot.RunFrames(1);
        foreach ((int width, int height) in Sizes)
            AssertLaidOut(boot, layout, width, height, expectedLabels: 3); // splash title, frame time, console

        // The game's labels appear only after start-up has gone through, so the test waits for
        // this late log line; if it does not come in time, the whole log becomes the failure
        // message.
        Assert.True(boot.RunUntil(() => boot.Logged("answer for QZCombineBridgeCallback.QZCombineLoginCallback")), string.Join("\n", boot.Sink.Texts));
        boot.RunFrames(2);
        foreach ((int width, int height) in Sizes)
            AssertLaidOut(boot, layout, width, height, expectedLabels: 6); // title, hint, status, version, frame time, console
    }

    private static void AssertLaidOut(BootHarness boot, TextLayout layout, int width, int height, int expectedLabels)
    {
        boot.Engine.Display.Resize(width, height);
        // The labels are drawn for the window size of their frame, so without this frame the old
        // size would be measured.
        boot.RunFrames(1);
        IReadOnlyList<GuiLabel> labels = boot.Engine.Gui.Labels;
        Assert.Equal(expectedLabels, labels.Count);

        var boxes = new List<(string Name, Rect Box)>();
        foreach (GuiLabel label in labels)
        {
            string name = $"'{label.Text.ToString().Split('\n')[^1]}' at {width}x{height}";
            Rect rect = Transform(label.Rect, label.Matrix);
            AssertInside(rect, width, height, name + " (its rectangle)");
            if (IsConsole(label))
            {
                // The console's own canvas rectangle; its lines may run past it once there are many.
                AssertClose(new Rect(10f * width / 1200, 10f * height / 800, 800f * width / 1200, 370f * height / 800), rect, name);
                // The console enters the overlap check with its full rectangle, so a label over an
                // empty part of it fails too.
                boxes.Add((name, rect));
                continue;
            }
            // The overlay is recognised by its font size, so any other label of size 36 would be
            // held to this rectangle as well. The arithmetic is in whole numbers: at 900x700 the
            // top is 350 and the height 700 * 2 / 100 = 14.
            if (label.Style.FontSize == 36)
                Assert.Equal(new Rect(0, height / 2, width, height * 2 / 100), rect); // the frame-time overlay's own rectangle
            // Overlap is judged by glyphs because a label's rectangle can be far larger than its
            // text; the overlay's spans the whole window width.
            Rect ink = Transform(Ink(layout, label), label.Matrix);
            AssertInside(ink, width, height, name);
            boxes.Add((name, ink));
        }
        for (int i = 0; i < boxes.Count; i++)
        {
            for (int j = i + 1; j < boxes.Count; j++)
                Assert.False(Overlap(boxes[i].Box, boxes[j].Box), $"{boxes[i].Name} {boxes[i].Box} overlaps {boxes[j].Name} {boxes[j].Box}");
        }
    }

    /// <summary>
    /// Relies on the console being the one label drawn with a scale. At a window of exactly
    /// 1200x800 that scale would be 1 and the console would pass for an ordinary label, so that
    /// size cannot join the list.
    /// </summary>
    private static bool IsConsole(GuiLabel label) => label.Matrix != Matrix4x4.Identity;

    /// <summary>The box around the glyphs the label draws, before its matrix.</summary>
    private static Rect Ink(TextLayout layout, GuiLabel label)
    {
        layout.Layout(label.Text.Span, label.Rect, label.Style.Alignment, label.Style.FontSize);
        ReadOnlySpan<GlyphQuad> quads = layout.Quads;
        Assert.False(quads.IsEmpty, $"'{label.Text}' draws no glyphs");
        // The bounds start inside out so that the first glyph sets all four edges; the check above
        // keeps these extreme values from being returned when there is no glyph.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (GlyphQuad q in quads)
        {
            (x0, y0, x1, y1) = (MathF.Min(x0, q.X0), MathF.Min(y0, q.Y0), MathF.Max(x1, q.X1), MathF.Max(y1, q.Y1));
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// Maps two opposite corners, which is enough for a matrix that moves or scales by positive
    /// factors; a rotated or mirrored rectangle would need all four.
    /// </summary>
    private static Rect Transform(Rect rect, Matrix4x4 matrix)
    {
        Vector2 min = Vector2.Transform(new Vector2(rect.X, rect.Y), matrix);
        Vector2 max = Vector2.Transform(new Vector2(rect.XMax, rect.YMax), matrix);
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>
    /// The tolerance absorbs float rounding in scaled edges, such as 10 * 1280 / 1200 = 10.666...
    /// </summary>
    private static void AssertClose(Rect expected, Rect actual, string name) =>
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f &&
            MathF.Abs(expected.XMax - actual.XMax) < 0.01f && MathF.Abs(expected.YMax - actual.YMax) < 0.01f, $"{name}: {actual} is not {expected}");

    private static void AssertInside(Rect box, int width, int height, string name) =>
        Assert.True(box.X >= 0 && box.Y >= 0 && box.XMax <= width && box.YMax <= height, $"{name} {box} is not inside {width}x{height}");

    /// <summary>
    /// The comparisons are strict, so boxes that merely touch, one ending at 100 where the next
    /// begins, do not overlap.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
