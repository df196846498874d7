/*
 * Checks that renderer features lacking a setting, a material or a shader report it in the scene
 * log once, however many frames follow, and push no pass group. A recording scene gets the
 * features installed, renders three frames, and then its log and recorded events are read. The
 * table-driven test builds one misconfigured feature per row; the other removes shaders from the
 * content, so the report comes from material creation instead.
 */
using Mirvo.Engine.Rendering;
using Mirvo.Tests.Shared;

namespace Mirvo.Render.Tests;

public sealed class MisconfiguredFeatureTests
{
    /// <summary>
    /// The factory takes the scene because some rows look up a material in its world. The last word
    /// of the problem text is searched for in the logged error, so it has to be the setting's name
    /// or the bad value: "shaderType -1" requires "-1" in the message.
    /// </summary>
    public static TheoryData<string, Func<RenderScene, RendererFeature>, string> Misconfigured => new()
    {
        { "no shaderMode", _ => new MultiRenderFeature { setting = { Layer = -1, textureId = "_M" } }, "MultiRenderPass" },
        { "no textureId", _ => new MultiRenderFeature { setting = { Layer = -1, shaderMode = "StandardForward" } }, "MultiRenderPass" },
        { "no material", _ => new CharacterMaskRenderPassFeature { setting = { Layer = -1, textureId = "_M" } }, "CharacterMaskRenderPass" },
        { "no textureId", s => new CharacterMaskRenderPassFeature { setting = { Layer = -1, material = s.World.FindMaterial("RedBox") } }, "CharacterMaskRenderPass" },
        { "shaderType 3", _ => new DepthNormalsFeature { Record = { Layer = -1, shaderType = 3 } }, "DepthNormalsPass" },
        { "shaderType -1", _ => new DepthNormalsFeature { Record = { Layer = -1, shaderType = -1 } }, "DepthNormalsPass" },
        { "no TextureId", _ => new DepthNormalsFeature { Record = { Layer = -1, TextureId = null! } }, "DepthNormalsPass" },
        { "no BloomMat", _ => new SingleBloomRenderFeature(), "SingleBloomRenderPass" },
        { "BlitStep 0", s => new SingleBloomRenderFeature { BloomMat = s.World.FindMaterial("SingleBloom"), BlitStep = 0 }, "SingleBloomRenderPass" },
    };

    [Theory]
    [MemberData(nameof(Misconfigured))]
    public void A_feature_missing_what_it_needs_says_so_once_and_enqueues_nothing(string problem, Func<RenderScene, RendererFeature> make, string pass)
    {
        using RenderScene scene = RenderScene.Recording();
        RendererFeature feature = make(scene);
        feature.Name = "Configured";
        scene.Install(feature);

        // Three frames, because a report repeated per frame would leave three texts and fail the
        // single-entry check.
        scene.RenderFrame(3);

        string error = Assert.Single(scene.Log.Texts);
        Assert.Contains("'Configured'", error, StringComparison.Ordinal);
        Assert.Contains(problem.Split(' ')[^1], error, StringComparison.Ordinal);
        Assert.DoesNotContain(scene.Events, e => e.Kind == RecordedEventKind.PushGroup && e.Name == pass);
    }

    [Fact]
    public void Features_whose_shaders_are_missing_are_reported_once_by_the_material_maker_and_draw_nothing()
    {
        using var content = new ShadersWithout("Hidden/Kessa", "Shaders/Quendrix");
        using RenderScene scene = RenderScene.Recording(RenderSceneContent.Camera, content.Root);
        scene.Install(new MultiRTRenderFeature { layerMask = -1 }, new BloomForMRTRenderFeature(), new DepthNormalsFeature { Record = { Layer = -1 } });

        // Counted after installation, so the creation errors form the baseline and any text added
        // while rendering breaks the equality.
        int atCreation = scene.Log.Texts.Count;
        scene.RenderFrame(3);

        Assert.Equal(atCreation, scene.Log.Texts.Count);
        Assert.Contains("Cannot create a material: shader 'Hidden/Kessa/MRTBloom' is missing.", scene.Log.Texts);
        Assert.Contains("Cannot create a material: shader 'Shaders/Quendrix/QuendrixDepthNormal' is missing.", scene.Log.Texts);
        // Rejects unrelated errors: a text naming neither of the two shaders fails here.
        Assert.All(scene.Log.Texts, t => Assert.Matches("'(Hidden/Kessa/MRTBloom|Shaders/Quendrix/QuendrixDepthNormal)'", t));
        Assert.DoesNotContain(scene.Events, e => e.Kind == RecordedEventKind.PushGroup && e.Name is "BloomForMRTRenderPass" or "DepthNormalsPass");
    }
}
