/*
 * Runs a headless engine, without a renderer, and reads back what the two scripts leave in the
 * Properties of the MeshDrawer on their object. The helpers build the camera and the line object,
 * and each call to Run advances the scripts before the values are checked. The two scripts treat
 * existing values differently: the line type adds its flag to the set that is there, while the
 * shining script leaves only its own intensity.
 */
using System.Numerics;
using Mirvo.Engine.Rendering;
using Mirvo.Engine.Scene;
using Mirvo.Tests.Shared;

namespace Mirvo.Render.Tests;

/// <summary>The scene scripts that set a value on their object's renderer: the line type by distance and the shining intensity.</summary>
public sealed class MaterialScriptTests
{
    private static readonly int LineFlag = ShaderIds.Get("_LineFlag");
    private static readonly int Intensity = ShaderIds.Get("_Intensity");

    /// <summary>
    /// The comparison is strict: 9.99 against 10 gives 1, and exactly 10 gives 0. A distance of 0
    /// is taken as 300, so 299 is near and 300 is not.
    /// </summary>
    [Theory]
    [InlineData(10f, 9.99f, 1)]
    [InlineData(10f, 10f, 0)]
    [InlineData(10f, 10.01f, 0)]
    [InlineData(0f, 299f, 1)]
    [InlineData(0f, 300f, 0)]
    public void The_line_flag_is_1_only_while_the_main_camera_is_nearer_than_the_distance_and_0_means_300(float changeDistance, float cameraDistance, int flag)
    {
        var run = new HeadlessEngine();
        MainCamera(run, new Vector3(0, 0, -cameraDistance));
        (ChangeFracLineType lines, MeshDrawer drawer) = Lines(run, changeDistance);

        run.Run();

        // The fallback of -1 keeps a flag that was never sent apart from one sent as 0.
        Assert.Equal(flag, drawer.Properties!.TryGet(LineFlag, out PropertyValue value) ? value.Int : -1);
        // The default of 300 is written back into the field, not just used in the comparison.
        Assert.Equal(changeDistance == 0f ? 300f : changeDistance, lines.changeDistance);
    }

    [Fact]
    public void The_flag_is_sent_on_the_first_frame_with_a_main_camera_and_afterwards_only_when_it_changes()
    {
        var run = new HeadlessEngine();
        (_, MeshDrawer drawer) = Lines(run, 10f);
        drawer.Properties = Values(("_Tint", 0.5f));

        run.Run(2);
        Assert.False(drawer.Properties.TryGet(LineFlag, out _));

        // At 20 units the camera is beyond the limit of 10, so the first value sent is 0. It must
        // be sent although nothing was near before, since the renderer has no flag yet.
        Camera camera = MainCamera(run, new Vector3(0, 0, -20));
        run.Run();
        Assert.Equal(0, drawer.Properties.TryGet(LineFlag, out PropertyValue first) ? first.Int : -1);
        Assert.Equal(0.5f, drawer.Properties.GetFloat(ShaderIds.Get("_Tint")));

        // Unchanged, the renderer's values are not touched, whatever they are now.
        DrawProperties replaced = Values(("_Tint", 0.25f));
        drawer.Properties = replaced;
        run.Run(3);
        Assert.Same(replaced, drawer.Properties);

        // Moving to 5 units flips the flag to 1. It is added to the replaced set, so the tint of
        // 0.25 has to survive.
        camera.Transform.LocalPosition = new Vector3(0, 0, -5);
        run.Run();
        Assert.Equal(1, drawer.Properties.TryGet(LineFlag, out PropertyValue near) ? near.Int : -1);
        Assert.Equal(0.25f, drawer.Properties.GetFloat(ShaderIds.Get("_Tint")));
        Assert.Empty(run.Log.Texts);
    }

    [Fact]
    public void Shining_replaces_the_renderers_values_with_the_intensity_every_frame_and_without_a_renderer_does_nothing()
    {
        var run = new HeadlessEngine();
        var orb = new SceneObject("Orb", run.Engine);
        MeshDrawer drawer = orb.AddComponent<MeshDrawer>();
        drawer.Properties = Values(("_Tint", 0.5f));
        ShiningTmp shining = orb.AddComponent<ShiningTmp>();
        shining.Intensity = 0.4f;
        new SceneObject("Bare", run.Engine).AddComponent<ShiningTmp>();

        run.Run();
        // A count of 1 shows that the tint set before the run is gone.
        Assert.Equal(1, drawer.Properties!.Count);
        Assert.Equal(0.4f, drawer.Properties.GetFloat(Intensity));

        shining.Intensity = 0.9f;
        run.Run();
        Assert.Equal(0.9f, drawer.Properties.GetFloat(Intensity));
        Assert.Empty(run.Log.Texts);
    }

    private static Camera MainCamera(HeadlessEngine run, Vector3 position)
    {
        var obj = new SceneObject("Main Camera", run.Engine);
        obj.Transform.LocalPosition = position;
        Camera camera = obj.AddComponent<Camera>();
        camera.Main = true;
        return camera;
    }

    private static (ChangeFracLineType Lines, MeshDrawer Drawer) Lines(HeadlessEngine run, float changeDistance)
    {
        var obj = new SceneObject("Lines", run.Engine);
        MeshDrawer drawer = obj.AddComponent<MeshDrawer>();
        ChangeFracLineType lines = obj.AddComponent<ChangeFracLineType>();
        // Set after the component is added but before the first Run, so the script must read the
        // distance, and replace a 0, while running.
        lines.changeDistance = changeDistance;
        return (lines, drawer);
    }

    private static DrawProperties Values(params (string Name, float Value)[] values)
    {
        var properties = new DrawProperties();
        foreach ((string name, float value) in values)
            properties.SetFloat(name, value);
        return properties;
    }
}
