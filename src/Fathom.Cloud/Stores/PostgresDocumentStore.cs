using Fathom.Cloud.Http;
using Npgsql;
using NpgsqlTypes;

namespace Fathom.Cloud.Stores;

/// <summary>
/// Documents in PostgreSQL, reached only through the store's SQL functions (document_get_fields, document_put_fields, ...),
/// found in the connection's search path. On a single database they are plain functions over its tables; on
/// a PL/Proxy coordinator the same names run on the shard that hashtext(owner_key) picks, so this class is the
/// same for both. Rows are keyed first by <see cref="DocumentKey.OwnerKey"/>.
/// </summary>
public sealed partial class PostgresDocumentStore : IDocumentStore
{
    private readonly NpgsqlDataSource _dataSource;
    private readonly PostgresShardRouter? _router;

    /// <param name="shards">
    /// The coordinator's shards (as its migration takes them), for calling each owner's shard directly; null
    /// sends every call through the connection.
    /// </param>
    /// <param name="log">Where the routing says which way it sends calls; never given a connection string.</param>
    public PostgresDocumentStore(string connectionString, IReadOnlyList<string>? shards = null, Action<string>? log = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(connectionString);
        _connectionString = connectionString;
        var pool = new NpgsqlConnectionStringBuilder(connectionString);
        _dataSource = Build(pool);
        if (shards is not null)
        {
            _router = new PostgresShardRouter(_dataSource, shards, shard =>
            {
                // The same pool size as the coordinator's, unless the shard's own string says otherwise.
                if (!shard.Keys.Cast<string>().Contains("Maximum Pool Size", StringComparer.OrdinalIgnoreCase))
                    shard.MaxPoolSize = pool.MaxPoolSize;
                return Build(shard);
            }, log);
        }
    }

    private static NpgsqlDataSource Build(NpgsqlConnectionStringBuilder connectionString)
    {
        var builder = new NpgsqlDataSourceBuilder(connectionString.ConnectionString);
        // The same few calls over and over: prepared, the database neither parses nor plans them again.
        // A connection string that says otherwise (say, for a pooler without prepared statements) wins.
        if (!builder.ConnectionStringBuilder.Keys.Cast<string>().Contains("Max Auto Prepare", StringComparer.OrdinalIgnoreCase))
            builder.ConnectionStringBuilder.MaxAutoPrepare = 16;
        // Nothing here changes session state (no SET, temporary tables, cursors, LISTEN or session locks), so
        // a connection going back to the pool needs no reset: otherwise every call carries seven statements more.
        if (!builder.ConnectionStringBuilder.Keys.Cast<string>().Contains("No Reset On Close", StringComparer.OrdinalIgnoreCase))
            builder.ConnectionStringBuilder.NoResetOnClose = true;
        return builder.Build();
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
        if (_router is not null)
        {
            if (state?.Layout != PostgresLayout.Coordinator)
                throw new InvalidDataException("Shards were given, but this store is not a coordinator.");
            await _router.LoadAsync(cancellationToken).ConfigureAwait(false);
        }
    }

    public async Task<string?> GetAsync(DocumentKey key, CancellationToken cancellationToken = default) =>
        (await GetTaggedAsync(key, cancellationToken).ConfigureAwait(false))?.Fields;

    public async Task<TaggedFields?> GetTaggedAsync(DocumentKey key, CancellationToken cancellationToken = default)
    {
        var (fields, etag) = await RouteAsync(key.OwnerKey, GetSql, c => Bind(c, key), async (command, ct) =>
        {
            await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
            if (!await reader.ReadAsync(ct).ConfigureAwait(false))
                return ((string?)null, (string?)null);
            return (reader.GetString(0), reader.IsDBNull(1) ? null : reader.GetString(1));
        }, cancellationToken).ConfigureAwait(false);
        if (fields is null)
            return null;
        if (etag is not null)
            return new TaggedFields(fields, etag);
        // An older server's row holds only jsonb, which keeps its own key order and spacing.
        string canonical = CanonicalJson.Normalize(fields);
        return new TaggedFields(canonical, EntityTags.Of(canonical));
    }

    public Task PutAsync(DocumentKey key, string fieldsJson, CancellationToken cancellationToken = default) =>
        PutAsync(key, Tagged(fieldsJson), cancellationToken);

