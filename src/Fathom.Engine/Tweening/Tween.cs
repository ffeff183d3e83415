using System.Runtime.CompilerServices;

namespace Fathom.Engine.Tweening;

/// <summary>
/// One running animation of a value. Created by a <see cref="TweenSystem"/>; configure it with the
/// Set/On methods right after creation. The start value is read when the tween starts (after its delay).
/// It ends exactly once: completed (end value set, OnComplete called) or killed (left where it is).
/// </summary>
public abstract class Tween
{
    // Frame times are summed in double; a tolerance keeps 60 steps of 1/60 s from overrunning a 1 s tween.
    private const double Tolerance = 1e-6;

    private Action? _onComplete;
    private Action? _onUpdate;
    private TaskCompletionSource? _finished;
    private double _delayLeft;
    private double _elapsed;
    private int _loopsDone;
    private bool _started;

    private protected Tween(object? target, float duration, Ease ease)
    {
        if (!float.IsFinite(duration) || duration < 0f)
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "a tween's duration must be 0 or more seconds");
        Target = target;
        Duration = duration;
        Ease = ease;
    }

    /// <summary>The object the tween belongs to, for killing; null for a tween nobody kills by target.</summary>
    public object? Target { get; }
    public float Duration { get; }
    public Ease Ease { get; private set; }
    public float Delay { get; private set; }
    /// <summary>Runs on unscaled time: it keeps moving while the game's time is paused.</summary>
    public bool IsIndependentUpdate { get; private set; }
    /// <summary>Number of cycles; -1 loops until killed or completed.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    public TweenState State { get; private set; }

    public bool IsActive => State == TweenState.Playing;
    public bool IsComplete => State == TweenState.Completed;
    public bool IsKilled => State == TweenState.Killed;
    /// <summary>Seconds played in the current cycle (the delay not counted).</summary>
    public float Elapsed => (float)_elapsed;

    public Tween SetEase(Ease ease)
    {
        if ((uint)ease > (uint)Ease.InOutBounce) throw new ArgumentOutOfRangeException(nameof(ease), ease, "unknown ease");
        Ease = ease;
        return this;
    }

    /// <summary>Seconds to wait before the tween starts; only before it has started.</summary>
    public Tween SetDelay(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a delay must be 0 or more seconds");
        if (_started) throw new InvalidOperationException("the tween has already started");
        Delay = seconds;
        _delayLeft = seconds;
        return this;
    }

    public Tween SetIndependentUpdate(bool independent = true)
    {
        IsIndependentUpdate = independent;
        return this;
    }

    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (loops == 0 || loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), loops, "loops must be -1 (endless) or at least 1");
        if (Duration == 0f && loops != 1) throw new InvalidOperationException("a tween of no duration cannot loop");
        Loops = loops;
        LoopType = type;
        return this;
    }

    /// <summary>Called once when the tween completes (never when it is killed). Replaces an earlier callback.</summary>
    public Tween OnComplete(Action? callback)
    {
        _onComplete = callback;
        return this;
    }

    /// <summary>Called after every step that changed the value.</summary>
    public Tween OnUpdate(Action? callback)
    {
        _onUpdate = callback;
        return this;
    }

    /// <summary>Stops the tween where it is; with complete it jumps to the end and calls OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        if (State != TweenState.Playing) return;
        if (complete) CompleteNow();
        else Finish(TweenState.Killed);
    }

    /// <summary>Jumps to the end value and calls OnComplete.</summary>
    public void Complete() => Kill(complete: true);

    /// <summary>
    /// A task that finishes when the tween ends, whether it completed or was killed (also when its
    /// target was destroyed): it is never cancelled or faulted, so read <see cref="IsComplete"/> to tell.
    /// Continuations are posted to the awaiting code's context: on the frame loop they run in the next frame.
    /// </summary>
    public Task AsTask()
    {
        if (State != TweenState.Playing) return Task.CompletedTask;
        _finished ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        return _finished.Task;
    }

    public TaskAwaiter GetAwaiter() => AsTask().GetAwaiter();

    /// <summary>Reads the start value.</summary>
    private protected abstract void CaptureStart();

    /// <summary>Writes start + (end − start) × eased.</summary>
    private protected abstract void ApplyEased(float eased);

    /// <summary>Writes the exact end value, or the exact start value.</summary>
    private protected abstract void ApplyExact(bool end);

    internal void Advance(float deltaTime, float unscaledDeltaTime)
    {
        if (State != TweenState.Playing) return;
        if (TweenTargets.IsGone(Target))
        {
            Finish(TweenState.Killed);
            return;
        }
        double dt = Math.Max(0f, IsIndependentUpdate ? unscaledDeltaTime : deltaTime);
        try
        {
            if (!_started)
            {
                if (_delayLeft > 0)
                {
                    _delayLeft -= dt;
                    if (_delayLeft > Tolerance) return;
                    dt = Math.Max(0, -_delayLeft);
                    _delayLeft = 0;
                }
                EnsureStarted();
            }
            _elapsed += dt;
            while (_elapsed >= Duration - Tolerance)
            {
                if (Loops != -1 && _loopsDone + 1 >= Loops)
                {
                    CompleteNow();
                    return;
                }
                _loopsDone++;
                _elapsed = Math.Max(0, _elapsed - Duration);
            }
            var fraction = (float)(_elapsed / Duration);
            ApplyEased(Easing.Evaluate(Ease, Reversed ? 1f - fraction : fraction));
            _onUpdate?.Invoke();
        }
        catch (Exception e)
        {
            // A failing setter would fail again every frame: log it once and drop the tween.
            EngineLog.LogException(e, Target);
            Finish(TweenState.Killed);
        }
    }

    private bool Reversed => LoopType == LoopType.Yoyo && _loopsDone % 2 == 1;

    private void EnsureStarted()
    {
        if (_started) return;
        _started = true;
        CaptureStart();
    }

    private void CompleteNow()
    {
        EnsureStarted();
        if (Loops > 0) _loopsDone = Loops - 1;
        _elapsed = Duration;
        ApplyExact(end: !Reversed);
        _onUpdate?.Invoke();
        Finish(TweenState.Completed);
    }

    private void Finish(TweenState state)
    {
        State = state;
        var callback = state == TweenState.Completed ? _onComplete : null;
        _onComplete = null;
        _onUpdate = null;
        try { callback?.Invoke(); }
        catch (Exception e) { EngineLog.LogException(e, Target); }
        finally { _finished?.TrySetResult(); }
    }
}
