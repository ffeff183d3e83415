using Npgsql;
using NpgsqlTypes;

namespace Fathom.Cloud.Stores;

/// <summary>
/// Documents in PostgreSQL as jsonb, one row each, keyed first by <see cref="DocumentKey.OwnerKey"/> so that
/// the table can be distributed by user. The table lives in the connection's search path.
/// </summary>
public sealed partial class PostgresDocumentStore : IDocumentStore
{
    private readonly NpgsqlDataSource _dataSource;

    public PostgresDocumentStore(string connectionString)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(connectionString);
        _dataSource = NpgsqlDataSource.Create(connectionString);
    }

    public string Kind => "postgres";

    public async Task InitializeAsync(CancellationToken cancellationToken = default)
    {
        const string sql = """
            CREATE TABLE IF NOT EXISTS documents (
                owner_key text NOT NULL,
                collection text NOT NULL,
                id text NOT NULL,
                body jsonb NOT NULL,
                updated_at timestamptz NOT NULL DEFAULT now(),
                PRIMARY KEY (owner_key, collection, id)
            )
            """;
        foreach (string statement in new[] { sql, EventsSchema })
        {
            try
            {
                await ExecuteAsync(statement, null, null, cancellationToken).ConfigureAwait(false);
            }
            catch (PostgresException ex) when (ex.SqlState == PostgresErrorCodes.UniqueViolation)
            {
                // Two servers created the table at once; the other one won, which is just as good.
            }
        }
    }

    public async Task<string?> GetAsync(DocumentKey key, CancellationToken cancellationToken = default)
    {
        await using var command = _dataSource.CreateCommand(
            "SELECT body::text FROM documents WHERE owner_key = $1 AND collection = $2 AND id = $3");
        Bind(command, key);
        var body = await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false) as string;
        // jsonb keeps its own key order and spacing; hand back the same canonical text as every store.
        return body is null ? null : CanonicalJson.Normalize(body);
    }

    public Task PutAsync(DocumentKey key, string fieldsJson, CancellationToken cancellationToken = default) =>
        ExecuteAsync("""
            INSERT INTO documents (owner_key, collection, id, body) VALUES ($1, $2, $3, $4)
            ON CONFLICT (owner_key, collection, id) DO UPDATE SET body = excluded.body, updated_at = now()
            """, key, fieldsJson, cancellationToken);

    public async Task<bool> PutIfAbsentAsync(DocumentKey key, string fieldsJson, CancellationToken cancellationToken = default) =>
        await ExecuteAsync("""
            INSERT INTO documents (owner_key, collection, id, body) VALUES ($1, $2, $3, $4)
            ON CONFLICT (owner_key, collection, id) DO NOTHING
            """, key, fieldsJson, cancellationToken).ConfigureAwait(false) == 1;

    public async Task<bool> DeleteAsync(DocumentKey key, CancellationToken cancellationToken = default) =>
        await ExecuteAsync("DELETE FROM documents WHERE owner_key = $1 AND collection = $2 AND id = $3",
            key, null, cancellationToken).ConfigureAwait(false) == 1;

    public ValueTask DisposeAsync() => _dataSource.DisposeAsync();

    private async Task<int> ExecuteAsync(string sql, DocumentKey? key, string? body, CancellationToken cancellationToken)
    {
        await using var command = _dataSource.CreateCommand(sql);
        if (key is { } k)
            Bind(command, k);
        if (body is not null)
            command.Parameters.Add(new NpgsqlParameter { Value = body, NpgsqlDbType = NpgsqlDbType.Jsonb });
        return await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
    }

    private static void Bind(NpgsqlCommand command, DocumentKey key)
    {
        command.Parameters.Add(new NpgsqlParameter { Value = key.OwnerKey });
        command.Parameters.Add(new NpgsqlParameter { Value = key.Collection });
        command.Parameters.Add(new NpgsqlParameter { Value = key.Id });
    }
}