    public async Task PutAsync(DocumentKey key, TaggedFields document, CancellationToken cancellationToken = default)
    {
        await RouteAsync(key.OwnerKey, PutSql, c => Bind(c, key, document), (c, ct) => c.ExecuteScalarAsync(ct), cancellationToken).ConfigureAwait(false);
    }

    public async Task<bool> ReplaceIfAsync(DocumentKey key, string expectedFieldsJson, string fieldsJson, CancellationToken cancellationToken = default)
    {
        var document = Tagged(fieldsJson);
        return await RouteAsync(key.OwnerKey, ReplaceIfSql, c => Bind(c, key, document, expectedFieldsJson), (c, ct) => c.ExecuteScalarAsync(ct), cancellationToken).ConfigureAwait(false) is true;
    }

    public Task<bool> ReplaceIfTagAsync(DocumentKey key, string ifMatch, string fieldsJson, CancellationToken cancellationToken = default) =>
        ReplaceIfTagAsync(key, ifMatch, Tagged(fieldsJson), cancellationToken);

    /// <summary>One statement against the stored tag; only a row an older server wrote is read and compared here.</summary>
    public async Task<bool> ReplaceIfTagAsync(DocumentKey key, string ifMatch, TaggedFields document, CancellationToken cancellationToken = default)
    {
        int outcome = (int)(await RouteAsync(key.OwnerKey, ReplaceIfTagSql, c => Bind(c, key, document, ifMatch), (c, ct) => c.ExecuteScalarAsync(ct), cancellationToken).ConfigureAwait(false))!;
        return outcome == PostgresFieldsSql.Untagged
            ? await ConditionalWrites.ReplaceIfTagByReadingAsync(this, key, ifMatch, document.Fields, cancellationToken).ConfigureAwait(false)
            : outcome == PostgresFieldsSql.Holds;
    }

    public async Task<bool> PutIfAbsentAsync(DocumentKey key, string fieldsJson, CancellationToken cancellationToken = default)
    {
        var document = Tagged(fieldsJson);
        return await RouteAsync(key.OwnerKey, PutIfAbsentSql, c => Bind(c, key, document), (c, ct) => c.ExecuteScalarAsync(ct), cancellationToken).ConfigureAwait(false) is true;
    }

    public async Task<bool> DeleteAsync(DocumentKey key, CancellationToken cancellationToken = default)
    {
        return await RouteAsync(key.OwnerKey, DeleteSql, c => Bind(c, key), (c, ct) => c.ExecuteScalarAsync(ct), cancellationToken).ConfigureAwait(false) is true;
    }

    public async ValueTask DisposeAsync()
    {
        if (_router is not null)
            await _router.DisposeAsync().ConfigureAwait(false);
        await _dataSource.DisposeAsync().ConfigureAwait(false);
    }

    private NpgsqlCommand Call(string sql, DocumentKey key)
    {
        var command = _dataSource.CreateCommand(sql);
        Bind(command, key);
        return command;
    }

    private static void Bind(NpgsqlCommand command, DocumentKey key)
    {
        command.Parameters.Add(new NpgsqlParameter { Value = key.OwnerKey, NpgsqlDbType = NpgsqlDbType.Text });
        command.Parameters.Add(new NpgsqlParameter { Value = key.Collection, NpgsqlDbType = NpgsqlDbType.Text });
        command.Parameters.Add(new NpgsqlParameter { Value = key.Id, NpgsqlDbType = NpgsqlDbType.Text });
    }

    /// <summary>A write: the key, the canonical text (the database makes the jsonb of it), its entity tag and what it is conditional on.</summary>
    private static void Bind(NpgsqlCommand command, DocumentKey key, TaggedFields document, string? condition = null)
    {
        Bind(command, key);
        command.Parameters.Add(new NpgsqlParameter { Value = document.Fields, NpgsqlDbType = NpgsqlDbType.Text });
        command.Parameters.Add(new NpgsqlParameter { Value = document.ETag, NpgsqlDbType = NpgsqlDbType.Text });
        if (condition is not null)
            command.Parameters.Add(new NpgsqlParameter { Value = condition, NpgsqlDbType = NpgsqlDbType.Text });
    }

    private static TaggedFields Tagged(string fieldsJson) => new(fieldsJson, EntityTags.Of(fieldsJson));
}
