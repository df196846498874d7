/*
 * Tests VoronoiDiagram, which colours a texture by nearest centre or by distance to it, both
 * through its static index lookup and by running the component in a headless engine. Generate sets
 * up the component, seeds the engine's random generator and returns the texture found on the
 * material together with the log. The tests then replay the same seed in a RandomSource of their
 * own to work out the centres and colours to expect. The replay must therefore draw its numbers in
 * the same order as the component does.
 */
using System.Numerics;
using Mirvo.Engine;
using Mirvo.Engine.Logging;
using Mirvo.Engine.Rendering;
using Mirvo.Engine.Scene;
using Mirvo.Tests.Shared;

namespace Mirvo.Render.Tests;

public sealed class VoronoiDiagramTests
{
    /// <summary>
    /// Shared by Generate and the replays; the expected pixels hold because both start from this
    /// seed.
    /// </summary>
    private const int Seed = 3;

    /// <summary>
    /// Point (9,1) is 1.4 from centre 1 and 5.7 from centre 0. Point (5,0) is exactly 5 from both
    /// centre 0 and centre 1, and the lower index wins.
    /// </summary>
    [Theory]
    [InlineData(5f, 5f, 0)]
    [InlineData(9f, 1f, 1)]
    [InlineData(2f, 8f, 2)]
    [InlineData(5f, 0f, 0)]
    public void A_pixel_belongs_to_its_nearest_centre_and_a_tie_to_the_one_drawn_first(float x, float y, int expected)
    {
        Vector2[] centres = [new(5, 5), new(10, 0), new(0, 10)];

        Assert.Equal(expected, VoronoiDiagram.GetClosestCentroidIndex(new Vector2(x, y), centres));
    }

    [Fact]
    public void Without_centres_the_first_index_is_given()
    {
        Assert.Equal(0, VoronoiDiagram.GetClosestCentroidIndex(new Vector2(3, 4), []));
    }

    [Fact]
    public void Flat_regions_take_the_colours_drawn_after_their_centres_from_the_seeded_generator()
    {
        (ImageTexture? texture, _) = Generate(16, 8, regions: 2, byDistance: false);

        var replay = new RandomSource();
        replay.Seed(Seed);
        var centres = new Vector2[2];
        var colours = new byte[2][];
        for (int k = 0; k < 2; k++)
        {
            // The draws are interleaved: x, y, then red, green and blue for one region before the
            // next begins. Drawing both centres first would shift the sequence and give other
            // colours.
            centres[k] = new Vector2(replay.Range(0, 16), replay.Range(0, 8));
            colours[k] = [Byte(replay.Value), Byte(replay.Value), Byte(replay.Value), 255];
        }
        for (int y = 0; y < 8; y++)
        {
            for (int x = 0; x < 16; x++)
                Assert.Equal(colours[VoronoiDiagram.GetClosestCentroidIndex(new Vector2(x, y), centres)], Pixel(texture, x, y));
        }
        Assert.Equal((16, 8, FilterMode.Point, TextureFormat.Rgba8Srgb), (texture!.Width, texture.Height, texture.Filter, texture.Format));
    }

    [Fact]
    public void One_region_fills_the_texture_with_one_colour_or_a_field_from_black_at_its_centre_to_white_at_the_farthest_pixel()
    {
        (ImageTexture? flat, _) = Generate(9, 5, regions: 1, byDistance: false);
        // Walks all 45 pixels of the 9x5 texture: i = 13 is x 4, y 1.
        Assert.All(Enumerable.Range(0, 45), i => Assert.Equal(Pixel(flat, 0, 0), Pixel(flat, i % 9, i / 9)));

        (ImageTexture? field, _) = Generate(9, 5, regions: 1, byDistance: true);
        var replay = new RandomSource();
        replay.Seed(Seed);
        var centre = new Vector2(replay.Range(0, 9), replay.Range(0, 5));
        // The point of a rectangle farthest from any point is one of its corners, so comparing
        // four pixels is enough.
        Vector2 farthest = new[] { new Vector2(0, 0), new Vector2(8, 0), new Vector2(0, 4), new Vector2(8, 4) }.MaxBy(c => Vector2.Distance(c, centre));
        // Distance 0 gives black, and the largest distance in the texture gives full white.
        Assert.Equal([0, 0, 0, 255], Pixel(field, (int)centre.X, (int)centre.Y));
        Assert.Equal([255, 255, 255, 255], Pixel(field, (int)farthest.X, (int)farthest.Y));
    }

    /// <summary>
    /// The single pixel is its own centre, so both its distance and the largest distance are 0.
    /// Dividing one by the other would give NaN.
    /// </summary>
    [Fact]
    public void A_field_whose_largest_distance_is_0_is_black_not_undefined()
    {
        (ImageTexture? field, _) = Generate(1, 1, regions: 1, byDistance: true);

        Assert.Equal([0, 0, 0, 255], Pixel(field, 0, 0));
    }

    [Theory]
    [InlineData(0, 8, 8)]
    [InlineData(-2, 8, 8)]
    [InlineData(3, 0, 8)]
    [InlineData(3, 8, -1)]
    public void Without_a_region_or_with_a_size_that_is_not_positive_one_warning_is_written_and_no_texture_made(int regions, int width, int height)
    {
        (ImageTexture? texture, MemoryLogSink log) = Generate(width, height, regions, byDistance: false);

        Assert.Null(texture);
        // The warning has to be the sole log entry, and its text has to carry the rejected
        // numbers.
        LogEntry warning = Assert.Single(log.Entries);
        Assert.Equal(LogKind.Warning, warning.Kind);
        Assert.Contains($"{regions} region(s) at {width}x{height}", warning.Text, StringComparison.Ordinal);
    }

    private static (ImageTexture? Texture, MemoryLogSink Log) Generate(int width, int height, int regions, bool byDistance)
    {
        var run = new HeadlessEngine();
        Material material = run.Engine.Rendering.CreateEngineMaterial("Mirvo/Unlit")!;
        VoronoiDiagram diagram = new SceneObject("Voronoi", run.Engine).AddComponent<VoronoiDiagram>();
        diagram.imageDim = new PixelSize(width, height);
        diagram.regionAmount = regions;
        diagram.drawByDistance = byDistance;
        diagram.material = material;
        // Seeded last before the run, so random numbers drawn during setup can't shift the
        // sequence the replays depend on.
        run.Engine.Random.Seed(Seed);
        run.Run();
        // The result is read back from the material's _BaseMap slot, which stays null when the
        // component assigns no texture.
        return ((ImageTexture?)material.GetTexture(ShaderIds.Get("_BaseMap")), run.Log);
    }

    /// <summary>
    /// Four bytes per pixel, row after row: at width 9, pixel (4,1) is bytes 52 to 55.
    /// </summary>
    private static byte[] Pixel(ImageTexture? texture, int x, int y) => texture!.Bytes![((y * texture.Width + x) * 4)..((y * texture.Width + x) * 4 + 4)];

    /// <summary>
    /// Has to round as the component does; cutting off the fraction instead would turn 0.999 into
    /// 254 rather than 255.
    /// </summary>
    private static byte Byte(float channel) => (byte)MathF.Round(channel * 255f);
}
