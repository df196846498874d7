namespace Mirvo.Engine.Rendering;

/// <summary>
/// The cameras being drawn, innermost last: a camera drawn from inside another's drawing (a mirror
/// camera from a camera-begin listener) gets a state of its own. States are reused level by level.
/// </summary>
internal sealed class CameraStack
{
    private readonly List<CameraState> _states = [];
    private int _depth;

    /// <summary>True between cameras.</summary>
    public bool IsEmpty => _depth == 0;

    /// <summary>The state of the innermost camera being drawn; only while one is.</summary>
    public CameraState Current => _states[_depth - 1];

    /// <summary>The innermost camera being drawn, or null.</summary>
    public Camera? Camera => _depth > 0 ? _states[_depth - 1].Camera : null;

    /// <summary>Starts drawing <paramref name="camera"/> with a fresh state.</summary>
    public CameraState Push(Camera camera)
    {
        if (_depth == _states.Count)
            _states.Add(new CameraState());
        CameraState state = _states[_depth++];
        state.Camera = camera;
        state.Started = false;
        state.OpenSamples = 0;
        state.NextPass = 0;
        state.CurveAtPresent = false;
        state.Bound = default;
        state.Passes.Clear();
        return state;
    }

    /// <summary>Returns to the outer camera; the state's temporaries must be freed already.</summary>
    public void Pop()
    {
        CameraState state = Current;
        state.Passes.Clear();
        state.Camera = null!;
        _depth--;
    }
}
