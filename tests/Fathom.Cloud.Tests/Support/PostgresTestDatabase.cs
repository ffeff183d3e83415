using Npgsql;

namespace Fathom.Cloud.Tests.Support;

/// <summary>
/// A schema of its own in the server named by FATHOM_TEST_POSTGRES, dropped afterwards. Without that variable
/// the calling test is skipped, or fails when FATHOM_REQUIRE_POSTGRES=1 (CI must not pass it by skipping).
/// </summary>
public sealed class PostgresTestDatabase : IAsyncDisposable
{
    public const string Variable = "FATHOM_TEST_POSTGRES";
    private readonly string _admin;
    private readonly string _schema;

    private PostgresTestDatabase(string admin, string schema, string connectionString)
    {
        _admin = admin;
        _schema = schema;
        ConnectionString = connectionString;
    }

    public string ConnectionString { get; }

    public static async Task<PostgresTestDatabase> CreateOrSkipAsync()
    {
        string? admin = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrWhiteSpace(admin))
        {
            if (Environment.GetEnvironmentVariable("FATHOM_REQUIRE_POSTGRES") == "1")
                throw new InvalidOperationException($"FATHOM_REQUIRE_POSTGRES=1 but {Variable} is not set.");
            Skip.If(true, $"{Variable} is not set; the PostgreSQL suite did not run.");
        }
        // Generated here from hex digits only, so it is safe to splice into DDL.
        string schema = "fathom_test_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(admin))
        {
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand($"CREATE SCHEMA \"{schema}\"", connection);
            await command.ExecuteNonQueryAsync();
        }
        var scoped = new NpgsqlConnectionStringBuilder(admin!) { SearchPath = schema }.ConnectionString;
        return new PostgresTestDatabase(admin!, schema, scoped);
    }

    public async ValueTask DisposeAsync()
    {
        NpgsqlConnection.ClearAllPools();
        await using var connection = new NpgsqlConnection(_admin);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand($"DROP SCHEMA IF EXISTS \"{_schema}\" CASCADE", connection);
        await command.ExecuteNonQueryAsync();
    }
}
