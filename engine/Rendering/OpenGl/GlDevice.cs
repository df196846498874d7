using System.Numerics;
using Mirvo.Engine.Logging;
using Mirvo.Engine.Mathematics;
using Silk.NET.OpenGL;

namespace Mirvo.Engine.Rendering;

/// <summary>
/// Executes frames on OpenGL 4.3 core: programs per shader pass and keyword variant (compiled on
/// first use), meshes and textures uploaded on first use, framebuffers cached by the textures they
/// bind, one debug group per named group, GPU pass times from timestamp queries read back a few
/// frames later (so reading them never waits for the GPU).
/// <para>
/// Front faces wind clockwise (the left-handed world seen through the z-flipping view matrix).
/// Multisampled descriptors are drawn with one sample. Use it on the GL context's thread only.
/// </para>
/// </summary>
public sealed unsafe class GlDevice : IGraphicsDevice
{
    // Well inside the 1024-byte minimum every GL 4.3 driver accepts, even at three bytes a character.
    private const int MaxGroupNameLength = 256;
    private static readonly int ObjectToWorldId = ShaderIds.Get("_ObjectToWorld");
    private static readonly int WorldToObjectId = ShaderIds.Get("_WorldToObject");
    private static readonly int TargetPixelsId = ShaderIds.Get("_TargetPixels");

    private readonly GL _gl;
    private readonly EngineLog _log;
    private readonly GlShaderCompiler _compiler;
    private readonly Dictionary<(ShaderPass, ulong), GlProgram> _programs = [];
    private readonly Dictionary<ComputeKernel, GlProgram> _kernels = [];
    private readonly Dictionary<FramebufferKey, uint> _framebuffers = [];
    private readonly List<FramebufferKey> _staleFramebuffers = [];
    private readonly Dictionary<string, ImageTexture> _defaults = [];
    private readonly HashSet<Texture> _uploaded = [];
    private readonly HashSet<(string Source, string Destination)> _reportedCopies = [];
    private readonly uint _fullScreen;
    private readonly GlPassTimer _timer;
    private readonly FormatSupport?[] _formatSupport = new FormatSupport?[Enum.GetValues<TextureFormat>().Length];
    private BoundTargets _bound;
    private int _windowWidth, _windowHeight;

    public GlDevice(GL gl, EngineLog log)
    {
        _gl = gl;
        _log = log;
        _compiler = new GlShaderCompiler(gl, log);
        _fullScreen = CreateFullScreenTriangle();
        _timer = new GlPassTimer(gl);
        foreach (string name in new[] { "white", "black", "grey", "bump" })
            _defaults[name] = ImageTexture.Solid(name, RenderWorld.DefaultTextureColor(name));
    }

    public void BeginFrame(int windowWidth, int windowHeight)
    {
        _windowWidth = windowWidth;
        _windowHeight = windowHeight;
        _gl.FrontFace(FrontFaceDirection.CW);
        _timer.BeginFrame();
    }

    /// <inheritdoc />
    public IReadOnlyList<PassTiming> PassTimings => _timer.Timings;

    public void BeginPassTiming(string camera, string pass) => _timer.Begin(camera, pass);

    public void EndPassTiming() => _timer.End();

    public FormatSupport GetFormatSupport(TextureFormat format)
    {
        if ((uint)format >= (uint)_formatSupport.Length)
            return FormatSupport.None;
        return _formatSupport[(int)format] ??= QueryFormat(format);
    }

