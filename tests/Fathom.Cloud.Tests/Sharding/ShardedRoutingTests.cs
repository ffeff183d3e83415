/*
 * Checks where rows really land in a sharded Postgres store: documents and events are written
 * through the coordinator, then the shards' own tables are read directly, so a wrong route can't
 * hide behind the routing that caused it. Expected shards come from ShardOfAsync, which asks the
 * coordinator's fathom_partition_of for a partition and looks that up in the shard map. RowPlace
 * lets the resend test run the same steps on a single database and on a cluster. The last test
 * moves a partition in a fixed order: copy the rows, switch the map, delete the old rows.
 */
using Fathom.Cloud.Stores;
using Fathom.Cloud.Tests.Support;
using Npgsql;
using Xunit;

namespace Fathom.Cloud.Tests.Sharding;

/// <summary>Where rows land behind the coordinator, how a retried save is kept once, and moving a partition.</summary>
public sealed class ShardedRoutingTests
{
    private static readonly DateTimeOffset At = new(2024, 5, 1, 12, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// Compared as text with what GetAsync returns, so it must already have the form the store
    /// gives back: no spaces between tokens.
    /// </summary>
    private const string Body = """{"a":{"integerValue":"1"}}""";

    [SkippableFact]
    public async Task EveryOwnersRowsLiveOnTheOneShardItsPartitionMapsToAndGameConfigOnAFixedOne()
    {
        await using var cluster = await ShardedTestCluster.CreateOrSkipAsync();
        // Declared after the cluster, so it is disposed first, before the schema is dropped.
        await using var store = new PostgresDocumentStore(cluster.Coordinator);
        await store.InitializeAsync();
        // There must be enough owners for each shard to get at least one, or the per-shard check
        // further down fails.
        var users = Enumerable.Range(0, 40).Select(u => $"user{u}").ToList();
        foreach (string user in users)
        {
            await store.PutAsync(new DocumentKey(DocumentKey.UserDataCollection, user), Body);
            await store.PutAsync(new DocumentKey(DocumentKey.AttributionCollection, user), Body);
            // The event id is the same for all users, yet one row per user is expected below, so
            // ids have to be kept apart by owner.
            await store.AddEventsAsync(user, [new StoredEvent("1", "connect", "1", At)]);
        }
        await store.PutAsync(new DocumentKey(DocumentKey.GameConfigCollection, "Game Settings"), Body);
        await store.PutAsync(new DocumentKey(DocumentKey.GameConfigCollection, "Default Stats"), Body);

        var documents = new List<(int Shard, string Owner, string Key)>();
        var events = new List<(int Shard, string Owner)>();
        // The index s uses the same numbering as Map.ShardOfPartition, which makes it comparable
        // with ShardOfAsync.
        for (int s = 0; s < cluster.Shards.Count; s++)
        {
            foreach (var row in await ShardedTestCluster.QueryAsync(cluster.Shards[s], "SELECT owner_key, collection || '/' || id FROM documents"))
                documents.Add((s, row[0], row[1]));
            foreach (var row in await ShardedTestCluster.QueryAsync(cluster.Shards[s], "SELECT owner_key FROM events"))
                events.Add((s, row[0]));
        }

        // Events have no document key, so an empty one is added just to give both lists the same
        // tuple shape.
        foreach (var (shard, owner, _) in documents.Concat(events.Select(e => (e.Shard, e.Owner, ""))))
            Assert.Equal(await cluster.ShardOfAsync(owner), shard);
        // 40 users with two documents each plus two GameConfig documents make 82 different keys.
        Assert.Equal(users.Count * 2 + 2, documents.Select(d => d.Key).Distinct().Count());
        // Equal raw and distinct counts mean that no document is stored on two shards.
        Assert.Equal(documents.Count, documents.Select(d => d.Key).Distinct().Count());
        Assert.Equal(users.Order(), events.Select(e => e.Owner).Order());
        // Without this, a partition function that sent all owners to one shard would still pass
        // the checks above.
        Assert.All(Enumerable.Range(0, cluster.Shards.Count), s => Assert.Contains(documents, d => d.Shard == s && d.Key.StartsWith("UserData/", StringComparison.Ordinal)));
        // Both settings documents are expected where the collection name hashes to, not where
        // their ids would.
        int gameConfigShard = await cluster.ShardOfAsync(DocumentKey.GameConfigCollection);
        Assert.Equal([gameConfigShard, gameConfigShard], documents.Where(d => d.Key.StartsWith("GameConfig/", StringComparison.Ordinal)).Select(d => d.Shard));
        // The coordinator routes but stores nothing: its schema must hold no tables.
        Assert.Empty(await ShardedTestCluster.QueryAsync(cluster.Coordinator, $"SELECT tablename FROM pg_tables WHERE schemaname = '{cluster.Schema}'"));
        Assert.Equal([new EventCount("connect", users.Count)], await store.CountEventsByNameAsync());
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task AResentSaveChangesNothingAndOnlyADifferentBodyRaisesTheRevision(bool sharded)
    {
        await using var place = await RowPlace.OpenAsync(sharded);
        await using var store = new PostgresDocumentStore(place.StoreConnection);
        await store.InitializeAsync();
        var key = new DocumentKey(DocumentKey.UserDataCollection, "player1");
        const string other = """{"a":{"integerValue":"2"}}""";

        var revisions = new List<long>();
        // A body is compared with the one stored now, not with earlier ones. The insert gives 1,
        // the resend stays at 1, the other body gives 2, its resend stays at 2, and going back to
        // the first body counts as a change and gives 3.
        foreach (string body in new[] { Body, Body, other, other, Body })
        {
            await store.PutAsync(key, body);
            revisions.Add(await place.RevisionAsync(key));
        }

        Assert.Equal([1L, 1L, 2L, 2L, 3L], revisions);
        Assert.Equal(Body, await store.GetAsync(key));
    }

    [SkippableFact]
    public async Task APartitionCopiedToAnotherShardIsServedFromThereOnceTheMapSaysSoAndCountedOnceMeanwhile()
    {
        await using var cluster = await ShardedTestCluster.CreateOrSkipAsync();
        await using var store = new PostgresDocumentStore(cluster.Coordinator);
        await store.InitializeAsync();
        var users = Enumerable.Range(0, 24).Select(u => $"mover{u}").ToList();
        foreach (string user in users)
        {
            await store.PutAsync(new DocumentKey(DocumentKey.UserDataCollection, user), Body);
            await store.AddEventsAsync(user, [new StoredEvent("1", "connect", "1", At), new StoredEvent("2", "connect", "1", At)]);
        }
        var key = new DocumentKey(DocumentKey.UserDataCollection, users[0]);
        int partition = await PartitionAsync(cluster, users[0]);
        // Taking 1 - from as the other shard works with exactly two shards, as does the 2 given to
        // ShardMap.Parse below.
        int from = cluster.Map.ShardOfPartition[partition], to = 1 - from;
        // Selects the whole partition, which may hold more owners than users[0], and is evaluated
        // on the shard itself.
        string where = $"WHERE fathom_partition_of(owner_key, {cluster.Map.PartitionCount}) = {partition}";

        foreach (string table in new[] { "documents", "events" })
            await CopyAsync(cluster.Shards[from], cluster.Shards[to], table, where);
        // The partition's events are now on both shards while the map still names the old one. The
        // total must stay at 24 * 2 = 48, with the copies left out.
        Assert.Equal([new EventCount("connect", users.Count * 2)], await store.CountEventsByNameAsync());

        // The current map with one entry changed, so no other partition changes its shard.
        var moved = cluster.Map.ShardOfPartition.Select((s, p) => p == partition ? to : s);
        var result = await PostgresCoordinatorMigration.MigrateAsync(cluster.Coordinator, cluster.Shards, ShardMap.Parse(string.Join(",", moved), 2), cluster.Schema, [partition]);
        // The old rows go after the map has switched; deleting them earlier would leave the
        // partition unserved in between.
        foreach (string table in new[] { "documents", "events" })
            await ShardedTestCluster.ExecuteAsync(cluster.Shards[from], $"DELETE FROM {table} {where}");

        Assert.Equal([partition], result.MovedPartitions);
        Assert.Equal(Body, await store.GetAsync(key));
        await store.PutAsync(key, """{"moved":{"booleanValue":true}}""");
        // Revision 2 on the target shard shows that the write updated the copied row, revision
        // included; a fresh insert would have started at 1.
        var row = Assert.Single(await ShardedTestCluster.QueryAsync(cluster.Shards[to], $"SELECT revision FROM documents WHERE owner_key = '{users[0]}'"));
        Assert.Equal("2", row[0]);
        Assert.Equal([new EventCount("connect", users.Count * 2)], await store.CountEventsByNameAsync());
    }

    private static async Task<int> PartitionAsync(ShardedTestCluster cluster, string owner)
    {
        // The database computes the partition, so the test carries no second version of the hash
        // that could drift from it.
        var rows = await ShardedTestCluster.QueryAsync(cluster.Coordinator, $"SELECT fathom_partition_of('{owner}', {cluster.Map.PartitionCount})");
        return int.Parse(rows[0][0], System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>What an operator does with psql's \copy: the rows out of one shard as text, into another.</summary>
    internal static async Task CopyAsync(string source, string target, string table, string where)
    {
        await using var from = new NpgsqlConnection(source);
        await using var to = new NpgsqlConnection(target);
        await from.OpenAsync();
        await to.OpenAsync();
        string rows;
        using (var reader = await from.BeginTextExportAsync($"COPY (SELECT * FROM {table} {where}) TO STDOUT"))
            rows = await reader.ReadToEndAsync();
        // No column list is given on either side, so both tables need the same columns in the same
        // order. Disposing the writer completes the import.
        await using var writer = await to.BeginTextImportAsync($"COPY {table} FROM STDIN");
        await writer.WriteAsync(rows);
    }

    /// <summary>A single database or a cluster, and where a document's row is to be read.</summary>
    private sealed class RowPlace : IAsyncDisposable
    {
        private readonly IAsyncDisposable _owner;
        /// <summary>
        /// Null for a single database, which is how RevisionAsync tells the two cases apart.
        /// </summary>
        private readonly ShardedTestCluster? _cluster;

        private RowPlace(IAsyncDisposable owner, string storeConnection, ShardedTestCluster? cluster)
        {
            _owner = owner;
            StoreConnection = storeConnection;
            _cluster = cluster;
        }

        public string StoreConnection { get; }

        public static async Task<RowPlace> OpenAsync(bool sharded)
        {
            if (sharded)
            {
                var cluster = await ShardedTestCluster.CreateOrSkipAsync();
                return new RowPlace(cluster, cluster.Coordinator, cluster);
            }
            var database = await PostgresTestDatabase.CreateOrSkipAsync();
            return new RowPlace(database, database.ConnectionString, null);
        }

        public async Task<long> RevisionAsync(DocumentKey key)
        {
            // A cluster's store connection leads to the coordinator, which has no documents table,
            // so the row is read from the owner's shard.
            string rows = _cluster is null ? StoreConnection : _cluster.Shards[await _cluster.ShardOfAsync(key.OwnerKey)];
            var found = await ShardedTestCluster.QueryAsync(rows, $"SELECT revision FROM documents WHERE owner_key = '{key.OwnerKey}' AND collection = '{key.Collection}' AND id = '{key.Id}'");
            return long.Parse(Assert.Single(found)[0], System.Globalization.CultureInfo.InvariantCulture);
        }

        public ValueTask DisposeAsync() => _owner.DisposeAsync();
    }
}
