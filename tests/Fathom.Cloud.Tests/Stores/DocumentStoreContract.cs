/*
 * Holds the tests that each kind of document store must pass, and the lease that hands a test its
 * store. A derived class supplies OpenAsync, and every test opens its own lease, works through
 * lease.Store and disposes the lease at the end. The tests cover exact round trips, conditional
 * writes by body and by tag, key separation, number formatting and concurrent writers. StoreLease
 * pairs an initialised store with the cleanup for whatever lies beneath it, a temporary directory
 * or a PostgreSQL schema.
 */
using Fathom.Cloud.Stores;
using Fathom.Cloud.Tests.Support;
using Xunit;

namespace Fathom.Cloud.Tests.Stores;

/// <summary>What every store must do; run once per store kind.</summary>
public abstract class DocumentStoreContract
{
    /// <summary>
    /// At each level the member names are in both alphabetical and length order ("a", "bb", "ccc")
    /// and there is no spacing, so a store that sorts members either way can still return this
    /// exact text.
    /// </summary>
    private const string Canonical = """{"a":{"integerValue":"1"},"bb":{"mapValue":{"fields":{"x":{"doubleValue":1.5},"yy":{"arrayValue":{"values":[{"stringValue":"Game Settings"},{"nullValue":null}]}}}}},"ccc":{"timestampValue":"2024-01-01T00:00:00Z"}}""";

    /// <summary>
    /// Must return an empty store on each call: the tests reuse ids such as player1 and rely on
    /// them being absent at first. The caller disposes the lease.
    /// </summary>
    protected abstract Task<StoreLease> OpenAsync();

    [SkippableFact]
    public async Task MissingDocumentReadsAsNullAndPutsRoundTripExactly()
    {
        await using var lease = await OpenAsync();
        var store = lease.Store;
        var key = new DocumentKey("UserData", "player1");

        Assert.Null(await store.GetAsync(key));
        await store.PutAsync(key, Canonical);
        Assert.Equal(Canonical, await store.GetAsync(key));

        // A put replaces the whole document and does not merge: "bb" and "ccc" from the first body
        // must be gone.
        await store.PutAsync(key, """{"a":{"integerValue":"2"}}""");
        Assert.Equal("""{"a":{"integerValue":"2"}}""", await store.GetAsync(key));
    }

    [SkippableFact]
    public async Task PutIfAbsentNeverOverwritesAndDeleteReportsWhatItRemoved()
    {
        await using var lease = await OpenAsync();
        var store = lease.Store;
        var key = new DocumentKey("GameConfig", "Game Settings");

        Assert.True(await store.PutIfAbsentAsync(key, """{"v":{"integerValue":"1"}}"""));
        Assert.False(await store.PutIfAbsentAsync(key, """{"v":{"integerValue":"2"}}"""));
        Assert.Equal("""{"v":{"integerValue":"1"}}""", await store.GetAsync(key));

        Assert.True(await store.DeleteAsync(key));
        Assert.False(await store.DeleteAsync(key));
        Assert.Null(await store.GetAsync(key));
    }

    [SkippableFact]
    public async Task ReplaceIfSwapsOnlyTheExpectedBodyAndOneOfManyRacersWins()
    {
        await using var lease = await OpenAsync();
        var store = lease.Store;
        var key = new DocumentKey("UserData", "player1");
        const string v1 = """{"n":{"integerValue":"1"}}""";

        // With nothing stored there is no body to match, so the swap is refused and must not
        // create the document.
        Assert.False(await store.ReplaceIfAsync(key, v1, Canonical));
        Assert.Null(await store.GetAsync(key));

        await store.PutAsync(key, v1);
        Assert.False(await store.ReplaceIfAsync(key, """{"n":{"integerValue":"0"}}""", Canonical));
        Assert.Equal(v1, await store.GetAsync(key));
        Assert.True(await store.ReplaceIfAsync(key, v1, Canonical));
        Assert.Equal(Canonical, await store.GetAsync(key));

        // Sixteen writers that all read the same version: exactly one lands.
        var won = await Task.WhenAll(Enumerable.Range(0, 16).Select(i =>
            store.ReplaceIfAsync(key, Canonical, $$$"""{"n":{"integerValue":"{{{i + 10}}}"}}""")));
        // The first swap to land changes the stored body, so Canonical no longer matches for the
        // other fifteen. Each writer sends its index plus 10, which lets the stored text be
        // checked against the reported winner: if writer 3 wins, the document holds "13".
        Assert.Single(won, w => w);
        Assert.Equal($$$"""{"n":{"integerValue":"{{{Array.IndexOf(won, true) + 10}}}"}}""", await store.GetAsync(key));
    }

