/*
 * Checks how the client keeps an anonymous sign-in on disk, against a real server. The data
 * directory is the shared state: a second client built on the same directory plays the part of a
 * restarted program and must find the same user there. The tests follow the credentials file
 * through creation, reuse, damage and sign-out.
 */
using Fathom.Cloud.Client;
using Fathom.Cloud.Tests.Support;
using Xunit;

namespace Fathom.Cloud.Tests.Client;

public sealed class ClientAuthTests : IAsyncLifetime
{
    private CloudHarness _cloud = null!;

    public async Task InitializeAsync() => _cloud = await CloudHarness.StartAsync();

    public async Task DisposeAsync() => await _cloud.DisposeAsync();

    /// <summary>
    /// The caller disposes the client; passing the same directory twice is what makes two clients
    /// share a user.
    /// </summary>
    private CloudClient NewClient(string dataDirectory) =>
        new(new CloudClientOptions { BaseAddress = _cloud.BaseAddress, DataDirectory = dataDirectory });

    [Fact]
    public async Task SignInIsKeptInAnOwnerOnlyFileAndASecondClientIsTheSameUser()
    {
        string data = _cloud.Directory.File("device");
        using var first = NewClient(data);
        Assert.Equal(DependencyStatus.Available, await first.CheckAndFixDependenciesAsync());
        Assert.Null(first.Auth.CurrentUser);

        var user = await first.Auth.SignInAnonymouslyAsync();
        Assert.Equal("", user.DisplayName);
        Assert.Equal(user, first.Auth.CurrentUser);
        Assert.Equal(FileModes.OwnerReadWrite, FileModes.Of(first.Auth.CredentialsPath));
        // The credentials file must be the sole file left, so a temporary file from writing it
        // would fail here.
        Assert.Equal([first.Auth.CredentialsPath], Directory.GetFiles(data));
        await first.Database.Document("UserData", user.UserId).SetAsync(new StatsRecord { TotalCurrency = 321 });

        // Signing in again with a user present must not abandon that user's progress.
        Assert.Equal(user, await first.Auth.SignInAnonymouslyAsync());

        using var second = NewClient(data);
        // No sign-in has been made on this client, so the user can only have come from the file.
        // The read below then shows that the stored token still works too.
        Assert.Equal(user, second.Auth.CurrentUser);
        Assert.Null(second.Auth.CredentialsProblem);
        Assert.Equal(321, (await second.Database.Document("UserData", user.UserId).GetSnapshotAsync()).ConvertTo<StatsRecord>()!.TotalCurrency);
    }

    /// <summary>
    /// The rows fail at different depths: not JSON, JSON without the fields, a user id that would
    /// leave its path, and a token without dots.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{}")]
    [InlineData("""{"Uid": "../escape", "DisplayName": "", "Token": "a.b.c"}""")]
    [InlineData("""{"Uid": "abc", "DisplayName": "", "Token": "no-dots"}""")]
    public async Task UnusableCredentialsAreSetAsideWithAReasonAndANewSignInWorks(string garbage)
    {
        string data = _cloud.Directory.File("device-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        // The name is spelled out because the file must exist before there is a client to ask for
        // CredentialsPath.
        string path = Path.Combine(data, "cloud-user.json");
        File.WriteAllText(path, garbage);

        using var client = NewClient(data);
        Assert.Null(client.Auth.CurrentUser);
        Assert.Contains(path, client.Auth.CredentialsProblem);
        // The damaged file is renamed rather than deleted, with its content intact; the wildcard
        // leaves the suffix open.
        string keptAs = Assert.Single(Directory.GetFiles(data, "cloud-user.json.unreadable-*"));
        Assert.Equal(garbage, File.ReadAllText(keptAs));

        var user = await client.Auth.SignInAnonymouslyAsync();
        Assert.Null(client.Auth.CredentialsProblem);
        using var again = NewClient(data);
        Assert.Equal(user, again.Auth.CurrentUser);
    }

    [Fact]
    public async Task SignOutForgetsTheUserAndWithoutOneDocumentsAreRefused()
    {
        using var client = NewClient(_cloud.Directory.File("signout"));
        var user = await client.Auth.SignInAnonymouslyAsync();
        client.Auth.SignOut();

        Assert.Null(client.Auth.CurrentUser);
        Assert.False(File.Exists(client.Auth.CredentialsPath));
        // A null StatusCode means no server answer was involved, and not transient tells the
        // caller that retrying without a sign-in is pointless.
        var error = await Assert.ThrowsAsync<CloudException>(() => client.Database.Document("UserData", user.UserId).GetSnapshotAsync());
        Assert.False(error.IsTransient);
        Assert.Null(error.StatusCode);
        // After a sign-out the next sign-in creates a new user, whereas signing in with a user
        // present returns that same user.
        Assert.NotEqual(user.UserId, (await client.Auth.SignInAnonymouslyAsync()).UserId);
    }
}
