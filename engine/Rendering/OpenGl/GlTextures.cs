/*
 * Keeps the OpenGL side of each texture in its DeviceState, as a GlTexture. Create is the way in:
 * copies, read-backs and DepthOf go through it, so storage exists and matches the texture's
 * version before a handle is used. Calls that act on the bound texture follow
 * GlBindings.BindForEdit, and deletions are reported to GlBindings as well. The _uploaded set
 * lists what Dispose has to delete, and Forget takes single targets out earlier.
 */
using Mirvo.Engine.Logging;
using Silk.NET.OpenGL;

namespace Mirvo.Engine.Rendering;

/// <summary>
/// The GL textures of the device: storage made (or refreshed, when a texture's version changed) on
/// first use, the solid default textures, copies between targets, read-back, and deletion when the
/// pool drops a target.
/// </summary>
internal sealed unsafe class GlTextures : IDisposable
{
    private readonly GL _gl;
    private readonly GlBindings _bindings;
    private readonly EngineLog _log;
    private readonly Dictionary<string, ImageTexture> _defaults = [];
    /// <summary>
    /// A texture enters when Create first gives it storage and leaves through Forget or Dispose.
    /// </summary>
    private readonly HashSet<Texture> _uploaded = [];
    private readonly HashSet<(string Source, string Destination)> _reportedCopies = [];

    public GlTextures(GL gl, GlBindings bindings, EngineLog log)
    {
        _gl = gl;
        _bindings = bindings;
        _log = log;
        // "white" must stay in this list, because Default indexes it directly when a name is
        // unknown.
        foreach (string name in (string[])["white", "black", "grey", "bump"])
            _defaults[name] = ImageTexture.Solid(name, RenderWorld.DefaultTextureColor(name));
    }

    /// <summary>Textures with GL storage made by this device.</summary>
    public int UploadedCount => _uploaded.Count;

    /// <summary>The solid default texture called <paramref name="name"/> ("white", "black", "grey", "bump"); white for any other name.</summary>
    public Texture Default(string name) => _defaults.GetValueOrDefault(name) ?? _defaults["white"];

