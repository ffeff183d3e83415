/*
 * Covers the free gift from cooldown to payout. A claim is worth a share of the Reach upgrade
 * price up to a cap, and it is stamped with the network time taken from the Date of an HTTP
 * answer; later checks measure the cooldown against that same clock. The first test runs a claim
 * through to the stored document, while the others use in-memory records and a scripted time
 * server, so that each moment is exact. The last one breaks a claim on its way and checks that
 * nothing is paid and the busy overlay comes down.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Fathom.Game.Data;
using Fathom.Game.Economy;
using Fathom.Game.Foundation;
using Fathom.Game.Tests.Data.Support;
using Reply = Fathom.Game.Tests.Data.Support.ScriptedHttpServer.Reply;

namespace Fathom.Game.Tests.Economy;

[Collection("Scene")]
public class FreeGiftTests
{
    // A Reach price of 1000 at any level up to 100.
    private static readonly Fathom.Game.Configs.ResourceEvaluationConfig PriceOf1000 = Tuning.Defaults(reach: Tuning.Curve(1000, 100, 1));

    /// <summary>
    /// The gift is the smaller of the cap and factor x 1000, fraction dropped: 0.5 gives 500, which
    /// a cap of 300 cuts to 300.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 300, 300)]
    [InlineData(0.5f, 1000, 500)]
    [InlineData(0.3337f, 1000, 333)] // 333.7 truncated
    public async Task A_claim_pays_a_share_of_the_Reach_price_and_stores_the_network_time(float factor, int cap, int gift)
    {
        await using var rig = await CloudRig.Launch(PriceOf1000, s =>
        {
            // Equal Min and Max leave a single possible factor, so the gift can be stated exactly.
            s["FreeGift"]!["RewardByReachCostMultiplier"] = new JsonObject { ["Min"] = factor, ["Max"] = factor };
            s["FreeGift"]!["RewardCap"] = cap;
        });
        // A balance above zero shows that the gift is added and does not replace it: 40 + 300 is
        // stored as 340.
        await rig.SetStats(s => s.TotalCurrency = 40);
        // Guards the premise of the cases: if the price were not 1000, the expected gifts would
        // mean nothing.
        Assert.Equal(1000, rig.Scene.Resources.UpgradeCost(UpgradeType.Reach));
        // Taken before the claim as its lower bound. The stamp has whole seconds only, so a claim
        // at 12:00:00.7 can read 12:00:00; hence the second of slack below.
        var asked = rig.Scene.Clock.GetUtcNow();

        rig.RaiseAndWait(s => EventService.Ad.OnFreeGiftWatched.Raise(s), "MenuResourceChanged");

        var stored = await rig.Stored();
        Assert.Equal(40 + gift, (await rig.StoredStats()).TotalCurrency);
        var claim = stored.Features!.LastDailyGiftClaim;
        Assert.Equal(claim, Database.UserData!.Features!.LastDailyGiftClaim);
        // The server's clock (the network time), never the device's: the two are years apart here.
        Assert.InRange(claim.ToDateTimeOffset(), asked.AddSeconds(-1), rig.Scene.Clock.GetUtcNow());
        Assert.True(Math.Abs((DateTimeOffset.UtcNow - claim.ToDateTimeOffset()).TotalDays) > 30);
        Assert.Equal(0, claim.Nanoseconds);
        Assert.True(rig.Scene.Log.Contains($"Free gift claimed: +{gift} coins!"));
        Assert.Equal(0, BufferService.bufferRequests);
    }

    /// <summary>
    /// The same instant twice: as text for the Date header and as a value for arithmetic. The two
    /// must change together, or the expected waiting times go wrong.
    /// </summary>
    private const string Now = "Mon, 01 Jan 2024 12:00:00 GMT";
    private static readonly DateTimeOffset NowTime = new(2024, 1, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>In-memory records and a scripted time server; nothing here saves. No connectivity monitor runs.</summary>
    private static EconomyScene SceneOn(ScriptedHttpServer server, UserData user, GameSettings settings) =>
        new(PriceOf1000, user, settings, extraSpace: false, timeUrl: server.At("time"));

    /// <summary>
    /// The cooldown here is 240 minutes: a claim 90.5 minutes ago leaves 149.5, shown as 02:29:30.
    /// At exactly 240 the gift is free again, so the limit itself counts as over.
    /// </summary>
    [Theory]
    [InlineData(null, true, "--:--:--")] // never claimed: no time is asked
    [InlineData(90.5, false, "02:29:30")]
    [InlineData(0.0, false, "04:00:00")]
    [InlineData(240.0, true, "--:--:--")] // exactly the cooldown ago
    public async Task The_cooldown_is_read_against_the_network_time(double? minutesAgo, bool canClaim, string text)
    {
        using var server = new ScriptedHttpServer((path, _) => new Reply(200, Date: Now));
        var user = Tuning.User();
        // A null leaves the stamp untouched, which stands for a user who has never claimed.
        if (minutesAgo is { } ago) user.Features!.LastDailyGiftClaim = Timestamp.FromDateTimeOffset(NowTime.AddMinutes(-ago));
        using var scene = SceneOn(server, user, Tuning.Settings());

        var answer = await scene.Run(() => scene.Resources.CanClaimFreeGift());

        Assert.Equal((canClaim, text), answer);
        Assert.Equal(minutesAgo is null ? 0 : 1, server.Count("time"));
    }

    /// <summary>
    /// The stamp lies in 2122, and taken literally it would lock the gift for about a century. The
    /// first check, at 12:00, counts as the claim: four hours remain, then two at 14:00, and at
    /// 16:00:01 the gift is ready.
    /// </summary>
    [Fact]
    public async Task A_claim_stamped_in_the_future_counts_as_the_time_it_was_first_seen_so_the_gift_unlocks()
    {
        var times = new Queue<string>(["Mon, 01 Jan 2024 12:00:00 GMT", "Mon, 01 Jan 2024 14:00:00 GMT", "Mon, 01 Jan 2024 16:00:01 GMT"]);
        // The last answer is kept in the queue and repeated, so a further request would not fail
        // on an empty queue.
        using var server = new ScriptedHttpServer((path, _) => new Reply(200, Date: times.Count > 1 ? times.Dequeue() : times.Peek()));
        var user = Tuning.User();
        user.Features!.LastDailyGiftClaim = Timestamp.FromDateTimeOffset(new DateTimeOffset(2122, 3, 4, 5, 6, 7, TimeSpan.Zero));
        using var scene = SceneOn(server, user, Tuning.Settings());

        var answers = new List<(bool, string)>();
        for (var i = 0; i < 3; i++) answers.Add(await scene.Run(() => scene.Resources.CanClaimFreeGift()));

        Assert.Equal([(false, "04:00:00"), (false, "02:00:00"), (true, FreeGiftRules.Ready)], answers);
        // One warning for three checks: after the first, the stamp no longer counts as a future
        // one.
        Assert.Single(scene.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("is later than the network time", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rest is cooldown minus elapsed, with parts of a second dropped: 240 - 239.99 leaves 0.6
    /// seconds, shown as 00:00:00 though the gift is still locked. A negative elapsed time
    /// lengthens the wait, so 60 and -30 give 90 minutes. In the last case the hours stop at
    /// int.MaxValue while the minutes keep their true remainder of 47.
    /// </summary>
    [Theory]
    [InlineData(240, 90.5, false, "02:29:30")]
    [InlineData(240, 239.99, false, "00:00:00")] // under a second left
    [InlineData(240, 240.5, true, "--:--:--")]
    [InlineData(60, -30.0, false, "01:30:00")] // a claim stamped in the future waits out the whole span
    [InlineData(1440, 1.0, false, "23:59:00")]
    [InlineData(int.MaxValue, -1e12, false, "2147483647:47:00")] // a wild stamp cannot overflow the text
    public void The_cooldown_text_is_hours_minutes_seconds(int cooldown, double elapsed, bool canClaim, string text) =>
        Assert.Equal((canClaim, text), FreeGiftRules.Cooldown(elapsed, cooldown));

    public static TheoryData<string> Faults => new() { "no Max factor", "no Reach multipliers", "no date in the time answer" };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_claim_that_fails_before_its_save_still_releases_the_busy_overlay(string fault)
    {
        // Only the time request loses its Date, and only for that fault; without one there is no
        // network time to stamp the claim with.
        using var server = new ScriptedHttpServer((path, _) => new Reply(200, Date: path == "time" && fault.Contains("date") ? null : Now));
        var settings = Tuning.Settings();
        if (fault == "no Max factor") settings.FreeGift!.RewardByReachCostMultiplier!.Remove("Max");
        if (fault == "no Reach multipliers") settings.Multipliers!.Reach!.Clear();
        var user = Tuning.User(totalCurrency: 70);
        using var scene = SceneOn(server, user, settings);
        var menu = 0;
        EventService.Resource.OnMenuResourceChanged.Subscribe(_ => menu++);

        // Only the missing date lets the claim get as far as waiting for the network, so it alone
        // expects one overlay request right after the raise.
        scene.OnMainThread(() => EventService.Ad.OnFreeGiftWatched.Raise(scene.Sender));
        // The overlay is up while the network time is awaited.
        Assert.Equal(fault.Contains("date") ? 1 : 0, BufferService.bufferRequests);
        // The failure does not come back through Raise; it shows up as an error in the log, so the
        // scene is stepped until that appears.
        scene.Host.StepUntil(() => scene.Log.Entries.Any(e => e.Level == LogLevel.Error), 600, TimeSpan.FromSeconds(30), "the logged failure");

        Assert.Equal(0, BufferService.bufferRequests);
        Assert.False(BufferService.IsBuffering);
        Assert.Equal(0, menu);
        // A failed claim leaves no trace: same record, no coins, no menu update, and a zero stamp,
        // so the user has not used up the gift.
        Assert.Same(user, Database.UserData);
        Assert.Equal(70, user.Stats!.TotalCurrency);
        Assert.True(user.Features!.LastDailyGiftClaim.IsZero);
        Assert.False(scene.Log.Contains("Free gift claimed"));
    }
}
