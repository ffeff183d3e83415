/*
 * Drives a running server over HTTP through the harness and checks status codes, bodies and ETags,
 * so the same assertions can run whatever store lies behind it. Each scenario signs in users of
 * its own and works on UserData documents named by their ids, with nothing stored there at the
 * start. Steps within a scenario build on each other: later ones use the tags and bodies that
 * earlier ones left. Bodies are compared as JSON through AssertJsonEqual, tags as exact strings.
 */
using System.Text.Json.Nodes;
using Fathom.Cloud.Tests.Support;
using Xunit;

namespace Fathom.Cloud.Tests.Server;

/// <summary>HTTP scenarios that must hold on every store.</summary>
public static class ServerScenarios
{
    /// <summary>
    /// The integer in "big" is 2^53 + 1, the first positive one a double cannot hold: passed
    /// through a double it would come back ending in 992. The rest varies the forms a client may
    /// send, such as an integer as a string or a bare number, a time with an offset, and a map
    /// without "fields"; EveryTypeStored holds the single form each must come back in.
    /// </summary>
    public const string EveryType = """
        {"fields": {
          "big": {"integerValue": "9007199254740993"},
          "negative": {"integerValue": -5},
          "ratio": {"doubleValue": 1.5},
          "whole": {"doubleValue": 2.0},
          "flag": {"booleanValue": true},
          "name": {"stringValue": "h\u00e9llo \"fish\" \ud83d\udc1f"},
          "caught": {"timestampValue": "2024-01-01T00:00:00.123456789Z"},
          "zoned": {"timestampValue": "2024-01-01T02:00:00+02:00"},
          "nothing": {"nullValue": null},
          "stats": {"mapValue": {"fields": {"ReachLevel": {"integerValue": "10"}, "inner": {"mapValue": {}}}}},
          "list": {"arrayValue": {"values": [{"integerValue": "1"}, {"doubleValue": 1.0}, {"stringValue": "x"}]}}
        }}
        """;

    // What the server keeps: integers as strings, doubles as numbers, timestamps in UTC, names sorted.
    public const string EveryTypeStored = """
        {"fields": {
          "big": {"integerValue": "9007199254740993"},
          "caught": {"timestampValue": "2024-01-01T00:00:00.123456789Z"},
          "flag": {"booleanValue": true},
          "list": {"arrayValue": {"values": [{"integerValue": "1"}, {"doubleValue": 1}, {"stringValue": "x"}]}},
          "name": {"stringValue": "h\u00e9llo \"fish\" \ud83d\udc1f"},
          "negative": {"integerValue": "-5"},
          "nothing": {"nullValue": null},
          "ratio": {"doubleValue": 1.5},
          "stats": {"mapValue": {"fields": {"ReachLevel": {"integerValue": "10"}, "inner": {"mapValue": {"fields": {}}}}}},
          "whole": {"doubleValue": 2},
          "zoned": {"timestampValue": "2024-01-01T00:00:00Z"}
        }}
        """;

    /// <summary>
    /// Expects the stored form both in the reply to the write and in a later read, so a server that
    /// merely echoed the request would fail. Then the same document is replaced and deleted.
    /// </summary>
    public static async Task RoundTripEveryTypeAsync(CloudHarness cloud)
    {
        var (uid, token) = await cloud.SignInAsync();
        var put = await cloud.PutAsync("UserData", uid, "Bearer " + token, EveryType);
        Assert.Equal(200, put.Status);
        var got = await cloud.GetAsync("UserData", uid, "Bearer " + token);
        Assert.Equal(200, got.Status);
        AssertJsonEqual(EveryTypeStored, got.Body);
        AssertJsonEqual(EveryTypeStored, put.Body);

        var fields = JsonNode.Parse(got.Body)!["fields"]!;
        // Pins the JSON kinds outright: an integer stays a string so that no reader rounds it,
        // while a double is a plain number even when it is whole.
        Assert.Equal(System.Text.Json.JsonValueKind.String, fields["big"]!["integerValue"]!.GetValueKind());
        Assert.Equal(System.Text.Json.JsonValueKind.Number, fields["whole"]!["doubleValue"]!.GetValueKind());

        // A replace drops what the new document leaves out.
        Assert.Equal(200, (await cloud.PutAsync("UserData", uid, "Bearer " + token, """{"fields": {"flag": {"booleanValue": false}}}""")).Status);
        AssertJsonEqual("""{"fields": {"flag": {"booleanValue": false}}}""", (await cloud.GetAsync("UserData", uid, "Bearer " + token)).Body);

        Assert.Equal(204, (await cloud.SendAsync(HttpMethod.Delete, CloudHarness.DocumentPath("UserData", uid), "Bearer " + token)).Status);
        Assert.Equal(404, (await cloud.GetAsync("UserData", uid, "Bearer " + token)).Status);
    }

