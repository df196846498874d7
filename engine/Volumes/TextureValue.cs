using Mirvo.Engine.Rendering;

namespace Mirvo.Engine.Volumes;

/// <summary>
/// A texture parameter; blending takes the target's texture when the weight is above 0 (textures do
/// not interpolate). In a scene file the value is a texture name from content/textures/.
/// </summary>
public sealed class TextureValue(Texture? value, bool overridden = false) : VolumeValue<Texture?>(value, overridden);