    /// <summary>
    /// The last row is a repeated save: its tag names v0, but the store already holds the very body
    /// being sent, so the write counts as landed. The third row has the same stale tag with a
    /// different stored body and is refused. The first row shows that a tag cannot create a
    /// document.
    /// </summary>
    [SkippableTheory]
    // stored before, the version the tag names, the body sent; whether it lands, and what is stored after
    [InlineData(null, "v1", "new", false, null)]
    [InlineData("v1", "v1", "new", true, "new")]
    [InlineData("v1", "v0", "new", false, "v1")]
    [InlineData("new", "v0", "new", true, "new")]
    public async Task ReplaceIfTagLandsOnlyOnTheTaggedVersionOrTheSameBody(string? before, string tagged, string sent, bool lands, string? after)
    {
        static string Body(string name) => "{\"v\":{\"stringValue\":\"" + name + "\"}}";
        await using var lease = await OpenAsync();
        var store = lease.Store;
        var key = new DocumentKey("UserData", "player1");
        if (before is not null)
            await store.PutAsync(key, Body(before));

        // A tag is computed from the body text alone, so the test can name version v0 although it
        // was never stored.
        Assert.Equal(lands, await store.ReplaceIfTagAsync(key, Fathom.Cloud.Http.EntityTags.Of(Body(tagged)), Body(sent)));
        Assert.Equal(after is null ? null : Body(after), await store.GetAsync(key));
    }

    [SkippableFact]
    public async Task KeysWithTheSameIdInOtherCollectionsAreSeparateDocuments()
    {
        await using var lease = await OpenAsync();
        var store = lease.Store;
        // Covers the same id in another collection, another id in the same collection, and the
        // first key's parts swapped in spirit (x, UserData), which would collide if a store joined
        // the parts without regard to order.
        var keys = new[] { new DocumentKey("UserData", "x"), new DocumentKey("GameConfig", "x"), new DocumentKey("UserData", "y"), new DocumentKey("x", "UserData") };
        for (int i = 0; i < keys.Length; i++)
            await store.PutAsync(keys[i], $$$"""{"n":{"integerValue":"{{{i}}}"}}""");
        await store.DeleteAsync(keys[0]);

        Assert.Null(await store.GetAsync(keys[0]));
        for (int i = 1; i < keys.Length; i++)
            Assert.Equal($$$"""{"n":{"integerValue":"{{{i}}}"}}""", await store.GetAsync(keys[i]));
    }

    /// <summary>Doubles a decimal store prints in another notation than .NET does: tiny, huge, signed zero, the extremes.</summary>
    public static readonly double[] AwkwardDoubles =
    [
        1e-5, 9.99e-5, 1e-4, 1.25e-7, 1e-300, double.Epsilon, 1e20, 1e21, 1.5e21, 2.5e300, double.MaxValue, -double.MaxValue,
        -0.0, 0.0, 0.1, -123.456, 1.0 / 3, 12345678901234567890.0, -7e-310,
    ];

