using Mirvo.Engine.Rendering;

namespace Mirvo.Render;

/// <summary>
/// For the main camera only: draws the "StandardForward" renderers in a layer mask and queue range
/// with the settings' material into a mask texture named by <see cref="MaskSetting.textureId"/>, and
/// leaves the texture allocated for the shaders of the same camera.
/// <para>
/// Without a <see cref="MaskSetting.material"/> or a <see cref="MaskSetting.textureId"/> when it would
/// enqueue, the feature writes one error and enqueues nothing.
/// </para>
/// </summary>
public sealed class CharacterMaskRenderPassFeature : RendererFeature
{
    private const string NoMask = "it draws no mask";

    /// <summary>The settings; the pass shares this record.</summary>
    public Setting setting = new();

    private readonly FeatureProblem m_Problem = new();
    private CharacterMaskRenderPass? m_ScriptablePass;

    /// <summary>Builds a new pass from <see cref="setting"/>: its queue range, layers and event.</summary>
    public override void Create(RenderWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        m_Problem.Reset(world.Log);
        setting ??= new Setting();
        m_ScriptablePass = new CharacterMaskRenderPass(setting);
    }

    /// <summary>Enqueues the pass for the main camera while the settings give a material and a mask name.</summary>
    public override void AddPasses(Renderer renderer, in CameraFrame frame)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (m_ScriptablePass is null || !frame.IsMainCamera)
            return;
        Setting current = m_ScriptablePass.setting;
        if (current.material is null)
        {
            m_Problem.Report(this, "no material is set", NoMask);
            return;
        }
        if (string.IsNullOrEmpty(current.textureId))
        {
            m_Problem.Report(this, "no textureId (the name of the mask texture) is set", NoMask);
            return;
        }
        renderer.Enqueue(m_ScriptablePass);
    }

    /// <summary>The settings of <see cref="CharacterMaskRenderPassFeature"/>.</summary>
    public sealed class Setting : MaskSetting
    {
        /// <summary>
        /// Set: the mask has the camera target's descriptor (its own depth buffer, cleared, never the
        /// scene's) and is cleared to black with alpha 1; clear: 8-bit RGBA without depth, cleared to
        /// transparent black. Read at every configure.
        /// </summary>
        public bool IsOnlyMask = true;
    }
}
