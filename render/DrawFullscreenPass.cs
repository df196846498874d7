using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Rendering;

namespace Mirvo.Render;

/// <summary>
/// The blit of <see cref="DrawFullscreenFeature"/>: chooses its source and destination at camera
/// set-up, blits once (or through "_TempRT" and back when both are the same target) and releases the
/// temporary it wrote at camera clean-up.
/// </summary>
internal sealed class DrawFullscreenPass : RenderPass
{
    private readonly string m_ProfilerTag;
    private readonly int temporaryRTId = ShaderIds.Get("_TempRT");
    private TargetHandle source;
    private TargetHandle destination;
    private int sourceId = -1;
    private int destinationId = -1;
    private bool isSourceAndDestinationSameTarget;

    /// <summary>A pass whose command list is named <paramref name="profilerTag"/> (the feature's name).</summary>
    public DrawFullscreenPass(string profilerTag)
        : base(profilerTag)
    {
        m_ProfilerTag = profilerTag;
    }

    /// <summary>The filter of every temporary the pass allocates.</summary>
    public FilterMode filterMode { get; } = FilterMode.Point;

    /// <summary>The feature's record, handed over at every enqueue.</summary>
    public DrawFullscreenFeature.Settings settings = new();

    /// <summary>
    /// Picks the targets and allocates the temporaries at the camera's size without depth. A custom
    /// source is cleared right after it is allocated: a name nobody drew into this frame would otherwise
    /// be read as whatever the pool's target held before.
    /// </summary>
    public override void SetupCamera(CommandList commands, in CameraFrame frame)
    {
        ArgumentNullException.ThrowIfNull(commands);
        DrawFullscreenFeature.Settings s = settings;
        TargetDesc descriptor = frame.Target with { Samples = 1, DepthBits = 0, Filter = filterMode };
        isSourceAndDestinationSameTarget = s.sourceType == s.destinationType
            && (s.sourceType == BufferType.CameraColor || string.Equals(s.sourceTextureId, s.destinationTextureId, StringComparison.Ordinal));

        if (s.sourceType == BufferType.Custom)
        {
            sourceId = ShaderIds.Get(s.sourceTextureId);
            source = TargetHandle.FromId(sourceId);
            commands.GetTemporary(sourceId, descriptor);
            commands.SetRenderTarget(source);
            commands.ClearRenderTarget(false, true, Color.Clear);
        }
        else
        {
            sourceId = -1;
            source = frame.CameraColor;
        }

        if (isSourceAndDestinationSameTarget)
        {
            destinationId = temporaryRTId;
            destination = TargetHandle.FromId(destinationId);
            commands.GetTemporary(destinationId, descriptor);
        }
        else if (s.destinationType == BufferType.Custom)
        {
            destinationId = ShaderIds.Get(s.destinationTextureId);
            destination = TargetHandle.FromId(destinationId);
            commands.GetTemporary(destinationId, descriptor);
        }
        else
        {
            destinationId = -1;
            destination = frame.CameraColor;
        }
    }

    /// <summary>Blits source into destination with the material's pass, and back when they are one target.</summary>
    public override void Execute(RenderContext context, in CameraFrame frame)
    {
        ArgumentNullException.ThrowIfNull(context);
        CommandList cmd = CommandListPool.Get(m_ProfilerTag);
        try
        {
            cmd.Blit(source, destination, settings.blitMaterial, settings.blitMaterialPassIndex);
            if (isSourceAndDestinationSameTarget)
                cmd.Blit(destination, source);
            context.Execute(cmd);
        }
        finally
        {
            CommandListPool.Release(cmd);
        }
    }

    /// <summary>Releases the temporary the pass wrote; a custom source stays until the camera is done.</summary>
    public override void CleanupCamera(CommandList commands)
    {
        ArgumentNullException.ThrowIfNull(commands);
        if (destinationId != -1)
            commands.ReleaseTemporary(destinationId);
    }
}
