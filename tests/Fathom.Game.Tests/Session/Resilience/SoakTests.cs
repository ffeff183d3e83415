using Fathom.DevTools.Autoplay;

namespace Fathom.Game.Tests.Session.Resilience;

[Collection("Scene")]
public class SoakTests
{
    private const int Runs = 50;
    private const float QuietSeconds = 2;

    [Fact]
    public async Task Fifty_autoplay_runs_leave_the_same_handlers_routines_tweens_and_objects_at_each_return_to_the_menu()
    {
        await using var rig = await ResilienceRig.StartAsync(seed: 8);
        Assert.True(SessionCensus.BusEvents().Count() > 40, "the census finds the bus's events");

        var censuses = new List<SessionCensus>();
        for (var run = 1; run <= Runs; run++)
        {
            rig.Playthrough.Play(runs: run, seconds: null);
            // Back at the menu with the payout saved. An interstitial may have come up, with the game's time standing
            // still under it: the player closes it first.
            for (var wait = 0; wait < 300 && (Time.IsPaused || rig.Session.AdNetwork.Panel.IsShowing); wait++)
                rig.Playthrough.Play(runs: null, seconds: rig.Playthrough.Seconds + 0.1);
            // Then hands off for a moment, so that what only moves the menu in (fades, counters) has ended and what
            // is left is what stays.
            rig.Host.Input = InputSnapshot.None;
            rig.Host.StepSeconds(QuietSeconds);
            censuses.Add(SessionCensus.Of(rig.Session.Scene));
        }
        var table = string.Join("\n", censuses.Select((c, i) => $"{i + 1}: {c}"));
        Console.WriteLine($"{rig.Playthrough.Seconds:0} s of game time\n{table}");

        Assert.Equal(Runs, rig.Recorder.Completed.Count);
        Assert.Empty(rig.Errors);
        // The first return may still set things up for good (pools, caches); from the second on nothing grows.
        var settled = censuses[1];
        for (var i = 2; i < Runs; i++) Assert.True(censuses[i] == settled, $"after run {i + 1}: {censuses[i]}, after run 2: {settled}\n{table}");
        Assert.True(rig.Recorder.Completed.Sum(r => r.Catches.Values.Sum()) > Runs, RunReportJson.ToJson(rig.Recorder.Completed));
    }
}
