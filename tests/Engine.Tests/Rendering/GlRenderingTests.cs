/*
 * Renders small scenes with real OpenGL on an offscreen window and compares the pixels, texels,
 * log texts or device state that come back. Each test passes a callback to gl.Run, which builds a
 * RenderScene on the window, renders and returns plain values; most assertions follow outside it.
 * GPU results have to be read inside the callback, before the scene is disposed. Custom work is
 * installed as a pass before the frame is rendered; such a pass records into a command list,
 * directly or from the pool, and a pooled list is executed before it is released.
 */
using System.Numerics;
using Mirvo.Engine.Logging;
using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Platform;
using Mirvo.Engine.Rendering;
using Mirvo.Engine.Resources;
using Mirvo.Engine.Scene;
using Mirvo.Tests.Shared;
using Silk.NET.OpenGL;
using Shader = Mirvo.Engine.Rendering.Shader;

namespace Mirvo.Engine.Tests.Rendering;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which the shared window
/// needs.
/// </summary>
[Collection(OpenGlCollection.Name)]
public sealed class GlRenderingTests(OffscreenGl gl)
{
    [Theory]
    [InlineData(0f, 0.8f)]
    [InlineData(60f, 0.4f)]
    public void A_lit_cube_facing_the_camera_has_the_expected_shade(float lightAngle, float expectedLinear)
    {
        byte[] pixel = gl.Run(window =>
        {
            using var run = RenderScene.OnGl(window, RenderSceneContent.Empty);
            Camera camera = run.AddCamera("Camera", new Vector3(0, 0, -3), postProcessing: false);
            var light = new SceneObject("Sun", run.Engine);
            // The turn moves the light away from the normal of the face the camera sees, so the
            // shade is the colour 0.8 times the cosine of the angle: 0.8 at 0 degrees and 0.8 *
            // 0.5 = 0.4 at 60.
            light.Transform.SetLocalEulerAngles(new Vector3(0, lightAngle, 0));
            light.AddComponent<DirectionalLight>();
            // Ambient light and, below, the specular colour are black, so diffuse light is all
            // that reaches the pixel and the expected shade can be worked out by hand.
            run.Engine.Rendering.Environment.AmbientColor = Color.Black;
            Material material = run.Engine.Rendering.CreateEngineMaterial("Mirvo/StandardLit")!;
            material.SetColor("_Color", new Color(0.8f, 0.8f, 0.8f));
            material.SetColor("_Specular", Color.Black);
            var cube = new SceneObject("Cube", run.Engine);
            MeshDrawer drawer = cube.AddComponent<MeshDrawer>();
            drawer.Mesh = BuiltinMeshes.Cube;
            drawer.Material = material;
            run.RenderFrame();
            return run.CentrePixel();
        });

        // The shade is computed in linear light but read from the window as sRGB bytes, so the
        // expected value is encoded too. Two steps either way allow for rounding on the GPU.
        Assert.InRange(pixel[0], Srgb.ToByte(expectedLinear) - 2, Srgb.ToByte(expectedLinear) + 2);
        Assert.Equal(pixel[0], pixel[1]);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.2f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(3f)]
    public void Presenting_encodes_the_linear_camera_colour_to_srgb(float linear)
    {
        byte[] pixel = gl.Run(window =>
        {
            using var run = RenderScene.OnGl(window, RenderSceneContent.Empty);
            Camera camera = run.AddCamera("Camera", Vector3.Zero, postProcessing: false);
            // The scene has no objects, so the centre pixel is the clear colour and nothing else.
            camera.Clear = CameraClear.Color;
            camera.Background = new Color(linear, linear, linear);
            // Turned on again after the call above left it off, so the plain encoding is expected
            // with the camera's post-processing enabled.
            camera.PostProcessing = true;
            run.RenderFrame();
            return run.CentrePixel();
        });

        // The input 3 is beyond what a byte can show, so the shader and Srgb.ToByte also have to
        // agree on the brightest value.
        Assert.InRange(pixel[0], Srgb.ToByte(linear) - 1, Srgb.ToByte(linear) + 1);
    }

