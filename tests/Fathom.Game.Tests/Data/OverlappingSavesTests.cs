/*
 * Checks what happens when several saves, or a save and a cheat mark, are started in the same
 * frame. Each test launches a CloudRig, starts the calls inside scene.Run without awaiting them
 * one by one, then compares the stored document with Database.UserData. Router latency stretches
 * the overlap, and the router's list of accepted writes shows what had reached the cloud when a
 * caller's task ended. SavesInFlight must return to 0 whether the saves succeed or fail.
 */
using Fathom.Cloud.Client.Values;
using Fathom.Game.Data;
using Fathom.Game.Foundation;
using Fathom.Game.Tests.Data.Support;
using Fathom.Game.Tests.Economy;

namespace Fathom.Game.Tests.Data;

[Collection("Scene")]
public class OverlappingSavesTests
{
    /// <summary>
    /// Several handlers of one event each save a change of their own, all in one frame. Change i adds 2^i to the
    /// currency, so any stored currency tells exactly which changes it holds.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(10, 0)]
    [InlineData(2, 40)]
    [InlineData(10, 40)]
    public async Task Saves_asked_for_in_one_frame_all_land_none_is_dropped_and_no_one_is_marked(int saves, int slowestAnswerMs)
    {
        await using var rig = await CloudRig.Launch();
        var (cloud, scene) = (rig.Cloud, rig.Scene);
        // Seeding with the number of saves gives each case its own repeatable series of delays,
        // from 0 up to one below the limit.
        var random = new Random(saves);
        if (slowestAnswerMs > 0) cloud.Router.Latency = _ => TimeSpan.FromMilliseconds(random.Next(slowestAnswerMs));
        var before = Database.UserData!.Copy();

        var tasks = new Task[saves];
        var acceptedWhenDone = new byte[saves][][];
        for (var i = 0; i < saves; i++)
        {
            // The handlers run after the loop, so each needs its own copy of the index; i itself
            // would by then equal saves.
            var change = i;
            EventService.UI.OnLearnMore.Subscribe(_ =>
            {
                var copy = Database.UserData!.Copy();
                copy.Stats!.AddCurrency(1 << change);
                copy.Stats.TotalSessions++;
                tasks[change] = scene.Db.Save(copy);
                // Takes a snapshot of the accepted writes as the save's task completes. Running
                // synchronously keeps later writes from slipping in before the list is copied.
                tasks[change].ContinueWith(_ => acceptedWhenDone[change] = cloud.Router.AcceptedUserWrites.ToArray(), TaskContinuationOptions.ExecuteSynchronously);
            });
        }
        await scene.Run(() =>
        {
            // Raise has to run the handlers before it returns, since WhenAll rejects an array that
            // still holds a null task.
            EventService.UI.OnLearnMore.Raise(scene.Db);
            return Task.WhenAll(tasks);
        });

        var stored = await TestCloud.ReadUserData(scene.Db.UserId!);
        // The sum of all the powers of two: 3 for two saves, 1023 for ten. A lost or doubled
        // change gives another total.
        var all = (1 << saves) - 1;
        Assert.Equal((before.Stats!.TotalCurrency + all, before.Stats.TotalSessions + saves, false),
            (stored.Stats!.TotalCurrency, stored.Stats.TotalSessions, stored.Security!.Cheater));
        Assert.Equal(stored.ToJson(), Database.UserData!.ToJson());
        Assert.Equal(0, scene.Count("mismatch"));
        Assert.Equal(0, scene.Db.SavesInFlight);
        // Subtracting the starting currency leaves the change bits of a write: a difference of 3
        // holds changes 0 and 1, so it satisfies either save.
        for (var i = 0; i < saves; i++)
        {
            // When a caller hears its save ended, a write holding its change had already been accepted.
            var holding = acceptedWhenDone[i].Select(b => CurrencyIn(b) - before.Stats.TotalCurrency).Where(c => (c & (1 << i)) != 0);
            Assert.True(holding.Any(), $"save {i} ended before a write holding its change was accepted");
        }
        // Saves may share a write, so fewer writes than saves is fine; more would mean needless
        // ones.
        Assert.InRange(cloud.Router.AcceptedUserWrites.Count, 1, saves);
    }

    [Fact]
    public async Task Saves_that_cannot_land_all_fail_and_none_is_left_waiting()
    {
        await using var rig = await CloudRig.Launch();
        var (cloud, scene) = (rig.Cloud, rig.Scene);
        // With the document gone, the saves have nothing to update and must fail.
        await TestCloud.DeleteUserDocument(scene.Db.UserId!);

        var tasks = new List<Task>();
        await scene.Run(async () =>
        {
            for (var i = 0; i < 3; i++)
            {
                var copy = Database.UserData!.Copy();
                copy.Stats!.AddCurrency(5);
                tasks.Add(scene.Db.Save(copy));
            }
            try
            {
                // WhenAll rethrows a single failure; it is swallowed here so that each task can be
                // inspected on its own afterwards.
                await Task.WhenAll(tasks);
            }
            catch (InvalidOperationException)
            {
            }
        });

        Assert.All(tasks, t => Assert.IsType<InvalidOperationException>(t.Exception?.InnerException));
        // A failed save must not bring the deleted document back.
        Assert.Null(await TestCloud.ReadUserDocument(scene.Db.UserId!));
        Assert.Equal(0, scene.Db.SavesInFlight);
    }

    [Fact]
    public async Task Marking_the_player_in_the_frame_of_a_save_marks_them_and_keeps_the_cloud_counters()
    {
        await using var rig = await CloudRig.Launch();
        var (cloud, scene) = (rig.Cloud, rig.Scene);
        cloud.Router.Latency = _ => TimeSpan.FromMilliseconds(20);
        var before = Database.UserData!.Stats!.TotalCurrency;

        await scene.Run(() =>
        {
            var payout = Database.UserData!.Copy();
            payout.Stats!.AddCurrency(70);
            var save = scene.Db.Save(payout);
            // The save is started first and the mark follows before either has finished, which is
            // the overlap under test.
            return Task.WhenAll(save, scene.Db.MarkUserAsCheat());
        });

        var stored = await TestCloud.ReadUserData(scene.Db.UserId!);
        // The mark puts memory out of step before the save compares, so the save keeps the cloud's counters.
        Assert.Equal((before, true), (stored.Stats!.TotalCurrency, stored.Security!.Cheater));
        // The client figure is one above the cloud's, not 70: the mismatch comes from the mark,
        // and the payout is given up with it.
        Assert.Equal(1, scene.Count($"TotalCurrency - Server: {before}, Client: {before + 1}"));
        Assert.Equal(stored.ToJson(), Database.UserData!.ToJson());
    }

    /// <summary>
    /// Decodes the body of an accepted write as a user document, to read the currency it carried.
    /// </summary>
    private static int CurrencyIn(byte[] body) => DocumentForms.ReadUserData(TypedJson.ReadDocument(body)).Stats!.TotalCurrency;
}
