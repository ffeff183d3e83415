/*
 * Drives the event and attribution endpoints over HTTP and checks both the answers and what ends
 * up stored. A test signs users in through the harness, builds request bodies with Event and
 * Batch, sends them, and reads the result back through Outcome or the admin's CountsAsync. The
 * refusal cases are rows of theory data whose bodies carry a placeholder for a user id that exists
 * only once the test is running. Event and Batch are internal because the command and quota tests
 * build their batches with them too.
 */
using System.Text.Json;
using Fathom.Cloud.Tests.Support;
using Xunit;

namespace Fathom.Cloud.Tests.Attribution;

/// <summary>POST /v1/events, GET /v1/attribution and the admin's event counts on a real server.</summary>
public sealed class AttributionApiTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and awaits InitializeAsync first, so
    /// this is set before a test body runs and the counts start from an empty store.
    /// </summary>
    private CloudHarness _cloud = null!;

    public async Task InitializeAsync() => _cloud = await CloudHarness.StartAsync();

    public async Task DisposeAsync() => await _cloud.DisposeAsync();

    /// <summary>
    /// The property names go onto the wire as written here, and value is a string even when it
    /// holds a number. The serializer escapes control characters, so a name such as "con\nnect"
    /// arrives as well-formed JSON and is judged as a name.
    /// </summary>
    internal static string Event(string id, string name, string user, string value = "1", string time = "2024-05-01T12:00:00Z") =>
        JsonSerializer.Serialize(new { id, name, value, time, user });

    /// <summary>
    /// Joins events that are already JSON, so the pieces must come from Event or be valid objects
    /// themselves.
    /// </summary>
    internal static string Batch(params string[] events) => "{\"events\":[" + string.Join(",", events) + "]}";

    private Task<Reply> PostAsync(string token, string body) => _cloud.SendAsync(HttpMethod.Post, "v1/events", "Bearer " + token, body);

    /// <summary>
    /// Going through a dictionary drops the server's order, and ToDictionary throws if a name is
    /// listed twice, so a name split over two rows fails the test.
    /// </summary>
    private async Task<Dictionary<string, long>> CountsAsync()
    {
        var reply = await _cloud.SendAsync(HttpMethod.Get, "v1/events/counts", _cloud.AdminAuthorization);
        Assert.Equal(200, reply.Status);
        using var json = JsonDocument.Parse(reply.Body);
        return json.RootElement.GetProperty("counts").EnumerateArray()
            .ToDictionary(c => c.GetProperty("name").GetString()!, c => c.GetProperty("count").GetInt64());
    }

    /// <summary>
    /// Accepted counts the distinct ids in the batch, Stored those that were new for the user; a
    /// non-200 reply fails here before its body is parsed.
    /// </summary>
    private static (int Accepted, int Stored) Outcome(Reply reply)
    {
        Assert.Equal(200, reply.Status);
        using var json = JsonDocument.Parse(reply.Body);
        return (json.RootElement.GetProperty("accepted").GetInt32(), json.RootElement.GetProperty("stored").GetInt32());
    }

    [Fact]
    public async Task ResentAndRepeatedEventIdsAreStoredOncePerUser()
    {
        var (alice, aliceToken) = await _cloud.SignInAsync();
        var (bob, bobToken) = await _cloud.SignInAsync();
        // Three events but two ids, because e1 is in the batch twice: hence (2, 2) for the first
        // send and (2, 0) for the second.
        string first = Batch(Event("e1", "connect", alice), Event("e2", "Cheated_RvCount", alice, "3"), Event("e1", "connect", alice));

        var sent = Outcome(await PostAsync(aliceToken, first));
        var resent = Outcome(await PostAsync(aliceToken, first));
        // e2 is already known, although its value is now "1" instead of "3", and e3 is new, which
        // gives (2, 1).
        var overlapping = Outcome(await PostAsync(aliceToken, Batch(Event("e2", "Cheated_RvCount", alice), Event("e3", "connect", alice))));
        // Ids are the sender's own: another user's e1 is another event.
        var otherUser = Outcome(await PostAsync(bobToken, Batch(Event("e1", "connect", bob))));

        Assert.Equal((2, 2), sent);
        Assert.Equal((2, 0), resent);
        Assert.Equal((2, 1), overlapping);
        Assert.Equal((1, 1), otherUser);
        // connect is 3 from alice's e1 and e3 plus bob's e1; the resent copies add nothing.
        Assert.Equal(new Dictionary<string, long> { ["Cheated_RvCount"] = 1, ["connect"] = 3 }, await CountsAsync());
    }

    public static TheoryData<string, int, string> Refusals()
    {
        // The rows are built before any user has signed in, so the test swaps this text for the
        // real id. The serializer leaves braces unescaped, which lets a plain text replacement
        // find it.
        const string me = "{me}";
        // Rows with "someoneElse" or an overlong value put a valid event first, so they also show
        // that one bad event refuses the whole batch. The raw strings cover shapes Event cannot
        // produce, such as a missing user or a numeric value.
        return new()
        {
            { "none", 401, Batch(Event("a", "connect", me)) },
            { "admin", 403, Batch(Event("a", "connect", me)) },
            { "user", 403, Batch(Event("a", "connect", me), Event("b", "connect", "someoneElse")) },
            { "user", 400, "{\"events\":" },
            { "user", 400, "[]" },
            { "user", 400, "{\"events\":[]}" },
            { "user", 400, Batch(Enumerable.Range(0, 101).Select(i => Event("e" + i, "connect", me)).ToArray()) },
            { "user", 400, "{\"events\":[],\"extra\":1}" },
            { "user", 400, "{\"events\":[{\"id\":\"a\",\"name\":\"connect\",\"value\":\"1\",\"time\":\"2024-05-01T12:00:00Z\"}]}" },
            { "user", 400, "{\"events\":[{\"id\":\"a\",\"name\":\"connect\",\"value\":1,\"time\":\"2024-05-01T12:00:00Z\",\"user\":\"{me}\"}]}" },
            { "user", 400, Batch(Event("a/../b", "connect", me)) },
            { "user", 400, Batch(Event("a", "", me)) },
            { "user", 400, Batch(Event("a", "con\nnect", me)) },
            { "user", 400, Batch(Event("a", "connect", me, time: "2024-05-01 12:00")) },
            { "user", 400, Batch(Event("a", "connect", me, time: "2024-05-01T12:00:00")) },
            { "user", 400, Batch(Event("ok", "connect", me), Event("a", "connect", me, value: new string('9', 257))) },
        };
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task RefusedBatchesSayWhyAndStoreNothing(string caller, int status, string body)
    {
        var (uid, token) = await _cloud.SignInAsync();
        // "none" falls through to null, which sends the request without credentials.
        string? authorization = caller switch
        {
            "user" => "Bearer " + token,
            "admin" => _cloud.AdminAuthorization,
            _ => null,
        };

        var reply = await _cloud.SendAsync(HttpMethod.Post, "v1/events", authorization, body.Replace("{me}", uid));

        Assert.Equal(status, reply.Status);
        Assert.Contains("\"message\"", reply.Body);
        // Checked for every row, including those whose batch held a valid event beside the bad
        // one.
        Assert.Empty(await CountsAsync());
    }

    [Fact]
    public async Task AttributionIsOrganicUntilAnOperatorStoresACampaignForThatUser()
    {
        var (alice, aliceToken) = await _cloud.SignInAsync();
        var (_, bobToken) = await _cloud.SignInAsync();
        Assert.Equal("""{"ad_network":"organic"}""", (await _cloud.SendAsync(HttpMethod.Get, "v1/attribution", "Bearer " + aliceToken)).Body);

        // budget is stored as an integer field and must not show up in the user's answer, which is
        // compared as exact text below.
        const string campaign = """
            {"fields": {"ad_network": {"stringValue": "sea_ads"}, "advertising_id": {"stringValue": "ad-42"},
                        "click_id": {"stringValue": "click-7"}, "budget": {"integerValue": "5"}}}
            """;
        Assert.Equal(200, (await _cloud.PutAsync("Attribution", alice, _cloud.AdminAuthorization, campaign)).Status);

        var mine = await _cloud.SendAsync(HttpMethod.Get, "v1/attribution", "Bearer " + aliceToken);
        var theirs = await _cloud.SendAsync(HttpMethod.Get, "v1/attribution", "Bearer " + bobToken);
        // The campaign document itself stays the operator's.
        var direct = await _cloud.GetAsync("Attribution", alice, "Bearer " + aliceToken);

        Assert.Equal("""{"ad_network":"sea_ads","advertising_id":"ad-42","click_id":"click-7"}""", mine.Body);
        Assert.Equal("""{"ad_network":"organic"}""", theirs.Body);
        Assert.Equal(403, direct.Status);
    }

    [Fact]
    public async Task AttributionNeedsAUserAndCountsNeedTheAdminKey()
    {
        var (_, token) = await _cloud.SignInAsync();

        // A missing or damaged credential gives 401; a valid one of the wrong kind gives 403, in
        // both directions: the admin key on the user's route and a user's token on the admin's.
        var statuses = (
            (await _cloud.SendAsync(HttpMethod.Get, "v1/attribution", null)).Status,
            (await _cloud.SendAsync(HttpMethod.Get, "v1/attribution", "Bearer " + token + "x")).Status,
            (await _cloud.SendAsync(HttpMethod.Get, "v1/attribution", _cloud.AdminAuthorization)).Status,
            (await _cloud.SendAsync(HttpMethod.Get, "v1/events/counts", "Bearer " + token)).Status,
            (await _cloud.SendAsync(HttpMethod.Get, "v1/events/counts", null)).Status);

        Assert.Equal((401, 401, 403, 403, 401), statuses);
    }
}
