using System.Numerics;
using Mirvo.Engine.Logging;
using Mirvo.Engine.Mathematics;

namespace Mirvo.Engine.Rendering;

/// <summary>
/// Starts a camera: allocates its colour ("_CameraColorTexture") and depth ("_CameraDepthAttachment"),
/// clears them, sets the camera's globals and runs every queued pass's camera set-up. A pass whose
/// set-up fails is reported as the pipeline reports its other failures: once per exception type.
/// </summary>
internal sealed class CameraSetupStage(ReportedFailures passFailures)
{
    private static readonly int ClipPlanesId = ShaderIds.Get("_ClipPlanes");
    private static readonly int LightDirectionId = ShaderIds.Get("_MainLightDirection");
    private static readonly int LightColorId = ShaderIds.Get("_MainLightColor");
    private static readonly int AmbientId = ShaderIds.Get("_AmbientColor");
    private static readonly int FogColorId = ShaderIds.Get("_FogColor");
    private static readonly int FogParamsId = ShaderIds.Get("_FogParams");
    private static readonly int CameraColorId = ShaderIds.Get("_CameraColorTexture");
    private static readonly int CameraDepthId = ShaderIds.Get("_CameraDepthAttachment");

    public void Render(RenderContext context, in CameraFrame frame, List<RenderPass> passes)
    {
        Camera camera = frame.Camera;
        TargetDesc target = frame.Target;
        CommandList commands = CommandListPool.Get();
        commands.GetTemporary(CameraColorId, target with { DepthBits = 0 });
        commands.GetTemporary(CameraDepthId, target with { Format = TextureFormat.Depth, DepthBits = 32, Filter = FilterMode.Point });
        commands.SetRenderTarget(frame.CameraColor, frame.CameraDepth);
        commands.ClearRenderTarget(true, true, camera.Background);
        context.Execute(commands);
        commands.Clear();
        ApplyCameraGlobals(context, frame);
        for (int i = 0; i < passes.Count; i++)
        {
            try
            {
                passes[i].SetupCamera(commands, frame);
            }
            catch (Exception e)
            {
                // One pass's failed set-up must not cost the others theirs; what it recorded still runs.
                if (passFailures.Add(passes[i], e))
                    context.Log.WriteException(e);
            }
        }
        context.Execute(commands);
        CommandListPool.Release(commands);
    }

    /// <summary>Sets what shaders know of the camera and the scene; run again when a camera drawn inside this one is done.</summary>
    public static void ApplyCameraGlobals(RenderContext context, in CameraFrame frame)
    {
        Camera camera = frame.Camera;
        RenderWorld world = context.World;
        PropertyStore globals = world.Globals;
        context.SetViewProjection(camera.WorldToView, camera.Projection);
        globals.SetVector(ClipPlanesId, new Vector4(camera.NearClip, camera.FarClip, 1f / camera.FarClip, 0));
        DirectionalLight? light = world.MainLight;
        if (light is not null)
        {
            globals.SetVector(LightDirectionId, new Vector4(-light.Transform.Forward, 0));
            Color c = light.Color;
            globals.SetVector(LightColorId, new Vector4(c.R * light.Intensity, c.G * light.Intensity, c.B * light.Intensity, 1));
        }
        else
        {
            globals.SetVector(LightDirectionId, new Vector4(0, 1, 0, 0));
            globals.SetVector(LightColorId, Vector4.Zero);
        }
        SceneEnvironment environment = world.Environment;
        globals.SetColor(AmbientId, environment.AmbientColor);
        globals.SetColor(FogColorId, environment.FogColor);
        globals.SetVector(FogParamsId, new Vector4(environment.Fog ? (float)environment.FogMode : 0f, environment.FogDensity, environment.FogStart, environment.FogEnd));
    }
}
