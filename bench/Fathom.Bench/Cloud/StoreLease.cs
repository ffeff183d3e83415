/*
 * Gives a benchmark an empty store of its own and takes it away afterwards. OpenAsync makes a
 * uniquely named place, sets the store up in it and pairs the store with a delegate that removes
 * that place. Whoever opens a lease ends it by disposing the lease, which covers the store too.
 */
using Fathom.Cloud.Stores;
using Npgsql;

namespace Fathom.Bench.Cloud;

/// <summary>A fresh, empty store: a new SQLite file or a new PostgreSQL schema, removed afterwards.</summary>
internal sealed class StoreLease : IAsyncDisposable
{
    private readonly Func<Task> _cleanup;

    private StoreLease(IDocumentStore store, Func<Task> cleanup)
    {
        Store = store;
        _cleanup = cleanup;
    }

    public IDocumentStore Store { get; }

    public static async Task<StoreLease> OpenAsync(string kind, string? postgres)
    {
        // Any kind other than "sqlite" goes on to PostgreSQL, where postgres must be a connection
        // string.
        if (kind == "sqlite")
        {
            string directory = Path.Combine(Path.GetTempPath(), "fathom-bench", Guid.NewGuid().ToString("N"));
            var sqlite = new SqliteDocumentStore(Path.Combine(directory, "documents.db"));
            await sqlite.InitializeAsync();
            return new StoreLease(sqlite, () =>
            {
                Directory.Delete(directory, recursive: true);
                return Task.CompletedTask;
            });
        }
        // Made of hex digits here, so safe to put in DDL.
        string schema = "fathom_bench_" + Guid.NewGuid().ToString("N");
        await ExecuteAsync(postgres!, $"CREATE SCHEMA \"{schema}\"");
        // The search path makes unqualified table names resolve to the new schema; creating and
        // dropping it use the caller's connection string unchanged.
        var store = new PostgresDocumentStore(new NpgsqlConnectionStringBuilder(postgres) { SearchPath = schema, MaxPoolSize = 128 }.ConnectionString);
        await store.InitializeAsync();
        return new StoreLease(store, () => ExecuteAsync(postgres!, $"DROP SCHEMA \"{schema}\" CASCADE"));
    }

    public async ValueTask DisposeAsync()
    {
        // The store closes first, so it is no longer working in the directory or schema when that
        // is removed.
        await Store.DisposeAsync();
        await _cleanup();
    }

    private static async Task ExecuteAsync(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }
}
