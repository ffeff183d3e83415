/*
 * Checks durability by comparing what clients were told with what a restarted server holds. Each
 * CrashWriter remembers its acknowledged and in-flight writes; KillAndCheckAsync lets all of them
 * write at once, kills the process, waits until they have stopped, starts a new process on the
 * same store and asks each writer to compare. Writers keep their tallies from round to round, so
 * the second round also checks the writes of the first. The console output of all the processes is
 * searched for secrets at the end.
 */
using System.Text.Json;
using Fathom.Cloud.Tests.Hardening.Support;
using Fathom.Cloud.Tests.Support;
using Fathom.Server;
using Xunit;
using Xunit.Abstractions;

namespace Fathom.Cloud.Tests.Hardening;

/// <summary>
/// The server process is killed with SIGKILL while six clients write; after each restart every write it had
/// acknowledged is there (a write in flight at the kill may be there or not). Twice per store.
/// </summary>
public sealed class CrashSafetyTests(ITestOutputHelper output)
{
    private const int Writers = 6;
    /// <summary>
    /// The count is for all writers together, about 50 each when they keep the same pace.
    /// </summary>
    private const int AcksPerRound = 300;

    [Fact]
    public async Task AcknowledgedWritesSurviveSigkillOnSqlite()
    {
        using var directory = new TempDirectory();
        await KillAndCheckAsync("sqlite:" + directory.File("documents.db"), directory);
    }

    [SkippableFact]
    public async Task AcknowledgedWritesSurviveSigkillOnPostgres()
    {
        await using var database = await PostgresTestDatabase.CreateOrSkipAsync();
        using var directory = new TempDirectory();
        await KillAndCheckAsync("postgres:" + database.ConnectionString, directory);
    }

    private async Task KillAndCheckAsync(string store, TempDirectory directory)
    {
        string adminKeyFile = directory.File("admin.key");
        Assert.Equal(0, await ServerCommands.RunAsync(["init-keys", "--admin-key-file", adminKeyFile], TextWriter.Null, TextWriter.Null, TextReader.Null, CancellationToken.None));
        string adminKey = File.ReadAllText(adminKeyFile).Trim();
        // Not an await using, because the variable is given a new process after each kill; the
        // finally block disposes whichever is the latest.
        var server = await ServerProcess.StartAsync(store, adminKeyFile);
        var logs = new List<string>();
        try
        {
            var writers = new List<CrashWriter>();
            var tokens = new List<string>();
            using (var http = new HttpClient { BaseAddress = server.BaseAddress })
            {
                for (int i = 0; i < Writers; i++)
                {
                    using var json = JsonDocument.Parse(await (await http.PostAsync("v1/auth/anonymous", null)).Content.ReadAsStringAsync());
                    string token = json.RootElement.GetProperty("token").GetString()!;
                    tokens.Add(token);
                    writers.Add(new CrashWriter(json.RootElement.GetProperty("uid").GetString()!, token, $"crash-{i}"));
                }
            }

            for (int round = 1; round <= 2; round++)
            {
                // Acks keeps growing over the rounds, so each round measures from its own starting
                // point: from 310, the kill comes at 610 or soon after.
                int before = writers.Sum(w => w.Acks);
                var running = writers.Select(w => Task.Run(() => w.RunAsync(server.BaseAddress))).ToList();
                // The wait ends at enough acknowledgements or when all writers have stopped by
                // themselves; after 60 seconds the delay throws, so a stuck server fails the test.
                using (var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60)))
                    while (writers.Sum(w => w.Acks) - before < AcksPerRound && running.Any(t => !t.IsCompleted))
                        await Task.Delay(5, limit.Token);

                // The kill must come while the writers run. Waiting for them afterwards settles
                // their tallies before anything is compared.
                await server.KillAsync();
                await Task.WhenAll(running);
                logs.Add(server.Output);
                // A writer has to stop because the connection broke; a refusal by the server would
                // be a different failure.
                Assert.All(writers, w => Assert.Null(w.Refusal));
                // A document write and an event write are counted apart, so one writer can add
                // two. At least one must be open, or the kill tested nothing but an idle server.
                int inFlight = writers.Count(w => w.InFlightSeq is not null) + writers.Count(w => w.InFlightEvents > 0);
                Assert.True(inFlight > 0, "the kill came when no client was writing");

                server = await ServerProcess.StartAsync(store, adminKeyFile);
                // The event counts are fetched once with the admin key and handed to each writer,
                // which looks up its own.
                var counts = await EventCountsAsync(server.BaseAddress, adminKey);
                var problems = new List<string>();
                foreach (var writer in writers)
                    if (await writer.CheckAsync(server.BaseAddress, counts) is { } problem)
                        problems.Add(problem);
                Assert.True(problems.Count == 0, string.Join("\n", problems));
                // Only the part before the colon is printed, such as "sqlite", which keeps the
                // connection string out of the test output.
                output.WriteLine($"{store[..store.IndexOf(':')]} round {round}: {writers.Sum(w => w.Acks) - before} acknowledged writes before SIGKILL, " +
                                 $"{inFlight} in flight, none lost; {writers.Sum(w => w.AckedSeq)} document versions and {writers.Sum(w => w.AckedEvents)} events kept in all");
            }

            logs.Add(server.Output);
            string console = string.Join("\n", logs);
            // Finding a known line first proves that the console was captured; without it, the
            // search for secrets would pass on empty text.
            Assert.Contains("Signed in new anonymous user", console);
            foreach (string secret in tokens.Append(adminKey))
                Assert.DoesNotContain(secret, console);
        }
        finally
        {
            await server.DisposeAsync();
        }
    }

    /// <summary>
    /// The answer's list becomes a dictionary by event name; a name listed twice would make
    /// ToDictionary throw.
    /// </summary>
    private static async Task<Dictionary<string, long>> EventCountsAsync(Uri server, string adminKey)
    {
        using var http = CrashWriter.Client(server, "Admin " + adminKey);
        using var json = JsonDocument.Parse(await http.GetStringAsync("v1/events/counts"));
        return json.RootElement.GetProperty("counts").EnumerateArray()
            .ToDictionary(c => c.GetProperty("name").GetString()!, c => c.GetProperty("count").GetInt64());
    }
}