    public void BindTargets(in BoundTargets targets)
    {
        Discard(_bound, _bound.ColorStore == StoreAction.DontCare, _bound.DepthStore == StoreAction.DontCare);
        _bound = targets;
        if (targets.Window)
        {
            _gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
            _gl.Viewport(0, 0, (uint)Math.Max(0, _windowWidth), (uint)Math.Max(0, _windowHeight));
            return;
        }
        var key = new FramebufferKey(targets.Color0, targets.Color1, targets.Color2, targets.Color3, targets.Depth);
        if (!_framebuffers.TryGetValue(key, out uint framebuffer))
        {
            framebuffer = CreateFramebuffer(key, targets.ColorCount);
            _framebuffers[key] = framebuffer;
        }
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, framebuffer);
        _gl.Viewport(0, 0, (uint)targets.Width, (uint)targets.Height);
        Discard(targets, targets.ColorLoad == LoadAction.DontCare, targets.DepthLoad == LoadAction.DontCare);
    }

    /// <summary>Tells the driver the bound framebuffer's colour and/or depth contents are not needed.</summary>
    private void Discard(in BoundTargets bound, bool color, bool depth)
    {
        if (bound.Window || bound.IsEmpty || (!color && !depth))
            return;
        GLEnum* attachments = stackalloc GLEnum[5];
        uint count = 0;
        if (color)
        {
            for (int i = 0; i < bound.ColorCount && i < 4; i++)
                attachments[count++] = GLEnum.ColorAttachment0 + i;
        }
        if (depth && bound.Depth is not null)
            attachments[count++] = GLEnum.DepthAttachment;
        if (count > 0)
            _gl.InvalidateFramebuffer(FramebufferTarget.Framebuffer, count, attachments);
    }

    private FormatSupport QueryFormat(TextureFormat format)
    {
        InternalFormat internalFormat = GlFormat.Of(format).Internal;
        FormatSupport support = FormatSupport.None;
        if (Supported(InternalFormatPName.InternalformatSupported))
            support |= FormatSupport.Sample;
        if (Supported(InternalFormatPName.Filter))
            support |= FormatSupport.LinearFilter;
        if (Supported(InternalFormatPName.FramebufferRenderable))
            support |= FormatSupport.Render;
        return support;

        bool Supported(InternalFormatPName what)
        {
            int answer = 0;
            _gl.GetInternalformat(TextureTarget.Texture2D, internalFormat, what, 1, &answer);
            // A caveat still works; only "none" (or false for the yes/no query) is a refusal.
            return answer is not 0 and not (int)GLEnum.None;
        }
    }

    public void Clear(bool depth, bool color, Color clearColor, float clearDepth)
    {
        ClearBufferMask mask = 0;
        if (color)
        {
            _gl.ColorMask(true, true, true, true);
            _gl.ClearColor(clearColor.R, clearColor.G, clearColor.B, clearColor.A);
            mask |= ClearBufferMask.ColorBufferBit;
        }
        if (depth)
        {
            _gl.DepthMask(true);
            _gl.ClearDepth(clearDepth);
            mask |= ClearBufferMask.DepthBufferBit;
        }
        if (mask != 0)
            _gl.Clear(mask);
    }

    public void Draw(in DeviceDraw draw)
    {
        Shader shader = draw.Material.Shader;
        if ((uint)draw.Pass >= (uint)shader.Passes.Count)
            return;
        ShaderPass pass = shader.Passes[draw.Pass];
        GlProgram program = ProgramOf(pass, shader.VariantMask(draw.Material.Keywords, draw.GlobalKeywords));
        if (program.Handle == 0)
            return;
        _gl.UseProgram(program.Handle);
        ApplyState(pass.State, draw.InvertCulling);
        BindUniforms(program, draw);
        if (draw.Mesh is null)
        {
            _gl.BindVertexArray(_fullScreen);
            _gl.DrawArrays(PrimitiveType.Triangles, 0, 3);
            return;
        }
        GlMesh mesh = Upload(draw.Mesh);
        _gl.BindVertexArray(mesh.Vao);
        _gl.DrawElements(PrimitiveType.Triangles, mesh.IndexCount, DrawElementsType.UnsignedInt, null);
    }

    public bool CanDraw(Material material, int pass, KeywordSet globalKeywords)
    {
        Shader shader = material.Shader;
        return (uint)pass < (uint)shader.Passes.Count &&
            ProgramOf(shader.Passes[pass], shader.VariantMask(material.Keywords, globalKeywords)).Handle != 0;
    }

    public void CopyColor(TargetTexture source, TargetTexture destination)
    {
        GlTexture from = Create(source), to = Create(destination);
        if (source.Format != destination.Format || source.Width != destination.Width || source.Height != destination.Height)
        {
            if (_reportedCopies.Add((source.Name, destination.Name)))
                _log.Warning($"Colour cannot be copied from '{source.Name}' to '{destination.Name}': both need one size and format.");
            return;
        }
        _gl.CopyImageSubData(from.Handle, CopyImageSubDataTarget.Texture2D, 0, 0, 0, 0, to.Handle, CopyImageSubDataTarget.Texture2D, 0, 0, 0, 0,
            (uint)source.Width, (uint)source.Height, 1);
    }

    public void CopyDepth(TargetTexture source, TargetTexture destination)
    {
        GlTexture from = Create(source), to = Create(destination);
        uint fromDepth = source.Format == TextureFormat.Depth ? from.Handle : from.OwnDepth;
        uint toDepth = destination.Format == TextureFormat.Depth ? to.Handle : to.OwnDepth;
        if (fromDepth == 0 || toDepth == 0 || source.Width != destination.Width || source.Height != destination.Height)
        {
            // Once per pair: a pass that asks for it asks every frame.
            if (_reportedCopies.Add((source.Name, destination.Name)))
                _log.Warning($"Depth cannot be copied from '{source.Name}' to '{destination.Name}': both need depth of one size.");
            return;
        }
        _gl.CopyImageSubData(fromDepth, CopyImageSubDataTarget.Texture2D, 0, 0, 0, 0, toDepth, CopyImageSubDataTarget.Texture2D, 0, 0, 0, 0,
            (uint)source.Width, (uint)source.Height, 1);
    }

    public void Dispatch(ComputeShader shader, int kernel, int groupsX, int groupsY, int groupsZ, PropertyStore globals)
    {
        if ((uint)kernel >= (uint)shader.Kernels.Count || groupsX <= 0 || groupsY <= 0 || groupsZ <= 0)
            return;
        ComputeKernel entry = shader.Kernels[kernel];
        if (!_kernels.TryGetValue(entry, out GlProgram? program))
        {
            program = _compiler.CompileKernel(entry);
            _kernels[entry] = program;
        }
        if (program.Handle == 0)
            return;
        _gl.UseProgram(program.Handle);
        GlUniform[] uniforms = program.Uniforms;
        for (int i = 0; i < uniforms.Length; i++)
        {
            GlUniform uniform = uniforms[i];
            if (!entry.Properties.TryGet(uniform.Id, out PropertyValue value) && !shader.Properties.TryGet(uniform.Id, out value)
                && !globals.TryGet(uniform.Id, out value))
                value = default;
            SetUniform(uniform, value, "white");
        }
        _gl.DispatchCompute((uint)groupsX, (uint)groupsY, (uint)groupsZ);
        _gl.MemoryBarrier(MemoryBarrierMask.AllBarrierBits);
    }

    public void TemporaryAllocated(int id, TargetTexture texture)
    {
        // Storage is made on first use, under the texture's name; nothing to do for a name.
    }

    public void TemporaryReleased(int id, TargetTexture texture)
    {
    }

    public void PushGroup(string name)
    {
        // GL takes the label's length in bytes of its UTF-8 form (Chinese camera names are longer
        // than their character count), and refuses one longer than its message limit, which would
        // leave the matching pop without a group.
        if (name.Length > MaxGroupNameLength)
            name = name[..MaxGroupNameLength];
        _gl.PushDebugGroup(DebugSource.DebugSourceApplication, 0, (uint)System.Text.Encoding.UTF8.GetByteCount(name), name);
    }

    public void PopGroup() => _gl.PopDebugGroup();

    public void Flush() => _gl.Flush();

    public void DestroyTexture(TargetTexture texture)
    {
        foreach (KeyValuePair<FramebufferKey, uint> pair in _framebuffers)
        {
            if (pair.Key.Uses(texture))
                _staleFramebuffers.Add(pair.Key);
        }
        for (int i = 0; i < _staleFramebuffers.Count; i++)
        {
            _gl.DeleteFramebuffer(_framebuffers[_staleFramebuffers[i]]);
            _framebuffers.Remove(_staleFramebuffers[i]);
        }
        _staleFramebuffers.Clear();
        // Forgotten here too: the pool drops the target, and the device must not keep it alive.
        if (_uploaded.Remove(texture))
            DeleteStorage(texture);
    }

    public void EndFrame()
    {
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        _gl.BindVertexArray(0);
        _gl.UseProgram(0);
        // Leave the fixed-function state the way a later renderer (the GUI) expects to find it.
        _gl.Disable(EnableCap.DepthTest);
        _gl.Disable(EnableCap.CullFace);
        _gl.Disable(EnableCap.Blend);
        _gl.DepthMask(true);
        _gl.ColorMask(true, true, true, true);
        _gl.FrontFace(FrontFaceDirection.Ccw);
        _gl.ActiveTexture(TextureUnit.Texture0);
    }

    public void Dispose()
    {
        foreach (GlProgram program in _programs.Values)
        {
            if (program.Handle != 0)
                _gl.DeleteProgram(program.Handle);
        }
        foreach (GlProgram program in _kernels.Values)
        {
            if (program.Handle != 0)
                _gl.DeleteProgram(program.Handle);
        }
        foreach (uint framebuffer in _framebuffers.Values)
            _gl.DeleteFramebuffer(framebuffer);
        _timer.Dispose();
        foreach (Texture texture in _uploaded)
            DeleteStorage(texture);
        _programs.Clear();
        _kernels.Clear();
        _framebuffers.Clear();
        _uploaded.Clear();
    }

    /// <summary>
    /// Reads a target's colour back as RGBA floats, rows bottom to top (tests, captures). A target the
    /// device has not drawn yet reads as zeros. Waits for the GPU.
    /// </summary>
    public float[] ReadColor(TargetTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var values = new float[texture.Width * texture.Height * 4];
        ReadBack(Create(texture).Handle, PixelFormat.Rgba, PixelType.Float, values);
        return values;
    }

    /// <summary>Reads a target's depth (its own depth buffer, or the depth-format target itself) back, 0 to 1, rows bottom to top.</summary>
    public float[] ReadDepth(TargetTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        GlTexture gl = Create(texture);
        var values = new float[texture.Width * texture.Height];
        uint handle = texture.Format == TextureFormat.Depth ? gl.Handle : gl.OwnDepth;
        if (handle != 0)
            ReadBack(handle, PixelFormat.DepthComponent, PixelType.Float, values);
        return values;
    }

    /// <summary>Reads an integer target (<see cref="TextureFormat.R32I"/>) back exactly, one value a pixel, rows bottom to top.</summary>
    public int[] ReadIntegers(TargetTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var values = new int[texture.Width * texture.Height];
        ReadBack(Create(texture).Handle, PixelFormat.RedInteger, PixelType.Int, values);
        return values;
    }

    private void ReadBack<T>(uint handle, PixelFormat format, PixelType type, T[] values)
        where T : unmanaged
    {
        _gl.MemoryBarrier(MemoryBarrierMask.TextureUpdateBarrierBit);
        _gl.BindTexture(TextureTarget.Texture2D, handle);
        fixed (T* p = values)
            _gl.GetTexImage(TextureTarget.Texture2D, 0, format, type, p);
    }

    /// <summary>Textures with GL storage made by this device.</summary>
    internal int UploadedTextureCount => _uploaded.Count;

    private void DeleteStorage(Texture texture)
    {
        if (texture.DeviceState is not GlTexture gl)
            return;
        _gl.DeleteTexture(gl.Handle);
        if (gl.OwnDepth != 0)
            _gl.DeleteTexture(gl.OwnDepth);
        texture.DeviceState = null;
    }

    private GlProgram ProgramOf(ShaderPass pass, ulong variant)
    {
        if (!_programs.TryGetValue((pass, variant), out GlProgram? program))
        {
            program = _compiler.CompilePass(pass, variant);
            _programs[(pass, variant)] = program;
        }
        return program;
    }

    private void BindUniforms(GlProgram program, in DeviceDraw draw)
    {
        GlUniform[] uniforms = program.Uniforms;
        for (int i = 0; i < uniforms.Length; i++)
        {
            GlUniform uniform = uniforms[i];
            int id = uniform.Id;
            PropertyValue value;
            string fallbackTexture = "white";
            if (id == ObjectToWorldId)
            {
                value = PropertyValue.OfMatrix(draw.ObjectToWorld);
            }
            else if (id == WorldToObjectId)
            {
                value = PropertyValue.OfMatrix(Matrix4x4.Invert(draw.ObjectToWorld, out Matrix4x4 inverse) ? inverse : Matrix4x4.Identity);
            }
            else if (id == TargetPixelsId)
            {
                int w = Math.Max(1, _bound.Window ? _windowWidth : _bound.Width), h = Math.Max(1, _bound.Window ? _windowHeight : _bound.Height);
                value = PropertyValue.OfVector(new Vector4(w, h, 1f / w, 1f / h));
            }
            else
            {
                value = draw.Lookup(id, out fallbackTexture);
            }
            SetUniform(uniform, value, fallbackTexture);
        }
    }

    private void SetUniform(in GlUniform uniform, in PropertyValue value, string fallbackTexture)
    {
        Vector4 v = value.Vector;
        switch (uniform.Type)
        {
            case UniformType.Float:
                _gl.Uniform1(uniform.Location, v.X);
                break;
            case UniformType.FloatVec2:
                _gl.Uniform2(uniform.Location, v.X, v.Y);
                break;
            case UniformType.FloatVec3:
                _gl.Uniform3(uniform.Location, v.X, v.Y, v.Z);
                break;
            case UniformType.FloatVec4:
                _gl.Uniform4(uniform.Location, v.X, v.Y, v.Z, v.W);
                break;
            case UniformType.Int or UniformType.Bool:
                _gl.Uniform1(uniform.Location, value.Int);
                break;
            case UniformType.FloatMat4:
                Matrix4x4 m = value.Kind == PropertyKind.Matrix ? value.Matrix : Matrix4x4.Identity;
                // Row-vector matrices read column-major are their transposes: M * v in GLSL is v × M.
                _gl.UniformMatrix4(uniform.Location, 1, false, (float*)&m);
                break;
            default:
                if (GlShaderCompiler.IsSampler(uniform.Type))
                    BindSampler(uniform.Unit, value.Texture ?? _defaults.GetValueOrDefault(fallbackTexture) ?? _defaults["white"]);
                else if (GlShaderCompiler.IsImage(uniform.Type))
                    BindImage(uniform.Unit, value.Texture);
                break;
        }
    }

    private void BindSampler(int unit, Texture texture)
    {
        GlTexture gl = Create(texture);
        _gl.ActiveTexture(TextureUnit.Texture0 + unit);
        _gl.BindTexture(TextureTarget.Texture2D, gl.Handle);
    }

    /// <summary>Binds an image unit; without a texture the unit is unbound, so a kernel never writes the texture an earlier dispatch left there.</summary>
    private void BindImage(int unit, Texture? texture)
    {
        if (texture is null)
        {
            _gl.BindImageTexture((uint)unit, 0, 0, false, 0, BufferAccessARB.ReadWrite, InternalFormat.R32f);
            return;
        }
        GlTexture gl = Create(texture);
        _gl.BindImageTexture((uint)unit, gl.Handle, 0, false, 0, BufferAccessARB.ReadWrite, GlFormat.Of(texture.Format).Internal);
    }

    private void ApplyState(in RenderStateBlock state, bool invertCulling)
    {
        if (state.Blend)
        {
            _gl.Enable(EnableCap.Blend);
            _gl.BlendFunc(Factor(state.SrcBlend), Factor(state.DstBlend));
        }
        else
        {
            _gl.Disable(EnableCap.Blend);
        }
        if (state.Cull == CullMode.Off)
        {
            _gl.Disable(EnableCap.CullFace);
        }
        else
        {
            _gl.Enable(EnableCap.CullFace);
            bool back = (state.Cull == CullMode.Back) != invertCulling;
            _gl.CullFace(back ? TriangleFace.Back : TriangleFace.Front);
        }
        bool hasDepth = _bound.Window || _bound.Depth is not null;
        // Depth writes need the depth test enabled in OpenGL, so "always" is a test function, not the test off.
        if (hasDepth)
        {
            _gl.Enable(EnableCap.DepthTest);
            _gl.DepthFunc(state.DepthTest switch
            {
                CompareFunction.Never => DepthFunction.Never,
                CompareFunction.Less => DepthFunction.Less,
                CompareFunction.Equal => DepthFunction.Equal,
                CompareFunction.Greater => DepthFunction.Greater,
                CompareFunction.NotEqual => DepthFunction.Notequal,
                CompareFunction.GEqual => DepthFunction.Gequal,
                CompareFunction.Always => DepthFunction.Always,
                _ => DepthFunction.Lequal,
            });
        }
        else
        {
            _gl.Disable(EnableCap.DepthTest);
        }
        _gl.DepthMask(state.DepthWrite && hasDepth);
        ColorWriteMask mask = state.ColorMask;
        _gl.ColorMask((mask & ColorWriteMask.Red) != 0, (mask & ColorWriteMask.Green) != 0, (mask & ColorWriteMask.Blue) != 0, (mask & ColorWriteMask.Alpha) != 0);
    }

    private static BlendingFactor Factor(BlendFactor factor) => factor switch
    {
        BlendFactor.Zero => BlendingFactor.Zero,
        BlendFactor.One => BlendingFactor.One,
        BlendFactor.SrcColor => BlendingFactor.SrcColor,
        BlendFactor.OneMinusSrcColor => BlendingFactor.OneMinusSrcColor,
        BlendFactor.SrcAlpha => BlendingFactor.SrcAlpha,
        BlendFactor.OneMinusSrcAlpha => BlendingFactor.OneMinusSrcAlpha,
        BlendFactor.DstColor => BlendingFactor.DstColor,
        BlendFactor.OneMinusDstColor => BlendingFactor.OneMinusDstColor,
        BlendFactor.DstAlpha => BlendingFactor.DstAlpha,
        _ => BlendingFactor.OneMinusDstAlpha,
    };

    /// <summary>The GL texture of <paramref name="texture"/>, made or refreshed as needed.</summary>
    private GlTexture Create(Texture texture)
    {
        if (texture.DeviceState is GlTexture existing && existing.Version == texture.Version)
            return existing;
        GlTexture gl = texture.DeviceState as GlTexture ?? new GlTexture { Handle = _gl.GenTexture() };
        if (texture.DeviceState is null)
            _uploaded.Add(texture);
        texture.DeviceState = gl;
        gl.Version = texture.Version;
        GlFormat format = GlFormat.Of(texture.Format);
        _gl.BindTexture(TextureTarget.Texture2D, gl.Handle);
        bool mipmaps = false;
        switch (texture)
        {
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
            default:
                _gl.TexImage2D(TextureTarget.Texture2D, 0, format.Internal, (uint)texture.Width, (uint)texture.Height, 0, format.Pixel, format.Type, null);
                break;
        }
        bool linear = texture.Filter == FilterMode.Bilinear && !format.IsInteger && texture.Format != TextureFormat.Depth;
        if (mipmaps)
            _gl.GenerateMipmap(TextureTarget.Texture2D);
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter,
            (int)(linear ? mipmaps ? TextureMinFilter.LinearMipmapLinear : TextureMinFilter.Linear : TextureMinFilter.Nearest));
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, (int)(linear ? TextureMagFilter.Linear : TextureMagFilter.Nearest));
        int wrap = (int)(texture.Repeat ? TextureWrapMode.Repeat : TextureWrapMode.ClampToEdge);
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapS, wrap);
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapT, wrap);
        if (texture is TargetTexture target && target.Format != TextureFormat.Depth && target.Desc.DepthBits > 0 && gl.OwnDepth == 0)
        {
            gl.OwnDepth = _gl.GenTexture();
            _gl.BindTexture(TextureTarget.Texture2D, gl.OwnDepth);
            _gl.TexImage2D(TextureTarget.Texture2D, 0, GlFormat.DepthOf(target.Desc.DepthBits), (uint)target.Width, (uint)target.Height, 0,
                PixelFormat.DepthComponent, PixelType.Float, null);
            _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, (int)TextureMinFilter.Nearest);
            _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, (int)TextureMagFilter.Nearest);
        }
        return gl;
    }

    private uint CreateFramebuffer(in FramebufferKey key, int colorCount)
    {
        uint framebuffer = _gl.GenFramebuffer();
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, framebuffer);
        Span<TargetTexture?> colors = [key.Color0, key.Color1, key.Color2, key.Color3];
        GLEnum* buffers = stackalloc GLEnum[4];
        int count = 0;
        for (int i = 0; i < colorCount && i < 4; i++)
        {
            if (colors[i] is not { } color)
                continue;
            _gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0 + i, TextureTarget.Texture2D, Create(color).Handle, 0);
            buffers[count++] = GLEnum.ColorAttachment0 + i;
        }
        _gl.DrawBuffers((uint)count, buffers);
        if (key.Depth is { } depth)
        {
            GlTexture gl = Create(depth);
            uint handle = depth.Format == TextureFormat.Depth ? gl.Handle : gl.OwnDepth;
            if (handle != 0)
                _gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.DepthAttachment, TextureTarget.Texture2D, handle, 0);
        }
        GLEnum status = _gl.CheckFramebufferStatus(FramebufferTarget.Framebuffer);
        if (status != GLEnum.FramebufferComplete)
            _log.Error($"Render targets '{key.Color0?.Name}' and '{key.Depth?.Name}' cannot be drawn into together ({status}).");
        return framebuffer;
    }

    private GlMesh Upload(Mesh mesh)
    {
        if (mesh.DeviceState is GlMesh existing && existing.Version == mesh.Version)
            return existing;
        GlMesh gl = mesh.DeviceState as GlMesh ?? new GlMesh { Vao = _gl.GenVertexArray(), Vertices = _gl.GenBuffer(), Indices = _gl.GenBuffer() };
        mesh.DeviceState = gl;
        gl.Version = mesh.Version;
        int count = mesh.Positions.Length;
        var vertices = new float[count * 8];
        for (int i = 0; i < count; i++)
        {
            Vector3 p = mesh.Positions[i], n = mesh.Normals[i];
            Vector2 uv = mesh.Uvs[i];
            int o = i * 8;
            vertices[o] = p.X; vertices[o + 1] = p.Y; vertices[o + 2] = p.Z;
            vertices[o + 3] = n.X; vertices[o + 4] = n.Y; vertices[o + 5] = n.Z;
            vertices[o + 6] = uv.X; vertices[o + 7] = uv.Y;
        }
        _gl.BindVertexArray(gl.Vao);
        _gl.BindBuffer(BufferTargetARB.ArrayBuffer, gl.Vertices);
        fixed (float* p = vertices)
            _gl.BufferData(BufferTargetARB.ArrayBuffer, (nuint)(vertices.Length * sizeof(float)), p, BufferUsageARB.StaticDraw);
        _gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, gl.Indices);
        fixed (int* p = mesh.Indices)
            _gl.BufferData(BufferTargetARB.ElementArrayBuffer, (nuint)(mesh.Indices.Length * sizeof(int)), p, BufferUsageARB.StaticDraw);
        SetVertexLayout();
        gl.IndexCount = (uint)mesh.Indices.Length;
        _gl.BindVertexArray(0);
        return gl;
    }

    /// <summary>Position, normal, texture coordinate: the locations the prelude declares.</summary>
    private void SetVertexLayout()
    {
        const uint Stride = 8 * sizeof(float);
        _gl.EnableVertexAttribArray(0);
        _gl.VertexAttribPointer(0, 3, VertexAttribPointerType.Float, false, Stride, (void*)0);
        _gl.EnableVertexAttribArray(1);
        _gl.VertexAttribPointer(1, 3, VertexAttribPointerType.Float, false, Stride, (void*)(3 * sizeof(float)));
        _gl.EnableVertexAttribArray(2);
        _gl.VertexAttribPointer(2, 2, VertexAttribPointerType.Float, false, Stride, (void*)(6 * sizeof(float)));
    }

    /// <summary>One triangle covering the screen, with texture coordinates 0 to 1 across it.</summary>
    private uint CreateFullScreenTriangle()
    {
        float[] vertices =
        [
            -1, -1, 0, 0, 0, 1, 0, 0,
            3, -1, 0, 0, 0, 1, 2, 0,
            -1, 3, 0, 0, 0, 1, 0, 2,
        ];
        uint vao = _gl.GenVertexArray();
        uint buffer = _gl.GenBuffer();
        _gl.BindVertexArray(vao);
        _gl.BindBuffer(BufferTargetARB.ArrayBuffer, buffer);
        fixed (float* p = vertices)
            _gl.BufferData(BufferTargetARB.ArrayBuffer, (nuint)(vertices.Length * sizeof(float)), p, BufferUsageARB.StaticDraw);
        SetVertexLayout();
        _gl.BindVertexArray(0);
        return vao;
    }
}