    [Fact]
    public void Camera_depth_texture_holds_increasing_depth_along_a_tilted_plane()
    {
        float[] depth = gl.Run(window =>
        {
            using var run = RenderScene.OnGl(window, RenderSceneContent.Empty);
            Camera camera = run.AddCamera("Camera", new Vector3(0, 1, -4), postProcessing: false);
            // The camera has to ask for the depth texture; the pass below casts the global to a
            // target and would fail without it.
            camera.SceneObject.AddComponent<CameraPipelineData>().RequiresDepthTexture = true;
            var plane = new SceneObject("Floor", run.Engine);
            MeshDrawer drawer = plane.AddComponent<MeshDrawer>();
            drawer.Mesh = BuiltinMeshes.Plane;
            drawer.Material = run.Engine.Rendering.CreateEngineMaterial("Mirvo/Unlit");
            float[] read = [];
            // Read in the middle of the frame, while the global name stands for this camera's
            // depth. The pass stores the values in a captured variable, because it cannot return
            // them.
            run.InstallPasses(new CallbackPass("Read depth", PipelineEvent.AfterSkybox, (_, _) =>
                read = run.Gl.ReadDepth((TargetTexture)run.Global("_CameraDepthTexture")!)));
            run.RenderFrame();
            return read;
        });

        // The floor fills the lower half; depth grows from the bottom row towards the horizon.
        int width = OffscreenGl.Width, x = width / 2;
        // Rows count from the bottom, so row * width + x steps up the centre column at rows 2, 40
        // and 100.
        float bottom = depth[2 * width + x], lower = depth[40 * width + x], middle = depth[100 * width + x];
        Assert.True(bottom < lower && lower < middle && middle < 1f, $"{bottom} {lower} {middle}");
        // The third row from the top lies above the horizon, where nothing was drawn, so the depth
        // is still the cleared value 1.
        Assert.Equal(1f, depth[(OffscreenGl.Height - 3) * width + x]);
    }

    [Fact]
    public void A_shader_compile_error_is_logged_once_with_shader_pass_and_line_and_the_frame_completes()
    {
        (IReadOnlyList<string> errors, byte[] pixel) = gl.Run(window =>
        {
            using var run = RenderScene.OnGl(window, RenderSceneContent.Empty);
            Camera camera = run.AddCamera("Camera", new Vector3(0, 0, -3), postProcessing: false);
            camera.Clear = CameraClear.Color;
            camera.Background = new Color(0.2f, 0.2f, 0.2f);
            Shader broken = run.Engine.Rendering.Shaders.Parse("Broken.shader", """
                shader "Test/Broken"
                pass "Forward"
                  tags LightMode=StandardForward
                  vertex
                void main() { gl_Position = vec4(in_Position, 1.0); }
                  end
                  fragment
                void main()
                {
                    out_Color = vec4(undefinedThing, 1.0);
                }
                  end
                """)!;
            var cube = new SceneObject("Cube", run.Engine);
            MeshDrawer drawer = cube.AddComponent<MeshDrawer>();
            drawer.Mesh = BuiltinMeshes.Cube;
            drawer.Material = new Material(broken);
            run.RenderFrame();
            // The second frame meets the same broken pass again and must not log it a second time.
            run.RenderFrame();
            return (run.Log.Entries.Where(e => e.Kind == LogKind.Error).Select(e => e.Text).ToList(), run.CentrePixel());
        });

        string error = Assert.Single(errors);
        Assert.Contains("'Test/Broken' pass 0 ('Forward')", error, StringComparison.Ordinal);
        Assert.Contains("line 10 of Broken.shader", error, StringComparison.Ordinal);
        // The cube covers the centre, so seeing the background there means that its draw was left
        // out while the clear and the present still happened.
        Assert.InRange(pixel[0], Srgb.ToByte(0.2f) - 1, Srgb.ToByte(0.2f) + 1);
    }

    [Fact]
    public void The_shared_render_scene_draws_its_objects_over_the_sky_with_nothing_logged()
    {
        (IReadOnlyList<string> log, byte[] sky, byte[] box) = gl.Run(window =>
        {
            using RenderScene scene = RenderScene.OnGl(window);
            scene.RenderFrame();
            // The red box stands left of the centre, in front of the camera.
            return (scene.Log.Texts, scene.Pixel(OffscreenGl.Width / 2, OffscreenGl.Height - 4), scene.Pixel(OffscreenGl.Width / 2 - 40, OffscreenGl.Height / 2 - 20));
        });

        Assert.Empty(log);
        // The bytes are in the order red, green, blue, so index 2 is blue. The sample is taken
        // four rows below the top edge.
        Assert.True(sky[2] > sky[0], "the sky is blue at the top");
        // Red must lead both other channels by more than 40 steps, which leaves room for lighting
        // without fixing an exact shade.
        Assert.True(box[0] > box[1] + 40 && box[0] > box[2] + 40, $"the box is red: {string.Join(",", box)}");
    }

