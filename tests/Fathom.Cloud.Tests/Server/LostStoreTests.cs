/*
 * Lets a server run once so that its store, keys and marker file exist, damages one of them and
 * starts it again on the same files. ServeOnePlayerAsync prepares the embedded server's folder,
 * Lose does the damage that a row names, and Snapshot records the files around the store before
 * and after the refused start. The command line server goes through ServeUntilListeningAsync,
 * which runs serve just long enough to learn whether it starts. In both cases the server has
 * stopped before its files are touched.
 */
using Fathom.Cloud.Client;
using Fathom.Cloud.Stores;
using Fathom.Cloud.Tests.Support;
using Fathom.Server;
using Xunit;

namespace Fathom.Cloud.Tests.Server;

/// <summary>
/// A server that has served players and comes back to find its data or its keys gone refuses to start, says
/// what is missing and changes nothing, rather than seeding an empty store or making new keys; an operator may
/// begin anew with --initialize.
/// </summary>
public sealed class LostStoreTests
{
    /// <summary>
    /// The loss text is used twice: Lose switches on the whole of it, and its first word decides
    /// which file the refusal must name. A text without a case in Lose would damage nothing, so the
    /// start would succeed and the test would fail.
    /// </summary>
    [Theory]
    [InlineData("documents.db deleted", "lost")]
    [InlineData("documents.db emptied", "lost")]
    [InlineData("another store", "not the one")]
    [InlineData("signing-keys.json deleted", "missing")]
    [InlineData("signing-keys.json emptied", "empty")]
    public async Task TheEmbeddedServerRefusesAStoreOrKeysThatLostTheirData(string loss, string said)
    {
        using var data = new TempDirectory();
        string folder = await ServeOnePlayerAsync(data.Path);
        Lose(loss, folder);
        var before = Snapshot(folder);

        var refusal = await Assert.ThrowsAnyAsync<Exception>(() => EmbeddedCloud.StartAsync(data.Path, RepoPaths.CloudAssets));

        // ThrowsAnyAsync lets any exception through, so this narrows it to the two expected types
        // and prints the whole exception if another one came.
        Assert.True(refusal is StoreIdentityException or InvalidDataException, refusal.ToString());
        Assert.Contains(said, refusal.Message);
        // For "signing-keys.json emptied" the first word is the key file, so the message must name
        // that file. For "documents.db deleted" and "another store" it is not, so the message must
        // name the marker file.
        Assert.Contains(loss.Split(' ')[0] is "signing-keys.json" ? "signing-keys.json" : StoreIdentity.MarkerFileName, refusal.Message);
        // Catches a start that writes new keys or a new marker before it refuses, since a changed,
        // added or removed file makes the two dictionaries differ.
        Assert.Equal(before, Snapshot(folder));
    }

    [Fact]
    public async Task AFirstStartAndARestartOnTheSameStoreStartAsBefore()
    {
        using var data = new TempDirectory();
        string folder = await ServeOnePlayerAsync(data.Path);
        string marker = File.ReadAllText(Path.Combine(folder, StoreIdentity.MarkerFileName));

        // The body is empty because starting without an exception is the check. Disposal stops the
        // server before the marker is read again.
        await using (await EmbeddedCloud.StartAsync(data.Path, RepoPaths.CloudAssets))
        {
        }

        Assert.Equal(marker, File.ReadAllText(Path.Combine(folder, StoreIdentity.MarkerFileName)));
    }

    [Fact]
    public async Task ServeRefusesAnEmptiedStoreUntilToldToInitialize()
    {
        using var directory = new TempDirectory();
        string keys = directory.File("admin.key");
        string store = "sqlite:" + directory.File("documents.db");
        Assert.Equal(0, await ServerCommands.RunAsync(["init-keys", "--admin-key-file", keys], TextWriter.Null, TextWriter.Null, TextReader.Null, CancellationToken.None));
        Assert.Equal(0, (await ServeUntilListeningAsync(store, keys)).Code);
        // SQLite opens a zero-length file as a new, empty database, so opening it raises no error
        // and the refusal has to come from the server's own check.
        File.WriteAllBytes(directory.File("documents.db"), []);

        // The order of these three runs matters: the first must fail on the emptied store, the
        // second accepts it because of the flag, and the third shows that the flag is not needed
        // again.
        var refused = await ServeUntilListeningAsync(store, keys);
        var initialized = await ServeUntilListeningAsync(store, keys, "--initialize");
        var again = await ServeUntilListeningAsync(store, keys);

        Assert.Equal(1, refused.Code);
        Assert.Contains("--initialize", refused.Errors);
        Assert.Equal((0, 0), (initialized.Code, again.Code));
        Assert.Contains("Listening on", again.Output);
    }

