namespace Fathom.Cloud.Stores;

/// <summary>
/// The tables and the store's functions of a single database and of every shard: the same text on both, so
/// a shard is a single database that only a coordinator calls. Tables are named with their schema, as
/// PL/Proxy calls a shard's functions by their qualified name whatever the shard session's search path is.
/// </summary>
internal static class PostgresStoreSql
{
    /// <param name="schema">The schema as a quoted identifier.</param>
    public static string Create(string schema, PostgresLayout layout) => $$"""
        CREATE TABLE IF NOT EXISTS {{schema}}.documents (
            owner_key text NOT NULL,
            collection text NOT NULL,
            id text NOT NULL,
            body jsonb NOT NULL,
            updated_at timestamptz NOT NULL DEFAULT now(),
            revision bigint NOT NULL DEFAULT 1,
            PRIMARY KEY (owner_key, collection, id)
        );
        ALTER TABLE {{schema}}.documents ADD COLUMN IF NOT EXISTS revision bigint NOT NULL DEFAULT 1;
        -- The canonical text the server wrote and its entity tag, so a read hands the text back as it is and a
        -- conditional write compares tags in its own statement. Null in a row written by an older server.
        ALTER TABLE {{schema}}.documents ADD COLUMN IF NOT EXISTS fields text;
        ALTER TABLE {{schema}}.documents ADD COLUMN IF NOT EXISTS etag text;

        -- Keyed by the user first, like the documents, so one user's events live on the user's shard.
        CREATE TABLE IF NOT EXISTS {{schema}}.events (
            owner_key text NOT NULL,
            event_id text NOT NULL,
            name text NOT NULL,
            value text NOT NULL,
            event_time timestamptz NOT NULL,
            received_at timestamptz NOT NULL DEFAULT now(),
            PRIMARY KEY (owner_key, event_id)
        );
        CREATE INDEX IF NOT EXISTS events_by_name ON {{schema}}.events (name);

        {{PostgresProxySql.PartitionOf(schema)}}

        -- PL/pgSQL keeps each statement's plan for the session; a plain SQL function is planned on every call.
        CREATE OR REPLACE FUNCTION {{schema}}.document_get(p_owner_key text, p_collection text, p_id text) RETURNS text
        LANGUAGE plpgsql STABLE AS $$
        BEGIN
            RETURN (SELECT body::text FROM {{schema}}.documents
                    WHERE owner_key = p_owner_key AND collection = p_collection AND id = p_id);
        END
        $$;

        -- document_get, document_put, document_replace_if and document_put_if_absent are kept for servers of
        -- version 2 during an upgrade; what they write has no stored text and tag until it is written again.

        -- True when the document changed. A body equal to the stored one changes nothing, not even the
        -- revision, so a save that is sent again after a lost answer is not applied a second time.
        CREATE OR REPLACE FUNCTION {{schema}}.document_put(p_owner_key text, p_collection text, p_id text, p_body jsonb) RETURNS boolean
        LANGUAGE plpgsql AS $$
        BEGIN
            INSERT INTO {{schema}}.documents AS d (owner_key, collection, id, body)
            VALUES (p_owner_key, p_collection, p_id, p_body)
            ON CONFLICT (owner_key, collection, id) DO UPDATE
                SET body = excluded.body, fields = NULL, etag = NULL, revision = d.revision + 1, updated_at = now()
                WHERE d.body IS DISTINCT FROM excluded.body;
            RETURN FOUND;
        END
        $$;

        -- Compare and set: true when the stored body was still p_expected and is now p_body.
        CREATE OR REPLACE FUNCTION {{schema}}.document_replace_if(p_owner_key text, p_collection text, p_id text, p_body jsonb, p_expected jsonb) RETURNS boolean
        LANGUAGE plpgsql AS $$
        BEGIN
            UPDATE {{schema}}.documents
                SET body = p_body, fields = NULL, etag = NULL, revision = revision + 1, updated_at = now()
                WHERE owner_key = p_owner_key AND collection = p_collection AND id = p_id AND body = p_expected;
            RETURN FOUND;
        END
        $$;

        CREATE OR REPLACE FUNCTION {{schema}}.document_put_if_absent(p_owner_key text, p_collection text, p_id text, p_body jsonb) RETURNS boolean
        LANGUAGE plpgsql AS $$
        BEGIN
            INSERT INTO {{schema}}.documents (owner_key, collection, id, body)
            VALUES (p_owner_key, p_collection, p_id, p_body)
            ON CONFLICT (owner_key, collection, id) DO NOTHING;
            RETURN FOUND;
        END
        $$;

        CREATE OR REPLACE FUNCTION {{schema}}.document_delete(p_owner_key text, p_collection text, p_id text) RETURNS boolean
        LANGUAGE plpgsql AS $$
        BEGIN
            DELETE FROM {{schema}}.documents WHERE owner_key = p_owner_key AND collection = p_collection AND id = p_id;
            RETURN FOUND;
        END
        $$;

        -- One statement, so all or nothing; an id already stored (or repeated in the batch) is skipped.
        CREATE OR REPLACE FUNCTION {{schema}}.events_add(p_owner_key text, p_ids text[], p_names text[], p_values text[], p_times timestamptz[]) RETURNS integer
        LANGUAGE plpgsql AS $$
        DECLARE
            added integer;
        BEGIN
            INSERT INTO {{schema}}.events (owner_key, event_id, name, value, event_time)
            SELECT p_owner_key, e.id, e.name, e.value, e.at
            FROM unnest(p_ids, p_names, p_values, p_times) AS e(id, name, value, at)
            ON CONFLICT (owner_key, event_id) DO NOTHING;
            GET DIAGNOSTICS added = ROW_COUNT;
            RETURN added;
        END
        $$;

        -- Only the rows of the partitions asked for: rows a partition move has copied but not yet removed
        -- from their old shard are not counted twice.
        CREATE OR REPLACE FUNCTION {{schema}}.events_count_partitions(p_partitions integer[], p_partition_count integer)
        RETURNS TABLE (name text, count bigint)
        LANGUAGE sql STABLE AS $$
            SELECT e.name, count(*) FROM {{schema}}.events e
            WHERE {{schema}}.fathom_partition_of(e.owner_key, p_partition_count) = ANY (p_partitions)
            GROUP BY e.name
        $$;

        CREATE OR REPLACE FUNCTION {{schema}}.events_count() RETURNS TABLE (name text, count bigint)
        LANGUAGE sql STABLE AS $$
            SELECT e.name, count(*) FROM {{schema}}.events e GROUP BY e.name
        $$;

        {{PostgresFieldsSql.Create(schema)}}

        {{(layout == PostgresLayout.Shard ? PostgresShardGuardSql.Create(schema) : "")}}

        {{SchemaFunction(schema, layout)}}
        """;

    /// <summary>Tells servers and later migrations what the schema is.</summary>
    public static string SchemaFunction(string schema, PostgresLayout layout) => $$"""
        CREATE OR REPLACE FUNCTION {{schema}}.fathom_schema() RETURNS TABLE (layout text, version integer)
        LANGUAGE sql IMMUTABLE AS $$ SELECT '{{PostgresSchemaState.Name(layout)}}'::text, {{PostgresMigration.Version}} $$;
        """;
}
