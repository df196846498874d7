/*
 * Checks how CustomPostProcess turns listed type names into renderer instances, and how long those
 * instances live. The first test calls InstantiateRenderers directly with one name and a good one
 * after it. The others install the feature in a PostProcessScene, render, and look at the passes'
 * renderers and the steps the probe recorded. The nested types supply the cases: types that cannot
 * be used as renderers, and Shared, which counts its own calls.
 */
using Mirvo.Engine.Logging;
using Mirvo.Engine.Rendering;

namespace Mirvo.Render.Tests;

public sealed class InstantiationTests
{
    /// <summary>
    /// Listed after the name under test, to prove that a bad name does not stop the ones behind it.
    /// </summary>
    private static readonly string Grayscale = typeof(GrayscaleEffectRenderer).FullName!;

    /// <summary>
    /// Names that resolve to nothing, to a type that is no renderer, to the base class or to a
    /// renderer without the attribute are skipped silently. A warning comes where a declared
    /// renderer cannot be constructed, or where the name is blank or malformed. Names with an
    /// assembly part work as well, unless that assembly is unknown.
    /// </summary>
    [Theory]
    [InlineData("No.Such.Renderer", 0, false)]
    [InlineData("Mirvo.Render.Tests.InstantiationTests+NotARenderer", 0, false)]
    [InlineData("Mirvo.Render.CustomPostProcessRenderer", 0, false)]
    [InlineData("Mirvo.Render.Tests.InstantiationTests+Undeclared", 0, false)]
    [InlineData("Mirvo.Render.Tests.InstantiationTests+Abstract", 0, true)]
    [InlineData("Mirvo.Render.Tests.InstantiationTests+NoDefaultConstructor", 0, true)]
    [InlineData("Mirvo.Render.Tests.InstantiationTests+Throwing", 0, true)]
    [InlineData("Mirvo.Render.[Bad", 0, true)]
    [InlineData(" ", 0, true)]
    [InlineData("Mirvo.Render.HologramRenderer", 1, false)]
    [InlineData("Mirvo.Render.HologramRenderer, Mirvo.Render", 1, false)]
    [InlineData("Mirvo.Render.Tests.ProbeRenderer, Mirvo.Render.Tests", 1, false)]
    [InlineData("Mirvo.Render.Tests.ProbeRenderer, No.Such.Module", 0, false)]
    public void A_listed_name_makes_an_instance_or_is_skipped_and_creation_goes_on(string name, int made, bool warned)
    {
        using var scene = new PostProcessScene();

        List<CustomPostProcessRenderer> renderers = CustomPostProcess.InstantiateRenderers(scene.Engine.Rendering, [name, Grayscale], []);

        // The one extra is the grayscale renderer, so a skipped name leaves a count of 1 and no
        // null entry.
        Assert.Equal(made + 1, renderers.Count);
        Assert.IsType<GrayscaleEffectRenderer>(renderers[^1]);
        Assert.Equal(warned ? 1 : 0, scene.Log.Entries.Count(e => e.Kind == LogKind.Warning && e.Text.Contains("is skipped", StringComparison.Ordinal)));
        // Together with the count above: the expected warning is the only entry, and a silent skip
        // logs nothing at all.
        Assert.Equal(warned ? 1 : 0, scene.Log.Entries.Count);
    }

    [Fact]
    public void A_shared_renderer_is_one_instance_across_points_initialised_once_and_set_up_per_pass()
    {
        using var scene = new PostProcessScene();
        scene.AddCamera();
        string shared = typeof(Shared).FullName!;
        scene.Feature.settings.renderersAfterOpaqueAndSky.Add(shared);
        // The same type is listed twice here, once by its plain name and once with its assembly.
        scene.Install([shared, shared + ", Mirvo.Render.Tests"]);

        scene.RenderFrame();

        CustomPostProcessRenderer early = Assert.Single(scene.Feature.PassAt(CustomPostProcessInjectionPoint.AfterOpaqueAndSky)!.Renderers);
        IReadOnlyList<CustomPostProcessRenderer> late = scene.Feature.PassAt(CustomPostProcessInjectionPoint.AfterPostProcess)!.Renderers;
        Assert.Same(early, late[0]);
        // The spelling with the assembly gets an instance of its own: sharing goes by the listed
        // name, not by the type it resolves to.
        Assert.NotSame(early, late[1]);
        var instance = (Shared)early;
        Assert.Equal(1, instance.Initializations);
        // Initialised once but set up at both points, in the order in which the frame reaches
        // them.
        Assert.Equal([CustomPostProcessInjectionPoint.AfterOpaqueAndSky, CustomPostProcessInjectionPoint.AfterPostProcess], instance.SetupPoints);
    }

