using Mirvo.Engine.Logging;
using Mirvo.Engine.Mathematics;
using Silk.NET.OpenGL;

namespace Mirvo.Engine.Rendering;

/// <summary>
/// Executes frames on OpenGL 4.3 core. The work is split by job: textures (<see cref="GlTextures"/>),
/// framebuffers (<see cref="GlFramebuffers"/>), meshes (<see cref="GlMeshes"/>), programs per shader
/// pass and keyword variant compiled on first use (<see cref="GlPrograms"/>), uniforms
/// (<see cref="GlUniforms"/>), fixed-function state (<see cref="GlRenderState"/>), compute
/// (<see cref="GlCompute"/>) and GPU pass times from timestamp queries read back a few frames later
/// (<see cref="GlPassTimer"/>); one debug group per named group.
/// <para>
/// Front faces wind clockwise (the left-handed world seen through the z-flipping view matrix).
/// Multisampled descriptors are drawn with one sample. Use it on the GL context's thread only.
/// </para>
/// </summary>
public sealed unsafe class GlDevice : IGraphicsDevice
{
    private readonly GL _gl;
    private readonly GlBindings _bindings;
    private readonly GlEngineUniforms _engineUniforms;
    private readonly GlTextures _textures;
    private readonly GlFramebuffers _framebuffers;
    private readonly GlMeshes _meshes;
    private readonly GlPrograms _programs;
    private readonly GlUniforms _uniforms;
    private readonly GlRenderState _state;
    private readonly GlCompute _compute;
    private readonly GlPassTimer _timer;
    private readonly GlGroupLabels _groupLabels = new();
    private readonly FormatSupport?[] _formatSupport = new FormatSupport?[Enum.GetValues<TextureFormat>().Length];

    public GlDevice(GL gl, EngineLog log)
    {
        _gl = gl;
        _bindings = new GlBindings(gl);
        _engineUniforms = new GlEngineUniforms(gl);
        _textures = new GlTextures(gl, _bindings, log);
        _framebuffers = new GlFramebuffers(gl, log, _textures);
        _meshes = new GlMeshes(gl, _bindings);
        _programs = new GlPrograms(gl, log);
        _uniforms = new GlUniforms(gl, _textures, _bindings);
        _state = new GlRenderState(gl);
        _compute = new GlCompute(gl, _programs, _uniforms, _bindings, _engineUniforms);
        _timer = new GlPassTimer(gl);
    }

    /// <inheritdoc />
    public IReadOnlyList<PassTiming> PassTimings => _timer.Timings;

    /// <summary>Textures with GL storage made by this device.</summary>
    internal int UploadedTextureCount => _textures.UploadedCount;

    /// <summary>Shader-pass variants this device has compiled (or failed to).</summary>
    internal int ProgramCount => _programs.Count;

    public void BeginFrame(int windowWidth, int windowHeight)
    {
        // Others (the GUI, a capture) drew since the last frame: no remembered binding or state holds.
        _bindings.Forget();
        _engineUniforms.BeginFrame();
        _framebuffers.BeginFrame(windowWidth, windowHeight);
        _state.BeginFrame();
        _timer.BeginFrame();
    }

    public void BeginPassTiming(string camera, string pass) => _timer.Begin(camera, pass);

    public void EndPassTiming() => _timer.End();

    public FormatSupport GetFormatSupport(TextureFormat format)
    {
        if ((uint)format >= (uint)_formatSupport.Length)
            return FormatSupport.None;
        return _formatSupport[(int)format] ??= QueryFormat(format);
    }

    public void BindTargets(in BoundTargets targets) => _framebuffers.Bind(targets);

    public void Clear(bool depth, bool color, Color clearColor, float clearDepth) => _state.Clear(depth, color, clearColor, clearDepth);

    public void Draw(in DeviceDraw draw)
    {
        Shader shader = draw.Material.Shader;
        if ((uint)draw.Pass >= (uint)shader.Passes.Count)
            return;
        ShaderPass pass = shader.Passes[draw.Pass];
        GlProgram program = _programs.Of(pass, shader.VariantMask(draw.Material.Keywords, draw.GlobalKeywords));
        if (program.Handle == 0)
            return;
        _bindings.UseProgram(program.Handle);
        BoundTargets bound = _framebuffers.Bound;
        _state.Apply(pass.State, draw.InvertCulling, bound.Window || bound.Depth is not null);
        _engineUniforms.Update(draw.Globals);
        _uniforms.SetForDraw(program, draw, _framebuffers.BoundSize);
        _meshes.Draw(draw.Mesh);
    }

    public bool CanDraw(Material material, int pass, KeywordSet globalKeywords)
    {
        Shader shader = material.Shader;
        return (uint)pass < (uint)shader.Passes.Count &&
            _programs.Of(shader.Passes[pass], shader.VariantMask(material.Keywords, globalKeywords)).Handle != 0;
    }

    public void CopyColor(TargetTexture source, TargetTexture destination) => _textures.CopyColor(source, destination);

    public void CopyDepth(TargetTexture source, TargetTexture destination) => _textures.CopyDepth(source, destination);

    public void Dispatch(ComputeShader shader, int kernel, int groupsX, int groupsY, int groupsZ, PropertyStore globals) =>
        _compute.Dispatch(shader, kernel, groupsX, groupsY, groupsZ, globals);

    public void TemporaryAllocated(int id, TargetTexture texture)
    {
        // Storage is made on first use, under the texture's name; nothing to do for a name.
    }

    public void TemporaryReleased(int id, TargetTexture texture)
    {
    }

    public void PushGroup(string name)
    {
        byte[] label = _groupLabels.Of(name);
        fixed (byte* bytes = label)
            _gl.PushDebugGroup(DebugSource.DebugSourceApplication, 0, (uint)label.Length, bytes);
    }

    public void PopGroup() => _gl.PopDebugGroup();

    public void Flush() => _gl.Flush();

    public void DestroyTexture(TargetTexture texture)
    {
        _framebuffers.Forget(texture);
        _textures.Forget(texture);
    }

    public void EndFrame()
    {
        _framebuffers.EndFrame();
        _bindings.BindVertexArray(0);
        _bindings.UseProgram(0);
        _state.EndFrame();
        _bindings.BindTexture(0, 0);
    }

    /// <summary>
    /// Reads a target's colour back as RGBA floats, rows bottom to top (tests, captures). A target the
    /// device has not drawn yet reads as zeros. Waits for the GPU.
    /// </summary>
    public float[] ReadColor(TargetTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return _textures.ReadColor(texture);
    }

    /// <summary>Reads a target's depth (its own depth buffer, or the depth-format target itself) back, 0 to 1, rows bottom to top.</summary>
    public float[] ReadDepth(TargetTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return _textures.ReadDepth(texture);
    }

    /// <summary>Reads an integer target (<see cref="TextureFormat.R32I"/>) back exactly, one value a pixel, rows bottom to top.</summary>
    public int[] ReadIntegers(TargetTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return _textures.ReadIntegers(texture);
    }

    public void Dispose()
    {
        _programs.Dispose();
        _engineUniforms.Dispose();
        _framebuffers.Dispose();
        _timer.Dispose();
        _textures.Dispose();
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
}
