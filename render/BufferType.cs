namespace Mirvo.Render;

/// <summary>Where a full-screen blit of <see cref="DrawFullscreenFeature"/> reads or writes.</summary>
public enum BufferType
{
    /// <summary>The camera's colour target.</summary>
    CameraColor = 0,

    /// <summary>A temporary target named by a text field of the settings.</summary>
    Custom = 1,
}
