using Mirvo.Engine.Mathematics;

namespace Mirvo.Engine.Rendering;

/// <summary>
/// The scene's look beyond its objects: fog (switch, mode, density, start, end, colour), the ambient
/// light and the skybox material. Shaders get it as globals each camera.
/// </summary>
public sealed class SceneEnvironment
{
    /// <summary>Scene fog on or off (a mirror render switches it off for itself).</summary>
    public bool Fog { get; set; }

    public FogMode FogMode { get; set; } = FogMode.ExponentialSquared;
    public float FogDensity { get; set; } = 0.01f;
    public float FogStart { get; set; }
    public float FogEnd { get; set; } = 300f;
    public Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f);

    /// <summary>Light that reaches every surface from all around (linear).</summary>
    public Color AmbientColor { get; set; } = new(0.2f, 0.22f, 0.25f);

    /// <summary>What cameras that clear to the skybox draw behind everything; null draws the clear colour.</summary>
    public Material? Skybox { get; set; }
}
