/*
 * Checks, on a real OpenGL context, which colour a shader samples once its material texture has
 * been set to null. The declared default is written into the shader source, a blit draws with that
 * shader into a small float target, and the first pixel is read back. The pass manages its own
 * command list: it takes one from the pool, records, executes and then releases it.
 */
using Mirvo.Engine.Rendering;
using Mirvo.Tests.Shared;
using Shader = Mirvo.Engine.Rendering.Shader;

namespace Mirvo.Engine.Tests.Rendering;

/// <summary>What a sampler reads when its texture is set to none.</summary>
[Collection(OpenGlCollection.Name)]
public sealed class GlTextureDefaultTests(OffscreenGl gl)
{
    /// <summary>
    /// The three defaults differ in red, so checking that one channel is enough to tell them apart.
    /// </summary>
    [Theory]
    [InlineData("black", 0f)]
    [InlineData("bump", 0.5f)]
    [InlineData("white", 1f)]
    public void A_material_texture_set_to_none_reads_the_shaders_declared_default(string declaredDefault, float red)
    {
        (float[] texel, IReadOnlyList<string> log) = gl.Run(window =>
        {
            using RenderScene run = RenderScene.OnGl(window, RenderSceneContent.Camera);
            // The two dollar signs make double braces the interpolation marker, which leaves the
            // single braces of the shader code as plain text.
            Shader shader = run.World.Shaders.Parse("Sample.shader", $$"""
                shader "Test/Sample"
                property _Tex texture {{declaredDefault}}
                pass "Sample"
                  cull off
                  ztest always
                  zwrite off
                  vertex
                void main() { gl_Position = vec4(in_Position.xy, 0.0, 1.0); }
                  end
                  fragment
                uniform sampler2D _Tex;
                void main() { out_Color = texture(_Tex, vec2(0.5)); }
                  end
                """)!;
            var material = new Material(shader);
            // Assigning null explicitly covers the case of a cleared texture, not merely one that
            // was never assigned.
            material.SetTexture("_Tex", null);
            var target = new TargetTexture("Sampled", new TargetDesc(4, 4, TextureFormat.Rgba32F));
            PassFeature.Install(run.Pipeline, new CallbackPass("Sample", PipelineEvent.AfterOpaques, (context, _) =>
            {
                CommandList commands = CommandListPool.Get("Sample");
                commands.Blit(TargetHandle.CameraTarget, target, material, 0);
                context.Execute(commands);
                CommandListPool.Release(commands);
            }));
            run.RenderFrame();
            return (run.Gl.ReadColor(target), run.Log.Texts);
        });

        Assert.Empty(log);
        // The tolerance leaves room for a half stored in eight bits, such as 128 / 255, about
        // 0.502.
        Assert.Equal(red, texel[0], 0.01f);
    }
}
