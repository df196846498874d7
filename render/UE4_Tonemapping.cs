using Mirvo.Engine.Rendering;

namespace Mirvo.Render;

/// <summary>
/// Hands the filmic tonemapping curve of the blended <see cref="TonemappingVolume"/> to the engine's
/// post-processing, for every camera, before post-processing: the global floats "_FilmSlope",
/// "_FilmToe", "_FilmShoulder", "_FilmBlackClip" and "_FilmWhiteClip" and the global keyword
/// "_TONEMAP_ACES_UE4". It draws nothing.
/// </summary>
public sealed class UE4_Tonemapping : RendererFeature
{
    private UE4_TonemappingRenderPass? m_ScriptablePass;

    /// <summary>Builds a new pass at <see cref="PipelineEvent.BeforePostProcessing"/>; an earlier one is dropped.</summary>
    public override void Create(RenderWorld world) =>
        m_ScriptablePass = new UE4_TonemappingRenderPass { Event = PipelineEvent.BeforePostProcessing };

    /// <summary>Enqueues the pass for every camera.</summary>
    public override void AddPasses(Renderer renderer, in CameraFrame frame)
    {
        if (m_ScriptablePass is not null)
            renderer.Enqueue(m_ScriptablePass);
    }

    /// <summary>
    /// Sets the curve's globals and switches "_TONEMAP_ACES_UE4" on while the volume is active;
    /// otherwise switches the keyword off and leaves the globals as they are. The last camera drawn
    /// decides them until the next.
    /// </summary>
    public sealed class UE4_TonemappingRenderPass : RenderPass
    {
        private const string m_ProfilerTag = "UETonemapping Block";

        /// <summary>A pass named after its feature.</summary>
        public UE4_TonemappingRenderPass()
            : base(nameof(UE4_Tonemapping))
        {
        }

        /// <inheritdoc />
        public override void Execute(RenderContext context, in CameraFrame frame)
        {
            ArgumentNullException.ThrowIfNull(context);
            TonemappingVolume volume = frame.Volumes.Get<TonemappingVolume>();
            CommandList commands = CommandListPool.Get(m_ProfilerTag);
            try
            {
                if (volume.IsActive())
                {
                    commands.SetGlobalFloat(ShaderIDs.FilmSlope, volume.FilmSlope.Value);
                    commands.SetGlobalFloat(ShaderIDs.FilmToe, volume.FilmToe.Value);
                    commands.SetGlobalFloat(ShaderIDs.FilmShoulder, volume.FilmShoulder.Value);
                    commands.SetGlobalFloat(ShaderIDs.FilmBlackClip, volume.FilmBlackClip.Value);
                    commands.SetGlobalFloat(ShaderIDs.FilmWhiteClip, volume.FilmWhiteClip.Value);
                    commands.SetKeyword(ShaderIDs.TonemapKeyword, true);
                }
                else
                {
                    commands.SetKeyword(ShaderIDs.TonemapKeyword, false);
                }
                context.Execute(commands);
            }
            finally
            {
                CommandListPool.Release(commands);
            }
        }

        internal static class ShaderIDs
        {
            internal static readonly int FilmSlope = ShaderIds.Get("_FilmSlope");
            internal static readonly int FilmToe = ShaderIds.Get("_FilmToe");
            internal static readonly int FilmShoulder = ShaderIds.Get("_FilmShoulder");
            internal static readonly int FilmBlackClip = ShaderIds.Get("_FilmBlackClip");
            internal static readonly int FilmWhiteClip = ShaderIds.Get("_FilmWhiteClip");
            internal static readonly int TonemapKeyword = ShaderIds.Get("_TONEMAP_ACES_UE4");
        }
    }
}
