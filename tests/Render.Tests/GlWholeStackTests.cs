using System.Numerics;
using System.Runtime.CompilerServices;
using Mirvo.Engine.Platform;
using Mirvo.Engine.Rendering;
using Mirvo.Engine.Volumes;
using Mirvo.Tests.Shared;
using StbImageSharp;

namespace Mirvo.Render.Tests;

/// <summary>
/// The whole stack on OpenGL against images kept in Reference/: the engine's stages with the
/// post-processing framework at all three points (the hologram after the skybox, the scan wave with
/// its depth before post-processing, grayscale and hologram after it), the filmic curve, and three
/// cameras: the window's, a target texture's with post-processing and its curve only, and a target
/// texture's without post-processing. How the pipeline gets there (copies, targets, merged passes)
/// may change; what it draws may not, beyond a rounding step.
/// <para>
/// Set MIRVO_WRITE_REFERENCE=1 to write the references anew from what the pipeline draws now (the
/// test then fails, naming the files); do that only for a change meant to alter the image.
/// </para>
/// </summary>
[Collection(OpenGlCollection.Name)]
public sealed class GlWholeStackTests(OffscreenGl gl)
{
    private const int TextureSize = 128;
    private const int Tolerance = 2;

    [Fact]
    public void Every_camera_draws_what_it_drew_before()
    {
        (Dictionary<string, Image> images, IReadOnlyList<string> log) = gl.Run(window =>
        {
            using RenderScene run = RenderScene.OnGl(window, RenderSceneContent.Full);
            run.Engine.Types.Add(typeof(CustomPostProcess).Assembly);
            run.Pipeline.SetRenderers([FullRenderer(), CurveOnlyRenderer()]);
            run.AddVolume(Effects);
            TargetTexture curveOnly = AddTextureCamera(run, "Curve Only", renderer: 1, postProcessing: true, new Vector3(2, 2, -5));
            TargetTexture plain = AddTextureCamera(run, "Plain", renderer: 1, postProcessing: false, new Vector3(-2, 3, -5));
            run.RenderFrame(3);
            return (new Dictionary<string, Image>
            {
                ["window"] = new Image(window.ReadBackBuffer(out int width, out int height), width, height),
                ["curve-only"] = Image.FromLinear(run.Gl.ReadColor(curveOnly), TextureSize, TextureSize),
                ["plain"] = Image.FromLinear(run.Gl.ReadColor(plain), TextureSize, TextureSize),
            }, run.Log.Texts);
        });

        Assert.Empty(log);
        if (Environment.GetEnvironmentVariable("MIRVO_WRITE_REFERENCE") == "1")
        {
            foreach ((string name, Image image) in images)
                image.Write(ReferencePath(name));
            Assert.Fail($"References written: {string.Join(", ", images.Keys.Select(name => ReferencePath(name)))}.");
        }
        foreach ((string name, Image image) in images)
        {
            Image expected = Image.Read(ReferencePath(name));
            (int worst, int x, int y) = image.LargestDifference(expected);
            Assert.True(worst <= Tolerance, $"The {name} image differs from its reference by {worst} at ({x}, {y}) from the top left.");
        }
    }

    /// <summary>Renderer 0: the framework at all three points, and the filmic curve's keyword.</summary>
    private static Renderer FullRenderer()
    {
        var framework = new CustomPostProcess();
        framework.settings.renderersAfterOpaqueAndSky.Add(typeof(HologramRenderer).FullName!);
        framework.settings.renderersBeforePostProcess.Add(typeof(ScanVolumeRenderer).FullName!);
        framework.settings.renderersAfterPostProcess.Add(typeof(GrayscaleEffectRenderer).FullName!);
        framework.settings.renderersAfterPostProcess.Add(typeof(HologramRenderer).FullName!);
        var renderer = new Renderer("Full");
        renderer.AddFeature(Keyword(on: true));
        renderer.AddFeature(framework);
        return renderer;
    }

