using Mirvo.Engine.Logging;
using Silk.NET.OpenGL;

namespace Mirvo.Engine.Rendering;

/// <summary>
/// Binds what the device draws into: the window, or a framebuffer object cached by the textures it
/// attaches (colours, depth, or depth alone), with the viewport of its size; invalidates contents a
/// load or store action does not need.
/// </summary>
internal sealed unsafe class GlFramebuffers(GL gl, EngineLog log, GlTextures textures) : IDisposable
{
    private readonly Dictionary<FramebufferKey, uint> _framebuffers = [];
    private readonly List<FramebufferKey> _stale = [];
    private BoundTargets _bound;
    private int _windowWidth, _windowHeight;

    /// <summary>What is bound now.</summary>
    public BoundTargets Bound => _bound;

    /// <summary>The pixel size of what is bound, at least one pixel each way.</summary>
    public (int Width, int Height) BoundSize => _bound.Window
        ? (Math.Max(1, _windowWidth), Math.Max(1, _windowHeight))
        : (Math.Max(1, _bound.Width), Math.Max(1, _bound.Height));

    public void BeginFrame(int windowWidth, int windowHeight)
    {
        _windowWidth = windowWidth;
        _windowHeight = windowHeight;
    }

    public void Bind(in BoundTargets targets)
    {
        Discard(_bound, _bound.ColorStore == StoreAction.DontCare, _bound.DepthStore == StoreAction.DontCare);
        _bound = targets;
        if (targets.Window)
        {
            gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
            gl.Viewport(0, 0, (uint)Math.Max(0, _windowWidth), (uint)Math.Max(0, _windowHeight));
            return;
        }
        var key = new FramebufferKey(targets.Color0, targets.Color1, targets.Color2, targets.Color3, targets.Depth);
        if (!_framebuffers.TryGetValue(key, out uint framebuffer))
        {
            framebuffer = Create(key, targets.ColorCount);
            _framebuffers[key] = framebuffer;
        }
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, framebuffer);
        gl.Viewport(0, 0, (uint)targets.Width, (uint)targets.Height);
        Discard(targets, targets.ColorLoad == LoadAction.DontCare, targets.DepthLoad == LoadAction.DontCare);
    }

    /// <summary>Deletes the framebuffers that attach <paramref name="texture"/> (the pool dropped it).</summary>
    public void Forget(TargetTexture texture)
    {
        foreach (KeyValuePair<FramebufferKey, uint> pair in _framebuffers)
        {
            if (pair.Key.Uses(texture))
                _stale.Add(pair.Key);
        }
        for (int i = 0; i < _stale.Count; i++)
        {
            gl.DeleteFramebuffer(_framebuffers[_stale[i]]);
            _framebuffers.Remove(_stale[i]);
        }
        _stale.Clear();
    }

    /// <summary>Back to the window's framebuffer at the end of a frame.</summary>
    public void EndFrame()
    {
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        _bound = default;
    }

    public void Dispose()
    {
        foreach (uint framebuffer in _framebuffers.Values)
            gl.DeleteFramebuffer(framebuffer);
        _framebuffers.Clear();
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
            gl.InvalidateFramebuffer(FramebufferTarget.Framebuffer, count, attachments);
    }

    private uint Create(in FramebufferKey key, int colorCount)
    {
        uint framebuffer = gl.GenFramebuffer();
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, framebuffer);
        Span<TargetTexture?> colors = [key.Color0, key.Color1, key.Color2, key.Color3];
        GLEnum* buffers = stackalloc GLEnum[4];
        int count = 0;
        for (int i = 0; i < colorCount && i < 4; i++)
        {
            if (colors[i] is not { } color)
                continue;
            gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0 + i, TextureTarget.Texture2D, textures.Create(color).Handle, 0);
            buffers[count++] = GLEnum.ColorAttachment0 + i;
        }
        // No colour at all (a depth-only target) draws no colour and reads none.
        gl.DrawBuffers((uint)count, buffers);
        if (count == 0)
            gl.ReadBuffer(ReadBufferMode.None);
        if (key.Depth is { } depth && textures.DepthOf(depth) is var handle and not 0)
            gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.DepthAttachment, TextureTarget.Texture2D, handle, 0);
        GLEnum status = gl.CheckFramebufferStatus(FramebufferTarget.Framebuffer);
        if (status != GLEnum.FramebufferComplete)
            log.Error($"Render targets '{key.Color0?.Name}' and '{key.Depth?.Name}' cannot be drawn into together ({status}).");
        return framebuffer;
    }
}
