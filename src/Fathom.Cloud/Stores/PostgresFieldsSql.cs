/*
 * Builds the SQL text that installs the document functions PostgresDocumentStore calls. Create
 * gives them plpgsql bodies over the documents table; Proxy declares the same signatures with only
 * a routing body, so a change to a name, argument or return type belongs in both, and in the order
 * in which Bind adds parameters. A null fields column marks a row still without its text and tag,
 * and every function that reads or compares stored text allows for it. For example,
 * document_put_fields on such a row at revision 4 fills in text and tag but stays at 4 if the
 * jsonb is equal, and moves to 5 if it differs.
 */
namespace Fathom.Cloud.Stores;

/// <summary>
/// The store's functions from version 3 on: each write stores the canonical fields text and its entity tag
/// beside the jsonb body made from that text, so a read needs no normalising and a conditional write is one
/// statement; the text crosses the wire once. A row
/// without them (written by an older server) is reported as such and handled by the caller.
/// </summary>
internal static class PostgresFieldsSql
{
    /// <summary>Return codes of <c>document_replace_if_tag</c>.</summary>
    public const int Refused = 0, Holds = 1, Untagged = -1;

    /// <summary>
    /// Pasted into the WHERE clauses below, so those statements must alias documents as d and their
    /// functions must keep these parameter names. The same three columns are the ON CONFLICT
    /// target, which needs a unique index, so at most one row matches and FOUND speaks for that one
    /// document. In document_replace_if_tag both the UPDATE and the SELECT after it use this
    /// condition: a save that moves revision 4 to 5 returns 1, and when it is resent with the old
    /// tag the UPDATE matches nothing, the SELECT finds the text already equal, and the answer is
    /// again 1 with the revision still 5.
    /// </summary>
    private const string Key = "d.owner_key = p_owner_key AND d.collection = p_collection AND d.id = p_id";

    /// <param name="schema">The schema as a quoted identifier.</param>
    public static string Create(string schema) => $$"""
        -- etag is null for a row an older server wrote: its text is then the jsonb's, to be normalised.
        CREATE OR REPLACE FUNCTION {{schema}}.document_get_fields(p_owner_key text, p_collection text, p_id text)
        RETURNS TABLE (fields text, etag text)
        LANGUAGE plpgsql STABLE AS $$
        BEGIN
            RETURN QUERY SELECT coalesce(d.fields, d.body::text), d.etag FROM {{schema}}.documents d WHERE {{Key}};
        END
        $$;

        -- True when the document changed; the same text again changes nothing, not even the revision.
        CREATE OR REPLACE FUNCTION {{schema}}.document_put_fields(p_owner_key text, p_collection text, p_id text, p_fields text, p_etag text) RETURNS boolean
        LANGUAGE plpgsql AS $$
        BEGIN
            INSERT INTO {{schema}}.documents AS d (owner_key, collection, id, body, fields, etag)
            VALUES (p_owner_key, p_collection, p_id, p_fields::jsonb, p_fields, p_etag)
            ON CONFLICT (owner_key, collection, id) DO UPDATE
                SET body = excluded.body, fields = excluded.fields, etag = excluded.etag, updated_at = now(),
                    revision = d.revision + CASE WHEN d.fields IS NULL AND d.body = excluded.body THEN 0 ELSE 1 END
                WHERE d.fields IS DISTINCT FROM excluded.fields;
            RETURN FOUND;
        END
        $$;

        CREATE OR REPLACE FUNCTION {{schema}}.document_put_fields_if_absent(p_owner_key text, p_collection text, p_id text, p_fields text, p_etag text) RETURNS boolean
        LANGUAGE plpgsql AS $$
        BEGIN
            INSERT INTO {{schema}}.documents (owner_key, collection, id, body, fields, etag)
            VALUES (p_owner_key, p_collection, p_id, p_fields::jsonb, p_fields, p_etag)
            ON CONFLICT (owner_key, collection, id) DO NOTHING;
            RETURN FOUND;
        END
        $$;

        -- Compare and set on the text document_get_fields gave (normalised, for an untagged row).
        CREATE OR REPLACE FUNCTION {{schema}}.document_replace_fields_if(p_owner_key text, p_collection text, p_id text, p_fields text, p_etag text, p_expected text) RETURNS boolean
        LANGUAGE plpgsql AS $$
        BEGIN
            UPDATE {{schema}}.documents d
                SET body = p_fields::jsonb, fields = p_fields, etag = p_etag, revision = d.revision + 1, updated_at = now()
                WHERE {{Key}} AND (d.fields = p_expected OR (d.fields IS NULL AND d.body = p_expected::jsonb));
            RETURN FOUND;
        END
        $$;

        -- {{Holds}} when the document now holds p_fields (replaced, or it already did: a resent save), {{Refused}} when it
        -- is gone or has another tag, {{Untagged}} when an older server wrote it last and the caller must compare.
        CREATE OR REPLACE FUNCTION {{schema}}.document_replace_if_tag(p_owner_key text, p_collection text, p_id text, p_fields text, p_etag text, p_if_match text) RETURNS integer
        LANGUAGE plpgsql AS $$
        DECLARE
            stored text;
        BEGIN
            UPDATE {{schema}}.documents d
                SET body = p_fields::jsonb, fields = p_fields, etag = p_etag, revision = d.revision + 1, updated_at = now()
                WHERE {{Key}} AND d.etag = p_if_match AND d.fields <> p_fields;
            IF FOUND THEN
                RETURN {{Holds}};
            END IF;
            SELECT d.fields INTO stored FROM {{schema}}.documents d WHERE {{Key}};
            IF NOT FOUND THEN
                RETURN {{Refused}};
            END IF;
            RETURN CASE WHEN stored IS NULL THEN {{Untagged}} WHEN stored = p_fields THEN {{Holds}} ELSE {{Refused}} END;
        END
        $$;
        """;

    /// <summary>The same functions on a coordinator, each run on the shard that owns the key.</summary>
    public static string Proxy(string schema, string route) => $$"""
        CREATE OR REPLACE FUNCTION {{schema}}.document_get_fields(p_owner_key text, p_collection text, p_id text)
        RETURNS TABLE (fields text, etag text)
        LANGUAGE plproxy AS $$ {{route}} $$;

        CREATE OR REPLACE FUNCTION {{schema}}.document_put_fields(p_owner_key text, p_collection text, p_id text, p_fields text, p_etag text) RETURNS boolean
        LANGUAGE plproxy AS $$ {{route}} $$;

        CREATE OR REPLACE FUNCTION {{schema}}.document_put_fields_if_absent(p_owner_key text, p_collection text, p_id text, p_fields text, p_etag text) RETURNS boolean
        LANGUAGE plproxy AS $$ {{route}} $$;

        CREATE OR REPLACE FUNCTION {{schema}}.document_replace_fields_if(p_owner_key text, p_collection text, p_id text, p_fields text, p_etag text, p_expected text) RETURNS boolean
        LANGUAGE plproxy AS $$ {{route}} $$;

        CREATE OR REPLACE FUNCTION {{schema}}.document_replace_if_tag(p_owner_key text, p_collection text, p_id text, p_fields text, p_etag text, p_if_match text) RETURNS integer
        LANGUAGE plproxy AS $$ {{route}} $$;
        """;
}
