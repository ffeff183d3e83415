using Fathom.Cloud.Stores;
using Fathom.Cloud.Tests.Sharding;

namespace Fathom.Cloud.Tests.Operations;

/// <summary>
/// Readiness behind a coordinator asks every partition: one partition pointed at a port where no shard listens
/// (in this test's own cluster only) makes it fail for that partition, and pointing it back makes it pass.
/// </summary>
public sealed class ShardedReadinessTests
{
    [SkippableFact]
    public async Task Readiness_names_the_partitions_whose_shard_does_not_answer()
    {
        await using var cluster = await ShardedTestCluster.CreateOrSkipAsync();
        await using var store = new PostgresDocumentStore(cluster.Coordinator);
        await store.InitializeAsync();
        Assert.All(await store.ProbeAsync(), c => Assert.True(c.Ready, c.Name));

        string option = (await ShardedTestCluster.QueryAsync(cluster.Coordinator,
            $"SELECT o.option_value FROM pg_foreign_server s, pg_options_to_table(s.srvoptions) o WHERE s.srvname = '{cluster.Schema}' AND o.option_name = 'p1'"))[0][0];
        await SetPartitionAsync(cluster, "host=127.0.0.1 port=1 dbname=nothing connect_timeout=2");
        var down = await store.ProbeAsync();
        Assert.Equal(["partition 1"], down.Where(c => !c.Ready).Select(c => c.Name));
        Assert.Equal(cluster.Map.PartitionCount, down.Count);

        await SetPartitionAsync(cluster, option);
        Assert.All(await store.ProbeAsync(), c => Assert.True(c.Ready, c.Name));
    }

    private static Task SetPartitionAsync(ShardedTestCluster cluster, string libpq) =>
        ShardedTestCluster.ExecuteAsync(cluster.Coordinator,
            $"ALTER SERVER \"{cluster.Schema}\" OPTIONS (SET p1 '{libpq.Replace("'", "''", StringComparison.Ordinal)}')");
}
