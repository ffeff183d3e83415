using System.Globalization;

namespace Fathom.Cloud.Stores;

/// <summary>
/// The coordinator's functions: the store's function names and signatures, each run by PL/Proxy on the
/// partition that <c>hashtext(owner_key)</c> picks (PL/Proxy masks the hash with the partition count, which
/// <c>fathom_partition_of</c> repeats for operators). Counting asks every partition for its own rows and adds
/// them up here.
/// </summary>
internal static class PostgresProxySql
{
    /// <param name="schema">The schema as a quoted identifier; the shards have the same one.</param>
    /// <param name="cluster">A checked cluster name (see <see cref="ShardMap.CheckClusterName"/>).</param>
    public static string Create(string schema, string cluster, int partitionCount)
    {
        string route = $"CLUSTER '{cluster}'; RUN ON hashtext(p_owner_key);";
        string partitions = partitionCount.ToString(CultureInfo.InvariantCulture);
        return $$"""
            {{PartitionOf(schema)}}

            CREATE OR REPLACE FUNCTION {{schema}}.document_get(p_owner_key text, p_collection text, p_id text) RETURNS text
            LANGUAGE plproxy AS $$ {{route}} $$;

            CREATE OR REPLACE FUNCTION {{schema}}.document_put(p_owner_key text, p_collection text, p_id text, p_body jsonb) RETURNS boolean
            LANGUAGE plproxy AS $$ {{route}} $$;

            CREATE OR REPLACE FUNCTION {{schema}}.document_replace_if(p_owner_key text, p_collection text, p_id text, p_body jsonb, p_expected jsonb) RETURNS boolean
            LANGUAGE plproxy AS $$ {{route}} $$;

            CREATE OR REPLACE FUNCTION {{schema}}.document_put_if_absent(p_owner_key text, p_collection text, p_id text, p_body jsonb) RETURNS boolean
            LANGUAGE plproxy AS $$ {{route}} $$;

            CREATE OR REPLACE FUNCTION {{schema}}.document_delete(p_owner_key text, p_collection text, p_id text) RETURNS boolean
            LANGUAGE plproxy AS $$ {{route}} $$;

            CREATE OR REPLACE FUNCTION {{schema}}.events_add(p_owner_key text, p_ids text[], p_names text[], p_values text[], p_times timestamptz[]) RETURNS integer
            LANGUAGE plproxy AS $$ {{route}} $$;

            {{PostgresFieldsSql.Proxy(schema, route)}}

            -- Each partition number goes to its own partition; partitions sharing a database share one call.
            CREATE OR REPLACE FUNCTION {{schema}}.events_count_partitions(p_partitions integer[], p_partition_count integer)
            RETURNS TABLE (name text, count bigint)
            LANGUAGE plproxy AS $$ CLUSTER '{{cluster}}'; SPLIT p_partitions; RUN ON p_partitions; $$;

            CREATE OR REPLACE FUNCTION {{schema}}.events_count() RETURNS TABLE (name text, count bigint)
            LANGUAGE sql AS $$
                SELECT c.name, sum(c.count)::bigint
                FROM {{schema}}.events_count_partitions(ARRAY(SELECT generate_series(0, {{partitions}} - 1)), {{partitions}}) c
                GROUP BY c.name
            $$;

            CREATE OR REPLACE FUNCTION {{schema}}.fathom_cluster() RETURNS TABLE (cluster text, partition_count integer)
            LANGUAGE sql IMMUTABLE AS $$ SELECT '{{cluster}}'::text, {{partitions}} $$;

            {{PostgresStoreSql.SchemaFunction(schema, PostgresLayout.Coordinator)}}
            """;
    }

    /// <summary>The partition of a key, as PL/Proxy computes it: the hash masked by the (power of two) count.</summary>
    public static string PartitionOf(string schema) => $$"""
        CREATE OR REPLACE FUNCTION {{schema}}.fathom_partition_of(p_key text, p_partition_count integer) RETURNS integer
        LANGUAGE sql IMMUTABLE STRICT PARALLEL SAFE AS $$ SELECT hashtext(p_key) & (p_partition_count - 1) $$;
        """;
}
