/*
 * Checks who may read, write and delete which document, as a table of caller, method, collection,
 * id and expected status. xUnit makes a new instance for each row, so InitializeAsync gives each
 * row its own server with two signed-in users, a and b. The test stores a known document as admin,
 * sends the row's request with the header that Authorization builds for the caller, and reads the
 * document back as admin to see whether it changed.
 */
using Fathom.Cloud.Tests.Support;
using Xunit;

namespace Fathom.Cloud.Tests.Server;

public sealed class AccessRuleTests : IAsyncLifetime
{
    private const string Known = """{"fields": {"marker": {"stringValue": "before"}}}""";
    private CloudHarness _cloud = null!;
    private (string Uid, string Token) _a;
    private (string Uid, string Token) _b;

    public async Task InitializeAsync()
    {
        _cloud = await CloudHarness.StartAsync();
        _a = await _cloud.SignInAsync();
        _b = await _cloud.SignInAsync();
    }

    public async Task DisposeAsync() => await _cloud.DisposeAsync();

    /// <summary>
    /// The table is static and built before any user signs in, so it holds the labels a and b
    /// instead of real uids. A caller without a valid credential gets 401, and a recognised one
    /// that may not touch the document gets 403.
    /// </summary>
    public static TheoryData<string, string, string, string, int> Cases => new()
    {
        { "a", "GET", "UserData", "a", 200 },
        { "a", "PUT", "UserData", "a", 200 },
        { "a", "DELETE", "UserData", "a", 204 },
        { "a", "GET", "UserData", "b", 403 },
        { "a", "PUT", "UserData", "b", 403 },
        { "a", "DELETE", "UserData", "b", 403 },
        { "a", "GET", "GameConfig", "Game Settings", 200 },
        { "a", "GET", "GameConfig", "Default Stats", 200 },
        { "a", "PUT", "GameConfig", "Game Settings", 403 },
        { "a", "DELETE", "GameConfig", "Game Settings", 403 },
        { "a", "GET", "Test", "0", 403 },
        { "a", "PUT", "Test", "0", 403 },
        { "a", "GET", "Players", "a", 403 },
        { "admin", "GET", "UserData", "a", 200 },
        { "admin", "PUT", "UserData", "b", 200 },
        { "admin", "PUT", "GameConfig", "Game Settings", 200 },
        { "admin", "PUT", "Test", "0", 200 },
        { "admin", "DELETE", "Test", "0", 204 },
        { "none", "GET", "UserData", "a", 401 },
        { "none", "PUT", "UserData", "a", 401 },
        { "none", "GET", "GameConfig", "Game Settings", 401 },
        { "garbage", "GET", "UserData", "a", 401 },
        { "emptyBearer", "GET", "UserData", "a", 401 },
        { "basic", "GET", "UserData", "a", 401 },
        { "wrongAdmin", "PUT", "GameConfig", "Game Settings", 401 },
        { "tampered", "PUT", "UserData", "b", 401 },
        { "foreignKey", "DELETE", "UserData", "a", 401 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task CallerGetsItsStatusAndRefusalsChangeNothing(string caller, string method, string collection, string id, int expected)
    {
        // Only the labels are replaced; "Game Settings" and "0" pass through. In the Players row
        // the id becomes user a's own uid, so its 403 shows that owning the id gives no access
        // outside UserData.
        string target = id switch { "a" => _a.Uid, "b" => _b.Uid, _ => id };
        // The document must exist before the row's request: without it a permitted GET would
        // answer 404, and a refused DELETE could not be told from one that worked.
        Assert.Equal(200, (await _cloud.PutAsync(collection, target, _cloud.AdminAuthorization, Known)).Status);

        string body = """{"fields": {"marker": {"stringValue": "after"}}}""";
        var reply = await _cloud.SendAsync(new HttpMethod(method), CloudHarness.DocumentPath(collection, target), Authorization(caller), method == "PUT" ? body : null);

        Assert.Equal(expected, reply.Status);
        Assert.Equal(CloudHarness.Start, reply.Date);
        // Read as admin because the caller under test may not be allowed to read the document.
        var after = await _cloud.GetAsync(collection, target, _cloud.AdminAuthorization);
        // A permitted GET matches none of these branches, as its status and date have been checked
        // already.
        if (expected >= 400)
            ServerScenarios.AssertJsonEqual(Known, after.Body);
        else if (method == "PUT")
            ServerScenarios.AssertJsonEqual(body, after.Body);
        else if (method == "DELETE")
            Assert.Equal(404, after.Status);
    }

    /// <summary>
    /// The bad credentials each fail in their own way: "basic" sends the right admin key under the
    /// wrong scheme, "tampered" puts b's uid into a's token, and "foreignKey" names the key id of
    /// a's token but is signed with another key. An unknown label throws, so a mistyped row cannot
    /// pass as an expected 401.
    /// </summary>
    private string? Authorization(string caller) => caller switch
    {
        "a" => "Bearer " + _a.Token,
        "admin" => _cloud.AdminAuthorization,
        "none" => null,
        "garbage" => "Bearer not-a-token",
        "emptyBearer" => "Bearer ",
        "basic" => "Basic " + _cloud.AdminKeyText,
        "wrongAdmin" => "Admin " + new string('x', 43),
        "tampered" => "Bearer " + Tokens.WithUid(_a.Token, _b.Uid),
        "foreignKey" => "Bearer " + Tokens.SignedWithForeignKey(Tokens.KeyIdOf(_a.Token), _a.Uid),
        _ => throw new ArgumentOutOfRangeException(nameof(caller)),
    };
}
