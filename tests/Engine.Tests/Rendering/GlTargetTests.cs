/*
 * Runs real draws and compute dispatches on an offscreen OpenGL context and checks the values read
 * back from the targets. In the four tests, gl.Run supplies the window, and a scene built on it
 * gets callback passes installed before one RenderFrame executes them. Pixel or depth values and
 * the log texts are returned from the callback as plain arrays and lists, because the scene is
 * disposed when the callback ends. The assertions then run outside it. Expected values are chosen
 * so that the wrong behaviour would give a different number.
 */
using System.Numerics;
using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Rendering;
using Mirvo.Tests.Shared;
using Shader = Mirvo.Engine.Rendering.Shader;

namespace Mirvo.Engine.Tests.Rendering;

/// <summary>Targets on the OpenGL device: feedback-free drawing, depth-only targets, image bindings and integer atomics.</summary>
[Collection(OpenGlCollection.Name)]
public sealed class GlTargetTests(OffscreenGl gl)
{
    /// <summary>
    /// The target is cleared to 0.25 and the shader adds 0.25 to what it samples, so both triangles
    /// must write 0.5. If the second triangle saw the first one's output, it would write 0.5 + 0.25
    /// = 0.75.
    /// </summary>
    [Fact]
    public void A_draw_that_samples_its_destination_under_another_global_name_reads_what_was_there_before_it()
    {
        (float[] result, IReadOnlyList<string> log) = gl.Run(window =>
        {
            using RenderScene run = RenderScene.OnGl(window, RenderSceneContent.Camera);
            // Two full-screen triangles in one draw: reading the destination itself, the second would see the first's output.
            var twice = new Mesh("Twice", [new(-1, -1, 0), new(3, -1, 0), new(-1, 3, 0), new(-1, -1, 0), new(3, -1, 0), new(-1, 3, 0)], [0, 1, 2, 3, 4, 5]);
            // Depth testing is set to pass regardless and depth writes are off, so the second
            // triangle covers the first and its result is the one read back. Scaling gl_FragCoord
            // by _TargetPixels.zw makes a fragment sample the texel at its own position.
            Shader shader = run.World.Shaders.Parse("AddGrab.shader", """
                shader "Test/AddGrab"
                pass "Add"
                  cull off
                  ztest always
                  zwrite off
                  vertex
                void main() { gl_Position = vec4(in_Position.xy, 0.0, 1.0); }
                  end
                  fragment
                uniform sampler2D _Grab;
                void main() { out_Color = texture(_Grab, gl_FragCoord.xy * _TargetPixels.zw) + vec4(0.25); }
                  end
                """)!;
            var material = new Material(shader, "AddGrab");
            var target = new TargetTexture("Grabbed", new TargetDesc(8, 8, TextureFormat.Rgba32F));
            run.InstallPasses(CallbackPass.Recording("Feedback", PipelineEvent.AfterOpaques, (commands, _) =>
            {
                commands.SetRenderTarget(target);
                // Clears colour but not depth. This 0.25 is the starting value that the shader
                // must read.
                commands.ClearRenderTarget(false, true, new Color(0.25f, 0.25f, 0.25f, 0.25f));
                // The destination is bound under a name unrelated to the target's own, so the
                // overlap has to be noticed from the texture itself, not from the name _Grab.
                commands.SetGlobalTexture("_Grab", target);
                commands.DrawMesh(twice, Matrix4x4.Identity, material);
            }));
            run.RenderFrame();
            return (run.Gl.ReadColor(target), run.Log.Texts);
        });

        Assert.Empty(log);
        Assert.All(result, v => Assert.Equal(0.5f, v, 3));
    }

    /// <summary>
    /// A vertex depth of 0.5 in OpenGL clip space, which runs from -1 to 1, becomes 0.5 * 0.5 + 0.5
    /// = 0.75 in the depth buffer. Finding 0.75 shows that the draw reached the depth attachment,
    /// even though the pass names no colour target.
    /// </summary>
    [Fact]
    public void A_depth_format_temporary_named_alone_is_drawn_into_as_a_depth_attachment()
    {
        (float[] depth, int width, IReadOnlyList<string> log) = gl.Run(window =>
        {
            using RenderScene run = RenderScene.OnGl(window, RenderSceneContent.Camera);
            Shader shader = run.World.Shaders.Parse("DepthOnly.shader", """
                shader "Test/DepthOnly"
                pass "Depth"
                  cull off
                  vertex
                void main() { gl_Position = vec4(in_Position.xy, 0.5, 1.0); }
                  end
                  fragment
                void main() { }
                  end
                """)!;
            var material = new Material(shader, "DepthOnly");
            int id = ShaderIds.Get("_DepthOnly");
            // Filled by the second pass while the frame is still running, because the temporary
            // belongs to the camera and goes back to the pool when that camera is done.
            float[] read = [];
            run.InstallPasses(
                CallbackPass.Recording("Depth pre-pass", PipelineEvent.AfterPrePasses, (commands, _) =>
                {
                    commands.GetTemporary(id, new TargetDesc(16, 16, TextureFormat.Depth, 32, Filter: FilterMode.Point));
                    commands.SetRenderTarget(TargetHandle.FromId(id));
                    // Clears depth but not colour, which gives untouched pixels the value 1 that
                    // the corner checks expect.
                    commands.ClearRenderTarget(true, false, Color.Clear);
                    commands.DrawMesh(BuiltinMeshes.Quad, Matrix4x4.Identity, material);
                }),
                new CallbackPass("Read", PipelineEvent.AfterOpaques, (_, _) => read = run.Gl.ReadDepth((TargetTexture)run.Global("_DepthOnly")!)));
            run.RenderFrame();
            return (read, 16, run.Log.Texts);
        });

        Assert.Empty(log);
        // The index is row * width + column, so 8 * 16 + 8 = 136 is a pixel in the middle, which
        // the quad covers. The first and last pixels lie outside the quad and keep the cleared
        // depth.
        Assert.Equal(0.75f, depth[8 * width + 8], 3);
        Assert.Equal(1f, depth[0]);
        Assert.Equal(1f, depth[^1]);
    }

