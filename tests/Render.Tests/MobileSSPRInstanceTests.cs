/*
 * Checks that creating a feature replaces the static instance, so the latest creation wins. The
 * instance is shared by the whole process, hence the named collection: xUnit does not run tests of
 * one collection in parallel with each other.
 */
using Mirvo.Tests.Shared;

namespace Mirvo.Render.Tests;

[Collection(FeatureInstanceCollection.Name)]
public sealed class MobileSSPRInstanceTests
{
    [Fact]
    public void Every_creation_makes_its_feature_the_instance()
    {
        using RenderScene scene = RenderScene.Recording();
        var first = new MobileSSPRRendererFeature { Name = "First" };
        var second = new MobileSSPRRendererFeature { Name = "Second" };

        first.Create(scene.World);
        // Has to be read before the second creation overwrites it.
        MobileSSPRRendererFeature? afterFirst = MobileSSPRRendererFeature.instance;
        second.Create(scene.World);

        Assert.Same(first, afterFirst);
        Assert.Same(second, MobileSSPRRendererFeature.instance);
    }
}
