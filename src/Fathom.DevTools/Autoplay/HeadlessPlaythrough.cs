
namespace Fathom.DevTools.Autoplay;

/// <summary>
/// Steps a built game on a headless host, the demo player's finger as the pointer, until enough runs are
/// complete or enough frame time has passed. A demo player that completes no run for <see cref="StallSeconds"/>
/// is stuck: the playthrough stops with what it was waiting for.
/// </summary>
public sealed class HeadlessPlaythrough(HeadlessHost host, RunRecorder recorder, DemoPlayer? player)
{
    public float StallSeconds { get; init; } = 600;

    /// <summary>Frame time stepped so far.</summary>
    public double Seconds { get; private set; }

    public long Frames { get; private set; }

    /// <summary>Steps until <paramref name="runs"/> runs are complete or <paramref name="seconds"/> of frame time have passed (either may be null, not both).</summary>
    public void Play(int? runs, double? seconds)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(recorder);
        if (runs is null && seconds is null) throw new ArgumentException("a playthrough needs a number of runs or of seconds, or it would never end");
        if (runs is not null && player is null) throw new ArgumentException("only a demo player plays runs", nameof(runs));
        var lastProgress = Seconds;
        var completed = recorder.Completed.Count;
        while (true)
        {
            if (runs is { } n && recorder.Completed.Count >= n) return;
            if (seconds is { } limit && Seconds >= limit - 1e-9) return;
            if (recorder.Completed.Count != completed)
            {
                completed = recorder.Completed.Count;
                lastProgress = Seconds;
            }
            else if (runs != null && Seconds - lastProgress > StallSeconds)
                throw new AutoplayStalledException(
                    $"the demo player completed no run in {StallSeconds:0} s of game time (run {completed + 1}); it was {player!.Status}");
            host.Input = player?.Filter(host.Input) ?? InputSnapshot.None;
            host.Step();
            Frames++;
            Seconds = Frames * (double)host.DeltaTime;
        }
    }
}

/// <summary>The demo player could not go on.</summary>
public sealed class AutoplayStalledException(string message) : Exception(message);