    /// <summary>
    /// The first dispatch fills the image with 1 and the second tries to write 7 through a name
    /// that was never allocated. If the earlier image stayed bound to the unit, the target would
    /// read 7 instead of 1.
    /// </summary>
    [Fact]
    public void An_image_binding_to_a_name_that_names_nothing_unbinds_the_unit_instead_of_writing_the_earlier_image()
    {
        (float[] first, IReadOnlyList<string> log) = gl.Run(window =>
        {
            using RenderScene run = RenderScene.OnGl(window, RenderSceneContent.Camera);
            ComputeShader compute = run.World.Shaders.ParseCompute("Fill.compute", """
                compute "Test/Fill"
                kernel "Fill"
                layout(local_size_x = 4, local_size_y = 4) in;
                layout(rgba32f) uniform image2D Result;
                uniform float fillValue;
                void main() { imageStore(Result, ivec2(gl_GlobalInvocationID.xy), vec4(fillValue)); }
                end
                """)!;
            // RandomWrite lets a compute shader store into the texture. At 4 by 4 pixels it is
            // covered exactly by one group of the kernel's 4 by 4 local size, so a single dispatch
            // writes the whole image.
            var target = new TargetTexture("First", new TargetDesc(4, 4, TextureFormat.Rgba32F, RandomWrite: true));
            int result = ShaderIds.Get("Result"), fill = ShaderIds.Get("fillValue");
            run.InstallPasses(CallbackPass.Recording("Fills", PipelineEvent.AfterOpaques, (commands, _) =>
            {
                commands.SetComputeFloat(compute, fill, 1);
                commands.SetComputeTexture(compute, result, target);
                commands.Dispatch(compute, 0, 1, 1, 1);
                commands.SetComputeFloat(compute, fill, 7);
                commands.SetComputeTexture(compute, result, TargetHandle.Named("_NeverAllocated"));
                commands.Dispatch(compute, 0, 1, 1, 1);
            }));
            run.RenderFrame();
            return (run.Gl.ReadColor(target), run.Log.Texts);
        });

        Assert.All(first, v => Assert.Equal(1f, v));
        // The unresolved name must also be reported, in exactly one message that quotes it.
        Assert.Single(log, t => t.Contains("'_NeverAllocated'", StringComparison.Ordinal));
    }

    [Fact]
    public void Compute_kernels_take_the_atomic_minimum_on_an_integer_target()
    {
        (int[] values, IReadOnlyList<string> log) = gl.Run(window =>
        {
            using RenderScene run = RenderScene.OnGl(window, RenderSceneContent.Camera);
            // Clear stores the largest 32-bit signed integer, so whatever value the Minimum kernel
            // brings first is lower and replaces it.
            ComputeShader compute = run.World.Shaders.ParseCompute("Minimum.compute", """
                compute "Test/Minimum"
                kernel "Clear"
                layout(local_size_x = 1) in;
                layout(r32i) uniform iimage2D Result;
                void main() { imageStore(Result, ivec2(gl_GlobalInvocationID.xy), ivec4(2147483647)); }
                end
                kernel "Minimum"
                layout(local_size_x = 64) in;
                layout(r32i) uniform iimage2D Result;
                uniform int offset;
                void main()
                {
                    int i = int(gl_GlobalInvocationID.x);
                    imageAtomicMin(Result, ivec2(i % 2, 0), offset - i);
                }
                end
                """)!;
            int id = ShaderIds.Get("Result");
            int[] read = [];
            run.InstallPasses(
                CallbackPass.Recording("Minimum", PipelineEvent.AfterOpaques, (commands, _) =>
                {
                    commands.GetTemporary(id, new TargetDesc(2, 1, TextureFormat.R32I, Filter: FilterMode.Point, RandomWrite: true));
                    // Bound without a kernel index, so the one binding serves both the Clear and
                    // the Minimum kernel.
                    commands.SetComputeTexture(compute, id, TargetHandle.FromId(id));
                    commands.SetComputeInt(compute, ShaderIds.Get("offset"), 1000);
                    // Clear has to run first, since the minimum is taken against what the pixels
                    // already hold. Two groups of one invocation cover the two pixels, then four
                    // groups of 64 give i the values 0 to 255.
                    commands.Dispatch(compute, compute.FindKernel("Clear"), 2, 1, 1);
                    commands.Dispatch(compute, compute.FindKernel("Minimum"), 4, 1, 1);
                }),
                new CallbackPass("Read", PipelineEvent.AfterSkybox, (_, _) => read = run.Gl.ReadIntegers((TargetTexture)run.Global("Result")!)));
            run.RenderFrame();
            return (read, run.Log.Texts);
        });

        // The largest even i is 254 and the largest odd i is 255, so the minima are 746 and 745. A
        // lost update between invocations could leave a higher number.
        Assert.Empty(log);
        // 256 invocations: the even ones meet at pixel 0, the odd ones at pixel 1.
        Assert.Equal([1000 - 254, 1000 - 255], values);
    }
}
