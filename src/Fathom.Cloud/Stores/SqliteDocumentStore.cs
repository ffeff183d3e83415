/*
 * Reads, creates, replaces and deletes JSON documents keyed by collection and id. A read opens a
 * pooled connection of its own, while a write hands its SQL to WriteAsync, which queues it and
 * returns the number of rows changed; the conditional writes report success when that number is 1.
 * InitializeAsync must run first because it creates the tables, and DisposeAsync comes last
 * because it ends the writer.
 */
using Fathom.Cloud.Http;
using Microsoft.Data.Sqlite;

namespace Fathom.Cloud.Stores;

/// <summary>
/// Documents in one SQLite file in WAL mode, so reads never wait for the writer. Writes from this process go
/// through one writer that commits whatever has queued up together (<see cref="SqliteGroupCommit"/>) instead
/// of spinning on SQLite's busy handler and syncing once per write.
/// </summary>
public sealed partial class SqliteDocumentStore : IDocumentStore
{
    private readonly string _connectionString;
    private readonly SqliteGroupCommit _writes;

    public SqliteDocumentStore(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Path = System.IO.Path.GetFullPath(path);
        // The connection string also identifies the pool, so every connection, including the one
        // used for clearing in DisposeAsync, must be built from this same text. The timeout is in
        // seconds and bounds how long a command retries while the file is locked.
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        // The writer calls this opener only when it has a batch to commit, so constructing the
        // store does not open the file.
        _writes = new SqliteGroupCommit(OpenForWrites);
    }

    public string Kind => "sqlite";
    public string Path { get; }

    /// <summary>
    /// Can be repeated on an existing store: tables already there are kept as they are, which also
    /// means that editing a CREATE statement does not alter them.
    /// </summary>
    public async Task InitializeAsync(CancellationToken cancellationToken = default)
    {
        string? directory = System.IO.Path.GetDirectoryName(Path);
        // GetDirectoryName returns null for a root path, where there is no folder to create.
        if (directory is not null)
            Directory.CreateDirectory(directory);
        await using var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        // WAL mode is recorded in the database file, so setting it here also covers connections
        // opened later.
        command.CommandText = """
            PRAGMA journal_mode = WAL;
            CREATE TABLE IF NOT EXISTS documents (
                collection TEXT NOT NULL,
                id TEXT NOT NULL,
                body TEXT NOT NULL,
                updated_at TEXT NOT NULL DEFAULT (strftime('%Y-%m-%dT%H:%M:%fZ', 'now')),
                PRIMARY KEY (collection, id)
            ) WITHOUT ROWID;
            """ + EventsSchema;
        await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
    }

