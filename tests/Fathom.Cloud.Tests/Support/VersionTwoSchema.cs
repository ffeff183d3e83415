using Fathom.Cloud.Stores;
using Npgsql;

namespace Fathom.Cloud.Tests.Support;

/// <summary>
/// Turns a freshly migrated schema back into what version 2 left: the same tables and functions without the
/// stored text and tag (and their functions), marked version 2.
/// </summary>
internal static class VersionTwoSchema
{
    private const string NewFunctions = "document_get_fields, document_put_fields, document_put_fields_if_absent, document_replace_fields_if, document_replace_if_tag";

    public static async Task DowngradeAsync(string connectionString, PostgresLayout layout)
    {
        string tables = layout == PostgresLayout.Coordinator ? "" : "ALTER TABLE documents DROP COLUMN fields, DROP COLUMN etag;";
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand($"""
            DROP FUNCTION {NewFunctions};
            {tables}
            CREATE OR REPLACE FUNCTION fathom_schema() RETURNS TABLE (layout text, version integer)
            LANGUAGE sql IMMUTABLE AS $$ SELECT '{PostgresSchemaState.Name(layout)}'::text, 2 $$;
            """, connection);
        await command.ExecuteNonQueryAsync();
    }
}
