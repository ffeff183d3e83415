/*
 * Drives an iterator as a resumable routine, together with the wait objects it can yield. Step is
 * the engine: it first settles a pending wait, then advances the iterator on top of a stack until
 * something asks to pause until a later frame. A yielded iterator is pushed and runs to its end
 * before its parent resumes. IsRunning turns false on completion, Stop or an exception, and does
 * not turn true again.
 */
using System.Collections;

namespace Fathom.Engine.Core;

/// <summary>A per-component frame routine: one step per frame, the first step inside the start call.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Component Owner { get; }
    public bool IsRunning { get; private set; } = true;
    internal int LastStepFrame = -1;
    private IYieldWait? _wait;

    public void Stop()
    {
        IsRunning = false;
        _stack.Clear();
        _wait = null;
    }

    /// <summary>Advances the routine by one frame; false when it has finished.</summary>
    internal bool Step(int frame)
    {
        if (!IsRunning) return false;
        LastStepFrame = frame;
        if (_wait != null)
        {
            if (!_wait.KeepWaiting()) _wait = null;
            else return true;
        }
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Stop();
                EngineLog.LogException(e, Owner);
                return false;
            }
            // The body may have called Stop on its own routine during MoveNext, which empties the
            // stack, so a Pop here would throw.
            if (!IsRunning) return false;
            if (!moved)
            {
                // A finished nested iterator hands back to its parent within the same step, so
                // nesting costs no extra frame.
                _stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return true;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case IYieldWait wait:
                    wait.Begin();
                    // A wait that is already satisfied, such as one of zero seconds, lets the body
                    // go on in the same frame.
                    if (wait.KeepWaiting()) { _wait = wait; return true; }
                    continue;
                case Routine other:
                    // Pauses at least until the next step, even when the other routine has already
                    // finished.
                    _wait = new WaitUntil(() => !other.IsRunning);
                    return true;
                default:
                    return true;
            }
        }
        IsRunning = false;
        return false;
    }
}

/// <summary>Something a routine can yield to wait on; checked once per frame in the routine phase.</summary>
public interface IYieldWait
{
    void Begin();
    bool KeepWaiting();
}

/// <summary>Waits for scaled frame time (stands still while time is paused).</summary>
public sealed class WaitForSeconds(float seconds) : IYieldWait
{
    private float _left;
    private int _startFrame;
    public void Begin() { _left = seconds; _startFrame = Time.FrameCount; }
    public bool KeepWaiting()
    {
        // The check made in the starting frame subtracts nothing. With 0.05 seconds and frames of
        // 0.02, later checks leave 0.03, 0.01 and -0.01, so the wait ends on the third.
        if (Time.FrameCount != _startFrame) _left -= Time.DeltaTime;
        _startFrame = -1;
        return _left > 0;
    }
}

/// <summary>Waits for unscaled frame time.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : IYieldWait
{
    private float _left;
    private int _startFrame;
    public void Begin() { _left = seconds; _startFrame = Time.FrameCount; }
    public bool KeepWaiting()
    {
        if (Time.FrameCount != _startFrame) _left -= Time.UnscaledDeltaTime;
        _startFrame = -1;
        return _left > 0;
    }
}

public sealed class WaitUntil(Func<bool> condition) : IYieldWait
{
    public void Begin() { }
    public bool KeepWaiting() => !condition();
}

public sealed class WaitWhile(Func<bool> condition) : IYieldWait
{
    public void Begin() { }
    public bool KeepWaiting() => condition();
}
