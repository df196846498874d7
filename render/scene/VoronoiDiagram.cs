using System.Numerics;
using Mirvo.Engine;
using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Rendering;
using Mirvo.Engine.Scene;

namespace Mirvo.Render;

/// <summary>
/// Makes, at start, a Voronoi texture of <see cref="imageDim"/> pixels around
/// <see cref="regionAmount"/> random centres (flat random colours per region, or with
/// <see cref="drawByDistance"/> a grey distance field: black at a centre, white at the pixel farthest
/// from its nearest centre) and sets it as "_BaseMap" of <see cref="material"/>. Random numbers come
/// from the engine's generator, so a seeded engine makes the same texture.
/// <para>
/// Without a material nothing is done; without a region or with a size that is not positive the
/// component writes one warning and makes no texture.
/// </para>
/// </summary>
public sealed class VoronoiDiagram : Component
{
    /// <summary>The texture's width (x) and height (y) in pixels.</summary>
    public PixelSize imageDim;

    /// <summary>The number of regions (centres).</summary>
    public int regionAmount;

    /// <summary>A grey distance field instead of flat region colours.</summary>
    public bool drawByDistance;

    /// <summary>Receives the texture as "_BaseMap".</summary>
    public Material? material;

    /// <summary>Makes the texture and hands it to the material.</summary>
    protected override void OnStarted()
    {
        if (material is null)
            return;
        if (regionAmount < 1 || imageDim.x <= 0 || imageDim.y <= 0)
        {
            Engine.Log.Warning($"VoronoiDiagram on '{Name}' needs at least one region and a positive size, not {regionAmount} region(s) at {imageDim.x}x{imageDim.y}; no texture is made.", this);
            return;
        }
        material.SetTexture("_BaseMap", drawByDistance ? GetDiagramByDistance() : GetDiagram());
    }

    private ImageTexture GetDiagram()
    {
        var regionColors = new Color[regionAmount];
        Vector2[] centroids = DrawCentroids(regionColors);
        var pixels = new Color[imageDim.x * imageDim.y];
        for (int y = 0; y < imageDim.y; y++)
        {
            for (int x = 0; x < imageDim.x; x++)
                pixels[y * imageDim.x + x] = regionColors[GetClosestCentroidIndex(new Vector2(x, y), centroids)];
        }
        return GetImageFromColorArray(pixels);
    }

    private ImageTexture GetDiagramByDistance()
    {
        Vector2[] centroids = DrawCentroids(null);
        var distances = new float[imageDim.x * imageDim.y];
        float largest = float.MinValue;
        for (int y = 0; y < imageDim.y; y++)
        {
            for (int x = 0; x < imageDim.x; x++)
            {
                var pixel = new Vector2(x, y);
                float distance = Vector2.Distance(pixel, centroids[GetClosestCentroidIndex(pixel, centroids)]);
                distances[y * imageDim.x + x] = distance;
                largest = MathF.Max(largest, distance);
            }
        }
        var pixels = new Color[distances.Length];
        for (int i = 0; i < distances.Length; i++)
        {
            // Every pixel on a centre (one region in a 1x1 texture) has a largest distance of 0: all black, not NaN.
            float v = largest > 0f ? distances[i] / largest : 0f;
            pixels[i] = new Color(v, v, v, 1f);
        }
        return GetImageFromColorArray(pixels);
    }

    /// <summary>
    /// Draws the centres in order, a random pixel each (x, then y), and with <paramref name="colors"/>
    /// each centre's colour right after it (red, green, blue).
    /// </summary>
    private Vector2[] DrawCentroids(Color[]? colors)
    {
        RandomSource random = Engine.Random;
        var centroids = new Vector2[regionAmount];
        for (int k = 0; k < regionAmount; k++)
        {
            centroids[k] = new Vector2(random.Range(0, imageDim.x), random.Range(0, imageDim.y));
            if (colors is not null)
                colors[k] = new Color(random.Value, random.Value, random.Value, 1f);
        }
        return centroids;
    }

    /// <summary>The index of the centre nearest to <paramref name="pixel"/>; a tie keeps the earlier centre, no centres give 0.</summary>
    internal static int GetClosestCentroidIndex(Vector2 pixel, Vector2[] centroids)
    {
        int index = 0;
        float best = float.MaxValue;
        for (int i = 0; i < centroids.Length; i++)
        {
            float distance = Vector2.Distance(pixel, centroids[i]);
            if (distance < best)
            {
                best = distance;
                index = i;
            }
        }
        return index;
    }

    /// <summary>
    /// An 8-bit texture of the pixels, bottom row first, with point filtering. The channels are stored
    /// as sRGB, as colours picked for the eye are.
    /// </summary>
    private ImageTexture GetImageFromColorArray(Color[] pixels)
    {
        var bytes = new byte[pixels.Length * 4];
        for (int i = 0; i < pixels.Length; i++)
        {
            bytes[i * 4] = ToByte(pixels[i].R);
            bytes[i * 4 + 1] = ToByte(pixels[i].G);
            bytes[i * 4 + 2] = ToByte(pixels[i].B);
            bytes[i * 4 + 3] = ToByte(pixels[i].A);
        }
        ImageTexture texture = ImageTexture.FromRgba32(nameof(VoronoiDiagram), imageDim.x, imageDim.y, bytes, srgb: true);
        texture.Filter = FilterMode.Point;
        return texture;
    }

    private static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