    /// <summary>
    /// Writes each value with the client's own JSON writer and compares text before numbers,
    /// because conditional saves match on the stored text: a number that is equal but spelled
    /// differently would make a later save fail.
    /// </summary>
    [SkippableFact]
    public async Task AwkwardDoublesComeBackInTheTextTheyWereWrittenIn()
    {
        await using var lease = await OpenAsync();
        var store = lease.Store;
        for (int i = 0; i < AwkwardDoubles.Length; i++)
        {
            double value = AwkwardDoubles[i];
            var key = new DocumentKey("UserData", $"doubles{i}");
            // The value is stored both as a field and inside a list, so a store that rewrites
            // numbers has to treat nested ones correctly too.
            string written = System.Text.Encoding.UTF8.GetString(Fathom.Cloud.Client.Values.TypedJson.WriteFields(
                new Dictionary<string, object?> { ["v"] = value, ["list"] = new List<object?> { value, 1L } }));

            Assert.True(await store.PutIfAbsentAsync(key, written));
            string? read = await store.GetAsync(key);
            Assert.True(written == read, $"{value:R} was written as {written} and read back as {read}");
            // A save naming the version it read finds that very version.
            Assert.True(await store.ReplaceIfAsync(key, read!, written), $"{value:R}: the stored text does not match itself");
            var fields = Fathom.Cloud.Client.Values.TypedJson.ReadDocument(System.Text.Encoding.UTF8.GetBytes("{\"fields\":" + read + "}"));
            // The type check matters for whole numbers such as 0.0, which must come back as a
            // double and not as a long.
            Assert.Equal(value, Assert.IsType<double>(fields["v"]));
        }
    }

    [SkippableFact]
    public async Task ConcurrentWritersToDifferentDocumentsAllLand()
    {
        await using var lease = await OpenAsync();
        var store = lease.Store;
        await store.InitializeAsync(); // a second initialisation is harmless

        // Makes 160 puts over 32 documents. Each writer awaits its own put before the next round,
        // so its last one, round 4, must be what remains, however the writers interleave.
        await Task.WhenAll(Enumerable.Range(0, 32).Select(async i =>
        {
            var key = new DocumentKey("UserData", $"user{i}");
            for (int round = 0; round < 5; round++)
            {
                await store.GetAsync(key);
                await store.PutAsync(key, $$$"""{"round":{"integerValue":"{{{round}}}"}}""");
            }
        }));

        for (int i = 0; i < 32; i++)
            Assert.Equal("""{"round":{"integerValue":"4"}}""", await store.GetAsync(new DocumentKey("UserData", $"user{i}")));
    }
}

/// <summary>An initialised store and whatever must be cleaned up after it.</summary>
public sealed class StoreLease(IDocumentStore store, Func<ValueTask> cleanup) : IAsyncDisposable
{
    public IDocumentStore Store { get; } = store;

    /// <summary>A fresh SQLite store in a temporary directory, removed afterwards.</summary>
    public static async Task<StoreLease> SqliteAsync(string fileName = "documents.db")
    {
        var directory = new TempDirectory();
        var store = new SqliteDocumentStore(directory.File(fileName));
        await store.InitializeAsync();
        return new StoreLease(store, () =>
        {
            directory.Dispose();
            return ValueTask.CompletedTask;
        });
    }

    /// <summary>A fresh PostgreSQL database with the store in it; skips the test without FATHOM_TEST_POSTGRES.</summary>
    public static async Task<StoreLease> PostgresAsync()
    {
        // This creates a new schema, reached through the connection string, in an existing
        // database. A skip is thrown from here, before there is a store or lease to clean up.
        var database = await PostgresTestDatabase.CreateOrSkipAsync();
        var store = new PostgresDocumentStore(database.ConnectionString);
        await store.InitializeAsync();
        return new StoreLease(store, database.DisposeAsync);
    }

    public async ValueTask DisposeAsync()
    {
        // The store must close first, because the cleanup deletes the directory or drops the
        // schema that it is using.
        await Store.DisposeAsync();
        await cleanup();
    }
}
