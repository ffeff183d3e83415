using Fathom.DevTools.Autoplay;
using Fathom.Game.Data;
using Fathom.Game.Foundation;

namespace Fathom.Game.Tests.Session.Resilience;

[Collection("Scene")]
public class RunRecorderOnASlowLinkTests
{
    /// <summary>
    /// On a slow link some request is nearly always under way (a probe, an attribution batch). Here one that began
    /// as the run came back to the menu is still under way when the player starts the next run.
    /// </summary>
    private sealed class LingeringRequest : Component
    {
        private TaskCompletionSource<bool>? _untilNextRun;

        protected override void OnEnable()
        {
            EventService.UI.OnBackToMenu.Subscribe(sender =>
            {
                _untilNextRun = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
                _ = NetworkRequest.Run(token => _untilNextRun.Task);
            });
            EventService.Level.OnStart.Subscribe(_ => Release());
        }

        public void Release() => _untilNextRun?.TrySetResult(true);
    }

    [Fact]
    public async Task Every_run_gets_an_entry_even_when_a_request_is_still_under_way_as_the_next_run_starts()
    {
        await using var rig = await ResilienceRig.StartAsync(seed: 4);
        // Frames go on while requests are under way, as they do on a device.
        rig.Host.RequestWaitLimit = TimeSpan.Zero;
        var lingering = new LingeringRequest();
        rig.Session.Scene.CreateObject("LingeringRequest").AddComponent(lingering);
        var starts = 0;
        EventService.Level.OnStart.Subscribe(_ => starts++);

        try
        {
            rig.Playthrough.Play(runs: null, seconds: 240);
        }
        finally
        {
            lingering.Release();
        }

        Assert.True(starts >= 3, $"only {starts} runs were started");
        // Each run but the one under way has come back to the menu with its payout saved and the next one started.
        Assert.True(rig.Recorder.Completed.Count >= starts - 1,
            $"{starts} runs started, {rig.Recorder.Completed.Count} entries:\n{RunReportJson.ToJson(rig.Recorder.Completed)}");
    }
}
