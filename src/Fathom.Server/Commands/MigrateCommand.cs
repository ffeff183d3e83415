/*
 * Brings a PostgreSQL database to the schema its role needs and reports what was found and done.
 * RunAsync reads the connection and picks the role: single and shard go straight to
 * PostgresMigration, while coordinator goes through CoordinatorAsync. That method first turns the
 * options into a checked partition map and a list of moving partitions, and only then calls
 * PostgresCoordinatorMigration. Wrong options end in UsageException before the migration starts.
 */
using System.Globalization;
using Fathom.Cloud.Stores;

namespace Fathom.Server.Commands;

/// <summary>
/// migrate single|shard|coordinator: creates or updates the store's tables and functions in the connection's
/// current schema. Shards first, then their coordinator, which checks them; every run can be repeated.
/// </summary>
internal static class MigrateCommand
{
    public static async Task<int> RunAsync(string[] args, TextWriter output, CancellationToken cancellationToken)
    {
        // The option names are accepted for every role here; RefuseCoordinatorOptions later
        // rejects those that do not fit single or shard.
        var a = new CommandArguments(args, "connection-file", "shards-file", "partitions", "map", "cluster", "moving");
        a.ExpectPositional(1, "one of single, shard or coordinator");
        // Read before the role is looked at, so a bad connection file is reported ahead of a
        // misspelled role.
        string connection = ConnectionFiles.ReadOne(a.Require("connection-file"), "connection");
        switch (a.Positional[0])
        {
            case "single" or "shard":
                RefuseCoordinatorOptions(a);
                var layout = a.Positional[0] == "single" ? PostgresLayout.Single : PostgresLayout.Shard;
                var result = await PostgresMigration.MigrateAsync(connection, layout, cancellationToken).ConfigureAwait(false);
                // Before is null when the migration found no earlier schema, which is printed as
                // "nothing".
                string before = result.Before is null ? "nothing" : $"{PostgresSchemaState.Name(result.Before.Layout)} version {result.Before.Version}";
                await output.WriteLineAsync($"Schema \"{result.Schema}\" is a {PostgresSchemaState.Name(layout)} database of version {result.After.Version} (found: {before}).").ConfigureAwait(false);
                return 0;
            case "coordinator":
                return await CoordinatorAsync(a, connection, output, cancellationToken).ConfigureAwait(false);
            default:
                throw new UsageException($"migrate takes single, shard or coordinator, not '{a.Positional[0]}'.");
        }
    }

    private static async Task<int> CoordinatorAsync(CommandArguments a, string connection, TextWriter output, CancellationToken cancellationToken)
    {
        // The order of lines matters: a shard's number is its position in this list, starting at
        // 0.
        var shards = ConnectionFiles.ReadAll(a.Require("shards-file"), "shards");
        ShardMap map;
        var moving = new List<int>();
        // ShardMap reports bad input as ArgumentException; the catch below turns that into a usage
        // error.
        try
        {
            // NumberStyles.None takes digits only, so "-4", "+4" and "1,024" are refused.
            int partitions = a.Get("partitions") is { } text
                ? int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : throw new UsageException("--partitions takes a number.")
                : ShardMap.DefaultPartitionCount;
            // With --map the partition count comes from the map itself, and the number above
            // serves only for the comparison that follows.
            map = a.Get("map") is { } mapText ? ShardMap.Parse(mapText, shards.Count) : ShardMap.RoundRobin(shards.Count, partitions);
            // Compared only when both options are given; otherwise the default count would reject
            // a map of any other size. A map of 8 partitions with --partitions 16 stops here.
            if (a.Get("map") is not null && a.Get("partitions") is not null && map.PartitionCount != partitions)
                throw new UsageException($"--map lists {map.PartitionCount} partitions but --partitions says {partitions}.");
            ShardMap.CheckClusterName(a.Get("cluster") ?? ShardMap.DefaultCluster);
            // Empty items are dropped, so "3, 5," gives 3 and 5, and a missing option gives an
            // empty list.
            foreach (string part in (a.Get("moving") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                // Digits-only parsing already rules out negatives, so just the upper end is
                // tested: with 16 partitions, 15 passes and 16 does not.
                if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int p) || p >= map.PartitionCount)
                    throw new UsageException($"--moving lists partitions from 0 to {map.PartitionCount - 1}, not '{part}'.");
                moving.Add(p);
            }
        }
        catch (ArgumentException ex)
        {
            throw new UsageException(ex.Message);
        }
        // All options have been checked by now, so a typing mistake cannot leave a migration half
        // done.
        var result = await PostgresCoordinatorMigration.MigrateAsync(connection, shards, map, a.Get("cluster") ?? ShardMap.DefaultCluster, moving, cancellationToken).ConfigureAwait(false);

        await output.WriteLineAsync($"Schema \"{result.Schema}\" is the coordinator of cluster '{result.Cluster}': {map.PartitionCount} partitions on {map.ShardCount} shards{(result.Created ? " (new)" : "")}.").ConfigureAwait(false);
        for (int s = 0; s < map.ShardCount; s++)
        {
            // Inverts the map for printing. If ShardOfPartition is [0,1,0,1], shard 0 shows 0,2
            // and shard 1 shows 1,3. A shard that owns nothing still gets its line, with an empty
            // list.
            var owned = Enumerable.Range(0, map.PartitionCount).Where(p => map.ShardOfPartition[p] == s);
            await output.WriteLineAsync($"  shard {s} ({result.Shards[s]}): partitions {string.Join(",", owned)}").ConfigureAwait(false);
        }
        await output.WriteLineAsync($"GameConfig documents live on partition {result.GameConfigPartition}, shard {result.GameConfigShard}.").ConfigureAwait(false);
        // Printed only when a partition changed shard, so a plain repeat stays quiet here.
        if (result.MovedPartitions.Count > 0)
            await output.WriteLineAsync($"Partitions now on another shard: {string.Join(",", result.MovedPartitions)}.").ConfigureAwait(false);
        return 0;
    }

    /// <summary>
    /// Throws at the first such option found, rather than ignoring it and letting the user believe
    /// it took effect. Keep the list in step with the options CoordinatorAsync reads.
    /// </summary>
    private static void RefuseCoordinatorOptions(CommandArguments a)
    {
        foreach (string option in new[] { "shards-file", "partitions", "map", "cluster", "moving" })
        {
            if (a.Get(option) is not null)
                throw new UsageException($"--{option} is for migrate coordinator only.");
        }
    }
}
