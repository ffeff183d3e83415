/*
 * Checks when PostgresDocumentStore calls an owner's shard itself and when it goes through the
 * coordinator, on a cluster of two shards and 16 partitions. PostgresHash gives an owner's
 * partition and the cluster's map gives that partition's shard; the tests then query the shards to
 * see where rows really are. Two tests move a partition by migrating the coordinator with a
 * changed map, after which the old shard must refuse direct writes with FM001. Where a test needs
 * a store with an outdated map, it initializes the store before the move.
 */
using System.Collections.Concurrent;
using Fathom.Cloud.Stores;
using Npgsql;
using Xunit;

namespace Fathom.Cloud.Tests.Sharding;

/// <summary>
/// A store given the shards calls each owner's shard itself. To tell which way a call went, the tests drop the
/// coordinator's own write function: then only a direct call can still write.
/// </summary>
public sealed class ShardedDirectRoutingTests
{
    /// <summary>
    /// Compared character for character with what the store and the fields column return, hence the
    /// compact form without spaces.
    /// </summary>
    private const string Body = """{"a":{"integerValue":"1"}}""";
    /// <summary>
    /// PostgreSQL tells functions apart by their argument types, so the five must match. Without IF
    /// EXISTS a changed signature fails here, instead of leaving the coordinator's path open and
    /// the tests proving nothing.
    /// </summary>
    private const string DropCoordinatorPut = "DROP FUNCTION document_put_fields(text, text, text, text, text)";

