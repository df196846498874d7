using System.Collections;
using Mirvo.Engine.Routines;

namespace Mirvo.Engine.Scene;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the lifecycle methods
/// on its main thread:
/// <list type="bullet">
/// <item><see cref="OnCreated"/> once, when the object is first active in the hierarchy;</item>
/// <item><see cref="OnEnabled"/> / <see cref="OnDisabled"/> whenever the component starts or stops being active;</item>
/// <item><see cref="OnStarted"/> once, in the first frame phase after it became active (one activated during a frame starts next frame);</item>
/// <item><see cref="OnFrame"/> every frame and <see cref="OnGui"/> on every GUI pass, once started and while active;</item>
/// <item><see cref="OnDestroyed"/> when destroyed, if it was created.</item>
/// </list>
/// <para>An exception thrown by a lifecycle method is written to the engine log; the frame goes on.</para>
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    /// <summary>The object's transform.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The engine that runs this component.</summary>
    public Engine Engine => SceneObject.Engine;

    public override string Name { get => SceneObject.Name; set => SceneObject.Name = value; }

    /// <summary>The component's own switch; it is active when enabled and its object is active in the hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (SceneObject is not null)
                Engine.RefreshComponent(this);
        }
    }

    /// <summary>True while the component receives frame and GUI calls.</summary>
    public bool IsActive => IsEnabledState && !IsDestroyed;

    /// <summary>True once the component has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool IsCreated { get; set; }
    internal bool IsEnabledState { get; set; }
    internal bool IsStarted { get; set; }

    /// <summary>
    /// Starts a routine: it runs at once up to its first yield, then resumes in the routine phase of
    /// later frames. Yield null to wait a frame, a <see cref="WaitSeconds"/> to wait scaled time, or
    /// another enumerator to run it to its end first. Routines stop when the component stops being active.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    /// <summary>Stops one routine of this component; a finished one is ignored.</summary>
    public void StopRoutine(Routine routine) => routine.Stop();

    /// <summary>Stops every routine of this component.</summary>
    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    protected virtual void OnCreated() { }
    protected virtual void OnEnabled() { }
    protected virtual void OnStarted() { }
    protected virtual void OnFrame() { }
    protected virtual void OnGui() { }
    protected virtual void OnDisabled() { }
    protected virtual void OnDestroyed() { }

    // The engine drives the lifecycle through these; subclasses only override the protected calls.
    internal void CallCreated() => OnCreated();
    internal void CallEnabled() => OnEnabled();
    internal void CallStarted() => OnStarted();
    internal void CallFrame() => OnFrame();
    internal void CallGui() => OnGui();
    internal void CallDisabled() => OnDisabled();
    internal void CallDestroyed() => OnDestroyed();
}