    /// <summary>
    /// Tries to read, replace and delete b's document with a's token. The last read uses b's token,
    /// because a 403 alone would not show that the write or the delete had no effect behind the
    /// refusal.
    /// </summary>
    public static async Task OtherUsersDocumentIsForbiddenAsync(CloudHarness cloud)
    {
        var a = await cloud.SignInAsync();
        var b = await cloud.SignInAsync();
        const string bData = """{"fields": {"TotalCurrency": {"integerValue": "800"}}}""";
        Assert.Equal(200, (await cloud.PutAsync("UserData", b.Uid, "Bearer " + b.Token, bData)).Status);

        string path = CloudHarness.DocumentPath("UserData", b.Uid);
        Assert.Equal(403, (await cloud.SendAsync(HttpMethod.Get, path, "Bearer " + a.Token)).Status);
        Assert.Equal(403, (await cloud.SendAsync(HttpMethod.Put, path, "Bearer " + a.Token, """{"fields": {}}""")).Status);
        Assert.Equal(403, (await cloud.SendAsync(HttpMethod.Delete, path, "Bearer " + a.Token)).Status);

        AssertJsonEqual(bData, (await cloud.GetAsync("UserData", b.Uid, "Bearer " + b.Token)).Body);
    }

    /// <summary>
    /// A create lands only where nothing is, a write naming the version it read only over that version; a late
    /// one changes nothing.
    /// </summary>
    public static async Task WritesNamingAReadVersionRefuseNewerOnesAsync(CloudHarness cloud)
    {
        var (uid, token) = await cloud.SignInAsync();
        string auth = "Bearer " + token, path = CloudHarness.DocumentPath("UserData", uid);
        static string Body(int n) => "{\"fields\": {\"n\": {\"integerValue\": \"" + n + "\"}}}";
        // Sends the tag as the version the write expects to replace, while Create below sends its
        // condition as noneMatch, which asks that nothing be there.
        Task<Reply> PutIf(string body, string tag) => cloud.SendAsync(HttpMethod.Put, path, auth, body, tag);

        // Nothing is stored yet, so no tag can match; the 404 that follows shows that the refused
        // write did not create the document.
        Assert.Equal(412, (await PutIf(Body(1), "\"missing\"")).Status);
        Assert.Equal(404, (await cloud.GetAsync("UserData", uid, auth)).Status);

        // Create only: once, again with the same body (a lost answer), never over another body.
        Task<Reply> Create(string body, string condition = "*") => cloud.SendAsync(HttpMethod.Put, path, auth, body, noneMatch: condition);
        var created = await Create(Body(1));
        Assert.Equal(200, created.Status);
        Assert.Equal(200, (await Create(Body(1))).Status);
        Assert.Equal(412, (await Create(Body(0))).Status);
        // As a create condition a quoted tag is a bad request, not a failed condition, and so is a
        // write that carries both conditions at once, even when its tag is the current one.
        Assert.Equal(400, (await Create(Body(0), "\"x\"")).Status);
        Assert.Equal(400, (await cloud.SendAsync(HttpMethod.Put, path, auth, Body(0), created.ETag, noneMatch: "*")).Status);

        var read = await cloud.GetAsync("UserData", uid, auth);
        Assert.NotNull(read.ETag);
        // A write returns the same tag a read gives, so a client can save again on the strength of
        // its last write.
        Assert.Equal(created.ETag, read.ETag);

        var second = await PutIf(Body(2), read.ETag!);
        Assert.Equal(200, second.Status);
        Assert.NotEqual(read.ETag, second.ETag);
        Assert.Equal(second.ETag, (await cloud.GetAsync("UserData", uid, auth)).ETag);

        // A write based on the first read that reaches the server after the second is refused...
        var late = await PutIf(Body(3), read.ETag!);
        // The old tag alone does not decide this. Body(3) differs from the stored Body(2) and is
        // refused, whereas Body(2) with the same old tag passes below because it equals what is
        // already stored.
        Assert.Equal(412, late.Status);
        Assert.Contains("FAILED_PRECONDITION", late.Body, StringComparison.Ordinal);
        // ...while the second one sent again after a lost answer still succeeds, changing nothing.
        Assert.Equal(200, (await PutIf(Body(2), read.ETag!)).Status);

        // A wildcard, a weak tag, a list, a bare word and a tag with a quote inside: each must
        // give 400 rather than 412, and the final read shows that Body(4) was not stored.
        string[] badTags = ["*", "W/" + second.ETag, second.ETag + ", " + read.ETag, "unquoted", "\"a\"b\""];
        foreach (string tag in badTags)
            Assert.Equal(400, (await PutIf(Body(4), tag)).Status);
        var final = await cloud.GetAsync("UserData", uid, auth);
        AssertJsonEqual(Body(2), final.Body);
        Assert.Equal(second.ETag, final.ETag);
    }

