/*
 * Runs ProgressKeeper against a test cloud to show that progress survives saving, retrying and
 * loading. Each test starts a TestCloud and a DataScene on one shared virtual clock, drives the
 * game through its keeper or its events, and then reads the stored document back.
 * Database.UserData, EventService and ProgressKeeper.Instance are static, so a scene has to be
 * disposed before the next one is built. Waiting is done by stepping the scene until a log line or
 * state appears, not by real time.
 */
using System.Numerics;
using Fathom.Cloud.Client.Documents;
using Fathom.Game.Data;
using Fathom.Game.Foundation;
using Fathom.Game.Progress;
using Fathom.Game.Tests.Data.Support;
using Fathom.Game.Tests.Foundation;

namespace Fathom.Game.Tests.Progress;

[Collection("Scene")]
public class ProgressCloudTests
{
    /// <summary>
    /// Sets the goal table before the component joins the scene, so the keeper never runs there
    /// without one.
    /// </summary>
    private static ProgressKeeper AddKeeper(FoundationFixture f)
    {
        var keeper = new ProgressKeeper { _goalTable = GoalTable.Load(TestPaths.Configs) };
        f.Scene.CreateObject("Progress").AddComponent(keeper);
        return keeper;
    }

    private static UserData.GoalData Goal(GoalKind kind, int target, int progress, int reward) =>
        new() { Kind = kind.ToString(), Target = target, Progress = progress, Reward = reward };

    /// <summary>Saves goals on offer with the first one met, as a run would have left them.</summary>
    private static Task OfferAMetGoal(DataScene scene)
    {
        // Edits a copy and hands it to Save, so the live user data changes only through the save
        // itself.
        var copy = Database.UserData!.Copy();
        copy.Progress!.Goals = [Goal(GoalKind.PlayRuns, 1, 1, 75), Goal(GoalKind.CatchFish, 50, 3, 40), Goal(GoalKind.EarnInRun, 900, 10, 60)];
        return scene.Run(() => scene.Db.Save(copy));
    }

    /// <summary>
    /// Covers both sides of a lost answer: the cloud kept the write or never got it, and the game
    /// either lives on to retry or is closed and launched again.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public async Task A_claim_pays_once_across_a_retried_save_or_a_game_closed_before_it_landed(bool writeLanded, bool closedInBetween)
    {
        var clock = new VirtualTimeProvider(DataScene.Start);
        await using var cloud = await TestCloud.StartAsync(clock);
        var scene = new DataScene(cloud.Configure, clock: clock);
        string uid;
        int before;
        try
        {
            await scene.Launch();
            uid = scene.Db.UserId!;
            var keeper = AddKeeper(scene.F);
            await OfferAMetGoal(scene);
            before = Database.UserData!.Stats!.TotalCurrency;

            // Arms a one-time failure for the next user write. With writeLanded the cloud goes
            // down after handling the write, so the client cannot tell it from one that was lost.
            cloud.Router.Once(CloudRouter.IsUserWrite, () => cloud.KillAsync(), afterAnswer: writeLanded);
            // Begin does not wait for the claim, which cannot finish while the cloud is down.
            var claim = scene.Begin(() => keeper.Claims.Claim(0));
            scene.StepUntil(() => scene.Count("Save failed") >= 1, "the cut-off write to be retried");
            // A second press while the first claim is still saving pays nothing.
            Assert.False(await scene.Run(() => keeper.Claims.Claim(0)));
            if (!closedInBetween)
            {
                await cloud.RestartAsync();
                // With the cloud back, the pending retry completes the same claim and reports
                // success, even if the first write had already landed.
                Assert.True(await scene.Finish(claim));
            }
        }
        finally
        {
            // Disposing here, with the save still being retried, plays the part of closing the
            // game. Otherwise the scene lives on and the using block below disposes it.
            if (closedInBetween) scene.Dispose();
        }

        if (closedInBetween)
        {
            await cloud.RestartAsync();
            // A second scene on the same cloud and clock loads whatever the cloud kept, with
            // nothing carried over from the first.
            scene = new DataScene(cloud.Configure, clock: clock);
            await scene.Launch();
            var keeper = AddKeeper(scene.F);
            // Either the claim landed whole, or it is still there to claim.
            var stillMet = keeper.Claims.CanClaim(0);
            // A landed write has already replaced the met goal, so nothing is left to claim. A
            // lost one leaves the goal met and the reward unpaid, and the claim is made again.
            Assert.Equal(!writeLanded, stillMet);
            if (stillMet) Assert.True(await scene.Run(() => keeper.Claims.Claim(0)));
        }
        using (scene)
        {
            Assert.False(ProgressKeeper.Instance!.Claims.CanClaim(0));
            // One more save makes the game compare its counters with the stored ones, so a payout
            // held on one side only would be logged as a mismatch below.
            var copy = Database.UserData!.Copy();
            await scene.Run(() => scene.Db.Save(copy));
            var stored = await TestCloud.ReadUserData(uid);
            // The reward is 75, so a claim paid twice would show up as 150 more currency and two
            // goals claimed.
            Assert.Equal((before + 75, 1), (stored.Stats!.TotalCurrency, stored.Progress!.GoalsClaimed));
            // The claimed slot has to hold a goal of another kind, while the number on offer stays
            // the same.
            Assert.NotEqual(nameof(GoalKind.PlayRuns), stored.Progress.Goals![0].Kind);
            Assert.Equal(GoalTable.OnOffer, stored.Progress.Goals.Count);
            Assert.False(stored.Security!.Cheater);
            Assert.Equal(0, scene.Count("mismatch"));
        }
    }

