/*
 * Checks that signing keys can be replaced without shutting out players who hold older tokens, and
 * that a bad key file is refused with a reason. The rotation test runs three servers in turn on
 * one documents.db and changes only the key ring between them, so whether the old token is
 * accepted depends on the ring alone. The key file theory needs no server and only calls
 * SigningKeyRing.Load.
 */
using Fathom.Cloud.Auth;
using Fathom.Cloud.Stores;
using Fathom.Cloud.Tests.Support;
using Xunit;

namespace Fathom.Cloud.Tests.Server;

public sealed class KeyRotationTests
{
    private const string Progress = """{"fields": {"TotalCurrency": {"integerValue": "1234"}}}""";

    [Fact]
    public async Task RotatedRingStillVerifiesOldTokensAndSignsNewOnesWithTheNewKey()
    {
        using var directory = new TempDirectory();
        string keyFile = directory.File("signing-keys.json");
        var first = SigningKeyRing.Generate();
        // The ring is saved and loaded again instead of being passed on directly, so the file
        // format is tested along with the keys.
        first.Save(keyFile);
        (string Uid, string Token) old;

        await using (var cloud = await StartAsync(directory, SigningKeyRing.Load(keyFile)))
        {
            old = await cloud.SignInAsync();
            Assert.Equal(200, (await cloud.PutAsync("UserData", old.Uid, "Bearer " + old.Token, Progress)).Status);
        }

        // Rotate returns another ring and leaves first as it was, which lets the assertions below
        // compare the old current key id with the new one.
        first.Rotate().Save(keyFile);
        var rotated = SigningKeyRing.Load(keyFile);
        Assert.NotEqual(first.CurrentKeyId, rotated.CurrentKeyId);
        Assert.Contains(first.CurrentKeyId, rotated.KeyIds);

        await using (var cloud = await StartAsync(directory, rotated))
        {
            var stillThere = await cloud.GetAsync("UserData", old.Uid, "Bearer " + old.Token);
            Assert.Equal(200, stillThere.Status);
            ServerScenarios.AssertJsonEqual(Progress, stillThere.Body);

            var fresh = await cloud.SignInAsync();
            Assert.Equal(Tokens.KeyIdOf(old.Token), first.CurrentKeyId);
            Assert.Equal(rotated.CurrentKeyId, Tokens.KeyIdOf(fresh.Token));
            // A 404 and not a 401: the new token is accepted, but this user has stored nothing
            // yet.
            Assert.Equal(404, (await cloud.GetAsync("UserData", fresh.Uid, "Bearer " + fresh.Token)).Status);
        }

        // Dropping a key from the ring is how a leaked key is revoked.
        await using (var cloud = await StartAsync(directory, SigningKeyRing.Generate()))
            Assert.Equal(401, (await cloud.GetAsync("UserData", old.Uid, "Bearer " + old.Token)).Status);
    }

    /// <summary>
    /// Each row pairs a file's content with a piece of the expected message. In the second,
    /// currentKeyId names k2 while the ring holds only k1; in the third it is absent. Text that is
    /// not JSON must also surface as InvalidDataException, because Assert.Throws accepts that exact
    /// type only.
    /// </summary>
    [Theory]
    [InlineData("""{"currentKeyId": "k1", "keys": [{"id": "k1", "secret": "c2hvcnQ="}]}""", "at least 32")]
    [InlineData("""{"currentKeyId": "k2", "keys": [{"id": "k1", "secret": "AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA="}]}""", "not in the ring")]
    [InlineData("""{"keys": []}""", "currentKeyId")]
    [InlineData("""{"currentKeyId": "k1", "keys": [{"id": "k1", "secret": "***"}]}""", "not base64")]
    [InlineData("not json", "not valid JSON")]
    public void BadKeyFileIsRefusedWithAReason(string content, string reason)
    {
        using var directory = new TempDirectory();
        File.WriteAllText(directory.File("keys.json"), content);
        var error = Assert.Throws<InvalidDataException>(() => SigningKeyRing.Load(directory.File("keys.json")));
        Assert.Contains(reason, error.Message);
    }

    /// <summary>
    /// Opens the same documents.db on each call, so what was stored under one ring is there for the
    /// server that runs with the next.
    /// </summary>
    private static Task<CloudHarness> StartAsync(TempDirectory directory, SigningKeyRing keys) =>
        CloudHarness.StartAsync(signingKeys: keys, store: d => new SqliteDocumentStore(d.File("documents.db")), directory: directory);
}
