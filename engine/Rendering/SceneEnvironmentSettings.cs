using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Scene;

namespace Mirvo.Engine.Rendering;

/// <summary>Scene-file settings of the environment (fog, ambient, skybox), applied when the component is enabled.</summary>
public sealed class SceneEnvironmentSettings : Component
{
    public bool Fog;
    public FogMode FogMode = FogMode.ExponentialSquared;
    public float FogDensity = 0.01f;
    public float FogStart;
    public float FogEnd = 300f;
    public Color FogColor = new(0.5f, 0.5f, 0.5f);
    public Color AmbientColor = new(0.2f, 0.22f, 0.25f);

    /// <summary>The skybox material; null keeps the engine's built-in sky.</summary>
    public Material? Skybox;

    protected override void OnEnabled()
    {
        SceneEnvironment environment = Engine.Rendering.Environment;
        environment.Fog = Fog;
        environment.FogMode = FogMode;
        environment.FogDensity = FogDensity;
        environment.FogStart = FogStart;
        environment.FogEnd = FogEnd;
        environment.FogColor = FogColor;
        environment.AmbientColor = AmbientColor;
        if (Skybox is not null)
            environment.Skybox = Skybox;
    }
}
