/*
 * Checks that ApplovinService holds its start-up task open until the SDK reports that it is ready,
 * then logs, raises the ready event and completes. The tests put a fake SDK into the service
 * before the scene is activated, begin Initialize, and report readiness by hand on the main
 * thread. The fake's call list shows the order of the SDK calls.
 */
using Fathom.Game.Foundation;
using Fathom.Game.Services;
using Fathom.Game.Tests.Services.Support;

namespace Fathom.Game.Tests.Services;

[Collection("Scene")]
public class ApplovinServiceTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Start_up_waits_for_the_sdk_then_logs_and_raises_the_ready_event_once(bool debugger)
    {
        using var s = new ServiceScene();
        var sdk = new FakeApplovinSdk();
        var service = s.Add<ApplovinService>("Applovin");
        service._applovinSdk = sdk;
        service._showMediationDebugger = debugger;
        s.Activate();
        var order = new List<string>();
        // Looks at the log from inside the handler, which is how the order of log line and event
        // can be told apart.
        EventService.Ad.OnApplovinInitialized.Subscribe(_ =>
            order.Add(s.Logged("Applovin Initialized.") ? "event after log" : "event before log"));

        var task = s.Begin(service.Initialize);
        s.Host.StepFrames(5);
        Assert.False(task.IsCompleted);
        Assert.Equal(["SetUserId:USER_ID", "InitializeSdk"], sdk.Calls);
        Assert.Empty(order);

        s.OnMain(() =>
        {
            // The second report must change nothing: one event and, where it is switched on, one
            // call for the debugger.
            sdk.ReportInitialized();
            sdk.ReportInitialized();
        });

        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(["event after log"], order);
        var expected = debugger ? new[] { "SetUserId:USER_ID", "InitializeSdk", "ShowMediationDebugger" } : ["SetUserId:USER_ID", "InitializeSdk"];
        Assert.Equal(expected, sdk.Calls);
    }

    [Fact]
    public void A_failing_ready_handler_is_logged_and_the_other_handlers_and_the_start_up_go_on()
    {
        using var s = new ServiceScene();
        var sdk = new FakeApplovinSdk();
        var service = s.Add<ApplovinService>("Applovin");
        service._applovinSdk = sdk;
        s.Activate();
        var after = 0;
        // Subscribed ahead of the counting handler, so a raise that stopped at the first exception
        // would leave the count at 0.
        EventService.Ad.OnApplovinInitialized.Subscribe(_ => throw new InvalidOperationException("handler broke"));
        EventService.Ad.OnApplovinInitialized.Subscribe(_ => after++);

        var task = s.Begin(service.Initialize);
        s.OnMain(sdk.ReportInitialized);

        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(1, after);
        Assert.Contains(s.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("Ad.OnApplovinInitialized", StringComparison.Ordinal)
                                            && e.Text.Contains("handler broke", StringComparison.Ordinal));
    }
}
