using Fathom.Game.Data;
using Fathom.Game.Tests.Data.Support;

namespace Fathom.Game.Tests.Data;

[Collection("Scene")]
public class SavesInFlightTests
{
    // What the host relies on when the window closes: a save counts as in flight until it ends, and running the
    // scene's posted work without any further frame is enough for it to land.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_save_begun_in_the_last_frame_counts_until_it_ends_and_lands_without_another_frame(bool serverUp)
    {
        var clock = new VirtualTimeProvider(DataScene.Start);
        await using var cloud = await TestCloud.StartAsync(clock);
        using var scene = new DataScene(cloud.Configure, clock: clock);
        await scene.Launch();
        Assert.Equal(0, scene.Db.SavesInFlight);
        var before = Database.UserData!.Stats!.TotalCurrency;
        if (!serverUp) await cloud.KillAsync();

        var payout = Database.UserData.Copy();
        payout.Stats!.AddCurrency(70);
        var save = scene.Begin(() => scene.Db.Save(payout));
        Assert.Equal(1, scene.Db.SavesInFlight);

        var until = DateTime.UtcNow + TimeSpan.FromSeconds(serverUp ? 20 : 0.5);
        while (scene.Db.SavesInFlight > 0 && DateTime.UtcNow < until)
        {
            scene.F.Scene.Context.Pump();
            Thread.Sleep(1);
        }

        Assert.Equal(serverUp, save.IsCompleted);
        Assert.Equal(serverUp ? 0 : 1, scene.Db.SavesInFlight);
        if (serverUp) Assert.Equal(before + 70, (await TestCloud.ReadUserData(scene.Db.UserId!)).Stats!.TotalCurrency);
    }
}
