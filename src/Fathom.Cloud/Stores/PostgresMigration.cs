using Npgsql;

namespace Fathom.Cloud.Stores;

/// <summary>
/// Creates or updates the store's schema in the connection's current schema (the first existing one in its
/// search path). Every migration runs in one transaction under an advisory lock, so servers starting at once
/// and repeated runs are harmless.
/// </summary>
public static class PostgresMigration
{
    /// <summary>Raised whenever the functions' names, arguments or meaning change.</summary>
    public const int Version = 3;

    /// <summary>Tables and plain functions for a single database or a shard (the same text; only the mark differs).</summary>
    public static async Task<MigrationResult> MigrateAsync(string connectionString, PostgresLayout layout, CancellationToken cancellationToken = default)
    {
        if (layout == PostgresLayout.Coordinator)
            throw new ArgumentException("A coordinator is migrated with its shards; use MigrateCoordinatorAsync.", nameof(layout));
        await using var connection = await OpenAsync(connectionString, cancellationToken).ConfigureAwait(false);
        return await MigrateAsync(connection, layout, cancellationToken).ConfigureAwait(false);
    }

    internal static async Task<MigrationResult> MigrateAsync(NpgsqlConnection connection, PostgresLayout layout, CancellationToken cancellationToken)
    {
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken).ConfigureAwait(false);
        string schema = await LockAsync(connection, cancellationToken).ConfigureAwait(false);
        var before = await ReadStateAsync(connection, schema, cancellationToken).ConfigureAwait(false);
        if (before?.Layout == PostgresLayout.Coordinator)
            throw new InvalidDataException($"Schema \"{schema}\" is a coordinator; it holds no tables and cannot become a {PostgresSchemaState.Name(layout)} database.");
        if (before?.Version > Version)
            throw new InvalidDataException($"Schema \"{schema}\" was migrated by a newer version ({before.Version}); this one knows {Version}.");
        await ExecuteAsync(connection, PostgresStoreSql.Create(QuoteIdentifier(schema), layout), cancellationToken).ConfigureAwait(false);
        await PostgresFieldsBackfill.RunAsync(connection, QuoteIdentifier(schema), cancellationToken).ConfigureAwait(false);
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        return new MigrationResult(schema, before, new PostgresSchemaState(layout, Version));
    }

    /// <summary>What a migration left in <paramref name="schema"/> (the current schema when null); null when none ran there.</summary>
    public static async Task<PostgresSchemaState?> ReadStateAsync(NpgsqlConnection connection, string? schema, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(connection);
        string function = schema is null ? "fathom_schema()" : QuoteIdentifier(schema) + ".fathom_schema()";
        await using (var probe = new NpgsqlCommand("SELECT to_regprocedure($1) IS NOT NULL", connection))
        {
            probe.Parameters.Add(new NpgsqlParameter { Value = function });
            if (await probe.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false) is not true)
                return null;
        }
        await using var command = new NpgsqlCommand($"SELECT layout, version FROM {function}", connection);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        if (!await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
            throw new InvalidDataException("fathom_schema() returned no row.");
        string name = reader.GetString(0);
        var layout = PostgresSchemaState.Parse(name) ?? throw new InvalidDataException($"fathom_schema() names an unknown layout '{name}'.");
        return new PostgresSchemaState(layout, reader.GetInt32(1));
    }

    internal static async Task<NpgsqlConnection> OpenAsync(string connectionString, CancellationToken cancellationToken)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(connectionString);
        var connection = new NpgsqlConnection(connectionString);
        try
        {
            await connection.OpenAsync(cancellationToken).ConfigureAwait(false);
            return connection;
        }
        catch
        {
            await connection.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    /// <summary>Takes the migration lock for this transaction and names the schema to migrate.</summary>
    internal static async Task<string> LockAsync(NpgsqlConnection connection, CancellationToken cancellationToken)
    {
        await using var command = new NpgsqlCommand("SELECT pg_advisory_xact_lock(1718903917, 1); SELECT current_schema()", connection);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        await reader.NextResultAsync(cancellationToken).ConfigureAwait(false);
        await reader.ReadAsync(cancellationToken).ConfigureAwait(false);
        return reader.IsDBNull(0)
            ? throw new InvalidDataException("The connection's search path names no existing schema; create it or fix Search Path.")
            : reader.GetString(0);
    }

    internal static async Task ExecuteAsync(NpgsqlConnection connection, string sql, CancellationToken cancellationToken)
    {
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
    }

    /// <summary>An identifier in double quotes; PostgreSQL names cannot hold U+0000, so doubling quotes is enough.</summary>
    internal static string QuoteIdentifier(string name) => "\"" + name.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";
}

/// <summary>Where a migration ran, what it found and what it left.</summary>
public sealed record MigrationResult(string Schema, PostgresSchemaState? Before, PostgresSchemaState After);