    [Fact]
    public void A_compute_kernel_writes_a_random_write_target_with_values_from_its_shader()
    {
        float[] texel = gl.Run(window =>
        {
            using var run = RenderScene.OnGl(window, RenderSceneContent.Empty);
            run.AddCamera("Camera", Vector3.Zero, postProcessing: false);
            // The kernel under test is the second one, so a lookup that always gave the first
            // would run the empty "Skip" and leave the target unfilled.
            ComputeShader compute = run.Engine.Rendering.Shaders.ParseCompute("Fill.compute", """
                compute "Test/Fill"
                kernel "Skip"
                layout(local_size_x = 1) in;
                void main() { }
                end
                kernel "Fill"
                layout(local_size_x = 8, local_size_y = 8) in;
                layout(rgba32f) uniform image2D Result;
                uniform vec4 fillColor;
                void main() { imageStore(Result, ivec2(gl_GlobalInvocationID.xy), fillColor); }
                end
                """)!;
            // The format has to match the rgba32f layout in the shader, and RandomWrite asks for a
            // target that a kernel may store into.
            var target = new TargetTexture("Result", new TargetDesc(16, 16, TextureFormat.Rgba32F, RandomWrite: true));
            var pass = new CallbackPass("Compute", PipelineEvent.AfterOpaques, (context, _) =>
            {
                CommandList commands = CommandListPool.Get("Fill");
                commands.SetComputeVector(compute, ShaderIds.Get("fillColor"), new Vector4(0.25f, 0.5f, 0.75f, 1));
                commands.SetComputeTexture(compute, ShaderIds.Get("Result"), target);
                // Two groups of 8 in each direction make 16 by 16 invocations, exactly one for
                // each texel of the target.
                commands.Dispatch(compute, compute.FindKernel("Fill"), 2, 2, 1);
                context.Execute(commands);
                // The list goes back only after Execute: once released, it may be handed out again
                // and recorded over.
                CommandListPool.Release(commands);
            });
            PassFeature.Install(run.Pipeline, pass);
            run.RenderFrame();
            return run.Gl.ReadColor(target);
        });

        // The last texel is written by the last group, so it shows that the dispatch reached the
        // far corner.
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f], texel[^4..]);
        // Index 1 of every four values is green. Collecting those that differ from 0.5 checks the
        // whole image, since a skipped texel would appear here.
        Assert.Empty(texel.Where((v, i) => i % 4 == 1 && v != 0.5f));
    }

    [Fact]
    public void Textures_first_used_by_a_dispatch_leave_the_samplers_bound_before_them_in_place()
    {
        float[] texel = gl.Run(window =>
        {
            using var run = RenderScene.OnGl(window, RenderSceneContent.Empty);
            run.AddCamera("Camera", Vector3.Zero, postProcessing: false);
            ComputeShader compute = run.Engine.Rendering.Shaders.ParseCompute("Sum.compute", """
                compute "Test/Sum"
                kernel "Sum"
                layout(local_size_x = 1) in;
                uniform sampler2D First;
                uniform sampler2D Second;
                layout(rgba32f) uniform image2D Result;
                void main() { imageStore(Result, ivec2(0), texelFetch(First, ivec2(0), 0) + 2.0 * texelFetch(Second, ivec2(0), 0)); }
                end
                """)!;
            // None of the three has GL storage yet: each is made while the others are being bound.
            ImageTexture first = ImageTexture.Solid("First", new Color(1f, 0f, 0f, 1f));
            ImageTexture second = ImageTexture.Solid("Second", new Color(0f, 1f, 0f, 1f));
            var result = new TargetTexture("Result", new TargetDesc(1, 1, TextureFormat.Rgba32F, RandomWrite: true));
            PassFeature.Install(run.Pipeline, CallbackPass.Recording("Sum", PipelineEvent.AfterOpaques, (commands, _) =>
            {
                commands.SetComputeTexture(compute, ShaderIds.Get("First"), first);
                commands.SetComputeTexture(compute, ShaderIds.Get("Second"), second);
                commands.SetComputeTexture(compute, ShaderIds.Get("Result"), result);
                // Kernel 0 is the only one in this shader. The textures are set first because the
                // dispatch uses the values in force when it runs.
                commands.Dispatch(compute, 0, 1, 1, 1);
            }));
            run.RenderFrame();
            return run.Gl.ReadColor(result);
        });

        // Red plus twice green, alpha included: (1, 0, 0, 1) + 2 * (0, 1, 0, 1) = (1, 2, 0, 3).
        // The weights differ so that swapped samplers, or one that lost its texture, give another
        // sum.
        Assert.Equal([1f, 2f, 0f, 3f], texel);
    }

    [Fact]
    public void A_plain_blit_copies_exact_pixels_also_onto_its_own_source()
    {
        // Four by four texels of four bytes, 64 values. Multiples of 7 modulo 256 do not repeat
        // within them, so a shifted, flipped or swapped texel cannot go unnoticed.
        byte[] source = new byte[4 * 4 * 4];
        for (int i = 0; i < source.Length; i++)
            source[i] = (byte)(i * 7 % 256);
        (float[] copied, float[] selfCopied) = gl.Run(window =>
        {
            using var run = RenderScene.OnGl(window, RenderSceneContent.Empty);
            run.AddCamera("Camera", Vector3.Zero, postProcessing: false);
            // Marked as linear so that sampling does not decode the bytes; otherwise the copy
            // would hold different numbers.
            var image = ImageTexture.FromRgba32("Source", 4, 4, source, srgb: false);
            var target = new TargetTexture("Copy", new TargetDesc(4, 4));
            var again = new TargetTexture("Again", new TargetDesc(4, 4));
            PassFeature.Install(run.Pipeline, new CallbackPass("Blits", PipelineEvent.AfterOpaques, (context, _) =>
            {
                CommandList commands = CommandListPool.Get("Blits");
                commands.Blit(image, target);
                commands.Blit(image, again);
                // Source and destination are one texture. OpenGL leaves the result undefined when
                // a draw samples the texture it writes to, so the device has to get the pixels
                // across some other way.
                commands.Blit(again, again);
                context.Execute(commands);
                CommandListPool.Release(commands);
            }));
            run.RenderFrame();
            return (run.Gl.ReadColor(target), run.Gl.ReadColor(again));
        });

        // The device returns fractions of one; multiplying by 255 and rounding gives back the
        // exact byte, such as 7 / 255 to 7.
        Assert.Equal(source, copied.Select(v => (byte)MathF.Round(v * 255)));
        Assert.Equal(source, selfCopied.Select(v => (byte)MathF.Round(v * 255)));
    }

    [Fact]
    public void A_pass_with_two_colour_targets_writes_both()
    {
        (float[] first, float[] second) = gl.Run(window =>
        {
            using var run = RenderScene.OnGl(window, RenderSceneContent.Empty);
            run.AddCamera("Camera", Vector3.Zero, postProcessing: false);
            // The vertex stage ignores the matrices and doubles the quad's positions, so that it
            // covers the whole target. Culling and depth are switched off to leave nothing that
            // could reject it. Only the second output is declared here, at location 1; out_Color
            // is the first.
            Shader shader = run.Engine.Rendering.Shaders.Parse("Mrt.shader", """
                shader "Test/Mrt"
                pass "Both"
                  cull off
                  ztest always
                  zwrite off
                  vertex
                void main() { gl_Position = vec4(in_Position.xy * 2.0, 0.0, 1.0); }
                  end
                  fragment
                layout(location = 1) out vec4 out_Second;
                void main() { out_Color = vec4(1.0, 0.0, 0.0, 1.0); out_Second = vec4(0.0, 0.5, 1.0, 1.0); }
                  end
                """)!;
            var material = new Material(shader, "Mrt");
            var a = new TargetTexture("A", new TargetDesc(8, 8, TextureFormat.Rgba32F));
            var b = new TargetTexture("B", new TargetDesc(8, 8, TextureFormat.Rgba32F));
            PassFeature.Install(run.Pipeline, new CallbackPass("Mrt", PipelineEvent.AfterOpaques, (context, _) =>
            {
                CommandList commands = CommandListPool.Get("Mrt");
                // Both colour targets are bound together and without depth, so the clear below is
                // for colour only.
                commands.SetRenderTarget([a, b], TargetHandle.None);
                commands.ClearRenderTarget(false, true, Color.Clear);
                commands.DrawMesh(BuiltinMeshes.Quad, Matrix4x4.Identity, material);
                context.Execute(commands);
                CommandListPool.Release(commands);
            }));
            run.RenderFrame();
            return (run.Gl.ReadColor(a), run.Gl.ReadColor(b));
        });

        // The first texel of one target and the last of the other are compared. The two colours
        // differ, so writing the same output to both would fail.
        Assert.Equal([1f, 0f, 0f, 1f], first[..4]);
        Assert.Equal([0f, 0.5f, 1f, 1f], second[^4..]);
    }

    [Fact]
    public void The_device_reports_format_support_discards_on_request_and_times_passes()
    {
        (bool packedFloat, bool integerFilters, List<PassTiming> timings, float[] written) = gl.Run(window =>
        {
            using var run = RenderScene.OnGl(window, RenderSceneContent.Empty);
            run.AddCamera("Camera", Vector3.Zero, postProcessing: false);
            var target = new TargetTexture("Discarded", new TargetDesc(4, 4, TextureFormat.Rgba32F));
            var white = ImageTexture.Solid("white", Color.White);
            PassFeature.Install(run.Pipeline, new CallbackPass("Fills", PipelineEvent.AfterOpaques, (context, _) =>
            {
                CommandList commands = CommandListPool.Get("Fills");
                // DontCare lets the device throw away the old contents. That is harmless here
                // because the blit then covers every texel, which the last assertion confirms.
                commands.SetRenderTarget(target, LoadAction.DontCare, StoreAction.Store, LoadAction.DontCare, StoreAction.DontCare);
                commands.Blit(white, target);
                context.Execute(commands);
                CommandListPool.Release(commands);
            }));
            // GPU timer results become available some time after the commands they measure, so
            // several frames are rendered before the timings are read.
            for (int i = 0; i < 5; i++)
                run.RenderFrame();
            RenderWorld world = run.Engine.Rendering;
            return (world.SupportsFormat(TextureFormat.R11G11B10F, FormatSupport.LinearFilter | FormatSupport.Render),
                world.SupportsFormat(TextureFormat.R32I, FormatSupport.LinearFilter),
                run.Pipeline.PassTimings.ToList(), run.Gl.ReadColor(target));
        });

        Assert.True(packedFloat);
        // OpenGL cannot filter integer textures linearly, so support has to be answered for the
        // format and the use together.
        Assert.False(integerFilters);
        // The pass ran in five frames but is listed once, so the timings do not pile up from frame
        // to frame.
        PassTiming fills = Assert.Single(timings, t => t.Pass == "Fills");
        Assert.Equal("Camera", fills.Camera);
        Assert.Contains(timings, t => t.Pass == "Present");
        // Durations depend on the machine, so no more than their sign can be checked.
        Assert.All(timings, t => Assert.True(t.GpuMilliseconds >= 0));
        Assert.All(written, v => Assert.Equal(1f, v));
    }

    [Fact]
    public void Cameras_with_chinese_or_very_long_names_open_and_close_their_debug_groups()
    {
        Silk.NET.OpenGL.GLEnum error = gl.Run(window =>
        {
            using var run = RenderScene.OnGl(window, RenderSceneContent.Empty);
            run.AddCamera("Camera", Vector3.Zero, postProcessing: false).SceneObject.Name = "主相机";
            // In UTF-8 this character takes three bytes, so the name is 6000 bytes long. OpenGL
            // limits the length of a debug group's message and raises an error beyond it, and a
            // cut by bytes could also split a character.
            run.AddCamera("Camera", Vector3.Zero, postProcessing: false).SceneObject.Name = new string('镜', 2000);
            // GetError returns one recorded error at a time, so it is called until none is left.
            // Otherwise an error from before the frame would be blamed on the names.
            while (window.Gl.GetError() != Silk.NET.OpenGL.GLEnum.NoError)
            {
            }
            run.RenderFrame();
            return window.Gl.GetError();
        });

        Assert.Equal(Silk.NET.OpenGL.GLEnum.NoError, error);
    }

    [Fact]
    public void Targets_the_pool_destroys_after_resizes_are_forgotten_by_the_device()
    {
        (int settled, int afterResizes) = gl.Run(window =>
        {
            using var run = RenderScene.OnGl(window, RenderSceneContent.Empty);
            run.AddCamera("Camera", Vector3.Zero, postProcessing: false);
            var device = run.Gl;
            // Several frames let the set of pooled targets settle, so that the count taken next is
            // a steady one.
            for (int i = 0; i < 6; i++)
                run.RenderFrame();
            int settled = device.UploadedTextureCount;
            // Four sizes, 64, 80, 96 and 112, each kept for six frames, so each leaves targets
            // behind that the next size cannot use.
            for (int size = 64; size < 128; size += 16)
            {
                run.Engine.Display.Resize(size, size);
                for (int i = 0; i < 6; i++)
                    run.RenderFrame();
            }
            // Back to the starting size, so that the counts are comparable. The six frames that
            // follow give the pool time to destroy the targets of the last size.
            run.Engine.Display.Resize(OffscreenGl.Width, OffscreenGl.Height);
            for (int i = 0; i < 6; i++)
                run.RenderFrame();
            return (settled, device.UploadedTextureCount);
        });

        // A higher count would mean that the device still keeps entries for destroyed targets, and
        // it would grow with every resize.
        Assert.Equal(settled, afterResizes);
    }

    [Fact]
    public void A_depth_copy_between_different_sizes_is_skipped_with_one_warning_however_often_it_is_asked()
    {
        IReadOnlyList<string> log = gl.Run(window =>
        {
            using var run = RenderScene.OnGl(window, RenderSceneContent.Empty);
            run.AddCamera("Camera", Vector3.Zero, postProcessing: false);
            var small = new TargetTexture("Small", new TargetDesc(4, 4, TextureFormat.Depth, 32));
            // Twice the size of the source in each direction, while format and depth bits are the
            // same, so the size is the only reason to refuse the copy.
            var large = new TargetTexture("Large", new TargetDesc(8, 8, TextureFormat.Depth, 32));
            PassFeature.Install(run.Pipeline, new CallbackPass("Copies", PipelineEvent.AfterOpaques, (context, _) =>
            {
                CommandList commands = CommandListPool.Get("Copies");
                commands.CopyDepth(small, large);
                context.Execute(commands);
                CommandListPool.Release(commands);
            }));
            run.RenderFrame();
            // The pass asks for the same copy again in this frame, which must not add a second
            // warning.
            run.RenderFrame();
            return run.Log.Texts;
        });

        // The text has to name both targets in the order of the copy. No match fails as surely as
        // two.
        Assert.Single(log, t => t.Contains("'Small' to 'Large'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_camera_drawn_on_demand_that_draws_another_first_still_culls_back_faces_only()
    {
        float[] texel = gl.Run(window =>
        {
            using var run = RenderScene.OnGl(window, RenderSceneContent.Empty);
            // Both drawn on demand, outside the engine's frame: the outer one, and the mirror its camera-begin listener draws.
            Camera outer = run.AddCamera("Outer", new Vector3(0, 3, 0), postProcessing: false);
            // Pitched by 90 degrees, the camera looks straight down from y = 3 onto the floor at
            // the origin.
            outer.Transform.SetLocalEulerAngles(new Vector3(90, 0, 0));
            // A disabled camera is left out of the engine's frame, so it draws only when
            // RenderCamera is called for it.
            outer.Enabled = false;
            outer.Clear = CameraClear.Color;
            outer.Background = Color.Black;
            outer.TargetTexture = new TargetTexture("Outer", new TargetDesc(16, 16, TextureFormat.Rgba32F, 32));
            Camera mirror = run.AddCamera("Mirror", new Vector3(0, -3, 0), postProcessing: false);
            mirror.Enabled = false;
            mirror.TargetTexture = new TargetTexture("Mirror", new TargetDesc(16, 16, TextureFormat.Rgba32F, 32));
            // RenderCamera for the mirror can raise this event again. The check on the camera
            // keeps the listener from calling itself without end.
            run.World.CameraBegin.Add(begin =>
            {
                if (begin.Camera == outer)
                    run.World.RenderCamera(mirror);
            });
            // The floor faces up, towards the outer camera.
            run.AddObject("Floor", BuiltinMeshes.Plane, run.World.CreateEngineMaterial("Mirvo/Unlit"), Vector3.Zero);
            // The mirror is drawn inside this call, before the outer camera draws its own objects,
            // so any culling state the nested camera left changed would act on the floor.
            run.World.RenderCamera(outer);
            Assert.Empty(run.Log.Texts);
            return run.Gl.ReadColor(outer.TargetTexture);
        });

        // Texel (8, 8) of the 16 by 16 target with four values each: (8 * 16 + 8) * 4 = 544.
        int centre = (8 * 16 + 8) * 4;
        // White is the floor and black the background. With front and back faces mixed up, the
        // floor would be culled and the texel would stay black.
        Assert.Equal([1f, 1f, 1f], texel[centre..(centre + 3)]);
    }
}
