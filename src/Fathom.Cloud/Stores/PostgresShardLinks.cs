using System.Globalization;
using System.Text;
using Npgsql;

namespace Fathom.Cloud.Stores;

/// <summary>One shard of a coordinator as a server reaches it directly, and the partitions it holds.</summary>
internal sealed record ShardLink(string ConnectionString, int[] Partitions);

/// <summary>
/// The shards behind a coordinator, read from its foreign server (one libpq string per partition) and reached
/// with the server's own credentials and schema, for the operators' queries that span shards; the partition
/// list alone is also the map a server routes its own calls by (see <see cref="PostgresShardRouter"/>).
/// </summary>
internal static class PostgresShardLinks
{
    public static async Task<(IReadOnlyList<ShardLink> Shards, int PartitionCount)> ReadAsync(
        NpgsqlDataSource coordinator, string coordinatorConnectionString, CancellationToken cancellationToken)
    {
        var (partitions, schema) = await ReadPartitionsAsync(coordinator, cancellationToken).ConfigureAwait(false);
        if (partitions.Count == 0)
            throw new NotSupportedException("The coordinator names no shards.");
        var own = new NpgsqlConnectionStringBuilder(coordinatorConnectionString);
        var shards = partitions
            .Select((libpq, partition) => (libpq, partition))
            .GroupBy(p => p.libpq, StringComparer.Ordinal)
            .Select(g => new ShardLink(ToNpgsql(g.Key, own, schema), g.Select(p => p.partition).ToArray()))
            .ToList();
        return (shards, partitions.Count);
    }

    /// <summary>The libpq string of each partition in order, and the coordinator's schema (the shards' too); empty without a cluster.</summary>
    public static async Task<(List<string> Partitions, string Schema)> ReadPartitionsAsync(NpgsqlDataSource coordinator, CancellationToken cancellationToken)
    {
        var partitions = new List<string>();
        string schema = "";
        await using var command = coordinator.CreateCommand("""
            SELECT o.option_value, current_schema() FROM fathom_cluster() c, pg_foreign_server s, pg_options_to_table(s.srvoptions) o
            WHERE s.srvname = c.cluster AND o.option_name ~ '^p[0-9]+$'
            ORDER BY substr(o.option_name, 2)::int
            """);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            partitions.Add(reader.GetString(0));
            schema = reader.GetString(1);
        }
        return (partitions, schema);
    }

    /// <summary>A libpq string as <see cref="ShardConnection"/> writes it, with the server's user, password and schema.</summary>
    public static string ToNpgsql(string libpq, NpgsqlConnectionStringBuilder own, string schema)
    {
        var shard = new NpgsqlConnectionStringBuilder
        {
            Username = own.Username,
            Password = own.Password,
            SearchPath = schema,
            Timeout = own.Timeout,
            SslMode = own.SslMode,
            ApplicationName = "fathom-console",
        };
        foreach (var (key, value) in Pairs(libpq))
        {
            switch (key)
            {
                case "host": shard.Host = value; break;
                case "port": shard.Port = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "dbname": shard.Database = value; break;
            }
        }
        return shard.ConnectionString;
    }

    /// <summary>key=value pairs, a value bare or in single quotes with \ escaping.</summary>
    private static IEnumerable<(string Key, string Value)> Pairs(string libpq)
    {
        int i = 0;
        while (i < libpq.Length)
        {
            while (i < libpq.Length && libpq[i] == ' ') i++;
            int equals = libpq.IndexOf('=', i);
            if (equals < 0) yield break;
            string key = libpq[i..equals].Trim();
            i = equals + 1;
            var value = new StringBuilder();
            if (i < libpq.Length && libpq[i] == '\'')
            {
                for (i++; i < libpq.Length && libpq[i] != '\''; i++)
                    value.Append(libpq[i] == '\\' && i + 1 < libpq.Length ? libpq[++i] : libpq[i]);
                i++;
            }
            else
                for (; i < libpq.Length && libpq[i] != ' '; i++)
                    value.Append(libpq[i]);
            yield return (key, value.ToString());
        }
    }
}
