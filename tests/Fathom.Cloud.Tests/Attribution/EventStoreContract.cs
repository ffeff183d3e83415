/*
 * Defines the behaviour an event store must have as tests in an abstract class, which xUnit runs
 * through the subclasses. A subclass supplies only OpenAsync; each test opens its own lease, works
 * on the lease's store and disposes it at the end. A further store kind joins by adding another
 * such subclass.
 */
using Fathom.Cloud.Stores;
using Fathom.Cloud.Tests.Stores;
using Fathom.Cloud.Tests.Support;
using Xunit;

namespace Fathom.Cloud.Tests.Attribution;

/// <summary>The events part of every store, run once per store kind.</summary>
public abstract class EventStoreContract
{
    private static readonly DateTimeOffset At = new(2024, 5, 1, 12, 0, 0, TimeSpan.Zero);

    protected abstract Task<StoreLease> OpenAsync();

    /// <summary>
    /// Value and time are fixed, so events differ by id and name alone.
    /// </summary>
    private static StoredEvent E(string id, string name) => new(id, name, "1", At);

    [SkippableFact]
    public async Task EventsAreKeptOncePerUserAndIdAndCountedByName()
    {
        await using var lease = await OpenAsync();
        var store = lease.Store;

        int first = await store.AddEventsAsync("alice", [E("1", "connect"), E("2", "ad_revenue"), E("3", "Cheater_KWP_Player_Reached_500_Depth")]);
        // Id 2 is a repeat and 4 is new, so the store must report 1.
        int again = await store.AddEventsAsync("alice", [E("2", "ad_revenue"), E("4", "connect")]);
        int other = await store.AddEventsAsync("bob", [E("1", "connect")]);
        int none = await store.AddEventsAsync("bob", []);

        Assert.Equal((3, 1, 1, 0), (first, again, other, none));
        // The order is part of the contract: by character code, "C" comes before "a". A store
        // sorting by a language's rules would put ad_revenue first and fail.
        Assert.Equal(
            [new EventCount("Cheater_KWP_Player_Reached_500_Depth", 1), new EventCount("ad_revenue", 1), new EventCount("connect", 3)],
            await store.CountEventsByNameAsync());
    }

    [SkippableFact]
    public async Task ConcurrentResendsOfOneBatchStoreItOnce()
    {
        await using var lease = await OpenAsync();
        var store = lease.Store;
        var batch = Enumerable.Range(0, 20).Select(i => E("id" + i, "connect")).ToList();

        // Task.Run puts the calls on pool threads, so they can overlap even if a store does its
        // work synchronously.
        var added = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(() => store.AddEventsAsync("carol", batch))));

        // The split between the four calls is left open, for example 20+0+0+0 or 12+8+0+0; only
        // the sum is fixed, so an id may be reported as added by just one call.
        Assert.Equal(20, added.Sum());
        Assert.Equal([new EventCount("connect", 20)], await store.CountEventsByNameAsync());
    }
}

public sealed class SqliteEventStoreTests : EventStoreContract
{
    protected override Task<StoreLease> OpenAsync() => StoreLease.SqliteAsync();
}

/// <summary>Skipped (not passed) without FATHOM_TEST_POSTGRES.</summary>
public sealed class PostgresEventStoreTests : EventStoreContract
{
    protected override Task<StoreLease> OpenAsync() => StoreLease.PostgresAsync();
}
