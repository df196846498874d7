/*
 * Tests the cubeRandom component: the box of template copies it builds, the values it writes to
 * their shared materials and the frame-time label it draws. The helpers at the end make a box and
 * templates on a headless engine; a test sets the fields, seeds the engine's generator where the
 * draws matter, and then calls Run. Expected copies come from a second generator with the same
 * seed, which repeats the draws in the same order. The last test loads a real scene instead and
 * measures the label's glyphs at several display sizes.
 */
using System.Globalization;
using System.Numerics;
using Mirvo.Engine;
using Mirvo.Engine.Gui;
using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Rendering;
using Mirvo.Engine.Scene;
using Mirvo.Tests.Shared;

namespace Mirvo.Render.Tests;

public sealed class CubeRandomTests
{
    /// <summary>
    /// Given to both the engine's generator and the replay, which stay in step only while they
    /// start from the same seed.
    /// </summary>
    private const int Seed = 20;

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 8)]
    [InlineData(2, 56)]
    public void The_box_holds_copies_of_the_templates_drawn_for_every_cell_of_a_seeded_generator(int radius, int copies)
    {
        var run = new HeadlessEngine();
        SceneObject[] templates = [Template(run, "A"), Template(run, "B"), Template(run, "C")];
        cubeRandom box = Box(run, templates, radius);
        // Seeding has to come before Run, because the box draws its templates during the run.
        run.Engine.Random.Seed(Seed);

        run.Run();

        // Every cell draws a template, placed or not: n² for the floor and n² for each upper layer.
        int n = 2 * Math.Max(radius, 0);
        // Repeats the box's draws one for one. A single draw more or less in the component would
        // shift the names that follow it.
        var replay = new RandomSource();
        replay.Seed(Seed);
        var expected = new List<string>();
        for (int cell = 0; cell < n * n; cell++)
            expected.Add(templates[replay.Range(0, templates.Length)].Name);
        for (int layer = 1; layer < n; layer++)
        {
            for (int i = 0; i < n; i++)
            {
                for (int j = 0; j < n; j++)
                {
                    // Drawn before the border test, because a cell left empty inside the box uses
                    // up a random number too.
                    string drawn = templates[replay.Range(0, templates.Length)].Name;
                    // The top layer is full and the layers below it keep only their rim. For
                    // radius 2, n is 4: 16 for the floor, 12 + 12 for layers 1 and 2, and 16 for
                    // the top make 56. For radius 1 every cell lies on the rim, giving 4 + 4 = 8.
                    if (layer == n - 1 || i == 0 || i == n - 1 || j == 0 || j == n - 1)
                        expected.Add(drawn);
                }
            }
        }
        // Checks the replay itself against the hand-counted number, so that a mistake in the loops
        // above cannot go unnoticed.
        Assert.Equal(copies, expected.Count);
        Assert.Equal(expected, box.Transform.Children.Select(c => c.Owner.Name));
        // Equal next values show that both generators have used the same number of draws,
        // including those for cells left empty.
        Assert.Equal(replay.Value, run.Engine.Random.Value);
        Assert.Empty(run.Log.Texts);
    }

    [Fact]
    public void With_radius_1_the_floor_is_centred_in_x_and_lies_one_cell_towards_minus_z_at_height_0()
    {
        var run = new HeadlessEngine();
        cubeRandom box = Box(run, [Template(run, "A")], radius: 1);
        // The height of 5 is there to be ignored: the expected layers lie at 0 and 1.
        box.centerPos = new Vector3(0, 5, 0);

        run.Run();

        Vector3[] positions = box.Transform.Children.Select(c => c.Position).ToArray();
        // The order counts too: z runs fastest, then x, then the layer. Both x values lie evenly
        // around 0, while z is shifted by -1, from ±0.5 to -1.5 and -0.5.
        Assert.Equal([new(-0.5f, 0, -1.5f), new(-0.5f, 0, -0.5f), new(0.5f, 0, -1.5f), new(0.5f, 0, -0.5f)], positions[..4]);
        Assert.Equal([new(-0.5f, 1, -1.5f), new(-0.5f, 1, -0.5f), new(0.5f, 1, -1.5f), new(0.5f, 1, -0.5f)], positions[4..]);
    }

    [Fact]
    public void The_shared_materials_get_the_gradient_and_follow_the_tracked_object_once_there_is_one_over_the_shorter_of_both_lists()
    {
        var run = new HeadlessEngine();
        SceneObject a = Template(run, "A"), b = Template(run, "B");
        // The null at index 0 stands for a template that was never assigned; it can still be
        // drawn.
        cubeRandom box = Box(run, [null, a, b], radius: 1);
        box.color2 = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        box.colorTwoPercent = 0.25f;
        box.gradientDistance = 6f;
        Material materialA = Material(a), materialB = Material(b);
        run.Engine.Random.Seed(Seed);

        run.Run();

        // The missing template is never copied: the cells that drew it stay empty.
        var replay = new RandomSource();
        replay.Seed(Seed);
        // At radius 1 all 8 cells are on the rim, so the expected count is simply the draws that
        // did not hit index 0.
        Assert.Equal(Enumerable.Range(0, 8).Count(_ => replay.Range(0, 3) != 0), box.Transform.Children.Count);
        // Copies use the template's material instance itself, which is why setting one material
        // reaches all of its copies.
        Assert.All(box.Transform.Children, c => Assert.Same(c.Owner.Name == "A" ? materialA : materialB, c.Owner.GetComponent<MeshDrawer>()!.Material));
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 0.4f), materialA.GetVector(ShaderIds.Get("_Color2")));
        Assert.Equal(0.25f, materialB.GetFloat(ShaderIds.Get("_ColorPercent1")));
        Assert.Equal(6f, materialB.GetFloat(ShaderIds.Get("_Distance")));
        // Nothing tracked: the frames leave the materials as the start set them.
        Assert.False(materialA.TryGet(ShaderIds.Get("_GradientCenter"), out _));

        var human = new SceneObject("Human", run.Engine);
        // The object has no parent, so its local position is also its world position.
        human.Transform.LocalPosition = new Vector3(1, 2, 3);
        box.humanPos = human.Transform;
        run.Run();

        Assert.Equal(new Vector4(1, 2, 3, 0), materialB.GetVector(ShaderIds.Get("_GradientCenter")));

        // The list now has two entries, against three at the start. A keeps index 1 and goes on
        // following, while B's index 2 lies past the shorter list, so B keeps its old centre.
        box.cube = [null, a];
        human.Transform.LocalPosition = new Vector3(4, 5, 6);
        run.Run();

        Assert.Equal(new Vector4(4, 5, 6, 0), materialA.GetVector(ShaderIds.Get("_GradientCenter")));
        Assert.Equal(new Vector4(1, 2, 3, 0), materialB.GetVector(ShaderIds.Get("_GradientCenter")));
        Assert.Empty(run.Log.Texts);
    }

    [Fact]
    public void The_label_shows_the_smoothed_frame_time_in_the_invariant_culture_and_0_fps_before_a_frame_time()
    {
        CultureInfo culture = CultureInfo.CurrentCulture;
        // German writes a decimal comma, so text formatted with the current culture would read
        // "0,0 ms" and fail.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            var run = new HeadlessEngine();
            cubeRandom box = Box(run, [], radius: 2);

            // With no time elapsed the average stays 0, and the label must show 0 fps instead of
            // the result of dividing by zero.
            run.Run(3, frameTime: 0);
            GuiLabel label = Assert.Single(run.Engine.Gui.Labels);
            Assert.Equal("0.0 ms (0 fps)", label.Text.ToString());
            Assert.Equal((50f, 20f, 1280f), (label.Rect.X, label.Rect.Y, label.Rect.XMax));
            Assert.Equal(720 * 0.02f, label.Rect.Height, 3);
            Assert.Equal((TextAnchor.UpperLeft, 24, Color.White), (label.Style.Alignment, label.Style.FontSize, label.Style.TextColor));

            // The average starts from the 0 left by the three frames before, and each frame moves
            // it a tenth of the way towards 50 ms.
            run.Run(10, frameTime: 0.05);
            // k frames of a constant t give t × (1 − 0.9^k): 32.6 ms, 30.7 fps after ten of 50 ms.
            float smoothed = 0.05f * (1f - MathF.Pow(0.9f, 10));
            Assert.Equal(string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", smoothed * 1000f, 1f / smoothed), run.Engine.Gui.Labels[0].Text.ToString());
            // The literal pins the format as well: the rate is rounded from 30.7 to 31 and shows
            // no decimal point.
            Assert.Equal("32.6 ms (31 fps)", run.Engine.Gui.Labels[0].Text.ToString());
            Assert.Empty(box.Transform.Children);
        }
        finally
        {
            // Restored even if an assertion throws, so the German culture does not leak into later
            // tests on this thread.
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Theory]
    [InlineData(900, 700)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_demo_boxs_label_stays_in_the_top_right_corner_clear_of_the_console_and_the_frame_time_overlay(int width, int height)
    {
        using RenderScene scene = RenderScene.Recording(RenderSceneContent.Empty);
        scene.Engine.Types.Add(typeof(cubeRandom).Assembly);
        scene.Engine.LoadScene("demo-scene-effects");
        scene.Engine.Display.Resize(width, height);
        using var atlas = GlyphAtlas.ForSystemFonts(new Mirvo.Engine.Logging.EngineLog());
        var layout = new TextLayout(atlas);

        scene.RenderFrame(30);

        GuiLabel label = Assert.Single(scene.Engine.Gui.Labels);
        // The label's rectangle does not tell where its glyphs end up, so the text is laid out and
        // the quads are measured.
        layout.Layout(label.Text.Span, label.Rect, label.Style.Alignment, label.Style.FontSize);
        // Needed for the bounds below: with no quads, the starting extremes would pass those
        // comparisons without proving anything.
        Assert.False(layout.Quads.IsEmpty);
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        foreach (GlyphQuad quad in layout.Quads)
            (left, top, right, bottom) = (MathF.Min(left, quad.X0), MathF.Min(top, quad.Y0), MathF.Max(right, quad.X1), MathF.Max(bottom, quad.Y1));
        // The console's canvas ends at 810 of 1200 across and 380 of 800 down; the overlay starts at half height.
        Assert.True(left >= label.Rect.X && left > width * 810f / 1200f && right <= width, $"{label.Text} spans x {left} to {right} of {width}");
        // The halving is a whole-number division, so the text has to end above 350, 360 and 540
        // for the three heights tested.
        Assert.True(top >= 0 && bottom <= label.Rect.YMax && bottom < height / 2, $"{label.Text} spans y {top} to {bottom} of {height}");
        Assert.True(label.Rect.X >= 0 && label.Rect.XMax <= width && label.Rect.Y >= 0 && label.Rect.YMax <= height, $"{label.Rect} leaves {width}x{height}");
    }

    /// <summary>
    /// Sets the fields before the caller's first Run, which is when the box is built from them.
    /// </summary>
    private static cubeRandom Box(HeadlessEngine run, SceneObject?[] templates, int radius)
    {
        cubeRandom box = new SceneObject("Box", run.Engine).AddComponent<cubeRandom>();
        box.cube = templates;
        box.radius = radius;
        return box;
    }

    /// <summary>A template with its own material, kept out of sight under a switched-off parent as a scene file would.</summary>
    private static SceneObject Template(HeadlessEngine run, string name)
    {
        var shelf = new SceneObject("Shelf " + name, run.Engine);
        shelf.SetActive(false);
        var template = new SceneObject(name, run.Engine);
        // Only the shelf is switched off; the template is hidden through its parent and is not
        // switched off itself.
        template.Transform.SetParent(shelf.Transform);
        // Each template gets a material instance of its own, named after it, so a test can tell by
        // identity which template a copy came from.
        template.AddComponent<MeshDrawer>().Material = new Material(run.Engine.Rendering.CreateEngineMaterial("Mirvo/Unlit")!.Shader, name);
        return template;
    }

    private static Material Material(SceneObject template) => template.GetComponent<MeshDrawer>()!.Material!;
}
