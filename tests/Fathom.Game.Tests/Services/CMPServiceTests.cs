/*
 * Checks that CMPService ends its start-up step on the first report from the consent SDK, whether
 * that is a success or an error. A fake SDK records the calls, and the test sends the reports on
 * the main thread.
 */
using Fathom.Game.Foundation;
using Fathom.Game.Services;
using Fathom.Game.Tests.Services.Support;

namespace Fathom.Game.Tests.Services;

[Collection("Scene")]
public class CMPServiceTests
{
    [Theory]
    [InlineData(true, "CMP Loaded!")]
    [InlineData(false, "ERROR:<color=#00FF00>Services: CMP Failed to Load: no network</color>")]
    public void Start_up_goes_on_after_the_first_report_and_later_reports_change_nothing(bool loaded, string line)
    {
        using var s = new ServiceScene();
        var sdk = new FakeCmpSdk();
        var service = s.Add<CMPService>("CMP");
        service._cmpSdk = sdk;
        s.Activate();

        var task = s.Begin(service.Initialize);
        s.Host.StepFrames(3);
        Assert.False(task.IsCompleted);
        // Both subscriptions come before Start, so a report made during Start would not be missed.
        Assert.Equal(["SetLogLevel:Debug", "SubscribeLoaded", "SubscribeError", $"Start:{new BuildSettings().ConsentPropertyCode}:False"], sdk.Calls);

        s.OnMain(() =>
        {
            if (loaded) sdk.ReportLoaded();
            else sdk.ReportError("no network");
            // Late reports of both kinds must neither log a line nor disturb the finished task,
            // and no subscription may remain.
            sdk.ReportError("second report");
            sdk.ReportLoaded();
        });

        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(1, s.Log.Lines.Count(l => l.Contains(line, StringComparison.Ordinal)));
        Assert.False(s.Logged("second report"));
        Assert.Equal(1, s.Log.Lines.Count(l => l.Contains("CMP", StringComparison.Ordinal)));
        Assert.Equal(0, sdk.Subscribers);
    }
}
