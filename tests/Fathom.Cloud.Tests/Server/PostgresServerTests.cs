/*
 * Runs the shared scenarios of ServerScenarios over HTTP against a server whose documents are kept
 * in PostgreSQL. Each test first gets a database from PostgresTestDatabase, then starts a
 * CloudHarness whose store factory builds a PostgresDocumentStore on that database's connection
 * string, and hands the harness to one scenario, which holds the assertions. The order of the two
 * declarations matters: await using disposes in reverse, so the harness is shut down before the
 * database it uses is disposed.
 */
using Fathom.Cloud.Stores;
using Fathom.Cloud.Tests.Support;

namespace Fathom.Cloud.Tests.Server;

/// <summary>The HTTP scenarios on a PostgreSQL store; skipped (not passed) without FATHOM_TEST_POSTGRES.</summary>
public sealed class PostgresServerTests
{
    [SkippableFact]
    public async Task OwnDocumentRoundTripKeepsEveryValueType()
    {
        await using var database = await PostgresTestDatabase.CreateOrSkipAsync();
        await using var cloud = await CloudHarness.StartAsync(store: _ => new PostgresDocumentStore(database.ConnectionString));
        await ServerScenarios.RoundTripEveryTypeAsync(cloud);
    }

    [SkippableFact]
    public async Task UserAIsForbiddenUserBsDocumentAndItStaysUnchanged()
    {
        await using var database = await PostgresTestDatabase.CreateOrSkipAsync();
        await using var cloud = await CloudHarness.StartAsync(store: _ => new PostgresDocumentStore(database.ConnectionString));
        await ServerScenarios.OtherUsersDocumentIsForbiddenAsync(cloud);
    }

    [SkippableFact]
    public async Task WritesNamingAReadVersionRefuseNewerOnes()
    {
        await using var database = await PostgresTestDatabase.CreateOrSkipAsync();
        await using var cloud = await CloudHarness.StartAsync(store: _ => new PostgresDocumentStore(database.ConnectionString));
        await ServerScenarios.WritesNamingAReadVersionRefuseNewerOnesAsync(cloud);
    }

    [SkippableFact]
    public async Task ResentWritesOfAwkwardDoublesSucceed()
    {
        await using var database = await PostgresTestDatabase.CreateOrSkipAsync();
        await using var cloud = await CloudHarness.StartAsync(store: _ => new PostgresDocumentStore(database.ConnectionString));
        await ServerScenarios.ResentWritesOfAwkwardDoublesSucceedAsync(cloud);
    }
}