    [Fact]
    public void A_renderer_listed_twice_unshared_is_two_instances_each_initialised_once_and_rendered_in_turn()
    {
        using var scene = new PostProcessScene();
        scene.AddCamera();
        scene.Install([PostProcessScene.ProbeName, PostProcessScene.ProbeName]);

        scene.RenderFrame();
        scene.RenderFrame();

        Assert.Equal(2, scene.Probe.Renderers.Count);
        Assert.NotSame(scene.Probe.Renderers[0], scene.Probe.Renderers[1]);
        Assert.Equal(["init 0", "init 1"], scene.Probe.Steps.Where(s => s.StartsWith("init", StringComparison.Ordinal)));
        // Two instances over two frames give four renders, while the init steps above stay at two
        // because the second frame initialises nothing.
        Assert.Equal(4, scene.Probe.Steps.Count(s => s.StartsWith("render", StringComparison.Ordinal)));
    }

    [Fact]
    public void Creating_again_makes_new_passes_and_instances_that_initialise_at_their_first_render()
    {
        using var scene = new PostProcessScene();
        scene.AddCamera();
        scene.Install([PostProcessScene.ProbeName]);
        // Initialises the first instance, so that the "init 1" expected at the end can only come
        // from the one made by the second Create.
        scene.RenderFrame();
        CustomPostProcessRenderPass before = scene.Feature.PassAt(CustomPostProcessInjectionPoint.AfterPostProcess)!;

        scene.Feature.Create(scene.Engine.Rendering);
        scene.RenderFrame();

        CustomPostProcessRenderPass after = scene.Feature.PassAt(CustomPostProcessInjectionPoint.AfterPostProcess)!;
        Assert.NotSame(before, after);
        Assert.NotSame(before.Renderers[0], after.Renderers[0]);
        Assert.True(after.Renderers[0].Initialized);
        // The probe goes on counting across Create: "init 0" belongs to the old instance and "init
        // 1" to the new one, which got it in the frame after Create.
        Assert.Equal(["init 0", "init 1"], scene.Probe.Steps.Where(s => s.StartsWith("init", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Can be constructed but does not derive from CustomPostProcessRenderer, so only the type
    /// check rejects it.
    /// </summary>
    public sealed class NotARenderer;

    /// <summary>
    /// A complete renderer that lacks just the CustomPostProcess attribute, which is enough to have
    /// it skipped without a warning.
    /// </summary>
    public sealed class Undeclared : CustomPostProcessRenderer
    {
        public override void Render(CommandList cmd, TargetHandle source, TargetHandle destination, in CameraFrame frame, CustomPostProcessInjectionPoint injectionPoint) =>
            cmd.Blit(source, destination);
    }

    [CustomPostProcess("Abstract", CustomPostProcessInjectionPoint.AfterPostProcess)]
    public abstract class Abstract : CustomPostProcessRenderer;

    /// <summary>
    /// Declared properly, but its only constructor needs a strength that a bare type name cannot
    /// supply.
    /// </summary>
    [CustomPostProcess("NoDefaultConstructor", CustomPostProcessInjectionPoint.AfterPostProcess)]
    public sealed class NoDefaultConstructor(int strength) : CustomPostProcessRenderer
    {
        public override void Render(CommandList cmd, TargetHandle source, TargetHandle destination, in CameraFrame frame, CustomPostProcessInjectionPoint injectionPoint) =>
            cmd.SetGlobalFloat("_Strength", strength);
    }

    [CustomPostProcess("Throwing", CustomPostProcessInjectionPoint.AfterPostProcess)]
    public sealed class Throwing : CustomPostProcessRenderer
    {
        /// <summary>
        /// Fails during construction; the exception has to end as a warning and not escape from
        /// InstantiateRenderers.
        /// </summary>
        public Throwing() => throw new InvalidOperationException("cannot start");

        public override void Render(CommandList cmd, TargetHandle source, TargetHandle destination, in CameraFrame frame, CustomPostProcessInjectionPoint injectionPoint) =>
            cmd.Blit(source, destination);
    }

    /// <summary>
    /// The counters belong to the instance and are not static, so calls on the separately spelled
    /// second instance do not show up in the first one's numbers.
    /// </summary>
    [CustomPostProcess("Shared", CustomPostProcessInjectionPoint.AfterPostProcess, shareInstance: true)]
    public sealed class Shared : CustomPostProcessRenderer
    {
        public int Initializations { get; private set; }
        public List<CustomPostProcessInjectionPoint> SetupPoints { get; } = [];

        public override void Initialize(RenderWorld world) => Initializations++;

        /// <summary>
        /// Records the point of each call, which lets the test tell set-up per pass from set-up per
        /// instance.
        /// </summary>
        public override bool Setup(in CameraFrame frame, CustomPostProcessInjectionPoint injectionPoint)
        {
            SetupPoints.Add(injectionPoint);
            return true;
        }

        public override void Render(CommandList cmd, TargetHandle source, TargetHandle destination, in CameraFrame frame, CustomPostProcessInjectionPoint injectionPoint) =>
            cmd.Blit(source, destination);
    }
}
