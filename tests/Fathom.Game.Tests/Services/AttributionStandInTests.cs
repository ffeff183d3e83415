using System.Globalization;
using Fathom.Game.Foundation;
using Fathom.Game.Services;
using Fathom.Game.Services.StandIns;
using Fathom.Game.Tests.Data.Support;
using Fathom.Game.Tests.Services.Support;

namespace Fathom.Game.Tests.Services;

[Collection("Scene")]
public class AttributionStandInTests
{
    private static TenjinService Tenjin(ServiceScene s, AttributionStandIn standIn)
    {
        var tenjin = s.Add<TenjinService>("Tenjin");
        tenjin._tenjinPlatform = standIn;
        return tenjin;
    }

    /// <summary>
    /// Posts Initialize to the scene's context instead of calling it directly, so that it runs on
    /// the scene's thread during the step that follows.
    /// </summary>
    private static void Start(ServiceScene s, TenjinService tenjin)
    {
        s.Activate();
        s.Scene.Context.Post(_ => tenjin.Initialize(), null);
        s.Host.Step();
    }

    [Fact]
    public async Task Events_queued_while_the_cloud_is_down_are_stored_exactly_once_after_it_returns()
    {
        using var s = new ServiceScene(deltaTime: 0.25f);
        await using var cloud = await AttributionCloud.StartAsync(s.Clock);
        await cloud.ConfigureAndSignInAsync();
        Records.Use(Records.Settings(), Records.User(adNetwork: "organic"));
        var standIn = AttributionStandIn.Create(s.Scene, cloud.GameDirectory);
        var tenjin = Tenjin(s, standIn);
        Start(s, tenjin);
        for (var i = 1; i <= 3; i++) tenjin.SendCheatEvent("Field" + i, "0", i.ToString(CultureInfo.InvariantCulture));
        // The queue has to be empty before the cloud goes down, or the count of 5 below would
        // include earlier events.
        s.StepUntil(() => standIn.Queue!.Count == 0, "the first events to be delivered");

        await cloud.KillAsync();
        for (var i = 4; i <= 8; i++) tenjin.SendCheatEvent("Field" + i, "0", i.ToString(CultureInfo.InvariantCulture));
        s.Host.StepSeconds(6);
        Assert.Equal(5, standIn.Queue!.Count);
        // At least two failures within the 6 s show that the client tries again by itself, without
        // a new event to prompt it.
        Assert.True(standIn.Client!.FailedDeliveries >= 2);
        // A second queue opened on the same directory sees the five events, so they are on disk
        // and not only in memory.
        Assert.Equal(5, new AttributionQueue(cloud.GameDirectory, s.Clock).Count);

        var failedWhileDown = standIn.Client!.FailedDeliveries;
        await cloud.RestartAsync();
        // The server stores the first batch after its return, but the answer never reaches the game: it sends again.
        cloud.Router.Once(r => r.Method == HttpMethod.Post && r.RequestUri!.AbsolutePath == "/v1/events", () => Task.CompletedTask, afterAnswer: true);
        // Two waits of at most the 30 s back-off cap (jittered): the try after the return, and the resend.
        s.StepUntil(() => standIn.Queue!.Count == 0, "the queue to drain after the cloud returned", 60 * 70);
        // Only the try whose answer was lost may add to the failures after the return. The resend
        // must succeed.
        Assert.Equal(failedWhileDown + 1, standIn.Client.FailedDeliveries);

        // Eight cheat events and the connect event must each be counted once. The batch with the
        // lost answer reaches the server twice, so the resend must not add to the counts.
        var expected = Enumerable.Range(1, 8).ToDictionary(i => "Cheated_Field" + i, _ => 1L);
        expected[AttributionClient.ConnectEvent] = 1;
        Assert.Equal(expected.OrderBy(p => p.Key, StringComparer.Ordinal), (await cloud.EventCountsAsync()).OrderBy(p => p.Key, StringComparer.Ordinal));
    }

    [Theory]
    [InlineData(null, "organic")]
    [InlineData("sea_ads", "sea_ads")]
    public async Task The_attribution_answer_comes_from_the_cloud_and_ends_the_poll(string? campaign, string adNetwork)
    {
        using var s = new ServiceScene(deltaTime: 0.25f);
        await using var cloud = await AttributionCloud.StartAsync(s.Clock);
        var uid = await cloud.ConfigureAndSignInAsync();
        if (campaign != null) await cloud.SetCampaignAsync(uid, campaign);
        var user = Records.User();
        Records.Use(Records.Settings(), user);
        var tenjin = Tenjin(s, AttributionStandIn.Create(s.Scene, cloud.GameDirectory));
        Start(s, tenjin);

        s.StepUntil(() => !tenjin.IsPolling, "the attribution poll to end", 80);

        Assert.Equal(adNetwork, user.Tenjin!.AdNetwork);
        // Without a campaign the answer is organic with an empty click identifier. With one, the
        // click identifier is built from the signed-in user's id.
        Assert.Equal(campaign is null ? "" : "click-" + uid, user.Tenjin.ClickId);
        // The poll must neither end before 3 s nor run on long after the answer is there.
        Assert.InRange(Time.UnscaledTimeSinceStart, 3f, 6.5f);
    }

