/*
 * Drives game start-up against a local test cloud and checks the outcome in three places: the
 * scene's log, the stored user document and the static Database records. The tests that need a
 * server start a TestCloud, build a DataScene on its Configure and call Launch; the last one
 * points at a closed port and calls Initialize. Faults are put in through a one-time router hook
 * on the user write or by editing the settings document before start. Log lines are checked by
 * exact count, so a repeated step fails a test just as a missing one does.
 */
using System.Net;
using System.Net.Sockets;
using Fathom.Cloud.Client.Documents;
using Fathom.Game.Data;
using Fathom.Game.Tests.Data.Support;

namespace Fathom.Game.Tests.Data;

/// <summary>
/// Database.UserData, Database.GameSettings and AppPlatform.Version are static, so these tests
/// share one xUnit collection, which keeps its tests from running in parallel with each other.
/// </summary>
[Collection("Scene")]
public class DatabaseStartupTests
{
    [Fact]
    public async Task The_first_launch_creates_the_document_and_the_next_signs_in_as_the_same_user()
    {
        // The cloud and both scenes run on this one clock, which lets the stored timestamp be
        // bounded by DataScene.Start and the clock's present time below.
        var clock = new VirtualTimeProvider(DataScene.Start);
        await using var cloud = await TestCloud.StartAsync(clock);
        string uid;
        Timestamp created;
        // Set before launch because start-up copies it into the document: the text "9" comes back
        // as the number 9 in CurrentVersion.
        AppPlatform.Version = "9";
        using (var first = new DataScene(cloud.Configure, clock: clock))
        {
            await first.Launch();
            uid = first.Db.UserId!;
            Assert.True(first.Db.IsReady, first.Db.StartupFailure);
            Assert.Equal(1, first.Count($"User signed in successfully: "));
            Assert.Equal(1, first.Count($"({uid})"));
            Assert.Equal(1, first.Count("User data not found. Creating new user data..."));
            Assert.Equal(1, first.Count("New user data created with default values."));
            // Creation writes directly: no comparison, no save.
            Assert.Equal(0, first.Count("Server User Data Updated"));
            Assert.Equal(0, first.Count("mismatch"));

            var stored = await TestCloud.ReadUserData(uid);
            // Reach level 45, space level 7 and currency 0 are the defaults of a new user; the 9
            // comes from the version set above.
            Assert.Equal((45, 7, 9, 0), (stored.Stats!.ReachLevel, stored.Stats.SpaceLevel, stored.Application!.CurrentVersion, stored.Stats.TotalCurrency));
            Assert.False(stored.Security!.Cheater);
            Assert.Equal(Database.UserData!.ToJson(), stored.ToJson());
            created = stored.Application.LastTimestamp;
            // The timestamp is stored in whole seconds, so the second launch is compared by
            // Seconds alone.
            Assert.Equal(0, created.Nanoseconds);
            Assert.InRange(created.ToDateTimeOffset(), DataScene.Start, clock.GetUtcNow());

            Assert.Equal(1, first.Count("Game Settings Loaded Successfully:\n{"));
            Assert.Equal(new[] { 25, 50, 100, 200, 400 }, Database.GameSettings!.Events!.SortedReachEvents());
        }

        // A different version gives the second launch a change to save: it must log the old 9, set
        // 10 and write the document once.
        AppPlatform.Version = "10";
        using var second = new DataScene(cloud.Configure, clock: clock);
        await second.Launch();
        Assert.Equal(uid, second.Db.UserId);
        Assert.True(second.Db.IsReady, second.Db.StartupFailure);
        // No sign-in line together with an unchanged user id shows that the session of the first
        // scene was picked up again.
        Assert.Equal(0, second.Count("User signed in successfully"));
        Assert.Equal(0, second.Count("User data not found"));
        Assert.Equal(1, second.Count("LoadUserData() - UserData.Application.CurrentVersion (before set): 9"));
        Assert.Equal(1, second.Count("LoadUserData() - Application version set to 10"));
        Assert.Equal(1, second.Count("Server User Data Updated"));
        Assert.Equal(1, second.Count("User Data Loaded and Saved: "));
        Assert.Equal(0, second.Count("mismatch"));
        var reloaded = await TestCloud.ReadUserData(uid);
        Assert.Equal(10, reloaded.Application!.CurrentVersion);
        Assert.True(reloaded.Application.LastTimestamp.Seconds > created.Seconds);
    }

    [Fact]
    public async Task A_failed_first_write_leaves_no_current_record_and_start_up_reports_it()
    {
        var clock = new VirtualTimeProvider(DataScene.Start);
        await using var cloud = await TestCloud.StartAsync(clock);
        using (var scene = new DataScene(cloud.Configure, clock: clock))
        {
            // The hook kills the server when the first user write arrives, so sign-in and the
            // lookup of the document succeed and only the creation fails.
            cloud.Router.Once(CloudRouter.IsUserWrite, () => cloud.KillAsync());
            await scene.Launch();

            Assert.Null(Database.UserData);
            Assert.False(scene.Db.IsReady);
            Assert.StartsWith("Error creating new user data - ", scene.Db.StartupFailure);
            Assert.Equal(1, scene.Count("Error creating new user data - "));
            Assert.Equal(0, scene.Count("New user data created"));
        }

        // The next start finds no document and creates it.
        await cloud.RestartAsync();
        // Start-up is repeated on the restarted server with the same configuration; the creation
        // line proves the failed write had left no document behind.
        using var again = new DataScene(cloud.Configure, clock: clock);
        await again.Launch();
        Assert.True(again.Db.IsReady, again.Db.StartupFailure);
        Assert.Equal(1, again.Count("New user data created with default values."));
    }

