/*
 * Checks how ConsoleToScreen cuts logged messages into lines, how many lines it keeps and how it
 * draws them. The cutting test calls Log on the component directly and reads Text, without running
 * a frame; the drawing test runs frames and inspects the labels the GUI then holds. Each case
 * makes its own engine, so no lines carry over.
 */
using System.Numerics;
using Mirvo.Engine.Gui;
using Mirvo.Engine.Logging;
using Mirvo.Engine.Scene;

namespace Mirvo.Boot.Tests;

public sealed class ConsoleToScreenTests
{
    private static string Repeat(int length) => new('x', length);

    /// <summary>
    /// A line holds at most 120 characters, and a cut that would split a surrogate pair moves one
    /// character forward in the text's favour: 119 x, a two-character emoji and y give 119 and 3,
    /// while 118 x and the emoji fill 120 exactly. A carriage return stays and counts, so "a\r\nb"
    /// gives 2 and 1.
    /// </summary>
    public static TheoryData<string?[], int[]> Splits => new()
    {
        // messages, lengths of the kept lines
        { [""], [0] },
        { [null], [0] },
        { ["a\n"], [1, 0] },
        { ["\n\n"], [0, 0, 0] },
        { ["a\r\nb"], [2, 1] },
        { [Repeat(120)], [120] },
        { [Repeat(121)], [120, 1] },
        { [Repeat(240)], [120, 120] },
        { [Repeat(241)], [120, 120, 1] },
        { [Repeat(119) + "😀" + "y"], [119, 3] },
        { [Repeat(118) + "😀"], [120] },
        { [string.Join('\n', Enumerable.Range(0, 60).Select(i => "x"))], Enumerable.Repeat(1, 50).ToArray() },
        { [.. Enumerable.Repeat("x", 50), "yy"], [.. Enumerable.Repeat(1, 49), 2] },
    };

    [Theory]
    [MemberData(nameof(Splits))]
    public void Messages_are_cut_into_short_lines_and_the_newest_fifty_kept(string?[] messages, int[] lengths)
    {
        var engine = new Mirvo.Engine.Engine(Path.GetTempPath());
        ConsoleToScreen console = new SceneObject("Console", engine).AddComponent<ConsoleToScreen>();

        foreach (string? message in messages)
            console.Log(message, "stack", LogKind.Error);

        string[] lines = console.Text.Split('\n');
        Assert.Equal(lengths, lines.Select(l => l.Length));
        Assert.DoesNotContain("stack", console.Text);
        Assert.All(lines, l => Assert.False(l.Length > 0 && char.IsLowSurrogate(l[0])));
    }

    [Theory]
    [InlineData(8, 10)]
    [InlineData(15, 15)]
    public void It_draws_on_a_stretched_canvas_without_scaling_the_next_component(int fontSize, int drawn)
    {
        var engine = new Mirvo.Engine.Engine(Path.GetTempPath());
        engine.Display.Resize(2400, 400);
        var obj = new SceneObject("Console", engine);
        ConsoleToScreen console = obj.AddComponent<ConsoleToScreen>();
        console.fontSize = fontSize;
        TextLabel after = new SceneObject("After", engine).AddComponent<TextLabel>();
        after.Text = "after";
        engine.RunFrame(0.016);

        engine.Log.Plain("hello");
        engine.RunFrame(0.016);

        GuiLabel drawnConsole = engine.Gui.Labels.Single(l => l.Text.ToString().Contains("hello", StringComparison.Ordinal));
        Assert.Equal(drawn, drawnConsole.Style.FontSize);
        // The console is laid out for 1200 by 800, so a window of 2400 by 400 gives the scales
        // 2400 / 1200 = 2 and 400 / 800 = 0.5.
        Assert.Equal(Matrix4x4.CreateScale(2f, 0.5f, 1f), drawnConsole.Matrix);
        Assert.Equal(Matrix4x4.Identity, engine.Gui.Labels.Single(l => l.Text.ToString() == "after").Matrix);

        // Switching the object off must stop the collecting without clearing the lines gathered
        // before.
        obj.SetActive(false);
        engine.Log.Plain("while off");
        obj.SetActive(true);
        Assert.DoesNotContain("while off", console.Text);
        Assert.Contains("hello", console.Text);
    }
}
