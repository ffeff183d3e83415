/*
 * Checks that servers sharing one document store can change their signing key one at a time. The
 * first test runs the stage and activate commands against one key file and loads the ring after
 * each step. It then starts three servers, holding the staged, activated and original rings, over
 * the same database file and presents tokens issued by one to another. The second test checks that
 * a refused activation leaves the key file as it was.
 */
using System.Text.RegularExpressions;
using Fathom.Cloud.Auth;
using Fathom.Cloud.Stores;
using Fathom.Cloud.Tests.Support;
using Fathom.Server;
using Xunit;

namespace Fathom.Cloud.Tests.Sharding;

/// <summary>
/// Rotating the signing key under several servers: while they restart one by one, servers with the old
/// ring and servers with the new one serve the same players.
/// </summary>
public sealed partial class StagedKeyRotationTests
{
    private const string Progress = """{"fields": {"TotalCurrency": {"integerValue": "7"}}}""";

    /// <summary>
    /// Runs the command in the test process with captured writers and an empty input, so a command
    /// that reads input meets end of text at once instead of waiting.
    /// </summary>
    private static async Task<(int Code, string Output, string Errors)> RunAsync(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = await ServerCommands.RunAsync(args, output, errors, new StringReader(""), CancellationToken.None);
        return (code, output.ToString(), errors.ToString());
    }

    [Fact]
    public async Task ServersOnTheStagedAndTheActivatedRingAcceptEachOthersTokensWhereAnUnstagedOneCannot()
    {
        using var shared = new TempDirectory();
        string file = shared.File("signing-keys.json");
        var original = SigningKeyRing.Generate();
        original.Save(file);

        var stage = await RunAsync("stage-signing-key", "--signing-keys-file", file);
        // Loaded between the two commands because activation rewrites this same file.
        var staged = SigningKeyRing.Load(file);
        string added = StagedKey().Match(stage.Output).Groups[1].Value;
        var activate = await RunAsync("activate-signing-key", "--signing-keys-file", file, "--key", added);
        var activated = SigningKeyRing.Load(file);

        Assert.Equal((0, 0), (stage.Code, activate.Code));
        // Staging adds the new key but goes on signing with the old one. Activating only switches
        // the signing key: the old key stays in the ring, so tokens it signed still verify.
        Assert.Equal(original.CurrentKeyId, staged.CurrentKeyId);
        Assert.Equal(new[] { original.CurrentKeyId, added }.Order(), staged.KeyIds.Order());
        Assert.Equal(added, activated.CurrentKeyId);
        Assert.Equal(staged.KeyIds.Order(), activated.KeyIds.Order());

        Func<TempDirectory, IDocumentStore> store = d => new SqliteDocumentStore(d.File("documents.db"));
        // Each server opens its own store object on the same documents.db, as separate server
        // processes would.
        await using var before = await CloudHarness.StartAsync(signingKeys: staged, store: store, directory: shared);
        await using var after = await CloudHarness.StartAsync(signingKeys: activated, store: store, directory: shared);
        await using var unstaged = await CloudHarness.StartAsync(signingKeys: original, store: store, directory: shared);
        var oldUser = await before.SignInAsync();
        var newUser = await after.SignInAsync();

        Assert.Equal((original.CurrentKeyId, added), (Tokens.KeyIdOf(oldUser.Token), Tokens.KeyIdOf(newUser.Token)));
        Assert.Equal(200, (await after.PutAsync("UserData", oldUser.Uid, "Bearer " + oldUser.Token, Progress)).Status);
        Assert.Equal(200, (await before.PutAsync("UserData", newUser.Uid, "Bearer " + newUser.Token, Progress)).Status);
        Assert.Equal(200, (await before.GetAsync("UserData", oldUser.Uid, "Bearer " + oldUser.Token)).Status);
        // The original ring has no key with the added id, so this server cannot verify the token.
        // Hence the new key must be staged on every server before it is activated on one.
        Assert.Equal(401, (await unstaged.GetAsync("UserData", newUser.Uid, "Bearer " + newUser.Token)).Status);
    }

    [Fact]
    public async Task ActivatingAKeyThatIsNotInTheRingChangesNothing()
    {
        using var directory = new TempDirectory();
        string file = directory.File("signing-keys.json");
        SigningKeyRing.Generate().Save(file);
        string before = File.ReadAllText(file);

        var (code, _, errors) = await RunAsync("activate-signing-key", "--signing-keys-file", file, "--key", "nosuchkey");

        Assert.Equal(1, code);
        Assert.Contains("no key nosuchkey", errors);
        Assert.Equal(before, File.ReadAllText(file));
    }

    [GeneratedRegex("^Staged key ([A-Za-z0-9_-]+);")]
    private static partial Regex StagedKey();
}
