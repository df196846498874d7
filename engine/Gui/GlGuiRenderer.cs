using System.Numerics;
using Mirvo.Engine.Logging;
using Mirvo.Engine.Mathematics;
using Silk.NET.OpenGL;

namespace Mirvo.Engine.Gui;

/// <summary>
/// Draws GUI labels with OpenGL 4.3 core into the currently bound draw framebuffer, after
/// whatever the cameras rendered: text through the <see cref="GlyphAtlas"/>, alpha-blended,
/// colour = style colour × glyph coverage, each label through its matrix and then an
/// orthographic projection of the screen (origin upper left).
/// <para>
/// The target is the window's non-sRGB framebuffer, so the linear style colour is encoded to
/// sRGB in the shader. It sets every piece of GL state it draws with (blend, depth test, culling,
/// scissor, sRGB writes, colour mask, viewport, bindings) to a known value rather than asking the
/// driver, and leaves blending off, no program or vertex array bound and pixel unpacking at GL's
/// defaults. A label is laid out again only when its text, rectangle, style or matrix changed (or
/// the atlas was emptied), and the vertices are uploaded only when a label changed. Use it on the
/// GL context's thread only; steady-state frames allocate nothing.
/// </para>
/// </summary>
public sealed unsafe class GlGuiRenderer : IGuiRenderer, IDisposable
{
    private const string VertexShader = """
        #version 430 core
        layout(location = 0) in vec2 a_position; // screen pixels, origin upper left, y down
        layout(location = 1) in vec2 a_uv;
        layout(location = 2) in vec4 a_color;    // linear
        uniform vec2 u_screenSize;
        out vec2 v_uv;
        out vec4 v_color;

        void main()
        {
            vec2 ndc = a_position / u_screenSize * 2.0 - 1.0;
            gl_Position = vec4(ndc.x, -ndc.y, 0.0, 1.0);
            v_uv = a_uv;
            v_color = a_color;
        }
        """;

    private const string FragmentShader = """
        #version 430 core
        in vec2 v_uv;
        in vec4 v_color;
        layout(binding = 0) uniform sampler2D u_atlas; // R8 glyph coverage
        out vec4 o_color;

        vec3 linearToSrgb(vec3 c)
        {
            c = clamp(c, 0.0, 1.0);
            return mix(c * 12.92, 1.055 * pow(c, vec3(1.0 / 2.4)) - 0.055, step(0.0031308, c));
        }

        void main()
        {
            float coverage = texture(u_atlas, v_uv).r;
            o_color = vec4(linearToSrgb(v_color.rgb), v_color.a * coverage);
        }
        """;

    private readonly GL _gl;
    private readonly GlyphAtlas _atlas;
    private readonly TextLayout _layout;
    private readonly List<uint> _textures = [];
    private readonly uint _program;
    private readonly int _screenSizeLocation;
    private readonly uint _vertexArray;
    private readonly uint _vertexBuffer;
    private readonly uint _indexBuffer;
    private readonly List<LabelGeometry> _cache = [];
    private GuiVertex[] _vertices = new GuiVertex[4 * 256];
    private PageRun[] _runs = new PageRun[16];
    private int _quadCapacity;
    private int _quads, _runCount, _labelCount, _atlasGeneration = -1;
    private bool _disposed;

