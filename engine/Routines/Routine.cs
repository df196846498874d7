using System.Collections;
using Mirvo.Engine.Scene;

namespace Mirvo.Engine.Routines;

/// <summary>
/// A running routine of a component: an iterator resumed frame by frame. Nested enumerators run to
/// their end before the outer one resumes.
/// </summary>
public sealed class Routine
{
    // Waits are compared with a small tolerance so that sums of frame times such as 15 × 1/60 s
    // reach 0.25 s on the frame they should, despite rounding.
    private const double WaitTolerance = 1e-6;

    // A routine that yields a new nested routine each time would otherwise grow without end within one frame.
    private const int MaxNesting = 64;

    private readonly Stack<IEnumerator> _stack = new();
    private double _resumeAt = double.NegativeInfinity;
    private long _yieldedOnFrame = -1;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    /// <summary>The component that started the routine.</summary>
    public Component Owner { get; }

    /// <summary>True once the routine has run to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Stops the routine; it is not resumed again.</summary>
    public void Stop() => IsDone = true;

    /// <summary>Advances the routine if it is due at <paramref name="now"/> (scaled engine time).</summary>
    internal void Step(double now, Engine engine)
    {
        // Every yield, a zero wait included, lasts at least until the next frame.
        long frame = engine.Clock.FrameCount;
        if (IsDone || frame == _yieldedOnFrame || now + WaitTolerance < _resumeAt)
            return;
        _yieldedOnFrame = frame;
        _resumeAt = double.NegativeInfinity;
        while (!IsDone && _stack.Count > 0)
        {
            IEnumerator current = _stack.Peek();
            bool more;
            try
            {
                more = current.MoveNext();
            }
            catch (Exception e)
            {
                engine.Log.WriteException(e, Owner);
                IsDone = true;
                return;
            }
            if (!more)
            {
                _stack.Pop();
                continue;
            }
            switch (current.Current)
            {
                case IEnumerator nested when _stack.Count >= MaxNesting:
                    engine.Log.Error($"A routine of '{Owner.Name}' nests more than {MaxNesting} routines deep; it is stopped.", Owner);
                    IsDone = true;
                    return;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case WaitSeconds wait:
                    _resumeAt = now + wait.Seconds;
                    return;
                default:
                    return; // null or anything else: next frame
            }
        }
        IsDone = true;
    }
}
