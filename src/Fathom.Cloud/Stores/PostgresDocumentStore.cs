using Npgsql;
using NpgsqlTypes;

namespace Fathom.Cloud.Stores;

/// <summary>
/// Documents in PostgreSQL, reached only through the store's SQL functions (document_get, document_put, ...),
/// found in the connection's search path. On a single database they are plain functions over its tables; on
/// a PL/Proxy coordinator the same names run on the shard that hashtext(owner_key) picks, so this class is the
/// same for both. Rows are keyed first by <see cref="DocumentKey.OwnerKey"/>.
/// </summary>
public sealed partial class PostgresDocumentStore : IDocumentStore
{
    private readonly NpgsqlDataSource _dataSource;

    public PostgresDocumentStore(string connectionString)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(connectionString);
        _connectionString = connectionString;
        var builder = new NpgsqlDataSourceBuilder(connectionString);
        // The same few calls over and over: prepared, the database neither parses nor plans them again.
        // A connection string that says otherwise (say, for a pooler without prepared statements) wins.
        if (!builder.ConnectionStringBuilder.Keys.Cast<string>().Contains("Max Auto Prepare", StringComparer.OrdinalIgnoreCase))
            builder.ConnectionStringBuilder.MaxAutoPrepare = 16;
        _dataSource = builder.Build();
    }

    public string Kind => "postgres";

    /// <summary>
    /// An empty or older single database is migrated on the spot. A coordinator is only checked: its shards
    /// are migrated by the migrate command. A shard is refused, since writes there would bypass the routing.
    /// </summary>
    public async Task InitializeAsync(CancellationToken cancellationToken = default)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        var state = await PostgresMigration.ReadStateAsync(connection, null, cancellationToken).ConfigureAwait(false);
        switch (state)
        {
            case null or { Layout: PostgresLayout.Single, Version: < PostgresMigration.Version }:
                await PostgresMigration.MigrateAsync(connection, PostgresLayout.Single, cancellationToken).ConfigureAwait(false);
                break;
            case { Layout: PostgresLayout.Shard }:
                throw new InvalidDataException("This database is a shard of a sharded store; connect servers to its coordinator.");
            case { Version: not PostgresMigration.Version }:
                throw new InvalidDataException(
                    $"The store's schema is version {state.Version} ({PostgresSchemaState.Name(state.Layout)}) and this server needs {PostgresMigration.Version}; run Fathom.Server migrate.");
        }
    }

    public async Task<string?> GetAsync(DocumentKey key, CancellationToken cancellationToken = default)
    {
        await using var command = Call("SELECT document_get($1, $2, $3)", key, null);
        var body = await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false) as string;
        // jsonb keeps its own key order and spacing; hand back the same canonical text as every store.
        return body is null ? null : CanonicalJson.Normalize(body);
    }

    public async Task PutAsync(DocumentKey key, string fieldsJson, CancellationToken cancellationToken = default)
    {
        await using var command = Call("SELECT document_put($1, $2, $3, $4)", key, fieldsJson);
        await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false);
    }

    public async Task<bool> ReplaceIfAsync(DocumentKey key, string expectedFieldsJson, string fieldsJson, CancellationToken cancellationToken = default)
    {
        await using var command = Call("SELECT document_replace_if($1, $2, $3, $4, $5)", key, fieldsJson);
        command.Parameters.Add(new NpgsqlParameter { Value = expectedFieldsJson, NpgsqlDbType = NpgsqlDbType.Jsonb });
        return await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false) is true;
    }

    public Task<bool> ReplaceIfTagAsync(DocumentKey key, string ifMatch, string fieldsJson, CancellationToken cancellationToken = default) =>
        ConditionalWrites.ReplaceIfTagByReadingAsync(this, key, ifMatch, fieldsJson, cancellationToken);

    public async Task<bool> PutIfAbsentAsync(DocumentKey key, string fieldsJson, CancellationToken cancellationToken = default)
    {
        await using var command = Call("SELECT document_put_if_absent($1, $2, $3, $4)", key, fieldsJson);
        return await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false) is true;
    }

    public async Task<bool> DeleteAsync(DocumentKey key, CancellationToken cancellationToken = default)
    {
        await using var command = Call("SELECT document_delete($1, $2, $3)", key, null);
        return await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false) is true;
    }

    public ValueTask DisposeAsync() => _dataSource.DisposeAsync();

    private NpgsqlCommand Call(string sql, DocumentKey key, string? body)
    {
        var command = _dataSource.CreateCommand(sql);
        command.Parameters.Add(new NpgsqlParameter { Value = key.OwnerKey, NpgsqlDbType = NpgsqlDbType.Text });
        command.Parameters.Add(new NpgsqlParameter { Value = key.Collection, NpgsqlDbType = NpgsqlDbType.Text });
        command.Parameters.Add(new NpgsqlParameter { Value = key.Id, NpgsqlDbType = NpgsqlDbType.Text });
        if (body is not null)
            command.Parameters.Add(new NpgsqlParameter { Value = body, NpgsqlDbType = NpgsqlDbType.Jsonb });
        return command;
    }
}
