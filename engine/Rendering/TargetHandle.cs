namespace Mirvo.Engine.Rendering;

/// <summary>
/// A render target named before it exists: the property identifier of a temporary target, the value
/// that stands for the camera's own target, or a texture. It is resolved when the commands run, so a
/// pass can record commands for targets that are allocated later in the same list.
/// </summary>
public readonly struct TargetHandle : IEquatable<TargetHandle>
{
    private TargetHandle(TargetHandleKind kind, int id, Texture? texture)
    {
        Kind = kind;
        Id = id;
        Texture = texture;
    }

    /// <summary>No target.</summary>
    public static TargetHandle None => default;

    /// <summary>The camera's own target (its colour texture while the camera is drawn).</summary>
    public static TargetHandle CameraTarget => new(TargetHandleKind.CameraTarget, 0, null);

    public TargetHandleKind Kind { get; }

    /// <summary>The property identifier, for <see cref="TargetHandleKind.Identifier"/>.</summary>
    public int Id { get; }

    /// <summary>The texture, for <see cref="TargetHandleKind.Texture"/>.</summary>
    public Texture? Texture { get; }

    /// <summary>The temporary target named <paramref name="name"/>.</summary>
    public static TargetHandle Named(string name) => new(TargetHandleKind.Identifier, ShaderIds.Get(name), null);

    /// <summary>The temporary target of property identifier <paramref name="id"/>.</summary>
    public static TargetHandle FromId(int id) => new(TargetHandleKind.Identifier, id, null);

    /// <summary>A texture as a target or source.</summary>
    public static TargetHandle FromTexture(Texture texture) => new(TargetHandleKind.Texture, 0, texture);

    public static implicit operator TargetHandle(Texture texture) => FromTexture(texture);

    public bool Equals(TargetHandle other) => Kind == other.Kind && Id == other.Id && ReferenceEquals(Texture, other.Texture);

    public override bool Equals(object? obj) => obj is TargetHandle other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Kind, Id, Texture);

    public static bool operator ==(TargetHandle left, TargetHandle right) => left.Equals(right);

    public static bool operator !=(TargetHandle left, TargetHandle right) => !left.Equals(right);

    public override string ToString() => Kind switch
    {
        TargetHandleKind.Identifier => ShaderIds.NameOf(Id),
        TargetHandleKind.CameraTarget => "(camera target)",
        TargetHandleKind.Texture => Texture!.Name,
        _ => "(none)",
    };
}