    /// <summary>
    /// Doubles that a decimal store prints in another notation: a create and a save sent again after a lost
    /// answer still succeed, and a save naming the tag of the version it read lands.
    /// </summary>
    public static async Task ResentWritesOfAwkwardDoublesSucceedAsync(CloudHarness cloud)
    {
        var (uid, token) = await cloud.SignInAsync();
        string auth = "Bearer " + token, path = CloudHarness.DocumentPath("UserData", uid);
        var values = Stores.DocumentStoreContract.AwkwardDoubles;
        // "R" with the invariant culture writes text that parses back to the same double, with a
        // point whatever the machine's culture. Only "round" differs between calls, so Body(1) and
        // Body(2) carry the same doubles but are different documents.
        string Body(int round) => "{\"fields\": {" + string.Join(", ", values.Select((v, i) =>
            $"\"d{i}\": {{\"doubleValue\": {v.ToString("R", System.Globalization.CultureInfo.InvariantCulture)}}}")) + $", \"round\": {{\"integerValue\": \"{round}\"}}}}}}";

        var created = await cloud.SendAsync(HttpMethod.Put, path, auth, Body(1), noneMatch: "*");
        Assert.Equal(200, created.Status);
        // The repeat is accepted only if the stored doubles still count as equal to the ones sent,
        // however the store wrote them down.
        Assert.Equal(200, (await cloud.SendAsync(HttpMethod.Put, path, auth, Body(1), noneMatch: "*")).Status);
        var read = await cloud.GetAsync("UserData", uid, auth);
        Assert.Equal(created.ETag, read.ETag);

        var saved = await cloud.SendAsync(HttpMethod.Put, path, auth, Body(2), read.ETag);
        Assert.Equal(200, saved.Status);
        // Names read.ETag although the save above has already replaced that version; it passes
        // because the body is the one stored.
        Assert.Equal(200, (await cloud.SendAsync(HttpMethod.Put, path, auth, Body(2), read.ETag)).Status);
        // No repeat this time: Body(3) is new and lands because saved.ETag names the current
        // version.
        Assert.Equal(200, (await cloud.SendAsync(HttpMethod.Put, path, auth, Body(3), saved.ETag)).Status);
    }

    /// <summary>
    /// Names in an object may come in any order, but array items must match in sequence. On failure
    /// both texts are shown in full.
    /// </summary>
    public static void AssertJsonEqual(string expected, string actual) =>
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(expected), JsonNode.Parse(actual)), $"Expected {expected}\nbut got {actual}");
}
