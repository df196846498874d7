namespace Mirvo.Engine.Rendering;

/// <summary>What a pass needs the pipeline to prepare for its camera.</summary>
[Flags]
public enum PassInput
{
    None = 0,
    /// <summary>"_CameraDepthTexture".</summary>
    Depth = 1,
    Normal = 2,
    /// <summary>"_CameraOpaqueTexture".</summary>
    Color = 4,
    Motion = 8,
}
