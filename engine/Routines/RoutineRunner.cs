using System.Collections;
using Mirvo.Engine.Scene;

namespace Mirvo.Engine.Routines;

/// <summary>The engine's routines, resumed once a frame in the routine phase.</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> _routines = [];
    private readonly Engine _engine;

    internal RoutineRunner(Engine engine) => _engine = engine;

    /// <summary>Number of routines held: those still running, and those stopped or finished since the last routine phase.</summary>
    public int Count => _routines.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        if (!owner.IsActive)
        {
            _engine.Log.Warning($"Routine not started: the component on '{owner.Name}' is not active.", owner);
            routine.Stop();
            return routine;
        }
        routine.Step(_engine.Clock.Time, _engine);
        if (!routine.IsDone)
            _routines.Add(routine);
        return routine;
    }

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            if (ReferenceEquals(_routines[i].Owner, owner))
                _routines[i].Stop();
        }
    }

    /// <summary>Resumes every due routine; routines started during this phase wait for the next frame.</summary>
    internal void Run()
    {
        int count = _routines.Count;
        double now = _engine.Clock.Time;
        for (int i = 0; i < count; i++)
        {
            Routine routine = _routines[i];
            if (!routine.Owner.IsActive)
                routine.Stop();
            routine.Step(now, _engine);
        }
        _routines.RemoveAll(static r => r.IsDone);
    }
}
