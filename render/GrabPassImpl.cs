using System.Numerics;
using Mirvo.Engine.Rendering;

namespace Mirvo.Render;

/// <summary>
/// The refraction grab of the main camera: after the skybox it copies the camera's own target,
/// halves it into "_BlurRT1", blurs it once with the separable blur step and publishes it as
/// "_GrabBlurTexture" for the refraction shaders drawn later.
/// <para>
/// "_BlurRT1" (the blurred grab) and "_BlurRT2" stay allocated for the rest of the camera: the blend
/// before post-processing reads the grab from "_BlurRT1" (<see cref="RanFor"/>).
/// </para>
/// </summary>
public sealed class GrabPassImpl : RenderPass
{
    private const string ProfilingLabel = "Blur Refraction Pass";
    private const string ScreenCopyTexture = "_ScreenCopyTexture";
    private const string BlurRT1 = "_BlurRT1";
    private const string BlurRT2 = "_BlurRT2";
    private const string GrabBlurTexture = "_GrabBlurTexture";

    private readonly string m_ProfilingSampler;
    private readonly Material? m_BlurMaterial;
    private Vector2 m_BlurAmount;
    private TargetDesc m_OpaqueDesc;
    private readonly TargetHandle m_ColorHandle;

    /// <summary>A grab blurred by <paramref name="blurAmount"/> screen pixels with <paramref name="blurMaterial"/> (null: plain copies).</summary>
    public GrabPassImpl(Material? blurMaterial, Vector2 blurAmount)
        : base(ProfilingLabel)
    {
        m_ProfilingSampler = ProfilingLabel;
        m_BlurMaterial = blurMaterial;
        m_BlurAmount = blurAmount;
        m_ColorHandle = TargetHandle.CameraTarget;
    }

    /// <summary>The blur amount of the next executes, in screen pixels (x horizontal, y vertical).</summary>
    public void UpdateBlurAmount(Vector2 blurAmount) => m_BlurAmount = blurAmount;

    /// <summary>Takes the camera's descriptor with one sample per pixel.</summary>
    public override void Configure(CommandList commands, in TargetDesc cameraTarget) =>
        m_OpaqueDesc = cameraTarget with { Samples = 1 };

    /// <inheritdoc />
    public override void Execute(RenderContext context, in CameraFrame frame)
    {
        CommandList cmd = CommandListPool.Get();
        try
        {
            cmd.BeginSample(m_ProfilingSampler);
            int screenCopy = ShaderIds.Get(ScreenCopyTexture);
            cmd.GetTemporary(screenCopy, m_OpaqueDesc with { Filter = FilterMode.Bilinear });
            cmd.Blit(m_ColorHandle, TargetHandle.FromId(screenCopy));
            m_OpaqueDesc = m_OpaqueDesc with { Width = m_OpaqueDesc.Width / 2, Height = m_OpaqueDesc.Height / 2, Filter = FilterMode.Bilinear };
            TargetHandle blur1 = TargetHandle.Named(BlurRT1), blur2 = TargetHandle.Named(BlurRT2);
            cmd.GetTemporary(blur1.Id, m_OpaqueDesc);
            cmd.GetTemporary(blur2.Id, m_OpaqueDesc);
            cmd.Blit(TargetHandle.FromId(screenCopy), blur1);
            cmd.ReleaseTemporary(screenCopy);
            SeparableBlurStep.Record(cmd, blur1, blur2, m_BlurMaterial, m_BlurAmount, SeparableBlurStep.ScreenSize(frame.Camera.Engine.Display));
            cmd.SetGlobalTexture(GrabBlurTexture, blur1);
            cmd.EndSample(m_ProfilingSampler);
            context.Execute(cmd);
        }
        finally
        {
            CommandListPool.Release(cmd);
        }
    }

    /// <summary>
    /// True when the grab ran for the camera being drawn and "_BlurRT1" still holds its blurred image:
    /// the name is allocated and "_GrabBlurTexture" names the same target. A re-allocation of
    /// "_BlurRT1" or the end of the camera frees the grab's target, and with it both globals.
    /// </summary>
    public static bool RanFor(RenderContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        int blur1 = ShaderIds.Get(BlurRT1);
        if (!context.TryGetTemporary(blur1, out _))
            return false;
        PropertyStore globals = context.World.Globals;
        Texture? grab = globals.GetTexture(ShaderIds.Get(GrabBlurTexture));
        return grab is not null && ReferenceEquals(grab, globals.GetTexture(blur1));
    }
}
