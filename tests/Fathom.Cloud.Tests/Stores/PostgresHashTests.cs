/*
 * Compares the hash and partition number computed in .NET with those PostgreSQL gives for the same
 * keys. One query returns the database's values, and the loop computes the .NET values for each
 * returned key, so the two lists line up row by row.
 */
using System.Globalization;
using Fathom.Cloud.Stores;
using Fathom.Cloud.Tests.Support;
using Npgsql;
using Xunit;

namespace Fathom.Cloud.Tests.Stores;

/// <summary>The server's own hashtext and partition against PostgreSQL's, over keys of every tail length.</summary>
public sealed class PostgresHashTests
{
    [SkippableFact]
    public async Task HashTextAndPartitionOfMatchTheDatabaseForEveryKindOfKey()
    {
        await using var database = await PostgresTestDatabase.CreateOrSkipAsync();
        // The migration has to run first, since fathom_partition_of is not a PostgreSQL built-in.
        await PostgresMigration.MigrateAsync(database.ConnectionString, PostgresLayout.Single);
        var keys = new List<string> { "", "GameConfig", "UserData", "ready-0", "9f2c1d4e-7b3a-4c8e-a1f0-3d5b6e7f8a9b", "fañç", "日本語のキー", "🐟 fish", new string('x', 1000) };
        // Gives one key for each length from 0 to 30, with letters that vary by position and
        // length: n = 3 gives "dkr".
        keys.AddRange(Enumerable.Range(0, 31).Select(n => string.Concat(Enumerable.Range(0, n).Select(i => (char)('a' + (i * 7 + n) % 26)))));
        // Each é takes two bytes in UTF-8, so byte length and character count differ here.
        keys.AddRange(Enumerable.Range(0, 13).Select(n => new string('é', n)));
        keys.AddRange(Enumerable.Range(0, 200).Select(n => "user" + n.ToString(CultureInfo.InvariantCulture)));

        await using var connection = new NpgsqlConnection(database.ConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand("SELECT k, hashtext(k), fathom_partition_of(k, 16), fathom_partition_of(k, 1024) FROM unnest($1::text[]) k", connection);
        command.Parameters.Add(new NpgsqlParameter { Value = keys.ToArray() });
        var expected = new List<(string, int, int, int)>();
        var actual = new List<(string, int, int, int)>();
        await using (var reader = await command.ExecuteReaderAsync())
        {
            while (await reader.ReadAsync())
            {
                string key = reader.GetString(0);
                expected.Add((key, reader.GetInt32(1), reader.GetInt32(2), reader.GetInt32(3)));
                actual.Add((key, PostgresHash.HashText(key), PostgresHash.PartitionOf(key, 16), PostgresHash.PartitionOf(key, 1024)));
            }
        }
        Assert.Equal(keys.Count, expected.Count);
        Assert.Equal(expected, actual);
        // Guards against a weak sample: the keys must reach all 16 partitions.
        Assert.Equal(16, expected.Select(e => e.Item3).Distinct().Count());
    }
}
