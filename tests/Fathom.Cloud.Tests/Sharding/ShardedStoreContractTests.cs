using Fathom.Cloud.Stores;
using Fathom.Cloud.Tests.Attribution;
using Fathom.Cloud.Tests.Stores;

namespace Fathom.Cloud.Tests.Sharding;

/// <summary>The store contract through a PL/Proxy coordinator over the shards; skipped (not passed) without them.</summary>
public sealed class ShardedDocumentStoreTests : DocumentStoreContract
{
    protected override Task<StoreLease> OpenAsync() => ShardedStore.OpenAsync();
}

/// <summary>The events contract through the coordinator.</summary>
public sealed class ShardedEventStoreTests : EventStoreContract
{
    protected override Task<StoreLease> OpenAsync() => ShardedStore.OpenAsync();
}

internal static class ShardedStore
{
    public static async Task<StoreLease> OpenAsync()
    {
        var cluster = await ShardedTestCluster.CreateOrSkipAsync();
        var store = new PostgresDocumentStore(cluster.Coordinator);
        await store.InitializeAsync();
        return new StoreLease(store, cluster.DisposeAsync);
    }
}