    /// <summary>
    /// Returns null when no row has this key, since the scalar is then null.
    /// </summary>
    public async Task<string?> GetAsync(DocumentKey key, CancellationToken cancellationToken = default)
    {
        await using var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT body FROM documents WHERE collection = $collection AND id = $id";
        Bind(command, key);
        return await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false) as string;
    }

    /// <summary>
    /// On a conflict, excluded is the row that would have been inserted, including its default
    /// updated_at, so overwriting refreshes the time although the insert never names that column.
    /// </summary>
    public Task PutAsync(DocumentKey key, string fieldsJson, CancellationToken cancellationToken = default) =>
        WriteAsync("""
            INSERT INTO documents (collection, id, body) VALUES ($collection, $id, $body)
            ON CONFLICT (collection, id) DO UPDATE SET body = excluded.body, updated_at = excluded.updated_at
            """, key, fieldsJson, cancellationToken);

    /// <summary>
    /// Compares the stored text exactly, so equal JSON with other spacing or property order does
    /// not match. A missing document and a changed one both give false. The check and the update
    /// are one statement, so no other write can fall between them.
    /// </summary>
    public async Task<bool> ReplaceIfAsync(DocumentKey key, string expectedFieldsJson, string fieldsJson, CancellationToken cancellationToken = default) =>
        await WriteAsync("""
            UPDATE documents SET body = $body, updated_at = strftime('%Y-%m-%dT%H:%M:%fZ', 'now')
            WHERE collection = $collection AND id = $id AND body = $expected
            """, key, fieldsJson, cancellationToken, expected: expectedFieldsJson).ConfigureAwait(false) == 1;

    /// <summary>One statement: the tag is computed inside SQLite by the function every write connection has.</summary>
    public async Task<bool> ReplaceIfTagAsync(DocumentKey key, string ifMatch, string fieldsJson, CancellationToken cancellationToken = default) =>
        await WriteAsync($$"""
            UPDATE documents SET body = $body,
                updated_at = CASE WHEN body = $body THEN updated_at ELSE strftime('%Y-%m-%dT%H:%M:%fZ', 'now') END
            WHERE collection = $collection AND id = $id AND (body = $body OR {{TagFunction}}(body) = $expected)
            """, key, fieldsJson, cancellationToken, expected: ifMatch).ConfigureAwait(false) == 1;

    /// <summary>
    /// False means a document already stood under the key, and its body and time are left
    /// untouched.
    /// </summary>
    public async Task<bool> PutIfAbsentAsync(DocumentKey key, string fieldsJson, CancellationToken cancellationToken = default) =>
        await WriteAsync("INSERT INTO documents (collection, id, body) VALUES ($collection, $id, $body) ON CONFLICT (collection, id) DO NOTHING",
            key, fieldsJson, cancellationToken).ConfigureAwait(false) == 1;

    public async Task<bool> DeleteAsync(DocumentKey key, CancellationToken cancellationToken = default) =>
        await WriteAsync("DELETE FROM documents WHERE collection = $collection AND id = $id", key, null, cancellationToken).ConfigureAwait(false) == 1;

    /// <summary>
    /// The writer is drained before the pool is cleared, because its last batches still open
    /// connections. Writes asked for after this point throw ObjectDisposedException.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        await _writes.DisposeAsync().ConfigureAwait(false);
        // Closes the pooled handles on this file only; other stores in the process keep theirs.
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }

    /// <summary>
    /// The delegate can run twice, once in a shared transaction that fails and again alone, so it
    /// must have no effect outside its transaction. Cancellation counts only until the writer takes
    /// the write into a batch; after that it runs to its end.
    /// </summary>
    private Task<int> WriteAsync(string sql, DocumentKey key, string? body, CancellationToken cancellationToken, string? expected = null) =>
        _writes.RunAsync(transaction =>
        {
            using var command = transaction.Connection!.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = sql;
            Bind(command, key);
            if (body is not null)
                command.Parameters.AddWithValue("$body", body);
            if (expected is not null)
                command.Parameters.AddWithValue("$expected", expected);
            // Collection and id form the primary key, so the statements sent here change one row
            // or none, which is why callers compare with 1.
            return command.ExecuteNonQuery();
        }, cancellationToken);

    private const string TagFunction = "fathom_entity_tag";

    private SqliteConnection OpenForWrites()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        // SQLite functions belong to a connection, not to the file, so ReplaceIfTagAsync works
        // only on connections opened here. Declaring the function deterministic requires that
        // equal bodies give equal tags.
        connection.CreateFunction(TagFunction, (string body) => EntityTags.Of(body), isDeterministic: true);
        return connection;
    }

    /// <summary>
    /// The caller owns the connection, and disposing it returns the handle to the pool. The tag
    /// function is not registered here, so reads cannot rely on it.
    /// </summary>
    private async Task<SqliteConnection> OpenAsync(CancellationToken cancellationToken)
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(cancellationToken).ConfigureAwait(false);
        return connection;
    }

    private static void Bind(SqliteCommand command, DocumentKey key)
    {
        command.Parameters.AddWithValue("$collection", key.Collection);
        command.Parameters.AddWithValue("$id", key.Id);
    }
}
