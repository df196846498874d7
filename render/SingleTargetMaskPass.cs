using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Rendering;

namespace Mirvo.Render;

/// <summary>
/// Draws chosen renderers into a cleared mask texture whose name the settings give, as the pass's only
/// target. The texture is allocated at every configure and left allocated for the later passes and
/// shaders of the camera, until the camera is done; the pass records no command list of its own.
/// </summary>
public abstract class SingleTargetMaskPass : RenderPass
{
    /// <summary>The property identifier of the mask allocated at the last configure; 0 before the first.</summary>
    public int soildColorID;

    /// <summary>The queue range and layers drawn, fixed at construction.</summary>
    protected readonly DrawFilter filtering;

    /// <summary>The queue range from the smaller to the larger bound of <paramref name="setting"/> (both inclusive) and its layers.</summary>
    protected SingleTargetMaskPass(string name, MaskSetting setting)
        : base(name)
    {
        ArgumentNullException.ThrowIfNull(setting);
        Event = setting.passEvent;
        filtering = new DrawFilter(Math.Min(setting.queueMin, setting.queueMax), Math.Max(setting.queueMin, setting.queueMax), setting.Layer);
    }

    /// <summary>
    /// Allocates the mask <paramref name="textureId"/> with <paramref name="desc"/>, keeps its identifier
    /// in <see cref="soildColorID"/> and makes it the pass's only target, cleared (colour, depth and
    /// stencil) to <paramref name="clearColor"/> when bound.
    /// </summary>
    protected void AllocateMask(CommandList commands, string textureId, in TargetDesc desc, Color clearColor)
    {
        ArgumentNullException.ThrowIfNull(commands);
        int id = ShaderIds.Get(textureId);
        commands.GetTemporary(id, desc);
        soildColorID = id;
        ConfigureTarget(TargetHandle.FromId(id));
        ConfigureClear(ClearFlags.All, clearColor);
    }

    /// <summary>A mask of the camera target's size: 8-bit RGBA, no depth buffer, one sample.</summary>
    protected static TargetDesc ColorOnly(in TargetDesc cameraTarget) =>
        new(cameraTarget.Width, cameraTarget.Height, TextureFormat.Rgba8, DepthBits: 0, Samples: 1);
}
