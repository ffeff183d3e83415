/*
 * Checks what Database.Save does to the cloud's document, the copy in memory, the log, analytics
 * events and the overlay. Launched starts a server and a scene on a shared virtual clock, and the
 * Save helper edits a copy of Database.UserData and runs the save to its end. The tests then
 * disturb one side: memory changed directly, the server killed or made to refuse, or the document
 * edited between the save's read and its write. Saves compare counters with the cloud first, so
 * changing Database.UserData in place counts as tampering, while changing a copy is honest play.
 */
using System.Text.Json.Nodes;
using Fathom.Cloud.Client;
using Fathom.Cloud.Client.Documents;
using Fathom.Game.Data;
using Fathom.Game.Foundation;
using Fathom.Game.Tests.Data.Support;

namespace Fathom.Game.Tests.Data;

[Collection("Scene")]
public class DatabaseSaveTests
{
    /// <summary>A started server and a launched scene on it, ended together.</summary>
    private sealed class Rig(TestCloud cloud, DataScene scene) : IAsyncDisposable
    {
        public TestCloud Cloud { get; } = cloud;
        public DataScene Scene { get; } = scene;

        public async ValueTask DisposeAsync()
        {
            // The scene ends first, so it isn't left running against a server that has stopped.
            Scene.Dispose();
            await Cloud.DisposeAsync();
        }
    }

    private static async Task<Rig> Launched(Action<JsonObject>? settings = null)
    {
        var clock = new VirtualTimeProvider(DataScene.Start);
        var cloud = await TestCloud.StartAsync(clock, settings);
        var rig = new Rig(cloud, new DataScene(cloud.Configure, clock: clock));
        await rig.Scene.Launch();
        // A failed launch is reported here with its own reason, rather than later as a puzzling
        // save result.
        Assert.True(rig.Scene.Db.IsReady, rig.Scene.Db.StartupFailure);
        return rig;
    }

