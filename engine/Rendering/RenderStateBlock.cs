namespace Mirvo.Engine.Rendering;

/// <summary>The fixed-function state of a shader pass: blending, face culling, depth test and write, colour mask.</summary>
public readonly record struct RenderStateBlock(
    bool Blend,
    BlendFactor SrcBlend,
    BlendFactor DstBlend,
    CullMode Cull,
    CompareFunction DepthTest,
    bool DepthWrite,
    ColorWriteMask ColorMask)
{
    /// <summary>Opaque drawing: no blending, back faces culled, depth test less-or-equal, depth written, every channel.</summary>
    public static RenderStateBlock Default => new(false, BlendFactor.One, BlendFactor.Zero, CullMode.Back, CompareFunction.LEqual, true, ColorWriteMask.All);
}
