namespace Mirvo.Engine.Rendering;

/// <summary>What a <see cref="TargetHandle"/> stands for.</summary>
public enum TargetHandleKind
{
    /// <summary>No target.</summary>
    None,
    /// <summary>The temporary target allocated under a property identifier.</summary>
    Identifier,
    /// <summary>The target of the camera being drawn (its colour texture).</summary>
    CameraTarget,
    /// <summary>A texture given directly.</summary>
    Texture,
}
