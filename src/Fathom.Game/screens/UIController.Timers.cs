using System.Collections;

namespace Fathom.Game.Screens;

// The meters and waits this controller runs. An ad request stops them all; an offer whose ad then fails or
// closes without its reward goes on from where its meter stood, so it cannot stay stuck on screen.
public sealed partial class UIController
{
    private readonly List<TimedRun> _running = new();
    private readonly Dictionary<RewardedType, TimedRun> _stopped = new();

    private sealed class TimedRun(RewardedType? offer, SceneObject? panel)
    {
        public readonly RewardedType? Offer = offer;
        public readonly SceneObject? Panel = panel;
        public IEnumerator Body = null!;
        public Routine? Routine;
    }

    /// <summary>Meters and waits running now.</summary>
    public int RunningTimers => _running.Count;

    /// <summary>Stops every meter and wait; their completions never run.</summary>
    public void StopMeters(Component sender)
    {
        _tolviDebug?.Event("StopMeters", sender, this);
        foreach (var run in _running)
        {
            run.Routine?.Stop();
            if (run.Offer is { } offer) _stopped[offer] = run;
        }
        _running.Clear();
    }

    /// <summary>The ad of an offer failed or closed without its reward: its meter goes on while its panel is still up.</summary>
    public void ResumeOffer(Component sender, RewardedType type)
    {
        _tolviDebug?.Event("ResumeOffer", sender, this);
        if (!_stopped.Remove(type, out var run)) return;
        if (run.Panel is not { ActiveInHierarchy: true }) return;
        _running.Add(run);
        run.Routine = StartRoutine(run.Body);
    }

    private void StartTimer(Func<Action, IEnumerator> make, Action onComplete, RewardedType? offer = null, SceneObject? panel = null)
    {
        if (offer is { } o) ForgetOffer(o);
        var run = new TimedRun(offer, panel);
        run.Body = make(() =>
        {
            _running.Remove(run);
            onComplete();
        });
        _running.Add(run);
        run.Routine = StartRoutine(run.Body);
    }

    /// <summary>The offer has ended: a stopped meter of it is dropped and a running one stopped.</summary>
    private void ForgetOffer(RewardedType offer)
    {
        _stopped.Remove(offer);
        for (var i = _running.Count - 1; i >= 0; i--)
        {
            if (_running[i].Offer != offer) continue;
            _running[i].Routine?.Stop();
            _running.RemoveAt(i);
        }
    }
}
