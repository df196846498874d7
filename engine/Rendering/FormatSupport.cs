namespace Mirvo.Engine.Rendering;

/// <summary>What a device can do with textures of a <see cref="TextureFormat"/>.</summary>
[Flags]
public enum FormatSupport
{
    None = 0,

    /// <summary>Shaders can sample it.</summary>
    Sample = 1,

    /// <summary>Sampling may filter it linearly.</summary>
    LinearFilter = 2,

    /// <summary>Passes can draw into it (as a colour target, or as depth for the depth format).</summary>
    Render = 4,
}
