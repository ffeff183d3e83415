/*
 * Checks credentials against a fresh CapturedCloud with two signed-in users, which xUnit has
 * InitializeAsync build before each test and DisposeAsync tear down after it. One test sends each
 * forged kind to a list of endpoints, expecting 401 and unchanged data. Another shows that a token
 * signed with the server's real key is accepted. The last mixes ordinary, refused and unreadable
 * requests, then searches the log and the answers for credentials.
 */
using System.Text;
using Fathom.Cloud.Tests.Hardening.Fuzz;
using Fathom.Cloud.Tests.Hardening.Support;
using Fathom.Cloud.Tests.Server;
using Xunit;

namespace Fathom.Cloud.Tests.Hardening;

/// <summary>
/// Every way of bending a token (or the admin key) is refused on every endpoint that needs one, changes
/// nothing, and no token, key or forged credential ever shows in an answer or in any line the server logs.
/// </summary>
public sealed class TokenTamperingTests : IAsyncLifetime
{
    private const string VictimData = """{"fields": {"TotalCurrency": {"integerValue": "800"}}}""";
    /// <summary>
    /// These fields are filled in InitializeAsync, not a constructor, because starting the server
    /// and signing in must be awaited.
    /// </summary>
    private CapturedCloud _cloud = null!;
    private FuzzUser _attacker = null!;
    private FuzzUser _victim = null!;

    public async Task InitializeAsync()
    {
        _cloud = await CapturedCloud.StartAsync();
        var (a, at) = await _cloud.SignInAsync();
        var (v, vt) = await _cloud.SignInAsync();
        _attacker = new FuzzUser(a, at);
        _victim = new FuzzUser(v, vt);
        // The victim's document must exist before any forgery is sent, or the later comparison
        // would have nothing to protect.
        Assert.Equal(200, (await Send("PUT", Document(_victim.Uid), _victim.Bearer, VictimData)).Status);
    }

    public async Task DisposeAsync() => await _cloud.DisposeAsync();

    public static TheoryData<string> Kinds => new(Forgery.Kinds);

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task ForgedCredentialIsRefusedOnEveryEndpointAndChangesNothing(string kind)
    {
        // Seeding from the kind's length gives a kind the same random sequence on every run, so a
        // failure can be repeated.
        string? authorization = Forgery.Authorization(kind, _attacker.Token, _victim.Uid, _cloud.SigningKeys, _cloud.AdminKeyText, new Random(kind.Length));
        string batch = $$"""{"events": [{"id": "e1", "name": "n", "value": "v", "time": "2024-01-01T00:00:00Z", "user": "{{_victim.Uid}}"}]}""";
        var requests = new (string Method, string Path, string? Body)[]
        {
            ("GET", Document(_victim.Uid), null), ("PUT", Document(_victim.Uid), """{"fields": {}}"""), ("DELETE", Document(_victim.Uid), null),
            ("GET", Document(_attacker.Uid), null), ("PUT", "/v1/documents/GameConfig/Game%20Settings", """{"fields": {}}"""),
            ("POST", "/v1/events", batch), ("GET", "/v1/attribution", null), ("GET", "/v1/events/counts", null),
        };
        foreach (var (method, path, body) in requests)
        {
            var reply = await Send(method, path, authorization, body);
            // Only 401 passes: a 403 or 404 would also refuse, but would fail here.
            Assert.True(reply.Status == 401, $"{kind}: {method} {path} answered {reply.Status} {reply.Text}");
            Assert.Contains("\"UNAUTHENTICATED\"", reply.Text);
            AssertRevealsNothing(reply.Text, authorization);
        }
        // Reads back with the admin key, so the check doesn't rest on a user token. The 404 below
        // shows that the forged PUT to GameConfig created nothing.
        ServerScenarios.AssertJsonEqual(VictimData, (await Send("GET", Document(_victim.Uid), _cloud.AdminAuthorization)).Text);
        Assert.Equal(404, (await Send("GET", "/v1/documents/GameConfig/Game%20Settings", _cloud.AdminAuthorization)).Status);
    }

    [Fact]
    public async Task TheForgersOwnControlTokenWithTheRealKeyAndAlgorithmIsAccepted()
    {
        // Proves the refusals above come from the tampering, not from a forger that cannot build a token at all.
        _cloud.SigningKeys.TryGetKey(_cloud.SigningKeys.CurrentKeyId, out byte[] key);
        // The key comes from the same ring the server was started with, so the signature is one it
        // can verify.
        string token = Forgery.Sign(Forgery.Header("HS256", _cloud.SigningKeys.CurrentKeyId), Forgery.Payload(new { uid = _victim.Uid, iat = 0 }), key);
        Assert.Equal(200, (await Send("GET", Document(_victim.Uid), "Bearer " + token)).Status);
    }

