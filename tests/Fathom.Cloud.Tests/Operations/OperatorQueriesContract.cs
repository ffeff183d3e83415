/*
 * Holds one set of tests for the operator console's queries and runs it against several kinds of
 * store. The abstract class has the tests, and each sealed class below only says how to open its
 * store. A test leases a store, writes documents or events through it, and then casts the same
 * object to IOperatorQueries to read them back. Expected lists are compared in order, so the
 * sorting is part of the contract and must be the same for each store.
 */
using Fathom.Cloud.Stores;
using Fathom.Cloud.Tests.Stores;
using Fathom.Cloud.Tests.Support;
using Fathom.Server.Operator;

namespace Fathom.Cloud.Tests.Operations;

/// <summary>The console's queries across documents and events, run once per store kind.</summary>
public abstract class OperatorQueriesContract
{
    /// <summary>
    /// Midnight UTC, so an offset added to it reads directly as a time of day: AddHours(23.9) is
    /// 23:54 on the 10th, still the same day.
    /// </summary>
    private static readonly DateTimeOffset Day = new(2024, 5, 10, 0, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Called once at the start of each test, which then owns the lease and disposes of it. The
    /// tests are skippable so that an implementation may skip here when its database isn't set up.
    /// </summary>
    protected abstract Task<StoreLease> OpenAsync();

    /// <summary>
    /// Builds the stored text of a player document with just the cheater flag and the currency. The
    /// default of 5 lets a later save with another amount count as changed progress.
    /// </summary>
    private static string Player(bool cheater, long currency = 5) => StoredFields.Write(new Dictionary<string, object?>
    {
        ["Security"] = new Dictionary<string, object?> { ["Cheater"] = cheater },
        ["Stats"] = new Dictionary<string, object?> { ["TotalCurrency"] = currency },
    });

    [SkippableFact]
    public async Task Flagged_players_come_last_written_first_and_in_pages()
    {
        await using var lease = await OpenAsync();
        var store = lease.Store;
        var queries = (IOperatorQueries)store;
        foreach (var (uid, cheater) in new[] { ("a", true), ("b", false), ("c", true), ("d", true) })
        {
            await store.PutAsync(new DocumentKey(DocumentKey.UserDataCollection, uid), Player(cheater));
            // The order under test comes from the time of writing, so the pause keeps two saves
            // from sharing a timestamp.
            await Task.Delay(15);
        }
        // Other collections never count, even with the same shape.
        await store.PutAsync(new DocumentKey("Attribution", "x"), Player(true));
        // A save that changes the progress moves the player to the front.
        await store.PutAsync(new DocumentKey(DocumentKey.UserDataCollection, "a"), Player(true, currency: 9));

        var all = await queries.ListFlaggedUsersAsync(0, 10);
        // b isn't flagged and drops out. The others were written in the order a, c, d, and the
        // second save of a puts it ahead of d and c.
        Assert.Equal(["a", "d", "c"], all.Select(u => u.UserId));
        // The arguments are the number of rows to skip and the most to return: (1, 1) passes over
        // a and gives d, and (3, 10) starts just past the last of the three.
        Assert.Equal(["d"], (await queries.ListFlaggedUsersAsync(1, 1)).Select(u => u.UserId));
        Assert.Empty(await queries.ListFlaggedUsersAsync(3, 10));
    }

    [SkippableFact]
    public async Task Events_are_counted_per_utc_day_and_name_from_the_first_day_on()
    {
        await using var lease = await OpenAsync();
        var store = lease.Store;
        await store.AddEventsAsync("u1", [
            new StoredEvent("1", "reach", "1", Day.AddHours(1)),
            new StoredEvent("2", "reach", "1", Day.AddHours(23.9)),
            new StoredEvent("3", "cheat", "1", Day.AddDays(1).AddMinutes(1)),
            // Late on the 9th in UTC although early on the 10th east of it.
            new StoredEvent("4", "reach", "1", new DateTimeOffset(2024, 5, 10, 1, 0, 0, TimeSpan.FromHours(3))),
        ]);
        // The id "1" was also used for u1. The event still counts, as the single reach on the
        // 11th, so ids need to differ only within a user.
        await store.AddEventsAsync("u2", [new StoredEvent("1", "reach", "1", Day.AddDays(1).AddHours(2))]);

        var counts = await ((IOperatorQueries)store).CountEventsByDayAsync(DateOnly.FromDateTime(Day.UtcDateTime));
        // Sorted by day and then by name, which puts cheat before reach on the 11th. Event 4 is at
        // 22:00 UTC on the 9th, before the first day asked for, so the 10th has two and not three.
        Assert.Equal([
            new DailyEventCount(new DateOnly(2024, 5, 10), "reach", 2),
            new DailyEventCount(new DateOnly(2024, 5, 11), "cheat", 1),
            new DailyEventCount(new DateOnly(2024, 5, 11), "reach", 1),
        ], counts);
    }

    [SkippableFact]
    public async Task A_users_events_by_name_prefix_come_newest_first_and_only_the_users_own()
    {
        await using var lease = await OpenAsync();
        var store = lease.Store;
        // The ids don't follow the times: event 5 lies between 1 and 2. A listing in order of
        // insertion or id would therefore fail.
        await store.AddEventsAsync("u1", [
            new StoredEvent("1", "Cheated_TotalCurrency", "900", Day.AddHours(1)),
            new StoredEvent("2", "Cheated_ReachLevel", "40", Day.AddHours(3)),
            // The prefix's _ is a character, not a pattern.
            new StoredEvent("3", "CheatedXSpaceLevel", "1", Day.AddHours(4)),
            new StoredEvent("4", "KWP_Player_Reached_25_Depth", "1", Day.AddHours(5)),
            new StoredEvent("5", "Cheated_SpaceLevel", "9", Day.AddHours(2)),
        ]);
        await store.AddEventsAsync("u2", [new StoredEvent("1", "Cheated_TotalCurrency", "1", Day.AddHours(6))]);

        var queries = (IOperatorQueries)store;
        var listed = await queries.ListUserEventsAsync("u1", "Cheated_", 10);
        // The times are 03:00, 02:00 and 01:00. If the underscore matched any character, as it
        // does in an SQL LIKE pattern, CheatedXSpaceLevel at 04:00 would head the list.
        Assert.Equal(["Cheated_ReachLevel", "Cheated_SpaceLevel", "Cheated_TotalCurrency"], listed.Select(e => e.Name));
        Assert.Equal(["40", "9", "900"], listed.Select(e => e.Value));
        Assert.Equal(Day.AddHours(3), listed[0].Time);
        // The limit applies after sorting, so a limit of one keeps the newest event and not the
        // first one stored.
        Assert.Equal(["Cheated_ReachLevel"], (await queries.ListUserEventsAsync("u1", "Cheated_", 1)).Select(e => e.Name));
        Assert.Empty(await queries.ListUserEventsAsync("nobody", "Cheated_", 10));
    }
}

/// <summary>
/// Adds nothing but the store. xUnit runs inherited test methods for each concrete class, so a test
/// added to the base runs here as well.
/// </summary>
public sealed class SqliteOperatorQueriesTests : OperatorQueriesContract
{
    protected override Task<StoreLease> OpenAsync() => StoreLease.SqliteAsync();
}

/// <summary>Skipped (not passed) without FATHOM_TEST_POSTGRES.</summary>
public sealed class PostgresOperatorQueriesTests : OperatorQueriesContract
{
    protected override Task<StoreLease> OpenAsync() => StoreLease.PostgresAsync();
}

/// <summary>Behind a PL/Proxy coordinator: the rows are spread over the shards. Skipped without the sharded set-up.</summary>
public sealed class ShardedOperatorQueriesTests : OperatorQueriesContract
{
    protected override Task<StoreLease> OpenAsync() => Sharding.ShardedStore.OpenAsync();
}
