namespace Mirvo.Engine.Rendering;

/// <summary>
/// What a draw-renderers call draws: each object's shader pass of a light-mode tag, in a sort order,
/// optionally drawn with an override material's pass instead (the object still needs a pass of the tag).
/// </summary>
public readonly record struct DrawSettings(int LightModeId, SortMode Sort, Material? OverrideMaterial = null, int OverridePass = 0)
{
    /// <summary>Settings for the light-mode tag <paramref name="lightMode"/>.</summary>
    public DrawSettings(string lightMode, SortMode sort, Material? overrideMaterial = null, int overridePass = 0)
        : this(ShaderIds.Get(lightMode), sort, overrideMaterial, overridePass)
    {
    }
}
