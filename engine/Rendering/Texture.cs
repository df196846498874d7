namespace Mirvo.Engine.Rendering;

/// <summary>
/// A texture a shader can sample: an image (<see cref="ImageTexture"/>) or a render target
/// (<see cref="TargetTexture"/>). Devices keep their own resources for it in <see cref="DeviceState"/>.
/// </summary>
public abstract class Texture
{
    protected Texture(string name, int width, int height, TextureFormat format, FilterMode filter)
    {
        Name = name;
        Width = width;
        Height = height;
        Format = format;
        Filter = filter;
    }

    /// <summary>A name for logs and recordings.</summary>
    public string Name { get; set; }

    public int Width { get; protected set; }
    public int Height { get; protected set; }
    public TextureFormat Format { get; protected set; }
    public FilterMode Filter { get; set; }

    /// <summary>True: coordinates outside 0 to 1 repeat; false: they clamp to the edge.</summary>
    public bool Repeat { get; set; }

    /// <summary>Raised by content changes, so devices know to upload again.</summary>
    public int Version { get; protected set; }

    /// <summary>The device's resource for this texture; only the device that made it reads it.</summary>
    internal object? DeviceState { get; set; }

    public override string ToString() => $"{Name} ({Width}x{Height} {Format})";
}
