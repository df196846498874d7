using Mirvo.Engine.Rendering;

namespace Mirvo.Render;

/// <summary>
/// A full-screen effect that the post-processing framework runs at the injection points whose lists
/// name it. A renderer class must be concrete, carry a <see cref="CustomPostProcessAttribute"/> and
/// have a public parameterless constructor.
/// <para>
/// Per camera, <see cref="Setup"/> runs while the framework's pass is enqueued (before the first
/// <see cref="Initialize"/>, so it must not need what that makes); <see cref="Initialize"/> runs once,
/// just before the first <see cref="Render"/>; <see cref="Render"/> runs in the pass's execution of the
/// same camera, only when <see cref="Setup"/> returned true, with "_ScreenSize" already set.
/// </para>
/// </summary>
public abstract class CustomPostProcessRenderer : IDisposable
{
    private bool _initialized;

    /// <summary>Whether the renderer also runs for scene-view cameras.</summary>
    public virtual bool visibleInSceneView => true;

    /// <summary>What the renderer needs the pipeline to prepare for its camera.</summary>
    public virtual PassInput input => PassInput.Color;

    /// <summary>True once the one-time set-up has run.</summary>
    public bool Initialized => _initialized;

    /// <summary>Frees what the renderer holds. The framework itself never calls it.</summary>
    public virtual void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>One-time set-up before the first <see cref="Render"/> (materials and the like), with what <paramref name="world"/> holds.</summary>
    public virtual void Initialize(RenderWorld world)
    {
    }

    /// <summary>Prepares for one camera; the result says whether the renderer is active for it.</summary>
    public virtual bool Setup(in CameraFrame frame, CustomPostProcessInjectionPoint injectionPoint) => true;

    /// <summary>Records commands that read <paramref name="source"/> and write the whole of <paramref name="destination"/>.</summary>
    public abstract void Render(CommandList cmd, TargetHandle source, TargetHandle destination, in CameraFrame frame, CustomPostProcessInjectionPoint injectionPoint);

    /// <summary>The camera's target descriptor without depth buffer and with one sample.</summary>
    public static TargetDesc GetTempRTDescriptor(in CameraFrame frame) => frame.Target with { DepthBits = 0, Samples = 1 };

    internal void InitializeInternal(RenderWorld world)
    {
        Initialize(world);
        _initialized = true;
    }

    /// <summary>Frees resources; <paramref name="disposing"/> is true when called from <see cref="Dispose()"/>.</summary>
    protected virtual void Dispose(bool disposing)
    {
    }
}
