namespace Fathom.Cloud.Stores;

/// <summary>
/// What lets servers call a shard straight past the coordinator: the partitions the shard owns (written by the
/// coordinator migration whenever it sets the map) and a <c>direct_</c> twin of each per-owner function that
/// first refuses a key of a partition it does not own, so a server holding a stale map cannot write to a
/// shard that gave the partition away. The functions PL/Proxy calls are left as they are.
/// </summary>
internal static class PostgresShardGuardSql
{
    /// <summary>The SQLSTATE of a direct call for a partition this shard does not own.</summary>
    public const string NotOwned = "FM001";

    /// <summary>The probe a server makes before calling a shard directly.</summary>
    public const string ProbeFunction = "direct_document_get_fields(text,text,text)";

    private static readonly (string Name, string Arguments, string Returns)[] Functions =
    [
        ("document_get_fields", "p_owner_key text, p_collection text, p_id text", "TABLE (fields text, etag text)"),
        ("document_put_fields", "p_owner_key text, p_collection text, p_id text, p_fields text, p_etag text", "boolean"),
        ("document_put_fields_if_absent", "p_owner_key text, p_collection text, p_id text, p_fields text, p_etag text", "boolean"),
        ("document_replace_fields_if", "p_owner_key text, p_collection text, p_id text, p_fields text, p_etag text, p_expected text", "boolean"),
        ("document_replace_if_tag", "p_owner_key text, p_collection text, p_id text, p_fields text, p_etag text, p_if_match text", "integer"),
        ("document_delete", "p_owner_key text, p_collection text, p_id text", "boolean"),
        ("events_add", "p_owner_key text, p_ids text[], p_names text[], p_values text[], p_times timestamptz[]", "integer"),
    ];

    /// <param name="schema">The schema as a quoted identifier.</param>
    public static string Create(string schema) => $$"""
        CREATE TABLE IF NOT EXISTS {{schema}}.shard_partitions (
            partition integer PRIMARY KEY,
            partition_count integer NOT NULL
        );

        {{string.Join("\n", Functions.Select(f => Direct(schema, f.Name, f.Arguments, f.Returns)))}}
        """;

    private static string Direct(string schema, string name, string arguments, string returns)
    {
        string names = string.Join(", ", arguments.Split(", ").Select(a => a.Split(' ')[0]));
        string body = returns.StartsWith("TABLE", StringComparison.Ordinal)
            ? $"RETURN QUERY SELECT * FROM {schema}.{name}({names});"
            : $"RETURN {schema}.{name}({names});";
        // The first statement locks the table until the call commits, so giving a partition away (which locks it
        // alone) waits for the calls that found it owned; the second, a statement of its own, sees what was
        // committed before that lock was granted.
        return $$"""
            CREATE OR REPLACE FUNCTION {{schema}}.direct_{{name}}({{arguments}}) RETURNS {{returns}}
            LANGUAGE plpgsql AS $$
            DECLARE
                p integer;
            BEGIN
                SELECT {{schema}}.fathom_partition_of(p_owner_key, o.partition_count) INTO p FROM {{schema}}.shard_partitions o LIMIT 1;
                IF p IS NULL OR NOT EXISTS (SELECT 1 FROM {{schema}}.shard_partitions WHERE partition = p) THEN
                    RAISE EXCEPTION 'partition % is not on this shard', p USING ERRCODE = '{{NotOwned}}';
                END IF;
                {{body}}
            END
            $$;
            """;
    }
}
