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
        EventService.Ad.OnApplovinInitialized.Subscribe(_ =>
            order.Add(s.Logged("Applovin Initialized.") ? "event after log" : "event before log"));

        var task = s.Begin(service.Initialize);
        s.Host.StepFrames(5);
        Assert.False(task.IsCompleted);
        Assert.Equal(["SetUserId:USER_ID", "InitializeSdk"], sdk.Calls);
        Assert.Empty(order);

        s.OnMain(() =>
        {
            sdk.ReportInitialized();
            sdk.ReportInitialized();
        });

        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(["event after log"], order);
        var expected = debugger ? new[] { "SetUserId:USER_ID", "InitializeSdk", "ShowMediationDebugger" } : ["SetUserId:USER_ID", "InitializeSdk"];
        Assert.Equal(expected, sdk.Calls);
    }

    [Fact]
    public void A_failing_ready_handler_fails_the_start_up_task()
    {
        using var s = new ServiceScene();
        var sdk = new FakeApplovinSdk();
        var service = s.Add<ApplovinService>("Applovin");
        service._applovinSdk = sdk;
        s.Activate();
        EventService.Ad.OnApplovinInitialized.Subscribe(_ => throw new InvalidOperationException("handler broke"));

        var task = s.Begin(service.Initialize);
        s.OnMain(sdk.ReportInitialized);

        Assert.True(task.IsFaulted);
        Assert.Equal("handler broke", task.Exception!.InnerException!.Message);
    }
}
