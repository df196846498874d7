using Mirvo.Engine.Scene;

namespace Mirvo.Engine.Animation;

/// <summary>
/// A state machine of named states with timed transitions, advanced in the engine's animator phase.
/// <para>
/// When enabled it enters its default state (the first state unless <see cref="DefaultState"/> names
/// another) in the next animator phase; each state entered tells its behaviours in order. At most one
/// transition fires per frame.
/// </para>
/// </summary>
public sealed class Animator : Component
{
    // Same tolerance as routine waits: summed frame times reach an exit time on the frame they should.
    private const float ExitTolerance = 1e-5f;

    private string? _pending;

    /// <summary>The states; names are compared exactly.</summary>
    public List<AnimatorState> States { get; set; } = [];

    /// <summary>The timed transitions, checked in order.</summary>
    public List<AnimatorTransition> Transitions { get; set; } = [];

    /// <summary>The state entered on enable; empty means the first state.</summary>
    public string DefaultState { get; set; } = string.Empty;

    /// <summary>The state the animator is in, or null before the first state is entered.</summary>
    public AnimatorState? CurrentState { get; private set; }

    /// <summary>Scaled seconds spent in <see cref="CurrentState"/>.</summary>
    public float TimeInState { get; private set; }

    /// <summary>Enters <paramref name="stateName"/> in the next animator phase.</summary>
    public void Play(string stateName) => _pending = stateName;

    protected override void OnEnabled()
    {
        CurrentState = null;
        _pending = DefaultState.Length > 0 ? DefaultState : States.Count > 0 ? States[0].Name : null;
    }

    internal void Advance()
    {
        float deltaTime = Engine.Clock.DeltaTime;
        if (_pending is not null)
        {
            string name = _pending;
            _pending = null;
            Enter(name);
            return;
        }
        if (CurrentState is null)
            return;
        TimeInState += deltaTime;
        for (int i = 0; i < Transitions.Count; i++)
        {
            // Lists read from a scene file may hold nulls; they are no transitions.
            if (Transitions[i] is { } transition && transition.From == CurrentState.Name && TimeInState + ExitTolerance >= transition.ExitTime)
            {
                Enter(transition.To);
                return;
            }
        }
    }

    private void Enter(string name)
    {
        AnimatorState? state = Find(name);
        if (state is null)
        {
            Engine.Log.Warning($"Animator on '{Name}' has no state named '{name}'.", this);
            return;
        }
        CurrentState = state;
        TimeInState = 0f;
        for (int i = 0; i < state.Behaviours.Count; i++)
        {
            try
            {
                state.Behaviours[i].OnStateEntered(this, state);
            }
            catch (Exception e)
            {
                Engine.Log.WriteException(e, this);
            }
        }
    }

    private AnimatorState? Find(string name)
    {
        for (int i = 0; i < States.Count; i++)
        {
            if (States[i] is { } state && state.Name == name)
                return state;
        }
        return null;
    }
}
