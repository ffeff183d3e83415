/*
 * Checks the per-user request limit from both ends: as raw HTTP replies, and as the CloudException
 * the client library raises. Each test starts a harness with a small bucket, so that a few
 * requests empty it and the wait for the next token is a whole number of seconds. Time is the
 * harness's own, which the first test moves by hand instead of sleeping.
 */
using Fathom.Cloud.Client;
using Fathom.Cloud.Limits;
using Fathom.Cloud.Tests.Support;
using Xunit;

namespace Fathom.Cloud.Tests.Server;

public sealed class RateLimitTests
{
    [Fact]
    public async Task UserPastTheLimitGets429WithRetryAfterUntilTheBucketRefills()
    {
        await using var cloud = await CloudHarness.StartAsync(userRateLimit: new RateLimitSettings(Burst: 3, PerSecond: 0.5));
        var a = await cloud.SignInAsync();
        var b = await cloud.SignInAsync();
        string auth = "Bearer " + a.Token;

        // A 404 means the request got past the limiter, as nothing is stored for this user; three
        // of them use up the burst.
        for (int i = 0; i < 3; i++)
            Assert.Equal(404, (await cloud.GetAsync("UserData", a.Uid, auth)).Status);
        var limited = await cloud.PutAsync("UserData", a.Uid, auth, """{"fields": {}}""");
        Assert.Equal(429, limited.Status);
        // At 0.5 tokens per second one token takes 1 / 0.5 = 2 seconds.
        Assert.Equal(TimeSpan.FromSeconds(2), limited.RetryAfter);
        Assert.Equal(CloudHarness.Start, limited.Date);
        Assert.Equal(429, (await cloud.GetAsync("UserData", a.Uid, auth)).Status);

        // Another user has a bucket of their own, and the admin key is not limited.
        Assert.Equal(404, (await cloud.GetAsync("UserData", b.Uid, "Bearer " + b.Token)).Status);
        Assert.Equal(404, (await cloud.GetAsync("UserData", a.Uid, cloud.AdminAuthorization)).Status);

        cloud.Time.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal(404, (await cloud.GetAsync("UserData", a.Uid, auth)).Status);
        // Two seconds gave back 2 x 0.5 = 1 token, and the read above spent it.
        Assert.Equal(429, (await cloud.GetAsync("UserData", a.Uid, auth)).Status);
    }

    [Fact]
    public async Task ClientSeesTheLimitAsTransientWithTheServersWait()
    {
        await using var cloud = await CloudHarness.StartAsync(userRateLimit: new RateLimitSettings(Burst: 1, PerSecond: 0.25));
        using var client = new CloudClient(new CloudClientOptions { BaseAddress = cloud.BaseAddress, DataDirectory = cloud.Directory.File("client") });
        await client.Auth.SignInAnonymouslyAsync();
        var document = client.Database.Document("UserData", client.Auth.CurrentUser!.UserId);
        // Takes the bucket's only token, so the read below is refused; at 0.25 per second the next
        // token is 4 seconds away.
        await document.SetAsync(new Dictionary<string, object?> { ["n"] = 1 });

        var error = await Assert.ThrowsAsync<CloudException>(() => document.GetSnapshotAsync());

        Assert.True(error.IsTransient);
        Assert.Equal(429, error.StatusCode);
        Assert.Equal(TimeSpan.FromSeconds(4), error.RetryAfter);
    }
}