    [Fact]
    public async Task A_document_written_before_the_progress_group_loads_unchanged_and_gains_it()
    {
        var clock = new VirtualTimeProvider(DataScene.Start);
        await using var cloud = await TestCloud.StartAsync(clock);
        string uid;
        UserData legacy;
        using (var first = new DataScene(cloud.Configure, clock: clock))
        {
            await first.Launch();
            uid = first.Db.UserId!;
            // Values unlike a new player's are put in several groups, so a load that reset a group
            // to its defaults would be caught.
            legacy = Database.UserData!.Copy();
            legacy.Stats!.TotalCurrency = 777;
            legacy.Stats.ReachLevel = 35;
            legacy.Stats.HighestReachEvent = 25;
            legacy.Tenjin!.AdNetwork = "organic";
            legacy.Features!.LastDailyGiftClaim = new Timestamp(1_700_000_000, 0);
            var fields = DocumentForms.ToFields(legacy);
            // Asserting the removal proves that the field was there under this name, and so that
            // the document written next really lacks it.
            Assert.True(fields.Remove(nameof(UserData.Progress)));
            // Writes the fields straight to the document, since a save through the game would put
            // the progress group back.
            await CloudDatabase.DefaultInstance.Document(Database.UserDataCollection, uid).SetAsync(fields);
        }

        using var second = new DataScene(cloud.Configure, clock: clock);
        await second.Launch();
        Assert.True(second.Db.IsReady, second.Db.StartupFailure);
        Assert.Equal(0, second.Count("mismatch"));
        var document = (await TestCloud.ReadUserDocument(uid))!;
        // Launching alone has to write the new group back to the cloud, as no save is asked for
        // here.
        Assert.True(document.ContainsKey(nameof(UserData.Progress)));
        var stored = DocumentForms.ReadUserData(document);
        // The same checks run on the stored document and on the data in memory, so neither can
        // differ unseen.
        foreach (var loaded in new[] { stored, Database.UserData! })
        {
            Assert.Equal(new UserData.ProgressData().Records!.RunsPlayed, loaded.Progress!.Records!.RunsPlayed);
            Assert.Empty(loaded.Progress.Catches!);
            // Every group the old document held comes back as it was; the load only stamps the version and time.
            Assert.Equal(Json(legacy.Stats), Json(loaded.Stats));
            Assert.Equal(Json(legacy.Tenjin), Json(loaded.Tenjin));
            Assert.Equal(Json(legacy.Features), Json(loaded.Features));
            Assert.Equal(Json(legacy.Security), Json(loaded.Security));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_runs_log_and_records_reach_the_cloud_in_the_payouts_own_writes(bool tripled)
    {
        var clock = new VirtualTimeProvider(DataScene.Start);
        await using var cloud = await TestCloud.StartAsync(clock);
        // Made ahead of the economy, as the game makes it.
        ProgressKeeper? made = null;
        using var scene = new DataScene(cloud.Configure, clock: clock, beforeEconomy: f => made = AddKeeper(f));
        var keeper = made!;
        await scene.Launch();
        var before = Database.UserData!.Stats!.TotalCurrency;
        // Launching may log saves of its own, so writes are counted from here.
        var writes = scene.Count("Server User Data Updated");
        var sender = keeper;

        // Plays a whole run in one posted callback, in the order of a real one: start, reach,
        // catch, currency, end, parked. The currency is set before the end because the payout is
        // taken from it. Depths are negative Y values.
        scene.F.Scene.Context.Post(_ =>
        {
            EventService.Level.OnStart.Raise(sender);
            EventService.Player.OnNewTrackedReach.Raise(sender, -42);
            EventService.Resource.OnCollectedItemValueProccessed.Raise(sender, ItemType.Tier3, 80, new Vector2(0, -41.5f));
            scene.Resources.LevelCurrency.Value = 80;
            EventService.Level.OnEnd.Raise(sender);
            EventService.Player.OnParked.Raise(sender);
        }, null);
        // Waits for the buffer to be released as well as for the log line, so the save is over
        // before anything else is raised.
        scene.StepUntil(() => scene.Count("Server User Data Updated") > writes && !BufferService.IsBuffering, "the payout to be saved");
        if (tripled)
        {
            scene.F.Scene.Context.Post(_ => EventService.Ad.OnTripleWatched.Raise(sender), null);
            scene.StepUntil(() => scene.Count("Server User Data Updated") > writes + 1 && !BufferService.IsBuffering, "the triple to be saved");
        }

        var payout = tripled ? 240 : 80;
        // The exact count is the point of the test: one write for the payout and one for the
        // triple, with none added for progress.
        Assert.Equal(writes + (tripled ? 2 : 1), scene.Count("Server User Data Updated"));
        var stored = await TestCloud.ReadUserData(scene.Db.UserId!);
        Assert.Equal(before + payout, stored.Stats!.TotalCurrency);
        var tier3 = stored.Progress!.Catches![nameof(ItemType.Tier3)];
        // A catch at Y -41.5 is logged at depth 41, so the fraction is dropped. Rounding would
        // have given 42.
        Assert.Equal((1, 41), (tier3.Count, tier3.DeepestCatch));
        // Tripling lifts the payout record from 80 to 240, but the run and its fish still count
        // once.
        Assert.Equal((42, payout, 1, 1), (stored.Progress.Records!.DeepestDive, stored.Progress.Records.BiggestPayout, stored.Progress.Records.RunsPlayed, stored.Progress.Records.FishCaught));
        Assert.Equal([ItemType.Tier3], keeper.LastOutcome.NewTiers);
    }

    /// <summary>
    /// Compares groups by their serialized content, so the check doesn't depend on how the classes
    /// define equality.
    /// </summary>
    private static string Json<T>(T group) => System.Text.Json.JsonSerializer.Serialize(group, RecordJson.Compact);
}
