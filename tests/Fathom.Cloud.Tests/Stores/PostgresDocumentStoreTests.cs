/*
 * Runs the shared store contract against PostgreSQL and adds one test of the table itself. That
 * test writes through the store, then reads the rows with plain SQL to pin down the columns and
 * the owner key.
 */
using Fathom.Cloud.Stores;
using Fathom.Cloud.Tests.Support;
using Npgsql;
using Xunit;

namespace Fathom.Cloud.Tests.Stores;

/// <summary>The store contract on PostgreSQL; skipped (not passed) without FATHOM_TEST_POSTGRES.</summary>
public sealed class PostgresDocumentStoreTests : DocumentStoreContract
{
    protected override Task<StoreLease> OpenAsync() => StoreLease.PostgresAsync();

    [SkippableFact]
    public async Task RowsAreJsonbKeyedByTheOwningUser()
    {
        // Opens the database directly instead of through a lease, because the test needs the
        // connection string for its own SQL.
        await using var database = await PostgresTestDatabase.CreateOrSkipAsync();
        await using (var store = new PostgresDocumentStore(database.ConnectionString))
        {
            await store.InitializeAsync();
            await store.PutAsync(new DocumentKey("UserData", "player7"), """{"a":{"integerValue":"1"}}""");
            await store.PutAsync(new DocumentKey("GameConfig", "Game Settings"), """{"b":{"integerValue":"2"}}""");
        }

        await using var connection = new NpgsqlConnection(database.ConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(
            "SELECT owner_key, collection, id, pg_typeof(body)::text, body->'a'->>'integerValue' FROM documents ORDER BY collection", connection);
        await using var reader = await command.ExecuteReaderAsync();
        var rows = new List<string>();
        while (await reader.ReadAsync())
            rows.Add($"{reader.GetString(0)}|{reader.GetString(1)}|{reader.GetString(2)}|{reader.GetString(3)}|{(reader.IsDBNull(4) ? "" : reader.GetString(4))}");
        // A UserData row is owned by its document id (player7), while the GameConfig row has its
        // collection name as owner. Its body has no "a" member, so the last column is NULL and
        // shows as empty text.
        Assert.Equal(["GameConfig|GameConfig|Game Settings|jsonb|", "player7|UserData|player7|jsonb|1"], rows);
    }
}
