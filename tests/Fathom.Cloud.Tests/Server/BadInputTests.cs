/*
 * Sends the document API bodies and names it must refuse, and checks that the stored data
 * survives. Each case gets its own server and one signed-in user from InitializeAsync, stores
 * Known, sends the bad request and reads Known back. Bad bodies are sent by the document's owner
 * to the owner's document, so that a refusal comes from the input and not from the access rules.
 */
using Fathom.Cloud.Tests.Support;
using Xunit;

namespace Fathom.Cloud.Tests.Server;

public sealed class BadInputTests : IAsyncLifetime
{
    private const string Known = """{"fields": {"TotalCurrency": {"integerValue": "500"}}}""";
    private CloudHarness _cloud = null!;
    private (string Uid, string Token) _user;

    public async Task InitializeAsync()
    {
        _cloud = await CloudHarness.StartAsync();
        _user = await _cloud.SignInAsync();
    }

    public async Task DisposeAsync() => await _cloud.DisposeAsync();

    public static TheoryData<string, string, int> Bodies => new()
    {
        { "malformed JSON", """{"fields": {""", 400 },
        { "not an object", "[]", 400 },
        { "empty body", "", 400 },
        { "unknown document member", """{"fields": {}, "name": "x"}""", 400 },
        { "fields not an object", """{"fields": [1]}""", 400 },
        { "untyped value", """{"fields": {"a": 5}}""", 400 },
        { "unknown type", """{"fields": {"a": {"floatValue": 1}}}""", 400 },
        { "two types", """{"fields": {"a": {"integerValue": "1", "doubleValue": 1}}}""", 400 },
        { "no type", """{"fields": {"a": {}}}""", 400 },
        { "integer as words", """{"fields": {"a": {"integerValue": "five"}}}""", 400 },
        { "integer past 64 bits", """{"fields": {"a": {"integerValue": "9223372036854775808"}}}""", 400 },
        { "integer with a fraction", """{"fields": {"a": {"integerValue": 1.5}}}""", 400 },
        { "double as text", """{"fields": {"a": {"doubleValue": "1.5"}}}""", 400 },
        { "boolean as text", """{"fields": {"a": {"booleanValue": "true"}}}""", 400 },
        { "string as number", """{"fields": {"a": {"stringValue": 5}}}""", 400 },
        { "NUL in a string", """{"fields": {"a": {"stringValue": "a\u0000b"}}}""", 400 },
        { "unpaired surrogate", """{"fields": {"a": {"stringValue": "\ud83d"}}}""", 400 },
        { "month 13", """{"fields": {"a": {"timestampValue": "2024-13-01T00:00:00Z"}}}""", 400 },
        { "timestamp without zone", """{"fields": {"a": {"timestampValue": "2024-01-01T00:00:00"}}}""", 400 },
        { "timestamp as words", """{"fields": {"a": {"timestampValue": "yesterday"}}}""", 400 },
        { "null with a value", """{"fields": {"a": {"nullValue": 0}}}""", 400 },
        { "map without fields object", """{"fields": {"a": {"mapValue": {"values": []}}}}""", 400 },
        { "array of untyped", """{"fields": {"a": {"arrayValue": {"values": [1]}}}}""", 400 },
        { "duplicate field", """{"fields": {"a": {"nullValue": null}, "a": {"nullValue": null}}}""", 400 },
        { "empty field name", """{"fields": {"": {"nullValue": null}}}""", 400 },
        { "nested too deep", Nested(25), 400 },
        { "nested far too deep", Nested(200), 400 },
        { "over 64 KiB", "{\"fields\": {\"a\": {\"stringValue\": \"" + new string('x', 70_000) + "\"}}}", 413 },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public async Task BadBodyGetsItsStatusAndChangesNothing(string why, string body, int expected)
    {
        // This write also proves that the user, token and path are good, which leaves the body as
        // the only cause of the refusal below.
        Assert.Equal(200, (await _cloud.PutAsync("UserData", _user.Uid, "Bearer " + _user.Token, Known)).Status);

        var reply = await _cloud.PutAsync("UserData", _user.Uid, "Bearer " + _user.Token, body);

        // Assert.True with a message is used in place of Assert.Equal so that a failing row shows
        // its label and the server's answer.
        Assert.True(expected == reply.Status, $"{why}: expected {expected}, got {reply.Status} {reply.Body}");
        // The quotes are part of the searched text, so the reply needs a JSON member of this name
        // and not just the word.
        Assert.Contains("\"message\"", reply.Body);
        Assert.Equal(CloudHarness.Start, reply.Date);
        ServerScenarios.AssertJsonEqual(Known, (await _cloud.GetAsync("UserData", _user.Uid, "Bearer " + _user.Token)).Body);
    }

    /// <summary>
    /// The paths are spelled out with their percent escapes, so each row fixes what is sent;
    /// %C3%BC, for example, is the letter ü in UTF-8. A segment of one or two dots would be
    /// resolved away by Uri before sending, while three dots reach the server.
    /// </summary>
    public static TheoryData<string, string> Names => new()
    {
        { "dots alone", "v1/documents/UserData/..." },
        { "escaped slash in id", "v1/documents/UserData/a%2Fb" },
        { "escaped slash in collection", "v1/documents/User%2FData/x" },
        { "control character", "v1/documents/UserData/a%01b" },
        { "leading space", "v1/documents/UserData/%20a" },
        { "non-ASCII letter", "v1/documents/UserData/%C3%BC" },
        { "too long", "v1/documents/UserData/" + new string('a', 129) },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public async Task BadNameIsRefusedForEveryCallerAndChangesNothing(string why, string path)
    {
        Assert.Equal(200, (await _cloud.PutAsync("UserData", _user.Uid, "Bearer " + _user.Token, Known)).Status);
        // The admin may write to any collection the access rules try, so its 400 shows that the
        // name itself is refused. For the user, 400 where another's document would give 403 shows
        // that the name is judged before ownership.
        foreach (string authorization in new[] { "Bearer " + _user.Token, _cloud.AdminAuthorization })
        {
            var put = await _cloud.SendAsync(HttpMethod.Put, path, authorization, Known);
            var get = await _cloud.SendAsync(HttpMethod.Get, path, authorization);
            Assert.True(put.Status == 400 && get.Status == 400, $"{why}: PUT {put.Status}, GET {get.Status}");
        }
        ServerScenarios.AssertJsonEqual(Known, (await _cloud.GetAsync("UserData", _user.Uid, "Bearer " + _user.Token)).Body);
    }

    /// <summary>
    /// Builds a document from the inside out, wrapping a null in one more map per level. Nested(1)
    /// gives {"fields": {"top": {"mapValue": {"fields": {"m": {"nullValue": null}}}}}}. Each level
    /// adds three JSON objects to the two outer ones and the innermost, so 25 levels make 78 nested
    /// objects and 200 make 603.
    /// </summary>
    private static string Nested(int levels)
    {
        string value = """{"nullValue": null}""";
        for (int i = 0; i < levels; i++)
            value = """{"mapValue": {"fields": {"m": """ + value + "}}}";
        return """{"fields": {"top": """ + value + "}}";
    }
}