    [Fact]
    public async Task A_document_that_appears_before_the_first_write_is_loaded_not_overwritten()
    {
        var clock = new VirtualTimeProvider(DataScene.Start);
        await using var cloud = await TestCloud.StartAsync(clock);
        using var scene = new DataScene(cloud.Configure, clock: clock);
        // Say an earlier creation, given up on, lands just before this one: it holds progress saved since.
        cloud.Router.Once(CloudRouter.IsUserWrite, () =>
        {
            var earlier = new UserData();
            earlier.Stats!.ReachLevel = 40;
            earlier.Stats.TotalCurrency = 777;
            // The user id is read inside the hook, not when it is set up, because it is known only
            // once Launch has signed in. The hook's own write goes in ahead of the held one, so
            // the creation finds a document already there.
            return CloudDatabase.DefaultInstance.Document(Database.UserDataCollection, scene.Db.UserId!).SetAsync(DocumentForms.ToFields(earlier));
        });
        await scene.Launch();

        Assert.True(scene.Db.IsReady, scene.Db.StartupFailure);
        Assert.Equal(1, scene.Count("User data appeared in the cloud meanwhile; loading it instead."));
        Assert.Equal(0, scene.Count("New user data created"));
        var stored = await TestCloud.ReadUserData(scene.Db.UserId!);
        // The 40 and 777 of the earlier document survive; had the defaults been written over it,
        // they would read 45 and 0.
        Assert.Equal((40, 777, false), (stored.Stats!.ReachLevel, stored.Stats.TotalCurrency, stored.Security!.Cheater));
        Assert.Equal(stored.ToJson(), Database.UserData!.ToJson());
    }

    [Fact]
    public async Task Settings_faults_are_logged_by_field_and_a_bad_milestone_key_skips_only_the_milestone_step()
    {
        var clock = new VirtualTimeProvider(DataScene.Start);
        // Three independent faults are planted: one unreadable milestone key beside a good one, an
        // empty multiplier table and a missing upper bound. Start-up must log each and still
        // become ready.
        await using var cloud = await TestCloud.StartAsync(clock, settings =>
        {
            settings["Events"]!["ReachEvents"] = new System.Text.Json.Nodes.JsonObject { ["10"] = true, ["ten"] = true };
            settings["Multipliers"]!["Space"] = new System.Text.Json.Nodes.JsonObject();
            settings["FreeGift"]!["RewardByReachCostMultiplier"]!.AsObject().Remove("Max");
        });
        using var scene = new DataScene(cloud.Configure, clock: clock);
        await scene.Launch();
        Assert.True(scene.Db.IsReady, scene.Db.StartupFailure);
        Assert.Equal(1, scene.Count("Game Settings problem: Events.ReachEvents: the key \"ten\" is not a whole number"));
        Assert.Equal(1, scene.Count("Game Settings problem: Multipliers.Space is empty"));
        Assert.Equal(1, scene.Count("Game Settings problem: FreeGift.RewardByReachCostMultiplier has no \"Max\""));

        // The change is made on a copy and handed to Save, leaving the current record untouched
        // until then.
        var deeper = Database.UserData!.Copy();
        var reach = deeper.Stats!.ReachLevel + 2;
        deeper.Stats.ReachLevel = reach;
        deeper.Stats.AddCurrency(70);
        await scene.Run(() => scene.Db.Save(deeper));

        Assert.Equal(1, scene.Count("Save: milestones skipped - Events.ReachEvents: the key \"ten\" is not a whole number"));
        var stored = await TestCloud.ReadUserData(scene.Db.UserId!);
        // From the default 45 the level becomes 47, well past the valid milestone "10", yet
        // HighestReachEvent stays 0 and no event is sent. One bad key drops the milestone step as
        // a whole, while level and currency are still saved.
        Assert.Equal((reach, 70, 0), (stored.Stats!.ReachLevel, stored.Stats.TotalCurrency, stored.Stats.HighestReachEvent));
        Assert.Empty(scene.Sdk.Events);
    }

    [Fact]
    public async Task Without_a_reachable_server_the_dependency_check_stops_start_up()
    {
        using var dir = new TempDir();
        // Port 0 makes the system pick a free port; stopping the listener afterwards leaves an
        // address where nothing answers.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var closed = new Uri($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/");
        listener.Stop();
        using var scene = new DataScene(() => Database.Configure(closed, dir.Path));

        await scene.Run(() => scene.Db.Initialize());

        Assert.Equal(1, scene.Count("Could not resolve all cloud database dependencies: UnavailableServer"));
        // The dependency check comes before authorization, so neither a sign-in attempt nor
        // settings nor user data may follow its failure.
        Assert.Equal(0, scene.Count("Authorizing user"));
        Assert.Null(Database.GameSettings);
        Assert.Null(Database.UserData);
        Assert.NotNull(scene.Db.StartupFailure);
    }
}
