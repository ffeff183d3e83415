using Fathom.Cloud.Http;
using Npgsql;
using NpgsqlTypes;

namespace Fathom.Cloud.Stores;

/// <summary>
/// Gives every row without a stored text (all rows of a version 2 schema) the canonical text and entity tag
/// that a read has always answered for it, so clients' tags stay valid across the migration. Runs inside the
/// migration's transaction; the rows it reads are locked until that commits.
/// </summary>
internal static class PostgresFieldsBackfill
{
    private const int Batch = 500;

    /// <param name="schema">The schema as a quoted identifier.</param>
    /// <returns>How many rows were given their text and tag.</returns>
    public static async Task<long> RunAsync(NpgsqlConnection connection, string schema, CancellationToken cancellationToken)
    {
        long total = 0;
        while (true)
        {
            var owners = new List<string>();
            var collections = new List<string>();
            var ids = new List<string>();
            var fields = new List<string>();
            await using (var read = new NpgsqlCommand(
                $"SELECT owner_key, collection, id, body::text FROM {schema}.documents WHERE fields IS NULL LIMIT {Batch} FOR UPDATE", connection))
            await using (var reader = await read.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false))
            {
                while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
                {
                    owners.Add(reader.GetString(0));
                    collections.Add(reader.GetString(1));
                    ids.Add(reader.GetString(2));
                    fields.Add(CanonicalJson.Normalize(reader.GetString(3)));
                }
            }
            if (owners.Count == 0)
                return total;
            await using (var write = new NpgsqlCommand($"""
                UPDATE {schema}.documents d SET fields = u.fields, etag = u.etag
                FROM unnest($1, $2, $3, $4, $5) AS u(owner_key, collection, id, fields, etag)
                WHERE d.owner_key = u.owner_key AND d.collection = u.collection AND d.id = u.id
                """, connection))
            {
                foreach (var column in new[] { owners, collections, ids, fields, fields.Select(EntityTags.Of).ToList() })
                    write.Parameters.Add(new NpgsqlParameter { Value = column.ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text });
                await write.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
            }
            total += owners.Count;
        }
    }
}
