using Mirvo.Engine.Rendering;
using Mirvo.Engine.Volumes;

namespace Mirvo.Render;

/// <summary>
/// The shape most effect renderers share: one volume component tunes the effect, one engine material
/// draws it. Per camera, <see cref="Setup"/> keeps the camera's blended <typeparamref name="TVolume"/>
/// and asks <see cref="IsActive"/>; <see cref="Initialize"/> makes the material from
/// <see cref="ShaderName"/>; <see cref="Render"/> sets the material from the volume
/// (<see cref="SetMaterialProperties"/>), sets the global <see cref="SourceTextureId"/> ("_MainTex"
/// unless the shader reads its source under another name) to the source and draws
/// <see cref="MaterialPass"/> from source to destination.
/// <para>
/// Without a material (its shader is missing; the engine reports that once), with the volume inactive
/// when it renders, or with a pass the device cannot draw (its program does not compile or link for
/// the keywords the material was just given; the device reports that once), the source is copied
/// instead: the framework hands the renderer a destination nothing else writes, and leaving it
/// unwritten would lose the frame.
/// </para>
/// </summary>
/// <typeparam name="TVolume">The volume component that switches and tunes the effect.</typeparam>
public abstract class VolumeEffectRenderer<TVolume> : CustomPostProcessRenderer
    where TVolume : VolumeSettings, new()
{
    private static readonly int MainTexId = ShaderIds.Get("_MainTex");

    private TVolume? m_VolumeComponent;
    private Material? m_Material;
    private RenderWorld? m_World;

    /// <summary>The name of the shader the effect's material is made from.</summary>
    protected abstract string ShaderName { get; }

    /// <summary>The shader pass drawn; 0 unless a renderer says otherwise.</summary>
    protected virtual int MaterialPass => 0;

    /// <summary>The property identifier of the global texture the shader reads the source from; "_MainTex" unless a renderer says otherwise.</summary>
    protected virtual int SourceTextureId => MainTexId;

    /// <summary>Makes the material from <see cref="ShaderName"/>; a missing shader (reported by the engine) leaves none.</summary>
    public override void Initialize(RenderWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        m_World = world;
        m_Material = world.CreateEngineMaterial(ShaderName);
    }

    /// <summary>Keeps the camera's blended volume component; the renderer is active when <see cref="IsActive"/> says so.</summary>
    public override bool Setup(in CameraFrame frame, CustomPostProcessInjectionPoint injectionPoint)
    {
        m_VolumeComponent = frame.Volumes.Get<TVolume>();
        return IsActive(m_VolumeComponent);
    }

    /// <summary>
    /// Draws the material's pass from <paramref name="source"/> into <paramref name="destination"/>,
    /// or copies the source when the kept volume is inactive, there is no material or the device cannot
    /// draw the pass.
    /// </summary>
    public override void Render(CommandList cmd, TargetHandle source, TargetHandle destination, in CameraFrame frame, CustomPostProcessInjectionPoint injectionPoint)
    {
        ArgumentNullException.ThrowIfNull(cmd);
        TVolume? volume = m_VolumeComponent;
        Material? material = m_Material;
        RenderWorld? world = m_World;
        if (volume is not null && IsActive(volume) && material is not null && world is not null)
        {
            SetMaterialProperties(material, volume, frame);
            // Asked after the properties: the keywords they switch choose the variant the device compiles.
            if (world.CanDraw(material, MaterialPass))
            {
                cmd.SetGlobalTexture(SourceTextureId, source);
                cmd.Blit(source, destination, material, MaterialPass);
                return;
            }
        }
        cmd.Blit(source, destination);
    }

    /// <summary>Whether the blended <paramref name="volume"/> switches the effect on for the camera.</summary>
    protected abstract bool IsActive(TVolume volume);

    /// <summary>Writes what the shader reads from the blended <paramref name="volume"/> into <paramref name="material"/>, just before the draw is recorded.</summary>
    protected abstract void SetMaterialProperties(Material material, TVolume volume, in CameraFrame frame);
}
