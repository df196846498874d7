namespace Mirvo.Engine.Tests.Rendering;

/// <summary>Settings of <see cref="ConfiguredFeature"/>, read from a renderer configuration.</summary>
public sealed class ConfiguredSettings
{
    public float strength;
    public List<string> names = [];
}