    [Fact]
    public async Task NoTokenKeyOrForgedCredentialAppearsInAnyLogLineOrAnswer()
    {
        var random = new Random(7);
        var sent = new List<string> { _attacker.Token, _victim.Token };
        var answers = new List<string>();
        async Task Record(string method, string path, string? authorization, string? body = null)
        {
            answers.Add((await Send(method, path, authorization, body)).Text);
            // Keeps only what follows the scheme: "Bearer abc" gives "abc". Without a space
            // IndexOf returns -1, so the cut starts at 0 and the whole value is kept.
            if (authorization is not null)
                sent.Add(authorization[(authorization.IndexOf(' ') + 1)..]);
        }

        // Ordinary traffic, refusals of every kind, bad bodies, and a body the server cannot read.
        await Record("PUT", Document(_attacker.Uid), _attacker.Bearer, """{"fields": {"a": {"integerValue": "1"}}}""");
        await Record("GET", Document(_attacker.Uid), _attacker.Bearer);
        await Record("GET", Document(_victim.Uid), _attacker.Bearer);
        await Record("PUT", Document(_attacker.Uid), _attacker.Bearer, """{"fields": {"a": 5}}""");
        await Record("GET", "/v1/documents/UserData/a%2Fb", _attacker.Bearer);
        await Record("PUT", "/v1/documents/Test/0", _cloud.AdminAuthorization, """{"fields": {}}""");
        await Record("GET", "/v1/events/counts", _cloud.AdminAuthorization);
        await Record("POST", "/v1/events", _cloud.AdminAuthorization, "{}");
        foreach (string kind in Forgery.Kinds)
        {
            string? forged = Forgery.Authorization(kind, _attacker.Token, _victim.Uid, _cloud.SigningKeys, _cloud.AdminKeyText, random);
            await Record("GET", Document(_victim.Uid), forged);
            await Record("POST", "/v1/events", forged, "{\"events\": []}");
        }
        // With no body argument, Request writes no Content-Length, so the chunked header alone
        // frames the body, and "zz" is not a hex chunk size.
        byte[] misframed = [.. RawHttp.Request("PUT", Document(_attacker.Uid), _attacker.Bearer, extraHeaders: ["Transfer-Encoding: chunked"]), .. "zz\r\n"u8];
        answers.Add((await RawHttp.SendAsync(_cloud.BaseAddress, misframed)).Text);

        string log = _cloud.Log.AllText;
        // Guards the search below: an empty log would pass it without proving anything, so the log
        // must first show a known uid.
        Assert.Contains(_attacker.Uid, log);
        // Values under 8 characters are dropped because they could match ordinary text by chance.
        // The token's third dot-separated part is searched on its own too, which catches a log
        // line that holds only that piece.
        var secrets = sent.Where(s => s.Length >= 8).Concat(_cloud.SecretTexts()).Append(_attacker.Token.Split('.')[2]).ToList();
        foreach (string secret in secrets)
        {
            Assert.False(log.Contains(secret, StringComparison.Ordinal), $"the log holds a credential: {secret}");
            Assert.DoesNotContain(answers, a => a.Contains(secret, StringComparison.Ordinal));
        }
    }

    private static string Document(string uid) => "/v1/documents/UserData/" + uid;

    private Task<RawReply> Send(string method, string path, string? authorization, string? body = null) =>
        RawHttp.SendAsync(_cloud.BaseAddress, RawHttp.Request(method, path, authorization, body is null ? null : Encoding.UTF8.GetBytes(body)));

    private void AssertRevealsNothing(string answer, string? authorization)
    {
        foreach (string secret in _cloud.SecretTexts().Append(_attacker.Token).Append(_victim.Token))
            Assert.DoesNotContain(secret, answer);
        // Checks the sent credential only if at least 8 characters follow the space. "Bearer abc"
        // gives 10 - 6 = 4 and is skipped; "Bearer 12345678" gives 15 - 6 = 9 and is checked. A
        // null value fails the first pattern.
        if (authorization is { Length: > 8 } && authorization.IndexOf(' ') is var space and > 0 && authorization.Length - space > 8)
            Assert.DoesNotContain(authorization[(space + 1)..], answer);
    }
}