    [Fact]
    public void The_queue_outlives_the_launch_and_events_wait_for_a_signed_in_user()
    {
        using var dir = new TempDir();
        // Declared outside the first launch, because the identifiers are compared after that scene
        // has been disposed.
        string[] queuedIds;
        using (var first = new ServiceScene())
        {
            // This launch has a signed-in user but no connection, so both events stay queued on
            // disk.
            var offline = new FakeAttributionTransport { UserId = "player-7", Failure = new HttpRequestException("no route") };
            var standIn = AttributionStandIn.Create(first.Scene, dir.Path, transport: offline);
            first.Activate();
            var handle = standIn.GetInstance("key");
            handle.SendEvent("KWP_Player_Reached_250_Depth", "4");
            handle.SendEvent("Cheated_RvCount", "9");
            first.Host.StepSeconds(5);
            queuedIds = standIn.Queue!.Events.Select(e => e.Id).ToArray();
            Assert.Equal(2, queuedIds.Length);
        }

        using var second = new ServiceScene();
        // Now the connection works but nobody is signed in. Nothing may be sent, because each
        // event needs a user.
        var online = new FakeAttributionTransport { UserId = null };
        var again = AttributionStandIn.Create(second.Scene, dir.Path, transport: online);
        second.Activate();
        again.GetInstance("key");
        second.Host.StepSeconds(3);
        Assert.Empty(online.Batches);

        online.UserId = "player-7";
        again.Client!.SendEvent("connect", "start");
        second.StepUntil(() => again.Queue!.Count == 0, "the delivery");

        var sent = online.Batches.SelectMany(b => b).ToList();
        // The identifiers are the ones from the first launch and the old events come first, so the
        // queue is carried over in order and not rebuilt.
        Assert.Equal(queuedIds, sent.Take(2).Select(e => e.Id));
        Assert.Equal(["KWP_Player_Reached_250_Depth", "Cheated_RvCount", "connect"], sent.Select(e => e.Name));
        Assert.All(sent, e => Assert.Equal("player-7", e.User));
        // The two old events and the new one travel together in a single batch.
        Assert.Single(online.Batches);
    }

    [Fact]
    public void A_batch_the_server_will_never_take_is_kept_aside_and_the_queue_moves_on()
    {
        using var dir = new TempDir();
        using var s = new ServiceScene();
        // A refusal is unlike a lost connection: trying again cannot help. The events must leave
        // the queue, or they would block those behind them, and go to the refused file.
        var refusing = new FakeAttributionTransport { Failure = new AttributionRefusedException("bad event", 400) };
        var standIn = AttributionStandIn.Create(s.Scene, dir.Path, transport: refusing);
        s.Activate();
        standIn.GetInstance("key").SendEvent("Cheated_SpaceLevel", "3");

        s.StepUntil(() => standIn.Queue!.Count == 0, "the refusal");

        Assert.Contains("Cheated_SpaceLevel", File.ReadAllText(Path.Combine(dir.Path, AttributionQueue.RefusedFileName)));
        Assert.True(s.Logged("the server refused 1 events (bad event)"));
    }

    [Fact]
    public void Every_ad_impression_becomes_a_revenue_event()
    {
        using var dir = new TempDir();
        using var ads = new AdScene();
        // With no user signed in nothing is delivered, so the revenue event can still be found in
        // the queue.
        var transport = new FakeAttributionTransport { UserId = null };
        var standIn = AttributionStandIn.Create(ads.Scene, dir.Path, ads.Network, transport);
        var tenjin = ads.S.Add<TenjinService>("Tenjin");
        tenjin._tenjinPlatform = standIn;
        Records.Use(Records.Settings(), Records.User(adNetwork: "organic"));
        // Tenjin starts before the ads, so that impressions made during the ad start are collected
        // too. The total at the end covers all formats.
        tenjin.Initialize();
        ads.StartAds();

        EventService.UI.OnRewardedBtn.Raise(ads.Rewarded, RewardedType.Revive);
        ads.Host.Step();

        var impression = ads.Impressions.Single(i => i.Format == Fathom.Game.Services.Sdk.AdFormat.Rewarded);
        var revenue = standIn.Queue!.Events.Single(e => e.Name == "ad_revenue_rewarded");
        // The revenue has passed through text, so it is compared to six decimals and read with the
        // invariant culture.
        Assert.Equal(impression.Revenue, double.Parse(revenue.Value, CultureInfo.InvariantCulture), 6);
        Assert.Equal(ads.Impressions.Sum(i => i.Revenue), standIn.Client!.CollectedAdRevenue, 9);
    }
}
