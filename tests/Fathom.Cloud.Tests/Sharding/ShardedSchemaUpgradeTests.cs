/*
 * Takes a new cluster back to schema version 2, puts documents straight into its shards, then
 * migrates the shards and after them the coordinator. The migrated rows must hold the canonical
 * text and the tag that EntityTags computes for it. The store must refuse to start before the
 * migration, and afterwards accept a conditional write through the coordinator only with the
 * current tag.
 */
using Fathom.Cloud.Http;
using Fathom.Cloud.Stores;
using Fathom.Cloud.Tests.Support;
using Xunit;

namespace Fathom.Cloud.Tests.Sharding;

/// <summary>A sharded set-up of version 2 with documents, migrated in place shard by shard, then its coordinator.</summary>
public sealed class ShardedSchemaUpgradeTests
{
    /// <summary>
    /// Postgres prints jsonb with spaces after colons and commas, so the text can't match Canonical
    /// unless the migration rewrites it.
    /// </summary>
    private const string Jsonb = """{"zz": {"integerValue": "2"}, "a": {"stringValue": "x"}}""";
    private const string Canonical = """{"a":{"stringValue":"x"},"zz":{"integerValue":"2"}}""";
    private const string Next = """{"zz":{"integerValue":"3"}}""";

    [SkippableFact]
    public async Task DocumentsOnEveryShardKeepTheirTagsAndTakeConditionalWritesThroughTheCoordinator()
    {
        await using var cluster = await ShardedTestCluster.CreateOrSkipAsync();
        foreach (string shard in cluster.Shards)
            await VersionTwoSchema.DowngradeAsync(shard, PostgresLayout.Shard);
        await VersionTwoSchema.DowngradeAsync(cluster.Coordinator, PostgresLayout.Coordinator);
        var players = Enumerable.Range(0, 16).Select(n => "player" + n).ToList();
        // Inserted past the store, so each row must be placed by hand on the shard where the
        // coordinator will look for it.
        foreach (string player in players)
            await ShardedTestCluster.ExecuteAsync(cluster.Shards[await cluster.ShardOfAsync(player)],
                $"INSERT INTO documents (owner_key, collection, id, body) VALUES ('{player}', 'UserData', '{player}', '{Jsonb}'::jsonb)");
        // Makes sure that no shard is migrated empty.
        Assert.Equal(cluster.Shards.Count, (await Task.WhenAll(players.Select(cluster.ShardOfAsync))).Distinct().Count());

        await using (var early = new PostgresDocumentStore(cluster.Coordinator))
            Assert.Contains("run Fathom.Server migrate", (await Assert.ThrowsAsync<InvalidDataException>(() => early.InitializeAsync())).Message);
        foreach (string shard in cluster.Shards)
            Assert.Equal(2, (await PostgresMigration.MigrateAsync(shard, PostgresLayout.Shard)).Before?.Version);
        await PostgresCoordinatorMigration.MigrateAsync(cluster.Coordinator, cluster.Shards, cluster.Map, cluster.Schema);
        int tagged = 0;
        foreach (string shard in cluster.Shards)
            tagged += int.Parse((await ShardedTestCluster.QueryAsync(shard,
                $"SELECT count(*) FROM documents WHERE fields = '{Canonical}' AND etag = '{EntityTags.Of(Canonical)}'"))[0][0], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(players.Count, tagged);

        await using var store = new PostgresDocumentStore(cluster.Coordinator);
        await store.InitializeAsync();
        foreach (string player in players)
        {
            var key = new DocumentKey("UserData", player);
            // A missing document becomes a pair of nulls and fails the comparison.
            Assert.Equal((Canonical, EntityTags.Of(Canonical)), (await store.GetTaggedAsync(key)) is { } d ? (d.Fields, d.ETag) : default);
            // The wrong tag has to be tried first: once the next write succeeds, the tag of Next
            // is the current one.
            Assert.False(await store.ReplaceIfTagAsync(key, EntityTags.Of(Next), Next));
            Assert.True(await store.ReplaceIfTagAsync(key, EntityTags.Of(Canonical), Next));
            Assert.Equal(Next, await store.GetAsync(key));
        }
    }
}
