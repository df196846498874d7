namespace Mirvo.Engine.Rendering;

/// <summary>A property a shader declares, with the default a material starts from.</summary>
public sealed record ShaderProperty(string Name, int Id, PropertyKind Kind, PropertyValue Default, string DefaultTextureName);
