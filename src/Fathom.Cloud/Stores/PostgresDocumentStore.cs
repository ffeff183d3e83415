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

    public PostgresDocumentStore(string connectionString)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(connectionString);
        _connectionString = connectionString;
        var builder = new NpgsqlDataSourceBuilder(connectionString);
        // The same few calls over and over: prepared, the database neither parses nor plans them again.
        // A connection string that says otherwise (say, for a pooler without prepared statements) wins.
        if (!builder.ConnectionStringBuilder.Keys.Cast<string>().Contains("Max Auto Prepare", StringComparer.OrdinalIgnoreCase))
            builder.ConnectionStringBuilder.MaxAutoPrepare = 16;
        // Nothing here changes session state (no SET, temporary tables, cursors, LISTEN or session locks), so
        // a connection going back to the pool needs no reset: otherwise every call carries seven statements more.
        if (!builder.ConnectionStringBuilder.Keys.Cast<string>().Contains("No Reset On Close", StringComparer.OrdinalIgnoreCase))
            builder.ConnectionStringBuilder.NoResetOnClose = true;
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

    public async Task<string?> GetAsync(DocumentKey key, CancellationToken cancellationToken = default) =>
        (await GetTaggedAsync(key, cancellationToken).ConfigureAwait(false))?.Fields;

    public async Task<TaggedFields?> GetTaggedAsync(DocumentKey key, CancellationToken cancellationToken = default)
    {
        await using var command = Call("SELECT fields, etag FROM document_get_fields($1, $2, $3)", key);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        if (!await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
            return null;
        string fields = reader.GetString(0);
        if (!reader.IsDBNull(1))
            return new TaggedFields(fields, reader.GetString(1));
        // An older server's row holds only jsonb, which keeps its own key order and spacing.
        string canonical = CanonicalJson.Normalize(fields);
        return new TaggedFields(canonical, EntityTags.Of(canonical));
    }

    public Task PutAsync(DocumentKey key, string fieldsJson, CancellationToken cancellationToken = default) =>
        PutAsync(key, Tagged(fieldsJson), cancellationToken);

    public async Task PutAsync(DocumentKey key, TaggedFields document, CancellationToken cancellationToken = default)
    {
        await using var command = Write("SELECT document_put_fields($1, $2, $3, $4, $5)", key, document);
        await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false);
    }

    public async Task<bool> ReplaceIfAsync(DocumentKey key, string expectedFieldsJson, string fieldsJson, CancellationToken cancellationToken = default)
    {
        await using var command = Write("SELECT document_replace_fields_if($1, $2, $3, $4, $5, $6)", key, Tagged(fieldsJson));
        command.Parameters.Add(new NpgsqlParameter { Value = expectedFieldsJson, NpgsqlDbType = NpgsqlDbType.Text });
        return await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false) is true;
    }

    public Task<bool> ReplaceIfTagAsync(DocumentKey key, string ifMatch, string fieldsJson, CancellationToken cancellationToken = default) =>
        ReplaceIfTagAsync(key, ifMatch, Tagged(fieldsJson), cancellationToken);

    /// <summary>One statement against the stored tag; only a row an older server wrote is read and compared here.</summary>
    public async Task<bool> ReplaceIfTagAsync(DocumentKey key, string ifMatch, TaggedFields document, CancellationToken cancellationToken = default)
    {
        int outcome;
        await using (var command = Write("SELECT document_replace_if_tag($1, $2, $3, $4, $5, $6)", key, document))
        {
            command.Parameters.Add(new NpgsqlParameter { Value = ifMatch, NpgsqlDbType = NpgsqlDbType.Text });
            outcome = (int)(await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false))!;
        }
        return outcome == PostgresFieldsSql.Untagged
            ? await ConditionalWrites.ReplaceIfTagByReadingAsync(this, key, ifMatch, document.Fields, cancellationToken).ConfigureAwait(false)
            : outcome == PostgresFieldsSql.Holds;
    }

    public async Task<bool> PutIfAbsentAsync(DocumentKey key, string fieldsJson, CancellationToken cancellationToken = default)
    {
        await using var command = Write("SELECT document_put_fields_if_absent($1, $2, $3, $4, $5)", key, Tagged(fieldsJson));
        return await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false) is true;
    }

    public async Task<bool> DeleteAsync(DocumentKey key, CancellationToken cancellationToken = default)
    {
        await using var command = Call("SELECT document_delete($1, $2, $3)", key);
        return await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false) is true;
    }

    public ValueTask DisposeAsync() => _dataSource.DisposeAsync();

    private NpgsqlCommand Call(string sql, DocumentKey key)
    {
        var command = _dataSource.CreateCommand(sql);
        command.Parameters.Add(new NpgsqlParameter { Value = key.OwnerKey, NpgsqlDbType = NpgsqlDbType.Text });
        command.Parameters.Add(new NpgsqlParameter { Value = key.Collection, NpgsqlDbType = NpgsqlDbType.Text });
        command.Parameters.Add(new NpgsqlParameter { Value = key.Id, NpgsqlDbType = NpgsqlDbType.Text });
        return command;
    }

    private static TaggedFields Tagged(string fieldsJson) => new(fieldsJson, EntityTags.Of(fieldsJson));

    /// <summary>A write: the key, the canonical text (the database makes the jsonb of it) and its entity tag.</summary>
    private NpgsqlCommand Write(string sql, DocumentKey key, TaggedFields document)
    {
        var command = Call(sql, key);
        command.Parameters.Add(new NpgsqlParameter { Value = document.Fields, NpgsqlDbType = NpgsqlDbType.Text });
        command.Parameters.Add(new NpgsqlParameter { Value = document.ETag, NpgsqlDbType = NpgsqlDbType.Text });
        return command;
    }
}
