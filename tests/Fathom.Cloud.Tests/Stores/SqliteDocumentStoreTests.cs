/*
 * Runs the shared store contract on SQLite and adds tests of the database file. These open a store
 * on a known path, dispose it and open the file again, so they see what was really written to disk
 * and not what one store object remembers.
 */
using Fathom.Cloud.Stores;
using Fathom.Cloud.Tests.Support;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Fathom.Cloud.Tests.Stores;

public sealed class SqliteDocumentStoreTests : DocumentStoreContract
{
    protected override Task<StoreLease> OpenAsync() => StoreLease.SqliteAsync("nested/documents.db");

    [Fact]
    public async Task TheFileIsInWalModeAndKeepsDocumentsAcrossReopening()
    {
        using var directory = new TempDirectory();
        string path = directory.File("documents.db");
        await using (var store = new SqliteDocumentStore(path))
        {
            await store.InitializeAsync();
            await store.PutAsync(new DocumentKey("UserData", "u"), """{"a":{"booleanValue":true}}""");
        }

        await using (var reopened = new SqliteDocumentStore(path))
        {
            await reopened.InitializeAsync();
            Assert.Equal("""{"a":{"booleanValue":true}}""", await reopened.GetAsync(new DocumentKey("UserData", "u")));
        }

        // The WAL setting is kept in the file, so an independent connection can see it. Pooling is
        // off so that disposing the connection releases the file before the directory is deleted.
        await using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", await command.ExecuteScalarAsync() as string);
    }

    [Fact]
    public async Task WritesSentTogetherAreAllKeptAndABadOneFailsAlone()
    {
        using var directory = new TempDirectory();
        string path = directory.File("documents.db");
        var keys = Enumerable.Range(0, 64).Select(i => new DocumentKey("UserData", $"u{i}")).ToArray();
        string Body(int i) => "{\"n\":{\"integerValue\":\"" + i + "\"}}";
        const int bad = 20;
        await using (var store = new SqliteDocumentStore(path))
        {
            // ToArray starts all 64 writes before any is awaited; a lazy sequence would not queue
            // them together.
            await store.InitializeAsync();
            // Queued at once, so they share transactions; the bad one has no body.
            var writes = keys.Select((key, i) => store.PutAsync(key, i == bad ? null! : Body(i))).ToArray();
            // Only the write without a body may fail. The next line then requires the other 63 to
            // complete, even those sharing a transaction with it.
            await Assert.ThrowsAsync<InvalidOperationException>(() => writes[bad]);
            await Task.WhenAll(writes.Where((_, i) => i != bad));
        }

        await using var reopened = new SqliteDocumentStore(path);
        await reopened.InitializeAsync();
        // Document u20 must be absent and every other one must hold its own number.
        for (int i = 0; i < keys.Length; i++)
            Assert.Equal(i == bad ? null : Body(i), await reopened.GetAsync(keys[i]));
    }
}
