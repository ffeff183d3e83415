/*
 * Keeps the routines of a scene in one list in start order. Start appends a routine and takes its
 * first step at once, StepAll advances the rest once per frame, and the stop methods only flag
 * routines, leaving removal to the end of StepAll.
 */
using System.Collections;

namespace Fathom.Engine.Core;

/// <summary>Runs every component's routines once per frame in the routine phase.</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> _routines = new();

    public int Count => _routines.Count(r => r.IsRunning);

    internal Routine Start(Component owner, IEnumerator body)
    {
        if (!owner.SceneObject.ActiveInHierarchy)
            throw new InvalidOperationException($"routine cannot start: '{owner.Name}' is inactive");
        var routine = new Routine(owner, body);
        // Added before the first step, so a body that stops its owner's routines during that step
        // finds itself in the list.
        _routines.Add(routine);
        routine.Step(Time.FrameCount);
        return routine;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.Stop();
    }

    internal void StopAllOf(SceneObject obj)
    {
        foreach (var r in _routines)
            if (r.Owner.SceneObject == obj) r.Stop();
    }

    internal void StepAll(int frame)
    {
        // Routines started this frame already took their first step.
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning && r.LastStepFrame != frame) r.Step(frame);
        }
        // Removal waits until the indexed loop is over, since taking entries out earlier would
        // shift routines past the index.
        _routines.RemoveAll(r => !r.IsRunning);
    }
}
