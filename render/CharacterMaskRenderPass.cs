using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Rendering;

namespace Mirvo.Render;

/// <summary>
/// The pass of <see cref="CharacterMaskRenderPassFeature"/>: draws the "StandardForward" renderers with
/// the settings' material (pass 0) into the mask, switching the material's "_MASK_ALL" off before
/// every draw.
/// </summary>
public sealed class CharacterMaskRenderPass : SingleTargetMaskPass
{
    private static readonly int MaskAllId = ShaderIds.Get("_MASK_ALL");

    /// <summary>The feature's settings record, shared, not copied.</summary>
    public readonly CharacterMaskRenderPassFeature.Setting setting;

    /// <summary>The light-mode tag drawn: "StandardForward".</summary>
    public readonly int shaderTag = ShaderIds.Get("StandardForward");

    /// <summary>A pass with the queue range, layers and event of <paramref name="setting"/>.</summary>
    public CharacterMaskRenderPass(CharacterMaskRenderPassFeature.Setting setting)
        : base("CharacterMaskRenderPass", setting)
    {
        this.setting = setting;
    }

    /// <summary>Allocates the mask as <see cref="CharacterMaskRenderPassFeature.Setting.IsOnlyMask"/> says and makes it the only target, cleared.</summary>
    public override void Configure(CommandList commands, in TargetDesc cameraTarget)
    {
        bool onlyMask = setting.IsOnlyMask;
        AllocateMask(commands, setting.textureId ?? string.Empty,
            onlyMask ? cameraTarget : ColorOnly(cameraTarget),
            onlyMask ? new Color(0, 0, 0, 1) : new Color(0, 0, 0, 0));
    }

    /// <summary>Draws the renderers with the material's pass 0 in the camera's opaque order, straight on the context.</summary>
    public override void Execute(RenderContext context, in CameraFrame frame)
    {
        ArgumentNullException.ThrowIfNull(context);
        Material? material = setting.material;
        if (material is null)
            return;
        // On the shared material itself: every user of it sees the keyword off afterwards.
        material.Keywords.Disable(MaskAllId);
        context.DrawRenderers(new DrawSettings(shaderTag, SortMode.DefaultOpaque, material, 0), filtering);
    }
}