    /// <summary>
    /// Awaits the save through the scene, so its exception reaches the test; one test relies on
    /// that.
    /// </summary>
    private static Task Save(DataScene scene, Action<UserData> change)
    {
        var copy = Database.UserData!.Copy();
        change(copy);
        return scene.Run(() => scene.Db.Save(copy));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_record_out_of_step_with_the_cloud_keeps_the_cloud_counters_and_marks_the_cheater(bool twoFields)
    {
        await using var rig = await Launched();
        var scene = rig.Scene;
        await Save(scene, d => d.Stats!.TotalCurrency = 500);
        Assert.Empty(scene.Raised);

        // Edits memory in place, which puts it at 800 against the cloud's 500. The save that
        // follows asks for 900 and a reach of 50, and both must be dropped in favour of the
        // cloud's 500 and 45.
        Database.UserData!.Stats!.TotalCurrency = 800;
        if (twoFields) Database.UserData.Stats.SpaceLevel = 9;
        await Save(scene, d =>
        {
            d.Stats!.AddCurrency(100);
            d.Stats.ReachLevel += 5;
        });

        Assert.Equal(1, scene.Count(twoFields
            ? "Stats data mismatch detected in: TotalCurrency, SpaceLevel!"
            : "Stats data mismatch detected in: TotalCurrency!"));
        Assert.Equal(1, scene.Count("TotalCurrency - Server: 500, Client: 800"));
        Assert.Equal(twoFields ? 1 : 0, scene.Count("SpaceLevel - Server: 7, Client: 9"));
        // One mismatch event per differing field, then a single menu refresh at the end.
        var mismatchEvents = Enumerable.Repeat("OnMismatchDetected", twoFields ? 2 : 1);
        Assert.Equal(mismatchEvents.Append("OnMenuResourceChanged"), scene.Raised);
        // The menu refresh follows the write, which follows the warnings.
        Assert.InRange(scene.LastLine("Server User Data Updated"), scene.LastLine("TotalCurrency - Server: 500"), scene.MenuRefreshAtLine[0] - 1);
        // The analytics events carry the client's value, not the server's.
        var cheats = new List<(string, string)> { ("Cheated_TotalCurrency", "800") };
        if (twoFields) cheats.Add(("Cheated_SpaceLevel", "9"));
        Assert.Equal(cheats, scene.Sdk.Events);

        var stored = await TestCloud.ReadUserData(scene.Db.UserId!);
        Assert.Equal((500, 45, 7, true), (stored.Stats!.TotalCurrency, stored.Stats.ReachLevel, stored.Stats.SpaceLevel, stored.Security!.Cheater));
        // Memory has taken over the cloud's record, so the next save starts in step again.
        Assert.Equal(stored.ToJson(), Database.UserData!.ToJson());
    }

    [Fact]
    public async Task Milestones_are_reported_once_when_the_highest_one_reached_rises()
    {
        // The milestones are listed as 50 before 10, so the result can't depend on their order in
        // the settings.
        await using var rig = await Launched(s => s["Events"]!["ReachEvents"] = new JsonObject { ["50"] = true, ["10"] = true });
        var scene = rig.Scene;
        await Save(scene, d =>
        {
            // New players start at reach 45, already past the first milestone; 9 puts this one
            // below both. The session count of 4 is the value the events must carry.
            d.Stats!.ReachLevel = 9;
            d.Stats.TotalSessions = 4;
        });

        // 12 passes 10 and reports it; 15 and 40 still have 10 as their highest, so nothing is
        // sent; 60 raises it to 50, and 61 is silent again.
        var steps = new (int Reach, int Highest, string? Event)[]
        {
            (12, 10, "KWP_Player_Reached_10_Depth"), (15, 10, null), (40, 10, null), (60, 50, "KWP_Player_Reached_50_Depth"), (61, 50, null),
        };
        var expected = new List<(string, string)>();
        foreach (var (reach, highest, name) in steps)
        {
            await Save(scene, d => d.Stats!.ReachLevel = reach);
            if (name != null) expected.Add((name, "4"));
            // The whole list is compared after each step, so a repeated event fails at the step
            // that sent it.
            Assert.Equal(expected, scene.Sdk.Events);
            Assert.Equal(highest, (await TestCloud.ReadUserData(scene.Db.UserId!)).Stats!.HighestReachEvent);
        }
        Assert.Equal(1, scene.Count("Updated HighestReachEvent to 10"));
        Assert.Equal(1, scene.Count("Updated HighestReachEvent to 50"));
    }

    [Fact]
    public async Task A_pending_rewarded_view_is_counted_by_the_next_save_only()
    {
        await using var rig = await Launched();
        var scene = rig.Scene;
        // The save uses this flag up: it counts one view and sets the flag back to false, so the
        // second save leaves the count at 1.
        scene.Resources.IncreaseRvCount.Value = true;
        await Save(scene, _ => { });
        Assert.False(scene.Resources.IncreaseRvCount.Value);
        Assert.Equal(1, (await TestCloud.ReadUserData(scene.Db.UserId!)).Stats!.RvCount);

        await Save(scene, _ => { });
        Assert.Equal(1, (await TestCloud.ReadUserData(scene.Db.UserId!)).Stats!.RvCount);
        Assert.Empty(scene.Raised);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_save_cut_off_by_a_dead_server_delivers_the_payout_once_it_is_back_and_marks_no_one(bool writeLanded)
    {
        await using var rig = await Launched();
        var scene = rig.Scene;
        var before = Database.UserData!.Stats!.TotalCurrency;

        // Kills the server on the save's write, either before it is carried out or after. The
        // client sees a failure both ways and can't tell whether the payout was stored.
        rig.Cloud.Router.Once(CloudRouter.IsUserWrite, () => rig.Cloud.KillAsync(), afterAnswer: writeLanded);
        var payout = Database.UserData.Copy();
        payout.Stats!.AddCurrency(120);
        var save = scene.Begin(() => scene.Db.Save(payout));
        scene.StepUntil(() => scene.Count("Save failed") >= 2 && !ConnectionService.IsConnected, "the outage to be noticed");
        // An outage doesn't end the save; it keeps trying while the server is away.
        Assert.False(save.IsCompleted);
        // The save's overlay and the lost connection's.
        Assert.Equal(2, BufferService.bufferRequests);

        await rig.Cloud.RestartAsync();
        await scene.Finish(save);
        Assert.Equal(0, BufferService.bufferRequests);

        // A further honest save shows up both kinds of error: a payout lost or paid twice would
        // change the total of 120 + 30, and memory left out of step would mark the player.
        await Save(scene, d => d.Stats!.AddCurrency(30));
        var stored = await TestCloud.ReadUserData(scene.Db.UserId!);
        Assert.Equal(before + 150, stored.Stats!.TotalCurrency);
        Assert.False(stored.Security!.Cheater);
        Assert.False(Database.UserData!.Security!.Cheater);
        Assert.Equal(0, scene.Count("mismatch"));
        Assert.Empty(scene.Raised);
    }

    [Fact]
    public async Task A_save_reads_and_writes_once_and_takes_its_time_from_the_reads_answer()
    {
        await using var rig = await Launched();
        var scene = rig.Scene;
        // The probe asks at an address of its own, so every other request is the save's.
        BuildSettings.Current = new BuildSettings { ProbeUrl = new Uri(CloudEndpoint.BaseAddress!, "health?probe").ToString() };
        // Recording starts after the launch, so startup requests aren't in the list.
        var sent = rig.Cloud.Router.Record();
        await Save(scene, d => d.Stats!.AddCurrency(5));

        var document = $"/v1/documents/{Database.UserDataCollection}/{scene.Db.UserId}";
        var saves = sent.Where(r => !r.Path.EndsWith("?probe", StringComparison.Ordinal)).ToArray();
        Assert.Equal([("GET", document), ("PUT", document)], saves.Select(r => (r.Method, r.Path)));
        var stored = await TestCloud.ReadUserData(scene.Db.UserId!);
        // The first recorded request is the read, so the stored time must match the date on its
        // answer; no separate time request is made.
        Assert.Equal(Timestamp.FromDateTimeOffset(saves[0].Date!.Value), stored.Application!.LastTimestamp);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_refused_save_fails_at_once_and_the_next_save_still_finds_an_honest_player(bool writeRefused)
    {
        using var timeServer = new ScriptedHttpServer((_, _) => new ScriptedHttpServer.Reply(200));
        await using var rig = await Launched();
        var scene = rig.Scene;

        var refused = Database.UserData!.Copy();
        refused.Stats!.AddCurrency(50);
        // The zero character makes the cloud refuse the write with a 400. In the other case the
        // save fails earlier, on getting the time from the server set here.
        if (writeRefused) refused.Tenjin!.AdNetwork = "bad\0text";
        else BuildSettings.Current = new BuildSettings { TimeUrl = timeServer.At("time").ToString() };
        // The expected type differs between the cases, so the exception is caught first and
        // checked afterwards.
        var failure = await Record.ExceptionAsync(() => scene.Run(() => scene.Db.Save(refused)));
        if (writeRefused) Assert.Equal((false, 400), (((CloudException)failure!).IsTransient, ((CloudException)failure).StatusCode));
        else Assert.IsType<NetworkTimeException>(failure);
        // A refusal is not transient, so the retry line seen during an outage must not appear.
        Assert.Equal(0, scene.Count("Save failed"));
        Assert.Equal(0, BufferService.bufferRequests);

        // Clears the time address again; otherwise the next save would fail in the same way.
        BuildSettings.Current = new BuildSettings();
        await Save(scene, d =>
        {
            d.Tenjin!.AdNetwork = "organic";
            d.Stats!.AddCurrency(30);
        });
        var stored = await TestCloud.ReadUserData(scene.Db.UserId!);
        // 80 is the refused 50 plus the new 30 on a start of 0, so the earlier payout is not lost,
        // and the player isn't marked for it.
        Assert.Equal((80, false, "organic"), (stored.Stats!.TotalCurrency, stored.Security!.Cheater, stored.Tenjin!.AdNetwork));
        Assert.Empty(scene.Raised);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_document_changed_between_the_saves_read_and_its_write_is_compared_again_before_anything_is_written(bool counterChanged)
    {
        await using var rig = await Launched();
        var scene = rig.Scene;
        await Save(scene, d => d.Stats!.TotalCurrency = 500);
        var userId = scene.Db.UserId!;

        // The hook runs as the save's write arrives, after its read, and changes the document in
        // between. It acts once, so the edit, itself a write to the user document, doesn't set it
        // off again.
        rig.Cloud.Router.Once(CloudRouter.IsUserWrite, async () =>
        {
            var document = CloudDatabase.DefaultInstance.Document(Database.UserDataCollection, userId);
            var edited = DocumentForms.ReadUserData((await document.GetSnapshotAsync()).ToDictionary()!);
            if (counterChanged) edited.Stats!.TotalCurrency = 9000;
            else edited.Tenjin!.AdNetwork = "edited elsewhere";
            await document.SetAsync(DocumentForms.ToFields(edited));
        });
        await Save(scene, d => d.Stats!.AddCurrency(40));

        Assert.Equal(1, scene.Count("Save: the cloud copy changed since it was read; comparing again."));
        // The client side reads 540, the 500 saved before plus the payout of 40. A changed counter
        // is a mismatch on the second comparison, while a change to other fields is not.
        Assert.Equal(counterChanged ? 1 : 0, scene.Count("TotalCurrency - Server: 9000, Client: 540"));
        var stored = await TestCloud.ReadUserData(userId);
        // With the counter changed, the cloud's 9000 stays and the player is marked; otherwise the
        // payout arrives and 540 is stored.
        Assert.Equal(counterChanged ? (9000, true) : (540, false), (stored.Stats!.TotalCurrency, stored.Security!.Cheater));
        Assert.Equal(stored.ToJson(), Database.UserData!.ToJson());
        Assert.Equal(0, BufferService.bufferRequests);
    }

    [Fact]
    public async Task A_save_without_a_user_document_fails_and_releases_the_overlay()
    {
        await using var rig = await Launched();
        var scene = rig.Scene;
        await TestCloud.DeleteUserDocument(scene.Db.UserId!);

        // The save must fail rather than create the missing document, and the overlay has to come
        // down on this path too.
        await Assert.ThrowsAsync<InvalidOperationException>(() => Save(scene, d => d.Stats!.AddCurrency(5)));
        Assert.Equal(0, BufferService.bufferRequests);
        Assert.Null(await TestCloud.ReadUserDocument(scene.Db.UserId!));
    }
}
