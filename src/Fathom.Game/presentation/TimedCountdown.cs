using System.Collections;
using Fathom.Engine.UI;
using Fathom.Game.Foundation;

namespace Fathom.Game.Presentation;

/// <summary>
/// A countdown in frame time that stands still while the busy overlay has requests, optionally draining a
/// meter, then calls back. The owner starts it as a routine; stopped and started again (the same object),
/// it goes on from the time it had left.
/// </summary>
public sealed class TimedCountdown : IEnumerator
{
    private readonly Image? _meter;
    private readonly Action? _onComplete;
    private bool _begun;

    public TimedCountdown(Image? meter, float duration, Action? onComplete)
    {
        _meter = meter;
        Duration = duration;
        _onComplete = onComplete;
    }

    public float Duration { get; }

    /// <summary>Seconds still to run.</summary>
    public float currentDuration { get; private set; }

    public bool IsFinished { get; private set; }

    public object? Current => null;

    public bool MoveNext()
    {
        if (IsFinished) return false;
        if (!_begun)
        {
            _begun = true;
            if (_meter != null) _meter.FillAmount = 1;
            currentDuration = Duration;
        }
        if (currentDuration > 0)
        {
            if (BufferService.bufferRequests <= 0)
            {
                currentDuration -= Time.DeltaTime;
                if (_meter != null) _meter.FillAmount = currentDuration / Duration;
            }
            return true;
        }
        IsFinished = true;
        _onComplete?.Invoke();
        return false;
    }

    public void Reset() => throw new NotSupportedException("a countdown runs once");
}
