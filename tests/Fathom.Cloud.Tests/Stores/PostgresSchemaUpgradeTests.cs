/*
 * Checks that documents written under schema version 2 stay readable, with the same tags, once the
 * database is migrated. The first test builds a version 2 schema, fills it by SQL, migrates it and
 * then uses the store on it. The second starts from a current schema and calls the older write
 * function, which leaves rows without stored text or tag. Both compare against Canonical, the text
 * and tag source that clients see for the Jsonb body.
 */
using Fathom.Cloud.Http;
using Fathom.Cloud.Stores;
using Fathom.Cloud.Tests.Support;
using Npgsql;
using Xunit;

namespace Fathom.Cloud.Tests.Stores;

/// <summary>A version 2 database with documents, migrated in place; skipped (not passed) without FATHOM_TEST_POSTGRES.</summary>
public sealed class PostgresSchemaUpgradeTests
{
    // Stored by jsonb in its own order and spacing; reads have always answered the sorted, compact, escaped text.
    private const string Jsonb = """{"zz": {"integerValue": "2"}, "a": {"mapValue": {"fields": {"y": {"nullValue": null}, "x": {"stringValue": "é"}}}}}""";
    private const string Canonical = """{"a":{"mapValue":{"fields":{"x":{"stringValue":"\u00E9"},"y":{"nullValue":null}}}},"zz":{"integerValue":"2"}}""";
    private const string Next = """{"zz":{"integerValue":"3"}}""";

    [SkippableFact]
    public async Task DocumentsKeepTheirTagsAndTakeConditionalWrites()
    {
        await using var database = await PostgresTestDatabase.CreateOrSkipAsync();
        await MakeVersionTwoAsync(database.ConnectionString);
        await ExecuteAsync(database.ConnectionString, $"""
            INSERT INTO documents (owner_key, collection, id, body)
            SELECT 'p' || n, 'UserData', 'p' || n, '{Jsonb}'::jsonb FROM generate_series(1, 1201) n
            """);

        var result = await PostgresMigration.MigrateAsync(database.ConnectionString, PostgresLayout.Single);
        Assert.Equal((new PostgresSchemaState(PostgresLayout.Single, 2), PostgresMigration.Version), (result.Before, result.After.Version));
        // Pins the current version, so raising it fails here and calls for another look at this
        // upgrade.
        Assert.Equal(3, PostgresMigration.Version);
        // Counts only rows whose text and tag both equal what .NET computes, so a single row
        // missed or spelled differently by the migration lowers the count.
        Assert.Equal(1201L, await ScalarAsync(database.ConnectionString,
            $"SELECT count(*) FROM documents WHERE fields = '{Canonical}' AND etag = '{EntityTags.Of(Canonical)}'"));

        await using var store = new PostgresDocumentStore(database.ConnectionString);
        await store.InitializeAsync();
        var key = new DocumentKey("UserData", "p7");
        Assert.Equal(Canonical, await store.GetAsync(key));
        // Refused because the tag matches neither the stored version nor, as a repeat would, a
        // body already in place.
        Assert.False(await store.ReplaceIfTagAsync(key, EntityTags.Of(Next), Next));
        Assert.True(await store.ReplaceIfTagAsync(key, EntityTags.Of(Canonical), Next));
        // The same request sent again: its tag is stale by now, but the stored body already equals
        // Next, so it still succeeds.
        Assert.True(await store.ReplaceIfTagAsync(key, EntityTags.Of(Canonical), Next));
        Assert.Equal(Next, await store.GetAsync(key));
    }

    [SkippableFact]
    public async Task RowsThatAnOlderServerWritesAfterTheMigrationStillRead()
    {
        await using var database = await PostgresTestDatabase.CreateOrSkipAsync();
        await using var store = new PostgresDocumentStore(database.ConnectionString);
        await store.InitializeAsync();
        var key = new DocumentKey("UserData", "p1");
        await store.PutAsync(key, Next);

        // What a version 2 server still calls during an upgrade: the row loses its stored text and tag.
        await ExecuteAsync(database.ConnectionString, $"SELECT document_put('p1', 'UserData', 'p1', '{Jsonb}'::jsonb)");
        Assert.Equal(0L, await ScalarAsync(database.ConnectionString, "SELECT count(*) FROM documents WHERE fields IS NOT NULL"));

        // With the text column NULL, the answer has to be derived from the jsonb body, and it must
        // still be the canonical spelling.
        Assert.Equal(Canonical, await store.GetAsync(key));
        // The tag from before the older write must no longer match, or this save would overwrite
        // that server's change unseen.
        Assert.False(await store.ReplaceIfTagAsync(key, EntityTags.Of(Next), """{"v":{"integerValue":"9"}}"""));
        Assert.True(await store.ReplaceIfTagAsync(key, EntityTags.Of(Canonical), Next));
        // A write through the store fills the text and tag columns again.
        Assert.Equal(1L, await ScalarAsync(database.ConnectionString, $"SELECT count(*) FROM documents WHERE fields = '{Next}' AND etag = '{EntityTags.Of(Next)}'"));
    }

    /// <summary>
    /// Builds the current schema first and then takes it back to version 2, because the downgrade
    /// works on an existing schema.
    /// </summary>
    private static async Task MakeVersionTwoAsync(string connectionString)
    {
        await PostgresMigration.MigrateAsync(connectionString, PostgresLayout.Single);
        await VersionTwoSchema.DowngradeAsync(connectionString, PostgresLayout.Single);
    }

    private static Task ExecuteAsync(string connectionString, string sql) => ScalarAsync(connectionString, sql);

    /// <summary>
    /// Opens a connection for each call; the schema to use comes with the connection string.
    /// Returns the first column of the first row, or null when the statement yields no rows.
    /// </summary>
    private static async Task<object?> ScalarAsync(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        return await command.ExecuteScalarAsync();
    }
}
