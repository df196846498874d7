using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Scene;

namespace Mirvo.Engine.Rendering;

/// <summary>
/// The scene's sun: light of one colour arriving along the object's +z. Shaders receive the first
/// active one as "_MainLightDirection" (towards the light) and "_MainLightColor" (colour × intensity).
/// </summary>
public sealed class DirectionalLight : Component
{
    /// <summary>Linear colour of the light.</summary>
    public Color Color = Color.White;

    public float Intensity = 1f;

    protected override void OnEnabled() => Engine.Rendering.AddLight(this);

    protected override void OnDisabled() => Engine.Rendering.RemoveLight(this);
}