    [SkippableFact]
    public async Task EachOwnersCallsGoStraightToTheShardTheCoordinatorWouldPick()
    {
        await using var cluster = await ShardedTestCluster.CreateOrSkipAsync();
        var log = new ConcurrentQueue<string>();
        await using var direct = new PostgresDocumentStore(cluster.Coordinator, cluster.Shards, log.Enqueue);
        await direct.InitializeAsync();
        // Given no shards, this store knows only the coordinator. Its reads still work after the
        // drop, which removes just the write function, and show that the coordinator finds what
        // the direct store wrote.
        await using var routed = new PostgresDocumentStore(cluster.Coordinator);
        await ShardedTestCluster.ExecuteAsync(cluster.Coordinator, DropCoordinatorPut);

        var users = Enumerable.Range(0, 32).Select(u => $"direct{u}").ToList();
        foreach (string user in users)
        {
            await direct.PutAsync(new DocumentKey(DocumentKey.UserDataCollection, user), Named(user));
            await direct.AddEventsAsync(user, [new StoredEvent("1", "connect", "1", DateTimeOffset.UnixEpoch)]);
        }
        await direct.PutAsync(new DocumentKey(DocumentKey.GameConfigCollection, "Game Settings"), Body);
        // The tag is computed from the body written above, so the condition holds without a read
        // first.
        Assert.True(await direct.ReplaceIfTagAsync(new DocumentKey(DocumentKey.UserDataCollection, users[0]), Http.EntityTags.Of(Named(users[0])), Body));
        Assert.True(await direct.DeleteAsync(new DocumentKey(DocumentKey.UserDataCollection, users[1])));

        // Each shard is queried by itself, so a row's shard is known from where it was found.
        // UNION ALL is needed because a user's document and event share one owner_key, which a
        // plain UNION would merge into one row.
        var rows = new List<(int Shard, string Owner)>();
        for (int s = 0; s < cluster.Shards.Count; s++)
            rows.AddRange((await ShardedTestCluster.QueryAsync(cluster.Shards[s], "SELECT owner_key FROM documents UNION ALL SELECT owner_key FROM events")).Select(r => (s, r[0])));
        foreach (var (shard, owner) in rows)
            Assert.Equal(await cluster.ShardOfAsync(owner), shard);
        // 32 documents and 32 events, plus the GameConfig document, less the one deleted: 64 rows.
        // The replacement adds none.
        Assert.Equal(users.Count * 2, rows.Count);
        Assert.Equal(Body, await routed.GetAsync(new DocumentKey(DocumentKey.UserDataCollection, users[0])));
        Assert.Null(await routed.GetAsync(new DocumentKey(DocumentKey.UserDataCollection, users[1])));
        Assert.Equal(Named(users[2]), await routed.GetAsync(new DocumentKey(DocumentKey.UserDataCollection, users[2])));
        Assert.Equal(Body, await routed.GetAsync(new DocumentKey(DocumentKey.GameConfigCollection, "Game Settings")));
        Assert.Equal([new EventCount("connect", users.Count)], await direct.CountEventsByNameAsync());
        // The whole log is compared, so any further line, such as a notice of falling back to the
        // coordinator, fails the test.
        Assert.Equal(["Calling 2 shards directly by the coordinator's map of 16 partitions."], log);
        Assert.DoesNotContain(log, l => l.Contains("Password", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// Moves one partition while a store still holds the earlier map: its rows are copied, then the
    /// coordinator is migrated with the new map, then the store writes. The old shard's refusal
    /// must not reach the caller; the write has to arrive on the new shard.
    /// </summary>
    [SkippableFact]
    public async Task AServerHoldingTheMapFromBeforeAMoveIsRefusedByTheOldShardAndItsWriteLandsOnTheNewOne()
    {
        await using var cluster = await ShardedTestCluster.CreateOrSkipAsync();
        await using var stale = new PostgresDocumentStore(cluster.Coordinator, cluster.Shards);
        await stale.InitializeAsync();
        string user = "mover0";
        var key = new DocumentKey(DocumentKey.UserDataCollection, user);
        await stale.PutAsync(key, Body);
        int partition = PostgresHash.PartitionOf(user, cluster.Map.PartitionCount);
        // With shards 0 and 1, subtracting from 1 gives the other one.
        int from = cluster.Map.ShardOfPartition[partition], to = 1 - from;
        string where = $"WHERE fathom_partition_of(owner_key, {cluster.Map.PartitionCount}) = {partition}";
        // Copied before the map changes, so that the new shard already holds the document when
        // calls start to reach it.
        await ShardedRoutingTests.CopyAsync(cluster.Shards[from], cluster.Shards[to], "documents", where);
        // The old map with a single entry changed: if partition 2 moves from shard 0 to 1, then
        // 0,1,0,1 and so on becomes 0,1,1,1 and so on.
        var moved = ShardMap.Parse(string.Join(",", cluster.Map.ShardOfPartition.Select((s, p) => p == partition ? to : s)), 2);
        await PostgresCoordinatorMigration.MigrateAsync(cluster.Coordinator, cluster.Shards, moved, cluster.Schema, [partition]);

        // Calls the old shard with no store in between, which shows that the shard itself refuses
        // and that the caller's map plays no part.
        var refusal = await Assert.ThrowsAsync<PostgresException>(() => DirectPutAsync(cluster.Shards[from], user));
        Assert.Equal("FM001", refusal.SqlState);
        await DirectPutAsync(cluster.Shards[to], user);
        const string after = """{"moved":{"booleanValue":true}}""";
        await stale.PutAsync(key, after);

        Assert.Equal(after, Assert.Single(await ShardedTestCluster.QueryAsync(cluster.Shards[to], $"SELECT fields FROM documents WHERE owner_key = '{user}'"))[0]);
        // The move leaves the old shard's row in place, and its first value shows that the store's
        // later write did not land there.
        Assert.Equal(Body, Assert.Single(await ShardedTestCluster.QueryAsync(cluster.Shards[from], $"SELECT fields FROM documents WHERE owner_key = '{user}'"))[0]);
        // The refusal made the map be read again: calls go direct once more, now to the new shard.
        await ShardedTestCluster.ExecuteAsync(cluster.Coordinator, DropCoordinatorPut);
        await WriteOnceRoutedAsync(stale, key, Body);
        Assert.Equal(Body, Assert.Single(await ShardedTestCluster.QueryAsync(cluster.Shards[to], $"SELECT fields FROM documents WHERE owner_key = '{user}'"))[0]);
    }

    /// <summary>
    /// One shard without the direct functions is enough to turn direct calls off for the whole
    /// store. Documents on both shards stay readable and writable through the coordinator, and the
    /// log gets one line, not one per call.
    /// </summary>
    [SkippableFact]
    public async Task AShardOfAnOlderVersionGetsNoDirectCallsAndNeitherDoesAnyOther()
    {
        await using var cluster = await ShardedTestCluster.CreateOrSkipAsync();
        // What a shard migrated by the version before has: neither the partitions table nor the direct functions.
        await ShardedTestCluster.ExecuteAsync(cluster.Shards[1], """
            DROP TABLE shard_partitions;
            DO $$ DECLARE f regprocedure; BEGIN
                FOR f IN SELECT p.oid::regprocedure FROM pg_proc p WHERE p.pronamespace = current_schema()::regnamespace AND p.proname LIKE 'direct\_%' LOOP
                    EXECUTE 'DROP FUNCTION ' || f;
                END LOOP;
            END $$
            """);
        // Run while shard 1 lacks its partitions table, so this also shows that the coordinator
        // can be migrated when one shard lags behind.
        await PostgresCoordinatorMigration.MigrateAsync(cluster.Coordinator, cluster.Shards, cluster.Map, cluster.Schema);
        var log = new ConcurrentQueue<string>();
        await using var store = new PostgresDocumentStore(cluster.Coordinator, cluster.Shards, log.Enqueue);
        await store.InitializeAsync();

        var users = Enumerable.Range(0, 16).Select(u => $"old{u}").ToList();
        foreach (string user in users)
            await store.PutAsync(new DocumentKey(DocumentKey.UserDataCollection, user), Body);
        // Guards the test's own data: unless the users fall on both shards, the round trips below
        // would say nothing about one of them.
        Assert.Contains(users, u => cluster.Map.ShardOfPartition[PostgresHash.PartitionOf(u, 16)] == 0);
        Assert.Contains(users, u => cluster.Map.ShardOfPartition[PostgresHash.PartitionOf(u, 16)] == 1);
        foreach (string user in users)
            Assert.Equal(Body, await store.GetAsync(new DocumentKey(DocumentKey.UserDataCollection, user)));
        Assert.Contains("has no direct functions", Assert.Single(log), StringComparison.Ordinal);

        await ShardedTestCluster.ExecuteAsync(cluster.Coordinator, DropCoordinatorPut);
        // Shard 0 still has its direct functions, so a direct call for this user would succeed.
        // That the write now fails shows it went to the coordinator, whose function is gone.
        string onTheNewerShard = users.First(u => cluster.Map.ShardOfPartition[PostgresHash.PartitionOf(u, 16)] == 0);
        await Assert.ThrowsAsync<PostgresException>(() => store.PutAsync(new DocumentKey(DocumentKey.UserDataCollection, onTheNewerShard), Body));
    }

    /// <summary>
    /// If a move could overtake a direct write, that write might commit on a shard that had already
    /// given the partition away. The test holds such a write open in a transaction and checks that
    /// the move waits for its commit.
    /// </summary>
    [SkippableFact]
    public async Task GivingAPartitionAwayWaitsForTheDirectWriteUnderWayAndRefusesTheNextOne()
    {
        await using var cluster = await ShardedTestCluster.CreateOrSkipAsync();
        const string user = "inflight0";
        int partition = PostgresHash.PartitionOf(user, cluster.Map.PartitionCount);
        int from = cluster.Map.ShardOfPartition[partition];
        await using var writer = new NpgsqlConnection(cluster.Shards[from]);
        await writer.OpenAsync();
        await using var transaction = await writer.BeginTransactionAsync();
        await using (var write = new NpgsqlCommand($"SELECT direct_document_put_fields('{user}', 'UserData', '{user}', '{Body}', 'e')", writer, transaction))
            await write.ExecuteNonQueryAsync();

        var moved = ShardMap.Parse(string.Join(",", cluster.Map.ShardOfPartition.Select((s, p) => p == partition ? 1 - s : s)), 2);
        // Not awaited here: the move cannot finish before the commit below, so waiting for it now
        // would hang the test.
        var move = PostgresCoordinatorMigration.MigrateAsync(cluster.Coordinator, cluster.Shards, moved, cluster.Schema, [partition]);
        var until = DateTime.UtcNow.AddSeconds(20);
        // Polls until some session is blocked on the lock, since a fixed delay would not prove
        // that the move had got that far. The polling query begins with SELECT and so does not
        // match its own pattern.
        while ((await ShardedTestCluster.QueryAsync(cluster.Shards[from], "SELECT 1 FROM pg_stat_activity WHERE wait_event_type = 'Lock' AND query LIKE 'LOCK TABLE%shard_partitions%'")).Count == 0)
        {
            Assert.False(move.IsCompleted, "the move finished while a direct write on the partition was under way");
            Assert.True(DateTime.UtcNow < until, "the move never waited for the partitions table");
            await Task.Delay(20);
        }
        Assert.False(move.IsCompleted);
        await transaction.CommitAsync();
        await move;

        Assert.Single(await ShardedTestCluster.QueryAsync(cluster.Shards[from], $"SELECT 1 FROM documents WHERE owner_key = '{user}'"));
        var refusal = await Assert.ThrowsAsync<PostgresException>(() => DirectPutAsync(cluster.Shards[from], user));
        Assert.Equal("FM001", refusal.SqlState);
    }

    /// <summary>
    /// Differs for each user, so that reading back another user's document would be noticed.
    /// </summary>
    private static string Named(string user) => "{\"u\":{\"stringValue\":\"" + user + "\"}}";

    private static async Task DirectPutAsync(string shard, string user)
    {
        await ShardedTestCluster.ExecuteAsync(shard, $"SELECT direct_document_put_fields('{user}', 'UserData', '{user}', '{Body}', 'e')");
    }

    /// <summary>Retries while the router still reads the map in the background; fails after ten seconds.</summary>
    private static async Task WriteOnceRoutedAsync(PostgresDocumentStore store, DocumentKey key, string body)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (true)
        {
            // Until the store goes direct again, its write reaches the coordinator, where the
            // dropped function gives UndefinedFunction, and is tried again after 50 ms. Another
            // error, or this one past the deadline, does not pass the filter and fails the test
            // with its real cause.
            try
            {
                await store.PutAsync(key, body);
                return;
            }
            catch (PostgresException ex) when (ex.SqlState == PostgresErrorCodes.UndefinedFunction && DateTime.UtcNow < until)
            {
                await Task.Delay(50);
            }
        }
    }
}
