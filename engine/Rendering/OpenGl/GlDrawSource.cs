namespace Mirvo.Engine.Rendering;

/// <summary>
/// Everything a draw's property values are looked up in (<see cref="DeviceDraw.Lookup"/>), each with
/// its version: two draws with equal sources give every property the same value.
/// </summary>
internal readonly record struct GlDrawSource(
    Material? Material,
    long MaterialVersion,
    PropertyStore? Properties,
    long PropertiesVersion,
    PropertyStore? Globals,
    long GlobalsVersion,
    Texture? Source,
    PropertyStore? Substitutes,
    long SubstitutesVersion)
{
    public static GlDrawSource Of(in DeviceDraw draw) => new(
        draw.Material, draw.Material.Version,
        draw.Properties, draw.Properties?.Version ?? 0,
        draw.Globals, draw.Globals.Version,
        draw.Source,
        draw.Substitutes, draw.Substitutes?.Version ?? 0);
}