    /// <summary>Runs serve until it listens (then stops it) or fails.</summary>
    private static async Task<(int Code, string Output, string Errors)> ServeUntilListeningAsync(string store, string keys, params string[] more)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        using var stop = new CancellationTokenSource();
        // Not awaited here, because serve keeps running until stop is cancelled. Port 0 lets the
        // system choose a free port, so runs do not collide.
        var running = ServerCommands.RunAsync(["serve", "--store", store, "--admin-key-file", keys, "--urls", "http://127.0.0.1:0", .. more], output, errors, TextReader.Null, stop.Token);
        // The wait ends when serve returns by itself, which is how a refusal shows, when it
        // reports that it listens, or after 20 seconds.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!running.IsCompleted && !output.ToString().Contains("Listening on", StringComparison.Ordinal) && DateTime.UtcNow < deadline)
            await Task.Delay(20);
        // Cancelling is the normal way to end serve, and the tests expect code 0 from it. If serve
        // has already failed, cancelling changes nothing and its own exit code is returned.
        await stop.CancelAsync();
        int code = await running;
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>Starts the embedded server, signs one player in and saves their progress; answers the server's folder.</summary>
    private static async Task<string> ServeOnePlayerAsync(string dataDirectory)
    {
        // The client and then the server are disposed before the returned task completes, so the
        // caller can damage the files in the folder straight away.
        await using var cloud = await EmbeddedCloud.StartAsync(dataDirectory, RepoPaths.CloudAssets);
        using var client = new CloudClient(new CloudClientOptions { BaseAddress = cloud.BaseAddress, DataDirectory = dataDirectory });
        string uid = (await client.Auth.SignInAnonymouslyAsync()).UserId;
        await client.Database.Document("UserData", uid).SetAsync(new Dictionary<string, object?> { ["TotalCurrency"] = 700L });
        return cloud.Folder;
    }

    private static void Lose(string loss, string folder)
    {
        switch (loss)
        {
            case "documents.db deleted":
                // The pattern also takes SQLite's side files, such as documents.db-wal, which
                // could otherwise still hold data from the deleted store.
                foreach (string file in Directory.GetFiles(folder, "documents.db*"))
                    File.Delete(file);
                break;
            case "documents.db emptied":
                // The hyphen limits this to the side files; the database file itself stays and is
                // cut to zero bytes below.
                foreach (string file in Directory.GetFiles(folder, "documents.db-*"))
                    File.Delete(file);
                File.WriteAllBytes(Path.Combine(folder, "documents.db"), []);
                break;
            case "another store":
                // The store is left alone and the marker is given another id, so the two no longer
                // match, just as if a different store had been put in place.
                File.WriteAllText(Path.Combine(folder, StoreIdentity.MarkerFileName), """{"storeId":"0123456789abcdef0123456789abcdef"}""");
                break;
            case "signing-keys.json deleted":
                File.Delete(Path.Combine(folder, "signing-keys.json"));
                break;
            case "signing-keys.json emptied":
                // An empty key file is a case of its own: the file exists, so the refusal must say
                // that it is empty and not that it is missing.
                File.WriteAllBytes(Path.Combine(folder, "signing-keys.json"), []);
                break;
        }
    }

    /// <summary>The keys and the marker, byte for byte (the store file itself is SQLite's to open).</summary>
    private static Dictionary<string, string> Snapshot(string folder) =>
        Directory.GetFiles(folder).Where(f => !Path.GetFileName(f).StartsWith("documents.db", StringComparison.Ordinal))
            .ToDictionary(f => Path.GetFileName(f)!, f => Convert.ToBase64String(File.ReadAllBytes(f)));
}
