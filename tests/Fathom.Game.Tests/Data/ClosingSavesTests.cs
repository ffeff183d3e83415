/*
 * Checks what closing the game does with a save that is still under way. A save is begun on a
 * launched scene and left without further frames, and then ClosingSaves.WaitForLast must finish it
 * or give up at its limit. The result, the log and the cloud's copy tell which happened.
 */
using Fathom.Engine;
using Fathom.Game.Data;
using Fathom.Game.Session;
using Fathom.Game.Tests.Data.Support;

namespace Fathom.Game.Tests.Data;

[Collection("Scene")]
public class ClosingSavesTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Closing_the_window_lets_a_save_on_its_way_land_but_never_waits_past_the_limit(bool serverUp)
    {
        var clock = new VirtualTimeProvider(DataScene.Start);
        await using var cloud = await TestCloud.StartAsync(clock);
        using var scene = new DataScene(cloud.Configure, clock: clock);
        await scene.Launch();
        var before = Database.UserData!.Stats!.TotalCurrency;
        if (!serverUp) await cloud.KillAsync();

        // The payout goes on a copy, because Database.UserData itself has to stay in step with the
        // cloud until the save.
        var payout = Database.UserData.Copy();
        payout.Stats!.AddCurrency(70);
        // Begun in the last frame the window draws; no frame follows it.
        _ = scene.Begin(() => scene.Db.Save(payout));
        Assert.Equal(1, scene.Db.SavesInFlight);

        // With the server killed the wait can't succeed, so a short limit keeps the test quick.
        // The 0.3 also appears in the expected log line below.
        var limit = TimeSpan.FromSeconds(serverUp ? 20 : 0.3);
        Assert.Equal(serverUp, ClosingSaves.WaitForLast(scene.F.Scene, limit));

        Assert.Equal(1, scene.Count("Closing: waiting for the last save to reach the cloud."));
        Assert.Equal(serverUp ? 0 : 1, scene.Count("Closing: the last save did not reach the cloud within 0.3 s; its progress is lost."));
        if (!serverUp) return;
        Assert.Equal(0, scene.Db.SavesInFlight);
        Assert.Equal(before + 70, (await TestCloud.ReadUserData(scene.Db.UserId!)).Stats!.TotalCurrency);
    }

    [Fact]
    public void With_no_save_on_its_way_closing_waits_for_nothing()
    {
        using var scene = new DataScene();
        // Even a zero limit succeeds when nothing is in flight.
        Assert.True(ClosingSaves.WaitForLast(scene.F.Scene, TimeSpan.Zero));
        Assert.Equal(0, scene.Count("Closing:"));
    }
}