    /// <summary>The GL texture of <paramref name="texture"/>, made or refreshed as needed.</summary>
    public GlTexture Create(Texture texture)
    {
        // A new GlTexture starts at version -1; once the versions match, the call returns without
        // touching GL.
        if (texture.DeviceState is GlTexture existing && existing.Version == texture.Version)
            return existing;
        // A refresh keeps the GlTexture and its handle and only replaces the contents, so handles
        // taken earlier stay valid.
        GlTexture gl = texture.DeviceState as GlTexture ?? new GlTexture { Handle = _gl.GenTexture() };
        if (texture.DeviceState is null)
            _uploaded.Add(texture);
        texture.DeviceState = gl;
        gl.Version = texture.Version;
        GlFormat format = GlFormat.Of(texture.Format);
        _bindings.BindForEdit(gl.Handle);
        bool mipmaps = false;
        switch (texture)
        {
            // The array is pinned only for the call, which is enough because TexImage2D copies the
            // pixels before it returns.
            case ImageTexture image when image.Bytes is { } bytes:
                fixed (byte* p = bytes)
                    _gl.TexImage2D(TextureTarget.Texture2D, 0, format.Internal, (uint)image.Width, (uint)image.Height, 0, format.Pixel, format.Type, p);
                mipmaps = true;
                break;
            case ImageTexture image when image.Floats is { } floats:
                fixed (float* p = floats)
                    _gl.TexImage2D(TextureTarget.Texture2D, 0, format.Internal, (uint)image.Width, (uint)image.Height, 0, format.Pixel, format.Type, p);
                mipmaps = true;
                break;
            // Render targets, and images with neither bytes nor floats, get storage with undefined
            // contents and no mipmaps; refreshing a target therefore discards what was drawn into
            // it.
            default:
                _gl.TexImage2D(TextureTarget.Texture2D, 0, format.Internal, (uint)texture.Width, (uint)texture.Height, 0, format.Pixel, format.Type, null);
                break;
        }
        // Integer textures cannot be filtered linearly in GL, and depth is kept at nearest too,
        // whatever the texture asks for.
        bool linear = texture.Filter == FilterMode.Bilinear && !format.IsInteger && texture.Format != TextureFormat.Depth;
        if (mipmaps)
            _gl.GenerateMipmap(TextureTarget.Texture2D);
        // The filter must be set even for targets: GL's default minifying filter expects mipmaps,
        // and a texture with level 0 alone would be incomplete. A bilinear image gets
        // LinearMipmapLinear, a bilinear colour target Linear, the rest Nearest.
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter,
            (int)(linear ? mipmaps ? TextureMinFilter.LinearMipmapLinear : TextureMinFilter.Linear : TextureMinFilter.Nearest));
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, (int)(linear ? TextureMagFilter.Linear : TextureMagFilter.Nearest));
        int wrap = (int)(texture.Repeat ? TextureWrapMode.Repeat : TextureWrapMode.ClampToEdge);
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapS, wrap);
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapT, wrap);
        // Depth-format targets are left out because their main handle already is the depth
        // texture. The own depth is made once and kept across refreshes.
        if (texture is TargetTexture target && target.Format != TextureFormat.Depth && target.Desc.DepthBits > 0 && gl.OwnDepth == 0)
        {
            gl.OwnDepth = _gl.GenTexture();
            _bindings.BindForEdit(gl.OwnDepth);
            _gl.TexImage2D(TextureTarget.Texture2D, 0, GlFormat.DepthOf(target.Desc.DepthBits), (uint)target.Width, (uint)target.Height, 0,
                PixelFormat.DepthComponent, PixelType.Float, null);
            _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, (int)TextureMinFilter.Nearest);
            _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, (int)TextureMagFilter.Nearest);
        }
        return gl;
    }

    /// <summary>The depth texture of a target: the depth-format target itself, or a colour target's own depth buffer (0 for none).</summary>
    public uint DepthOf(TargetTexture texture)
    {
        GlTexture gl = Create(texture);
        return texture.Format == TextureFormat.Depth ? gl.Handle : gl.OwnDepth;
    }

    /// <summary>
    /// Copies raw texels without scaling or conversion, so 1920×1080 into 960×540 is refused: the
    /// destination keeps its contents and a warning is logged.
    /// </summary>
    public void CopyColor(TargetTexture source, TargetTexture destination)
    {
        GlTexture from = Create(source), to = Create(destination);
        if (source.Format != destination.Format || source.Width != destination.Width || source.Height != destination.Height)
        {
            Refuse("Colour", source, destination, "both need one size and format");
            return;
        }
        Copy(from.Handle, to.Handle, source);
    }

    /// <summary>
    /// Either side may be a depth-format target or a colour target with its own depth; a handle of
    /// 0 means there is no depth to copy.
    /// </summary>
    public void CopyDepth(TargetTexture source, TargetTexture destination)
    {
        uint from = DepthOf(source), to = DepthOf(destination);
        if (from == 0 || to == 0 || source.Width != destination.Width || source.Height != destination.Height)
        {
            Refuse("Depth", source, destination, "both need depth of one size");
            return;
        }
        Copy(from, to, source);
    }

    /// <summary>
    /// Gives four floats per pixel, starting with the row at texture coordinate 0: pixel (x, y)
    /// begins at (y * Width + x) * 4. GL fills channels the format lacks with 0, and alpha with 1.
    /// </summary>
    public float[] ReadColor(TargetTexture texture)
    {
        var values = new float[texture.Width * texture.Height * 4];
        ReadBack(Create(texture).Handle, PixelFormat.Rgba, PixelType.Float, values);
        return values;
    }

    /// <summary>
    /// One float per pixel; a target without depth gives all zeros, not an error.
    /// </summary>
    public float[] ReadDepth(TargetTexture texture)
    {
        var values = new float[texture.Width * texture.Height];
        uint handle = DepthOf(texture);
        if (handle != 0)
            ReadBack(handle, PixelFormat.DepthComponent, PixelType.Float, values);
        return values;
    }

    /// <summary>
    /// Reads the red channel only and needs an integer format, since GL rejects RedInteger for
    /// other formats.
    /// </summary>
    public int[] ReadIntegers(TargetTexture texture)
    {
        var values = new int[texture.Width * texture.Height];
        ReadBack(Create(texture).Handle, PixelFormat.RedInteger, PixelType.Int, values);
        return values;
    }

    /// <summary>Deletes the storage of a target the pool dropped; the device must not keep it alive.</summary>
    public void Forget(TargetTexture texture)
    {
        // Targets that never got storage, or were already forgotten, are passed over.
        if (_uploaded.Remove(texture))
            DeleteStorage(texture);
    }

    public void Dispose()
    {
        // DeleteStorage leaves the set alone, so it can run inside this loop; clearing afterwards
        // makes a second Dispose do nothing.
        foreach (Texture texture in _uploaded)
            DeleteStorage(texture);
        _uploaded.Clear();
    }

    /// <summary>
    /// Copies mip level 0 only; one size serves both sides, so callers check first that the sizes
    /// match.
    /// </summary>
    private void Copy(uint from, uint to, TargetTexture size) =>
        _gl.CopyImageSubData(from, CopyImageSubDataTarget.Texture2D, 0, 0, 0, 0, to, CopyImageSubDataTarget.Texture2D, 0, 0, 0, 0,
            (uint)size.Width, (uint)size.Height, 1);

    /// <summary>Once per pair: a pass that asks for a copy asks every frame.</summary>
    private void Refuse(string what, TargetTexture source, TargetTexture destination, string reason)
    {
        if (_reportedCopies.Add((source.Name, destination.Name)))
            _log.Warning($"{what} cannot be copied from '{source.Name}' to '{destination.Name}': {reason}.");
    }

    /// <summary>
    /// GL writes the whole of level 0 through a raw pointer without knowing the array's length, so
    /// callers must size values for the texture and the format.
    /// </summary>
    private void ReadBack<T>(uint handle, PixelFormat format, PixelType type, T[] values)
        where T : unmanaged
    {
        // Makes image writes by earlier shaders visible to the read-back that follows.
        _gl.MemoryBarrier(MemoryBarrierMask.TextureUpdateBarrierBit);
        _bindings.BindForEdit(handle);
        fixed (T* p = values)
            _gl.GetTexImage(TextureTarget.Texture2D, 0, format, type, p);
    }

    private void DeleteStorage(Texture texture)
    {
        if (texture.DeviceState is not GlTexture gl)
            return;
        _gl.DeleteTexture(gl.Handle);
        // GL may give a deleted name to a later texture, so the bindings must hear of each
        // deletion.
        _bindings.Deleted(gl.Handle);
        if (gl.OwnDepth != 0)
        {
            _gl.DeleteTexture(gl.OwnDepth);
            _bindings.Deleted(gl.OwnDepth);
        }
        // With the state cleared, a later Create starts over with a new handle and lists the
        // texture again.
        texture.DeviceState = null;
    }
}
