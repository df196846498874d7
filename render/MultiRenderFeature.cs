using Mirvo.Engine.Rendering;

namespace Mirvo.Render;

/// <summary>
/// Draws the renderers of <see cref="Setting.shaderMode"/>'s light-mode tag in a layer mask and queue
/// range into a mask texture named by <see cref="MaskSetting.textureId"/>, for every camera, and leaves
/// the texture allocated for the shaders of the same camera.
/// <para>
/// Without a <see cref="Setting.shaderMode"/> at creation, or without a <see cref="MaskSetting.textureId"/>
/// when it would enqueue, the feature writes one error and enqueues nothing.
/// </para>
/// </summary>
public sealed class MultiRenderFeature : RendererFeature
{
    private const string NoMask = "it draws no mask";

    /// <summary>The settings; the pass shares this record.</summary>
    public Setting setting = new();

    private readonly FeatureProblem m_Problem = new();
    private MultiRenderPass? m_ScriptablePass;

    /// <summary>The pass of the latest creation, or null before the first or without a light-mode tag.</summary>
    internal MultiRenderPass? Pass => m_ScriptablePass;

    /// <summary>Builds a new pass from <see cref="setting"/>: its tag, queue range, layers and event.</summary>
    public override void Create(RenderWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        m_Problem.Reset(world.Log);
        m_ScriptablePass = null;
        if (setting is null || string.IsNullOrEmpty(setting.shaderMode))
        {
            m_Problem.Report(this, "no shaderMode (the light-mode tag to draw) is set", NoMask);
            return;
        }
        m_ScriptablePass = new MultiRenderPass(setting);
    }

    /// <summary>Enqueues the pass for every camera while the settings name a mask texture.</summary>
    public override void AddPasses(Renderer renderer, in CameraFrame frame)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (m_ScriptablePass is null)
            return;
        if (string.IsNullOrEmpty(m_ScriptablePass.setting.textureId))
        {
            m_Problem.Report(this, "no textureId (the name of the mask texture) is set", NoMask);
            return;
        }
        renderer.Enqueue(m_ScriptablePass);
    }

    /// <summary>The settings of <see cref="MultiRenderFeature"/>.</summary>
    public sealed class Setting : MaskSetting
    {
        /// <summary>How the pass sorts; read at every execute.</summary>
        public RenderQueueType renderQueueType = RenderQueueType.opaque;

        /// <summary>The light-mode tag drawn. Read at creation.</summary>
        public string? shaderMode;
    }
}
