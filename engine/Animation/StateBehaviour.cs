namespace Mirvo.Engine.Animation;

/// <summary>Behaviour attached to an animator state; it is told when its animator enters that state.</summary>
public abstract class StateBehaviour
{
    /// <summary>Called in the animator phase of the frame in which <paramref name="animator"/> enters <paramref name="state"/>.</summary>
    public virtual void OnStateEntered(Animator animator, AnimatorState state) { }
}
