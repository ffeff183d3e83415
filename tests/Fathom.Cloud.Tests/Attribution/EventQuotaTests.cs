using Fathom.Cloud.Limits;
using Fathom.Cloud.Tests.Support;
using Xunit;
using static Fathom.Cloud.Tests.Attribution.AttributionApiTests;

namespace Fathom.Cloud.Tests.Attribution;

/// <summary>
/// A user's events stop being stored once the day's count or bytes are used up (the batch that uses them up
/// still lands): the answer is 429 with the time until the next UTC day, nothing of a refused batch is stored,
/// a resent batch costs nothing, other users are untouched, and the next day the user may send again.
/// </summary>
public sealed class EventQuotaTests
{
    // Each event below has a 2-character id, a 7-character name and a 1-character value: 74 bytes by the quota's measure.
    [Theory]
    [InlineData(5, 1_000_000L)]
    [InlineData(1_000_000, 5 * 74L)]
    public async Task OnceTheDaysQuotaIsUsedUpTheUsersEventsAreRefusedUntilTheNextDay(int events, long bytes)
    {
        await using var cloud = await CloudHarness.StartAsync(eventQuota: new EventQuotaSettings(events, bytes));
        var (alice, aliceToken) = await cloud.SignInAsync();
        var (bob, bobToken) = await cloud.SignInAsync();
        string First(string user) => Batch(Event("a1", "connect", user), Event("a2", "connect", user), Event("a3", "connect", user));
        string Next(string prefix) => Batch(Event(prefix + "1", "connect", alice), Event(prefix + "2", "connect", alice), Event(prefix + "3", "connect", alice));

        Assert.Equal(200, (await Post(cloud, aliceToken, First(alice))).Status);
        Assert.Equal(200, (await Post(cloud, aliceToken, First(alice))).Status);
        Assert.Equal(200, (await Post(cloud, aliceToken, Next("b"))).Status);
        var refused = await Post(cloud, aliceToken, Next("c"));
        var other = await Post(cloud, bobToken, First(bob));

        Assert.Equal(429, refused.Status);
        Assert.Contains("as many events as a day allows", refused.Body);
        Assert.Equal(TimeSpan.FromHours(12), refused.RetryAfter);
        Assert.Equal(200, other.Status);
        Assert.Equal(9, await StoredAsync(cloud));

        cloud.Time.Advance(TimeSpan.FromHours(12));
        Assert.Equal(200, (await Post(cloud, aliceToken, Next("c"))).Status);
        Assert.Equal(12, await StoredAsync(cloud));
    }

    private static Task<Reply> Post(CloudHarness cloud, string token, string body) =>
        cloud.SendAsync(HttpMethod.Post, "v1/events", "Bearer " + token, body);

    private static async Task<long> StoredAsync(CloudHarness cloud) =>
        (await cloud.Store.CountEventsByNameAsync()).Sum(c => c.Count);
}
