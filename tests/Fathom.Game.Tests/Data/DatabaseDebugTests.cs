/*
 * Drives the database's debug actions against a real test cloud, first as one long session and
 * then for the settings template with and without the admin key. The actions are started without
 * awaiting them, so each step runs frames until a log line shows that the work is done, and then
 * compares cloud, memory, raised events and the overlay count. The steps of the long test build on
 * each other's stored state, so their order matters.
 */
using Fathom.Game.Data;
using Fathom.Game.Foundation;
using Fathom.Game.Tests.Data.Support;

namespace Fathom.Game.Tests.Data;

[Collection("Scene")]
public class DatabaseDebugTests
{
    [Fact]
    public async Task The_debug_keys_grant_mark_show_and_reset_and_each_releases_the_overlay()
    {
        var clock = new VirtualTimeProvider(DataScene.Start);
        await using var cloud = await TestCloud.StartAsync(clock);
        using var scene = new DataScene(cloud.Configure, clock: clock);
        await scene.Launch();
        var uid = scene.Db.UserId!;
        var rich = Database.UserData!.Copy();
        // Ten below the maximum, so adding 100 million would overflow. Saving it first brings
        // cloud and memory into step, so the grant starts from a matching pair.
        rich.Stats!.TotalCurrency = int.MaxValue - 10;
        await scene.Run(() => scene.Db.Save(rich));

        // The grant saturates instead of wrapping negative, and the next save finds nothing amiss.
        scene.Db.Add100Mil();
        scene.StepUntil(() => scene.Count("User currency updated: +100 Million added.") == 1, "the grant");
        Assert.Equal(int.MaxValue, (await TestCloud.ReadUserData(uid)).Stats!.TotalCurrency);
        Assert.Equal(int.MaxValue, Database.UserData!.Stats!.TotalCurrency);
        Assert.Equal(new[] { "OnMenuResourceChanged" }, scene.Raised);
        Assert.Equal(0, BufferService.bufferRequests);

        // Marking puts memory out of step, so the save keeps the cloud's counters and flags the player.
        scene.Raised.Clear();
        scene.Db.MarkAsCheat();
        // The log isn't cleared between steps as Raised is, so the count of 2 includes an update
        // logged earlier in the test.
        scene.StepUntil(() => Database.UserData!.Security!.Cheater && scene.Count("Server User Data Updated") == 2, "the cheat mark");
        Assert.Equal(1, scene.Count("Marking User As Cheat"));
        // The mark lowers the currency in memory by one; this is the difference that the save then
        // detects.
        Assert.Equal(1, scene.Count($"TotalCurrency - Server: {int.MaxValue}, Client: {int.MaxValue - 1}"));
        var marked = await TestCloud.ReadUserData(uid);
        // The cloud's maximum survives, not the lowered value from memory, and the flag is stored
        // with it.
        Assert.Equal((int.MaxValue, true), (marked.Stats!.TotalCurrency, marked.Security!.Cheater));
        Assert.Equal(new[] { "OnMismatchDetected", "OnMenuResourceChanged" }, scene.Raised);

        scene.Db.ShowFirestoreDocument();
        scene.StepUntil(() => scene.Count("Default Stats:\n{") == 1, "the starting values");
        Assert.Equal(1, scene.Count("\"ReachLevel\": 45"));

        // Users may not write outside their own document; the refusal is reported.
        scene.Db.UpdateFirestoreDocument();
        scene.StepUntil(() => scene.Count("Writing the settings template failed") == 1, "the template refusal");

        // The reset writes new user data from the starting values and clears the flag.
        scene.Raised.Clear();
        scene.Db.ResetData();
        scene.StepUntil(() => scene.Count("User data has been reset.") == 1, "the reset");
        var reset = await TestCloud.ReadUserData(uid);
        Assert.Equal((0, 45, 7, false), (reset.Stats!.TotalCurrency, reset.Stats.ReachLevel, reset.Stats.SpaceLevel, reset.Security!.Cheater));
        // Comparing the JSON covers the whole record, including fields not named above.
        Assert.Equal(reset.ToJson(), Database.UserData!.ToJson());
        Assert.Equal(new[] { "OnMenuResourceChanged" }, scene.Raised);
        Assert.Equal(0, BufferService.bufferRequests);

        // Without a document the grant only warns, and still lowers the overlay and refreshes the menu.
        await TestCloud.DeleteUserDocument(uid);
        scene.Raised.Clear();
        scene.Db.Add100Mil();
        scene.StepUntil(() => scene.Count("User data not found in the cloud") == 1, "the missing-document warning");
        Assert.Equal(new[] { "OnMenuResourceChanged" }, scene.Raised);
        Assert.Equal(0, BufferService.bufferRequests);
        // The grant must not create a document where there was none.
        Assert.Null(await TestCloud.ReadUserDocument(uid));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_settings_template_is_written_with_the_admin_key_and_without_it_the_reason_is_told(bool holdsKey)
    {
        var clock = new VirtualTimeProvider(DataScene.Start);
        await using var cloud = await TestCloud.StartAsync(clock);
        using var scene = new DataScene(cloud.Configure, clock: clock);
        await scene.Launch();
        // The key is handed over after the launch, so the launch itself runs as an ordinary user
        // in both cases.
        if (holdsKey) CloudEndpoint.UseAdminKey(cloud.AdminKey);

        scene.Db.UpdateFirestoreDocument();
        // Waits for either outcome, so that a wrong one fails in the checks below with its cause
        // instead of by running out of frames.
        scene.StepUntil(() => scene.Count("Settings template written to Test/0.") + scene.Count("Writing the settings template failed") > 0, "the template's outcome");

        var stored = await cloud.ReadAsOperator(Database.TemplateCollection, Database.TemplateDocument);
        if (holdsKey)
        {
            // Compares field names, not values; both sides are sorted because key order carries no
            // meaning.
            Assert.Equal(DocumentForms.ToFields(GameSettings.Template()).Keys.Order(), stored!.Keys.Order());
            Assert.Equal(0, scene.Count("failed"));
        }
        else
        {
            Assert.Null(stored);
            Assert.Equal(1, scene.Count(Database.TemplateNeedsAdminKey));
        }
        // Holds in both cases: neither the success nor the refusal may write the key to the log.
        Assert.DoesNotContain(scene.Log.Lines, l => l.Contains(cloud.AdminKey, StringComparison.Ordinal));
    }
}
