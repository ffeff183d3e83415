/*
 * Exercises the everyday traffic of the document API over HTTP: anonymous sign-in, round trips,
 * versioned writes, deletes and the date on replies. xUnit creates the class anew for each test,
 * so InitializeAsync gives each one a fresh server with an empty set of users. Four of the tests
 * only pass the harness to ServerScenarios, which holds their steps and assertions.
 */
using System.Text.Json;
using Fathom.Cloud.Tests.Support;
using Xunit;

namespace Fathom.Cloud.Tests.Server;

public sealed class DocumentApiTests : IAsyncLifetime
{
    private CloudHarness _cloud = null!;

    public async Task InitializeAsync() => _cloud = await CloudHarness.StartAsync();

    public async Task DisposeAsync() => await _cloud.DisposeAsync();

    [Fact]
    public async Task SignInGivesANewUserWithASignedTokenEachTime()
    {
        // Posts directly instead of calling SignInAsync, which hands back only the uid and token,
        // so that the status and the raw JSON can be checked.
        using var response = await _cloud.Http.PostAsync("v1/auth/anonymous", null);
        Assert.Equal(200, (int)response.StatusCode);
        using var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        string uid = json.RootElement.GetProperty("uid").GetString()!;
        Assert.Equal("", json.RootElement.GetProperty("displayName").GetString());
        Assert.Matches("^[A-Za-z0-9]{20}$", uid);
        // Looks only at the token's shape, three parts joined by dots; AccessRuleTests covers
        // altered and wrongly signed tokens.
        Assert.Equal(3, json.RootElement.GetProperty("token").GetString()!.Split('.').Length);

        var other = await _cloud.SignInAsync();
        Assert.NotEqual(uid, other.Uid);
    }

    [Fact]
    public Task OwnDocumentRoundTripKeepsEveryValueType() => ServerScenarios.RoundTripEveryTypeAsync(_cloud);

    [Fact]
    public Task UserAIsForbiddenUserBsDocumentAndItStaysUnchanged() => ServerScenarios.OtherUsersDocumentIsForbiddenAsync(_cloud);

    [Fact]
    public Task WritesNamingAReadVersionRefuseNewerOnes() => ServerScenarios.WritesNamingAReadVersionRefuseNewerOnesAsync(_cloud);

    [Fact]
    public Task ResentWritesOfAwkwardDoublesSucceed() => ServerScenarios.ResentWritesOfAwkwardDoublesSucceedAsync(_cloud);

    [Fact]
    public async Task EveryAnswerCarriesTheServersDate()
    {
        var user = await _cloud.SignInAsync();
        // The statuses below are matched by position, so the order of these calls matters. The
        // user has signed in but stored nothing, which is why reading their own document gives
        // 404, while the same read without a token gives 401.
        var answers = new List<Reply>
        {
            await _cloud.SendAsync(HttpMethod.Get, "health", null),
            await _cloud.SendAsync(HttpMethod.Get, "no/such/route", null),
            await _cloud.GetAsync("UserData", user.Uid, null),
            await _cloud.GetAsync("UserData", user.Uid, "Bearer " + user.Token),
            await _cloud.PutAsync("UserData", user.Uid, "Bearer " + user.Token, "{"),
        };
        Assert.Equal([200, 404, 401, 404, 400], answers.Select(a => a.Status));
        Assert.All(answers, a => Assert.Equal(CloudHarness.Start, a.Date));

        // The fake clock moves only when told to, so the next date must be exactly 90 seconds
        // later. A server that read the system clock or kept an old header value would fail here.
        _cloud.Time.Advance(TimeSpan.FromSeconds(90));
        Assert.Equal(CloudHarness.Start.AddSeconds(90), (await _cloud.SendAsync(HttpMethod.Get, "health", null)).Date);
    }

    [Fact]
    public async Task DeletingAMissingDocumentSucceedsAndDocumentsAreKeptPerUser()
    {
        var a = await _cloud.SignInAsync();
        var b = await _cloud.SignInAsync();
        await _cloud.PutAsync("UserData", a.Uid, "Bearer " + a.Token, """{"fields": {"n": {"integerValue": "1"}}}""");
        await _cloud.PutAsync("UserData", b.Uid, "Bearer " + b.Token, """{"fields": {"n": {"integerValue": "2"}}}""");

        // The second delete finds nothing and must still answer 204, so a client that lost the
        // first reply can simply send it again.
        Assert.Equal(204, (await _cloud.SendAsync(HttpMethod.Delete, CloudHarness.DocumentPath("UserData", b.Uid), "Bearer " + b.Token)).Status);
        Assert.Equal(204, (await _cloud.SendAsync(HttpMethod.Delete, CloudHarness.DocumentPath("UserData", b.Uid), "Bearer " + b.Token)).Status);

        // Both documents live in UserData, so a's surviving value shows that the deletes reached
        // only the document they named.
        ServerScenarios.AssertJsonEqual("""{"fields": {"n": {"integerValue": "1"}}}""", (await _cloud.GetAsync("UserData", a.Uid, "Bearer " + a.Token)).Body);
    }
}
