using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Rendering;

namespace Mirvo.Render;

/// <summary>
/// The pass of <see cref="MultiRenderFeature"/>: draws the renderers of <see cref="shaderTag"/> into a
/// mask of the camera's size (8-bit RGBA, no depth buffer) cleared to transparent black.
/// </summary>
public sealed class MultiRenderPass : SingleTargetMaskPass
{
    /// <summary>The feature's settings record, shared, not copied.</summary>
    public readonly MultiRenderFeature.Setting setting;

    /// <summary>The light-mode tag drawn, from <see cref="MultiRenderFeature.Setting.shaderMode"/> at construction.</summary>
    public readonly int shaderTag;

    /// <summary>A pass with the tag, queue range, layers and event of <paramref name="setting"/>.</summary>
    public MultiRenderPass(MultiRenderFeature.Setting setting)
        : base("MultiRenderPass", setting)
    {
        this.setting = setting;
        shaderTag = ShaderIds.Get(setting.shaderMode ?? string.Empty);
    }

    /// <summary>Allocates the mask named by the settings' <see cref="MaskSetting.textureId"/> and makes it the only target, cleared.</summary>
    public override void Configure(CommandList commands, in TargetDesc cameraTarget) =>
        AllocateMask(commands, setting.textureId ?? string.Empty, ColorOnly(cameraTarget), new Color(0, 0, 0, 0));

    /// <summary>Draws the tagged renderers straight on the context, sorted as <see cref="MultiRenderFeature.Setting.renderQueueType"/> says.</summary>
    public override void Execute(RenderContext context, in CameraFrame frame)
    {
        ArgumentNullException.ThrowIfNull(context);
        SortMode sort = setting.renderQueueType == RenderQueueType.transparent ? SortMode.CommonTransparent : SortMode.DefaultOpaque;
        context.DrawRenderers(new DrawSettings(shaderTag, sort), filtering);
    }
}
