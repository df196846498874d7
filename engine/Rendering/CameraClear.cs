namespace Mirvo.Engine.Rendering;

/// <summary>What a camera's colour starts as.</summary>
public enum CameraClear
{
    /// <summary>Cleared to the background colour, with the skybox drawn behind the opaques.</summary>
    Skybox,
    /// <summary>Cleared to the background colour.</summary>
    Color,
}
