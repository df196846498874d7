using Mirvo.Engine.Logging;
using Mirvo.Engine.Rendering;

namespace Mirvo.Render;

/// <summary>
/// Blurs <see cref="Source"/> in place: copies it down to the working size ("Temp1"), runs
/// <see cref="iterations"/> rounds of the material's two directional passes through "Temp2", each
/// round with a wider step ("_BlurSize" = 1 + round × <see cref="blurSize"/>), and copies the result
/// back over the source.
/// <para>
/// The temporaries take the camera's colour format, so an HDR camera keeps values above 1 through the
/// blur (an 8-bit target would clamp and band them). They are released before the execute ends.
/// </para>
/// </summary>
public abstract class GaussianBlurPassBase : RenderPass
{
    /// <summary>The global float the blur shader scales its taps by.</summary>
    public const string _BlurSize = "_BlurSize";

    /// <summary>The error line written when the settings name no blur material.</summary>
    internal const string MissingMaterialMessage = "高斯模糊没有创建材质";

    private const string CommandListName = "GaussianBlur";
    private static readonly int BlurSizeId = ShaderIds.Get(_BlurSize);

    /// <summary>The blur material (pass 0 and pass 1 are the two directions).</summary>
    public Material? material;

    /// <summary>Number of blur rounds; 0 only copies down and back.</summary>
    public int iterations = 3;

    /// <summary>Growth of the step from one round to the next.</summary>
    public float blurSize = 0.6f;

    /// <summary>Divisor of the working size; values below 1 count as 1.</summary>
    public int downSample = 2;

    /// <summary>Names the pass's debug group.</summary>
    protected GaussianBlurPassBase(string name)
        : base(name)
    {
    }

    /// <summary>The target blurred in place (the camera colour).</summary>
    public TargetHandle Source { get; set; }

    /// <summary>
    /// Takes the material <paramref name="settings"/> hold now, so the check and the blits agree. True
    /// when there is one; false, with the error "高斯模糊没有创建材质" on <paramref name="log"/>, when not.
    /// </summary>
    internal bool TakeMaterial(GaussianBlurSettings settings, EngineLog? log)
    {
        material = settings.myMat;
        if (material is not null)
            return true;
        log?.Error(MissingMaterialMessage);
        return false;
    }

    /// <summary>Records and runs the blur of <see cref="Source"/> with the pass's current values.</summary>
    public override void Execute(RenderContext context, in CameraFrame frame)
    {
        ArgumentNullException.ThrowIfNull(context);
        int temp1 = ShaderIds.Get("Temp1");
        int temp2 = ShaderIds.Get("Temp2");
        TargetDesc working = WorkingTarget(frame.Target, downSample);
        TargetHandle first = TargetHandle.FromId(temp1), second = TargetHandle.FromId(temp2);
        CommandList cmd = CommandListPool.Get(CommandListName);
        try
        {
            cmd.GetTemporary(temp1, working);
            cmd.Blit(Source, first);
            for (int i = 0; i < iterations; i++)
            {
                cmd.SetGlobalFloat(BlurSizeId, 1f + i * blurSize);
                cmd.GetTemporary(temp2, working);
                cmd.Blit(first, second, material, 0);
                cmd.ReleaseTemporary(temp1);
                cmd.GetTemporary(temp1, working);
                cmd.Blit(second, first, material, 1);
                cmd.ReleaseTemporary(temp2);
            }
            cmd.Blit(first, Source);
            cmd.ReleaseTemporary(temp1);
            context.Execute(cmd);
        }
        finally
        {
            CommandListPool.Release(cmd);
        }
    }

    /// <summary>
    /// The descriptor of "Temp1" and "Temp2": the camera size divided by <paramref name="divisor"/>
    /// (rounding toward zero; a divisor below 1 counts as 1, and each side keeps at least one pixel),
    /// the camera's colour format, no depth, bilinear.
    /// </summary>
    internal static TargetDesc WorkingTarget(in TargetDesc camera, int divisor)
    {
        int d = Math.Max(1, divisor);
        return new TargetDesc(Math.Max(1, camera.Width / d), Math.Max(1, camera.Height / d), camera.Format, DepthBits: 0, Samples: 1, Filter: FilterMode.Bilinear);
    }
}
