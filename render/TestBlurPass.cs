using Mirvo.Engine.Logging;
using Mirvo.Engine.Rendering;

namespace Mirvo.Render;

/// <summary>
/// The test blur: for cameras with post-processing on and while the blended <see cref="TestBlur"/>
/// has a <see cref="TestBlur.downSample"/> above 0, blurs <see cref="Setup">the target it is given</see>
/// (the camera colour) in place with the two passes of "PostEffect/TestBlur", through
/// "_TempTargetTestBlur": a copy down to the working size, then <see cref="TestBlur.Iteration"/> rounds
/// at half that size and as many at twice it.
/// <para>
/// Each round re-allocates "_TempTargetTestBlur" without releasing it. Where that changes its size the
/// new target would start with whatever the pool's texture held, so the round first copies the
/// blurred target into it again: at those points the scratch holds a copy of the blurred target anyway,
/// so this is the content it had, at the new size.
/// </para>
/// </summary>
public sealed class TestBlurPass : RenderPass
{
    private const string k_RenderTag = "Render TestBlur Effects";
    private const string ShaderName = "PostEffect/TestBlur";
    private static readonly int MainTexId = ShaderIds.Get("_MainTex");
    private static readonly int TempTargetId = ShaderIds.Get("_TempTargetTestBlur");
    private static readonly int FocusPowerId = ShaderIds.Get("_FocusPower");

    private readonly EngineLog m_Log;
    private readonly Material? testBlurMaterial;
    private TestBlur? testBlur;
    private TargetHandle currentTarget;

    /// <summary>
    /// A pass at <paramref name="passEvent"/> with a material of "PostEffect/TestBlur" made by
    /// <paramref name="world"/>; a missing shader is written to the log as "Shader not found." and
    /// leaves the pass without material.
    /// </summary>
    public TestBlurPass(int passEvent, RenderWorld world)
        : base(nameof(TestBlurPass))
    {
        ArgumentNullException.ThrowIfNull(world);
        Event = passEvent;
        m_Log = world.Log;
        if (world.Shaders.Find(ShaderName) is null)
        {
            m_Log.Error("Shader not found.");
            return;
        }
        testBlurMaterial = world.CreateEngineMaterial(ShaderName);
    }

    /// <summary>Makes <paramref name="target"/> the target blurred in place.</summary>
    public void Setup(TargetHandle target) => currentTarget = target;

    /// <summary>Blurs the target when the camera and the blended volume ask for it.</summary>
    public override void Execute(RenderContext context, in CameraFrame frame)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (testBlurMaterial is null)
        {
            m_Log.Error("Material not created.");
            return;
        }
        if (!frame.PostProcessing)
            return;
        testBlur = frame.Volumes.Get<TestBlur>();
        if (testBlur is null || testBlur.downSample.Value <= 0f)
            return;
        CommandList cmd = CommandListPool.Get(k_RenderTag);
        try
        {
            Render(cmd, frame, testBlur, testBlurMaterial);
            context.Execute(cmd);
        }
        finally
        {
            CommandListPool.Release(cmd);
        }
    }

    private void Render(CommandList cmd, in CameraFrame frame, TestBlur blur, Material material)
    {
        // A divisor below 1 would grow the scratch beyond the camera; 1 keeps the camera's size.
        float divisor = MathF.Max(1f, blur.downSample.Value);
        int width = Math.Max(1, (int)(frame.Target.Width / divisor));
        int height = Math.Max(1, (int)(frame.Target.Height / divisor));
        material.SetFloat(FocusPowerId, blur.BiurRadius.Value);
        cmd.SetGlobalTexture(MainTexId, currentTarget);

        TargetDesc allocated = Scratch(width, height);
        cmd.GetTemporary(TempTargetId, allocated);
        cmd.Blit(currentTarget, TargetHandle.FromId(TempTargetId));
        BlurRounds(cmd, blur, material, Scratch(width / 2, height / 2), ref allocated);
        BlurRounds(cmd, blur, material, Scratch(2 * width, 2 * height), ref allocated);
        // The scratch stays allocated; the pipeline frees it with the camera.
    }

    /// <summary>Runs the rounds of one loop with the scratch at <paramref name="size"/>.</summary>
    private void BlurRounds(CommandList cmd, TestBlur blur, Material material, in TargetDesc size, ref TargetDesc allocated)
    {
        TargetHandle scratch = TargetHandle.FromId(TempTargetId);
        for (int i = 0; i < blur.Iteration.Value; i++)
        {
            cmd.GetTemporary(TempTargetId, size);
            if (size != allocated)
            {
                cmd.Blit(currentTarget, scratch);
                allocated = size;
            }
            cmd.Blit(scratch, currentTarget, material, 0);
            cmd.Blit(currentTarget, scratch);
            cmd.Blit(scratch, currentTarget, material, 1);
            cmd.Blit(currentTarget, scratch);
        }
    }

    /// <summary>The scratch at a size of at least one pixel: no depth, point filtering, the default colour format.</summary>
    private static TargetDesc Scratch(int width, int height) =>
        new(Math.Max(1, width), Math.Max(1, height), TextureFormat.Rgba8, DepthBits: 0, Filter: FilterMode.Point);
}