    /// <summary>
    /// Makes the GL objects on the current context and an atlas over <paramref name="fonts"/>, or
    /// over the system's fonts looked up now when null (warning in <paramref name="log"/> for each
    /// missing one).
    /// </summary>
    public GlGuiRenderer(GL gl, EngineLog log, SystemFonts? fonts = null)
    {
        ArgumentNullException.ThrowIfNull(gl);
        ArgumentNullException.ThrowIfNull(log);
        _gl = gl;
        _atlas = fonts is null ? GlyphAtlas.ForSystemFonts(log) : GlyphAtlas.ForFonts(fonts, log);
        _layout = new TextLayout(_atlas);
        _program = LinkProgram();
        _screenSizeLocation = gl.GetUniformLocation(_program, "u_screenSize");

        int previousVertexArray, previousArrayBuffer;
        gl.GetInteger(GetPName.VertexArrayBinding, &previousVertexArray);
        gl.GetInteger(GetPName.ArrayBufferBinding, &previousArrayBuffer);
        _vertexArray = gl.GenVertexArray();
        _vertexBuffer = gl.GenBuffer();
        _indexBuffer = gl.GenBuffer();
        gl.BindVertexArray(_vertexArray);
        gl.BindBuffer(BufferTargetARB.ArrayBuffer, _vertexBuffer);
        gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, _indexBuffer);
        uint stride = (uint)GuiVertex.Stride;
        gl.EnableVertexAttribArray(0);
        gl.VertexAttribPointer(0, 2, VertexAttribPointerType.Float, false, stride, (void*)0);
        gl.EnableVertexAttribArray(1);
        gl.VertexAttribPointer(1, 2, VertexAttribPointerType.Float, false, stride, (void*)8);
        gl.EnableVertexAttribArray(2);
        gl.VertexAttribPointer(2, 4, VertexAttribPointerType.Float, false, stride, (void*)16);
        EnsureQuadCapacity(_vertices.Length / 4);
        gl.BindVertexArray((uint)previousVertexArray);
        gl.BindBuffer(BufferTargetARB.ArrayBuffer, (uint)previousArrayBuffer);
    }

    /// <summary>The glyph atlas the labels are drawn from (for measuring text with a <see cref="TextLayout"/> of the same glyphs).</summary>
    public GlyphAtlas Atlas => _atlas;

    /// <inheritdoc />
    public void Draw(IReadOnlyList<GuiLabel> labels, int screenWidth, int screenHeight)
    {
        ArgumentNullException.ThrowIfNull(labels);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (screenWidth <= 0 || screenHeight <= 0 || labels.Count == 0)
            return;

        _atlas.BeginFrame();
        bool changed = LayOut(labels);
        if (_quads == 0)
            return;

        SetState(screenWidth, screenHeight);
        UploadAtlas();
        if (changed)
        {
            EnsureQuadCapacity(_quads);
            _gl.BindBuffer(BufferTargetARB.ArrayBuffer, _vertexBuffer);
            fixed (GuiVertex* v = _vertices)
                _gl.BufferSubData(BufferTargetARB.ArrayBuffer, 0, (nuint)(_quads * 4 * GuiVertex.Stride), v);
        }
        for (int i = 0; i < _runCount; i++)
        {
            PageRun run = _runs[i];
            _gl.BindTexture(TextureTarget.Texture2D, _textures[run.Page]);
            _gl.DrawElements(PrimitiveType.Triangles, (uint)(run.Count * 6), DrawElementsType.UnsignedInt, (void*)(run.First * 6 * sizeof(uint)));
        }
        LeaveState();
    }

    /// <summary>
    /// Brings each label's cached geometry up to date (laid out again only when its text, rectangle,
    /// style or matrix changed, or the atlas was emptied) and, when any changed, joins them into the
    /// vertex list and its runs of quads that share an atlas page (drawing order kept). True when the
    /// vertices changed and need uploading.
    /// </summary>
    private bool LayOut(IReadOnlyList<GuiLabel> labels)
    {
        bool changed = labels.Count != _labelCount || _atlas.Generation != _atlasGeneration;
        _atlasGeneration = _atlas.Generation;
        while (_cache.Count < labels.Count)
            _cache.Add(new LabelGeometry());
        for (int l = 0; l < labels.Count; l++)
        {
            GuiLabel label = labels[l];
            LabelGeometry cached = _cache[l];
            if (!changed && cached.Shows(label))
                continue;
            cached.LayOut(label, _layout);
            changed = true;
        }
        _labelCount = labels.Count;
        if (!changed)
            return false;

        _quads = 0;
        _runCount = 0;
        for (int l = 0; l < labels.Count; l++)
        {
            LabelGeometry cached = _cache[l];
            if (_vertices.Length < (_quads + cached.Quads) * 4)
                Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, (_quads + cached.Quads) * 4));
            cached.Vertices.AsSpan(0, cached.Quads * 4).CopyTo(_vertices.AsSpan(_quads * 4));
            for (int i = 0; i < cached.Quads; i++)
            {
                int page = cached.Pages[i];
                if (_runCount > 0 && _runs[_runCount - 1].Page == page)
                {
                    _runs[_runCount - 1] = _runs[_runCount - 1] with { Count = _runs[_runCount - 1].Count + 1 };
                }
                else
                {
                    if (_runCount == _runs.Length)
                        Array.Resize(ref _runs, _runCount * 2);
                    _runs[_runCount++] = new PageRun(page, _quads, 1);
                }
                _quads++;
            }
        }
        return true;
    }

    /// <summary>
    /// Sets every piece of GL state the text is drawn with to a known value (nothing is asked of the
    /// driver): whatever drew before, the GUI draws the same.
    /// </summary>
    private void SetState(int screenWidth, int screenHeight)
    {
        _gl.Viewport(0, 0, (uint)screenWidth, (uint)screenHeight);
        _gl.Disable(EnableCap.DepthTest);
        _gl.Disable(EnableCap.CullFace);
        _gl.Disable(EnableCap.ScissorTest);
        _gl.Disable(EnableCap.FramebufferSrgb);
        _gl.ColorMask(true, true, true, true);
        _gl.Enable(EnableCap.Blend);
        _gl.BlendEquation(BlendEquationModeEXT.FuncAdd);
        _gl.BlendFuncSeparate(BlendingFactor.SrcAlpha, BlendingFactor.OneMinusSrcAlpha, BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha);
        _gl.UseProgram(_program);
        _gl.Uniform2(_screenSizeLocation, (float)screenWidth, screenHeight);
        _gl.BindVertexArray(_vertexArray);
        _gl.ActiveTexture(TextureUnit.Texture0);
        _gl.BindSampler(0, 0);
    }

    /// <summary>Leaves the state a frame's renderers start from: no blending, no program, no vertex array.</summary>
    private void LeaveState()
    {
        _gl.Disable(EnableCap.Blend);
        _gl.BindVertexArray(0);
        _gl.UseProgram(0);
    }

    /// <summary>Makes a texture for each new page and copies only the changed part of each page.</summary>
    private void UploadAtlas()
    {
        IReadOnlyList<AtlasPage> pages = _atlas.Pages;
        _gl.BindBuffer(BufferTargetARB.PixelUnpackBuffer, 0);
        _gl.PixelStore(PixelStoreParameter.UnpackAlignment, 1);
        _gl.PixelStore(PixelStoreParameter.UnpackRowLength, GlyphAtlas.PageSize);
        _gl.ActiveTexture(TextureUnit.Texture0);
        for (int i = 0; i < pages.Count; i++)
        {
            AtlasPage page = pages[i];
            if (i == _textures.Count)
                _textures.Add(CreatePageTexture(page.Size));
            if (!page.TryTakeDirty(out int x, out int y, out int width, out int height))
                continue;
            _gl.BindTexture(TextureTarget.Texture2D, _textures[i]);
            _gl.PixelStore(PixelStoreParameter.UnpackSkipPixels, x);
            _gl.PixelStore(PixelStoreParameter.UnpackSkipRows, y);
            fixed (byte* pixels = page.Pixels)
                _gl.TexSubImage2D(TextureTarget.Texture2D, 0, x, y, (uint)width, (uint)height, PixelFormat.Red, PixelType.UnsignedByte, pixels);
        }
        // Back to GL's defaults, which every other upload assumes.
        _gl.PixelStore(PixelStoreParameter.UnpackAlignment, 4);
        _gl.PixelStore(PixelStoreParameter.UnpackRowLength, 0);
        _gl.PixelStore(PixelStoreParameter.UnpackSkipPixels, 0);
        _gl.PixelStore(PixelStoreParameter.UnpackSkipRows, 0);
    }

    private uint CreatePageTexture(int size)
    {
        uint texture = _gl.GenTexture();
        _gl.BindTexture(TextureTarget.Texture2D, texture);
        _gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.R8, (uint)size, (uint)size, 0, PixelFormat.Red, PixelType.UnsignedByte, null);
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, (int)TextureMinFilter.Linear);
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, (int)TextureMagFilter.Linear);
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapS, (int)TextureWrapMode.ClampToEdge);
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapT, (int)TextureWrapMode.ClampToEdge);
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMaxLevel, 0);
        return texture;
    }

    /// <summary>Grows the GPU vertex buffer and the fixed two-triangles-per-quad index buffer; the vertex array must be bound.</summary>
    private void EnsureQuadCapacity(int quads)
    {
        if (quads <= _quadCapacity)
            return;
        int capacity = Math.Max(quads, _quadCapacity * 2);
        var indices = new uint[capacity * 6];
        for (uint q = 0; q < capacity; q++)
        {
            uint v = q * 4;
            int i = (int)q * 6;
            (indices[i], indices[i + 1], indices[i + 2]) = (v, v + 1, v + 2);
            (indices[i + 3], indices[i + 4], indices[i + 5]) = (v + 2, v + 1, v + 3);
        }
        _gl.BindBuffer(BufferTargetARB.ArrayBuffer, _vertexBuffer);
        _gl.BufferData(BufferTargetARB.ArrayBuffer, (nuint)(capacity * 4 * GuiVertex.Stride), null, BufferUsageARB.StreamDraw);
        fixed (uint* p = indices)
            _gl.BufferData(BufferTargetARB.ElementArrayBuffer, (nuint)(indices.Length * sizeof(uint)), p, BufferUsageARB.StaticDraw);
        _quadCapacity = capacity;
    }

    private uint LinkProgram()
    {
        uint vertex = CompileShader(ShaderType.VertexShader, VertexShader);
        uint fragment = CompileShader(ShaderType.FragmentShader, FragmentShader);
        uint program = _gl.CreateProgram();
        _gl.AttachShader(program, vertex);
        _gl.AttachShader(program, fragment);
        _gl.LinkProgram(program);
        _gl.DetachShader(program, vertex);
        _gl.DetachShader(program, fragment);
        _gl.DeleteShader(vertex);
        _gl.DeleteShader(fragment);
        _gl.GetProgram(program, ProgramPropertyARB.LinkStatus, out int linked);
        if (linked == 0)
        {
            string info = _gl.GetProgramInfoLog(program);
            _gl.DeleteProgram(program);
            throw new InvalidOperationException($"The GUI text shader did not link: {info}");
        }
        return program;
    }

    private uint CompileShader(ShaderType type, string source)
    {
        uint shader = _gl.CreateShader(type);
        _gl.ShaderSource(shader, source);
        _gl.CompileShader(shader);
        _gl.GetShader(shader, ShaderParameterName.CompileStatus, out int compiled);
        if (compiled == 0)
        {
            string info = _gl.GetShaderInfoLog(shader);
            _gl.DeleteShader(shader);
            throw new InvalidOperationException($"The GUI text {type} did not compile: {info}");
        }
        return shader;
    }

    /// <summary>Deletes the GL objects (on the GL context's thread) and frees the fonts.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        for (int i = 0; i < _textures.Count; i++)
            _gl.DeleteTexture(_textures[i]);
        _gl.DeleteBuffer(_vertexBuffer);
        _gl.DeleteBuffer(_indexBuffer);
        _gl.DeleteVertexArray(_vertexArray);
        _gl.DeleteProgram(_program);
        _atlas.Dispose();
    }

    private readonly record struct PageRun(int Page, int First, int Count);

    /// <summary>One label's screen-space quads and their atlas pages, with what they were laid out from.</summary>
    private sealed class LabelGeometry
    {
        private char[] _text = [];
        private int _textLength = -1;
        private Rect _rect;
        private GuiStyle _style;
        private Matrix4x4 _matrix;

        public GuiVertex[] Vertices { get; private set; } = [];
        public int[] Pages { get; private set; } = [];
        public int Quads { get; private set; }

        /// <summary>True when <paramref name="label"/> is what the quads show.</summary>
        public bool Shows(in GuiLabel label) =>
            label.Text.Length == _textLength && label.Rect == _rect && label.Matrix == _matrix
            && label.Style.Alignment == _style.Alignment && label.Style.FontSize == _style.FontSize && label.Style.TextColor == _style.TextColor
            && label.Text.Span.SequenceEqual(_text.AsSpan(0, _textLength));

        public void LayOut(in GuiLabel label, TextLayout layout)
        {
            ReadOnlySpan<char> text = label.Text.Span;
            if (_text.Length < text.Length)
                _text = new char[text.Length];
            text.CopyTo(_text);
            (_textLength, _rect, _style, _matrix) = (text.Length, label.Rect, label.Style, label.Matrix);
            Quads = 0;
            if (text.IsEmpty)
                return;
            layout.Layout(text, label.Rect, label.Style.Alignment, label.Style.FontSize);
            ReadOnlySpan<GlyphQuad> laid = layout.Quads;
            if (Vertices.Length < laid.Length * 4)
            {
                Vertices = new GuiVertex[laid.Length * 4];
                Pages = new int[laid.Length];
            }
            Vector4 color = label.Style.TextColor.ToVector4();
            Matrix4x4 m = label.Matrix;
            for (int i = 0; i < laid.Length; i++)
            {
                GlyphQuad q = laid[i];
                int v = i * 4;
                Vertices[v] = new GuiVertex(Vector2.Transform(new Vector2(q.X0, q.Y0), m), new Vector2(q.U0, q.V0), color);
                Vertices[v + 1] = new GuiVertex(Vector2.Transform(new Vector2(q.X1, q.Y0), m), new Vector2(q.U1, q.V0), color);
                Vertices[v + 2] = new GuiVertex(Vector2.Transform(new Vector2(q.X0, q.Y1), m), new Vector2(q.U0, q.V1), color);
                Vertices[v + 3] = new GuiVertex(Vector2.Transform(new Vector2(q.X1, q.Y1), m), new Vector2(q.U1, q.V1), color);
                Pages[i] = q.Page;
            }
            Quads = laid.Length;
        }
    }
}
