using Fathom.Engine.UI;
using Fathom.Game.Data;
using Fathom.Game.Session;
using Fathom.Game.Screens.Layout;

namespace Fathom.Game.Tests.Session;

[Collection("Scene")]
public class OfflineStripTests
{
    [Fact]
    public async Task Offline_at_start_the_loading_screen_says_so_counts_down_retries_on_request_and_goes_on_once_online()
    {
        await using var rig = await SessionRig.StartAsync(launch: false);
        await rig.Cloud.KillAsync();
        await rig.LaunchAsync();
        var strip = rig.Session.Scene.FindComponents<OfflineStrip>().Single();
        var text = rig.Session.Scene.Find("OfflineText")!.GetComponent<Text>()!;

        rig.Host.StepSeconds(OfflineStrip.ShowAfterSeconds - 0.5f);
        Assert.False(strip.IsShowing);
        rig.Host.StepSeconds(1);
        Assert.True(strip.IsShowing);
        Assert.True(rig.Visible("Loading"));

        // The countdown is the monitor's own; it falls as time passes.
        var shown = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(OfflineStrip.Message(ConnectionService.Instance!.UntilNextProbe), text.Content);
            shown.Add(text.Content);
            rig.Host.StepSeconds(1);
        }
        Assert.True(shown.Distinct().Count() > 1, string.Join(" | ", shown));

        await rig.Cloud.RestartAsync();
        var before = ConnectionService.Instance!.UntilNextProbe!.Value;
        Assert.True(before.TotalSeconds > 1, $"{before.TotalSeconds} s left");
        UiTestDriver.Press(rig.Session.Scene, rig.Host, "BtnRetryNow");
        rig.Host.StepUntil(() => ConnectionService.IsConnected, maxFrames: 30, what: "the retried probe to find the server");
        rig.Host.StepUntil(() => rig.Visible("Menu"), maxFrames: 1200, what: "the menu");
        Assert.False(strip.IsShowing);
        Assert.Equal(1, rig.Log.Lines.Count(l => l.Contains("[ConnectionService] No connection yet", StringComparison.Ordinal)));
    }
}
