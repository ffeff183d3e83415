using System.Globalization;
using System.Text.RegularExpressions;

namespace Fathom.Cloud.Stores;

/// <summary>
/// Which shard holds each partition. The partition count is fixed when a cluster is made (a power of two,
/// as PL/Proxy masks the hash with it); the map may change later, which is how a shard is added: its
/// partitions' rows are copied over and the map is pointed at it.
/// </summary>
public sealed partial class ShardMap
{
    public const int DefaultPartitionCount = 16;
    public const int MaxPartitionCount = 1024;
    public const string DefaultCluster = "fathom";

    private ShardMap(int shardCount, IReadOnlyList<int> shardOfPartition)
    {
        ShardCount = shardCount;
        ShardOfPartition = shardOfPartition;
    }

    public int ShardCount { get; }
    public IReadOnlyList<int> ShardOfPartition { get; }
    public int PartitionCount => ShardOfPartition.Count;

    /// <summary>Partition p on shard p mod N.</summary>
    public static ShardMap RoundRobin(int shardCount, int partitionCount = DefaultPartitionCount)
    {
        CheckCounts(shardCount, partitionCount);
        return new ShardMap(shardCount, Enumerable.Range(0, partitionCount).Select(p => p % shardCount).ToArray());
    }

    /// <summary>A map written as the shard of each partition in order, e.g. "0,1,0,2".</summary>
    public static ShardMap Parse(string text, int shardCount)
    {
        ArgumentNullException.ThrowIfNull(text);
        var shards = new List<int>();
        foreach (string part in text.Split(',', StringSplitOptions.TrimEntries))
        {
            if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int shard) || shard >= shardCount)
                throw new ArgumentException($"'{part}' in the partition map is not a shard number from 0 to {shardCount - 1}.");
            shards.Add(shard);
        }
        CheckCounts(shardCount, shards.Count);
        var unused = Enumerable.Range(0, shardCount).Except(shards).ToList();
        if (unused.Count > 0)
            throw new ArgumentException($"The partition map gives no partition to shard {string.Join(", ", unused)}.");
        return new ShardMap(shardCount, shards);
    }

    /// <summary>
    /// A cluster name is spliced into PL/Proxy function bodies and names a foreign server, so it is kept to
    /// lower-case letters, digits and underscores.
    /// </summary>
    public static string CheckClusterName(string name)
    {
        if (!ClusterName().IsMatch(name))
            throw new ArgumentException($"The cluster name '{name}' is not 1-63 lower-case letters, digits or '_', starting with a letter or '_'.");
        return name;
    }

    public override string ToString() => string.Join(",", ShardOfPartition);

    private static void CheckCounts(int shardCount, int partitionCount)
    {
        if (partitionCount < 1 || partitionCount > MaxPartitionCount || (partitionCount & (partitionCount - 1)) != 0)
            throw new ArgumentException($"The partition count must be a power of two from 1 to {MaxPartitionCount}; it is {partitionCount}.");
        if (shardCount < 1 || shardCount > partitionCount)
            throw new ArgumentException($"There must be from 1 to {partitionCount} shards (one per partition at most); there are {shardCount}.");
    }

    [GeneratedRegex("^[a-z_][a-z0-9_]{0,62}$")]
    private static partial Regex ClusterName();
}