    /// <summary>Renderer 1: the scan wave alone, so nothing runs between the engine's curve and the present; the curve's keyword off.</summary>
    private static Renderer CurveOnlyRenderer()
    {
        var framework = new CustomPostProcess();
        framework.settings.renderersBeforePostProcess.Add(typeof(ScanVolumeRenderer).FullName!);
        var renderer = new Renderer("Curve only");
        renderer.AddFeature(Keyword(on: false));
        renderer.AddFeature(framework);
        return renderer;
    }

    private static PassFeature Keyword(bool on) => new(CallbackPass.Recording("Curve keyword", PipelineEvent.BeforeOpaques, (commands, frame) =>
    {
        if (on)
            commands.EnableKeyword("_TONEMAP_ACES_UE4");
        else
            commands.DisableKeyword("_TONEMAP_ACES_UE4");
    }));

    private static void Effects(VolumePreset profile)
    {
        GrayscaleEffect grayscale = profile.Add<GrayscaleEffect>();
        Set(grayscale.blend, 0.5f);
        HologramVolume hologram = profile.Add<HologramVolume>();
        Set(hologram.enableEffect, true);
        Set(hologram.speed, 3f);
        Set(hologram.colorDrift, 0.4f);
        ScanVolume scan = profile.Add<ScanVolume>();
        Set(scan.useStaticPosAndRadius, false);
        Set(scan.pos, new Vector3(0, 0, 0.5f));
        Set(scan.radius, 2.5f);
        Set(scan.width, 1f);
    }

    private static TargetTexture AddTextureCamera(RenderScene run, string name, int renderer, bool postProcessing, Vector3 position)
    {
        Camera camera = run.AddCamera(name, position, depth: -1, postProcessing: postProcessing);
        camera.Transform.SetLocalEulerAngles(new Vector3(20, position.X > 0 ? -20 : 20, 0));
        camera.SceneObject.AddComponent<CameraPipelineData>().RendererIndex = renderer;
        camera.TargetTexture = run.World.TexturePool.Get(new TargetDesc(TextureSize, TextureSize, TextureFormat.Rgba16F, 32), name);
        return camera.TargetTexture;
    }

    private static void Set<T>(VolumeValue<T> parameter, T value)
    {
        parameter.Value = value;
        parameter.Overridden = true;
    }

    private static string ReferencePath(string name, [CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "Reference", $"whole-stack-{name}.png");

    /// <summary>RGBA bytes, rows top first.</summary>
    private sealed record Image(byte[] Rgba, int Width, int Height)
    {
        /// <summary>Linear RGBA floats, rows bottom first, clamped to bytes.</summary>
        public static Image FromLinear(float[] values, int width, int height)
        {
            var rgba = new byte[width * height * 4];
            for (int y = 0; y < height; y++)
            {
                for (int i = 0; i < width * 4; i++)
                    rgba[(height - 1 - y) * width * 4 + i] = (byte)MathF.Round(Math.Clamp(values[y * width * 4 + i], 0f, 1f) * 255f);
            }
            return new Image(rgba, width, height);
        }

        public static Image Read(string path)
        {
            ImageResult image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
            return new Image(image.Data, image.Width, image.Height);
        }

        public void Write(string path) => Assert.Null(ScreenshotFile.Write(path, Rgba, Width, Height));

        /// <summary>The largest channel difference from <paramref name="other"/> and the pixel where it is.</summary>
        public (int Difference, int X, int Y) LargestDifference(Image other)
        {
            Assert.Equal((Width, Height), (other.Width, other.Height));
            (int worst, int at) = (0, 0);
            for (int i = 0; i < Rgba.Length; i++)
            {
                int difference = Math.Abs(Rgba[i] - other.Rgba[i]);
                if (difference > worst)
                    (worst, at) = (difference, i / 4);
            }
            return (worst, at % Width, at / Width);
        }
    }
}
