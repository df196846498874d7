/*
 * Tests how command lists handle render targets: reuse of temporaries, blits that read the texture
 * they write to, blits over several passes, and targets that were never allocated. Each test
 * installs a callback pass that issues commands while a frame is drawn, then checks what the
 * callback, the recording device or the log caught. Code in the callbacks runs only inside
 * RenderFrame, so the assertions have to come after it.
 */
using System.Numerics;
using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Rendering;
using Mirvo.Tests.Shared;

namespace Mirvo.Engine.Tests.Rendering;

public sealed class TemporaryTargetTests
{
    [Fact]
    public void Temporaries_keep_their_target_for_an_equal_descriptor_and_releasing_an_unallocated_name_does_nothing()
    {
        using var scene = new RecordingScene();
        scene.AddCamera("Cam", new Vector3(0, 0, -5));
        int id = ShaderIds.Get("_TestTemp");
        var seen = new List<Texture?>();
        PassFeature.Install(scene.Pipeline, new CallbackPass("Temps", PipelineEvent.AfterOpaques, (context, _) =>
        {
            CommandList commands = CommandListPool.Get("Temps");
            // Nothing by this name was allocated; the empty log at the end shows that the release
            // passes silently.
            commands.ReleaseTemporary(ShaderIds.Get("_NeverAllocated"));
            commands.GetTemporary(id, new TargetDesc(16, 16));
            context.Execute(commands);
            // Read after Execute, as GetTemporary only adds to the list and the texture is bound
            // to its name when the list runs.
            seen.Add(scene.World.Globals.GetTexture(id));
            commands.Clear();
            commands.GetTemporary(id, new TargetDesc(16, 16));
            context.Execute(commands);
            seen.Add(scene.World.Globals.GetTexture(id));
            commands.Clear();
            commands.GetTemporary(id, new TargetDesc(32, 16));
            context.Execute(commands);
            seen.Add(scene.World.Globals.GetTexture(id));
            CommandListPool.Release(commands);
        }));

        scene.RenderFrame();

        // 16 by 16 asked for twice returns one texture; 32 by 16 differs in width, so a new one
        // takes the name.
        Assert.Same(seen[0], seen[1]);
        Assert.NotSame(seen[1], seen[2]);
        Assert.Equal(32, seen[2]!.Width);
        Assert.Empty(scene.Log.Texts);
    }

    /// <summary>
    /// Pass 0 samples three textures, one for each way a texture can reach it; the appended Plain
    /// is pass 1. The blank last line leaves a line break after end, so the appended text starts on
    /// its own line.
    /// </summary>
    private static readonly string SamplingShader = """
        shader "Test/Sampling"
        property _Detail texture black
        pass "Reads"
          vertex
        out vec2 v_UV;
        void main() { v_UV = in_UV; gl_Position = vec4(in_Position.xy, 0.0, 1.0); }
          end
          fragment
        in vec2 v_UV;
        uniform sampler2D _MainTex;
        uniform sampler2D _Grab;
        uniform sampler2D _Detail;
        void main() { out_Color = texture(_MainTex, v_UV) + texture(_Grab, v_UV) + texture(_Detail, v_UV); }
          end

        """ + TestShaders.PlainPass("Plain");

    /// <summary>
    /// The last row passes the camera colour as source too, but uses pass 1 and expects no copy: a
    /// copy is due only when the pass samples the destination.
    /// </summary>
    [Theory]
    [InlineData("source", 0, "_MainTex")]
    [InlineData("global", 0, "_Grab")]
    [InlineData("material", 0, "_Detail")]
    [InlineData("source", 1, "")]
    public void A_blit_that_samples_its_destination_reads_a_copy_of_it(string how, int pass, string copiedAs)
    {
        using RenderScene scene = RenderScene.Recording(RenderSceneContent.Camera);
        var material = new Material(scene.World.Shaders.Parse("Sampling.shader", SamplingShader)!, "Effect");
        var other = new TargetTexture("Other", new TargetDesc(8, 8));
        scene.InstallPasses(CallbackPass.Recording("Feedback", PipelineEvent.BeforePostProcessing, (commands, frame) =>
        {
            if (how == "global")
                commands.SetGlobalTexture("_Grab", frame.CameraColor);
            if (how == "material")
                material.SetTexture("_Detail", scene.World.Globals.GetTexture(ShaderIds.Get("_CameraColorTexture")));
            // Outside the source case the blit source is an unrelated texture, so the global or
            // the material is the only route back to the destination.
            commands.Blit(how == "source" ? frame.CameraColor : other, frame.CameraColor, material, pass);
        }));

        scene.RenderFrame();

        List<RecordedEvent> inPass = scene.EventsIn("Feedback");
        RecordedEvent draw = Assert.Single(inPass, e => e.Kind == RecordedEventKind.Draw);
        TargetTexture cameraColor = draw.Targets.Color0!;
        Assert.Same(scene.Allocated("_CameraColorTexture"), cameraColor);
        List<RecordedEvent> copies = inPass.FindAll(e => e.Kind == RecordedEventKind.CopyColor);
        if (copiedAs.Length == 0)
        {
            Assert.Empty(copies);
            return;
        }
        RecordedEvent copy = Assert.Single(copies);
        Assert.Same(cameraColor, copy.Source);
        Assert.NotSame(cameraColor, copy.Destination);
        // A copied source shows up as the draw's own source, a copied global or material texture
        // among the draw's substitutes.
        Texture? read = copiedAs == "_MainTex" ? draw.Draw.Source : draw.Substitutes!.GetTexture(copiedAs);
        Assert.Same(copy.Destination, read);
    }

    [Fact]
    public void A_blit_without_pass_draws_every_pass_in_order()
    {
        using var scene = new RecordingScene();
        scene.AddCamera("Cam", new Vector3(0, 0, -5));
        var material = new Material(scene.TwoPass, "Effect");
        var target = new TargetTexture("Out", new TargetDesc(8, 8));
        PassFeature.Install(scene.Pipeline, new CallbackPass("Blits", PipelineEvent.BeforePostProcessing, (context, frame) =>
        {
            CommandList commands = CommandListPool.Get();
            commands.Blit(frame.CameraColor, target, material);
            context.Execute(commands);
            CommandListPool.Release(commands);
        }));

        scene.RenderFrame();

        // The frame may record other draws, so only those with this material are taken; the
        // comparison also fixes the order, 0 before 1.
        Assert.Equal([0, 1], scene.Device.Events.Where(e => e.Kind == RecordedEventKind.Draw && e.Draw.Material == material).Select(e => e.Draw.Pass));
    }

    [Fact]
    public void Unallocated_targets_are_reported_once_and_skipped()
    {
        using var scene = new RecordingScene();
        scene.AddCamera("Cam", new Vector3(0, 0, -5));
        PassFeature.Install(scene.Pipeline, new CallbackPass("Missing", PipelineEvent.BeforePostProcessing, (context, _) =>
        {
            CommandList commands = CommandListPool.Get();
            commands.SetRenderTarget(TargetHandle.Named("_NotThere"));
            commands.ClearRenderTarget(false, true, Color.Black);
            context.Execute(commands);
            CommandListPool.Release(commands);
        }));

        scene.RenderFrame();
        // A second frame meets the same missing name, and still one message is expected.
        scene.RenderFrame();

        Assert.Single(scene.Log.Texts, t => t.Contains("'_NotThere'", StringComparison.Ordinal));
    }
}
